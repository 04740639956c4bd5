using System.Numerics;

namespace _Core.Home.UpgradeSystem;

/// <summary>
/// The nodes of the rows near the view, by row modulo the capacity: a row that scrolls in takes a
/// parked node (or one from its pool), a row that scrolls out parks its node switched off in its
/// column, so a long tree builds and scrolls as quickly as a short one.
/// </summary>
internal sealed class UpgradeNodeWindow
{
    private readonly UpgradeManager screen;
    private readonly IUpgradeNode?[] slots;
    private readonly Stack<UpgradeNode> parkedMain = new(32);
    private readonly Stack<SpecialUpgradeNode> parkedSpecial = new(32);
    private readonly Action<int> checkRow, checkSpecialRow;
    private int lo, hi;

    public UpgradeNodeWindow(UpgradeManager screen, int capacity, Action<int> checkRow, Action<int> checkSpecialRow)
    {
        this.screen = screen;
        slots = new IUpgradeNode?[System.Math.Max(0, capacity)];
        this.checkRow = checkRow;
        this.checkSpecialRow = checkSpecialRow;
    }

    public int Capacity => slots.Length;

    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < slots.Length; i++) if (slots[i] != null) n++;
            return n;
        }
    }

    public IUpgradeNode? NodeAt(int row) => row >= lo && row < hi && slots.Length > 0 ? slots[row % slots.Length] : null;

    /// <summary>Every bound node looks at its state again.</summary>
    public void Refresh()
    {
        for (int i = 0; i < slots.Length; i++) slots[i]?.CheckState();
    }

    /// <summary>Binds the rows from <paramref name="from"/> up to <paramref name="to"/> (at most the capacity) and lets the others go.</summary>
    public void Show(int from, int to)
    {
        if (to - from > slots.Length) to = from + slots.Length;
        for (int r = lo; r < hi; r++)
            if (r < from || r >= to) Release(r);
        for (int r = from; r < to; r++)
            if (r < lo || r >= hi) Acquire(r);
        lo = from;
        hi = to;
    }

    private void Acquire(int row)
    {
        bool special = screen.Rows.IsSpecial(row);
        // a node that left the view waits switched off in its column; reparenting would cost a relayout
        IUpgradeNode? node = special
            ? parkedSpecial.Count > 0 ? parkedSpecial.Pop() : SpecialUpgradeNode.GetFromPool(screen.specialColumn)
            : parkedMain.Count > 0 ? parkedMain.Pop() : UpgradeNode.GetFromPool(screen.mainColumn);
        if (node == null) return;
        node.Unpark();
        var rect = node.RectTransform;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, screen.RowY(row));
        node.OnUpgrade.AddListener(checkRow);
        node.OnUpgrade.AddListener(checkSpecialRow);
        node.Setup(row);
        slots[row % slots.Length] = node;
    }

    private void Release(int row)
    {
        int slot = row % slots.Length;
        var node = slots[slot];
        slots[slot] = null;
        if (node == null) return;
        node.OnUpgrade.RemoveListener(checkRow);
        node.OnUpgrade.RemoveListener(checkSpecialRow);
        node.Park();
        if (node is SpecialUpgradeNode special) parkedSpecial.Push(special);
        else if (node is UpgradeNode main) parkedMain.Push(main);
    }
}
