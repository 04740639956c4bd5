using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVUI;
using Zorvik.ZVUpgrade;

namespace _Core.Home.UpgradeSystem;

/// <summary>What the tree screen needs of a node of either column.</summary>
public interface IUpgradeNode
{
    int TreeIndex { get; }
    bool SpecialNode { get; }
    bool IsCollected { get; }
    bool IsReadyToCollect { get; }
    RectTransform RectTransform { get; }
    ZVButton? Button { get; }
    ZVButton? TooltipButton { get; }
    UpgradeTooltip? Tooltip { get; }
    GameEvent<int> OnUpgrade { get; }
    void Setup(int rowIndex);
    void CheckState();
    void ShowUpgradePopup();
    void AddToPool();

    /// <summary>Leaves its row: the tooltip closes and the node waits switched off where it is.</summary>
    void Park();

    void Unpark();
}

/// <summary>
/// One row of the upgrade tree on screen: a button with the kind's icon, dressed by the row's state.
/// Nodes are pooled; the tree screen binds a node to a row while the row is near the view.
/// </summary>
public abstract class UpgradeNode<T> : PoolingBehaviour<T>, IUpgradeNode where T : UpgradeNode<T>
{
    public enum State
    {
        Collected = 0,
        ReadyToCollect = 1,
        NotCollected = 2,
    }

    public sealed class Style
    {
        public Sprite? Background;
        public Sprite? Marker;
    }

    public sealed class StateStyleDictionary : SerializedDictionary<State, Style>
    {
    }

    private static readonly Color CollectedIcon = new(1f, 1f, 1f, 0.4f);

    private Action? onClick;
    private Action<int>? forward;

    public GameEvent<int> OnUpgrade { get; } = new();

    public Image? icon;
    public Image? marker;
    public ZVButton? button;
    public UpgradeType type;
    public UpgradeTooltip? buyTooltip;
    private ZVUpgradeBranch? _branch;
    public StateStyleDictionary stateStyles = new();
    private State _state = State.NotCollected;
    private int _treeIndex = -1;

    public virtual bool SpecialNode => false;

    public State CurrentState => _state;

    public bool IsCollected => _state == State.Collected;

    public bool IsReadyToCollect => _state == State.ReadyToCollect;

    public int TreeIndex => _treeIndex;

    public ZVUpgradeBranch? Branch => _branch;

    public ZVButton? Button => button;

    public ZVButton? TooltipButton => buyTooltip?.tryUpgradeButton;

    public UpgradeTooltip? Tooltip => buyTooltip;

    public RectTransform RectTransform => this.Rect();

    protected override void Awake()
    {
        onClick ??= () =>
        {
            ShowUpgradePopup();
            SnapIfCurrent();
        };
        forward ??= i => OnUpgrade.Invoke(i);
        button?.OnClick.AddListener(onClick);
        buyTooltip?.OnUpgrade.AddListener(forward);
    }

    public void Setup(int rowIndex)
    {
        var manager = UpgradeManager.Instance;
        _treeIndex = rowIndex;
        type = manager != null ? manager.TypeAt(rowIndex) : UpgradeType.GateHP;
        _branch = ConfigManager.GetUpgradeBranch(type);
        if (icon != null) icon.Sprite = ConfigManager.GetUpgradeIcon(type);
        CheckState();
    }

    public void CheckState()
    {
        int level = PrefsHandler.GetUpgradeLevel();
        _state = _treeIndex < level ? State.Collected : _treeIndex == level ? State.ReadyToCollect : State.NotCollected;
        stateStyles.TryGetValue(_state, out var style);
        if (button?.TargetGraphic is Image background && style?.Background != null) background.Sprite = style.Background;
        if (icon != null) icon.Color = _state == State.Collected ? CollectedIcon : Color.White;
        if (marker == null) return;
        bool show = style?.Marker != null;
        // the current row's marker says "you can buy this now"
        if (show && _state == State.ReadyToCollect) show = UpgradeManager.Require().CanBuy(_treeIndex);
        if (show) marker.Sprite = style!.Marker;
        if (marker.SceneObject.ActiveSelf != show) marker.SceneObject.SetActive(show);
    }

    public void ShowUpgradePopup()
    {
        var manager = UpgradeManager.Instance;
        if (manager == null) return;
        manager.CloseTooltip();
        if (_state != State.ReadyToCollect || buyTooltip == null || _branch == null) return;
        // a row behind a lock not yet reached opens nothing, whatever its look says
        if (manager.IsRowLocked(_treeIndex) || !manager.HasRow(_treeIndex)) return;
        buyTooltip.SetNodeData(type, _branch, _treeIndex);
        manager.ShowTooltip(buyTooltip, this);
        manager.SetActiveTooltip(buyTooltip);
    }

    public void SnapIfCurrent()
    {
        if (_state == State.ReadyToCollect) UpgradeManager.Instance?.Snap(PrefsHandler.GetUpgradeLevel(), true);
    }

    public void Park()
    {
        CloseOwnTooltip();
        _treeIndex = -1;
        SceneObject.SetActive(false);
    }

    public void Unpark() => SceneObject.SetActive(true);

    private void CloseOwnTooltip()
    {
        if (buyTooltip == null || !buyTooltip.SceneObject.ActiveSelf) return;
        var manager = UpgradeManager.Instance;
        if (manager != null && ReferenceEquals(manager.ActiveTooltip, buyTooltip)) manager.CloseTooltip();
        else buyTooltip.Hide();
    }

    public override void OnAddToPool()
    {
        CloseOwnTooltip();
        _treeIndex = -1;
        base.OnAddToPool();
    }
}

/// <summary>A node of the main column.</summary>
public sealed class UpgradeNode : UpgradeNode<UpgradeNode>
{
}

/// <summary>A node of a Slot row, in the special column.</summary>
public sealed class SpecialUpgradeNode : UpgradeNode<SpecialUpgradeNode>
{
    public override bool SpecialNode => true;
}
