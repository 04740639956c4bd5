using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Zorvik.ZVUI;

namespace _Core.Game.UI;

/// <summary>The battle as the first-play tutorial sees it; every answer looks the battle up, so none runs means none found.</summary>
public sealed class BattleTutorialScreen : IBattleScreen
{
    public static BattleTutorialScreen Instance { get; } = new();

    private BattleTutorialScreen()
    {
    }

    public ZVButton? SettingsButton => UIManager.Instance?.SettingsButton;

    public bool OffersShown => SessionRewardCardOffers.Instance is { OffersShown: true };

    public bool IsOver => GameManager.Instance is not { } game || game.IsEnded;

    public ZVButton? FirstActiveUpgradeButton()
    {
        if (DefenceManager.Instance is not { } defence) return null;
        foreach (var slot in defence.slots)
            if (slot.IsAlive() && slot.UpgradeButton.IsAlive() && slot.UpgradeButton.SceneObject.ActiveInHierarchy) return slot.UpgradeButton;
        return null;
    }
}
