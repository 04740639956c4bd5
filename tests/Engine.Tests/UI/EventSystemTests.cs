/*
 * Checks how pointer input finds its target in the UI and which events come of it: front-to-back
 * order, blocking, masks, drags, hover, button states and presses outside the screen. Each test
 * opens a HeadlessHost, builds canvases, feeds the pointer through the host, then reads the log
 * its handlers filled or the state of the UI. Bare PointerMove, PointerDown and PointerUp calls
 * need a Step after them before the result can be asserted, while Click and Drag are called
 * without one. EventSystem is static, so the test that switches it off also switches it on again.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Centre of the 1080 × 1920 screen, with y counted upwards. A 300 × 300 box placed here spans
    /// 390..690 by 810..1110.
    /// </summary>
    private static readonly Vector2 Mid = new(540, 960);

    [Fact]
    public void The_front_most_target_wins_across_siblings_and_canvases()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var top = UIObject.CreateCanvas("top", sortOrder: 5);
        var bottom = UIObject.CreateCanvas("bottom", sortOrder: 0);
        UITestKit.Button(bottom.Transform, "under", Mid, new(300, 300), clicks);
        var front = UITestKit.Button(bottom.Transform, "later-sibling", Mid, new(300, 300), clicks);
        host.Click(Mid);
        Assert.Equal("later-sibling", clicks[^1]);

        // The "top" canvas was created before the "bottom" one, so this win comes from sort order
        // 5 against 0 and not from the order the canvases were made in.
        UITestKit.Button(top.Transform, "higher-canvas", Mid, new(100, 100), clicks);
        host.Click(Mid);
        Assert.Equal("higher-canvas", clicks[^1]);

        // outside the small button the lower canvas answers; a child is in front of its parent
        var child = UITestKit.Button(front.Transform, "child", Vector2.Zero, new(50, 50), clicks);
        // Anchoring to the parent's lower-left corner puts the child at (540 - 150, 960 - 150) =
        // (390, 810), which is the next click and lies clear of the higher canvas's button at
        // 490..590.
        child.Rect().AnchorMin = child.Rect().AnchorMax = Vector2.Zero;
        host.Click(new Vector2(390, 810));
        Assert.Equal("child", clicks[^1]);
        // Still inside the 300 × 300 button, whose far corner is (690, 1110), but away from both
        // the child and the small button above it.
        host.Click(new Vector2(680, 1100));
        Assert.Equal("later-sibling", clicks[^1]);
    }

    [Fact]
    public void Raycast_flags_and_inactive_objects_let_the_pointer_through()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        UITestKit.Button(canvas.Transform, "back", Mid, new(500, 500), clicks);
        var cover = UITestKit.Image(canvas.Transform, "cover", Mid, new(500, 500));
        host.Click(Mid);
        Assert.Empty(clicks); // a plain image blocks the button behind it

        cover.RaycastTarget = false;
        host.Click(Mid);
        // Each switch is put back before the next one is thrown, so each of the three clicks gets
        // through for one reason alone: no raycast target, an inactive object, a disabled
        // component.
        cover.RaycastTarget = true;
        cover.SceneObject.SetActive(false);
        host.Click(Mid);
        cover.SceneObject.SetActive(true);
        cover.Enabled = false;
        host.Click(Mid);
        Assert.Equal(new[] { "back", "back", "back" }, clicks);
    }

    [Fact]
    public void Canvas_groups_pass_hits_through_or_block_interaction()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        UITestKit.Button(canvas.Transform, "behind", Mid, new(600, 600), clicks);
        var panel = UITestKit.Image(canvas.Transform, "panel", Mid, new(400, 400));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var inner = UITestKit.Button(panel.Transform, "inner", Vector2.Zero, new(100, 100), clicks);
        // Anchors at one half with a zero offset centre the button in the panel, so Mid hits
        // "inner", "panel" and "behind" at once.
        inner.Rect().AnchorMin = inner.Rect().AnchorMax = new Vector2(0.5f, 0.5f);

        host.Click(Mid);
        Assert.Equal(new[] { "inner" }, clicks);

        group.BlocksRaycasts = false; // the whole panel is see-through for the pointer
        host.Click(Mid);
        Assert.Equal("behind", clicks[^1]);

        group.BlocksRaycasts = true;
        group.Interactable = false; // the panel still covers what is behind, but its button is dead
        clicks.Clear();
        host.Click(Mid);
        // x = 690 is on the panel (340..740) but off the inner button (490..590). The two clicks
        // therefore cover the dead button and the bare panel, and neither may fall through to
        // "behind".
        host.Click(Mid + new Vector2(150, 0));
        Assert.Empty(clicks);
        Assert.False(inner.IsInteractable());
        // A click raised from code obeys the group as well, not just one that comes from the
        // pointer.
        inner.Click();
        Assert.Empty(clicks);

        // a nested group that ignores its parents comes back to life
        var sub = inner.SceneObject.AddComponent<CanvasGroup>();
        // The parent group is still not interactable at this point; only the nested group's flag
        // cuts the button loose from it.
        sub.IgnoreParentGroups = true;
        host.Click(Mid);
        Assert.Equal(new[] { "inner" }, clicks);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        UITestKit.Button(canvas.Transform, "behind", Mid, new(800, 800), clicks);
        // The viewport spans 440..640 across. The item added to it is 600 wide and spans 240..840,
        // so it sticks out 200 on each side.
        var viewport = UITestKit.Box(canvas.Transform, "viewport", Mid, new(200, 200));
        viewport.SceneObject.AddComponent<RectMask>();
        // a wide child that spills out of the viewport on both sides
        var item = UITestKit.Button(viewport, "item", new(100, 100), new(600, 100), clicks);

        host.Click(Mid);
        // x = 790 lies within the item's own rect, yet the mask ends at 640, so the hit goes on to
        // "behind", which reaches 940.
        host.Click(Mid + new Vector2(250, 0)); // on the item, but outside the mask
        Assert.Equal(new[] { "item", "behind" }, clicks);

        // nested masks clip to their overlap
        var inner = UITestKit.Box(viewport, "inner", new(150, 100), new(200, 200));
        inner.SceneObject.AddComponent<RectMask>();
        // The inner box is centred at x = 590 and spans 490..690, so the two masks overlap in
        // 490..640. The deep button spans 390..790, wider than both.
        UITestKit.Button(inner, "deep", new(100, 100), new(400, 200), clicks); // wider than its own mask
        // x = 615 is inside the overlap and reaches "deep". The next click at x = 465 is inside
        // the outer mask only, so "deep" is clipped away and "item" answers.
        host.Click(Mid + new Vector2(75, 0));
        host.Click(Mid + new Vector2(-75, 0)); // on the deep button, inside the outer mask, outside the inner one
        Assert.Equal(new[] { "item", "behind", "deep", "item" }, clicks);
        _ = item;
    }

    [Theory]
    [InlineData(9f, true)] // under the threshold the press stays a click
    [InlineData(40f, false)] // past it, a drag begins and swallows the click
    public void A_drag_past_the_threshold_swallows_the_click(float distance, bool clicked)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        var list = UITestKit.Image(canvas.Transform, "list", Mid, new(600, 600));
        var scroller = list.SceneObject.AddComponent<DragOnly>();
        // Child positions count from the parent's lower-left corner, so (300, 300) is the middle
        // of the 600 × 600 list and the row lies under Mid.
        UITestKit.Button(list.Transform, "row", new(300, 300), new(500, 100), clicks);

        // The row is 100 tall and reaches y = 1010. Even the 40 px drag is released on it at y =
        // 1000, so the lost click is due to the drag and not to leaving the button.
        host.Drag(Mid, Mid + new Vector2(0, distance), frames: 5);

        Assert.Equal(clicked ? new[] { "row" } : Array.Empty<string>(), clicks);
        // the drag bubbled from the button to the scroll-like parent
        Assert.Equal(clicked ? 0 : 1, scroller.Begins);
        Assert.Equal(clicked ? 0 : 1, scroller.Ends);
        // The sum may stay below the full distance, so the test holds whether or not the travel
        // before the drag began is counted.
        if (!clicked) Assert.True(scroller.Total.Y > 0 && scroller.Total.Y <= distance);
    }

    [Fact]
    public void Events_arrive_in_order_and_enter_exit_follow_the_hover()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = UIObject.CreateCanvas();
        var panel = UITestKit.Image(canvas.Transform, "panel", Mid, new(400, 400));
        panel.SceneObject.AddComponent<PointerRecorder>().Log = log;
        var item = UITestKit.Image(panel.Transform, "item", new(100, 100), new(100, 100));
        item.SceneObject.AddComponent<PointerRecorder>().Log = log;
        var itemCenter = item.Rect().GetScreenCenter();

        // (690, 1110) is on the panel, which reaches (740, 1160), and far from the item around
        // (440, 860).
        host.PointerMove(Mid + new Vector2(150, 150)); // over the panel only
        host.Step();
        host.PointerMove(itemCenter); // onto the item inside it
        host.Step();
        // Moving onto a child does not exit its parent, so no "panel:exit" stands between the two.
        Assert.Equal(new[] { "panel:enter", "item:enter" }, log);
        log.Clear();

        host.Drag(itemCenter, itemCenter + new Vector2(0, 30), frames: 3);
        // Hover events are filtered out to pin the press alone: "up" comes before "end", and there
        // is no "click" because the drag took it.
        Assert.Equal(new[] { "item:down", "item:begin", "item:drag", "item:drag", "item:up", "item:end" }, log.Where(s => !s.EndsWith("enter") && !s.EndsWith("exit")));
        log.Clear();

        host.PointerMove(new Vector2(10, 10)); // off everything
        host.Step();
        // Leaving runs from the innermost object outwards, the reverse of entering.
        Assert.Equal(new[] { "item:exit", "panel:exit" }, log);
        log.Clear();

        host.Click(itemCenter);
        Assert.Equal(new[] { "panel:enter", "item:enter", "item:down", "item:up", "item:click" }, log);
    }

    [Fact]
    public void Pointer_over_UI_and_the_kill_switch()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        UITestKit.Button(canvas.Transform, "b", Mid, new(100, 100), clicks);
        host.PointerMove(Mid);
        host.Step();
        Assert.True(EventSystem.IsPointerOverUI);
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.False(EventSystem.IsPointerOverUI);

        // a press that began on the UI keeps the world out while it is held
        host.Drag(Mid, new Vector2(10, 10), frames: 3, release: false);
        // The pointer is at (10, 10), off the button, but release: false left it pressed, and the
        // press started on the button.
        Assert.True(EventSystem.IsPointerOverUI);
        host.PointerUp(new Vector2(10, 10));
        host.Step();
        Assert.False(EventSystem.IsPointerOverUI);

        // With the system off, the click is not delivered and the pointer does not count as over
        // the UI, although it is on the button.
        EventSystem.Enabled = false;
        host.Click(Mid);
        Assert.False(EventSystem.IsPointerOverUI);
        EventSystem.Enabled = true;
        host.ClickUI("b");
        // One entry in all: neither the press released away from the button nor the click made
        // while the system was off has counted.
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void A_button_that_is_switched_off_mid_press_does_not_click()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        var b = UITestKit.Button(canvas.Transform, "b", Mid, new(100, 100), clicks);
        host.PointerDown(Mid);
        host.Step();
        // Interactable is checked again on release. A press that began on a live button is not
        // enough for a click.
        b.Interactable = false;
        host.PointerUp(Mid);
        host.Step();
        // Switched on again before the second press, so that only the place of release, x = 840
        // against a right edge of 590, can stop that click.
        b.Interactable = true;
        host.PointerDown(Mid);
        host.Step();
        host.PointerUp(Mid + new Vector2(300, 0)); // released off the button
        host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Button_transitions_tint_and_scale()
    {
        using var host = new HeadlessHost();
        var canvas = UIObject.CreateCanvas();
        var tinted = UITestKit.Button(canvas.Transform, "tint", new(300, 960), new(100, 100));
        var scaled = UITestKit.Button(canvas.Transform, "scale", new(800, 960), new(100, 100));
        scaled.Transition = ButtonTransition.Scale;
        var img = tinted.GetComponent<Image>()!;
        host.Step();
        Assert.Equal(Color.White, img.Tint);

        host.PointerDown(new(300, 960));
        // Twenty frames go by before the exact comparison, which gives a gradual tint time to
        // arrive.
        host.Step(20);
        Assert.Equal(tinted.PressedColor, img.Tint);
        host.PointerUp(new(300, 960));
        // The pointer also moves away, so the button ends neither pressed nor hovered and returns
        // to its normal colour.
        host.PointerMove(new(10, 10));
        host.Step(20);
        Assert.Equal(tinted.NormalColor, img.Tint);
        tinted.Interactable = false;
        host.Step(20);
        Assert.Equal(tinted.DisabledColor, img.Tint);

        host.PointerDown(new(800, 960));
        host.Step(30);
        // This transition works on the transform's scale, which is compared to three decimals
        // after thirty frames.
        Assert.Equal(scaled.PressedScale, scaled.Transform.LocalScale.X, 3);
        host.PointerUp(new(800, 960));
        host.Step(30);
        Assert.Equal(1f, scaled.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(-60f, 960f)] // the bar left of the screen
    [InlineData(1140f, 300f)] // right
    [InlineData(540f, -40f)] // under it, in a window taller than the screen
    [InlineData(540f, 1990f)] // over it
    public void A_press_on_a_letterbox_bar_reaches_a_backdrop_over_the_whole_screen_and_nothing_else(float x, float y)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIObject.CreateCanvas();
        // buttons along every edge: a bar press must not land on whatever is nearest
        UITestKit.Button(canvas.Transform, "edge", new(540, 960), new(1080, 1920 - 400), clicks);
        // The three buttons tile the screen without a gap: foot 0..200, edge 200..1720, top
        // 1720..1920. Each covers only a part of it, and that must not be enough to catch a press
        // on a bar.
        UITestKit.Button(canvas.Transform, "top", new(540, 1820), new(1080, 200), clicks);
        UITestKit.Button(canvas.Transform, "foot", new(540, 100), new(1080, 200), clicks);
        var bar = new Vector2(x, y);
        host.Click(bar);
        Assert.Empty(clicks);

        var popup = UIObject.CreateCanvas("popup", sortOrder: 10);
        var dim = UIObject.Create("dim", popup.Transform).Rect();
        // Zero margins make the rect cover the whole canvas. That coverage is what lets it answer
        // for points outside the screen, where the panel in front of it does not.
        dim.Stretch(0f);
        dim.SceneObject.AddComponent<Image>();
        dim.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("dim"));
        UITestKit.Button(popup.Transform, "panel", new(540, 960), new(800, 900), clicks);
        host.Click(bar);
        Assert.Equal(new[] { "dim" }, clicks);
        Assert.Same(dim.SceneObject.GetComponent<Image>(), EventSystem.RaycastPointer(bar));

        host.Click(new(540, 960)); // on the screen nothing changes: the panel in front
        Assert.Equal("panel", clicks[^1]);
    }
}
