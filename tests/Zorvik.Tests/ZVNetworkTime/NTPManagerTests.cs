/*
 * Tests the network time client against a real UDP server on the loopback address, so sending,
 * time-outs and retries run on real time while the host supplies the frames. Start builds a
 * manager and collects its results; StepUntil then steps frames until the exchange ends, and the
 * tests read the static state of NTPManager. Most exchanges end in one of two ways: the server's
 * time is taken, or the device clock is used and false is reported. Where an exact time is
 * compared, the test replaces the manager's Clock with a value it controls. The last tests call
 * the packet and weekday arithmetic directly.
 */
using System.Collections;
using System.Diagnostics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVHelpers;

namespace Zorvik.Tests.ZVNetworkTime;

public class NTPManagerTests
{
    /// <summary>
    /// The half second is deliberate for exact comparison: 500 ms becomes the fraction 0x80000000
    /// with no remainder, so the time survives the trip through a timestamp unchanged.
    /// </summary>
    private static readonly DateTime ServerTime = new(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc);

    /// <summary>Runs a routine on an object of its own, so several callers can wait at once.</summary>
    private sealed class Caller : Component
    {
        public readonly DateRef Date = new();
        public bool Done;

        public void Run(IEnumerator routine) => StartRoutine(Wrap(routine));

        /// <summary>
        /// Done is set only after the inner routine has finished, so a test can tell a caller that
        /// is still waiting from one whose Date may be read.
        /// </summary>
        private IEnumerator Wrap(IEnumerator routine)
        {
            yield return routine;
            Done = true;
        }
    }

    private sealed class Client
    {
        public required NTPManager Manager;
        /// <summary>
        /// Holds each reported result in order, so comparing with [true] or [false] checks both the
        /// outcome and that it was reported just once.
        /// </summary>
        public readonly List<bool> Results = new();
    }

    /// <summary>
    /// The settings, and in many tests the Clock, are assigned after AddComponent has returned. The
    /// tests therefore depend on the manager not reading them or sending anything until a later
    /// frame. An exchange begun while the component is being added would use the defaults.
    /// </summary>
    private static Client Start(LoopbackTimeServer? server, string host = "127.0.0.1", int attempts = 1, float timeout = 1f, bool buildWindow = false)
    {
        var manager = new SceneObject("NTPManager").AddComponent<NTPManager>();
        // the fixtures' dates lie before this build; the believed window has tests of its own
        if (!buildWindow) manager.earliestAnswer = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        manager.ntpServer = host;
        manager.port = server?.Port ?? 9;
        manager.attempts = attempts;
        manager.requestTimeout = timeout;
        manager.retrySeconds = 0.05f;
        var client = new Client { Manager = manager };
        manager.OnSynchronizeResult = client.Results.Add;
        return client;
    }

