/*
 * Tests the building upgrade tab with made-up building kinds, so that costs and levels are known
 * exactly. A test stores the balances it needs, calls Open to swap in its kinds and build the
 * screen, then reads the cards and the popup or drives a purchase. Stored levels start at 0 while
 * the screen shows them from 1, so a stored 1 reads "Lv. 2". The HomeHarness holds the host and
 * the data for one test and is disposed after it.
 */
using System.Globalization;
using _Core.Game.Combat.Defence;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem.Buildings;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using GameBuilding = _Core.Game.Combat.Defence.Building;

namespace Game.Tests.Home;

/// <summary>The Building tab: the cards' bars, the popup's stats and the two-currency purchase.</summary>
public sealed class BuildingUpgradesTests : IDisposable
{
    private readonly HomeHarness home = new();
    private BuildingsUpgradeManager tab = null!;

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Makes a kind whose table is given by levels. Past the end of the table each further level
    /// adds DefaultUpgrade: 0.25 to the value, 20 tower currency and 80 soft currency. These tests
    /// use a maxLevel of -1 for a kind without a cap.
    /// </summary>
    private static BuildingConfig Kind(string id, int unlocksAt, BuildingType type, int maxLevel = -1, params (float Value, int Cost, int Coin)[] levels) => new()
    {
        ID = id,
        UnlocksAt = unlocksAt,
        DisplayName = "Kind " + id,
        Description = "d",
        Sprite = "tower",
        Type = type,
        Upgrades = new BuildingUpgrades
        {
            Upgrades = levels.Select(l => new BuildingUpgrades.UpgradeData { Value = l.Value, Cost = l.Cost, CoinCost = l.Coin }).ToArray(),
            DefaultUpgrade = new BuildingUpgrades.UpgradeData { Value = 0.25f, Cost = 20, CoinCost = 80 },
            MaxLevel = maxLevel,
        },
        TowerStats = new TowerStats { Power = 10, Cooldown = 2, Frequency = 1, Range = 5 },
        DeployerStats = new DeployerStats { UnitPower = 1f, UnitHealth = 1f, Cooldown = 3, Frequency = 1 },
    };

    /// <summary>
    /// The first entry is the level a building starts with and costs nothing. The second is the
    /// first purchase: 50 tower currency and 100 soft currency.
    /// </summary>
    private static readonly (float, int, int)[] TwoLevels = { (1f, 0, 0), (1.2f, 50, 100) };

    private void Open(params BuildingConfig[] kinds)
    {
        // Only the building list is replaced; the other parts set here are carried over from the
        // harness's data. This must happen before Load, because the screen is built from the data
        // in use at that moment.
        home.UseData(d => new GameData
        {
            Config = d.Config, Levels = d.Levels, BuildingList = kinds, UpgradeBranches = d.UpgradeBranches,
            UpgradeIcons = d.UpgradeIcons, UpgradeTree = d.UpgradeTree, ExperienceBranch = d.ExperienceBranch,
        });
        home.Load((area, _) => tab = BuildingUpgradesScreen.Build(area));
    }

    private BuildingUpgradePopup Popup => tab.UpgradePopup!;

    /// <summary>
    /// Only the tower currency fills the bar, but both currencies decide readiness. With 50 and 99
    /// the bar is full yet the card is not ready, and 60 of 50 still fills it no further than 1.
    /// </summary>
    [Theory]
    // tower currency, soft currency → fill share of the way past the start, ready
    [InlineData(0, 500, 0f, false)]
    [InlineData(25, 500, 0.5f, false)]
    [InlineData(50, 99, 1f, false)]
    [InlineData(50, 100, 1f, true)]
    [InlineData(60, 1000, 1f, true)]
    public void The_card_fills_towards_the_next_levels_tower_cost_and_is_ready_when_both_currencies_pay(int tower, int soft, float share, bool ready)
    {
        PrefsHandler.SetTowerCurrency(tower);
        PrefsHandler.SetSoftCurrency(soft);
        Open(Kind("T1", 0, BuildingType.Tower, -1, TwoLevels));
        var card = tab.GetBuilding(0);
        // The bar never starts empty in the formula: it begins at progressBarInitial and the share
        // covers the rest. With a start of 0.2, 25 of 50 gives 0.2 + 0.8 * 0.5 = 0.6.
        float start = card.progressBarInitial;
        Assert.Equal(start + (1 - start) * share, card.progressBar!.FillAmount, 4);
        Assert.Equal(ready, card.upgradeIndicator!.SceneObject.ActiveSelf);
        Assert.Equal($"{tower}/50", card.progressBarInfo!.Text);
        Assert.Equal("Lv. 1", card.level!.Text);
    }

