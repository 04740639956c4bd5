namespace Gatehold.Engine.Storage;

/// <summary>Type codes; the numbers are written to progress.db, so never renumber them.</summary>
internal enum StoredKind : byte
{
    /// <summary>Only used for pending deletes; never stored.</summary>
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

internal readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private StoredValue(StoredKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static StoredValue Deleted => default;
    public static StoredValue OfInt(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue OfFloat(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue OfString(string value) => new(StoredKind.String, 0, 0f, value);

    /// <summary>Same type and same value; floats compare by bits so NaN equals itself.</summary>
    public bool SameAs(in StoredValue other) => Kind == other.Kind && Kind switch
    {
        StoredKind.Int => Int == other.Int,
        StoredKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        StoredKind.String => string.Equals(String, other.String, StringComparison.Ordinal),
        _ => true,
    };
}

/// <summary>
/// The in-memory view both stores read from. A getter asked for the wrong type answers its
/// default, the way a player-prefs store does: an int key is never silently reinterpreted.
/// </summary>
internal sealed class ValueTable
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public void Reserve(int moreKeys) => _values.EnsureCapacity(_values.Count + System.Math.Max(0, moreKeys));

    public bool Has(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue)
        => _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue)
        => _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string? GetString(string key, string? defaultValue)
        => _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String : defaultValue;

    /// <summary>Stores the value; false when the key already held exactly this value.</summary>
    public bool Set(string key, in StoredValue value)
    {
        if (_values.TryGetValue(key, out var old) && old.SameAs(value))
            return false;
        _values[key] = value;
        return true;
    }

    public bool Remove(string key) => _values.Remove(key);

    public IEnumerable<KeyValuePair<string, StoredValue>> Entries() => _values;

    public void Clear() => _values.Clear();
}
