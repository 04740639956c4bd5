using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Methods;

public static class Math
{
    /// <summary>
    /// Euclid's greatest common divisor. The remainder takes the sign of the dividend, so a
    /// negative input can give a negative result: GCD(4, -6) is -2; GCD(x, 0) is x.
    /// </summary>
    public static int GCD(int a, int b)
    {
        while (b != 0)
        {
            // int.MinValue % -1 overflows in .NET; every number divides by -1 exactly.
            int remainder = b == -1 ? 0 : a % b;
            a = b;
            b = remainder;
        }
        return a;
    }

    /// <summary>A random float from 0 to 1.</summary>
    public static float RandomPercentage => Rng.Range(0f, 1f);
}
