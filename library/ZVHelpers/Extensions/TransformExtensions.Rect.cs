using System.Numerics;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Extensions;

/// <summary>
/// Edge setters of a UI rect. The lower-left offset is the lower-left corner's distance from the
/// lower-left anchor, the upper-right offset that of the upper-right corner from its anchor, so
/// right and top insets are stored negated.
/// </summary>
public static partial class TransformExtensions
{
    public static void SetLeft(this RectTransform self, float left)
    {
        var o = self.OffsetMin;
        self.OffsetMin = new Vector2(left, o.Y);
    }

    public static void SetRight(this RectTransform self, float right)
    {
        var o = self.OffsetMax;
        self.OffsetMax = new Vector2(-right, o.Y);
    }

    public static void SetTop(this RectTransform self, float top)
    {
        var o = self.OffsetMax;
        self.OffsetMax = new Vector2(o.X, -top);
    }

    public static void SetBottom(this RectTransform self, float bottom)
    {
        var o = self.OffsetMin;
        self.OffsetMin = new Vector2(o.X, bottom);
    }

    public static void SetVertical(this RectTransform self, float top, float bottom)
    {
        self.SetTop(top);
        self.SetBottom(bottom);
    }

    public static void SetHorizontal(this RectTransform self, float left, float right)
    {
        self.SetLeft(left);
        self.SetRight(right);
    }

    /// <summary>Insets from each edge; a side left out keeps its current offset.</summary>
    public static void SetSize(this RectTransform self, float? top = null, float? bottom = null, float? left = null, float? right = null)
    {
        var min = self.OffsetMin;
        var max = self.OffsetMax;
        self.OffsetMin = new Vector2(left ?? min.X, bottom ?? min.Y);
        self.OffsetMax = new Vector2(right.HasValue ? -right.Value : max.X, top.HasValue ? -top.Value : max.Y);
    }

    /// <summary>The size beyond the anchors' span; a value left out keeps the current one.</summary>
    public static void SetSizeDelta(this RectTransform self, float? width = null, float? height = null)
    {
        var d = self.SizeDelta;
        self.SizeDelta = new Vector2(width ?? d.X, height ?? d.Y);
    }
}
