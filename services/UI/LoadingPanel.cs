using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>
/// The scene's loading screen, shown by <see cref="WaitAgent"/> until the publisher SDK is ready:
/// the game's title, the narrator and a spinner, over everything but a video. The start-up wait
/// switches <see cref="Loading"/>; the picture follows it, fading out on real time when it goes
/// off, and takes every tap while it is up so nothing is pressed before the game is ready.
/// </summary>
public sealed class LoadingPanel : Component, ILoadingPanelHost
{
    public const int CanvasSortOrder = 25000;
    public const float FadeSeconds = 0.3f;

    /// <summary>The title's middle above the screen's middle, reference pixels: the Home scene's title line.</summary>
    public const float TitleHeight = 590f;

    /// <summary>The title's glyph height, reference pixels, as the Home scene's.</summary>
    public const float TitleSize = 170f;
    private const int DotCount = 8;
    private const float SpinSeconds = 1.1f;

    private SceneObject loading = null!;
    private SceneObject picture = null!;
    private CanvasGroup group = null!;
    private readonly Image[] dots = new Image[DotCount];
    private RectTransform mascot = null!;

    /// <summary>The switch the start-up wait turns on and off.</summary>
    public SceneObject? Loading => loading;

    /// <summary>Whether any of the picture is still on screen (it fades out after the switch goes off).</summary>
    public bool IsVisible => picture.ActiveSelf;

    protected override void LateUpdate()
    {
        if (loading.ActiveSelf)
        {
            if (!picture.ActiveSelf) picture.SetActive(true);
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
        }
        else if (picture.ActiveSelf)
        {
            group.BlocksRaycasts = false;
            group.Alpha -= Time.UnscaledDeltaTime / FadeSeconds;
            if (group.Alpha <= 0f) picture.SetActive(false);
        }
        if (picture.ActiveSelf) Animate((float)Time.RealTimeAsDouble);
    }

    private void Animate(float now)
    {
        // a bright dot runs round the ring, the others trail it and fade
        float head = now / SpinSeconds * DotCount;
        for (int i = 0; i < DotCount; i++)
        {
            float behind = (head - i) % DotCount;
            if (behind < 0) behind += DotCount;
            float k = 1f - behind / DotCount;
            var c = dots[i].Color;
            dots[i].Color = c.WithAlpha(0.25f + 0.75f * k * k);
            float s = 0.7f + 0.3f * k;
            dots[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
        float bob = 10f * MathF.Sin(now * 2.4f);
        mascot.AnchoredPosition = new Vector2(0, 40 + bob);
    }

    /// <summary>The panel on its own canvas, up from the first frame (the start-up wait takes it down).</summary>
    public static LoadingPanel Create()
    {
        var canvas = UIObject.CreateCanvas("Loading", CanvasSortOrder);
        var panel = canvas.SceneObject.AddComponent<LoadingPanel>();
        panel.loading = UIObject.Create("Loading", canvas.Transform);
        panel.loading.Rect().Stretch();
        panel.Build(canvas.RectTransform);
        return panel;
    }

    private void Build(RectTransform root)
    {
        var center = OverlayBuilder.Center;
        var night = OverlayBuilder.Pal("night", new Color(0.14f, 0.17f, 0.27f));
        var ink = OverlayBuilder.Ink;

        picture = UIObject.Create("Picture", root);
        picture.Rect().Stretch();
        group = picture.AddComponent<CanvasGroup>();
        var back = picture.AddComponent<Image>();
        back.Color = night;
        back.RaycastTarget = true;

        // a soft glow behind the middle
        var glow = OverlayBuilder.Image("Glow", picture.Transform, center, center, new Vector2(0, 80), new Vector2(1500, 1500), "particle_soft",
            OverlayBuilder.Pal("gemDark", night).WithAlpha(0.9f));
        glow.PreserveAspect = false;
        var lower = OverlayBuilder.Fill("Shade", picture.Transform);
        lower.Set(Vector2.Zero, new Vector2(1, 0.45f), center, Vector2.Zero, Vector2.Zero);
        OverlayBuilder.Image(lower, "fade", OverlayBuilder.Pal("nightLight", night).WithAlpha(0.55f)).PreserveAspect = false;

        var mascotImage = OverlayBuilder.Image("Mascot", picture.Transform, center, center, new Vector2(0, 40), new Vector2(360, 360), "narrator_happy1", Color.White);
        mascot = mascotImage.RectTransform;

        // the title sits where the Home scene draws its own, at its size, so while the panel fades
        // out over the scene the two are one title and not two
        var titleAt = new Vector2(0, TitleHeight);
        OverlayBuilder.Label("Title Shadow", picture.Transform, center, center, titleAt - new Vector2(0, 10), new Vector2(1000, 220), "Gatehold", TitleSize, ink, bold: true);
        OverlayBuilder.Label("Title", picture.Transform, center, center, titleAt, new Vector2(1000, 220), "Gatehold", TitleSize, Color.White, bold: true);
        OverlayBuilder.Label("Tagline", picture.Transform, center, center, new Vector2(0, TitleHeight - 130), new Vector2(1000, 70), "Hold the gate. Outlast the waves.", 42,
            OverlayBuilder.Pal("goldLight", Color.Yellow));

        var ring = OverlayBuilder.Rect("Spinner", picture.Transform, center, center, new Vector2(0, -330), new Vector2(200, 200));
        var gold = OverlayBuilder.Pal("gold", Color.Yellow);
        for (int i = 0; i < DotCount; i++)
        {
            // clockwise from the top
            float a = MathF.PI / 2f - i * MathF.Tau / DotCount;
            dots[i] = OverlayBuilder.Image("Dot", ring, center, center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 70f, new Vector2(34, 34), "circle", gold);
        }
        OverlayBuilder.Label("Loading Text", picture.Transform, center, center, new Vector2(0, -480), new Vector2(800, 70), "Loading", 44,
            OverlayBuilder.Pal("greyLight", Color.Gray), bold: true);
        Animate(0f);
    }
}
