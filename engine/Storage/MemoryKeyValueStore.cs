namespace Gatehold.Engine.Storage;

/// <summary>
/// A store that lives only as long as the process: for tests, and as the fallback when
/// the progress file cannot be opened. It still reports changes as pending until Commit,
/// so tests can see that the frame loop commits.
/// </summary>
public sealed class MemoryKeyValueStore : KeyValueStoreBase, IKeyValueStore
{

    public bool HasPendingWrites { get; private set; }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        HasPendingWrites |= _table.Set(key, StoredValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        HasPendingWrites |= _table.Set(key, StoredValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        HasPendingWrites |= _table.Set(key, StoredValue.OfString(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        HasPendingWrites |= _table.Remove(key);
    }

    public void DeleteAll()
    {
        _table.Clear();
        HasPendingWrites = true;
    }

    public void Commit() => HasPendingWrites = false;

    public void Dispose()
    {
    }
}
