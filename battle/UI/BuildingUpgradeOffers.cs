using Gatehold.Engine;
using System.Collections;
using _Core.Game.Combat.Defence;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVSessionRewards.UI;

namespace _Core.Game.UI;

/// <summary>The panel of a building's special-upgrade cards; the pick goes to that building only.</summary>
public sealed class BuildingUpgradeOffers : ZVSessionRewardCardOffers<BuildingUpgradeOffers>, IBuildingUpgradeOffer
{
    public Building? Target { get; private set; }

    /// <summary>The cards rise where the building's upgrade button was just tapped: a second tap must not pick one.</summary>
    public PressGuard? pressGuard;

    protected override void OnShow(bool show)
    {
        if (!pressGuard.IsAlive()) return;
        if (show) pressGuard.Arm();
        else pressGuard.Disarm();
    }

    public void SetTarget(Building building)
    {
        Target = building;
        foreach (var card in cards)
            if (card is BuildingUpgradeCard upgrade) upgrade.SetTarget(building);
    }

    IEnumerator IBuildingUpgradeOffer.OfferReward(ZVSessionRewardSO[] offered) => OfferReward(offered);
}

/// <summary>A special-upgrade card: the pick upgrades its target building, without a framework gain.</summary>
public sealed class BuildingUpgradeCard : ZVSessionRewardCard
{
    public Building? Target { get; private set; }

    public void SetTarget(Building building) => Target = building;

    public override void Select()
    {
        var reward = Reward;
        if (!AcceptsChoice || reward == null) return;
        AcceptsChoice = false;
        if (Target.IsAlive()) Target.GainSpecialUpgrade(reward);
        else Log.Warning("BuildingUpgradeCard: the building to upgrade is gone.");
        OnSelect();
    }
}
