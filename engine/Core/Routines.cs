using System.Collections;

namespace Gatehold.Engine;

/// <summary>Anything a routine can yield to wait on until it reports done (a tween's completion, a load).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Yield to wait this many seconds of game time, from the moment it is yielded. Safe to share and cache.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to wait this many seconds of real (unscaled) time. Safe to share and cache.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to wait for the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>
/// A running routine: a stack of iterators. Yielding another iterator runs it to its end and
/// goes on in the same step; yielding a handle waits for that routine.
/// </summary>
public sealed class Routine : IWaitable
{
    internal enum Wait : byte { NextFrame, Scaled, Real, Fixed, OtherRoutine, Waitable }

    // iterator stacks are lent from a shared free list for as long as the routine runs: a wait-then
    // routine has none, and a routine that ends gives its stack back
    private static readonly Stack<IEnumerator[]> freeStacks = new();

    private IEnumerator[]? stack;
    internal int depth;
    internal Component? owner;
    internal Wait wait;
    internal double until;
    internal long fixedMark;
    internal Routine? waitingOn;
    internal IWaitable? waitable;
    internal int lastStepFrame = -1;
    // a wait-then routine has no iterator: it calls this once its waitable is done
    internal Action? then;
    // still in the scheduler's list (it leaves at the end of the frame it finished in), at this place
    internal bool listed;
    internal int listIndex;
    // counts the starts of this handle, so a step that started it again from inside leaves it be
    private int armed;

    /// <summary>
    /// A handle that has run nothing yet, for a component that starts its waits on one handle
    /// (<see cref="Component.StartWait"/>, <see cref="Component.StartRoutine(IEnumerator, Routine?)"/>):
    /// made with the component, its first wait in play makes nothing.
    /// </summary>
    public Routine()
    {
    }

    internal Routine(Component? owner, IEnumerator root) => Arm(owner, root);

    internal Routine(Component? owner, IWaitable until, Action then) => Arm(owner, until, then);

    internal void Arm(Component? owner, IEnumerator root)
    {
        armed++;
        this.owner = owner;
        stack = freeStacks.Count > 0 ? freeStacks.Pop() : new IEnumerator[4];
        stack[0] = root;
        depth = 1;
        wait = Wait.NextFrame;
        waitingOn = null;
        waitable = null;
        then = null;
        lastStepFrame = -1;
        IsRunning = true;
    }

    internal void Arm(Component? owner, IWaitable until, Action then)
    {
        armed++;
        this.owner = owner;
        waitable = until;
        this.then = then;
        wait = Wait.Waitable;
        lastStepFrame = -1;
        IsRunning = true;
    }

    public bool IsRunning { get; private set; }

    bool IWaitable.IsDone => !IsRunning;

    /// <summary>The component that owns it, or null for an engine-wide routine.</summary>
    public Component? Owner => owner;

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
    }

    internal void Finish()
    {
        IsRunning = false;
        int run = armed;
        var was = owner;
        var held = stack;
        int heldDepth = depth;
        stack = null;
        depth = 0;
        // disposing runs the iterators' finally blocks, so a routine stopped early can unhook its listeners
        for (int i = heldDepth - 1; i >= 0; i--)
        {
            if (held![i] is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, $"Stopping a routine on '{was?.Name ?? "engine"}'"); }
            }
            held[i] = null!;
        }
        if (held != null) freeStacks.Push(held);
        // a finally block above may have started this handle again: what it armed stays
        if (armed == run)
        {
            waitingOn = null;
            waitable = null;
            then = null;
        }
        if (was != null) was.routineCount--;
    }

    /// <summary>Steps until the routine yields something that waits, or ends.</summary>
    internal void Step()
    {
        lastStepFrame = Time.FrameCount;
        if (then != null)
        {
            StepWait();
            return;
        }
        int guard = 0, run = armed;
        while (IsRunning)
        {
            if (++guard > 100_000)
            {
                Log.Error($"Routine on '{owner?.Name ?? "engine"}' kept going without waiting; stopped.");
                Finish();
                return;
            }
            var stack = this.stack!;
            var top = stack[depth - 1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on '{owner?.Name ?? "engine"}' failed");
                Finish();
                return;
            }
            if (!IsRunning || armed != run) return; // stopped, or stopped and started again, from inside
            if (!moved)
            {
                stack[--depth] = null!;
                if (depth == 0)
                {
                    Finish();
                    return;
                }
                continue; // the parent goes on in this same step
            }
            switch (top.Current)
            {
                case null:
                    wait = Wait.NextFrame;
                    return;
                case IEnumerator inner:
                    if (depth == stack.Length) Array.Resize(ref this.stack, depth * 2);
                    this.stack![depth++] = inner;
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    wait = Wait.OtherRoutine;
                    waitingOn = other;
                    return;
                case WaitSeconds s:
                    wait = Wait.Scaled;
                    until = Time.ScaledTimeAsDouble + s.Seconds;
                    return;
                case WaitRealSeconds r:
                    wait = Wait.Real;
                    until = Time.RealTimeAsDouble + r.Seconds;
                    return;
                case WaitFixedStep:
                    wait = Wait.Fixed;
                    fixedMark = Time.FixedStepCount;
                    return;
                case IWaitable w:
                    if (w.IsDone) continue;
                    wait = Wait.Waitable;
                    waitable = w;
                    return;
                default:
                    Log.Warning($"Routine on '{owner?.Name ?? "engine"}' yielded {top.Current.GetType().Name}; treated as one frame.");
                    wait = Wait.NextFrame;
                    return;
            }
        }
    }

    private void StepWait()
    {
        bool done;
        try
        {
            done = waitable == null || waitable.IsDone;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine on '{owner?.Name ?? "engine"}' failed");
            Finish();
            return;
        }
        if (!done) return;
        var call = then!;
        Finish();
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine on '{owner?.Name ?? "engine"}' failed");
        }
    }

    private const double Epsilon = 1e-5;

    internal bool Ready => wait switch
    {
        Wait.NextFrame => true,
        Wait.Scaled => Time.ScaledTimeAsDouble + Epsilon >= until,
        Wait.Real => Time.RealTimeAsDouble + Epsilon >= until,
        Wait.Fixed => Time.FixedStepCount > fixedMark,
        Wait.OtherRoutine => waitingOn == null || !waitingOn.IsRunning,
        // a wait-then asks its waitable once a step, in the step itself
        Wait.Waitable => then != null || waitable == null || waitable.IsDone,
        _ => true,
    };
}

