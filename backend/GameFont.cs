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

    // the same glyphs with room round them for an outline: coverage in red, distance to the
    // glyph in green (0 on it, 1 at the spread); one draw gives a glyph and its outline
    private Texture2D outlinePage;
    private readonly Rectangle[] outlineBoxes = [];

    private GameFont(Font font, string path, OutlinePage? outline)
    {
        this.font = font;
        Path = path;
        if (outline != null)
        {
            outlinePage = outline.Upload();
            if (outlinePage.Id != 0) outlineBoxes = outline.Boxes;
        }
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
    public const float OutlineSpread = OutlinePage.Spread;

    public bool HasOutlinePage => outlinePage.Id != 0;

    /// <summary>
    /// Loads the face with exactly these codepoints and checks the result: Raylib only warns when
    /// a size fails to pack, leaving glyphs without pixels, so a bad atlas is retried smaller.
    /// </summary>
    public static GameFont Load(string path, int size, int[] codepoints) => Upload(Prepare(path, size, codepoints));

    /// <summary>The size the game loads its faces at; text is drawn scaled from it.</summary>
    public const int LoadSize = 64;

    /// <summary>
    /// The CPU half of <see cref="Load"/>: reads the file, rasterizes the glyphs and packs them
    /// into one image in memory. Needs no window and touches no shared state, so start-up runs it
    /// on another thread; <see cref="Upload"/> finishes on the main thread.
    /// </summary>
    public static FontPixels Prepare(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        string shown = "data/fonts/" + System.IO.Path.GetFileName(path);
        byte[] file = File.ReadAllBytes(path);
        // Raylib only warns on a file that is no font, once per size tried, and reads past the end of a cut-short one
        if (FontFileCheck.Fault(file) is { } fault) throw new DataException(shown, "$", fault);
        string? lastFault = null;
        for (int attempt = size; attempt >= 24; attempt -= 8)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* wanted = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, attempt, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                lastFault = "the file is not a font Raylib can read";
                break;
            }
            Rectangle* recs = null;
            // the padding Raylib's own font loading uses
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, attempt, 4, 0);
            var font = new Font { BaseSize = attempt, GlyphCount = codepoints.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs };
            lastFault = atlas.Data == null || recs == null ? "the glyphs could not be packed" : Check(font, atlas.Width, atlas.Height, codepoints);
            if (lastFault == null)
            {
                // from the packed glyphs, before the mipmaps are added below them
                var outline = OutlinePage.Bake(font, atlas);
                return new FontPixels(path, size, font, WithMipmaps(atlas), outline);
            }
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
        }
        throw new DataException(shown, "$", $"the font cannot be read ({lastFault})");
    }

    /// <summary>
    /// The atlas with its mipmaps made here, so the upload only copies: a GPU's first mipmap
    /// generation can cost a tenth of a second (a software GL compiles its code then).
    /// </summary>
    private static Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return atlas;
        int bytes = atlas.Width * atlas.Height * 2;
        var pixels = new byte[bytes];
        new ReadOnlySpan<byte>(atlas.Data, bytes).CopyTo(pixels);
        var chain = Gatehold.Engine.Painting.MipChain.Build(pixels, atlas.Width, atlas.Height, 2, out int levels);
        // Raylib frees the image with its own allocator, so the chain goes into its memory
        byte* data = (byte*)Raylib.MemAlloc((uint)chain.Length);
        if (data == null) return atlas;
        chain.CopyTo(new Span<byte>(data, chain.Length));
        Raylib.UnloadImage(atlas);
        atlas.Data = data;
        atlas.Mipmaps = levels;
        return atlas;
    }

    /// <summary>Makes the prepared face a texture (main thread, window open); the pixels are handed over.</summary>
    public static GameFont Upload(FontPixels pixels)
    {
        var font = pixels.Take(out var atlas, out var outline);
        font.Texture = atlas.Format == PixelFormat.UncompressedGrayAlpha && atlas.Mipmaps > 1
            ? TextureUpload.Chain((byte*)atlas.Data, atlas.Width, atlas.Height, atlas.Mipmaps, TextureUpload.Layout.GrayAlpha)
            : Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            throw new InvalidOperationException($"Font {pixels.Path} could not be uploaded.");
        }
        if (atlas.Mipmaps == 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (font.BaseSize != pixels.RequestedSize)
            Log.Warning($"Font {System.IO.Path.GetFileName(pixels.Path)} loaded at {font.BaseSize} px instead of {pixels.RequestedSize} px.");
        return new GameFont(font, pixels.Path, outline);
    }

    private static string? Check(Font font, int atlasWidth, int atlasHeight, int[] codepoints)
    {
        if (font.GlyphCount != codepoints.Length) return $"{font.GlyphCount} glyphs instead of {codepoints.Length}";
        int empty = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            var rec = font.Recs[i];
            if (cp == ' ' || char.IsWhiteSpace((char)System.Math.Min(cp, 0xFFFF))) continue;
            if (rec.Width <= 0 || rec.Height <= 0) empty++;
            if (rec.X + rec.Width > atlasWidth || rec.Y + rec.Height > atlasHeight) return $"glyph U+{cp:X4} lies outside the atlas";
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
    internal void DrawLine(ReadOnlySpan<char> line, Vector2 anchor, Vector2 lineOffset, float size, float rotation, RlColor tint) =>
        DrawGlyphs(line, anchor, lineOffset, size, rotation, tint, outlined: false, new Vector3(0f, 0f, 1f));

    /// <summary>
    /// One line of glyphs with their outline in a single pass (see <see cref="BatchShaders"/>):
    /// the caller has the text shader in force; <paramref name="outline"/> is its encoded outline.
    /// </summary>
    internal void DrawLineOutlined(ReadOnlySpan<char> line, Vector2 anchor, Vector2 lineOffset, float size, float rotation, RlColor tint, Vector3 outline) =>
        DrawGlyphs(line, anchor, lineOffset, size, rotation, tint, outlined: true, outline);

    // the plain glyphs come from the font's own atlas, the outlined ones from the baked outline page
    private void DrawGlyphs(ReadOnlySpan<char> line, Vector2 anchor, Vector2 lineOffset, float size, float rotation, RlColor tint, bool outlined, Vector3 normal)
    {
        float scale = size / font.BaseSize;
        float pad = outlined ? OutlinePage.Pad : font.GlyphPadding;
        var texture = outlined ? outlinePage : font.Texture;
        float x = lineOffset.X;
        for (int i = 0; i < line.Length;)
        {
            int cp = NextCodepoint(line, ref i);
            int index = IndexOf(cp);
            var rec = font.Recs[index];
            var g = font.Glyphs[index];
            if (cp != ' ' && rec.Width > 0)
            {
                var src = outlined ? outlineBoxes[index] : new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                float gx = x + (g.OffsetX - pad) * scale;
                float gy = lineOffset.Y + (g.OffsetY - pad) * scale;
                var dest = new Rectangle(anchor.X, anchor.Y, src.Width * scale, src.Height * scale);
                DrawContext.TexturedQuad(texture.Id, texture.Width, texture.Height, src, dest, new Vector2(-gx, -gy), rotation, tint, normal, outlined);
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

/// <summary>A font face rasterized and packed in memory (Raylib's allocations), not yet a texture; see <see cref="GameFont.Prepare"/>.</summary>
public sealed unsafe class FontPixels : IDisposable
{
    private Font font;
    private Image atlas;
    private OutlinePage? outline;

    internal FontPixels(string path, int requestedSize, Font font, Image atlas, OutlinePage? outline)
    {
        Path = path;
        RequestedSize = requestedSize;
        this.font = font;
        this.atlas = atlas;
        this.outline = outline;
    }

    public string Path { get; }
    public int RequestedSize { get; }

    internal Font Take(out Image image, out OutlinePage? outlinePage)
    {
        if (font.Glyphs == null) throw new InvalidOperationException("These font pixels were already uploaded.");
        var taken = font;
        image = atlas;
        outlinePage = outline;
        outline = null;
        font = default;
        atlas = default;
        return taken;
    }

    /// <summary>The face as the start-up cache keeps it: the glyph table, the packed atlas with its mipmaps and the outline page.</summary>
    public byte[] ToCache()
    {
        if (font.Glyphs == null) throw new InvalidOperationException("These font pixels were already uploaded.");
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(RequestedSize);
            w.Write(font.BaseSize);
            w.Write(font.GlyphCount);
            w.Write(font.GlyphPadding);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                w.Write(g.Value);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.AdvanceX);
                WriteRect(w, font.Recs[i]);
            }
            w.Write(atlas.Width);
            w.Write(atlas.Height);
            w.Write(atlas.Mipmaps);
            w.Write((int)atlas.Format);
            int bytes = ImageBytes(atlas.Width, atlas.Height, atlas.Mipmaps, atlas.Format);
            w.Write(bytes);
            w.Write(new ReadOnlySpan<byte>(atlas.Data, bytes));
            w.Write(outline != null);
            if (outline != null)
            {
                w.Write(outline.Width);
                w.Write(outline.Height);
                w.Write(outline.MipCount);
                w.Write(outline.MipChain.Length);
                w.Write(outline.MipChain);
                foreach (var box in outline.Boxes) WriteRect(w, box);
            }
        }
        return stream.ToArray();
    }

    private static void WriteRect(BinaryWriter w, Rectangle r)
    {
        w.Write(r.X);
        w.Write(r.Y);
        w.Write(r.Width);
        w.Write(r.Height);
    }

    private static Rectangle ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    // the packed atlases are gray and alpha: two bytes a texel over every level
    private static int ImageBytes(int width, int height, int levels, PixelFormat format)
    {
        if (format != PixelFormat.UncompressedGrayAlpha || width < 1 || height < 1 || width > 8192 || height > 8192 || levels < 1 || levels > 14) return -1;
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2)) total += (long)w * h * 2;
        return (int)total;
    }

    /// <summary>
    /// A face back from its cache payload for <paramref name="path"/>, in Raylib's memory as
    /// <see cref="GameFont.Prepare"/> leaves it; null when the payload does not read as one whole
    /// (a count, size or length out of range, bytes missing or left over): the face is rasterized again then.
    /// </summary>
    public static FontPixels? FromCachePayload(string path, byte[] payload)
    {
        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        byte* pixels = null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload, writable: false));
            int requested = r.ReadInt32(), baseSize = r.ReadInt32(), count = r.ReadInt32(), padding = r.ReadInt32();
            if (baseSize < 8 || baseSize > 512 || count < 1 || count > 65536 || padding < 0 || padding > 64) return null;
            glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            if (glyphs == null || recs == null) return null;
            for (int i = 0; i < count; i++)
            {
                // no per-glyph image: only the packed atlas is kept
                glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                recs[i] = ReadRect(r);
            }
            int width = r.ReadInt32(), height = r.ReadInt32(), levels = r.ReadInt32();
            var format = (PixelFormat)r.ReadInt32();
            int bytes = r.ReadInt32();
            if (bytes != ImageBytes(width, height, levels, format)) return null;
            for (int i = 0; i < count; i++)
            {
                var rec = recs[i];
                if (rec.X < 0 || rec.Y < 0 || rec.Width < 0 || rec.Height < 0 || rec.X + rec.Width > width || rec.Y + rec.Height > height) return null;
            }
            pixels = (byte*)Raylib.MemAlloc((uint)bytes);
            if (pixels == null || r.Read(new Span<byte>(pixels, bytes)) != bytes) return null;
            OutlinePage? outline = null;
            if (r.ReadBoolean())
            {
                int ow = r.ReadInt32(), oh = r.ReadInt32(), olevels = r.ReadInt32(), olength = r.ReadInt32();
                if (olength < 0 || olength > payload.Length) return null;
                var chain = r.ReadBytes(olength);
                var boxes = new Rectangle[count];
                for (int i = 0; i < count; i++) boxes[i] = ReadRect(r);
                outline = OutlinePage.FromParts(chain, olevels, ow, oh, boxes);
                if (outline == null) return null;
            }
            if (r.BaseStream.Position != payload.Length) return null;
            var face = new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = format };
            glyphs = null;
            recs = null;
            pixels = null;
            return new FontPixels(path, requested, face, image, outline);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException)
        {
            return null;
        }
        finally
        {
            if (glyphs != null) Raylib.MemFree(glyphs);
            if (recs != null) Raylib.MemFree(recs);
            if (pixels != null) Raylib.MemFree(pixels);
        }
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Dispose()
    {
        if (font.Glyphs == null) return;
        Raylib.UnloadImage(atlas);
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
        font = default;
        atlas = default;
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

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool isBold) => (isBold ? bold : regular).Measure(text, fontSize);
}
