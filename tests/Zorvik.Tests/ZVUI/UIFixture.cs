/*
 * Builds the small pieces of UI the other UI tests share: a canvas, a box placed by its centre,
 * and a button made from such a box.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace Zorvik.Tests.ZVUI;

internal static class UIFixture
{
    public static Canvas Canvas(string name = "Canvas") => UIObject.CreateCanvas(name);

    public static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = UIObject.Create(name, parent).Rect();
        // Both anchors sit at the parent's lower left corner and the pivot is the middle, so
        // center is measured from that corner with y pointing up.
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        return rt;
    }

    /// <summary>A clickable ZVButton with an image at <paramref name="center"/>.</summary>
    public static ZVButton Button(Transform parent, string name, Vector2 center, ButtonTransition transition = ButtonTransition.ColorTint)
    {
        // The 200 by 100 size reaches 100 to each side and 50 up and down; keep neighbours further
        // apart than that.
        var rt = Box(parent, name, center, new Vector2(200, 100));
        rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<ZVButton>();
        b.Transition = transition;
        return b;
    }
}
