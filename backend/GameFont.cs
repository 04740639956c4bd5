using System.Numerics;
using Gatehold.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gatehold.Backend;

/// <summary>
/// One face of the game font, loaded once at a large size with the glyphs the game needs and
/// drawn scaled. Layout and measuring walk the glyph table directly: no strings, no allocation.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    private readonly Font font;
    private readonly int[] ascii = new int[128];
    private readonly Dictionary<int, int> others = new();
    private readonly int fallback;

    // the same glyphs with room round them for an outline: coverage in red, distance to the
    // glyph in green (0 on it, 1 at the spread); one draw gives a glyph and its outline
    private Texture2D outlinePage;
    private Rectangle[] outlineBoxes = [];
    private int outlinePad;

    private GameFont(Font font, string path)
    {
        this.font = font;
        Path = path;
        Array.Fill(ascii, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < 128) ascii[cp] = i;
            else others.TryAdd(cp, i);
        }
        fallback = ascii['?'] >= 0 ? ascii['?'] : 0;
    }

    public string Path { get; }
    public int BaseSize => font.BaseSize;
    public int GlyphCount => font.GlyphCount;
    public Texture2D Texture => font.Texture;

    /// <summary>How far (in the font's pixels) the outline page measures distance from a glyph; outlines stay under it.</summary>
    public const float OutlineSpread = 12f;

    public bool HasOutlinePage => outlinePage.Id != 0;

    /// <summary>
    /// Loads the face with exactly these codepoints and checks the result: Raylib only warns when
    /// a size fails to pack, leaving glyphs without pixels, so a bad atlas is retried smaller.
    /// </summary>
    public static GameFont Load(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        string? lastFault = null;
        for (int attempt = size; attempt >= 24; attempt -= 8)
        {
            var font = Raylib.LoadFontEx(path, attempt, codepoints, codepoints.Length);
            lastFault = Check(font, codepoints);
            if (lastFault == null)
            {
                var loaded = new GameFont(font, path);
                // read back before the mipmaps: level 0 is the glyphs as packed
                loaded.BakeOutlinePage();
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                if (attempt != size) Log.Warning($"Font {System.IO.Path.GetFileName(path)} loaded at {attempt} px instead of {size} px.");
                return loaded;
            }
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        }
        throw new InvalidOperationException($"Font {path} could not be loaded: {lastFault}");
    }

    private static string? Check(Font font, int[] codepoints)
    {
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return "Raylib fell back to its default font";
        if (font.GlyphCount != codepoints.Length) return $"{font.GlyphCount} glyphs instead of {codepoints.Length}";
        int empty = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            var rec = font.Recs[i];
            if (cp == ' ' || char.IsWhiteSpace((char)System.Math.Min(cp, 0xFFFF))) continue;
            if (rec.Width <= 0 || rec.Height <= 0) empty++;
            if (rec.X + rec.Width > font.Texture.Width || rec.Y + rec.Height > font.Texture.Height) return $"glyph U+{cp:X4} lies outside the atlas";
        }
        for (int c = 'A'; c <= 'Z'; c++)
        {
            int i = Array.IndexOf(codepoints, c);
            if (i >= 0 && (font.Recs[i].Width <= 0 || font.Recs[i].Height <= 0)) return $"'{(char)c}' has no pixels (the atlas did not pack)";
        }
        if (empty > codepoints.Length / 4) return $"{empty} glyphs have no pixels";
        return null;
    }

    private int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < 128)
        {
            int i = ascii[codepoint];
            return i >= 0 ? i : fallback;
        }
        return others.TryGetValue(codepoint, out int j) ? j : fallback;
    }

    /// <summary>Reads one codepoint at <paramref name="i"/>; surrogate pairs take two chars.</summary>
    internal static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i])) return char.ConvertToUtf32(c, text[i++]);
        return c;
    }

    private float Advance(int index, float scale)
    {
        var g = font.Glyphs[index];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width) * scale;
    }

    /// <summary>Width of one line (no line breaks inside) at this glyph height.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size)
    {
        float scale = size / font.BaseSize, w = 0;
        for (int i = 0; i < line.Length;)
        {
            int cp = NextCodepoint(line, ref i);
            w += Advance(IndexOf(cp), scale);
        }
        return w;
    }

    /// <summary>Longest line and block height, by the same rules as drawing.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return Vector2.Zero;
        float widest = 0;
        int lines = 0;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            widest = MathF.Max(widest, LineWidth(line, size));
            lines++;
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        return new Vector2(widest, TextMetrics.BlockHeight(lines, size));
    }

    /// <summary>
    /// Draws one line whose top-left is <paramref name="lineOffset"/> away from <paramref name="anchor"/>
    /// (Raylib space, y down), the whole rotated by <paramref name="rotation"/> degrees clockwise about the anchor.
    /// </summary>
    internal void DrawLine(ReadOnlySpan<char> line, Vector2 anchor, Vector2 lineOffset, float size, float rotation, RlColor tint)
    {
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float x = lineOffset.X;
        for (int i = 0; i < line.Length;)
        {
            int cp = NextCodepoint(line, ref i);
            int index = IndexOf(cp);
            var rec = font.Recs[index];
            var g = font.Glyphs[index];
            if (cp != ' ' && rec.Width > 0)
            {
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                float gx = x + (g.OffsetX - pad) * scale;
                float gy = lineOffset.Y + (g.OffsetY - pad) * scale;
                var dest = new Rectangle(anchor.X, anchor.Y, src.Width * scale, src.Height * scale);
                DrawContext.TexturedQuad(font.Texture.Id, font.Texture.Width, font.Texture.Height, src, dest, new Vector2(-gx, -gy), rotation, tint, new Vector3(0f, 0f, 1f));
            }
            x += Advance(index, scale);
        }
    }

    /// <summary>
    /// Lays every glyph out again with a margin of the spread and fills in, round each, the exact
    /// distance to its nearest inked pixel (a separable distance transform: linear in the pixels).
    /// </summary>
    private void BakeOutlinePage()
    {
        outlinePad = (int)MathF.Ceiling(OutlineSpread) + 2;
        var source = Raylib.LoadImageFromTexture(font.Texture);
        if (source.Width <= 0)
        {
            Log.Warning($"Font {System.IO.Path.GetFileName(Path)}: glyphs could not be read back; outlined text takes several passes.");
            return;
        }
        var colors = Raylib.LoadImageColors(source);
        int sw = source.Width;
        int n = font.GlyphCount, pad = outlinePad;

        // shelf packing into a page as wide as the source's
        int pageW = System.Math.Max(256, sw), x = 0, y = 0, rowH = 0;
        outlineBoxes = new Rectangle[n];
        for (int i = 0; i < n; i++)
        {
            var rec = font.Recs[i];
            int w = (int)rec.Width + 2 * pad, h = (int)rec.Height + 2 * pad;
            if (x + w > pageW)
            {
                x = 0;
                y += rowH;
                rowH = 0;
            }
            outlineBoxes[i] = new Rectangle(x, y, w, h);
            x += w;
            rowH = System.Math.Max(rowH, h);
        }
        int pageH = 1;
        while (pageH < y + rowH) pageH <<= 1;

        var page = new byte[pageW * pageH * 4];
        // the gaps between boxes read as far from any glyph, or filtering would draw outline there
        for (int p = 1; p < page.Length; p += 4) page[p] = 255;
        int maxSide = 0;
        for (int i = 0; i < n; i++) maxSide = System.Math.Max(maxSide, (int)System.Math.Max(outlineBoxes[i].Width, outlineBoxes[i].Height));
        var grid = new float[maxSide * maxSide];
        var line = new float[maxSide];
        var result = new float[maxSide];
        var hull = new int[maxSide];
        var bounds = new float[maxSide + 1];
        const float Far = 1e20f;
        for (int i = 0; i < n; i++)
        {
            var rec = font.Recs[i];
            var box = outlineBoxes[i];
            int bw = (int)box.Width, bh = (int)box.Height, gw = (int)rec.Width, gh = (int)rec.Height;
            int rx = (int)rec.X, ry = (int)rec.Y, bx = (int)box.X, by = (int)box.Y;
            for (int py = 0; py < bh; py++)
                for (int px = 0; px < bw; px++)
                {
                    int gx = px - pad, gy = py - pad;
                    byte cover = gx >= 0 && gy >= 0 && gx < gw && gy < gh ? colors[(ry + gy) * sw + rx + gx].A : (byte)0;
                    grid[py * bw + px] = cover >= 128 ? 0f : Far;
                    page[((by + py) * pageW + bx + px) * 4] = cover;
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
                    int at = ((by + py) * pageW + bx + px) * 4;
                    float d = MathF.Sqrt(result[px]) / OutlineSpread;
                    page[at + 1] = (byte)(System.Math.Clamp(d, 0f, 1f) * 255f + 0.5f);
                    page[at + 3] = 255;
                }
            }
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(source);

        fixed (byte* pixels = page)
        {
            var image = new Image { Data = pixels, Width = pageW, Height = pageH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            outlinePage = Raylib.LoadTextureFromImage(image);
        }
        if (outlinePage.Id == 0) return;
        Raylib.GenTextureMipmaps(ref outlinePage);
        Raylib.SetTextureFilter(outlinePage, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(outlinePage, TextureWrap.Clamp);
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

    /// <summary>
    /// One line of glyphs with their outline in a single pass (see <see cref="BatchShaders"/>):
    /// the caller has the text shader in force; <paramref name="outline"/> is its encoded outline.
    /// </summary>
    internal void DrawLineOutlined(ReadOnlySpan<char> line, Vector2 anchor, Vector2 lineOffset, float size, float rotation, RlColor tint, Vector3 outline)
    {
        float scale = size / font.BaseSize;
        float pad = outlinePad;
        float x = lineOffset.X;
        for (int i = 0; i < line.Length;)
        {
            int cp = NextCodepoint(line, ref i);
            int index = IndexOf(cp);
            var rec = font.Recs[index];
            var g = font.Glyphs[index];
            if (cp != ' ' && rec.Width > 0)
            {
                var src = outlineBoxes[index];
                float gx = x + (g.OffsetX - pad) * scale;
                float gy = lineOffset.Y + (g.OffsetY - pad) * scale;
                var dest = new Rectangle(anchor.X, anchor.Y, src.Width * scale, src.Height * scale);
                DrawContext.TexturedQuad(outlinePage.Id, outlinePage.Width, outlinePage.Height, src, dest, new Vector2(-gx, -gy), rotation, tint, outline);
            }
            x += Advance(index, scale);
        }
    }

    public void Dispose()
    {
        if (outlinePage.Id != 0) Raylib.UnloadTexture(outlinePage);
        Raylib.UnloadFont(font);
    }
}

/// <summary>Measures with the real font faces; installed into <see cref="TextMetrics"/> when the window opens.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly GameFont regular, bold;

    public RaylibTextMeasurer(GameFont regular, GameFont bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public Vector2 Measure(string text, float fontSize, bool isBold) => (isBold ? bold : regular).Measure(text, fontSize);
}
