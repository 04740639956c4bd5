using System.Globalization;
using System.Text.RegularExpressions;
using Gatehold.Engine;
using Zorvik.ZVExperience;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVUpgrade;

namespace _Core.Content;

/// <summary>
/// The pass after reading: resolves the names the assets use for each other and checks every
/// value's range, collecting all faults with their file and JSON path. The battle's own data
/// (units, waves, levels, the Gate, timed stat changes, buildings and projectiles) is checked by small passes beside it in
/// battle/, through the helpers here.
/// </summary>
internal sealed partial class DataChecker
{
    private readonly string folder;
    private readonly bool checkSprites;
    private readonly DataReferences? references;
    private readonly List<DataFault> faults = new();
    private string file = "";

    /// <summary>The file the next faults belong to (passes set it before they start).</summary>
    internal string File
    {
        set => file = value;
    }

    /// <summary>Without <paramref name="references"/>, names are looked up among the registered sprites and the sound manager's clips.</summary>
    public DataChecker(string folder, bool checkSprites, DataReferences? references = null)
    {
        this.folder = folder;
        this.checkSprites = checkSprites;
        this.references = references;
    }

    public IReadOnlyList<DataFault> Faults => faults;

    public void ThrowIfFaulty()
    {
        if (faults.Count > 0) throw new DataException(faults.ToArray());
    }

    public GameData LinkAndCheck(
        GameConfig config, DifficultiesFile difficulties, UnitsFile units, ProjectilesFile projectiles,
        WavesFile waves, LevelsFile levels, BuildingsFile buildings, RewardsFile rewards, UpgradesFile upgrades,
        UpgradeTree tree, ZVExperienceBranch experience, QuestConfig quests, BattleExperienceData battleExperience,
        HomePathData home)
    {
        var difficultyByName = CheckDifficulties(difficulties);
        var unitByName = UnitDataChecks.CheckUnits(this, units);
        var projectileByName = BuildingDataChecks.CheckProjectiles(this, projectiles);
        var waveByName = LevelDataChecks.CheckWaves(this, waves, difficultyByName, unitByName);
        LevelDataChecks.CheckLevels(this, levels, waveByName);
        var rewardsCheck = new RewardDataChecks(this);
        var cardByName = rewardsCheck.IndexCards(rewards);
        BuildingDataChecks.CheckBuildings(this, buildings, unitByName, projectileByName, cardByName);
        var table = rewardsCheck.Check(rewards, cardByName, buildings.BuildingList, levels.Levels);
        CheckUpgrades(upgrades);
        GateDataChecks.CheckGateHealth(this, upgrades.UpgradeBranches);
        CheckUpgradeTree(tree);
        CheckExperience(experience);
        CheckQuests(quests);
        CheckBattleExperience(battleExperience);
        CheckHomePath(home, levels.Levels);
        var mainDifficulty = CheckConfig(config, difficultyByName);
        CheckConfiguredSounds();

        return new GameData
        {
            Config = config,
            Difficulties = difficulties.Difficulties,
            DifficultyData = mainDifficulty ?? new DifficultyData(),
            Units = units.Units,
            Projectiles = projectiles.Projectiles,
            Waves = waves.Waves,
            Levels = levels.Levels,
            BuildingList = buildings.BuildingList,
            RewardCards = rewards.Cards,
            SessionRewards = table,
            UpgradeBranches = upgrades.UpgradeBranches,
            UpgradeIcons = upgrades.UpgradeIcons,
            UpgradeTree = tree,
            ExperienceBranch = experience,
            DailyQuestConfig = quests,
            BattleExperience = battleExperience,
            HomePath = home,
        };
    }

    // ---- config.json

