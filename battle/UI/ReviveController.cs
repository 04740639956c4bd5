using System.Globalization;
using System.Numerics;
using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Game.UI;

/// <summary>
/// The one revive of a battle: a panel with a countdown on real time (the game is paused behind
/// it), a button that asks for the revive video and one that gives up. The countdown stands still
/// while the revive video plays; the timeout or the quit button ends the battle as lost.
/// </summary>
public sealed class ReviveController : Component, _Core.Game.General.IRevivePanel
{
    public SceneObject? revivePanel;
    public ZVButton? reviveButton;
    public RectTransform? revivePanelAnimation;
    public ZVButton? quitButton;
    public Image? reviveTimerFill;
    public Label? reviveTimerText;

    /// <summary>The panel opens as the Gate falls, under a pointer aimed at the battle.</summary>
    public PressGuard? pressGuard;

    public float reviveTime = 5f;
    public float totalReviveTime;
    public bool timerActive;
    public bool isRevived { get; private set; }

    /// <summary>The battle ends as lost (the director's end).</summary>
    public Action? OnQuit { get; set; }

    /// <summary>The battle comes back (the director's revive).</summary>
    public Action? OnRevive { get; set; }

    public RewardedVideoRequest Video { get; } = new(PublisherSdk.PlacementRevive);

    private Action? quit, askVideo;
    private Action<string>? onReward;
    private readonly PauseHold pause = new();
    private bool answered;
    private int shownSeconds = int.MinValue;
    private Tween showTween;

    /// <summary>The offer is on screen, waiting for the player's answer (a video being watched included).</summary>
    public bool IsOpen => timerActive && !answered;

    /// <summary>The panel is up and waiting for an answer.</summary>
    public bool IsShown => revivePanel.IsAlive() && revivePanel.ActiveSelf && !answered;

    protected override void OnEnable()
    {
        totalReviveTime = reviveTime;
        quit ??= Quit;
        askVideo ??= () => { if (IsShown) Video.Request(); };
        if (quitButton.IsAlive()) quitButton.OnClick.AddListener(quit);
        if (reviveButton.IsAlive()) reviveButton.OnClick.AddListener(askVideo);
        onReward ??= OnReward;
        PublisherSdk.RewardedVideoRewarded.AddListener(onReward);
    }

    protected override void OnDisable()
    {
        if (reviveButton.IsAlive()) reviveButton.OnClick.RemoveAllListeners();
        if (quitButton.IsAlive()) quitButton.OnClick.RemoveAllListeners();
        if (onReward != null) PublisherSdk.RewardedVideoRewarded.RemoveListener(onReward);
        Video.Cancel();
        pause.Release();
    }

    protected override void OnDestroy() => pause.Release();

    public void ShowRevivePanel()
    {
        if (answered || timerActive) return;
        if (revivePanel.IsAlive()) revivePanel.SetActive(true);
        if (pressGuard.IsAlive()) pressGuard.Arm();
        timerActive = true;
        TimerUpdate(reviveTime);
        if (revivePanelAnimation != null && revivePanelAnimation.SceneObject.IsAlive())
        {
            if (showTween.IsActive) showTween.Kill();
            revivePanelAnimation.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            showTween = revivePanelAnimation.DoScale(Vector3.One, 0.4f).SetEase(Ease.OutBack).SetUnscaled().SetLink(SceneObject);
        }
        pause.Take();
    }

    protected override void Update()
    {
        // the video is the player answering: the time it takes is not theirs to lose
        if (!timerActive || Video.IsOutstanding) return;
        reviveTime -= Time.UnscaledDeltaTime;
        TimerUpdate(reviveTime);
        if (reviveTime <= 0) Quit();
    }

    public void TimerUpdate(float t)
    {
        if (reviveTimerFill.IsAlive()) reviveTimerFill.FillAmount = totalReviveTime > 0 ? System.Math.Clamp(t / totalReviveTime, 0f, 1f) : 0f;
        int seconds = (int)System.Math.Max(0f, t);
        if (reviveTimerText.IsAlive() && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            reviveTimerText.Text = seconds.ToString(CultureInfo.CurrentCulture);
        }
    }

    public void Quit()
    {
        if (!timerActive || answered) return;
        if (Video.IsOutstanding) return; // the video answers first
        answered = true;
        HideRevivePanel();
        if (OnQuit == null) Log.Warning("ReviveController: no battle to end.");
        else OnQuit();
    }

    public void HideRevivePanel()
    {
        timerActive = false;
        if (revivePanel.IsAlive()) revivePanel.SetActive(false);
        pause.Release();
        SceneObject.SetActive(false);
    }

    public void OnReward(string placement)
    {
        if (!Video.TryConsume(placement)) return;
        if (!timerActive || answered) return;
        OnReviveRewardGain();
        AnalyticsManager.CustomEvent("RV_RewardCollected", PublisherSdk.PlacementRevive);
    }

    public void OnReviveRewardGain()
    {
        answered = true;
        isRevived = true;
        HideRevivePanel();
        if (OnRevive == null) Log.Warning("ReviveController: no battle to revive.");
        else OnRevive();
    }
}
