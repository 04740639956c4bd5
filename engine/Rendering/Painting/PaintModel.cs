using System.Numerics;

namespace Gatehold.Engine.Painting;

// Sprite space: pixels, origin at the sprite's lower-left corner, y up (like pivots and borders).

/// <summary>A shape as a signed distance in pixels: negative inside, positive outside.</summary>
public abstract class Shape
{
    /// <summary>Degrees counter-clockwise about <see cref="RotationCenter"/>.</summary>
    public float Rotation { get; init; }

    /// <summary>The centre of the unrotated bounds.</summary>
    public Vector2 RotationCenter => (LocalMin + LocalMax) * 0.5f;

    /// <summary>Bounds before rotation.</summary>
    public abstract Vector2 LocalMin { get; }
    public abstract Vector2 LocalMax { get; }

    /// <summary>Distance in the shape's own (unrotated) space.</summary>
    public abstract float LocalDistance(Vector2 p);

    /// <summary>Signed distance of a sprite-space point.</summary>
    public virtual float Distance(Vector2 p) => LocalDistance(ToLocal(p));

    /// <summary>
    /// True when <see cref="Distance"/> is a true distance (it changes no faster than the point
    /// moves), so the painter may judge a whole block of pixels from its centre.
    /// </summary>
    public virtual bool IsExactDistance => true;

    /// <summary>Brings a sprite-space point into the shape's unrotated space (where its paint lives).</summary>
    public virtual Vector2 ToLocal(Vector2 p)
    {
        if (Rotation == 0) return p;
        float a = -Rotation * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var o = RotationCenter;
        var d = p - o;
        return new Vector2(o.X + d.X * c - d.Y * s, o.Y + d.X * s + d.Y * c);
    }

    /// <summary>Bounds in sprite space, after rotation.</summary>
    public virtual (Vector2 Min, Vector2 Max) Bounds()
    {
        if (Rotation == 0) return (LocalMin, LocalMax);
        float a = Rotation * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        var half = (LocalMax - LocalMin) * 0.5f;
        var ext = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        var o = RotationCenter;
        return (o - ext, o + ext);
    }
}

/// <summary>Another shape reflected about the vertical line x = <see cref="AxisX"/> (the other eye, the other tower).</summary>
public sealed class MirroredShape : Shape
{
    public MirroredShape(Shape inner, float axisX)
    {
        Inner = inner;
        AxisX = axisX;
    }

    public Shape Inner { get; }
    public float AxisX { get; }

    private Vector2 Reflect(Vector2 p) => new(2 * AxisX - p.X, p.Y);

    public override Vector2 LocalMin => Inner.LocalMin;
    public override Vector2 LocalMax => Inner.LocalMax;
    public override float LocalDistance(Vector2 p) => Inner.LocalDistance(p);
    public override float Distance(Vector2 p) => Inner.Distance(Reflect(p));
    public override Vector2 ToLocal(Vector2 p) => Inner.ToLocal(Reflect(p));
    public override bool IsExactDistance => Inner.IsExactDistance;

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        var (min, max) = Inner.Bounds();
        return (new Vector2(2 * AxisX - max.X, min.Y), new Vector2(2 * AxisX - min.X, max.Y));
    }
}

public sealed class RoundedRectShape : Shape
{
    public RoundedRectShape(Vector2 min, Vector2 size, float radius)
    {
        Min = min;
        Size = size;
        Radius = MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f);
    }

    public Vector2 Min { get; }
    public Vector2 Size { get; }
    public float Radius { get; }
    public override Vector2 LocalMin => Min;
    public override Vector2 LocalMax => Min + Size;

    public override float LocalDistance(Vector2 p)
    {
        var half = Size * 0.5f;
        var q = Vector2.Abs(p - (Min + half)) - half + new Vector2(Radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Radius;
    }
}

public sealed class CircleShape : Shape
{
    public CircleShape(Vector2 center, float radius)
    {
        Center = center;
        Radius = radius;
    }

    public Vector2 Center { get; }
    public float Radius { get; }
    public override Vector2 LocalMin => Center - new Vector2(Radius);
    public override Vector2 LocalMax => Center + new Vector2(Radius);
    public override float LocalDistance(Vector2 p) => Vector2.Distance(p, Center) - Radius;
}

public sealed class EllipseShape : Shape
{
    public EllipseShape(Vector2 center, Vector2 radii)
    {
        Center = center;
        Radii = radii;
    }

    public Vector2 Center { get; }
    public Vector2 Radii { get; }
    public override Vector2 LocalMin => Center - Radii;
    public override Vector2 LocalMax => Center + Radii;
    public override bool IsExactDistance => false;

    public override float LocalDistance(Vector2 p)
    {
        // first-order distance: the implicit value over its gradient, close to exact near the edge
        var q = p - Center;
        float k0 = (q / Radii).Length();
        float k1 = (q / (Radii * Radii)).Length();
        if (k1 < 1e-6f) return -MathF.Min(Radii.X, Radii.Y);
        return k0 * (k0 - 1f) / k1;
    }
}

public sealed class CapsuleShape : Shape
{
    public CapsuleShape(Vector2 from, Vector2 to, float radius)
    {
        From = from;
        To = to;
        Radius = radius;
    }

    public Vector2 From { get; }
    public Vector2 To { get; }
    public float Radius { get; }
    public override Vector2 LocalMin => Vector2.Min(From, To) - new Vector2(Radius);
    public override Vector2 LocalMax => Vector2.Max(From, To) + new Vector2(Radius);

