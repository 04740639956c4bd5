using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.General.UI;

/// <summary>
/// What the settings popup looks like: three switch rows (music, sound effects, haptics) that show
/// <see cref="SettingsController"/>'s displays, the privacy link at home or the return to the menu
/// in battle, and the "are you sure" panel. It sits on the popup's own object with the controller
/// and the <see cref="ZVPopup"/> that animates it: opening plays the popup's show, a tap on the
/// close button or the dim plays its hide, and the controller closes (giving its pause back) once
/// the hide has finished.
/// </summary>
public sealed class SettingsPopup : Component
{
    public const int CanvasSortOrder = 10000;
    public static readonly Vector2 PanelSize = new(900, 1000);
    private const float BounceSeconds = 0.35f;

    public SettingsController Controller { get; private set; } = null!;
    public ZVPopup Popup { get; private set; } = null!;

    /// <summary>The gear that opens the popup (the scene's settings button).</summary>
    public ZVButton? SettingsButton { get; private set; }

    public Image? musicIcon, sfxIcon, hapticIcon;
    public Label? musicActiveText, sfxActiveText, hapticActiveText;

    public const float NoticeSeconds = 6f;
    private const float NoticeFadeSeconds = 0.5f;

    private Action? refresh, closed, linkFailed;
    private RectTransform? sureFrame;
    private CanvasGroup? notice;
    private Label? noticeAddress;
    private double noticeShownAt;

    /// <summary>Whether the "could not open the page" notice is on screen.</summary>
    public bool IsNoticeShown => notice.IsAlive() && notice.SceneObject.ActiveSelf;

    protected override void OnEnable()
    {
        refresh ??= Refresh;
        closed ??= Closed;
        linkFailed ??= ShowLinkNotice;
        Controller.DisplayChanged.RemoveListener(refresh);
        Controller.DisplayChanged.AddListener(refresh);
        Controller.PrivacyPolicyFailed.RemoveListener(linkFailed);
        Controller.PrivacyPolicyFailed.AddListener(linkFailed);
        Popup.OnHideDone.RemoveListener(closed);
        Popup.OnHideDone.AddListener(closed);
        Refresh();
    }

    /// <summary>Switched off some other way than by its hide (the return to the menu closes at once): start clean next time.</summary>
    protected override void OnDisable()
    {
        if (notice.IsAlive()) notice.SceneObject.SetActive(false);
        if (Popup.IsAlive() && Popup.IsShown) Popup.IsShown = false;
        var sure = Controller.IsAlive() ? Controller.surePanel : null;
        if (sure.IsAlive() && sure.ActiveSelf)
        {
            sure.SetActive(false);
            if (Popup.PopupTransform != null) Popup.PopupTransform.LocalScale = Vector3.One;
        }
    }

    protected override void OnDestroy()
    {
        if (refresh != null && Controller.IsAlive()) Controller.DisplayChanged.RemoveListener(refresh);
        if (closed != null && Popup.IsAlive()) Popup.OnHideDone.RemoveListener(closed);
        if (linkFailed != null && Controller.IsAlive()) Controller.PrivacyPolicyFailed.RemoveListener(linkFailed);
    }

    // the popup holds the game's time still: the notice runs on real time
    protected override void Update()
    {
        if (!IsNoticeShown) return;
        float left = (float)(noticeShownAt + NoticeSeconds - Time.RealTimeAsDouble);
        if (left <= 0f) notice!.SceneObject.SetActive(false);
        else notice!.Alpha = MathF.Min(1f, left / NoticeFadeSeconds);
    }

    /// <summary>Tells the player the page could not be shown, and where it is.</summary>
    private void ShowLinkNotice()
    {
        if (!notice.IsAlive()) return;
        if (noticeAddress != null) noticeAddress.Text = Controller.privacyPolicyUrl;
        noticeShownAt = Time.RealTimeAsDouble;
        notice.Alpha = 1f;
        notice.SceneObject.SetActive(true);
    }

    /// <summary>Opens the popup (what the gear does).</summary>
    public void Open() => Controller.ShowSettings();

    /// <summary>Shows what the controller's switches say.</summary>
    public void Refresh()
    {
        Apply(Controller.setMusicButton, musicIcon, musicActiveText, Controller.MusicDisplay);
        Apply(Controller.setSfxButton, sfxIcon, sfxActiveText, Controller.SfxDisplay);
        Apply(Controller.setHapticButton, hapticIcon, hapticActiveText, Controller.HapticDisplay);
    }

    private static void Apply(Button? button, Image? icon, Label? text, SwitchDisplay display)
    {
        // a display not yet worked out (before the controller's start) has no text: leave the look as built
        if (display.Text == null) return;
        if (button.IsAlive() && button.TargetGraphic is Image back && display.Button != null) back.Sprite = display.Button;
        if (icon.IsAlive() && display.Icon != null) icon.Sprite = display.Icon;
        if (text.IsAlive()) text.Text = display.Text;
    }

