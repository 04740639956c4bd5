namespace _Core.General.Managers;

/// <summary>A building kind's stats as the player has them: its stored home level and the bought upgrade tree.</summary>
public static class BuildingProgressStats
{
    /// <summary>A new record the caller owns: tower stats for a tower, deployer stats for a deployer, null otherwise.</summary>
    public static BuildingStats? GetStats(this BuildingConfig config) =>
        config.GetStats(PrefsHandler.GetBuildingUpgradeLevel(config.ID),
            ConfigManager.GetUpgradeValue(UpgradeType.TowerCD), ConfigManager.GetUpgradeValue(UpgradeType.TowerPower));

    /// <summary>The same stats written into <paramref name="into"/>; false when it is not the kind's record.</summary>
    public static bool GetStats(this BuildingConfig config, BuildingStats into) =>
        config.GetStats(PrefsHandler.GetBuildingUpgradeLevel(config.ID),
            ConfigManager.GetUpgradeValue(UpgradeType.TowerCD), ConfigManager.GetUpgradeValue(UpgradeType.TowerPower), into);
}
