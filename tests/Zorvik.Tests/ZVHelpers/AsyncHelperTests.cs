/*
 * Checks the task-based waits of AsyncHelper against a headless host, whose Step moves frame time
 * on and lets waiting tasks resume. Most tests hand a fresh task to FramesUntilDone and compare
 * the number of steps it took. Waits counted in frames or scaled seconds depend on the host alone,
 * while DelayForSeconds follows the real clock and needs Step just to resume on the main thread.
 * Failures are expected in the task and in the host's log, not as exceptions from the call.
 */
using System.Diagnostics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVHelpers.Methods;

namespace Zorvik.Tests.ZVHelpers;

public class AsyncHelperTests
{
    /// <summary>Frames until the task is over (the step that finished it counts).</summary>
    private static int FramesUntilDone(HeadlessHost host, Task task, int max = 100)
    {
        int frames = 0;
        while (!task.IsCompleted && frames < max)
        {
            host.Step();
            frames++;
        }
        return task.IsCompleted ? frames : -1;
    }

    [Fact]
    public void Frame_waits_end_on_the_frames_they_name()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        Assert.True(AsyncHelper.WaitFrame(0).IsCompleted);
        Assert.True(AsyncHelper.WaitFrame(-3).IsCompleted);
        Assert.Equal(1, FramesUntilDone(host, AsyncHelper.WaitFrame(1)));
        Assert.Equal(4, FramesUntilDone(host, AsyncHelper.WaitFrame(4)));

        // always one frame, even for no time; then the remaining time counts down
        Assert.Equal(1, FramesUntilDone(host, AsyncHelper.WaitForSeconds(0)));
        Assert.Equal(1, FramesUntilDone(host, AsyncHelper.WaitForSeconds(-2)));
        // One second at 0.25 s a frame takes 4 frames. The next check has the same length, but its
        // condition is false, so it ends after the one frame that is waited in any case.
        Assert.Equal(4, FramesUntilDone(host, AsyncHelper.WaitForSeconds(1)));
        Assert.Equal(1, FramesUntilDone(host, AsyncHelper.WaitForSeconds(1, () => false)));
    }

    [Fact]
    public void A_scaled_wait_stands_still_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        Time.PushPause();
        var wait = AsyncHelper.WaitForSeconds(1);
        // Forty frames would be 10 s of unpaused time. None of it may count, which is why the wait
        // still needs its full 4 frames after the pause is lifted.
        host.Step(40);
        Assert.False(wait.IsCompleted);
        Time.PopPause();
        Assert.Equal(4, FramesUntilDone(host, wait));
    }

    [Fact]
    public void DoForSeconds_reports_the_elapsed_time_each_frame_and_the_full_time_at_the_end()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var seen = new List<float>();
        var run = AsyncHelper.DoForSeconds(1, seen.Add);
        // The 0 is reported inside the call itself, before any frame.
        Assert.Equal([0f], seen);
        Assert.Equal(4, FramesUntilDone(host, run));
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], seen);

        // a condition that turns false ends it with the full time
        seen.Clear();
        int frames = 0;
        // The condition is asked once a frame. On the first frame the counter is 1 and 0.25 is
        // reported; on the second it is 2, the condition is false, and the full 10 is reported
        // although only half a second has passed.
        run = AsyncHelper.DoForSeconds(10, seen.Add, () => ++frames < 2);
        Assert.Equal(2, FramesUntilDone(host, run));
        Assert.Equal([0f, 0.25f, 10f], seen);
    }

    [Fact]
    public void Conditions_are_tested_first_then_once_a_frame()
    {
        using var host = new HeadlessHost();
        Assert.True(AsyncHelper.WaitUntil(() => true).IsCompleted);
        Assert.True(AsyncHelper.WaitWhile(() => false).IsCompleted);
        // The target frame is counted from here, because earlier waits on the same host have
        // already moved FrameCount on.
        int frame = Time.FrameCount;
        Assert.Equal(3, FramesUntilDone(host, AsyncHelper.WaitUntil(() => Time.FrameCount >= frame + 3)));
        frame = Time.FrameCount;
        Assert.Equal(2, FramesUntilDone(host, AsyncHelper.WaitWhile(() => Time.FrameCount < frame + 2)));
    }

    [Fact]
    public void A_condition_that_throws_or_is_missing_faults_the_task_and_is_logged()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        // The condition gives false on its first two calls and throws on the third, so the failure
        // happens in a later frame and not in the starting call.
        var failing = AsyncHelper.WaitUntil(() => ++calls > 2 ? throw new InvalidOperationException("broken gate") : false);
        FramesUntilDone(host, failing);
        Assert.True(failing.IsFaulted);
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
        Assert.True(host.Log.Contains("broken gate"));

        // Even a null condition does not throw at the call: the ArgumentNullException sits in the
        // returned task.
        var missing = AsyncHelper.WaitWhile(null!);
        Assert.True(missing.IsFaulted);
        Assert.IsType<ArgumentNullException>(missing.Exception!.InnerException);

        // The report of 0 passes and the first one above 0 throws, so an exception in a callback
        // is treated like one in a condition.
        var callback = AsyncHelper.DoForSeconds(1, t => { if (t > 0) throw new InvalidOperationException("bad tick"); });
        FramesUntilDone(host, callback);
        Assert.True(callback.IsFaulted);
        // One error for each of the three faulted tasks, including the one with the missing
        // condition.
        Assert.Equal(3, host.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.0004f)] // 0 whole milliseconds
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_delay_under_a_millisecond_or_negative_completes_at_once(float seconds)
    {
        using var host = new HeadlessHost();
        // No Step is made, so these delays must be over when the call returns, and without a
        // fault, even for NaN.
        Assert.True(AsyncHelper.DelayForSeconds(seconds).IsCompletedSuccessfully);
    }

    [Fact]
    public void A_real_time_delay_runs_while_paused_and_resumes_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        Time.PushPause();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        var clock = Stopwatch.StartNew();
        // The continuation runs synchronously on the thread that completes the delay, so the id it
        // stores tells where awaiting code would resume. The variable holds the continuation's
        // task, so once it is complete, resumedOn has been set.
        var delay = AsyncHelper.DelayForSeconds(0.3f)
            .ContinueWith(_ => resumedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        host.Step(3);
        Assert.False(delay.IsCompleted); // frames do not move it on
        // Sleeping lets real time pass, and Step gives the main thread its chance to finish the
        // delay. The 5 s limit turns a delay that never ends into a failed assertion instead of a
        // hang.
        while (!delay.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.True(delay.IsCompleted);
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(290)); // the platform's timer may fire a hair early
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void RefreshToken_cancels_the_tokens_handed_out_before()
    {
        CancellationTokenSource? source = null;
        var first = AsyncHelper.RefreshToken(ref source);
        Assert.NotNull(source);
        Assert.False(first.IsCancellationRequested);
        // Keeps the first source, since the next call replaces the one behind the ref. A null
        // source is accepted as the first state.
        var keep = source;
        var second = AsyncHelper.RefreshToken(ref source);
        Assert.True(first.IsCancellationRequested);
        Assert.False(second.IsCancellationRequested);
        Assert.NotSame(keep, source);
    }
}
