/*
 * Exercises a scrolling list through simulated pointer, wheel and velocity input: gliding, elastic
 * and clamped edges, normalized positions, and the line between a tap and a drag. MakeList builds
 * the list used by every test, and Y reads its scroll offset, which is 0 at the top and Bottom at
 * the last row. Tests step the host once after building, so that the layout has sized the content,
 * and then step frame by frame to watch the movement. Rows are buttons that add their names to a
 * click list when one is supplied.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    private const float RowHeight = 100;
    /// <summary>
    /// The height of 800 is repeated as a literal in Bottom, and the pointer positions in the tests
    /// assume this size, so they have to change together.
    /// </summary>
    private static readonly Vector2 ViewSize = new(600, 800);

    /// <summary>A 600 × 800 list of button rows, 100 high each, stacked by a layout and fitted: the content is rows × 100 tall.</summary>
    internal static ScrollRect MakeList(Transform canvas, string name, Vector2 center, int rows, List<string>? clicks = null)
    {
        var frame = UITestKit.Box(canvas, name, center, ViewSize);
        var view = ScrollRect.Create(name + " view", frame);
        var content = view.Content!;
        var v = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their preferred height instead of being stretched to share spare room, which
        // the expected content heights depend on.
        v.ChildForceExpandHeight = false;
        // Sizes the content to the sum of the rows' preferred heights: 50 rows give 5000 and 3
        // rows give 300, which is less than the view.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < rows; i++)
        {
            var row = UITestKit.Button(content, $"{name} row{i}", Vector2.Zero, new Vector2(100, RowHeight), clicks);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
            var label = UIObject.Create<Label>("label", row.Transform);
            label.Rect().Stretch(10);
            label.Text = "Row " + i;
        }
        return view;
    }

    /// <summary>
    /// Grows as the list scrolls down: with 50 rows it runs from 0 to 4200, and is negative while
    /// the content is pulled below its top edge.
    /// </summary>
    private static float Y(ScrollRect view) => view.Content!.AnchoredPosition.Y;

    /// <summary>Content y at the end of the list: 50 rows of 100 in an 800-high view.</summary>
    private const float Bottom = 50 * RowHeight - 800;

    [Fact]
    public void A_fling_glides_slows_and_comes_to_rest_even_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var view = MakeList(canvas.Transform, "list", new Vector2(540, 960), 50);
        host.Step();
        Assert.Equal(50 * RowHeight, view.Content!.Size.Y, 2);
        int changes = 0;
        // Subscribed after the first step, so changes made while the list is laid out are not
        // counted.
        view.OnValueChanged.AddListener(_ => changes++);

        Time.PushPause();
        // a quick upward flick: 200 pixels in 5 frames, released while moving
        host.Drag(new Vector2(540, 700), new Vector2(540, 900), frames: 5);
        float released = Y(view);
        Assert.True(view.Velocity.Y > 1000, $"release velocity {view.Velocity.Y}");
        // The content cannot travel further than the pointer's 200 pixels; the lower bound leaves
        // room for it to trail by up to 50.
        Assert.True(released > 150 && released <= 200, $"dragged to {released}");

        float last = released, lastSpeed = view.Velocity.Y;
        int frames = 0;
        // Compares each frame with the one before, so a single step back or gain in speed fails.
        // The cap of 600 frames turns a glide that never ends into a failure instead of a hang.
        while (view.Velocity != Vector2.Zero && frames < 600)
        {
            host.Step();
            frames++;
            Assert.True(Y(view) >= last, "the glide went back");
            Assert.True(view.Velocity.Y <= lastSpeed, "the glide sped up");
            last = Y(view);
            lastSpeed = view.Velocity.Y;
        }
        Assert.True(frames < 600, "never came to rest");
        Assert.True(last > released + 100, $"glided from {released} only to {last}");

        int changesAtRest = changes;
        host.Step(30);
        Assert.Equal(last, Y(view));
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.True(changesAtRest > 5);
        Assert.Equal(changesAtRest, changes); // nothing moves, nothing is raised
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void A_written_velocity_moves_the_content_the_same_distance_at_any_frame_rate(float fps)
    {
        using var host = new HeadlessHost(frameDelta: 1f / fps);
        var canvas = UIObject.CreateCanvas();
        var view = MakeList(canvas.Transform, "list", new Vector2(540, 960), 50);
        host.Step();
        // Starting at 1000 leaves 3200 pixels before the end of the list. The formula below holds
        // only if the glide stops within that room, which needs a deceleration rate below about
        // 0.53.
        view.Content!.AnchoredPosition = new Vector2(0, 1000);

        view.Velocity = new Vector2(0, 2000);
        host.StepUntil(() => view.Velocity == Vector2.Zero, 5000);

        // v(t) = v0 r^t travels v0 / -ln r in all; the glide stops a fraction of a pixel short
        float expected = 1000 + 2000 / -MathF.Log(view.DecelerationRate);
        // As an example, a rate of 0.135 has -ln r of about 2, so 2000 pixels per second would
        // travel 1000 and end near 2000. The range is lopsided because the glide may stop early,
        // while going beyond the total is allowed only for float error.
        Assert.InRange(Y(view), expected - 1f, expected + 0.01f);
    }

    [Fact]
    public void Elastic_content_pulled_past_an_edge_stretches_less_and_springs_back_exactly()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var view = MakeList(canvas.Transform, "list", new Vector2(540, 960), 50);
        host.Step();

        // pull the top of the list down by 300
        host.Drag(new Vector2(540, 1200), new Vector2(540, 900), frames: 10, release: false);
        float stretched = -Y(view);
        Assert.InRange(stretched, 20f, 200f);
        // The position reads 1 - y / 4200, so a stretch of 20 gives about 1.005 and one of 200
        // about 1.048.
        Assert.InRange(view.VerticalNormalizedPosition, 1.001f, 1.1f); // past the top reads a little over 1

        host.PointerUp(new Vector2(540, 900));
        host.StepSeconds(1f);
        Assert.Equal(0f, Y(view));
        Assert.Equal(Vector2.Zero, view.Velocity);

        // flung hard past the end: it overshoots, then settles on the last row
        view.Content!.AnchoredPosition = new Vector2(0, Bottom - 100);
        view.Velocity = new Vector2(0, 5000);
        float furthest = 0;
        // The condition also records the furthest point, since the overshoot has gone by the time
        // the content rests.
        host.StepUntil(() =>
        {
            furthest = MathF.Max(furthest, Y(view));
            return view.Velocity == Vector2.Zero;
        }, 600);
        Assert.True(furthest > Bottom, "never went past the end");
        Assert.Equal(Bottom, Y(view), 2);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_bounds()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var view = MakeList(canvas.Transform, "list", new Vector2(540, 960), 50);
        view.MovementType = ScrollMovementType.Clamped;
        host.Step();

        host.PointerDown(new Vector2(540, 1200));
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Pulls down 40 pixels a frame, 400 in all, from the top of the list. Checking inside
            // the loop catches even a one-frame slip past the edge.
            host.PointerMove(new Vector2(540, 1200 - i * 40));
            host.Step();
            Assert.Equal(0f, Y(view));
        }
        host.PointerUp(new Vector2(540, 800));
        host.Step();

        // Fast enough to cross the whole 4200-pixel range in about 0.04 seconds, so the end is
        // reached early and the remaining frames show that the content stays there and loses its
        // speed.
        view.Velocity = new Vector2(0, 100_000);
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.InRange(Y(view), 0f, Bottom);
        }
        Assert.Equal(Bottom, Y(view), 2);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Normalized_position_reads_and_writes_the_view_over_the_content()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var view = MakeList(canvas.Transform, "list", new Vector2(540, 960), 50);
        var shortList = MakeList(canvas.Transform, "short", new Vector2(540, 300), 3); // shorter than its view
        host.Step();
        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);

        Assert.Equal(new Vector2(0, 1), view.NormalizedPosition); // at the top; nothing to scroll sideways
        view.VerticalNormalizedPosition = 0.25f;
        // Normalized y is 1 at the top and 0 at the end, so 0.25 puts the content three quarters
        // of the way down: 0.75 × 4200 = 3150.
        Assert.Equal(Bottom * 0.75f, Y(view), 2);
        Assert.Equal(0.25f, view.VerticalNormalizedPosition, 4);
        host.Step();
        // One write must raise exactly one change, and the step that follows must not add another.
        Assert.Single(seen);
        Assert.Equal(0.25f, seen[0].Y, 4);

        view.NormalizedPosition = new Vector2(0.5f, 0f);
        Assert.Equal(Bottom, Y(view), 2);
        Assert.Equal(0f, view.Content!.AnchoredPosition.X); // the other axis does not scroll

        // content that fits has nothing to scroll: it reads 0 and ignores writes
        shortList.VerticalNormalizedPosition = 0.3f;
        Assert.Equal(0f, Y(shortList));
        Assert.Equal(0f, shortList.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_only()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var left = MakeList(canvas.Transform, "left", new Vector2(300, 960), 50);
        // The lists cover x from 0 to 600 and from 500 to 1100, so they overlap. The wheel
        // positions at x = 300 and x = 800 avoid the shared strip, which keeps it clear which view
        // is hit.
        var right = MakeList(canvas.Transform, "right", new Vector2(800, 960), 50);
        host.Step();
        // Halfway, at 2100, both lists have room to move up or down without meeting an edge.
        left.VerticalNormalizedPosition = right.VerticalNormalizedPosition = 0.5f;
        float start = Y(left);

        host.Wheel(new Vector2(300, 960), -2); // turned towards the user: down the list
        host.Step();
        Assert.Equal(start + 2 * left.ScrollSensitivity, Y(left), 2);
        Assert.Equal(start, Y(right), 2);

        host.Wheel(new Vector2(800, 700), 1); // over a row of the other list: the row passes it to its view
        host.Step();
        Assert.Equal(start + 2 * left.ScrollSensitivity, Y(left), 2);
        Assert.Equal(start - right.ScrollSensitivity, Y(right), 2);

        host.Wheel(new Vector2(540, 100), 5); // over neither
        host.Step();
        Assert.Equal(start - right.ScrollSensitivity, Y(right), 2);

        // the wheel stops at the top instead of pushing past it
        host.Wheel(new Vector2(800, 960), 100);
        host.Step();
        Assert.Equal(0f, Y(right));
    }

    [Fact]
    public void A_press_on_a_gliding_list_holds_it_still_and_the_tap_that_caught_it_opens_no_row()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        var view = MakeList(canvas.Transform, "list", new Vector2(540, 960), 50, clicks);
        host.Step();
        view.Velocity = new Vector2(0, 1500);
        host.Step(3);
        float y = Y(view);
        Assert.True(y > 50, $"the list is not gliding ({y})");

        var at = new Vector2(540, 960);
        host.PointerDown(at);
        // Holding for 20 frames shows that the press removed the speed for good; the steps after
        // the release show that the glide does not resume.
        host.Step(20);
        Assert.Equal(y, Y(view)); // the finger holds the list where it caught it
        Assert.Equal(Vector2.Zero, view.Velocity);
        host.PointerUp(at);
        host.Step(10);
        Assert.Equal(y, Y(view));
        Assert.Empty(clicks);

        // on a list at rest the same tap opens the row under it
        host.Click(at);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_and_a_drag_from_it_scrolls_without_clicking()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        var view = MakeList(canvas.Transform, "list", new Vector2(540, 960), 50, clicks);
        host.Step();

        host.ClickUI("list row2");
        Assert.Equal(new[] { "list row2" }, clicks);
        Assert.Equal(0f, Y(view));

        var at = HostUIExtensions.ScreenCenter(HostUIExtensions.FindUI("list row2"));
        // Row 2 is centred at y = 1110 and the view's top is at 1360, so the pointer ends at 1310,
        // still inside the view. The row moves along with it, so the missing click comes from the
        // drag and not from leaving the button.
        host.Drag(at, at + new Vector2(0, 200), frames: 10);
        Assert.Equal(new[] { "list row2" }, clicks);
        Assert.True(Y(view) > 150, $"moved only {Y(view)}");

        // dragging a list that is still gliding catches it; that release is no click either
        host.StepUntil(() => view.Velocity == Vector2.Zero, 600);
        view.Velocity = new Vector2(0, 1500);
        host.Step(3);
        // Looked up after the three frames, because the row moves with the gliding content and an
        // earlier position would be stale.
        var row = HostUIExtensions.ScreenCenter(HostUIExtensions.FindUI("list row6"));
        host.Drag(row, row + new Vector2(0, 30), frames: 3);
        Assert.Single(clicks);
    }
}
