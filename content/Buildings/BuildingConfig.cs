using System.Numerics;
using System.Text.Json.Serialization;

namespace _Core.Content;

/// <summary>One building kind: identity and texts, tower or deployer, its base stats and upgrade tables.</summary>
public sealed partial class BuildingConfig
{
    /// <summary>"T" + number for towers, "D" + number for deployers; reward cards build these.</summary>
    [JsonRequired]
    public string ID { get; set; } = "";

    /// <summary>Level index from which the kind is available.</summary>
    [JsonRequired]
    public int UnlocksAt { get; set; }

    [JsonRequired]
    public string DisplayName { get; set; } = "";

    [JsonRequired]
    public string Description { get; set; } = "";

    /// <summary>Sprite name of the building.</summary>
    [JsonRequired]
    public string Sprite { get; set; } = "";

    [JsonRequired]
    public BuildingType Type { get; set; }

    /// <summary>The home upgrade levels of this kind.</summary>
    [JsonRequired]
    public BuildingUpgrades Upgrades { get; set; } = new();

    /// <summary>Towers only.</summary>
    public TargetUnit Target { get; set; } = TargetUnit.Enemy;

    /// <summary>Towers only.</summary>
    public TowerActionStyle TowerActionStyle { get; set; } = TowerActionStyle.Projectile;

    public LaserType LaserType { get; set; } = LaserType.ATK;

    /// <summary>Name of the projectile of a projectile tower; null otherwise.</summary>
    [JsonPropertyName("ProjectileConfig")]
    public string? ProjectileConfigName { get; set; }

    [JsonIgnore]
    public TowerProjectileConfig? ProjectileConfig { get; set; }

    /// <summary>Name of the unit kind a deployer spawns; null otherwise.</summary>
    [JsonPropertyName("Unit")]
    public string? UnitName { get; set; }

    [JsonIgnore]
    public UnitConfig? Unit { get; set; }

    public ChargeEffectType ChargeEffectType { get; set; } = ChargeEffectType.None;

    /// <summary>Where projectiles start, beams begin and the glow sits, from the building's position.</summary>
    public Vector2 TowerEffectOffset { get; set; }

    [JsonPropertyName("towerStats")]
    public TowerStats TowerStats { get; set; } = new();

    [JsonPropertyName("deployerStats")]
    public DeployerStats DeployerStats { get; set; } = new();

    [JsonRequired]
    public InGameUpgrades InGameUpgrades { get; set; } = new();

    [JsonIgnore]
    public bool IsTower => Type == BuildingType.Tower;

    [JsonIgnore]
    public bool IsDeployer => Type == BuildingType.Deployer;

    [JsonIgnore]
    public bool IsLaser => IsTower && TowerActionStyle == TowerActionStyle.Laser;

    [JsonIgnore]
    public bool IsProjectile => IsTower && TowerActionStyle == TowerActionStyle.Projectile;

    [JsonIgnore]
    public bool HasTowerEffectPoint => IsLaser || IsProjectile || ChargeEffectType != ChargeEffectType.None;

    public override string ToString() => ID;
}
