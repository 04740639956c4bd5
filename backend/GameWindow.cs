using System.Diagnostics;
using Gatehold.Engine;
using Gatehold.Engine.Painting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using EngineLoop = Gatehold.Engine.Engine;

namespace Gatehold.Backend;

public sealed class GameWindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Gatehold";
    public int TargetFps { get; init; } = 60;

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Saves the last frame as PNG here.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// The window: opens it, then (<see cref="Load"/>) uploads the painted atlas and the font, and
/// runs the frame loop (real clock → Engine.Step → painters). Check
/// <see cref="DisplayCheck.HasDisplay"/> before making one: Raylib cannot fail gracefully without
/// a display. The window opens while the start-up work that needs none runs on other threads;
/// only the uploads wait for it.
/// </summary>
public sealed unsafe partial class GameWindow : IDisposable
{
    private static readonly RlColor BarColor = new(18, 18, 24, 255);

    private readonly GameWindowOptions options;
    private Texture2D atlas;
    private GameFont regular = null!;
    private GameFont bold = null!;
    private BatchShaders? shaders;
    private QuadBatch? quadBatch;
    private InputFeeder input = null!;
    private bool disposed, loaded;
    private readonly TimeSpan windowTime;

    /// <summary>Opens the window only; nothing is logged yet, as the log file may not be open.</summary>
    public GameWindow(GameWindowOptions options)
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        this.options = options;
        var clock = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // no multisampling: the art is textured sprites, anti-aliased when painted, and 4× MSAA
        // cost 1.6–2.7× a frame on software GL for 0.5 % of pixels changing by a shade
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        // the y flip makes winding meaningless for 2D; draw both faces
        Rlgl.DisableBackfaceCulling();
        windowTime = clock.Elapsed;
    }

    /// <summary>Uploads the atlas and the two font faces (see <see cref="GameFont.Prepare"/>); the window is ready to run after.</summary>
    public void Load(SpriteAtlas sprites, FontPixels regularFace, FontPixels boldFace)
    {
        if (loaded) throw new InvalidOperationException("The window is already loaded.");
        loaded = true;
        input = new InputFeeder((nint)Raylib.GetWindowHandle());
        X11Errors.Install(input.X11Display);
        var clock = Stopwatch.StartNew();
        atlas = Upload(sprites);
        // the texture has them now: tens of megabytes the game no longer needs
        sprites.ReleasePixels();
        var atlasTime = clock.Elapsed;

        clock.Restart();
        regular = GameFont.Upload(regularFace);
        bold = GameFont.Upload(boldFace);
        TextMetrics.Measurer = new RaylibTextMeasurer(regular, bold);
        var fontTime = clock.Elapsed;

        shaders = BatchShaders.Load(GameFont.OutlineSpread);
        quadBatch = shaders.SpriteReady ? new QuadBatch() : null;
        Draw = new DrawContext(atlas, regular, bold, shaders, quadBatch);
        Painters.Add(World, PaintOrder.World);
        Painters.Add(UI, PaintOrder.UI);
        Log.Info($"Window {options.Width}×{options.Height} open in {windowTime.TotalMilliseconds:F0} ms; atlas {sprites.Width}×{sprites.Height} uploaded in {atlasTime.TotalMilliseconds:F0} ms; " +
                 $"font {regular.GlyphCount} glyphs at {regular.BaseSize} px in {fontTime.TotalMilliseconds:F0} ms.");
    }

    /// <summary>True once <see cref="Load"/> has uploaded the art.</summary>
    public bool Loaded => loaded;

    public DrawContext Draw { get; private set; } = null!;

    /// <summary>The frame's painters; the world painter is in at <see cref="PaintOrder.World"/>, the UI at <see cref="PaintOrder.UI"/>.</summary>
    public PainterList Painters { get; } = new();

    public WorldPainter World { get; } = new();

    /// <summary>Every canvas, over the world.</summary>
    public UIPainter UI { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>Drawn over the scene in window pixels (the debug panel); it takes the mouse while it wants it.</summary>
    public Debug.IWindowOverlay? Overlay { get; set; }

    // frames after the warm-up, and what they allocated on this thread
    private const int WarmUpFrames = 30;
    private long steadyBytes = -1, steadyFrames;

    /// <summary>", 0 bytes allocated per frame after warm-up" style note for the quit log line.</summary>
    public string SteadyAllocationReport => steadyFrames > 0
        ? $", {(double)steadyBytes / steadyFrames:F0} bytes allocated per frame over the last {steadyFrames}"
        : "";

    private static Texture2D Upload(SpriteAtlas sprites)
    {
        Texture2D texture;
        // mipmaps made beforehand (off the main thread) are only copied up
        bool premade = sprites.MipChain != null;
        fixed (byte* pixels = premade ? sprites.MipChain : sprites.Rgba)
        {
            if (premade) texture = TextureUpload.Chain(pixels, sprites.Width, sprites.Height, sprites.MipCount, TextureUpload.Layout.Rgba);
            else
                texture = Raylib.LoadTextureFromImage(new Image
                {
                    Data = pixels,
                    Width = sprites.Width,
                    Height = sprites.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
        }
        if (texture.Id == 0) throw new InvalidOperationException("The sprite atlas could not be uploaded.");
        if (!premade) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        if (!loaded) throw new InvalidOperationException("Load the window before running it.");
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        bool captured = false;
        long allocatedAtWarmUp = 0;
        while (!Raylib.WindowShouldClose() && !EngineLoop.QuitRequested && !X11Errors.Stopped)
        {
            long now = clock.ElapsedTicks;
            float delta = MathF.Min((float)((now - last) / (double)Stopwatch.Frequency), Time.MaxDeltaTime);
            last = now;

            if (appliedSettings != Gatehold.Engine.Platform.Application.SettingsVersion) ApplySettings();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Screen.SetWindowSize(w, h);
            var box = new Letterbox(w, h);
            Overlay?.Update(delta, input.LeftDown);
            input.Feed(box, Overlay?.WantsPointer ?? false);
            EngineLoop.Step(delta);

            FramesRun++;
            if (FramesRun == WarmUpFrames) allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            else if (FramesRun > WarmUpFrames)
            {
                steadyBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
                steadyFrames = FramesRun - WarmUpFrames;
            }
            bool lastFrame = options.MaxFrames > 0 && FramesRun >= options.MaxFrames;
            DrawFrame(box, capture: lastFrame && options.ScreenshotPath != null);
            if (FramesRun == 1) Log.Info($"First frame presented {SinceLaunch().TotalMilliseconds:F0} ms after launch.");
            captured |= lastFrame && options.ScreenshotPath != null;
            if (lastFrame) break;
        }
        if (X11Errors.Stopped)
        {
            // the window is gone: nothing more can be drawn, but the game still quits in order
            if (X11Errors.WindowGone) Log.Info($"The window was closed from outside ({X11Errors.Describe()}); quitting.");
            else
            {
                DisplayFailed = true;
                Log.Error($"The display failed ({X11Errors.Describe()}); quitting.");
            }
            return;
        }
        if (options.ScreenshotPath != null && !captured)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            DrawFrame(new Letterbox(w, h), capture: true);
        }
    }

    /// <summary>Since the process started, as the system counts it (to a hundredth of a second or so).</summary>
    private static TimeSpan SinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    private int appliedSettings = -1;

    /// <summary>The game asks for a frame rate through the engine's application settings; 0 or less keeps the window's.</summary>
    private void ApplySettings()
    {
        appliedSettings = Gatehold.Engine.Platform.Application.SettingsVersion;
        int fps = Gatehold.Engine.Platform.Application.TargetFrameRate;
        Raylib.SetTargetFPS(fps > 0 ? fps : options.TargetFps);
    }

    private void DrawFrame(Letterbox box, bool capture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        var camera = new Camera2D { Offset = new System.Numerics.Vector2(box.OffsetX, box.OffsetY), Target = default, Rotation = 0, Zoom = box.Scale };
        Raylib.BeginMode2D(camera);
        Draw.BeginFrame(box);
        Painters.PaintAll(Draw);
        Draw.EndFrame();
        Raylib.EndMode2D();
        Overlay?.Draw();
        if (capture) SaveScreenshot(options.ScreenshotPath!);
        Raylib.EndDrawing();
    }

    /// <summary>Set when an X error other than a closed window ended the run, so the app can exit non-zero.</summary>
    public bool DisplayFailed { get; private set; }

    /// <summary>Set when the screenshot could not be written, so the app can exit non-zero.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Reads the finished frame before the buffers swap and writes it to the exact path.</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        string? why = null;
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(full)) why = "it is a folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        if (why == null)
        {
            var image = Raylib.LoadImageFromScreen();
            if (!Raylib.ExportImage(image, full)) why = "the file cannot be written";
            Raylib.UnloadImage(image);
        }
        ScreenshotFailed = why != null;
        if (why == null) Log.Info($"Screenshot saved to {full}.");
        else Log.Error($"Screenshot could not be written to {full}: {why.TrimEnd('.')}.");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (TextMetrics.Measurer is RaylibTextMeasurer) TextMetrics.Measurer = ApproximateTextMeasurer.Instance;
        Overlay?.Dispose();
        Overlay = null;
        input?.Dispose();
        shaders?.Dispose();
        quadBatch?.Dispose();
        quadBatch = null;
        regular?.Dispose();
        bold?.Dispose();
        if (atlas.Id != 0) Raylib.UnloadTexture(atlas);
        Raylib.CloseWindow();
    }
}
