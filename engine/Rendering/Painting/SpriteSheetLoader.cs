/*
 * Turns the JSON of a sprite sheet into definitions ready for painting, and throws at the first
 * fault it meets. Both entry points open the document and hand its root to one reader, which takes
 * the palette first, then the style, then the sprites, because each may refer to what came before.
 * A context object carries the palette and the shared outline and shadow down to the layer
 * readers. Within a layer the shape is read before its paints, since a vertical gradient spans the
 * shape's bounds. Objects with a fixed set of keys are closed with End once those keys have been
 * read.
 */
using System.Numerics;
using Gatehold.Engine.Data;

namespace Gatehold.Engine.Painting;

/// <summary>
/// Reads data/sprites.json strictly. The file has three parts:
/// <code>
/// "palette": { "gold": "#FFC83D", ... }                       named colours, hex only
/// "style":   { "outline": { "width": 4, "color": "palette.ink" },     what "stroke": true means
///              "shadow":  { "offset": [0, -6], "blur": 6, "color": "palette.shadow" } }  and "shadow": true
/// "sprites": { "coin": { "size": [96, 96], "pivot": [0.5, 0.5], "ppu": 100,
///                        "border": [l, b, r, t], "layers": [ ... ] } }
/// </code>
/// A layer is one shape: "rect" (rect [x, y, w, h], radius), "circle" (at, radius), "ellipse"
/// (at, radii), "capsule" (from, to, radius), "polygon" (points, rule, round), "star" (at, tips,
/// outer, inner, angle, round) or "ngon" (at, sides, radius, angle, round); with "fill", "stroke",
/// "shadow", "opacity", "rotate" (degrees about the shape's centre), "mirror" (also paint it
/// reflected about the sprite's vertical centre line), "erase" (cut a hole instead of painting)
/// or "clip" (keep only what lies inside the shape, as for a picture in a rounded frame).
/// Colours are "#RRGGBB", "#RRGGBBAA" or "palette.NAME"; a fill may be a gradient object:
/// { "type": "vertical", "top": c, "bottom": c }, { "type": "linear", "from": [x, y], "to": [x, y],
/// "stops": [[0, c], [1, c]] } or { "type": "radial", "at": [x, y], "radius": r, "stops": [...] }.
/// Coordinates are sprite pixels from the lower-left corner, y up. Anything unknown, missing,
/// mistyped or out of range fails with the file, the JSON path and the fault.
/// </summary>
public static class SpriteSheetLoader
{
    /// <summary>
    /// Caps each side and each border value. At the cap the painter's buffer takes 2048 * 2048 * 4
    /// = 16,777,216 floats, so its int index arithmetic stays in range.
    /// </summary>
    public const int MaxSpriteSize = 2048;

    public static SpriteSheetDefinition LoadFile(string path, string? displayName = null)
    {
        displayName ??= Path.GetFileName(path);
        // The document is disposed on return, so Read has to take out the values it needs: no
        // JsonNode may live on in the definition.
        using var doc = StrictJson.DocumentFile(path, displayName);
        return Read(new JsonNode(displayName, "$", doc.RootElement));
    }

    public static SpriteSheetDefinition LoadText(string json, string displayName)
    {
        using var doc = StrictJson.Document(json, displayName);
        return Read(new JsonNode(displayName, "$", doc.RootElement));
    }

    /// <summary>
    /// What the readers of one sheet share. The palette is complete before the first lookup.
    /// Outline and Shadow stay null when the style leaves them out, and a layer that asks for them
    /// with true then fails.
    /// </summary>
    private sealed class Context
    {
        public required Dictionary<string, Color> Palette { get; init; }
        public Stroke? Outline { get; set; }
        public JsonNode OutlineNode { get; set; }
        public Shadow? Shadow { get; set; }
    }

