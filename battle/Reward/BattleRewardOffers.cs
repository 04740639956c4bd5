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

    /// <summary>
    /// The level-up offer: drawn at its first step (a preset offer is shown as it is), then shown
    /// until the choice. A level-up's offer walks the same objects every time, and its cards are
    /// drawn into arrays kept for it, so it makes nothing new.
    /// </summary>
    public IEnumerator OfferReward(ZVSessionRewardSO?[]? offers)
    {
        var walk = offerWalk is { InUse: false } ? offerWalk : offerWalk = new OfferRewardWalk(this);
        return walk.Begin(offers);
    }

    private OfferRewardWalk? offerWalk;
    private PausedOffer? pausedOffer;
    private readonly ZVSessionRewardSO?[] buildingDraw = new ZVSessionRewardSO?[1];
    // two, so the offer drawn now never overwrites the last one it is compared with
    private ZVSessionRewardSO?[] drawA = Array.Empty<ZVSessionRewardSO?>(), drawB = Array.Empty<ZVSessionRewardSO?>();

    // the offer's draws; null when the scene has no manager or panel
    private IEnumerator? DrawOffer(ZVSessionRewardSO?[]? offers)
    {
        var manager = ZVSessionRewardManager.Instance;
        var panel = SessionRewardCardOffers.Instance;
        if (manager == null || panel == null)
        {
            Log.Warning("OfferReward: no reward manager or card panel in the scene.");
            return null;
        }
        bool preset = offers is { Length: > 0 };
        var building = buildingDraw;
        manager.PickRewards(building, buildingPick);
        int count = PrefsHandler.SessionRewardOfferCount;
        if (offers == null)
        {
            offers = DrawArray(count);
            manager.PickRewards(offers, filter);
        }
        // drawn again into the same array: the first draw is not kept anywhere
        if (!preset && lastSessionRewards != null && RewardOfferRules.SharedCount(offers, lastSessionRewards) >= 2)
            manager.PickRewards(offers, filter);
        lastSessionRewards = offers;
        if (Rng.Value > 0.7f && offers.Length > 0) RewardOfferRules.PutIn(offers, building[0], offers.Length - 1);
        IsInitialOffer = false;
        return Offer(panel, offers);
    }

    private ZVSessionRewardSO?[] DrawArray(int count)
    {
        if (drawA.Length != count) drawA = new ZVSessionRewardSO?[count];
        if (drawB.Length != count) drawB = new ZVSessionRewardSO?[count];
        return ReferenceEquals(lastSessionRewards, drawA) ? drawB : drawA;
    }

    // draw at the first step, then wait for the offer: as a routine yielding the offer would
    private sealed class OfferRewardWalk : IEnumerator, IDisposable
    {
        private readonly BattleRewardOffers owner;
        private ZVSessionRewardSO?[]? preset;
        private bool drawn;

        public OfferRewardWalk(BattleRewardOffers owner) => this.owner = owner;

        public bool InUse { get; private set; }

        public OfferRewardWalk Begin(ZVSessionRewardSO?[]? offers)
        {
            preset = offers;
            drawn = false;
            Current = null;
            InUse = true;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!InUse) return false;
            if (!drawn)
            {
                drawn = true;
                var offer = owner.DrawOffer(preset);
                preset = null;
                Current = offer;
                if (offer != null) return true;
            }
            Dispose();
            return false;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
            InUse = false;
            preset = null;
            Current = null;
        }
    }

    /// <summary>A fresh offer in place of the one on screen; the routine that showed it ends with the same choice.</summary>
    public void ReRollOffers()
    {
        if (_rewardCoroutine != null) owner.StopRoutine(_rewardCoroutine);
        _rewardCoroutine = null;
        if (!owner.IsActiveAndEnabled) return;
        _rewardCoroutine = owner.StartRoutine(IsInitialOffer ? InitialRewards() : OfferReward(null));
    }

    // holds the pause from its start to the choice; a stopped offer gives its pause back
    private IEnumerator Offer(SessionRewardCardOffers panel, ZVSessionRewardSO?[] offers)
    {
        var walk = pausedOffer is { InUse: false } ? pausedOffer : pausedOffer = new PausedOffer(this);
        return walk.Begin(panel, offers);
    }

    private sealed class PausedOffer : IEnumerator, IDisposable
    {
        private readonly BattleRewardOffers owner;
        private SessionRewardCardOffers? panel;
        private ZVSessionRewardSO?[]? offers;
        private bool paused;

        public PausedOffer(BattleRewardOffers owner) => this.owner = owner;

        public bool InUse { get; private set; }

        public PausedOffer Begin(SessionRewardCardOffers panel, ZVSessionRewardSO?[] offers)
        {
            this.panel = panel;
            this.offers = offers;
            paused = false;
            Current = null;
            InUse = true;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!InUse) return false;
            if (panel != null)
            {
                var shown = panel;
                panel = null;
                Time.PushPause();
                owner.RunningOffers++;
                paused = true;
                Current = shown.OfferReward(offers);
                offers = null;
                return true;
            }
            Dispose();
            return false;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
            if (paused)
            {
                paused = false;
                owner.RunningOffers--;
                Time.PopPause();
            }
            InUse = false;
            panel = null;
            offers = null;
            Current = null;
        }
    }
}
