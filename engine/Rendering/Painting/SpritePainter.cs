/*
 * Paints a sprite definition into straight-alpha RGBA bytes by compositing its layers, first to
 * last, into one float buffer of premultiplied colour. A clipping layer trims what earlier layers
 * left, an erasing layer cuts into it, and other layers lay down their shadow and then their fill
 * and stroke. These passes walk the sprite in blocks and use the shape's distance, where it is
 * exact, to settle whole blocks at once. Shapes are measured with y up but the buffer stores rows
 * from the top, so each pass flips y. At the end alpha is divided out and colour bleeds into
 * transparent neighbours.
 */
using System.Numerics;

namespace Gatehold.Engine.Painting;

/// <summary>A painted sprite: straight-alpha RGBA bytes, rows from the top.</summary>
public sealed class PaintedSprite
{
    public PaintedSprite(SpriteDefinition definition, byte[] rgba)
    {
        Definition = definition;
        Rgba = rgba;
    }

    public SpriteDefinition Definition { get; }
    public int Width => Definition.Width;
    public int Height => Definition.Height;
    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) in sprite space (from the lower left, y up).</summary>
    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        // Row 0 is the top, so y is flipped: in a sprite 4 wide and 3 high, (1, 0) is in row 2 and
        // starts at byte (2 * 4 + 1) * 4 = 36. Both coordinates must lie inside the sprite.
        int i = ((Height - 1 - y) * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>
/// Turns layers of shapes into pixels. Each pixel's coverage comes from the shape's signed
/// distance at the pixel centre (clamp(0.5 - d)), which anti-aliases edges as well as dense
/// supersampling at a fraction of the cost; outlines sit inside the edge, shadows are the
/// distance field shifted and softened.
/// </summary>
public static class SpritePainter
{
    public static PaintedSprite Paint(SpriteDefinition def)
    {
        int w = def.Width, h = def.Height;
        // premultiplied RGBA while compositing
        var acc = new float[w * h * 4];
        // Order matters: clip and erase act on what is already in the buffer, so later layers
        // escape them.
        foreach (var layer in def.Layers)
        {
            if (layer.Clip)
            {
                ClipTo(acc, w, h, layer);
                continue;
            }
            // The shadow goes in first so that its own layer covers it, yet it still falls on the
            // layers painted before.
            if (layer.Shadow != null && !layer.Erase) PaintShadow(acc, w, h, layer);
            PaintLayer(acc, w, h, layer);
        }
        return new PaintedSprite(def, ToBytes(acc, w, h));
    }

    /// <summary>
    /// The inclusive pixel range the widened box can touch, cut to the sprite. A box wholly outside
    /// ends below its start (max.X = -5 with grow 1 gives x from 0 to -4), and Blocks then yields
    /// nothing.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) PixelBounds(Vector2 min, Vector2 max, float grow, int w, int h)
    {
        int x0 = System.Math.Max(0, (int)MathF.Floor(min.X - grow));
        int y0 = System.Math.Max(0, (int)MathF.Floor(min.Y - grow));
        int x1 = System.Math.Min(w - 1, (int)MathF.Ceiling(max.X + grow));
        int y1 = System.Math.Min(h - 1, (int)MathF.Ceiling(max.Y + grow));
        return (x0, y0, x1, y1);
    }

    // pixels are judged in blocks: one distance at the block's centre tells whether the whole
    // block is outside the shape or deep inside it, and only edge blocks are done pixel by pixel
    private const int Block = 8;

    private readonly struct BlockWalk
    {
        public readonly int X0, Y0, X1, Y1;
        public readonly Vector2 Center;
        public readonly float Reach;

        public BlockWalk(int x0, int y0, int x1, int y1)
        {
            X0 = x0;
            Y0 = y0;
            X1 = x1;
            Y1 = y1;
            // Pixel centres run from x0 + 0.5 to x1 + 0.5, so pixels 0 to 7 have their middle at
            // 4.
            Center = new Vector2((x0 + x1 + 1) / 2f, (y0 + y1 + 1) / 2f);
            // How far the outermost pixel centre lies from the middle, about 4.95 for a full
            // block. An exact distance changes by no more than the distance moved, so each pixel's
            // value is within Reach of the one at Center.
            Reach = new Vector2((x1 - x0) / 2f, (y1 - y0) / 2f).Length();
        }
    }

    /// <summary>
    /// Blocks never overlap, so a pass blends a pixel only once; those at the far edges are cut
    /// short.
    /// </summary>
    private static IEnumerable<BlockWalk> Blocks(int x0, int y0, int x1, int y1)
    {
        for (int by = y0; by <= y1; by += Block)
        for (int bx = x0; bx <= x1; bx += Block)
            yield return new BlockWalk(bx, by, System.Math.Min(bx + Block - 1, x1), System.Math.Min(by + Block - 1, y1));
    }

    private static void PaintLayer(float[] acc, int w, int h, Layer layer)
    {
        var shape = layer.Shape;
        var (min, max) = shape.Bounds();
        // The extra pixel takes in the soft edge, which reaches half a pixel outside the shape.
        var (x0, y0, x1, y1) = PixelBounds(min, max, 1f, w, h);
        float strokeWidth = layer.Stroke?.Width ?? 0f;
        bool exact = shape.IsExactDistance;
        foreach (var blk in Blocks(x0, y0, x1, y1))
        {
            bool solid = false;
            if (exact)
            {
                float dc = shape.Distance(blk.Center);
                if (dc - blk.Reach > 0.5f) continue;
                // Solid means that even the pixel nearest the edge lies deeper than the stroke and
                // its soft inner side.
                solid = dc + blk.Reach < -(strokeWidth + 0.5f);
            }
            for (int y = blk.Y0; y <= blk.Y1; y++)
            {
                int row = (h - 1 - y) * w;
                for (int x = blk.X0; x <= blk.X1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Any value this far inside gives full fill coverage and no stroke, which
                    // spares the distance call.
                    float d = solid ? -1e6f : shape.Distance(p);
                    float outer = Coverage(d);
                    if (outer <= 0f) continue;
                    int i = (row + x) * 4;
                    if (layer.Erase)
                    {
                        // Colour is premultiplied, so all four channels shrink together; scaling
                        // alpha alone would brighten what remains.
                        float keep = 1f - outer * layer.Opacity;
                        acc[i] *= keep;
                        acc[i + 1] *= keep;
                        acc[i + 2] *= keep;
                        acc[i + 3] *= keep;
                        continue;
                    }
                    var local = shape.ToLocal(p);
                    // The stroke takes the band from the edge to strokeWidth inside, the fill
                    // takes the rest, and their weights add up to outer. With width 4 at d = -4,
                    // outer is 1 and inner 0.5, so each gets half.
                    float inner = layer.Stroke != null ? Coverage(d + strokeWidth) : outer;
                    float r = 0, g = 0, b = 0, a = 0;
                    if (layer.Fill != null && inner > 0f)
                    {
                        var c = layer.Fill.At(local);
                        float k = c.A * inner;
                        r += c.R * k;
                        g += c.G * k;
                        b += c.B * k;
                        a += k;
                    }
                    if (layer.Stroke != null && outer > inner)
                    {
                        var c = layer.Stroke.Paint.At(local);
                        float k = c.A * (outer - inner);
                        r += c.R * k;
                        g += c.G * k;
                        b += c.B * k;
                        a += k;
                    }
                    Over(acc, i, r * layer.Opacity, g * layer.Opacity, b * layer.Opacity, a * layer.Opacity);
                }
            }
        }
    }

    /// <summary>Scales every pixel by the shape's coverage: outside it goes, the edge goes soft.</summary>
    private static void ClipTo(float[] acc, int w, int h, Layer layer)
    {
        var shape = layer.Shape;
        bool exact = shape.IsExactDistance;
        // Walks the entire sprite, not the shape's bounds, because the pixels outside the shape
        // are the ones to remove.
        foreach (var blk in Blocks(0, 0, w - 1, h - 1))
        {
            bool gone = false;
            if (exact)
            {
                float dc = shape.Distance(blk.Center);
                if (dc + blk.Reach < -0.5f) continue;
                gone = dc - blk.Reach > 0.5f;
            }
            for (int y = blk.Y0; y <= blk.Y1; y++)
            {
                int row = (h - 1 - y) * w;
                for (int x = blk.X0; x <= blk.X1; x++)
                {
                    float cov = gone ? 0f : Coverage(shape.Distance(new Vector2(x + 0.5f, y + 0.5f)));
                    // Opacity sets how hard the clip bites: at 0.5 a pixel outside the shape keeps
                    // half its colour and alpha.
                    float keep = 1f - (1f - cov) * layer.Opacity;
                    if (keep >= 1f) continue;
                    int i = (row + x) * 4;
                    acc[i] *= keep;
                    acc[i + 1] *= keep;
                    acc[i + 2] *= keep;
                    acc[i + 3] *= keep;
                }
            }
        }
    }

    private static void PaintShadow(float[] acc, int w, int h, Layer layer)
    {
        var s = layer.Shadow!;
        var shape = layer.Shape;
        var (min, max) = shape.Bounds();
        var (x0, y0, x1, y1) = PixelBounds(min + s.Offset, max + s.Offset, s.Blur + 1f, w, h);
        // The fill plays no part: a see-through fill casts the same shadow as a solid one.
        float alpha = s.Color.A * layer.Opacity;
        // Half the width of the soft edge; without blur it is the 0.5 of Coverage, so the block
        // tests below suit both cases.
        float soft = MathF.Max(s.Blur, 0.5f);
        bool exact = shape.IsExactDistance;
        foreach (var blk in Blocks(x0, y0, x1, y1))
        {
            bool solid = false;
            if (exact)
            {
                float dc = shape.Distance(blk.Center - s.Offset);
                if (dc - blk.Reach > soft) continue;
                solid = dc + blk.Reach < -soft;
            }
            for (int y = blk.Y0; y <= blk.Y1; y++)
            {
                int row = (h - 1 - y) * w;
                for (int x = blk.X0; x <= blk.X1; x++)
                {
                    float cov = 1f;
                    if (!solid)
                    {
                        float d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f) - s.Offset);
                        // Zero blur must not reach SmoothCoverage, which divides by 2 * blur.
                        cov = s.Blur <= 0f ? Coverage(d) : SmoothCoverage(d, s.Blur);
                        if (cov <= 0f) continue;
                    }
                    float k = alpha * cov;
                    Over(acc, (row + x) * 4, s.Color.R * k, s.Color.G * k, s.Color.B * k, k);
                }
            }
        }
    }

    private static float Coverage(float d) => System.Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>1 deep inside, 0 beyond <paramref name="blur"/> outside, smooth between.</summary>
    private static float SmoothCoverage(float d, float blur)
    {
        // t falls from 1 at d = -blur through 0.5 on the edge to 0 at d = blur. With blur 6 and d
        // = 3, t is 0.25 and the result about 0.156.
        float t = System.Math.Clamp((blur - d) / (2f * blur), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Source-over blending; r, g and b must already be multiplied by a.
    /// </summary>
    private static void Over(float[] acc, int i, float r, float g, float b, float a)
    {
        float keep = 1f - a;
        acc[i] = r + acc[i] * keep;
        acc[i + 1] = g + acc[i + 1] * keep;
        acc[i + 2] = b + acc[i + 2] * keep;
        acc[i + 3] = a + acc[i + 3] * keep;
    }

    private static byte[] ToBytes(float[] acc, int w, int h)
    {
        var bytes = new byte[w * h * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = acc[i + 3];
            // Alpha this low rounds to byte 0 anyway (255 / 512 + 0.5 is below 1), and skipping it
            // avoids a division by zero.
            if (a <= 1f / 512f) continue;
            float inv = 1f / a;
            bytes[i] = Q(acc[i] * inv);
            bytes[i + 1] = Q(acc[i + 1] * inv);
            bytes[i + 2] = Q(acc[i + 2] * inv);
            bytes[i + 3] = Q(a);
        }
        Bleed(bytes, w, h);
        return bytes;
    }

    private static byte Q(float v) => (byte)(System.Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Gives fully transparent pixels next to painted ones their neighbour's colour (alpha stays 0),
    /// so bilinear filtering at the edge does not pull in black.
    /// </summary>
    private static void Bleed(byte[] px, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (px[i + 3] != 0) continue;
                int best = -1, bestA = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= w) continue;
                        int j = (yy * w + xx) * 4;
                        // Strictly greater, so a transparent neighbour is never chosen and a tie
                        // keeps the first one found. Alpha stays 0 in the pixels filled here, so
                        // they never become sources and colour spreads by one pixel only.
                        if (px[j + 3] > bestA)
                        {
                            bestA = px[j + 3];
                            best = j;
                        }
                    }
                }
                if (best < 0) continue;
                px[i] = px[best];
                px[i + 1] = px[best + 1];
                px[i + 2] = px[best + 2];
            }
        }
    }
}
