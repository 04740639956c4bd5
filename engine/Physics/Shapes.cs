/*
 * Holds the 2D geometry for overlap, containment, closest-point and ray queries: a plain
 * axis-aligned box, and a placed circle or turned box. The shape is built through its two
 * factories, which normalise sizes to non-negative, work out the world bounds and turn unusable
 * input into an invalid kind. The queries then read those fields without checking them again, so a
 * shape assembled or edited by hand must keep them consistent. Overlap rejects by bounds first and
 * then picks the exact test for the pair of kinds, while point and ray queries work in the box's
 * own axes.
 */
using System.Numerics;

namespace Gatehold.Engine.Physics;

/// <summary>An axis-aligned box in world units. Edges count as inside.</summary>
public readonly struct Bounds2D
{
    /// <summary>
    /// Corners are stored as given, neither sorted nor checked. The caller must pass min no greater
    /// than max on both axes; with them swapped, Contains is false for every point.
    /// </summary>
    public Bounds2D(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    public static Bounds2D FromCenterSize(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Intersects(Bounds2D o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    public override string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>
/// None is the zero value, so a default Shape2D is invalid and its queries find nothing.
/// </summary>
internal enum ShapeKind : byte { None, Circle, Box }

/// <summary>
/// A collider's shape placed in the world: a circle, or a box turned by an angle. All tests
/// count touching as overlapping, so two shapes that meet exactly at an edge are in contact.
/// </summary>
internal struct Shape2D
{
    public ShapeKind Kind;
    public Vector2 Center;
    public float Radius;
    /// <summary>
    /// Half sizes along the box's own axes, not the world's; a circle leaves them at zero and uses
    /// Radius.
    /// </summary>
    public Vector2 Half;
    /// <summary>The box's own x axis in the world (unit length); its y axis is this turned a quarter.</summary>
    public Vector2 AxisX;
    /// <summary>
    /// World-axis bounds computed once by the factories. Changing Center, Radius, Half or AxisX
    /// afterwards does not update them, and Overlap would then reject by stale bounds.
    /// </summary>
    public Vector2 Min, Max;

    public readonly Vector2 AxisY => new(-AxisX.Y, AxisX.X);

    public readonly bool IsValid => Kind != ShapeKind.None;

    public static Shape2D Circle(Vector2 center, float radius)
    {
        var s = new Shape2D { Kind = ShapeKind.Circle, Center = center, Radius = MathF.Abs(radius), AxisX = Vector2.UnitX };
        s.Min = center - new Vector2(s.Radius);
        s.Max = center + new Vector2(s.Radius);
        return s.Validated();
    }

    public static Shape2D Box(Vector2 center, Vector2 half, float angleDegrees)
    {
        var s = new Shape2D { Kind = ShapeKind.Box, Center = center, Half = Vector2.Abs(half), AxisX = Axis(angleDegrees) };
        var y = s.AxisY;
        // Each world extent is the sum of both half sides projected on that world axis. A box with
        // half sizes (2, 1) turned 45° reaches 0.707 * 2 + 0.707 * 1, about 2.12, both ways.
        var ext = new Vector2(
            MathF.Abs(s.AxisX.X) * s.Half.X + MathF.Abs(y.X) * s.Half.Y,
            MathF.Abs(s.AxisX.Y) * s.Half.X + MathF.Abs(y.Y) * s.Half.Y);
        s.Min = center - ext;
        s.Max = center + ext;
        return s.Validated();
    }

    /// <summary>Exact axes at quarter turns, so a box turned by 90° has edges exactly where they belong.</summary>
    private static Vector2 Axis(float angleDegrees)
    {
        // A non-finite angle counts as no turn, so unlike a non-finite centre or size it does not
        // invalidate the shape.
        if (!float.IsFinite(angleDegrees)) return Vector2.UnitX;
        float a = angleDegrees % 360f;
        // The remainder keeps the sign of the angle, so -90 becomes 270 here and still meets the
        // exact quarter-turn cases below.
        if (a < 0) a += 360f;
        if (a == 0f) return Vector2.UnitX;
        if (a == 90f) return Vector2.UnitY;
        if (a == 180f) return -Vector2.UnitX;
        if (a == 270f) return -Vector2.UnitY;
        float r = a * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    // a shape with NaN or infinite numbers is placed nowhere rather than everywhere
    private Shape2D Validated()
    {
        // Checking the bounds is enough, because a non-finite centre, radius or half size carries
        // through into them.
        if (!float.IsFinite(Min.X) || !float.IsFinite(Min.Y) || !float.IsFinite(Max.X) || !float.IsFinite(Max.Y)) Kind = ShapeKind.None;
        return this;
    }

    public readonly bool BoundsOverlap(in Shape2D o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    public readonly bool Contains(Vector2 p)
    {
        switch (Kind)
        {
            case ShapeKind.Circle:
                return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
            case ShapeKind.Box:
                var d = p - Center;
                return MathF.Abs(Vector2.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector2.Dot(d, AxisY)) <= Half.Y;
            default:
                return false;
        }
    }

    public readonly Vector2 ClosestPoint(Vector2 p)
    {
        switch (Kind)
        {
            case ShapeKind.Circle:
                var d = p - Center;
                float len = d.Length();
                // Radius is never negative, so a point at the centre (len 0) takes the first
                // branch and the division never sees zero.
                return len <= Radius ? p : Center + d * (Radius / len);
            case ShapeKind.Box:
                var rel = p - Center;
                var y = AxisY;
                // Math.Clamp throws when its lower limit exceeds the upper one, so this relies on
                // Box having made Half non-negative.
                float lx = Math.Clamp(Vector2.Dot(rel, AxisX), -Half.X, Half.X);
                float ly = Math.Clamp(Vector2.Dot(rel, y), -Half.Y, Half.Y);
                return Center + AxisX * lx + y * ly;
            default:
                return p;
        }
    }

    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (!a.IsValid || !b.IsValid || !a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Circle)
        {
            if (b.Kind == ShapeKind.Circle)
            {
                float r = a.Radius + b.Radius;
                return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
            }
            return CircleBox(a, b);
        }
        return b.Kind == ShapeKind.Circle ? CircleBox(b, a) : BoxBox(a, b);
    }

    private static bool CircleBox(in Shape2D c, in Shape2D box)
    {
        var closest = box.ClosestPoint(c.Center);
        return Vector2.DistanceSquared(closest, c.Center) <= c.Radius * c.Radius;
    }

    // separating axes: the two axes of each box
    private static bool BoxBox(in Shape2D a, in Shape2D b)
    {
        var d = b.Center - a.Center;
        var ay = a.AxisY;
        var by = b.AxisY;
        // Two convex boxes are apart exactly when their projections leave a gap along one of these
        // four directions, so the first gap found ends the test.
        return !Separates(a.AxisX, d, a, ay, b, by)
               && !Separates(ay, d, a, ay, b, by)
               && !Separates(b.AxisX, d, a, ay, b, by)
               && !Separates(by, d, a, ay, b, by);
    }

    private static bool Separates(Vector2 n, Vector2 d, in Shape2D a, Vector2 ay, in Shape2D b, Vector2 by)
    {
        // ra and rb are how far each box reaches from its centre along n. Unturned boxes with half
        // width 1 and centres 2 apart give 2 > 1 + 1, which is false, so they touch.
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, n)) + a.Half.Y * MathF.Abs(Vector2.Dot(ay, n));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, n)) + b.Half.Y * MathF.Abs(Vector2.Dot(by, n));
        return MathF.Abs(Vector2.Dot(d, n)) > ra + rb;
    }

    /// <summary>
    /// Ray from <paramref name="o"/> along unit <paramref name="dir"/> up to <paramref name="maxT"/>.
    /// A ray that starts inside hits at distance 0 with the normal facing back along the ray.
    /// </summary>
    public readonly bool Raycast(Vector2 o, Vector2 dir, float maxT, out float t, out Vector2 normal)
    {
        t = 0;
        normal = default;
        switch (Kind)
        {
            case ShapeKind.Circle:
            {
                var m = o - Center;
                // Solves t² + 2bt + c = 0 for the nearer root. From (-5, 0) along (1, 0) at radius
                // 2 around the origin: c = 21, b = -5, disc = 4, so t = 5 - 2 = 3. This needs dir
                // to be unit length.
                float c = Vector2.Dot(m, m) - Radius * Radius;
                if (c <= 0)
                {
                    normal = -dir;
                    return true;
                }
                float b = Vector2.Dot(m, dir);
                // The origin is outside by now, so a positive b means the ray is heading away.
                if (b > 0) return false;
                float disc = b * b - c;
                if (disc < 0) return false;
                t = MathF.Max(0f, -b - MathF.Sqrt(disc));
                // A hit beyond maxT leaves t already set, so callers may use t only when the
                // result is true.
                if (t > maxT) return false;
                var n = o + dir * t - Center;
                normal = n.LengthSquared() > 0 ? Vector2.Normalize(n) : -dir;
                return true;
            }
            case ShapeKind.Box:
            {
                var y = AxisY;
                var rel = o - Center;
                float ox = Vector2.Dot(rel, AxisX), oy = Vector2.Dot(rel, y);
                if (MathF.Abs(ox) <= Half.X && MathF.Abs(oy) <= Half.Y)
                {
                    normal = -dir;
                    return true;
                }
                float dx = Vector2.Dot(dir, AxisX), dy = Vector2.Dot(dir, y);
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
                Vector2 enterNormal = default;
                if (!Slab(ox, dx, Half.X, AxisX, ref tMin, ref tMax, ref enterNormal)) return false;
                if (!Slab(oy, dy, Half.Y, y, ref tMin, ref tMax, ref enterNormal)) return false;
                if (tMin > tMax || tMax < 0 || tMin > maxT) return false;
                t = MathF.Max(0f, tMin);
                normal = enterNormal;
                return true;
            }
            default:
                return false;
        }
    }

    private static bool Slab(float o, float d, float half, Vector2 axis, ref float tMin, ref float tMax, ref Vector2 enterNormal)
    {
        // A ray parallel to this pair of faces never crosses them: it misses if it starts outside
        // them, otherwise the other axis alone decides and the interval stays as it was.
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= half;
        float inv = 1f / d;
        float t1 = (-half - o) * inv, t2 = (half - o) * inv;
        // entering through the face that looks back at the ray
        var n = d > 0 ? -axis : axis;
        if (t1 > t2) (t1, t2) = (t2, t1);
        // The latest entry over both axes is where the ray gets inside the box, so its face gives
        // the normal. On an exact corner tie the strict comparison keeps the AxisX face, which is
        // tested first.
        if (t1 > tMin)
        {
            tMin = t1;
            enterNormal = n;
        }
        if (t2 < tMax) tMax = t2;
        return true;
    }
}
