namespace Gatehold.Engine.UI;

/// <summary>
/// Settings for a whole subtree: alpha multiplies down the tree, <see cref="Interactable"/> false
/// keeps its buttons and handlers from reacting (a hit there still blocks what is behind), and
/// <see cref="BlocksRaycasts"/> false lets the pointer through to whatever is behind.
/// </summary>
public sealed class CanvasGroup : UIComponent, Tweening.IFadable
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts fresh here: the groups above do not apply to this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal override void OnEnable() => Claim(ref RectTransform.group, this);

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt) Release(ref rt.group, this);
    }

    /// <summary>Whether the groups on and above <paramref name="t"/> let it be used.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p is not RectTransform rt || rt.group == null) continue;
            if (!rt.group.Interactable) return false;
            if (rt.group.IgnoreParentGroups) break;
        }
        return true;
    }
}
