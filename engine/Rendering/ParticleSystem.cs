using System.Numerics;
using Gatehold.Engine.Animation;

namespace Gatehold.Engine;

/// <summary>A constant, or a random value between two drawn for each particle.</summary>
public readonly struct FloatRange
{
    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }

    public bool IsConstant => Min == Max;

    public static FloatRange Constant(float value) => new(value, value);

    public static FloatRange Between(float min, float max) => new(min, max);

    public float Pick(IRandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value, value);

    public override string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A constant colour, or a random blend between two drawn for each particle.</summary>
public readonly struct ColorRange
{
    public ColorRange(Color a, Color b)
    {
        A = a;
        B = b;
    }

    public Color A { get; }
    public Color B { get; }

    public static ColorRange Between(Color a, Color b) => new(a, b);

    public Color Pick(IRandomSource random) => A == B ? A : Color.Lerp(A, B, random.Range(0f, 1f));

    public static implicit operator ColorRange(Color color) => new(color, color);
}

public enum ParticleShape
{
    /// <summary>From the emitter's centre in every direction.</summary>
    Point,
    /// <summary>From anywhere within <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Circle,
    /// <summary>Across a base <see cref="ParticleSystem.ShapeRadius"/> wide each side, within <see cref="ParticleSystem.ShapeAngle"/> of <see cref="ParticleSystem.ShapeDirection"/>.</summary>
    Cone,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>What the system does to its object once it has finished (stopped and no particle left).</summary>
public enum ParticleStopBehaviour { None, Disable, Destroy }

/// <summary>Emits <see cref="Count"/> particles at once when the cycle reaches <see cref="Time"/> seconds.</summary>
public readonly struct ParticleBurst
{
    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }

    public float Time { get; }
    public int Count { get; }
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Degrees.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0 ? System.Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>What the backend draws for a particle: world position, world size, rotation in degrees, final colour.</summary>
public readonly struct RenderParticle
{
    public RenderParticle(Vector2 position, float size, float rotation, Color color)
    {
        Position = position;
        Size = size;
        Rotation = rotation;
        Color = color;
    }

    public Vector2 Position { get; }
    public float Size { get; }
    public float Rotation { get; }
    public Color Color { get; }
}

/// <summary>
/// Emits particles over time and in bursts, moves them under gravity, and fades and sizes them over
/// their life. Stepped in Update (game time by default). Particles live in one array that grows,
/// doubling, up to <see cref="MaxParticles"/>: a burst of six holds six, not the cap, and once a
/// system has reached its working size it allocates nothing. It draws each particle as its
/// sprite tinted by the particle's colour and <see cref="Renderer.Color"/>.
/// Visual randomness comes from the system's own generator, so effects never shift the game's
/// random numbers.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>The sprite drawn when none is set: a soft round dot.</summary>
    public const string DefaultSpriteName = "particle_soft";

    private ParticleCore core;
    private int maxParticles = 1000;
    private float duration = 5f;
    private string spriteName = DefaultSpriteName;
    private Sprite? sprite;
    private readonly SeededRandom random;

