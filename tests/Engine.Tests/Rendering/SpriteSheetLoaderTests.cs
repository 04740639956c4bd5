/*
 * Feeds JSON text to SpriteSheetLoader and checks both outcomes: the sprites a valid sheet yields,
 * and the DataException a faulty one raises. Sheet wraps small fragments into a whole sheet, so a
 * case need show only what it changes, and Fails checks what the faulty cases have in common.
 * BadSheets feeds the theory that compares JSON path and fault text. The last tests cover a
 * missing file and the shortcuts that the loader expands into full layers.
 */
using Gatehold.Engine.Data;
using Gatehold.Engine.Painting;

namespace Engine.Tests.Rendering;

public class SpriteSheetLoaderTests
{
    private const string GoodLayer = """{ "shape": "circle", "at": [8, 8], "radius": 6, "fill": "palette.ink" }""";

    /// <summary>
    /// Fragments are pasted in unchecked. sprite and top stand in front of another field, so a
    /// non-empty one has to end with a comma. The size is already written here, so passing a size
    /// through sprite makes a duplicate field, which one of the bad cases relies on.
    /// </summary>
    private static string Sheet(string layers = GoodLayer, string sprite = "", string top = "", string palette = "\"ink\": \"#2A2340\"") => $$"""
        {
          "palette": { {{palette}} },
          {{top}}
          "sprites": { "s": { "size": [16, 16], {{sprite}} "layers": [ {{layers}} ] } }
        }
        """;

    /// <summary>
    /// Assert.Throws accepts DataException itself, not a subclass. The expected prefix is built
    /// from the exception's own JsonPath, so whether that path is the right one is left for the
    /// caller to compare.
    /// </summary>
    private static DataException Fails(string json)
    {
        var e = Assert.Throws<DataException>(() => SpriteSheetLoader.LoadText(json, "test.json"));
        Assert.Equal("test.json", e.File);
        Assert.StartsWith($"test.json: {e.JsonPath}: ", e.Message);
        return e;
    }

