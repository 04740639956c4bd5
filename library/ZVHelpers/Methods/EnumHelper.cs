using System.Collections.ObjectModel;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.ZVHelpers.Methods;

public static class EnumHelper
{
    /// <summary>Every value of <typeparamref name="T"/>, ordered by number read as unsigned.</summary>
    public static IReadOnlyList<T> GetValues<T>() where T : struct, Enum => Cache<T>.ReadOnly;

    /// <summary>
    /// A random value of <typeparamref name="T"/>; with a condition, one among those that satisfy it
    /// (throws when none does).
    /// </summary>
    public static T PickRandom<T>(Func<T, bool>? condition = null) where T : struct, Enum
    {
        var values = Cache<T>.Values;
        if (values.Length == 0)
            throw new InvalidOperationException($"PickRandom: the enumeration {typeof(T).Name} has no values.");
        return condition is null ? values.PickRandom() : values.PickRandom(condition);
    }

    // The runtime already sorts by unsigned value; cached so picks allocate nothing.
    private static class Cache<T> where T : struct, Enum
    {
        public static readonly T[] Values = Enum.GetValues<T>();
        public static readonly ReadOnlyCollection<T> ReadOnly = Array.AsReadOnly(Values);
    }
}
