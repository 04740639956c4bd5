using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Extensions;

/// <summary>
/// Weighted picks. A key is chosen with probability weight / total; weights of 0 or below are
/// never chosen. Nothing to choose from (empty, or no positive weight) answers the default value.
/// </summary>
public static class PoolDictionaryExtensions
{
    // One overload per concrete dictionary so the walk uses its struct enumerator.
    public static T? PickRandomByWeight<T>(this Dictionary<T, int> dictionary) where T : notnull
    {
        long total = 0;
        foreach (var pair in dictionary) if (pair.Value > 0) total += pair.Value;
        if (total == 0) return default;
        long r = DrawBelow(total);
        foreach (var pair in dictionary)
        {
            if (pair.Value <= 0) continue;
            r -= pair.Value;
            if (r < 0) return pair.Key;
        }
        return default;
    }

    public static T? PickRandomByWeight<T>(this OrderedDictionary<T, int> dictionary) where T : notnull
    {
        long total = 0;
        foreach (var pair in dictionary) if (pair.Value > 0) total += pair.Value;
        if (total == 0) return default;
        long r = DrawBelow(total);
        foreach (var pair in dictionary)
        {
            if (pair.Value <= 0) continue;
            r -= pair.Value;
            if (r < 0) return pair.Key;
        }
        return default;
    }

    public static T? PickRandomByWeight<T>(this IEnumerable<KeyValuePair<T, int>> dictionary)
    {
        long total = 0;
        foreach (var pair in dictionary) if (pair.Value > 0) total += pair.Value;
        if (total == 0) return default;
        long r = DrawBelow(total);
        foreach (var pair in dictionary)
        {
            if (pair.Value <= 0) continue;
            r -= pair.Value;
            if (r < 0) return pair.Key;
        }
        return default;
    }

    // [0, total). The sum of int weights can pass int.MaxValue; then a scaled float draw stands in.
    private static long DrawBelow(long total)
    {
        if (total <= int.MaxValue) return Rng.Range(0, (int)total);
        return System.Math.Min((long)(Rng.Value * (double)total), total - 1);
    }
}
