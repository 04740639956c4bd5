/*
 * Takes components from activation through the frame passes to removal. Activate wakes and enables
 * a component, gives it slots in the lists its type needs and queues its start; Deactivate undoes
 * the enabling. Engine.Step drives RunStarts, the Run passes and FlushDestroyed in frame order.
 * Each component stores its own index in the three lists, so removal just leaves a null hole, and
 * compaction must rewrite those indexes. Queued destruction sets the flag first and detaches
 * later, which is why the passes check IsDestroyed.
 */
namespace Gatehold.Engine;

/// <summary>
/// Runs component callbacks in their fixed order, keeps the per-frame lists and carries out
/// deferred destruction. Callback exceptions are logged and never end the frame.
/// </summary>
internal static class Lifecycle
{
    private static readonly List<Component?> updates = new();
    private static readonly List<Component?> lates = new();
    private static readonly List<Component?> fixeds = new();
    private static readonly List<Component> pendingStarts = new();
    private static readonly List<Component> deferred = new();
    // where each outermost batch's components start in `deferred`; a batch opened while another
    // one wakes (an Awake that copies a template) is nested and wakes only its own
    private static readonly List<int> batchStarts = new();
    private static readonly List<SceneObject> destroyQueue = new();
    private static readonly List<Component> componentDestroyQueue = new();
    private static int deferDepth;
    /// <summary>
    /// Counts nulls across the three lists together. 65 holes in 259 slots trigger compaction (260
    /// &gt; 259); in 260 slots they do not.
    /// </summary>
    private static int holes;
    private static bool iterating;

    static Lifecycle() => EngineStatics.Register(Reset);

    internal static void Reset()
    {
        updates.Clear();
        lates.Clear();
        fixeds.Clear();
        pendingStarts.Clear();
        deferred.Clear();
        batchStarts.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        deferDepth = 0;
        holes = 0;
        iterating = false;
    }

    public static bool IsDeferring => deferDepth > 0;

    /// <summary>Holds Awake and OnEnable back until the outermost batch ends, so a builder can wire references first.</summary>
    public static void BeginDeferred()
    {
        // Only the outermost call records a start. With 3 components held, a batch opened from an
        // Awake starts at 3 and leaves entries 0 to 2 to the outer loop.
        if (deferDepth++ == 0) batchStarts.Add(deferred.Count);
    }

    public static void EndDeferred()
    {
        if (deferDepth == 0) throw new InvalidOperationException("EndDeferred without BeginDeferred.");
        if (--deferDepth > 0) return;
        int start = batchStarts[^1];
        batchStarts.RemoveAt(batchStarts.Count - 1);
        // a nested batch adds after this one's end and takes its own out again before returning
        for (int i = start; i < deferred.Count; i++)
        {
            var c = deferred[i];
            // A held component may have been destroyed or switched off since it was added; an
            // inactive one is dropped here and needs a later Activate to wake.
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Activate(c);
        }
        deferred.RemoveRange(start, deferred.Count - start);
    }

