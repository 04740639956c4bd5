/*
 * Drives the upgrade tab as a player would, with clicks, drags and the wheel, and compares the
 * screen with the stored progress. HomeHarness supplies the host, the data and a Home scene; Open
 * swaps in other data if asked, builds the tree and waits until it is ready and its opening snap
 * is over. Stored progress is mostly set before Open, and tests that change it afterwards check
 * that the open screen follows. The first class covers buying, locks and tooltips on the shipped
 * tree, the second scrolling, small made-up trees, extreme stored values and the cost of a long
 * tree.
 */
using System.Diagnostics;
using System.Numerics;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Game.Tests.Home;

/// <summary>The Upgrade tab built headless on the real tree, bought and scrolled through the event system.</summary>
public sealed class UpgradeTreeScreenTests : IDisposable
{
    private HomeHarness home;
    private UpgradeManager tree = null!;

    public UpgradeTreeScreenTests() => home = new HomeHarness();

    public void Dispose() => home.Dispose();

    /// <summary>
    /// The order matters: replaced data and stored progress must be in place before the load,
    /// because the tree is built from both. The build callback also stores the new tree in the
    /// field that the helpers read.
    /// </summary>
    private void Open(Func<GameData, GameData>? edit = null, Action? progress = null)
    {
        if (edit != null) home.UseData(edit);
        progress?.Invoke();
        home.Load((area, pooler) => tree = UpgradeTreeScreen.Build(area, pooler));
        // The rows are not there as soon as the load returns, so the host steps until the tree
        // reports ready, for 30 frames at most.
        Assert.True(home.Host.StepUntil(() => tree.IsReady, 30));
        home.Host.StepSeconds(0.5f); // the opening snap
    }

    /// <summary>
    /// Nodes exist only for rows near the view, so a row scrolled out of reach has none; the
    /// exception names the row instead of leaving a null reference.
    /// </summary>
    private IUpgradeNode Node(int row) => tree.NodeAt(row) ?? throw new InvalidOperationException($"row {row} has no node");

    /// <summary>
    /// Buying takes two clicks, one on the node to open its tooltip and one on the tooltip's
    /// button. Afterwards the tooltip of the next row may be open, so a caller should not expect
    /// none.
    /// </summary>
    private void Buy(int row)
    {
        home.Host.ClickUI(Node(row).Button!.SceneObject);
        Assert.Same(Node(row).Tooltip, tree.ActiveTooltip);
        home.Host.ClickUI(Node(row).TooltipButton!.SceneObject);
        home.Host.StepSeconds(0.5f);
    }

    private static UpgradeTree Tree(int maxLevel, params (UpgradeType Type, int Cost)[] rows) => new()
    {
        Upgrades = rows.Select((r, i) => new UpgradeTree.UpgradeData { Type = r.Type, Index = i, Cost = r.Cost }).ToArray(),
        DefaultUpgrade = new UpgradeTree.UpgradeData { Type = UpgradeType.GateHP, Cost = 10 },
        MaxLevel = maxLevel,
    };

    private static Func<GameData, GameData> WithTree(UpgradeTree t) => d => new GameData
    {
        Config = d.Config, Levels = d.Levels, BuildingList = d.BuildingList, UpgradeBranches = d.UpgradeBranches,
        UpgradeIcons = d.UpgradeIcons, UpgradeTree = t, ExperienceBranch = d.ExperienceBranch,
    };

