using System.Numerics;
using Gatehold.Engine;
using Zorvik.ZVObjectPooler;

namespace _Core.Game.Effects;

/// <summary>A short burst where a projectile ends or kills; named by the projectile's data, pooled, and home again once it has played.</summary>
public partial class ImpactEffect : PoolingBehaviour<ImpactEffect>
{
    /// <summary>The bursts data may name, with their colours (palette names) and how many sparks they throw.</summary>
    public static IReadOnlyDictionary<string, (string Light, string Dark, int Sparks, float Size)> Kinds => ImpactKinds.All;

    public const float Lifetime = 0.45f;

    /// <summary>The most sparks a burst of any kind throws.</summary>
    public const int MostSparks = 10;

    public ParticleSystem particles = null!;
    public SpriteRenderer flash = null!;

    private float age;
    private float baseSize = 1f;

    public static void Spawn(string kind, Vector3 at)
    {
        if (!Kinds.TryGetValue(kind, out var look)) return;
        var effect = GetFromPool();
        if (effect == null) return;
        effect.Transform.Position = at;
        effect.Play(look.Light, look.Dark, look.Sparks, look.Size);
    }

    private void Play(string light, string dark, int sparks, float size)
    {
        var a = Palette.TryGet(light, out var c1) ? c1 : Color.White;
        var b = Palette.TryGet(dark, out var c2) ? c2 : Color.White;
        particles.StartColor = ColorRange.Between(a, b);
        particles.Clear();
        particles.Play();
        particles.Emit(sparks);
        flash.Color = a;
        baseSize = size * 0.8f;
        flash.Transform.LocalScale = new Vector3(baseSize * 0.5f, baseSize * 0.5f, 1);
        age = 0;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = System.Math.Clamp(age / Lifetime, 0f, 1f);
        float s = baseSize * (0.5f + t);
        flash.Color = flash.Color.WithAlpha(1f - t);
        flash.Transform.LocalScale = new Vector3(s, s, 1);
        if (age >= Lifetime) AddToPool();
    }
}
