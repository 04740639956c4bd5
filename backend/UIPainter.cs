using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Raylib_cs;

namespace Gatehold.Backend;

/// <summary>
/// Draws every canvas over the world in one pass: the engine walks the UI into a draw list
/// (sort order, hierarchy, group alpha, masks, fills, label runs) and this only turns its
/// primitives into draw calls, so new widgets need nothing here. Reuses one list: no garbage per frame.
/// </summary>
public sealed class UIPainter : IPainter
{
    private readonly UIDrawList list = new();

    /// <summary>Commands drawn in the last frame.</summary>
    public int CommandsLastFrame { get; private set; }

    public void Paint(DrawContext ctx)
    {
        UIRenderer.Collect(list);
        var commands = list.Commands;
        var vertices = list.Vertices;
        bool clipped = false;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UIDrawKind.Clip:
                    if (clipped) ctx.PopClip();
                    clipped = c.HasClip;
                    if (clipped) ctx.PushClip(c.ClipRect);
                    break;
                case UIDrawKind.Quad:
                    DrawQuad(ctx, in c);
                    break;
                case UIDrawKind.Text:
                    c.GetCorners(out _, out _, out _, out var upperLeft);
                    ctx.DrawText(c.Text.Span, upperLeft, c.FontSize, c.Color, TextAlign.Left, 0f, c.Bold, c.Angle);
                    break;
                case UIDrawKind.Triangles:
                    ctx.DrawTriangles(c.Sprite, vertices.Slice(c.VertexStart, c.VertexCount));
                    break;
            }
        }
        if (clipped) ctx.PopClip();
        CommandsLastFrame = commands.Length;
    }

    private static void DrawQuad(DrawContext ctx, in UIDrawCommand c)
    {
        var dest = new Rect(c.Center - c.Size * 0.5f, c.Size);
        var sprite = c.Sprite;
        if (sprite == null)
        {
            if (MathF.Abs(c.Angle) < 0.01f)
            {
                ctx.FillRect(dest, c.Color);
                return;
            }
            Span<Vector2> corners = stackalloc Vector2[4];
            c.GetCorners(out corners[0], out corners[1], out corners[2], out corners[3]);
            ctx.FillPolygon(corners, c.Color);
            return;
        }
        // uv (0..1 from the sprite's lower left) to atlas pixels (rows down); a reversed range mirrors
        var uv = c.Uv;
        float u0 = MathF.Min(uv.X, uv.Z), u1 = MathF.Max(uv.X, uv.Z);
        float v0 = MathF.Min(uv.Y, uv.W), v1 = MathF.Max(uv.Y, uv.W);
        float w = (u1 - u0) * sprite.Width, h = (v1 - v0) * sprite.Height;
        var src = new Rectangle(
            sprite.AtlasX + u0 * sprite.Width,
            sprite.AtlasY + (1f - v1) * sprite.Height,
            uv.Z < uv.X ? -w : w,
            uv.W < uv.Y ? -h : h);
        ctx.DrawAtlasRegion(src, dest, c.Color, c.Angle, new Vector2(0.5f, 0.5f));
    }
}
