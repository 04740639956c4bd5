using System.Collections;
using System.Globalization;
using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVUI;

namespace _Core.Home.UpgradeSystem;

/// <summary>
/// The Upgrade tab: the tree as a scrollable column of rows, bought strictly in order from the
/// bottom; Slot rows stand in a second column. Rows exist as data up to 30 past the bought ones,
/// but only the rows near the view have a node: nodes come from their pools as rows scroll in and
/// go back as they scroll out, so a long tree builds and scrolls as quickly as a short one.
/// </summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    /// <summary>Rows generated past the bought ones.</summary>
    public const int RowsAhead = 30;

    /// <summary>Row index → required shown player level, by ascending row.</summary>
    public sealed class LockedRows : SerializedDictionary<int, int>
    {
    }

    /// <summary>Raised after a purchase and whenever a lock opens: whatever shows "something to buy" looks again.</summary>
    public GameEvent OnTreeChanged { get; } = new();

    /// <summary>Raised with the row index once a row has been bought (the daily quests count these).</summary>
    public GameEvent<int> OnRowBought { get; } = new();

    public ZVScrollRect? dragArea;
    private UpgradeTooltip? activeTooltip;
    public UpgradeTree? upgradeBranch;
    public UpgradeLine? upgradeLine, specialUpgradeLine;
    public Template? lockedRow;
    public LockedRows lockedRows = new();
    public float snapGap = 100f;
    public ZVButton? snapButton;

    /// <summary>The arrow of the snap button, turned towards the current row.</summary>
    public RectTransform? snapArrow;

    /// <summary>The containers of the two columns (each line's parent) and of the locked rows.</summary>
    public RectTransform? mainColumn, specialColumn, lockLayer, tooltipLayer;

    /// <summary>Space under the first row and over the last (the last row's tooltip opens upwards).</summary>
    public float paddingBottom = 40f, paddingTop = 320f;

    /// <summary>The tiled background behind the rows and how fast it follows them.</summary>
    public RectTransform? parallaxLayer;
    public float parallaxWeight = 0.35f, parallaxTile = 216f;

    /// <summary>The node pools, handed to the scene's pooler when the rows are first built.</summary>
    public ObjectPoolsSO? nodePools;

    public List<LockedRow> Locks { get; } = new();

    public bool IsReady { get; private set; }

    public int CurrentNode { get; private set; } = -1;

    public UpgradeTooltip? ActiveTooltip => activeTooltip;

    /// <summary>The rows as rules: kinds, prices, locks, what can be bought.</summary>
    public UpgradeTreeRows Rows { get; }

    /// <summary>Rows that exist as data: the bought ones and 30 more, fewer where a cap ends the tree.</summary>
    public int RowCount => Rows.RowCount;

    /// <summary>A cap inside the table ended the tree at <see cref="RowCount"/>.</summary>
    public bool TreeEnded => Rows.TreeEnded;

    private readonly List<int> lockRowIndex = new();

    // nodes of the rows near the view, by row modulo the capacity
    private UpgradeNodeWindow window;
    private bool windowDirty = true;
    private float windowY = float.NaN, trackedY = float.NaN;

    private Routine? snapRoutine;
    private Tween snapTween;
    private int snapId;
    private Routine? generating;

    private Action? onSnapButton;
    private Action<PointerEventData>? onBeginDrag, onEndDrag;
    private Action? onExperience;
    private Action<int>? onBalance;
    private Action<int>? checkRow, checkSpecialRow;
    private Action<int, int>? makeLock;

    /// <summary>Window slots: more than a full-height view of rows plus a margin on both sides.</summary>
    public int WindowCapacity => window.Capacity;

    /// <summary>How many nodes are bound to rows now.</summary>
    public int LiveNodeCount => window.LiveCount;

    // ---- rows

    public bool HasRow(int row) => Rows.HasRow(row);

    public UpgradeType TypeAt(int row) => Rows.TypeAt(row);

    public int CostAt(int row) => Rows.CostAt(row);

    /// <summary>Whether a lock not yet reached holds <paramref name="row"/> back.</summary>
    public bool IsRowLocked(int row) => Rows.IsRowLocked(row);

    /// <summary>The row can be bought now: it is the current row, no lock holds it and its currency pays for it.</summary>
    public bool CanBuy(int row) => Rows.CanBuy(row);

    /// <summary>Row index plus the locked rows at or below it: its height in rows from the bottom.</summary>
    public int ConvertToVisualIndex(int row) => Rows.ConvertToVisualIndex(row);

    /// <summary>The bottom of a row's node (or a lock's ribbon) at visual index <paramref name="visual"/>, in the content.</summary>
    public float VisualY(int visual) => paddingBottom + (visual + 0.5f) * snapGap;

    public float RowY(int row) => VisualY(ConvertToVisualIndex(row));

    public IUpgradeNode? NodeAt(int row) => window.NodeAt(row);

    public UpgradeNode? GetLatestUpgradeNode() => NodeAt(PrefsHandler.GetUpgradeLevel()) as UpgradeNode;

    public SpecialUpgradeNode? GetLatestSpecialUpgradeNode() => NodeAt(PrefsHandler.GetUpgradeLevel()) as SpecialUpgradeNode;

    public bool HasUpgradeOfType(UpgradeType kind) => NextUpgradeIndexOf(kind) >= 0;

    public int NextUpgradeIndexOf(UpgradeType kind) => UpgradeTreeRows.NextUpgradeIndexOf(upgradeBranch, kind);

    // ---- life

    public UpgradeManager()
    {
        Rows = new UpgradeTreeRows(() => lockedRows);
        // no slots until Awake knows the view's height
        window = new UpgradeNodeWindow(this, 0, static _ => { }, static _ => { });
    }

    protected override void Awake()
    {
        base.Awake();
        onSnapButton ??= () => Snap(PrefsHandler.GetUpgradeLevel(), true);
        onBeginDrag ??= _ =>
        {
            StopSnap();
            CloseTooltip();
        };
        onEndDrag ??= _ => Snap(-1, false);
        onExperience ??= CheckLocks;
        onBalance ??= _ => RefreshNodes();
        checkRow ??= CheckRow;
        checkSpecialRow ??= CheckSpecialRow;
        int capacity = (int)MathF.Ceiling(1920f / MathF.Max(snapGap, 1f)) + 6 + lockedRows.Count;
        window = new UpgradeNodeWindow(this, capacity, checkRow!, checkSpecialRow!);
    }

    protected override void Start()
    {
        snapButton?.OnClick.AddListener(onSnapButton!);
        if (dragArea != null)
        {
            dragArea.OnEndDragEvent.AddListener(onEndDrag!);
            dragArea.OnBeginDragEvent.AddListener(onBeginDrag!);
        }
        PrefsHandler.OnExperienceChanged.AddListener(onExperience!);
        PrefsHandler.OnSoftCurrencyChanged.AddListener(onBalance!);
        PrefsHandler.OnSlotCurrencyChanged.AddListener(onBalance!);
        generating = StartRoutine(CoroutineHelper.After(Generate(), OnFirstBuild));
    }

    private void OnFirstBuild()
    {
        generating = null;
        // shown already (the tab was opened while it was building): bring the current row in
        if (IsActiveAndEnabled) Snap(PrefsHandler.GetUpgradeLevel(), true);
        OnTreeChanged.Invoke();
    }

    protected override void OnEnable()
    {
        if (IsReady)
        {
            Snap(PrefsHandler.GetUpgradeLevel(), true);
            UpdateLines();
        }
        else if (generating is { IsRunning: false })
        {
            // hidden before its first build finished: build now
            generating = StartRoutine(CoroutineHelper.After(Generate(), OnFirstBuild));
        }
    }

    protected override void OnDisable()
    {
        StopSnap();
        CloseTooltip();
    }

    protected override void OnDestroy()
    {
        if (onExperience != null) PrefsHandler.OnExperienceChanged.RemoveListener(onExperience);
        if (onBalance != null)
        {
            PrefsHandler.OnSoftCurrencyChanged.RemoveListener(onBalance);
            PrefsHandler.OnSlotCurrencyChanged.RemoveListener(onBalance);
        }
        base.OnDestroy();
    }

    // ---- building

    /// <summary>Makes sure 30 rows past the bought ones exist, then lays out the screen one frame later.</summary>
    public IEnumerator Generate()
    {
        while (ObjectPooler.Instance is not { IsInitialized: true }) yield return null;
        if (nodePools != null) ObjectPooler.Instance.AddPools(nodePools);
        ExtendRows();
        yield return null;
        Layout();
        IsReady = true;
    }

    private void ExtendRows()
    {
        if (upgradeBranch == null) return;
        long wanted = (long)PrefsHandler.GetUpgradeLevel() + RowsAhead;
        if (!Rows.Extend(upgradeBranch, wanted, makeLock ??= MakeLock)) return;
        CheckLocks();
        windowDirty = true;
    }

    private void MakeLock(int row, int level)
    {
        if (lockedRow == null || lockLayer == null) return;
        var locked = lockedRow.Instantiate<LockedRow>(lockLayer);
        locked.Row = row;
        locked.SetLevel(level);
        if (UpgradeTreeRules.IsReached(level)) locked.Unlock();
        else locked.ShowBlockerImage(false);
        Locks.Add(locked);
        lockRowIndex.Add(row);
    }

    /// <summary>Content height, the locks' places and the two lines.</summary>
    private void Layout()
    {
        var content = dragArea?.Content;
        if (content == null) return;
        float height = paddingBottom + (RowCount + Locks.Count) * snapGap + paddingTop;
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        for (int i = 0; i < Locks.Count; i++)
        {
            // a lock stands one row below the row it holds, after the locks under it
            float y = VisualY(lockRowIndex[i] + i);
            Locks[i].SetTargetY(y);
            var blocker = Locks[i].blockerImage;
            if (blocker != null) blocker.Rect().SizeDelta = new Vector2(blocker.Rect().SizeDelta.X, System.Math.Max(0f, height - y));
        }
        UpdateLines();
        windowDirty = true;
    }

    private void UpdateLines()
    {
        int level = PrefsHandler.GetUpgradeLevel();
        if (upgradeLine != null)
        {
            var (first, last) = Rows.MainSpan();
            upgradeLine.SceneObject.SetActive(first >= 0);
            if (first >= 0)
            {
                upgradeLine.Setup(0f, RowY(first), RowY(last) - RowY(first));
                upgradeLine.UpdateProgress(MainProgress(level));
            }
        }
        if (specialUpgradeLine != null)
        {
            var specialRows = Rows.SpecialRows;
            bool any = specialRows.Count > 0;
            specialUpgradeLine.SceneObject.SetActive(any);
            if (any)
            {
                int a = specialRows[0], b = specialRows[^1];
                specialUpgradeLine.Setup(0f, RowY(a), RowY(b) - RowY(a));
                specialUpgradeLine.UpdateProgress(SpecialProgress(level));
            }
        }
    }

    /// <summary>The main line's fill: the current row's height over the last row's, locks counted.</summary>
    public float MainProgress(int level) => Rows.MainProgress(level, Locks.Count);

    /// <summary>The special line's fill, from the first Slot row to the last; full once none is left to buy.</summary>
    public float SpecialProgress(int level) => Rows.SpecialProgress(level);

    // ---- locks

    /// <summary>Opens every reached lock; the first lock still closed shows its blocker over the rows it holds.</summary>
    public void CheckLocks()
    {
        bool opened = false, blocked = false;
        for (int i = 0; i < Locks.Count; i++)
        {
            var locked = Locks[i];
            if (locked.IsUnlocked) continue;
            if (UpgradeTreeRules.IsReached(locked.Level))
            {
                locked.Unlock();
                opened = true;
            }
            else
            {
                locked.ShowBlockerImage(!blocked);
                blocked = true;
            }
        }
        if (!opened) return;
        RefreshNodes();
        OnTreeChanged.Invoke();
    }

    public void RearrangeLocks()
    {
        for (int i = 0; i < Locks.Count; i++) Locks[i].Rearrange();
    }

    // ---- purchases

    public void CheckRow(int row)
    {
        (NodeAt(row) as UpgradeNode)?.CheckState();
        StartRoutine(Generate());
        (NodeAt(PrefsHandler.GetUpgradeLevel()) as UpgradeNode)?.CheckState();
        Canvas.ForceUpdateCanvases();
        RearrangeLocks();
        Canvas.ForceUpdateCanvases();
    }

    public void CheckSpecialRow(int row)
    {
        (NodeAt(row) as SpecialUpgradeNode)?.CheckState();
        StartRoutine(Generate());
        (NodeAt(PrefsHandler.GetUpgradeLevel()) as SpecialUpgradeNode)?.CheckState();
        Canvas.ForceUpdateCanvases();
        RearrangeLocks();
        Canvas.ForceUpdateCanvases();
    }

    internal void RaisePurchased(int row)
    {
        UpdateLines();
        OnRowBought.Invoke(row);
        OnTreeChanged.Invoke();
    }

    /// <summary>Every bound node looks at its state again (balances, locks).</summary>
    public void RefreshNodes()
    {
        window.Refresh();
    }

    // ---- tooltip and drag area

    public void CloseTooltip()
    {
        var open = activeTooltip;
        activeTooltip = null;
        if (open != null && open.SceneObject.IsAlive()) open.Hide();
    }

    /// <summary>Opens a node's tooltip over its node, on the layer above every row and lock.</summary>
    public void ShowTooltip(UpgradeTooltip tooltip, IUpgradeNode node)
    {
        float x = node.SpecialNode ? UpgradeTreeScreen.SpecialColumnX - 150f : UpgradeTreeScreen.MainColumnX + 110f;
        float y = RowY(node.TreeIndex) + node.RectTransform.Rect.Height * 0.5f + 6f;
        tooltip.Show(tooltipLayer, new Vector2(x, y));
    }

    public void CloseTooltip(PointerEventData _) => CloseTooltip();

    public void SetActiveTooltip(UpgradeTooltip? tooltip) => activeTooltip = tooltip;

    public void LockDragArea(bool locked)
    {
        if (dragArea == null) return;
        dragArea.Vertical = !locked;
        if (locked) dragArea.StopMovement();
    }

    // ---- snapping

    /// <summary>
    /// Brings <paramref name="targetRow"/> into view (the row nearest the view when negative). A new
    /// snap stops the one running; each snap clears only its own handles when it ends.
    /// </summary>
    public void Snap(int targetRow, bool countLocks)
    {
        if (!IsActiveAndEnabled || dragArea?.Content == null) return;
        StopSnap();
        int id = ++snapId;
        var routine = StartRoutine(SnapAnimation(targetRow, countLocks, id));
        if (routine.IsRunning && snapId == id) snapRoutine = routine;
    }

    public void StopSnap()
    {
        // the tween first: stopping the routine runs its own clean-up, which forgets the handle
        snapTween.Kill();
        snapTween = default;
        var routine = snapRoutine;
        snapRoutine = null;
        routine?.Stop();
        if (snapButton != null) snapButton.Interactable = true;
    }

    public bool IsSnapping => snapRoutine is { IsRunning: true };

    /// <summary>The running snap's tween (none between snaps).</summary>
    public Tween SnapTween => snapTween;

    private IEnumerator SnapAnimation(int targetRow, bool countLocks, int id)
    {
        try
        {
            var view = dragArea!;
            while (view.Velocity.Length() >= 200f) yield return null;
            view.Velocity = Vector2.Zero;
            if (snapButton != null) snapButton.Interactable = false;

            float duration;
            if (targetRow < 0)
            {
                targetRow = CurrentNode;
                duration = 0.33f;
            }
            else duration = MathF.Min(System.Math.Abs(targetRow - (long)CurrentNode) * 0.1f, 0.33f);
            // the view rests one row below the target, so the target is the second row from the bottom
            if (targetRow >= 1) targetRow--;
            int count = countLocks ? Rows.LocksAtOrBelow(targetRow) : 0;
            float targetY = snapGap * (-count - (float)targetRow);
            float lowest = MathF.Min(0f, view.ViewRect.Rect.Height - view.Content!.Rect.Height);
            targetY = System.Math.Clamp(targetY, lowest, 0f);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Snap to {0} in {1} seconds", count + targetRow, duration));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "CurrentRow: {0}, targetRow: {1}, targetY: {2}", CurrentNode, targetRow, targetY));

            var tween = view.Content.DoAnchorPosY(targetY, duration).SetEase(Ease.OutCubic).SetUnscaled().SetLink(SceneObject);
            if (snapId == id) snapTween = tween;
            yield return tween;

            if (snapButton != null) snapButton.Interactable = true;
            Canvas.ForceUpdateCanvases();
            RearrangeLocks();
            Canvas.ForceUpdateCanvases();
        }
        finally
        {
            if (snapId == id)
            {
                snapRoutine = null;
                snapTween = default;
            }
        }
    }

    // ---- every frame

    protected override void LateUpdate()
    {
        if (!IsReady || dragArea?.Content == null) return;
        float y = dragArea.Content.AnchoredPosition.Y;
        if (windowDirty || y != windowY) UpdateWindow(y);
        UpdateParallax(y);

        bool moved = y != trackedY;
        trackedY = y;
        if (!IsSnapping && dragArea.Velocity.Length() < 0.1f && !moved && CurrentNode >= 0) return;
        int current = (int)MathF.Round(-y / snapGap, MidpointRounding.ToEven);
        CurrentNode = System.Math.Clamp(current, 0, System.Math.Max(0, RowCount - 1));
        UpdateSnapButton();
    }

    private void UpdateSnapButton()
    {
        if (snapButton == null) return;
        int v = ConvertToVisualIndex(PrefsHandler.GetUpgradeLevel());
        // at rest the current row is one above the view's foot; near the bottom the view cannot go lower
        bool show = CurrentNode > 1 ? v != CurrentNode + 1 : v > CurrentNode + 1;
        if (snapButton.SceneObject.ActiveSelf != show) snapButton.SceneObject.SetActive(show);
        if (snapArrow != null)
        {
            float angle = v < CurrentNode ? 0f : 180f;
            if (snapArrow.LocalAngle != angle) snapArrow.LocalAngle = angle;
        }
    }

    private void UpdateParallax(float y)
    {
        if (parallaxLayer == null || parallaxTile <= 0) return;
        float offset = y * parallaxWeight % parallaxTile;
        if (offset > 0) offset -= parallaxTile;
        var p = parallaxLayer.AnchoredPosition;
        if (p.Y != offset) parallaxLayer.AnchoredPosition = new Vector2(p.X, offset);
    }

    /// <summary>Binds nodes to the rows near the view and hands back those that left it.</summary>
    private void UpdateWindow(float y)
    {
        windowDirty = false;
        windowY = y;
        if (window.Capacity == 0 || dragArea == null) return;
        float viewHeight = dragArea.ViewRect.Rect.Height;
        int visualLo = (int)MathF.Floor((-y - paddingBottom) / snapGap) - 2;
        int visualHi = (int)MathF.Ceiling((-y + viewHeight - paddingBottom) / snapGap) + 2;
        int lo = System.Math.Clamp(Rows.RowAtVisual(visualLo), 0, RowCount);
        int hi = System.Math.Clamp(Rows.RowAtVisual(visualHi) + 1, lo, RowCount);
        window.Show(lo, hi);
    }
}
