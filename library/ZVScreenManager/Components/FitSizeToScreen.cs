/*
 * Resizes a rect transform whenever ScreenFitter passes in the visible world size, working out
 * each selected axis on its own and leaving an unselected one as it is.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVScreenManager.Components;

/// <summary>Sizes a UI rectangle to fractions of the visible world, at 100 UI units per world unit.</summary>
public class FitSizeToScreen : ScreenFitter
{
    [Flags]
    public enum Axis
    {
        X = 1,
        Y = 16,
        Both = 17,
    }

    private const float UiUnitsPerWorldUnit = 100f;

    public Vector2 FitRatio = Vector2.Zero;
    public Vector2 Multiplier = Vector2.One;
    public Axis selectedAxis = Axis.Both;

    public override void OnScreenWorldSizeChange(float w, float h)
    {
        if (Transform is not RectTransform rect)
        {
            Log.Warning($"FitSizeToScreen on '{Name}' needs a rect transform.");
            return;
        }
        var size = rect.Size;
        float width = size.X, height = size.Y;
        // Half of a 10.8 wide world gives 0.5 × 10.8 × 100 = 540 units, before the multiplier.
        float wanted = FitRatio.X * w * UiUnitsPerWorldUnit;
        // The test comes before the multiplier, so a zero FitRatio keeps the current width while a
        // zero Multiplier sets it to 0.
        if ((selectedAxis & Axis.X) != 0 && wanted > 0) width = wanted * Multiplier.X;
        wanted = FitRatio.Y * h * UiUnitsPerWorldUnit;
        if ((selectedAxis & Axis.Y) != 0 && wanted > 0) height = wanted * Multiplier.Y;
        rect.SetSize(new Vector2(width, height));
    }
}
