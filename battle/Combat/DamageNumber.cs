using System.Globalization;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVEffects.ValueIndicator;

namespace _Core.Game.Combat;

/// <summary>The number that pops where a unit or the Gate is hit or healed.</summary>
internal static class DamageNumber
{
    /// <summary>Seconds of the pop in; the fade out takes as long again.</summary>
    public const float PopTime = 0.25f;

    /// <summary>
    /// Shows <paramref name="text"/> at <paramref name="place"/>, sized between the two
    /// <paramref name="sizes"/> by how much of <paramref name="maxHealth"/> the amount is (two thirds or more: largest).
    /// </summary>
    public static void Pop(ValueIndicator indicator, string text, Vector3 place, float amount, float maxHealth, Vector2 sizes, Color colour)
    {
        float t = maxHealth > 0 ? System.Math.Clamp(1.5f * amount / maxHealth, 0f, 1f) : 1f;
        int size = (int)MathF.Round(sizes.X + (sizes.Y - sizes.X) * t, MidpointRounding.ToEven);
        indicator.Set(text, place, size, colour);
        DamageNumbers.Current.Add(indicator); // it goes home at its end
    }
}

/// <summary>
/// Every damage and heal number on the field, stepped as one: a number's alpha, scale and rise
/// are computed from its age on the curves of the indicator's pop (fade in and out, half size
/// to full and back with an overshoot, a slow rise), where a busy battle would otherwise run
/// three tweens and a sequence for each of several hundred numbers. A number starts moving the
/// frame after it was set, and goes home in the frame its pop ends, as the tweens did.
/// </summary>
internal sealed class DamageNumbers : Component
{
    private const double Eps = 1e-5;
    private const double In = DamageNumber.PopTime;
    private const double Whole = 2 * In;
    private const Ease ScaleEase = Ease.OutBack;

    private struct Entry
    {
        public ValueIndicator Indicator;
        public double Age;
        public float StartY, EndY;
        public int Born;
        public bool Started;
    }

    private static DamageNumbers? current;

    static DamageNumbers() => EngineStatics.Register(() => current = null);

    private Entry[] entries = new Entry[256];
    private int count;

    /// <summary>The scene's system; made on first use in a scene that has none.</summary>
    public static DamageNumbers Current
    {
        get
        {
            if (current.IsAlive()) return current!;
            current = new SceneObject("Damage Numbers").AddComponent<DamageNumbers>();
            return current;
        }
    }

    /// <summary>Numbers on the field now.</summary>
    public int Count => count;

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Starts the pop of a number already placed and written (<see cref="ValueIndicator.Set"/>).</summary>
    public void Add(ValueIndicator indicator)
    {
        Tween.KillAll(indicator.SceneObject);
        indicator.Alpha = 0f;
        var t = indicator.Transform;
        t.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count++] = new Entry
        {
            Indicator = indicator,
            EndY = t.Position.Y + indicator.PopRise,
            Born = Time.FrameCount,
        };
    }

    protected override void LateUpdate()
    {
        if (count == 0) return;
        double dt = Time.DeltaTime;
        int frame = Time.FrameCount;
        int w = 0;
        // in the order they were set, so they go home (and are taken again) in that order
        for (int r = 0; r < count; r++)
        {
            var e = entries[r];
            var indicator = e.Indicator;
            // gone home some other way (its scene going): forget it
            if (!indicator.IsAlive() || indicator.IsInPool) continue;
            if (e.Born == frame || !(dt > 0))
            {
                entries[w++] = e;
                continue;
            }
            if (!e.Started)
            {
                e.Started = true;
                e.StartY = indicator.Transform.Position.Y;
            }
            double age = e.Age + dt;
            bool done = age + Eps >= Whole;
            if (done) age = Whole;
            e.Age = age;
            Show(indicator, age, e.StartY, e.EndY);
            if (done)
            {
                indicator.AddToPool();
                continue;
            }
            entries[w++] = e;
        }
        for (int i = w; i < count; i++) entries[i] = default;
        count = w;
    }

    private static void Show(ValueIndicator indicator, double age, float startY, float endY)
    {
        float a = Yoyo(age, Ease.OutQuad);
        indicator.Alpha = a;
        float s = Yoyo(age, ScaleEase);
        var t = indicator.Transform;
        float scale = 0.5f * (1f - s) + 1f * s;
        t.LocalScale = new Vector3(scale, scale, scale);
        float r = EaseMath.Evaluate(Ease.OutSine, (float)(age / Whole));
        var p = t.Position;
        t.Position = new Vector3(p.X, startY * (1f - r) + endY * r, p.Z);
    }

    // there and back: the first half eases forward, the second plays the same curve backward
    private static float Yoyo(double age, Ease ease)
    {
        int loop = age <= 0 ? 0 : (int)System.Math.Ceiling((age - Eps) / In) - 1;
        loop = System.Math.Clamp(loop, 0, 1);
        double local = System.Math.Clamp(age - loop * In, 0, In);
        float t = (float)(local / In);
        if (loop == 1) t = 1f - t;
        return EaseMath.Evaluate(ease, t);
    }
}

/// <summary>The numbers units and the Gate show: whole numbers, no separators.</summary>
internal static class DamageText
{
    private static readonly string[] small = BuildSmall();

    // the larger whole numbers already written, made on first use: a big hit pops its number often
    private const int Remembered = 16384;
    private static string?[]? larger;

    private static string[] BuildSmall()
    {
        var table = new string[1000];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>As the whole-number format writes it: the nearest whole number, halves away from zero.</summary>
    public static string Of(float amount) => Whole(MathF.Round(amount, MidpointRounding.AwayFromZero));

    /// <summary>Rounded down, as the Gate shows hits.</summary>
    public static string Floor(float amount) => Whole(MathF.Floor(amount));

    private static string Whole(float r)
    {
        if (r >= 0 && r < small.Length) return small[(int)r];
        if (r >= 0 && r < Remembered)
        {
            var table = larger ??= new string?[Remembered];
            return table[(int)r] ??= r.ToString("0", CultureInfo.InvariantCulture);
        }
        return r.ToString("0", CultureInfo.InvariantCulture);
    }
}
