/*
 * Lays out the battle's screens in code and hands each controller the objects it drives. Build
 * makes them in turn, links the toast and the end screen to the UIManager, and returns them all in
 * Parts, whose callbacks the caller fills afterwards. The wheel, the revive panel and the end
 * screen are left switched off until their controllers or callers show them. WheelResultCard and
 * RewardRowTemplate are passed on as delegates and make their cards and rows later, on demand. The
 * private helpers at the end and the card helpers keep the dimming, press guards and card rows
 * alike across screens.
 */
using System.Numerics;
using _Core.Game.General;
using _Core.Game.Reward;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards.UI;
using Zorvik.ZVUI;
using RewardRow = _Core.General.UI.Reward;

namespace _Core.Game.UI;

/// <summary>
/// Builds the battle's own screens: the HUD's wave counter and experience bar, the reward toast,
/// the card offer panel, the lucky wheel, the revive panel and the end screen. Each modal sits on
/// its own canvas over the battlefield and under the settings popup.
/// </summary>
public static class BattleScreens
{
    public const int HudOrder = 100;
    /// <summary>
    /// The modal canvases stack by these numbers. From the bottom they run offers 5000, upgrade
    /// offers 5010 (OffersOrder + 10), toast 5050, wheel 5100, revive 5200 and end 5300, so a new
    /// screen needs a number in the gap that matches what it must cover.
    /// </summary>
    public const int OffersOrder = 5000;
    // over the offers (a power-up opens the upgrade offer at once), under the wheel and the end
    public const int ToastOrder = OffersOrder + 50;
    public const int WheelOrder = 5100;
    public const int ReviveOrder = 5200;
    public const int EndOrder = 5300;
    /// <summary>
    /// The star positions below use (i - 2), which centres a row of five only. A different count
    /// needs that middle index changed in both BuildCard and WheelResultCard.
    /// </summary>
    public const int CardStars = 5;
    /// <summary>
    /// Three offer cards of 330 with two gaps of 16 take 1022 units, which this factor brings down
    /// to about 920.
    /// </summary>
    public const float OfferRowScale = 0.9f;

    /// <summary>
    /// UI is the manager given to Build; the other members are created there. Their object
    /// references are set when this is returned, but delegates such as Revive.OnQuit or
    /// Wheel.Filter are still empty.
    /// </summary>
    public sealed record Parts(
        UIManager UI, ExperienceManager Experience, RewardGainText Toast, SessionRewardCardOffers Offers,
        BuildingUpgradeOffers Upgrades, LuckyWheelManager Wheel, ReviveController Revive, EndGameController EndGame);

    /// <summary>
    /// Used as an anchor, it makes a position an offset from the parent's centre, with positive y
    /// going up.
    /// </summary>
    private static Vector2 Middle => new(0.5f, 0.5f);

    private static Color Colour(string name, Color fallback) => UIKit.Named(name, fallback);

    /// <summary>
    /// Builds every screen beside the battle's own HUD (its <paramref name="ui"/> and canvas);
    /// call inside the scene build so each wakes with its parts in place.
    /// </summary>
    public static Parts Build(UIManager ui, RectTransform hud, IReadOnlyList<int> experienceLevels, int maxLevelExperience)
    {
        var experience = new SceneObject("ExperienceManager").AddComponent<ExperienceManager>();
        // A copy, so that changing the manager's list cannot alter the levels in the game data.
        experience.experienceLevels = new List<int>(experienceLevels);
        experience.maxLevelExperience = maxLevelExperience;
        BuildExperienceBar(hud, experience);

        var toast = BuildToast();
        // The UIManager gets direct references to the toast here and to the end screen below; the
        // other screens are reached through Parts.
        ui.RewardGainText = toast;
        var offers = BuildOffers();
        var upgrades = BuildUpgradeOffers();
        var wheel = BuildWheel();
        var revive = BuildRevive();
        var end = BuildEndGame();
        ui.EndGame = end;
        return new Parts(ui, experience, toast, offers, upgrades, wheel, revive, end);
    }

    // ---- HUD

