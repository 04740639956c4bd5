namespace Gatehold.Engine.UI;

/// <summary>Reads the layout sizes of a rect from the <see cref="ILayoutElement"/> parts on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, Property.MinWidth);
    public static float GetMinHeight(RectTransform rt) => Get(rt, Property.MinHeight);
    public static float GetPreferredWidth(RectTransform rt) => System.Math.Max(Get(rt, Property.MinWidth), Get(rt, Property.PreferredWidth));
    public static float GetPreferredHeight(RectTransform rt) => System.Math.Max(Get(rt, Property.MinHeight), Get(rt, Property.PreferredHeight));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, Property.FlexibleWidth);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, Property.FlexibleHeight);

    /// <summary>Whether the group above should skip this child (inactive, or a part asks to be ignored).</summary>
    public static bool IsIgnored(RectTransform rt)
    {
        var obj = rt.SceneObject;
        if (obj == null || !obj.ActiveSelf || obj.IsDestroyed) return true;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    private static float Get(RectTransform rt, Property p)
    {
        var obj = rt.SceneObject;
        if (obj == null) return 0;
        float best = 0;
        int bestPriority = int.MinValue;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true }) continue;
            float v = p switch
            {
                Property.MinWidth => e.MinWidth,
                Property.PreferredWidth => e.PreferredWidth,
                Property.FlexibleWidth => e.FlexibleWidth,
                Property.MinHeight => e.MinHeight,
                Property.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (!(v >= 0)) continue; // unset (or NaN)
            int priority = e.LayoutPriority;
            if (priority > bestPriority || (priority == bestPriority && v > best))
            {
                best = v;
                bestPriority = priority;
            }
        }
        return best;
    }
}

/// <summary>
/// Runs the layout. Groups, fitters, layout elements and labels mark their layout dirty when
/// something that changes sizes happens; the dirty layouts are rebuilt together once per frame, at
/// <see cref="FramePhase.EndOfFrame"/> (so rects are final for the draw and for the next frame's
/// hit-tests), and again right before the UI is collected for drawing, which catches children
/// removed by the end-of-frame destruction. A frame with nothing dirty costs one count check.
/// A rebuild sets widths first (sizes read children-first, rects set parents-first), then heights,
/// so wrapped text can report a height for the width it was given.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> dirty = new();
    private static readonly Runner runner = new();
    private static bool rebuilding;

    static LayoutRebuilder()
    {
        Engine.AddSystem(FramePhase.EndOfFrame, runner, SystemOrder.Layouts);
        EngineStatics.Register(() =>
        {
            dirty.Clear();
            rebuilding = false;
            RebuildCount = 0;
        });
    }

    /// <summary>Touching the type registers the end-of-frame pass.</summary>
    internal static void EnsureRegistered()
    {
    }

    /// <summary>How many layout roots have been rebuilt; a layout that is not dirty leaves it alone.</summary>
    public static int RebuildCount { get; private set; }

    /// <summary>Layout roots waiting for the next pass.</summary>
    public static int PendingCount => dirty.Count;

    /// <summary>
    /// Queues the layout that controls <paramref name="rt"/>: the top of the chain of groups above it,
    /// or the rect itself when it has a controller of its own. A rect no layout controls is ignored.
    /// Marks made while a rebuild runs are dropped (that rebuild is placing those rects).
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform? rt)
    {
        if (rebuilding || rt == null || rt.SceneObject == null || rt.SceneObject.IsDestroyed) return;
        RectTransform? root = HasController(rt) ? rt : null;
        for (var cur = rt; cur.Parent is RectTransform p && HasGroup(p); cur = p) root = p;
        if (root != null && !dirty.Contains(root)) dirty.Add(root);
    }

    /// <summary>Rebuilds every queued layout now (what the frame does by itself).</summary>
    public static void RebuildDirty()
    {
        if (dirty.Count == 0 || rebuilding) return;
        // roots inside another queued root are rebuilt with it
        for (int i = 0; i < dirty.Count; i++)
        {
            var root = dirty[i];
            if (!IsLive(root) || HasQueuedAncestor(root)) continue;
            Rebuild(root);
        }
        dirty.Clear();
    }

    /// <summary>Lays out <paramref name="root"/>'s subtree at once, whatever is marked.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (rebuilding || !IsLive(root)) return;
        Rebuild(root);
        dirty.Remove(root);
    }

    private static bool IsLive(RectTransform rt) => rt.SceneObject != null && rt.SceneObject.ActiveInHierarchy;

    private static bool HasQueuedAncestor(RectTransform rt)
    {
        for (var p = rt.Parent; p != null; p = p.Parent)
            if (p is RectTransform prt && dirty.Contains(prt) && IsLive(prt)) return true;
        return false;
    }

    private static void Rebuild(RectTransform root)
    {
        rebuilding = true;
        try
        {
            CalculateInputs(root, 0);
            SetLayout(root, 0);
            CalculateInputs(root, 1);
            SetLayout(root, 1);
        }
        finally
        {
            rebuilding = false;
        }
        RebuildCount++;
    }

    private static void CalculateInputs(RectTransform rt, int axis)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) CalculateInputs(child, axis);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{comps[i].GetType().Name} layout sizes on '{obj.Name}'");
            }
        }
    }

    private static void SetLayout(RectTransform rt, int axis)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        // the object's own size first, then what it does to its children
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || !comps[i].IsActiveAndEnabled) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                try
                {
                    if (axis == 0) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{comps[i].GetType().Name} layout on '{obj.Name}'");
                }
            }
        }
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) SetLayout(child, axis);
    }

    private static bool HasController(RectTransform rt)
    {
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool HasGroup(RectTransform rt)
    {
        if (rt.SceneObject == null) return false;
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private sealed class Runner : IFrameSystem
    {
        public void Run() => RebuildDirty();
    }
}
