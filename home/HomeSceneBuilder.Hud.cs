/*
 * Creates the interface around the level path in code, adds the controller components and assigns
 * the fields they work with. BuildHud and BuildQuests leave their results on the UIManager they
 * are given, while BuildFooter and BuildDailyStage return a controller; BuildPath calls the latter
 * and stores what comes back. BuildQuests finds "Home Screen" by name under the root, so that
 * screen has to be there first. Quest rows are not made at once: QuestRowTemplate wraps their
 * construction in a function handed to the quest manager. Later siblings lie over earlier ones, so
 * statement order is also drawing order.
 */
using System.Numerics;
using _Core.General.Quests;
using _Core.General.UI;
using _Core.Home.Footer;
using _Core.Home.General;
using _Core.Home.LevelSelection;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Home;

// The bars at the top, the footer, the daily stage button and the quest list.
public static partial class HomeSceneBuilder
{
    private static void BuildHud(RectTransform root, UIManager ui)
    {
        var hud = UIKit.Rect(root, "HUD", new Vector2(0.5f, 1), new Vector2(0, -HudHeight / 2 + 30), new Vector2(1080, HudHeight - 20));
        // Set replaces the anchors, position and size given on creation: the strip now spans its
        // parent's width and hangs from the top edge. Tune it here.
        hud.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HudHeight - 40));
        var shade = UIKit.Image(hud, "fade", UIKit.Ink);
        shade.Color = UIKit.Named("night", UIKit.Ink).WithAlpha(0.55f);
        shade.RaycastTarget = false;
        shade.Transform.LocalScale = new Vector3(1, -1, 1);

        ui.NavigationController = CurrencyBarFactory.Build(root, isGameScene: false);
        ui.NavigationController.ShowTowerCurrency(false);
        ui.NavigationController.ShowSpecialCurrency(false);

        // player level: a star badge, the bar and its text
        var row = UIKit.Rect(root, "Experience", new Vector2(0.5f, 1), new Vector2(-50, -222), new Vector2(760, 100));
        var barRect = UIKit.Rect(row, "Bar", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(640, 62));
        var bar = UIKit.PillBar(barRect, UIKit.Named("night", Color.Gray), UIKit.Named("gem", Color.Blue), new Vector2(6, 6), new Vector2(-6, -8), 0.9f);
        // The bar writes no label of its own; the text over it goes to ExperienceController
        // instead, so the two don't compete for it.
        bar.LabelFormat = ProgressLabelFormat.None;
        bar.SmoothFill = true;
        var textRect = UIKit.Stretch(barRect, "Text");
        var text = UIKit.ShadowedLabel(textRect, "0/0", 38);

        var badge = UIKit.Rect(row, "Level", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(132, 132));
        UIKit.Image(badge, "star", UIKit.Named("gold", Color.Yellow)).RaycastTarget = false;
        var levelRect = UIKit.Rect(badge, "Text", Center, new Vector2(0, -4), new Vector2(90, 60));
        var level = UIKit.ShadowedLabel(levelRect, "1", 46);

        var experience = row.SceneObject.AddComponent<ExperienceController>();
        experience.playerLevelText = level;
        experience.ExperienceText = text;
        experience.experienceBar = bar;
        ui.ExperienceController = experience;

    }

    /// <summary>
    /// The order here is the order from left to right, and the number of entries sets the tab
    /// width. One icon name serves both the selected and the unselected look.
    /// </summary>
    private static readonly (HomeTab Type, string Icon)[] Tabs =
    {
        (HomeTab.Shop, "coin"),
        (HomeTab.Building, "tower"),
        (HomeTab.Home, "icon_home"),
        (HomeTab.Event, "star"),
        (HomeTab.Upgrade, "icon_power"),
    };

    /// <summary>How far the footer's plank reaches below the screen, past its rounded lower rim.</summary>
    public const float FooterFootOverhang = 32f;

    /// <summary>
    /// Builds a FooterButton for each entry of Tabs and registers it under its HomeTab. The screens
    /// have to exist already, as the tabs keep references to them, and the caller has to keep the
    /// returned controller.
    /// </summary>
    private static FooterController BuildFooter(RectTransform root, HomePathData home, SceneObject homeScreen, SceneObject upgradeScreen, SceneObject buildingScreen)
    {
        var bar = UIObject.Create("Footer", root).Rect();
        bar.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, FooterHeight));
        // the plank runs on below the screen's foot: its rounded lower rim left a strip where the
        // path's decoration showed through under the tabs
        var backRect = UIKit.Stretch(bar, "Back");
        backRect.OffsetMin = new Vector2(0, -FooterFootOverhang);
        var back = UIKit.Image(backRect, UIKit.PanelSprite, UIKit.Named("night", Color.Gray));
        back.Color = UIKit.Named("woodDark", Color.Gray);
        back.BorderScale = 0.8f;
        var footer = bar.SceneObject.AddComponent<FooterController>();
        // Five tabs share the 1080 units of width, 216 each, with centres at 108, 324, 540, 756
        // and 972. Adding a tab narrows the rest.
        float width = 1080f / Tabs.Length;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (type, icon) = Tabs[i];
            var tab = UIKit.Rect(bar, "Tab " + type, new Vector2(0, 0.5f), new Vector2(width * (i + 0.5f), -6), new Vector2(width - 8, FooterHeight - 24));
            var hit = UIKit.Image(tab, UIKit.WhiteSprite);
            // Invisible but still there to be hit: it gives the button the tab's whole rectangle,
            // while the pictures on top ignore the pointer.
            hit.Color = Color.Clear;
            var fb = tab.SceneObject.AddComponent<FooterButton>();
            var button = tab.SceneObject.AddComponent<ZVButton>();
            button.Transition = ButtonTransition.Scale;
            fb.Button = button;

            var selected = UIKit.Rect(tab, "Selected", Center, new Vector2(0, 14), new Vector2(width + 6, FooterHeight + 4));
            UIKit.Image(selected, ButtonFactory.SpriteOf(ButtonStyle.Orange), UIKit.Named("orange", Color.Yellow)).RaycastTarget = false;
            var selIcon = UIKit.Rect(selected, "Icon", Center, new Vector2(0, 30), new Vector2(104, 104));
            fb.SelectedIcon = UIKit.Image(selIcon, icon, Color.White);
            fb.SelectedIcon.PreserveAspect = true;
            fb.SelectedIcon.RaycastTarget = false;
            fb.SelectedStatus = selected.SceneObject;

            // Both looks are left active here; choosing between them falls to the code that uses
            // SelectedStatus and UnselectedStatus.
            var unselected = UIKit.Rect(tab, "Unselected", Center, Vector2.Zero, new Vector2(width, FooterHeight));
            var unIcon = UIKit.Rect(unselected, "Icon", Center, new Vector2(0, 18), new Vector2(92, 92));
            fb.UnselectedIcon = UIKit.Image(unIcon, icon, Color.White);
            fb.UnselectedIcon.PreserveAspect = true;
            fb.UnselectedIcon.RaycastTarget = false;
            fb.UnselectedStatus = unselected.SceneObject;

            // A child of the tab rather than of either look, so one label serves both states, and
            // made after them so it lies on top.
            var labelRect = UIKit.Rect(tab, "Label", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(width - 10, 46));
            // The enum member's name is the text on screen, so renaming a HomeTab member changes
            // what players read.
            fb.ButtonText = UIKit.ShadowedLabel(labelRect, type.ToString(), 34);

            var lockRect = UIKit.Rect(tab, "Lock", Center, new Vector2(0, 18), new Vector2(64, 64));
            fb.LockedIcon = UIKit.Image(lockRect, "icon_lock", Color.White);
            fb.LockedIcon.RaycastTarget = false;
            lockRect.SceneObject.SetActive(false);

            var dotRect = UIKit.Rect(tab, "Dot", new Vector2(1, 1), new Vector2(-40, -34), new Vector2(46, 46));
            fb.NotificationIcon = UIKit.Image(dotRect, "circle", UIKit.Named("red", Color.Red));
            fb.NotificationIcon.Color = UIKit.Named("red", Color.Red);
            fb.NotificationIcon.RaycastTarget = false;
            dotRect.SceneObject.SetActive(false);

            // Shop and Event fall to the default arm and get null, which code that uses Screen has
            // to allow for.
            fb.Screen = type switch
            {
                HomeTab.Home => homeScreen,
                HomeTab.Upgrade => upgradeScreen,
                HomeTab.Building => buildingScreen,
                _ => null,
            };
            // A tab missing from TabUnlocks keeps the UnlocksAt value FooterButton starts with.
            if (home.TabUnlocks.TryGetValue(type, out int unlocksAt)) fb.UnlocksAt = unlocksAt;
            footer.FooterButtons[type] = fb;
        }
        return footer;
    }

    private static DailyStageController BuildDailyStage(RectTransform screen, HomePathData home)
    {
        var button = ButtonFactory.Build(screen, "Daily Bonus", ButtonStyle.Blue, Vector2.Zero, new Vector2(250, 150));
        // Pins the centre 150 units from the left and bottom edges, so the button covers 25 to 275
        // across and 75 to 225 up.
        button.Rect().Set(new Vector2(0, 0), new Vector2(0, 0), Center, new Vector2(150, 150), new Vector2(250, 150));
        // cooling down it turns grey but stays solid over the path
        button.DisabledColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        var daily = button.SceneObject.AddComponent<DailyStageController>();
        daily.playButton = button;
        daily.playText = button.buttonText;
        // The cast gives null when the target graphic is no Image, so another kind of graphic
        // would leave this field empty without an error here.
        daily.buttonImage = button.TargetGraphic as Image;
        daily.readyButtonSprite = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Blue));
        daily.notReadyButtonSprite = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Grey));
        daily.dailyBonusLevel = home.DailyBonusLevelData;
        daily.dailyStageHours = home.DailyStageHours;
        var dot = UIKit.Rect(button.Rect(), "Dot", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(50, 50));
        var dotImage = UIKit.Image(dot, "circle", UIKit.Named("red", Color.Red));
        dotImage.Color = UIKit.Named("red", Color.Red);
        dotImage.RaycastTarget = false;
        daily.notificationIcon = dot.SceneObject;
        return daily;
    }

    /// <summary>
    /// Links three parties: the button asks the manager to open, the manager moves the popup
    /// through questsAnimation, and the popup tells the manager when it has closed.
    /// </summary>
    private static void BuildQuests(RectTransform root, UIManager ui)
    {
        // With no match, or a match that is no RectTransform, the button goes straight on the
        // root.
        var screen = root.Find("Home Screen") as RectTransform ?? root;
        var open = ButtonFactory.Build(screen, "", ButtonStyle.Orange, Vector2.Zero, new Vector2(170, 150));
        open.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), Center, new Vector2(-130, 150), new Vector2(170, 150));
        var icon = UIKit.Rect(open.Rect(), "Icon", Center, new Vector2(0, 6), new Vector2(92, 92));
        UIKit.Image(icon, "icon_quest", Color.White).RaycastTarget = false;
        var badgeRect = UIKit.Rect(open.Rect(), "Badge", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(50, 50));
        var badge = UIKit.Image(badgeRect, "circle", UIKit.Named("red", Color.Red));
        badge.Color = UIKit.Named("red", Color.Red);
        badge.RaycastTarget = false;
        ui.QuestsButton = open;

        var view = PopupFactory.Build(root, "Daily Quests", new Vector2(960, 1240));
        var manager = new SceneObject("QuestManager").AddComponent<QuestManager>();
        manager.notification = badge;
        manager.questsAnimation = show => view.Popup.Show(show);
        // Runs once the hide is done, so the badge is checked again after whatever was done in the
        // popup.
        view.Popup.OnHideDone.AddListener(() => manager.CheckNotification());
        open.OnClick.AddListener(() => manager.ShowQuests(true));

        var clock = UIKit.Rect(view.Content, "Time Left", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(560, 70));
        var clockBack = UIKit.Image(clock, UIKit.PillSprite, UIKit.Named("night", Color.Gray));
        clockBack.RaycastTarget = false;
        var clockIcon = UIKit.Rect(clock, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(60, 60));
        UIKit.Image(clockIcon, "icon_cooldown", Color.White).RaycastTarget = false;
        var clockText = UIKit.Stretch(clock, "Text");
        // The left inset of 80 clears the icon, which is 60 wide around 40 and so ends at 70.
        clockText.OffsetMin = new Vector2(80, 6);
        clockText.OffsetMax = new Vector2(-20, -6);
        manager.timeLeftText = UIKit.ShadowedLabel(clockText, "24:00", 40);

        var rows = UIKit.Stretch(view.Content, "Rows");
        rows.OffsetMax = new Vector2(0, -110);
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 26;
        layout.ChildAlignment = Alignment.UpperCenter;
        // The layout places the rows but doesn't size them: they keep the 800 by 270 from
        // QuestRowTemplate, and with the gap of 26 one row starts 296 below the last.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        manager.questsParent = rows;
        manager.questTemplate = QuestRowTemplate();
    }

    /// <summary>
    /// The function runs once per row wanted; a run creates fresh objects and wires them to its own
    /// Quest, so rows share no widgets.
    /// </summary>
    private static Template QuestRowTemplate() => new("Quest", () =>
    {
        var obj = UIObject.Create("Quest");
        var rect = obj.Rect();
        rect.SetSize(new Vector2(800, 270));
        var plate = UIKit.Image(rect, UIKit.PanelSprite, UIKit.Named("parchment", UIKit.Cream));
        plate.Color = UIKit.Named("parchment", UIKit.Cream);
        plate.BorderScale = 0.8f;
        var quest = obj.AddComponent<Quest>();
        quest.canvasGroup = obj.AddComponent<CanvasGroup>();

        var details = UIKit.Rect(rect, "Details", new Vector2(0, 1), new Vector2(270, -50), new Vector2(480, 60));
        quest.details = UIKit.Label(details, "", 38, UIKit.Named("woodDark", UIKit.Ink));
        quest.details.HorizontalAlign = TextAlign.Left;

        var barRect = UIKit.Rect(rect, "Progress", new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(480, 52));
        var bar = UIKit.PillBar(barRect, UIKit.Named("stoneDark", Color.Gray), UIKit.Named("green", Color.Green), new Vector2(5, 5), new Vector2(-5, -7), 0.7f);
        // The fill has to exist: the ! silences the compiler and checks nothing, so a null would
        // throw at fill.Sprite below.
        var fill = bar.Fill!;
        var value = UIKit.Stretch(barRect, "Value");
        bar.ValueLabel = UIKit.ShadowedLabel(value, "", 30);
        // Unlike the experience bar, this one writes its own value text, so the label is given to
        // the bar and not to the quest.
        bar.LabelFormat = ProgressLabelFormat.ValueOfTotal;
        quest.progressBar = bar;
        quest.progressBarImage = fill;
        quest.progressSprite = fill.Sprite;
        // Both fields hold the fill's present sprite, so swapping one for the other on completion
        // leaves the bar looking the same.
        quest.completedProgressSprite = fill.Sprite;

        var coin = UIKit.Rect(rect, "Coin", new Vector2(0, 0), new Vector2(60, 56), new Vector2(64, 64));
        UIKit.Image(coin, "coin").RaycastTarget = false;
        var coinText = UIKit.Rect(rect, "Coin Amount", new Vector2(0, 0), new Vector2(160, 56), new Vector2(130, 50));
        quest.softCurrencyReward = UIKit.Label(coinText, "0", 38, UIKit.Named("woodDark", UIKit.Ink));
        quest.softCurrencyReward.HorizontalAlign = TextAlign.Left;
        // The experience pair repeats the coin pair 230 units further right: icons at 60 and 290,
        // amounts at 160 and 390.
        var xp = UIKit.Rect(rect, "XP", new Vector2(0, 0), new Vector2(290, 56), new Vector2(64, 64));
        UIKit.Image(xp, "icon_xp").RaycastTarget = false;
        var xpText = UIKit.Rect(rect, "XP Amount", new Vector2(0, 0), new Vector2(390, 56), new Vector2(130, 50));
        quest.experienceReward = UIKit.Label(xpText, "0", 38, UIKit.Named("woodDark", UIKit.Ink));
        quest.experienceReward.HorizontalAlign = TextAlign.Left;

        // Text and blue style both belong to the go-now state, so a new row is consistent before
        // its state is set.
        var button = ButtonFactory.Build(rect, Quest.GoNowText, ButtonStyle.Blue, Vector2.Zero, new Vector2(220, 120));
        button.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Center, new Vector2(-140, 0), new Vector2(220, 120));
        quest.button = button;
        quest.buttonImage = button.TargetGraphic as Image;
        quest.buttonLabel = button.buttonText;
        quest.claimButton = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Green));
        quest.claimedButton = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Grey));
        quest.goNowButton = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Blue));
        return obj;
    });
}
