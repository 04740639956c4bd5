using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVObjectPooler;

namespace Zorvik.ZVEffects.ValueIndicator;

/// <summary>
/// A pooled number over the battlefield (damage, heals). The taker places it with <see cref="Set"/>
/// and plays one of its animations; the pop and the rise send it back to its pool when they end.
/// </summary>
public class ValueIndicator : PoolingBehaviour<ValueIndicator>, IFadable
{
    /// <summary>The text shown; its colour's alpha (and its outline's) is what fades.</summary>
    public TextRenderer? label;

    /// <summary>World units per font-size point: 28 to 38 points make a number about half a unit high.</summary>
    public float WorldUnitsPerPoint = 0.016f;

    /// <summary>How far a pop drifts up over its whole run, in world units (0: it pops in place).</summary>
    public float PopRise = 0.3f;

    private FontAsset? _defaultFont;
    private float outlineAlpha = 1f;
    private Action? returnToPool;

    protected override void Awake()
    {
        label ??= GetComponent<TextRenderer>();
        if (label != null)
        {
            _defaultFont = FontAsset.Of(label);
            outlineAlpha = label.OutlineColor.A;
        }
        returnToPool = AddToPool;
    }

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        if (label != null && _defaultFont != null) SetFont(_defaultFont);
    }

    /// <summary>The label's alpha; the outline fades with it.</summary>
    public float Alpha
    {
        get => label?.Color.A ?? 0f;
        set
        {
            if (label == null) return;
            label.Color = label.Color.WithAlpha(value);
            label.OutlineColor = label.OutlineColor.WithAlpha(outlineAlpha * value);
        }
    }

    /// <summary>Places it at a world position with a text and size, and a colour when one is given (else the last one stays).</summary>
    public void Set(string text, Vector3 position, int fontSize, Color? color = null)
    {
        Transform.Position = position;
        if (label == null) return;
        label.FontSize = fontSize * WorldUnitsPerPoint;
        label.Text = text;
        if (color.HasValue) label.Color = color.Value;
    }

    /// <summary>
    /// Pops in from half size while fading in over <paramref name="duration"/>, then shrinks back and
    /// fades out over as long again, drifting up by <see cref="PopRise"/>; returns to the pool at the end.
    /// </summary>
    public Sequence PopWithFade(float duration, Ease ease)
    {
        Tween.KillAll(SceneObject);
        Alpha = 0f;
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var seq = Tween.Sequence()
            .Append(this.DoFade(1f, duration).SetLoops(2, LoopType.Yoyo))
            .Join(Transform.DoScale(1f, duration).SetEase(ease).SetLoops(2, LoopType.Yoyo));
        if (PopRise != 0f) seq.Join(Transform.DoMoveY(Transform.Position.Y + PopRise, 2f * duration).SetEase(Ease.OutSine));
        return seq.OnComplete(returnToPool);
    }

    /// <summary>Fades in while rising <paramref name="distance"/> over <paramref name="duration"/>, then fades out in place; returns to the pool at the end.</summary>
    public Sequence MoveUpWithFade(float distance, float duration)
    {
        Tween.KillAll(SceneObject);
        Alpha = 0f;
        var seq = Tween.Sequence()
            .Append(this.DoFade(1f, duration).SetLoops(2, LoopType.Yoyo))
            .Join(Transform.DoMoveY(Transform.Position.Y + distance, duration));
        return seq.OnComplete(returnToPool);
    }

    /// <summary>A short swell to 1.1 and back; it stays out of the pool.</summary>
    public Sequence Bump(float duration) =>
        Tween.Sequence().Append(Transform.DoScale(1.1f, duration).SetLoops(2, LoopType.Yoyo));

    public void SetFont(FontAsset font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (label == null) return;
        float alpha = label.Color.A;
        font.ApplyTo(label);
        outlineAlpha = font.OutlineColor.A;
        Alpha = alpha;
    }

    public void SetSorting(string layerName, int order)
    {
        if (label == null) return;
        label.SortingLayer = layerName;
        label.SortingOrder = order;
    }

    public void UpdateText(string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>The face numbers get unless told otherwise: bold, with a dark outline that reads on any ground.</summary>
    public static readonly FontAsset DefaultFont = new("Indicator", Bold: true, Outline: 0.06f, OutlineColor: new Color(0.09f, 0.07f, 0.13f, 0.95f));

    /// <summary>A ready template: a centred, bold, outlined world label drawn above the battle.</summary>
    public static Template CreateTemplate(string name = "ValueIndicator", string sortingLayer = "Default", int sortingOrder = 500, FontAsset? font = null) =>
        new(name, () =>
        {
            var root = new SceneObject(name);
            var text = root.AddComponent<TextRenderer>();
            text.Align = TextAlign.Center;
            text.Color = Color.White;
            text.SortingLayer = sortingLayer;
            text.SortingOrder = sortingOrder;
            (font ?? DefaultFont).ApplyTo(text);
            var indicator = root.AddComponent<ValueIndicator>();
            indicator.label = text;
            return root;
        });
}