    private static SpriteSheetDefinition Read(JsonNode root)
    {
        var top = root.Object();
        // Ordinal comparison makes the names case-sensitive: "palette.Gold" does not find "gold".
        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        var pal = top.Required("palette").Object();
        foreach (var (name, value) in pal.Fields())
        {
            var hex = value.String();
            // The '#' is tested here too, so text without one is refused whatever the parser would
            // accept. An entry cannot refer to another entry, so their order is free.
            if (!hex.StartsWith('#') || !Color.TryParseHex(hex, out var c))
                throw value.Fail($"\"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA)");
            palette[name] = c;
        }
        var ctx = new Context { Palette = palette };

        if (top.Optional("style", out var styleNode))
        {
            var style = styleNode.Object();
            // No shape is passed, so a vertical gradient is refused here: this one stroke is
            // shared by the layers that ask for it, and their shapes differ.
            if (style.Optional("outline", out var o)) ctx.Outline = ReadStroke(o, ctx);
            if (style.Optional("shadow", out var s)) ctx.Shadow = ReadShadow(s, ctx);
            style.End();
        }

        var sprites = new List<SpriteDefinition>();
        var spritesObj = top.Required("sprites").Object();
        foreach (var (name, value) in spritesObj.Fields())
            sprites.Add(ReadSprite(name, value, ctx));
        if (sprites.Count == 0) throw spritesObj.Node.Fail("there are no sprites");
        top.End();
        return new SpriteSheetDefinition { File = root.File, Palette = palette, Sprites = sprites };
    }

    private static SpriteDefinition ReadSprite(string name, JsonNode node, Context ctx)
    {
        var o = node.Object();
        var sizeNode = o.Required("size");
        var size = sizeNode.Floats(2, 1, MaxSpriteSize);
        // The size is read as floats and checked afterwards: 96 passes, 96.5 is refused, and the
        // casts below lose nothing.
        if (size[0] != MathF.Floor(size[0]) || size[1] != MathF.Floor(size[1])) throw sizeNode.Fail("the size must be whole pixels");
        int w = (int)size[0], h = (int)size[1];

        var pivot = o.Optional("pivot", out var pv) ? pv.Vector2(0, 1) : new Vector2(0.5f, 0.5f);
        float ppu = o.OptionalFloat("ppu", 100f, 0.01f, 100000f);
        var border = Vector4.Zero;
        if (o.Optional("border", out var bn))
        {
            var b = bn.Floats(4, 0, MaxSpriteSize);
            // The order is left, bottom, right, top. Borders may meet but not cross: 48 and 48 fit
            // a width of 96, 48 and 49 do not.
            if (b[0] + b[2] > w || b[1] + b[3] > h) throw bn.Fail($"the borders overlap: left + right must fit in {w} and bottom + top in {h}");
            border = new Vector4(b[0], b[1], b[2], b[3]);
        }

        var layersNode = o.Required("layers");
        int n = layersNode.ArrayLength;
        if (n == 0) throw layersNode.Fail("a sprite needs at least one layer");
        var layers = new List<Layer>(n);
        // Array order is paint order. A mirrored layer adds two entries, so the list can outgrow
        // n.
        for (int i = 0; i < n; i++) ReadLayer(layersNode.Item(i), ctx, w, layers);
        o.End();
        return new SpriteDefinition
        {
            Name = name,
            Width = w,
            Height = h,
            PixelsPerUnit = ppu,
            Pivot = pivot,
            Border = border,
            Layers = layers.ToArray(),
        };
    }

