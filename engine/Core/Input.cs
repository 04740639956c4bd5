using System.Numerics;

namespace Gatehold.Engine;

public enum Key
{
    None, Escape, F1, F2, F3, F12, Space, Enter, Backspace, Tab, Up, Down, Left, Right,
}

/// <summary>
/// The pointer (the mouse stands in for one touch) and a few keys, in reference-screen pixels:
/// 1080 × 1920, origin at the lower left, y up. The backend or a test feeds raw events; the
/// frame turns them into this frame's down, up and held state.
/// </summary>
public static class Input
{
    private static Vector2 rawPosition;
    private static bool rawDown, rawUp, rawHeld;
    private static float rawWheel;
    private static readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] keysDownRaw = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private static Vector2 lastPosition;

    static Input() => EngineStatics.Register(Reset);

    internal static void Reset()
    {
        rawPosition = lastPosition = PointerPosition = PointerDelta = Vector2.Zero;
        rawDown = rawUp = rawHeld = false;
        rawWheel = 0;
        PointerDown = PointerUp = PointerHeld = false;
        WheelDelta = 0;
        PointerPresent = PointerPresentRaw = false;
        Array.Clear(keysHeld);
        Array.Clear(keysDownRaw);
        Array.Clear(keysDown);
    }

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Movement since the previous frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>The pointer is down (it may also have gone up this frame after a tap).</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>Wheel notches this frame; positive scrolls content up.</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>The pointer is over the game area.</summary>
    public static bool PointerPresent { get; private set; }

    /// <summary>1 while a touch is down or lifting this frame, else 0.</summary>
    public static int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    public static bool GetKeyDown(Key key) => keysDown[(int)key];

    public static bool GetKey(Key key) => keysHeld[(int)key];

    // raw feed (backend or test)

    public static void FeedPointerPosition(Vector2 position, bool present = true)
    {
        rawPosition = position;
        PointerPresentRaw = present;
    }

    private static bool PointerPresentRaw;

    public static void FeedPointerDown(Vector2 position)
    {
        rawPosition = position;
        rawDown = true;
        rawHeld = true;
        PointerPresentRaw = true;
    }

    public static void FeedPointerUp(Vector2 position)
    {
        rawPosition = position;
        rawUp = true;
        rawHeld = false;
    }

    public static void FeedWheel(float notches) => rawWheel += notches;

    public static void FeedKey(Key key, bool held)
    {
        if (held && !keysHeld[(int)key]) keysDownRaw[(int)key] = true;
        keysHeld[(int)key] = held;
    }

    internal static void BeginFrame()
    {
        PointerPosition = rawPosition;
        PointerDelta = rawPosition - lastPosition;
        lastPosition = rawPosition;
        PointerDown = rawDown;
        PointerUp = rawUp;
        PointerHeld = rawHeld || rawDown;
        PointerPresent = PointerPresentRaw;
        WheelDelta = rawWheel;
        rawDown = rawUp = false;
        rawWheel = 0;
        for (int i = 0; i < keysDown.Length; i++)
        {
            keysDown[i] = keysDownRaw[i];
            keysDownRaw[i] = false;
        }
    }

    internal static void EndFrame()
    {
        if (PointerUp && !rawHeld) PointerHeld = false;
    }
}
