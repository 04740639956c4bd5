/*
 * Builds a demonstration scene in code: a small backdrop of world sprites, an on-screen joystick,
 * and a canvas of captioned cards that show UI parts. Build is the entry point and runs top to
 * bottom; for a card it calls Card, which makes the panel and hands back the body area, and passes
 * that body to the method that fills it. Bar, RichLabel and PlainLabel are the shared pieces the
 * fillers use. Positions and sizes are fixed numbers chosen to fit one another, so a changed size
 * usually means moving its neighbours. ScrollAtStart is the one part that acts later, when its
 * Start runs and moves the scroll view.
 */
using System.Numerics;
using _Core.General;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.UI;
using Zorvik.ZVJoystick;
using Zorvik.ZVScreenManager;
using static _Core.General.SceneArt;

namespace _Core.Others;

/// <summary>
/// The developer's widget gallery ("--scene Widgets"): every kind of UI part on one screen, in the
/// game's painted look, over a small world (sprites and a world text) so the layering shows too.
/// Each card is captioned with what it shows. Nothing here is game logic.
/// </summary>
public static class WidgetsSceneBuilder
{
    public const string SceneName = "Widgets";

    /// <summary>
    /// Center and Top serve as anchors or pivots in fractions of a rectangle, with y growing
    /// upwards: (0.5, 1) is the middle of the top edge.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        BuildWorld();
        BuildJoystick();

        var canvas = UIObject.CreateCanvas("Widgets Canvas");
        var root = canvas.Transform;