    [Fact]
    public void Buying_takes_both_currencies_raises_the_level_and_the_card_moves_on_to_the_next_costs()
    {
        PrefsHandler.SetTowerCurrency(60);
        PrefsHandler.SetSoftCurrency(150);
        Open(Kind("T1", 0, BuildingType.Tower, -1, TwoLevels));
        var card = tab.GetBuilding(0);
        var bought = new List<(string, int)>();
        // The listener is added before the purchase and collects each call, so the later
        // comparison also catches an event raised twice.
        tab.OnBuildingUpgraded.AddListener((config, level) => bought.Add((config.ID, level)));
        home.Host.ClickUI(card.Button!.SceneObject);
        // Time has to pass after the click before the popup is checked as shown.
        home.Host.StepSeconds(0.6f);
        Assert.True(Popup.IsShown);
        Assert.Equal("Kind T1 Lv. 1", Popup.title!.Text);
        Assert.True(Popup.UpgradeButton!.Interactable);
        home.Host.ClickUI(Popup.UpgradeButton.SceneObject);
        // 60 - 50 leaves 10 tower currency and 150 - 100 leaves 50 soft currency.
        Assert.Equal(10, PrefsHandler.TowerCurrency);
        Assert.Equal(50, PrefsHandler.SoftCurrency);
        Assert.Equal(1, PrefsHandler.GetBuildingUpgradeLevel("T1"));
        // The event carries the display name with its space turned into an underscore, followed by
        // the new stored level.
        Assert.Contains("CountOf_BuildingUpgrade:Kind_T1:1", home.DesignEvents());
        Assert.Equal(new[] { ("T1", 1) }, bought);
        // level 2 is past the table: 1.2 + one step, 50 + 20 tower, 100 + 80 soft
        Assert.Equal("Lv. 2", card.level!.Text);
        Assert.Equal("10/70", card.progressBarInfo!.Text);
        Assert.Equal("Kind T1 Lv. 2", Popup.title.Text);
        Assert.Equal("180", Popup.UpgradeButton.buttonText!.Text);
        // The remaining 10 and 50 fall short of 70 and 180, so the open popup must disable its
        // button without being shown again.
        Assert.False(Popup.UpgradeButton.Interactable);
    }

