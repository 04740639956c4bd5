using System.Numerics;

namespace Gatehold.Engine;

/// <summary>
/// A polyline through <see cref="PositionCount"/> points (two for a laser), its colour and width
/// blended from start to end by length along the line and tinted by <see cref="Renderer.Color"/>.
/// Setting positions never allocates once the point buffer is big enough.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] points = new Vector2[2];
    private int count;

    /// <summary>True: points are world positions. False: they are in the object's local space and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>World units across the line at its start and end.</summary>
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set => StartWidth = EndWidth = value;
    }

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > points.Length) Array.Resize(ref points, System.Math.Max(value, points.Length * 2));
            // points past the old count start where the last one was, not at stale positions
            for (int i = count; i < value; i++) points[i] = count > 0 ? points[count - 1] : Vector2.Zero;
            count = value;
        }
    }

    public ReadOnlySpan<Vector2> Positions => points.AsSpan(0, count);

    public Vector2 GetPosition(int index) => (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector2 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {count} points.");
        points[index] = position;
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The two ends of a laser or beam.</summary>
    public void SetLine(Vector2 from, Vector2 to)
    {
        PositionCount = 2;
        points[0] = from;
        points[1] = to;
    }

    /// <summary>A point in world space whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector2 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Colour at fraction <paramref name="t"/> (0..1) of the line's length, tint included.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t) * Color;

    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * System.Math.Clamp(t, 0f, 1f);

    /// <summary>Length in world units through every point (and back to the first when looped).</summary>
    public float WorldLength
    {
        get
        {
            float len = 0;
            for (int i = 1; i < count; i++) len += Vector2.Distance(GetWorldPosition(i - 1), GetWorldPosition(i));
            if (Loop && count > 2) len += Vector2.Distance(GetWorldPosition(count - 1), GetWorldPosition(0));
            return len;
        }
    }
}
