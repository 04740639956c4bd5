namespace Gatehold.Engine.Animation;

/// <summary>A flip-book for a sprite renderer: sprite names shown at <see cref="Fps"/> frames a second.</summary>
public sealed class SpriteFrames
{
    private readonly Sprite?[] resolved;

    public SpriteFrames(float fps, params string[] names)
    {
        if (names.Length == 0) throw new ArgumentException("A sprite animation needs at least one frame.", nameof(names));
        if (!(fps > 0) || !float.IsFinite(fps)) throw new ArgumentOutOfRangeException(nameof(fps), "Frames per second must be positive.");
        Fps = fps;
        Names = names;
        resolved = new Sprite?[names.Length];
    }

    public float Fps { get; }
    public IReadOnlyList<string> Names { get; }
    public int Count => resolved.Length;

    /// <summary>Seconds to show every frame once.</summary>
    public float Duration => resolved.Length / Fps;

    /// <summary>The frame's sprite; looked up by name until it is found (sprites may be registered late).</summary>
    public Sprite? Get(int index)
    {
        var s = resolved[index];
        if (s == null && Sprites.TryGet(Names[index], out var found)) resolved[index] = s = found;
        return s;
    }
}

/// <summary>
/// One state of an <see cref="Animator"/>: a clip of <see cref="Length"/> seconds that may loop,
/// what it drives while current (a callback with the normalized time in the loop, and/or sprite
/// frames), its enter and exit callbacks, and clip events.
/// </summary>
public sealed class AnimatorState
{
    private readonly Animator owner;
    internal readonly List<(float Time, Action Callback)> events = new();
    internal readonly List<AnimatorTransition> transitions = new();
    private float length;

