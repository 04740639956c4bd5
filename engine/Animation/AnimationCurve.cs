namespace Gatehold.Engine.Animation;

/// <summary>What a curve does before its first key and after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Clamp,
    /// <summary>Starts again from the first key.</summary>
    Loop,
    /// <summary>Runs back and forth.</summary>
    PingPong,
}

/// <summary>A key of a curve: value at a time, with the slopes arriving at and leaving it.</summary>
public readonly struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public float Time { get; }
    public float Value { get; }

    /// <summary>Slope (value per second) arriving at the key. An infinite slope on either side of a segment holds the left value (a step).</summary>
    public float InTangent { get; }

    /// <summary>Slope leaving the key.</summary>
    public float OutTangent { get; }

    public override string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}

/// <summary>
/// Keys joined by cubic Hermite segments. Evaluating allocates nothing. An empty curve is 0 everywhere,
/// a one-key curve is that key's value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    private int count;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = new Keyframe[System.Math.Max(2, keys.Length)];
        foreach (var k in keys) AddKey(k);
    }

    public CurveWrapMode PreWrapMode { get; set; }
    public CurveWrapMode PostWrapMode { get; set; }

    /// <summary>Sets both wrap modes.</summary>
    public CurveWrapMode WrapMode
    {
        set => PreWrapMode = PostWrapMode = value;
    }

    public int Length => count;

    public Keyframe this[int index] => (uint)index < (uint)count ? keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Keyframe> Keys => keys.AsSpan(0, count);

    public float StartTime => count == 0 ? 0 : keys[0].Time;
    public float EndTime => count == 0 ? 0 : keys[count - 1].Time;
    public float Duration => EndTime - StartTime;

    /// <summary>Adds a key in time order (after any key at the same time); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value)) throw new ArgumentException($"A curve key needs a finite time and value, not {key}.", nameof(key));
        if (count == keys.Length) Array.Resize(ref keys, count * 2);
        int i = count;
        while (i > 0 && keys[i - 1].Time > key.Time)
        {
            keys[i] = keys[i - 1];
            i--;
        }
        keys[i] = key;
        count++;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(keys, index + 1, keys, index, count - index - 1);
        keys[--count] = default;
    }

    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        if (count == 1 || float.IsNaN(time)) return keys[0].Value;
        float t0 = keys[0].Time, t1 = keys[count - 1].Time;
        float span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, PreWrapMode);
        else if (time > t1) time = Wrap(time, t0, span, PostWrapMode);
        if (time <= t0) return keys[0].Value;
        if (time >= t1) return keys[count - 1].Value;

        // the last key at or before time
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(keys[lo], keys[lo + 1], time);
    }

    private static float Wrap(float time, float t0, float span, CurveWrapMode mode)
    {
        if (span <= 0 || mode == CurveWrapMode.Clamp || !float.IsFinite(time)) return System.Math.Clamp(time, t0, t0 + System.Math.Max(span, 0));
        float rel = time - t0;
        if (mode == CurveWrapMode.Loop) return t0 + Mod(rel, span);
        float r = Mod(rel, 2 * span);
        return t0 + (r > span ? 2 * span - r : r);
    }

    private static float Mod(float a, float m)
    {
        float r = a % m;
        return r < 0 ? r + m : r;
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>Flat at both ends: slow out, fast in the middle, slow in.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));
}
