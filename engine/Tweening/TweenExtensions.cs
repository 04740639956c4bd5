using System.Numerics;

namespace Gatehold.Engine.Tweening;

/// <summary>
/// Ready-made tweens on transforms, coloured things and UI elements. They keep their subject and a
/// kind (no closures), target their subject for <see cref="Tween.KillAll(object, bool)"/>, and die
/// with the subject's object. Punch and shake work on local values, so a moving parent carries them.
/// </summary>
public static class TweenExtensions
{
    private const byte X = 1, Y = 2, Z = 4, XY = 3, XYZ = 7;

    // ---- position ----

    /// <summary>Moves the world position.</summary>
    public static Tween DoMove(this Transform t, Vector3 to, float duration) =>
        Tween.Builtin(TweenKind.Position, t, new Vector4(to, 0), duration, XYZ);

    /// <summary>Moves the world position in x and y; z stays.</summary>
    public static Tween DoMove(this Transform t, Vector2 to, float duration) =>
        Tween.Builtin(TweenKind.Position, t, new Vector4(to, 0, 0), duration, XY);

    public static Tween DoMoveX(this Transform t, float to, float duration) =>
        Tween.Builtin(TweenKind.Position, t, new Vector4(to, 0, 0, 0), duration, X);

    public static Tween DoMoveY(this Transform t, float to, float duration) =>
        Tween.Builtin(TweenKind.Position, t, new Vector4(0, to, 0, 0), duration, Y);

    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.Builtin(TweenKind.LocalPosition, t, new Vector4(to, 0), duration, XYZ);

    public static Tween DoLocalMove(this Transform t, Vector2 to, float duration) =>
        Tween.Builtin(TweenKind.LocalPosition, t, new Vector4(to, 0, 0), duration, XY);

    public static Tween DoLocalMoveX(this Transform t, float to, float duration) =>
        Tween.Builtin(TweenKind.LocalPosition, t, new Vector4(to, 0, 0, 0), duration, X);

    public static Tween DoLocalMoveY(this Transform t, float to, float duration) =>
        Tween.Builtin(TweenKind.LocalPosition, t, new Vector4(0, to, 0, 0), duration, Y);

    // ---- scale and rotation ----

    public static Tween DoScale(this Transform t, Vector3 to, float duration) =>
        Tween.Builtin(TweenKind.Scale, t, new Vector4(to, 0), duration, XYZ);

    public static Tween DoScale(this Transform t, float to, float duration) =>
        Tween.Builtin(TweenKind.Scale, t, new Vector4(to, to, to, 0), duration, XYZ);

    public static Tween DoScaleX(this Transform t, float to, float duration) =>
        Tween.Builtin(TweenKind.Scale, t, new Vector4(to, 0, 0, 0), duration, X);

    public static Tween DoScaleY(this Transform t, float to, float duration) =>
        Tween.Builtin(TweenKind.Scale, t, new Vector4(0, to, 0, 0), duration, Y);

    /// <summary>Turns the world z angle to <paramref name="degrees"/>, the plain way (720 spins twice).</summary>
    public static Tween DoRotate(this Transform t, float degrees, float duration) =>
        Tween.Builtin(TweenKind.Angle, t, new Vector4(degrees, 0, 0, 0), duration);

    public static Tween DoLocalRotate(this Transform t, float degrees, float duration) =>
        Tween.Builtin(TweenKind.LocalAngle, t, new Vector4(degrees, 0, 0, 0), duration);

    // ---- punch and shake ----

    /// <summary>
    /// Kicks the local position by <paramref name="punch"/> and springs back to where it was.
    /// <paramref name="vibrato"/> is how many times it swings; <paramref name="elasticity"/> (0..1) how far it
    /// swings past the start on the way back (0: never).
    /// </summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Oscillation(TweenKind.PunchPosition, t, new Vector4(punch, 0), duration, vibrato, elasticity);

    public static Tween DoPunchPosition(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Oscillation(TweenKind.PunchPosition, t, new Vector4(punch, 0, 0), duration, vibrato, elasticity);

    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Oscillation(TweenKind.PunchScale, t, new Vector4(punch, 0), duration, vibrato, elasticity);

    public static Tween DoPunchScale(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Oscillation(TweenKind.PunchScale, t, new Vector4(punch, punch, punch, 0), duration, vibrato, elasticity);

    public static Tween DoPunchRotation(this Transform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Oscillation(TweenKind.PunchAngle, t, new Vector4(degrees, 0, 0, 0), duration, vibrato, elasticity);

    /// <summary>Shakes the local position within ±<paramref name="strength"/> in x and y, fading out; ends where it began.</summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10) =>
        Tween.Oscillation(TweenKind.ShakePosition, t, new Vector4(strength, strength, 0, 0), duration, vibrato, 1f);

    public static Tween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Tween.Oscillation(TweenKind.ShakePosition, t, new Vector4(strength, 0), duration, vibrato, 1f);

    public static Tween DoShakeScale(this Transform t, float duration, float strength = 0.2f, int vibrato = 10) =>
        Tween.Oscillation(TweenKind.ShakeScale, t, new Vector4(strength, strength, 0, 0), duration, vibrato, 1f);

    public static Tween DoShakeRotation(this Transform t, float duration, float degrees = 15f, int vibrato = 10) =>
        Tween.Oscillation(TweenKind.ShakeAngle, t, new Vector4(degrees, 0, 0, 0), duration, vibrato, 1f);

    // ---- UI position ----

    public static Tween DoAnchorPos(this IAnchoredPosition r, Vector2 to, float duration) =>
        Tween.Builtin(TweenKind.Anchored, r, new Vector4(to, 0, 0), duration, XY);

    public static Tween DoAnchorPosX(this IAnchoredPosition r, float to, float duration) =>
        Tween.Builtin(TweenKind.Anchored, r, new Vector4(to, 0, 0, 0), duration, X);

    public static Tween DoAnchorPosY(this IAnchoredPosition r, float to, float duration) =>
        Tween.Builtin(TweenKind.Anchored, r, new Vector4(0, to, 0, 0), duration, Y);

    // ---- colour ----

    public static Tween DoColor(this IColored c, Color to, float duration) =>
        Tween.Builtin(TweenKind.Color, c, Tweener.FromColor(to), duration);

    /// <summary>Tweens only the alpha; the colour's other channels are left to whoever sets them.</summary>
    public static Tween DoFade(this IColored c, float alpha, float duration) =>
        Tween.Builtin(TweenKind.Alpha, c, new Vector4(alpha, 0, 0, 0), duration);

    public static Tween DoFade(this IFadable f, float alpha, float duration) =>
        Tween.Builtin(TweenKind.FadableAlpha, f, new Vector4(alpha, 0, 0, 0), duration);

    // ---- text ----

    /// <summary>
    /// A typewriter: writes <paramref name="text"/> into the target from nothing, a character at a
    /// time, whole at the end. Characters are UTF-16 units and tags are written like any other
    /// character (no markup handling, no scrambling). Kill it, or kill all tweens of the target, to stop it.
    /// </summary>
    public static Tween DoText(this ITextTarget target, string text, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        var h = Tween.Builtin(TweenKind.Text, target, new Vector4(text.Length, 0, 0, 0), duration);
        ((Tweener)h.core!).text = text;
        return h;
    }
}
