using System.Text.Json.Serialization;
using Zorvik.ZVSessionRewards;

namespace _Core.Content;

// A building kind's data types, stored in BuildingConfig; the battle's Building component acts on them.

public enum BuildingType
{
    Tower = 0,
    Deployer = 1,
}

/// <summary>Whom a tower acts on: enemies (damage) or allies (heal).</summary>
public enum TargetUnit
{
    Enemy = 0,
    Ally = 1,
}

public enum TowerActionStyle
{
    Laser = 0,
    Projectile = 1,
}

/// <summary>Keys of the special upgrades an upgrade card grants by naming a value exactly so.</summary>
public enum SpecialUpgrade
{
    ExtraTarget = 0,
    SpawnRate = 1,
    DoubleSpawnChance = 2,
    CDReduction = 3,
    ExtraProjectile = 4,
    IncreaseFireRate = 5,
    ModifyDuration = 6,
    ProjectileSize = 7,
    DamageRadius = 8,
    EnemyExplodeOnDeath = 9,
    Range = 10,
    HitSplit = 11,
    ProjectileOnKill = 12,
    StackDamage = 13,
    U_ModifyDMG = 100,
    U_ModifyDMGDuration = 101,
    U_ModifySpeed = 102,
    U_ModifySpeedDuration = 103,
    U_ModifyDMGTaken = 104,
    U_ModifyDMGTakenDuration = 105,
    U_ModifyATKSpeed = 106,
    U_ModifyATKSpeedDuration = 107,
}

/// <summary>The cycle every building runs: cooldown, then an active phase of actions.</summary>
public class BuildingStats
{
    public BuildingStats()
    {
    }

    public BuildingStats(BuildingStats other) => CopyBase(other);

    protected void CopyBase(BuildingStats other)
    {
        Frequency = other.Frequency;
        Duration = other.Duration;
        Cooldown = other.Cooldown;
    }

    /// <summary>Seconds between two actions of the active phase.</summary>
    [JsonRequired]
    public float Frequency { get; set; }

    /// <summary>Seconds of the active phase after its first action.</summary>
    [JsonRequired]
    public float Duration { get; set; }

    /// <summary>Seconds of the cooldown.</summary>
    [JsonRequired]
    public float Cooldown { get; set; }
}

public sealed class TowerStats : BuildingStats
{
    public TowerStats()
    {
    }

    public TowerStats(TowerStats other) => CopyFrom(other);

    /// <summary>Becomes a copy of <paramref name="other"/>, as the copying constructor makes one.</summary>
    public void CopyFrom(TowerStats other)
    {
        CopyBase(other);
        Power = other.Power;
        Range = other.Range;
    }

    /// <summary>Damage (or heal) per hit.</summary>
    [JsonRequired]
    public float Power { get; set; }

    /// <summary>Reach in world units, measured from the Gate.</summary>
    [JsonRequired]
    public float Range { get; set; }
}

public sealed class DeployerStats : BuildingStats
{
    public DeployerStats()
    {
    }

    public DeployerStats(DeployerStats other) => CopyFrom(other);

    /// <summary>Becomes a copy of <paramref name="other"/>, as the copying constructor makes one.</summary>
    public void CopyFrom(DeployerStats other)
    {
        CopyBase(other);
        UnitPower = other.UnitPower;
        UnitHealth = other.UnitHealth;
    }

    /// <summary>Factor on the spawned unit's configured damage.</summary>
    public float UnitPower { get; set; } = 1f;

    /// <summary>Factor on the spawned unit's configured hit points.</summary>
    public float UnitHealth { get; set; } = 1f;
}

/// <summary>The in-battle upgrade table of a building kind, bought with battle coins.</summary>
public sealed class InGameUpgrades
{
    /// <summary>Default step added to the stat multiplier per level.</summary>
    [JsonRequired]
    public float StatMultiplier { get; set; }

    [JsonRequired]
    public int UpgradeStartCost { get; set; }

    /// <summary>Default step of the price.</summary>
    [JsonRequired]
    public int UpgradeCostIncrease { get; set; }

    /// <summary>One entry per in-battle level; its length is the highest level.</summary>
    [JsonRequired]
    public List<Upgrade> Upgrades { get; set; } = new();

    /// <summary>The stat multiplier at an in-battle level: each entry's step counts from the level after its own.</summary>
    public float GetStatMultiplier(int level)
    {
        float m = 1f;
        int last = System.Math.Min(level, Upgrades.Count + 1) - 2;
        for (int i = 0; i <= last; i++)
        {
            var u = Upgrades[i];
            m += u.OverrideStatMultiplier ? u.StatMultiplier : StatMultiplier;
        }
        return m;
    }

    /// <summary>The price of the upgrade from <paramref name="level"/> to the next; entry 0's price step is never used.</summary>
    public int GetCost(int level)
    {
        long cost = UpgradeStartCost;
        int last = System.Math.Min(level, Upgrades.Count) - 1;
        for (int i = 1; i <= last; i++)
        {
            var u = Upgrades[i];
            cost += u.OverrideCostIncrease ? u.CostIncrease : UpgradeCostIncrease;
        }
        return (int)System.Math.Clamp(cost, int.MinValue, int.MaxValue);
    }

    public sealed class Upgrade
    {
        public bool OverrideStatMultiplier { get; set; }

        public float StatMultiplier { get; set; }

        public bool OverrideCostIncrease { get; set; }

        public int CostIncrease { get; set; }

        /// <summary>Names of the upgrade cards offered at this entry's level.</summary>
        [JsonPropertyName("SpecialUpgrades")]
        public List<string> SpecialUpgradeNames { get; set; } = new();

        /// <summary>The upgrade cards, linked when the data loads.</summary>
        [JsonIgnore]
        public List<ZVSessionRewardSO> SpecialUpgrades { get; set; } = new();
    }
}
