using System.Numerics;

namespace Gatehold.Engine.UI;

/// <summary>
/// The pointer as the event system sees it. One instance is reused for every event, so a handler
/// reads it during the call and keeps nothing from it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in reference screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive scrolls content up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press: the down handler, else the click handler.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>A drag began during this press (its click is swallowed).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>A release now would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The pointer is held down.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    internal void Clear()
    {
        Position = Delta = PressPosition = Vector2.Zero;
        ScrollDelta = 0;
        Hit = null;
        PointerEnter = PointerPress = RawPointerPress = PointerDrag = null;
        Dragging = EligibleForClick = Pressed = false;
        PressTime = 0;
    }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told at the press by the object that would take its drag, before the drag threshold is passed.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Told on release over it when a drag from elsewhere ends there.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }
/// <summary>The mouse wheel over it (bubbles like clicks).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
