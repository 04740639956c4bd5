using System.Buffers.Binary;
using System.Diagnostics;

namespace Gatehold.Engine.Painting;

/// <summary>
/// Every sprite painted into one RGBA page (rows from the top), ready to upload. The page is
/// packed into the smallest square that fits and then cut below the last shelf, to whole blocks
/// of <see cref="RowBlock"/> rows: the rows cut away would only be empty, and every mipmap level
/// a sprite is drawn from keeps the same texels.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>The page's height is a multiple of this (or the whole square): levels down to 1/256 size average the same texels as in the square.</summary>
    public const int RowBlock = 256;

    private byte[]? rgba;

    private SpriteAtlas(int width, int height, byte[]? rgba, Sprite[] sprites, SpriteSheetDefinition sheet, TimeSpan paintTime, TimeSpan packTime)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
        Sprites = sprites;
        Sheet = sheet;
        PaintTime = paintTime;
        PackTime = packTime;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The page itself; an atlas read back from the cache or given its mipmaps has only its <see cref="MipChain"/>.</summary>
    public byte[] Rgba => rgba ?? throw new InvalidOperationException("The atlas holds no separate page: it came from the cache, or its pixels were handed over.");

    /// <summary>True when it was read back from the cache rather than painted.</summary>
    public bool FromCache { get; private init; }
    public IReadOnlyList<Sprite> Sprites { get; }
    public SpriteSheetDefinition Sheet { get; }
    public TimeSpan PaintTime { get; }
    public TimeSpan PackTime { get; }

    /// <summary>Loads the file strictly, paints every sprite (in parallel) and packs them.</summary>
    public static SpriteAtlas LoadFile(string path, string? displayName = null) => Build(SpriteSheetLoader.LoadFile(path, displayName));

    /// <summary>
    /// Paints and packs. Sprites sit <paramref name="padding"/> pixels apart with their edge pixels
    /// copied half-way into the gap, so filtering and the first mipmaps never pull in a neighbour
    /// or transparent padding (tiles stay seamless when scaled down).
    /// </summary>
    public static SpriteAtlas Build(SpriteSheetDefinition sheet, int padding = 8)
    {
        var clock = Stopwatch.StartNew();
        var defs = sheet.Sprites;
        var painted = new PaintedSprite[defs.Count];
        Parallel.For(0, defs.Count, i => painted[i] = SpritePainter.Paint(defs[i]));
        var paintTime = clock.Elapsed;

        clock.Restart();
        var (places, size) = AtlasPacker.Pack(defs.Select(d => (d.Width, d.Height)).ToArray(), padding);
        int used = 0;
        for (int i = 0; i < defs.Count; i++) used = System.Math.Max(used, places[i].Y + defs[i].Height + padding);
        int height = System.Math.Min(size, (used + RowBlock - 1) / RowBlock * RowBlock);
        var rgba = new byte[size * height * 4];
        var sprites = new Sprite[defs.Count];
        // each sprite writes only its own place and the half of the gap around it, so they copy at once
        Parallel.For(0, defs.Count, i =>
        {
            var p = painted[i];
            var at = places[i];
            int rowBytes = p.Width * 4;
            for (int row = 0; row < p.Height; row++)
                Buffer.BlockCopy(p.Rgba, row * rowBytes, rgba, ((at.Y + row) * size + at.X) * 4, rowBytes);
            Extrude(rgba, size, height, at.X, at.Y, p.Width, p.Height, padding / 2);
            var d = defs[i];
            sprites[i] = new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border) { AtlasX = at.X, AtlasY = at.Y };
        });
        return new SpriteAtlas(size, height, rgba, sprites, sheet, paintTime, clock.Elapsed);
    }

    private static void Extrude(byte[] page, int width, int height, int x, int y, int w, int h, int by)
    {
        for (int row = y; row < y + h; row++)
        {
            int left = (row * width + x) * 4, right = (row * width + x + w - 1) * 4;
            for (int e = 1; e <= by; e++)
            {
                if (x - e >= 0) Buffer.BlockCopy(page, left, page, left - e * 4, 4);
                if (x + w - 1 + e < width) Buffer.BlockCopy(page, right, page, right + e * 4, 4);
            }
        }
        int x0 = System.Math.Max(0, x - by), x1 = System.Math.Min(width, x + w + by);
        int rowBytes = (x1 - x0) * 4;
        for (int e = 1; e <= by; e++)
        {
            if (y - e >= 0) Buffer.BlockCopy(page, (y * width + x0) * 4, page, ((y - e) * width + x0) * 4, rowBytes);
            if (y + h - 1 + e < height) Buffer.BlockCopy(page, ((y + h - 1) * width + x0) * 4, page, ((y + h - 1 + e) * width + x0) * 4, rowBytes);
        }
    }

    /// <summary>
    /// The page and its mipmaps (see <see cref="Painting.MipChain"/>): <see cref="MipCount"/> levels,
    /// made by <see cref="BuildMipmaps"/>. Read back from the cache, the array may run on past the chain.
    /// </summary>
    public byte[]? MipChain { get; private set; }

    public int MipCount { get; private set; }

    /// <summary>
    /// Fills <see cref="MipChain"/> so the upload only copies; plain work on the atlas's own bytes,
    /// run on any thread before the atlas is handed over. The chain starts with the page itself,
    /// so the separate page is let go (<see cref="Rgba"/> is gone after).
    /// </summary>
    public void BuildMipmaps()
    {
        MipChain = Painting.MipChain.Build(Rgba, Width, Height, 4, out int levels);
        MipCount = levels;
        rgba = null;
    }

    /// <summary>Lets the pixels go once they are uploaded: tens of megabytes the game no longer needs.</summary>
    public void ReleasePixels()
    {
        rgba = null;
        MipChain = null;
    }

    // the cache's payload: the mip chain first, so a read-back atlas uses the payload as it is,
    // then each sprite's place in sheet order, then the sprite count, the level count, the width and the height
    private const int TrailerInts = 4;

    /// <summary>The atlas as the start-up cache keeps it (after <see cref="BuildMipmaps"/>).</summary>
    public byte[] ToCache()
    {
        var chain = MipChain ?? throw new InvalidOperationException("Build the mipmaps first.");
        int chainLength = (int)ChainLength(Width, Height, MipCount);
        var payload = new byte[chainLength + (Sprites.Count * 2 + TrailerInts) * 4];
        Buffer.BlockCopy(chain, 0, payload, 0, chainLength);
        var tail = payload.AsSpan(chainLength);
        for (int i = 0; i < Sprites.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(tail[(i * 8)..], Sprites[i].AtlasX);
            BinaryPrimitives.WriteInt32LittleEndian(tail[(i * 8 + 4)..], Sprites[i].AtlasY);
        }
        var trailer = tail[(Sprites.Count * 8)..];
        BinaryPrimitives.WriteInt32LittleEndian(trailer, Sprites.Count);
        BinaryPrimitives.WriteInt32LittleEndian(trailer[4..], MipCount);
        BinaryPrimitives.WriteInt32LittleEndian(trailer[8..], Width);
        BinaryPrimitives.WriteInt32LittleEndian(trailer[12..], Height);
        return payload;
    }

    /// <summary>
    /// The atlas back from a cache payload made for this sheet, or null when the payload does not
    /// fit it (another sprite count, a size or a place out of range): it is painted again then.
    /// </summary>
    public static SpriteAtlas? FromCachePayload(SpriteSheetDefinition sheet, byte[] payload)
    {
        var defs = sheet.Sprites;
        if (payload.Length < TrailerInts * 4) return null;
        var trailer = payload.AsSpan(payload.Length - TrailerInts * 4);
        int count = BinaryPrimitives.ReadInt32LittleEndian(trailer);
        int levels = BinaryPrimitives.ReadInt32LittleEndian(trailer[4..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(trailer[8..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(trailer[12..]);
        if (count != defs.Count || width < 1 || width > 8192 || height < 1 || height > 8192 || levels != Painting.MipChain.Levels(width, height)) return null;
        long chainLength = ChainLength(width, height, levels);
        if (chainLength + (count * 2L + TrailerInts) * 4 != payload.Length) return null;
        var places = payload.AsSpan((int)chainLength);
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            int x = BinaryPrimitives.ReadInt32LittleEndian(places[(i * 8)..]);
            int y = BinaryPrimitives.ReadInt32LittleEndian(places[(i * 8 + 4)..]);
            var d = defs[i];
            if (x < 0 || y < 0 || x + d.Width > width || y + d.Height > height) return null;
            sprites[i] = new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border) { AtlasX = x, AtlasY = y };
        }
        return new SpriteAtlas(width, height, null, sprites, sheet, TimeSpan.Zero, TimeSpan.Zero) { MipChain = payload, MipCount = levels, FromCache = true };
    }

    private static long ChainLength(int width, int height, int levels)
    {
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2)) total += (long)w * h * 4;
        return total;
    }

    /// <summary>Makes the sprites findable by name and the palette the game's palette.</summary>
    public void Register()
    {
        foreach (var s in Sprites) Gatehold.Engine.Sprites.Register(s);
        Palette.Set(Sheet.Palette);
    }
}
