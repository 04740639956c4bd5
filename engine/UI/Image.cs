using System.Numerics;

namespace Gatehold.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts. Horizontal uses Left or Right, vertical Bottom or Top (the other pair maps
/// onto them: Left = Bottom, Right = Top); a radial fill starts pointing at any of the four edges.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A sprite (or a plain colour without one) drawn in the rect.</summary>
public class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;
    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            var old = sprite;
            sprite = value;
            // a layout reading the sprite's size must hear of a new size
            if ((old?.Width ?? 0) != (value?.Width ?? 0) || (old?.Height ?? 0) != (value?.Height ?? 0)) MarkLayout();
        }
    }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>0..1 of the picture shown in <see cref="ImageType.Filled"/> mode.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>A radial fill sweeps clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rect without stretching it (simple and filled modes).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Reference pixels per sprite pixel of the nine-slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>The sprite's own size in pixels (zero without a sprite).</summary>
    public Vector2 PreferredSize => Sprite == null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height);

    /// <summary>Sizes the rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SetSize(new Vector2(Sprite.Width, Sprite.Height));
    }

    // layout: the sprite's pixels are the preferred size; nothing is required or flexible
    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.PreferredWidth => PreferredSize.X;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredHeight => PreferredSize.Y;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    private void MarkLayout()
    {
        if (SceneObject != null && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnPopulate(UIDrawList list)
    {
        var r = RectTransform.Rect;
        // a rect squeezed to nothing (a bar's fill at zero) draws nothing rather than turning inside out
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.HasBorder:
                PopulateSliced(list, r, Sprite);
                break;
            case ImageType.Filled:
                PopulateFilled(list, DrawRect(r));
                break;
            default:
                list.AddQuad(DrawRect(r), Sprite, Color);
                break;
        }
    }

    /// <summary>The rect, shrunk to the sprite's aspect when asked to preserve it.</summary>
    private Rect DrawRect(Rect r)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Width <= 0 || Sprite.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteAspect = Sprite.Width / (float)Sprite.Height;
        float rectAspect = r.Width / r.Height;
        var c = r.Center;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, c.Y - h * 0.5f, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(c.X - w * 0.5f, r.Y, w, r.Height);
    }

    private void PopulateSliced(UIDrawList list, Rect r, Sprite sprite)
    {
        var b = sprite.Border;
        float l = b.X * BorderScale, bo = b.Y * BorderScale, ri = b.Z * BorderScale, t = b.W * BorderScale;
        // a rect smaller than its borders squeezes them evenly
        if (l + ri > r.Width && l + ri > 0)
        {
            float s = r.Width / (l + ri);
            l *= s;
            ri *= s;
        }
        if (bo + t > r.Height && bo + t > 0)
        {
            float s = r.Height / (bo + t);
            bo *= s;
            t *= s;
        }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - t, r.YMax };
        float w = System.Math.Max(1, sprite.Width), h = System.Math.Max(1, sprite.Height);
        Span<float> us = stackalloc float[] { 0, b.X / w, 1 - b.Z / w, 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / h, 1 - b.W / h, 1 };
        for (int iy = 0; iy < 3; iy++)
        for (int ix = 0; ix < 3; ix++)
        {
            if (ix == 1 && iy == 1 && !FillCenter) continue;
            var cell = Rect.FromMinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
            if (cell.Width <= 0 || cell.Height <= 0) continue;
            list.AddQuad(cell, sprite, Color, new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]));
        }
    }

    private void PopulateFilled(UIDrawList list, Rect r)
    {
        float f = fillAmount;
        if (f <= 0) return;
        if (f >= 1)
        {
            list.AddQuad(r, Sprite, Color);
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin is FillOrigin.Left or FillOrigin.Bottom)
                    list.AddQuad(new Rect(r.X, r.Y, r.Width * f, r.Height), Sprite, Color, new Vector4(0, 0, f, 1));
                else
                    list.AddQuad(new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), Sprite, Color, new Vector4(1 - f, 0, 1, 1));
                break;
            case FillMethod.Vertical:
                if (FillOrigin is FillOrigin.Bottom or FillOrigin.Left)
                    list.AddQuad(new Rect(r.X, r.Y, r.Width, r.Height * f), Sprite, Color, new Vector4(0, 0, 1, f));
                else
                    list.AddQuad(new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), Sprite, Color, new Vector4(0, 1 - f, 1, 1));
                break;
            default:
                PopulateRadial(list, r, f);
                break;
        }
    }

    /// <summary>The part of the rect inside a wedge from the centre, as a triangle fan.</summary>
    private void PopulateRadial(UIDrawList list, Rect r, float f)
    {
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        if (hw <= 0 || hh <= 0) return;
        const float Tau = MathF.PI * 2f;
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float sweep = f * Tau;
        float dir = FillClockwise ? -1f : 1f;

        // boundary points in sweep order: the start, the corners passed, the end
        Span<Vector2> ring = stackalloc Vector2[6];
        Span<float> dist = stackalloc float[4];
        // filled by hand: the initialiser form of these allocated on every call
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(hw, hh);
        corners[1] = new Vector2(-hw, hh);
        corners[2] = new Vector2(-hw, -hh);
        corners[3] = new Vector2(hw, -hh);
        int n = 0;
        ring[n++] = Edge(start, hw, hh);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Atan2(corners[i].Y, corners[i].X);
            float d = (a - start) * dir;
            d %= Tau;
            if (d < 0) d += Tau;
            dist[i] = d;
        }
        // corners ordered by how far along the sweep they are (four items: a tiny insertion sort)
        Span<int> order = stackalloc int[4];
        for (int i = 0; i < 4; i++) order[i] = i;
        for (int i = 1; i < 4; i++)
        for (int j = i; j > 0 && dist[order[j]] < dist[order[j - 1]]; j--)
            (order[j], order[j - 1]) = (order[j - 1], order[j]);
        for (int k = 0; k < 4; k++)
        {
            int i = order[k];
            if (dist[i] > 0 && dist[i] < sweep) ring[n++] = corners[i];
        }
        ring[n++] = Edge(start + dir * sweep, hw, hh);

        var sprite = Sprite;
        var color = Color;
        list.BeginTriangles(sprite);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(list, c, r, Vector2.Zero, color);
            Vertex(list, c, r, ring[i], color);
            Vertex(list, c, r, ring[i + 1], color);
        }
        list.EndTriangles();
    }

    /// <summary>Where a ray from the centre at this angle leaves a rect of these half extents.</summary>
    private static Vector2 Edge(float angle, float hw, float hh)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(cos * t, sin * t);
    }

    private static void Vertex(UIDrawList list, Vector2 center, Rect r, Vector2 offset, Color color)
    {
        var p = center + offset;
        list.AddVertex(p, new Vector2((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height), color);
    }
}
