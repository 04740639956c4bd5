/*
 * Builds small UI elements for tests and records the pointer events they receive. The builders
 * stack: a button is made from an image, which is made from a box, so placement is decided in one
 * place. The two components are attached to elements and read back afterwards through their public
 * fields.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UITestKit
{
    public static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = UIObject.Create(name, parent).Rect();
        // Both anchors are the parent's zero corner and the pivot is the middle, so center is the
        // rect's middle measured from that corner; directly under a canvas it matches the screen
        // centre.
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = Box(parent, name, center, size);
        return rt.SceneObject.AddComponent<Image>();
    }

    public static Button Button(Transform parent, string name, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var img = Image(parent, name, center, size);
        var b = img.SceneObject.AddComponent<Button>();
        // With no list given no listener is added; otherwise each click appends the name, so the
        // list also keeps the click order.
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }
}

/// <summary>Writes every pointer event it gets as "name:event".</summary>
internal sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = new();
    public Vector2 Dragged;

    private void Note(string what) => Log.Add(Name + ":" + what);
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    /// <summary>
    /// Deltas are summed so a test can compare the whole path, however many drag events it was
    /// split into.
    /// </summary>
    public void OnDrag(PointerEventData e) { Dragged += e.Delta; Note("drag"); }
    public void OnEndDrag(PointerEventData e) => Note("end");
}

/// <summary>Only drags (stands in for a scroll view).</summary>
internal sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int Begins, Drags, Ends;
    public Vector2 Total;
    public void OnBeginDrag(PointerEventData e) => Begins++;
    public void OnDrag(PointerEventData e) { Drags++; Total += e.Delta; }
    public void OnEndDrag(PointerEventData e) => Ends++;
}
