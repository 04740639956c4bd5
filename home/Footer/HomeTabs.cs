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

    public static void BuildUpgrade(RectTransform parent)
    {
        int before = parent.ChildCount;
        BuildUpgradeScreen(parent);
        UpgradeTabPresent = parent.ChildCount > before;
    }

    public static void BuildBuilding(RectTransform parent) => BuildBuildingScreen(parent);

    public static void BuildHomePopups(RectTransform root, UIManager ui) => BuildPopups(root, ui);

    static partial void BuildUpgradeScreen(RectTransform parent);

    static partial void BuildBuildingScreen(RectTransform parent);

    static partial void BuildPopups(RectTransform root, UIManager ui);
}
