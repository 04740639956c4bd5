/*
 * Drives one value from a start to an end, in any kind listed in TweenKind, through the steps its
 * base class calls. Startup runs first: it reads the current value and settles start, end, change
 * and, for speed-based tweens, the duration. From then on Render turns a time within a loop into a
 * fraction, Write eases and blends it, and Apply hands the result to the subject or setter. An
 * exception while reading or writing is logged and kills this tween, so it does not break the
 * frame loop that steps the others. Clear must undo all of this state, because instances are
 * pooled.
 */
using System.Numerics;

namespace Gatehold.Engine.Tweening;

/// <summary>
/// The order of members matters: IsOffsetKind takes everything from PunchPosition on, and Offset
/// tells punch from shake by comparing with PunchAngle. A new plain kind must go before
/// PunchPosition and get its cases in Read, Apply and Distance.
/// </summary>
internal enum TweenKind : byte
{
    /// <summary>No value: a timed call (its callback is OnComplete).</summary>
    None,
    FloatProperty, Vector2Property, Vector3Property, ColorProperty,
    /// <summary>
    /// These have no value to read, so Startup uses the start already stored, and From and
    /// SetRelative do not affect them.
    /// </summary>
    FloatValue, Vector2Value, Vector3Value, ColorValue,
    Position, LocalPosition, Scale, Angle, LocalAngle, Anchored,
    Color, Alpha, FadableAlpha,
    Text,
    PunchPosition, PunchScale, PunchAngle,
    ShakePosition, ShakeScale, ShakeAngle,
}

/// <summary>
/// A tween of one value. Every value kind is kept as a Vector4 (float in X, vectors in XY/XYZ,
/// colours as RGBA), so one pooled type serves them all. Built-in kinds keep their subject and a
/// kind instead of closures, so creating one from the pool allocates nothing.
/// </summary>
internal sealed class Tweener : TweenCore
{
    internal TweenKind kind;
    /// <summary>Which components a position/scale tween drives: 1 = X, 2 = Y, 4 = Z.</summary>
    internal byte mask = 7;
    internal object? subject;
    /// <summary>
    /// Typed delegates kept as object; kind decides the cast in Read and Apply, so the two must be
    /// set to match.
    /// </summary>
    internal object? getter, setter;
    /// <summary>
    /// Until Startup, end holds the value as requested: a destination, an offset if relative, or
    /// the strength of a punch or shake.
    /// </summary>
    internal Vector4 start, end, change;
    internal int vibrato;
    internal float elasticity;
    internal int seed;
    /// <summary>A typewriter's whole text, and how many of its characters are written now.</summary>
    internal string? text;
    /// <summary>
    /// Starts at -1 so that a first write of 0 characters still differs and empties the target.
    /// </summary>
    internal int textShown = -1;

