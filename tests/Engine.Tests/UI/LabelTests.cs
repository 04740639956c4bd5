/*
 * Checks how a label turns text into positioned, styled runs: tags, wrapping, alignment, automatic
 * size, truncation, preferred size and numbers set without strings. Tests build a label with
 * MakeLabel while a HeadlessHost is open, change its properties and read Runs or the sizes;
 * Describe flattens the runs to one string for comparison. Layout is lazy: a change takes effect
 * when the runs are next read or collected for drawing, and LayoutBuildCount shows how often that
 * cost a rebuild. Expected numbers follow from the fixed character width, so at size 20 a
 * character is 11 px wide.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Layout runs on the approximate measurer: a character is 0.55 × size wide, a line size tall.</summary>
public class LabelTests
{
    /// <summary>
    /// Centres a grey label of the given rect on the screen, on a canvas of its own. Grey is why
    /// untagged text shows up as #808080FF in the expected strings. The caller must have opened a
    /// host first.
    /// </summary>
    private static Label MakeLabel(string text, Vector2 size, float fontSize = 36)
    {
        var canvas = UIObject.CreateCanvas();
        var label = UITestKit.Box(canvas.Transform, "label", new(540, 960), size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = Color.Gray;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Writes each run as text:colour:b:size and leaves the third field empty when the run is not
    /// bold, hence the "::" in the expected strings. Italics have no field, so an italic run looks
    /// like a plain one here.
    /// </summary>
    private static string Describe(Label label) =>
        string.Join(" | ", label.Runs.ToArray().Select(r => $"{r.Text}:{r.Color.ToHex()}:{(r.Bold ? "b" : "")}:{r.FontSize:0.#}"));

    /// <summary>
    /// Percentages refer to the label's own size of 36: 25% gives 9, and 50% gives 18, which equals
    /// size=18 and so joins its run. Tag names ignore case, a tag left open lasts to the end of the
    /// text, and a tag with an unusable value stays visible as typed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:#808080FF::36")]
    [InlineData("<color=#ff0000>red</color> x", "red:#FF0000FF::36 |  x:#808080FF::36")]
    [InlineData("<color=red>r</color><color=\"#0000FF80\">q</color>", "r:#FF0000FF::36 | q:#0000FF80::36")]
    [InlineData("<b>bold</b>n", "bold:#808080FF:b:36 | n:#808080FF::36")]
    [InlineData("<size=18>s</size><size=25%>t</size><SIZE=72>u</SIZE>", "s:#808080FF::18 | t:#808080FF::9 | u:#808080FF::72")]
    [InlineData("<size=18>s</size><size=50%>t</size>", "st:#808080FF::18")] // equal styles share a run
    [InlineData("<i>it</i>", "it:#808080FF::36")]
    [InlineData("<color=#00ff00>g<b>gb</b></color>", "g:#00FF00FF::36 | gb:#00FF00FF:b:36")]
    [InlineData("<b>never closed", "never closed:#808080FF:b:36")]
    // what is not a well-formed tag is text
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>:#808080FF::36")]
    [InlineData("a < b > c", "a < b > c:#808080FF::36")]
    [InlineData("</b>x", "</b>x:#808080FF::36")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>:#808080FF::36")]
    [InlineData("<size=-3>x", "<size=-3>x:#808080FF::36")]
    public void Rich_text_tags_become_styled_runs(string text, string expected)
    {
        using var host = new HeadlessHost();
        var label = MakeLabel(text, new(1000, 200));
        Assert.Equal(expected, Describe(label));
    }

    [Fact]
    public void Tag_colours_fade_with_the_label_and_tags_can_be_switched_off()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("<color=#ff0000>r</color>", new(1000, 200));
        label.Color = new Color(1, 1, 1, 0.5f);
        // Red comes from the tag and the alpha of 0.5 from the label, so fading a label also fades
        // its coloured parts.
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.Runs[0].Color);
        label.RichText = false;
        Assert.Equal("<color=#ff0000>r</color>", label.Runs[0].Text);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_then_inside_long_words()
    {
        using var host = new HeadlessHost();
        // size 20: 11 px a character, so 10 characters to a 110 px line
        var label = MakeLabel("hello world again\nabcdefghijklmnop", new(110, 200), fontSize: 20);
        label.HorizontalAlign = TextAlign.Left;
        label.VerticalAlign = VerticalAlign.Top;
        var runs = label.Runs.ToArray();
        // "hello world" would take 11 × 11 = 121 px, over the 110 available, so the line breaks at
        // the space and the space is dropped. The 16 letters hold no space and split 10 + 6.
        Assert.Equal(new[] { "hello", "world", "again", "abcdefghij", "klmnop" }, runs.Select(r => r.Text));
        // Line numbers run on across the explicit newline and do not restart for each paragraph.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, runs.Select(r => r.Line));
        // top-left aligned: line 0's box hangs from the rect's top edge (local rect is -55..55 × -100..100)
        Assert.Equal(new Vector2(-55, 80), runs[0].Position);
        // A position is the lower-left corner of the run, y upwards: 100 - 20 = 80 for the first
        // line, then 80 - 24 = 56.
        Assert.Equal(new Vector2(-55, 56), runs[1].Position); // lines 1.2 sizes apart
        Assert.Equal(new Vector2(55, 20), runs[0].Size);

        // Without wrapping only the newline in the text still breaks, and the overlong line is
        // kept whole.
        label.WordWrap = false;
        Assert.Equal(new[] { "hello world again", "abcdefghijklmnop" }, label.Runs.ToArray().Select(r => r.Text));
    }

    /// <summary>
    /// The rect runs from -100 to 100 both ways and the text is 44 × 20. Right gives 100 - 44 = 56,
    /// centre -22, top 100 - 20 = 80, middle -10. Had the four spaces counted, the width would be
    /// 88 and right would give 12.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, VerticalAlign.Top, -100, 80)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, -22, -10)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, 56, -100)]
    public void Alignment_places_the_block_and_ignores_trailing_spaces(TextAlign h, VerticalAlign v, float x, float y)
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("four    ", new(200, 200), fontSize: 20); // 44 px of text, the spaces do not count
        label.HorizontalAlign = h;
        label.VerticalAlign = v;
        Assert.Equal(new Vector2(x, y), label.Runs[0].Position);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        using var host = new HeadlessHost();
        // at 25 the words go one per line and just fill 100 px; at 26 they do not fit
        var label = MakeLabel("aaaa bbbb cccc dddd", new(110, 100));
        // With spacing 1 four lines are exactly four sizes tall: 4 × 25 = 100 fits, 4 × 26 = 104
        // does not. Two words to a line would need nine characters, 123.75 px at size 25, against
        // 110.
        label.LineSpacing = 1f;
        label.AutoSize = true;
        label.MinFontSize = 8;
        label.MaxFontSize = 40;
        Assert.Equal(25, label.ResolvedFontSize);
        Assert.Equal(4, label.LineCount);
        Assert.All(label.Runs.ToArray(), r => Assert.Equal(25, r.FontSize));

        // a word that cannot fit at any size settles on the minimum rather than breaking mid-word at a big size
        label.Text = "abcdefghijklmnopqrstuvwxyz";
        // Even at size 8 the 26 letters need 26 × 4.4 = 114.4 px, more than the 110 of the rect.
        Assert.Equal(8, label.ResolvedFontSize);
    }

    [Fact]
    public void Truncate_drops_lines_below_the_rect()
    {
        using var host = new HeadlessHost();
        // Lines are 24 px apart, so two take 20 + 24 = 44 px and fit into 45, while the third
        // would bring the block to 68.
        var label = MakeLabel("one\ntwo\nthree", new(400, 45), fontSize: 20);
        Assert.Equal(3, label.LineCount);
        label.Overflow = TextOverflow.Truncate;
        Assert.Equal(new[] { "one", "two" }, label.Runs.ToArray().Select(r => r.Text));
        // Dropped lines do not count towards the size: the width is that of "one", 3 × 11 = 33,
        // and not the 55 of "three".
        Assert.Equal(new Vector2(33, 44), label.TextSize);
    }

    [Fact]
    public void The_layout_is_rebuilt_only_when_something_it_depends_on_changes()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("<b>score</b> 10", new(400, 100));
        var list = new UIDrawList();
        UIRenderer.Collect(list);
        // The first collection builds the layout; setting up the properties before it has cost no
        // extra build.
        int built = label.LayoutBuildCount;
        Assert.Equal(1, built);

        for (int i = 0; i < 10; i++)
        {
            host.Step();
            UIRenderer.Collect(list);
            _ = label.Runs;
        }
        label.Text = "<b>score</b> 10"; // equal text is no change
        label.Color = Color.Red; // recolours the runs, no new layout
        UIRenderer.Collect(list);
        Assert.Equal(built, label.LayoutBuildCount);
        Assert.Equal(Color.Red, label.Runs[1].Color);

        label.Text = "<b>score</b> 11";
        UIRenderer.Collect(list);
        UIRenderer.Collect(list);
        Assert.Equal(built + 1, label.LayoutBuildCount);

        // Runs is read after each change on purpose. Layout is built on demand, so changes made
        // without a read between them could share one build and the count would come out lower.
        label.Rect().SizeDelta = new Vector2(300, 100);
        _ = label.Runs;
        label.FontSize = 30;
        _ = label.Runs;
        // The measurer is static and shared with other tests, so it is put back even if reading
        // the runs throws.
        var previous = TextMetrics.Measurer;
        try
        {
            TextMetrics.Measurer = new ApproximateTextMeasurer(); // a font arriving
            _ = label.Runs;
        }
        finally { TextMetrics.Measurer = previous; }
        // One build each for the new text, the new rect size, the new font size and the new
        // measurer.
        Assert.Equal(built + 4, label.LayoutBuildCount);
    }

    [Fact]
    public void Preferred_size_measures_the_text_at_its_font_size()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("hello world", new(400, 100), fontSize: 20);
        var runs = Describe(label);
        // Eleven characters at 11 px make 121, on one line of 20. Limited to 70 px the words go on
        // two lines: 55 wide and 20 + 24 = 44 tall.
        Assert.Equal(new Vector2(121, 20), label.GetPreferredSize());
        Assert.Equal(new Vector2(55, 44), label.GetPreferredSize(maxWidth: 70));
        Assert.Equal(runs, Describe(label)); // asking did not disturb the label's own layout
    }

    [Fact]
    public void A_counter_set_from_a_number_draws_as_its_string_would_and_climbs_without_building_strings()
    {
        using var host = new HeadlessHost();
        var asString = MakeLabel("1234567", new(400, 100));
        var asNumber = MakeLabel("", new(400, 100));
        asNumber.SetNumber(1234567);
        Assert.Equal(Describe(asString), Describe(asNumber));
        Assert.Equal(asString.TextSize, asNumber.TextSize);
        Assert.Equal(asString.PreferredWidth, asNumber.PreferredWidth);
        Assert.Equal("1234567", asNumber.Text);
        Assert.Equal("1234567", asNumber.PlainText);
        asNumber.SetNumber(-0.4f, "0.0");
        Assert.Equal("-0.4", asNumber.Text);

        // characters set as written are never tags; a string set again reads its tags
        asNumber.SetText("<b>x</b>");
        Assert.Equal("<b>x</b>:#808080FF::36", Describe(asNumber));
        asNumber.Text = "<b>x</b>";
        Assert.Equal("x:#808080FF:b:36", Describe(asNumber));
        // Equal characters must not be taken for "no change" here, because the way they were set
        // decides whether tags are read.
        asNumber.SetText("<b>x</b>"); // the same characters as the string, but now written as they are
        Assert.Equal("<b>x</b>:#808080FF::36", Describe(asNumber));

        var list = new UIDrawList();
        // One full frame as a game would run it: set the number, step, collect for drawing. The
        // same draw list is used for each frame.
        void Frame(int value)
        {
            asNumber.SetNumber(value);
            host.Step();
            UIRenderer.Collect(list);
        }
        // Warm-up, so that memory claimed on first use is already there when the counter is read.
        // These values have at most two digits, so the jump to ten digits falls inside the
        // measured part.
        for (int i = 0; i < 60; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(1_000_000_000 + 7 * i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The list still holds the last frame: 1,000,000,000 + 7 × 299 = 1000002093, next to the
        // untouched string label. Strings are made only now, after the measurement.
        var drawn = list.Commands.ToArray().Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text.ToString());
        Assert.Contains("1000002093", drawn);
        Assert.Contains("1234567", drawn);
    }
}
