using System.Collections.Concurrent;
using System.Globalization;
using Gatehold.Engine;
using Gatehold.Engine.Storage;
using Zorvik.ZVHelpers.Extensions;

namespace _Core.General.Managers;

/// <summary>
/// Every piece of progress that survives a restart, one stored key each, read with its default
/// when missing and written at once (the store commits at the end of the frame). Displays hear of
/// changes through the events here; this class never reaches into scenes.
/// </summary>
public static class PrefsHandler
{
    private sealed class EmptyCatalogue : IProgressCatalogue
    {
        public IReadOnlyList<string> BuildingIds => Array.Empty<string>();
        public IReadOnlyList<string> CardKeys => Array.Empty<string>();
    }

    private static readonly IProgressCatalogue Empty = new EmptyCatalogue();

    // set by tests; otherwise the installed data's
    private static IProgressCatalogue? catalogue;

    static PrefsHandler() => EngineStatics.Register(() =>
    {
        catalogue = null;
        OnSoftCurrencyChanged.RemoveAllListeners();
        OnSlotCurrencyChanged.RemoveAllListeners();
        OnTowerCurrencySpent.RemoveAllListeners();
        OnTowerCurrencyChanged.RemoveAllListeners();
        OnExperienceChanged.RemoveAllListeners();
        warnedKeys.Clear();
    });

    /// <summary>The installed data unless one is set; the resets walk its buildings and cards.</summary>
    public static IProgressCatalogue Catalogue
    {
        get => catalogue ?? GameData.Current ?? Empty;
        set => catalogue = value;
    }

    // Raised after the key is written, with the new stored value.
    public static readonly GameEvent<int> OnSoftCurrencyChanged = new();
    public static readonly GameEvent<int> OnSlotCurrencyChanged = new();
    /// <summary>Raised after a successful tower-currency spend (the home bar shows it).</summary>
    public static readonly GameEvent<int> OnTowerCurrencySpent = new();
    /// <summary>Raised after every write of the tower currency, gain or spend, with the new value.</summary>
    public static readonly GameEvent<int> OnTowerCurrencyChanged = new();
    /// <summary>Raised after experience or the player level is stored.</summary>
    public static readonly GameEvent OnExperienceChanged = new();

    private const string SoftCurrencyKey = "SoftCurrency";
    private const string TowerCurrencyKey = "TowerCurrency";
    private const string SlotCurrencyKey = "SlotCurrency";
    private const string CollectedSoftCurrencyKey = "CollectedSoftCurrency";
    private const string LastCollectedKey = "LastCollected";
    private const string CollectedTowerCurrencyKey = "CollectedTowerCurrency";
    private const string LastCollectedTowerCurrencyKey = "LastCollectedTowerCurrency";
    private const string CollectedSlotCurrencyKey = "CollectedSlotCurrency";
    private const string LastCollectedSlotCurrencyKey = "LastCollectedSlotCurrency";
    private const string ExperienceKey = "Experience";
    private const string PlayerLevelKey = "PlayerLevel";
    private const string CollectedExperienceKey = "CollectedExperience";
    private const string ReachedLevelKey = "ReachedLevel";
    private const string CurrentLevelKey = "CurrentLevel";
    private const string UpgradeLevelKey = "UpgradeLevel";
    private const string UpgradeSuffix = "Upgrade";
    private const string BuildingUpgradeLevelPrefix = "BuildingUpgradeLevel_";
    private const string CardSeenPrefix = "CardSeen_";
    private const string LastCheckedFeatureLevelKey = "LastCheckedFeatureLevel";
    private const string IsSlotOpenedPrefix = "IsSlotOpened_";
    private const string ShowLuckyWheelKey = "ShowLuckyWheel";
    private const string IsLuckyWheelShownEverKey = "IsLuckyWheelShownEver";
    private const string SessionRewardOfferCountKey = "SessionRewardOfferCount";
    private const string LastDailyStageKey = "LastDailyStage";
    private const string LastDailyQuestKey = "LastDailyQuest";
    private const string DailyQuestIdPrefix = "DailyQuestID_";
    private const string DailyQuestProgressPrefix = "DailyQuestProgress_";
    private const string DailyQuestRewardClaimedPrefix = "DailyQuestRewardClaimed_";
    private const string VersionKey = "Version";

