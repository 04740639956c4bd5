using System.Numerics;
using Gatehold.Engine;

namespace _Core.Game.UI;

/// <summary>
/// A small bar in the world (a unit's health): a back and a fill that shrinks toward its left
/// end. Both are sprites, so bars draw in the same batch as the units.
/// </summary>
public sealed class WorldBar : Component
{
    public SpriteRenderer Fill = null!;

    /// <summary>Width of the full fill in local units.</summary>
    public float Width = 1f;

    public float Fraction { get; private set; } = 1f;

    public void SetValue(float value, float max) => SetInstant(max > 0 && float.IsFinite(value) ? value / max : 0f);

    public void SetInstant(float fraction)
    {
        fraction = System.Math.Clamp(float.IsFinite(fraction) ? fraction : 0f, 0f, 1f);
        Fraction = fraction;
        if (Fill == null) return;
        var scale = Fill.Transform.LocalScale;
        Fill.Transform.LocalScale = new Vector3(fraction, scale.Y, 1f);
        var p = Fill.Transform.LocalPosition;
        Fill.Transform.LocalPosition = new Vector3(-(1f - fraction) * Width * 0.5f, p.Y, p.Z);
    }
}
