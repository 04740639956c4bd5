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

    // a DISPLAY naming a server that is gone (a stale variable, an X server that stopped) crashes
    // the window library just as no DISPLAY does
    private static bool XServerAnswers()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without Xlib the window library cannot open an X window either
            return false;
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
