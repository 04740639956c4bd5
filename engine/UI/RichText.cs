/*
 * Turns label text with markup into plain characters plus a list of style spans that say how each
 * stretch looks. Both Parse overloads run ParseCore, which scans the source once, lets TryApply
 * open or close styles, and tags each kept character with the style from Current. The builder,
 * stacks and depth counters are static and reset at the start of a parse, so two parses must not
 * overlap and the result has to be copied out before the next one.
 */
using System.Globalization;
using System.Text;

namespace Gatehold.Engine.UI;

/// <summary>The look of a stretch of text after the tags around it.</summary>
internal struct TextStyle : IEquatable<TextStyle>
{
    public Color Color;
    public bool HasColor;
    public bool Bold;
    /// <summary>Size relative to the label's font size.</summary>
    public float SizeFactor;

    /// <summary>
    /// Color counts only when both styles have one, so a leftover Color value cannot split a span.
    /// </summary>
    public readonly bool Equals(TextStyle o) =>
        HasColor == o.HasColor && (!HasColor || Color == o.Color) && Bold == o.Bold && SizeFactor == o.SizeFactor;

    public override readonly bool Equals(object? obj) => obj is TextStyle s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(HasColor, Color, Bold, SizeFactor);
}

/// <summary>A stretch of the plain text in one style.</summary>
internal struct StyleSpan
{
    /// <summary>
    /// Start and Length index the plain text, not the source. Spans run in order without gaps:
    /// "a&lt;b&gt;bc&lt;/b&gt;" gives "abc" with spans 0+1 and 1+2, the second bold.
    /// </summary>
    public int Start;
    public int Length;
    public TextStyle Style;
}

/// <summary>
/// Rich-text tags: &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;b&gt;, &lt;size=N&gt; (reference
/// pixels at the label's font size) or &lt;size=N%&gt;, and &lt;i&gt; (accepted, drawn upright), each
/// closed by its &lt;/tag&gt;. Only well-formed tags are markup: an unknown tag, a bad value or a
/// closing tag with nothing open stays in the text as written, so a mistake shows on screen.
/// </summary>
internal static class RichTextParser
{
    private static readonly StringBuilder plain = new();
    /// <summary>
    /// Each kind of tag has its own stack or counter, so tags may close in a crossed order, as in
    /// "&lt;b&gt;&lt;size=20&gt;x&lt;/b&gt;&lt;/size&gt;".
    /// </summary>
    private static readonly List<Color> colors = new();
    private static readonly List<float> sizes = new();
    /// <summary>
    /// The italic depth never reaches a TextStyle; it only decides whether a closing tag has an
    /// opening one to match.
    /// </summary>
    private static int boldDepth, italicDepth;

    private static readonly (string Name, Color Color)[] named =
    {
        ("white", Color.White), ("black", Color.Black), ("red", new Color(1, 0, 0)), ("green", new Color(0, 0.5f, 0)),
        ("lime", new Color(0, 1, 0)), ("blue", new Color(0, 0, 1)), ("yellow", new Color(1, 0.92f, 0.016f)),
        ("orange", new Color(1, 0.65f, 0)), ("cyan", new Color(0, 1, 1)), ("magenta", new Color(1, 0, 1)),
        ("purple", new Color(0.5f, 0, 0.5f)), ("brown", new Color(0.65f, 0.16f, 0.16f)), ("grey", Color.Gray),
        ("gray", Color.Gray), ("pink", new Color(1, 0.75f, 0.8f)),
    };

    /// <summary>Strips the tags of <paramref name="source"/> into the returned plain text and its style spans.</summary>
    public static string Parse(string source, float fontSize, bool bold, bool richText, List<StyleSpan> spans) =>
        ParseCore(source, fontSize, bold, richText, spans) ? plain.ToString() : source;

    /// <summary>As <see cref="Parse"/> from characters, the plain text written into <paramref name="output"/> (grown when short); its length.</summary>
    public static int Parse(ReadOnlySpan<char> source, float fontSize, bool bold, bool richText, List<StyleSpan> spans, ref char[] output)
    {
        // False means nothing was removed, so the source itself is the plain text. Characters in
        // the output beyond the returned length are stale.
        if (!ParseCore(source, fontSize, bold, richText, spans))
        {
            if (output.Length < source.Length) output = new char[System.Math.Max(16, source.Length * 2)];
            source.CopyTo(output);
            return source.Length;
        }
        if (output.Length < plain.Length) output = new char[System.Math.Max(16, plain.Length * 2)];
        plain.CopyTo(0, output, plain.Length);
        return plain.Length;
    }

