using Gatehold.Engine;
using Zorvik.ZVExperience;
using _Core.General.Quests;
using _Core.Home.LevelSelection;
using _Core.Home.UpgradeSystem;

namespace _Core.General.Data;

/// <summary>
/// Reads the data folder once at start-up. Each file is read strictly (see <see cref="DataJson"/>);
/// then one pass links the names the assets use for each other and checks every value's range.
/// Any fault stops the load with one <see cref="DataException"/> naming file, JSON path and fault.
/// </summary>
public static class DataLoader
{
    public const string ConfigFile = "config.json";
    public const string DifficultiesFile = "difficulties.json";
    public const string UnitsFile = "units.json";
    public const string ProjectilesFile = "projectiles.json";
    public const string WavesFile = "waves.json";
    public const string LevelsFile = "levels.json";
    public const string BuildingsFile = "buildings.json";
    public const string RewardsFile = "rewards.json";
    public const string UpgradesFile = "upgrades.json";
    public const string UpgradeTreeFile = "upgrade_tree.json";
    public const string ExperienceFile = "experience.json";
    public const string QuestsFile = "quests.json";
    public const string BattleExperienceFile = "battle_experience.json";
    public const string HomeFile = "home.json";

    /// <summary>Every file the loader reads, in reading order. Sprites and sounds are read by their own code.</summary>
    public static IReadOnlyList<string> Files { get; } = new[]
    {
        ConfigFile, DifficultiesFile, UnitsFile, ProjectilesFile, WavesFile, LevelsFile, BuildingsFile,
        RewardsFile, UpgradesFile, UpgradeTreeFile, ExperienceFile, QuestsFile, BattleExperienceFile, HomeFile,
    };

    /// <summary>The data folder shipped next to the binaries.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Loads and checks the data in <paramref name="directory"/>. Sprite names are checked against
    /// the engine's sprite list when <paramref name="checkSprites"/> is true; left null, they are
    /// checked exactly when some sprite has been registered (the app paints its sprites first).
    /// Throws <see cref="DataException"/> on any fault.
    /// </summary>
    public static GameData Load(string directory, bool? checkSprites = null)
    {
        string folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)));

        var config = Read<GameConfig>(directory, folder, ConfigFile);
        var difficulties = Read<DifficultiesFile>(directory, folder, DifficultiesFile);
        var units = Read<UnitsFile>(directory, folder, UnitsFile);
        var projectiles = Read<ProjectilesFile>(directory, folder, ProjectilesFile);
        var waves = Read<WavesFile>(directory, folder, WavesFile);
        var levels = Read<LevelsFile>(directory, folder, LevelsFile);
        var buildings = Read<BuildingsFile>(directory, folder, BuildingsFile);
        var rewards = Read<RewardsFile>(directory, folder, RewardsFile);
        var upgrades = Read<UpgradesFile>(directory, folder, UpgradesFile);
        var tree = Read<UpgradeTree>(directory, folder, UpgradeTreeFile);
        var experience = Read<ZVExperienceBranch>(directory, folder, ExperienceFile);
        var quests = Read<QuestConfig>(directory, folder, QuestsFile);
        var battleExperience = Read<BattleExperienceData>(directory, folder, BattleExperienceFile);
        var home = Read<HomePathData>(directory, folder, HomeFile);

        var checker = new DataChecker(folder, checkSprites ?? Sprites.All.Any());
        var data = checker.LinkAndCheck(config, difficulties, units, projectiles, waves, levels, buildings,
            rewards, upgrades, tree, experience, quests, battleExperience, home);
        checker.ThrowIfFaulty();
        return data;
    }

    /// <summary><see cref="Load"/>, then <see cref="GameData.Install"/>: what the app calls at start-up.</summary>
    public static GameData LoadAndInstall(string directory, bool? checkSprites = null)
    {
        var data = Load(directory, checkSprites);
        GameData.Install(data);
        return data;
    }

    private static T Read<T>(string directory, string folder, string file) where T : class =>
        DataJson.Read<T>(Path.Combine(directory, file), folder + "/" + file);
}