    private static void BuildExperienceBar(RectTransform root, ExperienceManager experience)
    {
        // Anchored to the HUD's top edge, so -184 is a drop from the top whatever the screen's
        // height. The shift of 40 to the right makes room for the level badge, which sits 44 units
        // beyond the bar's left end.
        var barRect = UIKit.Rect(root, "Experience Bar", new Vector2(0.5f, 1f), new Vector2(40, -184), new Vector2(560, 58));
        var bar = UIKit.PillBar(barRect, UIKit.Ink, Colour("gem", new Color(0.6f, 0.42f, 1f)), new Vector2(7, 9), new Vector2(-7, -5));
        // PillBar has to have put an Image on this very object, or the lookup gives null and
        // throws here. The bar only shows a value, so it must not catch presses meant for the
        // battlefield.
        barRect.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        bar.LabelFormat = ProgressLabelFormat.None;
        var label = UIKit.ShadowedLabel(UIKit.Stretch(barRect, "Value", 8), "0/1", 34);
        bar.ValueLabel = label;
        experience.ExperienceBar = bar;

        var badge = UIKit.Rect(barRect, "Level Badge", new Vector2(0f, 0.5f), new Vector2(-44, 0), new Vector2(116, 116));
        UIKit.Image(badge, "icon_bg_blue", Colour("blue", Color.Blue)).RaycastTarget = false;
        var levelRect = UIKit.Stretch(badge, "Level", 14);
        experience.levelText = UIKit.ShadowedLabel(levelRect, "Lv 1", 34);
    }

    // ---- toast

    private static RewardGainText BuildToast()
    {
        var canvas = UIObject.CreateCanvas("Reward Toast", ToastOrder);
        var rect = UIKit.Rect(canvas.Rect(), "Toast", Middle, new Vector2(0, 420), new Vector2(980, 110));
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        // The toast's canvas lies over the card offers, so its group starts invisible and lets
        // presses through; otherwise this wide strip could block the cards beneath it. The same
        // group is handed over below as the fader.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var label = UIKit.ShadowedLabel(rect, "", 66);
        label.Color = Colour("goldLight", Color.Yellow);
        var toast = canvas.SceneObject.AddComponent<RewardGainText>();
        toast.tmpText = label;
        toast.fader = group;
        return toast;
    }

    // ---- card offers

    private static SessionRewardCardOffers BuildOffers()
    {
        var (canvas, group, row) = OfferPanel("Reward Offers", OffersOrder, "Choose a Card", 84);
        var root = canvas.Rect();
        var cards = new SessionRewardCard[3];
        // The position is zero because the row's layout group places the cards. There are three at
        // most, and the row closes up when fewer are in use.
        for (int i = 0; i < cards.Length; i++)
            cards[i] = BuildCard<SessionRewardCard>(row, "Card " + (i + 1), Vector2.Zero);

        // under the defence row, over the Gate: between the cards and the row stand the slots' buildings
        var reroll = ButtonFactory.Build(root, "   Reroll", ButtonStyle.Blue, new Vector2(0, -640), new Vector2(420, 140));
        // The spaces at the start of the button's caption leave room for this icon. The icon is no
        // raycast target, so a press on it still reaches the button.
        var play = UIKit.Rect(reroll.Rect(), "Video", new Vector2(0f, 0.5f), new Vector2(88, 6), new Vector2(64, 64));
        UIKit.Image(play, "icon_play", Color.White).RaycastTarget = false;

        var offers = canvas.SceneObject.AddComponent<SessionRewardCardOffers>();
        offers.canvasGroup = group;
        offers.cards = cards;
        offers.rewardedVideoButton = reroll;
        // Passes on the group that OfferPanel already added, so that the guard and the panel work
        // on one CanvasGroup instead of two on the same object.
        offers.pressGuard = Guard(root, group);
        return offers;
    }

    /// <summary>
    /// Built like the card offers but with no reroll button, and sorted just above them. The array
    /// is declared with the base card type, since these cards are BuildingUpgradeCard and not
    /// SessionRewardCard, and BuildCard dresses them differently for that reason.
    /// </summary>
    private static BuildingUpgradeOffers BuildUpgradeOffers()
    {
        var (canvas, group, row) = OfferPanel("Upgrade Offers", OffersOrder + 10, "Choose an Upgrade", 80);
        var cards = new ZVSessionRewardCard[3];
        for (int i = 0; i < cards.Length; i++)
            cards[i] = BuildCard<BuildingUpgradeCard>(row, "Upgrade " + (i + 1), Vector2.Zero);
        var offers = canvas.SceneObject.AddComponent<BuildingUpgradeOffers>();
        offers.canvasGroup = group;
        offers.cards = cards;
        offers.pressGuard = Guard(canvas.Rect(), group);
        return offers;
    }

