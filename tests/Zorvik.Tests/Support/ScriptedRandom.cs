/*
 * Makes randomness and engine state repeatable in tests. ScriptedRandom hands out queued draws in
 * order and throws when its script runs out, and EngineTest resets the statics before and after a
 * test and seeds Rng at the start.
 */
using Gatehold.Engine;

namespace Zorvik.Tests.Support;

/// <summary>Answers draws from a script and records the ranges asked for.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> ints;
    private readonly Queue<float> floats;

    public ScriptedRandom(IEnumerable<int>? ints = null, IEnumerable<float>? floats = null)
    {
        this.ints = new Queue<int>(ints ?? []);
        this.floats = new Queue<float>(floats ?? []);
    }

    public List<(int Min, int Max)> IntRanges { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        // Recorded before the check, so a draw that throws is listed too.
        IntRanges.Add((minInclusive, maxExclusive));
        if (ints.Count == 0) throw new InvalidOperationException($"Unscripted int draw in [{minInclusive}, {maxExclusive}).");
        return ints.Dequeue();
    }

    public float Range(float min, float max)
    {
        if (floats.Count == 0) throw new InvalidOperationException($"Unscripted float draw in [{min}, {max}].");
        // The scripted float is a fraction of the range: 0.25 for Range(2, 4) gives 2.5. Scripted
        // ints are returned as they are.
        return min + (max - min) * floats.Dequeue();
    }
}

/// <summary>Resets engine statics around each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineStatics.ResetAll();
        Rng.Seed(12345);
    }

    public virtual void Dispose()
    {
        EngineStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
