namespace Gatehold.Engine.UI;

/// <summary>
/// Base of everything the UI draws. Each frame the UI walk calls <see cref="OnPopulate"/> with
/// the draw list set to this object's local space: emit quads, triangles or text inside
/// <see cref="RectTransform.Rect"/>. A new widget (bar, line, particles) only overrides that; the
/// backend draws the primitives and needs no code for it.
/// </summary>
public abstract class Graphic : UIComponent, Tweening.IColored
{
    private Color tint = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the handlers on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier on top of <see cref="Color"/>, owned by transitions (the button's tint).</summary>
    public Color Tint
    {
        get => tint;
        set => tint = value;
    }

    /// <summary>The rect in canvas space (reference pixels from the canvas's lower-left corner).</summary>
    public Rect CanvasRect => RectTransform.GetCanvasRect();

    /// <summary>Emits this graphic in local space. Called once per frame while it is visible; must not allocate.</summary>
    protected internal abstract void OnPopulate(UIDrawList list);

    /// <summary>Whether a point in local space counts as a hit; the whole rect by default.</summary>
    protected internal virtual bool HitTest(System.Numerics.Vector2 local) => RectTransform.Rect.Contains(local);

    protected internal override void OnEnable() => Claim(ref RectTransform.graphic, this);

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt) Release(ref rt.graphic, this);
    }
}