/// <summary>A pending delayed call; cancel it through this handle.</summary>
public readonly struct DelayedCall
{
    internal readonly int id;
    internal DelayedCall(int id) => this.id = id;
    public bool IsPending => id != 0 && Scheduler.IsPending(id);
    public void Cancel() => Scheduler.CancelInvoke(id);
}

/// <summary>Steps every routine once per frame after Update, and fires delayed calls.</summary>
public static class Scheduler
{
    private struct Delayed
    {
        public int Id;
        public Component? Owner;
        public Action Action;
        public double Due;
        public bool Unscaled;
        public long Serial;
    }

    private static readonly List<Routine> routines = new();
    private static readonly List<Delayed> delayed = new();
    private static int nextDelayedId;
    private static long delayedSerial;
    // the delayed call being fired, so a cancel from inside it keeps the walk on the right item; -1 outside
    private static int delayedCursor = -1;
    private static bool stepping;

    static Scheduler() => EngineStatics.Register(Reset);

    internal static void Reset()
    {
        routines.Clear();
        foreach (var d in delayed)
            if (d.Owner != null) d.Owner.delayedCount--;
        delayed.Clear();
        delayedCursor = -1;
        stepping = false;
    }

    /// <summary>Starts a routine with no owner; it runs until it ends or is stopped.</summary>
    public static Routine Start(IEnumerator routine) => Start(null, routine);

    public static Routine Start(Component? owner, IEnumerator routine) => Start(owner, routine, null);

    /// <summary>
    /// As <see cref="Start(Component?, IEnumerator)"/>; hand back the handle it returned last time as
    /// <paramref name="reuse"/> and no new handle is made. A handle still running is stopped first.
    /// </summary>
    public static Routine Start(Component? owner, IEnumerator routine, Routine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        reuse?.Stop();
        if (reuse == null || reuse.IsRunning) return Begin(owner, new Routine(owner, routine));
        Unlist(reuse);
        reuse.Arm(owner, routine);
        return Begin(owner, reuse);
    }

    /// <summary>
    /// Calls <paramref name="then"/> once <paramref name="until"/> is done, exactly as a routine
    /// yielding it would (checked now, then once a frame in the routine phase, in start order;
    /// stopped with its owner), but with no iterator: hand back the handle it returned last time
    /// as <paramref name="reuse"/> and nothing is allocated. A handle still running is stopped
    /// and armed again.
    /// </summary>
    public static Routine StartWait(Component owner, IWaitable until, Action then, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(until);
        ArgumentNullException.ThrowIfNull(then);
        reuse?.Stop();
        // one stopped from a finally block of its own may have been started again there
        if (reuse == null || reuse.IsRunning) return Begin(owner, new Routine(owner, until, then));
        Unlist(reuse);
        reuse.Arm(owner, until, then);
        return Begin(owner, reuse);
    }

    // a handle that finished this frame still has its place in the list until the frame's end: it
    // gives that place up, so started again it steps at the end of the list as a new routine would
    private static void Unlist(Routine r)
    {
        if (!r.listed) return;
        r.listed = false;
        int i = r.listIndex;
        // a reset of the scheduler empties the list under the handles it had
        if ((uint)i < (uint)routines.Count && routines[i] == r) routines[i] = Vacated;
    }

