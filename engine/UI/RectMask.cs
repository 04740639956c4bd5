namespace Gatehold.Engine.UI;

/// <summary>
/// Clips the drawing and the hit-testing of its children to its rect (the screen bounds of the
/// rect, so a rotated mask clips to its bounding box). Masks nest: the clip is their overlap.
/// </summary>
public class RectMask : UIComponent
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    internal virtual bool DrawsOwnGraphic => true;

    protected internal override void OnEnable() => Claim(ref RectTransform.mask, this);

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt) Release(ref rt.mask, this);
    }
}

/// <summary>A rect mask whose own graphic can be hidden (it still takes hits when it is a raycast target).</summary>
public sealed class Mask : RectMask
{
    public bool ShowMaskGraphic { get; set; } = true;

    internal override bool DrawsOwnGraphic => ShowMaskGraphic;
}
