using System.Collections;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Methods;

namespace _Core.General.Quests;

/// <summary>
/// The daily quests: one mission per quest type, drawn once per 24-hour period, each row showing
/// its progress and a Claim, Claimed or Go Now button. Periods are measured in UTC from
/// <see cref="HomeClock"/>; progress is reported by the battle through <see cref="TrackQuestProgress"/>.
/// </summary>
public sealed class QuestManager : Singleton<QuestManager>
{
    public static readonly TimeSpan Period = TimeSpan.FromHours(24);
    public const float PopupVolume = 0.15f;

    public Template? questTemplate;
    public Transform? questsParent;
    /// <summary>The list's show animation, restarted on every open or close.</summary>
    public Action<bool>? questsAnimation;
    public Image? notification;
    public Label? timeLeftText;
    public CanvasGroup? canvasGroup;
    public readonly List<QuestMissionData> selectedQuests = new();
    private readonly Dictionary<QuestType, Quest> _questFields = new();
    private readonly List<Quest> order = new();

    public bool IsShown { get; private set; }

    public IReadOnlyDictionary<QuestType, Quest> Rows => _questFields;

    private static QuestConfig Config => GameData.Require().DailyQuestConfig;

    protected override void Start()
    {
        CheckQuests();
        StartRoutine(TimeRoutine());
    }

    public void ShowQuests(bool show)
    {
        if (show) OnShow();
        else OnHide();
        IsShown = show;
        questsAnimation?.Invoke(show);
        if (canvasGroup.IsAlive())
        {
            canvasGroup.Interactable = show;
            canvasGroup.BlocksRaycasts = show;
            canvasGroup.Alpha = show ? 1f : 0f;
        }
    }

    /// <summary>What is left of the period; a stored moment in the future restarts it from now.</summary>
    public static TimeSpan TimeLeft()
    {
        var elapsed = HomeClock.SinceStart(PrefsHandler.LastDailyQuestUtc, Period, "Daily quests", PrefsHandler.SetLastDailyQuestUtc);
        if (elapsed == null) return TimeSpan.Zero;
        var left = Period - elapsed.Value;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    public void CheckQuests()
    {
        if (TimeLeft() <= TimeSpan.Zero) ResetDailyQuests();
        foreach (var type in Enum.GetValues<QuestType>())
        {
            if (!Config.Quests.TryGetValue(type, out var list) || list.Count == 0) continue;
            int id = PrefsHandler.GetDailyQuestID(type);
            // a stored id beyond the list (the list shrank, or a hand-edited store) draws anew
            if (id >= list.Count)
            {
                Draw(type, list);
                id = PrefsHandler.GetDailyQuestID(type);
            }
            var mission = list[id];
            if (!_questFields.TryGetValue(type, out var row))
            {
                if (questTemplate == null) continue;
                row = questTemplate.Instantiate(questsParent).GetComponent<Quest>()!;
                _questFields[type] = row;
                order.Add(row);
                selectedQuests.Add(mission);
            }
            if (!ReferenceEquals(row.Data, mission)) row.SetData(type, mission);
            row.Check();
        }
        // unclaimed first, then by progress, highest first; stable so equal rows keep type order
        var sorted = order.OrderBy(r => r.IsClaimed).ThenByDescending(r => r.Progress).ToList();
        for (int i = 0; i < sorted.Count; i++) sorted[i].Transform.SetSiblingIndex(i);
        CheckNotification();
    }

    public void ResetDailyQuests()
    {
        foreach (var type in Enum.GetValues<QuestType>())
            if (Config.Quests.TryGetValue(type, out var list) && list.Count > 0) Draw(type, list);
        PrefsHandler.SetLastDailyQuestUtc(HomeClock.UtcNow);
    }

    private static void Draw(QuestType type, QuestList list)
    {
        int id = Rng.Range(0, list.Count);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Selecting Daily Quest {0} with id {1}", type, id));
        PrefsHandler.SetDailyQuestID(type, id);
        PrefsHandler.SetDailyQuestProgress(type, 0);
        PrefsHandler.SetDailyQuestRewardClaimed(type, false);
    }

    public void CheckNotification()
    {
        if (notification.IsAlive()) notification.SceneObject.SetActive(HasAnyUnclaimedRewards());
    }

    /// <summary>The type's current mission; null when its list is empty.</summary>
    public static QuestMissionData? Current(QuestType type)
    {
        if (!Config.Quests.TryGetValue(type, out var list) || list.Count == 0) return null;
        int id = PrefsHandler.GetDailyQuestID(type);
        return id < list.Count ? list[id] : null;
    }

    public static bool HasAnyUnclaimedRewards()
    {
        foreach (var type in Enum.GetValues<QuestType>())
            if (IsDailyQuestCompleted(type) && !PrefsHandler.IsDailyQuestRewardClaimed(type)) return true;
        return false;
    }

    public static bool IsDailyQuestCompleted(QuestType type) =>
        Current(type) is { } mission && PrefsHandler.GetDailyQuestProgress(type) >= mission.TargetAmount;

    public static MissionReward? GetReward(QuestType type) => Config.Quests.TryGetValue(type, out var list) ? list.Reward : null;

    // the battle reports every kill; one array for all of them
    private static readonly QuestType[] QuestTypes = Enum.GetValues<QuestType>();

    /// <summary>Adds progress to every quest whose mission counts <paramref name="target"/>; the level target only for its level.</summary>
    public static void TrackQuestProgress(MissionData.Target target, int amount, params object[] args)
    {
        if (amount <= 0) return;
        foreach (var type in QuestTypes)
        {
            var mission = Current(type);
            if (mission == null || mission.MissionTarget != target) continue;
            if (target == MissionData.Target.ReachPickaxeLevel && !(args.Length > 0 && args[0] is int level && level == mission.TargetLevel)) continue;
            long next = (long)System.Math.Max(0, PrefsHandler.GetDailyQuestProgress(type)) + amount;
            PrefsHandler.SetDailyQuestProgress(type, (int)System.Math.Min(int.MaxValue, next));
        }
    }

    private IEnumerator TimeRoutine()
    {
        while (this.IsAlive())
        {
            if (PrefsHandler.CheckLastQuestTimeKey())
            {
                var left = TimeLeft();
                if (timeLeftText.IsAlive()) timeLeftText.Text = HomeClock.FormatHoursMinutes(left);
                // a period that ran out while the list is open starts the next one
                if (left <= TimeSpan.Zero) CheckQuests();
                double toNextMinute = left.TotalSeconds % 60.0;
                yield return CoroutineHelper.WaitForUnscaledSeconds((float)System.Math.Clamp(toNextMinute <= 0 ? 60.0 : toNextMinute, 0.5, 60.0));
            }
            else
            {
                yield return null;
            }
        }
    }

    private void OnShow()
    {
        var sounds = SoundConfig.Instance;
        if (sounds != null)
            SoundManager.Play(sounds.PopupSound, new SoundOptions { Track = SoundTrack.UI, Volume = PopupVolume, Id = sounds.PopupSoundID });
        CheckQuests();
    }

    private void OnHide()
    {
        if (this.IsAlive()) CheckNotification();
    }
}
