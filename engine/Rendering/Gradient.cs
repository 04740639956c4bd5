namespace Gatehold.Engine;

/// <summary>Colour keys over 0..1 (two to eight), blended linearly in RGBA; held flat before the first and after the last.</summary>
public sealed class Gradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length is < 1 or > 8) throw new ArgumentException($"A gradient takes one to eight keys, not {keys.Length}.", nameof(keys));
        // a stable insertion by time (a few keys; every copy of an effect template builds its own)
        int n = keys.Length;
        var at = new float[n];
        colors = new Color[n];
        for (int k = 0; k < n; k++)
        {
            int i = k;
            while (i > 0 && at[i - 1].CompareTo(keys[k].Time) > 0)
            {
                at[i] = at[i - 1];
                colors[i] = colors[i - 1];
                i--;
            }
            at[i] = keys[k].Time;
            colors[i] = keys[k].Color;
        }
        for (int k = 0; k < n; k++) at[k] = System.Math.Clamp(at[k], 0f, 1f);
        times = at;
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public int KeyCount => times.Length;

    public Color Evaluate(float t)
    {
        if (t <= times[0] || float.IsNaN(t)) return colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        return span <= 0 ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
    }
}
