using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>
/// Small helpers for the overlays built in code (narrator, loading panel): rects placed by anchor
/// and pivot, images from the painted sprites that take no taps, plain labels in the game's ink.
/// The palette, sprites and stretched rects are <see cref="UIKit"/>'s; a missing sprite or palette
/// colour falls back to plain colour, so tests without painted art still build.
/// </summary>
internal static class OverlayBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    public static Color Pal(string name, Color fallback) => UIKit.Named(name, fallback);

    public static Color Ink => UIKit.Ink;

    public static Sprite? Spr(string name) => UIKit.Sprite(name);

    /// <summary>A rect of a fixed size whose pivot sits at <paramref name="pos"/> from the anchor point.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = UIObject.Create(name, parent).Rect();
        rt.Set(anchor, anchor, pivot, pos, size);
        return rt;
    }

    /// <summary>A rect that fills its parent, inset on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f) => UIKit.Stretch(parent, name, inset);

    /// <summary>An image on the rect; sliced when the sprite has borders. Not a raycast target unless asked.</summary>
    public static Image Image(RectTransform rt, string? sprite, Color color, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite == null ? null : Spr(sprite);
        img.Type = img.Sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        img.PreserveAspect = img.Type == ImageType.Simple && img.Sprite != null;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string? sprite, Color color,
        bool raycast = false) =>
        Image(Rect(name, parent, anchor, pivot, pos, size), sprite, color, raycast);

    public static Label Label(RectTransform rt, string text, float size, Color color, bool bold = false)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.RaycastTarget = false;
        return label;
    }

    public static Label Label(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string text, float fontSize,
        Color color, bool bold = false) =>
        Label(Rect(name, parent, anchor, pivot, pos, size), text, fontSize, color, bold);
}
