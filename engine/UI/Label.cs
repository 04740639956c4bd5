using System.Numerics;
using System.Runtime.InteropServices;

namespace Gatehold.Engine.UI;

public enum VerticalAlign { Top, Middle, Bottom }

public enum TextOverflow
{
    /// <summary>Lines below the rect are drawn anyway.</summary>
    Overflow,
    /// <summary>Lines that do not fit inside the rect's height are dropped (the first line always stays).</summary>
    Truncate,
}

/// <summary>
/// One laid-out piece of a label: a line's worth of text in one style. Position is the lower-left
/// corner of its box in the label's local space (y up); the text is drawn from the box's top-left.
/// </summary>
public struct GlyphRun
{
    /// <summary>The characters of this run: a slice of the label's text, read every frame without a copy.</summary>
    public ReadOnlyMemory<char> Chars { get; internal set; }
    /// <summary>The run's characters as a string (made when asked unless the run is the whole text).</summary>
    public readonly string Text =>
        MemoryMarshal.TryGetString(Chars, out var whole, out int start, out int length) && start == 0 && length == whole.Length
            ? whole
            : Chars.ToString();
    /// <summary>Where the run starts in <see cref="Label.PlainText"/>.</summary>
    public int Start { get; internal set; }
    public int Length { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Size { get; internal set; }
    public float FontSize { get; internal set; }
    public Color Color { get; internal set; }
    public bool Bold { get; internal set; }
    public int Line { get; internal set; }
    internal int Span;
}

/// <summary>
/// Text with rich-text tags (see the tag list on <c>RichTextParser</c>: color, b, size, i), alignment,
/// wrapping, auto-size and overflow. The layout — parsed runs and line breaks — is cached and
/// rebuilt only when the text, a setting, the rect or the text measurer changes; a colour change
/// only recolours the runs. Drawing reads the cached runs and allocates nothing. A counter sets its
/// characters (<see cref="SetText(ReadOnlySpan{char})"/>, <see cref="SetNumber(int)"/>) into the label's
/// own buffer, so a value that climbs every frame builds no string.
/// </summary>
public sealed class Label : Graphic, Tweening.ITextTarget, ILayoutElement
{
    private string text = "";
    // characters set as written (a counter): kept in the label's own buffer, Text made only when read
    private bool fromChars;
    // characters with tags (a card's filled description): parsed into their own buffer
    private bool charsRich;
    private char[] plainChars = Array.Empty<char>();
    private char[] chars = Array.Empty<char>();
    private int charCount;
    private string? charsText;
    private float fontSize = 36f;
    private bool bold;
    private bool richText = true;
    private TextAlign horizontalAlign = TextAlign.Center;
    private VerticalAlign verticalAlign = VerticalAlign.Middle;
    private bool wordWrap = true;
    private bool autoSize;
    private float minFontSize = 12f;
    private float maxFontSize = 72f;
    private TextOverflow overflow;
    private float lineSpacing = TextMetrics.LineSpacing;

    private string? plainText = "";
    private ReadOnlyMemory<char> plain = ReadOnlyMemory<char>.Empty;
    private readonly List<StyleSpan> spans = new();
    private readonly List<GlyphRun> runs = new();
    private bool parseDirty = true;
    private bool layoutDirty = true;
    private Rect builtRect;
    private ITextMeasurer? builtMeasurer;
    private Color builtColor = Color.White;
    private float resolvedFontSize;
    private Vector2 textSize;

    // layout sizes, measured once per change of the text or its settings
    private int sizeVersion;
    private int preferredWidthVersion = -1;
    private float preferredWidth;
    private int preferredHeightVersion = -1;
    private float preferredHeightFor = float.NaN;
    private float preferredHeight;
    private ITextMeasurer? sizeMeasurer;

    /// <summary>How many times the layout was built; tests check that unchanged labels are not rebuilt.</summary>
    internal int LayoutBuildCount { get; private set; }

    public string Text
    {
        get => fromChars ? charsText ??= new string(chars, 0, charCount) : text;
        set
        {
            value ??= "";
            if (!fromChars && (ReferenceEquals(text, value) || text == value)) return;
            text = value;
            fromChars = false;
            charsText = null;
            parseDirty = true;
            SizesChanged();
        }
    }

