using _Core.General;
using System.Collections;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVUI;

namespace _Core.Home.General;

/// <summary>
/// The daily-stage button: ready once per cool-down, then disabled with the hours and minutes left.
/// The start moment is stored as invariant UTC text and every time is taken from
/// <see cref="HomeClock"/>, so neither the device's culture nor its time zone can move it.
/// </summary>
public sealed class DailyStageController : Component
{
    public const string ReadyText = "Daily Bonus";

    public ZVButton? playButton;
    public Label? playText;
    public LevelData? dailyBonusLevel;
    public Sprite? notReadyButtonSprite;
    public Sprite? readyButtonSprite;
    public Image? buttonImage;
    public SceneObject? notificationIcon;
    public int dailyStageHours = 24;

    /// <summary>Whether the cool-down is over (the button shows its ready look).</summary>
    public bool IsReady { get; private set; }

    protected override void Start()
    {
        playButton?.OnClick.AddListener(OnPlay);
        CheckDailyStage();
        StartRoutine(TimeCheckerRoutine());
    }

    private TimeSpan CoolDown => TimeSpan.FromHours(System.Math.Max(0, dailyStageHours));

    /// <summary>What is left of the cool-down; zero when none runs (no start stored, or an unreadable one).</summary>
    private TimeSpan TimeLeft()
    {
        var elapsed = HomeClock.SinceStart(PrefsHandler.LastDailyStageUtc, CoolDown, "Daily stage", PrefsHandler.SetLastDailyStageUtc);
        return elapsed == null ? TimeSpan.Zero : CoolDown - elapsed.Value;
    }

    /// <summary>Sets the ready or the cool-down look.</summary>
    public void CheckDailyStage() => Refresh();

    /// <summary>The time left, as total hours and minutes; at 0 the button turns ready.</summary>
    public TimeSpan CheckTimeLeft() => Refresh();

    // one reading of the clock decides both the look and the text, so they cannot disagree
    private TimeSpan Refresh()
    {
        var left = TimeLeft();
        if (left <= TimeSpan.Zero)
        {
            // an unreadable start counts as none: the key goes with it
            if (PrefsHandler.CheckLastDailyKey()) PrefsHandler.DeleteLastDailyStage();
            ReadyLook();
            return TimeSpan.Zero;
        }
        IsReady = false;
        if (playButton.IsAlive()) playButton.Interactable = false;
        if (buttonImage.IsAlive()) buttonImage.Sprite = notReadyButtonSprite;
        if (notificationIcon.IsAlive()) notificationIcon.SetActive(false);
        if (playText.IsAlive()) playText.Text = HomeClock.FormatHoursMinutes(left);
        return left;
    }

    private void ReadyLook()
    {
        IsReady = true;
        if (playButton.IsAlive()) playButton.Interactable = true;
        if (buttonImage.IsAlive()) buttonImage.Sprite = readyButtonSprite;
        if (playText.IsAlive()) playText.Text = ReadyText;
        if (notificationIcon.IsAlive()) notificationIcon.SetActive(IsPlayButtonInteractable());
    }

    public bool IsPlayButtonInteractable() => playButton.IsAlive() && playButton.Interactable;

    /// <summary>Refreshes the countdown when its minute changes; real seconds, so a pause does not stop the clock.</summary>
    public IEnumerator TimeCheckerRoutine()
    {
        while (this.IsAlive())
        {
            if (!IsReady && PrefsHandler.CheckLastDailyKey())
            {
                var left = CheckTimeLeft();
                double toNextMinute = left.TotalSeconds % 60.0;
                float wait = (float)System.Math.Clamp(toNextMinute <= 0 ? 60.0 : toNextMinute, 0.5, 60.0);
                yield return CoroutineHelper.WaitForUnscaledSeconds(wait);
            }
            else
            {
                yield return null;
            }
        }
    }

    private void OnPlay()
    {
        if (!IsReady) return;
        PrefsHandler.SetLastDailyStageUtc(HomeClock.UtcNow);
        // the daily stage plays a reached level: a locked card left centred falls back to the reached one
        PrefsHandler.ClampCurrentLevelToReached();
        var config = ConfigManager.Require();
        config.startBonusStage = true;
        config.bonusStage = dailyBonusLevel;
        SceneManager.LoadScene(ConfigManager.GameSceneIndex);
    }
}
