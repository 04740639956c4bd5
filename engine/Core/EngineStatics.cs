namespace Gatehold.Engine;

/// <summary>
/// One hook that puts every static slot of the engine, the library and the game back to its
/// start state. Anything static registers its reset here the first time it is touched.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> resets = new();
    private static readonly object gate = new();

    public static void Register(Action reset)
    {
        lock (gate) resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (gate) copy = resets.ToArray();
        foreach (var reset in copy) reset();
    }
}
