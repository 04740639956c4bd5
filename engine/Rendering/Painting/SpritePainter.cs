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
        foreach (var layer in def.Layers)
        {
            if (layer.Shadow != null && !layer.Erase) PaintShadow(acc, w, h, layer);
            PaintLayer(acc, w, h, layer);
        }
        return new PaintedSprite(def, ToBytes(acc, w, h));
    }

    private static (int X0, int Y0, int X1, int Y1) PixelBounds(Vector2 min, Vector2 max, float grow, int w, int h)
    {
        int x0 = System.Math.Max(0, (int)MathF.Floor(min.X - grow));
        int y0 = System.Math.Max(0, (int)MathF.Floor(min.Y - grow));
        int x1 = System.Math.Min(w - 1, (int)MathF.Ceiling(max.X + grow));
        int y1 = System.Math.Min(h - 1, (int)MathF.Ceiling(max.Y + grow));
        return (x0, y0, x1, y1);
    }

    private static void PaintLayer(float[] acc, int w, int h, Layer layer)
    {
        var shape = layer.Shape;
        var (min, max) = shape.Bounds();
        var (x0, y0, x1, y1) = PixelBounds(min, max, 1f, w, h);
        float strokeWidth = layer.Stroke?.Width ?? 0f;
        for (int y = y0; y <= y1; y++)
        {
            int row = (h - 1 - y) * w;
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape.Distance(p);
                float outer = Coverage(d);
                if (outer <= 0f) continue;
                int i = (row + x) * 4;
                if (layer.Erase)
                {
                    float keep = 1f - outer * layer.Opacity;
                    acc[i] *= keep;
                    acc[i + 1] *= keep;
                    acc[i + 2] *= keep;
                    acc[i + 3] *= keep;
                    continue;
                }
                var local = shape.ToLocal(p);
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

    private static void PaintShadow(float[] acc, int w, int h, Layer layer)
    {
        var s = layer.Shadow!;
        var shape = layer.Shape;
        var (min, max) = shape.Bounds();
        var (x0, y0, x1, y1) = PixelBounds(min + s.Offset, max + s.Offset, s.Blur + 1f, w, h);
        float alpha = s.Color.A * layer.Opacity;
        for (int y = y0; y <= y1; y++)
        {
            int row = (h - 1 - y) * w;
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - s.Offset;
                float d = shape.Distance(p);
                float cov = s.Blur <= 0f ? Coverage(d) : SmoothCoverage(d, s.Blur);
                if (cov <= 0f) continue;
                float k = alpha * cov;
                Over(acc, (row + x) * 4, s.Color.R * k, s.Color.G * k, s.Color.B * k, k);
            }
        }
    }

    private static float Coverage(float d) => System.Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>1 deep inside, 0 beyond <paramref name="blur"/> outside, smooth between.</summary>
    private static float SmoothCoverage(float d, float blur)
    {
        float t = System.Math.Clamp((blur - d) / (2f * blur), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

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
