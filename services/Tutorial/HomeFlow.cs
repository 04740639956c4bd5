using System.Collections;
using System.Numerics;
using _Core.Home.Footer;
using _Core.Home.Popup;
using _Core.Home.UpgradeSystem;
using _Core.Home.UpgradeSystem.Buildings;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;
using HomeUI = _Core.Home.General.UIManager;

namespace _Core.General.Managers;

/// <summary>What the tutorials read and press on the home screen; everything answers null or false when the screen is not there.</summary>
internal static class HomeFlow
{
    public enum Tab { Upgrade, Building }

    private static HomeTab TypeOf(Tab tab) => tab == Tab.Upgrade ? HomeTab.Upgrade : HomeTab.Building;

    private static FooterButton? Footer(Tab tab) =>
        HomeUI.Instance?.FooterController is { } footer && footer.FooterButtons.TryGetValue(TypeOf(tab), out var b) && b.IsAlive() ? b : null;

    public static IEnumerator? WaitForPopups() => HomeUI.Instance?.NewFeaturePopup is NewFeaturePopup popup && popup.IsAlive() ? popup.WaitForDone : null;

    public static ZVButton? FooterButton(Tab tab) => Footer(tab)?.Button;

    public static bool IsTabLocked(Tab tab) => Footer(tab) is not { } b || b.IsLocked;

    public static bool IsTabActive(Tab tab) => Footer(tab) is { IsActive: true };

    public static ZVButton? PlayButton => HomeUI.Instance?.PlayButton;

    public static int UpgradeLevel => PrefsHandler.GetUpgradeLevel();

    public static bool UpgradeTreeExists => UpgradeManager.Instance != null;

    public static bool UpgradeTreeReady() => UpgradeManager.Instance is { IsReady: true };

    private static UpgradeTree.UpgradeData? CurrentRow => GameData.Current?.UpgradeTree[UpgradeLevel];

    public static bool CurrentRowIsSoftCurrency() => CurrentRow is { } row && row.Type != UpgradeType.Slot;

    /// <summary>Makes the current row affordable in its own currency, so the purchase asked for cannot fail.</summary>
    public static void TopUpCurrentRow()
    {
        if (CurrentRow is not { } row || row.Cost <= 0) return;
        if (row.Type == UpgradeType.Slot)
        {
            if (PrefsHandler.SlotCurrency < row.Cost) PrefsHandler.GainSlotCurrency(row.Cost - PrefsHandler.SlotCurrency);
        }
        else if (PrefsHandler.SoftCurrency < row.Cost) PrefsHandler.GainSoftCurrency(row.Cost - PrefsHandler.SoftCurrency);
    }

    public static void SnapTree(int row) => UpgradeManager.Instance?.Snap(row, true);

    public static void LockDragArea(bool locked) => UpgradeManager.Instance?.LockDragArea(locked);

    public static (ZVButton? Node, ZVButton? Tooltip) LatestNode(bool special)
    {
        var manager = UpgradeManager.Instance;
        if (manager == null) return (null, null);
        if (special)
            return manager.GetLatestSpecialUpgradeNode() is { } s ? (s.Button, s.TooltipButton) : (null, null);
        return manager.GetLatestUpgradeNode() is { } n ? (n.Button, n.TooltipButton) : (null, null);
    }

    public static bool HasSlotRowAhead() => UpgradeManager.Instance?.HasUpgradeOfType(UpgradeType.Slot) ?? false;

    public static int NextSlotRow() => UpgradeManager.Instance?.NextUpgradeIndexOf(UpgradeType.Slot) ?? -1;

    public static void BuildingCardsFromBottom(bool fromBottom)
    {
        var manager = BuildingsUpgradeManager.Instance;
        if (manager == null) return;
        if (fromBottom) manager.ChangeOrder(GridCorner.LowerLeft, Alignment.LowerCenter, new Vector2(0.5f, 0f));
        else manager.ChangeOrder(GridCorner.UpperLeft, Alignment.UpperCenter, new Vector2(0.5f, 1f));
    }

    /// <summary>The card at <paramref name="index"/> (the only one when there is one), its two prices topped up; its button.</summary>
    public static ZVButton? TopUpBuildingCard(int index)
    {
        var manager = BuildingsUpgradeManager.Instance;
        if (manager == null) return null;
        var card = manager.GetBuilding(index);
        if (!card.IsAlive()) return null;
        if (PrefsHandler.TowerCurrency < card.UpgradeCost) PrefsHandler.GainTowerCurrency(card.UpgradeCost - PrefsHandler.TowerCurrency);
        if (PrefsHandler.SoftCurrency < card.UpgradeCoinCost) PrefsHandler.GainSoftCurrency(card.UpgradeCoinCost - PrefsHandler.SoftCurrency);
        manager.UpdateValues();
        return card.Button;
    }

    public static ZVButton? BuildingPopupUpgradeButton() => BuildingsUpgradeManager.Instance?.UpgradePopup?.UpgradeButton;

}
