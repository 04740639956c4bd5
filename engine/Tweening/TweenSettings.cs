namespace Gatehold.Engine.Tweening;

/// <summary>
/// Fluent settings for tweens and sequences: <c>t.SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(...)</c>.
/// On a handle that is no longer active they do nothing. Each callback is a single slot: setting it
/// again replaces the earlier one, and null clears it.
/// </summary>
public static class TweenSettings
{
    private static TweenCore? Core<T>(in T handle) where T : struct, ITweenHandle => handle.AsTween.Live;

    /// <summary>Timing cannot change once a tween is laid out in a sequence.</summary>
    private static TweenCore? Timing<T>(in T handle, string op) where T : struct, ITweenHandle
    {
        var c = Core(handle);
        if (c != null && c.parent != null)
        {
            Log.Warning($"{op} ignored: the tween is already in a sequence; set its timing before adding it.");
            return null;
        }
        return c;
    }

    public static T SetEase<T>(this T handle, Ease ease) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c)
        {
            c.ease = ease;
            c.customEase = null;
            c.easeA = c.easeB = float.NaN;
        }
        return handle;
    }

    /// <summary>An ease with the back overshoot (default 1.70158), or the elastic amplitude (1) and period (0.3).</summary>
    public static T SetEase<T>(this T handle, Ease ease, float overshootOrAmplitude, float period = float.NaN) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c)
        {
            c.ease = ease;
            c.customEase = null;
            c.easeA = overshootOrAmplitude;
            c.easeB = period;
        }
        return handle;
    }

    /// <summary>A custom ease, such as a curve's Evaluate: takes 0..1, should give 0 at 0 and 1 at 1.</summary>
    public static T SetEase<T>(this T handle, Func<float, float> curve) where T : struct, ITweenHandle
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Core(handle) is { } c) c.customEase = curve;
        return handle;
    }

    public static T SetDelay<T>(this T handle, float seconds) where T : struct, ITweenHandle
    {
        // a delay set after the start would stop a running tween half-way
        if (Timing(handle, "SetDelay") is { } c && !c.started) c.delay = Tween.Seconds(seconds);
        return handle;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T handle, int loops, LoopType type = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (Timing(handle, "SetLoops") is { } c)
        {
            c.loops = loops < 0 ? -1 : System.Math.Max(1, loops);
            c.loopType = type;
            if (c.loops < 0 && c.started && c.duration <= 0) c.loops = 1;
        }
        return handle;
    }

    /// <summary>The duration given at creation is a speed (units, or degrees, per second); the real duration is found when the tween starts.</summary>
    public static T SetSpeedBased<T>(this T handle, bool speedBased = true) where T : struct, ITweenHandle
    {
        if (Timing(handle, "SetSpeedBased") is { } c && !c.started && c is Tweener) c.speedBased = speedBased;
        return handle;
    }

    /// <summary>Runs on unscaled time: on through pauses, slow motion and the time scale.</summary>
    public static T SetUnscaled<T>(this T handle, bool unscaled = true) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.unscaled = unscaled;
        return handle;
    }

    /// <summary>With auto-kill off a completed tween stays active (it can be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T handle, bool autoKill = true) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.autoKill = autoKill;
        return handle;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T handle, bool relative = true) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c && !c.started) c.relative = relative;
        return handle;
    }

    /// <summary>Plays from the given end value to the value the target has when the tween starts.</summary>
    public static T From<T>(this T handle) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c && !c.started) c.from = true;
        return handle;
    }

    /// <summary>What <see cref="Tween.KillAll(object, bool)"/> matches this tween by (built-in tweens target their subject).</summary>
    public static T SetTarget<T>(this T handle, object? target) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.target = target;
        return handle;
    }

    /// <summary>Ties the tween to a scene object: checked every frame, it dies with the object.</summary>
    public static T SetLink<T>(this T handle, SceneObject obj, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : struct, ITweenHandle
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (Core(handle) is { } c)
        {
            c.link = obj;
            c.linkBehaviour = behaviour;
        }
        return handle;
    }

    /// <summary>Fires once, when the tween first starts (after its delay).</summary>
    public static T OnStart<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.onStart = callback;
        return handle;
    }

    /// <summary>Fires every time the tween's values are set.</summary>
    public static T OnUpdate<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.onUpdate = callback;
        return handle;
    }

    /// <summary>Fires at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.onStepComplete = callback;
        return handle;
    }

    /// <summary>Fires when the tween reaches its end (also from Complete and Kill(true)), not when killed otherwise.</summary>
    public static T OnComplete<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.onComplete = callback;
        return handle;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on completion after whatever OnComplete already holds
    /// (OnComplete itself replaces). A failing earlier callback is logged and does not stop this one.
    /// </summary>
    public static T AddOnComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core(handle) is not { } c) return handle;
        var first = c.onComplete;
        c.onComplete = first == null ? callback : () =>
        {
            TweenCore.Call(first, "OnComplete");
            callback();
        };
        return handle;
    }

    /// <summary>Fires when the tween dies for any reason, auto-kill after completing included.</summary>
    public static T OnKill<T>(this T handle, Action? callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.onKill = callback;
        return handle;
    }
}
