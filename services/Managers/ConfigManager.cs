using System.Numerics;
using _Core.General.Quests;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVUpgrade;

namespace _Core.General.Managers;

/// <summary>
/// The loaded data combined with stored progress: the level to play, the upgrades bought, the
/// difficulty reached. The data itself is read from <see cref="GameData"/>; the one thing kept
/// here, across scene loads, is the daily stage's request for its bonus level.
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

    /// <summary>Icon of the flying experience icons; null while sprites are not painted.</summary>
    public static Sprite? ExperienceSprite => FindSprite(Data.Config.ExperienceSprite);

    /// <summary>Icon of the flying tower-currency icons; null while sprites are not painted.</summary>
    public static Sprite? TowerCurrency => FindSprite(Data.Config.TowerCurrency);

    /// <summary>The level at the stored current level, wrapping round the list.</summary>
    public static LevelData GetCurrentLevel() => GetLevel(PrefsHandler.CurrentLevel);

    /// <summary>
    /// The level at <paramref name="index"/> mod the number of levels. Negative indices wrap too
    /// (-1 is the last level) rather than failing.
    /// </summary>
    public static LevelData GetLevel(int index) => Data.Level(index);

    /// <summary>After a win: unlocks the next level when the level won was the furthest reached.</summary>
    public static void NextLevel()
    {
        int reached = PrefsHandler.ReachedLevel;
        if (PrefsHandler.CurrentLevel != reached) return;
        PrefsHandler.SetReachedLevel(reached == int.MaxValue ? reached : System.Math.Max(0, reached + 1));
    }

    public static float GetHealthMultiplier() =>
        Blend(Data.DifficultyData.GetHealthMultiplier(PrefsHandler.CurrentLevel), Data.DifficultyData.GetHealthMultiplier(PrefsHandler.ReachedLevel));

    public static float GetDamageMultiplier() =>
        Blend(Data.DifficultyData.GetDamageMultiplier(PrefsHandler.CurrentLevel), Data.DifficultyData.GetDamageMultiplier(PrefsHandler.ReachedLevel));

    private static float Blend(float current, float reached) => current + (reached - current) * ReachedLevelWeight;

    public static ZVUpgradeBranch GetUpgradeBranch(UpgradeType type) => Data.UpgradeBranch(type);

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

    public static string GetUpgradeIconName(UpgradeType type) => Data.UpgradeIconName(type);

    /// <summary>The icon of <paramref name="type"/>; null while sprites are not painted.</summary>
    public static Sprite? GetUpgradeIcon(UpgradeType type) => FindSprite(GetUpgradeIconName(type));

    /// <summary>Defence slots that can be bought beyond the default ones (the tree sells exactly this many).</summary>
    public const int MaxExtraSlots = 2;

    /// <summary>Defence slots every battle has before any is bought.</summary>
    public const int DefaultSlotCount = 2;

    /// <summary>Extra defence slots bought, beyond the default ones; a stored count out of range reads clamped.</summary>
    public static int GetSlotCount() => System.Math.Clamp(PrefsHandler.GetUpgrade(UpgradeType.Slot), 0, MaxExtraSlots);

    /// <summary>No video offers on the first level.</summary>
    public static bool ReadyToShowAds => PrefsHandler.CurrentLevel > 0;

    private static Sprite? FindSprite(string name) => Sprites.TryGet(name, out var sprite) ? sprite : null;
}
