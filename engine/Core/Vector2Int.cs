/*
 * Pairs two integers as an immutable value that compares by content, so equal pairs find the same
 * dictionary or set entry. Equality, operators and hash code rest on the same X and Y and must
 * change together.
 */
using System.Globalization;

namespace Gatehold.Engine;

/// <summary>A pair of integers: grid cells, inclusive ranges, sizes.</summary>
public readonly struct Vector2Int : IEquatable<Vector2Int>
{
    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X { get; }
    public int Y { get; }

    public static Vector2Int Zero => default;
    public static Vector2Int One => new(1, 1);

    public void Deconstruct(out int x, out int y)
    {
        x = X;
        y = Y;
    }

    public bool Equals(Vector2Int other) => X == other.X && Y == other.Y;

    public override bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);

    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps the minus sign alike on each machine.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}
