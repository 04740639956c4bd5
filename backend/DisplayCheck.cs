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
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
