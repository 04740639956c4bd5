/*
 * Gives the debug panel its buttons and editable values through attributed methods and properties.
 * Most hold no state and read or write the stored progress in PrefsHandler or the running battle
 * in GameManager; the custom offer keys, target card, building index and wave exporter live here
 * and only take effect when their action method is called. Battle actions are gated by InBattle
 * and check their managers again themselves, since a manager can be null. WipeAll, SkipTutorial
 * and, on the home scene, ResetDailyTimer finish with Reload so the scene starts over on the
 * changed data.
 */
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.Reward;
using _Core.General;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Debug;
using Gatehold.Engine.Storage;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVUI;
using KeyCode = _Core.Content.RewardKey;

namespace _Core.Others;

/// <summary>
/// The debug panel's cheats and resets (shown with --debug, F1). Every write goes through the
/// game's own operations and is clamped to what the game can hold, so a tester's typo never
/// leaves progress the game cannot read back.
/// </summary>
public sealed class DebugOptions
{
    /// <summary>No level number past this: the path and the wave tables stay sane.</summary>
    public const int MaxLevel = 9_999;

    /// <summary>Upgrade counts past this would overflow the tables' cost arithmetic long before a player gets there.</summary>
    public const int MaxUpgradeCount = 100_000;

    // ---- Data

    [DebugCategory("Data"), DebugConfirm("Delete every stored key (progress, settings, tutorials) and reload?")]
    public void WipeAll()
    {
        // The store is emptied before the scene loads again, so the new scene starts without the
        // old keys.
        Prefs.DeleteAll();
        Reload();
    }

    /// <summary>
    /// Unlike WipeAll, this leaves the key store to PrefsHandler, so stored keys outside its reset
    /// survive, and it asks for no reload here.
    /// </summary>
    [DebugCategory("Data"), DebugConfirm("Reset levels, currency, upgrades, seen cards and tutorials?")]
    public void ResetData() => PrefsHandler.ResetData(resetTutorial: true);

    [DebugCategory("Data"), DebugConfirm("Reset levels, currency, upgrades and seen cards (tutorials stay done)?")]
    public void ResetDataWithoutTutorial() => PrefsHandler.ResetData(resetTutorial: false);

    /// <summary>
    /// Read-only, and false as well when there is no WaitAgent, so false alone does not prove that
    /// one is still waiting.
    /// </summary>
    [DebugCategory("Data")]
    public bool IsWaitAgentDone => WaitAgent.Instance?.IsDone ?? false;

    [DebugCategory("Data")]
    public void SkipTutorial()
    {
        TutorialManager.SkipTutorial();
        ZVButton.LockAll(false);
        Reload();
    }

    [DebugCategory("Data")]
    public void ResetDailyTimer()
    {
        // The timer is reset in any scene, but only the home scene is loaded again; a running
        // battle is left undisturbed.
        PrefsHandler.ResetDaily();
        if (SceneManager.BuildIndexOf(SceneManager.ActiveScene.Name) == ConfigManager.HomeSceneIndex) Reload();
    }

    /// <summary>True while a battle runs: the battle-side options need its managers.</summary>
    public bool InBattle => GameManager.Instance is { IsEnded: false };

    [DebugCategory("Data"), DebugEnabledWhen(nameof(InBattle))]
    public void ReviveScreen() => GameManager.Instance?.reviveController?.ShowRevivePanel();

    [DebugCategory("Data")]
    public int ReachedLevel
    {
        get => PrefsHandler.ReachedLevel;
        set
        {
            // Lowering the reached level drags the current one down with it: with current 12,
            // setting 7 stores 7 for both. Raising it leaves the current level alone.
            int level = Math.Clamp(value, 0, MaxLevel);
            PrefsHandler.SetReachedLevel(level);
            // the current level never stands beyond the reached one
            if (PrefsHandler.CurrentLevel > level) PrefsHandler.SetCurrentLevel(level);
        }
    }