    /// <summary>
    /// Called by TweenManager as it returns the tween to its pool. Dropping the references also
    /// keeps pooled tweens from holding on to dead subjects and closures.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        kind = TweenKind.None;
        mask = 7;
        subject = getter = setter = null;
        start = end = change = default;
        vibrato = 0;
        elasticity = 0;
        seed = 0;
        text = null;
        textShown = -1;
    }

    private bool IsValueKind => kind is TweenKind.FloatValue or TweenKind.Vector2Value or TweenKind.Vector3Value or TweenKind.ColorValue;

    private bool IsOffsetKind => kind >= TweenKind.PunchPosition;

    /// <summary>
    /// With a current value of 10 and a given 3, a plain tween runs 10 to 3, a relative one 10 to
    /// 13, From 3 to 10, and From with relative 13 to 10.
    /// </summary>
    internal override void Startup()
    {
        started = true;
        if (kind != TweenKind.None && !IsValueKind)
        {
            Vector4 current;
            try
            {
                current = Read();
            }
            catch (Exception e)
            {
                // Returns before OnStart is called: without a start value there is nothing to
                // play.
                Log.Exception(e, "Tween reading its start value");
                Kill();
                return;
            }
            if (IsOffsetKind) start = current;
            else if (from)
            {
                // start must be worked out first, since the next line overwrites the requested
                // value in end.
                start = relative ? current + end : end;
                end = current;
            }
            else
            {
                start = current;
                if (relative) end = current + end;
            }
            if (!IsOffsetKind)
            {
                // components a masked tween leaves alone do not move (nor count toward its speed)
                if ((mask & 1) == 0) end.X = start.X;
                // DoMoveX passes 0 for y, so with the subject at y = 5 change.Y would otherwise be
                // -5 and lengthen a speed-based move.
                if ((mask & 2) == 0) end.Y = start.Y;
                if ((mask & 4) == 0) end.Z = start.Z;
            }
        }
        // For punch and shake, end is a strength around start and not a destination, so nothing is
        // subtracted.
        change = IsOffsetKind ? end : end - start;

        if (speedBased && parent == null && !IsOffsetKind)
        {
            // Up to here duration holds the speed: a distance of 6 at speed 3 becomes 2 seconds. A
            // speed of zero or less, or a result that is not finite, gives 0, which ends at once.
            double speed = duration;
            double distance = Distance();
            duration = speed > 0 && double.IsFinite(distance / speed) ? distance / speed : 0;
        }
        // Endless loops of no length would never use up any time, so such a tween plays once. This
        // has to follow the speed conversion, which can produce the 0.
        if (duration <= 0 && IsInfinite) loops = 1;
        Call(onStart, "OnStart");
    }

    /// <summary>
    /// Text reaches the default case with only X set, so its speed counts characters per second;
    /// colours use the length over all four channels.
    /// </summary>
    private double Distance() => kind switch
    {
        TweenKind.FloatProperty or TweenKind.FloatValue or TweenKind.Angle or TweenKind.LocalAngle
            or TweenKind.Alpha or TweenKind.FadableAlpha => System.Math.Abs(change.X),
        TweenKind.Vector2Property or TweenKind.Vector2Value or TweenKind.Anchored => new Vector2(change.X, change.Y).Length(),
        TweenKind.Vector3Property or TweenKind.Vector3Value or TweenKind.Position or TweenKind.LocalPosition
            or TweenKind.Scale => new Vector3(change.X, change.Y, change.Z).Length(),
        _ => change.Length(),
    };

    internal override void RenderStart() => Write(loop: 0, t: 0f);

    internal override void Render(int loop, double a, double b, bool forward, bool fire)
    {
        // A zero duration cannot be divided by, so the value jumps to the end going forward and to
        // the start going backward.
        float t = duration > 0 ? (float)(b / duration) : forward ? 1f : 0f;
        // Flipped before easing, so odd loops retrace the same curve: a quarter of the way into
        // loop 1, t is 0.75.
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Write(loop, t);
    }

    private void Write(int loop, float t)
    {
        if (kind == TweenKind.None) return;
        try
        {
            if (IsOffsetKind)
            {
                // Both ends return the captured start itself, so no rounding is left behind. The
                // loop number is not used, so each loop repeats the same swings.
                Apply(t >= 1f || t <= 0f ? start : start + change * Offset(Evaluate(t)));
                return;
            }
            float e = Evaluate(t);
            Vector4 a = start, b = end;
            if (loopType == LoopType.Incremental && loop > 0)
            {
                // From 0 to 10, loop 2 runs from 20 to 30.
                a += change * loop;
                b += change * loop;
            }
            // this form is exact at both ends: the end value is hit to the bit
            Apply(a * (1f - e) + b * e);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween setting its value");
            Kill();
        }
    }

    /// <summary>The punch or shake offset factor at eased time t; 0 at both ends.</summary>
    private Vector4 Offset(float t)
    {
        if (kind <= TweenKind.PunchAngle)
        {
            // half-waves decaying to nothing; the swings back are scaled by the elasticity
            int halfWaves = System.Math.Max(1, vibrato * 2);
            // With vibrato 1 and elasticity 0.5 there are two half-waves: the factor is 0.75 at t
            // = 0.25 and -0.125 at t = 0.75.
            float s = MathF.Sin(MathF.PI * halfWaves * t);
            if (s < 0) s *= elasticity;
            float k = s * (1f - t);
            return new Vector4(k, k, k, k);
        }
        // shake: random points, one per vibrato step, fading out; straight lines between them
        int segments = System.Math.Max(1, vibrato);
        // With 10 segments, t = 0.25 gives x = 2.5, half-way between points 2 and 3.
        float x = t * segments;
        int i = (int)x;
        float f = x - i;
        return Vector4.Lerp(ShakePoint(i, segments), ShakePoint(i + 1, segments), f);
    }

    private Vector4 ShakePoint(int i, int segments)
    {
        // The first and last points are zero, so the shake leaves from and returns to the start
        // value. Between them, point 3 of 10 is scaled by 0.7.
        if (i <= 0 || i >= segments) return Vector4.Zero;
        float fade = 1f - i / (float)segments;
        return new Vector4(Noise(seed, i, 0), Noise(seed, i, 1), Noise(seed, i, 2), 0f) * fade;
    }

    /// <summary>A hash to [-1, 1]: deterministic shakes that never draw from the game's random numbers.</summary>
    private static float Noise(int seed, int i, int axis)
    {
        // Relies on uint products wrapping round. The same seed, point and axis give the same
        // number, so neighbouring segments meet at their shared point.
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u ^ (uint)(axis + 1) * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        // The low 24 bits fit a float exactly; 0 maps to -1 and the largest value to about 1.
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private Vector4 Read()
    {
        switch (kind)
        {
            case TweenKind.FloatProperty: return new Vector4(((Func<float>)getter!)(), 0, 0, 0);
            case TweenKind.Vector2Property:
            {
                var v = ((Func<Vector2>)getter!)();
                return new Vector4(v.X, v.Y, 0, 0);
            }
            case TweenKind.Vector3Property: return new Vector4(((Func<Vector3>)getter!)(), 0);
            case TweenKind.ColorProperty: return FromColor(((Func<Color>)getter!)());
            case TweenKind.Position: return new Vector4(((Transform)subject!).Position, 0);
            case TweenKind.LocalPosition or TweenKind.PunchPosition or TweenKind.ShakePosition:
                return new Vector4(((Transform)subject!).LocalPosition, 0);
            case TweenKind.Scale or TweenKind.PunchScale or TweenKind.ShakeScale:
                return new Vector4(((Transform)subject!).LocalScale, 0);
            case TweenKind.Angle: return new Vector4(((Transform)subject!).Angle, 0, 0, 0);
            case TweenKind.LocalAngle or TweenKind.PunchAngle or TweenKind.ShakeAngle:
                return new Vector4(((Transform)subject!).LocalAngle, 0, 0, 0);
            case TweenKind.Anchored:
            {
                var p = ((IAnchoredPosition)subject!).AnchoredPosition;
                return new Vector4(p.X, p.Y, 0, 0);
            }
            case TweenKind.Color: return FromColor(((IColored)subject!).Color);
            case TweenKind.Alpha: return new Vector4(((IColored)subject!).Color.A, 0, 0, 0);
            case TweenKind.FadableAlpha: return new Vector4(((IFadable)subject!).Alpha, 0, 0, 0);
            // Reached by Text, whose start is still zero after Clear, so the count grows from no
            // characters.
            default: return start;
        }
    }

    private void Apply(Vector4 v)
    {
        switch (kind)
        {
            case TweenKind.FloatProperty: ((Action<float>)setter!)(v.X); break;
            case TweenKind.Vector2Property: ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3Property: ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.ColorProperty: ((Action<Color>)setter!)(ToColor(v)); break;
            case TweenKind.FloatValue: ((Action<float>)setter!)(v.X); break;
            case TweenKind.Vector2Value: ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3Value: ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.ColorValue: ((Action<Color>)setter!)(ToColor(v)); break;
            case TweenKind.Position:
            {
                var t = (Transform)subject!;
                // Undriven axes are read afresh at each write, so separate x and y tweens can run
                // on one transform together.
                t.Position = mask == 7 ? new Vector3(v.X, v.Y, v.Z) : Masked(t.Position, v);
                break;
            }
            case TweenKind.LocalPosition or TweenKind.PunchPosition or TweenKind.ShakePosition:
            {
                var t = (Transform)subject!;
                t.LocalPosition = mask == 7 ? new Vector3(v.X, v.Y, v.Z) : Masked(t.LocalPosition, v);
                break;
            }
            case TweenKind.Scale or TweenKind.PunchScale or TweenKind.ShakeScale:
            {
                var t = (Transform)subject!;
                t.LocalScale = mask == 7 ? new Vector3(v.X, v.Y, v.Z) : Masked(t.LocalScale, v);
                break;
            }
            case TweenKind.Angle: ((Transform)subject!).Angle = v.X; break;
            case TweenKind.LocalAngle or TweenKind.PunchAngle or TweenKind.ShakeAngle: ((Transform)subject!).LocalAngle = v.X; break;
            case TweenKind.Anchored:
            {
                var r = (IAnchoredPosition)subject!;
                var p = r.AnchoredPosition;
                r.AnchoredPosition = new Vector2((mask & 1) != 0 ? v.X : p.X, (mask & 2) != 0 ? v.Y : p.Y);
                break;
            }
            case TweenKind.Color: ((IColored)subject!).Color = ToColor(v); break;
            case TweenKind.Alpha:
            {
                var c = (IColored)subject!;
                // Takes the colour as it is now, so a colour change made during the fade is kept.
                c.Color = c.Color.WithAlpha(v.X);
                break;
            }
            case TweenKind.FadableAlpha: ((IFadable)subject!).Alpha = v.X; break;
            case TweenKind.Text: WriteText(v.X); break;
        }
    }

    /// <summary>Writes the first <paramref name="count"/> characters; a new string only when the count changes.</summary>
    private void WriteText(float count)
    {
        var whole = text ?? "";
        // The small addition stops a blend that lands just under a whole number, such as
        // 2.9999998, from showing one character too few. Clamping covers eases that overshoot: 12
        // of 10 characters writes 10, and a negative count writes none.
        int n = System.Math.Clamp((int)MathF.Floor(count + 1e-3f), 0, whole.Length);
        if (n == textShown) return;
        textShown = n;
        ((ITextTarget)subject!).Text = n == whole.Length ? whole : whole.Substring(0, n);
    }

    private Vector3 Masked(Vector3 current, Vector4 v) => new(
        (mask & 1) != 0 ? v.X : current.X,
        (mask & 2) != 0 ? v.Y : current.Y,
        (mask & 4) != 0 ? v.Z : current.Z);

    internal static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Channels are passed on unclamped, so an overshooting ease can hand over values outside 0..1.
    /// </summary>
    internal static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
