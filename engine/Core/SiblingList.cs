using System.Collections;

namespace Gatehold.Engine;

/// <summary>
/// An ordered list of transforms (a parent's children, a scene's roots) whose removal is O(1):
/// each transform knows its slot, a removal leaves a hole, and the holes are closed up in one
/// pass, keeping the order, the next time anything reads the list by index. A pool's copies go
/// home and out again many times between two reads, so a crowded scene is not walked and
/// shifted for every one of them.
/// </summary>
internal sealed class SiblingList : IReadOnlyList<Transform>
{
    // nothing until the first child: most objects have none
    private Transform?[] items = [];
    private int count;
    private int holes;

    public int Count
    {
        get
        {
            if (holes > 0) Compact();
            return count;
        }
    }

    /// <summary>The items in order, holes closed: a view good until the list next changes.</summary>
    public ReadOnlySpan<Transform?> Span
    {
        get
        {
            if (holes > 0) Compact();
            return items.AsSpan(0, count);
        }
    }

    public Transform this[int index]
    {
        get
        {
            if (holes > 0) Compact();
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    public void Add(Transform item)
    {
        // a full array with many holes closes them up rather than growing: copies coming and
        // going without anyone reading the list keep it at its working size
        if (count == items.Length)
        {
            if (holes > 0 && holes * 4 >= count) Compact();
            else Grow();
        }
        item.siblingSlot = count;
        items[count++] = item;
    }

    /// <summary>Takes the item out if it is here; the order of the rest stays.</summary>
    public bool Remove(Transform item)
    {
        int slot = item.siblingSlot;
        if ((uint)slot >= (uint)count || !ReferenceEquals(items[slot], item)) return false;
        items[slot] = null;
        item.siblingSlot = -1;
        holes++;
        // the last one needs no hole: a copy made and sent on at once leaves nothing behind
        if (slot == count - 1)
        {
            count--;
            holes--;
            while (count > 0 && items[count - 1] == null)
            {
                count--;
                holes--;
            }
        }
        return true;
    }

    public int IndexOf(Transform item)
    {
        if (holes > 0) Compact();
        int slot = item.siblingSlot;
        return (uint)slot < (uint)count && ReferenceEquals(items[slot], item) ? slot : -1;
    }

    public void Insert(int index, Transform item)
    {
        if (holes > 0) Compact();
        if (count == items.Length) Grow();
        Array.Copy(items, index, items, index + 1, count - index);
        items[index] = item;
        count++;
        for (int i = index; i < count; i++) items[i]!.siblingSlot = i;
    }

    private void Grow() => Array.Resize(ref items, System.Math.Max(4, items.Length * 2));

    /// <summary>
    /// Room for <paramref name="live"/> items however their holes fall: a full array closes its
    /// holes rather than growing while a quarter of it is holes, so a third more is enough.
    /// </summary>
    public void Reserve(int live)
    {
        int need = live + (live + 2) / 3;
        if (items.Length < need) Array.Resize(ref items, need);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            item.siblingSlot = w;
            items[w++] = item;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Transform>
    {
        private readonly SiblingList list;
        private int index;

        internal Enumerator(SiblingList list)
        {
            if (list.holes > 0) list.Compact();
            this.list = list;
            index = -1;
        }

        public readonly Transform Current => list.items[index]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // a hole opened while walking is stepped over, so no one is seen twice or skipped
            while (++index < list.count)
                if (list.items[index] != null) return true;
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
