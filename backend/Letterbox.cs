using System.Numerics;
using Gatehold.Engine;

namespace Gatehold.Backend;

/// <summary>
/// Where the 1080 × 1920 reference sits in the window: scaled to fit, centred, bars around.
/// Reference points here are the engine's screen space (origin lower left, y up).
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = System.Math.Max(1, windowWidth);
        WindowHeight = System.Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / Screen.ReferenceWidth, WindowHeight / Screen.ReferenceHeight);
        OffsetX = MathF.Floor((WindowWidth - Screen.ReferenceWidth * Scale) / 2f);
        OffsetY = MathF.Floor((WindowHeight - Screen.ReferenceHeight * Scale) / 2f);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; }

    /// <summary>Top-left corner of the reference area in window pixels.</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>A window point (y down) in reference space (y up).</summary>
    public Vector2 WindowToReference(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Screen.ReferenceHeight - (window.Y - OffsetY) / Scale);

    public Vector2 ReferenceToWindow(Vector2 reference) =>
        new(OffsetX + reference.X * Scale, OffsetY + (Screen.ReferenceHeight - reference.Y) * Scale);

    public static bool InsideReference(Vector2 reference) =>
        reference.X >= 0 && reference.X < Screen.ReferenceWidth && reference.Y >= 0 && reference.Y < Screen.ReferenceHeight;

    /// <summary>A reference rect as a window scissor rect (top-left origin, whole pixels).</summary>
    public (int X, int Y, int Width, int Height) ToWindowRect(Rect r)
    {
        float x0 = OffsetX + r.X * Scale;
        float y0 = OffsetY + (Screen.ReferenceHeight - r.YMax) * Scale;
        int x = (int)MathF.Round(x0), y = (int)MathF.Round(y0);
        int x1 = (int)MathF.Round(x0 + r.Width * Scale), y1 = (int)MathF.Round(y0 + r.Height * Scale);
        return (x, y, System.Math.Max(0, x1 - x), System.Math.Max(0, y1 - y));
    }
}
