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

/// <summary>Hands a checked web address to something that shows it.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed on.</summary>
    bool Open(Uri url);
}

/// <summary>
/// Opens an address with the desktop's opener (xdg-open on Linux). The address goes to the
/// program as one argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>The start information used for an address; kept apart so it can be checked.</summary>
    public static ProcessStartInfo StartInfoFor(Uri url)
    {
        var info = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url.AbsoluteUri);
        return info;
    }

    public bool Open(Uri url)
    {
        try
        {
            using var process = Process.Start(StartInfoFor(url));
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Keeps the addresses it was asked to open and opens nothing (tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(Uri url)
    {
        Opened.Add(url.AbsoluteUri);
        return true;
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
    /// address, whitespace or control characters) is refused and logged. True when handed on.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryParseHttpsUrl(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only absolute https addresses are opened.");
            return false;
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