    [Fact]
    public void Enough_tower_currency_with_too_little_soft_currency_buys_nothing()
    {
        PrefsHandler.SetTowerCurrency(60);
        PrefsHandler.SetSoftCurrency(99);
        Open(Kind("T1", 0, BuildingType.Tower, -1, TwoLevels));
        Popup.Show(tab.GetBuilding(0).Config!);
        // Upgrade is called directly, past the button, so the purchase itself has to refuse. One
        // soft currency is missing, and neither balance may change, not even the tower currency
        // that would have been enough.
        Popup.Upgrade();
        Assert.Equal((60, 99, 0), (PrefsHandler.TowerCurrency, PrefsHandler.SoftCurrency, PrefsHandler.GetBuildingUpgradeLevel("T1")));
        Assert.DoesNotContain(home.DesignEvents(), e => e.StartsWith("CountOf_BuildingUpgrade", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_that_costs_nothing_is_a_full_bar_and_a_cap_inside_the_table_reads_MAX()
    {
        // T1's next level costs nothing, which must not turn the bar's share into a division by
        // zero. T2 has a second table entry, but its cap of 1 means that the starting level is
        // already the last.
        Open(Kind("T1", 0, BuildingType.Tower, -1, (1f, 0, 0), (1.1f, 0, 0)),
             Kind("T2", 0, BuildingType.Tower, 1, (1f, 0, 0), (1.1f, 10, 10)));
        var free = tab.GetBuilding(0);
        Assert.Equal(1f, free.progressBar!.FillAmount);
        Assert.True(free.upgradeIndicator!.SceneObject.ActiveSelf); // 0 ≥ 0 in both currencies
        Assert.Equal("0/0", free.progressBarInfo!.Text);

        var capped = tab.GetBuilding(1);
        Assert.Equal(1f, capped.progressBar!.FillAmount);
        Assert.Equal("MAX", capped.progressBarInfo!.Text);
        Assert.False(capped.upgradeIndicator!.SceneObject.ActiveSelf);
        Popup.Show(capped.Config!);
        Assert.Equal("MAX", Popup.UpgradeButton!.buttonText!.Text);
        Assert.False(Popup.UpgradeButton.Interactable);
        // The cap must also hold when the button is bypassed, so the stored level stays at 0.
        Popup.Upgrade();
        Assert.Equal(0, PrefsHandler.GetBuildingUpgradeLevel("T2"));
        Assert.False(BuildingProgress.AnyReady(new[] { capped.Config! }));
    }

    [Fact]
    public void A_ready_deployer_shows_its_unit_gains_in_green_and_a_healing_tower_says_heal()
    {
        PrefsHandler.SetTowerCurrency(100);
        PrefsHandler.SetSoftCurrency(1000);
        var healer = Kind("T9", 0, BuildingType.Tower, -1, TwoLevels);
        // Aiming at allies is what turns the tower's first stat from damage into healing.
        healer.Target = TargetUnit.Ally;
        Open(Kind("D1", 0, BuildingType.Deployer, -1, (1f, 0, 0), (1.25f, 10, 10)), healer);
        Popup.Show(tab.GetBuilding(0).Config!);
        Assert.Equal("Unit DMG:", Popup.firstStat.Label!.Text);
        // The gain is the next table value less the present one: 1.25 - 1 gives +25% beside the
        // current 100%. Deployers show the same figures for unit damage and unit health, since
        // both start from a factor of 1.
        Assert.Equal("<color=#0CBD77>(+25%)</color> 100%", Popup.firstStat.Value!.Text);
        Assert.Equal("Unit HP:", Popup.secondStat.Label!.Text);
        Assert.Equal("<color=#0CBD77>(+25%)</color> 100%", Popup.secondStat.Value!.Text);

        Popup.Show(tab.GetBuilding(1).Config!);
        Assert.Equal("Heal:", Popup.firstStat.Label!.Text);
        Assert.Equal("Cooldown:", Popup.secondStat.Label!.Text);
    }

    [Fact]
    public void Cards_exist_for_reached_kinds_only_follow_the_balance_events_and_wrap_their_index()
    {
        // With a reached level of 1 the kinds that unlock at 0 and 1 get a card, and T2 at 2 does
        // not. The level is stored before Open because the cards are made there.
        PrefsHandler.SetReachedLevel(1);
        Open(Kind("T1", 0, BuildingType.Tower, -1, TwoLevels), Kind("D1", 1, BuildingType.Deployer, -1, TwoLevels),
             Kind("T2", 2, BuildingType.Tower, -1, TwoLevels));
        Assert.Equal(2, tab.Buildings.Count);
        // The index wraps round the two cards, so -1 is the last one and 2 is the first again.
        Assert.Same(tab.Buildings[1], tab.GetBuilding(-1));
        Assert.Same(tab.Buildings[0], tab.GetBuilding(2));

        var card = tab.GetBuilding(0);
        PrefsHandler.GainTowerCurrency(50); // a gain raises the change event, not only a spend
        Assert.Equal("50/50", card.progressBarInfo!.Text);
        // The tower cost is met, but the soft currency is not there yet. Gaining 100 of it must
        // light the indicator on the same card without reopening the screen.
        Assert.False(card.upgradeIndicator!.SceneObject.ActiveSelf);
        PrefsHandler.GainSoftCurrency(100);
        Assert.True(card.upgradeIndicator.SceneObject.ActiveSelf);
        Assert.True(BuildingProgress.AnyReady(home.Data.BuildingList));
    }

    /// <summary>
    /// Covers a negative number and the largest int. The shown label is one above the level read
    /// back, so -7 reads as 0 and shows "Lv. 1".
    /// </summary>
    [Theory]
    [InlineData(-7, 0)]
    [InlineData(int.MaxValue, PrefsHandler.MaxUpgradeLevel)]
    public void A_stored_building_level_out_of_range_reads_clamped(int stored, int read)
    {
        PrefsHandler.SetBuildingUpgradeLevel("T1", stored);
        Open(Kind("T1", 0, BuildingType.Tower, -1, TwoLevels));
        Assert.Equal(read, PrefsHandler.GetBuildingUpgradeLevel("T1"));
        Assert.Equal("Lv. " + (read + 1).ToString(CultureInfo.CurrentCulture), tab.GetBuilding(0).level!.Text);
        // A level at the upper limit lies far past the cost table, and the fill must still come
        // out as a number that can be drawn, not as NaN or infinity.
        Assert.True(float.IsFinite(tab.GetBuilding(0).progressBar!.FillAmount));
    }
}
