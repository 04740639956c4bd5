/*
 * Fills arrays in place and searches them front to back, as extension methods on any array.
 */
namespace Zorvik.ZVHelpers.Extensions;

public static class ArrayExtensions
{
    /// <summary>
    /// With a reference type, every slot ends up holding the same object.
    /// </summary>
    public static void FillWith<T>(this T[] self, T fill)
    {
        for (int i = 0; i < self.Length; i++) self[i] = fill;
    }

    /// <summary>First index whose element equals <paramref name="item"/>, or -1.</summary>
    public static int IndexOf<T>(this T[] self, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < self.Length; i++)
        {
            if (comparer.Equals(self[i], item)) return i;
        }
        return -1;
    }
}
