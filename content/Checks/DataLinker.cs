using Zorvik.ZVSessionRewards;

namespace _Core.Content;

/// <summary>The assets of one list by name, and whether the list itself is at fault (then every name into it is left untold).</summary>
public sealed class NameIndex<T> where T : class
{
    private readonly Dictionary<string, T> byName = new(StringComparer.Ordinal);

    /// <summary>The list was empty: told once at its root, so the names pointing into it are not told again.</summary>
    public bool Empty { get; internal set; }

    public int Count => byName.Count;

    internal bool TryAdd(string name, T item) => byName.TryAdd(name, item);

    public bool TryGetValue(string name, out T item) => byName.TryGetValue(name, out item!);
}

/// <summary>The files as read with their names linked: the indexes by name and what they resolved to.</summary>
public sealed class LinkedData
{
    private readonly DataSet files;

    internal LinkedData(DataSet files) => this.files = files;

    public T Get<T>() where T : class => files.Get<T>();

    public NameIndex<DifficultyData> Difficulties { get; } = new();

    public NameIndex<UnitConfig> Units { get; } = new();

    public NameIndex<TowerProjectileConfig> Projectiles { get; } = new();

    public NameIndex<Wave> Waves { get; } = new();

    public NameIndex<ZVSessionRewardSO> Cards { get; } = new();

    /// <summary>The reward table by card key, in data order: the keys whose card was found.</summary>
    public IReadOnlyDictionary<string, ZVSessionRewardSO> Table { get; internal set; } = new OrderedDictionary<string, ZVSessionRewardSO>();

    /// <summary>The curve the battle scales enemies by (config.json's DifficultyData).</summary>
    public DifficultyData? MainDifficulty { get; internal set; }
}

/// <summary>
/// The step between reading and checking: every name an asset gives another becomes a reference.
/// It tells the faults that make a name useless (a missing or repeated name, a name that points
/// at nothing, an empty list others point into); the values are left to the checks.
/// </summary>
internal static class DataLinker
{
    public static LinkedData Link(DataSet files, DataChecker c)
    {
        var data = new LinkedData(files);

        c.File = DataLoader.DifficultiesFile;
        Index(c, "$.Difficulties", files.Get<DifficultiesFile>().Difficulties, d => d.Name, data.Difficulties, "difficulty", required: true);

        c.File = DataLoader.UnitsFile;
        Index(c, "$.Units", files.Get<UnitsFile>().Units, u => u.Name, data.Units, "unit kind", required: true);

        c.File = DataLoader.ProjectilesFile;
        Index(c, "$.Projectiles", files.Get<ProjectilesFile>().Projectiles, p => p.Name, data.Projectiles, "projectile", required: false);

        c.File = DataLoader.WavesFile;
        var waves = files.Get<WavesFile>().Waves;
        Index(c, "$.Waves", waves, w => w.Name, data.Waves, "wave", required: true);
        for (int i = 0; i < waves.Count; i++)
        {
            var w = waves[i];
            if (w is null) continue;
            string path = $"$.Waves[{i}]";
            w.Difficulty = c.Resolve(path + ".difficulty", w.DifficultyName, data.Difficulties, "difficulty")!;
            for (int s = 0; s < w.SubWaves.Count; s++)
            {
                var sub = w.SubWaves[s];
                if (sub is null) continue;
                for (int g = 0; g < sub.Units.Count; g++)
                    if (sub.Units[g] is { } group && c.Resolve($"{path}.SubWaves[{s}].units[{g}].Unit", group.UnitName, data.Units, "unit kind") is { } unit)
                        group.Unit = unit;
            }
        }

        c.File = DataLoader.LevelsFile;
        var levels = files.Get<LevelsFile>().Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level is null) continue;
            level.Waves = new List<Wave>(level.WaveNames.Count);
            for (int w = 0; w < level.WaveNames.Count; w++)
                if (c.Resolve($"$.Levels[{i}].Waves[{w}]", level.WaveNames[w], data.Waves, "wave") is { } wave) level.Waves.Add(wave);
        }

        c.File = DataLoader.RewardsFile;
        var rewards = files.Get<RewardsFile>();
        Index(c, "$.Cards", rewards.Cards, card => card.Name, data.Cards, "card", required: true);

        c.File = DataLoader.BuildingsFile;
        var buildings = files.Get<BuildingsFile>().BuildingList;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (b is null) continue;
            string path = $"$.BuildingList[{i}]";
            // a name where none belongs, or none where one is needed, is the checks' to tell
            if (b.IsProjectile && b.ProjectileConfigName != null)
                b.ProjectileConfig = c.Resolve(path + ".ProjectileConfig", b.ProjectileConfigName, data.Projectiles, "projectile");
            if (b.IsDeployer && b.UnitName != null)
                b.Unit = c.Resolve(path + ".Unit", b.UnitName, data.Units, "unit kind");
            var entries = b.InGameUpgrades.Upgrades;
            for (int u = 0; u < entries.Count; u++)
            {
                var entry = entries[u];
                if (entry is null) continue;
                entry.SpecialUpgrades = new List<ZVSessionRewardSO>(entry.SpecialUpgradeNames.Count);
                for (int k = 0; k < entry.SpecialUpgradeNames.Count; k++)
                    if (c.Resolve($"{path}.InGameUpgrades.Upgrades[{u}].SpecialUpgrades[{k}]", entry.SpecialUpgradeNames[k], data.Cards, "card") is { } card)
                        entry.SpecialUpgrades.Add(card);
            }
        }

        c.File = DataLoader.RewardsFile;
        for (int i = 0; i < rewards.Cards.Count; i++)
            if (rewards.Cards[i] is { NextRewardName: { } next } card)
                card.NextReward = c.Resolve($"$.Cards[{i}].NextReward", next, data.Cards, "card");
        var table = new OrderedDictionary<string, ZVSessionRewardSO>(StringComparer.Ordinal);
        foreach (var (key, name) in rewards.SessionRewards)
            if (c.Resolve("$.SessionRewards." + key, name, data.Cards, "card") is { } card) table[key] = card;
        data.Table = table;

        c.File = DataLoader.HomeFile;
        var home = files.Get<HomePathData>();
        if (home.DailyBonusLevel >= 0 && home.DailyBonusLevel < levels.Count) home.DailyBonusLevelData = levels[home.DailyBonusLevel];

        c.File = DataLoader.ConfigFile;
        data.MainDifficulty = c.Resolve("$.DifficultyData", files.Get<GameConfig>().DifficultyDataName, data.Difficulties, "difficulty");
        return data;
    }

    private static void Index<T>(DataChecker c, string path, List<T> list, Func<T, string?> nameOf, NameIndex<T> index, string what, bool required)
        where T : class
    {
        if (required && list.Count == 0)
        {
            c.NotEmpty(path, 0, what);
            index.Empty = true;
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            string at = $"{path}[{i}]";
            var item = list[i];
            if (item is null) { c.Fault(at, "must not be null"); continue; }
            string? name = nameOf(item);
            if (string.IsNullOrWhiteSpace(name)) c.Fault(at + ".Name", $"a {what} needs a name");
            else if (!index.TryAdd(name, item)) c.Fault(at + ".Name", $"the {what} name \"{name}\" is used twice");
        }
    }
}
