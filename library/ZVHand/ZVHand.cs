using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.ZVHand;

/// <summary>
/// The tutorials' pointing hand: one per scene, driven through static calls. It lives in world
/// units, like the tutorials' offsets, but it must be seen above the UI it points at, and a world
/// sprite is drawn under every canvas. So it is a UI image on a world-space canvas of its own with
/// a sort order above the game's canvases: the canvas puts it at world positions, the UI painter
/// draws it after them. A UI button is found in the world through the main camera.
/// </summary>
public sealed class ZVHand : Singleton<ZVHand>
{
    /// <summary>Above the screens, popups and the narrator; the loading and video screens still cover it.</summary>
    public const int CanvasSortOrder = 21000;

    /// <summary>Canvas pixels per world unit (the camera shows 100 reference pixels per unit).</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Draws the hand; showing and hiding switch its object, the hand's own object stays active.</summary>
    public Image? spriteRenderer;

    public float tapScale = 0.9f;

    /// <summary>Press depth over one tap (0 released, 1 fully pressed).</summary>
    public AnimationCurve tapCurve = DefaultTapCurve();

    public Sprite? defaultSprite;
    public Sprite? tapSprite;

    /// <summary>Developer mode: the hand follows the mouse, a click taps, F2 shows or hides it.</summary>
    public bool manualControl;

    public float Scale { get; private set; } = 1f;

    private Routine? _animationCoroutine;

    /// <summary>Down to full depth at the middle of the tap and back up.</summary>
    public static AnimationCurve DefaultTapCurve() => new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    protected override void OnAwake()
    {
        base.OnAwake();
        HideNow();
        Transform.Angle = 0f;
        ApplyScale(1f);
    }

    protected override void Update()
    {
        if (!manualControl) return;
        var mouse = Input.PointerPosition;
        var cam = Camera.Main;
        if (mouse.X < 0 || mouse.X > Screen.Width || mouse.Y < 0 || mouse.Y > Screen.Height || cam == null) return;
        var world = cam.ScreenToWorld(mouse);
        Transform.Position = new Vector3(world, 0f);
        // the engine's pointer has one button: F2 stands in for the secondary one
        if (Input.GetKeyDown(Key.F2)) SetVisible(!IsShown);
        if (Input.PointerDown) PlayAnimation(Tap(0.5f));
    }

    // ---- static entry points; each acts on the scene's hand

    /// <summary>Whether the hand's picture is showing.</summary>
    public static bool IsShown => Instance is { } h && h.spriteRenderer.IsAlive() && h.spriteRenderer.SceneObject.ActiveSelf;

    public static void Show() => Hand("Show")?.SetVisible(true);

    public static void Hide() => Hand("Hide")?.SetVisible(false);

    public static void SetPosition(float x, float y)
    {
        var h = Hand("SetPosition");
        if (h != null) h.Transform.Position = new Vector3(x, y, 0f);
    }

    public static void SetRotation(float angle)
    {
        var h = Hand("SetRotation");
        if (h != null) h.Transform.Angle = angle;
    }

    public static void SetScale(float s) => Hand("SetScale")?.ApplyScale(s);

    /// <summary>Local position zero and no local rotation; the scale stays.</summary>
    public static void Reset() => Hand("Reset")?.Transform.ResetLocal();

    /// <summary>Stops the animation started here before, shows the hand and runs this one on it.</summary>
    public static Routine? PlayAnimation(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = Hand("PlayAnimation");
        if (h == null) return null;
        h._animationCoroutine?.Stop();
        h.SetVisible(true);
        h._animationCoroutine = h.StartRoutine(routine);
        return h._animationCoroutine;
    }

    public static void StopAnimation()
    {
        var h = Hand("StopAnimation");
        if (h == null) return;
        h._animationCoroutine?.Stop();
        h._animationCoroutine = null;
        h.SetVisible(false);
    }

    /// <summary>The routine started by <see cref="PlayAnimation"/>, while it runs.</summary>
    public static Routine? CurrentAnimation => Instance is { _animationCoroutine: { IsRunning: true } r } ? r : null;

