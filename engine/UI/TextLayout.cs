/*
 * Turns styled text into measured lines, then into positioned glyph runs. Lay does the breaking
 * and leaves its result in the static items and lines lists; FitSize, Measure and Build each call
 * it first and then read those lists through Extent or directly. The lists and the other static
 * fields hold one layout at a time, so a second call overwrites the first, and two layouts must
 * not run at once or nest. Nothing carries over from FitSize to Build: its last probe need not be
 * the size it returned, so Build lays the text out again.
 */
using System.Numerics;

namespace Gatehold.Engine.UI;

/// <summary>
/// Line breaking and placement for labels. Runs only when a label's layout is rebuilt (it measures
/// slices of the text); the per-frame path reads the runs it leaves behind.
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// A measured slice of the text that lies within one style span and holds either spaces or word
    /// characters, not both. X is its offset from the left edge of its line, before alignment.
    /// </summary>
    private struct Item
    {
        public int Start, Length, Span;
        public float X, Width, Height;
    }

    /// <summary>
    /// A finished line as a range of the items list. Count is 0 for a blank line, which still has a
    /// height.
    /// </summary>
    private struct Line
    {
        public int First, Count;
        public float Width, Height;
    }

    /// <summary>
    /// The part of a word that falls in one style span; a word whose style changes midway has
    /// several.
    /// </summary>
    private struct Piece
    {
        public int Start, Length, Span;
    }

    /// <summary>
    /// Slack for size comparisons, so rounding in summed widths does not wrap text that exactly
    /// fills its line.
    /// </summary>
    private const float Epsilon = 0.01f;

    private static readonly List<Item> items = new();
    private static readonly List<Line> lines = new();
    /// <summary>
    /// Spaces read since the last word, held back until the next word shows whether they sit inside
    /// a line or at a break.
    /// </summary>
    private static readonly List<Item> pendingSpaces = new();
    private static readonly List<Piece> word = new();

    // state of the layout in progress
    private static ReadOnlyMemory<char> plain;
    /// <summary>
    /// Must be in text order and cover each character: Lay steps forward through them with no check
    /// for running off the end.
    /// </summary>
    private static List<StyleSpan> spans = null!;
    private static ITextMeasurer measurer = null!;
    private static float size;
    /// <summary>
    /// Index in items where the open line begins; whatever lies from here on belongs to a line not
    /// yet in the lines list.
    /// </summary>
    private static int lineFirst;
    private static float lineWidth, lineHeight, emptyHeight;
    private static bool splitWord;

    /// <summary>The largest whole size in [min, max] at which the text fits the rect without breaking a word.</summary>
    public static float FitSize(ReadOnlyMemory<char> text, List<StyleSpan> styleSpans, float nominal, float min, float max, Rect rect, bool wrap,
        float spacing, ITextMeasurer m)
    {
        // Binary search over whole sizes, relying on smaller sizes fitting whenever a larger one
        // does. For 10 to 20 with 17 the largest that fits, it tries 15, 18, 16 and 17. The bounds
        // may come in either order.
        int lo = (int)MathF.Ceiling(MathF.Min(min, max));
        int hi = (int)MathF.Floor(MathF.Max(min, max));
        // A range with no whole number in it, such as 12.2 to 12.8, becomes the single size 13.
        if (hi < lo) hi = lo;
        // The smallest size is also the answer when nothing fits, so a result does not prove that
        // the text fits.
        int best = lo;
        float maxWidth = wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Lay(text, styleSpans, nominal, mid, maxWidth, m);
            var (w, h) = Extent(lines.Count, spacing);
            // Without wrapping the layout width is unlimited, so the width test is what makes a
            // long line shrink. The split test rejects sizes that meet the rect only by cutting a
            // word.
            bool fits = h <= rect.Height + Epsilon && w <= rect.Width + Epsilon && !splitWord;
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>The block's width and height at this size, wrapped to <paramref name="maxWidth"/>.</summary>
    public static Vector2 Measure(ReadOnlyMemory<char> text, List<StyleSpan> styleSpans, float nominal, float fontSize, float maxWidth, float spacing,
        ITextMeasurer m, out int lineCount, out bool brokeWord)
    {
        Lay(text, styleSpans, nominal, fontSize, maxWidth, m);
        lineCount = lines.Count;
        brokeWord = splitWord;
        var (w, h) = Extent(lines.Count, spacing);
        return new Vector2(w, h);
    }

    /// <summary>Lays the text out in the rect into <paramref name="runs"/>; returns the visible block's size.</summary>
    public static Vector2 Build(ReadOnlyMemory<char> text, List<StyleSpan> styleSpans, float nominal, float fontSize, Rect rect, bool wrap, float spacing,
        TextAlign hAlign, VerticalAlign vAlign, bool truncate, ITextMeasurer m, List<GlyphRun> runs)
    {
        runs.Clear();
        float maxWidth = wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity;
        Lay(text, styleSpans, nominal, fontSize, maxWidth, m);

        int visible = lines.Count;
        if (truncate && visible > 1)
        {
            float acc = lines[0].Height;
            int n = 1;
            while (n < lines.Count && acc + (lines[n - 1].Height * (spacing - 1)) + lines[n].Height <= rect.Height + Epsilon)
            {
                acc += lines[n - 1].Height * (spacing - 1) + lines[n].Height;
                n++;
            }
            visible = n;
        }
        // Only the kept lines count, so a truncated block is aligned by what is seen of it.
        var (blockWidth, blockHeight) = Extent(visible, spacing);

        // Y grows upwards: lines are placed from this edge down, and a centred block taller than
        // the rect sticks out equally above and below.
        float top = vAlign switch
        {
            VerticalAlign.Top => rect.YMax,
            VerticalAlign.Bottom => rect.YMin + blockHeight,
            _ => rect.Center.Y + blockHeight * 0.5f,
        };
        float y = top;
        for (int li = 0; li < visible; li++)
        {
            var line = lines[li];
            float x0 = hAlign switch
            {
                TextAlign.Left => rect.XMin,
                TextAlign.Right => rect.XMax - line.Width,
                _ => rect.Center.X - line.Width * 0.5f,
            };
            float bottom = y - line.Height;
            int end = line.First + line.Count;
            // Neighbouring items of one span become a single run. Items on a line follow each
            // other in the text without gaps, so the slice from the first start to the last end
            // takes in the spaces between words.
            for (int i = line.First; i < end;)
            {
                var first = items[i];
                float width = first.Width, height = first.Height;
                int j = i + 1;
                while (j < end && items[j].Span == first.Span)
                {
                    width += items[j].Width;
                    height = MathF.Max(height, items[j].Height);
                    j++;
                }
                var last = items[j - 1];
                int length = last.Start + last.Length - first.Start;
                var style = spans[first.Span].Style;
                // Chars is a slice of the caller's text rather than a copy, so that memory has to
                // stay unchanged while the runs are in use.
                runs.Add(new GlyphRun
                {
                    Chars = plain.Slice(first.Start, length),
                    Start = first.Start,
                    Length = length,
                    Position = new Vector2(x0 + first.X, bottom),
                    Size = new Vector2(width, height),
                    FontSize = fontSize * style.SizeFactor,
                    Bold = style.Bold,
                    Line = li,
                    Span = first.Span,
                });
                i = j;
            }
            y -= line.Height * spacing;
        }
        return new Vector2(blockWidth, blockHeight);
    }

    /// <summary>
    /// Spacing scales the step from one line to the next, so the last line counts at its plain
    /// height: two lines of 20 at spacing 1.5 make 50. With no lines it gives zero for both.
    /// </summary>
    private static (float Width, float Height) Extent(int lineCount, float spacing)
    {
        float w = 0, h = 0;
        for (int i = 0; i < lineCount; i++)
        {
            w = MathF.Max(w, lines[i].Width);
            h += i < lineCount - 1 ? lines[i].Height * spacing : lines[i].Height;
        }
        return (w, h);
    }

    /// <summary>Greedy line breaking into <see cref="lines"/> and <see cref="items"/>.</summary>
    private static void Lay(ReadOnlyMemory<char> chars, List<StyleSpan> styleSpans, float nominal, float fontSize, float maxWidth, ITextMeasurer m)
    {
        plain = chars;
        var text = chars.Span;
        spans = styleSpans;
        measurer = m;
        size = fontSize;
        items.Clear();
        lines.Clear();
        pendingSpaces.Clear();
        splitWord = false;
        // Empty text or no styles leaves zero lines, so the block measures zero and Build adds no
        // runs.
        if (text.Length == 0 || styleSpans.Count == 0) return;
        // Blank lines have nothing to measure, so they take the height of a space in the first
        // span's style.
        emptyHeight = m.Measure(" ", fontSize * styleSpans[0].Style.SizeFactor, styleSpans[0].Style.Bold).Y;
        StartLine();
        // True until the first word after a newline or the start of the text; it lets leading
        // spaces through as an indent.
        bool paragraphStart = true;
        int spanIndex = 0;
        int n = text.Length;
        int i = 0;
        while (i < n)
        {
            while (spans[spanIndex].Start + spans[spanIndex].Length <= i) spanIndex++;
            char c = text[i];
            if (c == '\n')
            {
                // Spaces before a newline are dropped and do not widen the line, which matters for
                // right and centre alignment.
                pendingSpaces.Clear();
                EndLine();
                paragraphStart = true;
                i++;
                continue;
            }
            if (IsSpace(c))
            {
                // Cut at the end of the span so that each item has a single style.
                int spanEnd = spans[spanIndex].Start + spans[spanIndex].Length;
                int j = i;
                while (j < n && j < spanEnd && IsSpace(text[j])) j++;
                pendingSpaces.Add(MeasureItem(i, j - i, spanIndex));
                i = j;
                continue;
            }

            // a word: non-space characters, possibly in several styles
            word.Clear();
            int k = i, si = spanIndex;
            while (k < n && text[k] != '\n' && !IsSpace(text[k]))
            {
                while (spans[si].Start + spans[si].Length <= k) si++;
                int spanEnd = spans[si].Start + spans[si].Length;
                int start = k;
                while (k < n && k < spanEnd && text[k] != '\n' && !IsSpace(text[k])) k++;
                word.Add(new Piece { Start = start, Length = k - start, Span = si });
            }
            float wordWidth = 0;
            // The whole word is measured across its styles before anything is placed, so a style
            // change inside it is not a place to wrap.
            for (int w = 0; w < word.Count; w++) wordWidth += Width(word[w].Start, word[w].Length, word[w].Span);
            float spaceWidth = 0;
            for (int s = 0; s < pendingSpaces.Count; s++) spaceWidth += pendingSpaces[s].Width;

            bool lineHasWord = HasItems() && !(paragraphStart && OnlySpaces());
            // With a limit of 100, a line at 60, a space of 5 and a word of 40 need 105, so the
            // word opens a new line. The space is discarded, and the closed line keeps width 60.
            if (lineHasWord && lineWidth + spaceWidth + wordWidth > maxWidth + Epsilon)
            {
                EndLine();
            }
            else if (lineHasWord || paragraphStart)
            {
                // Reached when the word continues the line or starts a paragraph. On an empty line
                // left by a broken word neither holds, and the spaces are dropped.
                for (int s = 0; s < pendingSpaces.Count; s++) Place(pendingSpaces[s]);
            }
            pendingSpaces.Clear();
            paragraphStart = false;

            // Tested afresh because the line may just have changed; the width already includes any
            // spaces placed above.
            if (lineWidth + wordWidth <= maxWidth + Epsilon)
            {
                for (int w = 0; w < word.Count; w++) Place(MeasureItem(word[w].Start, word[w].Length, word[w].Span));
            }
            else PlaceBroken(maxWidth);
            i = k;
        }
        // Closes the last line even when it is empty, so "a\n" gives two lines. Spaces still
        // pending at the end of the text are left out.
        EndLine();
    }

    /// <summary>A word wider than the line: as many characters per line as fit (at least one).</summary>
    private static void PlaceBroken(float maxWidth)
    {
        for (int w = 0; w < word.Count; w++)
        {
            int start = word[w].Start, length = word[w].Length, span = word[w].Span;
            while (length > 0)
            {
                // With characters 10 wide and a limit of 35, an eight-letter word gives lines of 3
                // and 3 letters; the last 2 fit whole and leave the line open for the next word.
                var whole = MeasureItem(start, length, span);
                float room = maxWidth - lineWidth;
                if (whole.Width <= room + Epsilon)
                {
                    Place(whole);
                    break;
                }
                int fit = 0;
                while (fit < length - 1 && Width(start, fit + 1, span) <= room + Epsilon) fit++;
                if (fit == 0)
                {
                    // No character fits beside what is already there, so the same characters are
                    // tried again on a fresh line.
                    if (HasItems())
                    {
                        EndLine();
                        continue;
                    }
                    // A character wider than the whole line is placed anyway; without this the
                    // loop would not advance.
                    fit = 1;
                }
                Place(MeasureItem(start, fit, span));
                splitWord = true;
                EndLine();
                start += fit;
                length -= fit;
            }
        }
    }

    /// <summary>
    /// Tabs and plain spaces are the only places to wrap; other white space, such as a no-break
    /// space, counts as part of a word.
    /// </summary>
    private static bool IsSpace(char c) => c == ' ' || c == '\t';

    private static bool HasItems() => items.Count > lineFirst;

    private static bool OnlySpaces()
    {
        // Checking an item's first character is enough, since an item does not mix spaces with
        // word characters.
        for (int i = lineFirst; i < items.Count; i++)
            if (!IsSpace(plain.Span[items[i].Start])) return false;
        return true;
    }

    private static ReadOnlySpan<char> Sub(int start, int length) => plain.Span.Slice(start, length);

    private static float Width(int start, int length, int span)
    {
        var st = spans[span].Style;
        return measurer.Measure(Sub(start, length), size * st.SizeFactor, st.Bold).X;
    }

    private static Item MeasureItem(int start, int length, int span)
    {
        var st = spans[span].Style;
        var v = measurer.Measure(Sub(start, length), size * st.SizeFactor, st.Bold);
        return new Item { Start = start, Length = length, Span = span, Width = v.X, Height = v.Y };
    }

    private static void Place(Item item)
    {
        // The item arrives as a copy, so X is set only on the one stored in the list.
        item.X = lineWidth;
        items.Add(item);
        lineWidth += item.Width;
        lineHeight = MathF.Max(lineHeight, item.Height);
    }

    private static void StartLine()
    {
        lineFirst = items.Count;
        lineWidth = 0;
        lineHeight = 0;
    }

    private static void EndLine()
    {
        int count = items.Count - lineFirst;
        // Adds the open line to the list and starts the next at once, so Lay can go on placing
        // items without a separate call.
        lines.Add(new Line { First = lineFirst, Count = count, Width = lineWidth, Height = count > 0 ? lineHeight : emptyHeight });
        StartLine();
    }
}
