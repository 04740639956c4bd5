/*
 * Drives the static ZVHand routines frame by frame on a headless host and checks the hand's
 * position, scale, sprite, visibility and button listeners. Each test makes its own Rig, which
 * builds host, camera, canvas and hand in that order and disposes the host at the end. Routines
 * start in one of three ways: PlayAnimation, which keeps a single current animation, Rig.Run,
 * which starts them on the hand component, or Scheduler.Start. A started routine runs to its first
 * wait at once, so state can be asserted before any Step; after that only the host moves time on.
 */
using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Zorvik.Tests.Hand;

// inside Zorvik.* the bare name is the hand's namespace
using ZVHand = global::Zorvik.ZVHand.ZVHand;

public class HandTests
{
    /// <summary>
    /// The two sprites differ only in name, and the tests read that name to tell a pressing hand
    /// from a released one.
    /// </summary>
    private static readonly Sprite Point = new("point", 8, 8);
    private static readonly Sprite Press = new("press", 8, 8);

    /// <summary>A scene with a camera at the origin (100 reference pixels a world unit), a hand and a UI canvas.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ZVHand Hand;
        public readonly Canvas Canvas;

        /// <summary>
        /// The host is made first because the camera, canvas and hand are created in the engine it
        /// sets up. The frame delta fixes the time one Step adds; tests that check curve values
        /// pass 0.125, which a float holds exactly, so sums of frames carry no rounding.
        /// </summary>
        public Rig(float frameDelta = 1f / 60f)
        {
            Host = new HeadlessHost(frameDelta: frameDelta);
            new SceneObject("Main Camera").AddComponent<Camera>();
            Canvas = UIObject.CreateCanvas("UI");
            Hand = ZVHand.Create();
            // Both sprites are set before any routine starts, since a tap changes the shown sprite
            // in its very first part.
            Hand.defaultSprite = Point;
            Hand.tapSprite = Press;
            // a straight triangle: down to full depth at the middle, back up, no easing
            Hand.tapCurve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(0.5f, 1, 2, -2), new Keyframe(1, 0, -2, 0));
        }

        public Sprite? Sprite => Hand.spriteRenderer!.Sprite;

        /// <summary>
        /// Puts a 200 × 100 button on the canvas, centred on the given screen pixel. With a clicks
        /// list it also adds a listener that writes "own", so a test can prove that the button's
        /// own handler still fires, and how often.
        /// </summary>
        public Button Button(Vector2 screenCenter, List<string>? clicks = null)
        {
            var obj = UIObject.Create("Target", Canvas.Transform);
            // Both anchors sit at the canvas corner and the pivot is the middle, so the anchored
            // position is simply the button's centre in screen pixels. With the camera's centre at
            // (540, 960) and 100 pixels a unit, (640, 760) becomes world (1, -2).
            obj.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), screenCenter, new Vector2(200, 100));
            obj.AddComponent<Image>();
            var b = obj.AddComponent<Button>();
            if (clicks != null) b.OnClick.AddListener(() => clicks.Add("own"));
            return b;
        }

        /// <summary>Runs a routine the way the tutorials do: inside a routine of their own.</summary>
        public Routine Run(IEnumerator routine) => Hand.StartRoutine(routine);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_hand_starts_hidden_upright_and_unscaled()
    {
        using var rig = new Rig();
        rig.Host.Step();
        // A new hand is hidden until something shows it; the setters below act on it all the same.
        Assert.False(ZVHand.IsShown);
        Assert.Equal(0f, rig.Hand.Transform.Angle);
        Assert.Equal(1f, rig.Hand.Scale);
        ZVHand.SetRotation(180);
        ZVHand.SetScale(0.5f);
        ZVHand.SetPosition(1.5f, -2f);
        Assert.Equal(180f, rig.Hand.Transform.Angle, 3);
        Assert.Equal(new Vector3(1.5f, -2f, 0), rig.Hand.Transform.Position);
        // Reset puts position and angle back to zero but leaves the scale alone, so the 0.5 set
        // above must survive it, both in Scale and in all three axes of the transform.
        ZVHand.Reset();
        Assert.Equal(Vector3.Zero, rig.Hand.Transform.LocalPosition);
        Assert.Equal(0f, rig.Hand.Transform.Angle);
        Assert.Equal(0.5f, rig.Hand.Scale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), rig.Hand.Transform.LocalScale);
    }

    // a tap of 1 s at 8 frames a second: t after k frames is k / 8 exactly
    [Theory]
    [InlineData(0, 1.0f, "press", true)]
    [InlineData(1, 0.975f, "press", true)]
    [InlineData(2, 0.95f, "press", true)]
    [InlineData(4, 0.9f, "press", true)]   // t / d = 0.5 is not past the half
    [InlineData(5, 0.925f, "point", true)]
    [InlineData(7, 0.975f, "point", true)]
    [InlineData(8, 0.975f, "point", false)] // t = d: ends released, the scale stays where the curve last put it
    public void A_tap_presses_down_to_the_tap_scale_and_back_switching_sprites_after_half(int frames, float scale, string sprite, bool running)
    {
        // The expected scales follow 1 - 0.1 × curve(t / d). After 2 frames t / d is 0.25, the
        // triangle gives 0.5 and the scale is 0.95; after 5 frames 0.625 gives 0.75 and so 0.925.
        // Frame 8 ends the tap without another curve reading, which leaves frame 7's 0.975 instead
        // of 1.
        using var rig = new Rig(frameDelta: 0.125f);
        // With 0 frames stepped the sprite is already "press", because the routine's first part
        // runs inside this call.
        var r = ZVHand.PlayAnimation(ZVHand.Tap(1f))!;
        rig.Host.Step(frames);
        Assert.Equal(scale, rig.Hand.Scale, 4);
        Assert.Equal(sprite, rig.Sprite!.Name);
        Assert.Equal(running, r.IsRunning);
        Assert.True(ZVHand.IsShown);
    }

    [Theory]
    [InlineData("hold", 0, 1.0f, true)]     // first half of the curve: x = t / 2d
    [InlineData("hold", 2, 0.95f, true)]
    [InlineData("hold", 3, 0.925f, true)]
    [InlineData("hold", 4, 0.925f, false)]  // ends still pressing
    [InlineData("release", 0, 0.9f, true)]  // second half: x = t / 2d + 0.5
    [InlineData("release", 2, 0.95f, true)]
    [InlineData("release", 4, 0.975f, false)]
    public void Hold_and_release_play_the_two_halves_of_the_curve(string kind, int frames, float scale, bool running)
    {
        // Half a second at 0.125 s a frame is 4 frames. Three frames into a hold x is 0.375, the
        // curve gives 0.75 and the scale is 0.925, where it stays when the hold ends on frame 4.
        // Two frames into a release x is 0.75, the curve gives 0.5 and the scale is 0.95.
        using var rig = new Rig(frameDelta: 0.125f);
        var r = rig.Run(kind == "hold" ? ZVHand.TapHold(0.5f) : ZVHand.TapRelease(0.5f));
        rig.Host.Step(frames);
        Assert.Equal(running, r.IsRunning);
        Assert.Equal(scale, rig.Hand.Scale, 4);
        // The sprite stays the same through each half: a hold leaves the press sprite on so that a
        // drag can follow, while a release shows the default one from its start.
        Assert.Equal(kind == "hold" ? "press" : "point", rig.Sprite!.Name);
    }

    [Fact]
    public void A_tap_with_no_time_or_a_failing_condition_ends_at_once_released()
    {
        using var rig = new Rig();
        // No Step follows: a zero duration and a condition that is false from the outset must both
        // finish inside the starting call, without costing a frame.
        var r = rig.Run(ZVHand.Tap(0f));
        Assert.False(r.IsRunning);
        Assert.Equal("point", rig.Sprite!.Name);
        var c = rig.Run(ZVHand.Tap(1f, () => false));
        Assert.False(c.IsRunning);
        Assert.Equal(1f, rig.Hand.Scale);
    }

    [Fact]
    public void An_unscaled_tap_animates_while_the_game_is_paused()
    {
        using var rig = new Rig(frameDelta: 0.125f);
        Time.PushPause();
        // While paused, scaled time adds nothing, so the tap keeps reading the curve at 0 and the
        // scale stays 1 through all 4 frames.
        var scaled = rig.Run(ZVHand.Tap(1f));
        rig.Host.Step(4);
        Assert.Equal(1f, rig.Hand.Scale);
        // The stalled tap has to go before the next one starts, or both would write the same
        // hand's scale. The unscaled tap then reaches t = 0.5 in 4 frames, the bottom of the
        // curve, which gives 0.9.
        scaled.Stop();
        rig.Run(ZVHand.TapUnscaled(1f));
        rig.Host.Step(4);
        Assert.Equal(0.9f, rig.Hand.Scale, 4);
    }

    [Fact]
    public void Asked_to_tap_it_points_at_the_button_until_the_player_taps_it()
    {
        using var rig = new Rig();
        var clicks = new List<string>();
        var button = rig.Button(new Vector2(640, 760), clicks); // one unit right and two down of the camera
        // The count is taken after the button's own listener was added, so the checks below see
        // just the one that the ask adds and later removes.
        int listeners = button.OnClick.ListenerCount;
        var r = ZVHand.PlayAnimation(ZVHand.AskToTap(button, new Vector3(0.5f, -0.2f, 7f), 1f))!;
        Assert.True(ZVHand.IsShown);
        Assert.Equal(listeners + 1, button.OnClick.ListenerCount);
        // The button's centre (1, -2) plus the offset (0.5, -0.2) gives (1.5, -2.2), and this
        // holds before any frame has passed.
        var at = rig.Hand.Transform.Position;
        Assert.Equal(1.5f, at.X, 4);
        Assert.Equal(-2.2f, at.Y, 4);
        Assert.Equal(0f, at.Z); // the offset's z is not used

        rig.Host.StepSeconds(2.3f); // into the third cycle
        Assert.True(r.IsRunning);
        // The click ends the ask for good: the routine is over, its listener is gone, the hand is
        // hidden and back on its default sprite, whatever part of the cycle it was in. The
        // button's own handler has run exactly once.
        rig.Host.ClickUI(button.SceneObject);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "own" }, clicks);
        Assert.Equal(listeners, button.OnClick.ListenerCount);
        Assert.False(ZVHand.IsShown);
        Assert.Equal("point", rig.Sprite!.Name);
    }

    [Fact]
    public void Asked_to_tap_at_a_point_of_the_button_the_fingertip_stays_on_it_as_the_button_slides_and_grows()
    {
        using var rig = new Rig();
        var button = rig.Button(new Vector2(640, 760)); // 200 × 100, one unit right and two down
        // The point is given as a fraction of the button's rectangle, (0, 0) being the lower left
        // corner. So (0.75, 0.25) lies a quarter of the size off the middle on each axis.
        var r = rig.Run(ZVHand.AskToTapAt(button, new Vector2(0.75f, 0.25f)));
        Assert.Same(button, ZVHand.Target);
        // three quarters across, a quarter up: 50 px right of the middle, 25 px down
        Assert.Equal(1.5f, rig.Hand.Transform.Position.X, 4);
        Assert.Equal(-2.25f, rig.Hand.Transform.Position.Y, 4);

        // The button's centre moves to world (-2, 2) and its size doubles, so the offset from the
        // middle grows from 50 and 25 pixels to 100 and 50. One frame later the hand must be at
        // (-2 + 1, 2 - 0.5) = (-1, 1.5), so the point is worked out afresh while the ask runs.
        var rt = (RectTransform)button.Transform;
        rt.AnchoredPosition = new Vector2(340, 1160);
        rt.LocalScale = new Vector3(2, 2, 1);
        rig.Host.Step();
        Assert.Equal(-2f + 1f, rig.Hand.Transform.Position.X, 4);
        Assert.Equal(2f - 0.5f, rig.Hand.Transform.Position.Y, 4);
        Assert.True(rt.ContainsScreenPoint(Camera.Main!.WorldToScreen(new Vector2(rig.Hand.Transform.Position.X, rig.Hand.Transform.Position.Y))));

        // Clicks where the fingertip is, not at the button's middle, which shows that the place
        // pointed at really hits the button. The second that follows gives the routine time to
        // notice and end.
        rig.Host.Click(Camera.Main.WorldToScreen(new Vector2(rig.Hand.Transform.Position.X, rig.Hand.Transform.Position.Y)));
        rig.Host.StepSeconds(1f);
        Assert.False(r.IsRunning);
        Assert.Null(ZVHand.Target);

        // stopped from outside, it lets go of the target too
        var again = rig.Run(ZVHand.AskToTapAt(button, new Vector2(0.5f, 0.5f)));
        Assert.Same(button, ZVHand.Target);
        // No Step is needed here: Stop itself must clear Target, so that cleanup cannot depend on
        // the routine getting another frame.
        again.Stop();
        Assert.Null(ZVHand.Target);
    }

    [Theory]
    [InlineData("inactive button")]
    [InlineData("no tap time")]
    public void Cycles_that_take_no_time_wait_a_frame_instead_of_spinning(string why)
    {
        using var rig = new Rig();
        var button = rig.Button(new Vector2(540, 960));
        if (why == "inactive button") button.SceneObject.SetActive(false);
        // In both cases a cycle has nothing to wait for, and a loop without a yield would hang the
        // frame or trip the scheduler. The ask must stay alive for 120 frames without the "without
        // waiting" entry in the log.
        var r = rig.Run(ZVHand.AskToTap(button, Vector3.Zero, why == "no tap time" ? 0f : 1f));
        rig.Host.Step(120);
        Assert.True(r.IsRunning);
        Assert.True(ZVHand.IsShown);
        Assert.False(rig.Host.Log.Contains("without waiting"));

        // Does nothing in the "no tap time" case, where the button is already active. After one
        // more frame the click must end the ask as usual, so idle cycles do not cost it its
        // listener.
        button.SceneObject.SetActive(true);
        rig.Host.Step();
        rig.Host.ClickUI(button.SceneObject);
        Assert.False(r.IsRunning);
        Assert.False(ZVHand.IsShown);
    }

    [Fact]
    public void A_destroyed_button_ends_the_ask()
    {
        using var rig = new Rig();
        var button = rig.Button(new Vector2(540, 960));
        var r = rig.Run(ZVHand.AskToTap(button, Vector3.Zero, 1f));
        rig.Host.Step(10);
        // The button goes away in the middle of a cycle. No click can come any more, so the ask
        // has to see this for itself and hide the hand within two frames.
        SceneObject.Destroy(button.SceneObject);
        rig.Host.Step(2);
        Assert.False(r.IsRunning);
        Assert.False(ZVHand.IsShown);
    }

    [Theory]
    [InlineData("StopAnimation")]
    [InlineData("caller stopped")]
    [InlineData("hand destroyed")]
    public void Stopping_the_ask_takes_its_listener_off_the_button(string how)
    {
        using var rig = new Rig();
        var clicks = new List<string>();
        var button = rig.Button(new Vector2(540, 960), clicks);
        int listeners = button.OnClick.ListenerCount;
        Routine r;
        // PlayAnimation makes the ask the hand's current animation, which StopAnimation needs. The
        // other two cases nest it in a routine started through Scheduler, so stopping the outer
        // routine, or losing the hand, has to reach the inner one too.
        if (how == "StopAnimation") r = ZVHand.PlayAnimation(ZVHand.AskToTap(button, Vector3.Zero))!;
        else r = Scheduler.Start(Outer(ZVHand.AskToTap(button, Vector3.Zero)));
        rig.Host.Step(30);
        Assert.Equal(listeners + 1, button.OnClick.ListenerCount);
        if (how == "StopAnimation") ZVHand.StopAnimation();
        else if (how == "caller stopped") r.Stop();
        else SceneObject.Destroy(rig.Hand.SceneObject);
        rig.Host.Step(2);
        Assert.False(r.IsRunning);
        Assert.Equal(listeners, button.OnClick.ListenerCount);
        // A listener count alone could hide a swap of listeners, so a real click also checks that
        // the button's own handler is still there and runs once.
        rig.Host.ClickUI(button.SceneObject);
        Assert.Equal(new[] { "own" }, clicks);

        static IEnumerator Outer(IEnumerator inner)
        {
            yield return inner;
        }
    }

    [Fact]
    public void Playing_a_second_animation_stops_the_first()
    {
        using var rig = new Rig();
        // Both taps last 5 s and no frame is stepped, so the first can only have ended because the
        // second replaced it.
        var first = ZVHand.PlayAnimation(ZVHand.Tap(5f))!;
        var second = ZVHand.PlayAnimation(ZVHand.Tap(5f))!;
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Same(second, ZVHand.CurrentAnimation);
        ZVHand.StopAnimation();
        Assert.False(second.IsRunning);
        Assert.False(ZVHand.IsShown);
    }

    [Fact]
    public void Move_covers_speed_times_ten_units_a_second_and_ends_on_the_target()
    {
        using var rig = new Rig();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(5, 0, 0);
        rig.Host.Step(); // a frame of 1/60 s behind us: the first step moves by it at once
        // Speed 1 is 10 units a second, or 1/6 of a unit in a frame of 1/60 s. The first sixth is
        // covered inside this call, so after one Step the hand is at 2/6, and 28 more bring the
        // total to thirty sixths, which is 5.
        var r = rig.Run(ZVHand.Move(target.Transform, 1f));
        Assert.Equal(1f / 6f, rig.Hand.Transform.Position.X, 4);
        rig.Host.Step();
        Assert.Equal(2f / 6f, rig.Hand.Transform.Position.X, 4);
        rig.Host.Step(28); // thirty steps of a sixth: there, give or take the float sums
        Assert.Equal(5f, rig.Hand.Transform.Position.X, 3);
        // Rounding may leave the hand a hair short after thirty steps, so the routine may take up
        // to two more frames. Once it has ended, it must be within 0.00001 of the target.
        Assert.True(rig.Host.StepUntil(() => !r.IsRunning, maxFrames: 2));
        Assert.True(Vector3.DistanceSquared(new Vector3(5, 0, 0), rig.Hand.Transform.Position) < 1e-10f);
    }

    [Fact]
    public void The_drag_loop_repeats_while_its_condition_holds_then_hides()
    {
        using var rig = new Rig();
        var start = new SceneObject("start");
        var end = new SceneObject("end");
        end.Transform.Position = new Vector3(0, 2, 0);
        bool go = true;
        var r = rig.Run(ZVHand.TapMoveAndReleaseLoop(start.Transform, end.Transform, 1f, () => go, 0.25f));
        rig.Host.StepSeconds(3f);
        Assert.True(r.IsRunning);
        Assert.True(ZVHand.IsShown);
        Assert.True(rig.Hand.Transform.Position.Y >= 0f);
        // The condition must be noticed within two frames wherever the loop is in its round, not
        // only when a round is complete.
        go = false;
        rig.Host.Step(2);
        Assert.False(r.IsRunning);
        Assert.False(ZVHand.IsShown);

        // no tap time and the start on the end: a round takes no time, and must still wait a frame
        go = true;
        var still = rig.Run(ZVHand.TapMoveAndReleaseLoop(start.Transform, start.Transform, 1f, () => go, 0f));
        rig.Host.Step(60);
        Assert.True(still.IsRunning);
        Assert.False(rig.Host.Log.Contains("without waiting"));
        // The call throws by itself, with nothing enumerating the result, so a missing condition
        // shows up at the caller and not later inside the scheduler.
        Assert.Throws<ArgumentNullException>(() => ZVHand.TapMoveAndReleaseLoop(start.Transform, end.Transform, 1f, null!));
    }

    [Fact]
    public void A_single_drag_presses_at_the_start_moves_lets_go_and_hides()
    {
        using var rig = new Rig();
        var start = new SceneObject("start");
        start.Transform.Position = new Vector3(-1, 0, 0);
        var end = new SceneObject("end");
        end.Transform.Position = new Vector3(1, 0, 0);
        // The null condition is allowed here, unlike in the loop. The drag covers 2 units at 10
        // units a second, which takes 0.2 s, so the 2 s stepped below leave ample room for press,
        // move and release.
        var r = rig.Run(ZVHand.TapMoveAndRelease(start.Transform, end.Transform, 1f, null, 0.25f));
        Assert.True(ZVHand.IsShown);
        Assert.Equal(-1f, rig.Hand.Transform.Position.X);
        Assert.Equal("press", rig.Sprite!.Name);
        // Hiding does not move the hand: it is left on the end point.
        rig.Host.StepSeconds(2f);
        Assert.False(r.IsRunning);
        Assert.False(ZVHand.IsShown);
        Assert.Equal(1f, rig.Hand.Transform.Position.X, 4);
    }

    [Fact]
    public void In_developer_mode_the_hand_follows_the_mouse_a_click_taps_and_F2_toggles_it()
    {
        using var rig = new Rig();
        rig.Hand.manualControl = true;
        // Pixel 740 is 200 to the right of the centre at 540, so the hand must be at x = 2.
        rig.Host.PointerMove(new Vector2(740, 960));
        rig.Host.Step();
        Assert.Equal(2f, rig.Hand.Transform.Position.X, 4);
        rig.Host.Key(Key.F2);
        Assert.True(ZVHand.IsShown);
        rig.Host.Key(Key.F2);
        Assert.False(ZVHand.IsShown);
        // F2 has just hidden the hand, so this also checks that a click shows it again as it
        // starts the tap.
        rig.Host.Click(new Vector2(740, 960));
        Assert.NotNull(ZVHand.CurrentAnimation);
        Assert.True(ZVHand.IsShown);
    }
}
