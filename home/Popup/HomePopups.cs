/*
 * Creates the object trees of two popups in code, wires their parts into ChestPopup and
 * NewFeaturePopup, and leaves all decisions to those components. Build makes the canvas, then the
 * chest, then the feature popup, and links them so that the second waits for the first. Both start
 * hidden: the chest through its canvas group and switched-off area, until ChestPopup finds a slot
 * due. The chest's two animator states are closures over the objects built here, so its look
 * changes in them while ChestPopup only plays them by name.
 */
using System.Numerics;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Home.Popup;

/// <summary>Builds the slot chest and the new-feature popup of the home start-up, on a canvas of their own above the home screen.</summary>
public static class HomePopups
{
    public const int CanvasSortOrder = 500;
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Handed back so that the caller can still fill in what is not known here, such as the feature
    /// popup's FooterFeatures.
    /// </summary>
    public sealed record Parts(ChestPopup Chest, NewFeaturePopup NewFeature);

    /// <summary>
    /// The two popups; the new-feature popup waits for this chest. The home screen hands the
    /// new-feature popup its footer tabs (<see cref="NewFeaturePopup.FooterFeatures"/>) before the first frame.
    /// </summary>
    public static Parts Build() => Gatehold.Engine.Build.Deferred(() =>
    {
        var canvas = UIObject.CreateCanvas("Home Popups", CanvasSortOrder);
        var chest = Chest(canvas.Rect());
        var feature = NewFeature(canvas.Rect());
        // StartUp waits only if this is set; with null it would go straight to the features, even
        // with a chest still on screen.
        feature.Chest = chest;
        // The starter's popup must be set before its StartRoutine reads it: on null that returns
        // no routine, and no feature would be shown.
        canvas.SceneObject.AddComponent<NewFeatureStartup>().popup = feature;
        return new Parts(chest, feature);
    });

    private static ChestPopup Chest(RectTransform parent)
    {
        var root = UIKit.Stretch(parent, "Chest Popup");
        // Transparent and deaf to taps until Show(true) flips all three values. When no chest is
        // due, Show is not called at all, so this start state is what keeps a full-screen
        // invisible layer from swallowing the home screen's taps.
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var container = UIKit.Stretch(root, "Container");
        var dim = UIKit.Image(container, UIKit.WhiteSprite);
        dim.Color = UIKit.Ink.WithAlpha(0.82f);
        dim.Type = ImageType.Simple;
        // The whole dim is a button, but it gets its listener only in OpenChest: before that a tap
        // beside the chest does nothing, afterwards it closes the popup.
        var containerButton = container.SceneObject.AddComponent<ZVButton>();
        containerButton.Transition = ButtonTransition.None;

        var headline = UIKit.Rect(container, "Headline", Center, new Vector2(0, 520), new Vector2(900, 120));
        UIKit.ShadowedLabel(headline, "A new defence slot!", 76);

        var area = UIKit.Rect(container, "Chest Area", Center, new Vector2(0, 40), new Vector2(640, 640));
        var glowRect = UIKit.Rect(area, "Glow", Center, Vector2.Zero, new Vector2(620, 620));
        var glow = UIKit.Image(glowRect, "circle", UIKit.Named("goldLight", Color.Yellow));
        glow.Color = UIKit.Named("goldLight", Color.Yellow).WithAlpha(0.28f);
        // The glow is wider than the chest (620 against 440), so without this it would catch taps
        // meant for the dim around the chest.
        glow.RaycastTarget = false;
        var chestRect = UIKit.Rect(area, "Chest", Center, Vector2.Zero, new Vector2(440, 420));
        var chestImage = UIKit.Image(chestRect, "chest", UIKit.Named("wood", Color.Gray));
        chestImage.PreserveAspect = true;
        var chestButton = chestRect.SceneObject.AddComponent<ZVButton>();
        chestButton.Transition = ButtonTransition.Scale;
        chestButton.TargetGraphic = chestImage;
        // the chest runs before the tutorials, but a lock-all must never strand it either
        containerButton.ExemptFromLockAll = chestButton.ExemptFromLockAll = true;
        // what the opened chest gives: one slot key rises out of the lid
        var rewardRect = UIKit.Rect(area, "Reward", Center, new Vector2(0, 300), new Vector2(260, 170));
        var keyRect = UIKit.Rect(rewardRect, "Key", Center, new Vector2(-50, 0), new Vector2(170, 170));
        var key = UIKit.Image(keyRect, CurrencyBarFactory.SpecialIcon, Color.White);
        key.PreserveAspect = true;
        key.RaycastTarget = false;
        var amountRect = UIKit.Rect(rewardRect, "Amount", Center, new Vector2(85, -10), new Vector2(120, 90));
        UIKit.ShadowedLabel(amountRect, "+1", 64);
        // The reward stays off until the Open state; the area is switched on by ChestPopup just
        // before it plays Drop.
        rewardRect.SceneObject.SetActive(false);
        area.SceneObject.SetActive(false);

        var textRect = UIKit.Rect(container, "Continue", Center, new Vector2(0, -360), new Vector2(800, 90));
        var text = UIKit.ShadowedLabel(textRect, "Tap to Open", 60);

        var animator = root.SceneObject.AddComponent<Animator>();
        // Keeps the states running at a time scale of 0; the tweens below are set unscaled for the
        // same reason.
        animator.UseUnscaledTime = true;
        var closed = UIKit.Sprite("chest");
        var opened = UIKit.Sprite("chest_open");
        // Shared by both states and holds only the chest's own tween. Drop lasts 0.8 s, so a tap
        // at 0.3 s enters Open mid-fall; without the Kill the fall would go on moving the chest
        // while it opens. The first Drop calls Kill on the default value.
        Tween running = default;
        // The state names must match the strings ChestPopup passes to Play.
        var drop = animator.AddState("Drop", 0.8f, loop: false);
        drop.OnEnter = () =>
        {
            running.Kill();
            chestImage.Sprite = closed;
            glowRect.SceneObject.SetActive(false);
            rewardRect.SceneObject.SetActive(false);
            // Falls from 900 above the area's centre to 0, the same place Open snaps it to.
            chestRect.AnchoredPosition = new Vector2(0, 900);
            chestRect.LocalScale = Vector3.One;
            running = chestRect.DoAnchorPosY(0f, 0.8f).SetEase(Ease.OutBounce).SetUnscaled().SetLink(root.SceneObject);
        };
        var open = animator.AddState("Open", 0.6f, loop: false);
        open.OnEnter = () =>
        {
            running.Kill();
            chestImage.Sprite = opened;
            // Puts the chest at rest first, since a cut-off drop leaves it anywhere between 900
            // and 0.
            chestRect.AnchoredPosition = Vector2.Zero;
            chestRect.LocalScale = Vector3.One;
            running = chestRect.DoPunchScale(0.18f, 0.5f).SetUnscaled().SetLink(root.SceneObject);
            glowRect.SceneObject.SetActive(true);
            glowRect.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            glowRect.DoScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled().SetLink(root.SceneObject);
            rewardRect.SceneObject.SetActive(true);
            // Rises 180 units, from 120 to the 300 it was laid out at.
            rewardRect.AnchoredPosition = new Vector2(0, 120);
            rewardRect.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            rewardRect.DoAnchorPosY(300f, 0.5f).SetEase(Ease.OutBack).SetUnscaled().SetLink(root.SceneObject);
            rewardRect.DoScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled().SetLink(root.SceneObject);
        };

        var popup = root.SceneObject.AddComponent<ChestPopup>();
        // The chest button first grants the currency; OpenChest then swaps its listener, so the
        // next tap closes.
        popup.gainSlotCurrency = chestButton;
        popup.chestArea = area;
        popup.containerPopup = containerButton;
        popup.canvasGroup = group;
        popup.animator = animator;
        popup.continueText = text;
        return popup;
    }