    public static void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (deferDepth > 0)
        {
            deferred.Add(c);
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, "Awake", static x => x.Awake());
            // Awake may have destroyed the component or switched its object off; awoken stays set,
            // so a later call goes straight to enabling.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enableCalled)
        {
            // Set before OnEnable, which runs last: if that callback disables the component,
            // Deactivate finds the flag and slots filled and can undo them.
            c.enableCalled = true;
            if (c.typeInfo.HasUpdate) Add(updates, c, ref c.updateSlot);
            if (c.typeInfo.HasLateUpdate) Add(lates, c, ref c.lateSlot);
            if (c.typeInfo.HasFixedUpdate) Add(fixeds, c, ref c.fixedSlot);
            // Disabling and enabling again before the first start adds a second entry, which
            // RunStarts skips because started is set by then.
            if (!c.started) pendingStarts.Add(c);
            Guard(c, "OnEnable", static x => x.OnEnable());
        }
    }

    public static void Deactivate(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        // Remove may compact, which moves this component's slots in the other lists; passing the
        // fields by ref makes each call read the current index.
        Remove(updates, ref c.updateSlot);
        Remove(lates, ref c.lateSlot);
        Remove(fixeds, ref c.fixedSlot);
        Scheduler.StopAllOf(c);
        Scheduler.CancelInvokesOf(c);
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    public static void RunDestroy(Component c)
    {
        c.IsDestroyed = true;
        // A component that never woke gets no OnDestroy, and destroyCalled limits the others to
        // one call.
        if (!c.awoken || c.destroyCalled) return;
        c.destroyCalled = true;
        Guard(c, "OnDestroy", static x => x.OnDestroy());
    }

    public static void QueueDestroy(SceneObject obj)
    {
        obj.MarkDestroyedTree();
        destroyQueue.Add(obj);
    }

    public static void QueueDestroy(Component c)
    {
        // The flag makes Run and RunStarts pass over the component from now on, although its list
        // slots are still filled.
        c.IsDestroyed = true;
        Scheduler.StopAllOf(c);
        Scheduler.CancelInvokesOf(c);
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once (scene unload), without waiting for the end of the frame.</summary>
    public static void DestroyNow(SceneObject obj)
    {
        if (!obj.IsDestroyed) obj.MarkDestroyedTree();
        obj.FinishDestroy();
    }

    public static void FlushDestroyed()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            c.SceneObject.RemoveComponentNow(c);
        }
        // Cleared before the objects finish, so a component queued by an OnDestroy in the next
        // loop is kept for the next flush.
        componentDestroyQueue.Clear();
        // OnDestroy may destroy more; the loop picks those up too
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].FinishDestroy();
        destroyQueue.Clear();
    }

    public static void RunStarts()
    {
        // Count is read again on each turn, so a component enabled by a Start in this loop is
        // started in the same call.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c.started || !c.enableCalled || c.IsDestroyed) continue;
            c.started = true;
            Guard(c, "Start", static x => x.Start());
            // Start may have disabled or destroyed the component. A Start that threw still counts
            // as started and goes on to its routine.
            if (!c.enableCalled || c.IsDestroyed) continue;
            System.Collections.IEnumerator? routine = null;
            try
            {
                routine = c.StartRoutine();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.StartRoutine on '{c.Name}'");
            }
            if (routine != null) Scheduler.Start(c, routine);
        }
        pendingStarts.Clear();
    }

    public static void RunUpdate() => Run(updates, 0);
    public static void RunLateUpdate() => Run(lates, 1);
    public static void RunFixedUpdate() => Run(fixeds, 2);

    private static void Run(List<Component?> list, int kind)
    {
        // Holds compaction back until the walk ends; moving entries down midway would skip
        // components and leave n past the end of the list.
        iterating = true;
        // The bound is fixed here, so components added during the pass wait for the next pass over
        // this list.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.{(kind == 0 ? "Update" : kind == 1 ? "LateUpdate" : "FixedUpdate")} on '{c.Name}'");
            }
        }
        iterating = false;
        if (TooManyHoles) Compact();
    }

    // holes are skipped, so order never depends on when the lists close up: compacting once a
    // quarter of them is empty keeps it linear in removals, not a walk of every list each phase
    private static bool TooManyHoles => holes > 64 && holes * 4 > updates.Count + lates.Count + fixeds.Count;

    private static void Add(List<Component?> list, Component c, ref int slot)
    {
        slot = list.Count;
        list.Add(c);
    }

    private static void Remove(List<Component?> list, ref int slot)
    {
        if (slot < 0) return;
        list[slot] = null;
        slot = -1;
        holes++;
        if (!iterating && TooManyHoles) Compact();
    }

    private static void Compact()
    {
        CompactList(updates, 0);
        CompactList(lates, 1);
        CompactList(fixeds, 2);
        holes = 0;
    }

    private static void CompactList(List<Component?> list, int kind)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            // w never passes r, so order is kept and nothing unread is overwritten: [A, null, B]
            // gives B slot 1.
            list[w] = c;
            switch (kind)
            {
                case 0: c.updateSlot = w; break;
                case 1: c.lateSlot = w; break;
                default: c.fixedSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{what} on '{c.Name}'");
        }
    }

    /// <summary>
    /// Includes holes not yet compacted, so it can exceed the number of components being updated.
    /// </summary>
    internal static int UpdateCount => updates.Count;
}
