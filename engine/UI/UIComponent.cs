namespace Gatehold.Engine.UI;

/// <summary>Base of the UI parts: they live on objects made with <see cref="UIObject.Create"/>.</summary>
public abstract class UIComponent : Component
{
    /// <summary>The object's rect transform; throws on an object made without one.</summary>
    public RectTransform RectTransform =>
        Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform: make UI objects with UIObject.Create.");

    /// <summary>Claims one of the per-object slots the UI walks use; a second part of the same kind is ignored with a warning.</summary>
    internal static bool Claim<T>(ref T? slot, T part) where T : UIComponent
    {
        if (slot == null || slot == part || !slot.IsActiveAndEnabled || slot.IsDestroyed)
        {
            slot = part;
            return true;
        }
        Log.Warning($"'{part.Name}' already has an enabled {slot.GetType().Name}; the extra {part.GetType().Name} is ignored.");
        return false;
    }

    internal static void Release<T>(ref T? slot, T part) where T : UIComponent
    {
        if (slot == part) slot = null;
    }
}
