using System.Numerics;
using System.Text.Json.Serialization;

namespace _Core.Content;

/// <summary>Look, speed, hitbox and behaviour flags of a tower's projectile.</summary>
public sealed class TowerProjectileConfig
{
    public enum Type
    {
        None = 0,
        Laser = 1,
        Wave = 2,
        Zap = 3,
    }

    /// <summary>The asset's name; buildings name their projectile by it.</summary>
    [JsonRequired]
    public string Name { get; set; } = "";

    /// <summary>Sprite name; null hides the sprite.</summary>
    public string? Visual { get; set; }

    /// <summary>World units per second.</summary>
    [JsonRequired]
    public float Speed { get; set; }

    /// <summary>Flies on after a hit and hits everything it touches.</summary>
    public bool IsAoe { get; set; }

    public bool IgnoreObstacles { get; set; }

    /// <summary>Homes on a unit and may bounce; otherwise flies to a point.</summary>
    public bool FollowTarget { get; set; }

    public int Bounce { get; set; }

    /// <summary>The hitbox: offset x, offset y, width, height (stored as [x, y, width, height]).</summary>
    [JsonRequired]
    public Vector4 Dimensions { get; set; }

    public Type EffectType { get; set; } = Type.None;

    /// <summary>Template names; null for none.</summary>
    public string? ImpactEffect { get; set; }

    public string? KillEffect { get; set; }

    public override string ToString() => Name;
}
