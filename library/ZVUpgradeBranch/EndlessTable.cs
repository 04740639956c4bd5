namespace Zorvik.ZVUpgrade;

/// <summary>
/// The rule shared by every level table of the game: authored rows, then the last row plus one
/// step per level past the end. A cap (<c>maxLevel</c> ≥ 0) only hides authored rows at or past
/// it; extrapolated levels are always answered, so the table never runs out.
/// </summary>
public static class EndlessTable
{
    /// <summary>
    /// Row <paramref name="index"/> of <paramref name="rows"/>; null for an authored row hidden by
    /// the cap. An empty table or a negative index is a caller's fault and throws.
    /// </summary>
    public static T? Read<T>(IReadOnlyList<T> rows, T step, int maxLevel, int index, Func<T, T, int, T> add, string owner)
        where T : class
    {
        if (rows.Count == 0)
            throw new InvalidOperationException($"{owner} has no levels to read or extrapolate from.");
        if (index < 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{owner}: a level index is never negative.");

        // index >= 0 and Count >= 1, so this cannot overflow.
        int past = index - rows.Count + 1;
        if (past > 0) return add(rows[^1], step, past);
        if (maxLevel >= 0 && index >= maxLevel) return null;
        return rows[index];
    }

    public static bool IsMaxLevel(int maxLevel, int index) => maxLevel >= 0 && index >= maxLevel;

    /// <summary>
    /// The level after <paramref name="index"/>, or null when there is none to buy: at the cap,
    /// just below a cap that lies inside the table (that row reads as none), or at int.MaxValue.
    /// </summary>
    public static T? Next<T>(IReadOnlyList<T> rows, T step, int maxLevel, int index, Func<T, T, int, T> add, string owner)
        where T : class
    {
        if (IsMaxLevel(maxLevel, index) || index == int.MaxValue) return null;
        return Read(rows, step, maxLevel, index + 1, add, owner);
    }

    /// <summary><paramref name="value"/> + <paramref name="count"/> × <paramref name="step"/>, held inside the 32-bit range.</summary>
    public static int SaturatingAdd(int value, int step, int count)
    {
        long sum = value + (long)step * count;
        if (sum > int.MaxValue) return int.MaxValue;
        if (sum < int.MinValue) return int.MinValue;
        return (int)sum;
    }
}