    [DebugCategory("Data")]
    public int CurrentLevel
    {
        get => PrefsHandler.CurrentLevel;
        set
        {
            // The reached level is raised first, so the current level is not stored beyond it even
            // for a moment. With reached 5, setting 8 stores 8 for both, while setting 3 changes
            // only the current level.
            int level = Math.Clamp(value, 0, MaxLevel);
            if (level > PrefsHandler.ReachedLevel) PrefsHandler.SetReachedLevel(level);
            PrefsHandler.SetCurrentLevel(level);
        }
    }

    // ---- Currency

    [DebugCategory("Currency")]
    public int SoftCurrency
    {
        get => PrefsHandler.SoftCurrency;
        set => PrefsHandler.SetSoftCurrency(value);
    }

    [DebugCategory("Currency")]
    public int TowerCurrency
    {
        get => PrefsHandler.TowerCurrency;
        set => PrefsHandler.SetTowerCurrency(value);
    }

    [DebugCategory("Currency"), DebugEnabledWhen(nameof(InBattle))]
    public int InGameCurrency
    {
        // Reads 0 without a GameManager, and a write is then dropped.
        get => GameManager.Instance?.InGameCoins ?? 0;
        // the wallet itself: a coin card's multiplier must not turn 100 into 150
        set => GameManager.Instance?.SetCoins(Math.Max(0, value));
    }

    [DebugCategory("Currency")]
    public int SlotCurrency
    {
        get => PrefsHandler.SlotCurrency;
        set => PrefsHandler.SetSlotCurrency(value);
    }

    [DebugCategory("Currency")]
    public int PlayerLevel
    {
        // This is the stored level, one below the level shown to the player: storing 4 shows as 5,
        // which is the number the upgrade tree's locks compare with.
        get => PrefsHandler.PlayerLevel;
        set => PrefsHandler.SetPlayerLevel(Math.Clamp(value, 0, MaxLevel));
    }

    // ---- Upgrade

    [DebugCategory("Upgrade")]
    public void ResetUpgrades() => PrefsHandler.ResetUpgrades();

    /// <summary>
    /// A count of bought GateHP upgrades, not hit points.
    /// </summary>
    [DebugCategory("Upgrade")]
    public int GateHealth
    {
        get => PrefsHandler.GetUpgrade(UpgradeType.GateHP);
        set => PrefsHandler.SetUpgrade(UpgradeType.GateHP, Math.Clamp(value, 0, MaxUpgradeCount));
    }

    [DebugCategory("Upgrade")]
    public int TowerPower
    {
        get => PrefsHandler.GetUpgrade(UpgradeType.TowerPower);
        set => PrefsHandler.SetUpgrade(UpgradeType.TowerPower, Math.Clamp(value, 0, MaxUpgradeCount));
    }

    /// <summary>
    /// A count of bought TowerCD upgrades, not a time in seconds.
    /// </summary>
    [DebugCategory("Upgrade")]
    public int BuildingCooldown
    {
        get => PrefsHandler.GetUpgrade(UpgradeType.TowerCD);
        set => PrefsHandler.SetUpgrade(UpgradeType.TowerCD, Math.Clamp(value, 0, MaxUpgradeCount));
    }

    [DebugCategory("Upgrade")]
    public int Slot
    {
        get => PrefsHandler.GetUpgrade(UpgradeType.Slot);
        // no more slots than the row has places for
        set => PrefsHandler.SetUpgrade(UpgradeType.Slot, Math.Clamp(value, 0, ConfigManager.MaxExtraSlots));
    }

    [DebugCategory("Reward Offer"), DebugRange(1, 4)]
    public int OfferCount
    {
        // The setter repeats the limits of the DebugRange attribute, so a value set from code is
        // held to 1 to 4 too.
        get => PrefsHandler.SessionRewardOfferCount;
        set => PrefsHandler.SetSessionRewardOfferCount(Math.Clamp(value, 1, 4));
    }

