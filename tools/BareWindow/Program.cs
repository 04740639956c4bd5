using System.Diagnostics;
using Raylib_cs;

// Opens the game's window (same size and flags) with nothing in it, presents one frame and quits:
// what start-up would cost if the game had nothing to prepare.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: the window could not be opened");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 18, 24, 255));
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.Error.WriteLine($"First frame presented {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after launch.");
Raylib.CloseWindow();
return 0;
