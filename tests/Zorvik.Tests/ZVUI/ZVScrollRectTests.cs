/*
 * Checks the events that ZVScrollRect publishes on top of the engine's scrolling, and that a drag
 * and a tap are told apart. List builds a scrollable column of buttons and logs events and row
 * clicks as they come. The tests then play pointer input through the host and compare the logs
 * with the content's position.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace Zorvik.Tests.ZVUI;

public class ZVScrollRectTests
{
    /// <summary>A 600 × 800 view over twenty 100-high rows, each a button.</summary>
    private static (ZVScrollRect View, List<string> Log, List<string> Clicks) List()
    {
        var frame = UIFixture.Box(UIFixture.Canvas().Transform, "frame", new Vector2(540, 960), new Vector2(600, 800));
        var view = ZVScrollRect.Create("list", frame);
        // Without inertia the content stops on release, so its position afterwards can be compared
        // with the one seen at the last drag.
        view.Inertia = false;
        var content = view.Content!;
        content.SizeDelta = new Vector2(0, 2000);
        var clicks = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            var row = UIObject.Create("row" + i, content).Rect();
            // Anchored to the content's top edge, with row i starting 100 * i below it. The view's
            // top is at y 1360, so before scrolling row0 covers 1260 to 1360.
            row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -100 * i), new Vector2(0, 100));
            row.SceneObject.AddComponent<Image>();
            string name = row.SceneObject.Name;
            row.SceneObject.AddComponent<ZVButton>().OnClick.AddListener(() => clicks.Add(name));
        }
        var log = new List<string>();
        // The flags are read while the event is raised, so the log shows what a listener would see
        // at that moment.
        view.OnBeginDragEvent.AddListener(_ => log.Add($"begin dragging={view.IsDragging} engine={view.Dragging}"));
        view.OnDragEvent.AddListener(_ => log.Add("drag"));
        view.OnEndDragEvent.AddListener(_ => log.Add($"end dragging={view.IsDragging} engine={view.Dragging}"));
        view.OnPointerEnterEvent.AddListener(_ => log.Add("enter"));
        view.OnPointerExitEvent.AddListener(_ => log.Add("exit"));
        return (view, log, clicks);
    }

    [Fact]
    public void A_drag_is_published_after_the_view_has_moved_and_IsDragging_spans_it()
    {
        using var host = new HeadlessHost();
        var (view, log, clicks) = List();
        host.Step();
        float y0 = view.Content!.AnchoredPosition.Y;
        float yAtBegin = float.NaN, yAtLastDrag = float.NaN;
        view.OnBeginDragEvent.AddListener(_ => yAtBegin = view.Content.AnchoredPosition.Y);
        view.OnDragEvent.AddListener(_ => yAtLastDrag = view.Content.AnchoredPosition.Y);

        // The pointer stays down after the move, so IsDragging can be checked before the release.
        // It travels 300 units up; the content may follow by somewhat less, because the distance
        // before the drag threshold is not scrolled.
        host.Drag(new Vector2(540, 700), new Vector2(540, 1000), frames: 6, release: false);
        Assert.True(view.IsDragging);
        host.PointerUp(new Vector2(540, 1000));
        host.Step();

        Assert.False(view.IsDragging);
        Assert.Equal("begin dragging=True engine=True", log[1]); // the pointer entered first
        // Both flags are already cleared when the end is told, so a listener may treat the drag as
        // over.
        Assert.Equal("end dragging=False engine=False", log[^1]);
        Assert.True(log.Count(l => l == "drag") >= 5);
        // The begin event comes before the first movement, so a listener can still read the
        // position the drag started from.
        Assert.Equal(y0, yAtBegin);
        // the engine has moved the content by the time each drag is told
        Assert.Equal(view.Content.AnchoredPosition.Y, yAtLastDrag);
        // follows the finger from where the drag began (past the drag threshold)
        Assert.InRange(view.Content.AnchoredPosition.Y - y0, 240f, 300f);
        Assert.Empty(clicks); // the drag swallowed the row's click
    }

    [Fact]
    public void The_pointer_coming_and_going_is_told_and_a_tap_is_no_drag()
    {
        using var host = new HeadlessHost();
        var (view, log, clicks) = List();
        host.PointerMove(new Vector2(540, 960));
        host.Step();
        host.Click(new Vector2(540, 1300)); // the top row
        // Lies outside the view, whose left edge is at x 240 and bottom at y 560, so this produces
        // the exit.
        host.PointerMove(new Vector2(20, 20));
        host.Step();
        Assert.Equal(new[] { "enter", "exit" }, log);
        Assert.Equal(new[] { "row0" }, clicks);
        Assert.False(view.IsDragging);
        Assert.Same(view.Transform, view.RectTransform);
    }
}
