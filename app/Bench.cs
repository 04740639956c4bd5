using System.Diagnostics;
using System.Globalization;
using Gatehold.Engine.Audio;
using _Core.Game;
using _Core.General;
using _Core.Others;
using Gatehold.Backend;
using Gatehold.Engine;
using Gatehold.Engine.Painting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;
using EngineLoop = Gatehold.Engine.Engine;

namespace Gatehold;

/// <summary>
/// --bench: the scripted busy battle (500 enemies, a full row of buildings of every style,
/// hundreds of projectiles) stepped headless at a fixed step for a fixed number of frames, then,
/// with a display, the same battle carried on in the window, each frame drawn by the painters and
/// again by bare Raylib. Progress lives in a throw-away folder: the player's store is never touched.
/// </summary>
internal static class Bench
{
    private const float Step = 1f / 60f;
    // the warm-up lets the effect pools (their looks last five seconds) reach their working size
    private const int SetUpFrames = 1200, WarmUpFrames = 1800, MeasuredFrames = 1200, DrawnFrames = 300;

    /// <summary>Runs both halves and prints their lines; the window (open, not loaded) is used for the drawn half and closed.</summary>
    public static int Run(CommandLine options, GameWindow window, SpriteAtlas atlas, FontPixels regular, FontPixels bold, SoundLibrary sounds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gatehold-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            EngineStatics.ResetAll();
            SoundManager.Initialize(sounds);
            Application.DataPath = folder;
            Analytics.Writer = new FileAnalyticsWriter(Path.Combine(folder, Analytics.FileName));
            Prefs.Store = new SqliteKeyValueStore(folder);
            int seed = options.Seed ?? 1;
            Rng.Seed(seed);
            LaunchOptions.Seed = seed;
            LaunchOptions.Bench = true;
            BattleBench.PrepareStore();
            SceneManager.Register(0, "Home", _Core.Home.HomeSceneBuilder.Build);
            SceneManager.Register(1, "Game", GameSceneBuilder.Build);
            SceneManager.LoadScene("Game");
            EngineLoop.Step(Step);
            var bench = new SceneObject("Bench").AddComponent<BattleBench>();

            int setUp = 0;
            while (!bench.Ready && setUp++ < SetUpFrames) EngineLoop.Step(Step);
            if (!bench.Ready)
            {
                Console.Error.WriteLine("gatehold: --bench: the battle did not get its buildings in place.");
                return 1;
            }
            for (int i = 0; i < WarmUpFrames; i++) EngineLoop.Step(Step);

            int spawnedBefore = bench.Spawned;
            var times = new double[MeasuredFrames];
            long enemies = 0, projectiles = 0, allies = 0;
            int samples = 0;
            int collections = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            long allocated = 0;
            for (int f = 0; f < MeasuredFrames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = clock.ElapsedTicks;
                EngineLoop.Step(Step);
                long t1 = clock.ElapsedTicks;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                if (f % 60 == 0)
                {
                    enemies += bench.Enemies;
                    allies += bench.Allies;
                    projectiles += bench.ProjectilesInFlight();
                    samples++;
                }
            }
            collections = GC.CollectionCount(0) - collections;
            if (_Core.Game.General.GameManager.Instance is { IsEnded: true })
                Console.Error.WriteLine("gatehold: --bench: the battle ended during the measurement; the figures are not of a busy field.");
            Array.Sort(times);
            double median = times[times.Length / 2];
            double p99 = times[(int)System.Math.Ceiling(times.Length * 0.99) - 1];
            long perFrame = allocated / MeasuredFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench field: {enemies / samples} enemies, {allies / samples} allies, {projectiles / samples} projectiles in flight on average, {(bench.Spawned - spawnedBefore) / (double)MeasuredFrames:F1} enemies spawned a frame to replace the fallen, level {BattleBench.Level}, seed {seed}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench step: {MeasuredFrames} frames at {1 / Step:F0} Hz headless: median {median:F3} ms, p99 {p99:F3} ms, max {times[^1]:F3} ms, {perFrame} bytes/frame, {collections} gen-0 collections"));

            // the same battle carries on in the window
            window.Load(atlas, regular, bold);
            // a few frames for the window and the text layout to settle
            window.RunBench(30, Step);
            var d = window.RunBench(DrawnFrames, Step);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench draw: {d.Frames} frames in a {Screen.WindowWidth}×{Screen.WindowHeight} window: step {d.Step:F2} ms + painting and present {d.Paint:F2} ms = frame {d.Frame:F2} ms; " +
                $"bare Raylib drawing the same {d.QuadsPerFrame:F0} textured quads {d.Raw:F2} ms ({d.Frame / d.Raw:F2}× raw)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench battle: step median {median:F3} ms, p99 {p99:F3} ms, {perFrame} bytes/frame, drawn frame median {d.Frame:F2} ms, raw {d.Raw:F2} ms"));
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The benchmark stopped");
            return 1;
        }
        finally
        {
            EngineLoop.Shutdown();
            (Analytics.Writer as IDisposable)?.Dispose();
            window.Dispose();
            Prefs.Store.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
