using Zorvik.ZVExperience;
using Zorvik.ZVSessionRewards;

namespace _Core.Content;

/// <summary>
/// Every data asset of the game, loaded and checked once at start-up (<see cref="DataLoader"/>)
/// and installed as <see cref="Current"/>. Nothing writes it afterwards.
/// </summary>
public sealed class GameData : IProgressCatalogue
{
    private Dictionary<string, UnitConfig>? unitsByName;
    private Dictionary<string, Wave>? wavesByName;
    private Dictionary<string, ZVSessionRewardSO>? cardsByName;
    private Dictionary<string, TowerProjectileConfig>? projectilesByName;
    private Dictionary<string, DifficultyData>? difficultiesByName;
    private string[]? buildingIds;
    private string[]? cardKeys;

    /// <summary>The installed data; null until the app (or a test) installs some.</summary>
    public static GameData? Current { get; private set; }

    /// <summary>The installed data, or a clear failure when start-up forgot to load it.</summary>
    public static GameData Require() =>
        Current ?? throw new InvalidOperationException("No game data is installed: load it with DataLoader.LoadAndInstall at start-up.");

    /// <summary>Makes <paramref name="data"/> the game's data; the stored progress takes its catalogue from it.</summary>
    public static void Install(GameData data) => Current = data ?? throw new ArgumentNullException(nameof(data));

    /// <summary>Removes the installed data (tests).</summary>
    public static void Uninstall() => Current = null;

    /// <summary>The game's data from linked files; the loader calls it once every check has passed.</summary>
    internal static GameData From(LinkedData data) => new()
    {
        Config = data.Get<GameConfig>(),
        Difficulties = data.Get<DifficultiesFile>().Difficulties,
        DifficultyData = data.MainDifficulty ?? new DifficultyData(),
        Units = data.Get<UnitsFile>().Units,
        Projectiles = data.Get<ProjectilesFile>().Projectiles,
        Waves = data.Get<WavesFile>().Waves,
        Levels = data.Get<LevelsFile>().Levels,
        BuildingList = data.Get<BuildingsFile>().BuildingList,
        RewardCards = data.Get<RewardsFile>().Cards,
        SessionRewards = data.Table,
        UpgradeBranches = data.Get<UpgradesFile>().UpgradeBranches,
        UpgradeIcons = data.Get<UpgradesFile>().UpgradeIcons,
        UpgradeTree = data.Get<UpgradeTree>(),
        ExperienceBranch = data.Get<ZVExperienceBranch>(),
        DailyQuestConfig = data.Get<QuestConfig>(),
        BattleExperience = data.Get<BattleExperienceData>(),
        HomePath = data.Get<HomePathData>(),
    };

    public GameConfig Config { get; init; } = new();

    /// <summary>The levels in play order; index = level number.</summary>
    public IReadOnlyList<LevelData> Levels { get; init; } = Array.Empty<LevelData>();

    public IReadOnlyList<Wave> Waves { get; init; } = Array.Empty<Wave>();

    public IReadOnlyList<UnitConfig> Units { get; init; } = Array.Empty<UnitConfig>();

    /// <summary>Every building kind, in data order.</summary>
    public IReadOnlyList<BuildingConfig> BuildingList { get; init; } = Array.Empty<BuildingConfig>();

    public IReadOnlyList<TowerProjectileConfig> Projectiles { get; init; } = Array.Empty<TowerProjectileConfig>();

    public IReadOnlyList<DifficultyData> Difficulties { get; init; } = Array.Empty<DifficultyData>();

    /// <summary>The curve the battle scales enemies by.</summary>
    public DifficultyData DifficultyData { get; init; } = new();

    public UpgradeBranchDictionary UpgradeBranches { get; init; } = new();

    public UpgradeSpriteDictionary UpgradeIcons { get; init; } = new();

    public UpgradeTree UpgradeTree { get; init; } = new();

    /// <summary>Experience needed at each player level.</summary>
    public ZVExperienceBranch ExperienceBranch { get; init; } = new();

    /// <summary>Every card asset, table cards, follow-ups and building upgrade cards alike.</summary>
    public IReadOnlyList<ZVSessionRewardSO> RewardCards { get; init; } = Array.Empty<ZVSessionRewardSO>();

    /// <summary>The reward table by card key, in data order.</summary>
    public IReadOnlyDictionary<string, ZVSessionRewardSO> SessionRewards { get; init; } = new OrderedDictionary<string, ZVSessionRewardSO>();

    public QuestConfig DailyQuestConfig { get; init; } = new();

    /// <summary>The battle experience bar's requirements.</summary>
    public BattleExperienceData BattleExperience { get; init; } = new();

    /// <summary>The home screen's level path, daily stage and opening levels.</summary>
    public HomePathData HomePath { get; init; } = new();

    public UnitConfig? FindUnit(string name) => Find(ref unitsByName, Units, static u => u.Name, name);

    public Wave? FindWave(string name) => Find(ref wavesByName, Waves, static w => w.Name, name);

    public ZVSessionRewardSO? FindCard(string name) => Find(ref cardsByName, RewardCards, static c => c.Name, name);

    public TowerProjectileConfig? FindProjectile(string name) => Find(ref projectilesByName, Projectiles, static p => p.Name, name);

    public DifficultyData? FindDifficulty(string name) => Find(ref difficultiesByName, Difficulties, static d => d.Name, name);

    /// <summary>
    /// The level at <paramref name="index"/> mod the number of levels. Negative indices wrap too
    /// (-1 is the last level) rather than failing.
    /// </summary>
    public LevelData Level(int index)
    {
        if (Levels.Count == 0) throw new InvalidOperationException("The level list is empty.");
        int n = Levels.Count;
        return Levels[((index % n) + n) % n];
    }

    public Zorvik.ZVUpgrade.ZVUpgradeBranch UpgradeBranch(UpgradeType type) =>
        UpgradeBranches.TryGetValue(type, out var branch) ? branch : throw new KeyNotFoundException($"No upgrade branch for {type}.");

    public string UpgradeIconName(UpgradeType type) =>
        UpgradeIcons.TryGetValue(type, out var name) ? name : throw new KeyNotFoundException($"No upgrade icon for {type}.");

    /// <summary>The first building kind whose ID is exactly <paramref name="id"/>.</summary>
    public BuildingConfig? FindBuilding(string id)
    {
        foreach (var building in BuildingList)
            if (string.Equals(building.ID, id, StringComparison.Ordinal)) return building;
        return null;
    }

    IReadOnlyList<string> IProgressCatalogue.BuildingIds => buildingIds ??= BuildingList.Select(b => b.ID).ToArray();

    IReadOnlyList<string> IProgressCatalogue.CardKeys => cardKeys ??= SessionRewards.Keys.ToArray();

    private static T? Find<T>(ref Dictionary<string, T>? index, IReadOnlyList<T> items, Func<T, string> nameOf, string name)
        where T : class
    {
        if (index == null)
        {
            index = new Dictionary<string, T>(StringComparer.Ordinal);
            foreach (var item in items) index.TryAdd(nameOf(item), item); // first wins, as a list search would
        }
        return index.TryGetValue(name, out var found) ? found : null;
    }
}
