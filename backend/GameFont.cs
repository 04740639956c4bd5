using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Data;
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

    /// <summary>
    /// Loads the face with exactly these codepoints and checks the result: Raylib only warns when
    /// a size fails to pack, leaving glyphs without pixels, so a bad atlas is retried smaller.
    /// </summary>
    public static GameFont Load(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        string shown = "data/fonts/" + System.IO.Path.GetFileName(path);
        // Raylib only warns on a file that is no font, once per size tried
        if (!LooksLikeFont(path)) throw new DataException(shown, "$", "not a font file (it does not start like a TrueType or OpenType font)");
        string? lastFault = null;
        for (int attempt = size; attempt >= 24; attempt -= 8)
        {
            var font = Raylib.LoadFontEx(path, attempt, codepoints, codepoints.Length);
            lastFault = Check(font, codepoints);
            if (lastFault == null)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                var loaded = new GameFont(font, path);
                if (attempt != size) Log.Warning($"Font {System.IO.Path.GetFileName(path)} loaded at {attempt} px instead of {size} px.");
                return loaded;
            }
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        }
        throw new DataException(shown, "$", $"the font cannot be read ({lastFault})");
    }

    private static bool LooksLikeFont(string path)
    {
        Span<byte> tag = stackalloc byte[4];
        using var file = File.OpenRead(path);
        if (file.ReadAtLeast(tag, 4, throwOnEndOfStream: false) < 4) return false;
        return tag.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || tag.SequenceEqual("OTTO"u8) || tag.SequenceEqual("true"u8) || tag.SequenceEqual("ttcf"u8);
    }

    private static string? Check(Font font, int[] codepoints)
    {
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return "its glyph data is damaged";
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
                Raylib.DrawTexturePro(font.Texture, src, dest, new Vector2(-gx, -gy), rotation, tint);
            }
            x += Advance(index, scale);
        }
    }

    public void Dispose() => Raylib.UnloadFont(font);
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