    /// <summary>The tutorial flags; the tutorials read and write them through the same store.</summary>
    public static readonly IReadOnlyList<string> TutorialKeys = new[]
    {
        "IsFirstPlayTutorialDone", "IsUpgradeTutorialDone", "IsBuildingUpgradeTutorialDone", "IsSlotCurrencyTutorialDone",
    };

    private static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    // keys already told about this run, so a value read every frame is told once
    private static readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts and balances: a hand-edited or damaged store must not push them below 0, nor let a
    /// negative balance eat later earnings. A negative value or a row of another type reads as 0,
    /// told once per key; the next write stores a sound value.
    /// </summary>
    private static int ReadCount(string key)
    {
        int value = Prefs.GetInt(key);
        if (value < 0)
        {
            if (warnedKeys.Add(key)) Log.Warning($"Stored {key} is {value}; read as 0.");
            return 0;
        }
        // only a missing key or a row of another type answers both defaults
        if (value == 0 && Prefs.GetInt(key, 1) == 1 && Prefs.HasKey(key) && warnedKeys.Add(key))
            Log.Warning($"Stored {key} is not a whole number; read as 0.");
        return value;
    }

    /// <summary>Highest upgrade-tree row count, per-kind count and building level read back: far past any real
    /// progress, low enough that a screen built from the value stays quick and its positions stay exact.</summary>
    public const int MaxUpgradeLevel = 100_000;

    private static int ReadCount(string key, int max) => System.Math.Min(max, ReadCount(key));

    private static bool ReadBool(string key, bool defaultValue = false) => Prefs.GetInt(key, defaultValue.ToInt()).ToBool();

    private static void WriteBool(string key, bool value) => Prefs.SetInt(key, value.ToInt());

    // Balances

    public static int SoftCurrency
    {
        get => ReadCount(SoftCurrencyKey);
        private set
        {
            Prefs.SetInt(SoftCurrencyKey, value);
            OnSoftCurrencyChanged.Invoke(value);
        }
    }

    public static int TowerCurrency
    {
        get => ReadCount(TowerCurrencyKey);
        private set
        {
            Prefs.SetInt(TowerCurrencyKey, value);
            OnTowerCurrencyChanged.Invoke(value);
        }
    }

    public static int SlotCurrency
    {
        get => ReadCount(SlotCurrencyKey);
        private set
        {
            Prefs.SetInt(SlotCurrencyKey, value);
            OnSlotCurrencyChanged.Invoke(value);
        }
    }

    public static void SetSoftCurrency(int amount) => SoftCurrency = System.Math.Max(0, amount);
    public static void SetTowerCurrency(int amount) => TowerCurrency = System.Math.Max(0, amount);
    public static void SetSlotCurrency(int amount) => SlotCurrency = System.Math.Max(0, amount);

    public static void GainSoftCurrency(int amount)
    {
        if (amount >= 0) SoftCurrency = Saturate((long)SoftCurrency + amount);
    }

    public static void GainTowerCurrency(int amount)
    {
        if (amount >= 0) TowerCurrency = Saturate((long)TowerCurrency + amount);
    }

    public static void GainSlotCurrency(int amount)
    {
        if (amount >= 0) SlotCurrency = Saturate((long)SlotCurrency + amount);
    }

    public static bool TrySpendSoftCurrency(int amount)
    {
        int balance = SoftCurrency;
        if (amount < 0 || balance < amount) return false;
        SoftCurrency = balance - amount;
        return true;
    }

