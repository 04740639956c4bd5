namespace _Core.Content;

/// <summary>
/// The load-time checks of upgrade_tree.json beyond its shape: the locks and the two rows sold for the
/// chests' slot currency. Each fault is reported with its JSON path.
/// </summary>
public static class UpgradeTreeChecks
{
    /// <summary>Extra defence slots the tree sells; each slot chest grants one slot currency for one of them.</summary>
    public const int SlotRows = 2;

    public static void Check(UpgradeTree tree, Action<string, string> fault)
    {
        CheckLocks(tree, fault);
        CheckSlotRows(tree, fault);
    }

    private static void CheckLocks(UpgradeTree tree, Action<string, string> fault)
    {
        int previous = -1;
        for (int i = 0; i < tree.LockedRows.Count; i++)
        {
            string path = $"$.LockedRows[{i}]";
            var locked = tree.LockedRows[i];
            if (locked is null) { fault(path, "must not be null"); continue; }
            if (locked.Row < 0) fault(path + ".Row", $"must be 0 or more, found {locked.Row}");
            else if (locked.Row <= previous)
                fault(path + ".Row", $"locks are listed by ascending row, each row once: {locked.Row} follows {previous}");
            // the shown player level starts at 1, so a lock at 1 or below would hold nothing back
            if (locked.Level < 2) fault(path + ".Level", $"must be 2 or more (a new player is level 1), found {locked.Level}");
            // against its neighbour only, so one lock out of place is one fault, not one per lock after it
            if (locked.Row >= 0) previous = locked.Row;
        }
    }

    private static void CheckSlotRows(UpgradeTree tree, Action<string, string> fault)
    {
        if (tree.DefaultUpgrade is { Type: UpgradeType.Slot })
            fault("$.DefaultUpgrade.Type", "the rows past the table must not be Slot rows: the tree sells exactly two extra slots");

        int found = 0;
        long paid = 0;
        for (int i = 0; i < tree.Upgrades.Length; i++)
        {
            var row = tree.Upgrades[i];
            if (row is not { Type: UpgradeType.Slot }) continue;
            found++;
            paid += row.Cost;
            // the first chest pays for the first Slot row, the second chest for the second
            if (found <= SlotRows && paid > found)
                fault($"$.Upgrades[{i}].Cost", $"the slot chests grant one slot currency each; this Slot row makes {paid} in all where {found} can be paid");
        }
        if (found != SlotRows)
            fault("$.Upgrades", $"the tree needs exactly {SlotRows} Slot rows, one per slot chest, found {found}");
    }
}