    public override float LocalDistance(Vector2 p)
    {
        var pa = p - From;
        var ba = To - From;
        float len2 = ba.LengthSquared();
        float h = len2 > 0 ? System.Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
        return (pa - ba * h).Length() - Radius;
    }
}

public enum FillRule { NonZero, EvenOdd }

/// <summary>Any polygon (also self-crossing, by its fill rule); <see cref="Round"/> grows it with rounded corners.</summary>
public sealed class PolygonShape : Shape
{
    private readonly Vector2 min, max;

    public PolygonShape(Vector2[] points, FillRule rule = FillRule.NonZero, float round = 0f)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        Points = points;
        Rule = rule;
        Round = round;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var pt in points)
        {
            min = Vector2.Min(min, pt);
            max = Vector2.Max(max, pt);
        }
        min -= new Vector2(round);
        max += new Vector2(round);
    }

    public Vector2[] Points { get; }
    public FillRule Rule { get; }
    public float Round { get; }
    public override Vector2 LocalMin => min;
    public override Vector2 LocalMax => max;

    public override float LocalDistance(Vector2 p)
    {
        var pts = Points;
        float best = float.MaxValue;
        int winding = 0;
        bool odd = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            var e = b - a;
            var w = p - a;
            float len2 = e.LengthSquared();
            float h = len2 > 0 ? System.Math.Clamp(Vector2.Dot(w, e) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, (w - e * h).LengthSquared());

            // crossings of a ray towards +x
            if ((a.Y <= p.Y) != (b.Y <= p.Y))
            {
                float x = a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                if (x > p.X)
                {
                    odd = !odd;
                    winding += b.Y > a.Y ? 1 : -1;
                }
            }
        }
        bool inside = Rule == FillRule.EvenOdd ? odd : winding != 0;
        float d = MathF.Sqrt(best);
        return (inside ? -d : d) - Round;
    }

    /// <summary>The points of a star: tips and inner corners alternating, the first tip at <paramref name="angle"/> degrees.</summary>
    public static Vector2[] StarPoints(Vector2 center, int tips, float outer, float inner, float angle)
    {
        var pts = new Vector2[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (angle + i * 180f / tips) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>The corners of a regular polygon, the first at <paramref name="angle"/> degrees.</summary>
    public static Vector2[] RegularPoints(Vector2 center, int sides, float radius, float angle)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (angle + i * 360f / sides) * MathF.PI / 180f;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }
}

/// <summary>What colours a shape: a solid colour or a gradient, evaluated in the shape's space.</summary>
public abstract class Paint
{
    public abstract Color At(Vector2 p);
}

public sealed class SolidPaint : Paint
{
    public SolidPaint(Color color) => Color = color;

    public Color Color { get; }
    public override Color At(Vector2 p) => Color;
}

public readonly record struct GradientStop(float At, Color Color);

public abstract class GradientPaint : Paint
{
    protected GradientPaint(GradientStop[] stops) => Stops = stops;

    /// <summary>Sorted by position.</summary>
    public GradientStop[] Stops { get; }

    protected Color Sample(float t)
    {
        var s = Stops;
        if (t <= s[0].At) return s[0].Color;
        for (int i = 1; i < s.Length; i++)
        {
            if (t <= s[i].At)
            {
                float span = s[i].At - s[i - 1].At;
                return span <= 0 ? s[i].Color : Color.Lerp(s[i - 1].Color, s[i].Color, (t - s[i - 1].At) / span);
            }
        }
        return s[^1].Color;
    }
}

public sealed class LinearGradientPaint : GradientPaint
{
    public LinearGradientPaint(Vector2 from, Vector2 to, GradientStop[] stops) : base(stops)
    {
        From = from;
        To = to;
    }

    public Vector2 From { get; }
    public Vector2 To { get; }

    public override Color At(Vector2 p)
    {
        var d = To - From;
        float len2 = d.LengthSquared();
        return Sample(len2 > 0 ? Vector2.Dot(p - From, d) / len2 : 0f);
    }
}

public sealed class RadialGradientPaint : GradientPaint
{
    public RadialGradientPaint(Vector2 center, float radius, GradientStop[] stops) : base(stops)
    {
        Center = center;
        Radius = radius;
    }

    public Vector2 Center { get; }
    public float Radius { get; }
    public override Color At(Vector2 p) => Sample(Vector2.Distance(p, Center) / Radius);
}

/// <summary>An outline drawn inside the shape's edge, so the shape keeps its size.</summary>
public sealed record Stroke(float Width, Paint Paint);

/// <summary>A soft copy of the silhouette under the layer.</summary>
public sealed record Shadow(Vector2 Offset, float Blur, Color Color);

/// <summary>
/// One shape with its fill, outline and shadow; or, with <see cref="Erase"/>, a hole cut through
/// what is below; or, with <see cref="Clip"/>, everything below trimmed to the shape.
/// </summary>
public sealed class Layer
{
    public required Shape Shape { get; init; }
    public Paint? Fill { get; init; }
    public Stroke? Stroke { get; init; }
    public Shadow? Shadow { get; init; }
    public float Opacity { get; init; } = 1f;
    public bool Erase { get; init; }
    public bool Clip { get; init; }
}

public sealed class SpriteDefinition
{
    public required string Name { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public float PixelsPerUnit { get; init; } = 100f;
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public required Layer[] Layers { get; init; }
}

/// <summary>The whole of data/sprites.json: the palette and every sprite.</summary>
public sealed class SpriteSheetDefinition
{
    public required string File { get; init; }
    public required IReadOnlyDictionary<string, Color> Palette { get; init; }
    public required IReadOnlyList<SpriteDefinition> Sprites { get; init; }
}
