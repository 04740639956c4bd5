/*
 * Breaks one value at a time in a copy of the upgrade tree's data and checks that loading fails
 * with a fault at the expected JSON path. Each theory row carries a label, an edit that changes
 * the document and returns the path it expects, and a fragment of the message. DataFixture applies
 * the edit and must do so before LoadFails runs the load. The last test reads the shipped data
 * unedited and checks the properties that the edits violate.
 */
using System.Text.Json.Nodes;
using _Core.Home.UpgradeSystem;
using Game.Tests.Data;

namespace Game.Tests.Home;

/// <summary>The load-time checks of the tree's locks and Slot rows, on a broken copy of the shipped data.</summary>
public sealed class UpgradeTreeDataTests
{
    public static TheoryData<string, Func<JsonNode, string>, string> Faults => new()
    {
        {
            "locks out of order", n =>
            {
                n["LockedRows"]![1]!["Row"] = 3;
                return "$.LockedRows[1].Row";
            }, "ascending row"
        },
        {
            "a lock every player has passed", n =>
            {
                // A new player is shown as level 1, so a lock at that level would hold nobody
                // back.
                n["LockedRows"]![0]!["Level"] = 1;
                return "$.LockedRows[0].Level";
            }, "2 or more"
        },
        {
            "a third Slot row", n =>
            {
                // Together with the two shipped Slot rows this makes three. The count belongs to
                // the whole list, so the expected path names the array and not a row.
                n["Upgrades"]![0]!["Type"] = "Slot";
                n["Upgrades"]![0]!["Cost"] = 0;
                return "$.Upgrades";
            }, "exactly 2 Slot rows"
        },
        {
            "a Slot row the chests cannot pay for", n =>
            {
                var rows = n["Upgrades"]!.AsArray();
                // The row is searched for and its index goes into the path, so the case survives a
                // reordering of the shipped rows.
                var first = rows.First(r => (string?)r!["Type"] == "Slot")!;
                first["Cost"] = 2;
                return $"$.Upgrades[{rows.IndexOf(first)}].Cost";
            }, "one slot currency each"
        },
        {
            "endless Slot rows", n =>
            {
                // Rows past the table take their type from the default upgrade, so this one value
                // would make each of them a Slot row.
                n["DefaultUpgrade"]!["Type"] = "Slot";
                return "$.DefaultUpgrade.Type";
            }, "must not be Slot rows"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_tree_stops_the_load_naming_the_place(string what, Func<JsonNode, string> edit, string fault)
    {
        using var data = new DataFixture();
        string path = data.Edit(DataLoader.UpgradeTreeFile, edit);
        var e = data.LoadFails();
        // Looks for a matching fault among those reported, because one edit may trip further
        // checks.
        Assert.True(e.Faults.Any(f => f.File == "data/" + DataLoader.UpgradeTreeFile && f.Path == path && f.Message.Contains(fault, StringComparison.Ordinal)),
            $"{what}: expected {path}, got {e.Message}");
    }

    [Fact]
    public void One_lock_out_of_place_is_one_fault_not_one_for_every_lock_after_it()
    {
        using var data = new DataFixture();
        // The first lock now lies above the second, which is therefore the one out of order. If
        // each lock were compared with the highest row so far, the later ones would be reported
        // too; Assert.Single rules that out. The returned path is not used here.
        data.Edit(DataLoader.UpgradeTreeFile, n => { n["LockedRows"]![0]!["Row"] = 9999; return ""; });
        var e = data.LoadFails();
        Assert.Equal("$.LockedRows[1].Row", Assert.Single(e.Faults).Path);
    }

    [Fact]
    public void The_shipped_tree_sells_two_slots_the_chests_pay_for_before_its_first_lock()
    {
        var tree = DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false).UpgradeTree;
        var slots = Enumerable.Range(0, tree.Upgrades.Length).Where(i => tree.Upgrades[i].Type == UpgradeType.Slot).ToArray();
        Assert.Equal(UpgradeTreeChecks.SlotRows, slots.Length);
        Assert.All(slots, i => Assert.Equal(1, tree.Upgrades[i].Cost));
        // both Slot rows come before the first lock: a new player can spend both chests' keys at once
        Assert.All(slots, i => Assert.True(i < tree.LockedRows[0].Row));
    }
}
