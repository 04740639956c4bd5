/*
 * Shows one building's state in its place in the row and turns button clicks into upgrades. Bind
 * attaches a building and refreshes the button and level label. After that, the Check methods copy
 * the building's price, level and cooldown to the widgets. A null Building marks the slot as free:
 * DefenceManager looks for that when placing, and hides the bar and label of such slots on each
 * step. Widgets are switched or rewritten mostly on a change, so the refreshes can be repeated
 * cheaply.
 */
using _Core.Game.General;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Game.Combat.Defence;

/// <summary>One building place in the row above the Gate: its level label, cooldown bar and upgrade button.</summary>
public class DefenceSlot : Component
{
    public Building? Building { get; private set; }

    public ZVButton UpgradeButton = null!;
    public ProgressBar CooldownProgressBar = null!;
    public Label costText = null!;
    public Label levelText = null!;
    /// <summary>The dark plate behind the level label, hidden with it on an empty slot.</summary>
    public SceneObject? levelPlate;
    public SceneObject? buildingPlaceEffect;
    public SceneObject? buildingUpgradeEffect;
    private int costToUpgrade;

    private Action? onUpgradeClick;

    public int CostToUpgrade => costToUpgrade;

    /// <summary>The price on the button, in decimal; cached per price so a refresh builds no text.</summary>
    private int shownCost = int.MinValue;
    /// <summary>
    /// Starts at a value no real level has, so the first refresh writes the label. It survives
    /// Unbind, as the label keeps its text too.
    /// </summary>
    private int shownLevel = int.MinValue;

    public void Bind(Building building)
    {
        Building = building;
        building.Transform.SetParent(Transform, keepWorld: false);
        building.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        // One delegate is kept and removed before it is added, so binding another building later
        // leaves a single listener; with two, one click would try to upgrade twice.
        onUpgradeClick ??= OnUpgradeClick;
        UpgradeButton.OnClick.RemoveListener(onUpgradeClick);
        UpgradeButton.OnClick.AddListener(onUpgradeClick);
        CheckUpgradeButtonShow();
        CheckLevelText();
        buildingPlaceEffect?.SetActive(true);
    }

    public void Unbind() => Building = null;

    private void OnUpgradeClick()
    {
        if (Building != null && Building.TryUpgrade()) buildingUpgradeEffect?.SetActive(true);
    }

    /// <summary>
    /// Needs both enough coins and a level left: with 3 upgrades, levels 0 to 2 can show the button
    /// and level 3 hides it. Without a GameManager the coins count as 0, so any price above 0 hides
    /// it.
    /// </summary>
    public void CheckUpgradeButtonShow()
    {
        if (Building == null) return;
        var b = Building;
        costToUpgrade = b.Config.InGameUpgrades.GetCost(b.InGameLevel);
        if (shownCost != costToUpgrade)
        {
            shownCost = costToUpgrade;
            costText.Text = costToUpgrade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var game = GameManager.Instance;
        int coins = game != null ? game.InGameCoins : 0;
        if (coins < costToUpgrade) ShowUpgradeButton(false);
        else ShowUpgradeButton(b.InGameLevel < b.Config.InGameUpgrades.Upgrades.Count);
    }

    public void CheckLevelText()
    {
        if (Building == null)
        {
            HideLevelText();
            return;
        }
        if (!levelText.SceneObject.ActiveSelf) levelText.SceneObject.SetActive(true);
        if (levelPlate != null && !levelPlate.ActiveSelf) levelPlate.SetActive(true);
        if (shownLevel != Building.InGameLevel)
        {
            shownLevel = Building.InGameLevel;
            levelText.Text = "Lv. " + shownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Fills as the cooldown runs out; a cooldown of 0 shows full.</summary>
    public void CheckCooldown(float remaining, float total)
    {
        if (Building == null)
        {
            HideCooldown();
            return;
        }
        var bar = CooldownProgressBar.SceneObject;
        if (!bar.ActiveSelf) bar.SetActive(true);
        // With 3 of 12 seconds remaining this gives 1 - 3/12 = 0.75. A remaining time above the
        // total goes negative and is clamped to 0 below; a NaN becomes a full bar.
        float value = total > 0 && float.IsFinite(total) ? 1f - remaining / total : 1f;
        if (!float.IsFinite(value)) value = 1f;
        CooldownProgressBar.Set(System.Math.Clamp(value, 0f, 1f), 0f, 1f, animate: false);
    }

    public void ShowUpgradeButton(bool show)
    {
        var o = UpgradeButton.SceneObject;
        if (o.ActiveSelf != show) o.SetActive(show);
    }

    public void HideCooldown()
    {
        var o = CooldownProgressBar.SceneObject;
        if (o.ActiveSelf) o.SetActive(false);
    }

    public void HideLevelText()
    {
        var o = levelText.SceneObject;
        if (o.ActiveSelf) o.SetActive(false);
        if (levelPlate != null && levelPlate.ActiveSelf) levelPlate.SetActive(false);
    }
}
