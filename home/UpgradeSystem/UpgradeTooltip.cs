using System.Globalization;
using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVUI;
using Zorvik.ZVUpgrade;

namespace _Core.Home.UpgradeSystem;

/// <summary>
/// The buy tooltip of the current row: the kind and its level, the value now and after, the price,
/// and the buy button, which follows the balance of the row's currency while the tooltip is open.
/// </summary>
public sealed class UpgradeTooltip : Component
{
    public GameEvent<int> OnUpgrade { get; } = new();

    public ZVButton? tryUpgradeButton;
    public UpgradeType nodeType;
    public ZVUpgradeBranch? nodeBranch;
    public int nodeIndex = -1;
    public Label? upgradeCostText;
    public Label? upgradeTypeText;
    public Label? currentLevelText;
    public Label? nextLevelText;

    /// <summary>The price's currency: the slot key for a Slot row, the coin otherwise.</summary>
    public Image? costIcon;

    public Sprite? softCurrencyIcon;
    public Sprite? slotCurrencyIcon;

    /// <summary>The panel the show animation grows.</summary>
    public RectTransform? panel;

    private Transform? home;
    private Vector2 homeAnchorMin, homeAnchorMax, homePosition;

    private Action? tryUpgrade;
    private Action<int>? onBalance;
    private Tween popTween;

    public void SetNodeData(UpgradeType type, ZVUpgradeBranch branch, int rowIndex)
    {
        nodeType = type;
        nodeBranch = branch;
        nodeIndex = rowIndex;
    }

    protected override void Awake() => Init();

    // the first showing moves it before it ever woke, so this runs from either place, once
    private void Init()
    {
        if (tryUpgrade != null) return;
        var rect = this.Rect();
        home = Transform.Parent;
        homeAnchorMin = rect.AnchorMin;
        homeAnchorMax = rect.AnchorMax;
        homePosition = rect.AnchoredPosition;
        tryUpgrade ??= TryUpgrade;
        onBalance ??= _ => SetButton();
        tryUpgradeButton?.OnClick.AddListener(tryUpgrade);
    }

    protected override void OnEnable()
    {
        PrefsHandler.OnSoftCurrencyChanged.AddListener(onBalance!);
        PrefsHandler.OnSlotCurrencyChanged.AddListener(onBalance!);
    }

    protected override void OnDisable()
    {
        PrefsHandler.OnSoftCurrencyChanged.RemoveListener(onBalance!);
        PrefsHandler.OnSlotCurrencyChanged.RemoveListener(onBalance!);
        popTween.Kill();
    }

    /// <summary>Fills the texts from the node data; a pooled node's tooltip serves many rows, so every showing refills them.</summary>
    public void SetValues()
    {
        int count = PrefsHandler.GetUpgrade(nodeType);
        if (upgradeTypeText != null)
            upgradeTypeText.Text = DisplayName(nodeType) + " Lv. " + (count + 1).ToString(CultureInfo.CurrentCulture);
        var manager = UpgradeManager.Instance;
        int cost = manager != null && manager.HasRow(nodeIndex) ? manager.CostAt(nodeIndex) : 0;
        if (upgradeCostText != null) upgradeCostText.Text = cost.ToString(CultureInfo.CurrentCulture);
        if (costIcon != null) costIcon.Sprite = nodeType == UpgradeType.Slot ? slotCurrencyIcon : softCurrencyIcon;
        if (currentLevelText != null) currentLevelText.Text = ValueText(count);
        if (nextLevelText != null) nextLevelText.Text = ValueText(count == int.MaxValue ? count : count + 1);
    }

    public void SetButton()
    {
        if (tryUpgradeButton == null) return;
        tryUpgradeButton.Interactable = UpgradeManager.Require().CanBuy(nodeIndex);
    }

    public void Show() => Show(null, default);

