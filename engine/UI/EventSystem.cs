using System.Numerics;

namespace Gatehold.Engine.UI;

/// <summary>
/// Turns the pointer into UI events. Each frame, in the input phase, it hit-tests the canvases from
/// the front (highest sort order first, later siblings before earlier ones, children before their
/// parent), honouring inactive objects, raycast targets, masks and canvas groups, and sends enter,
/// exit, down, up, click, potential drag, begin-drag, drag, end-drag, drop and scroll to the handler interfaces on
/// the hit object or the nearest parent that has them. Objects under a non-interactable canvas group
/// get no press, click or drag events (the search goes on above the group). A drag starts once the
/// pointer has moved more than <see cref="DragThreshold"/> from the press; it goes to the nearest
/// drag handler (a scroll view behind its buttons) and swallows the click of that press.
/// </summary>
public static class EventSystem
{
    private static readonly Runner runner = new();
    private static readonly PointerEventData data = new();
    private static readonly List<SceneObject> hovered = new();
    private static readonly List<SceneObject> chain = new();
    private static SceneObject? clickTarget;
    private static bool heldByVideo;

    private static readonly Action<IPointerEnterHandler, PointerEventData> enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> potentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IDropHandler, PointerEventData> drop = static (h, e) => h.OnDrop(e);
    private static readonly Action<IScrollHandler, PointerEventData> scroll = static (h, e) => h.OnScroll(e);

    static EventSystem()
    {
        Engine.AddSystem(FramePhase.Input, runner, SystemOrder.EventSystem);
        EngineStatics.Register(Reset);
    }

    /// <summary>Touching the type registers the system; canvases do it when they are first made.</summary>
    internal static void EnsureRegistered()
    {
    }

    private static void Reset()
    {
        data.Clear();
        hovered.Clear();
        chain.Clear();
        clickTarget = null;
        heldByVideo = false;
        Enabled = true;
        DragThreshold = 10f;
        IsPointerOverUI = false;
    }

    /// <summary>Kill switch: while false nothing is hit and no event is sent (a press in progress is cancelled).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Reference pixels the pointer must move from the press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// The pointer is over a UI raycast target, or is holding a press that began on one: world
    /// input should ignore it this frame.
    /// </summary>
    public static bool IsPointerOverUI { get; private set; }

    /// <summary>The shared event data, as of the last frame.</summary>
    public static PointerEventData Pointer => data;

