using System.Numerics;

namespace Gatehold.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>Told when the rect of its own object changed (size, pivot or position of the rect within its pivot).</summary>
public interface IRectChangedHandler
{
    void OnRectChanged(RectTransform rect);
}

/// <summary>Told when a direct child was added, removed, reordered, switched on or off, or changed size.</summary>
public interface IChildrenChangedHandler
{
    void OnChildrenChanged(RectTransform parent);
}

/// <summary>
/// A transform laid out inside its parent's rect. Anchors (0..1 of the parent rect) say which part
/// of the parent the rect follows; the pivot (0..1 of the own rect) is the point that sits at
/// <see cref="AnchoredPosition"/> from the anchors' reference point. Units are reference pixels.
/// The computed rect and local position are pushed eagerly when anything they depend on changes,
/// so reading them costs nothing; writing LocalPosition directly is folded back into the anchored position.
/// </summary>
public class RectTransform : Transform, Tweening.IAnchoredPosition
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 anchorMin = Half;
    private Vector2 anchorMax = Half;
    private Vector2 pivot = Half;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Rect rect = new(-50, -50, 100, 100);

    // what was last written to LocalPosition and relative to which reference point
    private Vector2 pushedLocal;
    private Vector2 pushedAnchorRef;

    // the UI parts on this object, registered while enabled so walks over the tree need no lookups
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal RectMask? mask;
    internal Canvas? canvas;

    /// <summary>Lower-left anchor, 0..1 of the parent rect.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Sync();
            anchorMin = value;
            Apply();
        }
    }

    /// <summary>Upper-right anchor, 0..1 of the parent rect.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Sync();
            anchorMax = value;
            Apply();
        }
    }

    /// <summary>0..1 of the own rect: the point positioned, rotated and scaled about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Sync();
            pivot = value;
            Apply();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size added to the span between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Sync();
            sizeDelta = value;
            Apply();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return anchoredPosition - sizeDelta * pivot;
        }
        set
        {
            Sync();
            var d = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return anchoredPosition + sizeDelta * (Vector2.One - pivot);
        }
        set
        {
            Sync();
            var d = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Apply();
        }
    }

    /// <summary>The rect in its own local space: the pivot is the origin.</summary>
    public Rect Rect => rect;

    public Vector2 Size => rect.Size;

    /// <summary>Sets everything at once, with one round of notifications.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Apply();
    }

    /// <summary>Anchors at both corners of the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, pivot, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        anchorMin = min;
        anchorMax = max;
        Apply();
    }

    /// <summary>Makes the rect this size along one axis while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        var parentSize = ParentRect().Size;
        if (axis == RectAxis.Horizontal) sizeDelta = new Vector2(size - parentSize.X * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, size - parentSize.Y * (anchorMax.Y - anchorMin.Y));
        Apply();
    }

    public void SetSize(Vector2 size)
    {
        Sync();
        var parentSize = ParentRect().Size;
        sizeDelta = size - parentSize * (anchorMax - anchorMin);
        Apply();
    }

    /// <summary>World corners in the order lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var m = LocalToWorld;
        float z = Position.Z;
        var r = rect;
        corners[0] = At(r.XMin, r.YMin);
        corners[1] = At(r.XMin, r.YMax);
        corners[2] = At(r.XMax, r.YMax);
        corners[3] = At(r.XMax, r.YMin);

        Vector3 At(float x, float y)
        {
            var p = Vector2.Transform(new Vector2(x, y), m);
            return new Vector3(p, z);
        }
    }

    /// <summary>The root canvas this object draws in, or null outside any enabled canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.Parent)
                if (t is RectTransform rt && rt.canvas != null) found = rt.canvas;
            return found;
        }
    }

    /// <summary>Local → reference screen pixels (through the camera for a world-space canvas); false outside a canvas.</summary>
    public bool TryGetLocalToScreen(out Matrix3x2 localToScreen)
    {
        var c = Canvas;
        if (c == null || !c.TryGetWorldToScreen(out var w2s))
        {
            localToScreen = Matrix3x2.Identity;
            return false;
        }
        localToScreen = LocalToWorld * w2s;
        return true;
    }

    /// <summary>The bounds of the rect on the reference screen (empty outside a canvas).</summary>
    public Rect GetScreenRect() => TryGetLocalToScreen(out var m) ? Bounds(rect, m) : default;

    /// <summary>The centre of the rect on the reference screen: where a test clicks this element.</summary>
    public Vector2 GetScreenCenter() => TryGetLocalToScreen(out var m) ? Vector2.Transform(rect.Center, m) : Vector2.Zero;

    /// <summary>The bounds of the rect in its canvas's space (reference pixels from the canvas's lower-left corner).</summary>
    public Rect GetCanvasRect()
    {
        var c = Canvas;
        if (c == null) return default;
        return Bounds(rect, LocalToWorld * c.WorldToCanvas);
    }

    /// <summary>Whether a reference-screen point falls inside the rect (exactly, also when rotated).</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        TryGetLocalToScreen(out var m) && Matrix3x2.Invert(m, out var inv) && rect.Contains(Vector2.Transform(screen, inv));

    internal static Rect Bounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    // layout

    private Rect ParentRect() => Parent is RectTransform p ? p.rect : default;

    /// <summary>The point in the parent the anchored position is measured from.</summary>
    internal Vector2 AnchorReferencePoint => AnchorReference(ParentRect());

    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    /// <summary>Folds a direct write of LocalPosition (or Position) back into the anchored position.</summary>
    private void Sync()
    {
        var lp = LocalPosition;
        if (lp.X == pushedLocal.X && lp.Y == pushedLocal.Y) return;
        anchoredPosition = new Vector2(lp.X, lp.Y) - pushedAnchorRef;
        pushedLocal = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Recomputes the rect and local position from the parent rect; notifies when the rect changed.</summary>
    private void Apply()
    {
        var parentRect = ParentRect();
        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        var anchorRef = AnchorReference(parentRect);
        var pos = anchorRef + anchoredPosition;
        pushedAnchorRef = anchorRef;
        var lp = LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) LocalPosition = new Vector3(pos, lp.Z);
        pushedLocal = pos;

        var newRect = new Rect(-pivot * size, size);
        if (newRect == rect) return;
        bool sizeChanged = newRect.Width != rect.Width || newRect.Height != rect.Height;
        rect = newRect;
        RectDidChange(sizeChanged);
    }

    private void RectDidChange(bool sizeChanged)
    {
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child)
            {
                child.Sync();
                child.Apply();
            }
        if (SceneObject == null) return;
        RectVersion++;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IRectChangedHandler h || comps[i].IsDestroyed) continue;
            try { h.OnRectChanged(this); }
            catch (Exception e) { Log.Exception(e, $"{comps[i].GetType().Name}.OnRectChanged on '{SceneObject.Name}'"); }
        }
        if (sizeChanged) NotifyParent();
    }

    /// <summary>Goes up by one each time the rect changes; a cheap "has it moved since" check.</summary>
    public int RectVersion { get; private set; }

    private void NotifyParent()
    {
        if (Parent is RectTransform p) p.NotifyChildrenChanged();
    }

    private void NotifyChildrenChanged()
    {
        if (SceneObject == null) return;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IChildrenChangedHandler h || comps[i].IsDestroyed) continue;
            try { h.OnChildrenChanged(this); }
            catch (Exception e) { Log.Exception(e, $"{comps[i].GetType().Name}.OnChildrenChanged on '{SceneObject.Name}'"); }
        }
    }

    protected override void OnParentChanged()
    {
        // keep-world reparenting moved LocalPosition; a local reparent left it alone
        var lp = LocalPosition;
        if (lp.X != pushedLocal.X || lp.Y != pushedLocal.Y)
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect());
            pushedLocal = new Vector2(lp.X, lp.Y);
        }
        Apply();
    }

    protected override void OnChildrenChanged() => NotifyChildrenChanged();

    protected override void OnSiblingOrderChanged() => NotifyParent();

    protected internal override void OnActiveSelfChanged() => NotifyParent();
}
