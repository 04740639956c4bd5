namespace Gatehold.Engine.Painting;

/// <summary>
/// Shelf packing into one square power-of-two page: tallest first, left to right, a new shelf
/// when a row is full. Positions are the top-left corners in image space (rows from the top),
/// aligned to <see cref="Align"/> so the first mipmap levels never mix neighbours.
/// </summary>
public static class AtlasPacker
{
    public const int Align = 8;

    public readonly record struct Placement(int X, int Y);

    /// <summary>Places every size; the page is the smallest power of two from 256 up to <paramref name="maxSize"/> that fits.</summary>
    public static (Placement[] Places, int Size) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding = 4, int maxSize = 4096)
    {
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)
            .ToArray();
        for (int size = 256; size <= maxSize; size *= 2)
        {
            var places = TryPack(sizes, order, padding, size);
            if (places != null) return (places, size);
        }
        throw new InvalidOperationException($"The sprites do not fit in a {maxSize} × {maxSize} atlas.");
    }

    private static Placement[]? TryPack(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int size)
    {
        var places = new Placement[sizes.Count];
        int x = padding, y = padding, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) throw new ArgumentException($"Sprite {i} has an empty size {w} × {h}.");
            if (x + w + padding > size)
            {
                x = padding;
                y = AlignUp(y + shelf + padding);
                shelf = 0;
            }
            if (x + w + padding > size || y + h + padding > size) return null;
            places[i] = new Placement(x, y);
            x = AlignUp(x + w + padding);
            shelf = System.Math.Max(shelf, h);
        }
        return places;
    }

    private static int AlignUp(int v) => (v + Align - 1) / Align * Align;
}
