using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;

namespace _Core.General.Narration;

/// <summary>
/// The speaking character of the tutorials, one per scene. The bubble is hidden at creation,
/// shown by every line and hidden only by <see cref="HideSpeech"/>: between the lines of a
/// tutorial it stays up with the last one.
/// </summary>
public sealed class Narrator : Singleton<Narrator>
{
    /// <summary>Above the game's screens and popups, under the pointing hand and the loading and video screens.</summary>
    public const int CanvasSortOrder = 20000;

    public Speech? speech;

    protected override void OnAwake()
    {
        base.OnAwake();
        if (speech.IsAlive()) speech.SceneObject.SetActive(false);
    }

    /// <summary>Shows the bubble and types the line; the tween ends when the line is typed (or is killed).</summary>
    public static Tween Speak(string text, Speech.Emotion emotion)
    {
        var s = Bubble("Speak");
        if (s == null) return default;
        s.SceneObject.SetActive(true);
        return s.Set(text, emotion);
    }

    /// <summary>Shows the whole line at once, stopping its typing.</summary>
    public static void Finish(string text, Speech.Emotion emotion) => Bubble("Finish")?.Finish(text, emotion);

    public static void HideSpeech() => Bubble("HideSpeech")?.SceneObject.SetActive(false);

    /// <summary>
    /// Moves the bubble to whichever of its two places leaves this part of the reference screen
    /// in sight (it stays put when its place is already clear); when both would cover some of it,
    /// the place covering less.
    /// </summary>
    public static void KeepClearOf(Rect screen)
    {
        var s = Bubble("KeepClearOf");
        if (s == null || screen.IsEmpty) return;
        float here = Covered(s.ScreenRect(), screen);
        if (here <= 0f) return;
        float there = Covered(s.ScreenRect(!s.IsHigh), screen);
        if (there < here) s.SetHigh(!s.IsHigh);
    }

    /// <summary>The bubble and head on the reference screen while they show; null while hidden.</summary>
    public static Rect? ShownRect =>
        Instance is { speech: { } s } && s.IsAlive() && s.SceneObject.ActiveInHierarchy ? s.ScreenRect() : null;

    // the area of the overlap, or -1 when the rectangles do not even touch
    private static float Covered(Rect bubble, Rect target)
    {
        if (!bubble.Overlaps(target)) return -1f;
        var o = Rect.Intersect(bubble, target);
        return o.Width * o.Height;
    }

    private static Speech? Bubble(string op)
    {
        var n = Instance;
        if (n == null || !n.speech.IsAlive())
        {
            Log.Warning($"Narrator.{op}: there is no narrator with a speech bubble in the scene.");
            return null;
        }
        return n.speech;
    }

    /// <summary>The scene's narrator: its own canvas with the bubble in it (hidden until the first line).</summary>
    public static Narrator Create()
    {
        var canvas = UIObject.CreateCanvas("Narrator", CanvasSortOrder);
        var narrator = canvas.SceneObject.AddComponent<Narrator>();
        narrator.speech = Speech.Create(canvas.Transform);
        // outside a scene build the creation hook has already run, before the bubble existed
        narrator.speech.SceneObject.SetActive(false);
        return narrator;
    }
}
