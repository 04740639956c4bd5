/*
 * Shows the stored level and experience, redrawing only when the level, the experience or the
 * requirement differs from what was last drawn. Awake draws once and then subscribes, so the
 * labels and bar should be set before it runs: a later call with unchanged values returns early.
 */
using System.Globalization;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.Home.General;

/// <summary>The player level badge, the experience text and bar; follows every store of either value.</summary>
public sealed class ExperienceController : Component
{
    public Label? playerLevelText;
    public Label? ExperienceText { get; set; }
    public ProgressBar? experienceBar;

    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate Awake added.
    /// </summary>
    private readonly Action onChanged;
    private bool listening;
    /// <summary>
    /// Required starts at −2 because −1 already stands for a level without a requirement.
    /// </summary>
    private int shownLevel = -1, shownExperience = -1, shownRequired = -2;

    public ExperienceController() => onChanged = UpdateExperience;

    protected override void Awake()
    {
        UpdateExperience();
        PrefsHandler.OnExperienceChanged.AddListener(onChanged);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) PrefsHandler.OnExperienceChanged.RemoveListener(onChanged);
    }

    public void UpdateExperience()
    {
        int level = PrefsHandler.PlayerLevel;
        int experience = PrefsHandler.Experience;
        int required = XPManager.Require().Required(level) ?? -1;
        if (level == shownLevel && experience == shownExperience && required == shownRequired) return;
        shownLevel = level;
        shownExperience = experience;
        shownRequired = required;

        // Levels are stored from 0 and shown from 1; the sum is done in long.
        if (playerLevelText.IsAlive())
            playerLevelText.Text = level == int.MaxValue ? "MAX" : (level + 1L).ToString(CultureInfo.InvariantCulture);
        // at a cap (no further level) the bar reads full and says so
        bool capped = required <= 0;
        if (ExperienceText.IsAlive())
            ExperienceText.Text = capped
                ? "MAX"
                : string.Create(CultureInfo.InvariantCulture, $"{experience}/{required}");
        // The cast keeps the fraction: 30 of 120 fills 0.25, where integer division would give 0.
        if (experienceBar.IsAlive())
            experienceBar.Set(capped ? 1f : System.Math.Clamp(experience / (float)required, 0f, 1f), 0f, 1f, animate: true);
    }
}