    private DifficultyData? CheckConfig(GameConfig config, Dictionary<string, DifficultyData> difficulties)
    {
        file = DataLoader.ConfigFile;
        AtLeast("$.SoftCurrencyPerWave", config.SoftCurrencyPerWave, 0);
        AtLeast("$.TowerCurrencyPerWave", config.TowerCurrencyPerWave, 0);
        Sprite("$.ExperienceSprite", config.ExperienceSprite);
        Sprite("$.TowerCurrency", config.TowerCurrency);
        SizeRange("$.DamageTakenIndicatorMinMaxSize", config.DamageTakenIndicatorMinMaxSize);
        SizeRange("$.HealIndicatorMinMaxSize", config.HealIndicatorMinMaxSize);
        AtLeast("$.MissDamageIndicatorSize", config.MissDamageIndicatorSize, 1);
        CheckNetworkTime(config);
        return Resolve("$.DifficultyData", config.DifficultyDataName, difficulties, "difficulty");
    }

    private void SizeRange(string path, System.Numerics.Vector2 range)
    {
        if (range.X <= 0 || range.Y < range.X)
            Fault(path, $"a font size range needs 0 < min <= max, found [{Num(range.X)}, {Num(range.Y)}]");
    }

    // ---- difficulties.json

    private Dictionary<string, DifficultyData> CheckDifficulties(DifficultiesFile data)
    {
        file = DataLoader.DifficultiesFile;
        NotEmpty("$.Difficulties", data.Difficulties.Count, "difficulty");
        var byName = new Dictionary<string, DifficultyData>(StringComparer.Ordinal);
        for (int i = 0; i < data.Difficulties.Count; i++)
        {
            string path = $"$.Difficulties[{i}]";
            var d = data.Difficulties[i];
            if (d is null) { Fault(path, "must not be null"); continue; }
            AddName(byName, path, d.Name, d, "difficulty");
            AtLeast(path + ".LoopMultiplier", d.LoopMultiplier, 0f);
            Factors(path + ".HealthMultipliers", d.HealthMultipliers);
            Factors(path + ".DamageMultipliers", d.DamageMultipliers);
        }
        return byName;
    }

    private void Factors(string path, List<float> list)
    {
        if (list.Count == 0)
        {
            Fault(path, "the list is empty; it needs a factor for at least one level");
            return;
        }
        for (int i = 0; i < list.Count; i++)
            if (!(list[i] > 0)) Fault($"{path}[{i}]", $"a difficulty factor must be above 0, found {Num(list[i])}");
    }

    // ---- buildings.json: the home upgrade levels (the buildings' own passes live beside them in battle/)

    internal void CheckBuildingUpgrades(string path, BuildingUpgrades table)
    {
        Table(path, "Upgrades", table.Upgrades.Length, table.MaxLevel);
        for (int i = 0; i < table.Upgrades.Length; i++)
            BuildingLevel($"{path}.Upgrades[{i}]", table.Upgrades[i]);
        BuildingLevel(path + ".DefaultUpgrade", table.DefaultUpgrade);
    }

    private void BuildingLevel(string path, BuildingUpgrades.UpgradeData? row)
    {
        if (row is null) { Fault(path, "must not be null"); return; }
        AtLeast(path + ".Value", row.Value, 0f);
        AtLeast(path + ".Cost", row.Cost, 0);
        AtLeast(path + ".CoinCost", row.CoinCost, 0);
    }

    [GeneratedRegex(@"\{([^{}]*)\}")]
    internal static partial Regex Placeholder();

    // ---- upgrades.json, upgrade_tree.json, experience.json

