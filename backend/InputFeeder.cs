using System.Numerics;
using Gatehold.Engine;
using Raylib_cs;

namespace Gatehold.Backend;

/// <summary>Turns Raylib's mouse and keys into the engine's raw input feed, in reference space.</summary>
internal sealed class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3),
        (Key.F12, KeyboardKey.F12), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
    ];

    /// <param name="pointerTaken">an overlay holds the mouse: the game sees no pointer and no new press, only a release that ends one</param>
    public void Feed(Letterbox box, bool pointerTaken = false)
    {
        var p = box.WindowToReference(Raylib.GetMousePosition());
        bool present = !pointerTaken && Raylib.IsCursorOnScreen() && Letterbox.InsideReference(p);
        Input.FeedPointerPosition(p, present);
        if (!pointerTaken && Raylib.IsMouseButtonPressed(MouseButton.Left)) Input.FeedPointerDown(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Input.FeedPointerUp(p);
        float wheel = pointerTaken ? 0 : Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.FeedWheel(wheel);
        foreach (var (key, rl) in Keys) Input.FeedKey(key, Raylib.IsKeyDown(rl));
    }
}
