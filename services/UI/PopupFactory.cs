using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.General.UI;

public enum ButtonStyle { Green, Blue, Orange, Grey, Red }

/// <summary>The parts of a built popup that its screen fills and wires.</summary>
public sealed record PopupView(ZVPopup Popup, RectTransform Panel, RectTransform Content, Label Title, ZVButton CloseButton, ZVButton BackgroundButton);

/// <summary>Text buttons in the game's look: a painted, nine-sliced button with a shadowed label.</summary>
public static class ButtonFactory
{
    public static string SpriteOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Blue => "button_blue",
        ButtonStyle.Orange => "button_orange",
        ButtonStyle.Grey => "button_grey",
        ButtonStyle.Red => "button_red",
        _ => "button_green",
    };

    /// <summary>A button at <paramref name="position"/> from the parent's centre; greyed out while not interactable.</summary>
    public static ZVButton Build(Transform parent, string text, ButtonStyle style, Vector2 position, Vector2? size = null)
    {
        var sz = size ?? new Vector2(420, 150);
        var rect = UIKit.Rect(parent, "Button " + text, new Vector2(0.5f, 0.5f), position, sz);
        var image = UIKit.Image(rect, SpriteOf(style), UIKit.Named(style.ToString().ToLowerInvariant(), Color.Gray));
        image.BorderScale = sz.Y / 112f * 0.9f;
        var button = rect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.ColorTint;
        button.TargetGraphic = image;
        var labelRect = UIKit.Stretch(rect, "Label", 0f);
        labelRect.OffsetMin = new Vector2(28, 22);
        labelRect.OffsetMax = new Vector2(-28, -14);
        button.buttonText = UIKit.ShadowedLabel(labelRect, text, sz.Y * 0.36f);
        return button;
    }
}

/// <summary>
/// Builds a popup in the game's look: the screen dimmed behind it (a press there closes it), the
/// painted popup frame, a ribbon with the title and a round close button. It starts hidden; the
/// screen puts its own parts into <see cref="PopupView.Content"/> and calls Show.
/// </summary>
public static class PopupFactory
{
    public static readonly Vector2 DefaultPanelSize = new(900, 1040);

    /// <summary>
    /// The popup's object is named "Popup " and <paramref name="name"/> (its kind, as the log
    /// tells it opening), or its title when the title names the kind already.
    /// </summary>
    public static PopupView Build(Transform parent, string title, Vector2? panelSize = null, string? name = null) => Build<ZVPopup>(parent, title, panelSize, name);

    /// <summary>The same popup driven by a popup class of the screen's own.</summary>
    public static PopupView Build<T>(Transform parent, string title, Vector2? panelSize = null, string? name = null) where T : ZVPopup, new() =>
        Gatehold.Engine.Build.Deferred(() => Make<T>(parent, title, panelSize ?? DefaultPanelSize, name ?? title));

    private static PopupView Make<T>(Transform parent, string title, Vector2 panelSize, string name) where T : ZVPopup, new()
    {
        var root = UIKit.Stretch(parent, "Popup " + name);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var dimRect = UIKit.Stretch(root, "Dim");
        var dim = UIKit.Image(dimRect, UIKit.WhiteSprite);
        dim.Color = UIKit.Dim;
        dim.Type = ImageType.Simple;
        var bg = dimRect.SceneObject.AddComponent<ZVButton>();
        bg.Transition = ButtonTransition.None;

        var panel = UIKit.Rect(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        var frame = UIKit.Image(panel, UIKit.PopupSprite, UIKit.Cream);
        frame.BorderScale = 1.2f;

        var ribbon = UIKit.Rect(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(panelSize.X * 0.7f, 140));
        var ribbonImage = UIKit.Image(ribbon, ButtonFactory.SpriteOf(ButtonStyle.Orange), UIKit.Named("orange", Color.Yellow));
        ribbonImage.BorderScale = 1.2f;
        ribbonImage.RaycastTarget = false;
        var titleRect = UIKit.Stretch(ribbon, "Title");
        titleRect.OffsetMin = new Vector2(40, 30);
        titleRect.OffsetMax = new Vector2(-40, -18);
        var titleLabel = UIKit.ShadowedLabel(titleRect, title, 64);

        var close = CloseButton(panel);

        var content = UIKit.Stretch(panel, "Content");
        content.OffsetMin = new Vector2(70, 70);
        content.OffsetMax = new Vector2(-70, -160);

        var popup = root.SceneObject.AddComponent<T>();
        popup.CanvasGroup = group;
        popup.PopupTransform = panel;
        popup.CloseButton = close;
        popup.BGButton = bg;
        root.SceneObject.SetActive(false);
        return new PopupView(popup, panel, content, titleLabel, close, bg);
    }

    /// <summary>The round red button with a cross over the top right corner of a panel.</summary>
    public static ZVButton CloseButton(RectTransform panel)
    {
        var rect = UIKit.Rect(panel, "Close", new Vector2(1f, 1f), new Vector2(-28, -28), new Vector2(124, 116));
        var image = UIKit.Image(rect, ButtonFactory.SpriteOf(ButtonStyle.Red), UIKit.Named("red", Color.Red));
        var button = rect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.ColorTint;
        button.TargetGraphic = image;
        var cross = UIKit.Rect(rect, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(64, 64));
        UIKit.Image(cross, UIKit.CloseIcon, Color.White).RaycastTarget = false;
        return button;
    }
}
