namespace Gatehold.Engine.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. Time inside a tween is kept as a playhead
/// <see cref="position"/> in seconds over all its loops (the delay counted apart). A loop boundary hit
/// exactly belongs to the loop that ends there, so the end value of a loop is shown on the frame it
/// completes and the next loop starts moving on the frame after.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Times this close count as reached (sums of float frame times drift by a few ulps).</summary>
    internal const double Eps = 1e-5;

    // a handle is live while its version matches; the version moves on at kill
    internal int version = 1;
    internal bool alive;
    internal int slot = -1;
    internal int createdFrame;
    internal SequenceCore? parent;

    // settings
    internal double delay;
    internal double duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool speedBased, unscaled, autoKill = true, relative, from;
    internal Ease ease;
    internal float easeA = float.NaN, easeB = float.NaN;
    internal Func<float, float>? customEase;

    private object? targetValue;
    private SceneObject? linkValue;

    // each scene object lists the tweens whose target or link belongs to it, so killing an
    // object's tweens (a pooled object going home, a number popping again) visits those alone
    internal object? target
    {
        get => targetValue;
        set
        {
            if (ReferenceEquals(value, targetValue)) return;
            OwnerOf(targetValue)?.tweens?.Remove(this);
            targetValue = value;
            Listen(OwnerOf(value));
        }
    }

    internal SceneObject? link
    {
        get => linkValue;
        set
        {
            if (ReferenceEquals(value, linkValue)) return;
            linkValue?.tweens?.Remove(this);
            linkValue = value;
            Listen(value);
        }
    }

    private void Listen(SceneObject? owner)
    {
        if (owner != null) (owner.tweens ??= new List<TweenCore>(4)).Add(this);
    }

    /// <summary>The scene object a tween's target belongs to, if any.</summary>
    internal static SceneObject? OwnerOf(object? subject) => subject switch
    {
        SceneObject so => so,
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        _ => null,
    };
    internal LinkBehaviour linkBehaviour;
    /// <summary>The object a built-in tween writes to; the tween dies with it.</summary>
    internal EngineObject? owner;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal CompletionWaiter? waiter;

    // state
    internal bool playing = true;
    internal bool started, rendered, complete;
    internal double delayElapsed;
    internal double position;
    internal int completedLoops;

    internal bool IsInfinite => loops < 0;

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : duration * loops;

    internal TweenCore Root
    {
        get
        {
            TweenCore c = this;
            while (c.parent != null) c = c.parent;
            return c;
        }
    }

    internal void Init()
    {
        alive = true;
        createdFrame = Time.FrameCount;
        ease = TweenManager.DefaultEase;
        playing = true;
        autoKill = true;
        loops = 1;
    }

    /// <summary>Clears everything a recycled core must not carry over; the version stays.</summary>
    internal virtual void Clear()
    {
        alive = false;
        slot = -1;
        parent = null;
        delay = duration = 0;
        loops = 1;
        loopType = LoopType.Restart;
        speedBased = unscaled = relative = from = false;
        autoKill = true;
        ease = Ease.Linear;
        easeA = easeB = float.NaN;
        customEase = null;
        target = null;
        link = null;
        linkBehaviour = LinkBehaviour.KillOnDestroy;
        owner = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        waiter = null;
        playing = true;
        started = rendered = complete = false;
        delayElapsed = position = 0;
        completedLoops = 0;
    }

    internal float Evaluate(float t)
    {
        if (customEase == null) return EaseMath.Evaluate(ease, t, easeA, easeB);
        try
        {
            return customEase(t);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween custom ease");
            customEase = null;
            return EaseMath.Evaluate(ease, t, easeA, easeB);
        }
    }

    internal static void Call(Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween " + what);
        }
    }

    /// <summary>Reads start values (tweeners) and fires OnStart.</summary>
    internal abstract void Startup();

    /// <summary>
    /// Shows loop <paramref name="loop"/> at local time <paramref name="b"/> (0..duration, in play order),
    /// coming from local time <paramref name="a"/> of the same loop, or NaN when the loop is entered fresh.
    /// </summary>
    internal abstract void Render(int loop, double a, double b, bool forward, bool fire);

    /// <summary>Shows the start values.</summary>
    internal abstract void RenderStart();

    internal int LoopAt(double pos)
    {
        if (duration <= 0) return IsInfinite ? 0 : loops - 1;
        if (pos <= 0) return 0;
        int l = (int)System.Math.Ceiling((pos - Eps) / duration) - 1;
        if (l < 0) l = 0;
        if (!IsInfinite && l > loops - 1) l = loops - 1;
        return l;
    }

    private int CompletedAt(double pos, bool end)
    {
        if (end) return loops;
        if (duration <= 0) return 0;
        double n = System.Math.Floor((pos + Eps) / duration);
        if (!IsInfinite && n > loops) return loops;
        return n > int.MaxValue ? int.MaxValue : (int)n;
    }

    /// <summary>
    /// Moves the playhead. Forward moves fire OnStepComplete and OnComplete (a nested tween only when
    /// <paramref name="fire"/>); OnUpdate fires on every move. A root that completes auto-kills.
    /// </summary>
    internal void MoveTo(double to, bool fire)
    {
        int v = version;
        if (!(to > 0)) to = 0;
        double full = FullDuration;
        bool end = false;
        if (!IsInfinite && to + Eps >= full)
        {
            to = full;
            end = true;
        }
        double from = position;
        bool fresh = !rendered;
        position = to;
        rendered = true;

        if (!fresh && to < from)
        {
            // backwards: only inside a playing-back sequence, or a Goto handled by rewinding first
            int l = LoopAt(to), lf = LoopAt(from);
            double b = Clamp(to - l * duration);
            double a = lf == l ? Clamp(from - l * duration) : duration;
            Render(l, a, b, forward: false, fire);
            if (version != v) return;
            completedLoops = CompletedAt(to, false);
            complete = false;
            Call(onUpdate, "OnUpdate");
            return;
        }

        int l0 = fresh ? 0 : LoopAt(from), l1 = LoopAt(to);
        for (int l = l0; l <= l1; l++)
        {
            double a = l == l0 && !fresh ? Clamp(from - l * duration) : double.NaN;
            double b = l == l1 ? Clamp(to - l * duration) : duration;
            Render(l, a, b, forward: true, fire);
            if (version != v) return;
        }
        Call(onUpdate, "OnUpdate");
        if (version != v) return;

        int done = CompletedAt(to, end);
        if (done > completedLoops)
        {
            int before = completedLoops;
            completedLoops = done;
            if (fire)
                for (int i = before; i < done; i++)
                {
                    Call(onStepComplete, "OnStepComplete");
                    if (version != v) return;
                }
        }

        if (end && !complete)
        {
            complete = true;
            if (parent == null || fire) Call(onComplete, "OnComplete");
            // killed, or restarted from its own OnComplete: either way nothing more to do here
            if (version != v || !complete) return;
            if (parent == null)
            {
                TweenManager.NoteFinished();
                if (autoKill) Kill();
            }
        }
    }

    private double Clamp(double local) => local < 0 ? 0 : local > duration ? duration : local;

    /// <summary>Back to the start values, as if never played (callbacks at time 0 fire again).</summary>
    internal void Rewind()
    {
        if (started && (rendered || position > 0)) RenderStart();
        position = 0;
        completedLoops = 0;
        complete = false;
        rendered = false;
    }

    /// <summary>One frame of a root tween.</summary>
    internal void RootStep(float dt)
    {
        if (owner != null && !owner.IsAlive())
        {
            Kill();
            return;
        }
        if (link != null)
        {
            if (!link.IsAlive() || (linkBehaviour == LinkBehaviour.KillOnDisable && !link.ActiveInHierarchy))
            {
                Kill();
                return;
            }
            if (linkBehaviour == LinkBehaviour.PauseOnDisable && !link.ActiveInHierarchy) return;
        }
        if (!playing || complete) return;

        double step = dt;
        if (delayElapsed + Eps < delay)
        {
            delayElapsed += step;
            if (delayElapsed + Eps < delay) return;
            step = delayElapsed - delay;
            if (step < Eps) step = 0;
            delayElapsed = delay;
        }
        if (!started)
        {
            Startup();
            if (!alive) return;
        }
        MoveTo(position + step, fire: true);
    }

    internal void EnsureStarted()
    {
        if (started) return;
        delayElapsed = delay;
        Startup();
    }

    /// <summary>Jumps to the end (of the current loop for infinite loops) and completes.</summary>
    internal void CompleteNow()
    {
        if (!alive || complete) return;
        int v = version;
        EnsureStarted();
        if (version != v) return;
        if (!IsInfinite)
        {
            MoveTo(FullDuration, fire: true);
            return;
        }
        MoveTo((LoopAt(position) + 1) * duration, fire: true);
        if (version != v || complete) return;
        complete = true;
        Call(onComplete, "OnComplete");
        if (version != v || !complete) return;
        TweenManager.NoteFinished();
        if (autoKill) Kill();
    }

    internal void Goto(double time, bool andPlay)
    {
        int v = version;
        EnsureStarted();
        if (version != v) return;
        playing = andPlay;
        if (time < position) Rewind();
        MoveTo(time, fire: false);
    }

    internal void Restart(bool includeDelay)
    {
        delayElapsed = includeDelay ? 0 : delay;
        playing = true;
        if (!started) return;
        Rewind();
    }

    /// <summary>Kills now: handles go stale at once; the manager recycles the core at its next sweep.</summary>
    internal void Kill()
    {
        if (!alive) return;
        alive = false;
        version++;
        playing = false;
        waiter = null;
        TweenManager.NoteKilled(this);
        KillChildren();
        Call(onKill, "OnKill");
    }

    internal virtual void KillChildren()
    {
    }

    /// <summary>Whether this tween, or any tween nested in it, works on <paramref name="obj"/>.</summary>
    internal virtual bool Concerns(object obj)
    {
        if (ReferenceEquals(target, obj)) return true;
        if (obj is SceneObject so)
        {
            if (ReferenceEquals(link, so)) return true;
            if (target is Transform t && ReferenceEquals(t.SceneObject, so)) return true;
            if (target is Component c && ReferenceEquals(c.SceneObject, so)) return true;
        }
        return false;
    }
}

/// <summary>Yielded by a routine; done once that tween has completed or been killed.</summary>
internal sealed class CompletionWaiter : IWaitable
{
    private readonly TweenCore core;
    private readonly int version;

    public CompletionWaiter(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    public bool IsDone => core.version != version || core.complete;
}
