using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVUI;

/// <summary>
/// The engine button with a lock. A locked button is never interactable, whatever state the screen
/// asks for; the state asked for is kept and comes back on unlock. <see cref="LockAll"/> locks or
/// unlocks every started button at once, and buttons that start later follow the last call. The
/// tutorials lock all and then unlock the one button they point at.
/// </summary>
public class ZVButton : Button
{
    // every started, living button's Lock
    private static readonly GameEvent<bool> _lockAllButtons = new();
    private static bool _isLockAllButtons;

    static ZVButton()
    {
        EngineStatics.Register(() =>
        {
            _lockAllButtons.RemoveAllListeners();
            _isLockAllButtons = false;
        });
        // A tutorial left half-way must not lock the next scene for ever: the lock-all is undone
        // as the switch begins, before the new scene is built, wakes or starts, so whatever the
        // new scene (or a persistent manager told of the load) locks still holds.
        SceneManager.BeforeSceneChange += ReleaseLockAllOnSceneChange;
    }

    /// <summary>The button's rich-text label, if it has one (restyled with the lock).</summary>
    public Label? buttonText;

    /// <summary>Faded to <see cref="disabledAlpha"/> while not interactable, for buttons without a transition.</summary>
    public CanvasGroup? canvasGroup;

    public float disabledAlpha = 0.5f;

    /// <summary>
    /// A button a tutorial's lock-all must never reach (the end screen's, the revive's, the
    /// chest's, the skip-line button): locking all behind it would leave the player no way on.
    /// Set it before the button starts.
    /// </summary>
    public bool ExemptFromLockAll;

    private bool _interactable;
    private readonly Action<bool> lockHandler;

    public ZVButton() => lockHandler = Lock;

    public bool IsLocked { get; private set; }

    /// <summary>How many buttons answer <see cref="LockAll"/> (started and not destroyed).</summary>
    internal static int LockListenerCount => _lockAllButtons.ListenerCount;

    /// <summary>The last <see cref="LockAll"/> was a lock.</summary>
    public static bool IsLockAll => _isLockAllButtons;

    /// <summary>
    /// Read: whether the button can be used now (false while locked). Write: the state the screen
    /// wants; the button follows it unless locked. Game code sets the state only through here.
    /// </summary>
    public override bool Interactable
    {
        get => base.Interactable;
        set
        {
            _interactable = value;
            base.Interactable = value && !IsLocked;
            Restyle();
        }
    }

    /// <summary>Locks or unlocks this button; unlocking brings back the state last asked for.</summary>
    public void Lock(bool isLocked)
    {
        if (!this.IsAlive())
        {
            _lockAllButtons.RemoveListener(lockHandler);
            return;
        }
        IsLocked = isLocked;
        // before its start the button has not yet said which state it wants; it applies the lock then
        if (started) Interactable = _interactable;
    }

    private bool started;

    /// <summary>Locks or unlocks every started button, and every button that starts later.</summary>
    public static void LockAll(bool isLocked)
    {
        _lockAllButtons.Invoke(isLocked);
        _isLockAllButtons = isLocked;
    }

    private static void ReleaseLockAllOnSceneChange()
    {
        if (_isLockAllButtons) LockAll(false);
    }

    protected override void Start()
    {
        _interactable = base.Interactable;
        started = true;
        if (!ExemptFromLockAll)
        {
            _lockAllButtons.AddListener(lockHandler);
            Lock(_isLockAllButtons);
        }
        else Lock(IsLocked);
        base.Start();
    }

    protected override void OnDestroy()
    {
        _lockAllButtons.RemoveListener(lockHandler);
        base.OnDestroy();
    }

    private void Restyle()
    {
        bool now = base.Interactable;
        if (Transition != ButtonTransition.None)
        {
            if (buttonText.IsAlive()) buttonText.Color = now ? NormalColor : DisabledColor;
        }
        else if (canvasGroup.IsAlive())
        {
            canvasGroup.Alpha = now ? 1f : disabledAlpha;
        }
    }
}
