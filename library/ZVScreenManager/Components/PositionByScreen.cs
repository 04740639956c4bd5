using System.Numerics;
using Gatehold.Engine;

namespace Zorvik.ZVScreenManager.Components;

/// <summary>
/// Places an object by fractions of the visible world around the camera: −1 the left or bottom
/// edge, 0 the centre, 1 the right or top edge, plus a pixel offset.
/// </summary>
public class PositionByScreen : ScreenFitter
{
    [Flags]
    public enum Axis
    {
        X = 1,
        Y = 16,
        Both = 17,
    }

    public Axis axis = Axis.Both;
    public Vector2 PositionRatio = Vector2.Zero;
    public Vector2Int PixelOffset = Vector2Int.Zero;
    public float PixelPerUnit = 100f;

    public override void OnScreenWorldSizeChange(float w, float h) => Transform.Position = GetPosition(w, h);

    /// <summary>Where the object belongs with the current world size; it is not moved.</summary>
    public Vector3 GetPosition()
    {
        var world = ScreenManager.WorldSize;
        return GetPosition(world.X, world.Y);
    }

    private Vector3 GetPosition(float w, float h)
    {
        var c = ScreenManager.Camera.Transform.Position;
        var own = Transform.Position;
        float x = (axis & Axis.X) != 0 ? c.X + PositionRatio.X * w * 0.5f + PixelOffset.X / PixelPerUnit : own.X;
        float y = (axis & Axis.Y) != 0 ? c.Y + PositionRatio.Y * h * 0.5f + PixelOffset.Y / PixelPerUnit : own.Y;
        return new Vector3(x, y, 0f);
    }
}
