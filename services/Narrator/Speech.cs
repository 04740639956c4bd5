using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.General.Narration;

/// <summary>
/// The narrator's speech bubble: a head whose face follows the line's emotion, a small or a big
/// bubble by the line's length, and the line typed a character at a time on real time, so it
/// types on while the game is paused or slowed.
/// </summary>
public sealed class Speech : Component
{
    public enum Emotion
    {
        Natural = 0,
        Happy1 = 1,
        Happy2 = 2,
        Sad = 3,
    }

    public sealed class EmotionStyleDictionary : SerializedDictionary<Emotion, Sprite>
    {
    }

    /// <summary>Lines up to this many characters fit the small bubble.</summary>
    public const int SmallLineMaxLength = 9;

    public const float SecondsPerCharacter = 0.045f;

    public Image? head;
    public Label? speech;
    public SceneObject? bigBG;
    public SceneObject? smallBG;
    public EmotionStyleDictionary emotionStyles = new();

    /// <summary>Where the label sits over each bubble (the bubbles differ in size).</summary>
    public RectTransform? bigTextArea;
    public RectTransform? smallTextArea;

    private Tween typing;

    /// <summary>The typewriter of the line being shown (inactive once typed or stopped).</summary>
    public Tween Typing => typing;

    /// <summary>Shows the line's bubble and head, then types the line; returns the typewriter.</summary>
    public Tween Set(string text, Emotion emotion)
    {
        text ??= "";
        int n = text.Length;
        bool big = n > SmallLineMaxLength;
        if (bigBG.IsAlive()) bigBG.SetActive(big);
        if (smallBG.IsAlive()) smallBG.SetActive(!big);
        SetHead(emotion);

        // a new line stops the one still typing, or both would write into the label
        typing.Kill();
        if (!speech.IsAlive())
        {
            Log.Warning("Speech: no label to write into.");
            return default;
        }
        FitLabel(big, text);
        speech.Text = "";
        typing = speech.DoText(text, n * SecondsPerCharacter).SetEase(Ease.Linear).SetUnscaled();
        return typing;
    }

    /// <summary>Stops the typing and shows the whole line at once.</summary>
    public void Finish(string text, Emotion emotion)
    {
        if (speech.IsAlive())
        {
            Tween.KillAll(speech!);
            speech.Text = text ?? "";
        }
        SetHead(emotion);
    }

    private void SetHead(Emotion emotion)
    {
        if (head.IsAlive() && emotionStyles.TryGetValue(emotion, out var sprite) && sprite != null) head.Sprite = sprite;
    }

    /// <summary>
    /// Sizes the label for the whole line before typing starts: the largest font at which it fits
    /// its bubble, and a block just the size of the finished text, centred in the bubble. Typing
    /// then fills that block from its top-left and the text never jumps about as it grows.
    /// </summary>
    private void FitLabel(bool big, string text)
    {
        var area = big ? bigTextArea : smallTextArea;
        if (!speech.IsAlive() || area == null || !area.SceneObject.IsAlive()) return;
        var label = speech!;
        var box = area.Size;
        label.Text = text;
        var size = Vector2.Zero;
        for (float font = MaxFontSize; font >= MinFontSize; font -= 2f)
        {
            label.FontSize = font;
            size = label.GetPreferredSize(box.X);
            if (size.Y <= box.Y) break;
        }
        var block = new Vector2(MathF.Min(box.X, MathF.Ceiling(size.X) + 4f), MathF.Min(box.Y, MathF.Ceiling(size.Y) + 2f));
        var rt = label.RectTransform;
        rt.Set(area.AnchorMin, area.AnchorMax, new Vector2(0.5f, 0.5f), area.AnchoredPosition + new Vector2(area.SizeDelta.X * (0.5f - area.Pivot.X), area.SizeDelta.Y * (0.5f - area.Pivot.Y)), block);
        label.HorizontalAlign = TextAlign.Left;
        label.VerticalAlign = VerticalAlign.Top;
    }

    // ---- where the bubble stands: low (its usual place) or high, out of the way of what a step shows

    /// <summary>The root's lift from the screen's bottom edge in each place (reference pixels).</summary>
    public const float LowLift = 250f, HighLift = 1320f;

    private RectTransform? root;

    /// <summary>The bubble stands in the upper part of the screen.</summary>
    public bool IsHigh { get; private set; }

    /// <summary>A button riding on the bubble's right end (the skip-line button): above it when low, below it when high, off the screen's top bar.</summary>
    public RectTransform? cornerButton;

    public const float CornerAbove = 320f, CornerBelow = -40f;

