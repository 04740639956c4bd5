using System.Collections;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using Gatehold.Engine;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Reward;

/// <summary>
/// The director's card offers in the scene: tells the pool the battle's progress and plays the
/// opening, level-up and rerolled offers against what stands in the defence slots.
/// </summary>
public sealed class BattleRewards : Component, IRewardOffers
{
    private readonly List<BuildingConfig?> slotContents = new();
    private BattleRewardOffers? offers;

    public BattleRewardOffers Offers => offers ??= new BattleRewardOffers(this, SlotContents);

    /// <summary>What stands in each defence slot now (null for an empty one).</summary>
    public IReadOnlyList<BuildingConfig?> SlotContents()
    {
        slotContents.Clear();
        var defence = DefenceManager.Instance;
        if (defence == null) return slotContents;
        foreach (var slot in defence.slots)
        {
            var building = slot.IsAlive() ? slot.Building : null;
            slotContents.Add(building.IsAlive() ? building.Config : null);
        }
        return slotContents;
    }

    public void SetProgress(int reachedLevel, int wavesDone)
    {
        var manager = ZVSessionRewardManager.Instance;
        if (manager == null) Log.Warning("BattleRewards: no reward manager in the scene.");
        else manager.SetProgress(reachedLevel, wavesDone);
    }

    public IEnumerator InitialRewards() => Offers.InitialRewards();

    public IEnumerator OfferReward(ZVSessionRewardSO?[]? preset) => Offers.OfferReward(preset);

    public void ReRollOffers() => Offers.ReRollOffers();

    public bool PossibleRewardFilter(ZVSessionRewardSO card) => Offers.PossibleRewardFilter(card);
}
