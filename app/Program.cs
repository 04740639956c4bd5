using System.Diagnostics;
using System.Runtime.InteropServices;
using _Core.Game;
using _Core.General;
using _Core.Home;
using _Core.Others;
using DataLoader = _Core.General.Data.DataLoader;
using GameDataException = _Core.General.Data.DataException;
using Gatehold.Backend;
using Gatehold.Backend.Audio;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Platform;
using Gatehold.Engine;
using Gatehold.Engine.Data;
using Gatehold.Engine.Painting;
using Gatehold.Engine.Storage;
using EngineLoop = Gatehold.Engine.Engine;

namespace Gatehold;

public static class Program
{
    private const int ExitUsage = 2;
    private const int ExitFailure = 1;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("gatehold: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options);
    }

    private static int Run(CommandLine options)
    {
        var startup = Stopwatch.StartNew();
        var stderr = new TextLogSink(Console.Error);
        Log.AddSink(stderr);

        // the data first, so a broken file reads the same with or without a display and touches nothing stored
        string assets = Path.Combine(AppContext.BaseDirectory, "data");
        SpriteAtlas atlas;
        string regularFont = Path.Combine(assets, "fonts", "DejaVuSans.ttf");
        string boldFont = Path.Combine(assets, "fonts", "DejaVuSans-Bold.ttf");
        try
        {
            atlas = SpriteAtlas.LoadFile(Path.Combine(assets, "sprites.json"), "data/sprites.json");
            foreach (var font in new[] { regularFont, boldFont })
                if (!File.Exists(font)) throw new DataException("data/fonts/" + Path.GetFileName(font), "$", "the font file is missing");
            // the game's data names sprites and sounds, so those are registered first and checked with it
            atlas.Register();
            SoundManager.Initialize(SoundLibrary.LoadFile(Path.Combine(assets, SoundLibrary.FileName)));
            DataLoader.LoadAndInstall(assets);
        }
        catch (DataException e)
        {
            Console.Error.WriteLine("gatehold: " + e.Message);
            return ExitUsage;
        }
        catch (GameDataException e)
        {
            Console.Error.WriteLine("gatehold: " + e.Message);
            return ExitUsage;
        }
        int[] codepoints = GlyphSet.Collect(assets);
        if (options.Bench) return Bench.Run(options, atlas, regularFont, boldFont, codepoints);

        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitUsage;
        }

        string dataDir = Path.GetFullPath(options.DataDir ?? CommandLine.DefaultDataDir());
        TextLogSink? fileSink = null;
        StreamWriter? logFile = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            logFile = OpenLogFile(Path.Combine(dataDir, "gatehold.log"));
            fileSink = new TextLogSink(logFile);
            Log.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"gatehold: cannot use the data folder {dataDir}: {e.Message}");
            return ExitFailure;
        }
        Log.Info($"Gatehold starting; data folder {dataDir}.");
        Application.DataPath = dataDir;
        Analytics.Writer = new FileAnalyticsWriter(Path.Combine(dataDir, Analytics.FileName));
        Log.Info($"{atlas.Sprites.Count} sprites painted in {atlas.PaintTime.TotalMilliseconds:F0} ms, packed in {atlas.PackTime.TotalMilliseconds:F0} ms ({atlas.Size}×{atlas.Size} atlas).");

        try
        {
            Prefs.Store = new SqliteKeyValueStore(dataDir, message => Log.Info(message));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Opening progress.db failed; progress will not be kept this run");
            Prefs.Store = new MemoryKeyValueStore();
        }

        int seed = options.Seed ?? Environment.TickCount;
        Rng.Seed(seed);
        LaunchOptions.Level = options.Level;
        // --level N plays level N: the stored current level is what the battle reads, so the two never disagree
        if (options.Level is int level) _Core.General.Managers.PrefsHandler.SetCurrentLevel(level - 1);
        LaunchOptions.Seed = options.Seed;
        LaunchOptions.Bench = options.Bench;
        LaunchOptions.AskNetworkTime = true;

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);

        GameWindow? window = null;
        try
        {
            SoundManager.Initialize(SoundManager.Library, RaylibAudioOutput.Create());
            SceneManager.Register(0, "Home", HomeSceneBuilder.Build);
            SceneManager.Register(1, "Game", GameSceneBuilder.Build);
            SceneManager.Register(2, WidgetsSceneBuilder.SceneName, WidgetsSceneBuilder.Build);
            window = new GameWindow(new GameWindowOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.Screenshot,
                RegularFontPath = regularFont,
                BoldFontPath = boldFont,
                Codepoints = codepoints,
            }, atlas);
            SceneManager.LoadScene(options.Scene);
            Log.Info($"Start-up took {startup.ElapsedMilliseconds} ms (seed {seed}, scene {options.Scene}).");
            window.Run();
            Log.Info($"Quit after {window.FramesRun} frames{window.SteadyAllocationReport}.");
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Gatehold stopped");
            return ExitFailure;
        }
        finally
        {
            EngineLoop.Shutdown();
            SoundManager.StopAll();
            SoundManager.Output.Dispose();
            (Analytics.Writer as IDisposable)?.Dispose();
            window?.Dispose();
            Prefs.Store.Dispose();
            if (fileSink != null) Log.RemoveSink(fileSink);
            logFile?.Dispose();
            Log.RemoveSink(stderr);
        }
    }

    private static void Quit(PosixSignalContext context)
    {
        // leave through the frame loop so the store is flushed
        context.Cancel = true;
        EngineLoop.Quit();
    }

    /// <summary>Appends to the log, moving a log over 1 MB aside first so it never grows without end.</summary>
    private static StreamWriter OpenLogFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 1_000_000) File.Move(path, path + ".1", overwrite: true);
        // the sink flushes once a line, so a line is one write even with a second copy of the game appending
        return new StreamWriter(new SharedAppendStream(path));
    }
}
