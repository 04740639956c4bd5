using _Core.Home.General;
using Gatehold.Engine.UI;

namespace _Core.Home.Footer;

/// <summary>
/// Where the Upgrade and Building tabs' screens and the home popups are built. Their builders live
/// with the upgrade screens; a file beside this one implements the three hooks. Without it the two
/// tabs show an empty screen and no popup runs.
/// </summary>
public static partial class HomeTabs
{
    /// <summary>True once an upgrade screen was built in this home scene (the upgrade dot waits for it).</summary>
    public static bool UpgradeTabPresent { get; private set; }

    /// <summary>Builds the upgrade tab under <paramref name="parent"/>; its locks follow <paramref name="xp"/>'s level-ups.</summary>
    public static void BuildUpgrade(RectTransform parent, XPManager xp)
    {
        int before = parent.ChildCount;
        BuildUpgradeScreen(parent, xp);
        UpgradeTabPresent = parent.ChildCount > before;
    }

    public static void BuildBuilding(RectTransform parent) => BuildBuildingScreen(parent);

    public static void BuildHomePopups(RectTransform root, UIManager ui) => BuildPopups(root, ui);

    static partial void BuildUpgradeScreen(RectTransform parent, XPManager xp);

    static partial void BuildBuildingScreen(RectTransform parent);

    static partial void BuildPopups(RectTransform root, UIManager ui);
}
