/*
 * Assembles the Building tab's scene objects in code and hands back the manager that runs them.
 * Build wraps Make in a deferred block; Make lays down the ground, the scroll view with its grid
 * and the popup, then adds the manager and gives it the grid, the card template and the popup.
 * From that template the manager instantiates one card per unlocked building kind. ProgressBar
 * serves both card and popup, StatRow the popup alone. Nothing here reads the player's progress:
 * the texts, fills and button state set here last until Building and BuildingUpgradePopup refresh
 * them.
 */
using System.Numerics;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Home.UpgradeSystem.Buildings;

/// <summary>Builds the Building tab under the rect the home screen gives it: the cards in a scrolling grid and the building popup.</summary>
public static class BuildingUpgradesScreen
{
    /// <summary>
    /// Both the grid cell and the card's own rect take this size, while the card's contents sit at
    /// fixed offsets. A new size needs those offsets checked too: the 380 wide bar, for one, leaves
    /// 45 on either side of 470.
    /// </summary>
    public static readonly Vector2 CardSize = new(470, 560);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Builds the tab under <paramref name="parent"/>; the popup goes on <paramref name="popupParent"/>,
    /// by default the canvas the tab is on, so it covers the whole screen, bars and footer included.
    /// </summary>
    public static BuildingsUpgradeManager Build(RectTransform parent, RectTransform? popupParent = null) =>
        Gatehold.Engine.Build.Deferred(() => Make(parent, popupParent ?? HomeTabArea.Canvas(parent)));

    private static Color Named(string name, Color fallback) => UIKit.Named(name, fallback);

    /// <summary>
    /// Has to run through Build: the manager's OnAwake gives up when its grid or template is null,
    /// and both are assigned only after AddComponent has returned.
    /// </summary>
    private static BuildingsUpgradeManager Make(RectTransform parent, RectTransform popupParent)
    {
        var root = UIKit.Stretch(parent, "Building Screen");
        var backdrop = UIKit.Stretch(root, "Backdrop");
        var back = UIKit.Image(backdrop, UIKit.WhiteSprite);
        back.Color = Named("nightLight", new Color(0.2f, 0.24f, 0.36f));
        back.Type = ImageType.Simple;
        // the same ground as the tree's, standing still
        var ground = UIKit.Stretch(root, "Ground");
        // The mask cuts off tiles that reach past the ground's rect, since the tile count is fixed
        // and does not follow the screen size.
        ground.SceneObject.AddComponent<RectMask>();
        var tileSprite = UIKit.Sprite("tile_path");
        // 108 is half a tile, so the tiles meet edge to edge from the corner: the last column is
        // centred at 108 + 4 * 216 = 972 and ends at 1080, the last row is centred at 1836 and
        // ends at 1944. Beyond that the backdrop shows.
        for (int row = 0; row < 9; row++)
        for (int col = 0; col < 5; col++)
        {
            var tile = UIKit.Rect(ground, "Tile", Vector2.Zero, new Vector2(108 + col * 216, 108 + row * 216), new Vector2(216, 216));
            var image = tile.SceneObject.AddComponent<Image>();
            image.Sprite = tileSprite;
            // With no sprite the tile turns fully clear and leaves the backdrop visible.
            image.Color = tileSprite == null ? Color.Clear : new Color(0.62f, 0.6f, 0.66f, 1f);
            image.RaycastTarget = false;
        }

        var view = ZVScrollRect.Create("Building View", root);
        // the cards stay clear of the bars along the top of the home screen
        view.Rect().OffsetMax = new Vector2(0, -HomeTabArea.TopInset(parent));
        var content = view.Content!;
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(40, 44);
        grid.Padding = new Padding(40, 40, 50, 60);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = GridCorner.UpperLeft;
        grid.ChildAlignment = Alignment.UpperCenter;
        // The content's height follows the grid's rows, which gives the scroll view its range as
        // cards are added; a fixed height would not grow with the list.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var popup = BuildPopup(popupParent);
        var manager = root.SceneObject.AddComponent<BuildingsUpgradeManager>();
        manager.buildingsParent = grid;
        manager.buildingRef = CardTemplate();
        manager.UpgradePopup = popup;
        return manager;
    }

