using System.Collections;
using System.Globalization;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;

namespace _Core.Game.General;

/// <summary>
/// The battle's own experience bar: kills fill it, and each time it fills the battle level rises
/// and a card offer follows. Level-ups that come while an offer is open wait their turn, so two
/// level-ups give two offers one after the other. Nothing is stored.
/// </summary>
public sealed class ExperienceManager : Singleton<ExperienceManager>, IBattleExperience
{
    public int CurrentLevel { get; private set; } = 1;
    public int CurrentExperience { get; private set; }
    public int RequiredExperience { get; private set; }

    public List<int> experienceLevels = new();
    public int maxLevelExperience = 1;

    public ProgressBar? ExperienceBar { get; set; }

    /// <summary>Optional label of the battle level ("Lv 3").</summary>
    public Label? levelText;

    /// <summary>The offer a level-up plays (the director's level-up offer).</summary>
    public Func<IEnumerator?>? LevelUpOffer { get; set; }

    /// <summary>Level-ups whose offer has not begun yet.</summary>
    public int PendingOffers { get; private set; }

    /// <summary>An offer of a level-up is running or waiting.</summary>
    public bool IsOffering => offers is { IsRunning: true };

    private Routine? offers;
    private int shownExperience = int.MinValue, shownRequired = int.MinValue, shownLevel = int.MinValue;

    protected override void Start() => CalculateRequiredExperience();

    public void GainExperience(int amount)
    {
        float multiplier = SessionRewardHandler.Require().XPMultiplier;
        float gained = MathF.Round(multiplier * amount, MidpointRounding.ToEven);
        long sum = (long)CurrentExperience + (long)System.Math.Clamp(gained, int.MinValue, int.MaxValue);
        CurrentExperience = (int)System.Math.Clamp(sum, 0, int.MaxValue);
        SetExperienceBarValue();
        CheckLevelUp();
    }

    public void CalculateRequiredExperience()
    {
        int required = CurrentLevel > experienceLevels.Count ? maxLevelExperience : experienceLevels[CurrentLevel - 1];
        // a requirement of 0 would level up for ever on one gain
        RequiredExperience = System.Math.Max(1, required);
        SetExperienceBarValue();
    }

    /// <summary>Levels up as many times as the experience fills the bar; the rest stays on it.</summary>
    public void CheckLevelUp()
    {
        while (CurrentExperience >= RequiredExperience)
        {
            CurrentExperience -= RequiredExperience;
            LevelUp();
            CalculateRequiredExperience();
        }
        SetExperienceBarValue();
    }

    private void LevelUp()
    {
        CurrentLevel++;
        PendingOffers++;
        if (IsOffering || !IsActiveAndEnabled) return;
        // the same walk on the same handle every time: a level-up starts no new routine
        offers = StartRoutine(pendingWalk ??= new PendingOfferWalk(this), offers);
    }

    private PendingOfferWalk? pendingWalk;

    // the pending level-ups' offers one after the other, as a routine walking them would
    private sealed class PendingOfferWalk : IEnumerator
    {
        private readonly ExperienceManager owner;

        public PendingOfferWalk(ExperienceManager owner) => this.owner = owner;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            while (owner.PendingOffers > 0)
            {
                // an ended battle offers nothing more; its end screen is up
                if (GameManager.Instance is { IsEnded: true }) return false;
                owner.PendingOffers--;
                var offer = owner.LevelUpOffer?.Invoke();
                if (offer != null)
                {
                    Current = offer;
                    return true;
                }
            }
            return false;
        }

        public void Reset() => Current = null;
    }

    public void SetExperienceBarValue()
    {
        var bar = ExperienceBar;
        if (bar.IsAlive())
        {
            bar.Set(CurrentExperience, 0, RequiredExperience, animate: false);
            if (bar.ValueLabel.IsAlive() && (shownExperience != CurrentExperience || shownRequired != RequiredExperience))
            {
                shownExperience = CurrentExperience;
                shownRequired = RequiredExperience;
                // kills move the bar many times a second: "n/required" goes into the label's buffer
                Span<char> text = stackalloc char[24];
                CurrentExperience.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
                text[n++] = '/';
                RequiredExperience.TryFormat(text[n..], out int m, default, CultureInfo.InvariantCulture);
                bar.ValueLabel.SetText(text[..(n + m)]);
            }
        }
        if (levelText.IsAlive() && shownLevel != CurrentLevel)
        {
            shownLevel = CurrentLevel;
            // "Lv n" into the label's buffer: each new level would otherwise be a new string
            Span<char> text = stackalloc char[16];
            "Lv ".CopyTo(text);
            CurrentLevel.TryFormat(text[3..], out int n, default, CultureInfo.InvariantCulture);
            levelText.SetText(text[..(3 + n)]);
        }
    }

    /// <summary>The bar's label text as last written.</summary>
    public string? BarText => ExperienceBar.IsAlive() && ExperienceBar.ValueLabel.IsAlive() ? ExperienceBar.ValueLabel.Text : null;
}