    /// <summary>The show animation the controller restarts: the popup's own, or a bounce of the panel when it is up already.</summary>
    private void PlaySettingsAnimation()
    {
        if (!Popup.IsShown)
        {
            Popup.Show();
            return;
        }
        var panel = Popup.PopupTransform;
        if (panel == null) return;
        Tween.KillAll(panel);
        panel.LocalScale = Vector3.One;
        panel.DoPunchScale(0.06f, BounceSeconds, vibrato: 4).SetUnscaled().SetLink(SceneObject);
    }

    private void PlaySureAnimation()
    {
        if (sureFrame == null) return;
        Tween.KillAll(sureFrame);
        sureFrame.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        sureFrame.DoScale(Vector3.One, BounceSeconds).SetEase(Ease.OutBack).SetUnscaled().SetLink(SceneObject);
    }

    /// <summary>The hide has finished: the controller closes and gives the pause back.</summary>
    private void Closed() => Controller.CloseSettings();

    // ---- building

    /// <summary>
    /// The scene's settings: a canvas with the gear at the top right and the popup over the screen.
    /// In battle the popup offers the return to the menu, at home the privacy link.
    /// </summary>
    public static SettingsPopup Create(bool inBattle)
    {
        var canvas = UIObject.CreateCanvas("Settings", CanvasSortOrder);
        return Gatehold.Engine.Build.Deferred(() => Make(canvas, inBattle));
    }

