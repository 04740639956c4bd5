/*
 * Exercises the level tables of the upgrade and experience branches through their indexers and
 * affordability checks. A level inside the table returns its listed row, while a level past it is
 * computed as the last row plus the default row times the number of levels beyond. A cap turns
 * listed rows at or above it into null and stops purchases there, yet computed rows stay readable.
 * Each test builds its own branch, so no state passes between tests.
 */
using Zorvik.ZVExperience;
using Zorvik.ZVUpgrade;

namespace Zorvik.Tests.ZVUpgrade;

public class BranchTests
{
    /// <summary>
    /// Each call creates fresh row objects, so the shared tuple arrays are never altered. The
    /// default row is the step per extra level: 50 cost and 0.1 value. A maxLevel of -1 means no
    /// cap.
    /// </summary>
    private static ZVUpgradeBranch Branch(int maxLevel, params (int Cost, float Value)[] rows) => new()
    {
        Upgrades = rows.Select(r => new ZVUpgradeBranch.UpgradeData { Cost = r.Cost, Value = r.Value }).ToArray(),
        DefaultUpgrade = new ZVUpgradeBranch.UpgradeData { Cost = 50, Value = 0.1f },
        MaxLevel = maxLevel,
    };

    private static readonly (int, float)[] Three = { (100, 1.0f), (150, 1.2f), (175, 1.25f) };
    private static readonly (int, float)[] Five = { (10, 1f), (20, 2f), (30, 3f), (40, 4f), (50, 5f) };

    [Theory]
    [InlineData(0, 100, 1.0f)]
    [InlineData(2, 175, 1.25f)]
    [InlineData(3, 225, 1.35f)]   // last + one step
    [InlineData(10, 575, 2.05f)]  // last + eight steps
    public void Levels_past_the_table_add_one_step_each(int level, int cost, float value)
    {
        // Level 10 is eight past the last index, 2: 175 + 8 * 50 = 575 and 1.25 + 8 * 0.1 = 2.05.
        var row = Branch(-1, Three)[level]!;
        Assert.Equal(cost, row.Cost);
        // Compared to four decimals because the float steps do not add up exactly.
        Assert.Equal(value, row.Value, 4);
    }

    [Fact]
    public void The_example_branch_reads_as_documented()
    {
        var branch = Branch(-1, (100, 1.0f), (150, 1.2f));
        Assert.Equal(200, branch[2]!.Cost);
        Assert.Equal(1.3f, branch[2]!.Value, 4);
        // Four levels past index 1: 150 + 4 * 50 = 350.
        Assert.Equal(350, branch[5]!.Cost);
        Assert.Equal(1.6f, branch[5]!.Value, 4);
    }

    [Fact]
    public void A_cap_inside_the_table_hides_the_capped_rows_but_not_the_extrapolated_ones()
    {
        var branch = Branch(2, Five);
        Assert.NotNull(branch[1]);
        Assert.Null(branch[2]);
        Assert.Null(branch[3]);
        Assert.Null(branch[4]);
        Assert.Equal(100, branch[5]!.Cost); // last listed + one step
        Assert.False(branch.IsMaxLevel(1));
        Assert.True(branch.IsMaxLevel(2));
        Assert.True(branch.IsMaxLevel(100));
        Assert.False(branch.CanUpgrade(2, int.MaxValue));
        // Level 7 can be read, but it is above the cap, so no budget buys the next level.
        Assert.False(branch.CanUpgrade(7, int.MaxValue));
    }

    [Fact]
    public void Just_below_a_cap_inside_the_table_there_is_nothing_to_buy()
    {
        // Level 1's next level is the capped level 2, which reads as none: no purchase, no crash.
        var branch = Branch(2, Five);
        Assert.False(branch.IsMaxLevel(1));
        Assert.False(branch.CanUpgrade(1, int.MaxValue));
        // The price is that of the next level, and an exact match is enough: level 1 costs 20.
        Assert.True(branch.CanUpgrade(0, 20));
        Assert.False(branch.CanUpgrade(0, 19));
    }

