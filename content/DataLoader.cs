using Gatehold.Engine;
using Zorvik.ZVExperience;

namespace _Core.Content;

/// <summary>The names the game's data may refer to outside itself: the sprites of sprites.json and the clips of sounds.json.</summary>
public sealed record DataReferences(IReadOnlySet<string> Sprites, Gatehold.Engine.Audio.SoundLibrary Sounds);

/// <summary>One data file the loader reads: its name in the data folder and the class its top level reads into.</summary>
public sealed record DataFile(string Name, Type Type, Func<string, string, object> Read)
{
    public static DataFile Of<T>(string name) where T : class => new(name, typeof(T), static (path, shown) => DataJson.Read<T>(path, shown));
}

/// <summary>
/// Reads the data folder once at start-up, in three steps: every file strictly (see
/// <see cref="StrictJson"/>), then the links (the names the assets use for each other become
/// references), then the checks (<see cref="DataPasses"/>), which only read. Any fault stops
/// the load with one <see cref="DataException"/> naming file, JSON path and fault. A new data
/// file is one entry in <see cref="Entries"/> and one pass.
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

    /// <summary>Every file the loader reads, in reading order, with the class it reads into. Sprites and sounds are read by their own code.</summary>
    public static IReadOnlyList<DataFile> Entries { get; } = new[]
    {
        DataFile.Of<GameConfig>(ConfigFile),
        DataFile.Of<DifficultiesFile>(DifficultiesFile),
        DataFile.Of<UnitsFile>(UnitsFile),
        DataFile.Of<ProjectilesFile>(ProjectilesFile),
        DataFile.Of<WavesFile>(WavesFile),
        DataFile.Of<LevelsFile>(LevelsFile),
        DataFile.Of<BuildingsFile>(BuildingsFile),
        DataFile.Of<RewardsFile>(RewardsFile),
        DataFile.Of<UpgradesFile>(UpgradesFile),
        DataFile.Of<UpgradeTree>(UpgradeTreeFile),
        DataFile.Of<ZVExperienceBranch>(ExperienceFile),
        DataFile.Of<QuestConfig>(QuestsFile),
        DataFile.Of<BattleExperienceData>(BattleExperienceFile),
        DataFile.Of<HomePathData>(HomeFile),
    };

    /// <summary>The names of <see cref="Entries"/>, in reading order.</summary>
    public static IReadOnlyList<string> Files { get; } = Entries.Select(e => e.Name).ToArray();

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
        var reads = Entries.Select(e => Task.Run(() => e.Read(Path.Combine(directory, e.Name), folder + "/" + e.Name))).ToArray();
        var files = new Dictionary<Type, object>();
        for (int i = 0; i < reads.Length; i++) files[Entries[i].Type] = Result(reads[i]);

        var checker = new DataChecker(folder, checkSprites ?? Sprites.All.Any(), references?.Invoke());
        var data = DataLinker.Link(new DataSet(files), checker);
        foreach (var pass in DataPasses.All) checker.Run(pass, data);
        checker.ThrowIfFaulty();
        return GameData.From(data);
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
}

/// <summary>The data files as read, by the class each reads into.</summary>
public sealed class DataSet
{
    private readonly IReadOnlyDictionary<Type, object> files;

    public DataSet(IReadOnlyDictionary<Type, object> files) => this.files = files;

    public T Get<T>() where T : class => (T)files[typeof(T)];
}
