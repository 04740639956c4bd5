/*
 * Lays out the Upgrade tab as a tree of UI objects and hands every piece to one UpgradeManager,
 * which runs the tab from then on. Build wraps Make in a deferred call; Make reads the game data,
 * stacks the backdrop, ground, scroll view and snap button, then adds the manager and fills its
 * fields. Columns, lines and the button are built at once, while locked rows and nodes are handed
 * over as templates whose delegates build one object per run. Each node's delegate also builds
 * that node's own tooltip. Nothing here keeps state: the class holds only layout constants, which
 * the manager's settings and the pool sizes are partly derived from.
 */
using System.Numerics;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVUI;

namespace _Core.Home.UpgradeSystem;

/// <summary>Takes a press or a click so it does not fall through to the node or row under it.</summary>
public sealed class ClickCatcher : Component, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>
    /// The empty body is enough: implementing the handler is what makes this object the taker of
    /// the press, so removing the method would let the press reach what lies below.
    /// </summary>
    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerClick(PointerEventData e)
    {
    }
}

/// <summary>
/// Builds the Upgrade tab under the rect the home screen gives it: the tree view with its two
/// columns, lines, locks and the snap button, and the node pools (added to the scene's pooler).
/// </summary>
public static class UpgradeTreeScreen
{
    /// <summary>
    /// Also the manager's snap gap and the divisor for the node pool's size. It has to stay above
    /// the node height: 230 against 176 leaves 54 between neighbours for the line to show through.
    /// </summary>
    public const float RowHeight = 230f;
    /// <summary>
    /// Measured from the content's centre line, because the columns are anchored at half its width.
    /// With nodes 176 wide the main column covers -208 to -32 and the special one 162 to 338; the
    /// tooltip shifts are chosen to match these positions.
    /// </summary>
    public const float MainColumnX = -120f;
    public const float SpecialColumnX = 250f;
    public static readonly Vector2 NodeSize = new(176, 176);

    /// <summary>
    /// Serves both as an anchor and as a pivot, since both are fractions of a rect.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Builds the screen under <paramref name="parent"/> and answers its manager. Its node pools join
    /// <paramref name="pooler"/> now, or the scene's pooler once it is initialised (the home start-up
    /// does it); the rows are built after that.
    /// </summary>
    public static UpgradeManager Build(RectTransform parent, ObjectPooler? pooler = null) =>
        Gatehold.Engine.Build.Deferred(() => Make(parent, pooler));