        // Nothing lays the cards out, so the numbers have to agree by hand. The columns stand 500
        // apart and the cards are 500 wide, so the two columns meet exactly. In the left column a
        // centre at 1530 with height 280 ends at 1390, and the next, at 1010 with height 700,
        // begins at 1360, which leaves a gap of 30.
        ButtonsCard(Card(root, "Panel and buttons", new Vector2(290, 1530), new Vector2(500, 280)));
        GroupCard(Card(root, "Canvas group, alpha 0.5", new Vector2(790, 1530), new Vector2(500, 280)));
        ScrollCard(Card(root, "Scroll view, masked", new Vector2(290, 1010), new Vector2(500, 700)));
        GridCard(Card(root, "Grid layout", new Vector2(790, 1180), new Vector2(500, 360)));
        TextCard(Card(root, "Vertical layout, rich text", new Vector2(790, 825), new Vector2(500, 310)));
        BarsCard(Card(root, "Progress bar, radial fill", new Vector2(290, 505), new Vector2(500, 250)));
        LineCard(Card(root, "Polyline, UI particles", new Vector2(790, 505), new Vector2(500, 250)));
    }

    // ---- the world behind

    private static void BuildWorld()
    {
        SceneArt.MainCamera("sky", new Color(0.54f, 0.82f, 0.96f));

        // The last argument of Piece sets the drawing order, and the values form layers: clouds at
        // -900, ground at -800, scenery and figures from 150 to 400, the title at 1000 and the
        // joystick from 3000. A new piece needs a number that fits between these.
        Piece("Cloud", "cloud", new Vector2(-3.6f, 8.9f), 1.1f, -900).Color = new Color(1, 1, 1, 0.9f);
        Piece("Cloud", "cloud", new Vector2(4.1f, 8.3f), 0.9f, -900).Color = new Color(1, 1, 1, 0.8f);
        const float tile = 1.28f;
        // Three rows of eleven tiles, with the path in the middle column. The outer tile centres
        // lie at 5 × 1.28 = 6.4 either side, past the edges of the 10.8-unit-wide world at 5.4, so
        // no side is left bare.
        for (int row = 0; row < 3; row++)
        for (int col = -5; col <= 5; col++)
            Piece("Ground", col == 0 ? "tile_path" : "tile_ground", new Vector2(col * tile, -6.75f - row * tile), 1f, -800);
        Piece("Tree", "tree", new Vector2(-4.2f, -7.3f), 0.9f, 150);
        Piece("Tower", "tower", new Vector2(3.9f, -7.3f), 0.9f, 200);
        Piece("Bush", "bush", new Vector2(-1.8f, -8.6f), 1.0f, 400);
        Piece("Bush", "bush", new Vector2(2.0f, -9.0f), 0.9f, 400);
        // A shadow goes 0.05 below its figure and ten lower in drawing order (290 against 300), so
        // it shows under the feet and not over them.
        Piece("Shadow", "shadow_blob", new Vector2(-0.9f, -7.85f), 0.9f, 290);
        Piece("Ally", "ally", new Vector2(-0.9f, -7.8f), 1f, 300);
        Piece("Shadow", "shadow_blob", new Vector2(0.9f, -8.25f), 0.9f, 290);
        Piece("Enemy", "enemy", new Vector2(0.9f, -8.2f), 1f, 300);

        SceneArt.Title("Title", "Widgets", new Vector2(0, 8.05f), 1.2f, 0.09f, 1000);
    }


    // ---- the joystick, shown where a press on the ground (off the cards) goes down

    /// <summary>Travel in reference pixels: 1.5 world units on the 10.8-unit-wide world.</summary>
    public const float JoystickTravel = 150f;

    /// <summary>
    /// Makes the stick from a root with two moving parts, the centre and the head, and hands it to
    /// the manager. The visuals hang under those transforms, so they follow whatever the joystick
    /// does to them.
    /// </summary>
    private static void BuildJoystick()
    {
        new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        var root = new SceneObject("Joystick");
        // Reference pixels to world units at 100 to one: 150 becomes 1.5. The rim is drawn from
        // this value and the stick gets the same constant as its radius, so the picture and the
        // real travel change together.
        float travel = JoystickTravel / 100f;
        // the rim shows the travel; the base (sized by the joystick to the dead zone) and the knob sit over it
        var rim = Piece("Rim", "circle", Vector2.Zero, 2 * travel / 0.64f, 3000);
        rim.Transform.SetParent(root.Transform, false);
        rim.Color = new Color(0.08f, 0.1f, 0.16f, 0.45f);
        var center = new SceneObject("Center", parent: root.Transform).Transform;
        // Scales here are the wanted width divided by the sprite's own width. The disc comes out 1
        // unit wide (1 / 0.64), so the scale the joystick gives its parent is directly the
        // diameter seen. The rim, by the same rule, is 3 / 0.64 = 4.6875 for a width of 3.
        var disc = Piece("Dead Zone", "circle", Vector2.Zero, 1f / 0.64f, 3001);
        disc.Transform.SetParent(center, false);
        disc.Color = new Color(1f, 1f, 1f, 0.35f);
        var head = new SceneObject("Head", parent: root.Transform).Transform;
        Piece("Knob", "icon_bg_blue", Vector2.Zero, 1.1f / 1.12f, 3002).Transform.SetParent(head, false);

        var stick = root.AddComponent<Joystick>();
        // These fields are set after AddComponent has returned, so code that runs inside that call
        // cannot see them yet.
        stick.referenceRadius = JoystickTravel;
        stick.center = center;
        stick.head = head;
        var manager = new SceneObject("JoystickManager").AddComponent<JoystickManager>();
        manager.Joystick = stick;

        var hint = SceneArt.Title("Joystick Hint", "Press and drag on the ground: joystick", new Vector2(0, -9.25f), 0.32f, 0.03f, 1000);
        hint.Bold = false;
    }

    // ---- cards

    /// <summary>A sliced panel with a caption; returns the area under the caption.</summary>
    private static RectTransform Card(Transform parent, string caption, Vector2 at, Vector2 size)
    {
        // The card is anchored to the parent's bottom-left corner, so the position given is the
        // card's centre measured from there.
        var card = UIKit.Rect(parent, "Card " + caption, Vector2.Zero, at, size);
        UIKit.Image(card, UIKit.PanelSprite, UIKit.Cream).BorderScale = 0.75f;
        var captionRect = UIObject.Create("Caption", card).Rect();
        // Stretched along the top edge: the width is the card's less 48, and the strip runs from
        // 14 to 58 below the top. The body starts at 64, so a taller caption needs a larger top
        // inset below.
        captionRect.Set(new Vector2(0, 1), new Vector2(1, 1), Top, new Vector2(0, -14), new Vector2(-48, 44));
        var label = UIKit.Label(captionRect, caption, 30, UIKit.Named("woodDark", UIKit.Ink));
        label.HorizontalAlign = TextAlign.Left;
        var body = UIObject.Create("Body", card).Rect();
        // Stretch comes first because it sets the anchors the two offsets are measured from. A 500
        // × 280 card leaves a body of 452 × 190, and the fillers' fixed sizes count on such
        // figures.
        body.Stretch();
        body.OffsetMin = new Vector2(24, 26);
        body.OffsetMax = new Vector2(-24, -64);
        return body;
    }

    private static void ButtonsCard(RectTransform body)
    {
        var note = UIObject.Create("Note", body).Rect();
        note.Set(new Vector2(0, 1), new Vector2(1, 1), Top, Vector2.Zero, new Vector2(0, 60));
        RichLabel(note, "Nine-sliced <b>panel</b>, tinted <color=#33963A>buttons</color>", 30);

        var row = UIObject.Create("Buttons", body).Rect();
        row.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 120));
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 14;
        h.ChildAlignment = Alignment.MiddleCenter;
        // The layout only places the buttons and leaves their size alone. Three of 140 with two
        // gaps of 14 take 448 of the body's 452, so a fourth button or a wider gap would run over.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        ButtonFactory.Build(row, "Play", ButtonStyle.Green, Vector2.Zero, new Vector2(140, 110));
        ButtonFactory.Build(row, "Shop", ButtonStyle.Blue, Vector2.Zero, new Vector2(140, 110));
        ButtonFactory.Build(row, "Quit", ButtonStyle.Red, Vector2.Zero, new Vector2(140, 110));
    }

    private static void GroupCard(RectTransform body)
    {
        var inner = UIObject.Create("Faded", body).Rect();
        inner.Stretch();
        UIKit.Image(inner, "panel_dark", UIKit.Named("night", UIKit.Ink)).BorderScale = 0.6f;
        // The alpha sits on the group and not on the graphics, so the panel, icon and text below
        // this object fade together while their own colours stay opaque.
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var icon = UIKit.Rect(inner, "Icon", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(104, 104));
        UIKit.Image(icon, "icon_bg");
        var heart = UIKit.Rect(icon, "Heart", Center, Vector2.Zero, new Vector2(70, 70));
        UIKit.Image(heart, "heart").PreserveAspect = true;

        var text = UIObject.Create("Text", inner).Rect();
        text.Stretch();
        // The icon is 104 wide around x = 80 and so ends at 132; the text starts at 150 to stay
        // clear of it.
        text.OffsetMin = new Vector2(150, 20);
        text.OffsetMax = new Vector2(-20, -20);
        var label = RichLabel(text, "<b>Half seen</b>\nthe whole group fades together", 30);
        label.Color = Color.White;
        label.HorizontalAlign = TextAlign.Left;
    }

    /// <summary>
    /// Nests a frame, an inset holder and the scroll view, then fills the view's content with rows.
    /// The rows' heights are settled by layout, not here, which is why the starting position is
    /// left to a component.
    /// </summary>
    private static void ScrollCard(RectTransform body)
    {
        var frame = UIObject.Create("Frame", body).Rect();
        frame.Stretch();
        UIKit.Image(frame, "panel_dark", UIKit.Named("night", UIKit.Ink)).BorderScale = 0.5f;
        var holder = UIObject.Create("Holder", frame).Rect();
        holder.Stretch(10);
        var view = ScrollRect.Create("Quest List", holder);
        var content = view.Content!;
        var v = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(8, 8, 8, 8);
        v.Spacing = 10;
        v.ChildForceExpandHeight = false;
        // Lets the content grow with its rows, which gives the view its scrolling range. Fourteen
        // rows of 96, thirteen gaps of 10 and 16 of padding make 1490, against a holder of 590, so
        // about 900 can be scrolled. Without the fitter the height would not follow the number of
        // rows.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        string[] icons = { "icon_sword", "icon_quest", "icon_xp", "icon_gear", "icon_check" };
        for (int i = 0; i < 14; i++)
        {
            var row = UIObject.Create("Row " + (i + 1), content).Rect();
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 96;
            var bg = UIKit.Image(row, UIKit.PanelSprite, UIKit.Cream);
            bg.BorderScale = 0.55f;
            row.SceneObject.AddComponent<Button>().TargetGraphic = bg;

            var badge = UIKit.Rect(row, "Badge", new Vector2(0, 0.5f), new Vector2(54, 2), new Vector2(76, 76));
            UIKit.Image(badge, i % 2 == 0 ? "icon_bg" : "icon_bg_blue");
            var glyph = UIKit.Rect(badge, "Glyph", Center, new Vector2(0, 2), new Vector2(44, 44));
            // The index wraps round the five icons, so row 6 shows the first one again and the row
            // count can change freely.
            UIKit.Image(glyph, icons[i % icons.Length]).PreserveAspect = true;

            var name = UIObject.Create("Name", row).Rect();
            name.Set(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            // The left inset of 104 clears the badge, which is 76 wide around x = 54 and ends at
            // 92. The bar below uses the same inset so that the two line up.
            name.OffsetMin = new Vector2(104, 0);
            name.OffsetMax = new Vector2(-20, -10);
            var label = RichLabel(name, $"<b>Quest {i + 1}</b>  <color=#E39A1E>+{(i + 1) * 15}</color>", 28);
            label.HorizontalAlign = TextAlign.Left;

            var bar = UIObject.Create("Bar", row).Rect();
            bar.Set(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            bar.OffsetMin = new Vector2(104, 14);
            bar.OffsetMax = new Vector2(-20, -4);
            // Stepping by 37 and keeping the remainder of 100 scatters the values without a random
            // source: 0, 0.37, 0.74, 0.11 and so on. The picture is the same on each run, and no
            // two of the fourteen rows share a value.
            Bar(bar, ((i * 37) % 100) / 100f, label: false);
        }
        // scrolled part way, so the mask cuts rows at both edges
        var start = view.SceneObject.AddComponent<ScrollAtStart>();
        // Setting these after adding the component is in time, as they are first read in its
        // Start.
        start.View = view;
        start.Position = 0.62f;
    }

    private static void GridCard(RectTransform body)
    {
        var grid = UIObject.Create("Grid", body).Rect();
        grid.Stretch();
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(96, 96);
        g.Spacing = new Vector2(14, 14);
        g.Constraint = GridConstraint.FixedColumnCount;
        // Four columns take 4 × 96 + 3 × 14 = 426 of the body's 452. The eight items fill two
        // rows, 206 high; a ninth would open a third row and need 316, more than the body's 270.
        g.ConstraintCount = 4;
        g.ChildAlignment = Alignment.MiddleCenter;
        string[] items = { "coin", "gem", "star", "heart", "key", "icon_sword", "icon_gear", "icon_lock" };
        for (int i = 0; i < items.Length; i++)
        {
            var cell = UIObject.Create("Cell " + items[i], grid).Rect();
            UIKit.Image(cell, i < 5 ? "icon_bg" : "icon_bg_dark");
            var icon = UIKit.Rect(cell, "Icon", Center, new Vector2(0, 3), new Vector2(60, 60));
            UIKit.Image(icon, items[i]).PreserveAspect = true;
        }
    }

    private static void TextCard(RectTransform body)
    {
        var column = UIObject.Create("Column", body).Rect();
        column.Stretch();
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 8;
        v.ChildForceExpandHeight = false;
        var ink = UIKit.Ink;
        // PlainLabel does not set RichText, so the tags in these texts rely on the label's
        // default.
        PlainLabel(column, "<b>Bold</b>, <color=#F2545B>red</color>, <color=#3DA5F4>blue</color> and <color=#E39A1E>gold</color>", 32, ink);
        PlainLabel(column, "<size=24>small</size>, normal and <size=46><b>big</b></size> in one line", 32, ink);
        PlainLabel(column, "A longer line wraps inside its row, and the vertical layout gives the row the height the text needs.", 26,
            UIKit.Named("greyDark", ink));
    }

    private static void BarsCard(RectTransform body)
    {
        var barRect = UIObject.Create("Progress", body).Rect();
        // The bar takes 62% of the width, about 280 of 452, and the dial the last 140, which
        // leaves some 32 between them.
        barRect.Set(new Vector2(0, 0.5f), new Vector2(0.62f, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 64));
        Bar(barRect, 0.7f, label: true);

        var dial = UIKit.Rect(body, "Radial", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(140, 140));
        UIKit.Image(dial, "icon_bg_dark");
        var sweep = UIKit.Rect(dial, "Sweep", Center, new Vector2(0, 4), new Vector2(96, 96));
        var fill = UIKit.Image(sweep, "circle", UIKit.Named("gold", Color.Yellow));
        fill.Color = UIKit.Named("gold", Color.Yellow);
        // The method, origin and amount below describe a partial fill and count only for the
        // Filled type. An amount of 0.65 sweeps 234 degrees, starting from the top.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0.65f;
        var pct = UIKit.Rect(dial, "Value", Center, new Vector2(0, 4), new Vector2(90, 50));
        // This text is fixed and not read from the fill, so it has to be changed along with
        // FillAmount.
        UIKit.Label(pct, "65%", 30, Color.White);
    }

    private static void LineCard(RectTransform body)
    {
        var area = UIObject.Create("Line Area", body).Rect();
        area.Stretch();
        // a path of nodes: the grey track, the gold progress over its first part, badges on the nodes
        Vector2[] nodes = { new(-200, -40), new(-120, 40), new(-30, -30), new(60, 45), new(150, -20) };
        var track = UIObject.Create<UIPolyline>("Track", area);
        track.Rect().Stretch();
        track.Points = nodes;
        track.Thickness = 22;
        track.RoundJoins = true;
        track.Color = UIKit.Named("stoneDark", Color.Gray);
        var progress = UIObject.Create<UIPolyline>("Progress", area);
        progress.Rect().Stretch();
        // The progress line passes the first three nodes and stops halfway to the fourth, at (15,
        // 7.5). The badges are coloured by the same split, index 2 being the last one reached, so
        // the two must change together.
        progress.Points = new[] { nodes[0], nodes[1], nodes[2], Vector2.Lerp(nodes[2], nodes[3], 0.5f) };
        progress.Thickness = 12;
        progress.RoundJoins = true;
        progress.Color = UIKit.Named("gold", Color.Yellow);
        for (int i = 0; i < nodes.Length; i++)
        {
            // The badges use the line's own points as offsets from the area's centre, so they sit
            // on its corners only while the lines fill that same area.
            var node = UIKit.Rect(area, "Node " + i, Center, nodes[i], new Vector2(44, 44));
            UIKit.Image(node, i <= 2 ? "icon_bg" : "icon_bg_dark");
        }

        var star = UIKit.Rect(area, "Star", new Vector2(1, 0.5f), new Vector2(-40, 10), new Vector2(70, 70));
        UIKit.Image(star, "star").PreserveAspect = true;
        var sparkles = UIObject.Create<UIParticles>("Sparkles", star);
        sparkles.SpriteName = "spark";
        sparkles.Looping = true;
        sparkles.Duration = 1f;
        sparkles.RateOverTime = 18;
        sparkles.AddBurst(0f, 12);
        sparkles.StartLifetime = FloatRange.Between(0.6f, 1.1f);
        sparkles.StartSpeed = FloatRange.Between(40f, 120f);
        sparkles.StartSize = FloatRange.Between(24f, 44f);
        sparkles.RotationSpeed = FloatRange.Between(-180f, 180f);
        sparkles.Gravity = new Vector2(0, -60);
        sparkles.EmitRadius = 20;
        sparkles.StartColor = ColorRange.Between(UIKit.Named("goldLight", Color.Yellow), Color.White);
        sparkles.SizeOverLifetime = AnimationCurve.EaseInOut(0, 1, 1, 0.2f);
        // Particles stay opaque for the first 70% of their life and then fade, reaching half alpha
        // at 85%.
        sparkles.ColorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0)));
        // Seeded before Play and Simulate so that the random speeds, sizes and lifetimes repeat,
        // and the picture with them.
        sparkles.SetSeed(3);
        sparkles.Play();
        // already going when the first picture is taken
        sparkles.Simulate(0.8f);
    }

    // ---- small parts

    /// <summary>A painted bar: the back pill, a stretched fill, and optionally its percentage on top.</summary>
    private static ProgressBar Bar(RectTransform rect, float value, bool label)
    {
        // the painted fill is white, made to be tinted
        var bar = UIKit.PillBar(rect, UIKit.Named("stoneDark", Color.Gray), UIKit.Named("green", Color.Green), new Vector2(5, 5), new Vector2(-5, -7), rect.Size.Y > 40 ? 0.9f : 0.6f);
        bar.Fill!.BorderScale = label ? 0.9f : 0.5f;
        if (label)
        {
            var text = UIObject.Create("Percent", rect).Rect();
            text.Stretch();
            bar.ValueLabel = UIKit.ShadowedLabel(text, "", 34);
            bar.LabelFormat = ProgressLabelFormat.Percent;
        }
        else bar.LabelFormat = ProgressLabelFormat.None;
        // Set last, once the label and its format are in place, so the text is written from this
        // value: 0.7 reads as 70%. Without animation the bar is at its final length in the first
        // picture.
        bar.SetValue(value, animate: false);
        return bar;
    }

    private static Label RichLabel(RectTransform rect, string text, float size)
    {
        // The base weight is regular so that the <b> parts of the text stand out.
        var label = UIKit.Label(rect, text, size, UIKit.Ink, bold: false);
        label.RichText = true;
        return label;
    }

    /// <summary>A wrapped label in a layout: no auto-size, so the layout sizes the row from the text.</summary>
    private static Label PlainLabel(RectTransform parent, string text, float size, Color color)
    {
        var label = UIObject.Create<Label>("Text", parent);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlign = TextAlign.Left;
        // Text is left out of pointer hits, so a press on it goes to whatever lies behind.
        label.RaycastTarget = false;
        return label;
    }
}

/// <summary>Scrolls a view once its layout has sized the content (a position written before that has nothing to move).</summary>
internal sealed class ScrollAtStart : Component
{
    public ScrollRect? View;
    public float Position;

    /// <summary>
    /// Does its work once. A view that is missing or already destroyed is passed over quietly.
    /// </summary>
    protected override void Start()
    {
        if (!View.IsAlive()) return;
        // Runs the pending layout now, since the same normalised position means a different offset
        // once the content's height changes.
        Canvas.ForceUpdateCanvases();
        View.VerticalNormalizedPosition = Position;
    }
}
