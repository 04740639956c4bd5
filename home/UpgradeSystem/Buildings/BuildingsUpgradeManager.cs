/*
 * Shows the player's building kinds as cards and sells their next levels through one shared popup.
 * On waking, the manager makes a card for each kind already unlocked and listens to both
 * currencies; a click on a card opens the popup with that card's config. Neither card nor popup
 * counts levels itself: each refresh takes a new BuildingProgress for the config. A purchase runs
 * through the popup's Upgrade, which refreshes the cards and itself before announcing the new
 * level.
 */
using System.Globalization;
using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVUI;

namespace _Core.Home.UpgradeSystem.Buildings;

/// <summary>One building kind's card on the Building tab: its level and the bar towards the next level's tower currency.</summary>
public sealed class Building : Component
{
    public sealed class Style
    {
        public Sprite? ProgressBarIcon;
        public Sprite? ProgressBarFiller;
        public Color FillColor = Color.White;
    }

    public Image? icon;
    public ZVButton? button;
    public Label? title;
    public Label? level;
    public Image? progressBar;
    public Image? progressBarIcon;
    public Label? progressBarInfo;
    public Image? upgradeIndicator;
    public float progressBarInitial = 0.08f;
    public Style readyStyle = new();
    public Style notReadyStyle = new();

    private Action? open;

    public BuildingConfig? Config { get; set; }

    public ZVButton? Button => button;

    public BuildingProgress Progress { get; private set; }

    /// <summary>
    /// Stored level 0 looks up entry 1, the level to be bought next. The result is 0 without a
    /// config and also where there is no next level, so 0 alone does not mean that a level is free.
    /// </summary>
    public int UpgradeCost => Config?.Upgrades[PrefsHandler.GetBuildingUpgradeLevel(Config.ID) + 1]?.Cost ?? 0;

    public int UpgradeCoinCost => Config?.Upgrades[PrefsHandler.GetBuildingUpgradeLevel(Config.ID) + 1]?.CoinCost ?? 0;

    public void Setup(BuildingConfig config)
    {
        Config = config;
        if (icon != null) icon.Sprite = Gatehold.Engine.Sprites.TryGet(config.Sprite, out var s) ? s : null;
        open ??= () =>
        {
            if (Config != null) BuildingsUpgradeManager.Instance?.UpgradePopup?.Show(Config);
        };
        // Removing the same cached delegate first keeps a repeated Setup from opening the popup
        // twice per click. The delegate reads Config when clicked, so it follows a changed config.
        button?.OnClick.RemoveListener(open);
        button?.OnClick.AddListener(open);
        if (title != null) title.Text = config.DisplayName;
        UpdateValues();
    }

    public void UpdateValues()
    {
        if (Config == null) return;
        var p = BuildingProgress.Of(Config, progressBarInitial);
        Progress = p;
        if (progressBar != null) progressBar.FillAmount = p.Fill;
        upgradeIndicator?.SceneObject.SetActive(p.Ready);
        // At the maximum level the card takes the ready look, but the indicator above follows
        // Ready alone.
        var style = p.Ready || p.IsMax ? readyStyle : notReadyStyle;
        if (progressBarIcon != null && style.ProgressBarIcon != null) progressBarIcon.Sprite = style.ProgressBarIcon;
        if (progressBar != null)
        {
            if (style.ProgressBarFiller != null) progressBar.Sprite = style.ProgressBarFiller;
            progressBar.Color = style.FillColor;
        }
        if (progressBarInfo != null) progressBarInfo.Text = p.InfoText;
        // Stored levels count from 0 and the display from 1. The 1L makes the sum a long, so
        // int.MaxValue would show as 2147483648 rather than wrap.
        if (level != null) level.Text = "Lv. " + (p.Level + 1L).ToString(CultureInfo.CurrentCulture);
    }
}

/// <summary>The Building tab: a card per building kind the player has reached, and the popup that sells the levels.</summary>
public sealed class BuildingsUpgradeManager : Singleton<BuildingsUpgradeManager>
{
    /// <summary>Raised after a building level was bought, with the kind and its new stored level.</summary>
    public GameEvent<BuildingConfig, int> OnBuildingUpgraded { get; } = new();

    public GridLayoutGroup? buildingsParent;
    public Template? buildingRef;
    private readonly List<Building> _buildings = new();
    private Action<int>? onBalance;

    public BuildingUpgradePopup? UpgradePopup { get; set; }

    public IReadOnlyList<Building> Buildings => _buildings;

    protected override void OnAwake()
    {
        base.OnAwake();
        // Without a grid or template no card is built and no listener added, so whoever creates
        // the manager has to set both before this runs.
        if (buildingsParent == null || buildingRef == null) return;
        int reached = PrefsHandler.ReachedLevel;
        foreach (var config in GameData.Require().BuildingList)
        {
            // A kind with UnlocksAt 5 appears from reached level 5 on. Cards are made only here,
            // so a level reached later adds none to this manager.
            if (config.UnlocksAt > reached) continue;
            var card = buildingRef.Instantiate<Building>(buildingsParent.Transform);
            card.Setup(config);
            _buildings.Add(card);
        }
        onBalance = _ => UpdateValues();
        PrefsHandler.OnSoftCurrencyChanged.AddListener(onBalance);
        PrefsHandler.OnTowerCurrencyChanged.AddListener(onBalance);
    }