    /// <summary>A dimmed modal canvas with its title over the row the offered cards stand in.</summary>
    private static (Canvas Canvas, CanvasGroup Group, RectTransform Row) OfferPanel(string name, int order, string titleText, float titleSize)
    {
        var canvas = UIObject.CreateCanvas(name, order);
        var root = canvas.Rect();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        // Added before the title and the row so that it lies behind them. It belongs to the same
        // canvas group, so fading the group fades the dimming along with the cards.
        Dim(root);

        var title = UIKit.Rect(root, "Title", Middle, new Vector2(0, 520), new Vector2(900, 130));
        UIKit.ShadowedLabel(title, titleText, titleSize);

        // a row that closes up round the cards in use: one or two cards stand in the middle
        var row = UIKit.Rect(root, "Cards", Middle, new Vector2(0, 40), new Vector2(1060, 620));
        CardRow(row);
        // three cards side by side would nearly touch the screen's sides: keep a margin
        row.LocalScale = new Vector3(OfferRowScale, OfferRowScale, 1f);
        return (canvas, group, row);
    }

    /// <summary>
    /// A row of cards side by side in the middle: fewer cards close up round the centre instead of
    /// spreading over the row's width.
    /// </summary>
    private static void CardRow(RectTransform row)
    {
        // With control and forced expansion off, each card keeps the size it was built with and
        // spare width stays at the sides. In the 1060 wide offer row, three cards take 3 x 330 + 2
        // x 16 = 1022 and two take 676, centred. The wheel's results use the same row with cards
        // of 320, so three take 992 of its 1040.
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = Alignment.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
    }

    /// <summary>One card: painted back, ribbon, icon on its disc, title, description and stars; the whole card is its button.</summary>
    public static T BuildCard<T>(RectTransform parent, string name, Vector2 at) where T : ZVSessionRewardCard, new()
    {
        // Unlike WheelResultCard, this does not wrap itself in Build.Deferred. It relies on the
        // caller's scene build to hold back waking until the fields at the end are set, so a
        // caller outside one has to provide that.
        var rect = UIKit.Rect(parent, name, Middle, at, new Vector2(330, 600));
        var back = UIKit.Image(rect, "card_default", UIKit.Cream);
        back.BorderScale = 1f;
        // The button sits on the same object as the painted back, which stays a raycast target,
        // while the icon, stars and ribbon switch theirs off. That is what makes the whole card
        // pressable.
        var button = rect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.Scale;
        button.TargetGraphic = back;

        var icon = CardIcon(rect, 150, 170, 116);

        var titleRect = UIKit.Rect(rect, "Title", Middle, new Vector2(0, 20), new Vector2(290, 70));
        var title = UIKit.Label(titleRect, "", 40, UIKit.Ink);

        var detailsRect = UIKit.Rect(rect, "Details", Middle, new Vector2(0, -105), new Vector2(280, 170));
        var details = UIKit.Label(detailsRect, "", 30, UIKit.Ink, bold: false);
        details.WordWrap = true;
        details.RichText = true;

        var stars = new Image[CardStars];
        for (int i = 0; i < stars.Length; i++)
        {
            // Five stars stand at x = -100, -50, 0, 50 and 100. Each is 48 wide, which leaves 2
            // units between neighbours.
            var s = UIKit.Rect(rect, "Star " + (i + 1), Middle, new Vector2((i - 2) * 50, -240), new Vector2(48, 48));
            stars[i] = UIKit.Image(s, "star_empty", Color.Gray);
            stars[i].RaycastTarget = false;
        }

        var ribbonRect = UIKit.Rect(rect, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(230, 66));
        var ribbon = UIKit.Image(ribbonRect, "ribbon_new", Colour("red", Color.Red));
        ribbon.RaycastTarget = false;
        var ribbonText = UIKit.Rect(ribbonRect, "Text", Middle, new Vector2(0, 4), new Vector2(200, 50));
        var ribbonLabel = UIKit.ShadowedLabel(ribbonText, "NEW", 34);

        var card = rect.SceneObject.AddComponent<T>();
        card.icon = icon;
        card.title = title;
        card.details = details;
        card.button = button;
        // an offer that opens while a tutorial holds every button locked must still take a pick
        button.ExemptFromLockAll = true;
        // The type of the built card picks the look. A SessionRewardCard receives the back,
        // ribbon, stars and styles to dress itself for each offer; any other card type falls to
        // the else branch and gets the fixed upgrade look, so a new kind of card needs its own
        // case here.
        if (card is SessionRewardCard styled)
        {
            styled.background = back;
            styled.label = ribbon;
            styled.labelText = ribbonLabel;
            styled.stars = stars;
            // CardStyles makes a new dictionary on each call, so a change to one card's styles
            // does not reach the others.
            styled.styles = CardStyles();
        }
        else
        {
            // an upgrade card has no gain count and no style: it wears the upgrade look
            back.Sprite = UIKit.Sprite("card_epic") ?? back.Sprite;
            ribbonLabel.Text = "UPGRADE";
            // As with the back, a null sprite leaves the earlier picture in place, here
            // ribbon_new, rather than a blank.
            ribbon.Sprite = UIKit.Sprite("ribbon_epic") ?? ribbon.Sprite;
            foreach (var star in stars) star.SceneObject.SetActive(false);
        }
        return card;
    }

