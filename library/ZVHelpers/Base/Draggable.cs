using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Base;

/// <summary>
/// Base of objects dragged with one finger or the mouse. The object keeps the offset from the
/// pointer it had when the drag began, or sits at <see cref="DragPosition"/> from it when that is
/// set; a second finger pauses the drag. The pointer is the mouse, which also stands for the first touch.
/// </summary>
public class Draggable : Gatehold.Engine.Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly GameEvent OnDragBegin = new();
    public readonly GameEvent OnDragEnd = new();

    /// <summary>Where the object sits from the pointer while dragged, when not zero (a finger hides what it drags).</summary>
    public Vector3 DragPosition;

    private Vector3 _pointerOffset;
    private float _zDistanceToCamera;
    private bool _draggable = true;

    public bool IsDragging { get; private set; }

    public bool CanDrag => _draggable;

    public void SetDraggable(bool draggable) => _draggable = draggable;

    /// <summary>Fingers on the screen; the mouse is one.</summary>
    protected virtual int TouchCount => Input.TouchCount;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        var cam = Camera.Main;
        if (!_draggable || cam == null) return;
        _zDistanceToCamera = MathF.Abs(Transform.Position.Z - cam.Transform.Position.Z);
        _pointerOffset = DragPosition != Vector3.Zero ? -DragPosition : Transform.Position - PointerWorld(cam);
        IsDragging = true;
        OnDragBegin.Invoke();
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_draggable || TouchCount > 1 || !IsDragging) return;
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Position = PointerWorld(cam) + _pointerOffset;
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        _pointerOffset = Vector3.Zero;
        OnDragEnd.Invoke();
    }

    /// <summary>The world point under the pointer at the object's depth from the camera.</summary>
    private Vector3 PointerWorld(Camera cam)
    {
        var p = cam.ScreenToWorld(Input.PointerPosition);
        return new Vector3(p.X, p.Y, cam.Transform.Position.Z + _zDistanceToCamera);
    }
}
