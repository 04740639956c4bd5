using System.Globalization;
using System.Numerics;
using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;
using RewardRow = _Core.General.UI.Reward;

namespace _Core.Game.UI;

/// <summary>
/// The end screen: the result, the level and wave reached, the currencies the battle earned, the
/// offer to double the soft currency by video, and the way home. It holds a pause from the moment it
/// shows until the scene goes.
/// </summary>
public sealed class EndGameController : Component, _Core.Game.General.IEndGameScreen
{
    public const string Victory = "VICTORY!";
    public const string Defeat = "DEFEAT!";

    public Image? victoryRibbon;
    public string victoryRibbonSprite = "ribbon_victory";
    public string defeatRibbonSprite = "ribbon_defeat";

    public Transform? rewardsParent;
    public Func<Transform, RewardRow>? rewardTemplate;

    public Label? levelText, waveText, victoryText, doubleRewardsText;
    public ZVButton? continueButton;
    public ZVButton? doubleRewardsButton;

    /// <summary>The panel that pops in when the screen shows.</summary>
    public RectTransform? panel;
    public SceneObject? fireworkParticle;

    /// <summary>Where Continue stands under the double button, and where it stands when there is none.</summary>
    public Vector2 continueWithDouble, continueAlone;

    /// <summary>Keeps a late tap meant for the revive panel (whose Revive button stood here) off this screen's buttons.</summary>
    public PressGuard? pressGuard;

    public string softCurrencyRewardIcon = "icon_coin";
    public string expRewardIcon = "icon_xp";
    public string towerRewardIcon = "icon_gem";

    /// <summary>The wave that was running (0-based); the director's counter.</summary>
    public Func<int>? CurrentWave { get; set; }

    /// <summary>The level's wave count; the wave told is never past it.</summary>
    public Func<int>? WaveCount { get; set; }

    public RewardedVideoRequest Video { get; } = new(PublisherSdk.PlacementMultiplyReward);

    private RewardRow? _softCurrencyReward;
    private int _softCurrencyAmount, _experienceAmount, _towerAmount;
    private Label? _softCurrencyText, _experienceText, _towerText;
    private readonly List<RewardRow> rows = new();
    private Action<string>? onReward;
    private Action? onContinue, onDouble;
    private readonly PauseHold pause = new();
    private bool shown, doubled, leaving;
    private Tween showTween, pulse;

    public bool IsShown => shown;
    public bool IsDoubled => doubled;
    public int SoftCurrencyAmount => _softCurrencyAmount;
    public int ExperienceAmount => _experienceAmount;
    public int TowerAmount => _towerAmount;
    public string? SoftCurrencyText => _softCurrencyText?.Text;
    public string? ExperienceText => _experienceText?.Text;
    public string? TowerText => _towerText?.Text;
    public int RowCount => rows.Count;

    protected override void Start()
    {
        onContinue ??= OnContinueButtonClicked;
        if (continueButton.IsAlive()) continueButton.OnClick.AddListener(onContinue);
        onDouble ??= () => { if (shown && !doubled && _softCurrencyAmount > 0) Video.Request(); };
        if (doubleRewardsButton.IsAlive()) doubleRewardsButton.OnClick.AddListener(onDouble);
        if (doubleRewardsText.IsAlive()) doubleRewardsText.Text = (2L * _softCurrencyAmount).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        onReward ??= OnReward;
        PublisherSdk.RewardedVideoRewarded.AddListener(onReward);
    }

    protected override void OnDisable()
    {
        if (onReward != null) PublisherSdk.RewardedVideoRewarded.RemoveListener(onReward);
        Video.Cancel();
        pause.Release();
    }

    protected override void OnDestroy() => pause.Release();

