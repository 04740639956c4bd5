/*
 * Builds the upgrade tree, the building screen and the home popups, and connects their events to
 * the quests, the level locks and the footer's upgrade dot.
 */
using _Core.General.Quests;
using _Core.Home.General;
using _Core.Home.Popup;
using _Core.Home.UpgradeSystem;
using _Core.Home.UpgradeSystem.Buildings;
using Gatehold.Engine.UI;

namespace _Core.Home.Footer;

// The upgrade screens and the home popups, built where the home screen gives them room.
public static partial class HomeTabs
{
    static partial void BuildUpgradeScreen(RectTransform parent, XPManager xp)
    {
        var tree = UpgradeTreeScreen.Build(parent);
        xp.OnLevelUp.AddListener(tree.CheckLocks);
        tree.OnRowBought.AddListener(_ => QuestEvents.UpgradeBought());
        // The footer is looked up when the event fires, so it may be set after the tree is built.
        tree.OnTreeChanged.AddListener(() => UIManager.Instance?.FooterController?.CheckUpgradeNotification());
    }

    static partial void BuildBuildingScreen(RectTransform parent)
    {
        var tab = BuildingUpgradesScreen.Build(parent);
        tab.OnBuildingUpgraded.AddListener((_, level) =>
        {
            QuestEvents.UpgradeBought();
            // The level is passed on one higher: 0 reaches the quests as 1.
            QuestEvents.BuildingLevelReached(level + 1);
        });
    }

    static partial void BuildPopups(RectTransform root, UIManager ui)
    {
        var parts = HomePopups.Build();
        ui.ChestPopup = parts.Chest;
        ui.NewFeaturePopup = parts.NewFeature;
        // Collected once, so the footer's buttons need their UnlocksAt and icons beforehand; −1 is
        // left out, 0 is kept.
        var features = new List<FooterFeature>();
        if (ui.FooterController != null)
            foreach (var (type, button) in ui.FooterController.FooterButtons)
                if (button.UnlocksAt >= 0) features.Add(new FooterFeature(type.ToString(), button.UnlocksAt, button.SelectedIcon?.Sprite));
        parts.NewFeature.FooterFeatures = features;
    }
}