    /// <summary>
    /// Does nothing when the battle's reward offers are missing or are not BattleRewards.
    /// </summary>
    [DebugCategory("Reward Offer"), DebugEnabledWhen(nameof(InBattle))]
    public void Offer() => (GameManager.Instance?.RewardOffers as BattleRewards)?.ReRollOffers();

    // ---- Reward Custom Offer

    private readonly KeyCode[] _offers = new KeyCode[4];

    /// <summary>
    /// A to D are the four places of one array, and CustomOfferCards keeps that order, so A fills
    /// the first place.
    /// </summary>
    [DebugCategory("Reward Custom Offer"), DebugName("A")]
    public KeyCode OfferA { get => _offers[0]; set => _offers[0] = value; }

    [DebugCategory("Reward Custom Offer"), DebugName("B")]
    public KeyCode OfferB { get => _offers[1]; set => _offers[1] = value; }

    [DebugCategory("Reward Custom Offer"), DebugName("C")]
    public KeyCode OfferC { get => _offers[2]; set => _offers[2] = value; }

    [DebugCategory("Reward Custom Offer"), DebugName("D")]
    public KeyCode OfferD { get => _offers[3]; set => _offers[3] = value; }

    /// <summary>The four places of the custom offer: a card for every key set, empty places for None or a key with no card.</summary>
    public ZVSessionRewardSO?[] CustomOfferCards()
    {
        var cards = new ZVSessionRewardSO?[_offers.Length];
        var table = ZVSessionRewardManager.Instance?.SessionRewards;
        for (int i = 0; i < _offers.Length; i++)
        {
            // Without a reward table the places stay empty and no warning is logged; the warning
            // is only for a key the table lacks. Cards are looked up by the enum member's name, so
            // renaming a RewardKey member breaks its match.
            if (_offers[i] == KeyCode.None || table == null) continue;
            if (table.TryGetValue(_offers[i].ToString(), out var card)) cards[i] = card;
            else Log.Warning($"Debug panel: no card has the key {_offers[i]}.");
        }
        return cards;
    }

    [DebugCategory("Reward Custom Offer"), DebugEnabledWhen(nameof(InBattle))]
    public void CustomOffer()
    {
        var game = GameManager.Instance;
        if (game == null || game.RewardOffers is not BattleRewards offers) return;
        // OfferReward yields a routine, which the GameManager has to run; calling it alone would
        // not carry the offer through.
        game.StartRoutine(offers.OfferReward(CustomOfferCards()));
    }

    // ---- Reward Gain

    [DebugCategory("Reward Gain"), DebugSortPriority(0)]
    public KeyCode TargetCard { get; set; }

    [DebugCategory("Reward Gain"), DebugSortPriority(0)]
    public int GainedAmount => ZVSessionRewardManager.Instance?.CountOf(TargetCard.ToString()) ?? 0;

    [DebugCategory("Reward Gain"), DebugSortPriority(0), DebugEnabledWhen(nameof(InBattle))]
    public void GainCard()
    {
        if (TargetCard == KeyCode.None || ZVSessionRewardManager.Instance is not { } manager) return;
        // Checked up front so that a key without a card ends in a warning here and never reaches
        // GainSessionReward.
        if (!manager.SessionRewards.ContainsKey(TargetCard.ToString()))
        {
            Log.Warning($"Debug panel: no card has the key {TargetCard}.");
            return;
        }
        manager.GainSessionReward(TargetCard.ToString());
    }

    // ---- Building Upgrade

    private int _buildingIndex;

    [DebugCategory("Building Upgrade"), DebugRange(0, 4)]
    public int BuildingIndex
    {
        get => _buildingIndex;
        set
        {
            // Without a DefenceManager the limit is the largest row possible, default plus extra
            // slots. The inner Max keeps the upper bound at 0 for an empty row, because Math.Clamp
            // throws when its maximum is below its minimum.
            int slots = DefenceManager.Instance?.slots.Count ?? DefenceManager.DefaultSlotCount + ConfigManager.MaxExtraSlots;
            _buildingIndex = Math.Clamp(value, 0, Math.Max(0, slots - 1));
        }
    }

