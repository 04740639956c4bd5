/*
 * Paints one small sprite per test from an inline JSON sheet and checks single pixels of the
 * result. Paint builds the sheet, SpriteSheetLoader reads it, SpritePainter draws it, and the
 * assertions read colour and alpha through PixelAt, whose y counts up from the bottom row. Layers
 * apply in the order they are listed, which is why the erase and clip tests put the cutting shape
 * last.
 */
using System.Numerics;
using Gatehold.Engine.Painting;

namespace Engine.Tests.Rendering;

public class SpritePainterTests
{
    /// <summary>
    /// The arguments go into the JSON as raw text: layers is one or more comma-separated objects,
    /// and a non-empty top has to end with its own comma because "sprites" follows it directly.
    /// </summary>
    private static PaintedSprite Paint(int w, int h, string layers, string top = "") => SpritePainter.Paint(
        Assert.Single(SpriteSheetLoader.LoadText($$"""
            { "palette": { "ink": "#000000", "gold": "#FFC800" }, {{top}}
              "sprites": { "t": { "size": [{{w}}, {{h}}], "layers": [ {{layers}} ] } } }
            """, "test.json").Sprites));

    [Fact]
    public void A_circle_is_opaque_inside_clear_outside_and_soft_on_its_edge()
    {
        var p = Paint(64, 64, """{ "shape": "circle", "at": [32, 32], "radius": 28, "fill": "palette.gold" }""");
        Assert.Equal((255, 200, 0, 255), Rgba(p.PixelAt(32, 32)));
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (2, 32) }) Assert.Equal(0, p.PixelAt(x, y).A);

        // walking out along a radius the coverage falls through partial values, not in one step
        var edge = Enumerable.Range(56, 8).Select(x => (int)p.PixelAt(x, 32).A).ToArray();
        // x = 56 to 63 straddles the right edge at 32 + 28 = 60. A sequence equal to its own
        // descending sort never rises on the way out.
        Assert.Contains(edge, a => a > 0 && a < 255);
        Assert.Equal(edge.OrderByDescending(a => a), edge);
    }

    [Fact]
    public void The_outline_sits_inside_the_edge_and_the_fill_keeps_the_middle()
    {
        var p = Paint(40, 40, """{ "shape": "rect", "rect": [4, 4, 32, 32], "radius": 6, "fill": "palette.gold", "stroke": { "width": 4, "color": "palette.ink" } }""");
        // The rect starts at x = 4 and the stroke is 4 wide, so an inside outline covers x = 4 to
        // 8. One centred on the edge would cover 2 to 6 and colour pixel 2, which has to stay
        // clear.
        Assert.Equal((0, 0, 0, 255), Rgba(p.PixelAt(5, 20)));   // in the outline band
        Assert.Equal((255, 200, 0, 255), Rgba(p.PixelAt(20, 20)));
        Assert.Equal(0, p.PixelAt(2, 20).A);                 // outside: the shape did not grow
    }

    [Fact]
    public void A_shadow_falls_under_the_offset_silhouette_softly()
    {
        var p = Paint(48, 48, """{ "shape": "rect", "rect": [12, 20, 24, 20], "fill": "#FFFFFF", "shadow": { "offset": [0, -8], "blur": 3, "color": "#00000080" } }""");
        var under = p.PixelAt(24, 15);
        // The shadow is the rect's y = 20 to 40 moved by -8, so 12 to 32. Row 15 is inside it but
        // still below the shape, and shows the shadow colour's own alpha, 0x80 = 128.
        Assert.InRange(under.A, 126, 130);
        Assert.Equal((0, 0, 0), (under.R, under.G, under.B));
        Assert.Equal((255, 255, 255, 255), Rgba(p.PixelAt(24, 30)));  // the shape covers its own shadow
        Assert.InRange(p.PixelAt(24, 12).A, 1, 127);                  // blurred edge
        Assert.Equal(0, p.PixelAt(24, 6).A);
    }

    [Fact]
    public void Erase_cuts_a_hole_through_everything_below()
    {
        var p = Paint(32, 32, """
            { "shape": "rect", "rect": [0, 0, 32, 32], "fill": "#FFFFFF" },
            { "shape": "circle", "at": [16, 16], "radius": 6, "erase": true }
            """);
        Assert.Equal(0, p.PixelAt(16, 16).A);
        Assert.Equal(255, p.PixelAt(2, 2).A);
    }

    [Fact]
    public void Clip_keeps_only_what_lies_inside_the_shape()
    {
        var p = Paint(32, 32, """
            { "shape": "rect", "rect": [0, 0, 32, 32], "fill": "#FFFFFF" },
            { "shape": "circle", "at": [16, 16], "radius": 10, "clip": true }
            """);
        Assert.Equal(255, p.PixelAt(16, 16).A);
        Assert.Equal(0, p.PixelAt(2, 2).A);
        // Pixel (22, 23) has its centre at (22.5, 23.5), about 9.92 from (16, 16), so the edge at
        // radius 10 runs through it.
        Assert.InRange(p.PixelAt(22, 23).A, 1, 254); // the cut edge is soft
    }

    [Theory]
    [InlineData("nonzero", 255)]
    [InlineData("evenodd", 0)]
    public void The_fill_rule_decides_the_middle_of_a_self_crossing_star(string rule, int middleAlpha)
    {
        // a pentagram drawn in one stroke crosses itself; its centre is wound twice
        var pts = Enumerable.Range(0, 5).Select(i =>
        {
            // Steps of 144° join every second tip, starting at the top one, (32, 60). The middle
            // gets winding number 2: nonzero counts that as inside, evenodd as outside because 2
            // is even.
            float a = (90f + i * 144f) * MathF.PI / 180f;
            return $"[{32 + 28 * MathF.Cos(a):F2}, {32 + 28 * MathF.Sin(a):F2}]";
        });
        var p = Paint(64, 64, $$"""{ "shape": "polygon", "points": [{{string.Join(", ", pts)}}], "rule": "{{rule}}", "fill": "#FFFFFF" }""");
        Assert.Equal(middleAlpha, p.PixelAt(32, 32).A);
        Assert.Equal(255, p.PixelAt(32, 56).A); // a tip is inside either way
    }

    [Fact]
    public void A_vertical_gradient_runs_from_the_shape_bottom_to_its_top()
    {
        var p = Paint(16, 64, """{ "shape": "rect", "rect": [0, 0, 16, 64], "fill": { "type": "vertical", "top": "#FFFFFF", "bottom": "#000000" } }""");
        Assert.True(p.PixelAt(8, 62).R > 240);
        Assert.True(p.PixelAt(8, 1).R < 15);
        Assert.InRange(p.PixelAt(8, 32).R, 110, 145);
    }

    [Fact]
    public void Rows_are_stored_from_the_top_and_transparent_pixels_take_a_neighbour_colour()
    {
        // The byte index is (image row * width + x) * 4 + channel, with alpha as channel 3. The
        // bar fills y = 0 and 1, which are image rows 7 and 6.
        var p = Paint(8, 8, """{ "shape": "rect", "rect": [0, 0, 8, 2], "fill": "palette.gold" }""");
        // sprite row y = 0 (bottom) is the last image row
        Assert.Equal(255, p.Rgba[(7 * 8 + 3) * 4 + 3]);
        Assert.Equal(0, p.Rgba[(0 * 8 + 3) * 4 + 3]);
        // just above the bar: clear, but gold-coloured so filtering does not darken the edge
        var above = p.PixelAt(3, 2);
        Assert.Equal((255, 200, 0, 0), Rgba(above));
    }

    [Fact]
    public void A_rotated_shape_turns_about_its_centre()
    {
        // The bar covers x = 8 to 56 and y = 28 to 36 around (32, 32). A quarter turn swaps the
        // two spans, so (32, 52) is filled and (52, 32) is clear.
        var p = Paint(64, 64, """{ "shape": "rect", "rect": [8, 28, 48, 8], "rotate": 90, "fill": "#FFFFFF" }""");
        Assert.Equal(255, p.PixelAt(32, 52).A);
        Assert.Equal(0, p.PixelAt(52, 32).A);
    }

    private static (int, int, int, int) Rgba((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);
}