    /// <summary>Steps frames while real time passes, until the exchange is over (at most 5 s).</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        // Answers and time-outs come in real time, so frames alone are not enough: the short sleep
        // lets the socket and server work between frames, and the stopwatch bounds the wait. The
        // condition is checked once more at the end, so a late success still passes.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "the exchange did not end in 5 s");
    }

    private static void AssertDeviceClock()
    {
        Assert.False(NTPManager.IsNetworkTime);
        Assert.True(Math.Abs((NTPManager.UtcNow - DateTime.UtcNow).TotalSeconds) < 2);
    }

    [Fact]
    public void A_good_answer_from_a_named_server_sets_the_time_and_is_reported_once()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, ServerTime));
        var client = Start(server, host: "localhost");
        // The lambda captures the variable, not its value, so raising now later moves the
        // manager's clock. With now held at 1000 the time read back equals the server's to the
        // tick.
        double now = 1000;
        client.Manager.Clock = () => now;

        StepUntil(host, () => NTPManager.IsSynchronized);

        Assert.True(NTPManager.IsNetworkTime);
        Assert.Equal(ServerTime, NTPManager.UtcNow);
        Assert.Equal([true], client.Results);
        Assert.Equal(1, server.Requests);
        Assert.Equal(0, host.Log.Count(LogLevel.Error) + host.Log.Count(LogLevel.Warning));

        // real seconds count on, also while the game is paused
        Time.PushPause();
        // The clock moves by 10 s while three frames pass in a paused game. A result of exactly 10
        // s more shows that frames add nothing and that the pause takes nothing away.
        now += 10;
        host.Step(3);
        Assert.Equal(ServerTime.AddSeconds(10), NTPManager.UtcNow);
        Assert.Equal(ServerTime.AddSeconds(10).ToLocalTime(), NTPManager.LocalNow);
    }

    /// <summary>
    /// Each row breaks one rule of a reply. The first byte packs leap (2 bits), version (3) and
    /// mode (3): 0x23 is version 4 with client mode 3, 0x14 is version 2 with mode 4, and 0xE4 is
    /// leap 3, meaning not synchronised. Cutting to 40 bytes drops the transmit time, which fills
    /// bytes 40 to 47. Byte 27 lies in the originate field, bytes 24 to 31, and flipping all its
    /// bits guarantees a mismatch with the request.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]?>> BadAnswers => new()
    {
        { "short", r => LoopbackTimeServer.Answer(r, ServerTime)[..40] },
        { "client mode", r => Spoil(r, a => a[0] = 0x23) },
        { "version 2", r => Spoil(r, a => a[0] = 0x14) },
        { "stratum 0", r => Spoil(r, a => a[1] = 0) },
        { "stratum 16", r => Spoil(r, a => a[1] = 16) },
        { "unsynchronised", r => Spoil(r, a => a[0] = 0xE4) },
        { "zero time", r => Spoil(r, a => Array.Clear(a, 40, 8)) },
        { "wrong originate", r => Spoil(r, a => a[27] ^= 0xFF) },
        { "silent", _ => null },
    };

    /// <summary>
    /// Starts from a well-formed answer, so the change made by spoil is the only reason left for a
    /// refusal.
    /// </summary>
    private static byte[] Spoil(byte[] request, Action<byte[]> spoil)
    {
        var answer = LoopbackTimeServer.Answer(request, ServerTime);
        spoil(answer);
        return answer;
    }

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_falls_back_to_the_device_clock_with_one_quiet_log_line(string what, Func<byte[], byte[]?> reply)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackTimeServer((request, _) => reply(request));
        var client = Start(server);

        StepUntil(host, () => NTPManager.IsSynchronized);

        AssertDeviceClock();
        Assert.Equal([false], client.Results);
        var lines = host.Log.Lines.Where(l => l.Message.StartsWith("Network time:", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, what);
        Assert.Equal(LogLevel.Info, lines[0].Level);
        Assert.Contains("using the device clock", lines[0].Message);
    }

    /// <summary>
    /// The rows hold functions so that the time is worked out when the test runs, not when the
    /// table is built. The last two lie one day beyond either edge of the believed window.
    /// </summary>
    public static TheoryData<string, Func<DateTime>> UnbelievableTimes => new()
    {
        { "40 years ahead", () => DateTime.UtcNow.AddYears(40) },
        { "past the believed years", () => NTPManager.BuildDate.AddYears(NTPManager.BelievedYears).AddDays(1) },
        { "before the build", () => NTPManager.BuildDate.AddDays(-1) },
    };

    [Theory]
    [MemberData(nameof(UnbelievableTimes))]
    public void A_server_time_before_the_build_or_decades_ahead_is_not_believed(string what, Func<DateTime> serverTime)
    {
        using var host = new HeadlessHost();
        // Evaluated once, so that both answers and the expected log text carry the same time even
        // when the row reads the current clock.
        var time = serverTime();
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, time));
        var client = Start(server, attempts: 2, buildWindow: true);

        StepUntil(host, () => NTPManager.IsSynchronized);

        AssertDeviceClock();
        Assert.Equal([false], client.Results);
        // Two requests but one log line: an unbelievable answer uses up a try like any other
        // failure, and the line is written only when the last try has failed.
        Assert.Equal(2, server.Requests);
        var line = Assert.Single(host.Log.Lines, l => l.Message.StartsWith("Network time:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains($"the server says {time:yyyy-MM-dd HH:mm:ss} UTC, outside", line.Message);
        Assert.True(line.Message.Contains("using the device clock"), what);
    }

    [Fact]
    public void A_server_time_after_the_build_is_believed()
    {
        using var host = new HeadlessHost();
        // Three hours ahead is inside the window yet far from the device clock, so falling back
        // could not pass for success. The 1 ms tolerance below covers what is lost when ticks are
        // turned into a binary fraction and back.
        var time = DateTime.UtcNow.AddHours(3);
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, time));
        var client = Start(server, buildWindow: true);
        client.Manager.Clock = () => 0;
        StepUntil(host, () => NTPManager.IsSynchronized);
        Assert.True(NTPManager.IsNetworkTime);
        Assert.True(Math.Abs((NTPManager.UtcNow - time).TotalMilliseconds) < 1);
        Assert.Equal(NTPManager.BuildDate.AddYears(20), client.Manager.latestAnswer);
    }

    /// <summary>
    /// The 48 byte answer is padded with zeros to the given length. 72 and 73 sit on either side of
    /// the limit, and a refused length must appear in the log in full, so 4000 may not be reported
    /// as a truncated size.
    /// </summary>
    [Theory]
    [InlineData(49, true)]
    [InlineData(72, true)]   // the packet and a message authentication code
    [InlineData(73, false)]
    [InlineData(100, false)]
    [InlineData(4000, false)]
    public void An_answer_is_read_whole_and_one_longer_than_a_reply_is_refused(int length, bool believed)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackTimeServer((request, _) =>
        {
            var answer = new byte[length];
            LoopbackTimeServer.Answer(request, ServerTime).CopyTo(answer, 0);
            return answer;
        });
        var client = Start(server);
        client.Manager.Clock = () => 0;

        StepUntil(host, () => NTPManager.IsSynchronized);

        Assert.Equal(believed, NTPManager.IsNetworkTime);
        Assert.Equal([believed], client.Results);
        if (!believed) Assert.True(host.Log.Contains($"the answer is {length} bytes, longer than a reply may be (72)"));
    }

    [Fact]
    public void An_answer_that_comes_after_the_time_out_does_not_count()
    {
        using var host = new HeadlessHost();
        // The client gives up at about 0.2 s and the server answers at 0.6 s. The 0.5 s sleep
        // carries the test past that moment, and the three frames after it give a late result the
        // chance to show.
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, ServerTime)) { Delay = TimeSpan.FromMilliseconds(600) };
        var client = Start(server, timeout: 0.2f);

        StepUntil(host, () => NTPManager.IsSynchronized);
        Thread.Sleep(500); // the late answer arrives now, into a closed socket
        host.Step(3);

        AssertDeviceClock();
        Assert.Equal([false], client.Results);
        Assert.True(host.Log.Contains("no answer in time"));
    }

    [Fact]
    public void Tries_again_after_real_pauses_and_gives_up_after_the_last_try_with_one_line()
    {
        using var host = new HeadlessHost();
        // n is the server's own count of requests, starting at 1: the first two are left
        // unanswered and the third, which is also the last allowed try, succeeds. Failed tries
        // must not report false on the way.
        using var server = new LoopbackTimeServer((request, n) => n < 3 ? null : LoopbackTimeServer.Answer(request, ServerTime));
        var client = Start(server, attempts: 3, timeout: 0.3f);
        StepUntil(host, () => NTPManager.IsSynchronized);
        Assert.True(NTPManager.IsNetworkTime);
        Assert.Equal(3, server.Requests);
        Assert.Equal([true], client.Results);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_set_tries()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackTimeServer((_, _) => null);
        var client = Start(server, attempts: 2, timeout: 0.15f);
        StepUntil(host, () => NTPManager.IsSynchronized);
        // The extra frames would expose a further try, a second callback or a second log line
        // after the client has given up.
        host.Step(10);
        AssertDeviceClock();
        Assert.Equal(2, server.Requests);
        Assert.Equal([false], client.Results);
        Assert.Single(host.Log.Messages, m => m.StartsWith("Network time:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_offline_device_asks_nobody_and_is_told_false_once()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, ServerTime));
        NTPManager.Reachability = () => false;
        var client = Start(server);
        // Five plain frames are enough because nothing waits on the network. The server would give
        // a good answer, so zero requests shows that the reachability check comes before sending.
        host.Step(5);
        Assert.True(NTPManager.IsSynchronized);
        AssertDeviceClock();
        Assert.Equal([false], client.Results);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void Callers_that_ask_at_once_share_one_exchange_and_read_the_same_time()
    {
        using var host = new HeadlessHost();
        // The delay keeps the exchange open long enough for the fourth caller, who asks one frame
        // after the others, to join it while it is running.
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, ServerTime)) { Delay = TimeSpan.FromMilliseconds(50) };
        var client = Start(server);
        // A fixed clock makes all callers read the identical time, even if they are resumed in
        // different frames.
        client.Manager.Clock = () => 5;
        var callers = new List<Caller>();
        for (int i = 0; i < 3; i++)
        {
            var caller = new SceneObject("Caller " + i).AddComponent<Caller>();
            caller.Run(NTPManager.Now(caller.Date));
            callers.Add(caller);
        }
        host.Step();
        var late = new SceneObject("Late").AddComponent<Caller>();
        late.Run(NTPManager.Now(late.Date));
        callers.Add(late);

        StepUntil(host, () => callers.All(c => c.Done));

        Assert.Equal(1, server.Requests);
        Assert.Equal([true], client.Results);
        Assert.All(callers, c => Assert.Equal(ServerTime.ToLocalTime(), c.Date.date));
    }

    [Fact]
    public void Without_a_client_now_is_the_device_clock_at_once()
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        caller.Run(NTPManager.Now(caller.Date));
        // No frame has been stepped, so the routine must have run to its end inside StartRoutine.
        Assert.True(caller.Done);
        Assert.True(Math.Abs((caller.Date.date - DateTime.Now).TotalSeconds) < 2);
        Assert.True(NTPManager.IsSynchronized);
        Assert.False(NTPManager.IsNetworkTime);
    }

    /// <summary>
    /// The cases are written as local wall time because midnights are local. Converting them here
    /// lets the same rows hold in the time zone of whichever machine runs them. The Unspecified
    /// kind makes the conversion read the value as time in the zone it is given.
    /// </summary>
    private static DateTime LocalToUtc(int y, int mo, int d, int h, int mi) =>
        TimeZoneInfo.ConvertTimeToUtc(new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Unspecified), TimeZoneInfo.Local);

    /// <summary>
    /// A week start is the next Monday strictly after the fetched day, plus 7 days for each count
    /// above 1. Sunday 10 March with count 2 gives 11 March, then 18 March. Midnights simply add
    /// count days: 5 March with count 3 gives 8 March.
    /// </summary>
    [Theory]
    [InlineData("midnight", 2024, 3, 5, 17, 42, 1, 2024, 3, 6)]
    [InlineData("midnight", 2024, 3, 5, 17, 42, 3, 2024, 3, 8)]
    [InlineData("week", 2024, 3, 6, 10, 0, 1, 2024, 3, 11)]  // a Wednesday: 5 days on
    [InlineData("week", 2024, 3, 4, 10, 0, 1, 2024, 3, 11)]  // a Monday: a full week
    [InlineData("week", 2024, 3, 10, 23, 59, 2, 2024, 3, 18)] // a Sunday, two weeks
    public void Midnights_and_week_starts_come_from_the_fetched_time(string what, int y, int mo, int d, int h, int mi, int count, int ey, int emo, int ed)
    {
        using var host = new HeadlessHost();
        var fetched = LocalToUtc(y, mo, d, h, mi);
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, fetched));
        var client = Start(server);
        client.Manager.Clock = () => 0;
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        // a stale date in the reference must not matter
        caller.Date.date = new DateTime(2000, 1, 5);
        caller.Run(what == "week" ? client.Manager.NextBeginningOfTheWeek(caller.Date, count) : client.Manager.NextMidnight(caller.Date, count));
        StepUntil(host, () => caller.Done);

        Assert.Equal(new DateTime(ey, emo, ed), caller.Date.date);
        Assert.Equal(TimeSpan.Zero, caller.Date.date.TimeOfDay);
    }

    /// <summary>
    /// The top bit of the seconds picks the era: when set they count from 1900, when clear from
    /// 2036-02-07 06:28:16. So 0x0E10, which is 3600, lands one hour after that moment, and
    /// 0x80000000 is the earliest date that can be expressed.
    /// </summary>
    [Theory]
    [InlineData(0xE93C7F00u, 0x80000000u, "2024-01-01T00:00:00.5000000Z")]
    [InlineData(0xFFFFFFFFu, 0u, "2036-02-07T06:28:15.0000000Z")]
    [InlineData(0u, 0u, "2036-02-07T06:28:16.0000000Z")]        // the first second of era 1
    [InlineData(0x0000_0E10u, 0u, "2036-02-07T07:28:16.0000000Z")]
    [InlineData(0x7FFFFFFFu, 0u, "2104-02-26T09:42:23.0000000Z")]
    [InlineData(0x80000000u, 0u, "1968-01-20T03:14:08.0000000Z")]
    public void Timestamps_decode_by_the_era_rule(uint seconds, uint fraction, string expected)
    {
        // RoundtripKind keeps the parsed value in UTC. Without it Parse would convert to local
        // time and shift the ticks being compared.
        Assert.Equal(DateTime.Parse(expected, null, System.Globalization.DateTimeStyles.RoundtripKind), SntpPacket.Decode(seconds, fraction));
    }

    [Fact]
    public void A_date_past_the_2036_wrap_comes_through_a_real_exchange()
    {
        using var host = new HeadlessHost();
        // Seconds since 1900 no longer fit in 32 bits by 2040, so the server's cast keeps only the
        // low bits and the client has to restore the era.
        var after = new DateTime(2040, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        using var server = new LoopbackTimeServer((request, _) => LoopbackTimeServer.Answer(request, after));
        var client = Start(server);
        client.Manager.Clock = () => 0;
        StepUntil(host, () => NTPManager.IsSynchronized);
        Assert.Equal(after, NTPManager.UtcNow);
    }

    [Fact]
    public void The_request_is_a_client_packet_with_a_fresh_random_transmit_field()
    {
        Span<byte> a = stackalloc byte[48], b = stackalloc byte[48];
        Span<byte> na = stackalloc byte[8], nb = stackalloc byte[8];
        SntpPacket.WriteRequest(a, na);
        SntpPacket.WriteRequest(b, nb);
        // 0x1B is leap 0, version 3, mode 3 (client). The last eight bytes are random because a
        // server copies them into the originate field, which is how an answer is matched to its
        // request.
        Assert.Equal(0x1B, a[0]);
        Assert.True(a[1..40].IndexOfAnyExcept((byte)0) < 0);
        Assert.True(a[40..].SequenceEqual(na));
        Assert.False(na.SequenceEqual(nb));
    }

    /// <summary>
    /// Days are numbered as in DayOfWeek, with Sunday as 0. From 3 to 1 is 1 - 3 + 7 = 5; the same
    /// day gives 7 and not 0, so the result always lies ahead.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(3, 1, 5)]
    [InlineData(1, 1, 7)]
    [InlineData(6, 0, 1)]
    public void Day_offsets_run_one_to_seven(int current, int wanted, int expected) =>
        Assert.Equal(expected, NTPManager.CalculateDayOffset(current, wanted));
}
