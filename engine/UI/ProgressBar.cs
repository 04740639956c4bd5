using System.Globalization;
using Gatehold.Engine.Tweening;

namespace Gatehold.Engine.UI;

public enum ProgressLabelFormat
{
    /// <summary>The bar leaves its label alone.</summary>
    None,
    /// <summary>"42%". 100% only when the bar is full.</summary>
    Percent,
    /// <summary>The fill times <see cref="ProgressBar.TextValueMultiplier"/>, rounded: "3".</summary>
    Value,
    /// <summary>The same over the multiplier: "3/5".</summary>
    ValueOfTotal,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a fill from the left.
/// A fill image of type <see cref="ImageType.Filled"/> is cut by its fill amount; any other fill
/// (a sliced bar, say) is stretched instead: its anchors run from 0 to the fill fraction across the
/// bar, its offsets kept. With <see cref="SmoothFill"/> the fill eases to a new value over
/// <see cref="FillDuration"/> of unscaled time. A zero range (min equal to max) reads as full.
/// </summary>
public class ProgressBar : UIComponent
{
    private static readonly string[] percentTexts = BuildPercentTexts();

    private float minValue;
    private float maxValue = 1f;
    private float value;
    private float displayed;
    private float animFrom;
    private float animTime = -1;
    private Image? fill;
    private Label? label;
    private ProgressLabelFormat labelFormat = ProgressLabelFormat.Percent;
    private float textValueMultiplier = 100f;
    private int shownNumber = int.MinValue;
    private ProgressLabelFormat shownFormat;

    /// <summary>The image that shows the fill.</summary>
    public Image? Fill
    {
        get => fill;
        set
        {
            fill = value;
            ApplyFill();
        }
    }

    /// <summary>An optional label that shows the fill as <see cref="LabelFormat"/> says.</summary>
    public Label? ValueLabel
    {
        get => label;
        set
        {
            label = value;
            shownNumber = int.MinValue;
            ApplyLabel();
        }
    }

    public ProgressLabelFormat LabelFormat
    {
        get => labelFormat;
        set
        {
            labelFormat = value;
            ApplyLabel();
        }
    }

    /// <summary>What a full bar counts as in the value formats.</summary>
    public float TextValueMultiplier
    {
        get => textValueMultiplier;
        set
        {
            textValueMultiplier = float.IsFinite(value) ? value : 100f;
            shownNumber = int.MinValue;
            ApplyLabel();
        }
    }

    /// <summary>Whether a new value eases in (else it shows at once).</summary>
    public bool SmoothFill { get; set; }

    /// <summary>Seconds an eased change takes.</summary>
    public float FillDuration { get; set; } = 0.35f;

    public Ease FillEase { get; set; } = Ease.OutCubic;

    public float MinValue
    {
        get => minValue;
        set => SetRange(value, maxValue);
    }

    public float MaxValue
    {
        get => maxValue;
        set => SetRange(minValue, value);
    }

    /// <summary>The value, kept inside the range; setting it eases when <see cref="SmoothFill"/> is on.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, SmoothFill);
    }

    /// <summary>Where the value sits in the range, 0..1 (1 for a zero range).</summary>
    public float Normalized
    {
        get => NormalizedOf(value);
        set
        {
            if (!float.IsFinite(value)) return;
            SetValue(minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f), SmoothFill);
        }
    }

    /// <summary>The fraction the fill shows right now (behind <see cref="Normalized"/> while easing).</summary>
    public float DisplayedNormalized => displayed;

    /// <summary>Whether an eased change is still running.</summary>
    public bool IsAnimating => animTime >= 0;

    public void SetValue(float newValue, bool animate)
    {
        if (!float.IsFinite(newValue)) return;
        value = Math.Clamp(newValue, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        Retarget(animate);
    }

    /// <summary>Sets the range and the value together (one update of the fill).</summary>
    public void Set(float newValue, float min, float max, bool animate)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max)) return;
        minValue = min;
        maxValue = max;
        SetValue(float.IsFinite(newValue) ? newValue : value, animate);
    }

    public void SetRange(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max)) return;
        minValue = min;
        maxValue = max;
        value = Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
        Retarget(false);
    }

    /// <summary>Ends an eased change at its target.</summary>
    public void CompleteAnimation()
    {
        animTime = -1;
        displayed = NormalizedOf(value);
        Apply();
    }

    private float NormalizedOf(float v)
    {
        float range = maxValue - minValue;
        if (range == 0) return 1f;
        return Math.Clamp((v - minValue) / range, 0f, 1f);
    }

    private void Retarget(bool animate)
    {
        float target = NormalizedOf(value);
        if (animate && FillDuration > 0 && IsActiveAndEnabled && target != displayed)
        {
            animFrom = displayed;
            animTime = 0;
            return;
        }
        animTime = -1;
        displayed = target;
        Apply();
    }

    protected internal override void Update()
    {
        if (animTime < 0) return;
        animTime += Time.UnscaledDeltaTime;
        float target = NormalizedOf(value);
        float t = FillDuration > 0 ? animTime / FillDuration : 1f;
        if (t >= 1f)
        {
            displayed = target;
            animTime = -1;
        }
        else displayed = animFrom + (target - animFrom) * EaseMath.Evaluate(FillEase, t);
        Apply();
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        // a bar switched off mid-ease shows its value when it comes back
        if (animTime >= 0) CompleteAnimation();
    }

    private void Apply()
    {
        ApplyFill();
        ApplyLabel();
    }

    private void ApplyFill()
    {
        var f = fill;
        if (!f.IsAlive()) return;
        float d = Math.Clamp(displayed, 0f, 1f);
        if (f.Type == ImageType.Filled)
        {
            f.FillAmount = d;
            return;
        }
        if (f.Transform is not RectTransform rt) return;
        var min = rt.AnchorMin;
        var max = rt.AnchorMax;
        if (min.X != 0 || max.X != d) rt.SetAnchors(new System.Numerics.Vector2(0, min.Y), new System.Numerics.Vector2(d, max.Y));
    }

    private void ApplyLabel()
    {
        var l = label;
        if (labelFormat == ProgressLabelFormat.None || !l.IsAlive()) return;
        float d = Math.Clamp(displayed, 0f, 1f);
        int number;
        if (labelFormat == ProgressLabelFormat.Percent)
        {
            number = (int)MathF.Round(d * 100f, MidpointRounding.AwayFromZero);
            // a bar short of full never claims 100%
            if (number == 100 && d < 1f) number = 99;
        }
        else number = (int)MathF.Round(d * textValueMultiplier, MidpointRounding.AwayFromZero);
        if (number == shownNumber && labelFormat == shownFormat) return;
        shownNumber = number;
        shownFormat = labelFormat;
        l.Text = labelFormat switch
        {
            ProgressLabelFormat.Percent => percentTexts[Math.Clamp(number, 0, 100)],
            ProgressLabelFormat.Value => number.ToString(CultureInfo.InvariantCulture),
            _ => number.ToString(CultureInfo.InvariantCulture) + "/" +
                 ((int)MathF.Round(textValueMultiplier, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture),
        };
    }

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
