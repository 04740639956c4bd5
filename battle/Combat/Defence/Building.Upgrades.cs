using System.Collections;
using System.Numerics;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Tweening;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Combat.Defence;

/// <summary>What shows a building's special-upgrade cards and waits for the player's pick.</summary>
public interface IBuildingUpgradeOffer
{
    /// <summary>Aims the cards at <paramref name="target"/>.</summary>
    void SetTarget(Building target);

    /// <summary>Shows the cards and ends once one was picked (the pick calls <see cref="Building.GainSpecialUpgrade"/>).</summary>
    IEnumerator OfferReward(ZVSessionRewardSO[] cards);
}

// In-battle levels bought with coins, special upgrades from upgrade cards, and the stats in force.
public partial class Building
{
    /// <summary>Raised with "name Powered Up!" after a bought level; the battle's toast shows it.</summary>
    public static event Action<Building, string>? PoweredUp;

    static Building() => EngineStatics.Register(() =>
    {
        PoweredUp = null;
    });

    public static bool IsDurationSpecialUpgrade(SpecialUpgrade key) => key is SpecialUpgrade.U_ModifyDMGDuration
        or SpecialUpgrade.U_ModifySpeedDuration or SpecialUpgrade.U_ModifyDMGTakenDuration or SpecialUpgrade.U_ModifyATKSpeedDuration;

    /// <summary>Rebuilds the stats in force from the kind, the level, the special upgrades and the Session fields.</summary>
    // the kind's stats as authored for the player, beside the current ones
    private BuildingStats? authoredStats;

    public void RecalculateStats()
    {
        // worked out again in the building's own records: a card gained makes none
        var fresh = CurrentStats is { } held && Config.GetStats(held) ? held : Config.GetStats();
        if (fresh == null) return;
        CurrentStats = fresh;
        var authored = authoredStats is { } kept && Config.GetStats(kept) ? kept : authoredStats = Config.GetStats()!;
        float divider = SessionFrequencyDivider;
        float m = Config.InGameUpgrades.GetStatMultiplier(InGameLevel);
        if (fresh is TowerStats tower)
        {
            var baseStats = (TowerStats)authored;
            divider *= m * (1f + Float(SpecialUpgrade.IncreaseFireRate) / 100f);
            tower.Power = m * SessionPowerMultiplier * baseStats.Power;
            tower.Range = baseStats.Range * RangeMultiplier;
        }
        else if (fresh is DeployerStats deployer)
        {
            var baseStats = (DeployerStats)authored;
            divider *= 1f + Float(SpecialUpgrade.SpawnRate) / 100f;
            deployer.UnitPower = m * baseStats.UnitPower;
            deployer.UnitHealth = m * baseStats.UnitHealth;
        }

        float c = 1f;
        if (SpecialUpgrades.TryGetValue(SpecialUpgrade.CDReduction, out var cd))
            c = cd.Value <= 100f ? (100f - cd.Value) / 100f : 0f;
        float d = 1f + Float(SpecialUpgrade.ModifyDuration) / 100f;

        fresh.Cooldown = System.Math.Max(c / System.Math.Max(SessionCooldownDivider, 1f) * authored.Cooldown, 0f);
        // a divider the data should never make (0, negative, not a number) leaves the interval as authored
        fresh.Frequency = divider > 0 && float.IsFinite(divider) ? authored.Frequency / divider : authored.Frequency;
        fresh.Duration = System.Math.Max(d * authored.Duration, 0f);
    }

    /// <summary>Buys the next in-battle level with the battle's coins.</summary>
    public bool TryUpgrade()
    {
        var table = Config.InGameUpgrades;
        if (InGameLevel >= table.Upgrades.Count) return false;
        int cost = table.GetCost(InGameLevel);
        var game = GameManager.Instance;
        if (game == null || !game.TrySpendCoin(cost)) return false;
        Upgrade();
        Slot?.CheckUpgradeButtonShow();
        Slot?.CheckLevelText();
        var sounds = SoundConfig.Instance;
        if (sounds != null)
            SoundManager.Play(sounds.UpgradeBuildingSound, new SoundOptions { Track = SoundTrack.UI, Volume = 0.15f, Id = sounds.UpgradeBuildingSoundID });
        Transform.DoScale(1.1f, 0.3f).SetDelay(0.2f).SetLoops(2, LoopType.Yoyo).SetLink(SceneObject)
            .OnComplete(() => Transform.LocalScale = Vector3.One);
        return true;
    }

    /// <summary>Raises the in-battle level without paying.</summary>
    public void Upgrade()
    {
        InGameLevel += 1;
        AnalyticsManager.CustomCountEvent("BuildingInGameUpgrade", Config.DisplayName.Replace(" ", "_"), InGameLevel);
        PoweredUp?.Invoke(this, Config.DisplayName + " Powered Up!");
        RecalculateStats();
        CheckUpgradeReward();
        if (InGameLevel == 3)
        {
            var game = GameManager.Instance;
            if (game != null) game.readyToShowWheel = true;
        }
    }

    private void CheckUpgradeReward()
    {
        var entries = Config.InGameUpgrades.Upgrades;
        int index = InGameLevel - 1;
        if ((uint)index >= (uint)entries.Count) return;
        var cards = entries[index].SpecialUpgrades;
        if (cards.Count == 0) return;
        // the battle's defence row offers the cards, one offer at a time
        DefenceManager.Instance?.UpgradeOffers.Offer(this, cards.ToArray());
    }

    protected override void OnDestroy() => DefenceManager.Instance?.UpgradeOffers.Forget(this);

    /// <summary>Stores what the card names; duration keys replace, the others add up.</summary>
    public void GainSpecialUpgrade(ZVSessionRewardSO card)
    {
        var keys = EnumHelper.GetValues<SpecialUpgrade>();
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (!card.TryGetValue(key.ToString(), out var value)) continue;
            if (!SpecialUpgrades.TryGetValue(key, out var stored) || IsDurationSpecialUpgrade(key)) SpecialUpgrades[key] = value;
            else SpecialUpgrades[key] = stored + value;
        }
        RecalculateStats();
    }
}
