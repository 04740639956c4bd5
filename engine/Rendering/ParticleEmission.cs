namespace Gatehold.Engine;

/// <summary>
/// The emission timeline the world's and the UI's particle systems share: bursts timed within a
/// cycle, a steady rate, looping or one cycle. Held as a field (a mutable struct) and asked each
/// step how many particles to make; the owner makes them.
/// </summary>
internal struct ParticleEmission
{
    private const double Eps = 1e-5;

    private ParticleBurst[]? bursts;
    private int burstCount;
    private double cycleTime;
    private double emitDebt;

    public readonly ReadOnlySpan<ParticleBurst> Bursts => bursts.AsSpan(0, burstCount);

    /// <summary>Seconds into the current cycle.</summary>
    public readonly double CycleTime => cycleTime;

    public void AddBurst(float time, int count)
    {
        bursts ??= new ParticleBurst[2];
        if (burstCount == bursts.Length) Array.Resize(ref bursts, burstCount * 2);
        bursts[burstCount++] = new ParticleBurst(time, System.Math.Max(0, count));
    }

    public void ClearBursts() => burstCount = 0;

    /// <summary>Back to the start of a cycle with nothing owed.</summary>
    public void Restart()
    {
        cycleTime = 0;
        emitDebt = 0;
    }

    /// <summary>
    /// Moves the timeline on by <paramref name="dt"/> and returns how many particles are due:
    /// the bursts whose time falls in the step and what the rate has built up. A cycle that ends
    /// starts again when looping, else <paramref name="emitting"/> goes false.
    /// </summary>
    public int Advance(float dt, float duration, bool looping, float rateOverTime, ref bool emitting)
    {
        int due = 0;
        double remaining = dt;
        // bounded: a long frame replays at most this many short cycles
        for (int guard = 0; guard < 1000 && remaining > 0 && emitting; guard++)
        {
            double step = System.Math.Min(remaining, duration - cycleTime);
            double from = cycleTime, to = cycleTime + step;
            bool cycleEnds = to >= duration - Eps;
            for (int b = 0; b < burstCount; b++)
            {
                double t = bursts![b].Time;
                // a burst belongs to the step whose half-open span holds its time; a one-shot's
                // burst at exactly its duration still fires at the end
                bool inStep = t >= from - Eps && (t < to - Eps || (cycleEnds && !looping && t <= duration + Eps));
                if (inStep) due += bursts[b].Count;
            }
            if (rateOverTime > 0)
            {
                emitDebt += rateOverTime * step;
                int n = (int)System.Math.Floor(emitDebt + 1e-6);
                if (n > 0)
                {
                    emitDebt -= n;
                    due += n;
                }
            }
            remaining -= step;
            cycleTime = to;
            if (!cycleEnds) break;
            if (looping) cycleTime = 0;
            else
            {
                cycleTime = duration;
                emitting = false;
            }
        }
        return due;
    }
}