    protected override void OnEnable() => UpdateValues();

    protected override void OnDestroy()
    {
        // The field is null when OnAwake returned early. Otherwise it holds the very delegate that
        // was added, and leaving it on these events would keep refreshing the cards of a destroyed
        // tab.
        if (onBalance != null)
        {
            PrefsHandler.OnSoftCurrencyChanged.RemoveListener(onBalance);
            PrefsHandler.OnTowerCurrencyChanged.RemoveListener(onBalance);
        }
        base.OnDestroy();
    }

    public void UpdateValues()
    {
        for (int i = 0; i < _buildings.Count; i++) _buildings[i].UpdateValues();
        if (UpgradePopup != null && UpgradePopup.IsShown) UpgradePopup.UpdateValues();
    }

    /// <summary>The card at <paramref name="index"/> modulo the count; −1 is the last card.</summary>
    public Building GetBuilding(int index)
    {
        int n = _buildings.Count;
        // The C# remainder keeps the sign of the index, hence the added n: with 5 cards, -1 gives
        // -1, then 4, and 7 gives 2. At least one card is needed, as n = 0 makes the remainder
        // throw.
        return _buildings[((index % n) + n) % n];
    }

    public void ChangeOrder(GridCorner startCorner, Alignment childAlignment, Vector2 pivot)
    {
        if (buildingsParent == null) return;
        buildingsParent.StartCorner = startCorner;
        buildingsParent.ChildAlignment = childAlignment;
        buildingsParent.Rect().Pivot = pivot;
    }
}

/// <summary>The popup of one building kind: its stats now and after the next level, and the buy button.</summary>
public sealed class BuildingUpgradePopup : ZVPopup
{
    public sealed class Style
    {
        public Sprite? ProgressBarIcon;
        public Sprite? ProgressBarFiller;
        public Sprite? UpgradeButton;
        public Color FillColor = Color.White;
    }

    public sealed class StatDetails
    {
        public Image? Icon;
        public Label? Label;
        public Label? Value;

        /// <summary>
        /// An empty change shows the value alone. Otherwise the gain comes first and coloured:
        /// value 3.20 with change +0.50 reads (+0.50) 3.20.
        /// </summary>
        public void Set(Sprite? icon, string label, string value, string change)
        {
            if (Icon != null) Icon.Sprite = icon;
            if (Label != null) Label.Text = label;
            if (Value != null) Value.Text = change.Length == 0 ? value : "<color=#0CBD77>(" + change + ")</color> " + value;
        }
    }

    public ZVButton? exitBG;
    public ZVButton? closeButton;
    public ZVButton? upgradeButton;
    public Image? icon;
    public Image? progressBar;
    public Image? progressBarIcon;
    public Label? details;
    public Label? title;
    public Label? progressBarInfo;
    public StatDetails firstStat = new();
    public StatDetails secondStat = new();
    public Label? level;
    public float progressBarInitial = 0.08f;
    public Style readyStyle = new();
    public Style notReadyStyle = new();
    public Sprite? statDmgIcon, statCdIcon, statHpIcon;
    /// <summary>
    /// Null means that no building is on offer; Upgrade and both update methods then return at
    /// once.
    /// </summary>
    private BuildingConfig? _targetBuilding;
    private Action? hide, upgrade;
    private Tween pulse;

    public BuildingConfig? Target => _targetBuilding;

    public ZVButton? UpgradeButton => upgradeButton;

    public void Show(BuildingConfig config)
    {
        // Must be set before UpdateValues, which does nothing without a target; the popup is
        // filled first and only then shown.
        _targetBuilding = config;
        hide ??= Hide;
        upgrade ??= Upgrade;
        // Clears every listener on the three buttons, including any added elsewhere, so that
        // reopening does not stack a second purchase on one click.
        exitBG?.OnClick.RemoveAllListeners();
        closeButton?.OnClick.RemoveAllListeners();
        upgradeButton?.OnClick.RemoveAllListeners();
        exitBG?.OnClick.AddListener(hide);
        closeButton?.OnClick.AddListener(hide);
        upgradeButton?.OnClick.AddListener(upgrade);
        if (icon != null) icon.Sprite = Gatehold.Engine.Sprites.TryGet(config.Sprite, out var s) ? s : null;
        HomeFeedback.PopupSound();
        UpdateValues();
        Show(true);
    }

    /// <summary>
    /// Hides the base method instead of overriding it, so the target is cleared only when the call
    /// goes through this type.
    /// </summary>
    public new void Hide()
    {
        _targetBuilding = null;
        base.Hide();
    }

