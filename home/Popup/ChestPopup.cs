using System.Collections;
using System.Globalization;
using _Core.General.Managers;
using _Core.Home.General;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVUI;

namespace _Core.Home.Popup;

/// <summary>
/// The slot chest of the home start-up: when the third or fourth defence slot is due, a chest drops
/// in and a tap on it grants the slot currency that buys the tree's next Slot row. It also moves
/// saves from before slots were sold through the tree onto the tree's counters.
/// </summary>
public sealed class ChestPopup : Component
{
    /// <summary>The save format this build writes; saves without it are from before the tree sold slots.</summary>
    public const int SaveVersion = 1;

    /// <summary>The longest the chest waits for the gain icons to land.</summary>
    public const float GainsWaitSeconds = 4f;

    public ZVButton? gainSlotCurrency;
    public RectTransform? chestArea;
    public ZVButton? containerPopup;
    public CanvasGroup? canvasGroup;
    public Animator? animator;
    public Label? continueText;

    private readonly Func<bool> isDone;
    private Action? openChest, close, closeContainer;

    public ChestPopup() => isDone = () => IsDone;

    public bool IsDone { get; set; }

    /// <summary>The slot (3 or 4) whose chest is shown this visit; 0 for none.</summary>
    public int ChestSlot { get; private set; }

    public bool IsOpened { get; private set; }

    /// <summary>Ends on the first frame at which the chest step is over.</summary>
    public IEnumerator WaitForDone => CoroutineHelper.WaitUntil(isDone);

    protected override IEnumerator? StartRoutine() => Run();

    private IEnumerator Run()
    {
        var wait = WaitAgent.Instance;
        if (wait != null) yield return wait.WaitForDone();
        // the dim would hide the gains flying home: let them land first
        var ui = UIManager.Instance;
        if (ui.IsAlive()) yield return ui.WaitForGainsLanded(GainsWaitSeconds);
        MigrateLegacySave();
        ChestSlot = DueChest();
        if (ChestSlot == 0)
        {
            IsDone = true;
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Slot {0} is opened!", ChestSlot));
        chestArea?.SceneObject.SetActive(true);
        Show(true);
        openChest ??= () =>
        {
            if (IsOpened) return;
            IsOpened = true;
            PrefsHandler.SetSlotOpened(ChestSlot, true);
            PrefsHandler.GainSlotCurrency(1);
            OpenChest();
        };
        gainSlotCurrency?.OnClick.AddListener(openChest);
    }

    /// <summary>
    /// Saves from before the tree sold slots (no stored version) get the slots their upgrade count
    /// earned then; the count of Slot rows is never lowered. Every save then carries this version.
    /// </summary>
    public static void MigrateLegacySave()
    {
        if (PrefsHandler.Version >= SaveVersion) return;
        int level = PrefsHandler.GetUpgradeLevel();
        if (level > 5 && !PrefsHandler.IsSlotOpened(3))
        {
            PrefsHandler.SetSlotOpened(3, true);
            PrefsHandler.SetUpgrade(UpgradeType.Slot, System.Math.Max(PrefsHandler.GetUpgrade(UpgradeType.Slot), 1));
        }
        if (level > 9 && !PrefsHandler.IsSlotOpened(4))
        {
            PrefsHandler.SetSlotOpened(4, true);
            PrefsHandler.SetUpgrade(UpgradeType.Slot, System.Math.Max(PrefsHandler.GetUpgrade(UpgradeType.Slot), 2));
        }
        PrefsHandler.Version = SaveVersion;
    }

    /// <summary>The slot whose chest is due: 3 after the first win, 4 after the second; one per visit; 0 for none.</summary>
    public static int DueChest()
    {
        int reached = PrefsHandler.ReachedLevel;
        if (!PrefsHandler.IsSlotOpened(3) && reached >= 1) return 3;
        if (!PrefsHandler.IsSlotOpened(4) && reached >= 2) return 4;
        return 0;
    }

    public void Show(bool show)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = show ? 1f : 0f;
            canvasGroup.BlocksRaycasts = show;
            canvasGroup.Interactable = show;
        }
        if (show) animator?.Play("Drop");
        if (continueText != null) continueText.Text = "Tap to Open";
        if (!show) IsDone = true;
    }

    public void Hide() => Show(false);

    public void OpenChest()
    {
        animator?.Play("Open");
        if (continueText != null) continueText.Text = "Tap to Continue";
        close ??= Hide;
        closeContainer ??= () =>
        {
            containerPopup?.SceneObject.SetActive(false);
            Show(false);
        };
        if (gainSlotCurrency != null)
        {
            gainSlotCurrency.OnClick.RemoveAllListeners();
            gainSlotCurrency.OnClick.AddListener(close);
        }
        containerPopup?.OnClick.RemoveAllListeners();
        containerPopup?.OnClick.AddListener(closeContainer);
    }
}
