using System.Numerics;
using Gatehold.Engine;
using Raylib_cs;

namespace Gatehold.Backend;

/// <summary>Turns Raylib's mouse and keys into the engine's raw input feed, in reference space.</summary>
internal sealed class InputFeeder : IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3),
        (Key.F12, KeyboardKey.F12), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
    ];

    // the X server's own button events where there are any; else Raylib's per-frame button state
    private readonly X11Buttons? buttons;
    private bool held, releaseNextFrame;
    private bool rawHeld, rawReleaseNextFrame;

    /// <summary>
    /// The left button as of the last feed, for an overlay: a press and release inside one frame
    /// read as down for that frame, whoever the press went to.
    /// </summary>
    public bool LeftDown { get; private set; }

    public InputFeeder(nint windowHandle)
    {
        buttons = X11Buttons.TryOpen(windowHandle);
        Log.Info(buttons != null ? "Mouse buttons: read from the X server's events, so quick clicks count." : "Mouse buttons: read from the window's per-frame state.");
    }

    /// <param name="pointerTaken">an overlay holds the mouse: the game sees no pointer and no new press, only a release that ends one</param>
    public void Feed(Letterbox box, bool pointerTaken = false)
    {
        var p = box.WindowToReference(Raylib.GetMousePosition());
        bool present = !pointerTaken && Raylib.IsCursorOnScreen() && Letterbox.InsideReference(p);
        Input.FeedPointerPosition(p, present);
        if (buttons != null) FeedEvents(box, p, pointerTaken);
        else
        {
            if (!pointerTaken && Raylib.IsMouseButtonPressed(MouseButton.Left)) Input.FeedPointerDown(p);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Input.FeedPointerUp(p);
            LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        float wheel = pointerTaken ? 0 : Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.FeedWheel(wheel);
        foreach (var (key, rl) in Keys) Input.FeedKey(key, Raylib.IsKeyDown(rl));
    }

    /// <summary>
    /// Every press and release in order. A press and its release inside one frame go down this
    /// frame and up the next, so the UI sees a whole click.
    /// </summary>
    private void FeedEvents(Letterbox box, Vector2 p, bool pointerTaken)
    {
        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            Input.FeedPointerUp(p);
        }
        var edges = buttons!.Drain();
        bool downThisFrame = false, rawDownThisFrame = false;
        if (rawReleaseNextFrame) rawReleaseNextFrame = rawHeld = false;
        for (int i = 0; i < edges.Length; i++)
        {
            if (edges[i]) rawHeld = rawDownThisFrame = true;
            else if (rawDownThisFrame) rawReleaseNextFrame = true;
            else rawHeld = false;

            if (edges[i])
            {
                // a press elsewhere (another window, the desktop) is not the game's
                if (pointerTaken || held || releaseNextFrame || !buttons.PointerOnWindow(out float x, out float y)) continue;
                p = box.WindowToReference(new Vector2(x, y));
                Input.FeedPointerPosition(p, Letterbox.InsideReference(p));
                Input.FeedPointerDown(p);
                held = downThisFrame = true;
            }
            else if (held)
            {
                held = false;
                if (downThisFrame) releaseNextFrame = true;
                else Input.FeedPointerUp(p);
            }
        }
        LeftDown = rawHeld;
    }

    /// <summary>The button reader's own X connection, or 0 without one.</summary>
    public nint X11Display => buttons?.Display ?? 0;

    public void Dispose() => buttons?.Dispose();
}