    // true when the plain text (in the builder) differs from the source
    private static bool ParseCore(ReadOnlySpan<char> source, float fontSize, bool bold, bool richText, List<StyleSpan> spans)
    {
        spans.Clear();
        plain.Clear();
        colors.Clear();
        sizes.Clear();
        boldDepth = italicDepth = 0;
        // Absolute sizes are divided by this, so zero, negative and NaN sizes become 1.
        fontSize = fontSize > 0 ? fontSize : 1;
        bool changed = false;

        for (int i = 0; i < source.Length; i++)
        {
            char ch = source[i];
            if (richText && ch == '<')
            {
                // The search starts after the '<', so its result is shifted back by i + 1. In
                // "a<b>c", i is 1, found is 1 and close is 3, which leaves "b" as the tag.
                int found = source[(i + 1)..].IndexOf('>');
                int close = found < 0 ? -1 : i + 1 + found;
                // When the tag is refused, only this '<' is kept as text and the scan goes on at
                // the next character. In "<5 <b>x" the first try sees "5 <b" and fails, yet the
                // later "<b>" still works.
                if (close > i && TryApply(source.Slice(i + 1, close - i - 1), fontSize))
                {
                    i = close;
                    changed = true;
                    continue;
                }
            }
            // Carriage returns are dropped even with rich text off, so "\r\n" becomes "\n".
            if (ch == '\r')
            {
                changed = true;
                continue;
            }
            var style = Current(bold);
            int at = plain.Length;
            plain.Append(ch);
            if (spans.Count > 0)
            {
                var last = spans[^1];
                if (last.Start + last.Length == at && last.Style.Equals(style))
                {
                    // StyleSpan is a struct, so the lengthened copy must be written back to the
                    // list.
                    last.Length++;
                    spans[^1] = last;
                    continue;
                }
            }
            spans.Add(new StyleSpan { Start = at, Length = 1, Style = style });
        }
        return changed;
    }

    /// <summary>
    /// The innermost open colour and size win outright; nested sizes do not multiply. A label that
    /// is bold already stays bold whatever the tags say.
    /// </summary>
    private static TextStyle Current(bool bold) => new()
    {
        HasColor = colors.Count > 0,
        Color = colors.Count > 0 ? colors[^1] : Color.White,
        Bold = bold || boldDepth > 0,
        SizeFactor = sizes.Count > 0 ? sizes[^1] : 1f,
    };

    private static bool TryApply(ReadOnlySpan<char> tag, float fontSize)
    {
        if (Is(tag, "b")) { boldDepth++; return true; }
        // The first test stops a stray closing tag before the decrement, so the depth cannot go
        // below zero; once it passes, the second is true.
        if (Is(tag, "/b")) return boldDepth > 0 && --boldDepth >= 0;
        if (Is(tag, "i")) { italicDepth++; return true; }
        if (Is(tag, "/i")) return italicDepth > 0 && --italicDepth >= 0;
        if (Is(tag, "/color")) return Pop(colors);
        if (Is(tag, "/size")) return Pop(sizes);
        if (TryValue(tag, "color", out var value))
        {
            if (!TryColor(value, out var c)) return false;
            colors.Add(c);
            return true;
        }
        if (TryValue(tag, "size", out value))
        {
            bool percent = value.EndsWith("%");
            if (percent) value = value[..^1];
            // Written as !(n > 0) so that NaN is refused along with zero and negative numbers.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !(n > 0) || !float.IsFinite(n)) return false;
            // Both forms end as a factor of the label's size: "50%" gives 0.5, and "30" at font
            // size 20 gives 1.5.
            sizes.Add(percent ? n / 100f : n / fontSize);
            return true;
        }
        return false;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // The length test demands at least one character after the '=' and also keeps the index of
        // the '=' in bounds.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=') return false;
        value = tag[(name.Length + 1)..].Trim();
        // One matching pair of quotes is removed, so "red" in quotes reads as red; an empty pair
        // leaves nothing and the tag is refused.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        foreach (var (name, c) in named)
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        color = default;
        // Hex needs its leading '#', which is passed on with the digits; an unlisted name without
        // it fails here and the tag stays visible.
        return value.Length > 0 && value[0] == '#' && Color.TryParseHex(value, out color);
    }
}