    public void SetHigh(bool high)
    {
        IsHigh = high;
        if (root != null) root.AnchoredPosition = new Vector2(0, high ? HighLift : LowLift);
        if (cornerButton != null) cornerButton.AnchoredPosition = new Vector2(cornerButton.AnchoredPosition.X, high ? CornerBelow : CornerAbove);
    }

    /// <summary>
    /// The head and the big bubble on the reference screen (the small one lies inside the big one's
    /// place, so this holds whatever the next line's length); with <paramref name="high"/>, where they would be in that place.
    /// </summary>
    public Rect ScreenRect(bool? high = null)
    {
        var r = Union(head.IsAlive() ? head.RectTransform.GetScreenRect() : default,
            bigBG.IsAlive() && bigBG.Transform is RectTransform b ? b.GetScreenRect() : default);
        if (high is not { } h || h == IsHigh) return r;
        float dy = (h ? HighLift - LowLift : LowLift - HighLift) * ScreenScale();
        return new Rect(r.X, r.Y + dy, r.Width, r.Height);
    }

    // reference pixels of the screen per pixel of the bubble's canvas (1 unless the canvas is scaled)
    private float ScreenScale()
    {
        if (root == null || !root.TryGetLocalToScreen(out var m)) return 1f;
        return new Vector2(m.M21, m.M22).Length();
    }

    internal static Rect Union(Rect a, Rect b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        return Rect.FromMinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
    }

    public const float MaxFontSize = 48f;
    public const float MinFontSize = 28f;

    // ---- the bubble as the scenes build it

    public static readonly Vector2 HeadSize = new(300, 300);
    public static readonly Vector2 BigSize = new(690, 300);
    public static readonly Vector2 SmallSize = new(400, 190);

    /// <summary>
    /// Builds the bubble under <paramref name="parent"/> (a full-screen rect): the head at the lower
    /// left, the bubble to its right with its tail towards the head. Nothing in it takes taps, so
    /// the buttons the tutorial points at stay reachable under it.
    /// </summary>
    public static Speech Create(Transform parent)
    {
        var root = UIObject.Create("Speech", parent);
        var rootRt = root.Rect();
        rootRt.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, LowLift), new Vector2(0, 420));
        var s = root.AddComponent<Speech>();
        s.root = rootRt;

        var ink = UI.OverlayBuilder.Ink;
        var white = Color.White;
        var left = new Vector2(0, 0.5f);

        // the bubbles first, so the head overlaps the tail's tip
        s.bigBG = Bubble(rootRt, "Big Bubble", BigSize, new Vector2(BubbleLeft, 210));
        s.smallBG = Bubble(rootRt, "Small Bubble", SmallSize, new Vector2(BubbleLeft, 230));
        s.smallBG.SetActive(false);

        var headRt = UI.OverlayBuilder.Rect("Head", rootRt, new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(180, 210), HeadSize);
        s.head = UI.OverlayBuilder.Image(headRt, "narrator_natural", white);

        s.bigTextArea = UI.OverlayBuilder.Rect("Big Text Area", rootRt, Vector2.Zero, left, new Vector2(BubbleLeft + 48, 214), BigSize - new Vector2(92, 70));
        s.smallTextArea = UI.OverlayBuilder.Rect("Small Text Area", rootRt, Vector2.Zero, left, new Vector2(BubbleLeft + 44, 234), SmallSize - new Vector2(84, 60));
        var textRt = UI.OverlayBuilder.Rect("Line", rootRt, Vector2.Zero, left, Vector2.Zero, new Vector2(100, 100));
        s.speech = UI.OverlayBuilder.Label(textRt, "", MaxFontSize, ink, bold: true);
        s.speech.RichText = false;
        s.speech.WordWrap = true;
        s.speech.LineSpacing = 1.05f;

        foreach (var emotion in Enum.GetValues<Emotion>())
        {
            var sprite = UI.OverlayBuilder.Spr("narrator_" + emotion.ToString().ToLowerInvariant());
            if (sprite == null) continue;
            s.emotionStyles.KeyData.Add(emotion);
            s.emotionStyles.ValueData.Add(sprite);
        }
        s.emotionStyles.OnAfterLoad();
        return s;
    }

    private const float BubbleLeft = 362f;

    private static SceneObject Bubble(RectTransform parent, string name, Vector2 size, Vector2 leftMiddle)
    {
        var rt = UI.OverlayBuilder.Rect(name, parent, Vector2.Zero, new Vector2(0, 0.5f), leftMiddle, size);
        var body = UI.OverlayBuilder.Fill("Body", rt);
        UI.OverlayBuilder.Image(body, "speech_bubble", Color.White);
        // the tail over the bubble's left edge: its base patch hides the bubble's outline there
        UI.OverlayBuilder.Image("Tail", rt, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(14, -24), new Vector2(96, 96), "speech_tail", Color.White);
        return rt.SceneObject;
    }
}
