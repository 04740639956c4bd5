using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVUI;

/// <summary>
/// The engine's scroll view that also tells others about its drags and the pointer coming and
/// going: the upgrade tree and the level path follow the player's finger through these.
/// </summary>
public class ZVScrollRect : ScrollRect, IPointerEnterHandler, IPointerExitHandler
{
    public GameEvent<PointerEventData> OnBeginDragEvent { get; } = new();
    public GameEvent<PointerEventData> OnDragEvent { get; } = new();
    public GameEvent<PointerEventData> OnEndDragEvent { get; } = new();
    public GameEvent<PointerEventData> OnPointerEnterEvent { get; } = new();
    public GameEvent<PointerEventData> OnPointerExitEvent { get; } = new();

    public bool IsDragging { get; private set; }

    public new RectTransform? RectTransform => Transform as RectTransform;

    public override void OnBeginDrag(PointerEventData e)
    {
        IsDragging = true;
        base.OnBeginDrag(e);
        OnBeginDragEvent.Invoke(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        base.OnDrag(e);
        OnDragEvent.Invoke(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        IsDragging = false;
        base.OnEndDrag(e);
        OnEndDragEvent.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => OnPointerEnterEvent.Invoke(e);

    public void OnPointerExit(PointerEventData e) => OnPointerExitEvent.Invoke(e);

    /// <summary>
    /// A scroll view filling <paramref name="parent"/>, laid out as the engine's own: this object takes
    /// the hits, a clipping "Viewport" child, and a "Content" child anchored to the viewport's top
    /// (vertical lists) or left edge (sideways ones).
    /// </summary>
    public static new ZVScrollRect Create(string name, Transform parent, bool vertical = true, bool horizontal = false) =>
        Create<ZVScrollRect>(name, parent, vertical, horizontal);
}
