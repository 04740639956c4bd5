using System.Numerics;
using Gatehold.Engine;

namespace Zorvik.ZVTouchManager;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in one frame: its id, where it is on the screen (reference pixels) and what it did.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// This frame's touches. The mouse stands in for one finger (id 0); a press and release inside
/// one frame (a quick tap) gives a began and an ended touch, in that order.
/// </summary>
public static class Touches
{
    public const int MouseFinger = 0;

    /// <summary>Replaces the list's content with this frame's touches.</summary>
    public static void Read(List<Touch> into)
    {
        into.Clear();
        var at = Input.PointerPosition;
        if (Input.PointerDown)
        {
            into.Add(new Touch(MouseFinger, at, TouchPhase.Began));
            if (Input.PointerUp) into.Add(new Touch(MouseFinger, at, TouchPhase.Ended));
        }
        else if (Input.PointerUp) into.Add(new Touch(MouseFinger, at, TouchPhase.Ended));
        else if (Input.PointerHeld)
            into.Add(new Touch(MouseFinger, at, Input.PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }
}
