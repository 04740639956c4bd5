/*
 * Covers how text is measured, how it is fitted to a width, and which glyphs a data folder calls
 * for. TextMetrics measures through a static Measurer that the tests swap for Fixed, and
 * EngineStatics.ResetAll puts the approximate one back, so both measuring tests reset before they
 * start. GlyphSet.Collect runs on a temporary folder of JSON files.
 */
using System.Numerics;
using Gatehold.Engine;

namespace Engine.Tests.Rendering;

public class TextTests
{
    /// <summary>
    /// Answers 1 by 2 for any text and size, so a test can tell that the swapped measurer is in
    /// use.
    /// </summary>
    private sealed class Fixed : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => new(1, 2);
    }

    [Fact]
    public void The_headless_measure_is_a_stable_approximation_that_a_reset_restores()
    {
        EngineStatics.ResetAll();
        // Each character counts 0.55 of the font size: 5 * 0.55 * 20 = 55 wide, and one line is 20
        // high.
        Assert.Equal(new Vector2(5 * 0.55f * 20, 20), TextMetrics.Measure("Hello", 20));
        // the longest line sets the width; each further line adds a line step
        Assert.Equal(new Vector2(3 * 0.55f * 10, 10 + 10 * TextMetrics.LineSpacing), TextMetrics.Measure("abc\nde", 10));
        Assert.Equal(Vector2.Zero, TextMetrics.Measure("", 10));

        TextMetrics.Measurer = new Fixed();
        Assert.Equal(new Vector2(1, 2), TextMetrics.Measure("x", 10, bold: true));
        EngineStatics.ResetAll();
        Assert.IsType<ApproximateTextMeasurer>(TextMetrics.Measurer);
    }

    [Fact]
    public void A_world_text_with_a_width_limit_shrinks_to_fit_it_and_only_then()
    {
        EngineStatics.ResetAll();
        var text = new TextRenderer { Text = "Level 3", FontSize = 1f, MaxWidth = 10f };
        Assert.Equal(1f, text.FittedFontSize); // 7 × 0.55 = 3.85 wide: fits

        text.Text = "Level 2147483647"; // 16 × 0.55 = 8.8
        text.MaxWidth = 4.4f;
        Assert.Equal(0.5f, text.FittedFontSize, 1e-5f);
        Assert.Equal(4.4f, TextMetrics.Measure(text.Text, text.FittedFontSize).X, 1e-4f);

        // the window's real font measures differently: fitted again for it
        TextMetrics.Measurer = new Fixed();
        // Fixed reports a width of 1, under the limit of 4.4, so the size returns to 1 though
        // neither text nor limit changed. A fit kept from the old measurer would still say 0.5.
        Assert.Equal(1f, text.FittedFontSize);
        // A MaxWidth of 0 means no limit: the text is 8.8 wide again and keeps its full size.
        text.MaxWidth = 0f;
        EngineStatics.ResetAll();
        Assert.Equal(1f, text.FittedFontSize);
    }

    [Fact]
    public void The_glyph_set_holds_ascii_the_symbols_and_what_the_data_writes()
    {
        var dir = Directory.CreateTempSubdirectory("glyphs");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "cards.json"), """{ "title": "Ça va — 2×", "list": ["naïve"], "nested": { "ключ": 1 } }""");
            Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
            // saved with a byte-order mark, as some editors do
            File.WriteAllText(Path.Combine(dir.FullName, "levels", "one.json"), """["Ω"]""", new System.Text.UTF8Encoding(true));
            File.WriteAllText(Path.Combine(dir.FullName, "broken.json"), "{ nope");
            var set = GlyphSet.Collect(dir.FullName);
            // Ç, —, × and ï come from cards.json, ключ from a property name in it, and Ω from the
            // subfolder. ★, … and ✓ are in none of the files, so the set has to bring them itself.
            // broken.json must not stop the scan.
            foreach (char c in "Az0 ~Ç—×ïключΩ★…✓") Assert.Contains(c, set);
            Assert.DoesNotContain('\n', set);
            Assert.Equal(set.OrderBy(c => c), set);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
