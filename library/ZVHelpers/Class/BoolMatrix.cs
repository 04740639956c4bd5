namespace Zorvik.ZVHelpers.Class;

/// <summary>A grid of booleans stored row by row: cell (x, y) is at x + y × width.</summary>
[Serializable]
public class BoolMatrix
{
    private bool[] values;
    private int width;
    private int height;

    public BoolMatrix(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        values = new bool[checked(width * height)];
    }

    public BoolMatrix(BoolMatrix boolMatrix)
    {
        ArgumentNullException.ThrowIfNull(boolMatrix);
        Width = boolMatrix.width;
        Height = boolMatrix.height;
        values = (bool[])boolMatrix.values.Clone();
    }

    public int Width { get => width; private set => width = value; }

    public int Height { get => height; private set => height = value; }

    /// <summary>
    /// Only the flat index is checked: an x past the row's end whose flat index is still inside
    /// reaches a cell of the next row.
    /// </summary>
    public bool this[int x, int y]
    {
        get => values[FlatIndex(x, y)];
        set => values[FlatIndex(x, y)] = value;
    }

    private int FlatIndex(int x, int y)
    {
        // In long so a huge y cannot wrap round into a valid index.
        long index = x + (long)y * width;
        if ((ulong)index >= (ulong)values.Length)
            throw new ArgumentOutOfRangeException(nameof(x), $"BoolMatrix: cell ({x}, {y}) is outside {width} × {height}.");
        return (int)index;
    }
}
