using System.Numerics;
using Gatehold.Engine;

namespace Gatehold.Backend;

/// <summary>
/// Draws the world model through <see cref="Camera.Main"/>: the camera's background, then every
/// enabled renderer by sorting layer, order in layer and the order they were enabled.
/// </summary>
public sealed class WorldPainter : IPainter
{
    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    public void Paint(DrawContext ctx)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        ctx.FillBackground(camera.Background);

        // kept in order by the engine: only what moved since the last frame is sorted
        var renderers = RenderWorld.Sorted();

        float pixelsPerUnit = Screen.Height / (camera.OrthographicSize * 2f);
        var cam = camera.Transform.Position;
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        int drawn = 0;
        for (int i = 0; i < renderers.Length; i++)
        {
            // the renderers a few places on, and the transforms of nearer ones, are on their way by the time they are drawn
            if (i + 8 < renderers.Length) Prefetch.Object(renderers[i + 8]);
            if (i + 4 < renderers.Length) Prefetch.Object(renderers[i + 4].Transform);
            var r = renderers[i];
            // by kind first: an idle particle system or an empty text never reads its transform
            if (r is ParticleSystem ps)
            {
                if (ps.ParticleCount == 0) continue;
                DrawParticles(ctx, ps, new Vector2(cam.X, cam.Y), center, pixelsPerUnit);
                drawn++;
            }
            else if (r is SpriteRenderer sr)
            {
                var sprite = sr.Sprite;
                if (sprite == null) continue;
                sr.Transform.GetWorld(out var world, out float angle, out var scale);
                var at = new Vector2((world.X - cam.X) * pixelsPerUnit, (world.Y - cam.Y) * pixelsPerUnit) + center;
                if (DrawSprite(ctx, sr, sprite, at, scale, angle, pixelsPerUnit)) drawn++;
            }
            else if (r is TextRenderer tr)
            {
                if (tr.Text.Length == 0) continue;
                tr.Transform.GetWorld(out var world, out float angle, out var scale);
                var at = new Vector2((world.X - cam.X) * pixelsPerUnit, (world.Y - cam.Y) * pixelsPerUnit) + center;
                DrawText(ctx, tr, at, scale, angle, pixelsPerUnit);
                drawn++;
            }
            else if (r is LineRenderer lr && lr.PositionCount >= 2)
            {
                DrawLine(ctx, lr, new Vector2(cam.X, cam.Y), center, pixelsPerUnit);
                drawn++;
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
        float flash = sr.Flash;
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

    private static Vector2 ToReference(Vector2 world, Vector2 cam, Vector2 center, float pixelsPerUnit) =>
        (world - cam) * pixelsPerUnit + center;

    /// <summary>
    /// Each segment as a quad whose width and colour run from their value at its start to their
    /// value at its end (by length along the line), with round joints on thick lines.
    /// </summary>
    private static void DrawLine(DrawContext ctx, LineRenderer lr, Vector2 cam, Vector2 center, float pixelsPerUnit)
    {
        int n = lr.PositionCount;
        int segments = lr.Loop && n > 2 ? n : n - 1;
        float total = lr.WorldLength;
        float along = 0;
        var a = lr.GetWorldPosition(0);
        var ra = ToReference(a, cam, center, pixelsPerUnit);
        float ta = 0f;
        for (int i = 1; i <= segments; i++)
        {
            var b = lr.GetWorldPosition(i % n);
            var rb = ToReference(b, cam, center, pixelsPerUnit);
            along += Vector2.Distance(a, b);
            float tb = total > 0 ? along / total : 1f;
            var dir = rb - ra;
            float len = dir.Length();
            if (len > 1e-3f)
            {
                var side = new Vector2(-dir.Y, dir.X) / len;
                float wa = lr.WidthAt(ta) * pixelsPerUnit * 0.5f, wb = lr.WidthAt(tb) * pixelsPerUnit * 0.5f;
                Color ca = lr.ColorAt(ta), cb = lr.ColorAt(tb);
                ctx.FillQuad(ra + side * wa, ra - side * wa, rb - side * wb, rb + side * wb, ca, ca, cb, cb);
                if (wb > 1.5f && (i < segments || lr.Loop)) ctx.FillCircle(rb, wb, cb);
            }
            a = b;
            ra = rb;
            ta = tb;
        }
    }

    private static void DrawParticles(DrawContext ctx, ParticleSystem ps, Vector2 cam, Vector2 center, float pixelsPerUnit)
    {
        var sprite = ps.Sprite ?? Fallback;
        if (sprite == null) return;
        float aspect = sprite.Height / (float)sprite.Width;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            var p = ps.GetRenderParticle(i);
            if (p.Color.A <= 0.002f) continue;
            float w = p.Size * pixelsPerUnit;
            if (w < 0.25f) continue;
            var at = ToReference(p.Position, cam, center, pixelsPerUnit);
            if (at.X + w < 0 || at.X - w > Screen.Width || at.Y + w < 0 || at.Y - w > Screen.Height) continue;
            var size = new Vector2(w, w * aspect);
            ctx.DrawSprite(sprite, Rect.FromMinMax(at - size / 2f, at + size / 2f), p.Color, p.Rotation, new Vector2(0.5f, 0.5f));
        }
    }

    // a particle system whose sprite is missing still shows as round dots
    private static Sprite? Fallback => Sprites.TryGet(ParticleSystem.DefaultSpriteName, out var s) ? s : Sprites.TryGet("circle", out var c) ? c : null;

    private static void DrawText(DrawContext ctx, TextRenderer tr, Vector2 at, Vector3 scale, float angle, float pixelsPerUnit)
    {
        float k = MathF.Abs(scale.Y) * pixelsPerUnit;
        float fitted = tr.FittedFontSize;
        float size = fitted * k;
        if (size < 1f) return;
        // the outline shrinks with a text shrunk to fit, so it keeps its weight
        float outline = tr.FontSize > 0f ? tr.Outline * k * (fitted / tr.FontSize) : 0f;
        // the position is the middle of the block, on its left edge, centre or right edge
        ctx.DrawText(tr.Text, at, size, tr.Color, tr.Align, 0.5f, tr.Bold, angle, outline, tr.OutlineColor);
    }
}