    public static bool TrySpendTowerCurrency(int amount)
    {
        int balance = TowerCurrency;
        if (amount < 0 || balance < amount) return false;
        TowerCurrency = balance - amount;
        OnTowerCurrencySpent.Invoke(TowerCurrency);
        return true;
    }

    public static bool TrySpendSlotCurrency(int amount)
    {
        int balance = SlotCurrency;
        if (amount < 0 || balance < amount) return false;
        SlotCurrency = balance - amount;
        return true;
    }

    public static void ResetSlotCurrency()
    {
        Prefs.DeleteKey(SlotCurrencyKey);
        Prefs.DeleteKey(CollectedSlotCurrencyKey);
        Prefs.DeleteKey(LastCollectedSlotCurrencyKey);
        // the balance now reads 0: a display showing it must hear so
        OnSlotCurrencyChanged.Invoke(SlotCurrency);
    }

    // Collected and last-collected amounts

    public static int CollectedSoftCurrency => Prefs.GetInt(CollectedSoftCurrencyKey);
    public static int CollectedTowerCurrency => Prefs.GetInt(CollectedTowerCurrencyKey);
    public static int CollectedSlotCurrency => Prefs.GetInt(CollectedSlotCurrencyKey);
    public static int LastCollectedCurrency => Prefs.GetInt(LastCollectedKey);
    public static int LastCollectedTowerCurrency => Prefs.GetInt(LastCollectedTowerCurrencyKey);
    public static int LastCollectedSlotCurrency => Prefs.GetInt(LastCollectedSlotCurrencyKey);

    public static void SetCollectedSoftCurrency(int amount) => Prefs.SetInt(CollectedSoftCurrencyKey, System.Math.Max(0, amount));
    public static void SetCollectedTowerCurrency(int amount) => Prefs.SetInt(CollectedTowerCurrencyKey, System.Math.Max(0, amount));
    public static void SetCollectedSlotCurrency(int amount) => Prefs.SetInt(CollectedSlotCurrencyKey, System.Math.Max(0, amount));
    public static void SetLastCollectedCurrency(int amount) => Prefs.SetInt(LastCollectedKey, System.Math.Max(0, amount));
    public static void SetLastCollectedTowerCurrency(int amount) => Prefs.SetInt(LastCollectedTowerCurrencyKey, System.Math.Max(0, amount));
    public static void SetLastCollectedSlotCurrency(int amount) => Prefs.SetInt(LastCollectedSlotCurrencyKey, System.Math.Max(0, amount));

    // Experience and player level

    public static int Experience => ReadCount(ExperienceKey);

    public static void SetExperience(int amount)
    {
        Prefs.SetInt(ExperienceKey, System.Math.Max(0, amount));
        OnExperienceChanged.Invoke();
    }

    public static void GainExperience(int amount)
    {
        if (amount < 0) return;
        SetExperience(Saturate((long)Experience + amount));
    }

    public static int PlayerLevel => ReadCount(PlayerLevelKey);

    public static void SetPlayerLevel(int level)
    {
        Prefs.SetInt(PlayerLevelKey, System.Math.Max(0, level));
        OnExperienceChanged.Invoke();
    }

    public static void GainPlayerLevel() => SetPlayerLevel(Saturate((long)PlayerLevel + 1));

    public static int CollectedExperience => Prefs.GetInt(CollectedExperienceKey);

    public static void SetCollectedExperience(int experience) => Prefs.SetInt(CollectedExperienceKey, System.Math.Max(0, experience));

    /// <summary>Adds with no sign check, as the battle's refunds rely on; saturates at the 32-bit range.</summary>
    public static void GainCollectedExperience(int amount) => Prefs.SetInt(CollectedExperienceKey, Saturate((long)CollectedExperience + amount));

    // Levels

    /// <summary>
    /// The furthest level index a stored level reads as. Far beyond any played path, it keeps a
    /// hand-edited huge value from making a path the home screen cannot hold.
    /// </summary>
    public const int MaxStoredLevel = 99_999;

