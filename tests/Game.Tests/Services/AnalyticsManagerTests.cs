/*
 * Checks the events AnalyticsManager sends, read back as text lines from a MemoryAnalyticsWriter
 * or as calls recorded by PublisherSdk. Events wait in a queue until PublisherSdk.ReportReady is
 * called, so a test either reports readiness before reading output or inspects the queue on
 * purpose. The writer, the clock and the SDK state are static, so each test sets what it needs
 * after creating its own HeadlessHost.
 */
using System.Globalization;
using _Core.General.Managers;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Game.Tests.Services;

public class AnalyticsManagerTests
{
    /// <summary>
    /// Each row holds its call as a lambda, so it runs inside the test, once the writer and the
    /// culture are in place, and not while the rows are built. The rows with -3 and -1 are the ones
    /// a culture-dependent number format would break.
    /// </summary>
    public static TheoryData<Action, string> Designs => new()
    {
        { () => AnalyticsManager.CustomCountEvent("BuildingUpgrade", "Laser_Tower", 3), "CountOf_BuildingUpgrade:Laser_Tower:3" },
        { () => AnalyticsManager.CustomEvent("UpgradeTree", 12), "UpgradeTree:12" },
        { () => AnalyticsManager.CustomEvent("RV_RewardCollected", "RV_revive"), "RV_RewardCollected:RV_revive" },
        { () => AnalyticsManager.CustomEvent("MusicToggled", true.ToString()), "MusicToggled:True" },
        { () => AnalyticsManager.CustomEvent("Delta", -3), "Delta:-3" },
        { () => AnalyticsManager.CustomCountEvent("Reward", "Gate_HP", -1), "CountOf_Reward:Gate_HP:-1" },
    };

    [Theory]
    [MemberData(nameof(Designs))]
    public void Design_events_join_their_parts_with_colons_in_any_culture(Action send, string expected)
    {
        using var host = new HeadlessHost();
        var writer = new MemoryAnalyticsWriter();
        Analytics.Writer = writer;
        PublisherSdk.ReportReady();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE"); // writes its minus sign as U+2212
            send();
        }
        finally
        {
            // Restored even if the call throws, so Swedish formatting can't leak into code that
            // later runs on this thread.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(new[] { expected }, writer.DesignEvents());
    }

    [Fact]
    public void Events_sent_before_readiness_go_out_once_in_order_however_often_readiness_is_reported()
    {
        using var host = new HeadlessHost();
        var writer = new MemoryAnalyticsWriter();
        Analytics.Writer = writer;

        int level = 3;
        AnalyticsManager.CustomEvent("First", "a");
        AnalyticsManager.GameStart(level, isTutorial: false);
        level = 9; // the event keeps what it had when it was sent
        AnalyticsManager.CustomEvent("Second", 2);
        Assert.Empty(writer.Lines);

        PublisherSdk.ReportReady();
        // The second report must not replay the queue: three waiting events plus the GameEnd sent
        // afterwards make the four lines counted below.
        PublisherSdk.ReportReady();
        AnalyticsManager.GameEnd(level, isWin: false, isTutorial: true);

        Assert.Equal(4, writer.Lines.Count);
        Assert.Contains("\"event\":\"First:a\"", writer.Lines[0]);
        Assert.Contains("\"status\":\"started\"", writer.Lines[1]);
        Assert.Contains("\"level\":3", writer.Lines[1]);
        Assert.Contains("\"levelType\":\"Regular\"", writer.Lines[1]);
        Assert.Contains("\"event\":\"Second:2\"", writer.Lines[2]);
        Assert.Contains("\"status\":\"failed\"", writer.Lines[3]);
        Assert.Contains("\"levelType\":\"Tutorial\"", writer.Lines[3]);
        Assert.Equal(new[] { SdkCallKind.LevelStarted, SdkCallKind.LevelFailed },
            PublisherSdk.Calls.ToList().Where(c => c.Kind is SdkCallKind.LevelStarted or SdkCallKind.LevelFailed).Select(c => c.Kind));
    }

    [Fact]
    public void Waiting_events_keep_their_sending_time_and_an_sdk_that_never_comes_up_holds_no_more_than_the_queue()
    {
        using var host = new HeadlessHost();
        var writer = new MemoryAnalyticsWriter();
        Analytics.Writer = writer;
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The lambda reads the variable at each call, so assigning now later moves the clock.
        Analytics.Clock = () => now;
        PublisherSdk.InitDelaySeconds = PublisherSdk.Never;
        PublisherSdk.Initialize();

        AnalyticsManager.CustomEvent("Early", 1);
        now = now.AddSeconds(30);
        // Together with the early event this sends MaxQueued + 501, so 501 must go. Dropping the
        // oldest removes Early and ticks 0 to 499 and leaves tick 500 in front.
        for (int i = 0; i < Analytics.MaxQueued + 500; i++) AnalyticsManager.CustomEvent("Tick", i);
        host.Step(3);
        Assert.Equal(0, PublisherSdk.ReadyListenerCount);
        Assert.Equal(Analytics.MaxQueued, Analytics.QueuedCount);

        // had it come up after all, the oldest kept event is written with the time it was sent at
        Analytics.Clock = () => now.AddHours(1);
        PublisherSdk.ReportReady();
        Assert.Equal(Analytics.MaxQueued, writer.Lines.Count);
        // 03:04:35 is when the ticks were sent. Early would show 03:04:05, and a stamp taken at
        // writing would show 04:04:35.
        Assert.Contains("\"time\":\"2026-01-02T03:04:35.000Z\"", writer.Lines[0]);
    }

    [Fact]
    public void A_won_battle_sends_level_completed()
    {
        using var host = new HeadlessHost();
        PublisherSdk.ReportReady();
        AnalyticsManager.GameEnd(4, isWin: true, isTutorial: false);
        var call = PublisherSdk.Calls.Last!.Value;
        Assert.Equal((SdkCallKind.LevelCompleted, "Regular", 4L), (call.Kind, call.Text, call.Number));
    }
}
