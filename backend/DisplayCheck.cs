using System.Runtime.InteropServices;

namespace Gatehold.Backend;

/// <summary>
/// Raylib kills the process when it cannot open a window, so look for a display first and say
/// so in one line instead.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "gatehold: no display found (try: xvfb-run dotnet run --project app)";

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XServerAnswers();
    }

    private static nint probe;

    // A DISPLAY naming a server that is gone (a stale variable, an X server that stopped) crashes
    // the window library just as no DISPLAY does. The probe stays connected: an X server may
    // refuse a connection made just after one was closed, and the window's is the next one.
    private static bool XServerAnswers()
    {
        if (probe != 0) return true;
        try
        {
            for (int attempt = 0; attempt < 3 && probe == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(50);
                probe = XOpenDisplay(0);
            }
            return probe != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without Xlib the window library cannot open an X window either
            return false;
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
}