    public static int ReachedLevel => System.Math.Min(MaxStoredLevel, ReadCount(ReachedLevelKey));

    public static void SetReachedLevel(int level) => Prefs.SetInt(ReachedLevelKey, System.Math.Max(0, level));

    public static void NextLevel() => SetReachedLevel(Saturate((long)ReachedLevel + 1));

    public static int CurrentLevel => System.Math.Min(MaxStoredLevel, ReadCount(CurrentLevelKey));

    public static void SetCurrentLevel(int level) => Prefs.SetInt(CurrentLevelKey, level);

    /// <summary>A battle plays only a reached level: a current level beyond it becomes the reached one. True when it did.</summary>
    public static bool ClampCurrentLevelToReached()
    {
        int reached = ReachedLevel;
        if (CurrentLevel <= reached) return false;
        SetCurrentLevel(reached);
        return true;
    }

    // Upgrades

    public static int GetUpgradeLevel() => ReadCount(UpgradeLevelKey, MaxUpgradeLevel);

    public static void SetUpgradeLevel(int level) => Prefs.SetInt(UpgradeLevelKey, level);

    private static string UpgradeKey(UpgradeType type) => type switch
    {
        UpgradeType.GateHP => "GateHPUpgrade",
        UpgradeType.TowerPower => "TowerPowerUpgrade",
        UpgradeType.TowerCD => "TowerCDUpgrade",
        UpgradeType.Slot => "SlotUpgrade",
        _ => type + UpgradeSuffix,
    };

    public static int GetUpgrade(UpgradeType type) => ReadCount(UpgradeKey(type), MaxUpgradeLevel);

    public static void SetUpgrade(UpgradeType type, int value) => Prefs.SetInt(UpgradeKey(type), value);

    public static void Upgrade(UpgradeType type) => SetUpgrade(type, Saturate((long)GetUpgrade(type) + 1));

    public static int GetBuildingUpgradeLevel(string id) => ReadCount(BuildingUpgradeLevelKey(id), MaxUpgradeLevel);

    // a building's stats read its level whenever they are worked out again: each key is put together once
    private static readonly Dictionary<string, string> buildingLevelKeys = new(StringComparer.Ordinal);

    private static string BuildingUpgradeLevelKey(string id)
    {
        if (!buildingLevelKeys.TryGetValue(id, out var key)) buildingLevelKeys[id] = key = BuildingUpgradeLevelPrefix + id;
        return key;
    }

    public static void SetBuildingUpgradeLevel(string id, int level) => Prefs.SetInt(BuildingUpgradeLevelPrefix + id, level);

    public static void UpgradeBuilding(string id) => SetBuildingUpgradeLevel(id, Saturate((long)GetBuildingUpgradeLevel(id) + 1));

    public static void ResetBuildingUpgrade(string id) => SetBuildingUpgradeLevel(id, 0);

    public static void ResetUpgrades()
    {
        SetUpgradeLevel(0);
        foreach (var type in Enum.GetValues<UpgradeType>()) SetUpgrade(type, 0);
        foreach (var id in Catalogue.BuildingIds) SetBuildingUpgradeLevel(id, 0);
    }

    // Reward cards

    public static bool IsCardSeen(string id) => ReadBool(CardSeenKey(id));

    /// <summary>
    /// Ready for a battle: the keys of every card (put together now, not when a card is first
    /// shown) and room in the store for those and a few dozen more a battle may write first.
    /// </summary>
    public static void PrepareBattleKeys()
    {
        var cards = Catalogue.CardKeys;
        for (int i = 0; i < cards.Count; i++) CardSeenKey(cards[i]);
        Prefs.Reserve(cards.Count + 32);
    }

    // every card shown asks and sets its key: each key is put together once
    private static readonly Dictionary<string, string> cardSeenKeys = new(StringComparer.Ordinal);