    [Fact]
    public void A_fresh_tree_has_thirty_rows_the_first_one_current_and_the_special_line_over_the_Slot_rows()
    {
        PrefsHandler.SetSoftCurrency(40);
        Open();
        // The tree shows 30 rows beyond the stored level, which is 0 here.
        Assert.Equal(30, tree.RowCount);
        // the tab ends 200 below the canvas's top here: the rows keep the rest of the bars' 270 clear
        Assert.Equal(-70f, tree.dragArea!.Rect().OffsetMax.Y, 2);
        Assert.True(Node(0).IsReadyToCollect);
        Assert.True(((UpgradeNode)Node(0)).marker!.SceneObject.ActiveSelf); // 40 pays for row 0
        Assert.False(Node(2).IsReadyToCollect || Node(2).IsCollected);
        Assert.True(Node(1).SpecialNode);
        Assert.IsType<UpgradeNode>(Node(0));

        var slots = Enumerable.Range(0, tree.RowCount).Where(r => tree.TypeAt(r) == UpgradeType.Slot).ToArray();
        Assert.Equal(2, slots.Length);
        var line = tree.specialUpgradeLine!.Rect();
        // The line starts at the first Slot row and its height is the distance to the second, so
        // it covers exactly the span between them.
        Assert.Equal(tree.RowY(slots[0]), line.AnchoredPosition.Y, 3);
        Assert.Equal(tree.RowY(slots[1]) - tree.RowY(slots[0]), line.SizeDelta.Y, 3);
        Assert.Equal(0f, tree.MainProgress(0));
        // the five locks of the data, every one still closed for a new player but only the first darkens the rows
        Assert.Equal(home.Data.UpgradeTree.LockedRows.Count(l => l.Row < 30), tree.Locks.Count);
        Assert.Single(tree.Locks, l => l.IsBlockerShown);
        Assert.True(tree.Locks.First(l => !l.IsUnlocked).IsBlockerShown);
    }

    [Fact]
    public void Buying_a_row_spends_its_currency_counts_it_grows_the_tree_and_opens_the_next_tooltip()
    {
        // Enough for both purchases: soft currency for row 0 and a single slot currency for the
        // Slot row after it.
        PrefsHandler.SetSoftCurrency(1000);
        PrefsHandler.SetSlotCurrency(1);
        Open();
        var bought = new List<int>();
        tree.OnRowBought.AddListener(bought.Add);
        int cost = tree.CostAt(0);
        Buy(0);
        Assert.Equal(new[] { 0 }, bought);
        Assert.Equal(1000 - cost, PrefsHandler.SoftCurrency);
        Assert.Equal(1, PrefsHandler.GetUpgrade(tree.TypeAt(0)));
        Assert.Equal(1, PrefsHandler.GetUpgradeLevel());
        // One row bought plus 30 ahead. Counting the purchase twice would give 32.
        Assert.Equal(31, tree.RowCount); // both handlers built, the second found nothing to add
        Assert.Contains("UpgradeTree:1", home.DesignEvents());
        Assert.True(Node(0).IsCollected);
        Assert.True(Node(1).IsReadyToCollect);
        Assert.Same(Node(1).Tooltip, tree.ActiveTooltip); // the next row's tooltip opened by itself

        // row 1 is a Slot row: it takes the slot currency only
        home.Host.ClickUI(Node(1).TooltipButton!.SceneObject);
        home.Host.StepSeconds(0.5f);
        Assert.Equal(0, PrefsHandler.SlotCurrency);
        Assert.Equal(1000 - cost, PrefsHandler.SoftCurrency);
        Assert.Equal(1, PrefsHandler.GetUpgrade(UpgradeType.Slot));
        Assert.Equal(2, PrefsHandler.GetUpgradeLevel());
    }