    public void Upgrade()
    {
        var config = _targetBuilding;
        // A refused purchase ends here, with no sound, event or redraw. Past this line the stored
        // level is already the new one.
        if (config == null || !BuildingProgress.TryBuy(config)) return;
        AnalyticsManager.CustomCountEvent("BuildingUpgrade", config.DisplayName.Replace(' ', '_'), PrefsHandler.GetBuildingUpgradeLevel(config.ID));
        HomeFeedback.UpgradeSound();
        if (PopupTransform != null)
        {
            // A second purchase during the pulse stops the old one, and the new sequence still
            // ends at scale 1. Being unscaled, it does not depend on the game's time scale.
            pulse.Kill();
            var panel = PopupTransform;
            pulse = Tween.Sequence()
                .Append(panel.DoScale(1.02f, 0.2f).SetEase(Ease.OutBack))
                .Append(panel.DoScale(1f, 0.1f).SetEase(Ease.OutBack))
                .SetUnscaled().SetLink(SceneObject);
        }
        HomeFeedback.ButtonHaptic();
        // The manager refreshes the popup too while it is shown; the direct call after it covers a
        // missing manager. The event comes last, so its listeners find cards and popup up to date.
        BuildingsUpgradeManager.Instance?.UpdateValues();
        UpdateValues();
        BuildingsUpgradeManager.Instance?.OnBuildingUpgraded.Invoke(config, PrefsHandler.GetBuildingUpgradeLevel(config.ID));
    }

    public void UpdateValues()
    {
        var config = _targetBuilding;
        if (config == null) return;
        var p = BuildingProgress.Of(config, progressBarInitial);
        var style = p.Ready || p.IsMax ? readyStyle : notReadyStyle;
        if (progressBar != null)
        {
            progressBar.FillAmount = p.Fill;
            if (style.ProgressBarFiller != null) progressBar.Sprite = style.ProgressBarFiller;
            progressBar.Color = style.FillColor;
        }
        if (progressBarIcon != null && style.ProgressBarIcon != null) progressBarIcon.Sprite = style.ProgressBarIcon;
        if (upgradeButton != null)
        {
            if (upgradeButton.TargetGraphic is Image buttonImage && style.UpgradeButton != null) buttonImage.Sprite = style.UpgradeButton;
            if (upgradeButton.buttonText != null)
                upgradeButton.buttonText.Text = p.IsMax ? BuildingProgress.MaxText : p.CoinCost.ToString(CultureInfo.CurrentCulture);
            upgradeButton.Interactable = p.Ready;
        }
        string shown = (p.Level + 1L).ToString(CultureInfo.CurrentCulture);
        if (progressBarInfo != null) progressBarInfo.Text = p.InfoText;
        if (title != null) title.Text = config.DisplayName + " Lv. " + shown;
        if (level != null) level.Text = shown;
        if (details != null) details.Text = config.Description;
        UpdateStatValues(p.Level, p.Ready);
    }

    /// <summary>
    /// The displayed stats come from GetStats; currentLevel serves only to work out the gain, which
    /// is left out unless ready.
    /// </summary>
    public void UpdateStatValues(int currentLevel, bool ready)
    {
        var config = _targetBuilding;
        if (config == null) return;
        // inv holds the current culture, so 0.5 prints as 0,50 where the decimal separator is a
        // comma.
        var inv = CultureInfo.CurrentCulture;
        // the battle's own start-of-battle stats, so the popup shows what a battle will use
        var stats = config.GetStats();
        if (stats is TowerStats tower)
        {
            string change = "";
            if (ready)
            {
                config.GetUpgradedValuesForTower(currentLevel, out float now);
                config.GetUpgradedValuesForTower(currentLevel + 1, out float next);
                // The step between the two levels is multiplied by the tower power upgrade: with
                // 1.5, a value of 2 now and 2.4 next, the gain reads +0.60.
                change = "+" + (ConfigManager.GetUpgradeValue(UpgradeType.TowerPower) * (next - now)).ToString("0.00", inv);
            }
            firstStat.Set(statDmgIcon, config.Target == TargetUnit.Ally ? "Heal:" : "DMG:", tower.Power.ToString("0.00", inv), change);
            secondStat.Set(statCdIcon, "Cooldown:", tower.Cooldown.ToString("0.00", inv), "");
        }
        else if (stats is DeployerStats deployer)
        {
            float p = deployer.UnitPower, h = deployer.UnitHealth;
            string c1 = "", c2 = "";
            if (ready)
            {
                // The gain is the next level's value minus the current battle stat, both as
                // fractions: 1.2 now and 1.35 next read 120% and +15%.
                config.GetUpgradedValuesForDeployer(currentLevel + 1, out float p1, out float h1);
                c1 = "+" + ((p1 - p) * 100f).ToString("0", inv) + "%";
                c2 = "+" + ((h1 - h) * 100f).ToString("0", inv) + "%";
            }
            firstStat.Set(statDmgIcon, "Unit DMG:", (p * 100f).ToString("0", inv) + "%", c1);
            secondStat.Set(statHpIcon, "Unit HP:", (h * 100f).ToString("0", inv) + "%", c2);
        }
    }
}
