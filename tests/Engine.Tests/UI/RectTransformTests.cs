/*
 * Checks how a rect's anchors, pivot, anchored position and size delta turn into canvas and screen
 * rectangles, and how changes spread between parents and children. Each test opens a HeadlessHost
 * first, builds a small canvas tree, changes one thing and compares the result with figures worked
 * out by hand. On the plain canvas one unit is one screen pixel with y pointing up, while the last
 * test scales a canvas into the world and views it through a camera. RectWatcher counts
 * notifications, and AssertRect compares rectangles with a small tolerance.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    // the parent is the full 1080 × 1920 screen canvas, so canvas rects read as screen pixels
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 100, 50)] // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)] // lower-left corner, pivot lower-left
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 1060, 1880)] // stretched with a margin
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 200, 100, 870, 1810, 200, 100)] // pinned to the upper-right
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -50, 0, 100, 0, 1770, 1080, 100)] // top bar, 50 below the top
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0, 0.5f, 5, 0, 10, 60, 275, 930, 550, 60)] // half-width band, pivot at its left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50, 540, 910, 100, 50)] // pivot moves the rect, not the point
    public void Anchors_pivot_and_offsets_give_the_rect(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var rt = UIObject.Create("r", canvas.Transform).Rect();
        // Size is the anchor span times the parent size plus the size delta; the pivot is then
        // placed at the anchored position. For the half-width band, width is 0.5 × 1080 + 10 = 550
        // and x is 0.25 × 1080 + 5 = 275, as its pivot is at the left.
        rt.Set(new(aMinX, aMinY), new(aMaxX, aMaxY), new(px, py), new(posX, posY), new(sdX, sdY));
        AssertRect(new Rect(x, y, w, h), rt.GetCanvasRect());
        AssertRect(new Rect(x, y, w, h), rt.GetScreenRect());
        Assert.Equal(new Vector2(w, h), rt.Size);
    }

    [Fact]
    public void Offsets_are_the_corners_from_their_anchors_and_round_trip()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var rt = UIObject.Create("r", canvas.Transform).Rect();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // Width is 1080 - 10 - 30 = 1040 and height is 1920 - 20 - 40 = 1860. The size delta below
        // is the upper offset minus the lower: -30 - 10 = -40 and -40 - 20 = -60.
        AssertRect(new Rect(10, 20, 1040, 1860), rt.GetCanvasRect());
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);

        // The anchors still span the parent, so a width of 500 has to come from the size delta
        // (500 - 1080 = -580); the height must stay as it was.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500);
        Assert.Equal(500, rt.Size.X, 3);
        Assert.Equal(1860, rt.Size.Y, 3);
    }

    private sealed class RectWatcher : Component, IRectChangedHandler, IChildrenChangedHandler
    {
        public int Rects, Children;
        public void OnRectChanged(RectTransform rect) => Rects++;
        public void OnChildrenChanged(RectTransform parent) => Children++;
    }

    [Fact]
    public void A_parent_resize_moves_stretched_children_and_tells_both_sides()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var panel = UITestKit.Box(canvas.Transform, "panel", new(540, 960), new(400, 400));
        var parentWatch = panel.SceneObject.AddComponent<RectWatcher>();
        var child = UIObject.Create("child", panel);
        child.Rect().Stretch(10);
        // Added after Stretch, so the child's own setup is not counted and the exact count of 1
        // below belongs to the panel's resize.
        var childWatch = child.AddComponent<RectWatcher>();
        var fixedChild = UITestKit.Box(panel, "fixed", new(0, 0), new(50, 50));
        fixedChild.AnchorMin = fixedChild.AnchorMax = Vector2.One; // pinned to the panel's upper-right
        int childrenBefore = parentWatch.Children;

        // The panel keeps its centre at (540, 960) and now spans 240 to 840 by 810 to 1110. Ten
        // units of inset give the child (250, 820, 580, 280), and the fixed box is centred on the
        // corner (840, 1110).
        panel.SizeDelta = new Vector2(600, 300);

        AssertRect(new Rect(250, 820, 580, 280), child.Rect().GetCanvasRect());
        AssertRect(new Rect(815, 1085, 50, 50), fixedChild.GetCanvasRect());
        Assert.Equal(1, childWatch.Rects);
        Assert.True(parentWatch.Rects >= 1);
        Assert.True(parentWatch.Children > childrenBefore, "the stretched child changed size");

        // A fresh baseline: hiding a child and then reordering one must each add exactly one. The
        // fixed box was created second, so moving it first is a real change of order.
        int c = parentWatch.Children;
        child.SetActive(false);
        Assert.Equal(c + 1, parentWatch.Children);
        fixedChild.SetAsFirstSibling();
        Assert.Equal(c + 2, parentWatch.Children);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var rt = UITestKit.Box(canvas.Transform, "r", new(100, 100), new(10, 10));
        rt.LocalPosition += new Vector3(5, -5, 0);
        Assert.Equal(new Vector2(105, 95), rt.AnchoredPosition);
        rt.Position = new Vector3(300, 400, 0);
        Assert.Equal(new Vector2(300, 400), rt.AnchoredPosition);
        AssertRect(new Rect(295, 395, 10, 10), rt.GetScreenRect());
        // and the anchored position survives the parent's rect changing
        var panel = UITestKit.Box(canvas.Transform, "p", new(540, 960), new(200, 200));
        var kid = UITestKit.Box(panel, "k", new(0, 0), new(10, 10));
        kid.AnchorMin = kid.AnchorMax = new Vector2(1, 1);
        kid.LocalPosition += new Vector3(7, 0, 0);
        // Widening by 200 about the centre moves the panel's right edge from 640 to 740. The kid
        // is anchored there, so it follows and keeps its offset of 7.
        panel.SizeDelta = new Vector2(400, 200);
        Assert.Equal(new Vector2(7, 0), kid.AnchoredPosition);
        Assert.Equal(new Vector2(540 + 200 + 7, 960 + 100), kid.GetScreenCenter());
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_or_the_local_values()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var a = UITestKit.Box(canvas.Transform, "a", new(200, 200), new(100, 100));
        var b = UITestKit.Box(canvas.Transform, "b", new(800, 800), new(100, 100));
        var item = UITestKit.Box(a, "item", new(10, 0), new(20, 20));
        var before = item.GetScreenCenter();
        item.SetParent(b, keepWorld: true);
        Assert.Equal(before, item.GetScreenCenter());
        item.SetParent(a, keepWorld: false);
        // Box a's lower-left corner is (150, 150), so the item's centre is (160, 150). Measured
        // from b's corner (750, 750) that is (-590, -600), and the move back without keepWorld
        // carries those numbers over unchanged.
        Assert.Equal(new Vector2(-590, -600), item.AnchoredPosition);
    }

    [Fact]
    public void A_world_space_canvas_sits_in_the_world_and_takes_clicks()
    {
        using var host = new HeadlessHost();
        new SceneObject("cam").AddComponent<Camera>(); // 9.6 half-height: 100 px per unit, centred on 0
        var canvas = UIObject.Create<Canvas>("world");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(200, 100);
        rt.Position = new Vector3(1, 2, 0);
        var clicks = new List<string>();
        var button = UITestKit.Button(rt, "b", Vector2.Zero, new(200, 100), clicks);
        button.Rect().Stretch();

        // World (1, 2) is 100 and 200 pixels from the screen centre (540, 960), giving a centre of
        // (640, 1160). The 200 × 100 canvas is 2 × 1 units at scale 0.01, which is 200 × 100
        // pixels again.
        AssertRect(new Rect(540, 1110, 200, 100), button.Rect().GetScreenRect());
        AssertRect(new Rect(0, 0, 200, 100), button.Rect().GetCanvasRect());
        host.Step();
        host.Click(new Vector2(600, 1150));
        // This point is 40 pixels left of the button's edge at 540, so only the first click may be
        // recorded.
        host.Click(new Vector2(500, 1150));
        Assert.Equal(new[] { "b" }, clicks);
    }

    /// <summary>
    /// Passes when each difference rounds to zero at two decimals, so float error up to about 0.005
    /// is tolerated. A NaN in either rect fails, because it never equals zero.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        const int p = 2;
        Assert.True(
            Math.Round(expected.X - actual.X, p) == 0 && Math.Round(expected.Y - actual.Y, p) == 0
            && Math.Round(expected.Width - actual.Width, p) == 0 && Math.Round(expected.Height - actual.Height, p) == 0,
            $"expected {expected}, got {actual}");
    }
}
