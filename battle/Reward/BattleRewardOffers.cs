using System.Collections;
using _Core.Game.Combat.Defence;
using _Core.Game.UI;
using _Core.General.Managers;
using Gatehold.Engine;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Reward;

/// <summary>
/// The director's card offers: the opening offer, the level-up offer with its redraw rule and
/// building card, and the reroll that replaces the offer on screen. Each offer holds a pause from
/// its start to the player's choice; a stopped offer gives its pause back.
/// </summary>
public sealed class BattleRewardOffers
{
    private readonly Component owner;
    private readonly Func<IReadOnlyList<BuildingConfig?>> slots;
    private readonly Func<ZVSessionRewardSO, bool> filter;
    private readonly Func<ZVSessionRewardSO, bool> buildingPick;
    private Routine? _rewardCoroutine;

    /// <param name="owner">Runs the reroll's routine.</param>
    /// <param name="slots">What stands in each defence slot (null for an empty slot).</param>
    public BattleRewardOffers(Component owner, Func<IReadOnlyList<BuildingConfig?>> slots)
    {
        this.owner = owner;
        this.slots = slots;
        filter = PossibleRewardFilter;
        buildingPick = card => RewardOfferRules.IsBuildingPick(card, this.slots());
    }

    public ZVSessionRewardSO?[]? lastSessionRewards;

    public bool IsInitialOffer { get; private set; }

    /// <summary>Offers that have begun and not ended (the opening, level-ups, rerolls).</summary>
    public int RunningOffers { get; private set; }

    public bool PossibleRewardFilter(ZVSessionRewardSO card) => RewardOfferRules.PossibleRewardFilter(card, slots());

    public IEnumerator InitialRewards()
    {
        var manager = ZVSessionRewardManager.Instance;
        var panel = SessionRewardCardOffers.Instance;
        if (manager == null || panel == null)
        {
            Log.Warning("InitialRewards: no reward manager or card panel in the scene.");
            yield break;
        }
        int count = PrefsHandler.SessionRewardOfferCount;
        var offers = manager.PickRewards(count, static c => c.HasKey("Initial"));
        var newBuilding = RewardOfferRules.NewBuildingAt(GameData.Require().BuildingList, PrefsHandler.CurrentLevel);
        if (newBuilding != null && count >= 1)
        {
            var pick = manager.PickRewards(1, c => RewardOfferRules.PlacesNewBuilding(c, newBuilding));
            RewardOfferRules.PutIn(offers, pick[0], count / 2);
        }
        IsInitialOffer = true;
        yield return Offer(panel, offers);
    }

    public IEnumerator OfferReward(ZVSessionRewardSO?[]? offers)
    {
        var manager = ZVSessionRewardManager.Instance;
        var panel = SessionRewardCardOffers.Instance;
        if (manager == null || panel == null)
        {
            Log.Warning("OfferReward: no reward manager or card panel in the scene.");
            yield break;
        }
        bool preset = offers is { Length: > 0 };
        var building = manager.PickRewards(1, buildingPick);
        int count = PrefsHandler.SessionRewardOfferCount;
        offers ??= manager.PickRewards(count, filter);
        if (!preset && lastSessionRewards != null && RewardOfferRules.SharedCount(offers, lastSessionRewards) >= 2)
            offers = manager.PickRewards(count, filter);
        lastSessionRewards = offers;
        if (Rng.Value > 0.7f && offers.Length > 0) RewardOfferRules.PutIn(offers, building[0], offers.Length - 1);
        IsInitialOffer = false;
        yield return Offer(panel, offers);
    }

    /// <summary>A fresh offer in place of the one on screen; the routine that showed it ends with the same choice.</summary>
    public void ReRollOffers()
    {
        if (_rewardCoroutine != null) owner.StopRoutine(_rewardCoroutine);
        _rewardCoroutine = null;
        if (!owner.IsActiveAndEnabled) return;
        _rewardCoroutine = owner.StartRoutine(IsInitialOffer ? InitialRewards() : OfferReward(null));
    }

    private IEnumerator Offer(SessionRewardCardOffers panel, ZVSessionRewardSO?[] offers)
    {
        Time.PushPause();
        RunningOffers++;
        try
        {
            yield return panel.OfferReward(offers);
        }
        finally
        {
            RunningOffers--;
            Time.PopPause();
        }
    }
}
