namespace Gatehold.Engine.Tweening;

/// <summary>
/// Steps every root tween once per frame in the Tweens phase, and owns the pools.
/// A tween created during a frame is first stepped in the Tweens phase of the next frame, by that
/// frame's whole delta: its time starts when it is made, so it never jumps ahead by the frame it was
/// made in. Killed tweens stay in the list until the sweep at the end of the phase, and only then
/// return to their pool, so nothing is reused while a callback up the stack still works on it.
/// </summary>
internal sealed class TweenManager : IFrameSystem
{
    internal static readonly TweenManager Instance = new();

    private static readonly List<TweenCore?> roots = new();
    private static readonly Stack<Tweener> tweenerPool = new();
    private static readonly Stack<SequenceCore> sequencePool = new();
    private static int holes;
    private static bool anyKilled;
    private static bool anyFinished;
    private static bool running;
    private static int shakeSeed;

    internal static Ease DefaultEase = Ease.OutQuad;

    static TweenManager()
    {
        Engine.AddSystem(FramePhase.Tweens, Instance, SystemOrder.Tweens);
        EngineStatics.Register(Reset);
    }

    private TweenManager()
    {
    }

    private static void Reset()
    {
        // stale handles from before the reset must read as dead
        foreach (var c in roots)
            if (c != null) Orphan(c);
        roots.Clear();
        tweenerPool.Clear();
        sequencePool.Clear();
        holes = 0;
        anyKilled = anyFinished = running = false;
        shakeSeed = 0;
        DefaultEase = Ease.OutQuad;
    }

    private static void Orphan(TweenCore c)
    {
        c.alive = false;
        c.version++;
        if (c is SequenceCore s)
            foreach (var it in s.items)
                if (it.Tween != null) Orphan(it.Tween);
    }

    internal static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i] is { alive: true }) n++;
            return n;
        }
    }

    internal static int NextShakeSeed() => ++shakeSeed;

    /// <summary>Fills the pools up to these counts, so a burst of tweens later makes none.</summary>
    internal static void Reserve(int tweeners, int sequences)
    {
        while (tweenerPool.Count < tweeners) tweenerPool.Push(new Tweener());
        while (sequencePool.Count < sequences) sequencePool.Push(new SequenceCore());
        // and room for them all running at once beside those running now
        roots.EnsureCapacity(roots.Count + tweenerPool.Count + sequencePool.Count);
    }

    internal static Tweener NewTweener()
    {
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        t.Init();
        Attach(t);
        return t;
    }

    internal static SequenceCore NewSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceCore();
        s.Init();
        s.ease = Ease.Linear; // unused: a sequence plays its timeline straight
        Attach(s);
        return s;
    }

    private static void Attach(TweenCore c)
    {
        c.slot = roots.Count;
        roots.Add(c);
    }

    /// <summary>Takes a tween out of the root list (it is being nested in a sequence).</summary>
    internal static void Detach(TweenCore c)
    {
        if (c.slot < 0) return;
        roots[c.slot] = null;
        c.slot = -1;
        holes++;
    }

    internal static void NoteKilled(TweenCore c)
    {
        anyKilled = true;
        anyFinished = true;
    }

    internal static void NoteFinished() => anyFinished = true;

    public void Run()
    {
        if (running) return;
        running = true;
        int frame = Time.FrameCount;
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        try
        {
            int n = roots.Count;
            for (int i = 0; i < n; i++)
            {
                var c = roots[i];
                if (c == null || !c.alive || c.createdFrame == frame) continue;
                c.RootStep(c.unscaled ? udt : dt);
            }
        }
        finally
        {
            running = false;
        }
        Sweep();
        if (anyFinished)
        {
            anyFinished = false;
            // routines waiting on a tween that just ended go on in this frame
            Scheduler.ResumeFinishedWaits();
        }
    }

    private static void Sweep()
    {
        if (!anyKilled && holes == 0) return;
        int w = 0;
        for (int r = 0; r < roots.Count; r++)
        {
            var c = roots[r];
            if (c == null) continue;
            if (!c.alive)
            {
                Recycle(c);
                continue;
            }
            c.slot = w;
            roots[w++] = c;
        }
        roots.RemoveRange(w, roots.Count - w);
        holes = 0;
        anyKilled = false;
    }

    private static void Recycle(TweenCore c)
    {
        if (c is SequenceCore s)
        {
            for (int i = 0; i < s.items.Count; i++)
                if (s.items[i].Tween is { } child) Recycle(child);
            s.Clear();
            sequencePool.Push(s);
        }
        else
        {
            var t = (Tweener)c;
            t.Clear();
            tweenerPool.Push(t);
        }
    }

    internal static int KillAll(object? target, bool complete)
    {
        // the tweens that name this object (or its transform or a component) are listed on it
        if (target != null && TweenCore.OwnerOf(target) is { } owner)
        {
            if (owner.tweens is not { Count: > 0 } listed) return 0;
            if (!complete && !killingListed) return KillListed(target, listed);
        }
        int killed = 0;
        int n = roots.Count;
        for (int i = 0; i < n; i++)
        {
            var c = roots[i];
            if (c == null || !c.alive) continue;
            if (target != null && !c.Concerns(target)) continue;
            if (complete) c.CompleteNow();
            c.Kill();
            killed++;
        }
        return killed;
    }

    // a snapshot: an OnKill callback may start or end tweens on the same object
    private static readonly List<TweenCore> listedScratch = new();
    private static bool killingListed; // a kill from an OnKill callback takes the scan


    private static int KillListed(object target, List<TweenCore> listed)
    {
        bool wholeObject = target is SceneObject;
        listedScratch.Clear();
        listedScratch.AddRange(listed);
        killingListed = true;
        int killed = 0;
        try
        {
            for (int i = 0; i < listedScratch.Count; i++)
            {
                var c = listedScratch[i];
                // a component or transform is matched by target only, as the scan does
                if (!wholeObject && !ReferenceEquals(c.target, target)) continue;
                while (c.parent != null) c = c.parent;
                if (!c.alive) continue;
                c.Kill();
                killed++;
            }
        }
        finally
        {
            killingListed = false;
            listedScratch.Clear();
        }
        return killed;
    }

    internal static bool IsTweening(object target)
    {
        if (TweenCore.OwnerOf(target) is { } owner && owner.tweens is not { Count: > 0 }) return false;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (c != null && c.alive && c.Concerns(target)) return true;
        }
        return false;
    }

    internal static void SetAllPlaying(bool playing)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (c != null && c.alive) c.playing = playing;
        }
    }
}
