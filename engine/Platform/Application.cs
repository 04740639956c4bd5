using System.Diagnostics;

namespace Gatehold.Engine.Platform;

/// <summary>Values for <see cref="Application.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting.</summary>
    public const int SystemSetting = -2;
}

/// <summary>
/// What became of an address handed to the desktop: known at once when the opener could not be
/// started, else once it has exited (a browser that stays in the foreground counts as opened).
/// Settled from any thread; read on the main thread.
/// </summary>
public sealed class UrlOpening
{
    private const int Pending = 0, Done = 1, Failed = 2;
    private volatile int state;

    public static UrlOpening Opened() => new() { state = Done };

    public static UrlOpening Refused() => new() { state = Failed };

    public bool IsPending => state == Pending;

    public bool IsFailed => state == Failed;

    public bool IsOpened => state == Done;

    /// <summary>The outcome; only the first one counts.</summary>
    public void Settle(bool opened) => Interlocked.CompareExchange(ref state, opened ? Done : Failed, Pending);
}

/// <summary>Hands a checked web address to something that shows it.</summary>
public interface IUrlOpener
{
    UrlOpening Open(Uri url);
}

/// <summary>
/// Opens an address with the desktop's opener (xdg-open on Linux). The address goes to the
/// program as one argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    private readonly string program;

    /// <param name="program">the opener to run; the desktop's own unless given</param>
    public DesktopUrlOpener(string? program = null) => this.program = program ?? OpenerProgram;

    /// <summary>The start information used for an address; kept apart so it can be checked.</summary>
    public static ProcessStartInfo StartInfoFor(Uri url, string? program = null)
    {
        var info = new ProcessStartInfo(program ?? OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url.AbsoluteUri);
        return info;
    }

    /// <summary>How long an opener may take to say it failed; one still running then has shown the page.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(15);

    public UrlOpening Open(Uri url)
    {
        Process? process;
        try
        {
            process = Process.Start(StartInfoFor(url, program));
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url.AbsoluteUri}: {e.Message}");
            return UrlOpening.Refused();
        }
        if (process == null)
        {
            Log.Warning($"Could not open {url.AbsoluteUri}: the opener did not start.");
            return UrlOpening.Refused();
        }
        // xdg-open with no browser behind it starts fine and then exits with an error
        var opening = new UrlOpening();
        _ = WatchAsync(process, url, opening);
        return opening;
    }

    private async Task WatchAsync(Process process, Uri url, UrlOpening opening)
    {
        using (process)
        {
            using var timeout = new CancellationTokenSource(ExitWait);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                opening.Settle(true);
                return;
            }
            int code = process.ExitCode;
            if (code != 0) Log.Warning($"Could not open {url.AbsoluteUri}: {program} exited with code {code}.");
            opening.Settle(code == 0);
        }
    }
}

/// <summary>Keeps the addresses it was asked to open and opens nothing (tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>What every later call answers; opened unless a test says otherwise.</summary>
    public Func<UrlOpening> Answer { get; set; } = UrlOpening.Opened;

    public UrlOpening Open(Uri url)
    {
        Opened.Add(url.AbsoluteUri);
        return Answer();
    }
}

/// <summary>
/// The application's settings that the platform applies: frame rate, vertical sync, screen
/// sleep, the data folder, and the opening of an external link. The backend reads the frame
/// settings and applies them when <see cref="SettingsVersion"/> changes.
/// </summary>
public static class Application
{
    private static int targetFrameRate = -1;
    private static int vSyncCount = 1;
    private static int sleepTimeout = Platform.SleepTimeout.SystemSetting;

    // A reset comes from a test host: from then on nothing launches a program.
    static Application() => EngineStatics.Register(() =>
    {
        targetFrameRate = -1;
        vSyncCount = 1;
        sleepTimeout = Platform.SleepTimeout.SystemSetting;
        SettingsVersion++;
        DataPath = "";
        UrlOpener = new RecordingUrlOpener();
    });

    /// <summary>Frames per second the game asks for; -1 for the platform's default.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (targetFrameRate == value) return;
            targetFrameRate = value;
            SettingsVersion++;
        }
    }

    /// <summary>0 turns vertical sync off; 1 waits for every refresh.</summary>
    public static int VSyncCount
    {
        get => vSyncCount;
        set
        {
            value = System.Math.Clamp(value, 0, 4);
            if (vSyncCount == value) return;
            vSyncCount = value;
            SettingsVersion++;
        }
    }

    /// <summary>Seconds before the screen dims, or <see cref="Platform.SleepTimeout.NeverSleep"/> / <see cref="Platform.SleepTimeout.SystemSetting"/>.</summary>
    public static int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            if (sleepTimeout == value) return;
            sleepTimeout = value;
            SettingsVersion++;
        }
    }

    /// <summary>Grows whenever a frame setting changes.</summary>
    public static int SettingsVersion { get; private set; }

    /// <summary>The folder for the game's files (progress, analytics, exports); set by the app.</summary>
    public static string DataPath { get; set; } = "";

    public static IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();

    /// <summary>
    /// Opens an absolute https address; anything else (another scheme, a relative or malformed
    /// address, whitespace or control characters) is refused and logged.
    /// </summary>
    public static UrlOpening OpenUrl(string? url)
    {
        if (!TryParseHttpsUrl(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only absolute https addresses are opened.");
            return UrlOpening.Refused();
        }
        return UrlOpener.Open(uri);
    }

    public static bool TryParseHttpsUrl(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
