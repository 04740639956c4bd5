/*
 * Checks the arithmetic of the two upgrade tables without a scene or stored progress. Both tables
 * list authored rows and a default step; an index past the last row yields that row plus the step
 * as many times as the index lies beyond it. The cases cover that extrapolation, the cap,
 * affordability and overflow.
 */
using _Core.Home.UpgradeSystem;
using _Core.Home.UpgradeSystem.Buildings;

namespace Game.Tests.Home;

public class UpgradeTablesTests
{
    /// <summary>
    /// Row i costs 100 + 100 * i, so a price in a check also tells which row was read.
    /// </summary>
    private static UpgradeTree Tree(int rows, int maxLevel) => new()
    {
        Upgrades = Enumerable.Range(0, rows)
            .Select(i => new UpgradeTree.UpgradeData { Type = UpgradeType.TowerPower, Index = i, Cost = 100 + 100 * i }).ToArray(),
        DefaultUpgrade = new UpgradeTree.UpgradeData { Type = UpgradeType.GateHP, Cost = 50 },
        MaxLevel = maxLevel,
    };

    [Fact]
    public void Rows_past_the_tree_take_the_steps_type_and_add_its_cost()
    {
        var tree = new UpgradeTree
        {
            Upgrades = new[] { new UpgradeTree.UpgradeData { Type = UpgradeType.TowerPower, Index = 9, Cost = 500 } },
            DefaultUpgrade = new UpgradeTree.UpgradeData { Type = UpgradeType.GateHP, Cost = 50 },
        };
        // Row 0 is the last authored one, so row 1 is one step past it: index 9 + 1, cost 500 +
        // 50. Row 3 is three steps past: index 12, cost 500 + 150.
        var row1 = tree[1]!;
        var row3 = tree[3]!;
        Assert.Equal((UpgradeType.TowerPower, 500), (tree[0]!.Type, tree[0]!.Cost));
        Assert.Equal((UpgradeType.GateHP, 10, 550), (row1.Type, row1.Index, row1.Cost));
        Assert.Equal((UpgradeType.GateHP, 12, 650), (row3.Type, row3.Index, row3.Cost));
    }

    [Fact]
    public void A_cap_limits_only_authored_rows()
    {
        var tree = Tree(5, 3);
        // A cap of 3 leaves rows 0 to 2 and blanks the authored rows 3 and 4. Row 5 is past the
        // five authored ones, so it is extrapolated from row 4 in spite of the cap.
        Assert.NotNull(tree[2]);
        Assert.Null(tree[3]);
        Assert.Null(tree[4]);
        Assert.Equal(5, tree[5]!.Index);
        Assert.False(tree.CanUpgrade(2, int.MaxValue)); // row 3 is capped: nothing to buy, no crash
        // The first argument is the level already reached, and the price is that of the next row:
        // row 2 costs exactly 300.
        Assert.True(tree.CanUpgrade(1, 300));
        Assert.All(Enumerable.Range(0, 40), i => Assert.NotNull(Tree(5, -1)[i]));
    }

    [Fact]
    public void Add_with_count_zero_copies_the_row_with_the_steps_type()
    {
        var row = new UpgradeTree.UpgradeData { Type = UpgradeType.Slot, Index = 4, Cost = 1 };
        var copy = row.Add(new UpgradeTree.UpgradeData { Type = UpgradeType.TowerCD, Cost = 99 }, 0);
        Assert.Equal((UpgradeType.TowerCD, 4, 1), (copy.Type, copy.Index, copy.Cost));
    }

    [Fact]
    public void Building_levels_extrapolate_all_three_numbers_and_saturate()
    {
        var table = new BuildingUpgrades
        {
            Upgrades = new[] { new BuildingUpgrades.UpgradeData { Value = 1f, Cost = 0, CoinCost = 0 } },
            DefaultUpgrade = new BuildingUpgrades.UpgradeData { Value = 0.15f, Cost = 20, CoinCost = 80 },
        };
        // Four steps from level 0: 1 + 4 * 0.15 = 1.6, 4 * 20 = 80 and 4 * 80 = 320.
        var level4 = table[4]!;
        Assert.Equal(1.6f, level4.Value, 4);
        Assert.Equal((80, 320), (level4.Cost, level4.CoinCost));
        // The product of the index and 80 does not fit an int; the cost must stop at the maximum
        // and not wrap to a negative price.
        Assert.Equal(int.MaxValue, table[int.MaxValue]!.CoinCost);
        Assert.True(table.CanUpgrade(0, 20));
        Assert.False(table.CanUpgrade(0, 19));
        Assert.Equal(1f, new BuildingUpgrades.UpgradeData().Value); // a new level is the unupgraded building
    }
}
