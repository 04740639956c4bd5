using _Core.General.Managers;
using Gatehold.Engine;
using Zorvik.ZVExperience;
using Zorvik.ZVHelpers.Base;

namespace _Core.Home.General;

/// <summary>The player level: experience credited on the home screen passes levels by the experience table.</summary>
public sealed class XPManager : Singleton<XPManager>
{
    /// <summary>Experience needed per player level; the loaded table unless a scene sets another.</summary>
    public ZVExperienceBranch? ExperienceTree;

    /// <summary>Raised once per level gained, after the new level and remainder are stored.</summary>
    public GameEvent OnLevelUp { get; } = new();

    private ZVExperienceBranch? Tree => ExperienceTree ?? GameData.Current?.ExperienceBranch;

    /// <summary>
    /// What leaving <paramref name="level"/> takes; null at a cap inside the table or for a
    /// requirement of 0 or less, where the levels stop rather than loop for ever.
    /// </summary>
    public int? Required(int level)
    {
        var row = Tree?[level];
        return row == null || row.RequiredExperience <= 0 ? null : row.RequiredExperience;
    }

    /// <summary>Applies every level-up the stored experience allows.</summary>
    public void CheckLevelUp()
    {
        int? required = Required(PrefsHandler.PlayerLevel);
        while (required is { } r && PrefsHandler.Experience >= r && PrefsHandler.PlayerLevel < int.MaxValue)
        {
            PrefsHandler.GainPlayerLevel();
            PrefsHandler.SetExperience(PrefsHandler.Experience - r);
            required = Required(PrefsHandler.PlayerLevel);
            OnLevelUp.Invoke();
        }
    }

    public void GainExperience(int amount)
    {
        PrefsHandler.GainExperience(amount);
        CheckLevelUp();
    }

    public void SetEndGameExperience()
    {
        PrefsHandler.GainExperience(PrefsHandler.CollectedExperience);
        CheckLevelUp();
    }
}