    [Fact]
    public void A_Slot_row_needs_slot_currency_and_its_marker_and_button_follow_the_balance_events()
    {
        // Makes the Slot row current without a purchase of row 0, and the slot balance stays empty
        // while soft currency is plentiful.
        PrefsHandler.SetUpgradeLevel(1);
        PrefsHandler.SetSoftCurrency(100_000);
        Open();
        var node = (SpecialUpgradeNode)Node(1);
        Assert.False(node.marker!.SceneObject.ActiveSelf);
        home.Host.ClickUI(node.Button!.SceneObject);
        Assert.Same(node.Tooltip, tree.ActiveTooltip);
        Assert.False(node.TooltipButton!.Interactable);
        // The click lands on a disabled button, so the stored level must stay at 1.
        home.Host.ClickUI(node.TooltipButton.SceneObject);
        Assert.Equal(1, PrefsHandler.GetUpgradeLevel());

        PrefsHandler.GainSlotCurrency(1); // the chest's key arrives while the tooltip is open
        Assert.True(node.TooltipButton.Interactable);
        Assert.True(node.marker.SceneObject.ActiveSelf);
        PrefsHandler.SetSlotCurrency(0);
        Assert.False(node.TooltipButton.Interactable);
        Assert.False(node.marker.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)] // shown level 1 < 2: held back
    [InlineData(1, true)]
    public void A_lock_holds_its_row_back_in_code_and_opens_at_the_level_up(int playerLevel, bool open)
    {
        // The row and its level are read from the data, so the checks follow a change of the first
        // lock as long as that lock opens at level 2.
        var locked = home.Data.UpgradeTree.LockedRows[0];
        PrefsHandler.SetUpgradeLevel(locked.Row);
        PrefsHandler.SetSoftCurrency(100_000);
        // The stored player level counts from zero and the shown one from one: stored 1 is shown
        // as 2, which just meets the lock.
        PrefsHandler.SetPlayerLevel(playerLevel);
        Open();
        Assert.Equal(!open, tree.IsRowLocked(locked.Row));
        Assert.Equal((open ? "Unlocked" : "Unlocks") + " at Player Lv. " + locked.Level, tree.Locks[0].lockedText!.Text);
        Assert.Equal(open, tree.CanBuy(locked.Row));
        Assert.Equal(open, UpgradeTreeRules.CanBuyCurrentRow(home.Data.UpgradeTree)); // the tab's dot too
        var node = Node(locked.Row);
        home.Host.ClickUI(node.Button!.SceneObject);
        // A held row opens no tooltip at all, so the click path ends before anything can be
        // bought.
        Assert.Equal(open, tree.ActiveTooltip != null);

        // the tooltip's handler refuses a held row even when called directly
        node.Tooltip!.SetNodeData(tree.TypeAt(locked.Row), ConfigManager.GetUpgradeBranch(tree.TypeAt(locked.Row)), locked.Row);
        if (!open)
        {
            // Called without the button, so neither its disabled state nor the missing tooltip can
            // be what stops the sale.
            node.Tooltip.TryUpgrade();
            Assert.Equal(locked.Row, PrefsHandler.GetUpgradeLevel());
            Assert.Equal(100_000, PrefsHandler.SoftCurrency);

            // Stored level - 1 is shown as the lock's own level, the lowest at which it opens. The
            // tree is not reloaded, so the locks have to react to the change itself.
            PrefsHandler.SetPlayerLevel(locked.Level - 1); // the level-up
            Assert.True(tree.Locks[0].IsUnlocked);
            Assert.Equal("Unlocked at Player Lv. " + locked.Level, tree.Locks[0].lockedText!.Text);
            Assert.Equal("Unlocks at Player Lv. " + tree.Locks[1].Level, tree.Locks[1].lockedText!.Text);
            Assert.False(tree.Locks[0].IsBlockerShown);
            Assert.True(tree.Locks[1].IsBlockerShown); // the next closed lock takes over the blocker
            Assert.True(tree.CanBuy(locked.Row));
        }
    }

    [Fact]
    public void Buying_the_row_under_a_closed_lock_opens_no_tooltip_above_it()
    {
        var locked = home.Data.UpgradeTree.LockedRows[0];
        // The row just below the lock is current and free to buy. After the sale the locked row
        // becomes current, where an open row would have shown its tooltip.
        PrefsHandler.SetUpgradeLevel(locked.Row - 1);
        PrefsHandler.SetSoftCurrency(100_000);
        Open();
        Buy(locked.Row - 1);
        Assert.Equal(locked.Row, PrefsHandler.GetUpgradeLevel());
        Assert.Null(tree.ActiveTooltip);
    }

