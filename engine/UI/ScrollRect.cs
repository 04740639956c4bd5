using System.Numerics;

namespace Gatehold.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content goes wherever it is dragged or flung.</summary>
    Unrestricted,
    /// <summary>Dragged past an edge it stretches like rubber, and springs back when let go.</summary>
    Elastic,
    /// <summary>It never leaves the viewport's bounds.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: drags and the mouse wheel move <see cref="Content"/> inside <see cref="Viewport"/>
/// (put a <see cref="RectMask"/> on the viewport to clip it, and a graphic on this object or the
/// viewport so the pointer finds the view between items). Flung content glides on and slows by
/// <see cref="DecelerationRate"/>; elastic content springs back to the edges. Everything runs on
/// unscaled time, so a list scrolls while the game is paused, and the motion is integrated exactly,
/// so it is the same at any frame rate. Buttons inside it still click on a tap; a press that
/// moves past the event system's drag threshold scrolls instead and does not click, and a press
/// on a gliding list holds it still (the tap that caught it clicks nothing).
/// Positions and velocities are in the content's parent space (its anchored position's units).
/// </summary>
public class ScrollRect : UIComponent, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float RestSpeed = 1f; // reference pixels per second below which a glide stops
    private const float RestDistance = 0.01f;
    private const float CatchSpeed = 100f; // a glide at least this fast is caught by a tap, and that tap clicks nothing

    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 prevPosition;
    private Rect prevContentBounds, prevViewBounds;
    private bool hasPrev;

    /// <summary>The rect that moves.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window onto the content; this object's own rect when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds-scale of the spring back from past an edge (smaller is snappier).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content glides on after a fling.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed a glide keeps after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Raised, at most once a frame, when the content or the bounds moved; carries <see cref="NormalizedPosition"/>.</summary>
    public GameEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The content's speed in reference pixels per second; writing it starts (or stops) a glide.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = new Vector2(float.IsFinite(value.X) ? value.X : 0, float.IsFinite(value.Y) ? value.Y : 0);
    }

    /// <summary>A drag of this view is in progress.</summary>
    public bool Dragging => dragging;

    /// <summary>The rect the content is seen through.</summary>
    public RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>
    /// Where the view is over the content, 0..1 per axis: x 0 shows the content's left edge, 1 its
    /// right edge; y 0 the bottom, 1 the top (past an edge it reads beyond 0..1). Content no larger
    /// than the view has nothing to scroll: it reads 0 (1 once pushed below or left of the view's
    /// lower or left edge) and ignores writes. Writing moves the content at once; the spring or the
    /// clamp applies from there.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Ends any glide or spring where the content is now.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer

    /// <summary>A press on the view stops its glide; a tap that caught a moving list opens nothing under it.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        if (velocity.LengthSquared() >= CatchSpeed * CatchSpeed) e.EligibleForClick = false;
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        if (!TryPointerInParent(e.Position, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || Content == null) return;
        if (!TryPointerInParent(e.Position, out var local)) return;
        var current = Content.AnchoredPosition;
        var target = contentStartPosition + (local - pointerStartLocal);
        if (!Horizontal) target.X = current.X;
        if (!Vertical) target.Y = current.Y;

        var bounded = InBounds(target);
        if (MovementType == ScrollMovementType.Elastic)
        {
            var viewSize = ViewSizeInParent();
            // past an edge the content follows the finger less and less
            if (bounded.X != target.X) target.X = bounded.X - RubberDelta(bounded.X - target.X, viewSize.X);
            if (bounded.Y != target.Y) target.Y = bounded.Y - RubberDelta(bounded.Y - target.Y, viewSize.Y);
        }
        else target = bounded;
        SetContentPosition(target);
    }

    public virtual void OnEndDrag(PointerEventData e) => dragging = false;

    /// <summary>
    /// The wheel over the view. A positive notch (wheel turned away from the user) moves the view up
    /// the content (the content goes down); a view that only scrolls sideways moves left. The wheel
    /// never pushes past an edge unless the movement is unrestricted.
    /// </summary>
    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null || e.ScrollDelta == 0) return;
        float d = e.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, -d) : Horizontal ? new Vector2(d, 0) : Vector2.Zero;
        if (delta == Vector2.Zero) return;
        var current = Content.AnchoredPosition;
        var target = current + delta;
        target = InBounds(target);
        if (Vertical) velocity.Y = 0;
        else velocity.X = 0;
        SetContentPosition(target);
    }

    // ---- per frame

    protected internal override void LateUpdate()
    {
        var content = Content;
        if (content == null || !content.SceneObject.ActiveInHierarchy) return;
        float dt = Time.UnscaledDeltaTime;

        if (dt > 0)
        {
            if (!dragging)
            {
                var pos0 = content.AnchoredPosition;
                var bounded = InBounds(pos0);
                if (bounded != pos0 || velocity != Vector2.Zero) Glide(content, bounded, dt);
            }
            else if (Inertia)
            {
                // the drag's speed, smoothed over about a tenth of a second
                var measured = (content.AnchoredPosition - prevPosition) / dt;
                float k = 1f - MathF.Exp(-10f * dt);
                velocity += (measured - velocity) * k;
            }
            else velocity = Vector2.Zero;
        }

        var pos = content.AnchoredPosition;
        GetBounds(out var view, out var bounds);
        if (!hasPrev || pos != prevPosition || view != prevViewBounds || bounds != prevContentBounds)
        {
            bool first = !hasPrev;
            hasPrev = true;
            prevPosition = pos;
            prevViewBounds = view;
            prevContentBounds = bounds;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>One step of the glide: inertia inside the bounds, the spring back outside them.</summary>
    private void Glide(RectTransform content, Vector2 bounded, float dt)
    {
        var pos = content.AnchoredPosition;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical))
            {
                Set(ref velocity, axis, 0);
                continue;
            }
            float p = Get(pos, axis), v = Get(velocity, axis), target = Get(bounded, axis);
            if (MovementType == ScrollMovementType.Elastic && target != p)
            {
                // a critically damped spring towards the edge, solved exactly over the step
                float x0 = p - target;
                float w = 2f / MathF.Max(Elasticity, 0.001f);
                float e = MathF.Exp(-w * dt);
                float x = (x0 + (v + w * x0) * dt) * e;
                v = (v - w * (v + w * x0) * dt) * e;
                if (MathF.Abs(x) < RestDistance && MathF.Abs(v) < RestSpeed)
                {
                    x = 0;
                    v = 0;
                }
                p = target + x;
            }
            else if (Inertia && v != 0)
            {
                float r = DecelerationRate;
                if (!(r > 0)) v = 0;
                else if (r >= 1) p += v * dt;
                else
                {
                    // v(t) = v0 r^t, so the distance over the step is v0 (r^dt - 1) / ln r
                    float ln = MathF.Log(r);
                    float decay = MathF.Exp(ln * dt);
                    p += v * (decay - 1f) / ln;
                    v *= decay;
                }
                if (MathF.Abs(v) < RestSpeed) v = 0;
            }
            else v = 0;
            Set(ref pos, axis, p);
            Set(ref velocity, axis, v);
        }

        if (MovementType == ScrollMovementType.Clamped)
        {
            var clamped = InBounds(pos);
            if (clamped.X != pos.X) velocity.X = 0;
            if (clamped.Y != pos.Y) velocity.Y = 0;
            pos = clamped;
        }
        SetContentPosition(pos);
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
        hasPrev = false;
    }

    // ---- geometry

    private void SetContentPosition(Vector2 position)
    {
        var content = Content;
        if (content == null) return;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    /// <summary>The view rect and the content's bounds, both in the view's local space.</summary>
    private void GetBounds(out Rect view, out Rect content)
    {
        var viewRect = ViewRect;
        view = viewRect.Rect;
        if (Content == null)
        {
            content = view;
            return;
        }
        var c = Content;
        if (ReferenceEquals(c.Parent, viewRect) && c.LocalAngle == 0)
        {
            // the usual case, worked in local numbers so edges land exactly (no round trip through the world)
            var r = c.Rect;
            var s = c.LocalScale;
            var lp = c.LocalPosition;
            float x0 = lp.X + r.XMin * s.X, x1 = lp.X + r.XMax * s.X;
            float y0 = lp.Y + r.YMin * s.Y, y1 = lp.Y + r.YMax * s.Y;
            content = Rect.FromMinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
            return;
        }
        Matrix3x2.Invert(viewRect.LocalToWorld, out var worldToView);
        content = RectTransform.Bounds(c.Rect, c.LocalToWorld * worldToView);
    }

    /// <summary>
    /// The nearest content position (parent space) to <paramref name="position"/> that keeps the
    /// content inside the view on the scrolling axes; the position itself for unrestricted movement.
    /// Content smaller than the view counts as the view's size about its pivot, so it rests against
    /// its pivot's side. The usual set-up (content a plain child of the viewport) is worked from the
    /// anchors, so the edges come out exact and a spring lands on them to the bit.
    /// </summary>
    private Vector2 InBounds(Vector2 position)
    {
        var c = Content;
        if (MovementType == ScrollMovementType.Unrestricted || c == null) return position;
        var viewRect = ViewRect;
        var view = viewRect.Rect;
        var s = c.LocalScale;
        if (ReferenceEquals(c.Parent, viewRect) && c.LocalAngle == 0 && s.X > 0 && s.Y > 0)
        {
            var r = c.Rect;
            var anchorRef = c.AnchorReferencePoint;
            for (int axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? Horizontal : Vertical)) continue;
                float scale = Get(new Vector2(s.X, s.Y), axis);
                float size = Get(r.Size, axis) * scale;
                // content min = position + k
                float k = Get(anchorRef, axis) + Get(r.Min, axis) * scale;
                float vMin = Get(view.Min, axis), vMax = Get(view.Max, axis);
                float lo, hi;
                if (size >= vMax - vMin)
                {
                    lo = vMax - size - k;
                    hi = vMin - k;
                }
                else lo = hi = vMin - k + (vMax - vMin - size) * Get(c.Pivot, axis);
                Set(ref position, axis, MathF.Max(lo, MathF.Min(hi, Get(position, axis))));
            }
            return position;
        }

        // anything else: through the world
        GetBounds(out _, out var content);
        var delta = Vector2.TransformNormal(position - c.AnchoredPosition, ParentToView());
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical)) continue;
            float cMin = Get(content.Min, axis) + Get(delta, axis), cMax = Get(content.Max, axis) + Get(delta, axis);
            float vMin = Get(view.Min, axis), vMax = Get(view.Max, axis);
            float extra = (vMax - vMin) - (cMax - cMin);
            if (extra > 0)
            {
                float pivot = Get(c.Pivot, axis);
                cMin -= extra * pivot;
                cMax += extra * (1f - pivot);
            }
            float o = 0;
            if (cMin > vMin) o = vMin - cMin;
            else if (cMax < vMax) o = vMax - cMax;
            Set(ref offset, axis, o);
        }
        return position + Vector2.TransformNormal(offset, ViewToParent());
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        GetBounds(out var view, out var content);
        float cMin = Get(content.Min, axis), vMin = Get(view.Min, axis);
        float hidden = Get(content.Size, axis) - Get(view.Size, axis);
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null || !float.IsFinite(value)) return;
        GetBounds(out var view, out var content);
        float hidden = Get(content.Size, axis) - Get(view.Size, axis);
        if (hidden <= 0.001f) return;
        float wantedMin = Get(view.Min, axis) - value * hidden;
        float d = wantedMin - Get(content.Min, axis);
        if (MathF.Abs(d) < 1e-4f) return;
        var viewDelta = axis == 0 ? new Vector2(d, 0) : new Vector2(0, d);
        var current = Content.AnchoredPosition;
        var moved = current + Vector2.TransformNormal(viewDelta, ViewToParent());
        // only the asked axis moves, even when the other one does not scroll
        if (axis == 0) moved.Y = current.Y;
        else moved.X = current.X;
        Content.AnchoredPosition = moved;
    }

    private RectTransform ContentParent => Content?.Parent as RectTransform ?? ViewRect;

    private Matrix3x2 ViewToParent()
    {
        var parent = ContentParent;
        var view = ViewRect;
        if (ReferenceEquals(parent, view)) return Matrix3x2.Identity;
        Matrix3x2.Invert(parent.LocalToWorld, out var worldToParent);
        return view.LocalToWorld * worldToParent;
    }

    private Matrix3x2 ParentToView()
    {
        Matrix3x2.Invert(ViewToParent(), out var inv);
        return inv;
    }

    private Vector2 ViewSizeInParent()
    {
        var s = ViewRect.Rect.Size;
        var m = ViewToParent();
        return new Vector2(new Vector2(m.M11, m.M12).Length() * s.X, new Vector2(m.M21, m.M22).Length() * s.Y);
    }

    private bool TryPointerInParent(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!ContentParent.TryGetLocalToScreen(out var m) || !Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past an edge actually goes: less and less, never a whole view.</summary>
    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    // ---- building one

    /// <summary>
    /// Makes a scroll view filling <paramref name="parent"/>: this object takes the hits (a clear
    /// image), a "Viewport" child clips with a <see cref="RectMask"/>, and a "Content" child is
    /// anchored to the viewport's top, as wide as it, with its pivot at the top (vertical lists) —
    /// or to its left edge, as tall as it, for a view that only scrolls sideways.
    /// </summary>
    public static ScrollRect Create(string name, Transform parent, bool vertical = true, bool horizontal = false) =>
        Create<ScrollRect>(name, parent, vertical, horizontal);

    /// <summary>As <see cref="Create(string, Transform, bool, bool)"/>, with a scroll view of a derived kind.</summary>
    protected static T Create<T>(string name, Transform parent, bool vertical, bool horizontal) where T : ScrollRect, new()
    {
        var obj = UIObject.Create(name, parent);
        obj.Rect().Stretch();
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var view = obj.AddComponent<T>();
        view.Vertical = vertical;
        view.Horizontal = horizontal;

        var viewport = UIObject.Create("Viewport", obj.Transform).Rect();
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();

        var content = UIObject.Create("Content", viewport).Rect();
        if (vertical || !horizontal)
            content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        else
            content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0));
        view.Viewport = viewport;
        view.Content = content;
        return view;
    }
}
