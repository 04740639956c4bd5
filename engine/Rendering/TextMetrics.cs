using System.Numerics;

namespace Gatehold.Engine;

/// <summary>Measures text the way the backend will draw it. Sizes are glyph heights in the caller's units.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the longest line and height of all lines, in the units of <paramref name="fontSize"/>.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>
/// The slot layout code asks for text sizes. Headless runs keep a deterministic approximation;
/// the window installs one that measures the real font.
/// </summary>
public static class TextMetrics
{
    /// <summary>Distance between baselines as a multiple of the font size, the same for measuring and drawing.</summary>
    public const float LineSpacing = 1.2f;

    static TextMetrics() => EngineStatics.Register(() => Measurer = ApproximateTextMeasurer.Instance);

    public static ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => Measurer.Measure(text, fontSize, bold);

    /// <summary>Height of a block of <paramref name="lines"/> lines.</summary>
    public static float BlockHeight(int lines, float fontSize) =>
        lines <= 0 ? 0 : fontSize + (lines - 1) * fontSize * LineSpacing;
}

/// <summary>Without a font (tests, headless): each character 0.55 × size wide, each line one size high.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return Vector2.Zero;
        float perChar = 0.55f * fontSize;
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * perChar, TextMetrics.BlockHeight(lines, fontSize));
    }
}
