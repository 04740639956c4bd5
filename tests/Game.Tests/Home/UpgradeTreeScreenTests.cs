using System.Diagnostics;
using System.Numerics;
using _Core.General.Data;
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

    private void Open(Func<GameData, GameData>? edit = null, Action? progress = null)
    {
        if (edit != null)
        {
            home.Dispose();
            home = new HomeHarness(edit);
        }
        progress?.Invoke();
        home.Load((area, pooler) => tree = UpgradeTreeScreen.Build(area, pooler));
        Assert.True(home.Host.StepUntil(() => tree.IsReady, 30));
        home.Host.StepSeconds(0.5f); // the opening snap
    }

    private IUpgradeNode Node(int row) => tree.NodeAt(row) ?? throw new InvalidOperationException($"row {row} has no node");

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
        Assert.Equal(30, tree.RowCount);
        Assert.True(Node(0).IsReadyToCollect);
        Assert.True(((UpgradeNode)Node(0)).marker!.SceneObject.ActiveSelf); // 40 pays for row 0
        Assert.False(Node(2).IsReadyToCollect || Node(2).IsCollected);
        Assert.True(Node(1).SpecialNode);
        Assert.IsType<UpgradeNode>(Node(0));

        var slots = Enumerable.Range(0, tree.RowCount).Where(r => tree.TypeAt(r) == UpgradeType.Slot).ToArray();
        Assert.Equal(2, slots.Length);
        var line = tree.specialUpgradeLine!.Rect();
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
        PrefsHandler.SetSoftCurrency(1000);
        PrefsHandler.SetSlotCurrency(1);
        Open();
        int cost = tree.CostAt(0);
        Buy(0);
        Assert.Equal(1000 - cost, PrefsHandler.SoftCurrency);
        Assert.Equal(1, PrefsHandler.GetUpgrade(tree.TypeAt(0)));
        Assert.Equal(1, PrefsHandler.GetUpgradeLevel());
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
        PrefsHandler.SetUpgradeLevel(1);
        PrefsHandler.SetSoftCurrency(100_000);
        Open();
        var node = (SpecialUpgradeNode)Node(1);
        Assert.False(node.marker!.SceneObject.ActiveSelf);
        home.Host.ClickUI(node.Button!.SceneObject);
        Assert.Same(node.Tooltip, tree.ActiveTooltip);
        Assert.False(node.TooltipButton!.Interactable);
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
        var locked = home.Data.UpgradeTree.LockedRows[0];
        PrefsHandler.SetUpgradeLevel(locked.Row);
        PrefsHandler.SetSoftCurrency(100_000);
        PrefsHandler.SetPlayerLevel(playerLevel);
        Open();
        Assert.Equal(!open, tree.IsRowLocked(locked.Row));
        Assert.Equal(open, tree.CanBuy(locked.Row));
        var node = Node(locked.Row);
        home.Host.ClickUI(node.Button!.SceneObject);
        Assert.Equal(open, tree.ActiveTooltip != null);

        // the tooltip's handler refuses a held row even when called directly
        node.Tooltip!.SetNodeData(tree.TypeAt(locked.Row), ConfigManager.GetUpgradeBranch(tree.TypeAt(locked.Row)), locked.Row);
        if (!open)
        {
            node.Tooltip.TryUpgrade();
            Assert.Equal(locked.Row, PrefsHandler.GetUpgradeLevel());
            Assert.Equal(100_000, PrefsHandler.SoftCurrency);

            PrefsHandler.SetPlayerLevel(locked.Level - 1); // the level-up
            Assert.True(tree.Locks[0].IsUnlocked);
            Assert.False(tree.Locks[0].IsBlockerShown);
            Assert.True(tree.Locks[1].IsBlockerShown); // the next closed lock takes over the blocker
            Assert.True(tree.CanBuy(locked.Row));
        }
    }

    [Fact]
    public void Buying_the_row_under_a_closed_lock_opens_no_tooltip_above_it()
    {
        var locked = home.Data.UpgradeTree.LockedRows[0];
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
        tooltip.TryUpgrade();
        Assert.Equal(2, PrefsHandler.GetUpgradeLevel());
        Assert.Equal(100_000, PrefsHandler.SoftCurrency);
        Assert.Equal(0, PrefsHandler.GetUpgrade(tree.TypeAt(0)));
        Assert.Null(tree.ActiveTooltip);
    }

    [Fact]
    public void Tapping_a_bought_or_later_node_only_closes_the_open_tooltip()
    {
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
        PrefsHandler.SetUpgrade(UpgradeType.GateHP, 2);
        PrefsHandler.SetSoftCurrency(100_000);
        Open();
        home.Host.ClickUI(Node(0).Button!.SceneObject);
        var tip = tree.ActiveTooltip!;
        var branch = ConfigManager.GetUpgradeBranch(UpgradeType.GateHP);
        Assert.Equal("Gate HP Lv. 3", tip.upgradeTypeText!.Text);
        Assert.Equal(branch[2]!.Value.ToString(System.Globalization.CultureInfo.CurrentCulture), tip.currentLevelText!.Text);
        Assert.Equal(branch[3]!.Value.ToString(System.Globalization.CultureInfo.CurrentCulture), tip.nextLevelText!.Text);
        Assert.Equal(tree.CostAt(0).ToString(System.Globalization.CultureInfo.CurrentCulture), tip.upgradeCostText!.Text);
    }
}
