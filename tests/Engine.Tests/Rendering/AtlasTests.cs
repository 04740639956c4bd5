/*
 * Tests the path from sprite sheet text to a finished atlas page: packing rectangles, painting
 * sprites into their places, building mip levels and registering the result by name. The mip and
 * packer tests feed seeded random input and verify rules on the output, so they don't depend on
 * one exact layout. The atlas tests build small sheets from JSON and compare bytes with a
 * separately painted sprite or a separately built square page. Register writes to static tables,
 * so the test that calls it also empties them.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Painting;

namespace Engine.Tests.Rendering;

public class AtlasTests
{
    /// <summary>
    /// The last number is the expected level count, the full-size level included: 8 by 2 goes to 4
    /// by 1, 2 by 1 and 1 by 1, which makes 4.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4, 3)]
    [InlineData(8, 2, 2, 4)]
    [InlineData(2, 8, 4, 4)]
    [InlineData(1, 1, 4, 1)]
    public void A_mip_chain_halves_down_to_one_texel_each_the_average_of_the_four_below(int width, int height, int channels, int levels)
    {
        var random = new Random(3);
        var pixels = new byte[width * height * channels];
        random.NextBytes(pixels);

        var chain = MipChain.Build(pixels, width, height, channels, out int count);

        Assert.Equal(levels, count);
        Assert.Equal(pixels, chain[..pixels.Length]);
        // at is the byte offset of the level being read, and w and h are its size; the next level
        // starts directly after it.
        int at = 0, w = width, h = height;
        for (int level = 1; level < count; level++)
        {
            // A side that has reached 1 stays there while the other keeps halving.
            int hw = Math.Max(1, w / 2), hh = Math.Max(1, h / 2), next = at + w * h * channels;
            for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++)
            for (int c = 0; c < channels; c++)
            {
                // The clamp matters when a side is one texel: with w = 1 and dx = 1 the index
                // falls back to 0, so that texel counts twice in the average.
                int X(int dx) => Math.Min(2 * x + dx, w - 1);
                int Y(int dy) => Math.Min(2 * y + dy, h - 1);
                int Src(int dx, int dy) => chain[at + (Y(dy) * w + X(dx)) * channels + c];
                // Adding 2 before the division rounds to the nearest value: a sum of 6 gives 8 / 4
                // = 2, where plain division would give 1.
                int expected = (Src(0, 0) + Src(1, 0) + Src(0, 1) + Src(1, 1) + 2) / 4;
                Assert.Equal(expected, chain[next + (y * hw + x) * channels + c]);
            }
            at = next;
            w = hw;
            h = hh;
        }
        // After the loop at points to the last level, so adding its single texel must land exactly
        // on the end of the array.
        Assert.Equal(chain.Length, at + w * h * channels);
        Assert.Equal((1, 1), (w, h));
    }

    [Fact]
    public void The_packer_places_every_size_apart_inside_the_page_and_aligned()
    {
        var random = new Random(7);
        // The upper bound of Next is exclusive, so sides run from 1 to 199.
        var sizes = Enumerable.Range(0, 120).Select(_ => (random.Next(1, 200), random.Next(1, 200))).ToArray();
        const int padding = 8;
        var (places, size) = AtlasPacker.Pack(sizes, padding);
        // A power of two has a single bit set, and size & (size - 1) clears it: 256 & 255 is 0,
        // while 384 & 383 is 256.
        Assert.True(size is >= 256 and <= 4096 && (size & (size - 1)) == 0);
        var rects = places.Select((p, i) => (X: p.X, Y: p.Y, W: sizes[i].Item1, H: sizes[i].Item2)).ToArray();
        foreach (var r in rects)
        {
            Assert.True(r.X >= padding && r.Y >= padding && r.X + r.W + padding <= size && r.Y + r.H + padding <= size, $"{r} leaves the page");
            Assert.Equal(0, r.X % AtlasPacker.Align);
            Assert.Equal(0, r.Y % AtlasPacker.Align);
        }
        for (int i = 0; i < rects.Length; i++)
        for (int j = i + 1; j < rects.Length; j++)
        {
            var a = rects[i];
            var b = rects[j];
            // Two rectangles are apart when the gap along at least one axis is the padding or
            // more; being close on the other axis is then allowed.
            bool apart = a.X + a.W + padding <= b.X || b.X + b.W + padding <= a.X || a.Y + a.H + padding <= b.Y || b.Y + b.H + padding <= a.Y;
            Assert.True(apart, $"{a} and {b} are closer than the padding");
        }
    }

    [Fact]
    public void The_packer_picks_the_smallest_page_and_refuses_what_cannot_fit()
    {
        // Two widths of 100 and three gaps of 4 take 212, which fits 256. A single 300 with a gap
        // on both sides takes 308 and needs 512.
        Assert.Equal(256, AtlasPacker.Pack([(100, 100), (100, 100)], 4).Size);
        Assert.Equal(512, AtlasPacker.Pack([(300, 300)], 4).Size);
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack([(5000, 10)], 4));
    }

    [Fact]
    public void The_atlas_copies_each_sprite_to_its_place_and_registers_borders_and_pivots()
    {
        var sheet = SpriteSheetLoader.LoadText("""
            { "palette": { "a": "#FF0000" },
              "sprites": {
                "panel": { "size": [40, 30], "border": [10, 8, 12, 6], "pivot": [0.5, 0], "ppu": 50,
                           "layers": [ { "shape": "rect", "rect": [0, 0, 40, 30], "fill": "palette.a" } ] },
                "dot": { "size": [9, 9], "layers": [ { "shape": "circle", "at": [4.5, 4.5], "radius": 4, "fill": "#00FF00" } ] } } }
            """, "test.json");
        var atlas = SpriteAtlas.Build(sheet);
        var panel = atlas.Sprites.Single(s => s.Name == "panel");
        Assert.Equal(new Vector4(10, 8, 12, 6), panel.Border);
        Assert.True(panel.HasBorder);
        Assert.Equal(new Vector2(0.5f, 0), panel.Pivot);
        // Pixels divided by the sheet's ppu: 40 / 50 = 0.8 and 30 / 50 = 0.6.
        Assert.Equal(new Vector2(0.8f, 0.6f), panel.WorldSize);

        // Index 1 is "dot", the second sprite in the text. Painting it alone gives the bytes its
        // place in the atlas must hold.
        var painted = SpritePainter.Paint(sheet.Sprites[1]);
        var dot = atlas.Sprites.Single(s => s.Name == "dot");
        for (int y = 0; y < dot.Height; y++)
        for (int x = 0; x < dot.Width; x++)
        for (int c = 0; c < 4; c++)
            Assert.Equal(painted.Rgba[(y * dot.Width + x) * 4 + c], atlas.Rgba[((dot.AtlasY + y) * atlas.Width + dot.AtlasX + x) * 4 + c]);

        // edge pixels reach into the gap so filtering never reads the empty page beside an opaque sprite
        int leftOfPanel = (panel.AtlasY * atlas.Width + panel.AtlasX - 1) * 4;
        // The panel is solid #FF0000, so the texel left of its first column must repeat full red,
        // and full alpha at offset 3.
        Assert.Equal(255, atlas.Rgba[leftOfPanel]);
        Assert.Equal(255, atlas.Rgba[leftOfPanel + 3]);
    }

    [Fact]
    public void The_page_is_cut_below_its_last_shelf_and_every_level_a_sprite_is_drawn_from_keeps_the_square_pages_texels()
    {
        // a wide bar needs a 1024 square; everything sits in its top 256 rows
        var sheet = SpriteSheetLoader.LoadText("""
            { "palette": {},
              "sprites": {
                "bar": { "size": [600, 40], "layers": [ { "shape": "rect", "rect": [0, 0, 600, 40], "fill": "#3080FF" } ] },
                "dot": { "size": [90, 90], "layers": [ { "shape": "circle", "at": [45, 45], "radius": 40, "fill": "#00FF00" } ] },
                "box": { "size": [300, 120], "layers": [ { "shape": "rect", "rect": [10, 10, 280, 100], "fill": "#FF2020" } ] } } }
            """, "test.json");
        var atlas = SpriteAtlas.Build(sheet);
        Assert.Equal((1024, SpriteAtlas.RowBlock), (atlas.Width, atlas.Height));
        var square = new byte[1024 * 1024 * 4];
        // Both pages are 1024 wide, so a straight copy keeps each row in place, and the rows below
        // stay zero.
        atlas.Rgba.CopyTo(square, 0);
        atlas.BuildMipmaps();
        Assert.Equal(MipChain.Levels(1024, SpriteAtlas.RowBlock), atlas.MipCount);

        var squareChain = MipChain.Build(square, 1024, 1024, 4, out _);
        int at = 0, squareAt = 0;
        // The loop runs while the cut height still halves without remainder. With 256 rows that is
        // level 0 to level 8, where the cut page is 4 by 1 and the square one 4 by 4.
        for (int level = 0, w = 1024, h = atlas.Height, side = 1024; h >= 1 && atlas.Height % (1 << level) == 0; level++, w /= 2, h /= 2, side /= 2)
        {
            // Equal widths make the first w * h * 4 bytes of the square level its top h rows. The
            // two offsets advance separately because the square levels are taller.
            Assert.Equal(squareChain.AsSpan(squareAt, w * h * 4).ToArray(), atlas.MipChain!.AsSpan(at, w * h * 4).ToArray());
            at += w * h * 4;
            squareAt += side * side * 4;
        }
    }

    [Fact]
    public void Register_makes_sprites_and_the_palette_findable()
    {
        try
        {
            var atlas = SpriteAtlas.Build(SpriteSheetLoader.LoadText("""
                { "palette": { "gold": "#FFC800" }, "sprites": { "coin_test": { "size": [8, 8], "layers": [ { "shape": "circle", "at": [4, 4], "radius": 3, "fill": "palette.gold" } ] } } }
                """, "test.json"));
            atlas.Register();
            Assert.Same(atlas.Sprites[0], Sprites.Get("coin_test"));
            Assert.Equal(Color.FromHex("#FFC800"), Palette.Get("gold"));
        }
        finally
        {
            // Runs even when an assertion fails, so the sprite and colour of this test don't stay
            // in the static tables.
            Sprites.Clear();
            Palette.Set(new Dictionary<string, Color>());
        }
    }
}
