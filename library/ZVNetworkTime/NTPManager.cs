using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;

namespace Zorvik.ZVHelpers;

/// <summary>
/// Asks a time server for the current time once per run (simple network time protocol over UDP)
/// and keeps the answer with the moment it arrived, so "now" is the server's time plus the real
/// time since. Until an answer has been checked, and for good when the server cannot be reached,
/// the device clock answers. The exchange runs on a worker; it hands its bytes over through a
/// flag that a routine on the main thread polls once a frame, and only the main thread decodes.
///
/// Daily features read <see cref="UtcNow"/> (or run <see cref="Now"/> to wait for the answer
/// first) and may show <see cref="IsNetworkTime"/>.
/// </summary>
public sealed class NTPManager : Singleton<NTPManager>
{
    public const string DefaultServer = "pool.ntp.org";
    public const int DefaultPort = 123;

    private static readonly Func<bool> DeviceReachability = DeviceReportsNetwork;
    private static readonly Func<double> MonotonicSeconds = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    private static Func<bool> reachability = DeviceReachability;

    static NTPManager() => EngineStatics.Register(() => reachability = DeviceReachability);

    /// <summary>Told true once a checked answer is in, false when the client gave up or the device is offline.</summary>
    public Action<bool>? OnSynchronizeResult;

    /// <summary>Host name (or address) of the time server.</summary>
    public string ntpServer = DefaultServer;

    public int port = DefaultPort;

    /// <summary>Seconds one exchange (lookup, send, answer) may take before it is abandoned.</summary>
    public float requestTimeout = 3f;

    /// <summary>Exchanges tried before the device clock is taken for the run.</summary>
    public int attempts = 3;

    /// <summary>Real seconds before the second try; each later pause is twice the one before.</summary>
    public float retrySeconds = 1f;

    /// <summary>
    /// The first day (UTC) of the times a server is believed: the day this library was built. A
    /// server behind it, or far ahead, is wrong, and believing it would store daily timers that
    /// lock the player out for years.
    /// </summary>
    public static readonly DateTime BuildDate = ReadBuildDate();

    /// <summary>How far past <see cref="BuildDate"/> a server's time is still believed.</summary>
    public const int BelievedYears = 20;

    /// <summary>Earliest server time believed (UTC).</summary>
    public DateTime earliestAnswer = BuildDate;

    /// <summary>Latest server time believed (UTC).</summary>
    public DateTime latestAnswer = BuildDate.AddYears(BelievedYears);

    /// <summary>Monotonic seconds; the real clock unless a test sets another.</summary>
    public Func<double> Clock = MonotonicSeconds;

    private DateTime? _ntpDate;
    private double _responseReceivedTime;
    private bool _dateSynchronized;
    private Routine? _syncRoutine;
    private Exchange? _exchange;

    public override bool DontDestroy => true;

    /// <summary>What the device reports about its connection; tests replace it. Reset with the engine.</summary>
    public static Func<bool> Reachability
    {
        get => reachability;
        set => reachability = value ?? DeviceReachability;
    }

    /// <summary>The device reports some connection.</summary>
    public static bool ConnectionEnabled() => reachability();

