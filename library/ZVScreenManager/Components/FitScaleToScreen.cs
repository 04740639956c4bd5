/*
 * Turns the visible world size that ScreenFitter passes in into a local scale, each selected axis
 * from its own fraction, or both from one when a ratio is switched on.
 */
using System.Numerics;

namespace Zorvik.ZVScreenManager.Components;

/// <summary>Scales a world object to fractions of the visible world.</summary>
public class FitScaleToScreen : ScreenFitter
{
    [Flags]
    public enum Axis
    {
        X = 1,
        Y = 16,
        Both = 17,
    }

    public Axis selectedAxis = Axis.Both;
    public Vector2 FitRatio = Vector2.Zero;
    public Vector2 Multiplier = Vector2.One;
    public bool xControlsY;
    public float sizeRatioByX = 1f;
    public bool yControlsX;
    public float sizeRatioByY = 1f;

    public bool IsX => selectedAxis == Axis.X;
    public bool IsY => selectedAxis == Axis.Y;
    /// <summary>
    /// Needs X alone: with Both selected, xControlsY has no effect.
    /// </summary>
    public bool IsRatioByX => xControlsY && selectedAxis == Axis.X;
    public bool IsRatioByY => yControlsX && selectedAxis == Axis.Y;

    public override void OnScreenWorldSizeChange(float w, float h)
    {
        var current = Transform.LocalScale;
        // An axis neither selected nor driven ends at 1, not at its current scale.
        float x = 1f, y = 1f;
        if ((selectedAxis & Axis.X) != 0)
        {
            // A product of zero or less keeps the current scale; 0.5 of a 10.8 wide world at
            // multiplier 1 gives 5.4.
            x = FitRatio.X * w > 0 ? FitRatio.X * w * Multiplier.X : current.X;
            if (IsRatioByX)
            {
                Transform.LocalScale = new Vector3(x, x * sizeRatioByX, 0f);
                return;
            }
        }
        if ((selectedAxis & Axis.Y) != 0)
        {
            y = FitRatio.Y * h > 0 ? FitRatio.Y * h * Multiplier.Y : current.Y;
            if (IsRatioByY) x = y * sizeRatioByY;
        }
        Transform.LocalScale = new Vector3(x, y, 0f);
    }
}