    public void ShowEndGame(bool isVictory, int softCurrencyAmount, int experienceAmount, int towerAmount, bool isSpecial)
    {
        if (shown)
        {
            Log.Warning("EndGameController: the end screen is up already.");
            return;
        }
        shown = true;
        if (levelText.IsAlive())
            levelText.Text = isSpecial ? "Special Level" : "Level " + ((long)PrefsHandler.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (waveText.IsAlive())
            waveText.Text = isVictory
                ? "All Waves Cleared!"
                : "<color=#80F639>You Reached</color> Wave " + ReachedWave().ToString(CultureInfo.InvariantCulture);

        var sounds = SoundConfig.Instance;
        if (sounds != null)
        {
            if (isVictory) sounds.PlayById(sounds.WinSound, sounds.WinSoundID);
            else sounds.PlayById(sounds.LoseSound, sounds.LoseSoundID);
        }
        if (victoryRibbon.IsAlive()) victoryRibbon.Sprite = UIKit.Sprite(isVictory ? victoryRibbonSprite : defeatRibbonSprite);
        if (victoryText.IsAlive()) victoryText.Text = isVictory ? Victory : Defeat;

        // rows of an earlier showing would stand beside the new ones
        foreach (var old in rows)
            if (old.IsAlive()) SceneObject.Destroy(old.SceneObject);
        rows.Clear();
        _softCurrencyReward = Row(softCurrencyRewardIcon, softCurrencyAmount, out _softCurrencyText);
        Row(expRewardIcon, experienceAmount, out _experienceText);
        Row(towerRewardIcon, towerAmount, out _towerText);

        _softCurrencyAmount = softCurrencyAmount;
        _experienceAmount = experienceAmount;
        _towerAmount = towerAmount;
        if (doubleRewardsText.IsAlive()) doubleRewardsText.Text = (2L * _softCurrencyAmount).ToString(CultureInfo.InvariantCulture);
        // twice nothing is nothing: no video to watch for it
        ShowDoubleButton(_softCurrencyAmount > 0);
        if (pressGuard.IsAlive()) pressGuard.Arm();
        SceneObject.SetActive(true);

        if (fireworkParticle.IsAlive()) fireworkParticle.SetActive(false);
        PlayShowAnimation(isVictory);
        pause.Take();
    }

    /// <summary>
    /// The running wave, 1-based. Once the last wave has spawned the counter stands one past it
    /// while its enemies still walk: a fall then was still in the last wave.
    /// </summary>
    private long ReachedWave()
    {
        long wave = (long)(CurrentWave?.Invoke() ?? 0) + 1;
        int count = WaveCount?.Invoke() ?? 0;
        return count > 0 ? System.Math.Clamp(wave, 1, count) : System.Math.Max(1, wave);
    }

    private RewardRow? Row(string icon, int amount, out Label? text)
    {
        text = null;
        if (rewardTemplate == null || rewardsParent == null || !rewardsParent.SceneObject.IsAlive()) return null;
        var row = rewardTemplate(rewardsParent!);
        rows.Add(row);
        if (row.rewardImage.IsAlive()) row.rewardImage.Sprite = UIKit.Sprite(icon);
        text = row.rewardAmount;
        if (text.IsAlive()) text.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        return row;
    }

    private void PlayShowAnimation(bool isVictory)
    {
        if (showTween.IsActive) showTween.Kill();
        if (panel == null || !panel.SceneObject.IsAlive())
        {
            if (isVictory && fireworkParticle.IsAlive()) fireworkParticle.SetActive(true);
            return;
        }
        panel.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        showTween = panel.DoScale(Vector3.One, 0.45f).SetEase(Ease.OutBack).SetUnscaled().SetLink(SceneObject);
        if (isVictory)
            showTween.OnComplete(() => { if (fireworkParticle.IsAlive()) fireworkParticle.SetActive(true); });
    }

    /// <summary>The doubling video paid out: the soft currency counts twice, here and in what home will credit.</summary>
    public void OnReward(string placement)
    {
        if (!Video.TryConsume(placement)) return;
        if (!shown || doubled) return;
        doubled = true;
        long twice = 2L * _softCurrencyAmount;
        if (_softCurrencyText.IsAlive())
        {
            _softCurrencyText.Text = "x" + twice.ToString(CultureInfo.InvariantCulture);
            _softCurrencyText.Color = new Color(0f, 1f, 0f, 1f);
        }
        if (_softCurrencyReward.IsAlive())
            pulse = _softCurrencyReward.Transform.DoScale(1.15f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetLink(_softCurrencyReward.SceneObject);
        PrefsHandler.SetLastCollectedCurrency((int)System.Math.Clamp(twice, 0, int.MaxValue));
        ShowDoubleButton(false);
        AnalyticsManager.CustomEvent("RV_RewardCollected", PublisherSdk.PlacementMultiplyReward);
    }

    /// <summary>Without the double button Continue moves up into the room below the rewards, so no hole is left where it stood.</summary>
    private void ShowDoubleButton(bool show)
    {
        if (doubleRewardsButton.IsAlive()) doubleRewardsButton.SceneObject.SetActive(show);
        if (continueButton.IsAlive()) continueButton.Rect().AnchoredPosition = show ? continueWithDouble : continueAlone;
    }

    public void OnContinueButtonClicked()
    {
        if (leaving || !shown) return;
        // a video still on screen would pay into a scene that is gone
        if (Video.IsOutstanding) return;
        leaving = true;
        pause.Release();
        SceneManager.LoadScene("Home");
    }
}
