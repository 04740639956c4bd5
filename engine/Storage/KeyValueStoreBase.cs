namespace Gatehold.Engine.Storage;

/// <summary>The reads every store answers from its in-memory table; the stores differ only in how writes persist.</summary>
public abstract class KeyValueStoreBase
{
    private protected readonly ValueTable _table = new();

    /// <summary>Room for this many keys beyond those held, so keys written for the first time in play grow nothing.</summary>
    public virtual void Reserve(int moreKeys) => _table.Reserve(moreKeys);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _table.Has(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _table.GetFloat(key, defaultValue);
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _table.GetString(key, defaultValue);
    }

}
