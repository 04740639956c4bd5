using System.Collections;
using Zorvik.ZVUI;

namespace _Core.General.Managers;

/// <summary>What the tutorials read and press on the home screen; the home scene implements it.</summary>
public interface IHomeScreen
{
    ZVButton? FooterButton(HomeFlow.Tab tab);

    /// <summary>True when the tab's button is missing or locked.</summary>
    bool IsTabLocked(HomeFlow.Tab tab);

    bool IsTabActive(HomeFlow.Tab tab);

    /// <summary>Runs until the new-feature popups are done; null when there are none to wait for.</summary>
    IEnumerator? WaitForPopups();

    ZVButton? PlayButton { get; }

    bool UpgradeTreeExists { get; }

    bool UpgradeTreeReady();

    void SnapTree(int row);

    void LockDragArea(bool locked);

    /// <summary>The newest node's button and its tooltip's buy button, of the special row or the plain ones.</summary>
    (ZVButton? Node, ZVButton? Tooltip) LatestNode(bool special);

    bool HasSlotRowAhead();

    /// <summary>The index of the next Slot row, or -1.</summary>
    int NextSlotRow();

    void BuildingCardsFromBottom(bool fromBottom);

    /// <summary>The card at <paramref name="index"/> (the only one when there is one), its two prices topped up; its button.</summary>
    ZVButton? TopUpBuildingCard(int index);

    ZVButton? BuildingPopupUpgradeButton();
}

/// <summary>What the tutorials read and press on the home screen; everything answers null or false when the screen is not there.</summary>
public static class HomeFlow
{
    public enum Tab { Upgrade, Building }

    /// <summary>Set by the home scene when it is built; its answers say "not there" while the screen is gone.</summary>
    public static IHomeScreen? Screen { get; set; }

    public static IEnumerator? WaitForPopups() => Screen?.WaitForPopups();

    public static ZVButton? FooterButton(Tab tab) => Screen?.FooterButton(tab);

    public static bool IsTabLocked(Tab tab) => Screen is not { } screen || screen.IsTabLocked(tab);

    public static bool IsTabActive(Tab tab) => Screen is { } screen && screen.IsTabActive(tab);

    public static ZVButton? PlayButton => Screen?.PlayButton;

    public static int UpgradeLevel => PrefsHandler.GetUpgradeLevel();

    public static bool UpgradeTreeExists => Screen is { UpgradeTreeExists: true };

    public static bool UpgradeTreeReady() => Screen is { } screen && screen.UpgradeTreeReady();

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

    public static void SnapTree(int row) => Screen?.SnapTree(row);

    public static void LockDragArea(bool locked) => Screen?.LockDragArea(locked);

    public static (ZVButton? Node, ZVButton? Tooltip) LatestNode(bool special) => Screen?.LatestNode(special) ?? (null, null);

    public static bool HasSlotRowAhead() => Screen is { } screen && screen.HasSlotRowAhead();

    public static int NextSlotRow() => Screen?.NextSlotRow() ?? -1;

    public static void BuildingCardsFromBottom(bool fromBottom) => Screen?.BuildingCardsFromBottom(fromBottom);

    /// <inheritdoc cref="IHomeScreen.TopUpBuildingCard"/>
    public static ZVButton? TopUpBuildingCard(int index) => Screen?.TopUpBuildingCard(index);

    public static ZVButton? BuildingPopupUpgradeButton() => Screen?.BuildingPopupUpgradeButton();
}
