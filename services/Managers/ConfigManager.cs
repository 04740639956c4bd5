using System.Numerics;
using _Core.General.Quests;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVUpgrade;

namespace _Core.General.Managers;

/// <summary>
/// The game's configuration, kept across scene loads. Its values are the loaded data
/// (<see cref="GameData.Current"/>); the static queries combine them with stored progress.
/// Code writes nothing here except the daily stage's two bonus fields.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    /// <summary>Build indices of the scenes "Home" and "Game".</summary>
    public static readonly int HomeSceneIndex = 0;
    public static readonly int GameSceneIndex = 1;

    // Two thirds of the way from the played level's difficulty to the reached level's.
    private const float ReachedLevelWeight = 0.6666667f;

    /// <summary>Set when the daily stage starts a battle; the battle takes it through <see cref="TakeBonusStage"/>.</summary>
    public bool startBonusStage;

    /// <summary>The daily stage's bonus level; the battle plays it instead of <see cref="GetCurrentLevel"/> when taken.</summary>
    public LevelData? bonusStage;

    public override bool DontDestroy => true;

    /// <summary>
    /// The daily stage's request, taken once: the bonus level when one was asked for, and the
    /// flag cleared so the next ordinary battle is not taken for a bonus one.
    /// </summary>
    public LevelData? TakeBonusStage()
    {
        if (!startBonusStage) return null;
        startBonusStage = false;
        var level = bonusStage;
        bonusStage = null;
        return level;
    }

    private static GameData Data => GameData.Require();

    public string ExperienceSpriteName => Data.Config.ExperienceSprite;

    public string TowerCurrencyName => Data.Config.TowerCurrency;

    /// <summary>Icon of the flying experience icons; null while sprites are not painted.</summary>
    public Sprite? ExperienceSprite => FindSprite(ExperienceSpriteName);

    /// <summary>Icon of the flying tower-currency icons; null while sprites are not painted.</summary>
    public Sprite? TowerCurrency => FindSprite(TowerCurrencyName);

    public int SoftCurrencyPerWave => Data.Config.SoftCurrencyPerWave;

    public int TowerCurrencyPerWave => Data.Config.TowerCurrencyPerWave;

    public IReadOnlyList<LevelData> Levels => Data.Levels;

    public DifficultyData DifficultyData => Data.DifficultyData;

    public UpgradeBranchDictionary UpgradeBranches => Data.UpgradeBranches;

    public UpgradeSpriteDictionary UpgradeIcons => Data.UpgradeIcons;

    public QuestConfig DailyQuestConfig => Data.DailyQuestConfig;

    public IReadOnlyList<BuildingConfig> BuildingList => Data.BuildingList;

    public Color FreezeColor => Data.Config.FreezeColor;
    public Color DefaultDamageColor => Data.Config.DefaultDamageColor;
    public Color CriticalDamageColor => Data.Config.CriticalDamageColor;
    public Color LightningDamageColor => Data.Config.LightningDamageColor;
    public Color DivineDamageColor => Data.Config.DivineDamageColor;
    public Color HealColor => Data.Config.HealColor;
    public Color MissDamageColor => Data.Config.MissDamageColor;
    public Color FireBallTrailColor => Data.Config.FireBallTrailColor;
    public Color WaterBallTrailColor => Data.Config.WaterBallTrailColor;
    public Color PurpleBallTrailColor => Data.Config.PurpleBallTrailColor;

    public Vector2 DamageTakenIndicatorMinMaxSize => Data.Config.DamageTakenIndicatorMinMaxSize;
    public Vector2 HealIndicatorMinMaxSize => Data.Config.HealIndicatorMinMaxSize;
    public int MissDamageIndicatorSize => Data.Config.MissDamageIndicatorSize;

    /// <summary>The level at the stored current level, wrapping round the list.</summary>
    public static LevelData GetCurrentLevel() => GetLevel(PrefsHandler.CurrentLevel);

    /// <summary>
    /// The level at <paramref name="index"/> mod the number of levels. Negative indices wrap too
    /// (-1 is the last level) rather than failing.
    /// </summary>
    public static LevelData GetLevel(int index)
    {
        var levels = Data.Levels;
        if (levels.Count == 0) throw new InvalidOperationException("The level list is empty.");
        int n = levels.Count;
        return levels[((index % n) + n) % n];
    }

    /// <summary>After a win: unlocks the next level when the level won was the furthest reached.</summary>
    public static void NextLevel()
    {
        int reached = PrefsHandler.ReachedLevel;
        if (PrefsHandler.CurrentLevel != reached) return;
        PrefsHandler.SetReachedLevel(reached == int.MaxValue ? reached : System.Math.Max(0, reached + 1));
    }

    public float GetHealthMultiplier() =>
        Blend(Data.DifficultyData.GetHealthMultiplier(PrefsHandler.CurrentLevel), Data.DifficultyData.GetHealthMultiplier(PrefsHandler.ReachedLevel));

    public float GetDamageMultiplier() =>
        Blend(Data.DifficultyData.GetDamageMultiplier(PrefsHandler.CurrentLevel), Data.DifficultyData.GetDamageMultiplier(PrefsHandler.ReachedLevel));

    private static float Blend(float current, float reached) => current + (reached - current) * ReachedLevelWeight;

    public static ZVUpgradeBranch GetUpgradeBranch(UpgradeType type) =>
        Data.UpgradeBranches.TryGetValue(type, out var branch)
            ? branch
            : throw new KeyNotFoundException($"No upgrade branch for {type}.");

    /// <summary>The effect of the bought count of <paramref name="type"/>; past the table the branch continues itself.</summary>
    public static float GetUpgradeValue(UpgradeType type)
    {
        var branch = GetUpgradeBranch(type);
        int count = PrefsHandler.GetUpgrade(type);
        // The loader refuses caps inside the table, so every count has a row.
        var row = branch[System.Math.Max(0, count)]
            ?? throw new InvalidOperationException($"The {type} branch has no level {count} (a cap inside its table).");
        return row.Value;
    }

    public static string GetUpgradeIconName(UpgradeType type) =>
        Data.UpgradeIcons.TryGetValue(type, out var name)
            ? name
            : throw new KeyNotFoundException($"No upgrade icon for {type}.");

    /// <summary>The icon of <paramref name="type"/>; null while sprites are not painted.</summary>
    public static Sprite? GetUpgradeIcon(UpgradeType type) => FindSprite(GetUpgradeIconName(type));

    /// <summary>The first building kind whose ID is exactly <paramref name="id"/>, or null.</summary>
    public BuildingConfig? GetBuildingById(string id) => Data.FindBuilding(id);

    /// <summary>Defence slots that can be bought beyond the default ones (the tree sells exactly this many).</summary>
    public const int MaxExtraSlots = 2;

    /// <summary>Extra defence slots bought, beyond the default ones; a stored count out of range reads clamped.</summary>
    public int GetSlotCount() => System.Math.Clamp(PrefsHandler.GetUpgrade(UpgradeType.Slot), 0, MaxExtraSlots);

    /// <summary>No video offers on the first level.</summary>
    public bool ReadyToShowAds => PrefsHandler.CurrentLevel > 0;

    private static Sprite? FindSprite(string name) => Sprites.TryGet(name, out var sprite) ? sprite : null;
}