    private static UpgradeManager Make(RectTransform parent, ObjectPooler? pooler)
    {
        // Fetched before anything is created, because the tree and its locked rows are needed for
        // the wiring below.
        var data = GameData.Require();
        var root = UIKit.Stretch(parent, "Upgrade Screen");

        var backdrop = UIKit.Stretch(root, "Backdrop");
        var back = UIKit.Image(backdrop, UIKit.WhiteSprite);
        back.Color = UIKit.Named("nightLight", new Color(0.2f, 0.24f, 0.36f));
        back.Type = ImageType.Simple;

        // tiled ground behind the rows, over the whole tab, moving slower than the rows do
        var ground = UIKit.Stretch(root, "Ground");
        // Clips the parallax layer, which is taller than the tab and would otherwise show beyond
        // it as it moves.
        ground.SceneObject.AddComponent<RectMask>();
        var parallax = UIObject.Create("Parallax", ground).Rect();
        parallax.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 1920 + 2 * 216));

        var view = ZVScrollRect.Create("Tree View", root);
        view.MovementType = ScrollMovementType.Elastic;
        view.DecelerationRate = 0.1f;
        // the rows stay clear of the bars along the top of the home screen
        view.Rect().OffsetMax = new Vector2(0, -HomeTabArea.TopInset(parent));
        var viewport = view.Viewport!;
        var content = view.Content!;
        var tileSprite = UIKit.Sprite("tile_ground");
        var tileTint = UIKit.Named("grassDark", new Color(0.2f, 0.4f, 0.2f)).WithAlpha(0.55f);
        for (int row = 0; row < 10; row++)
        for (int col = 0; col < 5; col++)
        {
            // The 108 is half a tile, so tiles are placed by their centres and meet edge to edge.
            // Five columns cover 1080 and ten rows cover 2160, which is 240 more than a height of
            // 1920: a shift of one whole 216 tile still leaves the ground covered.
            var tile = UIKit.Rect(parallax, "Tile", Vector2.Zero, new Vector2(108 + col * 216, 108 + row * 216), new Vector2(216, 216));
            var image = tile.SceneObject.AddComponent<Image>();
            image.Sprite = tileSprite;
            // With a sprite the colour only tints the picture; without one the tile is a plain,
            // partly transparent green square.
            image.Color = tileSprite == null ? tileTint : new Color(0.55f, 0.62f, 0.7f, 1f);
            image.RaycastTarget = false;
        }

        // Anchors and pivot sit on the bottom edge, so a change of height grows the content
        // upwards and whatever is placed from the bottom keeps its position.
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 1000));

        // The order of creation is the stacking order: locks come after both columns so their
        // blockers cover the nodes, and tooltips come last so no blocker covers them.
        var main = Column(content, "Main Column", MainColumnX);
        var special = Column(content, "Special Column", SpecialColumnX);
        var locks = UIObject.Create("Locks", content).Rect();
        locks.Stretch();
        var tooltips = UIObject.Create("Tooltips", content).Rect();
        tooltips.Stretch();

        // The component is added first and its fields are set afterwards, so the manager must not
        // rely on any of them until Make has returned.
        var manager = root.SceneObject.AddComponent<UpgradeManager>();
        manager.dragArea = view;
        manager.upgradeBranch = data.UpgradeTree;
        manager.snapGap = RowHeight;
        manager.mainColumn = main;
        manager.specialColumn = special;
        manager.lockLayer = locks;
        manager.tooltipLayer = tooltips;
        manager.parallaxLayer = parallax;
        // Has to equal the tile size used in the loop above, or the ground would visibly jump when
        // it wraps by one tile.
        manager.parallaxTile = 216f;
        manager.upgradeLine = Line(main, "Main Line", UIKit.Named("gold", new Color(1f, 0.8f, 0.2f)));
        manager.specialUpgradeLine = Line(special, "Special Line", UIKit.Named("gemLight", new Color(0.5f, 0.9f, 1f)));
        // Assigning through the indexer means a second lock on the same row replaces the first
        // one's level instead of throwing.
        foreach (var locked in data.UpgradeTree.LockedRows) manager.lockedRows[locked.Row] = locked.Level;
        manager.lockedRow = LockedRowTemplate();

        (manager.snapButton, manager.snapArrow) = SnapButton(root);

        // Enough nodes for a full-height view plus a reserve: 1920 / 230 is about 8.35, rounded up
        // to 9, plus 6 makes 15. A smaller RowHeight raises the number by itself. The special pool
        // starts with a fixed 4.
        int initial = (int)MathF.Ceiling(1920f / RowHeight) + 6;
        var pools = new ObjectPoolsSO();
        pools.pools.Add(Pool.Of<UpgradeNode>(NodeTemplate<UpgradeNode>("Upgrade Node", false), initial));
        pools.pools.Add(Pool.Of<SpecialUpgradeNode>(NodeTemplate<SpecialUpgradeNode>("Special Upgrade Node", true), 4));
        manager.nodePools = pools;
        // without a pooler given, the tree hands its pools to the scene's pooler once that one is ready
        pooler?.AddPools(pools);
        return manager;
    }

    /// <summary>
    /// The anchors run from the content's bottom to its top and the height is 0, so the column
    /// follows the content's height. Children anchored to its bottom therefore count up from the
    /// first row.
    /// </summary>
    private static RectTransform Column(RectTransform content, string name, float x)
    {
        var column = UIObject.Create(name, content).Rect();
        column.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(NodeSize.X, 0));
        return column;
    }

    /// <summary>
    /// The line is anchored and pivoted at the bottom, so it lengthens upwards; 100 is its height
    /// as built. The fill is inset by 5 on each side, leaving a 20 wide bar inside the 30 wide
    /// pill.
    /// </summary>
    private static UpgradeLine Line(RectTransform column, string name, Color fill)
    {
        var rect = UIObject.Create(name, column).Rect();
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(30, 100));
        var back = UIKit.Image(rect, UIKit.PillSprite, UIKit.Ink);
        back.Color = new Color(1f, 1f, 1f, 0.9f);
        back.BorderScale = 0.7f;
        back.RaycastTarget = false;
        var fillRect = UIKit.Stretch(rect, "Fill", 0f);
        fillRect.OffsetMin = new Vector2(5, 5);
        fillRect.OffsetMax = new Vector2(-5, -5);
        var front = UIKit.Image(fillRect, "bar_fill", fill);
        front.Color = fill;
        front.BorderScale = 0.5f;
        front.RaycastTarget = false;
        var line = rect.SceneObject.AddComponent<UpgradeLine>();
        line.background = back;
        line.foreground = front;
        return line;
    }

    private static (ZVButton, RectTransform) SnapButton(RectTransform root)
    {
        var rect = UIKit.Rect(root, "Snap Button", new Vector2(1, 0), new Vector2(-110, 120), new Vector2(140, 132));
        var image = UIKit.Image(rect, ButtonFactory.SpriteOf(ButtonStyle.Blue), UIKit.Named("blue", Color.Blue));
        var button = rect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.Scale;
        button.TargetGraphic = image;
        // The holder, not the glyph, is what the manager gets as its arrow. The glyph keeps its
        // fixed quarter turn inside, so the holder can be turned from 0 without losing it.
        var holder = UIKit.Rect(rect, "Arrow", Center, new Vector2(0, 4), new Vector2(72, 72));
        var arrow = UIKit.Rect(holder, "Glyph", Center, Vector2.Zero, new Vector2(72, 72));
        arrow.LocalAngle = -90f; // the glyph points right; turned, the arrow points down at 0°
        UIKit.Image(arrow, "icon_play", Color.White).RaycastTarget = false;
        // built on, so it has started before the first frame hides it: showing it later costs nothing
        return (button, holder);
    }

    private static Template LockedRowTemplate() => new("Locked Row", () =>
    {
        var rect = UIObject.Create("Locked Row").Rect();
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, Vector2.Zero, new Vector2(900, 132));

        // the blocker hangs above the ribbon over every row it holds back
        var blockerRect = UIObject.Create("Blocker", rect).Rect();
        // The pivot is the blocker's bottom edge, placed at the ribbon's centre, so any added
        // height reaches upwards over the held rows and never down over the open ones.
        blockerRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, 100));
        var blocker = blockerRect.SceneObject.AddComponent<Image>();
        blocker.Sprite = UIKit.Sprite(UIKit.WhiteSprite);
        blocker.Color = UIKit.Ink.WithAlpha(0.62f);
        // The blocker has to be a raycast target for its ClickCatcher to receive anything; the
        // other images made here are switched off so they don't take pointer events.
        blocker.RaycastTarget = true;
        blockerRect.SceneObject.AddComponent<ClickCatcher>();

        var line = UIKit.Rect(rect, "Unlocked Line", Center, Vector2.Zero, new Vector2(1000, 10));
        var lineImage = UIKit.Image(line, UIKit.WhiteSprite);
        lineImage.Color = UIKit.Named("greenLight", Color.Green).WithAlpha(0.8f);
        lineImage.RaycastTarget = false;
        line.SceneObject.SetActive(false);

        var ribbon = UIKit.Stretch(rect, "Ribbon");
        var ribbonImage = UIKit.Image(ribbon, ButtonFactory.SpriteOf(ButtonStyle.Grey), UIKit.Named("grey", Color.Gray));
        ribbonImage.BorderScale = 1f;
        ribbonImage.RaycastTarget = false;

        var padlock = UIKit.Rect(rect, "Padlock", new Vector2(0, 0.5f), new Vector2(78, 6), new Vector2(84, 84));
        UIKit.Image(padlock, "icon_lock", Color.White).RaycastTarget = false;

        var badge = UIKit.Rect(rect, "Level Badge", new Vector2(1, 0.5f), new Vector2(-78, 6), new Vector2(104, 104));
        UIKit.Image(badge, "star", UIKit.Named("gold", Color.Yellow)).RaycastTarget = false;
        var levelRect = UIKit.Stretch(badge, "Level");
        levelRect.OffsetMin = new Vector2(18, 22);
        levelRect.OffsetMax = new Vector2(-18, -18);
        var level = UIKit.ShadowedLabel(levelRect, "1", 40);

        var textRect = UIKit.Stretch(rect, "Text");
        // The text keeps 150 free at each end: the padlock reaches 78 + 42 = 120 from the left and
        // the badge 78 + 52 = 130 from the right, which leaves 600 of the 900 for the words.
        textRect.OffsetMin = new Vector2(150, 24);
        textRect.OffsetMax = new Vector2(-150, -18);
        var text = UIKit.ShadowedLabel(textRect, "Unlocks at Player Lv. 1", 46);

        // The object is built in its locked look, with a grey ribbon, the padlock showing and the
        // line hidden. LockedRow receives the green sprite, the line and the list of objects to
        // disable so it can change to the unlocked look.
        var locked = rect.SceneObject.AddComponent<LockedRow>();
        locked.lockedText = text;
        locked.lockedLevel = level;
        locked.blockerImage = blocker;
        locked.blockerRibbon = ribbonImage;
        locked.unlockedSprite = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Green));
        locked.unlockedLine = line.SceneObject;
        locked.disableObjects = new[] { padlock.SceneObject };
        blockerRect.SceneObject.SetActive(false);
        return rect.SceneObject;
    });

    /// <summary>
    /// One recipe serves both node kinds, because the constraint gives T the fields of UpgradeNode.
    /// The type and the special flag are independent arguments, so callers must pair them:
    /// SpecialUpgradeNode goes with true, which picks the blue background and the tooltip's side
    /// and icon.
    /// </summary>
    private static Template NodeTemplate<T>(string name, bool special) where T : UpgradeNode<T>, new() => new(name, () =>
    {
        var rect = UIObject.Create(name).Rect();
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, Vector2.Zero, NodeSize);
        var background = UIKit.Image(rect, special ? "icon_bg_blue" : "icon_bg");
        var button = rect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.Scale;
        button.TargetGraphic = background;

        var iconRect = UIKit.Rect(rect, "Icon", Center, new Vector2(0, 6), new Vector2(112, 112));
        var icon = UIKit.Image(iconRect, UIKit.WhiteSprite);
        icon.PreserveAspect = true;
        // Only the background, the button's target graphic, should take the press; the icon and
        // marker lie over it and would get in the way.
        icon.RaycastTarget = false;

        var markerRect = UIKit.Rect(rect, "Marker", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(64, 64));
        var marker = UIKit.Image(markerRect, "badge_check");
        marker.RaycastTarget = false;
        markerRect.SceneObject.SetActive(false);

        var node = rect.SceneObject.AddComponent<T>();
        node.icon = icon;
        node.marker = marker;
        node.button = button;
        // Collected and ReadyToCollect share a background, so only the marker, a check or a plus,
        // tells them apart.
        node.stateStyles[UpgradeNode<T>.State.Collected] = new UpgradeNode<T>.Style
        {
            Background = UIKit.Sprite(special ? "icon_bg_blue" : "icon_bg"),
            Marker = UIKit.Sprite("badge_check"),
        };
        node.stateStyles[UpgradeNode<T>.State.ReadyToCollect] = new UpgradeNode<T>.Style
        {
            Background = UIKit.Sprite(special ? "icon_bg_blue" : "icon_bg"),
            Marker = UIKit.Sprite("badge_plus"),
        };
        // Dark in both columns whatever the special flag says, and with no Marker set, so that
        // stays at the style's default.
        node.stateStyles[UpgradeNode<T>.State.NotCollected] = new UpgradeNode<T>.Style
        {
            Background = UIKit.Sprite("icon_bg_dark"),
        };
        node.buyTooltip = Tooltip(rect, special);
        return rect.SceneObject;
    });

    /// <summary>
    /// The sideways shift follows the node's column. A main node at -120 puts the 600 wide
    /// tooltip's centre at -10, covering -310 to 290; a special node at 250 puts it at 100,
    /// covering -200 to 400. Moving a column means checking these shifts again.
    /// </summary>
    private static UpgradeTooltip Tooltip(RectTransform node, bool special)
    {
        var rect = UIObject.Create("Tooltip", node).Rect();
        // opens over the node, shifted towards the middle of the screen so it stays inside it
        rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(special ? -150 : 110, 6), new Vector2(600, 330));
        var panel = UIKit.Stretch(rect, "Panel");
        // Puts the pivot over the node rather than the panel's middle, so scaling grows the panel
        // out of the node. For a special node, 0.75 of 600 is 450, which is the centre at 300 plus
        // the 150 shift; 0.3 comes close to the same for the main column.
        panel.Pivot = new Vector2(special ? 0.75f : 0.3f, 0f);
        var frame = UIKit.Image(panel, UIKit.PanelSprite, UIKit.Cream);
        frame.BorderScale = 1f;
        panel.SceneObject.AddComponent<ClickCatcher>();
        var ink = UIKit.Named("woodDark", UIKit.Ink);

        var titleRect = UIObject.Create("Type", panel).Rect();
        // On stretched anchors a width of -60 means 60 less than the panel, so 540. The title
        // takes 30 to 94 below the top edge and the values 104 to 164.
        titleRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-60, 64));
        var title = UIKit.Label(titleRect, "Gate HP Lv. 1", 50, ink);

        var values = UIObject.Create("Values", panel).Rect();
        values.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(-60, 60));
        // The two parts end at 0.42 and start again at 0.58, leaving 0.16 of 540, about 86, in the
        // middle for the 54 wide arrow.
        var now = UIKit.Label(Part(values, "Current", 0f, 0.42f), "0", 46, ink);
        var arrowRect = UIKit.Rect(values, "Arrow", Center, Vector2.Zero, new Vector2(54, 54));
        UIKit.Image(arrowRect, "icon_play", UIKit.Named("green", Color.Green)).RaycastTarget = false;
        var next = UIKit.Label(Part(values, "Next", 0.58f, 1f), "0", 46, UIKit.Named("greenDark", Color.Green));

        var buy = ButtonFactory.Build(panel, "0", ButtonStyle.Green, new Vector2(0, -88), new Vector2(330, 124));
        // Anchored to the panel's centre, the offset of -88 puts the button's middle 165 + 88 =
        // 253 below the top. It covers 191 to 315 of the 330, clear of the values above.
        buy.Rect().AnchorMin = buy.Rect().AnchorMax = new Vector2(0.5f, 0.5f);
        var costIconRect = UIKit.Rect(buy.Rect(), "Currency", new Vector2(0, 0.5f), new Vector2(62, 6), new Vector2(78, 78));
        var costIcon = UIKit.Image(costIconRect, special ? "key" : "coin");
        costIcon.PreserveAspect = true;
        costIcon.RaycastTarget = false;
        // The factory must have given the button a label, or this line throws. The label's parent
        // is moved in from the left so the price starts about where the currency icon ends; if
        // that parent is no RectTransform the step is skipped.
        var costLabelRect = buy.buttonText!.Transform.Parent as RectTransform;
        if (costLabelRect != null) costLabelRect.OffsetMin = new Vector2(100, 22);

        var tooltip = rect.SceneObject.AddComponent<UpgradeTooltip>();
        tooltip.tryUpgradeButton = buy;
        tooltip.upgradeCostText = buy.buttonText;
        tooltip.upgradeTypeText = title;
        tooltip.currentLevelText = now;
        tooltip.nextLevelText = next;
        tooltip.costIcon = costIcon;
        tooltip.softCurrencyIcon = UIKit.Sprite(CurrencyBarFactory.SoftIcon);
        tooltip.slotCurrencyIcon = UIKit.Sprite(CurrencyBarFactory.SpecialIcon);
        tooltip.panel = panel;
        // Hidden only after all fields are set, so a node starts with its tooltip closed.
        rect.SceneObject.SetActive(false);
        return tooltip;
    }

    /// <summary>
    /// The bounds are fractions of the parent's width, from 0 to 1. With a size of zero the rect
    /// fills exactly that share and the parent's full height.
    /// </summary>
    private static RectTransform Part(RectTransform parent, string name, float from, float to)
    {
        var rect = UIObject.Create(name, parent).Rect();
        rect.Set(new Vector2(from, 0), new Vector2(to, 1), Center, Vector2.Zero, Vector2.Zero);
        return rect;
    }
}
