/*
 * Checks how GetStats combines a building's authored record, its stored home level and the upgrade
 * tree, and how InGameUpgrades prices levels and raises the stat multiplier. The GetStats tests
 * first install a tree through InstallTree, then store a home level if they need one, and only
 * then ask for the stats. The InGameUpgrades tests build a small table with Table and need no
 * installed data.
 */
using _Core.Game.Combat.Defence;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using _Core.Home.UpgradeSystem.Buildings;
using Building = _Core.Game.Combat.Defence.Building;
using Gatehold.Engine.Hosting;
using Zorvik.ZVUpgrade;

namespace Game.Tests.Battle;

public sealed class BuildingStatsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case runs on its own
    /// host.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        GameData.Uninstall();
        host.Dispose();
    }

    /// <summary>
    /// Gives every UpgradeType a branch with a single row, so a lookup of any type finds one; types
    /// other than the two under test hold 0.
    /// </summary>
    private static void InstallTree(float towerCd, float towerPower)
    {
        var branches = new UpgradeBranchDictionary();
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            float value = type switch { UpgradeType.TowerCD => towerCd, UpgradeType.TowerPower => towerPower, _ => 0f };
            branches.Add(type, new ZVUpgradeBranch
            {
                Upgrades = new[] { new ZVUpgradeBranch.UpgradeData { Value = value } },
                DefaultUpgrade = new ZVUpgradeBranch.UpgradeData { Value = 0 },
            });
        }
        GameData.Install(new GameData { UpgradeBranches = branches });
    }

    internal static BuildingConfig Tower(float power = 10, float cooldown = 12, params float[] homeValues) => new()
    {
        ID = "T9",
        Type = BuildingType.Tower,
        Upgrades = Home(homeValues),
        TowerStats = new TowerStats { Power = power, Range = 5, Frequency = 2, Duration = 3, Cooldown = cooldown },
    };

    internal static BuildingConfig Deployer(params float[] homeValues) => new()
    {
        ID = "D9",
        Type = BuildingType.Deployer,
        Upgrades = Home(homeValues),
        DeployerStats = new DeployerStats { UnitPower = 1.5f, UnitHealth = 2, Frequency = 2, Duration = 3, Cooldown = 12 },
    };

    /// <summary>
    /// With no values given, the table gets one row of 1, which leaves the stats as authored. Rows
    /// count from home level 0, so the values 1 and 1.5 mean a factor of 1.5 at level 1.
    /// </summary>
    private static BuildingUpgrades Home(float[] values) => new()
    {
        Upgrades = (values.Length == 0 ? new[] { 1f } : values).Select(v => new BuildingUpgrades.UpgradeData { Value = v }).ToArray(),
        DefaultUpgrade = new BuildingUpgrades.UpgradeData { Value = 0.5f },
        MaxLevel = -1,
    };

    [Fact]
    public void Neutral_upgrades_answer_the_authored_record_and_a_fresh_copy_each_time()
    {
        InstallTree(towerCd: 0, towerPower: 1);
        var config = Tower();
        var stats = Assert.IsType<TowerStats>(config.GetStats());
        Assert.Equal((10f, 5f, 2f, 3f, 12f), (stats.Power, stats.Range, stats.Frequency, stats.Duration, stats.Cooldown));

        // Writing to the returned object must change neither the next answer nor the config, which
        // buildings of the same kind would share.
        stats.Power = 99;
        stats.Cooldown = 99;
        var again = (TowerStats)config.GetStats()!;
        Assert.Equal(10f, again.Power);
        Assert.Equal(12f, again.Cooldown);
        Assert.Equal(10f, config.TowerStats.Power);
    }

    [Fact]
    public void The_cooldown_upgrade_shortens_towers_and_deployers_alike()
    {
        InstallTree(towerCd: 0.17f, towerPower: 1);
        // A plain 17% cut of 12 gives 9.96, which a comparison to four decimals would reject, so
        // the expected 10 is a rounded cooldown.
        Assert.Equal(10f, Tower().GetStats()!.Cooldown, 4);
        Assert.Equal(10f, Deployer().GetStats()!.Cooldown, 4);
    }

    [Fact]
    public void Home_level_and_tower_power_multiply_the_power_only()
    {
        InstallTree(towerCd: 0, towerPower: 1.2f);
        PrefsHandler.SetBuildingUpgradeLevel("T9", 1);
        var stats = (TowerStats)Tower(10, 12, 1f, 1.5f).GetStats()!;
        // Base 10, times 1.5 for home level 1, times 1.2 from the tree, gives 18.
        Assert.Equal(18f, stats.Power, 4);
        Assert.Equal((5f, 2f, 3f), (stats.Range, stats.Frequency, stats.Duration));
    }

    [Fact]
    public void A_deployer_home_level_scales_both_unit_factors_and_ignores_tower_power()
    {
        InstallTree(towerCd: 0, towerPower: 3f);
        PrefsHandler.SetBuildingUpgradeLevel("D9", 1);
        var stats = Assert.IsType<DeployerStats>(Deployer(1f, 2f).GetStats());
        // The second row doubles both factors: 1.5 becomes 3 and 2 becomes 4. If the tower power
        // of 3 applied too, the first would be 9.
        Assert.Equal(3f, stats.UnitPower, 4);
        Assert.Equal(4f, stats.UnitHealth, 4);
    }

    [Fact]
    public void Past_the_authored_rows_the_home_table_extrapolates()
    {
        InstallTree(towerCd: 0, towerPower: 1);
        PrefsHandler.SetBuildingUpgradeLevel("T9", 3);
        // rows 1.0, 1.5, then +0.5 a level
        Assert.Equal(25f, ((TowerStats)Tower(10, 12, 1f, 1.5f).GetStats()!).Power, 4);
    }

    private static InGameUpgrades Table(float step = 0.5f, int start = 10, int increase = 5, int entries = 4) => new()
    {
        StatMultiplier = step,
        UpgradeStartCost = start,
        UpgradeCostIncrease = increase,
        Upgrades = Enumerable.Range(0, entries).Select(_ => new InGameUpgrades.Upgrade()).ToList(),
    };

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 15)]
    [InlineData(3, 20)]
    [InlineData(4, 25)]
    [InlineData(9, 25)]
    [InlineData(0, 10)]
    public void Prices_grow_by_the_step_and_stop_at_the_last_entry(int level, int cost)
    {
        // A level costs 10 + 5 × (level − 1), with the level held between 1 and the 4 entries:
        // level 3 costs 20, level 9 stays at 25 and level 0 costs the same as level 1.
        Assert.Equal(cost, Table().GetCost(level));
    }

    [Fact]
    public void An_entry_with_its_own_price_step_counts_from_its_level()
    {
        var table = Table();
        table.Upgrades[2].OverrideCostIncrease = true;
        table.Upgrades[2].CostIncrease = 50;
        Assert.Equal(15, table.GetCost(2));
        // Entry 2 supplies the step into level 3, so the price is 10 + 5 + 50 = 65, while level 2
        // above keeps its 15.
        Assert.Equal(65, table.GetCost(3));
        // entry 0's price step is never part of a price
        table.Upgrades[0].OverrideCostIncrease = true;
        table.Upgrades[0].CostIncrease = 1000;
        Assert.Equal(10, table.GetCost(1));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, 2f)]
    [InlineData(4, 2.5f)]
    [InlineData(5, 3f)]
    [InlineData(50, 3f)]
    public void The_stat_multiplier_adds_one_step_a_level(int level, float expected)
    {
        // The value is 1 + 0.5 × (level − 1), with at most one step per entry. Four entries
        // therefore stop at 3, reached at level 5, one level later than the price stops.
        Assert.Equal(expected, Table().GetStatMultiplier(level), 4);
    }

    [Fact]
    public void An_entry_with_its_own_multiplier_step_counts_from_the_level_after_it()
    {
        var table = Table();
        table.Upgrades[1].OverrideStatMultiplier = true;
        table.Upgrades[1].StatMultiplier = 2f;
        Assert.Equal(1.5f, table.GetStatMultiplier(2), 4);
        // Entry 0 brings level 2 to 1.5, then entry 1 adds its own 2 for level 3. In the price
        // table entry 1 already counts at level 2.
        Assert.Equal(3.5f, table.GetStatMultiplier(3), 4);
    }
}
