using Gatehold.Engine;

namespace Zorvik.ZVHelpers.SerializationHelpers;

/// <summary>
/// A lookup table that is stored as two parallel lists (the pair at index i is
/// (<see cref="KeyData"/>[i], <see cref="ValueData"/>[i])) and used as a dictionary.
/// Enumeration follows insertion order, also after removals; after a rebuild that is the
/// order of each key's first index in the lists.
/// Tables are small subclasses that fix the key and value types and add nothing.
/// JSON: add <see cref="SerializedDictionaryJsonConverter"/> to the loader's options (a converter
/// attribute here would not reach the subclasses: System.Text.Json reads it from the exact type).
/// </summary>
public abstract class SerializedDictionary<K, V> : OrderedDictionary<K, V> where K : notnull
{
    private readonly List<K> keyData;
    private readonly List<V> valueData;

    protected SerializedDictionary()
    {
        keyData = new List<K>();
        valueData = new List<V>();
    }

    /// <summary>Stored keys. Read by <see cref="OnAfterLoad"/>, written by <see cref="OnBeforeSave"/>.</summary>
    public List<K> KeyData => keyData;

    /// <summary>Stored values, parallel to <see cref="KeyData"/>.</summary>
    public List<V> ValueData => valueData;

    /// <summary>
    /// Rebuilds the dictionary from the stored lists, discarding anything added at run time.
    /// A repeated key takes its last value and keeps its first place; pairs past the shorter
    /// list are ignored; a null key is skipped with a warning. The lists stay as they are.
    /// </summary>
    public void OnAfterLoad()
    {
        Clear();
        int count = System.Math.Min(keyData.Count, valueData.Count);
        for (int i = 0; i < count; i++)
        {
            K key = keyData[i];
            if (key is null)
            {
                Log.Warning($"{GetType().Name}: the key at index {i} is null; that pair is skipped.");
                continue;
            }
            this[key] = valueData[i];
        }
    }

    /// <summary>Copies the dictionary's pairs, in order, into the stored lists.</summary>
    public void OnBeforeSave()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var pair in this)
        {
            keyData.Add(pair.Key);
            valueData.Add(pair.Value);
        }
    }
}
