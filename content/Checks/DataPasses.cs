namespace _Core.Content;

/// <summary>One check over the linked data: its file (the one its faults belong to) and what it looks at. A pass only reads.</summary>
public sealed record DataPass(string File, string Concern, Action<DataChecker, LinkedData> Check);

/// <summary>Every check the loader runs after linking, one per file or concern, in this order.</summary>
public static class DataPasses
{
    public static IReadOnlyList<DataPass> All { get; } = new DataPass[]
    {
        new(DataLoader.DifficultiesFile, "difficulty curves", ConfigChecks.Difficulties),
        new(DataLoader.UnitsFile, "unit kinds", UnitChecks.Units),
        new(DataLoader.ProjectilesFile, "projectiles", BuildingChecks.Projectiles),
        new(DataLoader.WavesFile, "waves", LevelChecks.Waves),
        new(DataLoader.LevelsFile, "levels", LevelChecks.Levels),
        new(DataLoader.BuildingsFile, "building kinds", BuildingChecks.Buildings),
        new(DataLoader.RewardsFile, "reward cards", RewardChecks.Cards),
        new(DataLoader.RewardsFile, "the reward table", RewardChecks.Table),
        new(DataLoader.UpgradesFile, "home upgrade branches", UpgradeChecks.Branches),
        new(DataLoader.UpgradesFile, "the Gate's hit points", GateChecks.GateHealth),
        new(DataLoader.UpgradeTreeFile, "the upgrade tree", UpgradeChecks.Tree),
        new(DataLoader.ExperienceFile, "player levels", UpgradeChecks.Experience),
        new(DataLoader.QuestsFile, "daily quests", QuestChecks.Quests),
        new(DataLoader.BattleExperienceFile, "the battle's experience bar", UpgradeChecks.BattleExperience),
        new(DataLoader.HomeFile, "the home screen", HomePathChecks.Home),
        new(DataLoader.ConfigFile, "the configuration", ConfigChecks.Config),
        new(Gatehold.Engine.Audio.SoundLibrary.FileName, "the clips the game plays", ConfigChecks.PlayedSounds),
    };
}