    internal AnimatorState(Animator owner, string name, float length, bool loop, float speed)
    {
        this.owner = owner;
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass of the clip (at least a millisecond).</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) ? System.Math.Max(value, 0.001f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Playback speed of this state (times the animator's).</summary>
    public float Speed { get; set; }

    /// <summary>Called on entering, after the previous state's exit.</summary>
    public Action? OnEnter { get; set; }

    public Action? OnExit { get; set; }

    /// <summary>Called every step while current, with the time in the pass (0..1; held at 1 when a one-shot ends): drives float properties.</summary>
    public Action<float>? OnUpdate { get; set; }

    /// <summary>Sprite frames shown on the animator's target while current, spread over <see cref="Length"/>.</summary>
    public SpriteFrames? Frames { get; set; }

    /// <summary>Calls <paramref name="callback"/> when the clip reaches <paramref name="normalizedTime"/> (0..1), once per pass.</summary>
    public AnimatorState AddEvent(float normalizedTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        events.Add((System.Math.Clamp(normalizedTime, 0f, 1f), callback));
        return this;
    }

    public AnimatorTransition AddTransition(string to) => AddTransition(owner.RequireState(to));

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(owner, this, to);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A move from one state (or any state) to another when every condition holds: triggers set, bools
/// equal, floats past a threshold, and the exit time reached if it has one. A transition with no
/// condition and no exit time moves at once.
/// </summary>
public sealed class AnimatorTransition
{
    internal enum Kind : byte { Trigger, Bool, Greater, Less }

    internal readonly List<(Kind Kind, int Parameter, float Value)> conditions = new();
    private readonly Animator owner;

    internal AnimatorTransition(Animator owner, AnimatorState? from, AnimatorState to)
    {
        this.owner = owner;
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }

    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalized time of the source state at which the transition may go. For a looping state and
    /// an exit time under 1 it is checked once a pass, as the clip crosses it; otherwise it holds
    /// from that time on.
    /// </summary>
    public float ExitTime { get; private set; }

    /// <summary>Where in the target state to start (normalized).</summary>
    public float Offset { get; set; }

    /// <summary>Lets an any-state transition restart the state it points at.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition OnTrigger(string trigger)
    {
        conditions.Add((Kind.Trigger, owner.Declare(trigger, Animator.ParameterKind.Trigger), 0));
        return this;
    }

    public AnimatorTransition When(string boolName, bool value = true)
    {
        conditions.Add((Kind.Bool, owner.Declare(boolName, Animator.ParameterKind.Bool), value ? 1 : 0));
        return this;
    }

    public AnimatorTransition WhenGreater(string floatName, float threshold)
    {
        conditions.Add((Kind.Greater, owner.Declare(floatName, Animator.ParameterKind.Float), threshold));
        return this;
    }

    public AnimatorTransition WhenLess(string floatName, float threshold)
    {
        conditions.Add((Kind.Less, owner.Declare(floatName, Animator.ParameterKind.Float), threshold));
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = System.Math.Max(0f, normalizedTime);
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} → {To.Name}";
}

/// <summary>
/// A small state machine for unit and panel animations. Each Update it advances the current state
/// (game time unless <see cref="UseUnscaledTime"/>), fires the clip events the time passed, drives
/// the clip, then takes at most one transition (any-state transitions first, then the current
/// state's, each in the order added). A transition consumes the triggers it used; other triggers
/// stay set until used or reset. Enabling the animator returns it to the default state.
/// </summary>
public sealed class Animator : Component
{
    internal enum ParameterKind : byte { Trigger, Bool, Float }

    private struct Parameter
    {
        public ParameterKind Kind;
        public float Value;
    }

    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<Parameter> parameters = new();
    private AnimatorState? current;
    private AnimatorState? defaultState;
    private double normalizedTime;
    private double eventCursor;
    private int enterCount;
    private int shownFrame = -1;
    private SpriteRenderer? target;

    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Where sprite frames go; the object's own sprite renderer unless set.</summary>
    public SpriteRenderer? Target
    {
        get => target ??= SceneObject?.GetComponent<SpriteRenderer>();
        set => target = value;
    }

    /// <summary>Raised after a state's own enter and exit callbacks.</summary>
    public readonly GameEvent<AnimatorState> StateEntered = new();
    public readonly GameEvent<AnimatorState> StateExited = new();

    public AnimatorState? CurrentState => current;

    public string CurrentStateName => current?.Name ?? "";

    /// <summary>Passes of the current state so far: 0..1 in the first, 2.5 halfway through the third.</summary>
    public float NormalizedTime => (float)normalizedTime;

    /// <summary>Seconds in the current state, at the state's speed.</summary>
    public float StateTime => current == null ? 0 : (float)(normalizedTime * current.Length);

    public bool IsInState(string name) => current != null && current.Name == name;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state entered on enable; the first added unless set.</summary>
    public string DefaultState
    {
        get => defaultState?.Name ?? "";
        set => defaultState = RequireState(value);
    }

    // ---- building ----

    public AnimatorState AddState(string name, float length, bool loop = true, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.ContainsKey(name)) throw new ArgumentException($"Animator on '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, length, loop, speed);
        states.Add(s);
        byName[name] = s;
        defaultState ??= s;
        return s;
    }

    /// <summary>A state that shows sprite frames, as long as its frames take.</summary>
    public AnimatorState AddSpriteState(string name, SpriteFrames frames, bool loop = true)
    {
        var s = AddState(name, frames.Duration, loop);
        s.Frames = frames;
        return s;
    }

    public AnimatorState? GetState(string name) => byName.TryGetValue(name, out var s) ? s : null;

    internal AnimatorState RequireState(string name) =>
        byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"Animator on '{Name}' has no state '{name}'.", nameof(name));

    public AnimatorTransition AddTransition(string from, string to) => RequireState(from).AddTransition(to);

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, RequireState(to));
        anyState.Add(t);
        return t;
    }

