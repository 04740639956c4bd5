/*
 * Pins down on which frame a tween starts, moves, loops and ends, and what value it shows there.
 * The host advances a fixed 0.1 s per step and Time.FrameCount counts from its creation, so
 * durations turn into frame numbers: 0.5 s ends on frame 5. A tween reads its start value when it
 * begins, after any delay, and writes its end value exactly. Tests therefore compare end values
 * without a tolerance and values on the way, where rounding creeps in, mostly with one.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Timing at an exact 0.1 s frame: when tweens start, move and end.</summary>
public class TweenTimingTests
{
    /// <summary>
    /// Places an object before any tween is made on it, giving the tween a known start value.
    /// </summary>
    private static SceneObject At(float x, float y = 0, float z = 0)
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(x, y, z);
        return o;
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void A_move_reaches_its_target_exactly_at_the_end_and_not_before(Ease ease)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0.1f, 0.2f, 0.3f);
        // Compared without tolerance below. Start and target are fractions that floats cannot hold
        // exactly, so a last value built as start plus distance could miss by a rounding error;
        // the end has to be the target itself.
        var target = new Vector3(3.3f, -1.7f, 0.7f);
        bool completed = false;
        var t = o.Transform.DoMove(target, 0.5f).SetEase(ease).OnComplete(() => completed = true);
        host.Step(4);
        Assert.NotEqual(target, o.Transform.Position);
        Assert.True(t.IsActive);
        Assert.False(completed);
        host.Step();
        Assert.Equal(target, o.Transform.Position);
        Assert.True(completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Built_in_tweens_drive_their_values()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var parent = At(10, 0);
        var child = new SceneObject("c", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 5);
        var sprite = parent.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0, 0, 1);

        child.Transform.DoLocalMove(new Vector2(3, 5), 1f).SetEase(Ease.Linear);
        parent.Transform.DoScale(3f, 1f).SetEase(Ease.Linear);
        parent.Transform.DoRotate(90f, 1f).SetEase(Ease.Linear);
        sprite.DoFade(0f, 1f).SetEase(Ease.Linear);
        // Five of ten frames, so each value is halfway: scale 1 to 3 shows 2, angle 0 to 90 shows
        // 45, alpha 1 to 0 shows 0.5.
        host.Step(5);

        Assert.Equal(new Vector3(2, 3, 5), child.Transform.LocalPosition); // z left alone
        Assert.Equal(new Vector3(2, 2, 2), parent.Transform.LocalScale);
        Assert.Equal(45f, parent.Transform.Angle, 1e-4f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), sprite.Color);

        // The fade is only half done and would go on writing the sprite's alpha during the colour
        // tween below, so it is removed first.
        Assert.Equal(1, Tween.KillAll(sprite));
        sprite.DoColor(Color.Blue, 0.2f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(Color.Blue, sprite.Color);
    }

    /// <summary>
    /// A plain object that is no UI element: implementing the two interfaces is all the anchor and
    /// fade tweens need from their target.
    /// </summary>
    private sealed class FakeRect : IAnchoredPosition, IFadable
    {
        public Vector2 AnchoredPosition { get; set; }
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void UI_tweens_drive_anchored_position_and_alpha_through_their_interfaces()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var rect = new FakeRect { AnchoredPosition = new Vector2(100, 50) };
        rect.DoAnchorPosY(150f, 0.4f).SetEase(Ease.Linear);
        rect.DoFade(0f, 0.4f).SetEase(Ease.Linear);
        host.Step(2);
        // Only y is driven: halfway from 50 to 150 it is 100, while x keeps the 100 it began with.
        Assert.Equal(new Vector2(100, 100), rect.AnchoredPosition);
        Assert.Equal(0.5f, rect.Alpha, 1e-5f);
        host.Step(2);
        Assert.Equal(new Vector2(100, 150), rect.AnchoredPosition);
        Assert.Equal(0f, rect.Alpha);
    }

    [Fact]
    public void A_delay_holds_the_tween_at_its_start_and_OnStart_fires_when_it_ends()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        int startedAt = -1, completedAt = -1;
        o.Transform.DoMoveX(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.3f)
            .OnStart(() => startedAt = Time.FrameCount)
            .OnComplete(() => completedAt = Time.FrameCount);
        // The delay uses up frames 1 to 3, and OnStart fires on the third with x still 0. Frame 4
        // is the first to move, by 0.1 of 0.5 s, and the end falls on 3 + 5 = 8.
        host.Step(3);
        Assert.Equal(0f, o.Transform.Position.X);
        Assert.Equal(3, startedAt);
        host.Step();
        Assert.Equal(0.2f, o.Transform.Position.X, 1e-5f);
        host.Step(4);
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Equal(8, completedAt);
    }

    [Fact]
    public void A_zero_tween_completes_on_its_first_step()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        int completed = 0;
        o.Transform.DoMoveX(4f, 0f).OnComplete(() => completed++);
        // Even with no duration nothing is written at creation; the value changes on the first
        // step, and OnComplete runs once with it.
        Assert.Equal(0f, o.Transform.Position.X);
        host.Step();
        Assert.Equal(4f, o.Transform.Position.X);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Makes its tween from inside Update, in the middle of a frame, as game code would.
    /// </summary>
    private sealed class MakesTweenInUpdate : Component
    {
        /// <summary>
        /// The frame to make the tween on; at -1 it matches no frame.
        /// </summary>
        public int OnFrame = -1;
        public Tween Made;
        protected internal override void Update()
        {
            if (Time.FrameCount == OnFrame) Made = Transform.DoMoveX(1f, 0.3f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_steps_on_the_next_frame()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        var maker = o.AddComponent<MakesTweenInUpdate>();
        maker.OnFrame = 2;
        host.Step(2);
        Assert.True(maker.Made.IsActive);
        Assert.Equal(0f, o.Transform.Position.X);
        host.Step();
        // One of three frames has passed since the tween was made. Had it also stepped on frame 2,
        // x would be two thirds by now.
        Assert.Equal(1f / 3f, o.Transform.Position.X, 1e-5f);
        host.Step(2);
        // 0.3 s after the frame it was made in
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.False(maker.Made.IsActive);
    }

    // x at frames 3, 5, 6, 10, 15 of a 0 → 1 move over 0.5 s played three times
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.6f, 1f, 0.2f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.6f, 1f, 0.8f, 0f, 1f })]
    [InlineData(LoopType.Incremental, new[] { 0.6f, 1f, 1.2f, 2f, 3f })]
    public void Loops_show_each_loops_end_on_the_frame_it_completes(LoopType type, float[] expected)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        var steps = new List<int>();
        int completedAt = -1;
        var t = o.Transform.DoMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps.Add(Time.FrameCount))
            .OnComplete(() => completedAt = Time.FrameCount);
        // Frames 5, 10 and 15 end a loop, and there the end value shows, not the next loop's
        // start: Restart reads 1 on frame 5, not 0. Frame 6 is 0.1 s into the second loop: 0.2 for
        // Restart, 1 - 0.2 = 0.8 on the way back for Yoyo, 1 + 0.2 = 1.2 for Incremental.
        int[] frames = { 3, 5, 6, 10, 15 };
        for (int i = 0; i < frames.Length; i++)
        {
            // The table holds absolute frame numbers, so only the difference from the current
            // frame is stepped.
            host.Step(frames[i] - Time.FrameCount);
            Assert.Equal(expected[i], o.Transform.Position.X, 1e-4f);
        }
        Assert.Equal(new[] { 5, 10, 15 }, steps);
        Assert.Equal(15, completedAt);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Infinite_loops_run_until_killed()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        int steps = 0;
        var t = o.Transform.DoMoveX(1f, 0.2f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        host.Step(100);
        Assert.True(t.IsActive);
        // 100 frames are 10 s, which is 50 loops of 0.2 s.
        Assert.Equal(50, steps);
        Assert.Equal(0f, o.Transform.Position.X); // an even number of loops ends back at the start
    }

    [Fact]
    public void A_speed_based_tween_takes_its_duration_from_the_distance_when_it_starts()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0, 0);
        // Once speed-based, the second argument is units per second. From (-3, -4) to (3, 4) is 10
        // units, so 1 s at speed 10; measured at creation it would be 5 units and 0.5 s. With the
        // 0.2 s delay the move ends on frame 12.
        var t = o.Transform.DoMove(new Vector2(3, 4), 10f).SetSpeedBased().SetEase(Ease.Linear).SetDelay(0.2f);
        o.Transform.Position = new Vector3(-3, -4, 0); // the distance is measured at the start, not at creation
        host.Step(2);
        Assert.Equal(1f, t.Duration, 1e-5f);
        host.Step(9);
        Assert.NotEqual(new Vector3(3, 4, 0), o.Transform.Position);
        host.Step();
        Assert.Equal(new Vector3(3, 4, 0), o.Transform.Position);
    }

    [Fact]
    public void A_pause_freezes_scaled_tweens_while_unscaled_ones_run()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var scaled = At(0);
        var unscaled = At(0);
        scaled.Transform.DoMoveX(1f, 1f).SetEase(Ease.Linear);
        unscaled.Transform.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        host.Step(2);
        Time.PushPause();
        host.Step(3);
        Assert.Equal(0.2f, scaled.Transform.Position.X, 1e-5f);
        Assert.Equal(0.5f, unscaled.Transform.Position.X, 1e-5f);
        Time.PopPause();
        // Half speed makes two frames worth 0.1 s of game time: the scaled move goes from 0.2 to
        // 0.3, the unscaled one from 0.5 to 0.7.
        Time.SlowMotion = 0.5f;
        host.Step(2);
        Assert.Equal(0.3f, scaled.Transform.Position.X, 1e-5f);
        Assert.Equal(0.7f, unscaled.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void Relative_and_from_tweens_work_off_the_value_at_the_start()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var a = At(2);
        var b = At(2);
        // Relative adds the argument to the start value: 2 + 3 = 5.
        a.Transform.DoMoveX(3f, 0.2f).SetRelative();
        // From swaps the ends: the tween runs from -1 back to the 2 the object had, so it is at
        // 0.5 after half the time.
        b.Transform.DoMoveX(-1f, 0.2f).From().SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(0.5f, b.Transform.Position.X, 1e-5f);
        host.Step();
        Assert.Equal(5f, a.Transform.Position.X);
        Assert.Equal(2f, b.Transform.Position.X);
    }

    [Fact]
    public void Punch_and_shake_swing_and_come_back_exactly()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(1, 2);
        var seen = new List<float>();
        // The swing is sampled in OnUpdate because it passes on both sides of the start within a
        // few frames; reading only the position after the steps would miss the peaks.
        o.Transform.DoPunchPosition(new Vector2(1, 0), 1f, vibrato: 2).OnUpdate(() => seen.Add(o.Transform.LocalPosition.X));
        o.Transform.DoPunchScale(0.5f, 1f);
        o.Transform.DoShakeRotation(1f, 20f);
        host.Step(5);
        Assert.Contains(seen, x => x > 1.3f);
        Assert.Contains(seen, x => x < 0.9f);
        host.Step(5);
        // No tolerance here: the three effects must give back the exact start values, or repeated
        // punches would make an object drift.
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.LocalPosition);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(0f, o.Transform.LocalAngle);

        // no elasticity: never swings back past the start
        seen.Clear();
        o.Transform.DoPunchPosition(new Vector2(1, 0), 1f, vibrato: 3, elasticity: 0f).OnUpdate(() => seen.Add(o.Transform.LocalPosition.X));
        host.Step(10);
        Assert.All(seen, x => Assert.True(x >= 1f));
    }
}
