using _Core.General.Managers;
using _Core.Home.UpgradeSystem;

namespace _Core.Game.Combat.Defence;

// Start-of-battle stats: the authored base with the home building level and the upgrade tree applied.
public sealed partial class BuildingConfig
{
    /// <summary>A new record the caller owns: tower stats for a tower, deployer stats for a deployer, null otherwise.</summary>
    public Building.Stats? GetStats()
    {
        switch (Type)
        {
            case Building.Type.Deployer:
            {
                var stats = new Building.DeployerStats(DeployerStats);
                GetUpgradedValuesForDeployer(PrefsHandler.GetBuildingUpgradeLevel(ID), out float power, out float health);
                stats.UnitPower = power;
                stats.UnitHealth = health;
                ApplyGeneralUpgrades(stats);
                return stats;
            }
            case Building.Type.Tower:
            {
                var stats = new Building.TowerStats(TowerStats);
                GetUpgradedValuesForTower(PrefsHandler.GetBuildingUpgradeLevel(ID), out float power);
                stats.Power = power;
                ApplyGeneralUpgrades(stats);
                return stats;
            }
            default:
                return null;
        }
    }

    public void GetUpgradedValuesForTower(int level, out float power)
    {
        power = TowerStats.Power * LevelValue(level);
    }

    public void GetUpgradedValuesForDeployer(int level, out float unitPower, out float unitHealth)
    {
        float value = LevelValue(level);
        unitPower = DeployerStats.UnitPower * value;
        unitHealth = DeployerStats.UnitHealth * value;
    }

    // A stored level past a capped table has no row; the last authored row stands in rather than a crash.
    private float LevelValue(int level)
    {
        var row = Upgrades[System.Math.Max(0, level)];
        if (row != null) return row.Value;
        var rows = Upgrades.Upgrades;
        return rows.Length > 0 ? rows[^1].Value : 1f;
    }

    /// <summary>What the tree's Tower CD value leaves of every building's cooldown (1 at value 0).</summary>
    public static float CooldownFactor(float towerCd) => 1f / (towerCd / 0.85f + 1f);

    public static void ApplyGeneralUpgrades<T>(T? stats) where T : Building.Stats
    {
        if (stats is null) return;
        stats.Cooldown *= CooldownFactor(ConfigManager.GetUpgradeValue(UpgradeType.TowerCD));
        if (stats is Building.TowerStats tower)
            tower.Power *= ConfigManager.GetUpgradeValue(UpgradeType.TowerPower);
    }
}
