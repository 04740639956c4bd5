using System.Numerics;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Component;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Game.Effects;

/// <summary>The glow on a building that charges stack damage; its emission grows with the charge.</summary>
public partial class BuildingChargeEffect : Component
{
    public sealed class EffectDictionary : SerializedDictionary<ChargeEffectType, ParticleSystemGroup>
    {
    }

    public EffectDictionary effects = new();

    public bool IsActive { get; private set; }

    private ParticleSystemGroup? _activeGroup;

    /// <summary>Whether a glow variant was found; without one the glow is never shown.</summary>
    public bool HasGroup => _activeGroup != null;

    public void Set(ChargeEffectType type)
    {
        if (!effects.TryGetValue(type, out var group) || group == null) return;
        _activeGroup = group;
        group.SceneObject.SetActive(true);
    }

    public void Show(float progress, Vector2 offset)
    {
        SceneObject.SetActive(true);
        IsActive = true;
        Transform.LocalPosition = new Vector3(offset.X, offset.Y, 0);
        UpdateProgress(progress);
    }

    public void UpdateProgress(float progress)
    {
        _activeGroup?.RateOverTimeMultiplier(progress);
    }

    public void Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        IsActive = false;
    }
}
