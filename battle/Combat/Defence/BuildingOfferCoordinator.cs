using _Core.Game.General;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// The battle's one upgrade-card offer at a time: it holds the panel the battle's screens set,
/// pauses the battle while an offer is open, refuses a second meanwhile, and gives the pause back
/// when the pick is made or the offering building goes. It belongs to the battle's defence row.
/// </summary>
public sealed class BuildingOfferCoordinator
{
    private readonly PauseHold pause = new();
    private Building? owner;

    /// <summary>The panel that offers upgrade cards; without one no offer opens.</summary>
    public IBuildingUpgradeOffer? Panel { get; set; }

    /// <summary>True while an upgrade card offer is on screen.</summary>
    public bool IsOpen => owner != null;

    /// <summary>Offers <paramref name="cards"/> for <paramref name="building"/>; logs and offers nothing when it cannot.</summary>
    public void Offer(Building building, ZVSessionRewardSO[] cards)
    {
        var panel = Panel;
        if (panel == null)
        {
            Log.Info($"Building: no upgrade card panel in this scene; the cards of {building.Config.ID} level {building.InGameLevel} are not offered.");
            return;
        }
        if (IsOpen)
        {
            // two panels at once would pause twice and aim both at the last building
            Log.Warning($"Building: an upgrade card offer is already open; {building.Config.ID} level {building.InGameLevel} offers none.");
            return;
        }
        owner = building;
        pause.Take();
        panel.SetTarget(building);
        building.StartRoutine(CoroutineHelper.After(panel.OfferReward(cards), Close));
    }

    /// <summary>A building that goes while its offer is open gives the pause back.</summary>
    public void Forget(Building building)
    {
        if (owner != building) return;
        Close();
    }

    private void Close()
    {
        owner = null;
        pause.Release();
    }
}
