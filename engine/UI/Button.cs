namespace Gatehold.Engine.UI;

/// <summary>A clickable UI element. Clicks arrive from the event system while it is interactable.</summary>
public class Button : Component
{
    /// <summary>Raised on a completed click (down and up on the button, not swallowed by a drag).</summary>
    public GameEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Raises the click as the event system does; does nothing while not interactable or inactive.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