    // ---- the press routines: returned unstarted; the caller runs them or hands them to PlayAnimation

    /// <summary>One tap: pressing sprite for the first half, the released one after; ends released.</summary>
    public static IEnumerator Tap(float duration, Func<bool>? condition = null) => Press(PressKind.Tap, duration, condition, unscaled: false);

    /// <summary>As <see cref="Tap"/> on real time: it animates while the game is paused.</summary>
    public static IEnumerator TapUnscaled(float duration, Func<bool>? condition = null) => Press(PressKind.Tap, duration, condition, unscaled: true);

    /// <summary>Presses down (the first half of the curve) and stays pressed.</summary>
    public static IEnumerator TapHold(float duration, Func<bool>? condition = null) => Press(PressKind.Hold, duration, condition, unscaled: false);

    /// <summary>Lets go (the second half of the curve).</summary>
    public static IEnumerator TapRelease(float duration, Func<bool>? condition = null) => Press(PressKind.Release, duration, condition, unscaled: false);

    private enum PressKind { Tap, Hold, Release }

    private static IEnumerator Press(PressKind kind, float duration, Func<bool>? condition, bool unscaled)
    {
        var h = Hand(kind == PressKind.Tap ? "Tap" : kind == PressKind.Hold ? "TapHold" : "TapRelease");
        if (h == null) yield break;
        h.SetSprite(kind == PressKind.Release ? h.defaultSprite : h.tapSprite);
        float t = 0f;
        while (h.IsAlive())
        {
            if (t >= duration) break;
            if (condition != null && !condition()) break;
            h.PressFrame(kind, t, duration);
            yield return null;
            t += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        if (kind == PressKind.Tap && h.IsAlive()) h.SetSprite(h.defaultSprite);
    }

    /// <summary>One frame of a press: the scale from the curve, and a tap lets go of its sprite after half.</summary>
    private void PressFrame(PressKind kind, float t, float duration)
    {
        float x = kind switch
        {
            PressKind.Tap => t / duration,
            PressKind.Hold => t / (2f * duration),
            _ => t / (2f * duration) + 0.5f,
        };
        ApplyScale(1f + (tapScale - 1f) * System.Math.Clamp(tapCurve.Evaluate(x), 0f, 1f));
        if (kind == PressKind.Tap && t / duration > 0.5f) SetSprite(defaultSprite);
    }

    /// <summary>Moves straight to the target's place at <paramref name="speed"/> × 10 world units a second.</summary>
    public static IEnumerator Move(Transform target, float speed, Func<bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        return MoveRoutine(target, speed, condition);
    }

    private static IEnumerator MoveRoutine(Transform target, float speed, Func<bool>? condition)
    {
        var h = Hand("Move");
        if (h == null) yield break;
        while (h.IsAlive() && target.SceneObject.IsAlive())
        {
            var to = WorldPointOf(target);
            var from = h.Transform.Position;
            if (Vector3.DistanceSquared(from, to) < 1e-10f) break;
            if (condition != null && !condition()) break;
            h.Transform.Position = MoveTowards(from, to, Time.DeltaTime * speed * 10f);
            yield return null;
        }
    }

    /// <summary>Press at the start, drag to the end, let go, hide.</summary>
    public static IEnumerator TapMoveAndRelease(Transform start, Transform end, float speed, Func<bool>? condition = null, float tapDuration = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        return TapMoveAndReleaseRoutine(start, end, speed, condition, tapDuration);
    }

    private static IEnumerator TapMoveAndReleaseRoutine(Transform start, Transform end, float speed, Func<bool>? condition, float tapDuration)
    {
        var h = Hand("TapMoveAndRelease");
        if (h == null) yield break;
        var p = WorldPointOf(start);
        h.SetVisible(true);
        SetPosition(p.X, p.Y);
        yield return TapHold(tapDuration, condition);
        yield return MoveRoutine(end, speed, condition);
        yield return TapRelease(tapDuration, condition);
        if (h.IsAlive()) h.SetVisible(false);
    }

    /// <summary>The drag of <see cref="TapMoveAndRelease"/> again and again while the condition holds; it needs one.</summary>
    public static IEnumerator TapMoveAndReleaseLoop(Transform start, Transform end, float speed, Func<bool> condition, float tapDuration = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        ArgumentNullException.ThrowIfNull(condition);
        return TapMoveAndReleaseLoopRoutine(start, end, speed, condition, tapDuration);
    }

    private static IEnumerator TapMoveAndReleaseLoopRoutine(Transform start, Transform end, float speed, Func<bool> condition, float tapDuration)
    {
        var h = Hand("TapMoveAndReleaseLoop");
        if (h == null) yield break;
        h.SetVisible(true);
        while (h.IsAlive())
        {
            if (!condition() || !start.SceneObject.IsAlive() || !end.SceneObject.IsAlive()) break;
            int frame = Time.FrameCount;
            var p = WorldPointOf(start);
            SetPosition(p.X, p.Y);
            yield return TapHold(tapDuration, condition);
            yield return MoveRoutine(end, speed, condition);
            yield return TapRelease(tapDuration, condition);
            // a round that took no time (no tap time, start on the end) must not spin inside one frame
            if (Time.FrameCount == frame) yield return null;
        }
        if (h.IsAlive()) h.SetVisible(false);
    }

    /// <summary>
    /// Points at the button and taps on it until the player taps the button itself; then hides.
    /// While the button is hidden the hand keeps pointing (a cycle ends at once, and the next
    /// waits a frame). A destroyed button ends it. The click listener goes with the routine
    /// however it ends, also when it is stopped.
    /// </summary>
    public static IEnumerator AskToTap(Button button, Vector3 offset, float duration = 1f, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        return AskToTapRoutine(button, offset, null, duration, unscaled);
    }

    /// <summary>
    /// As <see cref="AskToTap"/>, with the fingertip held on a point of the button's own rectangle
    /// (0 to 1 across and up) every frame, so it stays on the button while that slides or scales in.
    /// </summary>
    public static IEnumerator AskToTapAt(Button button, Vector2 pointInRect, float duration = 1f, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        return AskToTapRoutine(button, Vector3.Zero, pointInRect, duration, unscaled);
    }

    private static Button? target;

    /// <summary>The button an ask-to-tap waits on, while one runs.</summary>
    public static Button? Target
    {
        get => target.IsAlive() ? target : null;
        private set => target = value;
    }

    /// <summary>Where a point of a UI element's rectangle (0 to 1 across and up) is in the world; a plain transform's own position.</summary>
    public static Vector3 WorldPointIn(Transform t, Vector2 pointInRect)
    {
        if (t is RectTransform rt && rt.TryGetLocalToScreen(out var toScreen) && Camera.Main is { } cam)
        {
            var r = rt.Rect;
            var local = new Vector2(r.X + r.Width * pointInRect.X, r.Y + r.Height * pointInRect.Y);
            return new Vector3(cam.ScreenToWorld(Vector2.Transform(local, toScreen)), 0f);
        }
        return t.Position;
    }

    /// <summary>The hand's picture on the reference screen as it stands now (placed, turned, shown or not); empty without a hand.</summary>
    public static Rect PictureScreenRect =>
        Instance is { } h && h.spriteRenderer.IsAlive() ? h.spriteRenderer.RectTransform.GetScreenRect() : default;

    private static IEnumerator AskToTapRoutine(Button button, Vector3 offset, Vector2? pointInRect, float duration, bool unscaled)
    {
        var h = Hand("AskToTap");
        if (h == null) yield break;
        bool tapped = false;
        Action listener = () => tapped = true;
        Func<bool> waiting = () => !tapped && button.IsAlive() && button.SceneObject.ActiveInHierarchy;
        button.OnClick.AddListener(listener);
        Target = button;
        try
        {
            h.SetVisible(true);
            var at = pointInRect is { } first ? WorldPointIn(button.Transform, first) : WorldPointOf(button.Transform) + offset;
            SetPosition(at.X, at.Y);
            while (button.IsAlive() && h.IsAlive())
            {
                int frame = Time.FrameCount;
                // one cycle of Tap (or TapUnscaled), written out so a long wait makes no garbage per cycle
                h.SetSprite(h.tapSprite);
                float t = 0f;
                while (h.IsAlive())
                {
                    if (t >= duration || !waiting()) break;
                    if (pointInRect is { } p) h.Transform.Position = WorldPointIn(button.Transform, p);
                    h.PressFrame(PressKind.Tap, t, duration);
                    yield return null;
                    t += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
                }
                if (!h.IsAlive()) break;
                h.SetSprite(h.defaultSprite);
                if (tapped) break;
                // an inactive button or no tap time ends a cycle at once: wait a frame before the next
                if (Time.FrameCount == frame) yield return null;
            }
        }
        finally
        {
            button.OnClick.RemoveListener(listener);
            if (ReferenceEquals(target, button)) Target = null;
        }
        if (h.IsAlive()) h.SetVisible(false);
    }

    // ---- helpers

    /// <summary>
    /// Where a transform is in the world: a UI element (also on a screen-space canvas) through the
    /// main camera from its place on the screen, anything else its own position.
    /// </summary>
    public static Vector3 WorldPointOf(Transform t)
    {
        if (t is RectTransform rt && rt.TryGetLocalToScreen(out var toScreen) && Camera.Main is { } cam)
        {
            var world = cam.ScreenToWorld(Vector2.Transform(Vector2.Zero, toScreen));
            return new Vector3(world, 0f);
        }
        return t.Position;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }

    private static ZVHand? Hand(string op)
    {
        var h = Instance;
        if (h == null) Log.Warning($"ZVHand.{op}: there is no hand in the scene.");
        return h;
    }

    private void SetVisible(bool visible)
    {
        if (spriteRenderer.IsAlive()) spriteRenderer.SceneObject.SetActive(visible);
    }

    private void HideNow() => SetVisible(false);

    private void SetSprite(Sprite? sprite)
    {
        if (sprite != null && spriteRenderer.IsAlive()) spriteRenderer.Sprite = sprite;
    }

    private void ApplyScale(float s)
    {
        Transform.LocalScale = new Vector3(s, s, s);
        Scale = s;
    }

    // ---- the hand as the scenes build it

    public static readonly Vector2 PictureSize = new(168, 224);

    /// <summary>
    /// The scene's hand: a world-space canvas drawn over the game's canvases, the hand object on it
    /// and its picture, whose pivot is the fingertip, so the hand's position is where it presses.
    /// Nothing in it takes taps.
    /// </summary>
    public static ZVHand Create(string defaultSpriteName = "hand_point", string tapSpriteName = "hand_tap")
    {
        var canvas = UIObject.CreateCanvas("Hand Canvas", CanvasSortOrder);
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = 1f;
        canvas.Transform.Position = Vector3.Zero;

        var handObj = UIObject.Create("Hand", canvas.Transform);
        var handRt = handObj.Rect();
        handRt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));

        Sprite? point = Sprites.TryGet(defaultSpriteName, out var p) ? p : null;
        Sprite? tap = Sprites.TryGet(tapSpriteName, out var q) ? q : null;
        var pictureObj = UIObject.Create("Picture", handObj.Transform);
        var pictureRt = pictureObj.Rect();
        var pivot = point?.Pivot ?? new Vector2(0.375f, 0.867f);
        var center = new Vector2(0.5f, 0.5f);
        pictureRt.Set(center, center, pivot, Vector2.Zero, PictureSize / PixelsPerUnit);
        var image = pictureObj.AddComponent<Image>();
        image.Sprite = point;
        image.RaycastTarget = false;
        image.PreserveAspect = true;

        var hand = handObj.AddComponent<ZVHand>();
        hand.spriteRenderer = image;
        hand.defaultSprite = point;
        hand.tapSprite = tap;
        // outside a scene build the creation hook ran before the picture was set
        hand.HideNow();
        return hand;
    }
}
