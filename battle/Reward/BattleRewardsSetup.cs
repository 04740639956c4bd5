/*
 * Creates the session reward objects, has BattleScreens build the screens, and joins both to the
 * director through properties and callbacks. Build fills the manager's card table first, then
 * assigns the director's seams and the screens' delegates, so nothing here plays an offer by
 * itself; the director and the screens start them later.
 */
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.UI;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Reward;

/// <summary>
/// The battle's reward side in the Game scene: the card table's manager, the director's offers,
/// the screens, and every seam of the director filled with them.
/// </summary>
public static class BattleRewardsSetup
{
    public sealed record Parts(ZVSessionRewardManager Rewards, BattleRewards Offers, BattleScreens.Parts Screens);

    public static Parts Build(GameData data, GameManager director, UIManager ui, RectTransform hud)
    {
        var obj = new SceneObject("Session Rewards");
        var manager = obj.AddComponent<ZVSessionRewardManager>();
        foreach (var (key, card) in data.SessionRewards) manager.SessionRewards[key] = card;
        var offers = obj.AddComponent<BattleRewards>();
        var screens = BattleScreens.Build(ui, hud, data.BattleExperience.ExperienceLevels, data.BattleExperience.MaxLevelExperience);

        director.RewardOffers = offers;
        director.Experience = screens.Experience;
        director.LuckyWheel = screens.Wheel;
        director.reviveController = screens.Revive;
        director.EndScreen = screens.EndGame;

        screens.Experience.LevelUpOffer = () => offers.OfferReward(null);
        screens.Offers.ReRoll = offers.ReRollOffers;
        screens.Wheel.Filter = offers.PossibleRewardFilter;
        // The static lambdas look the GameManager up when pressed, not now. Revive and quit do
        // nothing without one, while the end screen's wave figures go through Require.
        screens.Revive.OnQuit = static () => GameManager.Instance?.EndGame(false);
        screens.Revive.OnRevive = static () => GameManager.Instance?.Revive();
        screens.EndGame.CurrentWave = static () => GameManager.Require().CurrentWave;
        screens.EndGame.WaveCount = static () => GameManager.Require().WaveCount;
        // With no DefenceManager by this point, the upgrade panel is built but stays unlinked.
        var defence = DefenceManager.Instance;
        if (defence != null) defence.UpgradeOffers.Panel = screens.Upgrades;
        return new Parts(manager, offers, screens);
    }
}
