namespace _Core.Content;

// Start-of-battle stats: the authored base with a home building level and the upgrade tree's values applied.
public sealed partial class BuildingConfig
{
    /// <summary>
    /// A new record the caller owns: tower stats for a tower, deployer stats for a deployer, null
    /// otherwise; at home level <paramref name="level"/>, with the tree's TowerCD and TowerPower values.
    /// </summary>
    public BuildingStats? GetStats(int level, float towerCd, float towerPower)
    {
        BuildingStats? stats = Type switch
        {
            BuildingType.Deployer => new DeployerStats(DeployerStats),
            BuildingType.Tower => new TowerStats(TowerStats),
            _ => null,
        };
        if (stats != null) GetStats(level, towerCd, towerPower, stats);
        return stats;
    }

    /// <summary>
    /// As <see cref="GetStats(int, float, float)"/>, written into <paramref name="into"/> when it is
    /// the right kind of record (false, untouched, otherwise), so stats worked out again make no record.
    /// </summary>
    public bool GetStats(int level, float towerCd, float towerPower, BuildingStats into)
    {
        switch (Type)
        {
            case BuildingType.Deployer when into is DeployerStats stats:
            {
                stats.CopyFrom(DeployerStats);
                GetUpgradedValuesForDeployer(level, out float power, out float health);
                stats.UnitPower = power;
                stats.UnitHealth = health;
                ApplyGeneralUpgrades(stats, towerCd, towerPower);
                return true;
            }
            case BuildingType.Tower when into is TowerStats stats:
            {
                stats.CopyFrom(TowerStats);
                GetUpgradedValuesForTower(level, out float power);
                stats.Power = power;
                ApplyGeneralUpgrades(stats, towerCd, towerPower);
                return true;
            }
            default:
                return false;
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

    /// <summary>The upgrade tree's share: TowerCD shortens every cooldown, TowerPower multiplies a tower's power.</summary>
    public static void ApplyGeneralUpgrades<T>(T? stats, float towerCd, float towerPower) where T : BuildingStats
    {
        if (stats is null) return;
        stats.Cooldown *= CooldownFactor(towerCd);
        if (stats is TowerStats tower)
            tower.Power *= towerPower;
    }
}
