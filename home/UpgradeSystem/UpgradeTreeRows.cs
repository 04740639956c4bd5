using _Core.General.Managers;

namespace _Core.Home.UpgradeSystem;

/// <summary>
/// The Upgrade tab's rows as rules, with no view: the rows generated up to 30 past the bought
/// ones (their kinds and prices read once, since rows past the table are made on every read), the
/// locks that hold rows back, what can be bought, the rows' heights counted in rows with the
/// locks' ribbons, and how full the two lines are.
/// </summary>
public sealed class UpgradeTreeRows
{
    private readonly Func<UpgradeManager.LockedRows> locks;
    private readonly List<UpgradeType> types = new();
    private readonly List<int> costs = new();
    private readonly List<int> specialRows = new();

    public UpgradeTreeRows(Func<UpgradeManager.LockedRows> locks) => this.locks = locks;

    /// <summary>Rows that exist as data: the bought ones and 30 more, fewer where a cap ends the tree.</summary>
    public int RowCount { get; private set; }

    /// <summary>A cap inside the table ended the tree at <see cref="RowCount"/>.</summary>
    public bool TreeEnded { get; private set; }

    /// <summary>The Slot rows, ascending.</summary>
    public IReadOnlyList<int> SpecialRows => specialRows;

    public bool HasRow(int row) => row >= 0 && row < RowCount;

    public UpgradeType TypeAt(int row) => HasRow(row) ? types[row] : UpgradeType.GateHP;

    public int CostAt(int row) => HasRow(row) ? costs[row] : 0;

    public bool IsSpecial(int row) => HasRow(row) && types[row] == UpgradeType.Slot;

    /// <summary>
    /// Generates rows of <paramref name="tree"/> until <paramref name="wanted"/> exist or a cap ends
    /// it; <paramref name="onLock"/> hears of each row a lock holds, with the lock's level. True when rows were added.
    /// </summary>
    public bool Extend(UpgradeTree tree, long wanted, Action<int, int> onLock)
    {
        bool added = false;
        var locked = locks();
        while (!TreeEnded && RowCount < wanted)
        {
            int i = RowCount;
            var row = tree[i];
            if (row == null)
            {
                // a cap inside the table: the tree ends here instead of failing on the missing row
                TreeEnded = true;
                break;
            }
            if (locked.TryGetValue(i, out int level)) onLock(i, level);
            types.Add(row.Type);
            costs.Add(row.Cost);
            if (row.Type == UpgradeType.Slot) specialRows.Add(i);
            RowCount = i + 1;
            added = true;
        }
        return added;
    }

    /// <summary>Whether a lock not yet reached holds <paramref name="row"/> back.</summary>
    public bool IsRowLocked(int row)
    {
        foreach (var (lockRow, level) in locks())
        {
            if (lockRow > row) break;
            if (!UpgradeTreeRules.IsReached(level)) return true;
        }
        return false;
    }

    /// <summary>The row can be bought now: it is the current row, no lock holds it and its currency pays for it.</summary>
    public bool CanBuy(int row) =>
        row == PrefsHandler.GetUpgradeLevel() && HasRow(row) && !IsRowLocked(row) && UpgradeTreeRules.CanAfford(TypeAt(row), CostAt(row));

    /// <summary>Row index plus the locked rows at or below it: its height in rows from the bottom.</summary>
    public int ConvertToVisualIndex(int row)
    {
        int visual = row;
        foreach (var (lockRow, _) in locks())
        {
            if (lockRow > row) break;
            visual++;
        }
        return visual;
    }

    public int LocksAtOrBelow(int row) => ConvertToVisualIndex(row) - row;

    /// <summary>The highest row whose visual index is at most <paramref name="visual"/>.</summary>
    public int RowAtVisual(int visual)
    {
        if (visual <= 0) return 0;
        int count = 0;
        foreach (var (lockRow, _) in locks())
        {
            if (lockRow + count > visual) break;
            count++;
        }
        return visual - count;
    }

    /// <summary>The first row of <paramref name="kind"/> not yet bought in the authored table; -1 for none.</summary>
    public static int NextUpgradeIndexOf(UpgradeTree? tree, UpgradeType kind)
    {
        if (tree == null) return -1;
        var authored = tree.Upgrades;
        for (int i = PrefsHandler.GetUpgradeLevel(); i < authored.Length; i++)
            if (authored[i] != null && authored[i].Type == kind) return i;
        return -1;
    }

    /// <summary>The first and last rows of the main column (not Slot rows); -1 when there is none.</summary>
    public (int First, int Last) MainSpan()
    {
        int first = -1, last = -1;
        for (int i = 0; i < RowCount; i++) if (types[i] != UpgradeType.Slot) { first = i; break; }
        for (int i = RowCount - 1; i >= 0; i--) if (types[i] != UpgradeType.Slot) { last = i; break; }
        return (first, last);
    }

    /// <summary>The main line's fill: the current row's height over the last row's, <paramref name="lockCount"/> ribbons counted.</summary>
    public float MainProgress(int level, int lockCount)
    {
        int span = RowCount + lockCount - 1;
        if (span <= 0) return 1f;
        return System.Math.Clamp((level + LocksAtOrBelow(level)) / (float)span, 0f, 1f);
    }

    /// <summary>The special line's fill, from the first Slot row to the last; full once none is left to buy.</summary>
    public float SpecialProgress(int level)
    {
        if (specialRows.Count == 0) return 1f;
        int a = specialRows[0], b = specialRows[^1];
        int s = -1;
        for (int i = 0; i < specialRows.Count; i++) if (specialRows[i] >= level) { s = specialRows[i]; break; }
        if (s < 0) return 1f;
        int c = 0, k = 0;
        foreach (var (lockRow, _) in locks())
        {
            if (lockRow < a || lockRow > b) continue;
            c++;
            if (lockRow <= level) k++;
        }
        int span = b + c - a;
        // one Slot row alone spans nothing: it is the whole line
        if (span <= 0) return 1f;
        return System.Math.Clamp((k + s - a) / (float)span, 0f, 1f);
    }
}

/// <summary>The tree's purchase rules, shared by the nodes, the tooltip and the footer's dot.</summary>
public static class UpgradeTreeRules
{
    /// <summary>A lock's level is reached when the shown player level (stored + 1) is at least it; 1 or less is always reached.</summary>
    public static bool IsReached(int requiredLevel) => (long)PrefsHandler.PlayerLevel + 1 >= requiredLevel;

    /// <summary>The row's currency covers its price; a price of 0 or less is always covered.</summary>
    public static bool CanAfford(UpgradeType type, int cost)
    {
        if (cost <= 0) return true;
        int balance = type == UpgradeType.Slot ? PrefsHandler.SlotCurrency : PrefsHandler.SoftCurrency;
        return balance >= cost;
    }

    /// <summary>The current row of <paramref name="tree"/> exists, no lock holds it and it is affordable: the Upgrade tab's dot.</summary>
    public static bool CanBuyCurrentRow(UpgradeTree tree)
    {
        int level = PrefsHandler.GetUpgradeLevel();
        var row = tree[level];
        if (row == null) return false;
        for (int i = 0; i < tree.LockedRows.Count; i++)
        {
            var locked = tree.LockedRows[i];
            if (locked.Row > level) break;
            if (!IsReached(locked.Level)) return false;
        }
        return CanAfford(row.Type, row.Cost);
    }
}