    private void CheckUpgrades(UpgradesFile data)
    {
        file = DataLoader.UpgradesFile;
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            if (!data.UpgradeBranches.TryGetValue(type, out var branch))
            {
                Fault("$.upgradeBranches", $"no branch for {type}; every upgrade kind needs one");
            }
            else if (branch is null)
            {
                Fault("$.upgradeBranches." + type, "must not be null");
            }
            else
            {
                string path = "$.upgradeBranches." + type;
                Table(path, "Upgrades", branch.Upgrades.Length, branch.MaxLevel);
                for (int i = 0; i < branch.Upgrades.Length; i++) UpgradeRow($"{path}.Upgrades[{i}]", branch.Upgrades[i]);
                UpgradeRow(path + ".DefaultUpgrade", branch.DefaultUpgrade);
            }

            if (!data.UpgradeIcons.TryGetValue(type, out var icon))
                Fault("$.upgradeIcons", $"no icon for {type}; every upgrade kind needs one");
            else
                Sprite("$.upgradeIcons." + type, icon);
        }
    }

    private void UpgradeRow(string path, ZVUpgradeBranch.UpgradeData? row)
    {
        if (row is null) { Fault(path, "must not be null"); return; }
        AtLeast(path + ".Cost", row.Cost, 0);
        // a negative step would take hit points, power or time off the player's buildings
        AtLeast(path + ".Value", row.Value, 0f);
    }

    private void CheckUpgradeTree(UpgradeTree tree)
    {
        file = DataLoader.UpgradeTreeFile;
        Table("$", "Upgrades", tree.Upgrades.Length, tree.MaxLevel);
        for (int i = 0; i < tree.Upgrades.Length; i++) TreeRow($"$.Upgrades[{i}]", tree.Upgrades[i]);
        TreeRow("$.DefaultUpgrade", tree.DefaultUpgrade);
        UpgradeTreeChecks.Check(tree, Fault);
    }

    private void TreeRow(string path, UpgradeTree.UpgradeData? row)
    {
        if (row is null) { Fault(path, "must not be null"); return; }
        AtLeast(path + ".Index", row.Index, 0);
        AtLeast(path + ".Cost", row.Cost, 0);
    }

    private void CheckExperience(ZVExperienceBranch branch)
    {
        file = DataLoader.ExperienceFile;
        Table("$", "Experiences", branch.Experiences.Length, branch.MaxLevel);
        for (int i = 0; i < branch.Experiences.Length; i++) ExperienceRow($"$.Experiences[{i}]", branch.Experiences[i], 1);
        ExperienceRow("$.DefaultExperience", branch.DefaultExperience, 0);
    }

    private void ExperienceRow(string path, ZVExperienceBranch.ExperienceData? row, int min)
    {
        if (row is null) { Fault(path, "must not be null"); return; }
        AtLeast(path + ".RequiredExperience", row.RequiredExperience, min);
    }

    /// <summary>
    /// An endless table needs a row to extrapolate from, and every reader reads any level without
    /// testing for none, so a cap may not hide authored rows.
    /// </summary>
    private void Table(string path, string rowsName, int rows, int maxLevel)
    {
        if (rows == 0) Fault(path + "." + rowsName, "the table is empty; it needs at least one level");
        if (maxLevel < -1 || (maxLevel >= 0 && maxLevel < rows))
            Fault(path + ".MaxLevel", $"MaxLevel is -1 (none) or at least the number of authored levels ({rows}), found {maxLevel}");
    }

    private void CheckBattleExperience(BattleExperienceData data)
    {
        file = DataLoader.BattleExperienceFile;
        // the battle's experience bar needs a first level to fill
        if (data.ExperienceLevels.Count == 0) Fault("$.experienceLevels", "the list is empty; it needs the experience of at least one level");
        for (int i = 0; i < data.ExperienceLevels.Count; i++)
            AtLeast($"$.experienceLevels[{i}]", data.ExperienceLevels[i], 1);
        AtLeast("$.maxLevelExperience", data.MaxLevelExperience, 1);
    }

    // ---- quests.json

    private void CheckQuests(QuestConfig config)
    {
        file = DataLoader.QuestsFile;
        foreach (var type in Enum.GetValues<QuestType>())
        {
            string path = "$.Quests." + type;
            if (!config.Quests.TryGetValue(type, out var list))
            {
                Fault("$.Quests", $"no missions for {type}; every quest type needs a list");
                continue;
            }
            if (list is null) { Fault(path, "must not be null"); continue; }

            foreach (var kind in Enum.GetValues<MissionReward.Type>())
            {
                if (!list.Reward.Rewards.TryGetValue(kind, out int amount))
                    Fault(path + ".Reward.rewards", $"no {kind} amount; a quest reward pays both");
                else
                    AtLeast($"{path}.Reward.rewards.{kind}", amount, 0);
            }

            if (list.Quests.Count == 0) Fault(path + ".quests", "the mission list is empty");
            for (int i = 0; i < list.Quests.Count; i++)
            {
                string mp = $"{path}.quests[{i}]";
                var mission = list.Quests[i];
                if (mission is null) { Fault(mp, "must not be null"); continue; }
                Above(mp + ".TargetAmount", mission.TargetAmount, 0);
                AtLeast(mp + ".TargetLevel", mission.TargetLevel, 0);
                Sprite(mp + ".Icon", mission.Icon);
                Text(mp + ".details", mission.DetailsTemplate);
                foreach (Match m in Placeholder().Matches(mission.DetailsTemplate))
                    if (m.Value is not ("{Amount}" or "{Level}"))
                        Fault(mp + ".details", $"the placeholder {m.Value} is neither {{Amount}} nor {{Level}}");
            }
        }
    }

    // ---- sounds.json, against the clips the game's sound table plays

    /// <summary>Every clip the sound table names is one of sounds.json's; checked once the sounds are loaded.</summary>
    private void CheckConfiguredSounds()
    {
        var sounds = references?.Sounds ?? Gatehold.Engine.Audio.SoundManager.Library;
        if (sounds.Count == 0) return;
        file = Gatehold.Engine.Audio.SoundLibrary.FileName;
        foreach (var (field, clip) in SoundTable.Clips())
            if (!sounds.Contains(clip)) Fault("$.Sounds", $"no sound has the Id \"{clip}\", which the game plays as its {field}");
    }

    // ---- helpers

    internal void Fault(string path, string message) => faults.Add(new DataFault(folder + "/" + file, path, message));

    internal void AddName<T>(Dictionary<string, T> byName, string path, string? name, T item, string what)
    {
        if (string.IsNullOrWhiteSpace(name)) { Fault(path + ".Name", $"a {what} needs a name"); return; }
        if (!byName.TryAdd(name, item)) Fault(path + ".Name", $"the {what} name \"{name}\" is used twice");
    }

    internal T? Resolve<T>(string path, string? name, Dictionary<string, T> byName, string what) where T : class
    {
        if (name is null) { Fault(path, "must not be null"); return null; }
        if (byName.TryGetValue(name, out var found)) return found;
        Fault(path, $"no {what} named \"{name}\"");
        return null;
    }

    internal void Sprite(string path, string? name)
    {
        if (string.IsNullOrEmpty(name)) { Fault(path, "a sprite name is needed"); return; }
        if (checkSprites && !(references?.Sprites.Contains(name) ?? Sprites.TryGet(name, out _))) Fault(path, $"no sprite named \"{name}\"");
    }

    /// <summary>A named clip must be one of sounds.json's; checked once the app has loaded the sounds.</summary>
    internal void Sound(string path, string? clip)
    {
        if (clip == null) return;
        var sounds = references?.Sounds ?? Gatehold.Engine.Audio.SoundManager.Library;
        if (clip.Length == 0) Fault(path, "a sound name must not be empty (leave the field out for none)");
        else if (sounds.Count > 0 && !sounds.Contains(clip)) Fault(path, $"no sound has the Id \"{clip}\" in {sounds.File}");
    }

    internal void Text(string path, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) Fault(path, "must not be empty");
    }

    internal void NotEmpty(string path, int count, string what)
    {
        if (count == 0) Fault(path, $"the list is empty; it needs at least one {what}");
    }

    internal void Pause(string path, float seconds)
    {
        if (!(seconds >= 0)) Fault(path, $"a pause is 0 s or more, found {Num(seconds)}");
    }

    internal void Above(string path, float value, float min)
    {
        if (!(value > min)) Fault(path, $"must be above {Num(min)}, found {Num(value)}");
    }

    internal void Above(string path, int value, int min)
    {
        if (value <= min) Fault(path, $"must be above {min}, found {value}");
    }

    internal void AtLeast(string path, float value, float min)
    {
        if (!(value >= min)) Fault(path, $"must be {Num(min)} or more, found {Num(value)}");
    }

    internal void AtLeast(string path, int value, int min)
    {
        if (value < min) Fault(path, $"must be {min} or more, found {value}");
    }

    internal static string Num(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
