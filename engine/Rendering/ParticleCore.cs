using System.Numerics;

namespace Gatehold.Engine;

/// <summary>
/// The emitter core the world's and the UI's particle systems share: the live particles in one
/// array, their ageing and motion, the emission timeline and the play state (playing, emitting,
/// and played but not yet reported finished). Held as a field (a mutable struct); the owner
/// decides how its array is sized, where new particles start and what a finish does.
/// </summary>
internal struct ParticleCore
{
    private Particle[] particles;
    private int count;
    public ParticleEmission Emission;
    private bool playing, emitting, running;

    public readonly bool IsPlaying => playing;

    public readonly bool IsEmitting => emitting;

    public readonly int Count => count;

    public readonly int Capacity => particles?.Length ?? 0;

    public readonly ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    public readonly ref Particle this[int index] => ref particles[index];

    /// <summary>Makes the array exactly <paramref name="size"/> long, dropping particles past it.</summary>
    public void Resize(int size)
    {
        particles ??= Array.Empty<Particle>();
        if (particles.Length != size) Array.Resize(ref particles, size);
        if (count > size) count = size;
    }

    /// <summary>Grows the array, doubling, to hold <paramref name="needed"/>, never past <paramref name="max"/>.</summary>
    public void Grow(int needed, int max)
    {
        particles ??= Array.Empty<Particle>();
        if (particles.Length >= needed) return;
        int size = System.Math.Min(System.Math.Max(needed, System.Math.Max(8, particles.Length * 2)), max);
        Array.Resize(ref particles, size);
    }

    /// <summary>Drops particles past <paramref name="max"/>.</summary>
    public void Cap(int max)
    {
        if (count > max) count = max;
    }

    /// <summary>A cycle from its beginning; particles already out carry on.</summary>
    public void Play()
    {
        playing = emitting = running = true;
        Emission.Restart();
    }

    public void Stop(bool clear)
    {
        playing = emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Put away: no particles left over and nothing to report.</summary>
    public void Reset()
    {
        playing = emitting = running = false;
        count = 0;
    }

    /// <summary>Room for one more below <paramref name="max"/> in the array as it is.</summary>
    public readonly bool HasRoom(int max) => count < max && count < Capacity;

    /// <summary>The next particle's slot, counted live; the caller fills every field.</summary>
    public ref Particle Add() => ref particles[count++];

    /// <summary>Ages every particle by <paramref name="dt"/>; the dead go, the living move and turn (<paramref name="dv"/>: gravity's pull for this step).</summary>
    public void Age(float dt, Vector2 dv)
    {
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    /// <summary>How many particles the timeline owes after <paramref name="dt"/>; none unless emitting.</summary>
    public int Due(float dt, float duration, bool looping, float rateOverTime) =>
        emitting ? Emission.Advance(dt, duration, looping, rateOverTime, ref emitting) : 0;

    /// <summary>True once, when a play has finished: stopped or its cycle done, and no particle left.</summary>
    public bool TakeFinished()
    {
        if (!running || emitting || count != 0) return false;
        running = false;
        playing = false;
        return true;
    }
}
