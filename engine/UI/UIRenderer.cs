using System.Numerics;

namespace Gatehold.Engine.UI;

/// <summary>
/// Turns the canvases into one frame's draw list: root canvases by sort order, each tree depth-first
/// in sibling order (later siblings in front), with group alpha, mask clips, and graphics that are
/// clipped away or transparent skipped. Allocates nothing once the list's buffers have grown.
/// </summary>
public static class UIRenderer
{
    /// <summary>Clears <paramref name="list"/> and fills it with the UI of this frame, back to front.</summary>
    public static void Collect(UIDrawList list)
    {
        // layouts dirtied after the end-of-frame pass (children destroyed at the end of the frame) settle before drawing
        LayoutRebuilder.RebuildDirty();
        list.Clear();
        var canvases = CanvasRegistry.Ordered;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            if (!canvas.TryGetWorldToScreen(out var w2s)) continue;
            Visit(list, (RectTransform)canvas.Transform, w2s, Color.White);
        }
    }

    private static void Visit(UIDrawList list, RectTransform rt, in Matrix3x2 worldToScreen, Color multiply)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var group = rt.group;
        if (group != null)
        {
            float a = group.IgnoreParentGroups ? group.Alpha : multiply.A * group.Alpha;
            if (a <= 0) return;
            multiply = multiply.WithAlpha(a);
        }

        var m = rt.LocalToWorld * worldToScreen;
        var mask = rt.mask;
        if (mask != null)
        {
            list.PushClip(RectTransform.Bounds(rt.Rect, m));
        }

        var g = rt.graphic;
        if (g != null && (mask == null || mask.DrawsOwnGraphic) && !list.IsClippedAway(RectTransform.Bounds(rt.Rect, m)))
        {
            list.SetTransform(m, multiply * g.Tint);
            int depth = list.ClipDepth;
            try
            {
                g.OnPopulate(list);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{g.GetType().Name}.OnPopulate on '{obj.Name}'");
            }
            list.Recover(depth);
        }

        // a fully clipped mask hides its whole subtree
        if (mask == null || !list.TryGetClip(out var clip) || !clip.IsEmpty)
        {
            for (int i = 0; i < rt.ChildCount; i++)
                if (rt.GetChild(i) is RectTransform child) Visit(list, child, worldToScreen, multiply);
        }

        if (mask != null) list.PopClip();
    }
}
