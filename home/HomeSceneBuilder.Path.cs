/*
 * Creates the level path: a drifting background column, the scroll view with its card and line
 * templates, and the banner, tower strip and buttons over them. BuildPath runs the rest. It calls
 * BuildColumn first so that the background lies underneath, then fills a LevelSelector, which it
 * returns, and leaves the play button and daily stage controller on the UIManager. Cards, lines
 * and tower entries are templates, whose functions run when a copy is wanted. LevelSelector and
 * LevelParallax get the same viewHeight and both rest on CentreLine, so those values have to stay
 * in step.
 */
using System.Numerics;
using _Core.General.UI;
using _Core.Home.General;
using _Core.Home.LevelSelection;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Home;

// The level path: the themed column behind, the scrolling cards and lines, and what sits over them.
public static partial class HomeSceneBuilder
{
    /// <summary>
    /// viewHeight sets the scroll content's first height, the fade band and the number of
    /// background tiles, so it has to match the height the screen is shown at.
    /// </summary>
    private static LevelSelector BuildPath(RectTransform screen, HomePathData home, float viewHeight, UIManager ui)
    {
        BuildColumn(screen, home, viewHeight);

        var scroll = ZVScrollRect.Create("Level Path", screen);
        var selector = scroll.SceneObject.AddComponent<LevelSelector>();
        selector.scrollRect = scroll;
        selector.cardHeight = CardHeight;
        selector.spacing = CardSpacing;
        selector.viewHeight = viewHeight;
        selector.centreLine = CentreLine;
        // the next card up stays whole; the one above it would sit under the banner
        selector.fadeTo = viewHeight - HudHeight - 126 + 90;
        // fadeTo comes out as viewHeight - HudHeight - 36 and the band below it is 280 high, so
        // this has to follow the line that sets fadeTo.
        selector.fadeFrom = selector.fadeTo - 280;
        scroll.ScrollSensitivity = CardHeight + CardSpacing;
        var content = scroll.Content!;
        // Anchored and pivoted at the bottom edge, so a greater height makes the path grow upwards
        // while its foot stays put.
        content.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, viewHeight));
        selector.ContentPanel = content;
        selector.sampleLevel = CardTemplate();
        selector.sampleLine = LineTemplate();

        // the selected level's title between its two ornaments, under the bars
        var banner = UIKit.Rect(screen, "Level Banner", new Vector2(0.5f, 1f), new Vector2(0, -HudHeight - 6), new Vector2(660, 120));
        var ribbon = UIKit.Image(banner, ButtonFactory.SpriteOf(ButtonStyle.Orange), UIKit.Named("orange", Color.Yellow));
        ribbon.BorderScale = 1.1f;
        ribbon.RaycastTarget = false;
        var nameRect = UIKit.Stretch(banner, "Name");
        // The insets leave the title 580 by 78 of the banner's 660 by 120.
        nameRect.OffsetMin = new Vector2(40, 26);
        nameRect.OffsetMax = new Vector2(-40, -16);
        selector.selectedLevelName = UIKit.ShadowedLabel(nameRect, "", 54);
        selector.leftOrnament = Ornament(banner, "Left Ornament", new Vector2(-40, 0), 1);
        selector.rightOrnament = Ornament(banner, "Right Ornament", new Vector2(40, 0), -1);

        // the towers that unlock at the selected level
        var strip = UIKit.Rect(screen, "Tower Feature", new Vector2(0.5f, 1f), new Vector2(0, -HudHeight - 128), new Vector2(460, 96));
        var stripBack = UIKit.Image(strip, UIKit.PanelSprite, UIKit.Named("nightLight", Color.Gray));
        stripBack.Color = UIKit.Named("night", Color.Gray).WithAlpha(0.8f);
        stripBack.BorderScale = 0.6f;
        stripBack.RaycastTarget = false;
        var row = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.Padding = new Padding(20, 20, 10, 10);
        row.ChildAlignment = Alignment.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        // The first child of the row, so the layout places it ahead of tower entries added to the
        // strip later; its own zero offset is overruled.
        var caption = UIKit.Rect(strip, "Caption", Center, Vector2.Zero, new Vector2(250, 80));
        UIKit.Label(caption, "New tower!", 40, UIKit.Named("goldLight", Color.Yellow));
        selector.towerFeature = strip;
        selector.towerFeatureTemplate = new Template("Tower Entry", () =>
        {
            var entry = UIObject.Create("Tower Entry");
            entry.Rect().SetSize(new Vector2(90, 90));
            UIKit.Image(entry.Rect(), "icon_bg_blue").RaycastTarget = false;
            var art = UIKit.Rect(entry.Rect(), "Art", Center, Vector2.Zero, new Vector2(74, 74));
            var img = art.SceneObject.AddComponent<Image>();
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            // 90 and 74 repeat the sizes of the entry and its art above; change them together.
            DiscFit.Add(img, 90, 74);
            return entry;
        });

        // back to the reached level
        var snap = ButtonFactory.Build(screen, "", ButtonStyle.Blue, Vector2.Zero, new Vector2(130, 124));
        var snapRect = snap.Rect();
        snapRect.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Center, new Vector2(-90, -60), new Vector2(130, 124));
        // the pivot turns the arrow: pointing down at 0°, up at 180°
        var pivot = UIKit.Rect(snapRect, "Arrow Pivot", Center, new Vector2(0, 4), new Vector2(70, 70));
        var arrow = UIKit.Rect(pivot, "Arrow", Center, Vector2.Zero, new Vector2(70, 70));
        UIKit.Image(arrow, "icon_play", Color.White).RaycastTarget = false;
        // The fixed quarter turn sits on the child, so code that turns the pivot can use plain 0°
        // and 180° without adding it in.
        arrow.LocalAngle = -90f;
        selector.snapButton = snap;
        // snapButtonIcon takes an Image, so the pivot gets a clear one: turning it turns the
        // visible arrow beneath.
        selector.snapButtonIcon = pivot.SceneObject.AddComponent<Image>();
        selector.snapButtonIcon.Color = Color.Clear;
        selector.snapButtonIcon.RaycastTarget = false;
        snap.SceneObject.SetActive(false);

        var play = ButtonFactory.Build(screen, "PLAY", ButtonStyle.Green, Vector2.Zero, new Vector2(440, 170));
        play.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, new Vector2(0, 150), new Vector2(440, 170));
        // a locked level greys Play out, solid over the path
        play.DisabledColor = new Color(0.55f, 0.58f, 0.62f, 1f);
        ui.PlayButton = play;

        ui.DailyStageController = BuildDailyStage(screen, home);
        return selector;
    }

    /// <summary>
    /// Sets up the background and its LevelParallax, which stays on the Column object; BuildPath
    /// has no use for the returned reference.
    /// </summary>
    private static LevelParallax BuildColumn(RectTransform screen, HomePathData home, float viewHeight)
    {
        var area = UIKit.Stretch(screen, "Column");
        var container = UIObject.Create("Ornaments", area).Rect();
        // A sibling of the ornaments, not a child: inside the container the stars would take on
        // its full movement besides their own share. Made second, they lie over the ornaments.
        var stars = UIKit.Stretch(area, "Stars");
        // The container is a line without height. A tile at 0 starts on it and reaches TileHeight
        // up, so its middle falls on CentreLine. baseY below has to hold the same value.
        container.Set(new Vector2(0, 0), new Vector2(1, 0), Center, new Vector2(0, CentreLine - home.TileHeight / 2), Vector2.Zero);
        var column = area.SceneObject.AddComponent<LevelParallax>();
        column.ornamentContainer = container;
        column.baseY = CentreLine - home.TileHeight / 2;
        column.ornamentLevelDictionary = home;
        column.levelPerOrnament = home.LevelPerOrnament;
        column.viewHeight = viewHeight;

        // all backgrounds first, then the transitions, so a transition lies over the next stretch
        var backs = new (RectTransform, Image)[4];
        for (int i = 0; i < backs.Length; i++)
        {
            var back = UIObject.Create("Stretch", container).Rect();
            back.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
            var backImage = back.SceneObject.AddComponent<Image>();
            backImage.RaycastTarget = false;
            backs[i] = (back, backImage);
        }
        for (int i = 0; i < backs.Length; i++)
        {
            var fade = UIObject.Create("Transition", container).Rect();
            fade.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, home.TransitionHeight));
            var fadeImage = fade.SceneObject.AddComponent<Image>();
            fadeImage.RaycastTarget = false;
            column.stretches.Add(new LevelParallax.StretchView { Background = backs[i].Item1, Transition = fade, BackgroundImage = backs[i].Item2, TransitionImage = fadeImage });
        }
        // Enough tiles to cover the view plus three spare: a view of 1920 with tiles of 400 gives
        // 5 + 3 = 8. TileHeight has to be above 0.
        int tileViews = (int)MathF.Ceiling(viewHeight / home.TileHeight) + 3;
        for (int i = 0; i < tileViews; i++)
        {
            var tile = UIObject.Create("Tile", container).Rect();
            tile.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, home.TileHeight));
            // Staggers the pair: on even tiles the left ornament sits 30 below the middle and the
            // right 30 above, on odd tiles the other way round.
            var left = UIKit.Rect(tile, "Left", new Vector2(0, 0.5f), new Vector2(95, (i % 2) * 60 - 30), new Vector2(150, 150));
            var right = UIKit.Rect(tile, "Right", new Vector2(1, 0.5f), new Vector2(-95, 30 - (i % 2) * 60), new Vector2(150, 150));
            right.LocalScale = new Vector3(-1, 1, 1);
            var l = left.SceneObject.AddComponent<Image>();
            var r = right.SceneObject.AddComponent<Image>();
            l.PreserveAspect = r.PreserveAspect = true;
            l.RaycastTarget = r.RaycastTarget = false;
            column.tiles.Add(new LevelParallax.TileView { Rect = tile, Left = l, Right = r });
            // Starts hidden, as its two images have no sprite yet.
            tile.SceneObject.SetActive(false);
        }

        // a field of faint stars at half the column's speed, two copies of one pattern that wrap
        const float repeat = 960f;
        var field = UIObject.Create("Star Field", stars).Rect();
        // UIParallax keeps the field's offset between -960 and 0, so three copies, 2880 high,
        // still reach 1920 above the foot at the lowest offset. A taller view needs another copy.
        field.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, repeat * 3));
        for (int copy = 0; copy < 3; copy++)
        for (int s = 0; s < 9; s++)
        {
            // Fixed arithmetic instead of random numbers makes the copies identical, without which
            // the wrap would show as a jump. Star 1 lands at x 437 and y 601, and y stays between
            // 30 and 929, inside its own copy.
            float x = ((s * 347) % 900) + 90;
            float y = copy * repeat + ((s * 571) % 900) + 30;
            float size = 26 + (s * 13) % 30;
            var star = UIKit.Rect(field, "Star", Vector2.Zero, new Vector2(x, y), new Vector2(size, size));
            var img = UIKit.Image(star, "particle_soft", Color.White);
            img.Color = Color.White.WithAlpha(0.35f + (s % 3) * 0.12f);
            img.RaycastTarget = false;
        }
        var parallax = stars.SceneObject.AddComponent<UIParallax>();
        parallax.parallaxReference = container;
        // If the container moves down 100, the field moves 50. From -940 that gives -990, which
        // wraps to -30: one whole repeat higher, where the pattern looks the same.
        parallax.parallaxDictionary.Add(new UIParallax.Layer { Rect = field, Weight = 0.5f, RepeatHeight = repeat });
        column.starParallax = parallax;
        return column;
    }

    /// <summary>
    /// A side above 0 hangs the ornament on the banner's left edge; a negative one hangs it on the
    /// right edge and mirrors it. The sprite is left unset.
    /// </summary>
    private static Image Ornament(RectTransform banner, string name, Vector2 offset, int side)
    {
        var rect = UIKit.Rect(banner, name, new Vector2(side > 0 ? 0 : 1, 0.5f), offset, new Vector2(120, 120));
        var image = rect.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (side < 0) rect.LocalScale = new Vector3(-1, 1, 1);
        return image;
    }

    private static Template CardTemplate() => new("Level Card", () =>
    {
        var card = UIObject.Create("Level Card");
        var rect = card.Rect();
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, Vector2.Zero, new Vector2(420, CardHeight));
        // A clear image over the whole card, to catch the pointer where the pictures on it let
        // hits through.
        var hit = card.AddComponent<Image>();
        hit.Color = Color.Clear;
        var preview = card.AddComponent<LevelPreview>();
        // On the card's root, so one alpha value fades the picture, badges and texts together.
        preview.fadeGroup = card.AddComponent<CanvasGroup>();
        preview.leftPosition = new Vector2(-190, 0);
        preview.rightPosition = new Vector2(190, 0);

        // The visible parts hang on this child, so they can be shifted sideways while the card's
        // root and its hit area stay centred.
        var node = UIKit.Rect(rect, "Node", Center, Vector2.Zero, new Vector2(380, 280));
        preview.Node = node;
        var plate = UIKit.Image(UIKit.Rect(node, "Plate", Center, Vector2.Zero, new Vector2(380, 250)), UIKit.PanelSprite, UIKit.Cream);
        plate.BorderScale = 0.9f;
        plate.RaycastTarget = false;
        // Raised by 6 within the 380 by 250 plate, which leaves a rim of 20 at the sides, 13 above
        // and 25 below.
        var picture = UIKit.Rect(node, "Picture", Center, new Vector2(0, 6), new Vector2(340, 212));
        preview.image = UIKit.Image(picture, "level_meadow", Color.White);
        preview.image.RaycastTarget = false;

        var badge = UIKit.Rect(node, "Number", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(112, 112));
        UIKit.Image(badge, "icon_bg_blue", UIKit.Named("blue", Color.Blue)).RaycastTarget = false;
        var number = UIKit.Rect(badge, "Text", Center, new Vector2(0, 4), new Vector2(96, 70));
        preview.numberText = UIKit.ShadowedLabel(number, "1", 48);

        var state = UIKit.Rect(node, "State", new Vector2(1, 1), new Vector2(-20, -14), new Vector2(86, 86));
        preview.lockedImage = UIKit.Image(state, "icon_check", Color.White);
        preview.lockedImage.RaycastTarget = false;
        // One image serves both states, so the two sprites are looked up here, ready to be swapped
        // into lockedImage.
        preview.reachedSprite = UIKit.Sprite("icon_check");
        preview.lockedSprite = UIKit.Sprite("icon_lock");

        var label = UIKit.Rect(node, "State Text", new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(260, 60));
        var labelBack = UIKit.Image(label, UIKit.PillSprite, UIKit.Named("night", Color.Gray));
        labelBack.RaycastTarget = false;
        var labelText = UIKit.Stretch(label, "Text");
        labelText.OffsetMin = new Vector2(16, 8);
        labelText.OffsetMax = new Vector2(-16, -8);
        preview.lockedText = UIKit.Label(labelText, "Locked", 38, Color.White);
        // Without this, markup in the text would be shown as plain characters.
        preview.lockedText.RichText = true;
        // The plate's object holds the backing and the text, so switching it off hides both.
        preview.lockedPlate = label.SceneObject;

        // Anchored to the node's top left corner, across from the state icon at the top right.
        var marker = UIKit.Rect(node, "New Tower", new Vector2(0, 1), new Vector2(22, -14), new Vector2(92, 92));
        UIKit.Image(marker, "icon_bg_blue").RaycastTarget = false;
        var tower = UIKit.Rect(marker, "Tower", Center, new Vector2(0, 4), new Vector2(70, 70));
        var towerImage = UIKit.Image(tower, "tower");
        towerImage.PreserveAspect = true;
        towerImage.RaycastTarget = false;
        DiscFit.Add(towerImage, 92, 70);
        preview.topRight = marker.SceneObject;
        preview.topRightImage = towerImage;
        // A copy is handed out inactive, so whoever takes it has to activate it once it is filled.
        card.SetActive(false);
        return card;
    });

    /// <summary>
    /// Gives both polylines their look but no points; until those are set there is no line to draw.
    /// </summary>
    private static Template LineTemplate() => new("Level Line", () =>
    {
        var obj = UIObject.Create("Level Line");
        obj.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, Vector2.Zero, new Vector2(10, 10));
        var line = obj.AddComponent<LevelLine>();
        line.steps = 14;
        // Made before the path so that it lies underneath. At 34 thick against 22 it shows as a
        // rim of 6 on either side, as long as both lines get the same points.
        var under = UIObject.Create<UIPolyline>("Edge", obj.Transform);
        under.Thickness = 34;
        under.RoundJoins = true;
        under.Color = UIKit.Named("dirtDark", Color.Gray).WithAlpha(0.8f);
        var top = UIObject.Create<UIPolyline>("Path", obj.Transform);
        top.Thickness = 22;
        top.RoundJoins = true;
        top.Color = UIKit.Named("dirtLight", Color.White);
        line.lineRenderer = top;
        line.edgeRenderer = under;
        return obj;
    });
}
