using System.Diagnostics;
using System.Runtime.InteropServices;
using _Core.Game;
using _Core.General;
using _Core.Home;
using _Core.Others;
using _Core.Content;
using Gatehold.Bench;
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
        // --bench's fresh process for the cold level: headless, no window, nothing stored
        if (args is [Gatehold.Bench.ColdLevel.ChildArgument]) return Gatehold.Bench.ColdLevel.RunChild();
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

        // what needs no window runs on the other cores while the window opens; a broken data file
        // still reads the same with or without a display (the window closes again) and touches nothing stored
        string assets = Path.Combine(AppContext.BaseDirectory, "data");
        string regularFont = Path.Combine(assets, "fonts", "DejaVuSans.ttf");
        string boldFont = Path.Combine(assets, "fonts", "DejaVuSans-Bold.ttf");
        var work = StartupWork.Start(assets, regularFont, boldFont);
        GameWindow? window = null;
        Exception? windowFault = null;
        try
        {
            try
            {
                if (DisplayCheck.HasDisplay())
                    window = new GameWindow(new GameWindowOptions { MaxFrames = options.Frames, ScreenshotPath = options.Screenshot });
                // the uploads go while the game data is still being read (the bench uploads later, itself)
                if (window != null && !options.Bench && work.WaitForArt())
                {
                    window.Load(work.Atlas, work.Face(0), work.Face(1));
                    // the cache files' and the painting's tens of megabytes are garbage now: give them back
                    // before the scene is built on top of them, which lowers the game's peak memory
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
            }
            catch (Exception e)
            {
                // a data fault is still the one reported
                windowFault = e;
            }
            work.Wait();
        }
        catch (DataException e)
        {
            window?.Dispose();
            Console.Error.WriteLine("gatehold: " + e.Message);
            return ExitUsage;
        }
        catch (Exception e)
        {
            window?.Dispose();
            Log.Exception(e, "Gatehold stopped");
            return ExitFailure;
        }

        if (windowFault != null)
        {
            Log.Exception(windowFault, "Gatehold stopped");
            return ExitFailure;
        }
        if (window == null)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitUsage;
        }
        work.Install();
        RaylibAudioOutput.BeginOpen();

        string dataDir = Path.GetFullPath(options.DataDir ?? CommandLine.DefaultDataDir());
        TextLogSink? fileSink = null;
        StreamWriter? logFile = null;
        string? noLogFile = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            string logPath = Path.Combine(dataDir, "gatehold.log");
            logFile = OpenLogFile(logPath);
            // a full disk: one line on standard error, then the game plays on without the file
            fileSink = new TextLogSink(logFile, name: logPath, complaints: Console.Error);
            Log.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder that cannot be written still runs: the log stays on standard error
            noLogFile = e.Message;
        }
        Log.Info($"Gatehold starting; data folder {dataDir}{(noLogFile != null ? $" (no gatehold.log there: {noLogFile})" : "")}.");
        Application.DataPath = dataDir;
        Analytics.Writer = new FileAnalyticsWriter(Path.Combine(dataDir, Analytics.FileName));
        Log.Info($"Prepared while the window opened: {work.Report}.");
        if (options.Bench)
        {
            // the home screen's figures, then the battle's, drawn in this window at the end
            foreach (string line in HomeBench.Run()) Console.WriteLine(line);
            return WindowBench.Run(options, window, work.Atlas, work.Face(0), work.Face(1), work.Sounds);
        }

        // a folder or file that cannot be written still plays, on what it holds; the scenes say so
        ProgressStore.Open(dataDir, Log.Write);

        int seed = options.Seed ?? Environment.TickCount;
        Rng.Seed(seed);
        LaunchOptions.Level = options.Level;
        // --level N plays level N: the stored current level is what the battle reads, so the two never disagree
        if (options.Level is int level) _Core.General.Managers.PrefsHandler.SetCurrentLevel(level - 1);
        // straight into a battle, the stored current level is held to the reached one as the home screen holds it
        else if (options.Scene == "Game")
        {
            int stored = _Core.General.Managers.PrefsHandler.CurrentLevel;
            if (_Core.General.Managers.PrefsHandler.ClampCurrentLevelToReached())
                Log.Warning($"Stored current level {stored + 1} is not reached yet; the battle plays level {_Core.General.Managers.PrefsHandler.CurrentLevel + 1}.");
        }
        LaunchOptions.Seed = options.Seed;
        LaunchOptions.Bench = options.Bench;
        LaunchOptions.AskNetworkTime = true;

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);

        try
        {
            SceneManager.Register(0, "Home", HomeSceneBuilder.Build);
            SceneManager.Register(1, "Game", GameSceneBuilder.Build);
            SceneManager.Register(2, WidgetsSceneBuilder.SceneName, WidgetsSceneBuilder.Build);
            if (!window.Loaded) window.Load(work.Atlas, work.Face(0), work.Face(1));
            SoundManager.Initialize(work.Sounds, RaylibAudioOutput.Create());
            if (options.Debug)
                window.Overlay = new Gatehold.Backend.Debug.ImGuiDebugPanel(
                    new Gatehold.Engine.Debug.DebugPanelModel(new DebugOptions()), regularFont);
            SceneManager.BetweenScenes = BetweenScenes;
            SceneManager.LoadScene(options.Scene);
            Log.Info($"Start-up took {startup.ElapsedMilliseconds} ms (seed {seed}, scene {options.Scene}).");
            window.Run();
            Log.Info($"Quit after {window.FramesRun} frames{window.SteadyAllocationReport}.");
            // a script asked for the picture: tell it the picture is not there
            return window.ScreenshotFailed || window.DisplayFailed ? ExitFailure : 0;
        }
        catch (Gatehold.Engine.Data.DataException e)
        {
            // a font that is there but cannot be read, told like any other broken data file
            Console.Error.WriteLine("gatehold: " + e.Message);
            return ExitUsage;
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
            window.Dispose();
            Prefs.Store.Dispose();
            if (fileSink != null) Log.RemoveSink(fileSink);
            logFile?.Dispose();
            Log.RemoveSink(stderr);
        }
    }

    /// <summary>
    /// Between scenes: a scene's objects live long enough to reach the oldest generation, and play
    /// allocates next to nothing, so that generation's budget never filled and every battle played
    /// stayed in memory as garbage. Collected here, with the old scene gone and the next not built,
    /// the heap is at its smallest and the next scene reuses the room.
    /// </summary>
    private static void BetweenScenes()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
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