    private static Template CardTemplate() => new("Building Card", () =>
    {
        var rect = UIObject.Create("Building Card").Rect();
        rect.SizeDelta = CardSize;
        var frame = UIKit.Image(rect, UIKit.PanelSprite, UIKit.Cream);
        frame.BorderScale = 1f;
        // The frame is the card's only image that still takes the pointer; the images laid over it
        // turn RaycastTarget off so that a press on them reaches this button.
        var button = rect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.Scale;
        button.TargetGraphic = frame;
        button.PressedScale = 0.96f;

        var stage = UIKit.Rect(rect, "Stage", new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(260, 260));
        UIKit.Image(stage, "icon_bg_blue").RaycastTarget = false;
        var iconRect = UIKit.Rect(stage, "Icon", Center, new Vector2(0, 12), new Vector2(230, 230));
        var icon = UIKit.Image(iconRect, UIKit.WhiteSprite);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // The two sizes repeat the stage's 260 and the icon's 230 above, so change them together.
        DiscFit.Add(icon, 260, 230);

        var badge = UIKit.Rect(rect, "Level", new Vector2(0, 1), new Vector2(92, -52), new Vector2(150, 74));
        var badgeImage = UIKit.Image(badge, ButtonFactory.SpriteOf(ButtonStyle.Orange), Named("orange", Color.Yellow));
        badgeImage.BorderScale = 0.62f;
        badgeImage.RaycastTarget = false;
        var levelRect = UIKit.Stretch(badge, "Text");
        levelRect.OffsetMin = new Vector2(10, 12);
        levelRect.OffsetMax = new Vector2(-10, -8);
        var level = UIKit.ShadowedLabel(levelRect, "Lv. 1", 36);

        var titleRect = UIObject.Create("Title", rect).Rect();
        titleRect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(-40, 64));
        var title = UIKit.Label(titleRect, "Tower", 48, Named("woodDark", UIKit.Ink));

        var (bar, barIcon, info) = ProgressBar(rect, new Vector2(0, 62), 380f);

        var indicatorRect = UIKit.Rect(rect, "Upgrade Indicator", new Vector2(1, 1), new Vector2(-56, -52), new Vector2(86, 86));
        var indicator = UIKit.Image(indicatorRect, "circle", Named("green", Color.Green));
        indicator.Color = Named("green", Color.Green);
        indicator.RaycastTarget = false;
        var arrow = UIKit.Rect(indicatorRect, "Arrow", Center, new Vector2(0, 2), new Vector2(54, 54));
        arrow.LocalAngle = 90f;
        UIKit.Image(arrow, "icon_play", Color.White).RaycastTarget = false;
        // Hidden from the start; Building.UpdateValues shows it while the building's progress is
        // Ready.
        indicatorRect.SceneObject.SetActive(false);

        var card = rect.SceneObject.AddComponent<Building>();
        card.icon = icon;
        card.button = button;
        card.title = title;
        card.level = level;
        card.progressBar = bar;
        card.progressBarIcon = barIcon;
        card.progressBarInfo = info;
        card.upgradeIndicator = indicator;
        // Both styles carry the same gem and filler sprites, so the fill colour alone separates
        // ready from not ready.
        card.readyStyle = new Building.Style { ProgressBarIcon = UIKit.Sprite("gem"), ProgressBarFiller = UIKit.Sprite("bar_fill"), FillColor = Named("green", Color.Green) };
        card.notReadyStyle = new Building.Style { ProgressBarIcon = UIKit.Sprite("gem"), ProgressBarFiller = UIKit.Sprite("bar_fill"), FillColor = Named("gemLight", Color.Blue) };
        return rect.SceneObject;
    });

    /// <summary>A dark pill with a fill growing to the right, a gem over its left end and "t/cost" over it.</summary>
    private static (Image Fill, Image Icon, Label Info) ProgressBar(RectTransform parent, Vector2 at, float width)
    {
        var rect = UIKit.Rect(parent, "Progress", new Vector2(0.5f, 0f), at, new Vector2(width, 64));
        var back = UIKit.Image(rect, UIKit.PillSprite, Named("night", UIKit.Ink));
        // The 64 is the bar's height from the rect above and gives a scale of 1.6; a new height
        // has to be entered in both places.
        back.BorderScale = 64f / 40f;
        back.RaycastTarget = false;
        var fillRect = UIKit.Stretch(rect, "Fill");
        fillRect.OffsetMin = new Vector2(8, 8);
        fillRect.OffsetMax = new Vector2(-8, -8);
        var fill = UIKit.Image(fillRect, "bar_fill", Named("gemLight", Color.Blue));
        // FillAmount, which the UpdateValues methods write, works on a filled image: the card's
        // fill is 380 - 16 = 364 wide, and at 0.5 its left 182 show.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        // Centred 4 in from the bar's left end and 88 wide, the gem reaches 48 to the right; the
        // label below starts at 50 to clear it.
        var iconRect = UIKit.Rect(rect, "Gem", new Vector2(0, 0.5f), new Vector2(4, 4), new Vector2(88, 88));
        var icon = UIKit.Image(iconRect, "gem");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var infoRect = UIKit.Stretch(rect, "Info");
        infoRect.OffsetMin = new Vector2(50, 8);
        infoRect.OffsetMax = new Vector2(-12, -6);
        var info = UIKit.ShadowedLabel(infoRect, "0/0", 38);
        return (fill, icon, info);
    }

    private static BuildingUpgradePopup BuildPopup(RectTransform parent)
    {
        // The factory supplies the title, close button and background button; the rest goes into
        // its content. Offsets are negative from the top edge and positive from the bottom, so
        // another height moves the two groups apart or together.
        var view = PopupFactory.Build<BuildingUpgradePopup>(parent, "Building", new Vector2(920, 1240));
        var popup = (BuildingUpgradePopup)view.Popup;
        var content = view.Content;
        var ink = Named("woodDark", UIKit.Ink);

        var stage = UIKit.Rect(content, "Stage", new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(320, 320));
        UIKit.Image(stage, "icon_bg_blue").RaycastTarget = false;
        var iconRect = UIKit.Rect(stage, "Icon", Center, new Vector2(0, 14), new Vector2(290, 290));
        var icon = UIKit.Image(iconRect, UIKit.WhiteSprite);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        DiscFit.Add(icon, 320, 290);

        var levelRect = UIKit.Rect(stage, "Level", new Vector2(1, 0), new Vector2(-10, 20), new Vector2(96, 96));
        UIKit.Image(levelRect, "star", Named("gold", Color.Yellow)).RaycastTarget = false;
        var levelText = UIKit.Stretch(levelRect, "Text");
        levelText.OffsetMin = new Vector2(16, 20);
        levelText.OffsetMax = new Vector2(-16, -16);
        var level = UIKit.ShadowedLabel(levelText, "1", 36);

        var detailsRect = UIObject.Create("Details", content).Rect();
        detailsRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(0, 120));
        var details = UIKit.Label(detailsRect, "", 36, ink, bold: false);
        details.WordWrap = true;

        // Rows hang by their top edge and are 96 high, so the step of 110 leaves a gap of 14
        // between them.
        var first = StatRow(content, "First Stat", -500, ink);
        var second = StatRow(content, "Second Stat", -610, ink);

        var (bar, barIcon, info) = ProgressBar(content, new Vector2(0, 250), 620f);

        var buy = ButtonFactory.Build(content, "0", ButtonStyle.Green, Vector2.Zero, new Vector2(440, 150));
        // Replaces the placement given in the call above: the button now stands 40 above the
        // bottom edge and ends at 190, under the bar, whose lower edge is at 250 - 32 = 218.
        buy.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(440, 150));
        var coinRect = UIKit.Rect(buy.Rect(), "Coin", new Vector2(0, 0.5f), new Vector2(76, 6), new Vector2(92, 92));
        var coin = UIKit.Image(coinRect, "coin");
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        // The coin is centred at 76 and 92 wide, so it ends at 122; moving the label's left edge
        // to 124 keeps the price clear of it.
        if (buy.buttonText!.Transform.Parent is RectTransform labelRect) labelRect.OffsetMin = new Vector2(124, 22);

        // Click handlers are not attached here; BuildingUpgradePopup.Show does that on each
        // opening, using these references.
        popup.exitBG = view.BackgroundButton;
        popup.closeButton = view.CloseButton;
        popup.upgradeButton = buy;
        popup.icon = icon;
        popup.progressBar = bar;
        popup.progressBarIcon = barIcon;
        popup.details = details;
        popup.title = view.Title;
        popup.progressBarInfo = info;
        popup.firstStat = first;
        popup.secondStat = second;
        popup.level = level;
        popup.statDmgIcon = UIKit.Sprite("icon_power");
        popup.statCdIcon = UIKit.Sprite("icon_cooldown");
        popup.statHpIcon = UIKit.Sprite("icon_heart");
        popup.readyStyle = new BuildingUpgradePopup.Style
        {
            ProgressBarIcon = UIKit.Sprite("gem"), ProgressBarFiller = UIKit.Sprite("bar_fill"),
            UpgradeButton = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Green)), FillColor = Named("green", Color.Green),
        };
        // Unlike the card's styles, these also swap the button sprite, green for ready and grey
        // for not. A building at its maximum level takes the ready style as well.
        popup.notReadyStyle = new BuildingUpgradePopup.Style
        {
            ProgressBarIcon = UIKit.Sprite("gem"), ProgressBarFiller = UIKit.Sprite("bar_fill"),
            UpgradeButton = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Grey)), FillColor = Named("gemLight", Color.Blue),
        };
        return popup;
    }

    /// <summary>
    /// y is the row's top edge measured from the top of the content, hence negative. The icon and
    /// texts set here are replaced through StatDetails.Set.
    /// </summary>
    private static BuildingUpgradePopup.StatDetails StatRow(RectTransform content, string name, float y, Color ink)
    {
        var row = UIObject.Create(name, content).Rect();
        row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-40, 96));
        var bg = UIKit.Image(row, UIKit.PanelSprite, UIKit.Cream);
        bg.Color = new Color(0.93f, 0.88f, 0.78f);
        bg.BorderScale = 0.6f;
        bg.RaycastTarget = false;
        var iconRect = UIKit.Rect(row, "Icon", new Vector2(0, 0.5f), new Vector2(60, 2), new Vector2(70, 70));
        var icon = UIKit.Image(iconRect, "icon_power");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var labelRect = UIObject.Create("Label", row).Rect();
        // With a centred pivot, position 60 and size -120 put the left edge at 120, past the icon
        // that ends at 95, and the right edge at the row's middle.
        labelRect.Set(new Vector2(0, 0), new Vector2(0.5f, 1), Center, new Vector2(60, 0), new Vector2(-120, -20));
        var label = UIKit.Label(labelRect, "DMG:", 40, ink);
        label.HorizontalAlign = TextAlign.Left;
        var valueRect = UIObject.Create("Value", row).Rect();
        valueRect.Set(new Vector2(0.45f, 0), new Vector2(1, 1), Center, new Vector2(-20, 0), new Vector2(-20, -20));
        var value = UIKit.Label(valueRect, "0", 40, ink);
        value.HorizontalAlign = TextAlign.Right;
        // StatDetails.Set writes a colour tag around the gain, which would appear as raw text
        // without this.
        value.RichText = true;
        return new BuildingUpgradePopup.StatDetails { Icon = icon, Label = label, Value = value };
    }
}
