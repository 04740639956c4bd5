using System.Diagnostics;

namespace Gatehold.Engine.Painting;

/// <summary>Every sprite painted into one RGBA page (rows from the top), ready to upload.</summary>
public sealed class SpriteAtlas
{
    private SpriteAtlas(int size, byte[] rgba, Sprite[] sprites, SpriteSheetDefinition sheet, TimeSpan paintTime, TimeSpan packTime)
    {
        Size = size;
        Rgba = rgba;
        Sprites = sprites;
        Sheet = sheet;
        PaintTime = paintTime;
        PackTime = packTime;
    }

    public int Size { get; }
    public int Width => Size;
    public int Height => Size;
    public byte[] Rgba { get; }
    public IReadOnlyList<Sprite> Sprites { get; }
    public SpriteSheetDefinition Sheet { get; }
    public TimeSpan PaintTime { get; }
    public TimeSpan PackTime { get; }

    /// <summary>Loads the file strictly, paints every sprite (in parallel) and packs them.</summary>
    public static SpriteAtlas LoadFile(string path, string? displayName = null) => Build(SpriteSheetLoader.LoadFile(path, displayName));

    public static SpriteAtlas Build(SpriteSheetDefinition sheet, int padding = 4)
    {
        var clock = Stopwatch.StartNew();
        var defs = sheet.Sprites;
        var painted = new PaintedSprite[defs.Count];
        Parallel.For(0, defs.Count, i => painted[i] = SpritePainter.Paint(defs[i]));
        var paintTime = clock.Elapsed;

        clock.Restart();
        var (places, size) = AtlasPacker.Pack(defs.Select(d => (d.Width, d.Height)).ToArray(), padding);
        var rgba = new byte[size * size * 4];
        var sprites = new Sprite[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var p = painted[i];
            var at = places[i];
            int rowBytes = p.Width * 4;
            for (int row = 0; row < p.Height; row++)
                Buffer.BlockCopy(p.Rgba, row * rowBytes, rgba, ((at.Y + row) * size + at.X) * 4, rowBytes);
            var d = defs[i];
            sprites[i] = new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border) { AtlasX = at.X, AtlasY = at.Y };
        }
        return new SpriteAtlas(size, rgba, sprites, sheet, paintTime, clock.Elapsed);
    }

    /// <summary>Makes the sprites findable by name and the palette the game's palette.</summary>
    public void Register()
    {
        foreach (var s in Sprites) Gatehold.Engine.Sprites.Register(s);
        Palette.Set(Sheet.Palette);
    }
}
