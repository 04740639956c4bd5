/*
 * Keeps ordered listener lists and calls them with zero, one or two arguments. Invoke takes its
 * bound from BeginRaise, reads the slots through At and closes with EndRaise in a finally block.
 * While a raise runs, removal only nulls a slot, so the indexes stay put; the last raise to end
 * closes the gaps. A listener that throws is logged and the rest still run.
 */
namespace Gatehold.Engine;

/// <summary>
/// Listener list shared by the event kinds. A raise walks the listeners present when it
/// began; a listener removed during the raise is skipped if not yet reached, one added is
/// not called until the next raise. Raising allocates nothing.
/// </summary>
public abstract class EventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate?[] items = new TDelegate?[4];
    private int count;
    /// <summary>
    /// A depth rather than a flag, because a listener may raise the same event again: with two
    /// raises open, only the second EndRaise may compact.
    /// </summary>
    private int raising;
    private bool holes;

    public int ListenerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (items[i] != null) n++;
            return n;
        }
    }

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = listener;
    }

    public void RemoveListener(TDelegate listener)
    {
        // Searching from the end removes the latest of equal registrations; a listener added twice
        // needs two removals.
        for (int i = count - 1; i >= 0; i--)
        {
            if (items[i] != null && items[i]!.Equals(listener))
            {
                items[i] = null;
                holes = true;
                if (raising == 0) Compact();
                return;
            }
        }
    }

    public void RemoveAllListeners()
    {
        for (int i = 0; i < count; i++) items[i] = null;
        holes = true;
        if (raising == 0) Compact();
    }

    protected int BeginRaise()
    {
        raising++;
        // The count includes holes, so callers must skip nulls; listeners added later land at or
        // past this bound.
        return count;
    }

    protected TDelegate? At(int i) => items[i];

    protected void EndRaise()
    {
        if (--raising == 0 && holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r] != null) items[w++] = items[r];
        // The tail still holds stale copies that would keep delegates reachable: [A, null, B]
        // becomes [A, B, null] with a count of 2.
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = false;
    }

    protected static void Report(Exception e) => Log.Exception(e, "Event listener failed");
}

public sealed class GameEvent : EventBase<Action>
{
    public void Invoke()
    {
        int n = BeginRaise();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = At(i);
                if (l == null) continue;
                try { l(); } catch (Exception e) { Report(e); }
            }
        }
        finally { EndRaise(); }
    }
}

public sealed class GameEvent<T> : EventBase<Action<T>>
{
    public void Invoke(T value)
    {
        int n = BeginRaise();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = At(i);
                if (l == null) continue;
                try { l(value); } catch (Exception e) { Report(e); }
            }
        }
        finally { EndRaise(); }
    }
}

public sealed class GameEvent<T1, T2> : EventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        int n = BeginRaise();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = At(i);
                if (l == null) continue;
                try { l(a, b); } catch (Exception e) { Report(e); }
            }
        }
        finally { EndRaise(); }
    }
}