    /// <summary>The front-most raycast target under a reference-screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var canvases = CanvasRegistry.Ordered;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || !c.TryGetWorldToScreen(out var w2s)) continue;
            var g = HitNode((RectTransform)c.Transform, screen, w2s, true);
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>
    /// Every raycast target under a reference-screen point, front-most first (the order
    /// <see cref="Raycast"/> picks from). For debugging what blocks a click; allocates nothing of its own.
    /// </summary>
    public static void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var canvases = CanvasRegistry.Ordered;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || !c.TryGetWorldToScreen(out var w2s)) continue;
            HitAll((RectTransform)c.Transform, screen, w2s, true, results);
        }
    }

    /// <summary>
    /// What the pointer is over. Off the screen (a letterbox bar beside it) nothing of the screen is
    /// under it, but a backdrop that covers the whole screen, such as the dim behind a popup,
    /// reaches into the bars: a tap beside the game is a tap outside the popup, not on nothing.
    /// </summary>
    public static Graphic? RaycastPointer(Vector2 screen)
    {
        if (screen.X >= 0 && screen.X <= Screen.Width && screen.Y >= 0 && screen.Y <= Screen.Height) return Raycast(screen);
        var edge = new Vector2(System.Math.Clamp(screen.X, 0f, Screen.Width), System.Math.Clamp(screen.Y, 0f, Screen.Height));
        var g = Raycast(edge);
        return g != null && CoversScreen(g.RectTransform.GetScreenRect()) ? g : null;
    }

    private static bool CoversScreen(Rect r) =>
        r.XMin <= 0.5f && r.YMin <= 0.5f && r.XMax >= Screen.Width - 0.5f && r.YMax >= Screen.Height - 0.5f;

    private static void HitAll(RectTransform rt, Vector2 screen, in Matrix3x2 worldToScreen, bool blocks, List<Graphic> results)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var group = rt.group;
        if (group != null) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        var g = rt.graphic;
        bool ownCandidate = blocks && g != null && g.RaycastTarget && g.IsActiveAndEnabled;
        var m = rt.LocalToWorld * worldToScreen;
        if (rt.mask != null && !RectTransform.Bounds(rt.Rect, m).Contains(screen)) return;
        for (int i = rt.ChildCount - 1; i >= 0; i--)
            if (rt.GetChild(i) is RectTransform child) HitAll(child, screen, worldToScreen, blocks, results);
        if (ownCandidate && Matrix3x2.Invert(m, out var inv) && g!.HitTest(Vector2.Transform(screen, inv))) results.Add(g);
    }

    private static Graphic? HitNode(RectTransform rt, Vector2 screen, in Matrix3x2 worldToScreen, bool blocks)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var group = rt.group;
        if (group != null) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;

        var g = rt.graphic;
        bool ownCandidate = blocks && g != null && g.RaycastTarget && g.IsActiveAndEnabled;
        if (!ownCandidate && rt.mask == null && rt.ChildCount == 0) return null;

        var m = rt.LocalToWorld * worldToScreen;
        if (rt.mask != null && !RectTransform.Bounds(rt.Rect, m).Contains(screen)) return null;

        for (int i = rt.ChildCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            var hit = HitNode(child, screen, worldToScreen, blocks);
            if (hit != null) return hit;
        }

        if (ownCandidate && Matrix3x2.Invert(m, out var inv) && g!.HitTest(Vector2.Transform(screen, inv))) return g;
        return null;
    }

    private sealed class Runner : IFrameSystem
    {
        public void Run() => Step();
    }

    private static void Step()
    {
        // a rewarded video covers the screen and the SDK takes its taps: nothing under it may get one
        bool video = Platform.PublisherSdk.IsVideoShowing;
        if (video) heldByVideo = true;
        else if (heldByVideo && (Input.PointerDown || (!Input.PointerHeld && !Input.PointerUp))) heldByVideo = false;
        if (!Enabled || heldByVideo)
        {
            Cancel();
            // the press that closed the video is the video's, to its release, and world input stays off too
            IsPointerOverUI = heldByVideo;
            return;
        }

        var pos = Input.PointerPosition;
        data.Delta = Input.PointerDelta;
        data.Position = pos;
        bool present = Input.PointerPresent || Input.PointerHeld || Input.PointerDown || Input.PointerUp;
        var hitGraphic = present ? RaycastPointer(pos) : null;
        data.Hit = hitGraphic;
        var hit = hitGraphic?.SceneObject;

        UpdateHover(hit);

        if (Input.PointerDown)
        {
            if (data.Pressed) Release(hit);
            Press(hit);
        }

        if (data.Pressed)
        {
            var target = data.PointerDrag;
            if (!data.Dragging && target != null && Vector2.DistanceSquared(pos, data.PressPosition) > DragThreshold * DragThreshold)
            {
                data.Dragging = true;
                data.EligibleForClick = false;
                SendTo(target, beginDrag);
            }
            if (data.Dragging && data.Delta != Vector2.Zero && target != null) SendTo(target, drag);
        }

        if (Input.PointerUp && data.Pressed) Release(hit);

        float wheel = Input.WheelDelta;
        if (wheel != 0 && hit != null)
        {
            data.ScrollDelta = wheel;
            Bubble(hit, scroll);
            data.ScrollDelta = 0;
        }

        IsPointerOverUI = hit != null || (data.Pressed && data.RawPointerPress != null);
    }

    private static void Press(SceneObject? hit)
    {
        data.Pressed = true;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledTime;
        data.RawPointerPress = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        clickTarget = Find<IPointerClickHandler>(hit);
        data.PointerDrag = Find<IDragHandler>(hit);
        var pressed = Bubble(hit, down);
        data.PointerPress = pressed ?? clickTarget;
        // a scroll view catches its glide here, under a finger that has not moved yet
        if (data.PointerDrag != null) SendTo(data.PointerDrag, potentialDrag);
    }

    private static void Release(SceneObject? hit)
    {
        var pressed = data.PointerPress;
        if (pressed != null) SendTo(pressed, up);
        if (clickTarget != null && data.EligibleForClick && Find<IPointerClickHandler>(hit) == clickTarget) SendTo(clickTarget, click);
        if (data.Dragging)
        {
            if (hit != null) Bubble(hit, drop);
            if (data.PointerDrag != null) SendTo(data.PointerDrag, endDrag);
        }
        data.Pressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = data.RawPointerPress = data.PointerDrag = null;
        clickTarget = null;
    }

    /// <summary>Ends a press and the hover without a click (kill switch, or the pointer gone).</summary>
    private static void Cancel()
    {
        if (data.Pressed)
        {
            data.EligibleForClick = false;
            if (data.PointerPress != null) SendTo(data.PointerPress, up);
            if (data.Dragging && data.PointerDrag != null) SendTo(data.PointerDrag, endDrag);
            data.Pressed = data.Dragging = false;
            data.PointerPress = data.RawPointerPress = data.PointerDrag = null;
            clickTarget = null;
        }
        UpdateHover(null);
        data.Hit = null;
    }

    /// <summary>Exit for every object the pointer left, enter for every one it came into (deepest exits first).</summary>
    private static void UpdateHover(SceneObject? hit)
    {
        if (hit == data.PointerEnter && (hit != null || hovered.Count == 0)) return;
        chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        for (int i = 0; i < hovered.Count; i++)
            if (!chain.Contains(hovered[i])) SendTo(hovered[i], exit);
        data.PointerEnter = hit;
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!hovered.Contains(chain[i])) SendTo(chain[i], enter);
        hovered.Clear();
        hovered.AddRange(chain);
    }

    /// <summary>The nearest object from <paramref name="start"/> up with an enabled T that the canvas groups let be used.</summary>
    private static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (Has<T>(obj) && CanvasGroup.AllowsInteraction(t)) return obj;
        }
        return null;
    }

    private static SceneObject? Bubble<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = Find<T>(start);
        if (target != null) SendTo(target, call);
        return target;
    }

    private static bool Has<T>(SceneObject obj) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void SendTo<T>(SceneObject obj, Action<T, PointerEventData> call) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{comps[i].GetType().Name} pointer handler on '{obj.Name}'");
            }
        }
    }
}