    [Fact]
    public void A_stale_tooltip_sells_nothing_once_its_row_is_no_longer_the_current_one()
    {
        PrefsHandler.SetSoftCurrency(100_000);
        Open();
        var node = Node(0);
        home.Host.ClickUI(node.Button!.SceneObject);
        var tooltip = node.Tooltip!;
        PrefsHandler.SetUpgradeLevel(2); // bought elsewhere meanwhile (the debug panel)
        // The tooltip still holds row 0 while the stored level is 2. The try must leave level,
        // balance and upgrade count alone, and close the tooltip.
        tooltip.TryUpgrade();
        Assert.Equal(2, PrefsHandler.GetUpgradeLevel());
        Assert.Equal(100_000, PrefsHandler.SoftCurrency);
        Assert.Equal(0, PrefsHandler.GetUpgrade(tree.TypeAt(0)));
        Assert.Null(tree.ActiveTooltip);
    }

    [Fact]
    public void Tapping_a_bought_or_later_node_only_closes_the_open_tooltip()
    {
        // Rows 0 and 1 count as bought, row 2 is current and row 4 is a later one; only row 2 may
        // open a tooltip.
        PrefsHandler.SetUpgradeLevel(2);
        PrefsHandler.SetSoftCurrency(100_000);
        Open();
        home.Host.ClickUI(Node(2).Button!.SceneObject);
        Assert.NotNull(tree.ActiveTooltip);
        home.Host.ClickUI(Node(1).Button!.SceneObject); // bought (the view rests with row 1 at its foot)
        Assert.Null(tree.ActiveTooltip);
        home.Host.ClickUI(Node(2).Button!.SceneObject);
        Assert.NotNull(tree.ActiveTooltip);
        home.Host.ClickUI(Node(4).Button!.SceneObject);
        Assert.Null(tree.ActiveTooltip);
    }

    [Fact]
    public void The_tooltip_reads_the_kind_its_level_and_the_branch_values_now_and_next()
    {
        // Two levels owned means the row sells the third, hence "Lv. 3" with branch[2] as the
        // value now and branch[3] as the next.
        PrefsHandler.SetUpgrade(UpgradeType.GateHP, 2);
        PrefsHandler.SetSoftCurrency(100_000);
        Open();
        home.Host.ClickUI(Node(0).Button!.SceneObject);
        var tip = tree.ActiveTooltip!;
        var branch = ConfigManager.GetUpgradeBranch(UpgradeType.GateHP);
        Assert.Equal("Gate HP Lv. 3", tip.upgradeTypeText!.Text);
        Assert.Equal(branch[2]!.Value.ToString(System.Globalization.CultureInfo.CurrentCulture) + " HP", tip.currentLevelText!.Text);
        Assert.Equal(branch[3]!.Value.ToString(System.Globalization.CultureInfo.CurrentCulture) + " HP", tip.nextLevelText!.Text);
        Assert.Equal(tree.CostAt(0).ToString(System.Globalization.CultureInfo.CurrentCulture), tip.upgradeCostText!.Text);
    }

    /// <summary>
    /// Power is the value times 100. The cooldown is not simply 100 minus the value: 0.3 reads 74%,
    /// not 70%. Slots are 2 plus the value, held at 4, so 9 still reads 4 slots.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.GateHP, 575f, "575 HP")]
    [InlineData(UpgradeType.TowerPower, 1f, "100%")] // a multiplier of the tower's power
    [InlineData(UpgradeType.TowerPower, 1.1f, "110%")]
    [InlineData(UpgradeType.TowerCD, 0f, "100%")] // the share of the cooldown left: lower fires sooner
    [InlineData(UpgradeType.TowerCD, 0.06f, "93%")]
    [InlineData(UpgradeType.TowerCD, 0.3f, "74%")]
    [InlineData(UpgradeType.Slot, 0f, "2 slots")] // the two slots every battle has, plus those bought
    [InlineData(UpgradeType.Slot, 1f, "3 slots")]
    [InlineData(UpgradeType.Slot, 9f, "4 slots")] // no more than the battle can place
    public void Tooltip_values_carry_the_unit_the_battle_uses_them_in(UpgradeType type, float value, string text) =>
        Assert.Equal(text, UpgradeTooltip.ValueText(type, value));