    /// <summary>Opens the tooltip; on <paramref name="layer"/> at <paramref name="position"/> when given, so it is drawn over every row.</summary>
    public void Show(RectTransform? layer, Vector2 position)
    {
        SetValues();
        SetButton();
        if (layer != null)
        {
            var rect = this.Rect();
            Init();
            Transform.SetParent(layer, keepWorld: false);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = position;
        }
        SceneObject.SetActive(true);
        HomeFeedback.PopupSound();
        if (panel != null)
        {
            popTween.Kill();
            panel.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            popTween = panel.DoScale(1f, 0.22f).SetEase(Ease.OutBack).SetUnscaled().SetLink(SceneObject);
        }
    }

    /// <summary>Closes the tooltip and puts it back on its node.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        if (home == null || ReferenceEquals(Transform.Parent, home) || !home.SceneObject.IsAlive()) return;
        var rect = this.Rect();
        Transform.SetParent(home, keepWorld: false);
        rect.AnchorMin = homeAnchorMin;
        rect.AnchorMax = homeAnchorMax;
        rect.AnchoredPosition = homePosition;
    }

    /// <summary>The buy button: the row must still be the current, reachable row, and its currency must pay for it.</summary>
    public void TryUpgrade()
    {
        var manager = UpgradeManager.Instance;
        if (manager == null) return;
        if (!manager.CanBuy(nodeIndex))
        {
            // a stale tooltip (another row bought meanwhile, or a lock) sells nothing
            if (nodeIndex != PrefsHandler.GetUpgradeLevel()) manager.CloseTooltip();
            else SetButton();
            return;
        }
        int cost = manager.CostAt(nodeIndex);
        bool paid = nodeType == UpgradeType.Slot ? PrefsHandler.TrySpendSlotCurrency(cost) : PrefsHandler.TrySpendSoftCurrency(cost);
        if (paid) Upgrade();
    }

    public void Upgrade()
    {
        var manager = UpgradeManager.Instance;
        manager?.CloseTooltip();
        PrefsHandler.Upgrade(nodeType);
        int level = PrefsHandler.GetUpgradeLevel() + 1;
        PrefsHandler.SetUpgradeLevel(level);
        manager?.Snap(level, true);
        AnalyticsManager.CustomEvent("UpgradeTree", level);
        HomeFeedback.UpgradeSound();
        HomeFeedback.ButtonHaptic();
        OnUpgrade.Invoke(nodeIndex);
        if (manager == null) return;
        Canvas.ForceUpdateCanvases();
        manager.RearrangeLocks();
        Canvas.ForceUpdateCanvases();
        manager.RaisePurchased(nodeIndex);
        if (manager.IsRowLocked(level)) return;
        manager.GetLatestUpgradeNode()?.ShowUpgradePopup();
        manager.GetLatestSpecialUpgradeNode()?.ShowUpgradePopup();
    }

    /// <summary>"GateHP" reads "Gate HP".</summary>
    public static string DisplayName(UpgradeType type) => type.ToString().AddSpacesToCamelCase();

    private string ValueText(int count)
    {
        var row = nodeBranch?[count];
        return row == null ? "-" : ValueText(nodeType, row.Value);
    }

    /// <summary>
    /// A branch value as the battle uses it: the Gate's hit points, tower power as a share of
    /// the building's own, cooldown as the share of it left, and the defence slots in play.
    /// </summary>
    public static string ValueText(UpgradeType type, float value)
    {
        var culture = CultureInfo.CurrentCulture;
        switch (type)
        {
            case UpgradeType.GateHP:
                return value.ToString(culture) + " HP";
            case UpgradeType.TowerPower:
                return Percent(value);
            case UpgradeType.TowerCD:
                return Percent(BuildingConfig.CooldownFactor(value));
            case UpgradeType.Slot:
                int slots = ConfigManager.DefaultSlotCount + System.Math.Clamp((int)MathF.Round(value), 0, ConfigManager.MaxExtraSlots);
                return slots.ToString(culture) + (slots == 1 ? " slot" : " slots");
            default:
                return value.ToString(culture);
        }
    }

    private static string Percent(float share) =>
        MathF.Round(share * 100f, MidpointRounding.AwayFromZero).ToString(CultureInfo.CurrentCulture) + "%";
}