    private static string CardSeenKey(string id)
    {
        if (!cardSeenKeys.TryGetValue(id, out var key)) cardSeenKeys[id] = key = CardSeenPrefix + id;
        return key;
    }

    public static void SetCardSeen(string id, bool seen) => WriteBool(CardSeenKey(id), seen);

    public static void SetAllCardsSeen(bool seen)
    {
        foreach (var key in Catalogue.CardKeys) SetCardSeen(key, seen);
    }

    // Popups and battle options

    public static int LastCheckedFeatureLevel
    {
        get => Prefs.GetInt(LastCheckedFeatureLevelKey);
        set => Prefs.SetInt(LastCheckedFeatureLevelKey, value);
    }

    public static bool IsSlotOpened(int slotNumber) => ReadBool(IsSlotOpenedPrefix + slotNumber.ToString(CultureInfo.InvariantCulture));

    public static void SetSlotOpened(int slotNumber, bool isOpened) => WriteBool(IsSlotOpenedPrefix + slotNumber.ToString(CultureInfo.InvariantCulture), isOpened);

    public static bool ShowLuckyWheel
    {
        get => ReadBool(ShowLuckyWheelKey, true);
        set => WriteBool(ShowLuckyWheelKey, value);
    }

    public static bool IsLuckyWheelShownEver
    {
        get => ReadBool(IsLuckyWheelShownEverKey);
        set => WriteBool(IsLuckyWheelShownEverKey, value);
    }

    public static int SessionRewardOfferCount => System.Math.Max(1, Prefs.GetInt(SessionRewardOfferCountKey, 3));

    public static void SetSessionRewardOfferCount(int count) => Prefs.SetInt(SessionRewardOfferCountKey, count >= 2 ? count : 1);

    // Daily stage and daily quests

    public static string? LastDailyStage => Prefs.GetString(LastDailyStageKey);

    public static void SetLastDailyStage(string? setTime)
    {
        if (setTime != null) Prefs.SetString(LastDailyStageKey, setTime);
    }

    public static void DeleteLastDailyStage() => Prefs.DeleteKey(LastDailyStageKey);

    public static void ResetDaily() => Prefs.DeleteKey(LastDailyStageKey);

    public static bool CheckLastDailyKey() => Prefs.HasKey(LastDailyStageKey);

    /// <summary>The last daily-stage start in UTC; null when missing or unreadable.</summary>
    public static DateTime? LastDailyStageUtc => ParseStoredUtc(LastDailyStage);

    public static void SetLastDailyStageUtc(DateTime utc) => SetLastDailyStage(FormatStoredDate(utc));

    /// <summary>When the daily quests were last drawn, in UTC; null when missing or unreadable.</summary>
    public static DateTime? LastDailyQuestUtc => ParseStoredUtc(Prefs.GetString(LastDailyQuestKey));

    public static void SetLastDailyQuestUtc(DateTime utc) => Prefs.SetString(LastDailyQuestKey, FormatStoredDate(utc));