    [Fact]
    public void The_cooldown_the_tooltip_shows_is_the_one_a_tower_gets()
    {
        PrefsHandler.SetUpgrade(UpgradeType.TowerCD, 1);
        var arrow = home.Data.BuildingList.First(b => b.Type == BuildingType.Tower);
        var stats = arrow.GetStats()!;
        // Upgraded cooldown over the base one gives the share left, computed from the battle's own
        // stats and not from the tooltip's formula.
        float left = stats.Cooldown / arrow.TowerStats.Cooldown;
        string shown = UpgradeTooltip.ValueText(UpgradeType.TowerCD, ConfigManager.GetUpgradeValue(UpgradeType.TowerCD));
        Assert.Equal(MathF.Round(left * 100f) + "%", shown);
        // Without this the test would also pass if the upgrade changed nothing and both sides read
        // 100%.
        Assert.NotEqual("100%", shown);
    }
}

/// <summary>Snapping, the zero and capped tables, stored counters out of range, and a long tree's cost.</summary>
public sealed class UpgradeTreeEdgeTests : IDisposable
{
    private HomeHarness home = new();
    private UpgradeManager tree = null!;

    public void Dispose() => home.Dispose();

    private void Open(Func<GameData, GameData>? edit = null)
    {
        if (edit != null) home.UseData(edit);
        home.Load((area, pooler) => tree = UpgradeTreeScreen.Build(area, pooler));
        Assert.True(home.Host.StepUntil(() => tree.IsReady, 30));
        home.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// The content moves down, to negative values, as the view climbs the tree. A snap to row n
    /// ends at -(n - 1) gaps, so row 4 rests at -3 gaps.
    /// </summary>
    private float ContentY => tree.dragArea!.Content!.AnchoredPosition.Y;

    /// <summary>
    /// Carries over each other part of the loaded data as it is, so only the tree differs from the
    /// shipped game.
    /// </summary>
    private static Func<GameData, GameData> WithTree(UpgradeTree t) => d => new GameData
    {
        Config = d.Config, Levels = d.Levels, BuildingList = d.BuildingList, UpgradeBranches = d.UpgradeBranches,
        UpgradeIcons = d.UpgradeIcons, UpgradeTree = t, ExperienceBranch = d.ExperienceBranch,
    };

    /// <summary>
    /// Each row's index is its position. A cap of -1 means no cap, so even a one-row table goes on
    /// with GateHP rows, each 10 dearer than the one before.
    /// </summary>
    private static UpgradeTree Tree(int maxLevel, params (UpgradeType Type, int Cost)[] rows) => new()
    {
        Upgrades = rows.Select((r, i) => new UpgradeTree.UpgradeData { Type = r.Type, Index = i, Cost = r.Cost }).ToArray(),
        DefaultUpgrade = new UpgradeTree.UpgradeData { Type = UpgradeType.GateHP, Cost = 10 },
        MaxLevel = maxLevel,
    };

    [Fact]
    public void A_tree_built_hidden_before_the_scenes_pooler_builds_its_rows_when_the_tab_first_shows()
    {
        PrefsHandler.SetUpgradeLevel(4);
        // The pooler handed to the callback is ignored and the tab starts hidden, so the tree has
        // to find a pooler once it is shown.
        home.Load((area, _) => tree = UpgradeTreeScreen.Build(area), lateTab: true);
        Assert.False(tree.IsReady);
        home.Area!.SceneObject.SetActive(true); // the footer shows the tab
        Assert.True(home.Host.StepUntil(() => tree.IsReady, 30));
        home.Host.StepSeconds(0.5f);
        // Exactly one root may hold a pooler; a second would mean the early build had made its
        // own.
        Assert.Single(SceneManager.ActiveScene.Roots, r => r.GetComponent<Zorvik.ZVObjectPooler.ObjectPooler>() != null);
        Assert.True(tree.NodeAt(4)!.IsReadyToCollect);
        Assert.Equal(-3 * tree.snapGap, ContentY, 2); // the showing snapped to the current row
    }

    [Fact]
    public void The_end_of_a_drag_settles_one_row_below_the_row_the_view_rests_on()
    {
        Open(WithTree(Tree(-1, (UpgradeType.GateHP, 5))));
        // Seven gaps and 20 units up, a position between rows, so that the snap has something to
        // settle.
        tree.dragArea!.Content!.AnchoredPosition = new Vector2(0, -7 * tree.snapGap - 20);
        home.Host.Step();
        Assert.Equal(7, tree.CurrentNode);
        // With -1 the target comes from the row the view rests on: 7 here, which ends at -6 gaps
        // like a snap to row 7.
        tree.Snap(-1, false); // what the end of a drag calls
        Assert.Equal(0.33f, tree.SnapTween.Duration, 3);
        home.Host.StepSeconds(0.5f);
        Assert.Equal(-6 * tree.snapGap, ContentY, 2);
        Assert.False(tree.IsSnapping);

        // a real drag up the tree ends on a whole row as well
        var view = tree.dragArea.Rect().GetScreenCenter();
        // Pulling the pointer down the screen drags the content down, which brings higher rows
        // into view.
        home.Host.Drag(view, view + new Vector2(0, -700), frames: 20);
        home.Host.StepSeconds(2f);
        // The distance to the nearest whole gap must be zero, whichever row the drag ended on.
        Assert.Equal(0f, ContentY / tree.snapGap - MathF.Round(ContentY / tree.snapGap), 3);
    }

    [Theory]
    // stored level → the button after the snap to it, then after scrolling ten rows up, its arrow pointing down
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void The_snap_button_hides_at_rest_on_the_current_row_and_points_back_to_it(int level)
    {
        PrefsHandler.SetUpgradeLevel(level);
        Open(WithTree(Tree(-1, (UpgradeType.GateHP, 5))));
        tree.Snap(level, true);
        home.Host.StepSeconds(0.5f);
        Assert.False(tree.snapButton!.SceneObject.ActiveSelf);
        // Moves the content directly, with no drag or snap, so the button has to notice the new
        // position by itself during the next frames.
        tree.dragArea!.Content!.AnchoredPosition = new Vector2(0, ContentY - 10 * tree.snapGap);
        home.Host.Step(2);
        Assert.True(tree.snapButton.SceneObject.ActiveSelf);
        Assert.Equal(0f, tree.snapArrow!.LocalAngle);
        home.Host.ClickUI(tree.snapButton.SceneObject);
        home.Host.StepSeconds(0.5f);
        Assert.False(tree.snapButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 0.33f)]
    [InlineData(2, 0.2f)]
    public void A_snap_takes_a_tenth_of_a_second_a_row_up_to_a_third(int rows, float seconds)
    {
        Open(WithTree(Tree(-1, (UpgradeType.GateHP, 5))));
        // Two rows take 2 * 0.1 = 0.2 s; five would take 0.5 s and are held at 0.33 s.
        tree.Snap(tree.CurrentNode + rows, false);
        Assert.Equal(seconds, tree.SnapTween.Duration, 3);
    }

    [Fact]
    public void A_new_snap_stops_the_running_one_and_the_old_one_clears_none_of_its_handles()
    {
        Open(WithTree(Tree(-1, (UpgradeType.GateHP, 5))));
        tree.Snap(20, false);
        // Three frames are too few for the 0.33 s snap to finish, so the next call meets one that
        // is still running.
        home.Host.Step(3);
        var first = tree.SnapTween;
        tree.Snap(3, false);
        var second = tree.SnapTween;
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.True(tree.IsSnapping);
        Assert.False(tree.snapButton!.Interactable);
        // Longer than either snap, so anything the stopped one still did at its end would show in
        // the checks below.
        home.Host.StepSeconds(0.6f);
        Assert.Equal(-2 * tree.snapGap, ContentY, 2); // where the second one aimed, not the first
        Assert.False(tree.IsSnapping);
        Assert.True(tree.snapButton.Interactable);
    }

    [Fact]
    public void One_Slot_row_alone_is_a_special_line_of_no_span_that_reads_full_and_none_hides_the_line()
    {
        // With one Slot row the first and last are the same and the span is zero. Progress over
        // that span would divide by zero, so it must read 1 and stay finite.
        Open(WithTree(Tree(-1, (UpgradeType.GateHP, 5), (UpgradeType.Slot, 1), (UpgradeType.GateHP, 5))));
        Assert.Equal(1f, tree.SpecialProgress(0));
        Assert.Equal(0f, tree.specialUpgradeLine!.Rect().SizeDelta.Y);
        Assert.True(float.IsFinite(tree.specialUpgradeLine!.Progress));

        // Opening again in the same test loads a new scene and replaces the tree field, so the
        // checks below see the new tree.
        Open(WithTree(Tree(-1, (UpgradeType.GateHP, 5))));
        Assert.False(tree.specialUpgradeLine!.SceneObject.ActiveSelf);
        Assert.Equal(1f, tree.SpecialProgress(0));
    }

    [Fact]
    public void A_cap_inside_the_table_ends_the_tree_there_and_its_last_row_sells_nothing_past_it()
    {
        PrefsHandler.SetSoftCurrency(1000);
        // Five rows with a cap of 3 leave rows 0 to 2, so the tree stops at 3 rows and not at the
        // usual 30.
        Open(WithTree(Tree(3, (UpgradeType.GateHP, 5), (UpgradeType.TowerCD, 5), (UpgradeType.GateHP, 5), (UpgradeType.GateHP, 5), (UpgradeType.GateHP, 5))));
        Assert.True(tree.TreeEnded);
        Assert.Equal(3, tree.RowCount);
        Assert.True(tree.MainProgress(0) is >= 0 and <= 1);
        // Level 3 would buy row 3, which the cap removes, so a full purse must not help. The tree
        // and the rule behind the tab's dot have to agree.
        PrefsHandler.SetUpgradeLevel(3);
        Assert.False(tree.CanBuy(3));
        Assert.False(UpgradeTreeRules.CanBuyCurrentRow(home.Data.UpgradeTree));
    }

    [Fact]
    public void A_row_that_costs_nothing_is_affordable_with_an_empty_purse()
    {
        // No balance is set, so both rows must pass on their zero cost alone.
        Open(WithTree(Tree(-1, (UpgradeType.GateHP, 0), (UpgradeType.Slot, 0))));
        Assert.True(tree.CanBuy(0));
        Assert.True(UpgradeTreeRules.CanBuyCurrentRow(home.Data.UpgradeTree));
        home.Host.ClickUI(tree.NodeAt(0)!.Button!.SceneObject);
        home.Host.ClickUI(tree.NodeAt(0)!.TooltipButton!.SceneObject);
        Assert.Equal(1, PrefsHandler.GetUpgradeLevel());
        Assert.True(tree.CanBuy(1)); // a free Slot row needs no slot currency either
    }

    [Theory]
    [InlineData(-40, 0)]
    [InlineData(int.MaxValue, PrefsHandler.MaxUpgradeLevel)]
    public void A_stored_upgrade_level_out_of_range_reads_clamped_and_the_tree_still_builds(int stored, int read)
    {
        // The same bad number goes into the slot count, which has a limit of its own and is
        // checked through GetSlotCount.
        PrefsHandler.SetUpgradeLevel(stored);
        PrefsHandler.SetUpgrade(UpgradeType.Slot, stored);
        Assert.Equal(read, PrefsHandler.GetUpgradeLevel());
        Assert.InRange(ConfigManager.GetSlotCount(), 0, ConfigManager.MaxExtraSlots);
        Open();
        // The row count follows the clamped level, so even the highest one still has rows ahead of
        // it.
        Assert.Equal(read + UpgradeManager.RowsAhead, tree.RowCount);
        Assert.True(tree.NodeAt(read)!.IsReadyToCollect);
        // The number of live nodes is bound by the window around the view and not by the number of
        // rows.
        Assert.InRange(tree.LiveNodeCount, 1, tree.WindowCapacity);
    }

    [Fact]
    public void Three_hundred_rows_bought_build_few_nodes_and_scroll_without_allocating()
    {
        PrefsHandler.SetUpgradeLevel(300);
        // Shown as level 51, which opens each lock up to that level.
        PrefsHandler.SetPlayerLevel(50);
        // Times the load together with the frames that Open steps. The result is only printed at
        // the end, so a slow machine cannot fail the test.
        var clock = Stopwatch.StartNew();
        Open();
        clock.Stop();
        Assert.Equal(330, tree.RowCount);
        Assert.InRange(tree.LiveNodeCount, 1, tree.WindowCapacity);
        Assert.True(tree.NodeAt(300)!.IsReadyToCollect);

        // a drag down the tree and back, frame by frame: rows come and go through the pools
        var at = tree.dragArea!.Rect().GetScreenCenter();
        // The pointer stays down, so the moves in the loops below continue this same drag.
        home.Host.Drag(at, at + new Vector2(0, 600), frames: 10, release: false);
        home.Host.Step(5);
        // one pass over the same rows first: what is made once (pool growth, first-use caches) is not the steady state
        for (int i = 1; i <= 90; i++)
        {
            // The offset swings between 600 and 1500 with a period of 30 frames: i = 1 gives 660,
            // i = 15 gives 1500, i = 30 gives 600 again. Ninety frames are three full swings and
            // end at 600, so the measured pass starts from the same pointer position and repeats
            // the same moves.
            home.Host.PointerMove(at + new Vector2(0, 600 + 60 * (i % 30 < 15 ? i % 15 : 15 - i % 15)));
            home.Host.Step();
        }
        // the frames only: feeding the pointer is the test's own input queue
        long bytes = 0;
        float lowest = ContentY, highest = ContentY;
        for (int i = 1; i <= 90; i++)
        {
            home.Host.PointerMove(at + new Vector2(0, 600 + 60 * (i % 30 < 15 ? i % 15 : 15 - i % 15)));
            // Read after the pointer move and just before the step, so only the frame is counted.
            // The counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            home.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            lowest = MathF.Min(lowest, ContentY);
            highest = MathF.Max(highest, ContentY);
        }
        // Zero bytes would prove nothing if the content had stood still; more than three gaps of
        // travel means rows had to change.
        Assert.True(highest - lowest > 3 * tree.snapGap, "the drag moved the tree over several rows");
        Assert.Equal(0, bytes);
        Assert.InRange(tree.LiveNodeCount, 1, tree.WindowCapacity);
        home.Host.PointerUp(at);
        // Gives the snap after the release time to finish, so the wheel is measured from rest.
        home.Host.StepSeconds(1f);

        // and the wheel, over many rows (after one notch: the event system's first scroll sets itself up)
        home.Host.Wheel(at, 1);
        home.Host.Step();
        // Starts the count afresh after the warm-up notch, so that notch's allocations stay out of
        // it.
        bytes = 0;
        for (int i = 0; i < 40; i++)
        {
            // Twenty notches one way and twenty back, so rows are taken from and returned to the
            // pools in both directions.
            home.Host.Wheel(at, i < 20 ? 1 : -1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            home.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        Console.WriteLine($"home tree build with 300 rows bought: {clock.Elapsed.TotalMilliseconds:F1} ms");
    }
}
