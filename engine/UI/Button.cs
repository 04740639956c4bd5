using System.Numerics;

namespace Gatehold.Engine.UI;

public enum ButtonTransition
{
    None,
    /// <summary>Multiplies the target graphic by the colour of the state (normal, highlighted, pressed, disabled).</summary>
    ColorTint,
    /// <summary>Shrinks the button while it is held and springs back on release.</summary>
    Scale,
}

/// <summary>
/// A clickable UI element. Clicks arrive from the event system while it is interactable (its own
/// flag and every canvas group above it); a press that turned into a drag does not click. The
/// transitions run on unscaled time, so buttons answer while the game is paused.
/// </summary>
public class Button : UIComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pressed, hovered;
    private Color currentTint = Color.White;
    private bool tintInitialised;
    private float scaleFactor = 1f;
    private Vector3 restScale = Vector3.One;
    private bool scaling;

    /// <summary>Raised on a completed click (down and up on the button, not swallowed by a drag).</summary>
    public GameEvent OnClick { get; } = new();

    /// <summary>The button's own flag (virtual: a derived button may hold it back, as a locked one does).</summary>
    public virtual bool Interactable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    /// <summary>The graphic tinted by <see cref="ButtonTransition.ColorTint"/>; defaults to the graphic on the button's object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a tint takes to reach the colour of a new state.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The scale, as a factor of the resting scale, while held.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>How fast the scale follows (fraction of the way per 1/60 s).</summary>
    public float ScaleSharpness { get; set; } = 0.35f;

    /// <summary>Held down by the pointer (and the pointer still over it).</summary>
    public bool IsPressed => pressed && hovered;

    public bool IsHovered => hovered;

    /// <summary>The own flag and every canvas group above agree.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Raises the click as the event system does; does nothing while not interactable or inactive.</summary>
    public void Click()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        pressed = hovered = false;
        if (TargetGraphic.IsAlive()) TargetGraphic.Tint = Color.White;
        tintInitialised = false;
        if (scaling) Transform.LocalScale = restScale;
        scaling = false;
        scaleFactor = 1f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        hovered = true;
    }

    public void OnPointerUp(PointerEventData e) => pressed = false;

    public void OnPointerClick(PointerEventData e) => Click();

    public void OnPointerEnter(PointerEventData e) => hovered = true;

    public void OnPointerExit(PointerEventData e) => hovered = false;

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        bool interactable = IsInteractable();
        if (!interactable) pressed = false;
        switch (Transition)
        {
            case ButtonTransition.ColorTint:
                UpdateTint(interactable, dt);
                break;
            case ButtonTransition.Scale:
                UpdateScale(dt);
                break;
        }
    }

    private void UpdateTint(bool interactable, float dt)
    {
        var g = TargetGraphic;
        if (!g.IsAlive()) return;
        var target = !interactable ? DisabledColor : IsPressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
        if (!tintInitialised)
        {
            currentTint = target;
            tintInitialised = true;
        }
        else if (currentTint != target)
        {
            currentTint = FadeDuration <= 0 ? target : MoveTowards(currentTint, target, dt / FadeDuration);
        }
        g.Tint = currentTint;
    }

    private static Color MoveTowards(Color from, Color to, float step)
    {
        static float M(float a, float b, float s) => a < b ? MathF.Min(b, a + s) : MathF.Max(b, a - s);
        return new Color(M(from.R, to.R, step), M(from.G, to.G, step), M(from.B, to.B, step), M(from.A, to.A, step));
    }

    private void UpdateScale(float dt)
    {
        float target = IsPressed ? PressedScale : 1f;
        if (!scaling)
        {
            if (target == 1f) return;
            restScale = Transform.LocalScale;
            scaling = true;
        }
        float k = 1f - MathF.Pow(1f - System.Math.Clamp(ScaleSharpness, 0.01f, 1f), dt * 60f);
        scaleFactor += (target - scaleFactor) * k;
        if (MathF.Abs(scaleFactor - target) < 0.001f) scaleFactor = target;
        Transform.LocalScale = restScale * new Vector3(scaleFactor, scaleFactor, 1f);
        if (scaleFactor == 1f && target == 1f) scaling = false;
    }
}
