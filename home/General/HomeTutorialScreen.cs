/*
 * Answers the tutorials' questions about the home screen and carries out their few requests,
 * holding no state of its own. Tab questions go through the footer's buttons, tree questions
 * through UpgradeManager and card requests through BuildingsUpgradeManager. Requests made while
 * their manager is absent do nothing.
 */
using System.Collections;
using System.Numerics;
using _Core.General.Managers;
using _Core.Home.Footer;
using _Core.Home.Popup;
using _Core.Home.UpgradeSystem;
using _Core.Home.UpgradeSystem.Buildings;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Home.General;

/// <summary>The home screen as the tutorials see it; every answer looks the screen up, so a screen that is gone answers null or false.</summary>
public sealed class HomeTutorialScreen : IHomeScreen
{
    public static HomeTutorialScreen Instance { get; } = new();

    private HomeTutorialScreen()
    {
    }

    /// <summary>
    /// Upgrade maps to itself and any other value to Building, so a new HomeFlow tab needs its own
    /// case here.
    /// </summary>
    private static HomeTab TypeOf(HomeFlow.Tab tab) => tab == HomeFlow.Tab.Upgrade ? HomeTab.Upgrade : HomeTab.Building;

    /// <summary>
    /// Null when there is no footer, no entry for the tab, or the button is no longer alive.
    /// </summary>
    private static FooterButton? Footer(HomeFlow.Tab tab) =>
        UIManager.Instance?.FooterController is { } footer && footer.FooterButtons.TryGetValue(TypeOf(tab), out var b) && b.IsAlive() ? b : null;

    public IEnumerator? WaitForPopups() => UIManager.Instance?.NewFeaturePopup is NewFeaturePopup popup && popup.IsAlive() ? popup.WaitForDone : null;

    public ZVButton? FooterButton(HomeFlow.Tab tab) => Footer(tab)?.Button;

    /// <summary>
    /// A missing button counts as locked, so a tutorial is not told that an absent tab is open.
    /// </summary>
    public bool IsTabLocked(HomeFlow.Tab tab) => Footer(tab) is not { } b || b.IsLocked;

    public bool IsTabActive(HomeFlow.Tab tab) => Footer(tab) is { IsActive: true };

    public ZVButton? PlayButton => UIManager.Instance?.PlayButton;

    /// <summary>The upgrade tree, also while its tab is hidden (the singleton finds only a shown one).</summary>
    private static UpgradeManager? Tree =>
        UpgradeManager.Instance ?? (Footer(HomeFlow.Tab.Upgrade)?.Screen is { } screen ? screen.GetComponentInChildren<UpgradeManager>(includeInactive: true) : null);

    public bool UpgradeTreeExists => Tree != null;

    /// <summary>
    /// Asks only the singleton, so a tree that exists under a hidden tab is not ready yet.
    /// </summary>
    public bool UpgradeTreeReady() => UpgradeManager.Instance is { IsReady: true };

    public void SnapTree(int row) => UpgradeManager.Instance?.Snap(row, true);

    public void LockDragArea(bool locked) => UpgradeManager.Instance?.LockDragArea(locked);

    /// <summary>
    /// Both parts are null when there is no manager or no matching node.
    /// </summary>
    public (ZVButton? Node, ZVButton? Tooltip) LatestNode(bool special)
    {
        var manager = UpgradeManager.Instance;
        if (manager == null) return (null, null);
        if (special)
            return manager.GetLatestSpecialUpgradeNode() is { } s ? (s.Button, s.TooltipButton) : (null, null);
        return manager.GetLatestUpgradeNode() is { } n ? (n.Button, n.TooltipButton) : (null, null);
    }

    public bool HasSlotRowAhead() => Tree?.HasUpgradeOfType(UpgradeType.Slot) ?? false;

    /// <summary>
    /// −1 when there is no tree to ask.
    /// </summary>
    public int NextSlotRow() => Tree?.NextUpgradeIndexOf(UpgradeType.Slot) ?? -1;

    /// <summary>
    /// Grid corner, alignment and the vector change together, so the cards run up from the bottom
    /// edge or down from the top one.
    /// </summary>
    public void BuildingCardsFromBottom(bool fromBottom)
    {
        var manager = BuildingsUpgradeManager.Instance;
        if (manager == null) return;
        if (fromBottom) manager.ChangeOrder(GridCorner.LowerLeft, Alignment.LowerCenter, new Vector2(0.5f, 0f));
        else manager.ChangeOrder(GridCorner.UpperLeft, Alignment.UpperCenter, new Vector2(0.5f, 1f));
    }

    public ZVButton? TopUpBuildingCard(int index)
    {
        var manager = BuildingsUpgradeManager.Instance;
        if (manager == null) return null;
        var card = manager.GetBuilding(index);
        if (!card.IsAlive()) return null;
        // Only the shortfall is granted: at a cost of 50 and a balance of 30, 20 is added, while a
        // balance of 50 or more stays as it is. Soft currency follows the same rule.
        if (PrefsHandler.TowerCurrency < card.UpgradeCost) PrefsHandler.GainTowerCurrency(card.UpgradeCost - PrefsHandler.TowerCurrency);
        if (PrefsHandler.SoftCurrency < card.UpgradeCoinCost) PrefsHandler.GainSoftCurrency(card.UpgradeCoinCost - PrefsHandler.SoftCurrency);
        // Called after both grants so that it works from the raised balances.
        manager.UpdateValues();
        return card.Button;
    }

    public ZVButton? BuildingPopupUpgradeButton() => BuildingsUpgradeManager.Instance?.UpgradePopup?.UpgradeButton;
}
