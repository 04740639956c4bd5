/*
 * Runs CoroutineHelper's routines on a headless host and checks on which frame they end, what they
 * report and what they leave behind. Most tests go through FramesUntilEnd, which starts the
 * routine on a throwaway component and counts steps. A routine runs to its first wait as soon as
 * it is started, so one that has nothing to wait for ends with a count of 0. The frame delta is
 * usually 0.1 s, so durations turn into small frame counts. The listener tests start routines
 * themselves, because they stop them early.
 */
using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Methods;

namespace Zorvik.Tests.ZVHelpers;

public class CoroutineHelperTests
{
    /// <summary>
    /// An empty component, there only because a routine is started on a component and stops when
    /// its owner goes inactive.
    /// </summary>
    private sealed class Owner : Component { }

    /// <summary>Starts the routine after one warm-up frame; answers the number of frames stepped until it ended (0: at once).</summary>
    private static int FramesUntilEnd(HeadlessHost host, Func<IEnumerator> make, int maxFrames = 1000)
    {
        var owner = new SceneObject("owner").AddComponent<Owner>();
        host.Step();
        var r = owner.StartRoutine(make());
        int frames = 0;
        while (r.IsRunning && frames < maxFrames)
        {
            host.Step();
            frames++;
        }
        return r.IsRunning ? -1 : frames;
    }

    public static TheoryData<string, float, int> TimedCases => new()
    {
        { "scaled", 0f, 0 },
        { "scaled", -1f, 0 },
        { "scaled", float.NaN, 0 },
        { "scaled", 0.25f, 3 },   // sums 0.1, 0.2, 0.3
        { "scaled", 0.3f, 3 },
        { "unscaled", 0f, 0 },
        { "unscaled", 0.25f, 3 },
    };

