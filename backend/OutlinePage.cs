using Gatehold.Engine;
using Raylib_cs;

namespace Gatehold.Backend;

/// <summary>
/// A font's glyphs laid out again with a margin, coverage in red and the exact distance to the
/// nearest inked pixel in green (0 on the glyph, 1 at <see cref="Spread"/>), for the text shader to
/// draw a glyph and its outline in one pass. Two bytes a texel: the shader reads only those two. Baked once from the packed glyphs on the CPU (the
/// start-up's font thread), uploaded with the font.
/// </summary>
internal sealed unsafe class OutlinePage
{
    /// <summary>The page back from its cache form (see <see cref="FontPixels"/>); null when the sizes do not add up.</summary>
    public static OutlinePage? FromParts(byte[] mipChain, int mipCount, int width, int height, Rectangle[] boxes)
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192 || mipCount != Gatehold.Engine.Painting.MipChain.Levels(width, height)) return null;
        long length = 0;
        for (int w = width, h = height, i = 0; i < mipCount; i++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2)) length += (long)w * h * 2;
        if (mipChain.Length != length) return null;
        foreach (var b in boxes)
            if (b.X < 0 || b.Y < 0 || b.Width < 0 || b.Height < 0 || b.X + b.Width > width || b.Y + b.Height > height) return null;
        return new OutlinePage(mipChain, mipCount, width, height, boxes);
    }

    /// <summary>Distance measured round each glyph, in the font's pixels; outlines stay under it.</summary>
    public const float Spread = 12f;

    /// <summary>The margin round each glyph's box.</summary>
    public const int Pad = (int)Spread + 2;

    private OutlinePage(byte[] mipChain, int mipCount, int width, int height, Rectangle[] boxes)
    {
        MipChain = mipChain;
        MipCount = mipCount;
        Width = width;
        Height = height;
        Boxes = boxes;
    }

    /// <summary>The page and its mipmaps, made here so the upload only copies (see <see cref="Gatehold.Engine.Painting.MipChain"/>).</summary>
    public byte[] MipChain { get; }
    public int MipCount { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Per glyph index, its box in the page (the glyph sits <see cref="Pad"/> in from its corner).</summary>
    public Rectangle[] Boxes { get; }

    /// <summary>From the packed glyph atlas (gray and alpha, level 0); null for an atlas of another format.</summary>
    public static OutlinePage? Bake(Font font, Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null) return null;
        var cover = (byte*)atlas.Data;
        int sw = atlas.Width, n = font.GlyphCount;

        // shelf packing into a page as wide as the source's
        int pageW = System.Math.Max(256, sw), x = 0, y = 0, rowH = 0;
        var boxes = new Rectangle[n];
        int maxSide = 0;
        for (int i = 0; i < n; i++)
        {
            var rec = font.Recs[i];
            int w = (int)rec.Width + 2 * Pad, h = (int)rec.Height + 2 * Pad;
            if (x + w > pageW)
            {
                x = 0;
                y += rowH;
                rowH = 0;
            }
            boxes[i] = new Rectangle(x, y, w, h);
            x += w;
            rowH = System.Math.Max(rowH, h);
            maxSide = System.Math.Max(maxSide, System.Math.Max(w, h));
        }
        int pageH = 1;
        while (pageH < y + rowH) pageH <<= 1;

        var page = new byte[pageW * pageH * 2];
        // the gaps between boxes read as far from any glyph, or filtering would draw outline there
        for (int p = 1; p < page.Length; p += 2) page[p] = 255;
        var grid = new float[maxSide * maxSide];
        var line = new float[maxSide];
        var result = new float[maxSide];
        var hull = new int[maxSide];
        var bounds = new float[maxSide + 1];
        const float Far = 1e20f;
        for (int i = 0; i < n; i++)
        {
            var rec = font.Recs[i];
            var box = boxes[i];
            int bw = (int)box.Width, bh = (int)box.Height, gw = (int)rec.Width, gh = (int)rec.Height;
            int rx = (int)rec.X, ry = (int)rec.Y, bx = (int)box.X, by = (int)box.Y;
            for (int py = 0; py < bh; py++)
                for (int px = 0; px < bw; px++)
                {
                    int gx = px - Pad, gy = py - Pad;
                    byte c = gx >= 0 && gy >= 0 && gx < gw && gy < gh ? cover[((ry + gy) * sw + rx + gx) * 2 + 1] : (byte)0;
                    grid[py * bw + px] = c >= 128 ? 0f : Far;
                    page[((by + py) * pageW + bx + px) * 2] = c;
                }
            for (int px = 0; px < bw; px++)
            {
                for (int py = 0; py < bh; py++) line[py] = grid[py * bw + px];
                Transform1D(line, bh, result, hull, bounds);
                for (int py = 0; py < bh; py++) grid[py * bw + px] = result[py];
            }
            for (int py = 0; py < bh; py++)
            {
                for (int px = 0; px < bw; px++) line[px] = grid[py * bw + px];
                Transform1D(line, bw, result, hull, bounds);
                for (int px = 0; px < bw; px++)
                {
                    int at = ((by + py) * pageW + bx + px) * 2;
                    float d = MathF.Sqrt(result[px]) / Spread;
                    page[at + 1] = (byte)(System.Math.Clamp(d, 0f, 1f) * 255f + 0.5f);
                }
            }
        }
        var chain = Gatehold.Engine.Painting.MipChain.Build(page, pageW, pageH, 2, out int levels);
        return new OutlinePage(chain, levels, pageW, pageH, boxes);
    }

    /// <summary>Squared distance to the nearest zero along one line (lower envelope of parabolas).</summary>
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            // z[0] is -infinity, so this stops at k = 0 at the latest
            float s = Meet(f, q, v[k]);
            while (s <= z[k]) s = Meet(f, q, v[--k]);
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Meet(float[] f, int q, int r) => (f[q] + q * q - (f[r] + r * r)) / (2f * (q - r));

    /// <summary>Makes the page a texture (main thread, window open); id 0 if it could not be.</summary>
    public Texture2D Upload()
    {
        Texture2D texture;
        fixed (byte* pixels = MipChain)
            texture = TextureUpload.Chain(pixels, Width, Height, MipCount, TextureUpload.Layout.RedGreen);
        if (texture.Id == 0)
        {
            Log.Warning("A font's outline page could not be uploaded; outlined text takes several passes.");
            return texture;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
