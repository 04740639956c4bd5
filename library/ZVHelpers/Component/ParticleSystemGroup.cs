using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Component;

/// <summary>
/// Scales the emission of several particle systems together from the rates they had at creation;
/// with the override the new rates become the base of later calls.
/// </summary>
public class ParticleSystemGroup : Gatehold.Engine.Component
{
    public ParticleSystem?[] particleSystems = Array.Empty<ParticleSystem?>();

    private float[] _emissions = Array.Empty<float>();

    protected override void Awake()
    {
        _emissions = new float[particleSystems.Length];
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var ps = particleSystems[i];
            _emissions[i] = ps.IsAlive() ? ps.RateOverTime : 0f;
        }
    }

    /// <summary>Every present system emits its recorded rate × <paramref name="multiplier"/>; absent ones are skipped.</summary>
    public void RateOverTimeMultiplier(float multiplier, bool overrideInitial = false)
    {
        // systems added after creation have no record yet: they start from their own rate
        if (_emissions.Length != particleSystems.Length) Resize();
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var ps = particleSystems[i];
            if (!ps.IsAlive()) continue;
            float rate = _emissions[i] * multiplier;
            ps.RateOverTime = rate;
            if (overrideInitial) _emissions[i] = rate;
        }
    }

    private void Resize()
    {
        int old = _emissions.Length;
        Array.Resize(ref _emissions, particleSystems.Length);
        for (int i = old; i < particleSystems.Length; i++)
        {
            var ps = particleSystems[i];
            _emissions[i] = ps.IsAlive() ? ps.RateOverTime : 0f;
        }
    }
}
