using System.Numerics;
using Gatehold.Engine.UI;

namespace _Core.Home.UpgradeSystem;

/// <summary>Where a home tab's content may go: below the currency and experience bars, which are drawn over the tabs.</summary>
internal static class HomeTabArea
{
    /// <summary>Height of the bars along the top of the home screen, from the canvas's top edge.</summary>
    public const float TopBarsHeight = 270f;

    /// <summary>The canvas the tab is on (the top-most rect above it).</summary>
    public static RectTransform Canvas(RectTransform rect)
    {
        var top = rect;
        while (top.Parent is RectTransform up) top = up;
        return top;
    }

    /// <summary>How far the tab's content must stay below the top edge of <paramref name="area"/> to clear the bars.</summary>
    public static float TopInset(RectTransform area)
    {
        var canvas = Canvas(area);
        if (ReferenceEquals(canvas, area)) return TopBarsHeight;
        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        float areaTop = canvas.InverseTransformPoint(new Vector2(corners[1].X, corners[1].Y)).Y;
        canvas.GetWorldCorners(corners);
        float canvasTop = canvas.InverseTransformPoint(new Vector2(corners[1].X, corners[1].Y)).Y;
        return System.Math.Max(0f, TopBarsHeight - (canvasTop - areaTop));
    }
}
