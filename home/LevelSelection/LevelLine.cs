using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.Home.LevelSelection;

/// <summary>The curve between two neighbouring cards; redrawn only when one of their nodes moved.</summary>
public sealed class LevelLine : Component
{
    public UIPolyline? lineRenderer;
    /// <summary>A wider line under the path that shares its points (the path's edge).</summary>
    public UIPolyline? edgeRenderer;
    public int steps = 10;

    private LevelPreview? _startPreview, _endPreview;
    private Vector2 _start, _end, _curvePoint;
    private Vector2[] _points = Array.Empty<Vector2>();
    private int startVersion = -1, endVersion = -1;

    public RectTransform RectTransform => this.Rect();

    public LevelPreview? StartPreview => _startPreview;

    /// <summary>How many times the curve was computed (the path recomputes only lines that move).</summary>
    public int Recomputes { get; private set; }

    public void Setup(LevelPreview start, LevelPreview end)
    {
        _startPreview = start;
        _endPreview = end;
        startVersion = endVersion = -1;
        Refresh(true);
    }

    /// <summary>Follows the cards when either node has moved since the last draw.</summary>
    public void Refresh(bool isInit = false)
    {
        if (!_startPreview.IsAlive() || !_endPreview.IsAlive()) return;
        if (!isInit && startVersion == _startPreview.NodeVersion && endVersion == _endPreview.NodeVersion
            && RectTransform.AnchoredPosition == _startPreview.RectTransform.AnchoredPosition) return;
        startVersion = _startPreview.NodeVersion;
        endVersion = _endPreview.NodeVersion;
        RectTransform.AnchoredPosition = _startPreview.RectTransform.AnchoredPosition;
        CalculateBezierPoints();
        DrawLine(isInit);
    }

    public void CalculateBezierPoints()
    {
        if (!_startPreview.IsAlive() || !_endPreview.IsAlive()) return;
        var startNode = _startPreview.Node;
        var endNode = _endPreview.Node;
        _start = (startNode != null) ? startNode.AnchoredPosition : Vector2.Zero;
        _end = _endPreview.RectTransform.AnchoredPosition - _startPreview.RectTransform.AnchoredPosition
            + ((endNode != null) ? endNode.AnchoredPosition : Vector2.Zero);
        float a = _start.X, b = _end.X;
        // straight above each other: a straight line (a reused line must not keep an old bend)
        if (MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8))
        {
            _curvePoint = (_start + _end) / 2;
            return;
        }
        var v = _end - _start;
        float length = v.Length();
        var u = length <= 1e-5f ? Vector2.Zero : new Vector2(-v.Y, v.X) / length;
        _curvePoint = _start + v / 2 + u * (_end.X - _start.X);
    }

    public void DrawLine(bool isInit)
    {
        int n = System.Math.Max(2, steps);
        // a line handed new cards keeps its buffer: rebinding allocates nothing
        if (_points.Length != n) _points = new Vector2[n];
        for (int i = 0; i < n; i++) _points[i] = GetBezierPoint(_start, _curvePoint, _end, i / (float)(n - 1));
        if (lineRenderer.IsAlive()) lineRenderer.Points = _points;
        if (edgeRenderer.IsAlive()) edgeRenderer.Points = _points;
        Recomputes++;
    }

    public static Vector2 GetBezierPoint(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return Vector2.Lerp(Vector2.Lerp(p0, p1, t), Vector2.Lerp(p1, p2, t), t);
    }
}
