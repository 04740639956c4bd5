using System.Numerics;

namespace Gatehold.Engine.UI;

/// <summary>
/// A line through <see cref="Points"/> (local space: the rect's coordinates, the pivot at 0) drawn
/// as triangles: two per segment, and at each bend a wedge that fills the outer gap — one triangle
/// for a bevelled join, a fan of up to eight for a rounded one. Points closer than a hundredth of a
/// pixel to the previous one are skipped. The geometry is made fresh each frame from the points, so
/// editing the array in place shows on the next draw. It does not take pointer hits unless asked.
/// </summary>
public sealed class UIPolyline : Graphic
{
    private const float MinSegment = 0.01f;
    private const float FanStep = MathF.PI / 8f;

    private Vector2[] points = Array.Empty<Vector2>();
    private float thickness = 8f;

    public UIPolyline() => RaycastTarget = false;

    /// <summary>The points, kept by reference (writing the array's items changes the line).</summary>
    public Vector2[] Points
    {
        get => points;
        set => points = value ?? Array.Empty<Vector2>();
    }

    public int PointCount => points.Length;

    /// <summary>Reference pixels across the line.</summary>
    public float Thickness
    {
        get => thickness;
        set => thickness = float.IsFinite(value) ? System.Math.Max(0f, value) : thickness;
    }

    /// <summary>Bends are rounded (else bevelled).</summary>
    public bool RoundJoins { get; set; }

    /// <summary>Textures the line (u along the middle, v across it); null draws plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Copies the points into the line's own array (made anew only when the count changes).</summary>
    public void SetPoints(ReadOnlySpan<Vector2> source)
    {
        if (points.Length != source.Length) points = new Vector2[source.Length];
        source.CopyTo(points);
    }

    /// <summary>How many triangles the current points make (what a draw emits).</summary>
    public int CountTriangles()
    {
        int triangles = 0;
        Walk(null, ref triangles);
        return triangles;
    }

    protected internal override void OnPopulate(UIDrawList list)
    {
        if (points.Length < 2 || thickness <= 0) return;
        int triangles = 0;
        list.BeginTriangles(Sprite);
        Walk(list, ref triangles);
        list.EndTriangles();
    }

    /// <summary>Emits (or, with no list, only counts) the triangles of the line.</summary>
    private void Walk(UIDrawList? list, ref int triangles)
    {
        if (points.Length < 2 || thickness <= 0) return;
        float half = thickness * 0.5f;
        var color = Color;
        bool havePrev = false;
        Vector2 prevDir = default;
        int last = 0;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[last];
            var b = points[i];
            var seg = b - a;
            float len = seg.Length();
            if (!(len >= MinSegment)) continue;
            var dir = seg / len;
            var n = new Vector2(-dir.Y, dir.X) * half;

            if (havePrev) Join(list, a, prevDir, dir, half, color, ref triangles);

            // the segment: left edge v = 1, right edge v = 0
            Tri(list, a + n, b + n, b - n, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), color, ref triangles);
            Tri(list, a + n, b - n, a - n, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0.5f, 0), color, ref triangles);

            prevDir = dir;
            havePrev = true;
            last = i;
        }
    }

    private void Join(UIDrawList? list, Vector2 at, Vector2 dirIn, Vector2 dirOut, float half, Color color, ref int triangles)
    {
        float cross = dirIn.X * dirOut.Y - dirIn.Y * dirOut.X;
        float dot = Vector2.Dot(dirIn, dirOut);
        if (MathF.Abs(cross) < 1e-4f && dot > 0) return; // straight on: the segments meet edge to edge
        // the gap opens on the outside of the turn: the right side on a left turn
        float side = cross > 0 ? -1f : 1f;
        var from = new Vector2(-dirIn.Y, dirIn.X) * (half * side);
        var to = new Vector2(-dirOut.Y, dirOut.X) * (half * side);
        var centerUv = new Vector2(0.5f, 0.5f);
        var edgeUv = new Vector2(0.5f, side > 0 ? 1 : 0);
        if (!RoundJoins)
        {
            Tri(list, at, at + from, at + to, centerUv, edgeUv, edgeUv, color, ref triangles);
            return;
        }
        float angle = MathF.Acos(System.Math.Clamp(dot, -1f, 1f));
        int steps = System.Math.Clamp((int)MathF.Ceiling(angle / FanStep - 1e-3f), 1, 8);
        // turn from one edge normal to the other the short way round (the outer side)
        float turn = angle * (cross > 0 ? 1f : -1f) / steps;
        if (cross == 0) turn = angle / steps;
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        var prev = from;
        for (int k = 1; k <= steps; k++)
        {
            var next = k == steps ? to : new Vector2(prev.X * c - prev.Y * s, prev.X * s + prev.Y * c);
            Tri(list, at, at + prev, at + next, centerUv, edgeUv, edgeUv, color, ref triangles);
            prev = next;
        }
    }

    private static void Tri(UIDrawList? list, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, Color color, ref int triangles)
    {
        triangles++;
        if (list == null) return;
        list.AddVertex(a, ua, color);
        list.AddVertex(b, ub, color);
        list.AddVertex(c, uc, color);
    }
}
