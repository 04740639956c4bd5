/*
 * Checks PublisherSdk from start-up through rewarded videos to its record of calls. Initialize
 * starts a delay in real time, after which the ready listeners run; videos are refused until then.
 * An open video pauses the game, counts down as the host steps, and ends with one result and, if
 * watched through, one reward. The SDK's settings are static, so each test makes its host first,
 * then changes the settings, and then steps time by hand.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Engine.Tests.Platform;

public class PublisherSdkTests
{
    /// <summary>
    /// Gives a host whose SDK is already ready. The delay is set to 0 before Initialize, and one
    /// step is then enough. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost ReadyHost()
    {
        var host = new HeadlessHost();
        PublisherSdk.InitDelaySeconds = 0;
        PublisherSdk.Initialize();
        host.Step();
        Assert.True(PublisherSdk.IsReady);
        return host;
    }

    [Fact]
    public void Readiness_comes_after_the_delay_in_real_time_and_runs_each_listener_once()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        PublisherSdk.AddReadyListener(() => ran++);
        PublisherSdk.Initialize();
        Time.TimeScale = 0; // real time, not game time
        // After 0.25 seconds the SDK is not ready, and after 0.35 it is, so the default delay must
        // lie between the two. Changing that default can break this test.
        host.StepSeconds(0.25f);
        Assert.False(PublisherSdk.IsInitialized);
        Assert.Equal(0, ran);
        host.StepSeconds(0.1f);
        Assert.True(PublisherSdk.IsInitialized);
        Assert.Equal(1, ran);

        PublisherSdk.Initialize(); // asking again does not start over
        PublisherSdk.ReportReady(); // nor does a second report run anything twice
        host.Step(5);
        Assert.Equal(1, ran);

        int late = 0;
        // The listener runs inside this call; no step follows before the check.
        PublisherSdk.AddReadyListener(() => late++); // already ready: at once
        Assert.Equal(1, late);
    }

    [Fact]
    public void An_sdk_set_to_never_stays_unready()
    {
        using var host = new HeadlessHost();
        PublisherSdk.InitDelaySeconds = PublisherSdk.Never;
        PublisherSdk.Initialize();
        host.StepSeconds(30);
        Assert.False(PublisherSdk.IsInitialized);
        // It remains in the initializing state after 30 seconds; it does not turn into a failure.
        Assert.True(PublisherSdk.IsInitializing);
    }

    /// <summary>
    /// The ways a request can end. The first two open a video; the other three are refused, each
    /// for its own reason.
    /// </summary>
    public enum Ending { WatchToEnd, CloseEarly, AdsOff, UnknownPlacement, NotReady }

    [Theory]
    [InlineData(Ending.WatchToEnd, true, RewardedVideoResult.Watched, 1)]
    [InlineData(Ending.CloseEarly, true, RewardedVideoResult.ClosedEarly, 0)]
    [InlineData(Ending.AdsOff, false, RewardedVideoResult.NotAvailable, 0)]
    [InlineData(Ending.UnknownPlacement, false, RewardedVideoResult.NotAvailable, 0)]
    [InlineData(Ending.NotReady, false, RewardedVideoResult.NotAvailable, 0)]
    public void A_rewarded_video_pays_once_and_only_when_watched_to_its_end(Ending ending, bool shows, RewardedVideoResult expected, int rewards)
    {
        // NotReady takes a bare host on which Initialize was not called.
        using var host = ending == Ending.NotReady ? new HeadlessHost() : ReadyHost();
        if (ending == Ending.AdsOff) PublisherSdk.AdsAvailable = false;
        string placement = ending == Ending.UnknownPlacement ? "RV_typo" : PublisherSdk.PlacementRevive;
        int paid = 0;
        var announced = new List<string>();
        var closed = new List<RewardedVideoResult>();
        PublisherSdk.RewardedVideoRewarded.AddListener(announced.Add);

        // The return value says whether a video opened. A refused request still calls the closed
        // callback, with NotAvailable, so a caller waiting on it is not left hanging.
        bool opened = PublisherSdk.ShowRewardedVideo(placement, () => paid++, closed.Add);

        Assert.Equal(shows, opened);
        Assert.Equal(shows, PublisherSdk.IsVideoShowing);
        if (shows)
        {
            Assert.True(Time.IsPaused);
            // Two seconds must be shorter than VideoSeconds for the next check to mean anything.
            // The video goes on although the game is paused.
            host.StepSeconds(2);
            Assert.Equal(0, paid); // not before the end
            if (ending == Ending.CloseEarly) PublisherSdk.CloseVideo();
            // Together with the 2 seconds above, this passes the end of a video that is still
            // open. After an early close it shows that no reward arrives late.
            host.StepSeconds(PublisherSdk.VideoSeconds);
        }
        // nothing that comes later pays again
        PublisherSdk.CloseVideo();
        PublisherSdk.SkipToEnd();
        host.StepSeconds(PublisherSdk.VideoSeconds * 2);

        Assert.Equal(rewards, paid);
        Assert.Equal(rewards, announced.Count);
        Assert.All(announced, p => Assert.Equal(placement, p));
        // Exactly one result in each case, even after the extra close, skip and waiting time.
        Assert.Equal(new[] { expected }, closed);
        Assert.False(PublisherSdk.IsVideoShowing);
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void The_video_screen_counts_down_and_its_close_button_takes_a_tap()
    {
        using var host = ReadyHost();
        // Set before the video is shown, so that it runs with this length.
        PublisherSdk.VideoSeconds = 5;
        var results = new List<RewardedVideoResult>();
        PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementReroll, onClosed: results.Add);
        var video = PublisherSdk.CurrentVideo!;
        Assert.Equal("Video", video.Title);
        Assert.Equal(5, video.SecondsLeftShown);

        host.StepSeconds(1.5f);
        // 3.5 seconds are left and 4 is shown. Progress is 1.5 / 5 = 0.3, with a small margin
        // because time advances in steps.
        Assert.Equal(4, video.SecondsLeftShown);
        Assert.InRange(video.Progress, 0.29f, 0.31f);

        host.Click(new Vector2(540, 960)); // not on the button
        Assert.True(video.IsShowing);

        var button = video.CloseButton;
        // The centre is worked out from the button's own rectangle, so the test still hits it if
        // the layout changes.
        host.Click(new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2));
        Assert.False(video.IsShowing);
        Assert.False(video.Watched);
        Assert.Equal(new[] { RewardedVideoResult.ClosedEarly }, results);
    }

    [Fact]
    public void A_video_that_cannot_close_early_ignores_the_button_and_a_second_request_waits_its_turn()
    {
        using var host = ReadyHost();
        PublisherSdk.VideoCanCloseEarly = false;
        int paid = 0;
        Assert.True(PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementHpHeal, () => paid++));
        // The reward of 100 makes a wrong payment easy to see: paid would be 100 or 101 instead of
        // 1.
        Assert.False(PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementRevive, () => paid += 100));
        // With early closing switched off, this call must leave the video open and the reward
        // still to come.
        PublisherSdk.CloseVideo();
        Assert.True(PublisherSdk.IsVideoShowing);
        host.StepSeconds(PublisherSdk.VideoSeconds + 0.1f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Calls_are_recorded_and_level_notifications_reach_the_analytics_file()
    {
        using var host = ReadyHost();
        var writer = new MemoryAnalyticsWriter();
        // The SDK is already ready at this point, so the two level events are written at once.
        Analytics.Writer = writer;
        PublisherSdk.LevelStarted(LevelType.Tutorial, 0);
        PublisherSdk.LevelFailed(LevelType.Regular, 7);

        var kinds = PublisherSdk.Calls.ToList().Select(c => c.Kind).ToList();
        // The first two entries come from ReadyHost. The record holds all four calls, while the
        // writer receives just the two level events.
        Assert.Equal(new[] { SdkCallKind.Initialize, SdkCallKind.Ready, SdkCallKind.LevelStarted, SdkCallKind.LevelFailed }, kinds);
        Assert.Equal(7, PublisherSdk.Calls.Last!.Value.Number);
        Assert.Equal(2, writer.Lines.Count);
        // These checks read the raw text, so they also fix the field names, the lack of spaces and
        // the level type being written as a name.
        Assert.Contains("\"status\":\"failed\"", writer.Lines[1]);
        Assert.Contains("\"levelType\":\"Regular\"", writer.Lines[1]);
        Assert.Contains("\"level\":7", writer.Lines[1]);
    }
}