    private static void ReadLayer(JsonNode node, Context ctx, int spriteWidth, List<Layer> into)
    {
        var o = node.Object();
        var kindNode = o.Required("shape");
        string kind = kindNode.String();
        // Each arm takes its own shape's keys from the reader that also serves the common keys
        // below, and each asks for the rotation itself. A new shape has to do the same, or its
        // "rotate" key goes unread.
        Shape shape = kind switch
        {
            "rect" => ReadRect(o),
            "circle" => new CircleShape(o.Required("at").Vector2(), o.Required("radius").Float(0.01f)) { Rotation = Rotation(o) },
            "ellipse" => new EllipseShape(o.Required("at").Vector2(), o.Required("radii").Vector2(0.01f)) { Rotation = Rotation(o) },
            "capsule" => new CapsuleShape(o.Required("from").Vector2(), o.Required("to").Vector2(), o.Required("radius").Float(0.01f)) { Rotation = Rotation(o) },
            "polygon" => ReadPolygon(o),
            "star" => new PolygonShape(
                PolygonShape.StarPoints(o.Required("at").Vector2(), o.Required("tips").Int(3, 64), o.Required("outer").Float(0.01f),
                    o.Required("inner").Float(0.01f), o.OptionalFloat("angle", 90f)),
                FillRule.NonZero, o.OptionalFloat("round", 0f, 0f)) { Rotation = Rotation(o) },
            "ngon" => new PolygonShape(
                PolygonShape.RegularPoints(o.Required("at").Vector2(), o.Required("sides").Int(3, 64), o.Required("radius").Float(0.01f),
                    o.OptionalFloat("angle", 90f)),
                FillRule.NonZero, o.OptionalFloat("round", 0f, 0f)) { Rotation = Rotation(o) },
            _ => throw kindNode.Fail($"unknown shape \"{kind}\" (rect, circle, ellipse, capsule, polygon, star, ngon)"),
        };

        bool erase = o.OptionalBool("erase", false);
        bool clip = o.OptionalBool("clip", false);
        Paint? fill = o.Optional("fill", out var fn) ? ReadPaint(fn, ctx, shape) : null;
        Stroke? stroke = null;
        if (o.Optional("stroke", out var sn))
        {
            // The value true borrows the sheet's outline. Anything else is read as a stroke
            // object, this time with the shape, so its colour may be a vertical gradient.
            if (sn.Kind == System.Text.Json.JsonValueKind.True)
                stroke = ctx.Outline ?? throw sn.Fail("\"stroke\": true needs style.outline");
            else
                stroke = ReadStroke(sn, ctx, shape);
        }
        Shadow? shadow = null;
        if (o.Optional("shadow", out var shn))
        {
            if (shn.Kind == System.Text.Json.JsonValueKind.True)
                shadow = ctx.Shadow ?? throw shn.Fail("\"shadow\": true needs style.shadow");
            else
                shadow = ReadShadow(shn, ctx);
        }
        float opacity = o.OptionalFloat("opacity", 1f, 0f, 1f);
        bool mirror = o.OptionalBool("mirror", false);

        if (erase && clip) throw node.Fail("a layer either erases or clips, not both");
        // The painter would ignore these on an erasing layer, so they are refused here instead of
        // vanishing without a word.
        if (erase && (fill != null || stroke != null || shadow != null))
            throw node.Fail("an erasing layer cuts a hole: it takes no fill, stroke or shadow");
        // A mirrored clip would act as a second clip and keep only the overlap of the shape and
        // its reflection.
        if (clip && (fill != null || stroke != null || shadow != null || mirror))
            throw node.Fail("a clipping layer only trims what is below: it takes no fill, stroke, shadow or mirror");
        if (!erase && !clip && fill == null && stroke == null)
            throw node.Fail("a layer needs a fill or a stroke (or \"erase\" or \"clip\")");
        o.End();

        into.Add(new Layer { Shape = shape, Fill = fill, Stroke = stroke, Shadow = shadow, Opacity = opacity, Erase = erase, Clip = clip });
        // The reflection is a layer of its own, painted over the first, about x = spriteWidth / 2
        // (48 for a width of 96). Both use the same paint objects, and the shadow's offset is not
        // reflected, so both shadows fall the same way. Clip is not passed on because the check
        // above has ruled it out.
        if (mirror)
            into.Add(new Layer { Shape = new MirroredShape(shape, spriteWidth / 2f), Fill = fill, Stroke = stroke, Shadow = shadow, Opacity = opacity, Erase = erase });
    }

    private static float Rotation(JsonObjectReader o) => o.OptionalFloat("rotate", 0f, -3600f, 3600f);

    private static Shape ReadRect(JsonObjectReader o)
    {
        var rn = o.Required("rect");
        var r = rn.Floats(4);
        // Floats gets no range here because x and y follow other rules than the size, so width and
        // height are checked on their own.
        if (r[2] <= 0 || r[3] <= 0) throw rn.Fail("width and height must be above 0");
        return new RoundedRectShape(new Vector2(r[0], r[1]), new Vector2(r[2], r[3]), o.OptionalFloat("radius", 0f, 0f)) { Rotation = Rotation(o) };
    }

    private static Shape ReadPolygon(JsonObjectReader o)
    {
        var pn = o.Required("points");
        int n = pn.ArrayLength;
        if (n < 3) throw pn.Fail($"a polygon needs at least 3 points, found {n}");
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = pn.Item(i).Vector2();
        // The rule decides overlaps: where the outline winds round an area twice in the same
        // direction, nonzero fills it and evenodd leaves a hole.
        var rule = FillRule.NonZero;
        if (o.Optional("rule", out var rule_))
        {
            rule = rule_.String() switch
            {
                "nonzero" => FillRule.NonZero,
                "evenodd" => FillRule.EvenOdd,
                var s => throw rule_.Fail($"unknown fill rule \"{s}\" (nonzero, evenodd)"),
            };
        }
        return new PolygonShape(pts, rule, o.OptionalFloat("round", 0f, 0f)) { Rotation = Rotation(o) };
    }

