using _Core.Game.General;
using _Core.Game.UI;
using _Core.General.Data;
using Gatehold.Engine;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Reward;

/// <summary>The battle's reward side in a scene: the card table's manager, the card effects and the screens.</summary>
public static class BattleRewardsSetup
{
    public sealed record Parts(ZVSessionRewardManager Rewards, SessionRewardHandler Handler, BattleScreens.Parts Screens);

    public static Parts Build(GameData data, bool withHud = true)
    {
        var obj = new SceneObject("Session Rewards");
        var manager = obj.AddComponent<ZVSessionRewardManager>();
        foreach (var (key, card) in data.SessionRewards) manager.SessionRewards[key] = card;
        var handler = obj.AddComponent<SessionRewardHandler>();
        var screens = BattleScreens.Build(data.BattleExperience.ExperienceLevels, data.BattleExperience.MaxLevelExperience, withHud);
        return new Parts(manager, handler, screens);
    }
}
