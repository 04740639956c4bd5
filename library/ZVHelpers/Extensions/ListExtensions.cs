using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Extensions;

public static class ListExtensions
{
    // Blind draws before a conditional pick falls back to counting the matches.
    private const int BlindDraws = 4;

    /// <summary>The common divisor of every entry; 1 for an absent or empty list.</summary>
    public static int CalculateGCD(this IReadOnlyList<int>? numbers)
    {
        if (numbers is null || numbers.Count == 0) return 1;
        int result = numbers[0];
        for (int i = 1; i < numbers.Count; i++) result = Zorvik.ZVHelpers.Methods.Math.GCD(result, numbers[i]);
        return result;
    }

    /// <summary>Appends <paramref name="item"/> <paramref name="amount"/> times.</summary>
    public static void Add<T>(this List<T> self, T item, int amount)
    {
        if (amount <= 0) return;
        self.EnsureCapacity(self.Count + amount);
        for (int i = 0; i < amount; i++) self.Add(item);
    }

    /// <summary>First index whose element equals <paramref name="item"/>, or -1.</summary>
    public static int IndexOf<T>(this IReadOnlyList<T> self, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < self.Count; i++)
        {
            if (comparer.Equals(self[i], item)) return i;
        }
        return -1;
    }

    /// <summary>A uniformly random element.</summary>
    public static T PickRandom<T>(this IReadOnlyList<T> self)
    {
        if (self.Count == 0) throw new InvalidOperationException("PickRandom: the list is empty.");
        return self[Rng.Range(0, self.Count)];
    }

    /// <summary>
    /// A uniformly random element among those that satisfy <paramref name="condition"/>.
    /// Throws when none does. The condition may be asked more than once per element.
    /// </summary>
    public static T PickRandom<T>(this IReadOnlyList<T> self, Func<T, bool> condition)
    {
        int count = self.Count;
        if (count == 0) throw new InvalidOperationException("PickRandom: the list is empty.");

        // Usually most elements match, so a few blind draws end it without a pass over the list.
        for (int attempt = 0; attempt < BlindDraws; attempt++)
        {
            T candidate = self[Rng.Range(0, count)];
            if (condition(candidate)) return candidate;
        }

        int matches = 0;
        for (int i = 0; i < count; i++)
        {
            if (condition(self[i])) matches++;
        }
        if (matches == 0)
            throw new InvalidOperationException($"PickRandom: none of the {count} elements satisfies the condition.");

        int k = Rng.Range(0, matches);
        for (int i = 0; i < count; i++)
        {
            if (!condition(self[i])) continue;
            if (k == 0) return self[i];
            k--;
        }
        throw new InvalidOperationException("PickRandom: the condition changed its answers during the pick.");
    }

    /// <summary>Removes every element equal to <paramref name="item"/>; the others keep their order.</summary>
    /// <returns>How many were removed.</returns>
    public static int RemoveAll<T>(this List<T> self, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        int write = 0;
        for (int read = 0; read < self.Count; read++)
        {
            T element = self[read];
            if (comparer.Equals(element, item)) continue;
            if (write != read) self[write] = element;
            write++;
        }
        int removed = self.Count - write;
        if (removed > 0) self.RemoveRange(write, removed);
        return removed;
    }

    /// <summary>Fisher–Yates: every order equally likely.</summary>
    public static void Shuffle<T>(this IList<T> self)
    {
        for (int i = self.Count - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            if (j == i) continue;
            (self[i], self[j]) = (self[j], self[i]);
        }
    }
}
