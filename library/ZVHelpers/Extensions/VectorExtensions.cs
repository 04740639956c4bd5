using System.Numerics;
using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Extensions;

public static class VectorExtensions
{
    public static int Min(this Vector2Int self) => System.Math.Min(self.X, self.Y);

    public static Vector2 ToXZ(this Vector3 self) => new(self.X, self.Z);

    public static Vector2 ToXY(this Vector3 self) => new(self.X, self.Y);

    public static Vector3 Extend(this Vector2 self, float z = 0f) => new(self.X, self.Y, z);

    /// <summary>A copy with the given components replaced.</summary>
    public static Vector3 Clone(this Vector3 self, float? x = null, float? y = null, float? z = null)
        => new(x ?? self.X, y ?? self.Y, z ?? self.Z);

    /// <summary>A copy with the given components replaced.</summary>
    public static Vector2 Clone(this Vector2 self, float? x = null, float? y = null)
        => new(x ?? self.X, y ?? self.Y);

    /// <summary>A random integer from X up to Y; Y itself only when <paramref name="includeY"/>.</summary>
    public static int RandomValueInRange(this Vector2Int self, bool includeY = true)
    {
        if (!includeY) return Rng.Range(self.X, self.Y);
        if (self.Y < int.MaxValue) return Rng.Range(self.X, self.Y + 1);
        // Y + 1 would overflow: draw over the range shifted down by one instead.
        if (self.X > int.MinValue) return Rng.Range(self.X - 1, self.Y) + 1;
        // The whole int range cannot be named as a half-open range; int.MaxValue stays out.
        return Rng.Range(self.X, self.Y);
    }

    /// <summary>A random float between X and Y.</summary>
    public static float RandomValueInRange(this Vector2 self) => Rng.Range(self.X, self.Y);

    /// <summary>True when <paramref name="i"/> lies between X and Y, both included, in either order.</summary>
    public static bool IsInRange(this Vector2Int self, int i)
        => System.Math.Min(self.X, self.Y) <= i && i <= System.Math.Max(self.X, self.Y);

    /// <summary>From X to Y by <paramref name="t"/>, clamped to 0..1.</summary>
    public static float Lerp(this Vector2 self, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return self.X + (self.Y - self.X) * t;
    }

    /// <summary>(a.x + b.x, a.y + b.y, a.z).</summary>
    public static Vector3 Sum(this Vector3 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y, a.Z);
}
