using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;

namespace Zorvik.ZVUI;

/// <summary>
/// A popup panel that fades in and grows when shown, fades out and shrinks when hidden, with close
/// and background buttons that hide it. <see cref="IsShown"/> changes when an animation starts,
/// <see cref="OnShowDone"/> and <see cref="OnHideDone"/> are raised when it ends; a hidden popup's
/// object is inactive once its hide has finished.
/// The animations run on unscaled time: the game's modals pause game time, and a popup opened
/// during a pause must still open.
/// </summary>
public class ZVPopup : Component
{
    public const float AnimationSeconds = 0.5f;

    private Tween running;
    private Action? hide;

    public GameEvent OnShowDone { get; } = new();

    public GameEvent OnHideDone { get; } = new();

    public ZVButton? CloseButton { get; set; }

    public ZVButton? BGButton { get; set; }

    /// <summary>The panel's canvas group (faded; interactable only once fully shown).</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The panel's rect transform, scaled by the animations.</summary>
    public RectTransform? PopupTransform { get; set; }

    public bool IsShown { get; set; }

    /// <summary>An animation is still running (the last Show or Hide has not finished).</summary>
    public bool IsAnimating => running.IsActive;

    public void Show() => Show(true);

    public void Show(bool show)
    {
        OnShow(show);
        IsShown = show;
    }

    public void Hide()
    {
        OnShow(false);
        IsShown = false;
    }

    protected override void Awake()
    {
        hide ??= Hide;
        if (CloseButton.IsAlive()) CloseButton.OnClick.AddListener(hide);
        if (BGButton.IsAlive()) BGButton.OnClick.AddListener(hide);
    }

    protected override void OnDestroy()
    {
        if (hide == null) return;
        if (CloseButton.IsAlive()) CloseButton.OnClick.RemoveListener(hide);
        if (BGButton.IsAlive()) BGButton.OnClick.RemoveListener(hide);
    }

    /// <summary>
    /// Starts the show or hide animation unless the popup already is in that state. A show while
    /// a hide is still running (or the other way round) stops the running one first, so its
    /// completion can never leave a shown popup switched off.
    /// </summary>
    protected virtual void OnShow(bool show)
    {
        if (show == IsShown) return;
        running.Kill();
        Tween tween;
        if (show)
        {
            // one line a popup, so a run's log shows what the player opened
            Log.Info($"{SceneObject.Name} opens.");
            SceneObject.SetActive(true);
            tween = ShowAnimation();
            tween.AddOnComplete(OnShowDone.Invoke);
        }
        else
        {
            tween = HideAnimation();
            tween.AddOnComplete(() => SceneObject.SetActive(false));
            tween.AddOnComplete(OnHideDone.Invoke);
        }
        running = tween.SetUnscaled().SetLink(SceneObject);
    }

    /// <summary>Alpha 0 to 1 (linear) with the panel growing from 0 to 1 (out-back); interactable at the end.</summary>
    protected virtual Tween ShowAnimation()
    {
        var group = CanvasGroup;
        var panel = PopupTransform;
        var seq = Tween.Sequence();
        if (group.IsAlive())
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = true;
            seq.Append(group.DoFade(1f, AnimationSeconds).SetEase(Ease.Linear));
        }
        if (panel != null && panel.SceneObject.IsAlive())
        {
            panel.LocalScale = Vector3.Zero;
            seq.Join(panel.DoScale(Vector3.One, AnimationSeconds).SetEase(Ease.OutBack));
        }
        seq.OnComplete(() =>
        {
            if (group.IsAlive()) group.Interactable = true;
        });
        return seq;
    }

    /// <summary>Not interactable at once; alpha to 0 (linear) with the panel shrinking to 0 (in-back); raycasts off at the end.</summary>
    protected virtual Tween HideAnimation()
    {
        var group = CanvasGroup;
        var panel = PopupTransform;
        var seq = Tween.Sequence();
        if (group.IsAlive())
        {
            group.Interactable = false;
            seq.Append(group.DoFade(0f, AnimationSeconds).SetEase(Ease.Linear));
        }
        if (panel != null && panel.SceneObject.IsAlive())
            seq.Join(panel.DoScale(Vector3.Zero, AnimationSeconds).SetEase(Ease.InBack));
        seq.OnComplete(() =>
        {
            if (group.IsAlive()) group.BlocksRaycasts = false;
        });
        return seq;
    }
}
