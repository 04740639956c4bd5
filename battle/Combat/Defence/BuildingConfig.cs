using System.Numerics;
using System.Text.Json.Serialization;
using _Core.Game.Effects;
using _Core.Home.UpgradeSystem.Buildings;

namespace _Core.Game.Combat.Defence;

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
    public Building.Type Type { get; set; }

    /// <summary>The home upgrade levels of this kind.</summary>
    [JsonRequired]
    public BuildingUpgrades Upgrades { get; set; } = new();

    /// <summary>Towers only.</summary>
    public Building.TargetUnit Target { get; set; } = Building.TargetUnit.Enemy;

    /// <summary>Towers only.</summary>
    public Building.TowerActionStyle TowerActionStyle { get; set; } = Building.TowerActionStyle.Projectile;

    public LaserEffect.Type LaserType { get; set; } = LaserEffect.Type.ATK;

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

    public BuildingChargeEffect.Type ChargeEffectType { get; set; } = BuildingChargeEffect.Type.None;

    /// <summary>Where projectiles start, beams begin and the glow sits, from the building's position.</summary>
    public Vector2 TowerEffectOffset { get; set; }

    [JsonPropertyName("towerStats")]
    public Building.TowerStats TowerStats { get; set; } = new();

    [JsonPropertyName("deployerStats")]
    public Building.DeployerStats DeployerStats { get; set; } = new();

    [JsonRequired]
    public Building.InGameUpgrades InGameUpgrades { get; set; } = new();

    [JsonIgnore]
    public bool IsTower => Type == Building.Type.Tower;

    [JsonIgnore]
    public bool IsDeployer => Type == Building.Type.Deployer;

    [JsonIgnore]
    public bool IsLaser => IsTower && TowerActionStyle == Building.TowerActionStyle.Laser;

    [JsonIgnore]
    public bool IsProjectile => IsTower && TowerActionStyle == Building.TowerActionStyle.Projectile;

    [JsonIgnore]
    public bool HasTowerEffectPoint => IsLaser || IsProjectile || ChargeEffectType != BuildingChargeEffect.Type.None;

    public override string ToString() => ID;
}