    // a footer feature shows its icon and name only: its panel ends under the name
    public const float BigFeatureHeight = 1000f;
    /// <summary>
    /// Both layouts leave the same room below their last text: the description ends 720 under the
    /// content's top, the small title 580, and that difference of 140 is also 1000 − 860. Move a
    /// text and its height should follow.
    /// </summary>
    public const float SmallFeatureHeight = 860f;

    private static NewFeaturePopup NewFeature(RectTransform parent)
    {
        var view = PopupFactory.Build<NewFeaturePopup>(parent, "New Tower Unlocked!", new Vector2(900, BigFeatureHeight), name: "New Feature");
        var popup = (NewFeaturePopup)view.Popup;
        popup.bigPanelHeight = BigFeatureHeight;
        popup.smallPanelHeight = SmallFeatureHeight;
        var ink = UIKit.Named("woodDark", UIKit.Ink);

        // Big and Small fill the same content area, so just one may be on; ShowNewFeature switches
        // them together.
        var big = UIKit.Stretch(view.Content, "Big");
        var stage = UIKit.Rect(big, "Stage", new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(400, 400));
        UIKit.Image(stage, "icon_bg_blue").RaycastTarget = false;
        var bigImageRect = UIKit.Rect(stage, "Image", Center, new Vector2(0, 16), new Vector2(360, 360));
        var bigImage = UIKit.Image(bigImageRect, UIKit.WhiteSprite);
        bigImage.PreserveAspect = true;
        bigImage.RaycastTarget = false;
        DiscFit.Add(bigImage, 400, 360);
        var bigTitleRect = UIObject.Create("Title", big).Rect();
        // Anchored across the parent's top edge: a width of 0 means full width, and the
        // description's −20 means 20 less.
        bigTitleRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(0, 90));
        var bigTitle = UIKit.Label(bigTitleRect, "", 64, ink);
        var descriptionRect = UIObject.Create("Description", big).Rect();
        descriptionRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -570), new Vector2(-20, 150));
        var description = UIKit.Label(descriptionRect, "", 40, ink, bold: false);
        description.WordWrap = true;

        var small = UIKit.Stretch(view.Content, "Small");
        var smallStage = UIKit.Rect(small, "Stage", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(340, 340));
        UIKit.Image(smallStage, "icon_bg").RaycastTarget = false;
        var smallImageRect = UIKit.Rect(smallStage, "Image", Center, new Vector2(0, 10), new Vector2(220, 220));
        var smallImage = UIKit.Image(smallImageRect, UIKit.WhiteSprite);
        smallImage.PreserveAspect = true;
        smallImage.RaycastTarget = false;
        var smallTitleRect = UIObject.Create("Title", small).Rect();
        smallTitleRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(0, 100));
        var smallTitle = UIKit.Label(smallTitleRect, "", 72, ink);
        small.SceneObject.SetActive(false);

        // The header's text is only a start value; ShowNewFeature rewrites it, for example to "New
        // Feature Unlocked!" for a footer tab.
        popup.title = view.Title;
        popup.bigTransform = big;
        popup.smallTransform = small;
        popup.bigTitle = bigTitle;
        popup.smallTitle = smallTitle;
        popup.description = description;
        popup.bigImage = bigImage;
        popup.smallImage = smallImage;
        return popup;
    }
}
