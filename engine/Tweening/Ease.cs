/*
 * Turns a tween's linear progress into shaped progress through one pure function, so calls share
 * no state and may come in any order. Evaluate settles both ends first, then picks a formula by
 * ease. Simple shapes are computed in place, while the power, elastic and bounce families go
 * through private helpers. Elastic and bounce have only their Out curve written out; the In and
 * InOut forms are made by mirroring and halving it.
 */
namespace Gatehold.Engine.Tweening;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease : byte
{
    /// <summary>
    /// Being first, this has value 0, so a default Ease is linear. The other values follow from
    /// position, so inserting a name shifts those after it.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The ease formulas: t in 0..1 to eased progress (0 at 0, 1 at 1; back and elastic overshoot between).</summary>
public static class EaseMath
{
    /// <summary>
    /// With this value InBack dips to about -0.1, near t = 0.42, before it rises.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;
    public const float DefaultPeriod = 0.3f;

    /// <summary>
    /// Evaluates an ease. <paramref name="overshootOrAmplitude"/> is the back overshoot or the elastic
    /// amplitude, <paramref name="period"/> the elastic period; NaN takes the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        // the ends are exact, so a tween lands on its end value to the bit
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPow(t, 2);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);

            // Just above t = 0 this gives about 0.001 rather than 0; only the end checks above
            // make the ends exact.
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;

            // The end checks keep t inside 0..1, so the square root never gets a negative
            // argument.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) * 0.5f;

            case Ease.InBack:
            {
                float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                return t * t * ((s + 1f) * t - s);
            }
            case Ease.OutBack:
            {
                float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                float u = t - 1f;
                return 1f + u * u * ((s + 1f) * u + s);
            }
            case Ease.InOutBack:
            {
                // The factor enlarges the overshoot because each half is scaled to half height.
                // With the default, s is about 2.595 and t = 0.25 gives about -0.1.
                float s = (float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude) * 1.525f;
                float u = 2f * t;
                if (u < 1f) return u * u * ((s + 1f) * u - s) * 0.5f;
                u -= 2f;
                return (u * u * ((s + 1f) * u + s) + 2f) * 0.5f;
            }

            // Mirrors the Out curve in both time and value: In(t) = 1 - Out(1 - t).
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshootOrAmplitude, period);
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, period);
            // Each half runs a whole curve at double speed and half height, meeting at 0.5 when t
            // = 0.5.
            case Ease.InOutElastic:
                return t < 0.5f
                    ? (1f - OutElastic(1f - 2f * t, overshootOrAmplitude, period)) * 0.5f
                    : (1f + OutElastic(2f * t - 1f, overshootOrAmplitude, period)) * 0.5f;

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;

            // A value outside the enum falls back to linear.
            default: return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1, since the result starts as x; n = 1 skips the loop.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The factor 2^(n-1) makes the halves meet at 0.5. For n = 3, t = 0.25 gives 4 * 0.015625 =
    /// 0.0625, and t = 0.75 gives 0.9375.
    /// </summary>
    private static float InOutPow(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) * 0.5f;

    private static float OutElastic(float t, float amplitude, float period)
    {
        // Still needed after Evaluate's checks: InOutElastic passes exactly 0 at its midpoint, and
        // 1 - t can round to 1 for a tiny t.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // The period is a divisor below, so zero and negative values also take the default.
        float p = float.IsNaN(period) || period <= 0f ? DefaultPeriod : period;
        float a = float.IsNaN(amplitude) ? DefaultAmplitude : amplitude;
        // Phase shift that makes the sine term equal -1 at t = 0, so the curve starts from 0. Asin
        // needs 1 / a to be at most 1, hence the separate branch.
        float s;
        if (a < 1f)
        {
            // an amplitude below 1 would never reach the end: keep 1 and start a quarter period in
            a = 1f;
            s = p / 4f;
        }
        else s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        // Four parabolas share the steepness n. As n equals d * d, each arc meets the next at
        // exactly 1, and the added constants are the low points between. For t = 0.5 the second
        // arc gives 0.015625 + 0.75 = 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
