using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>
/// The shared look of the game's screens: the painted sprites and palette colours of
/// data/sprites.json and the few ways they are put together. Colours fall back to the palette's
/// own values while the art is not loaded (tests, tools), so screens build the same everywhere.
/// </summary>
public static class UIKit
{
    public const string WhiteSprite = "white";
    public const string PopupSprite = "popup";
    public const string PanelSprite = "panel";
    public const string PillSprite = "bar_back";
    public const string CloseIcon = "icon_close";

    public static Color Ink => Named("ink", new Color(0x2A / 255f, 0x23 / 255f, 0x40 / 255f));

    public static Color Cream => Named("cream", new Color(1f, 0xF5 / 255f, 0xE1 / 255f));

    /// <summary>The dim behind a popup: ink, two thirds opaque.</summary>
    public static Color Dim => Ink.WithAlpha(0.66f);

    /// <summary>A palette colour, or <paramref name="fallback"/> when the palette has none by that name.</summary>
    public static Color Named(string name, Color fallback) => Palette.TryGet(name, out var c) ? c : fallback;

    /// <summary>A painted sprite, or null while the art is not loaded (the image then draws its colour).</summary>
    public static Sprite? Sprite(string name) => Sprites.TryGet(name, out var s) ? s : null;

    /// <summary>A UI object with its rect: anchored at <paramref name="anchor"/> of the parent, pivot in the middle.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UIObject.Create(name, parent).Rect();
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        return rt;
    }

    /// <summary>A rect covering the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var rt = UIObject.Create(name, parent).Rect();
        rt.Stretch(inset);
        return rt;
    }

    /// <summary>
    /// An image of a painted sprite; stretchable sprites are nine-sliced so corners keep their
    /// radius at any size. Without the art it draws <paramref name="fallback"/>.
    /// </summary>
    public static Image Image(RectTransform rect, string sprite, Color? fallback = null)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        var s = Sprite(sprite);
        image.Sprite = s;
        if (s == null && fallback.HasValue) image.Color = fallback.Value;
        if (s != null && s.HasBorder) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// A progress bar on <paramref name="rect"/>: the pill back (<paramref name="back"/> while the art is
    /// not loaded), a fill tinted <paramref name="fill"/> inset by <paramref name="fillMin"/> and
    /// <paramref name="fillMax"/>, and the <see cref="ProgressBar"/> that moves it. A <paramref name="cut"/>
    /// fill is cut from the left by its amount; any other fill stretches.
    /// </summary>
    public static ProgressBar PillBar(RectTransform rect, Color? back, Color fill, Vector2 fillMin, Vector2 fillMax, float borderScale = 1f, bool cut = false)
    {
        Image(rect, PillSprite, back).BorderScale = borderScale;
        var bar = rect.SceneObject.AddComponent<ProgressBar>();
        var fillRect = Stretch(rect, "Fill");
        fillRect.OffsetMin = fillMin;
        fillRect.OffsetMax = fillMax;
        var image = Image(fillRect, "bar_fill", fill);
        image.Color = fill;
        image.BorderScale = borderScale;
        image.RaycastTarget = false;
        if (cut)
        {
            // the kind of fill is fixed before the bar takes it: the bar sizes a stretched fill by its anchors
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            image.FillOrigin = FillOrigin.Left;
        }
        bar.Fill = image;
        return bar;
    }

    /// <summary>A bold label filling its rect, shrinking to fit long texts; not a raycast target.</summary>
    public static Label Label(RectTransform rect, string text, float size, Color color, bool bold = true)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.MaxFontSize = size;
        label.MinFontSize = System.Math.Min(size, 20f);
        label.AutoSize = true;
        label.Bold = bold;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>White text with an ink drop shadow under it, the way titles and counters read on any art.</summary>
    public static Label ShadowedLabel(RectTransform rect, string text, float size)
    {
        var shadowRect = Stretch(rect, "Shadow");
        shadowRect.AnchoredPosition = new Vector2(0, -size * 0.08f);
        var shadow = Label(shadowRect, text, size, Ink.WithAlpha(0.55f));
        var main = Label(Stretch(rect, "Text"), text, size, Color.White);
        rect.SceneObject.AddComponent<LabelShadow>().Bind(main, shadow);
        return main;
    }
}

/// <summary>Keeps a drop-shadow label saying what its label says.</summary>
public sealed class LabelShadow : Component
{
    private Label? main, shadow;

    public void Bind(Label mainLabel, Label shadowLabel)
    {
        main = mainLabel;
        shadow = shadowLabel;
    }

    protected override void LateUpdate()
    {
        if (!main.IsAlive() || !shadow.IsAlive()) return;
        // the label's own equality check makes this free while the text stands (a counter's characters are copied, not made a string)
        shadow.SetTextFrom(main);
        if (shadow.FontSize != main.FontSize) shadow.FontSize = main.FontSize;
    }
}
