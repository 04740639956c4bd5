using System.Numerics;
using _Core.Game.General;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.UI;

/// <summary>A one-line toast that rises in and fades out for each gained card and each building power-up; a new line cuts the last short.</summary>
public sealed class RewardGainText : Component
{
    public Label? tmpText;

    /// <summary>Fades the line together with its shadow; without one the label itself fades.</summary>
    public CanvasGroup? fader;

    /// <summary>The line's opacity now.</summary>
    public float Alpha => fader.IsAlive() ? fader.Alpha : tmpText.IsAlive() ? tmpText.Color.A : 0f;

    private Sequence _tween;
    private float _anchoredPosY;
    private bool started;
    private ZVSessionRewardManager? subscribedTo;
    private Action<ZVSessionRewardSO>? onGain;

    private Action<Combat.Defence.Building, string>? onPoweredUp;

    protected override void OnEnable()
    {
        Subscribe();
        onPoweredUp ??= (_, line) => ShowText(line);
        Combat.Defence.Building.PoweredUp += onPoweredUp;
    }

    protected override void Start()
    {
        if (tmpText.IsAlive()) _anchoredPosY = (fader.IsAlive() ? fader.Rect() : tmpText.Rect()).AnchoredPosition.Y;
        started = true;
        if (!_tween.IsActive) SetAlpha(0f);
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (onPoweredUp != null) Combat.Defence.Building.PoweredUp -= onPoweredUp;
        if (onGain != null && subscribedTo.IsAlive()) subscribedTo.OnAnyRewardGain.RemoveListener(onGain);
        subscribedTo = null;
    }

    // the reward manager may wake after the toast
    private void Subscribe()
    {
        if (subscribedTo.IsAlive()) return;
        var manager = ZVSessionRewardManager.Instance;
        if (manager == null) return;
        onGain ??= OnRewardGain;
        manager.OnAnyRewardGain.AddListener(onGain);
        subscribedTo = manager;
    }

    protected override void Update()
    {
        if (!subscribedTo.IsAlive()) Subscribe();
    }

    public void OnRewardGain(ZVSessionRewardSO card)
    {
        // the line goes into the label's buffer: a gain makes no string
        Span<char> text = stackalloc char[256];
        int n = SessionRewardHandler.WriteRewardText(card, text);
        if (n >= 0) ShowText(text[..n]);
        else ShowText(SessionRewardHandler.GetRewardText(card));
    }

    public string? Text => tmpText?.Text;

    private Tween Fade(float alpha) => fader.IsAlive() ? fader.DoFade(alpha, 0.5f) : tmpText!.DoFade(alpha, 0.5f);

    private void SetAlpha(float alpha)
    {
        if (fader.IsAlive()) fader.Alpha = alpha;
        else if (tmpText.IsAlive()) tmpText.Color = tmpText.Color.WithAlpha(alpha);
    }

    public void ShowText(string text) => ShowText(text.AsSpan(), text);

    public void ShowText(ReadOnlySpan<char> text) => ShowText(text, null);

    private void ShowText(ReadOnlySpan<char> chars, string? text)
    {
        if (!tmpText.IsAlive()) return;
        if (!started) _anchoredPosY = (fader.IsAlive() ? fader.Rect() : tmpText.Rect()).AnchoredPosition.Y;
        var label = tmpText!;
        if (text != null) label.Text = text;
        else label.SetRichText(chars);
        if (_tween.IsActive) _tween.Kill();
        var rect = fader.IsAlive() ? fader.Rect() : label.Rect();
        rect.AnchoredPosition = new Vector2(0, _anchoredPosY - 50);
        rect.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        _tween = Tween.Sequence()
            .Append(Fade(1f))
            .Join(rect.DoAnchorPosY(_anchoredPosY, 0.5f))
            .Join(rect.DoScale(1f, 0.5f))
            .AppendInterval(1f)
            .Append(Fade(0f));
        // a power-up opens the upgrade offer at once and the offer pauses the battle: the line
        // plays on over it
        _tween.SetUnscaled().SetLink(SceneObject);
    }
}