    /// <summary>
    /// Shows these characters as written (no tags), copied into the label's own buffer: a changing
    /// counter sets its value without a new string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value) => SetChars(value, rich: false);

    /// <summary>
    /// As setting <see cref="Text"/> to these characters, tags and all, copied into the label's own
    /// buffer: text put together in a buffer is shown without a string.
    /// </summary>
    public void SetRichText(ReadOnlySpan<char> value) => SetChars(value, rich: true);

    private void SetChars(ReadOnlySpan<char> value, bool rich)
    {
        if (fromChars && charsRich == rich && value.SequenceEqual(chars.AsSpan(0, charCount))) return;
        if (chars.Length < value.Length) chars = new char[System.Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
        charsRich = rich;
        charsText = null;
        text = "";
        parseDirty = true;
        SizesChanged();
    }

    /// <summary>Says what <paramref name="other"/> says (its string, or its characters into this label's buffer); free when it already does.</summary>
    public void SetTextFrom(Label other)
    {
        if (other.fromChars) SetChars(other.chars.AsSpan(0, other.charCount), other.charsRich);
        else Text = other.text;
    }

    /// <summary>A whole number, written as <c>int.ToString()</c> writes it, into the label's buffer.</summary>
    public void SetNumber(int value)
    {
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(buffer[..written]);
    }

    /// <summary>A number in <paramref name="format"/> (invariant culture), into the label's buffer.</summary>
    public void SetNumber(float value, ReadOnlySpan<char> format)
    {
        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out int written, format, System.Globalization.CultureInfo.InvariantCulture))
            SetText(buffer[..written]);
        else
            SetText(value.ToString(format.ToString(), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Size in reference pixels (the line height of the approximate measurer).</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value > 0 && float.IsFinite(value) ? value : fontSize, reparse: true);
    }

    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value, reparse: true);
    }

    /// <summary>Whether tags are read as markup (else they are shown as written).</summary>
    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value, reparse: true);
    }

    public TextAlign HorizontalAlign
    {
        get => horizontalAlign;
        set => Set(ref horizontalAlign, value);
    }

    public VerticalAlign VerticalAlign
    {
        get => verticalAlign;
        set => Set(ref verticalAlign, value);
    }

    /// <summary>Breaks lines at spaces (and inside words too long for a line) to fit the rect's width.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set => Set(ref wordWrap, value);
    }

    /// <summary>Picks the largest whole size in [<see cref="MinFontSize"/>, <see cref="MaxFontSize"/>] at which the text fits.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => Set(ref autoSize, value);
    }

    public float MinFontSize
    {
        get => minFontSize;
        set => Set(ref minFontSize, System.Math.Max(1f, value));
    }

    public float MaxFontSize
    {
        get => maxFontSize;
        set => Set(ref maxFontSize, System.Math.Max(1f, value));
    }

    public TextOverflow Overflow
    {
        get => overflow;
        set => Set(ref overflow, value);
    }

    /// <summary>Line advance as a multiple of the line's height; by default the same as the backend's multi-line text.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value > 0 && float.IsFinite(value) ? value : TextMetrics.LineSpacing);
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return plainText ??= plain.ToString();
        }
    }

    /// <summary>The size the text is laid out at (differs from FontSize under auto-size).</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return resolvedFontSize;
        }
    }

    /// <summary>The laid-out block's width (widest line) and height.</summary>
    public Vector2 TextSize
    {
        get
        {
            EnsureLayout();
            return textSize;
        }
    }

    /// <summary>The cached runs, front to back in reading order.</summary>
    public ReadOnlySpan<GlyphRun> Runs
    {
        get
        {
            EnsureLayout();
            return CollectionsMarshal.AsSpan(runs);
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return runs.Count == 0 ? 0 : runs[^1].Line + 1;
        }
    }

    /// <summary>The size the text needs at <see cref="FontSize"/>, wrapped to <paramref name="maxWidth"/> when wrapping is on.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        EnsureParsed();
        float width = wordWrap ? maxWidth : float.PositiveInfinity;
        var result = TextLayout.Measure(plain, spans, fontSize, fontSize, width, lineSpacing, TextMetrics.Measurer, out _, out _);
        return result;
    }

    protected internal override void OnPopulate(UIDrawList list)
    {
        EnsureLayout();
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            list.AddText(r.Chars, r.Position, r.Size, r.FontSize, r.Color, r.Bold);
        }
    }

    private void Set<T>(ref T field, T value, bool reparse = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        layoutDirty = true;
        if (reparse) parseDirty = true;
        SizesChanged();
    }

    // ---- layout sizes: the text's own width on one line, and its height wrapped to the rect's width

    /// <summary>The width of the text at <see cref="FontSize"/> with no wrapping (its widest line).</summary>
    public float PreferredWidth
    {
        get
        {
            CheckMeasurer();
            if (preferredWidthVersion != sizeVersion)
            {
                EnsureParsed();
                preferredWidth = TextLayout.Measure(plain, spans, fontSize, fontSize, float.PositiveInfinity, lineSpacing,
                    TextMetrics.Measurer, out _, out _).X;
                preferredWidthVersion = sizeVersion;
            }
            return preferredWidth;
        }
    }

    /// <summary>The height of the text at <see cref="FontSize"/>, wrapped to the rect's current width when wrapping is on.</summary>
    public float PreferredHeight
    {
        get
        {
            CheckMeasurer();
            float width = wordWrap && Transform is RectTransform rt ? rt.Rect.Width : float.PositiveInfinity;
            if (preferredHeightVersion != sizeVersion || !preferredHeightFor.Equals(width))
            {
                EnsureParsed();
                preferredHeight = TextLayout.Measure(plain, spans, fontSize, fontSize, width, lineSpacing,
                    TextMetrics.Measurer, out _, out _).Y;
                preferredHeightVersion = sizeVersion;
                preferredHeightFor = width;
            }
            return preferredHeight;
        }
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    private void CheckMeasurer()
    {
        if (ReferenceEquals(sizeMeasurer, TextMetrics.Measurer)) return;
        sizeMeasurer = TextMetrics.Measurer;
        sizeVersion++;
    }

    /// <summary>The text or a setting changed: cached sizes are stale and a layout holding the label is redone.</summary>
    private void SizesChanged()
    {
        sizeVersion++;
        if (SceneObject != null && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SizesChanged();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (SceneObject != null && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    private void EnsureParsed()
    {
        if (!parseDirty) return;
        if (!fromChars)
        {
            plainText = RichTextParser.Parse(text, fontSize, bold, richText, spans);
            plain = plainText.AsMemory();
        }
        else if (charsRich)
        {
            int n = RichTextParser.Parse(chars.AsSpan(0, charCount), fontSize, bold, richText, spans, ref plainChars);
            plainText = null;
            plain = plainChars.AsMemory(0, n);
        }
        else
        {
            // characters set as written: one span in the label's own style
            spans.Clear();
            if (charCount > 0)
                spans.Add(new StyleSpan { Start = 0, Length = charCount, Style = new TextStyle { Color = Color.White, Bold = bold, SizeFactor = 1f } });
            plainText = null;
            plain = chars.AsMemory(0, charCount);
        }
        parseDirty = false;
        layoutDirty = true;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var rect = Transform is RectTransform rt ? rt.Rect : default;
        var measurer = TextMetrics.Measurer;
        if (!layoutDirty && rect == builtRect && ReferenceEquals(measurer, builtMeasurer))
        {
            if (builtColor != Color) Recolor();
            return;
        }
        layoutDirty = false;
        builtRect = rect;
        builtMeasurer = measurer;
        LayoutBuildCount++;

        float size = fontSize;
        if (autoSize) size = TextLayout.FitSize(plain, spans, fontSize, minFontSize, maxFontSize, rect, wordWrap, lineSpacing, measurer);
        resolvedFontSize = size;
        textSize = TextLayout.Build(plain, spans, fontSize, size, rect, wordWrap, lineSpacing, horizontalAlign, verticalAlign,
            overflow == TextOverflow.Truncate, measurer, runs);
        Recolor();
    }

    private void Recolor()
    {
        var c = Color;
        builtColor = c;
        var span = CollectionsMarshal.AsSpan(runs);
        for (int i = 0; i < span.Length; i++)
        {
            ref var r = ref span[i];
            var style = spans[r.Span].Style;
            r.Color = style.HasColor ? style.Color.WithAlpha(style.Color.A * c.A) : c;
        }
    }
}