    private static readonly Routine Vacated = new();

    /// <summary>
    /// Makes room for this many routines running at once: a scene that knows its busiest moments
    /// sizes the list as it is built instead of growing it in play.
    /// </summary>
    public static void Reserve(int count) => routines.EnsureCapacity(count);

    private static Routine Begin(Component? owner, Routine r)
    {
        if (owner != null)
        {
            if (!owner.IsActiveAndEnabled)
            {
                Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive.");
                r.Finish();
                owner.routineCount++; // Finish took one off
                return r;
            }
            owner.routineCount++;
        }
        r.listIndex = routines.Count;
        routines.Add(r);
        r.listed = true;
        r.Step();
        return r;
    }

    public static void StopAllOf(Component owner)
    {
        if (owner.routineCount <= 0) return;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.owner == owner && r.IsRunning) r.Finish();
        }
    }

    public static int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>The frame's routine phase.</summary>
    internal static void StepAll()
    {
        if (stepping) return;
        stepping = true;
        int frame = Time.FrameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.lastStepFrame == frame) continue;
            if (r.Ready) r.Step();
        }
        stepping = false;
        RunDelayed();
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning)
            {
                r.listIndex = w;
                routines[w++] = r;
            }
            else r.listed = false;
        }
        routines.RemoveRange(w, routines.Count - w);
    }

    /// <summary>
    /// Called right after the tweens phase when a tween ended in it: routines waiting on something
    /// that is now done go on in this same frame (each routine still steps at most once a frame).
    /// </summary>
    internal static void ResumeFinishedWaits()
    {
        if (stepping) return;
        stepping = true;
        int frame = Time.FrameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.lastStepFrame == frame || r.wait != Routine.Wait.Waitable) continue;
            if (r.Ready) r.Step();
        }
        stepping = false;
    }

    internal static DelayedCall Invoke(Component? owner, Action action, float seconds, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        int id = ++nextDelayedId;
        if (id == 0) id = ++nextDelayedId;
        double now = unscaled ? Time.RealTimeAsDouble : Time.ScaledTimeAsDouble;
        delayed.Add(new Delayed { Id = id, Owner = owner, Action = action, Due = now + System.Math.Max(0, seconds), Unscaled = unscaled, Serial = ++delayedSerial });
        if (owner != null) owner.delayedCount++;
        return new DelayedCall(id);
    }

    /// <summary>A delayed call that belongs to no component.</summary>
    public static DelayedCall Invoke(Action action, float seconds, bool unscaled = false) => Invoke(null, action, seconds, unscaled);

    internal static bool IsPending(int id)
    {
        foreach (var d in delayed) if (d.Id == id) return true;
        return false;
    }

    internal static void CancelInvoke(int id)
    {
        for (int i = 0; i < delayed.Count; i++)
            if (delayed[i].Id == id)
            {
                RemoveDelayedAt(i);
                return;
            }
    }

    public static void CancelInvokesOf(Component owner)
    {
        // pools call this for every object they take back: most have nothing pending
        if (owner.delayedCount <= 0) return;
        for (int i = delayed.Count - 1; i >= 0; i--)
            if (delayed[i].Owner == owner) RemoveDelayedAt(i);
    }

    private static void RemoveDelayedAt(int index)
    {
        if (delayed[index].Owner is { } owner) owner.delayedCount--;
        delayed.RemoveAt(index);
        if (index <= delayedCursor) delayedCursor--;
    }

    /// <summary>Cancels the delayed calls and routines of every component of an object (pools use it on return).</summary>
    public static void CancelAllOf(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            CancelInvokesOf(components[i]);
            StopAllOf(components[i]);
        }
    }

    private static void RunDelayed()
    {
        if (delayed.Count == 0) return;
        double scaled = Time.ScaledTimeAsDouble, real = Time.RealTimeAsDouble;
        // calls made by the calls of this pass wait for the next frame, so a call that delays itself by 0 cannot spin the frame
        long madeBefore = delayedSerial;
        for (delayedCursor = 0; delayedCursor < delayed.Count; delayedCursor++)
        {
            var d = delayed[delayedCursor];
            if (d.Serial > madeBefore || (d.Unscaled ? real : scaled) + 1e-5 < d.Due) continue;
            if (d.Owner != null) d.Owner.delayedCount--;
            delayed.RemoveAt(delayedCursor--);
            if (d.Owner != null && !d.Owner.IsActiveAndEnabled) continue;
            try
            {
                d.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Delayed call on '{d.Owner?.Name ?? "engine"}'");
            }
        }
        delayedCursor = -1;
    }
}
