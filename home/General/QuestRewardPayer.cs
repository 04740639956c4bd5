using _Core.General.Managers;
using _Core.General.Quests;
using Gatehold.Engine;

namespace _Core.Home.General;

/// <summary>A claimed quest reward on the home screen: icons fly into the bars when the screen is up, else the store is paid at once.</summary>
public sealed class QuestRewardPayer : IQuestRewardPayer
{
    public static QuestRewardPayer Instance { get; } = new();

    private QuestRewardPayer()
    {
    }

    public void Pay(int softCurrency, int experience)
    {
        var ui = UIManager.Instance;
        if (ui.IsAlive())
        {
            ui.StartRoutine(ui.GainSoftCurrency(softCurrency));
            ui.StartRoutine(ui.GainExperience(experience));
        }
        else
        {
            PrefsHandler.GainSoftCurrency(softCurrency);
            XPManager.Instance?.GainExperience(experience);
        }
    }
}