    [Fact]
    public void A_cap_past_the_table_never_hides_extrapolated_levels()
    {
        var branch = Branch(5, Three);
        Assert.NotNull(branch[3]);
        Assert.NotNull(branch[9]);
        Assert.False(branch.IsMaxLevel(4));
        Assert.True(branch.IsMaxLevel(5));
        // Level 4 is two past the last index: 175 + 2 * 50.
        Assert.True(branch.CanUpgrade(3, 275));  // level 4 costs 275
        Assert.False(branch.CanUpgrade(5, int.MaxValue));
    }

    [Fact]
    public void Reading_past_the_table_makes_a_new_record_each_time_and_never_touches_the_table()
    {
        var branch = Branch(-1, Three);
        var a = branch[7]!;
        var b = branch[7]!;
        Assert.NotSame(a, b);
        Assert.Equal(a.Cost, b.Cost);
        // Listed levels return the stored object itself, so changing a returned row would change
        // the table.
        Assert.Same(branch.Upgrades[1], branch[1]);
        Assert.Equal(175, branch.Upgrades[2].Cost);
    }

    [Fact]
    public void Add_with_count_zero_is_a_copy()
    {
        var row = new ZVUpgradeBranch.UpgradeData { Cost = 7, Value = 1.5f };
        var copy = row.Add(new ZVUpgradeBranch.UpgradeData { Cost = 3, Value = 2f }, 0);
        Assert.NotSame(row, copy);
        Assert.Equal((7, 1.5f), (copy.Cost, copy.Value));
    }

    /// <summary>
    /// The 1,000 case stays in range: 175 + 998 * 50 = 50,075. At 100,000,000 the sum is near five
    /// billion, so it stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 2_147_483_647)]
    [InlineData(100_000_000, 2_147_483_647)]
    [InlineData(1_000, 50_075)]
    public void Costs_far_past_the_table_saturate_instead_of_wrapping(int level, int cost)
    {
        var branch = Branch(-1, Three);
        Assert.Equal(cost, branch[level]!.Cost);
    }

    [Fact]
    public void Negative_costs_saturate_at_the_bottom_too()
    {
        // The arguments are start, step and count: -10 - 1,000,000 * 10,000 is below int.MinValue.
        Assert.Equal(int.MinValue, EndlessTable.SaturatingAdd(-10, -1_000_000, 10_000));
        Assert.Equal(int.MaxValue, EndlessTable.SaturatingAdd(int.MaxValue, 1, 1));
    }

    [Fact]
    public void An_empty_table_or_a_negative_level_is_a_callers_fault()
    {
        Assert.Throws<InvalidOperationException>(() => Branch(-1)[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => Branch(-1, Three)[-1]);
    }

    [Fact]
    public void The_top_level_has_no_next_level_to_buy()
    {
        // The next level number would not fit in an int, so the answer must be false even without
        // a cap.
        Assert.False(Branch(-1, Three).CanUpgrade(int.MaxValue, int.MaxValue));
    }

    [Fact]
    public void The_experience_branch_follows_the_same_rules()
    {
        var branch = new ZVExperienceBranch
        {
            Experiences = new[]
            {
                new ZVExperienceBranch.ExperienceData { RequiredExperience = 40, PlayerLevel = 1 },
                new ZVExperienceBranch.ExperienceData { RequiredExperience = 70, PlayerLevel = 2 },
            },
            DefaultExperience = new ZVExperienceBranch.ExperienceData { RequiredExperience = 30, PlayerLevel = 1 },
        };
        Assert.Equal(-1, branch.MaxLevel);
        // Two steps past index 1: 70 + 2 * 30 = 130 experience, and player level 2 + 2 * 1 = 4.
        Assert.Equal((130, 4f), (branch[3]!.RequiredExperience, branch[3]!.PlayerLevel));
        Assert.True(branch.CanGainExperience(0, 70));
        Assert.False(branch.CanGainExperience(0, 69));
        // A row checks the amount against its own requirement, whereas the branch checks against
        // the next level's row.
        Assert.True(branch[1]!.CanGainExperience(70));

        branch.MaxLevel = 1;
        Assert.Null(branch[1]);
        Assert.False(branch.CanGainExperience(0, int.MaxValue)); // the next level is capped
        // The cap of 1 hides only listed rows, so this level is still computed and its cost
        // saturates.
        Assert.Equal(int.MaxValue, branch[int.MaxValue]!.RequiredExperience);
    }
}