    internal int Declare(string name, ParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIndex.TryGetValue(name, out int i))
        {
            if (parameters[i].Kind != kind)
                throw new ArgumentException($"Animator parameter '{name}' is a {parameters[i].Kind}, not a {kind}.", nameof(name));
            return i;
        }
        parameterIndex[name] = parameters.Count;
        parameters.Add(new Parameter { Kind = kind });
        return parameters.Count - 1;
    }

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, ParameterKind.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, ParameterKind.Trigger, 0);

    public bool GetTrigger(string name) => Get(name, ParameterKind.Trigger) != 0;

    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0;

    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);

    public float GetFloat(string name) => Get(name, ParameterKind.Float);

    private void Set(string name, ParameterKind kind, float value)
    {
        if (!parameterIndex.TryGetValue(name, out int i))
        {
            // no transition reads it: most likely a typo in the name
            Log.Warning($"Animator on '{Name}' has no {kind.ToString().ToLowerInvariant()} '{name}'.");
            i = Declare(name, kind);
        }
        var p = parameters[i];
        if (p.Kind != kind)
        {
            Log.Warning($"Animator parameter '{name}' on '{Name}' is a {p.Kind}, not a {kind}.");
            return;
        }
        p.Value = value;
        parameters[i] = p;
    }

    private float Get(string name, ParameterKind kind) =>
        parameterIndex.TryGetValue(name, out int i) && parameters[i].Kind == kind ? parameters[i].Value : 0f;

    // ---- playing ----

    /// <summary>Switches to the state now (exit and enter callbacks run), at <paramref name="normalizedTime"/> into it.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Enter(RequireState(stateName), normalizedTime);

    protected internal override void OnEnable()
    {
        current = null;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p.Kind == ParameterKind.Trigger && p.Value != 0)
            {
                p.Value = 0;
                parameters[i] = p;
            }
        }
        if (defaultState != null) Enter(defaultState, 0f);
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Steps the machine by this many seconds (Update calls it with the frame's delta).</summary>
    public void Advance(float seconds)
    {
        if (current == null)
        {
            if (defaultState == null) return;
            Enter(defaultState, 0f);
        }
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        var state = current!;
        int entered = enterCount;
        float speed = System.Math.Max(0f, Speed * state.Speed);
        normalizedTime += (double)seconds * speed / state.Length;

        double from = eventCursor, to = normalizedTime;
        eventCursor = to;
        FireEvents(state, from, to, entered);
        if (enterCount != entered) return;
        Drive(state);
        if (enterCount != entered) return;
        TryTransition(state, from, to);
    }

    private void FireEvents(AnimatorState state, double from, double to, int entered)
    {
        var events = state.events;
        for (int i = 0; i < events.Count; i++)
        {
            double t = events[i].Time;
            long times;
            if (state.Loop)
            {
                // passes k with from < k + t <= to; a long step fires a few at most
                long lo = System.Math.Max((long)System.Math.Floor(from - t), -1);
                times = System.Math.Min((long)System.Math.Floor(to - t) - lo, 4);
            }
            else times = from < t && t <= to ? 1 : 0;
            for (long k = 0; k < times; k++)
            {
                Guard(events[i].Callback, "clip event");
                if (enterCount != entered) return;
            }
        }
    }

    private void Drive(AnimatorState state)
    {
        float t = state.Loop ? (float)(normalizedTime - System.Math.Floor(normalizedTime)) : (float)System.Math.Min(normalizedTime, 1.0);
        if (state.OnUpdate != null)
        {
            try
            {
                state.OnUpdate(t);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator state '{state.Name}' update on '{Name}'");
            }
        }
        var frames = state.Frames;
        if (frames == null) return;
        int index = System.Math.Min((int)(t * frames.Count), frames.Count - 1);
        if (index == shownFrame) return;
        var renderer = Target;
        if (renderer == null) return;
        var sprite = frames.Get(index);
        if (sprite == null) return;
        renderer.Sprite = sprite;
        shownFrame = index;
    }

    private void TryTransition(AnimatorState state, double from, double to)
    {
        for (int i = 0; i < anyState.Count; i++)
        {
            var tr = anyState[i];
            if (tr.To == state && !tr.CanTransitionToSelf) continue;
            if (Ready(tr, state, from, to))
            {
                Take(tr);
                return;
            }
        }
        var list = state.transitions;
        for (int i = 0; i < list.Count; i++)
        {
            if (Ready(list[i], state, from, to))
            {
                Take(list[i]);
                return;
            }
        }
    }

    private bool Ready(AnimatorTransition tr, AnimatorState state, double from, double to)
    {
        if (tr.HasExitTime)
        {
            double e = tr.ExitTime;
            bool reached = state.Loop && e < 1
                ? System.Math.Floor(to - e) > System.Math.Max(System.Math.Floor(from - e), -1)
                : to >= e;
            if (!reached) return false;
        }
        var conds = tr.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var (kind, index, value) = conds[i];
            float v = parameters[index].Value;
            bool ok = kind switch
            {
                AnimatorTransition.Kind.Trigger => v != 0,
                AnimatorTransition.Kind.Bool => v == value,
                AnimatorTransition.Kind.Greater => v > value,
                _ => v < value,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition tr)
    {
        var conds = tr.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            if (conds[i].Kind != AnimatorTransition.Kind.Trigger) continue;
            var p = parameters[conds[i].Parameter];
            p.Value = 0;
            parameters[conds[i].Parameter] = p;
        }
        Enter(tr.To, tr.Offset);
    }

    private void Enter(AnimatorState state, float offset)
    {
        int entered = ++enterCount;
        var old = current;
        current = state;
        normalizedTime = System.Math.Max(0f, offset);
        // an event at the very start fires on the first step
        eventCursor = normalizedTime - 1e-9;
        shownFrame = -1;
        if (old != null)
        {
            Guard(old.OnExit, "exit");
            if (enterCount != entered) return;
            StateExited.Invoke(old);
            if (enterCount != entered) return;
        }
        Guard(state.OnEnter, "enter");
        if (enterCount != entered) return;
        StateEntered.Invoke(state);
        if (enterCount != entered) return;
        Drive(state);
    }

    private void Guard(Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator {what} callback in '{CurrentStateName}' on '{Name}'");
        }
    }
}
