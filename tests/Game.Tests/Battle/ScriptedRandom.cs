/*
 * Gives tests known random draws. Each Range overload takes the next entry of its own queue and,
 * once that is empty, asks a source with a fixed seed, so later draws repeat as well.
 */
using Gatehold.Engine;

namespace Game.Tests.Battle;

/// <summary>Answers draws from a script, then falls back on a seeded source.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> ints;
    private readonly Queue<float> floats;
    private readonly SeededRandom rest = new(1);

    public ScriptedRandom(IEnumerable<int>? ints = null, IEnumerable<float>? floats = null)
    {
        this.ints = new Queue<int>(ints ?? []);
        this.floats = new Queue<float>(floats ?? []);
    }

    /// <summary>
    /// A scripted int is returned as it stands, without regard to the bounds, so the script must
    /// hold valid indexes.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        ints.Count > 0 ? ints.Dequeue() : rest.Range(minInclusive, maxExclusive);

    /// <summary>
    /// A scripted float is a fraction of the range: 0.1 between 10 and 20 gives 11.
    /// </summary>
    public float Range(float min, float max) =>
        floats.Count > 0 ? min + (max - min) * floats.Dequeue() : rest.Range(min, max);
}
