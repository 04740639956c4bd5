/*
 * Pins down the list and array extensions and the BoolMatrix class. The list tests compare
 * contents and order after each change. The matrix tests rest on one rule: a cell lives at flat
 * index y × width + x, and only that index is checked against the number of cells.
 */
using Zorvik.ZVHelpers.Class;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.Tests.ZVHelpers;

public class CollectionHelperTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 1, 3, 1 }, 1, new[] { 2, 3 })]
    [InlineData(new[] { 1, 1, 1 }, 1, new int[0])]
    [InlineData(new[] { 4, 5, 6 }, 9, new[] { 4, 5, 6 })]
    [InlineData(new int[0], 1, new int[0])]
    [InlineData(new[] { 7, 3, 7, 3, 9 }, 3, new[] { 7, 7, 9 })]
    public void RemoveAll_RemovesEveryEqualElement_KeepingOrder(int[] start, int item, int[] expected)
    {
        // ToList copies the input, so start keeps its length for the count below: {1, 2, 1, 3, 1}
        // without its ones leaves 2 elements, so 3 were removed.
        var list = start.ToList();
        int removed = list.RemoveAll(item);
        Assert.Equal(expected, list);
        Assert.Equal(start.Length - expected.Length, removed);
    }

    [Fact]
    public void RemoveAll_UsesValueEquality()
    {
        // The third element is a separate string object with the same text, so comparing by
        // reference would leave it in the list.
        var list = new List<string?> { "a", null, new string('a', 1), "b", null };
        list.RemoveAll("a");
        Assert.Equal(new string?[] { null, "b", null }, list);
        // The cast picks the extension: a bare null would bind to the list's own RemoveAll, which
        // takes a predicate.
        list.RemoveAll((string?)null);
        Assert.Equal(["b"], list);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void Add_AppendsTheItemAmountTimes(int amount, int added)
    {
        var list = new List<string> { "x" };
        // A negative amount adds nothing, just like 0, and does not throw.
        list.Add("card", amount);
        Assert.Equal(1 + added, list.Count);
        Assert.All(list.Skip(1), s => Assert.Equal("card", s));
    }

    [Fact]
    public void IndexOf_AndFillWith()
    {
        IReadOnlyList<string> list = ["a", "b", "a"];
        Assert.Equal(1, list.IndexOf("b"));
        Assert.Equal(-1, list.IndexOf("z"));

        var array = new[] { 3, 4, 3 };
        // With 3 at both ends, the answer 0 shows that the first match wins.
        Assert.Equal(0, array.IndexOf(3));
        Assert.Equal(-1, array.IndexOf(9));
        array.FillWith(7);
        Assert.Equal([7, 7, 7], array);
    }

    [Fact]
    public void BoolMatrix_IndexesRowByRow()
    {
        var matrix = new BoolMatrix(3, 2);
        Assert.Equal(3, matrix.Width);
        Assert.Equal(2, matrix.Height);
        // Sets flat index 1 × 3 + 2 = 5. Both [5, 0], as 0 × 3 + 5, and [-1, 2], as 2 × 3 - 1,
        // name the same cell.
        matrix[2, 1] = true;

        // Only the flat index is bounded: x past the row's end reaches the next row.
        Assert.True(matrix[5, 0]);
        Assert.True(matrix[-1, 2]);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(x == 2 && y == 1, matrix[x, y]);
    }

    [Theory]
    [InlineData(3, 2, 0, 2)]
    [InlineData(3, 2, 6, 0)]
    [InlineData(3, 2, -1, 0)]
    [InlineData(4, 2, 1, 1 << 30)] // 4 × 2^30 wraps to 0 in 32 bits
    public void BoolMatrix_FlatIndexOutsideIsAnError(int width, int height, int x, int y)
    {
        // A 3 × 2 matrix has flat indexes 0 to 5, so (0, 2) and (6, 0) both give 6, and (-1, 0)
        // gives -1. In the last case a wrapped product would give index 1, a valid cell, so the
        // sum must not be trusted in 32 bits. Reading and writing follow the same rule.
        var matrix = new BoolMatrix(width, height);
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix[x, y]);
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix[x, y] = true);
    }

    [Fact]
    public void BoolMatrix_CopyIsIndependent()
    {
        var source = new BoolMatrix(2, 2);
        source[0, 1] = true;
        var copy = new BoolMatrix(source);
        Assert.Equal((2, 2), (copy.Width, copy.Height));
        Assert.True(copy[0, 1]);

        // Each matrix is changed after the copy and the other one checked, so shared storage would
        // show up in either direction.
        source[1, 1] = true;
        copy[0, 0] = true;
        Assert.False(copy[1, 1]);
        Assert.False(source[0, 0]);
    }

    [Fact]
    public void BoolMatrix_RejectsNegativeSizes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoolMatrix(-1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoolMatrix(0, 5)[0, 0]); // no cells at all
    }
}
