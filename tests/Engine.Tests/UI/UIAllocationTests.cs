/*
 * Runs two crowded UI scenes without a window and asserts that a warmed-up frame allocates zero
 * managed bytes on the test thread. Each test builds its scene, then defines a local Frame that
 * feeds in one scripted action chosen by the frame number, steps the host and collects draw
 * commands into a reused list. A warm-up loop goes first so that one-time growth falls outside the
 * measurement; a second loop runs between two readings of the thread's allocation counter.
 * Activity checks come before the zero check, because a scene that drew or handled nothing could
 * pass it too.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class UIAllocationTests
{
    [Fact]
    public void A_busy_canvas_with_a_moving_pointer_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var panelSprite = new Sprite("panel", 64, 64, border: new Vector4(12, 12, 12, 12));
        int clicks = 0;

        var view = UITestKit.Image(canvas.Transform, "view", new(540, 960), new(1000, 1800));
        view.SceneObject.AddComponent<RectMask>();
        var scroller = view.SceneObject.AddComponent<DragOnly>();
        view.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        // Fifty images fill five columns and ten rows: i = 7 lands at (500, 270), column 2 of row
        // 1.
        for (int i = 0; i < 50; i++)
        {
            var pos = new Vector2(100 + (i % 5) * 200, 100 + (i / 5) * 170);
            var img = UITestKit.Image(view.Transform, "img" + i, pos, new(180, 150));
            img.Sprite = panelSprite;
            img.Type = (i % 3) switch { 0 => ImageType.Sliced, 1 => ImageType.Filled, _ => ImageType.Simple };
            // Filled images have i = 1, 4, 7 and so on, for which i / 3 % 3 gives 0, 1, 2 in turn;
            // plain i % 3 would be 1 for all of them.
            img.FillMethod = (FillMethod)(i / 3 % 3); // every fill method among the filled ones
            if (i % 7 == 0) img.Transform.LocalAngle = 15;
            img.FillAmount = 0.3f + i * 0.01f;
            if (i % 5 == 0)
            {
                var b = img.SceneObject.AddComponent<Button>();
                b.Transition = i % 10 == 0 ? ButtonTransition.Scale : ButtonTransition.ColorTint;
                b.OnClick.AddListener(() => clicks++);
            }
            var label = UIObject.Create<Label>("label" + i, img.Transform);
            label.Rect().Stretch(8);
            label.Text = $"<b>Item {i}</b> costs <color=#ffcc00>{i * 10}</color> gold, a text long enough to wrap";
            label.AutoSize = i % 4 == 0;
        }

        var list = new UIDrawList();
        int frame = 0;
        void Frame()
        {
            frame++;
            float t = frame * 0.05f;
            // x stays within 140 to 940 and y within 160 to 1760, inside the view, and the two
            // differing speeds carry the pointer across the grid.
            var p = new Vector2(540 + MathF.Cos(t) * 400, 960 + MathF.Sin(t * 0.7f) * 800);
            switch (frame % 40)
            {
                case 0: host.PointerDown(p); break; // presses that drag with the moving pointer
                case 25: host.PointerUp(p); break;
                case 30: host.PointerDown(p); break; // and quick taps that click
                case 31: host.PointerUp(p); break;
                default: host.PointerMove(p); break;
            }
            host.Step();
            UIRenderer.Collect(list);
        }

        // Two hundred frames are five whole turns of the 40-frame script, so each pointer case has
        // run before the first reading.
        for (int i = 0; i < 200; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The messages are built after the second reading, so their strings are not counted.
        Assert.True(list.Count > 200, $"only {list.Count} commands: the scene is not being drawn");
        Assert.True(clicks > 0 && scroller.Begins > 0, $"clicks {clicks}, drags {scroller.Begins}: the pointer is not reaching the UI");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_scrolling_list_of_fifty_rows_under_a_settled_layout_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        int clicks = 0;
        var view = ScrollRectTests.MakeList(canvas.Transform, "list", new Vector2(540, 960), 50);
        var buttons = new List<Button>();
        view.Content!.SceneObject.GetComponentsInChildren(buttons);
        foreach (var b in buttons) b.OnClick.AddListener(() => clicks++);
        var bar = UIObject.Create<ProgressBar>("bar", canvas.Transform);
        bar.Rect().AnchoredPosition = new Vector2(0, -800); // below the list
        bar.Fill = UIObject.Create<Image>("fill", bar.Transform);
        bar.ValueLabel = UIObject.Create<Label>("pct", bar.Transform);
        bar.SmoothFill = true;
        var line = UIObject.Create<UIPolyline>("line", canvas.Transform);
        line.Points = new[] { new Vector2(0, 0), new Vector2(100, 50), new Vector2(200, 0), new Vector2(300, 80) };
        line.RoundJoins = true;
        var sparkles = UIObject.Create<UIParticles>("sparkles", canvas.Transform);
        sparkles.Looping = true;
        sparkles.RateOverTime = 60;
        sparkles.AddBurst(0.1f, 10);
        sparkles.Play();

        var list = new UIDrawList();
        int frame = 0;
        void Frame()
        {
            frame++;
            var p = new Vector2(540, 700 + (frame % 60) * 8);
            switch (frame % 60)
            {
                case 0: host.PointerDown(p); break; // a fling up the list every second
                case 6: host.PointerUp(p); break;
                case 20: view.Velocity = new Vector2(0, frame % 120 == 20 ? -2500 : 2500); break; // and one written
                case 30: host.Wheel(new Vector2(540, 960), frame % 120 == 30 ? 1 : -1); break;
                case 39: // a tap on a row of the list at rest
                    // The list is stopped and placed one frame ahead, so the press and release of
                    // the next two frames, both at one point, meet a still row and count as a
                    // click.
                    view.StopMovement();
                    view.Content.AnchoredPosition = new Vector2(0, 2000);
                    break;
                case 40: host.PointerDown(new Vector2(540, 960)); break;
                case 41: host.PointerUp(new Vector2(540, 960)); break;
                // 60 leaves 4 when divided by 7, so successive writes differ: frame 45 gives 3/6,
                // frame 105 gives 0, frame 165 gives 4/6, and the smooth fill has new work each
                // time.
                case 45: bar.Value = (frame % 7) / 6f; break;
                default: host.PointerMove(p); break;
            }
            host.Step();
            UIRenderer.Collect(list);
        }

        // Four turns of the 60-frame script, so both variants of the cases that alternate over 120
        // frames run twice before measuring.
        for (int i = 0; i < 240; i++) Frame();
        int rebuilds = LayoutRebuilder.RebuildCount;
        long start = GC.GetAllocatedBytesForCurrentThread();
        var moved = 0f;
        for (int i = 0; i < 300; i++)
        {
            float y = view.Content.AnchoredPosition.Y;
            Frame();
            // Absolute steps are summed because flings in opposite directions would cancel in a
            // net distance.
            moved += MathF.Abs(view.Content.AnchoredPosition.Y - y);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.True(moved > 2000, $"the list moved only {moved} pixels: it is not scrolling");
        Assert.True(clicks > 0, "the taps did not reach the rows");
        Assert.True(sparkles.ParticleCount > 0);
        // The count taken after warm-up must stand still: scrolling may move the content but not
        // trigger a layout rebuild.
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);
        Assert.Equal(0, allocated);
    }
}
