namespace Gatehold.Engine.Storage;

/// <summary>
/// Integers, floats and strings by key. Reads come from memory; writes are buffered
/// and made durable by <see cref="Commit"/>, which the frame loop calls once per frame.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>Room for this many keys beyond those held, so keys written for the first time in play grow nothing.</summary>
    void Reserve(int moreKeys)
    {
    }

    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string? GetString(string key, string? defaultValue = null);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>True while there are writes that <see cref="Commit"/> has not made durable.</summary>
    bool HasPendingWrites { get; }

    /// <summary>Makes every buffered write durable in one transaction.</summary>
    void Commit();
}
