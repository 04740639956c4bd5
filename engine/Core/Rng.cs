namespace Gatehold.Engine;

/// <summary>A source of random numbers. Tests swap in a scripted source to force draws.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);
}

/// <summary>Small, fast, seedable generator (xorshift128+). Same seed, same game.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong s0, s1;

    public SeededRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix64 spreads a small seed over the whole state
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = Mix(ref z);
        s1 = Mix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    private static ulong Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    public ulong NextULong()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    public float Range(float min, float max)
    {
        double unit = (NextULong() >> 11) * (1.0 / (1UL << 53));
        return (float)(min + (max - min) * unit);
    }
}

/// <summary>The game's random numbers. Seeded from the command line or by tests.</summary>
public static class Rng
{
    private static IRandomSource source = new SeededRandom(Environment.TickCount);

    static Rng() => EngineStatics.Register(() => source = new SeededRandom(0));

    public static IRandomSource Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Seed(int seed) => source = new SeededRandom(seed);

    /// <summary>[minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => source.Range(minInclusive, maxExclusive);

    /// <summary>[min, max].</summary>
    public static float Range(float min, float max) => source.Range(min, max);

    /// <summary>[0, 1].</summary>
    public static float Value => source.Range(0f, 1f);

    /// <summary>A point spread evenly over the unit disc.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        // rejection keeps the points uniform; two draws per try keep a seed's sequence fixed
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f);
            if (x * x + y * y <= 1f) return new System.Numerics.Vector2(x, y);
        }
    }
}