    /// <summary>The card looks by style name.</summary>
    public static SessionRewardCard.RewardStyleDictionary CardStyles()
    {
        // Entries may be partial. Default alone names the star sprites, and Default and Gate have
        // no Label, so code reading a style must allow for unset values. The keys are what a style
        // is looked up by, so renaming one here breaks the lookups that use it.
        var styles = new SessionRewardCard.RewardStyleDictionary
        {
            ["Default"] = new() { Background = "card_default", Star = "star", NextStar = "star_next", EmptyStar = "star_empty" },
            ["New"] = new() { Background = "card_new", Label = "ribbon_new" },
            ["Tower"] = new() { Background = "card_tower", Label = "ribbon_tower" },
            ["Unit"] = new() { Background = "card_unit", Label = "ribbon_unit" },
            ["Gate"] = new() { Background = "card_gate" },
            ["Epic"] = new() { Background = "card_epic", Label = "ribbon_epic" },
        };
        return styles;
    }

    // ---- lucky wheel

    private static LuckyWheelManager BuildWheel()
    {
        var canvas = UIObject.CreateCanvas("Lucky Wheel", WheelOrder);
        var root = canvas.Rect();
        var wheelRoot = UIKit.Stretch(root, "Wheel");
        var dim = Dim(wheelRoot);
        // The full-screen dim doubles as the collect button. It has no transition, so the backdrop
        // does not move when pressed, and the manager keeps it non-interactable until the results
        // are up.
        var background = dim.SceneObject.AddComponent<ZVButton>();
        background.Transition = ButtonTransition.None;

        var title = UIKit.Rect(wheelRoot, "Title", Middle, new Vector2(0, 640), new Vector2(900, 130));
        UIKit.ShadowedLabel(title, "Lucky Wheel!", 92);

        var ringRect = UIKit.Rect(wheelRoot, "Ring", Middle, new Vector2(0, 40), new Vector2(860, 860));
        var rim = UIKit.Rect(ringRect, "Rim", Middle, Vector2.Zero, new Vector2(860, 860));
        UIKit.Image(rim, "wheel_rim", Colour("woodDark", Color.Gray)).RaycastTarget = false;
        var elements = new LuckyWheelElement[8];
        for (int i = 0; i < elements.Length; i++)
        {
            // Starts at the top and goes clockwise in steps of 45 degrees: slot 0 is at (0, 300),
            // slot 2 at (300, 0), slot 4 at (0, -300). The highlight follows the array's order, so
            // the order here sets the direction it runs in. Neighbours are about 212 apart along
            // one axis or more at radius 300, so slots 190 wide do not overlap.
            float a = MathF.PI / 2 - i * MathF.Tau / elements.Length;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 300;
            var slotRect = UIKit.Rect(ringRect, "Slot " + (i + 1), Middle, at, new Vector2(190, 190));
            var slotBack = UIKit.Image(slotRect, "wheel_slot", UIKit.Cream);
            slotBack.RaycastTarget = false;
            var iconRect = UIKit.Rect(slotRect, "Icon", Middle, new Vector2(0, 4), new Vector2(120, 120));
            var icon = UIKit.Image(iconRect, "icon_power", Color.White);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // The element swaps the sprite of the slot's back during a roll and scales that same
            // object. The icon is its child, so it grows along with the slot.
            var element = slotRect.SceneObject.AddComponent<LuckyWheelElement>();
            element.rewardImage = icon;
            element.rewardBackground = slotBack;
            elements[i] = element;
        }
        var hub = UIKit.Rect(ringRect, "Hub", Middle, Vector2.Zero, new Vector2(220, 220));
        UIKit.Image(hub, "wheel_hub", Colour("gold", Color.Yellow)).RaycastTarget = false;
        var controller = ringRect.SceneObject.AddComponent<LuckyWheelController>();
        controller.luckyWheelElements = elements;
        // Off until the manager calls Show. Enabling the ring is what fills its slots, so the
        // cards are drawn when the wheel opens, with the filter set by then and the battle's
        // progress at that moment.
        ringRect.SceneObject.SetActive(false);

        // Stands at the same spot as the ring. ShowFinalRewards switches this on and the ring off,
        // so the won cards take the ring's place.
        var results = UIKit.Rect(wheelRoot, "Won", Middle, new Vector2(0, 40), new Vector2(1040, 640));
        CardRow(results);
        results.SceneObject.SetActive(false);

        var hintRect = UIKit.Rect(wheelRoot, "Hint", Middle, new Vector2(0, -300), new Vector2(900, 90));
        var hint = UIKit.ShadowedLabel(hintRect, "Tap to collect", 56);
        hintRect.SceneObject.SetActive(false);

        // The manager sits on the canvas object, not on the wheel root switched off below. It
        // therefore stays active while the wheel is hidden and can be found through its Instance
        // and opened.
        var manager = canvas.SceneObject.AddComponent<LuckyWheelManager>();
        manager.luckyWheelController = controller;
        manager.gainedRewardParent = results.SceneObject;
        manager.rewardTemplate = WheelResultCard;
        manager.blackBackground = background;
        manager.luckyWheel = wheelRoot.SceneObject;
        manager.hintText = hint;
        // Both the label and its whole object are handed over. The manager switches the object
        // when it has one, which takes the shadow along.
        manager.hint = hintRect.SceneObject;
        wheelRoot.SceneObject.SetActive(false);
        return manager;
    }

