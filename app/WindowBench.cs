using System.Diagnostics;
using Gatehold.Backend;
using Gatehold.Bench;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Painting;

namespace Gatehold;

/// <summary>
/// --bench in the window: the bench project's battle, whose drawn half this window runs, and
/// whose cold level is this executable started again as the child.
/// </summary>
internal static class WindowBench
{
    private const float Step = 1f / 60f;
    private const int DrawnFrames = 300;

    /// <summary>Runs the battle's lines; the window (open, not loaded) is used for the drawn half and closed.</summary>
    public static int Run(CommandLine options, GameWindow window, SpriteAtlas atlas, FontPixels regular, FontPixels bold, SoundLibrary sounds)
    {
        try
        {
            return BattleBenchRun.Run(options.Seed, sounds, () =>
            {
                // the same battle carries on in the window
                window.Load(atlas, regular, bold);
                // a few frames for the window and the text layout to settle
                window.RunBench(30, Step);
                var d = window.RunBench(DrawnFrames, Step);
                return new DrawnFigures(d.Frames, d.Step, d.Paint, d.Frame, d.Raw, d.QuadsPerFrame, Screen.WindowWidth, Screen.WindowHeight);
            }, ColdChild, Console.Out);
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>This executable again, with nothing warmed: the runtime's own start-up settings, as a player gets them.</summary>
    private static ProcessStartInfo ColdChild()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("no executable path"));
        start.ArgumentList.Add(ColdLevel.ChildArgument);
        // a profiler's port left in the environment would hold the child at start-up, waiting for it
        start.Environment.Remove("DOTNET_DiagnosticPorts");
        start.Environment.Remove("DOTNET_DefaultDiagnosticPortSuspend");
        return start;
    }
}
