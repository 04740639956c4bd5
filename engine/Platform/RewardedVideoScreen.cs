using System.Numerics;
using Gatehold.Engine.UI;

namespace Gatehold.Engine.Platform;

/// <summary>
/// Draws <see cref="PublisherSdk.CurrentVideo"/>: a dark full-screen panel over everything with the
/// title, a stand-in picture, the countdown, a progress bar and the close button where the SDK
/// hit-tests it. The SDK makes it the first time a video shows and it stays for the whole run;
/// it only reads the video, the SDK owns the countdown and the close tap. While a video shows the
/// event system sends the UI nothing, so no tap reaches the buttons under it.
/// </summary>
public sealed class RewardedVideoScreen : Component
{
    /// <summary>The topmost canvas: a video covers the game, its popups, the tutorial and the loading screen.</summary>
    public const int CanvasSortOrder = 30000;

    private const float BarWidth = 820f;
    private const float BarHeight = 64f;
    private const float FillInset = 10f;

    private static RewardedVideoScreen? instance;
    private static readonly string[] countdownTexts = BuildCountdownTexts(120);

    private SceneObject screen = null!;
    private Label countdown = null!;
    private RectTransform fill = null!;
    private SceneObject closeButton = null!;
    private RectTransform picture = null!;
    private int shownSeconds = -1;

    static RewardedVideoScreen() => EngineStatics.Register(() => instance = null);

    /// <summary>The screen, while one exists.</summary>
    public static RewardedVideoScreen? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Whether the video panel is up.</summary>
    public bool IsVisible => screen.ActiveSelf;

    /// <summary>Makes the screen unless it exists; it lives across scene loads.</summary>
    public static RewardedVideoScreen Ensure()
    {
        if (instance.IsAlive()) return instance!;
        var canvas = UIObject.CreateCanvas("Rewarded Video", CanvasSortOrder);
        SceneObject.KeepAcrossLoads(canvas.SceneObject);
        instance = canvas.SceneObject.AddComponent<RewardedVideoScreen>();
        instance.Build(canvas.RectTransform);
        instance.Refresh();
        return instance;
    }

    protected internal override void LateUpdate() => Refresh();

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows what the SDK's video is at now (or nothing without one).</summary>
    public void Refresh()
    {
        var video = PublisherSdk.CurrentVideo;
        bool show = video != null && video.IsShowing;
        if (screen.ActiveSelf != show) screen.SetActive(show);
        if (!show) return;

        int seconds = video!.SecondsLeftShown;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.Text = seconds >= 0 && seconds < countdownTexts.Length ? countdownTexts[seconds] : $"Reward in {seconds} s";
        }
        float inner = BarWidth - 2 * FillInset;
        float min = BarHeight - 2 * FillInset;
        float w = min + (inner - min) * video.Progress;
        if (fill.SizeDelta.X != w) fill.SizeDelta = new Vector2(w, fill.SizeDelta.Y);
        bool closable = video.CanCloseEarly;
        if (closeButton.ActiveSelf != closable) closeButton.SetActive(closable);
        // the stand-in picture breathes a little, so the screen reads as playing
        float s = 1f + 0.04f * MathF.Sin((float)Time.RealTimeAsDouble * 4f);
        picture.LocalScale = new Vector3(s, s, 1f);
    }

    private static string[] BuildCountdownTexts(int count)
    {
        var texts = new string[count];
        texts[0] = "Reward earned!";
        for (int i = 1; i < count; i++) texts[i] = $"Reward in {i} s";
        return texts;
    }

    private void Build(RectTransform root)
    {
        var center = new Vector2(0.5f, 0.5f);
        var night = Colour("night", new Color(0.14f, 0.17f, 0.27f));

        screen = UIObject.Create("Screen", root);
        screen.Rect().Stretch();
        // the panel takes every tap too, so even with the event system on nothing under it is hit
        var backdrop = screen.AddComponent<Image>();
        backdrop.Color = night.WithAlpha(0.97f);
        backdrop.RaycastTarget = true;

        Text(screen.Transform, "Title", new Vector2(540, 1640), new Vector2(900, 140), "Video", 104, Color.White, true);
        Text(screen.Transform, "Sponsor", new Vector2(540, 1530), new Vector2(900, 60), "Sponsored", 40, Colour("greyLight", Color.Gray), false);

        var frame = Box(screen.Transform, "Frame", new Vector2(540, 1080), new Vector2(900, 600), "panel_dark", Color.White);
        var glow = Box(frame.Transform, "Glow", Vector2.Zero, new Vector2(760, 460), "particle_soft", Colour("gemMid", Color.White).WithAlpha(0.55f));
        glow.Rect().Set(center, center, center, Vector2.Zero, new Vector2(760, 460));
        var play = Box(frame.Transform, "Play", Vector2.Zero, new Vector2(200, 200), "icon_play", Color.White);
        play.Rect().Set(center, center, center, new Vector2(8, 0), new Vector2(200, 200));
        picture = play.Rect();

        countdown = Text(screen.Transform, "Countdown", new Vector2(540, 640), new Vector2(900, 90), "", 60, Color.White, true);
        var bar = Box(screen.Transform, "Bar", new Vector2(540, 520), new Vector2(BarWidth, BarHeight), "bar_back", Color.White);
        var fillObj = Box(bar.Transform, "Fill", Vector2.Zero, Vector2.One, "bar_fill", Colour("gold", Color.Yellow));
        fill = fillObj.Rect();
        var left = new Vector2(0f, 0.5f);
        fill.Set(left, left, left, new Vector2(FillInset, 0), new Vector2(BarHeight - 2 * FillInset, BarHeight - 2 * FillInset));
        Text(screen.Transform, "Hint", new Vector2(540, 420), new Vector2(900, 60), "Watch to the end to get your reward", 38,
            Colour("greyLight", Color.Gray), false);

        // the close button exactly where the SDK takes the tap
        var r = PublisherSdk.CloseButtonRect;
        closeButton = UIObject.Create("Close", screen.Transform);
        closeButton.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        var disc = closeButton.AddComponent<Image>();
        disc.Sprite = SpriteOrNull("icon_bg_dark");
        disc.PreserveAspect = disc.Sprite != null;
        disc.Color = Color.White;
        disc.RaycastTarget = false;
        var cross = Box(closeButton.Transform, "Cross", Vector2.Zero, new Vector2(70, 70), "icon_close", Color.White);
        cross.Rect().Set(center, center, center, new Vector2(0, 4), new Vector2(70, 70));
    }

    private static SceneObject Box(Transform parent, string name, Vector2 at, Vector2 size, string sprite, Color color)
    {
        var obj = UIObject.Create(name, parent);
        obj.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), at, size);
        var img = obj.AddComponent<Image>();
        img.Sprite = SpriteOrNull(sprite);
        img.Type = img.Sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        img.PreserveAspect = img.Type == ImageType.Simple && img.Sprite != null;
        img.Color = color;
        img.RaycastTarget = false;
        return obj;
    }

    private static Label Text(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, bool bold)
    {
        var obj = UIObject.Create(name, parent);
        obj.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), at, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    private static Sprite? SpriteOrNull(string name) => Sprites.TryGet(name, out var s) ? s : null;

    private static Color Colour(string name, Color fallback) => Palette.TryGet(name, out var c) ? c : fallback;
}