    private static Color ReadColor(JsonNode node, Context ctx)
    {
        var s = node.String();
        if (s.StartsWith("palette.", StringComparison.Ordinal))
        {
            // The rest after the prefix is the key: "palette.gold" looks up "gold".
            var name = s["palette.".Length..];
            if (!ctx.Palette.TryGetValue(name, out var c)) throw node.Fail($"unknown palette colour \"{name}\"");
            return c;
        }
        if (!s.StartsWith('#') || !Color.TryParseHex(s, out var hex))
            throw node.Fail($"\"{s}\" is not a colour (#RRGGBB, #RRGGBBAA or palette.NAME)");
        return hex;
    }

    /// <summary>
    /// A string is a solid colour; anything else has to be a gradient object. The shape may be
    /// null, and only a vertical gradient needs it.
    /// </summary>
    private static Paint ReadPaint(JsonNode node, Context ctx, Shape? shape)
    {
        if (node.Kind == System.Text.Json.JsonValueKind.String) return new SolidPaint(ReadColor(node, ctx));
        var o = node.Object();
        var typeNode = o.Required("type");
        string type = typeNode.String();
        Paint paint;
        switch (type)
        {
            case "vertical":
            {
                if (shape == null) throw typeNode.Fail("a vertical gradient needs a shape to span; use a linear one here");
                var top = ReadColor(o.Required("top"), ctx);
                var bottom = ReadColor(o.Required("bottom"), ctx);
                // Local bounds are used because the painter samples paints at the point ToLocal
                // returns, so the gradient turns with the shape. Bounds from (10, 20) to (50, 80)
                // give a line from (30, 20) to (30, 80). As y runs up, the bottom colour sits at
                // stop 0 and the top colour at stop 1.
                var min = shape.LocalMin;
                var max = shape.LocalMax;
                float cx = (min.X + max.X) / 2f;
                paint = new LinearGradientPaint(new Vector2(cx, min.Y), new Vector2(cx, max.Y), [new(0, bottom), new(1, top)]);
                break;
            }
            case "linear":
                paint = new LinearGradientPaint(o.Required("from").Vector2(), o.Required("to").Vector2(), ReadStops(o.Required("stops"), ctx));
                break;
            case "radial":
                paint = new RadialGradientPaint(o.Required("at").Vector2(), o.Required("radius").Float(0.01f), ReadStops(o.Required("stops"), ctx));
                break;
            default:
                throw typeNode.Fail($"unknown gradient type \"{type}\" (vertical, linear, radial)");
        }
        o.End();
        return paint;
    }

    private static GradientStop[] ReadStops(JsonNode node, Context ctx)
    {
        int n = node.ArrayLength;
        if (n < 2) throw node.Fail($"a gradient needs at least 2 stops, found {n}");
        var stops = new GradientStop[n];
        for (int i = 0; i < n; i++)
        {
            var s = node.Item(i);
            if (s.ArrayLength != 2) throw s.Fail("a stop is [position, colour]");
            float at = s.Item(0).Float(0, 1);
            // Only a step backwards fails. Equal positions pass, so two stops at 0.5 can stand for
            // a sudden change of colour. The first stop need not be at 0, nor the last at 1.
            if (i > 0 && at < stops[i - 1].At) throw s.Item(0).Fail("stops must be in increasing order");
            stops[i] = new GradientStop(at, ReadColor(s.Item(1), ctx));
        }
        return stops;
    }

    /// <summary>
    /// The painter lays the width inward from the shape's edge, so a wide stroke eats into the fill
    /// and does not enlarge the shape. Leaving out the shape rules out a vertical gradient.
    /// </summary>
    private static Stroke ReadStroke(JsonNode node, Context ctx, Shape? shape = null)
    {
        var o = node.Object();
        var stroke = new Stroke(o.Required("width").Float(0.01f, 512f), ReadPaint(o.Required("color"), ctx, shape));
        o.End();
        return stroke;
    }

    private static Shadow ReadShadow(JsonNode node, Context ctx)
    {
        var o = node.Object();
        // The colour is a single one, not a paint, so a gradient is refused. As y runs up, an
        // offset of [0, -6] drops the shadow by 6 pixels. Without "blur" its edge is as sharp as
        // the shape's own.
        var shadow = new Shadow(o.Required("offset").Vector2(-512f, 512f), o.OptionalFloat("blur", 0f, 0f, 256f), ReadColor(o.Required("color"), ctx));
        o.End();
        return shadow;
    }
}
