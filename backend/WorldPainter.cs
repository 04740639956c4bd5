using System.Numerics;
using Gatehold.Engine;

namespace Gatehold.Backend;

/// <summary>
/// Draws the world model through <see cref="Camera.Main"/>: the camera's background, then every
/// enabled renderer by sorting layer, order in layer and the order they were enabled.
/// </summary>
public sealed class WorldPainter : IPainter
{
    public const string FlashProperty = "_FlashAmount";

    private static readonly Comparison<Renderer> DrawOrder = Compare;
    private readonly List<Renderer> renderers = new(512);

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    private static int Compare(Renderer a, Renderer b)
    {
        int c = a.SortingRank.CompareTo(b.SortingRank);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // the slot is the enable order once the world is collected
        return a.worldSlot.CompareTo(b.worldSlot);
    }

    public void Paint(DrawContext ctx)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        ctx.FillRect(ctx.Reference, camera.Background);

        RenderWorld.Collect(renderers);
        // List.Sort with a cached Comparison goes straight to the sorter: no allocation per frame
        renderers.Sort(DrawOrder);

        float pixelsPerUnit = Screen.Height / (camera.OrthographicSize * 2f);
        var cam = camera.Transform.Position;
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var t = r.Transform;
            var world = t.Position;
            var at = new Vector2((world.X - cam.X) * pixelsPerUnit, (world.Y - cam.Y) * pixelsPerUnit) + center;
            switch (r)
            {
                case SpriteRenderer sr when sr.Sprite != null:
                    if (DrawSprite(ctx, sr, sr.Sprite, at, t.LossyScale, t.Angle, pixelsPerUnit)) drawn++;
                    break;
                case TextRenderer tr when tr.Text.Length > 0:
                    DrawText(ctx, tr, at, t.LossyScale, t.Angle, pixelsPerUnit);
                    drawn++;
                    break;
            }
        }
        DrawnLastFrame = drawn;
    }

    private static bool DrawSprite(DrawContext ctx, SpriteRenderer sr, Sprite sprite, Vector2 at, Vector3 scale, float angle, float pixelsPerUnit)
    {
        bool sliced = sr.DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder;
        var worldSize = sliced ? sr.Size : sprite.WorldSize;
        var size = new Vector2(worldSize.X * MathF.Abs(scale.X), worldSize.Y * MathF.Abs(scale.Y)) * pixelsPerUnit;
        if (size.X <= 0 || size.Y <= 0) return false;

        // cull against the screen with a radius that holds any pivot and turn
        float reach = size.X + size.Y;
        if (at.X + reach < 0 || at.X - reach > Screen.Width || at.Y + reach < 0 || at.Y - reach > Screen.Height) return false;

        bool flipX = sr.FlipX ^ (scale.X < 0);
        bool flipY = sr.FlipY ^ (scale.Y < 0);
        var pivot = sprite.Pivot;
        if (flipX) pivot.X = 1 - pivot.X;
        if (flipY) pivot.Y = 1 - pivot.Y;
        var dest = new Rect(at.X - pivot.X * size.X, at.Y - pivot.Y * size.Y, size.X, size.Y);
        float flash = sr.GetFloat(FlashProperty);
        if (sliced)
        {
            float borderScale = pixelsPerUnit / sprite.PixelsPerUnit * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            ctx.DrawSliced(sprite, dest, sr.Color, borderScale, angle, pivot, flash);
        }
        else
        {
            ctx.DrawSprite(sprite, dest, sr.Color, angle, pivot, flipX, flipY, flash);
        }
        return true;
    }

    private static void DrawText(DrawContext ctx, TextRenderer tr, Vector2 at, Vector3 scale, float angle, float pixelsPerUnit)
    {
        float k = MathF.Abs(scale.Y) * pixelsPerUnit;
        float size = tr.FontSize * k;
        if (size < 1f) return;
        // the position is the middle of the block, on its left edge, centre or right edge
        ctx.DrawText(tr.Text, at, size, tr.Color, tr.Align, 0.5f, tr.Bold, angle, tr.Outline * k, tr.OutlineColor);
    }
}
