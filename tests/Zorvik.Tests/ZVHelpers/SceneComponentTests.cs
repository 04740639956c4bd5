/*
 * Tests small scene and UI components inside a HeadlessHost, which stands for the window, the
 * clock, the pointer and the log. A test builds its objects, usually with the help of Particles,
 * Flipbook or UIFixture, sets their fields, and then either steps the host or calls the component
 * directly. Objects made through host.Build are filled in before their components are created,
 * which matters for those that read their fields at that moment. Many tests also read host.Log, to
 * see that a warning was given or that no error was.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.Tests.ZVUI;
using Zorvik.ZVHelpers.AnimationBehaviours;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Component;
using Zorvik.ZVHelpers.Component.UI;

namespace Zorvik.Tests.ZVHelpers;

public class SceneComponentTests
{
    // ---- camera fit ----

    [Theory]
    [InlineData(1080, 2340, 11.7f)] // narrower than 9:16: the full width stays visible
    [InlineData(1200, 1600, 9.6f)] // wider: the full height
    [InlineData(1080, 1920, 9.6f)]
    public void The_camera_fit_keeps_the_design_width_on_narrow_screens_and_the_height_on_wide_ones(int width, int height, float size)
    {
        using var host = new HeadlessHost();
        Screen.SetWindowSize(width, height);
        var o = new SceneObject("camera");
        var camera = o.AddComponent<Camera>();
        // A wrong value to begin with, so the expected size can only come from the fit component.
        camera.OrthographicSize = 1f;
        o.AddComponent<FitCameraToDesiredResolution>();
        host.Step();
        // The orthographic size is half the visible height. At 1080 × 1920 it is 9.6; at the same
        // width and 2340 high it must grow to 9.6 × 2340 / 1920 = 11.7, or the sides would be cut
        // off.
        Assert.Equal(size, camera.OrthographicSize, 1e-4f);
    }

    /// <summary>
    /// The cases set the screen height, the screen width and the design height to zero in turn.
    /// Null is the answer instead of a division by zero, so a caller must be ready to get no size.
    /// </summary>
    [Theory]
    [InlineData(1080, 0, 1080, 1920)]
    [InlineData(0, 1920, 1080, 1920)]
    [InlineData(1080, 1920, 1080, 0)]
    public void The_camera_fit_has_no_size_for_a_screen_or_design_without_area(float sw, float sh, float dw, float dh)
    {
        using var host = new HeadlessHost();
        var fit = new SceneObject("camera").AddComponent<FitCameraToDesiredResolution>();
        fit.desiredWidth = dw;
        fit.desiredHeight = dh;
        Assert.Null(fit.OrthographicSizeFor(sw, sh));
    }

    // ---- particle group ----

    private static (ParticleSystemGroup Group, ParticleSystem A, ParticleSystem B) Particles()
    {
        // Makes a group over two systems with rates 10 and 4. They are different numbers so that a
        // mix-up between the systems would show. The tests pass this method to host.Build so that
        // the slots are filled when the group records its rates.
        var o = new SceneObject("charge");
        var a = new SceneObject("a").AddComponent<ParticleSystem>();
        var b = new SceneObject("b").AddComponent<ParticleSystem>();
        a.RateOverTime = 10;
        b.RateOverTime = 4;
        var group = o.AddComponent<ParticleSystemGroup>();
        // assigned before creation, as the scene does; the empty slot is skipped
        group.particleSystems = new ParticleSystem?[] { a, null, b };
        return (group, a, b);
    }

    [Fact]
    public void Multipliers_without_override_always_start_from_the_recorded_rates()
    {
        using var host = new HeadlessHost();
        var (group, a, b) = host.Build(Particles);
        group.RateOverTimeMultiplier(0.5f, false);
        Assert.Equal((5f, 2f), (a.RateOverTime, b.RateOverTime));
        // The same call again gives the same rates. Had it started from the current ones, they
        // would now be 2.5 and 1.
        group.RateOverTimeMultiplier(0.5f, false);
        Assert.Equal((5f, 2f), (a.RateOverTime, b.RateOverTime));
        // The second argument is left out here, and a factor of 1 brings back the recorded 10 and
        // 4.
        group.RateOverTimeMultiplier(1f);
        Assert.Equal((10f, 4f), (a.RateOverTime, b.RateOverTime));
    }

    [Fact]
    public void Multipliers_with_override_compound_and_destroyed_systems_are_skipped()
    {
        using var host = new HeadlessHost();
        var (group, a, b) = host.Build(Particles);
        group.RateOverTimeMultiplier(0.5f, true);
        Assert.Equal((5f, 2f), (a.RateOverTime, b.RateOverTime));
        // With override the result becomes the new base: 10 to 5 to 2.5, and 4 to 2 to 1.
        group.RateOverTimeMultiplier(0.5f, true);
        Assert.Equal((2.5f, 1f), (a.RateOverTime, b.RateOverTime));
        SceneObject.Destroy(a.SceneObject);
        host.Step();
        // The array still holds the destroyed system, so the group has to pass over it and double
        // only b, from 1 to 2.
        group.RateOverTimeMultiplier(2f, true);
        Assert.Equal(2f, b.RateOverTime);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    // ---- sprite animator ----

    private static readonly Sprite[] Frames = { new("f0", 8, 8), new("f1", 8, 8), new("f2", 8, 8) };

    /// <summary>
    /// Builds a unit whose animation 0 has three frames and whose animation 1 has none. The
    /// argument becomes TriggerOnEnd of animation 0. The animator leaves Walk for Die on the
    /// trigger "End", so one set-up serves both the frame stepping and the state behaviour tests.
    /// </summary>
    private static (SpriteAnimator Sprites, SpriteRenderer Renderer, Animator Animator) Flipbook(string trigger)
    {
        var o = new SceneObject("unit");
        var renderer = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.AddState("Walk", 1f);
        animator.AddState("Die", 1f, loop: false);
        animator.AddTransition("Walk", "Die").OnTrigger("End");
        var sprites = o.AddComponent<SpriteAnimator>();
        sprites.animator = animator;
        sprites.spriteRenderer = renderer;
        sprites.animations = new[]
        {
            new SpriteAnimation { sprites = (Sprite?[])Frames.Clone(), TriggerOnEnd = trigger },
            new SpriteAnimation(),
        };
        return (sprites, renderer, animator);
    }

    [Fact]
    public void Next_without_a_trigger_keeps_the_last_frame_for_one_step_when_it_wraps()
    {
        using var host = new HeadlessHost();
        var (sprites, renderer, _) = Flipbook("");
        sprites.SelectAnimation(0);
        var shown = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            sprites.NextSprite();
            shown.Add(renderer.Sprite!.Name);
        }
        // Selecting shows f0, then the calls give f1 and f2. The third call wraps the index to 0
        // but leaves f2 on screen, so the fourth goes on with f1. That is why f0 does not appear
        // in the list.
        Assert.Equal(new[] { "f1", "f2", "f2", "f1", "f2", "f2" }, shown);
    }

    [Fact]
    public void Next_with_a_trigger_sets_it_on_wrapping_and_shows_the_last_frame()
    {
        using var host = new HeadlessHost();
        var (sprites, renderer, animator) = Flipbook("End");
        sprites.SelectAnimation(0);
        sprites.NextSprite();
        sprites.NextSprite();
        // Showing the last frame is not enough; the trigger is set by the next call, the one that
        // wraps.
        Assert.False(animator.GetTrigger("End"));
        sprites.NextSprite();
        Assert.True(animator.GetTrigger("End"));
        Assert.Equal("f2", renderer.Sprite!.Name);
        // The index is back at 0 although f2 is still shown, so Index and the visible sprite may
        // differ after a wrap.
        Assert.Equal(0, sprites.Index);
    }

    [Fact]
    public void Previous_first_and_last_step_by_index_and_wrap_from_zero_to_the_end()
    {
        using var host = new HeadlessHost();
        var (sprites, renderer, _) = Flipbook("");
        sprites.SelectAnimation(0);
        Assert.Equal("f0", renderer.Sprite!.Name);
        // Going back from index 0 wraps to the last frame at once, without the extra step that
        // NextSprite has.
        sprites.PreviousSprite();
        Assert.Equal("f2", renderer.Sprite!.Name);
        sprites.PreviousSprite();
        Assert.Equal("f1", renderer.Sprite!.Name);
        sprites.FirstSprite();
        Assert.Equal("f0", renderer.Sprite!.Name);
        sprites.LastSprite();
        Assert.Equal(("f2", 2), (renderer.Sprite!.Name, sprites.Index));
    }

    [Fact]
    public void An_animation_without_frames_is_left_alone_and_new_animations_keep_the_shown_sprite()
    {
        using var host = new HeadlessHost();
        var (sprites, renderer, _) = Flipbook("");
        sprites.SelectAnimation(0);
        sprites.NextSprite();
        // An animation without frames leaves the renderer as it was, and the three calls that
        // follow must neither change the sprite nor index into an empty array.
        sprites.SelectAnimation(1); // empty
        sprites.NextSprite();
        sprites.PreviousSprite();
        sprites.LastSprite();
        Assert.Equal("f1", renderer.Sprite!.Name);

        sprites.SetAnimations(new[] { new SpriteAnimation { sprites = new Sprite?[] { Frames[2], Frames[0] } } });
        // New animations reset the selection and the index to 0 but do not touch the renderer: f1
        // stays although the new set does not contain it. Selecting an animation is what puts its
        // sprite on screen.
        Assert.Equal(("f1", 0, 0), (renderer.Sprite!.Name, sprites.SelectedAnimation, sprites.Index));
        // An index past the end is reported in the log below error level and does not throw.
        sprites.SelectAnimation(5);
        Assert.True(host.Log.Contains("no animation 5"));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void State_behaviours_select_an_animation_on_enter_and_destroy_the_object_on_exit()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var (sprites, renderer, animator) = host.Build(() => Flipbook(""));
        SpriteAnimatorAnimationSelector.Attach(animator, "Die", 0);
        DestroyOnExit.Attach(animator, "Die");
        // Selects the empty animation and clears the sprite, so that f0 and selection 0 can only
        // come from the behaviour that runs on entering Die.
        sprites.SelectAnimation(1);
        renderer.Sprite = null;
        // The trigger is only set here; the transition to Die is taken during the next step.
        animator.SetTrigger("End");
        host.Step();
        Assert.True(animator.IsInState("Die"));
        Assert.Equal(("f0", 0), (renderer.Sprite!.Name, sprites.SelectedAnimation));
        Assert.True(animator.IsAlive());
        // Playing another state leaves Die, and the object is gone straight away, without a
        // further step.
        animator.Play("Walk");
        Assert.False(animator.SceneObject.IsAlive());
    }

    // ---- filler ----

    [Theory]
    [InlineData(0.5f, 140f)]
    [InlineData(-1f, 280f)]
    [InlineData(2f, 0f)]
    [InlineData(0f, 280f)]
    [InlineData(1f, 0f)]
    public void The_fill_inset_leaves_the_sprite_borders_at_zero_and_covers_the_bar_at_one(float value, float inset)
    {
        using var host = new HeadlessHost();
        var filler = host.Build(() =>
        {
            var bar = UIFixture.Box(UIFixture.Canvas().Transform, "bar", new Vector2(540, 960), new Vector2(300, 40));
            bar.SceneObject.AddComponent<Image>();
            var fill = UIObject.Create("fill", bar).Rect();
            fill.Stretch();
            // The border is 10 wide on the left and on the right, so the fill can't get narrower
            // than 20 without squeezing the sprite's edges. In a bar of 300 that leaves 280 to
            // fill.
            fill.SceneObject.AddComponent<Image>().Sprite = new Sprite("fill", 40, 20, border: new Vector4(10, 4, 10, 4));
            var f = bar.SceneObject.AddComponent<Filler>();
            f.OnValidate(); // the editor picks the bar's own image and its child's
            return f;
        });
        Assert.Equal(280f, -filler.fillerImage!.RectTransform.OffsetMax.X, 1e-3f); // empty after set-up
        filler.Set(value);
        // The inset is 280 × (1 - value), with the value held between 0 and 1: 0.5 gives 140, -1
        // counts as 0 and 2 counts as 1. OffsetMax.X is negative for an inset from the right edge,
        // hence the minus sign.
        Assert.Equal(inset, -filler.fillerImage.RectTransform.OffsetMax.X, 1e-3f);
        // The width goes from 20, just the two borders, to the full 300.
        Assert.Equal(300f - inset, filler.fillerImage.RectTransform.Rect.Width, 1e-3f);
    }

    // ---- text loop ----

    [Fact]
    public void The_text_loop_shows_each_text_for_its_duration_and_starts_over()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var label = UIObject.Create<Label>("label", UIFixture.Canvas().Transform);
        var loop = label.SceneObject.AddComponent<TextLoop>();
        loop.label = label;
        loop.prefix = "Loading";
        loop.postfix = "!";
        loop.texts = new List<string> { ".", "..", "..." };
        var seen = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            host.Step();
            seen.Add(label.Text);
        }
        // shown at start, then one change per second (four frames), back to the first after the third
        var expected = new List<string>();
        // The first text is seen only three times because the fourth step already completes the
        // first second. The counts 3 + 4 + 4 + 4 + 1 cover the 16 steps.
        expected.AddRange(Enumerable.Repeat("Loading.!", 3));
        expected.AddRange(Enumerable.Repeat("Loading..!", 4));
        expected.AddRange(Enumerable.Repeat("Loading...!", 4));
        expected.AddRange(Enumerable.Repeat("Loading.!", 4));
        expected.Add("Loading..!");
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Guards the carrying over of leftover time. With a timer set back to zero on each change,
    /// frames of 0.3 seconds would stretch a text to 1.2 seconds and give 10 changes in twelve
    /// seconds instead of 11 or 12.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(1f / 60f)]
    public void A_text_loop_keeps_its_pace_at_a_frame_rate_that_does_not_divide_its_duration(float frame)
    {
        using var host = new HeadlessHost(frameDelta: frame);
        var label = UIObject.Create<Label>("label", UIFixture.Canvas().Transform);
        var loop = label.SceneObject.AddComponent<TextLoop>();
        loop.label = label;
        loop.texts = new List<string> { "a", "b" };
        int changes = 0;
        string last = "";
        int frames = (int)MathF.Round(12f / frame);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // The first step only puts the first text on the label, which is not a change of text.
            if (i > 0 && label.Text != last) changes++;
            last = label.Text;
        }
        // twelve seconds of one-second texts: about twelve changes, whatever the frame rate
        Assert.InRange(changes, 11, 12);
    }

    [Fact]
    public void A_text_loop_without_texts_shows_its_frame_and_stays()
    {
        using var host = new HeadlessHost(frameDelta: 0.5f);
        var label = UIObject.Create<Label>("label", UIFixture.Canvas().Transform);
        var loop = label.SceneObject.AddComponent<TextLoop>();
        loop.label = label;
        loop.prefix = "[";
        loop.postfix = "]";
        // These 2.5 seconds run past the moment when a next text would be due, so an empty list
        // must survive that too and not be indexed.
        host.Step(5);
        Assert.Equal("[]", label.Text);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    // ---- screen ratio ----

    [Theory]
    [InlineData(0.7f, "wide")]
    [InlineData(0.6f, "normal")]
    [InlineData(0.5625f, "normal")]
    [InlineData(0.545f, "long")]
    [InlineData(0.46f, "long")]
    [InlineData(0.4f, "longest")]
    [InlineData(0.3f, "longest")]
    public void The_ratio_picks_one_of_four_values(float ratio, string expected)
    {
        using var host = new HeadlessHost();
        var v = new SceneObject("v").AddComponent<ValueByScreenRatio>();
        (v.wideValue, v.normalValue, v.longValue, v.longestValue) = (1, 2, 3, 4);
        // The four values are distinct, so the number that comes back tells which band was chosen.
        // The ratio is width over height: the cases place the borders between 0.6 and 0.7, between
        // 0.545 and 0.5625, and between 0.4 and 0.46.
        var names = new Dictionary<float, string> { [1] = "wide", [2] = "normal", [3] = "long", [4] = "longest" };
        Assert.Equal(expected, names[v.ValueFor(ratio)]);
    }

    [Fact]
    public void The_ratio_value_is_sent_at_start_and_again_only_when_the_window_changes()
    {
        using var host = new HeadlessHost();
        Screen.SetWindowSize(1080, 1920);
        var v = new SceneObject("v").AddComponent<ValueByScreenRatio>();
        (v.wideValue, v.normalValue, v.longValue, v.longestValue) = (1, 2, 3, 4);
        var got = new List<float>();
        // The listener is added before the first step, because the value for the starting window
        // is sent only once.
        v.ratioChangeEvent.AddListener(got.Add);
        host.Step(3);
        Screen.SetWindowSize(1080, 2340);
        host.Step(3);
        // 1080 / 1920 = 0.5625 is normal and sends 2; 1080 / 2340 ≈ 0.46 is long and sends 3. Six
        // steps give just these two events, so nothing is sent while the window stays the same.
        Assert.Equal(new[] { 2f, 3f }, got);
        Assert.Equal((1080, 2340), (v.width, v.height));
        Assert.Equal(1080f / 2340f, v.ratio, 1e-5f);
    }

    // ---- small UI helpers ----

    [Fact]
    public void LocateBetween_takes_the_mean_height_of_the_containers_and_warns_without_them()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas().Transform;
        var upper = UIFixture.Box(canvas, "upper", new Vector2(100, 1500), new Vector2(10, 10));
        var lower = UIFixture.Box(canvas, "lower", new Vector2(900, 300), new Vector2(10, 10));
        var me = UIFixture.Box(canvas, "me", new Vector2(42, 0), new Vector2(10, 10));
        var between = me.SceneObject.AddComponent<LocateBetween>();
        between.UpperContainer = upper;
        between.LowerContainer = lower;
        host.Step();
        // The height is (1500 + 300) / 2 = 900. The x of 42 is kept, although the containers stand
        // at 100 and 900.
        Assert.Equal(new Vector2(42, 900), me.AnchoredPosition);

        // With one container missing, Align logs its message and leaves the last position alone.
        between.LowerContainer = null;
        between.Align();
        Assert.True(host.Log.Contains(LocateBetween.MissingMessage));
        Assert.Equal(new Vector2(42, 900), me.AnchoredPosition);
    }

    [Fact]
    public void UITransform_changes_one_size_or_coordinate_and_keeps_the_rest()
    {
        using var host = new HeadlessHost();
        var rt = UIFixture.Box(UIFixture.Canvas().Transform, "box", new Vector2(100, 100), new Vector2(50, 60));
        var ui = rt.SceneObject.AddComponent<UITransform>();
        ui.ChangeWidth(200);
        Assert.Equal(new Vector2(200, 60), rt.Rect.Size);
        ui.ChangeHeight(30);
        Assert.Equal(new Vector2(200, 30), rt.Rect.Size);
        // Read after the size changes, so the comparison below is about the position calls only.
        var p = rt.Position;
        ui.ChangePositionY(7);
        Assert.Equal(new Vector3(p.X, 7, p.Z), rt.Position);
        // The coordinate left out, y, keeps the 7 set just before.
        ui.ChangePosition(x: 3, z: 2);
        Assert.Equal(new Vector3(3, 7, 2), rt.Position);
    }

    [Fact]
    public void The_click_blocker_finder_names_every_element_under_the_mouse_front_first()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas().Transform;
        var back = UIFixture.Box(canvas, "back", new Vector2(540, 960), new Vector2(400, 400));
        back.SceneObject.AddComponent<Image>();
        // A child of back placed at the middle of its 400 × 400 area, so that one pointer position
        // covers both images.
        var front = UIFixture.Box(back, "front", new Vector2(200, 200), new Vector2(100, 100));
        front.SceneObject.AddComponent<Image>();
        var finder = new SceneObject("finder").AddComponent<ZVUIClickBlockerFinder>();

        host.PointerMove(new Vector2(540, 960));
        host.Key(Key.Space);
        // The report names an element with its parent, one to a line. The child is drawn over its
        // parent and is therefore listed first.
        Assert.True(host.Log.Contains(ZVUIClickBlockerFinder.HeaderMessage + "back/front\nCanvas/back\n"));

        // Well outside the square of back, which spans 340 to 740 in x, so the report has to say
        // that nothing was found.
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        finder.Report();
        Assert.True(host.Log.Contains(ZVUIClickBlockerFinder.NothingMessage));
    }

    [Fact]
    public void Lifecycle_events_fire_on_start_and_objects_destroy_themselves_after_their_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = new SceneObject("o");
        int started = 0;
        o.AddComponent<LifecycleEvents>().onStart.AddListener(() => started++);
        o.AddComponent<DestroyAfterSeconds>().duration = 0.5f;
        host.Step();
        Assert.Equal(1, started);
        // Five steps make 0.5 seconds and the object must still be there. Two more leave room for
        // rounding in the summed frame times before it must be gone.
        host.Step(4);
        Assert.True(o.IsAlive());
        host.Step(2);
        Assert.False(o.IsAlive());
        Assert.Equal(1, started);
    }

    // ---- dragging ----

    private sealed class TwoFingers : Draggable
    {
        public int Fingers = 1;
        /// <summary>
        /// Replaces the touch count so that a test can put down a second finger without real touch
        /// input.
        /// </summary>
        protected override int TouchCount => Fingers;
    }

    /// <summary>
    /// Carries no position. The tests move the host's pointer instead, so Draggable has to take the
    /// place from there and not from the event.
    /// </summary>
    private static readonly PointerEventData Pointer = new();

    [Fact]
    public void A_drag_position_keeps_the_object_that_far_from_the_pointer_and_a_second_finger_pauses_it()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var o = new SceneObject("piece");
        o.Transform.Position = new Vector3(3, 3, 0);
        var drag = o.AddComponent<TwoFingers>();
        // The object goes to the pointer minus this vector, so (0, -1, 0) holds it one unit above
        // the pointer. Its starting place (3, 3) plays no part.
        drag.DragPosition = new Vector3(0, -1, 0);
        var events = new List<string>();
        drag.OnDragBegin.AddListener(() => events.Add("begin"));
        drag.OnDragEnd.AddListener(() => events.Add("end"));

        MoveTo(host, new Vector2(540, 960)); // world (0, 0)
        drag.OnBeginDrag(Pointer);
        MoveTo(host, new Vector2(640, 1060)); // world (1, 1)
        drag.OnDrag(Pointer);
        // Pointer (1, 1) minus (0, -1) gives (1, 2). The z stays 0 although the camera stands at
        // -10.
        Near(new Vector3(1, 2, 0), o.Transform.Position);

        // A second finger only pauses the drag. When it is lifted, the next OnDrag catches up with
        // the pointer at world (2, 0), without a new begin.
        drag.Fingers = 2;
        MoveTo(host, new Vector2(740, 960));
        drag.OnDrag(Pointer);
        Near(new Vector3(1, 2, 0), o.Transform.Position);
        drag.Fingers = 1;
        drag.OnDrag(Pointer);
        Near(new Vector3(2, 1, 0), o.Transform.Position);

        drag.OnEndDrag(Pointer);
        // After the end, a late drag event and a second end are ignored: the event list holds a
        // single "end".
        drag.OnDrag(Pointer);
        drag.OnEndDrag(Pointer);
        Assert.False(drag.IsDragging);
        Assert.Equal(new[] { "begin", "end" }, events);
    }

    [Fact]
    public void Without_a_drag_position_the_object_keeps_its_offset_and_a_locked_one_stays_put()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var o = new SceneObject("piece");
        o.Transform.Position = new Vector3(2, 0, 0);
        var drag = o.AddComponent<Draggable>();
        MoveTo(host, new Vector2(540, 960));
        drag.OnBeginDrag(Pointer);
        MoveTo(host, new Vector2(540, 760)); // world (0, -2)
        drag.OnDrag(Pointer);
        // At the start the object lay (2, 0) away from the pointer. The pointer then moves 200
        // pixels down, two world units, and the same offset gives (2, -2).
        Near(new Vector3(2, -2, 0), o.Transform.Position);
        drag.OnEndDrag(Pointer);

        // A locked object refuses at the start of a drag, so IsDragging stays false.
        drag.SetDraggable(false);
        Assert.False(drag.CanDrag);
        drag.OnBeginDrag(Pointer);
        Assert.False(drag.IsDragging);
    }

    /// <summary>
    /// Converting screen to world points leaves small rounding errors, so positions are compared by
    /// distance instead of for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Moves the pointer and lets one frame pass before the test calls the drag handlers by hand.
    /// The point is in screen pixels; (540, 960) is the middle of the screen and world (0, 0).
    /// </summary>
    private static void MoveTo(HeadlessHost host, Vector2 screen)
    {
        host.PointerMove(screen);
        host.Step();
    }
}