    /// <summary>A card's picture: the icon on its cream disc, <paramref name="y"/> above the card's middle.</summary>
    private static Image CardIcon(RectTransform card, float y, float discSize, float iconSize)
    {
        // The icon takes a little over two thirds of the disc at both sizes in use, 116 of 170 and
        // 108 of 160. Keep that ratio if a size changes, so the picture stays inside the round
        // edge.
        var disc = UIKit.Rect(card, "Icon Disc", Middle, new Vector2(0, y), new Vector2(discSize, discSize));
        UIKit.Image(disc, "icon_bg", UIKit.Cream).RaycastTarget = false;
        var iconRect = UIKit.Rect(disc, "Icon", Middle, new Vector2(0, 4), new Vector2(iconSize, iconSize));
        var icon = UIKit.Image(iconRect, "icon_power", Color.White);
        // Reward pictures need not be square; this fits them in the box without stretching.
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>One result card of the wheel, made under <paramref name="parent"/>.</summary>
    public static LuckyWheelReward WheelResultCard(Transform parent) => Gatehold.Engine.Build.Deferred(() =>
    {
        // Called by the wheel when the results appear, long after the scene build, so the whole
        // construction runs inside Build.Deferred and the component wakes with its fields set. The
        // row's layout group sets the position.
        var rect = UIObject.Create("Won Card", parent).Rect();
        rect.Set(Middle, Middle, Middle, Vector2.Zero, new Vector2(320, 560));
        var back = UIKit.Image(rect, "card_default", UIKit.Cream);
        // The card has no button of its own. Its back must let the tap through to the dark
        // background, which is what collects the rewards.
        back.RaycastTarget = false;
        var icon = CardIcon(rect, 130, 160, 108);
        var title = UIKit.Label(UIKit.Rect(rect, "Title", Middle, new Vector2(0, 10), new Vector2(280, 64)), "", 38, UIKit.Ink);
        var details = UIKit.Label(UIKit.Rect(rect, "Details", Middle, new Vector2(0, -100), new Vector2(270, 150)), "", 28, UIKit.Ink, bold: false);
        details.WordWrap = true;
        var stars = new Image[CardStars];
        for (int i = 0; i < stars.Length; i++)
        {
            var s = UIKit.Rect(rect, "Star " + (i + 1), Middle, new Vector2((i - 2) * 48, -222), new Vector2(46, 46));
            stars[i] = UIKit.Image(s, "star_empty", Color.Gray);
            stars[i].RaycastTarget = false;
        }
        // Both ribbons lie at the same place and start hidden. SetReward shows one of them at
        // most, by the card's keys.
        var towerRibbon = Ribbon(rect, "ribbon_tower", "TOWER");
        var epicRibbon = Ribbon(rect, "ribbon_epic", "EPIC");
        var reward = rect.SceneObject.AddComponent<LuckyWheelReward>();
        reward.title = title;
        reward.description = details;
        reward.rewardIcon = icon;
        reward.backgroundImage = back;
        reward.stars = stars;
        reward.towerRibbon = towerRibbon;
        reward.epicRibbon = epicRibbon;
        return reward;
    });

    /// <summary>
    /// Gives back the whole object, already switched off, so that showing it brings the picture and
    /// its caption together.
    /// </summary>
    private static SceneObject Ribbon(RectTransform card, string sprite, string text)
    {
        var rect = UIKit.Rect(card, "Ribbon " + text, new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(230, 66));
        UIKit.Image(rect, sprite, Colour("orange", Color.Yellow)).RaycastTarget = false;
        UIKit.ShadowedLabel(UIKit.Rect(rect, "Text", Middle, new Vector2(0, 4), new Vector2(200, 50)), text, 34);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    // ---- revive

    private static ReviveController BuildRevive()
    {
        var canvas = UIObject.CreateCanvas("Revive", ReviveOrder);
        var root = canvas.Rect();
        // The controller lives on this outer rect and only the inner panel is switched off. Hiding
        // the panel thus leaves the controller active, able to show it again.
        var controllerRect = UIKit.Stretch(root, "Revive Controller");
        var panelRoot = UIKit.Stretch(controllerRect, "Revive Panel");
        Dim(panelRoot);
        // tall enough that "No Thanks" sits inside the frame, not on its bottom edge
        var panel = UIKit.Rect(panelRoot, "Panel", Middle, new Vector2(0, 60), new Vector2(860, 1000));
        UIKit.Image(panel, UIKit.PopupSprite, UIKit.Cream).BorderScale = 1.2f;
        var ribbon = UIKit.Rect(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(600, 140));
        var ribbonImage = UIKit.Image(ribbon, ButtonFactory.SpriteOf(ButtonStyle.Red), Colour("red", Color.Red));
        ribbonImage.BorderScale = 1.2f;
        ribbonImage.RaycastTarget = false;
        var titleRect = UIKit.Stretch(ribbon, "Title");
        // Insets of 30 at the bottom and 18 at the top lift the title's centre 6 units above the
        // ribbon's, and leave it 520 by 92 of the 600 by 140.
        titleRect.OffsetMin = new Vector2(40, 30);
        titleRect.OffsetMax = new Vector2(-40, -18);
        UIKit.ShadowedLabel(titleRect, "The Gate Fell!", 60);

        var ask = UIKit.Label(UIKit.Rect(panel, "Question", Middle, new Vector2(0, 230), new Vector2(700, 80)), "Revive and fight on?", 48, UIKit.Ink);
        ask.RaycastTarget = false;

        var timer = UIKit.Rect(panel, "Timer", Middle, new Vector2(0, 20), new Vector2(280, 280));
        UIKit.Image(timer, "timer_back", UIKit.Ink).RaycastTarget = false;
        var fillRect = UIKit.Rect(timer, "Fill", Middle, Vector2.Zero, new Vector2(250, 250));
        var fill = UIKit.Image(fillRect, "timer_fill", Colour("green", Color.Green));
        // FillAmount only has an effect on a Filled image. The ring starts full, at 1, and its
        // sweep begins at the top.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        var secondsRect = UIKit.Rect(timer, "Seconds", Middle, Vector2.Zero, new Vector2(200, 160));
        var seconds = UIKit.ShadowedLabel(secondsRect, "5", 120);

        var revive = ButtonFactory.Build(panel, "   Revive", ButtonStyle.Green, new Vector2(0, -220), new Vector2(480, 150));
        var play = UIKit.Rect(revive.Rect(), "Video", new Vector2(0f, 0.5f), new Vector2(96, 6), new Vector2(70, 70));
        UIKit.Image(play, "icon_play", Color.White).RaycastTarget = false;
        var quit = ButtonFactory.Build(panel, "No Thanks", ButtonStyle.Grey, new Vector2(0, -380), new Vector2(360, 110));
        // a tutorial's lock-all must never leave the player stuck on this panel
        revive.ExemptFromLockAll = quit.ExemptFromLockAll = true;
        // a darker grey, so the white label reads
        if (quit.TargetGraphic.IsAlive()) quit.TargetGraphic.Color = new Color(0.58f, 0.62f, 0.68f, 1f);

        var controller = controllerRect.SceneObject.AddComponent<ReviveController>();
        controller.revivePanel = panelRoot.SceneObject;
        controller.reviveButton = revive;
        // Only the framed panel is given for the animation, so the dimming behind it is left out.
        controller.revivePanelAnimation = panel;
        controller.quitButton = quit;
        controller.reviveTimerFill = fill;
        controller.reviveTimerText = seconds;
        // The label over the timer is built with the text "5" to match; change the two together.
        controller.reviveTime = 5f;
        // No group exists on this screen yet, so Guard adds one. It sits on the outer rect and
        // covers the panel and both its buttons.
        controller.pressGuard = Guard(controllerRect);
        panelRoot.SceneObject.SetActive(false);
        return controller;
    }

    // ---- end screen

    private static EndGameController BuildEndGame()
    {
        var canvas = UIObject.CreateCanvas("End Game", EndOrder);
        var root = UIKit.Stretch(canvas.Rect(), "End Screen");
        Dim(root);

        var fireworks = UIKit.Rect(root, "Fireworks", Middle, new Vector2(0, 560), new Vector2(10, 10));
        var fx = fireworks.SceneObject.AddComponent<UIParticles>();
        fx.SpriteName = "spark";
        fx.Looping = true;
        // The object is switched off below, so the burst begins when something activates it, not
        // when the screen is built. At 30 sparks a second living 1.4 seconds at most, about 42 are
        // alive at once.
        fx.PlayOnEnable = true;
        fx.RateOverTime = 30;
        fx.StartLifetime = FloatRange.Between(0.8f, 1.4f);
        fx.StartSpeed = FloatRange.Between(250f, 650f);
        fx.StartSize = FloatRange.Between(28f, 56f);
        fx.Gravity = new Vector2(0, -500);
        fx.EmitRadius = 380;
        fx.StartColor = ColorRange.Between(Colour("goldLight", Color.Yellow), Colour("gemLight", Color.White));
        fx.RaycastTarget = false;
        fireworks.SceneObject.SetActive(false);

        var panel = UIKit.Rect(root, "Panel", Middle, new Vector2(0, 20), new Vector2(900, 1160));
        UIKit.Image(panel, UIKit.PopupSprite, UIKit.Cream).BorderScale = 1.2f;
        var ribbonRect = UIKit.Rect(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0, 20), new Vector2(720, 190));
        var ribbon = UIKit.Image(ribbonRect, "ribbon_victory", Colour("gold", Color.Yellow));
        ribbon.RaycastTarget = false;
        var resultRect = UIKit.Rect(ribbonRect, "Result", Middle, new Vector2(0, 14), new Vector2(600, 120));
        var result = UIKit.ShadowedLabel(resultRect, EndGameController.Victory, 84);

        var level = UIKit.Label(UIKit.Rect(panel, "Level", Middle, new Vector2(0, 360), new Vector2(760, 80)), "Level 1", 56, UIKit.Ink);
        // a dark plate under the wave line: its bright green would not read on the cream panel
        var waveRect = UIKit.Rect(panel, "Wave", Middle, new Vector2(0, 280), new Vector2(620, 80));
        UIKit.Image(waveRect, UIKit.PillSprite, UIKit.Named("night", UIKit.Ink)).RaycastTarget = false;
        var wave = UIKit.Label(UIKit.Stretch(waveRect, "Text", 8), "", 44, Color.White);
        wave.RichText = true;

        var rows = UIKit.Rect(panel, "Rewards", Middle, new Vector2(0, 80), new Vector2(780, 210));
        // Three reward rows of 230 with gaps of 24 take 738 of the 780 units; a fourth would need
        // 992 and run past the sides.
        var layout = rows.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = Alignment.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;

        // The caption is empty because the button carries its own amount label, placed between the
        // play icon on the left and the coin on the right.
        var doubleButton = ButtonFactory.Build(panel, "", ButtonStyle.Orange, new Vector2(0, -180), new Vector2(560, 150));
        var play = UIKit.Rect(doubleButton.Rect(), "Video", new Vector2(0f, 0.5f), new Vector2(84, 6), new Vector2(66, 66));
        UIKit.Image(play, "icon_play", Color.White).RaycastTarget = false;
        var coin = UIKit.Rect(doubleButton.Rect(), "Coin", new Vector2(1f, 0.5f), new Vector2(-86, 6), new Vector2(80, 80));
        UIKit.Image(coin, "icon_coin", Colour("gold", Color.Yellow)).RaycastTarget = false;
        var doubleLabelRect = UIKit.Rect(doubleButton.Rect(), "Amount", Middle, new Vector2(-4, 6), new Vector2(300, 80));
        var doubleText = UIKit.ShadowedLabel(doubleLabelRect, "0", 56);
        var doubleCaption = UIKit.Rect(panel, "Double Caption", Middle, new Vector2(0, -70), new Vector2(600, 56));
        UIKit.Label(doubleCaption, "Watch a video to double your coins", 32, Colour("woodDark", UIKit.Ink), bold: false);
        // Laid out in the panel's space first, then moved under the button with its place on
        // screen kept, 110 above the button's centre (-70 against -180). As a child it appears and
        // disappears with the button.
        doubleCaption.SetParent(doubleButton.Transform, keepWorld: true);

        // Shared by the button's first position and continueWithDouble, so the screen as built
        // matches the layout with the double button showing.
        var continueAt = new Vector2(0, -380);
        var continueButton = ButtonFactory.Build(panel, "Continue", ButtonStyle.Green, continueAt, new Vector2(440, 150));
        // As on the revive panel, a tutorial's lock must not keep the player from leaving this
        // screen.
        doubleButton.ExemptFromLockAll = continueButton.ExemptFromLockAll = true;

        var end = root.SceneObject.AddComponent<EndGameController>();
        end.victoryRibbon = ribbon;
        end.rewardsParent = rows;
        end.rewardTemplate = RewardRowTemplate;
        end.levelText = level;
        end.waveText = wave;
        end.victoryText = result;
        end.doubleRewardsText = doubleText;
        end.continueButton = continueButton;
        end.continueWithDouble = continueAt;
        // alone, midway between the rewards and the panel's foot
        end.continueAlone = new Vector2(0, -300);
        end.doubleRewardsButton = doubleButton;
        end.panel = panel;
        end.fireworkParticle = fireworks.SceneObject;
        end.pressGuard = Guard(root);
        // Unlike the wheel and the revive panel, the controller sits on the object that is
        // switched off here. Others should reach it through the references in UIManager and Parts.
        root.SceneObject.SetActive(false);
        return end;
    }

    /// <summary>One reward row of the end screen: the currency's icon on a disc over its amount.</summary>
    public static RewardRow RewardRowTemplate(Transform parent) => Gatehold.Engine.Build.Deferred(() =>
    {
        // Also made on demand, hence the deferred build. The 140 high disc hangs from the top edge
        // and the 64 high amount stands on the bottom one, which leaves 6 units between them in
        // the row's 210.
        var rect = UIObject.Create("Reward", parent).Rect();
        rect.Set(Middle, Middle, Middle, Vector2.Zero, new Vector2(230, 210));
        var disc = UIKit.Rect(rect, "Disc", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(140, 140));
        UIKit.Image(disc, "icon_bg", UIKit.Cream).RaycastTarget = false;
        var iconRect = UIKit.Rect(disc, "Icon", Middle, new Vector2(0, 4), new Vector2(92, 92));
        var icon = UIKit.Image(iconRect, "icon_coin", Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var amount = UIKit.Label(UIKit.Rect(rect, "Amount", new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(220, 64)), "x0", 50, UIKit.Ink);
        // RewardRow is an alias because the plain name Reward, used inside this namespace, would
        // find the namespace _Core.Game.Reward instead of the class.
        var row = rect.SceneObject.AddComponent<RewardRow>();
        row.rewardImage = icon;
        row.rewardAmount = amount;
        return row;
    });

    /// <summary>
    /// Pass the group when the screen already has one. Without it a new CanvasGroup is added to the
    /// screen's object, and a second on the same object would leave guard and screen working on
    /// different groups.
    /// </summary>
    private static PressGuard Guard(RectTransform screen, CanvasGroup? group = null)
    {
        var guard = screen.SceneObject.AddComponent<PressGuard>();
        guard.group = group ?? screen.SceneObject.AddComponent<CanvasGroup>();
        return guard;
    }

    /// <summary>
    /// Stretches over the parent and is hidden or faded with it, so call it first, before the
    /// content that goes on top. The colour comes from tinting a plain white sprite. The image is
    /// returned for the wheel, which turns it into a button; the other screens ignore it.
    /// </summary>
    private static Image Dim(RectTransform parent)
    {
        var dimRect = UIKit.Stretch(parent, "Dim");
        var dim = UIKit.Image(dimRect, UIKit.WhiteSprite);
        dim.Color = UIKit.Dim;
        dim.Type = ImageType.Simple;
        return dim;
    }
}
