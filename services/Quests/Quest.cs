/*
 * Drives one row of the daily quest list, keeping only the quest type and its mission while
 * progress and the claimed flag are read from PrefsHandler on each use. QuestManager binds the row
 * through SetData when the drawn mission changes, and calls Check to redraw it from the stored
 * state. Nothing here watches the store, so a change to progress or claim shows only after the
 * next Check. The button either claims through CollectReward or closes the list, depending on that
 * state.
 */
using System.Globalization;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.General.Quests;

/// <summary>Pays a claimed quest reward to the player.</summary>
public interface IQuestRewardPayer
{
    void Pay(int softCurrency, int experience);
}

/// <summary>One row of the quest list: the mission, its two rewards, its progress and its button.</summary>
public partial class Quest : Component
{
    public const string ClaimText = "Claim";
    public const string ClaimedText = "Claimed";
    public const string GoNowText = "Go Now";
    public const float ClaimVolume = 0.15f;

    public ZVButton? button;
    public Image? buttonImage;
    public Label? buttonLabel;
    public Sprite? claimButton, claimedButton, goNowButton;
    public Label? details, softCurrencyReward, experienceReward;
    public ProgressBar? progressBar;
    public Image? progressBarImage;
    public Sprite? completedProgressSprite;
    public Sprite? progressSprite;
    public CanvasGroup? canvasGroup;
    private QuestType _questType;
    private QuestMissionData? _data;

    /// <summary>How a claimed reward reaches the player; set by the home scene, which flies the icons and passes levels.</summary>
    public static IQuestRewardPayer? Payer { get; set; }

    public QuestMissionData? Data => _data;

    public QuestType QuestType => _questType;

    public bool IsClaimed => PrefsHandler.IsDailyQuestRewardClaimed(_questType);

    /// <summary>
    /// QuestManager sorts unclaimed rows by this, highest first. The cast avoids integer division:
    /// 3 of 12 gives 0.25, while 15 of 12 is clamped to 1. A missing mission or a target of zero or
    /// less returns 1 before the division.
    /// </summary>
    public float Progress => _data == null || _data.TargetAmount <= 0
        ? 1f
        : System.Math.Clamp(PrefsHandler.GetDailyQuestProgress(_questType) / (float)_data.TargetAmount, 0f, 1f);

    public string ButtonText => buttonLabel.IsAlive() ? buttonLabel.Text : "";

    public void SetData(QuestType type, QuestMissionData data)
    {
        // Both fields must be set before SetReward and Check, which look everything up through
        // them.
        _questType = type;
        _data = data;
        if (details.IsAlive()) details.Text = data.Details;
        if (progressBar.IsAlive())
        {
            progressBar.TextValueMultiplier = data.TargetAmount;
            // Empties the bar without animation, so the animated update in Check starts from zero
            // and not from the previous mission's fill.
            progressBar.Set(0, 0, 1, animate: false);
        }
        SetReward();
        Check();
    }

    public void SetReward()
    {
        var reward = QuestManager.GetReward(_questType);
        // With no quest list configured for this type, the labels keep their text.
        if (reward == null) return;
        if (softCurrencyReward.IsAlive()) softCurrencyReward.Text = reward.GetReward(MissionReward.Type.SoftCurrency).ToString(CultureInfo.InvariantCulture);
        if (experienceReward.IsAlive()) experienceReward.Text = reward.GetReward(MissionReward.Type.Experience).ToString(CultureInfo.InvariantCulture);
    }

    public void Check()
    {
        CheckButton();
        UpdateProgressBar(PrefsHandler.GetDailyQuestProgress(_questType), _data?.TargetAmount ?? 1);
        bool claimed = IsClaimed;
        if (canvasGroup.IsAlive())
        {
            canvasGroup.Alpha = claimed ? 0.8f : 1f;
            canvasGroup.Interactable = !claimed;
        }
    }

    private void CheckButton()
    {
        bool claimed = IsClaimed;
        bool completed = QuestManager.IsDailyQuestCompleted(_questType);
        // Claimed is tested first because a claimed quest still has its full progress, so
        // completed holds for it too.
        if (buttonImage.IsAlive()) buttonImage.Sprite = claimed ? claimedButton : completed ? claimButton : goNowButton;
        if (buttonLabel.IsAlive()) buttonLabel.Text = claimed ? ClaimedText : completed ? ClaimText : GoNowText;
        if (!button.IsAlive()) return;
        // Check runs many times per row; without this, listeners would pile up and one tap would
        // act repeatedly. A claimed row is left with none.
        button.OnClick.RemoveAllListeners();
        if (claimed) return;
        if (completed) button.OnClick.AddListener(CollectReward);
        else button.OnClick.AddListener(() => QuestManager.Instance?.ShowQuests(false));
    }

    public void UpdateProgressBar(int value, int maxValue)
    {
        // At least 1, so the division below is defined. With value 15 and maximum 12, v becomes
        // 12, the bar fills and the completed sprite shows.
        int max = System.Math.Max(1, maxValue);
        int v = System.Math.Clamp(value, 0, max);
        if (progressBar.IsAlive()) progressBar.Set(v / (float)max, 0f, 1f, animate: true);
        if (progressBarImage.IsAlive()) progressBarImage.Sprite = v >= max ? completedProgressSprite : progressSprite;
    }

    /// <summary>Pays the reward once: the claim is stored with the credit, before any icon flies.</summary>
    public void CollectReward()
    {
        if (IsClaimed || !QuestManager.IsDailyQuestCompleted(_questType)) return;
        // Stored before paying, so a second call stops at the check above.
        PrefsHandler.SetDailyQuestRewardClaimed(_questType, true);
        Check();
        var reward = QuestManager.GetReward(_questType);
        if (reward != null)
        {
            int soft = reward.GetReward(MissionReward.Type.SoftCurrency), experience = reward.GetReward(MissionReward.Type.Experience);
            if (Payer is { } payer) payer.Pay(soft, experience);
            else PrefsHandler.GainSoftCurrency(soft);
        }
        // Closing also refreshes the notification, which needs the claim already stored.
        QuestManager.Instance?.ShowQuests(false);
        var sounds = SoundConfig.Instance;
        if (sounds != null)
            SoundManager.Play(sounds.UpgradeButtonSound, new SoundOptions { Track = SoundTrack.UI, Volume = ClaimVolume, Id = sounds.UpgradeButtonSoundID });
        HapticConfig.Instance?.ButtonHaptic();
    }
}
