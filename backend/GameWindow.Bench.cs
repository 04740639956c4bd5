using System.Diagnostics;
using System.Numerics;
using Gatehold.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using EngineLoop = Gatehold.Engine.Engine;

namespace Gatehold.Backend;

/// <summary>What the drawing benchmark measured, in milliseconds per frame (medians).</summary>
public readonly record struct DrawBenchResult(int Frames, double Step, double Paint, double Frame, double Raw, double QuadsPerFrame);

/// <summary>Every textured quad of a frame as the batch got it, so bare Raylib can draw the same again.</summary>
internal sealed class QuadRecorder
{
    public struct Quad
    {
        public uint Texture;
        public int Width, Height;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation;
        public RlColor Tint;
    }

    public Quad[] Quads = new Quad[16384];
    public int Count;

    public void Add(uint texture, int width, int height, Rectangle src, Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        if (Count == Quads.Length) Array.Resize(ref Quads, Count * 2);
        Quads[Count++] = new Quad { Texture = texture, Width = width, Height = height, Source = src, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint };
    }
}

public sealed partial class GameWindow
{
    /// <summary>
    /// Runs <paramref name="frames"/> frames at a fixed step, each one twice on screen: drawn by
    /// the painters (timed: the step, the painting and the whole frame to the swap), then the
    /// same textured quads again through bare Raylib calls with the default shader (timed the
    /// same way), so the two figures come from the same run on the same machine.
    /// </summary>
    public DrawBenchResult RunBench(int frames, float delta)
    {
        Raylib.SetTargetFPS(0);
        var recorder = new QuadRecorder();
        var step = new double[frames];
        var paint = new double[frames];
        var frame = new double[frames];
        var raw = new double[frames];
        long quads = 0;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Screen.SetWindowSize(w, h);
            var box = new Letterbox(w, h);

            long t0 = clock.ElapsedTicks;
            EngineLoop.Step(delta);
            long t1 = clock.ElapsedTicks;
            recorder.Count = 0;
            DrawContext.Recorder = recorder;
            // --screenshot keeps the last frame the painters drew, to compare builds by
            DrawFrame(box, capture: f == frames - 1 && options.ScreenshotPath != null);
            DrawContext.Recorder = null;
            long t2 = clock.ElapsedTicks;
            DrawRaw(box, recorder);
            long t3 = clock.ElapsedTicks;

            step[f] = Ms(t1 - t0);
            paint[f] = Ms(t2 - t1);
            frame[f] = Ms(t2 - t0);
            raw[f] = Ms(t3 - t2);
            quads += recorder.Count;
            FramesRun++;
        }
        Raylib.SetTargetFPS(options.TargetFps);
        return new DrawBenchResult(frames, Median(step), Median(paint), Median(frame), Median(raw), quads / (double)System.Math.Max(1, frames));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static void DrawRaw(Letterbox box, QuadRecorder recorder)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        var camera = new Camera2D { Offset = new Vector2(box.OffsetX, box.OffsetY), Target = default, Rotation = 0, Zoom = box.Scale };
        Raylib.BeginMode2D(camera);
        var quads = recorder.Quads;
        for (int i = 0; i < recorder.Count; i++)
        {
            ref var q = ref quads[i];
            var texture = new Texture2D { Id = q.Texture, Width = q.Width, Height = q.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawTexturePro(texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
        }
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }
}
