using System.Numerics;
using Gatehold.Engine.Animation;

namespace Gatehold.Engine.UI;

/// <summary>
/// A small particle emitter that draws in the UI, in its rect's local space (reference pixels,
/// y up; particles move with the object): bursts and a steady rate over a cycle of
/// <see cref="Duration"/>, lifetime, speed, gravity, size and colour over life, a sprite. Particles
/// live in one array of <see cref="MaxParticles"/> made up front, and all of them draw as one
/// triangle list, so a running emitter allocates nothing. It runs on unscaled time by default
/// (reward sparkles play over a paused game) and takes no pointer hits.
/// </summary>
public sealed class UIParticles : Graphic
{
    /// <summary>The sprite drawn when none is set.</summary>
    public const string DefaultSpriteName = "particle_soft";

    private ParticleCore core;
    private int maxParticles = 64;
    private float duration = 1f;
    private string spriteName = DefaultSpriteName;
    private Sprite? sprite;
    private readonly SeededRandom random;

    public UIParticles()
    {
        random = new SeededRandom(Id);
        RaycastTarget = false;
    }

    // ---- settings

    /// <summary>Seconds of one emission cycle (bursts are timed within it).</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) ? System.Math.Max(value, 0.01f) : 1f;
    }

    public bool Looping { get; set; }

    /// <summary>Plays each time the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Real time (the default) or game time.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = System.Math.Max(0, value);
            if (core.Capacity != 0) core.Resize(maxParticles);
            core.Cap(maxParticles);
        }
    }

    /// <summary>Particles per second while emitting (0: bursts only).</summary>
    public float RateOverTime { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Reference pixels per second.</summary>
    public FloatRange StartSpeed { get; set; } = 300f;

    /// <summary>Reference pixels across.</summary>
    public FloatRange StartSize { get; set; } = 32f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Reference pixels per second squared (down is negative y).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Particles start anywhere within this many pixels of the pivot.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Degrees: the middle of the directions particles fly in (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Degrees each side of <see cref="Direction"/> (180: every way).</summary>
    public float Spread { get; set; } = 180f;

    /// <summary>Multiplies the start size over normalized age; null keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over normalized age; null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public string SpriteName
    {
        get => spriteName;
        set
        {
            spriteName = value ?? DefaultSpriteName;
            sprite = null;
        }
    }

    /// <summary>The sprite by <see cref="SpriteName"/>, or null (plain squares) if there is none.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (sprite == null && Sprites.TryGet(spriteName, out var found)) sprite = found;
            return sprite;
        }
        set
        {
            sprite = value;
            if (value != null) spriteName = value.Name;
        }
    }

    public ReadOnlySpan<ParticleBurst> Bursts => core.Emission.Bursts;

    /// <summary>Emits <paramref name="count"/> particles when the cycle reaches <paramref name="time"/> seconds.</summary>
    public void AddBurst(float time, int count) => core.Emission.AddBurst(time, count);

    public void ClearBursts() => core.Emission.ClearBursts();

    public void SetSeed(int seed) => random.Reseed(seed);

    // ---- state

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a finished cycle's last particle is gone.</summary>
    public bool IsPlaying => core.IsPlaying;

    public bool IsEmitting => core.IsEmitting;

    public int ParticleCount => core.Count;

    public ReadOnlySpan<Particle> Particles => core.Live;

    /// <summary>Raised once when a play has finished: stopped or the cycle done, and no particle left.</summary>
    public GameEvent OnFinished { get; } = new();

    // ---- control

    /// <summary>Starts a cycle from its beginning; particles already out carry on.</summary>
    public void Play()
    {
        EnsureBuffer();
        core.Play();
    }

    /// <summary>Stops emitting; live particles fade out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        core.Stop(clear);
        if (core.TakeFinished()) OnFinished.Invoke();
    }

    public void Clear() => core.Clear();

    /// <summary>Emits this many particles now (up to the cap).</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        for (int i = 0; i < n && core.HasRoom(maxParticles); i++) Spawn();
    }

    /// <summary>Advances by this many seconds at once (a prewarm, or a test).</summary>
    public void Simulate(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0) Step(seconds);
    }

    // the particle array is made up front, not on the first play
    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        core.Reset();
    }

    protected internal override void Update() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void EnsureBuffer()
    {
        if (core.Capacity != maxParticles) core.Resize(maxParticles);
    }

    private void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0) return;
        core.Age(dt, Gravity * dt);
        int due = core.Due(dt, duration, Looping, RateOverTime);
        if (due > 0) Emit(due);
        if (core.TakeFinished()) OnFinished.Invoke();
    }

    private void Spawn()
    {
        const float deg = MathF.PI / 180f;
        float a = (Direction + random.Range(-Spread, Spread)) * deg;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var pos = Vector2.Zero;
        if (EmitRadius > 0)
        {
            float b = random.Range(0f, 360f) * deg;
            pos = new Vector2(MathF.Cos(b), MathF.Sin(b)) * (EmitRadius * MathF.Sqrt(random.Range(0f, 1f)));
        }
        ref var p = ref core.Add();
        p.Position = pos;
        p.Velocity = dir * StartSpeed.Pick(random);
        p.Rotation = StartRotation.Pick(random);
        p.AngularVelocity = RotationSpeed.Pick(random);
        p.Age = 0;
        p.Lifetime = System.Math.Max(0.001f, StartLifetime.Pick(random));
        p.StartSize = StartSize.Pick(random);
        p.StartColor = StartColor.Pick(random);
    }

    // ---- drawing

    protected internal override void OnPopulate(UIDrawList list)
    {
        if (core.Count == 0) return;
        var tint = Color;
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        list.BeginTriangles(Sprite);
        var live = core.Live;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float t = p.NormalizedAge;
            float size = p.StartSize * (sizeCurve?.Evaluate(t) ?? 1f);
            var c = p.StartColor * tint;
            if (colorCurve != null) c *= colorCurve.Evaluate(t);
            if (size <= 0 || c.A <= 0) continue;
            float r = p.Rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (size * 0.5f);
            var ay = new Vector2(-ax.Y, ax.X);
            var ll = p.Position - ax - ay;
            var lr = p.Position + ax - ay;
            var ur = p.Position + ax + ay;
            var ul = p.Position - ax + ay;
            list.AddVertex(ll, new Vector2(0, 0), c);
            list.AddVertex(lr, new Vector2(1, 0), c);
            list.AddVertex(ur, new Vector2(1, 1), c);
            list.AddVertex(ll, new Vector2(0, 0), c);
            list.AddVertex(ur, new Vector2(1, 1), c);
            list.AddVertex(ul, new Vector2(0, 1), c);
        }
        list.EndTriangles();
    }
}
