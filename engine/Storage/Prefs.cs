namespace Gatehold.Engine.Storage;

/// <summary>
/// The game's key-value progress. Reads come from memory; the writes of a frame are made
/// durable together at the end of that frame, and at once before a scene change or quit.
/// </summary>
public static class Prefs
{
    private static IKeyValueStore store = new MemoryKeyValueStore();
    private static bool failing;

    static Prefs()
    {
        EngineStatics.Register(() =>
        {
            store = new MemoryKeyValueStore();
            failing = false;
            NotSavedReason = null;
        });
        SceneManager.BeforeSceneChange += Flush;
    }

    /// <summary>The backing store; the app opens the SQLite file, tests a memory or temp store.</summary>
    public static IKeyValueStore Store
    {
        get => store;
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Why this run's progress will not be kept (a few words for the player), or null when it will.</summary>
    public static string? NotSavedReason { get; set; }

    /// <summary>Room for this many keys beyond those held: a scene sizes the store for the keys its play may write first.</summary>
    public static void Reserve(int moreKeys) => store.Reserve(moreKeys);

    public static bool HasKey(string key) => store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string? GetString(string key, string? defaultValue = null) => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();

    internal static void CommitFrame()
    {
        if (store.HasPendingWrites) Flush();
    }

    /// <summary>Commits now. A failure is logged once and retried next frame; writes stay pending.</summary>
    public static void Flush()
    {
        try
        {
            store.Commit();
            failing = false;
        }
        catch (Exception e)
        {
            if (!failing) Log.Exception(e, "Saving progress failed; will retry");
            failing = true;
        }
    }
}
