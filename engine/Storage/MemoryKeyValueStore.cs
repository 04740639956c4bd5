namespace Gatehold.Engine.Storage;

/// <summary>Keeps everything in memory: tests, and a fallback when no file can be used.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> values = new();

    public bool HasPendingWrites { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string? GetString(string key, string? defaultValue = null) => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value);

    private void Put(string key, object value)
    {
        values[key] = value;
        HasPendingWrites = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) HasPendingWrites = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        HasPendingWrites = true;
    }

    public void Commit() => HasPendingWrites = false;

    public void Dispose()
    {
    }
}