    private static SettingsPopup Make(Canvas canvas, bool inBattle)
    {
        var center = new Vector2(0.5f, 0.5f);
        var gear = MakeGear(canvas.RectTransform);

        var view = PopupFactory.Build(canvas.Transform, "Settings", PanelSize);
        var root = view.Popup.SceneObject;
        var controller = root.AddComponent<SettingsController>();
        var popup = root.AddComponent<SettingsPopup>();
        popup.Controller = controller;
        popup.Popup = view.Popup;
        popup.SettingsButton = gear;

        controller.inGameSettings = inBattle;
        controller.settingsPanel = view.Panel.SceneObject;
        controller.onButtonSprite = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Green));
        controller.offButtonSprite = UIKit.Sprite(ButtonFactory.SpriteOf(ButtonStyle.Grey));
        controller.soundActiveIcon = UIKit.Sprite("icon_sound_on");
        controller.soundMutedIcon = UIKit.Sprite("icon_sound_off");
        controller.hapticActiveIcon = UIKit.Sprite("icon_haptic_on");
        controller.hapticMutedIcon = UIKit.Sprite("icon_haptic_off");
        controller.settingsAnimation = popup.PlaySettingsAnimation;
        controller.sureAnimation = popup.PlaySureAnimation;
        // the close button and the dim hide through the popup's animation; the controller closes after it

        var content = view.Content;
        controller.setMusicButton = Row(content, "Music", 285, controller.soundActiveIcon, out popup.musicIcon, out popup.musicActiveText);
        controller.setSfxButton = Row(content, "Sound", 110, controller.soundActiveIcon, out popup.sfxIcon, out popup.sfxActiveText);
        controller.setHapticButton = Row(content, "Haptics", -65, controller.hapticActiveIcon, out popup.hapticIcon, out popup.hapticActiveText);

        controller.privacyPolicyButton = IconButton(content, "Privacy Policy", ButtonStyle.Blue, new Vector2(0, -250), "icon_privacy");
        controller.returnToMenuButton = IconButton(content, "Main Menu", ButtonStyle.Red, new Vector2(0, -250), "icon_home");
        controller.privacyPolicyButton.SceneObject.SetActive(!inBattle);
        controller.returnToMenuButton.SceneObject.SetActive(inBattle);
        controller.privacyPolicyUrl = GameData.Current?.Config.PrivacyPolicyUrl ?? "";

        // clear of the frame's rim, which is drawn about 40 high at this size
        var version = UIKit.Rect(view.Panel, "Version", new Vector2(0.5f, 0f), new Vector2(0, VersionY), new Vector2(600, 44));
        UIKit.Label(version, "Gatehold 0.1", 30, UIKit.Named("woodDark", UIKit.Ink), bold: false);

        MakeLinkNotice(root.Rect(), popup);

        MakeSurePanel(root.Rect(), controller, popup, center);
        gear.OnClick.AddListener(popup.Open);
        return popup;
    }

    /// <summary>Height of the version line's middle above the panel's foot.</summary>
    public const float VersionY = 84f;

    /// <summary>A strip under the panel: the page could not be opened, and its address to type in.</summary>
    private static void MakeLinkNotice(RectTransform root, SettingsPopup popup)
    {
        var strip = UIKit.Rect(root, "Link Notice", new Vector2(0.5f, 0.5f), new Vector2(0, -PanelSize.Y / 2 - 110), new Vector2(880, 150));
        var group = strip.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var back = UIKit.Image(strip, UIKit.PanelSprite, UIKit.Dim);
        back.Color = UIKit.Named("redDark", new Color(0.72f, 0.19f, 0.25f));
        back.BorderScale = 0.8f;
        back.RaycastTarget = false;
        var line = UIKit.Rect(strip, "Text", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(820, 56));
        UIKit.Label(line, "The privacy page could not be opened.", 38, Color.White);
        var address = UIKit.Rect(strip, "Address", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(820, 48));
        popup.noticeAddress = UIKit.Label(address, "", 32, Color.White, bold: false);
        popup.notice = group;
        strip.SceneObject.SetActive(false);
    }

    private static ZVButton MakeGear(RectTransform canvas)
    {
        var corner = new Vector2(1f, 1f);
        var rect = UIKit.Rect(canvas, "Settings Button", corner, new Vector2(-96, -96), new Vector2(140, 140));
        var disc = rect.SceneObject.AddComponent<Image>();
        disc.Sprite = UIKit.Sprite("icon_bg_dark");
        disc.PreserveAspect = disc.Sprite != null;
        if (disc.Sprite == null) disc.Color = UIKit.Ink;
        var icon = UIKit.Rect(rect, "Gear", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(84, 84));
        var gearImage = UIKit.Image(icon, "icon_gear", Color.White);
        gearImage.RaycastTarget = false;
        gearImage.PreserveAspect = true;
        var button = rect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.Scale;
        button.TargetGraphic = disc;
        return button;
    }

    /// <summary>One switch row: the icon in a round badge, the name, and the ON/OFF switch.</summary>
    private static ZVButton Row(RectTransform content, string name, float y, Sprite? iconSprite, out Image icon, out Label state)
    {
        var row = UIKit.Rect(content, name + " Row", new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 160));
        var back = UIKit.Image(row, UIKit.PanelSprite, UIKit.Cream);
        back.RaycastTarget = false;

        var badge = UIKit.Rect(row, "Badge", new Vector2(0f, 0.5f), new Vector2(92, 4), new Vector2(118, 118));
        var badgeImage = UIKit.Image(badge, "icon_bg_blue", UIKit.Named("blue", Color.Blue));
        badgeImage.PreserveAspect = badgeImage.Sprite != null;
        badgeImage.RaycastTarget = false;
        var iconRect = UIKit.Rect(badge, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(70, 70));
        icon = iconRect.SceneObject.AddComponent<Image>();
        icon.Sprite = iconSprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var labelRect = UIKit.Rect(row, "Name", new Vector2(0f, 0.5f), new Vector2(330, 4), new Vector2(260, 90));
        var label = UIKit.Label(labelRect, name, 54, UIKit.Ink);
        label.HorizontalAlign = TextAlign.Left;

        var button = ButtonFactory.Build(row, "ON", ButtonStyle.Green, new Vector2(225, 6), new Vector2(230, 118));
        state = button.buttonText!;
        // the label stays white on either background: the switch's own look says on or off
        button.buttonText = null;
        return button;
    }

    private static ZVButton IconButton(RectTransform content, string text, ButtonStyle style, Vector2 at, string icon)
    {
        var button = ButtonFactory.Build(content, text, style, at, new Vector2(600, 150));
        var label = button.SceneObject.Transform.Find("Label")!.SceneObject.Rect();
        label.OffsetMin = new Vector2(130, label.OffsetMin.Y);
        var iconRect = UIKit.Rect(button.Rect(), "Icon", new Vector2(0f, 0.5f), new Vector2(92, 6), new Vector2(84, 84));
        var image = UIKit.Image(iconRect, icon, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return button;
    }

    private static void MakeSurePanel(RectTransform root, SettingsController controller, SettingsPopup popup, Vector2 center)
    {
        var sure = UIKit.Rect(root, "Sure Panel", center, Vector2.Zero, new Vector2(860, 700));
        var frame = UIKit.Image(sure, UIKit.PopupSprite, UIKit.Cream);
        frame.BorderScale = 1.2f;
        popup.sureFrame = sure;

        var title = UIKit.Rect(sure, "Title", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(680, 100));
        UIKit.Label(title, "Are you sure?", 68, UIKit.Ink);
        var body = UIKit.Rect(sure, "Message", center, new Vector2(0, 40), new Vector2(640, 180));
        var message = UIKit.Label(body, "Leaving now loses this battle. You keep the rewards collected so far.", 40, UIKit.Ink, bold: false);
        message.AutoSize = false;
        message.WordWrap = true;

        controller.quitButton = ButtonFactory.Build(sure, "Quit", ButtonStyle.Red, new Vector2(-170, -190), new Vector2(300, 140));
        controller.continueButton = ButtonFactory.Build(sure, "Continue", ButtonStyle.Green, new Vector2(170, -190), new Vector2(300, 140));

        controller.surePanelClose = PopupFactory.CloseButton(sure);

        controller.surePanel = sure.SceneObject;
        sure.SceneObject.SetActive(false);
    }
}