    /// <summary>The chosen slot's building one in-battle level up, for free (no coins are handed out for it).</summary>
    [DebugCategory("Building Upgrade"), DebugEnabledWhen(nameof(InBattle))]
    public void UpradeBuilding()
    {
        var slots = DefenceManager.Instance?.slots;
        // The index is checked again because it may have been chosen against a different slot
        // count, such as the fallback used outside a battle.
        if (slots == null || _buildingIndex < 0 || _buildingIndex >= slots.Count) return;
        var building = slots[_buildingIndex].Building;
        if (building == null) return;
        // The number of authored upgrades is the top level: with three entries, levels 0, 1 and 2
        // can still rise and level 3 stops here.
        if (building.InGameLevel >= building.Config.InGameUpgrades.Upgrades.Count) return;
        building.Upgrade();
        // The slot's button and level text are refreshed after the upgrade, so they follow the new
        // level.
        slots[_buildingIndex].CheckUpgradeButtonShow();
        slots[_buildingIndex].CheckLevelText();
    }

    // ---- Wave Export

    private readonly MultipleWaveDataExporter exporter = new() { minLevel = 0, maxLevel = 19 };

    [DebugCategory("Wave Export"), DebugName("File name")]
    public string ExportFileName
    {
        // Null becomes an empty name, which Export refuses. Otherwise Export keeps only the last
        // path part and forces the extension: "a/b.txt" is written as "b.txt.csv".
        get => exporter.fileName;
        set => exporter.fileName = value ?? "";
    }

    [DebugCategory("Wave Export"), DebugName("First level index")]
    public int ExportMinLevel
    {
        // Each bound is clamped on its own, so the two can be typed in either order. A first level
        // above the last, such as 30 and 19, is accepted here, but Export then returns an error
        // and writes nothing.
        get => exporter.minLevel;
        set => exporter.minLevel = Math.Clamp(value, 0, MultipleWaveDataExporter.MaxLevelIndex);
    }

    [DebugCategory("Wave Export"), DebugName("Last level index")]
    public int ExportMaxLevel
    {
        get => exporter.maxLevel;
        set => exporter.maxLevel = Math.Clamp(value, 0, MultipleWaveDataExporter.MaxLevelIndex);
    }

    /// <summary>Every wave of the data, each level of the range, to exports/ in the data folder.</summary>
    [DebugCategory("Wave Export"), DebugName("Export All Wave Data To CSV")]
    public void ExportAllWaveData()
    {
        // The list is rebuilt for each export, so it follows the data loaded at that time. With no
        // data it is empty and the file holds just the header.
        exporter.waveDataList = GameData.Current is { } data ? data.Waves.ToList() : new();
        // Exactly one of path and error is set, so testing error alone decides between the two
        // messages.
        var (path, error) = exporter.Export();
        LastExport = error != null ? "failed: " + error : "written to " + path;
        if (error != null) Log.Warning("Wave data export failed: " + error);
        else Log.Info("All Wave Data exported to: " + path);
    }

    [DebugCategory("Wave Export"), DebugName("Last export")]
    public string LastExport { get; private set; } = "none yet";

    /// <summary>Loads the active scene again, once however many options asked in this frame.</summary>
    private static void Reload()
    {
        var scene = SceneManager.ActiveScene.Name;
        // A negative index means the active scene is not in the build list and cannot be loaded by
        // name, so it stays as it is and the changed data remains stored.
        if (SceneManager.BuildIndexOf(scene) < 0)
        {
            Log.Warning($"The debug panel cannot reload '{scene}': it is not in the build list.");
            return;
        }
        if (!SceneManager.IsLoadPending) SceneManager.LoadScene(scene);
    }
}