    [Theory]
    [MemberData(nameof(TimedCases))]
    public void Timed_waits_end_on_the_first_frame_whose_sum_reaches_the_duration(string kind, float seconds, int frames)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        // Any duration that is not above 0, NaN included, must end in the starting call and cost
        // no frame.
        int got = FramesUntilEnd(host, () => kind == "scaled" ? CoroutineHelper.WaitForSeconds(seconds) : CoroutineHelper.WaitForUnscaledSeconds(seconds));
        Assert.Equal(frames, got);
    }

    [Fact]
    public void A_scaled_wait_stands_still_while_paused_and_an_unscaled_one_does_not()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var owner = new SceneObject("o").AddComponent<Owner>();
        host.Step();
        var scaled = owner.StartRoutine(CoroutineHelper.WaitForSeconds(1f));
        var unscaled = owner.StartRoutine(CoroutineHelper.WaitForUnscaledSeconds(1f));
        Time.PushPause();
        // Eleven frames are 1.1 s of unscaled time, one frame more than the unscaled wait needs.
        // The scaled wait has gained nothing, so after the pause it still takes its full ten
        // frames.
        host.Step(11);
        Assert.True(scaled.IsRunning);
        Assert.False(unscaled.IsRunning);
        Time.PopPause();
        host.Step(10);
        Assert.False(scaled.IsRunning);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void DoAfterFrames_acts_after_the_counted_frames(int count, int expectedFrames)
    {
        using var host = new HeadlessHost();
        // The lambda captures step, so it records the loop's value at the moment the action runs.
        // An action run inside StartRoutine sees 0, and -1 would mean that it was not run.
        int calledAtStep = -1, step = 0;
        var owner = new SceneObject("o").AddComponent<Owner>();
        host.Step();
        owner.StartRoutine(CoroutineHelper.DoAfterFrames(count, () => calledAtStep = step));
        // Six steps go past the largest count, 4, so an action that comes late is recorded with a
        // wrong step and not missed.
        for (step = 1; step <= 6; step++) host.Step();
        Assert.Equal(expectedFrames == 0 ? 0 : expectedFrames, calledAtStep);
    }

    [Theory]
    [InlineData(0.3f, new[] { 0f, 0.1f, 0.2f, 0.3f })]
    [InlineData(0f, new[] { 0f, 0f })]
    [InlineData(-1f, new[] { 0f, -1f })]
    public void DoForSeconds_reports_zero_first_and_the_exact_duration_last(float seconds, float[] expected)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var seen = new List<float>();
        // The opening 0 and the closing duration are separate reports, so a duration of 0 gives
        // two zeros and -1 gives 0 and then -1. For 0.3 the frames give 0.1 and 0.2, and the last
        // report is the duration itself.
        FramesUntilEnd(host, () => CoroutineHelper.DoForSeconds(seconds, seen.Add));
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);
    }

    [Fact]
    public void WaitForSeconds_with_callback_and_condition()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var seen = new List<float>();
        // Unlike DoForSeconds, this wait reports no opening 0 when it ends at once: the given
        // duration, even a negative one, is the single report.
        Assert.Equal(0, FramesUntilEnd(host, () => CoroutineHelper.WaitForSeconds(-2f, seen.Add)));
        Assert.Equal(new[] { -2f }, seen);

        seen.Clear();
        Assert.Equal(0, FramesUntilEnd(host, () => CoroutineHelper.WaitForSeconds(5f, seen.Add, () => false)));
        Assert.Equal(new[] { 5f }, seen);

        seen.Clear();
        bool keep = true;
        // The third report switches the condition off. The routine ends on frame 3, and its last
        // report is the full 5, not the 0.3 s or so that have passed.
        int frames = FramesUntilEnd(host, () => CoroutineHelper.WaitForSeconds(5f, e => { seen.Add(e); if (seen.Count == 3) keep = false; }, () => keep));
        Assert.Equal(3, frames);
        Assert.Equal(5f, seen[^1]);
    }

    [Fact]
    public void Condition_waits_end_at_once_when_already_satisfied_and_report_elapsed()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Assert.Equal(0, FramesUntilEnd(host, () => CoroutineHelper.WaitUntil(() => true)));
        Assert.Equal(0, FramesUntilEnd(host, () => CoroutineHelper.WaitWhile(() => false)));
        int n = 0;
        float elapsed = -1;
        // The condition is tested at the start and then once a frame, so the counter reaches 3 on
        // the second frame. Two frames of 0.1 s make the reported 0.2.
        Assert.Equal(2, FramesUntilEnd(host, () => CoroutineHelper.WaitUntil(() => ++n > 2, e => elapsed = e)));
        Assert.Equal(0.2f, elapsed, 4);
    }

    [Theory]
    [InlineData(new[] { 5, 3, 4 }, 2)]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, -1)]
    [InlineData(new[] { 1, 2 }, 1)]
    public void WaitIncrease_compares_each_sample_with_the_previous(int[] samples, int frames)
    {
        using var host = new HeadlessHost();
        int i = 0;
        // The first sample is taken at the start and the others one a frame; past the end the last
        // one repeats. For 5, 3, 4 the wait ends on frame 2, because 4 is above 3 although it is
        // below the first 5. Equal samples are no increase, so the run of ones is still waiting
        // after 20 frames.
        int got = FramesUntilEnd(host, () => CoroutineHelper.WaitIncrease(() => samples[System.Math.Min(i++, samples.Length - 1)]), maxFrames: 20);
        Assert.Equal(frames, got);
    }

    [Fact]
    public void Sequencing_runs_the_inner_routine_then_the_next_part()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner"); yield return null; order.Add("inner-end"); }
        FramesUntilEnd(host, () => CoroutineHelper.After(Inner(), () => order.Add("after")));
        Assert.Equal(new[] { "inner", "inner-end", "after" }, order);
        // zero-length pieces cost no frame
        Assert.Equal(0, FramesUntilEnd(host, () => CoroutineHelper.WaitForSeconds(CoroutineHelper.WaitForSeconds(0f), 0f)));
        // A null action is allowed and simply leaves the wait: 0.25 s needs 3 frames of 0.1 s.
        Assert.Equal(3, FramesUntilEnd(host, () => CoroutineHelper.DoAfterSeconds(0.25f, null)));
    }

    [Fact]
    public void Button_click_wait_ends_once_and_removes_its_listener_even_when_stopped_early()
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("b").AddComponent<Button>();
        var owner = new SceneObject("o").AddComponent<Owner>();
        host.Step();
        var r = owner.StartRoutine(CoroutineHelper.WaitForButtonClick(button));
        Assert.Equal(1, button.OnClick.ListenerCount);
        button.Click();
        // A second click before the next step must do no harm, as the routine has not yet had a
        // chance to end.
        button.Click();
        Assert.True(r.IsRunning); // ends at its next step, not inside the click
        host.Step();
        Assert.False(r.IsRunning);
        Assert.Equal(0, button.OnClick.ListenerCount);

        var stopped = owner.StartRoutine(CoroutineHelper.WaitForButtonClick(button));
        Assert.Equal(1, button.OnClick.ListenerCount);
        // Stop has to take the listener off by itself, since a stopped routine gets no further
        // step in which to do it.
        stopped.Stop();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Event_wait_ends_after_the_event_and_unhooks_when_stopped_early()
    {
        using var host = new HeadlessHost();
        var evt = new GameEvent<int>();
        var owner = new SceneObject("o").AddComponent<Owner>();
        host.Step();
        var r = owner.StartRoutine(CoroutineHelper.WaitForEvent(evt));
        evt.Invoke(7);
        // The listener is gone as soon as Invoke returns, one step before the routine ends, so a
        // second event in the same frame would not reach it.
        Assert.Equal(0, evt.ListenerCount);
        host.Step();
        Assert.False(r.IsRunning);

        var early = owner.StartRoutine(CoroutineHelper.WaitForEvent(evt));
        Assert.Equal(1, evt.ListenerCount);
        owner.SceneObject.SetActive(false); // the owner going away stops it
        Assert.False(early.IsRunning);
        Assert.Equal(0, evt.ListenerCount);
    }

    [Fact]
    public void Cached_waits_each_wait_their_full_duration_from_the_yield()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var owner = new SceneObject("o").AddComponent<Owner>();
        host.Step();
        var ends = new List<int>();
        // Two overlapping routines yield the same wait member, one of them a frame later. A wait
        // that kept its start time in shared state would let them disturb each other.
        IEnumerator Use(int delayFrames)
        {
            for (int i = 0; i < delayFrames; i++) yield return null;
            yield return CoroutineHelper.WaitFor100MilliSeconds;
            ends.Add(Time.FrameCount);
        }
        owner.StartRoutine(Use(0));
        owner.StartRoutine(Use(1));
        // At 0.05 s a frame, 100 ms are 2 frames. The warm-up step leaves FrameCount at 1, so the
        // first routine ends on frame 3, and the second, which yields the wait on frame 2, ends on
        // frame 4.
        host.Step(6);
        Assert.Equal(new[] { 3, 4 }, ends);
    }

    [Fact]
    public void A_routine_cannot_be_reset()
    {
        var r = CoroutineHelper.WaitForSeconds(1f);
        // C# iterators do not support Reset, so a routine serves for a single run and has to be
        // created again for the next one.
        Assert.Throws<NotSupportedException>(() => r.Reset());
    }
}
