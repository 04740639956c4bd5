using System.Numerics;
using Gatehold.Engine;

namespace Zorvik.ZVGridSystem;

/// <summary>The layout of a tile grid: its cells, the gaps and border, and the share and place of the screen it takes.</summary>
public class ZVGridConfig
{
    /// <summary>Width (x) and height (y) in cells.</summary>
    public Vector2Int Size = new(4, 6);

    /// <summary>Gap added to the tile size per cell, in world units.</summary>
    public Vector2 Padding = Vector2.Zero;

    /// <summary>Extra border: x and z widen the grid, y and w heighten it.</summary>
    public Vector4 Margin = Vector4.Zero;

    /// <summary>Share of the screen's world width and height that the grid may fill.</summary>
    public Vector2 ScreenFitRatio = Vector2.One;

    /// <summary>Where on the screen the grid goes, as a share of its width and height.</summary>
    public Vector2 ScreenPositionRatio = new(0.5f, 0.5f);

    /// <summary>Which point of the grid sits at that place.</summary>
    public Vector2 ScreenPivot = new(0.5f, 0.5f);
}

internal static class SpriteBounds
{
    /// <summary>The drawn sprite's size in the world (zero without a sprite).</summary>
    public static Vector2 SizeOf(SpriteRenderer? renderer)
    {
        if (renderer == null) return Vector2.Zero;
        var local = renderer.DrawMode == SpriteDrawMode.Sliced ? renderer.Size : renderer.Sprite?.WorldSize ?? Vector2.Zero;
        var scale = renderer.Transform.LossyScale;
        return new Vector2(local.X * MathF.Abs(scale.X), local.Y * MathF.Abs(scale.Y));
    }
}
