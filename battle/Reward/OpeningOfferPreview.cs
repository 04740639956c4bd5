using System.Collections;
using _Core.General.Managers;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Methods;

namespace _Core.Game.Reward;

/// <summary>Until the director runs the battle: plays the opening offer once the start-up wait is done.</summary>
public sealed class OpeningOfferPreview : Component
{
    public BattleRewardOffers? Offers { get; private set; }

    protected override IEnumerator? StartRoutine() => Run();

    private IEnumerator Run()
    {
        Offers = new BattleRewardOffers(this, static () => Array.Empty<Combat.Defence.BuildingConfig?>());
        var ui = UI.SessionRewardCardOffers.Instance;
        if (ui != null) ui.ReRoll = Offers.ReRollOffers;
        yield return CoroutineHelper.WaitUntil(static () => WaitAgent.Instance == null || WaitAgent.Instance.IsDone);
        yield return Offers.InitialRewards();
    }
}
