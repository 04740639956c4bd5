using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Storage;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>
/// A strip at the foot of the screen saying that this run's progress cannot be saved, and why
/// (a read-only data folder, say). It sits over the loading panel, takes no taps, and fades on
/// real time after a few seconds; each scene shows it again, since each scene's play is lost too.
/// </summary>
public sealed class ProgressNotice : Component
{
    public const int CanvasSortOrder = LoadingPanel.CanvasSortOrder + 100;
    public const float ShowSeconds = 8f;
    public const float FadeSeconds = 0.6f;

    private CanvasGroup group = null!;
    private double shownAt = -1;

    /// <summary>The notice's text.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Whether the strip is still on screen.</summary>
    public bool IsVisible => group.SceneObject.ActiveSelf;

    public static string TextFor(string reason) => $"Progress cannot be saved: {reason}.";

    /// <summary>The notice when <see cref="Prefs.NotSavedReason"/> says progress is not kept; else nothing.</summary>
    public static ProgressNotice? CreateIfNeeded() => Prefs.NotSavedReason is { } reason ? Create(reason) : null;

    public static ProgressNotice Create(string reason)
    {
        var canvas = UIObject.CreateCanvas("Progress Notice", CanvasSortOrder);
        var notice = canvas.SceneObject.AddComponent<ProgressNotice>();
        notice.Text = TextFor(reason);

        var strip = UIObject.Create("Strip", canvas.Transform).Rect();
        strip.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-48, 120));
        notice.group = strip.SceneObject.AddComponent<CanvasGroup>();
        notice.group.BlocksRaycasts = false;
        notice.group.Interactable = false;
        var back = UIKit.Image(strip, UIKit.PanelSprite, UIKit.Dim);
        back.Color = UIKit.Named("redDark", new Color(0.72f, 0.19f, 0.25f));
        back.RaycastTarget = false;
        UIKit.Label(UIKit.Stretch(strip, "Text", 18), notice.Text, 40, Color.White);
        return notice;
    }

    protected override void Update()
    {
        if (!group.SceneObject.ActiveSelf) return;
        double now = Time.RealTimeAsDouble;
        if (shownAt < 0) shownAt = now;
        float left = (float)(shownAt + ShowSeconds - now);
        if (left <= 0f) group.SceneObject.SetActive(false);
        else group.Alpha = MathF.Min(1f, left / FadeSeconds);
    }
}