    // a platform that cannot tell is taken as connected: the exchange finds out either way
    private static bool DeviceReportsNetwork()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return true; }
        catch (PlatformNotSupportedException) { return true; }
    }

    /// <summary>The current time in UTC: the server's when it answered, else the device clock.</summary>
    public static DateTime UtcNow => Instance is { } self && self._ntpDate is { } fetched
        ? fetched.AddSeconds(self.Clock() - self._responseReceivedTime)
        : DateTime.UtcNow;

    /// <summary><see cref="UtcNow"/> in the device's time zone.</summary>
    public static DateTime LocalNow => UtcNow.ToLocalTime();

    /// <summary>True when <see cref="UtcNow"/> comes from a checked server answer.</summary>
    public static bool IsNetworkTime => Instance is { _ntpDate: not null };

    /// <summary>True once synchronisation is over for this run (or when there is no client at all).</summary>
    public static bool IsSynchronized => Instance is not { } self || self._dateSynchronized;

    /// <summary>Fills the reference with the current local time, after waiting for the synchronisation to end.</summary>
    public static IEnumerator Now(DateRef reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        var self = Instance;
        if (self != null) yield return self.SynchronizeDateAsync();
        reference.date = LocalNow;
    }

    /// <summary>Fills the reference with the local midnight that starts the day <paramref name="days"/> after today.</summary>
    public IEnumerator NextMidnight(DateRef reference, int days)
    {
        yield return Now(reference);
        reference.date = reference.date.Date.AddDays(days);
    }

    /// <summary>
    /// Fills the reference with the local midnight that starts a Monday: the next one for 1 week
    /// (a full week on from a Monday), each further week 7 days later. The weekday is the current one.
    /// </summary>
    public IEnumerator NextBeginningOfTheWeek(DateRef reference, int weeks)
    {
        yield return Now(reference);
        int offset = CalculateDayOffset((int)reference.date.DayOfWeek, (int)DayOfWeek.Monday);
        reference.date = reference.date.Date.AddDays(offset + (weeks - 1) * 7);
    }

    /// <summary>Days from one weekday (Sunday 0 .. Saturday 6) to the next such weekday: 1 to 7, never 0.</summary>
    public static int CalculateDayOffset(int current, int wanted)
    {
        int offset = ((wanted - current) % 7 + 7) % 7;
        return offset == 0 ? 7 : offset;
    }

    private static DateTime ReadBuildDate()
    {
        foreach (var meta in typeof(NTPManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key == "BuildDate" && DateTime.TryParseExact(meta.Value, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var day))
                return day;
        // a build without the stamp still refuses the old years
        return new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }

    protected override IEnumerator? StartRoutine() => SynchronizeDateAsync();

    /// <summary>
    /// Ends when synchronisation is over. One synchronisation runs at a time: a caller that comes
    /// while it runs waits for the same one and reads the same answer.
    /// </summary>
    public IEnumerator SynchronizeDateAsync()
    {
        if (_dateSynchronized) yield break;
        if (_syncRoutine is not { IsRunning: true }) _syncRoutine = StartRoutine(Synchronize());
        yield return _syncRoutine;
    }

    private IEnumerator Synchronize()
    {
        if (!ConnectionEnabled())
        {
            Log.Info("Network time: the device is offline; using the device clock.");
            FallBack();
            yield break;
        }
        string lastFault = "";
        int tries = System.Math.Max(1, attempts);
        for (int attempt = 1; attempt <= tries; attempt++)
        {
            var exchange = _exchange = new Exchange(ntpServer, port, requestTimeout);
            exchange.Start();
            // the worker's own time-out ends it; this one only guards against a worker that never ends
            double giveUpAt = Clock() + System.Math.Max(0.1f, requestTimeout) + 1.0;
            while (!exchange.IsDone && Clock() < giveUpAt) yield return null;

            if (!exchange.IsDone)
            {
                exchange.Abandon();
                lastFault = "no answer in time";
            }
            else if (exchange.Failure is { } failure) lastFault = failure;
            else if (!SntpPacket.TryRead(exchange.Answer, exchange.Nonce, out var utc, out var fault)) lastFault = fault;
            else if (utc < earliestAnswer || utc > latestAnswer)
                lastFault = $"the server says {utc:yyyy-MM-dd HH:mm:ss} UTC, outside {earliestAnswer:yyyy-MM-dd} to {latestAnswer:yyyy-MM-dd}";
            else
            {
                _exchange = null;
                _ntpDate = utc;
                _responseReceivedTime = Clock();
                _dateSynchronized = true;
                Log.Info($"Network time: {utc:yyyy-MM-dd HH:mm:ss} UTC from {ntpServer}.");
                OnSynchronizeResult?.Invoke(true);
                yield break;
            }
            _exchange = null;

            if (attempt == tries) break;
            double resumeAt = Clock() + retrySeconds * System.Math.Pow(2, attempt - 1);
            while (Clock() < resumeAt) yield return null;
        }
        // said once for the whole run: a phone without a time server is normal, not an error
        Log.Info($"Network time: no usable answer from {ntpServer}:{port} after {tries} {(tries == 1 ? "try" : "tries")} ({lastFault}); using the device clock.");
        FallBack();
    }

    private void FallBack()
    {
        _ntpDate = null;
        _dateSynchronized = true;
        OnSynchronizeResult?.Invoke(false);
    }

    protected override void OnDestroy()
    {
        _exchange?.Abandon();
        _exchange = null;
        base.OnDestroy();
    }

    /// <summary>
    /// One request and its answer, on a worker. It writes its result fields and then sets the done
    /// flag with release ordering; the main thread reads the flag with acquire ordering before
    /// touching anything else.
    /// </summary>
    private sealed class Exchange
    {
        private readonly string host;
        private readonly int port;
        private readonly CancellationTokenSource cancel;
        // room for any datagram, so one longer than a reply is refused rather than cut to fit
        private readonly byte[] buffer = new byte[SntpPacket.MaxDatagramSize];
        private volatile bool done;

        public Exchange(string host, int port, float timeoutSeconds)
        {
            this.host = host;
            this.port = port;
            cancel = new CancellationTokenSource(TimeSpan.FromSeconds(System.Math.Max(0.05f, timeoutSeconds)));
        }

        public byte[] Nonce { get; } = new byte[8];

        public int Length { get; private set; }

        public ReadOnlySpan<byte> Answer => buffer.AsSpan(0, Length);

        /// <summary>Why no answer came, or null when one did (it still has to pass the checks).</summary>
        public string? Failure { get; private set; }

        public bool IsDone => done;

        public void Start() => Task.Run(RunAsync);

        public void Abandon()
        {
            try { cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }

        private async Task RunAsync()
        {
            try
            {
                var token = cancel.Token;
                var address = await ResolveAsync(token).ConfigureAwait(false);
                if (address == null)
                {
                    Failure = $"{host} has no address";
                    return;
                }
                // a socket of the address's own family: an IPv4 socket cannot reach an IPv6-only server
                using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                await socket.ConnectAsync(new IPEndPoint(address, port), token).ConfigureAwait(false);
                SntpPacket.WriteRequest(buffer, Nonce);
                await socket.SendAsync(buffer.AsMemory(0, SntpPacket.Size), SocketFlags.None, token).ConfigureAwait(false);
                Length = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Failure = "no answer in time";
            }
            catch (SocketException e)
            {
                Failure = e.SocketErrorCode == SocketError.HostNotFound || e.SocketErrorCode == SocketError.TryAgain || e.SocketErrorCode == SocketError.NoData
                    ? $"{host} could not be looked up"
                    : "the server could not be reached: " + e.Message;
            }
            catch (Exception e)
            {
                Failure = "the exchange failed: " + e.Message;
            }
            finally
            {
                cancel.Dispose();
                done = true;
            }
        }

        // the first IPv4 address when there is one, else the first address at all
        private async Task<IPAddress?> ResolveAsync(CancellationToken token)
        {
            if (IPAddress.TryParse(host, out var literal)) return literal;
            var addresses = await Dns.GetHostAddressesAsync(host, token).ConfigureAwait(false);
            foreach (var a in addresses)
                if (a.AddressFamily == AddressFamily.InterNetwork) return a;
            return addresses.Length > 0 ? addresses[0] : null;
        }
    }
}
