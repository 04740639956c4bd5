using System.Numerics;

namespace Gatehold.Engine.Tweening;

/// <summary>
/// A handle to a running tween. Tweens live in pools: when one completes (auto-kill) or is killed,
/// its state goes back to the pool and is reused by a later tween. A handle carries the version it
/// was made for, so once its tween is gone every call on it does nothing and <see cref="IsActive"/>
/// is false, even if the pooled state now runs another tween. Keep handles freely; a default handle
/// is simply inactive.
/// </summary>
public readonly struct Tween : ITweenHandle, IWaitable, IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal Tween(TweenCore? core, int version)
    {
        this.core = core;
        this.version = version;
    }

    internal TweenCore? Live => core != null && core.version == version ? core : null;

    public Tween AsTween => this;

    /// <summary>True until the tween is killed (completing kills it unless auto-kill is off).</summary>
    public bool IsActive => Live != null;

    /// <summary>Active, not paused and not yet complete (a nested tween answers for its sequence).</summary>
    public bool IsPlaying
    {
        get
        {
            var c = Live;
            if (c == null) return false;
            var r = c.Root;
            return r.playing && !r.complete && !c.complete;
        }
    }

    /// <summary>Complete and still active: only seen with auto-kill off, since completing otherwise kills.</summary>
    public bool IsComplete => Live is { complete: true };

    /// <summary>Completed or killed: what a routine yielding this handle waits for.</summary>
    public bool IsDone => Live is not { } c || c.complete;

    /// <summary>Seconds of one loop (for a speed-based tween, known once it has started).</summary>
    public float Duration => Live is { } c && (c.started || !c.speedBased) ? (float)c.duration : 0f;

    /// <summary>Seconds of all loops, without the delay; infinity for infinite loops.</summary>
    public float FullDuration => Live is { } c ? (float)c.FullDuration : 0f;

    /// <summary>Seconds played over all loops, without the delay.</summary>
    public float Elapsed => Live is { } c ? (float)c.position : 0f;

    public int CompletedLoops => Live?.completedLoops ?? 0;

    public object? Target => Live?.target;

    private TweenCore? Control(string op)
    {
        var c = Live;
        if (c == null) return null;
        if (c.parent != null)
        {
            Log.Warning($"Tween.{op} ignored: the tween is nested in a sequence; control the sequence.");
            return null;
        }
        return c;
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        var c = Control("Kill");
        if (c == null) return;
        if (complete) c.CompleteNow();
        c.Kill();
    }

    /// <summary>Jumps to the end (the end of the current loop for infinite loops) and fires OnComplete.</summary>
    public void Complete() => Control("Complete")?.CompleteNow();

    public void Pause()
    {
        var c = Control("Pause");
        if (c != null) c.playing = false;
    }

    public void Play()
    {
        var c = Control("Play");
        if (c != null) c.playing = true;
    }

    public void TogglePause()
    {
        var c = Control("TogglePause");
        if (c != null) c.playing = !c.playing;
    }

    /// <summary>Back to the start values and playing again (the delay too unless told otherwise). OnStart does not fire again.</summary>
    public void Restart(bool includeDelay = true) => Control("Restart")?.Restart(includeDelay);

    /// <summary>
    /// Puts the playhead at <paramref name="time"/> seconds (over all loops, without the delay) and pauses
    /// unless <paramref name="andPlay"/>. Sequence callbacks passed on the way do not fire; reaching the end completes.
    /// </summary>
    public void Goto(float time, bool andPlay = false) => Control("Goto")?.Goto(time, andPlay);

    /// <summary>A routine can yield this; it is done once this tween has completed or been killed.</summary>
    public IWaitable WaitForCompletion()
    {
        var c = Live;
        if (c == null) return DoneWaitable.Instance;
        return c.waiter ??= new CompletionWaiter(c);
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- the library's entry points ----

    /// <summary>The ease new tweens get (sequences excepted: they are linear). OutQuad unless changed.</summary>
    public static Ease DefaultEase
    {
        get => TweenManager.DefaultEase;
        set => TweenManager.DefaultEase = value;
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Property(TweenKind.FloatProperty, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Property(TweenKind.Vector2Property, getter, setter, new Vector4(endValue, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Property(TweenKind.Vector3Property, getter, setter, new Vector4(endValue, 0), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Property(TweenKind.ColorProperty, getter, setter, Tweener.FromColor(endValue), duration);

    /// <summary>Runs from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue) =>
        ValueTween(TweenKind.FloatValue, onValue, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        ValueTween(TweenKind.Vector2Value, onValue, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        ValueTween(TweenKind.Vector3Value, onValue, new Vector4(from, 0), new Vector4(to, 0), duration);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        ValueTween(TweenKind.ColorValue, onValue, Tweener.FromColor(from), Tweener.FromColor(to), duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; the callback is the tween's OnComplete.</summary>
    public static Tween Delay(float seconds, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = TweenManager.NewTweener();
        t.kind = TweenKind.None;
        t.duration = Seconds(seconds);
        t.ease = Ease.Linear;
        t.unscaled = unscaled;
        t.onComplete = callback;
        return new Tween(t);
    }

    /// <summary>An empty sequence to Append, Join and Insert into. It starts playing on the next frame.</summary>
    public static Sequence Sequence() => new(TweenManager.NewSequence());

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: tweens whose target it is (built-in tweens target
    /// their transform or component), and for a scene object also those on its transform or components
    /// or linked to it. A sequence that holds such a tween dies whole. Returns how many were killed.
    /// </summary>
    public static int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.KillAll(target, complete);
    }

    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.IsTweening(target);
    }

    internal static double Seconds(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    private static Tween Property(TweenKind kind, object getter, object setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenManager.NewTweener();
        t.kind = kind;
        t.getter = getter;
        t.setter = setter;
        t.end = end;
        t.duration = Seconds(duration);
        return new Tween(t);
    }

    private static Tween ValueTween(TweenKind kind, object onValue, Vector4 from, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = TweenManager.NewTweener();
        t.kind = kind;
        t.setter = onValue;
        t.start = from;
        t.end = to;
        t.duration = Seconds(duration);
        return new Tween(t);
    }

    /// <summary>A built-in tween: it keeps its subject and kind, no closures, and dies with the subject.</summary>
    internal static Tween Builtin(TweenKind kind, object subject, Vector4 end, float duration, byte mask = 7)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var t = TweenManager.NewTweener();
        t.kind = kind;
        t.subject = subject;
        t.target = subject;
        t.owner = subject switch
        {
            Transform tr => tr.SceneObject,
            EngineObject e => e,
            _ => null,
        };
        t.end = end;
        t.mask = mask;
        t.duration = Seconds(duration);
        return new Tween(t);
    }

    internal static Tween Oscillation(TweenKind kind, Transform subject, Vector4 amount, float duration, int vibrato, float elasticity)
    {
        var h = Builtin(kind, subject, amount, duration);
        var t = (Tweener)h.core!;
        t.ease = Ease.Linear; // the punch and shake shapes carry their own fade
        t.vibrato = System.Math.Max(1, vibrato);
        t.elasticity = System.Math.Clamp(elasticity, 0f, 1f);
        t.seed = TweenManager.NextShakeSeed();
        return h;
    }
}

/// <summary>Yielded for a tween that is already gone.</summary>
internal sealed class DoneWaitable : IWaitable
{
    public static readonly DoneWaitable Instance = new();
    public bool IsDone => true;
}

/// <summary>The whole library at once.</summary>
public static class Tweens
{
    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenManager.KillAll(null, complete);

    /// <summary>Active root tweens and sequences (nested tweens count with their sequence).</summary>
    public static int ActiveCount => TweenManager.ActiveCount;

    /// <summary>
    /// Keeps at least this many idle tweens and sequences pooled, made now: a scene that knows its
    /// busiest moments sizes the pools as it is built instead of growing them in play.
    /// </summary>
    public static void Reserve(int tweens, int sequences = 0) => TweenManager.Reserve(tweens, sequences);

    /// <summary>
    /// Makes now what an object's first tween would make (the list its tweens are kept in): a pooled
    /// object prepared as it is made tweens for nothing on its first use in play.
    /// </summary>
    public static void PrepareTarget(SceneObject target) => target.tweens ??= new List<TweenCore>(4);

    public static void PauseAll() => TweenManager.SetAllPlaying(false);

    public static void PlayAll() => TweenManager.SetAllPlaying(true);
}
