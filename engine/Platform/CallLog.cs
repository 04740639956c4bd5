namespace Gatehold.Engine.Platform;

/// <summary>
/// The last few calls made to a platform stand-in, for tests and the debug log. Fixed size,
/// so recording on a busy frame allocates nothing; the oldest entries fall off.
/// </summary>
public sealed class CallLog<T> where T : struct
{
    private readonly T[] items;
    private int start;
    private int count;

    public CallLog(int capacity = 256)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        items = new T[capacity];
    }

    public int Count => count;

    /// <summary>How many calls were recorded in all, including those that fell off.</summary>
    public long Total { get; private set; }

    public void Add(in T item)
    {
        int at = (start + count) % items.Length;
        items[at] = item;
        if (count < items.Length) count++;
        else start = (start + 1) % items.Length;
        Total++;
    }

    /// <summary>Oldest first.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    public T? Last => count == 0 ? null : this[count - 1];

    public List<T> ToList()
    {
        var list = new List<T>(count);
        for (int i = 0; i < count; i++) list.Add(this[i]);
        return list;
    }

    public void Clear()
    {
        start = count = 0;
        Total = 0;
        Array.Clear(items);
    }
}
