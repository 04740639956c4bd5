/*
 * Checks where layout groups put their children, when a layout is recomputed, and how fitters and
 * labels size themselves. Groups_place_their_children is driven by a table: a Case adds a group to
 * an object, describes its children and gives the box expected for each. Box turns canvas rects
 * into offsets from the group's top-left corner and AssertBox compares them with a tolerance.
 * Changes only mark a layout as due; the pass runs at the end of a frame, so tests call Step, or
 * ForceRebuildLayoutImmediate, before they look. RebuildCount is static, so it is compared with a
 * value read earlier in the same test.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Size of the object the groups are put on; the expected boxes are worked out from these 400 ×
    /// 300.
    /// </summary>
    private static readonly Vector2 GroupSize = new(400, 300);

    /// <summary>A child: its starting size and the layout element's values (-1: not set).</summary>
    public sealed record Child(float W, float H, float MinW = -1, float MinH = -1, float PrefW = -1, float PrefH = -1,
        float FlexW = -1, float FlexH = -1);

    /// <summary>Builds the group on the object and says where each child must land: x from the left, y from the top, w, h.</summary>
    public sealed record Case(Action<SceneObject> Group, Child[] Children, (float X, float Top, float W, float H)[] Expected);

    private static readonly Padding Pad = new(10, 20, 30, 40); // left, right, top, bottom

    /// <summary>
    /// These three wrap a group's settings in an action that runs later, since the object to add
    /// the group to exists only once the test body has opened its host.
    /// </summary>
    private static Action<SceneObject> Vertical(Action<VerticalLayoutGroup> set) => o => set(o.AddComponent<VerticalLayoutGroup>());
    private static Action<SceneObject> Horizontal(Action<HorizontalLayoutGroup> set) => o => set(o.AddComponent<HorizontalLayoutGroup>());
    private static Action<SceneObject> Grid(Action<GridLayoutGroup> set) => o => set(o.AddComponent<GridLayoutGroup>());

    /// <summary>
    /// The starting size is zero, so the sizes seen after the pass must have come from the group.
    /// With a spacing of 5 the two rows need 50 + 5 + 60 = 115 of the 230 px, which leaves 115
    /// spare.
    /// </summary>
    private static readonly Child[] TwoRows = { new(0, 0, PrefW: 100, PrefH: 50), new(0, 0, PrefW: 200, PrefH: 60) };
    /// <summary>
    /// A starting size of 1 × 1 shows that a grid sets the cell size itself and pays no heed to the
    /// size a child had.
    /// </summary>
    private static readonly Child[] FiveCells = { new(1, 1), new(1, 1), new(1, 1), new(1, 1), new(1, 1) };

    /// <summary>
    /// Heights in the vertical cases share 230 px. Forced expansion halves the spare 115: 50 + 57.5
    /// and 60 + 57.5. Flexible 1 : 3 splits it into 28.75 and 86.25, giving 78.75 and 146.25. When
    /// room is short, the 115 left above the minimums and spacing is spread over the 200 between
    /// minimum and preferred, so each child gets 57.5 of its 100. Expected boxes are listed in
    /// child order, also where the arrangement is reversed.
    /// </summary>
    public static TheoryData<string, Case> Cases => new()
    {
        // inner space: 370 wide (10 + 20 padding), 230 high (30 + 40)
        {
            "vertical: padding and spacing, widths forced to fill, heights at preferred from the top",
            new Case(Vertical(g => { g.Padding = Pad; g.Spacing = 5; g.ChildForceExpandHeight = false; }), TwoRows,
                new[] { (10f, 30f, 370f, 50f), (10f, 85f, 370f, 60f) })
        },
        {
            "vertical: middle-centre alignment, nothing expanded",
            new Case(Vertical(g => { g.Padding = Pad; g.Spacing = 5; g.ChildAlignment = Alignment.MiddleCenter;
                    // The 115 px block is centred in 230, so it starts at 30 + 57.5 = 87.5. Each
                    // child is centred across by its own width: 10 + (370 - 100) / 2 = 145 and 10
                    // + (370 - 200) / 2 = 95.
                    g.ChildForceExpandWidth = g.ChildForceExpandHeight = false; }), TwoRows,
                new[] { (145f, 87.5f, 100f, 50f), (95f, 142.5f, 200f, 60f) })
        },
        {
            "vertical: forced expansion shares the spare height evenly",
            new Case(Vertical(g => { g.Padding = Pad; g.Spacing = 5; g.ChildForceExpandWidth = false; }), TwoRows,
                new[] { (10f, 30f, 100f, 107.5f), (10f, 142.5f, 200f, 117.5f) })
        },
        {
            "vertical: reversed arrangement puts the last child on top",
            new Case(Vertical(g => { g.Padding = Pad; g.Spacing = 5; g.ChildForceExpandHeight = false; g.ReverseArrangement = true; }), TwoRows,
                new[] { (10f, 95f, 370f, 50f), (10f, 30f, 370f, 60f) })
        },
        {
            "vertical: children keep their own sizes when the group does not control them",
            new Case(Vertical(g => { g.Padding = Pad; g.Spacing = 5; g.ChildAlignment = Alignment.LowerRight;
                    // Sizes are the children's own, so the preferred 999 is ignored. The block is
                    // 40 + 5 + 30 = 75 tall and ends at the bottom padding, 300 - 40 = 260, so it
                    // starts at 185. Right edges meet at 400 - 20 = 380.
                    g.ChildControlWidth = g.ChildControlHeight = false; g.ChildForceExpandWidth = g.ChildForceExpandHeight = false; }),
                new[] { new Child(80, 40, PrefW: 999, PrefH: 999), new Child(120, 30) },
                new[] { (300f, 185f, 80f, 40f), (260f, 230f, 120f, 30f) })
        },
        {
            "vertical: flexible heights split the surplus 1 : 3",
            new Case(Vertical(g => { g.Padding = Pad; g.Spacing = 5; g.ChildForceExpandHeight = false; }),
                new[] { new Child(0, 0, PrefH: 50, FlexH: 1), new Child(0, 0, PrefH: 60, FlexH: 3) },
                new[] { (10f, 30f, 370f, 78.75f), (10f, 113.75f, 370f, 146.25f) })
        },
        {
            "vertical: too little room shrinks from preferred towards minimum alike",
            new Case(Vertical(g => { g.Padding = Pad; g.Spacing = 5; g.ChildForceExpandHeight = false; }),
                new[] { new Child(0, 0, MinH: 50, PrefH: 150), new Child(0, 0, MinH: 60, PrefH: 160) },
                new[] { (10f, 30f, 370f, 107.5f), (10f, 142.5f, 370f, 117.5f) })
        },
        {
            "horizontal: padding and spacing, heights forced to fill, widths at preferred from the left",
            new Case(Horizontal(g => { g.Padding = Pad; g.Spacing = 5; g.ChildForceExpandWidth = false; }),
                new[] { new Child(0, 0, PrefW: 50, PrefH: 100), new Child(0, 0, PrefW: 60, PrefH: 200) },
                new[] { (10f, 30f, 50f, 230f), (65f, 30f, 60f, 230f) })
        },
        {
            "horizontal: middle-right alignment, nothing expanded",
            new Case(Horizontal(g => { g.Padding = Pad; g.Spacing = 5; g.ChildAlignment = Alignment.MiddleRight;
                    // The widths take 50 + 5 + 60 = 115 and end at 380, so the first child starts
                    // at 265. Vertically each is centred alone: 30 + (230 - 100) / 2 = 95 and 30 +
                    // (230 - 200) / 2 = 45.
                    g.ChildForceExpandWidth = g.ChildForceExpandHeight = false; }),
                new[] { new Child(0, 0, PrefW: 50, PrefH: 100), new Child(0, 0, PrefW: 60, PrefH: 200) },
                new[] { (265f, 95f, 50f, 100f), (320f, 45f, 60f, 200f) })
        },
        {
            "horizontal: reversed and expanded",
            new Case(Horizontal(g => { g.Spacing = 10; g.ChildForceExpandHeight = false; g.ReverseArrangement = true; }),
                new[] { new Child(0, 0, PrefW: 100, PrefH: 20), new Child(0, 0, PrefW: 80, PrefH: 20) },
                new[] { (195f, 0f, 205f, 20f), (0f, 0f, 185f, 20f) })
        },
        // grid cells 100 × 50, gaps 10 × 5
        {
            "grid: two fixed columns, rows first from the upper left",
            new Case(Grid(g => { g.CellSize = new(100, 50); g.Spacing = new(10, 5); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; }),
                FiveCells,
                new[] { (0f, 0f, 100f, 50f), (110f, 0f, 100f, 50f), (0f, 55f, 100f, 50f), (110f, 55f, 100f, 50f), (0f, 110f, 100f, 50f) })
        },
        {
            "grid: two fixed rows make three columns",
            new Case(Grid(g => { g.CellSize = new(100, 50); g.Spacing = new(10, 5); g.Constraint = GridConstraint.FixedRowCount; g.ConstraintCount = 2; }),
                FiveCells,
                new[] { (0f, 0f, 100f, 50f), (110f, 0f, 100f, 50f), (220f, 0f, 100f, 50f), (0f, 55f, 100f, 50f), (110f, 55f, 100f, 50f) })
        },
        {
            "grid: columns first from the lower right",
            new Case(Grid(g => { g.CellSize = new(100, 50); g.Spacing = new(10, 5); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2;
                    // Five cells in two columns make three rows, a block of 210 × 160 that stays
                    // at the upper left of the group. The start corner picks the first cell inside
                    // that block, (110, 110); filling then goes up, and on to the column at its
                    // left.
                    g.StartCorner = GridCorner.LowerRight; g.StartAxis = GridAxis.Vertical; }),
                FiveCells,
                new[] { (110f, 110f, 100f, 50f), (110f, 55f, 100f, 50f), (110f, 0f, 100f, 50f), (0f, 110f, 100f, 50f), (0f, 55f, 100f, 50f) })
        },
        {
            "grid: flexible columns fit the width, the block centred",
            new Case(Grid(g => { g.CellSize = new(100, 50); g.Spacing = new(10, 5); g.ChildAlignment = Alignment.MiddleCenter; }),
                FiveCells,
                new[] { (40f, 97.5f, 100f, 50f), (150f, 97.5f, 100f, 50f), (260f, 97.5f, 100f, 50f), (40f, 152.5f, 100f, 50f), (150f, 152.5f, 100f, 50f) })
        },
        {
            "grid: padding, three columns from the upper right",
            new Case(Grid(g => { g.Padding = Pad; g.CellSize = new(100, 50); g.Spacing = new(10, 5); g.Constraint = GridConstraint.FixedColumnCount;
                    // The block is 320 wide and begins at the left padding, although filling
                    // starts on the right: columns at 230, 120 and 10. The 50 px left of the 370
                    // stay empty on the right.
                    g.ConstraintCount = 3; g.StartCorner = GridCorner.UpperRight; }),
                FiveCells,
                new[] { (230f, 30f, 100f, 50f), (120f, 30f, 100f, 50f), (10f, 30f, 100f, 50f), (230f, 85f, 100f, 50f), (120f, 85f, 100f, 50f) })
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Groups_place_their_children(string name, Case c)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var host = new HeadlessHost();
        var group = MakeGroupObject();
        c.Group(group.SceneObject);
        var children = new List<RectTransform>();
        for (int i = 0; i < c.Children.Length; i++)
        {
            var spec = c.Children[i];
            var child = UIObject.Create("child" + i, group).Rect();
            child.SetSize(new Vector2(spec.W, spec.H));
            // Values of -1 are passed on as they are and count as not set, so the table needs to
            // name only what a case is about.
            var e = child.SceneObject.AddComponent<LayoutElement>();
            e.MinWidth = spec.MinW;
            e.MinHeight = spec.MinH;
            e.PreferredWidth = spec.PrefW;
            e.PreferredHeight = spec.PrefH;
            e.FlexibleWidth = spec.FlexW;
            e.FlexibleHeight = spec.FlexH;
            children.Add(child);
        }
        // Runs one frame, at the end of which the layout pass places the children.
        host.Step();

        for (int i = 0; i < children.Count; i++) AssertBox(c.Expected[i], Box(group, children[i]), $"child {i}");
    }

    /// <summary>
    /// Puts an object of GroupSize in the middle of a new canvas, without a layout group; the
    /// caller adds the one it wants. A host must be open.
    /// </summary>
    private static RectTransform MakeGroupObject()
    {
        var canvas = UIObject.CreateCanvas();
        return UITestKit.Box(canvas.Transform, "group", new Vector2(540, 960), GroupSize);
    }

    /// <summary>The child's rect relative to the group's top-left corner: x right, y down.</summary>
    private static (float X, float Top, float W, float H) Box(RectTransform group, RectTransform child)
    {
        var g = group.GetCanvasRect();
        var r = child.GetCanvasRect();
        // Canvas y grows upwards, so the distance from the top is taken between the two upper
        // edges. The group's upper edge is at 960 + 150 = 1110, and a child whose upper edge is at
        // 1080 has a Top of 30.
        return (r.X - g.X, g.YMax - r.YMax, r.Width, r.Height);
    }

    private static void AssertBox((float X, float Top, float W, float H) expected, (float X, float Top, float W, float H) actual, string what)
    {
        // A tolerance of 0.01 absorbs float rounding from the canvas coordinates, while the
        // quarter pixels in the table still count.
        bool near = MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Top - actual.Top) < 0.01f
                    && MathF.Abs(expected.W - actual.W) < 0.01f && MathF.Abs(expected.H - actual.H) < 0.01f;
        Assert.True(near, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Inactive_and_ignoring_children_are_skipped_and_the_rest_close_up()
    {
        using var host = new HeadlessHost();
        var group = MakeGroupObject();
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        v.Spacing = 10;
        var rows = new RectTransform[4];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UIObject.Create("row" + i, group).Rect();
            rows[i].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }
        host.Step();
        // Three rows of 40, each with a gap of 10, lie above the last one: 3 × 50 = 150.
        Assert.Equal(150f, Box(group, rows[3]).Top, 2);

        // Two ways out of the layout are tried together: row 1 by being inactive, row 2 by its
        // IgnoreLayout flag. Only row 0 then stays above row 3, at 40 + 10 = 50. The gaps of the
        // skipped rows go with them.
        rows[1].SceneObject.SetActive(false);
        var floating = rows[2].SceneObject.GetComponent<LayoutElement>()!;
        floating.IgnoreLayout = true;
        rows[2].AnchoredPosition = new Vector2(-123, 0); // an ignored child stays where it is put
        host.Step();
        Assert.Equal(50f, Box(group, rows[3]).Top, 2);
        Assert.Equal(-123f, rows[2].AnchoredPosition.X, 2);

        // a destroyed child leaves the layout with the end-of-frame flush, before the next draw
        rows[1].SceneObject.SetActive(true);
        host.Step();
        // Row 1 is back and row 2 still ignored, so two rows count above the last.
        Assert.Equal(100f, Box(group, rows[3]).Top, 2);
        SceneObject.Destroy(rows[0].SceneObject);
        host.Step();
        // Collecting stands for the draw. It comes after the Step so that the positions checked
        // are those a frame would show once the destroyed row is gone.
        UIRenderer.Collect(new UIDrawList());
        Assert.Equal(0f, Box(group, rows[1]).Top, 2);
        Assert.Equal(50f, Box(group, rows[3]).Top, 2);
    }

    [Fact]
    public void A_layout_is_rebuilt_only_when_something_changed()
    {
        using var host = new HeadlessHost();
        var group = MakeGroupObject();
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var rows = new List<LayoutElement>();
        for (int i = 0; i < 3; i++)
        {
            var e = UIObject.Create<LayoutElement>("row" + i, group);
            e.PreferredHeight = 30;
            rows.Add(e);
        }
        host.Step();
        // Read after the first frame, when the initial layout is done, so that only later rebuilds
        // are counted. The ten idle frames must add none.
        int built = LayoutRebuilder.RebuildCount;
        host.Step(10);
        Assert.Equal(built, LayoutRebuilder.RebuildCount);

        // several changes in one frame: one rebuild at the end of it
        rows[0].PreferredHeight = 60;
        rows[1].PreferredHeight = 60;
        v.Spacing = 4;
        Assert.Equal(30f, rows[0].Rect().Size.Y, 2); // not yet: the pass runs at the end of the frame
        host.Step();
        Assert.Equal(built + 1, LayoutRebuilder.RebuildCount);
        // Two rows of 60 and two gaps of 4 are above the third row: 128. It shows that the single
        // rebuild took in all three changes.
        Assert.Equal(128f, Box(group, rows[2].Rect()).Top, 2);
        host.Step(5);
        Assert.Equal(built + 1, LayoutRebuilder.RebuildCount);

        // resizing the group itself lays it out again (here: the children follow the width)
        group.SetSize(new Vector2(250, 300));
        host.Step();
        // The rows have no width of their own; the group stretches them to its full width, so they
        // follow it from 400 to 250.
        Assert.Equal(250f, rows[0].Rect().Size.X, 2);
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once_and_nested_groups_follow_their_parent()
    {
        using var host = new HeadlessHost();
        var group = MakeGroupObject();
        var outer = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The gap leaves 380 of the 400 px, and the columns get 190 each, at x = 0 and 210.
        outer.Spacing = 20;
        // two columns, each a vertical group of rows that report their sizes up to the outer group
        var columns = new RectTransform[2];
        for (int c = 0; c < 2; c++)
        {
            columns[c] = UIObject.Create("column" + c, group).Rect();
            var inner = columns[c].SceneObject.AddComponent<VerticalLayoutGroup>();
            inner.ChildForceExpandHeight = false;
            inner.Spacing = 5;
            for (int r = 0; r < 2; r++)
                UIObject.Create<LayoutElement>($"cell{c}{r}", columns[c]).PreferredHeight = 50;
        }

        // No Step comes before this call, so the asserts see the work of the forced pass alone. It
        // has to size the columns before their cells, since a cell's width follows from its
        // column.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        AssertBox((0, 0, 190, 300), Box(group, columns[0]), "column 0");
        AssertBox((210, 0, 190, 300), Box(group, columns[1]), "column 1");
        var cell = columns[1].GetChild(1) as RectTransform;
        // The second cell lies below one of 50 and a gap of 5, and its x and width are those of
        // its column.
        AssertBox((210, 55, 190, 50), Box(group, cell!), "cell 1,1");
        // Two cells of 50 and one gap of 5. The column reports this as preferred although it was
        // stretched to 300.
        Assert.Equal(105f, LayoutUtility.GetPreferredHeight(columns[0]), 2);
        // Neither the cells nor the columns set a minimum width, so just the outer gap of 20
        // remains.
        Assert.Equal(20f, LayoutUtility.GetMinWidth(group), 2); // only the spacing is required
    }

    [Theory]
    [InlineData(FitMode.PreferredSize, 210f)] // 3 × 60 + 2 × 5 spacing + 20 padding
    [InlineData(FitMode.MinSize, 120f)] // 3 × 30 + 10 + 20
    public void A_content_fitter_sizes_a_group_to_its_children(FitMode fit, float height)
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var list = UIObject.Create("list", canvas.Transform).Rect();
        // Anchored along the canvas's top edge with the pivot on it, so the width comes from the
        // canvas and a change of height moves only the lower edge.
        list.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(0, 0, 12, 8);
        v.Spacing = 5;
        v.ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = fit;
        for (int i = 0; i < 3; i++)
        {
            var e = UIObject.Create<LayoutElement>("row" + i, list);
            // Minimum and preferred differ, so the two fit modes cannot give the same height by
            // chance.
            e.MinHeight = 30;
            e.PreferredHeight = 60;
        }
        host.Step();
        Assert.Equal(height, list.Size.Y, 2);
        Assert.Equal(1080f, list.Size.X, 2); // the unfitted axis keeps its anchors' span
        Assert.Equal(1920f, list.GetCanvasRect().YMax, 2); // grown down from its top pivot

        // one more row: the fitter follows
        UIObject.Create<LayoutElement>("row3", list).PreferredHeight = 60;
        host.Step();
        // Preferred grows by 60 + 5, from 210 to 275. The minimum grows by the gap alone, from 120
        // to 125.
        Assert.Equal(fit == FitMode.PreferredSize ? 275f : 125f, list.Size.Y, 2); // the new row has no minimum
    }

    [Fact]
    public void Labels_report_their_text_size_and_wrap_to_the_width_they_are_given()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();

        // a label that fits itself on both axes: one line, as wide as its text
        var tag = UIObject.Create<Label>("tag", canvas.Transform);
        tag.FontSize = 40;
        tag.Text = "<b>Gold</b> x12";
        var fitter = tag.SceneObject.AddComponent<ContentSizeFitter>();
        // With both axes fitted, the label's rect no longer depends on the size it started with,
        // only on its text.
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        host.Step();
        // Asked without a width limit, so this is the size of the text on a single line.
        var expected = tag.GetPreferredSize();
        Assert.Equal(expected.X, tag.Rect().Size.X, 2);
        Assert.Equal(expected.Y, tag.Rect().Size.Y, 2);
        Assert.Equal(1, tag.LineCount);

        tag.Text = "<b>Gold</b> x1234"; // a longer text widens it next frame
        host.Step();
        Assert.True(tag.Rect().Size.X > expected.X);

        // in a 300-wide column a long text wraps, and the row takes the wrapped height
        var column = UITestKit.Box(canvas.Transform, "column", new Vector2(540, 960), new Vector2(300, 1000));
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var body = UIObject.Create<Label>("body", column);
        body.FontSize = 30;
        // At size 30 a character takes 16.5 px, so the 59 characters would need about 974 px on
        // one line, over three times the column.
        body.Text = "A long line of text that cannot fit in three hundred pixels";
        var below = UIObject.Create<LayoutElement>("below", column);
        below.PreferredHeight = 10;
        host.Step();
        Assert.Equal(300f, body.Rect().Size.X, 2);
        // The height depends on the width, so the column's 300 px must be settled before the label
        // is asked how tall it is. Using the one-line height would make the row too short.
        Assert.Equal(body.GetPreferredSize(300).Y, body.Rect().Size.Y, 2);
        Assert.True(body.LineCount > 1);
        // The group has no padding or spacing set, so the next row starts right where the wrapped
        // text ends.
        Assert.Equal(body.Rect().Size.Y, Box(column, below.Rect()).Top, 2);
    }
}