    [Fact]
    public void A_good_sheet_reads_size_pivot_ppu_border_and_palette()
    {
        // The three optional fields go in as one fragment, each with its comma. The border keeps
        // its order: [4, 5, 6, 7] becomes X = 4 to W = 7.
        var sheet = SpriteSheetLoader.LoadText(Sheet(sprite: "\"pivot\": [0.5, 0], \"ppu\": 50, \"border\": [4, 5, 6, 7],"), "test.json");
        var s = Assert.Single(sheet.Sprites);
        Assert.Equal(("s", 16, 16, 50f), (s.Name, s.Width, s.Height, s.PixelsPerUnit));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), s.Pivot);
        Assert.Equal(new System.Numerics.Vector4(4, 5, 6, 7), s.Border);
        Assert.Equal(Gatehold.Engine.Color.FromHex("#2A2340"), sheet.Palette["ink"]);
    }

    /// <summary>
    /// The expected path shows where the loader reports a fault: a wrong value at its own field, a
    /// missing field at the object that lacks it, a list item by its index (stops[1][0] is the 0.2
    /// that follows 0.5), and broken JSON at the root, $. The border case overlaps because 10 + 10
    /// is more than the width of 16.
    /// </summary>
    public static TheoryData<string, string, string> BadSheets => new()
    {
        // json, JSON path, fault fragment
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "radus": 3, "fill": "#FFFFFF" }"""), "$.sprites.s.layers[0].radus", "unknown field \"radus\"" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "fill": "#FFFFFF" }"""), "$.sprites.s.layers[0]", "missing required field \"radius\"" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "fill": "#12345" }"""), "$.sprites.s.layers[0].fill", "\"#12345\" is not a colour" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "fill": "red" }"""), "$.sprites.s.layers[0].fill", "\"red\" is not a colour" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "fill": "palette.gold" }"""), "$.sprites.s.layers[0].fill", "unknown palette colour \"gold\"" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": "6", "fill": "#FFFFFF" }"""), "$.sprites.s.layers[0].radius", "expected a number" },
        { Sheet("""{ "shape": "circle", "at": [8], "radius": 6, "fill": "#FFFFFF" }"""), "$.sprites.s.layers[0].at", "expected 2 numbers" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "fill": "#FFFFFF", "opacity": 2 }"""), "$.sprites.s.layers[0].opacity", "out of range" },
        { Sheet("""{ "shape": "blob", "fill": "#FFFFFF" }"""), "$.sprites.s.layers[0].shape", "unknown shape \"blob\"" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6 }"""), "$.sprites.s.layers[0]", "needs a fill or a stroke" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "erase": true, "fill": "#FFFFFF" }"""), "$.sprites.s.layers[0]", "takes no fill" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "clip": true, "stroke": { "width": 1, "color": "#000000" } }"""), "$.sprites.s.layers[0]", "takes no fill" },
        { Sheet("""{ "shape": "circle", "at": [8, 8], "radius": 6, "fill": "#FFFFFF", "stroke": true }"""), "$.sprites.s.layers[0].stroke", "needs style.outline" },
        { Sheet("""{ "shape": "polygon", "points": [[0, 0], [4, 4]], "fill": "#FFFFFF" }"""), "$.sprites.s.layers[0].points", "at least 3 points" },
        { Sheet("""{ "shape": "rect", "rect": [0, 0, 4, 4], "fill": { "type": "linear", "from": [0, 0], "to": [0, 4], "stops": [[0.5, "#FFFFFF"], [0.2, "#000000"]] } }"""),
            "$.sprites.s.layers[0].fill.stops[1][0]", "increasing order" },
        { Sheet("""{ "shape": "rect", "rect": [0, 0, 4, 4], "fill": { "type": "conic", "stops": [] } }"""), "$.sprites.s.layers[0].fill.type", "unknown gradient type \"conic\"" },
        { Sheet(sprite: "\"border\": [10, 0, 10, 0],"), "$.sprites.s.border", "the borders overlap" },
        { Sheet(sprite: "\"pivot\": [0.5, 1.5],"), "$.sprites.s.pivot[1]", "out of range" },
        { Sheet(sprite: "\"colour\": \"#FFFFFF\","), "$.sprites.s.colour", "unknown field \"colour\"" },
        { Sheet(layers: ""), "$.sprites.s.layers", "at least one layer" },
        { Sheet(palette: "\"ink\": \"palette.ink\""), "$.palette.ink", "is not a colour" },
        { Sheet(top: "\"styles\": {},"), "$.styles", "unknown field \"styles\"" },
        { Sheet(top: "\"style\": { \"outline\": { \"width\": 0, \"color\": \"#000000\" } },"), "$.style.outline.width", "out of range" },
        { Sheet(sprite: "\"size\": [16, 16],"), "$.sprites.s.size", "the field \"size\" appears twice" },
        { """{ "palette": {}, "sprites": { "s": { "size": [16.5, 16], "layers": [] } } }""", "$.sprites.s.size", "whole pixels" },
        { """{ "palette": {} }""", "$", "missing required field \"sprites\"" },
        { """{ "palette": {}, "sprites": { } }""", "$.sprites", "there are no sprites" },
        { """{ "palette": {}, "sprites": { "s": [] } }""", "$.sprites.s", "expected an object, found an array" },
        { """{ "palette": { "ink": "#000000", } }""", "$", "not valid JSON: a comma after the last item (remove it) (line 1" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_fault_names_the_file_the_path_and_the_fault(string json, string path, string fault)
    {
        var e = Fails(json);
        // The path has to match exactly, the fault only has to contain the fragment, so the
        // wording around it can change without breaking a row.
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(fault, e.Fault);
    }

    [Fact]
    public void A_missing_file_is_a_data_fault_too()
    {
        // The Guid gives a name that is not in the temp folder. The second argument is the name
        // the error reports in place of the real path.
        var e = Assert.Throws<DataException>(() => SpriteSheetLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-sheet-" + Guid.NewGuid() + ".json"), "data/sprites.json"));
        Assert.Equal("data/sprites.json", e.File);
        Assert.Equal("the file is missing", e.Fault);
    }

    [Fact]
    public void Style_shortcuts_and_mirror_expand_into_layers()
    {
        // The stroke and shadow set to true take their values from the sheet's style, and mirror
        // adds a second layer, so one written layer gives two.
        var json = Sheet(
            layers: """{ "shape": "circle", "at": [4, 8], "radius": 3, "fill": "palette.ink", "stroke": true, "shadow": true, "mirror": true }""",
            top: """ "style": { "outline": { "width": 2, "color": "palette.ink" }, "shadow": { "offset": [0, -2], "blur": 1, "color": "#00000080" } }, """);
        var s = Assert.Single(SpriteSheetLoader.LoadText(json, "test.json").Sprites);
        Assert.Equal(2, s.Layers.Length);
        Assert.All(s.Layers, l => Assert.Equal(2f, l.Stroke!.Width));
        Assert.All(s.Layers, l => Assert.Equal(-2f, l.Shadow!.Offset.Y));
        // Distance is negative inside a shape: at the centre of a circle of radius 3 it is about
        // -3, which the bound of -2.9 below checks at the mirrored centre.
        Assert.IsType<MirroredShape>(s.Layers[1].Shape);
        // the copy sits at 16 - 4 = 12
        Assert.True(s.Layers[1].Shape.Distance(new System.Numerics.Vector2(12, 8)) < -2.9f);
    }
}