    /// <summary>Stored moment text as UTC: round-trip text, else older culture text read as local time; else null.</summary>
    internal static DateTime? ParseStoredUtc(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var stored))
            return stored.Kind == DateTimeKind.Utc ? stored : DateTime.SpecifyKind(stored, DateTimeKind.Local).ToUniversalTime();
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal, out var legacy))
            return DateTime.SpecifyKind(legacy, DateTimeKind.Utc);
        Log.Warning($"Stored date '{text}' is unreadable; treated as missing.");
        return null;
    }

    /// <summary>
    /// Kept as invariant round-trip UTC text so a change of the device's culture cannot lose it;
    /// older text in the culture's general pattern is still read. Unreadable text counts as missing.
    /// </summary>
    public static DateTime LastDailyQuest
    {
        get => ParseStoredDate(Prefs.GetString(LastDailyQuestKey));
        set => Prefs.SetString(LastDailyQuestKey, FormatStoredDate(value));
    }

    public static bool CheckLastQuestTimeKey() => Prefs.HasKey(LastDailyQuestKey);

    internal static string FormatStoredDate(DateTime value) =>
        (value.Kind == DateTimeKind.Utc ? value : value.ToUniversalTime()).ToString("o", CultureInfo.InvariantCulture);

    internal static DateTime ParseStoredDate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return DateTime.MinValue;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var stored))
            return stored.Kind == DateTimeKind.Utc ? stored.ToLocalTime() : stored;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var legacy))
            return legacy;
        Log.Warning($"Stored date '{text}' is unreadable; treated as never.");
        return DateTime.MinValue;
    }

    // a quest's keys, made once per value: every kill reports to every quest, and a key built from
    // the prefix and the boxed value at each call was a new string each time. Every declared value's
    // keys are made up front, so a quest first counted mid-battle (the first wave cleared) makes none.
    private static class QuestKeys<TType> where TType : struct, Enum
    {
        public static readonly ConcurrentDictionary<TType, string> Id = Every(DailyQuestIdPrefix),
            Progress = Every(DailyQuestProgressPrefix), Claimed = Every(DailyQuestRewardClaimedPrefix);

        private static ConcurrentDictionary<TType, string> Every(string prefix)
        {
            var keys = new ConcurrentDictionary<TType, string>();
            foreach (var type in Enum.GetValues<TType>()) keys.TryAdd(type, prefix + type);
            return keys;
        }
    }

    private static string QuestKey<TType>(ConcurrentDictionary<TType, string> table, string prefix, TType type) where TType : struct, Enum
    {
        if (table.TryGetValue(type, out var key)) return key;
        key = prefix + type;
        table.TryAdd(type, key);
        return key;
    }

    public static int GetDailyQuestID<TType>(TType type) where TType : struct, Enum => ReadCount(QuestKey(QuestKeys<TType>.Id, DailyQuestIdPrefix, type));

    public static void SetDailyQuestID<TType>(TType type, int id) where TType : struct, Enum => Prefs.SetInt(QuestKey(QuestKeys<TType>.Id, DailyQuestIdPrefix, type), id);

    public static int GetDailyQuestProgress<TType>(TType type) where TType : struct, Enum => Prefs.GetInt(QuestKey(QuestKeys<TType>.Progress, DailyQuestProgressPrefix, type));

    public static void SetDailyQuestProgress<TType>(TType type, int progress) where TType : struct, Enum => Prefs.SetInt(QuestKey(QuestKeys<TType>.Progress, DailyQuestProgressPrefix, type), progress);

    public static bool IsDailyQuestRewardClaimed<TType>(TType type) where TType : struct, Enum => ReadBool(QuestKey(QuestKeys<TType>.Claimed, DailyQuestRewardClaimedPrefix, type));

    public static void SetDailyQuestRewardClaimed<TType>(TType type, bool collected) where TType : struct, Enum => WriteBool(QuestKey(QuestKeys<TType>.Claimed, DailyQuestRewardClaimedPrefix, type), collected);

    // Other

    public static int Version
    {
        get => Prefs.GetInt(VersionKey);
        set => Prefs.SetInt(VersionKey, value);
    }

    public static void ResetTutorialFlags()
    {
        foreach (var key in TutorialKeys) Prefs.SetInt(key, 0);
    }

    /// <summary>The debug panel's reset: levels, soft currency, upgrades and seen cards; then the scene reloads.</summary>
    public static void ResetData(bool resetTutorial)
    {
        SetReachedLevel(0);
        SetCurrentLevel(0);
        SetSoftCurrency(0);
        ResetUpgrades();
        SetAllCardsSeen(false);
        if (resetTutorial) ResetTutorialFlags();
        var scene = SceneManager.ActiveScene.Name;
        if (SceneManager.BuildIndexOf(scene) >= 0) SceneManager.LoadScene(scene);
        else Log.Warning($"ResetData: scene '{scene}' is not in the build list; not reloaded.");
    }
}
