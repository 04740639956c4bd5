using Gatehold.Engine;
using Zorvik.ZVExperience;

namespace _Core.Content;

/// <summary>The names the game's data may refer to outside itself: the sprites of sprites.json and the clips of sounds.json.</summary>
public sealed record DataReferences(IReadOnlySet<string> Sprites, Gatehold.Engine.Audio.SoundLibrary Sounds);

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
    public static GameData Load(string directory, bool? checkSprites = null) => Load(directory, checkSprites, null);

    /// <summary>
    /// Loads and checks against the sprite and sound names given, touching no engine state, so
    /// it may run off the main thread while the sprites and sounds are still being made: the
    /// files are read first and <paramref name="references"/> is asked for only when the names
    /// are checked. The caller installs the result on the main thread.
    /// </summary>
    public static GameData Load(string directory, Func<DataReferences> references) => Load(directory, true, references);

    private static GameData Load(string directory, bool? checkSprites, Func<DataReferences>? references)
    {
        string folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)));

        // the files are read on as many cores as there are; a fault is still the first in reading order
        var configRead = Task.Run(() => Read<GameConfig>(directory, folder, ConfigFile));
        var difficultiesRead = Task.Run(() => Read<DifficultiesFile>(directory, folder, DifficultiesFile));
        var unitsRead = Task.Run(() => Read<UnitsFile>(directory, folder, UnitsFile));
        var projectilesRead = Task.Run(() => Read<ProjectilesFile>(directory, folder, ProjectilesFile));
        var wavesRead = Task.Run(() => Read<WavesFile>(directory, folder, WavesFile));
        var levelsRead = Task.Run(() => Read<LevelsFile>(directory, folder, LevelsFile));
        var buildingsRead = Task.Run(() => Read<BuildingsFile>(directory, folder, BuildingsFile));
        var rewardsRead = Task.Run(() => Read<RewardsFile>(directory, folder, RewardsFile));
        var upgradesRead = Task.Run(() => Read<UpgradesFile>(directory, folder, UpgradesFile));
        var treeRead = Task.Run(() => Read<UpgradeTree>(directory, folder, UpgradeTreeFile));
        var experienceRead = Task.Run(() => Read<ZVExperienceBranch>(directory, folder, ExperienceFile));
        var questsRead = Task.Run(() => Read<QuestConfig>(directory, folder, QuestsFile));
        var battleExperienceRead = Task.Run(() => Read<BattleExperienceData>(directory, folder, BattleExperienceFile));
        var homeRead = Task.Run(() => Read<HomePathData>(directory, folder, HomeFile));
        var config = Result(configRead);
        var difficulties = Result(difficultiesRead);
        var units = Result(unitsRead);
        var projectiles = Result(projectilesRead);
        var waves = Result(wavesRead);
        var levels = Result(levelsRead);
        var buildings = Result(buildingsRead);
        var rewards = Result(rewardsRead);
        var upgrades = Result(upgradesRead);
        var tree = Result(treeRead);
        var experience = Result(experienceRead);
        var quests = Result(questsRead);
        var battleExperience = Result(battleExperienceRead);
        var home = Result(homeRead);

        var checker = new DataChecker(folder, checkSprites ?? Sprites.All.Any(), references?.Invoke());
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

    private static T Result<T>(Task<T> read)
    {
        try
        {
            return read.Result;
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    private static T Read<T>(string directory, string folder, string file) where T : class =>
        DataJson.Read<T>(Path.Combine(directory, file), folder + "/" + file);
}