    public ParticleSystem() => random = new SeededRandom(Id);

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) ? System.Math.Max(value, 0.01f) : 5f;
    }

    public bool Looping { get; set; } = true;

    /// <summary>Plays when the component is enabled (so a pooled effect replays each time it is taken).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>World units per second squared, in world axes (down is negative y).</summary>
    public Vector2 Gravity { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Steps on real time, for effects on pause screens.</summary>
    public bool UseUnscaledTime { get; set; }

    public float SimulationSpeed { get; set; } = 1f;

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = System.Math.Max(0, value);
            if (core.Capacity > maxParticles) core.Resize(maxParticles);
            core.Cap(maxParticles);
        }
    }

    /// <summary>Reseeds the system's own random numbers (each system starts from its id).</summary>
    public void SetSeed(int seed) => random.Reseed(seed);

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ReadOnlySpan<ParticleBurst> Bursts => core.Emission.Bursts;

    public void AddBurst(float time, int count) => core.Emission.AddBurst(time, count);

    public void ClearBursts() => core.Emission.ClearBursts();

    // ---- shape ----

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Circle radius, or half the cone's base, in local units.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Which way the cone points, in degrees in the object's space (90: up).</summary>
    public float ShapeDirection { get; set; } = 90f;

    // ---- over lifetime ----

    /// <summary>Multiplies the start size by this curve over normalized age (0..1); null keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour by this gradient over normalized age; null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    // ---- drawing ----

    public string SpriteName
    {
        get => spriteName;
        set
        {
            spriteName = value ?? DefaultSpriteName;
            sprite = null;
        }
    }

    /// <summary>The sprite by <see cref="SpriteName"/>; null if there is none (the backend draws a soft dot).</summary>
    public Sprite? Sprite
    {
        get
        {
            // sprites may be registered after the effect was built, so a miss is asked again
            if (sprite == null && Sprites.TryGet(spriteName, out var found)) sprite = found;
            return sprite;
        }
    }

    // ---- state ----

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/> or until a finished cycle's last particle dies.</summary>
    public bool IsPlaying => core.IsPlaying;

    public bool IsEmitting => core.IsEmitting;

    /// <summary>Still emitting, or any particle left.</summary>
    public bool IsAlive => core.IsEmitting || core.Count > 0;

    public int ParticleCount => core.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)core.Emission.CycleTime;

    public ReadOnlySpan<Particle> Particles => core.Live;

    /// <summary>
    /// Called once when the system has finished: after <see cref="Stop"/> (or the end of a
    /// non-looping cycle) and the last particle's death. Pools return the effect here. Set replaces.
    /// </summary>
    public Action<ParticleSystem>? StoppedAction { get; set; }

    /// <summary>Done to the object after <see cref="StoppedAction"/>.</summary>
    public ParticleStopBehaviour StopBehaviour { get; set; }

    // ---- control ----

    /// <summary>Starts a cycle from the beginning; particles already out carry on. No effect while emitting.</summary>
    public void Play()
    {
        if (core.IsPlaying && core.IsEmitting) return;
        core.Grow(WorkingSize(), maxParticles);
        core.Play();
    }

    /// <summary>
    /// Makes the particle array as large as a play of the current settings keeps alive, plus
    /// <paramref name="emitted"/> particles emitted by hand, so that the first play of a pooled
    /// effect allocates nothing. Call it once the settings are made.
    /// </summary>
    public void Reserve(int emitted = 0) => core.Grow((int)System.Math.Min((long)WorkingSize() + System.Math.Max(0, emitted), maxParticles), maxParticles);

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        core.Stop(clear);
    }

    /// <summary>Removes every live particle; emission goes on if it was.</summary>
    public void Clear() => core.Clear();

    /// <summary>Emits this many particles now (up to the cap).</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        core.Grow(System.Math.Min(core.Count + n, maxParticles), maxParticles);
        SpawnInfo info = SpawnFrame();
        for (int i = 0; i < n && core.HasRoom(maxParticles); i++) Spawn(info);
    }

    /// <summary>Advances the system by this many seconds at once (a prewarm, or a test).</summary>
    public void Simulate(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return;
        Step(seconds);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // a disabled effect is put away: no particles left over and nothing to report
        core.Reset();
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Step(dt * SimulationSpeed);
    }

    // the most particles the settings can keep alive at once, so a running system need not grow
    private int WorkingSize()
    {
        float life = System.Math.Max(StartLifetime.Min, StartLifetime.Max);
        double n = 1;
        if (RateOverTime > 0 && float.IsFinite(RateOverTime) && float.IsFinite(life)) n += System.Math.Ceiling(RateOverTime * life);
        var bursts = core.Emission.Bursts;
        if (bursts.Length > 0)
        {
            double cycles = Looping && float.IsFinite(life) ? System.Math.Ceiling(life / duration) + 1 : 1;
            long perCycle = 0;
            for (int i = 0; i < bursts.Length; i++) perCycle += System.Math.Max(0, bursts[i].Count);
            n += perCycle * cycles;
        }
        return (int)System.Math.Min(n, maxParticles);
    }

    internal void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        Age(dt);
        int due = core.Due(dt, duration, Looping, RateOverTime);
        if (due > 0) Emit(due);
        if (core.TakeFinished()) Finish();
    }

    private void Age(float dt)
    {
        if (core.Count == 0 || dt == 0) return;
        var g = Gravity;
        if (SimulationSpace == ParticleSpace.Local && g != Vector2.Zero)
        {
            // gravity pulls down the world, whichever way the emitter is turned
            Matrix3x2.Invert(Transform.LocalToWorld, out var inv);
            g = Vector2.TransformNormal(g, inv);
        }
        core.Age(dt, g * dt);
    }

    private void Finish()
    {
        try
        {
            StoppedAction?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"ParticleSystem.StoppedAction on '{Name}'");
        }
        if (IsDestroyed) return;
        switch (StopBehaviour)
        {
            case ParticleStopBehaviour.Disable: SceneObject.SetActive(false); break;
            case ParticleStopBehaviour.Destroy: SceneObject.Destroy(SceneObject); break;
        }
    }

    private readonly struct SpawnInfo
    {
        public readonly Matrix3x2 World;
        public readonly float Angle;
        public readonly float Scale;
        public readonly bool InWorld;

        public SpawnInfo(Matrix3x2 world, float angle, float scale, bool inWorld)
        {
            World = world;
            Angle = angle;
            Scale = scale;
            InWorld = inWorld;
        }
    }

    private SpawnInfo SpawnFrame()
    {
        bool inWorld = SimulationSpace == ParticleSpace.World;
        if (!inWorld) return new SpawnInfo(Matrix3x2.Identity, 0, 1, false);
        var s = Transform.LossyScale;
        return new SpawnInfo(Transform.LocalToWorld, Transform.Angle, MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), true);
    }

    private void Spawn(in SpawnInfo info)
    {
        Vector2 pos, dir;
        const float deg = MathF.PI / 180f;
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                float a = random.Range(0f, 360f) * deg;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = dir * (ShapeRadius * MathF.Sqrt(random.Range(0f, 1f)));
                break;
            }
            case ParticleShape.Cone:
            {
                float axis = ShapeDirection * deg;
                float a = axis + random.Range(-ShapeAngle, ShapeAngle) * deg;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var across = new Vector2(-MathF.Sin(axis), MathF.Cos(axis));
                pos = ShapeRadius > 0 ? across * random.Range(-ShapeRadius, ShapeRadius) : Vector2.Zero;
                break;
            }
            default:
            {
                float a = random.Range(0f, 360f) * deg;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = Vector2.Zero;
                break;
            }
        }
        float speed = StartSpeed.Pick(random);
        float size = StartSize.Pick(random);
        float rotation = StartRotation.Pick(random);
        if (info.InWorld)
        {
            pos = Vector2.Transform(pos, info.World);
            float r = info.Angle * deg;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            dir = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
            size *= info.Scale;
            rotation += info.Angle;
        }
        core.Add() = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            Rotation = rotation,
            AngularVelocity = RotationSpeed.Pick(random),
            Age = 0,
            Lifetime = System.Math.Max(StartLifetime.Pick(random), 1e-4f),
            StartSize = size,
            StartColor = StartColor.Pick(random),
        };
    }

    /// <summary>The particle at <paramref name="index"/> as drawn: world position and size, rotation, final colour.</summary>
    public RenderParticle GetRenderParticle(int index)
    {
        if ((uint)index >= (uint)core.Count) throw new ArgumentOutOfRangeException(nameof(index));
        ref readonly var p = ref core[index];
        float t = p.NormalizedAge;
        float size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        var color = p.StartColor * Color;
        if (ColorOverLifetime != null) color *= ColorOverLifetime.Evaluate(t);
        if (SimulationSpace == ParticleSpace.World) return new RenderParticle(p.Position, size, p.Rotation, color);
        var t2 = Transform;
        var s = t2.LossyScale;
        return new RenderParticle(t2.TransformPoint(p.Position), size * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), p.Rotation + t2.Angle, color);
    }
}
