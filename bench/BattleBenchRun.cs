using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using _Core.Game;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using _Core.General;
using _Core.Others;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;
using EngineLoop = Gatehold.Engine.Engine;

namespace Gatehold.Bench;

/// <summary>What the drawn half of the bench measured, in milliseconds per frame (medians).</summary>
public readonly record struct DrawnFigures(int Frames, double Step, double Paint, double Frame, double Raw, double QuadsPerFrame, int Width, int Height);

/// <summary>
/// --bench's battle: the scripted busy battle (500 enemies, a full row of buildings of every style,
/// hundreds of projectiles) stepped headless at a fixed step, in alternating rounds with the plain
/// loop doing the same frame's irreducible work on a copy of the same field; then the drawn half
/// (the host's), then a whole level played in a fresh process. Progress lives in a throw-away
/// folder: the player's store is never touched.
/// </summary>
public static class BattleBenchRun
{
    private const float Step = 1f / 60f;
    // the warm-up lets the effect pools (their looks last five seconds) reach their working size
    private const int SetUpFrames = 1200, RoundFrames = 100;

    /// <summary>Frames stepped once the buildings stand, then frames measured (the busy battle's test takes the same).</summary>
    public const int WarmUpFrames = 1800, MeasuredFrames = 1200;

    /// <summary>
    /// Runs the battle and prints its lines; <paramref name="drawn"/> carries the same battle on in
    /// the host's window (null: no drawn half); <paramref name="childCommand"/> starts the fresh
    /// process that plays the cold level (null: no cold level).
    /// </summary>
    public static int Run(int? seedOption, SoundLibrary sounds, Func<DrawnFigures>? drawn, Func<ProcessStartInfo>? childCommand, TextWriter output)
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
            int seed = seedOption ?? 1;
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

            // the loop's code is warmed too, so both sides are compared hot
            var plain = SnapshotField();
            for (int i = 0; i < 200; i++) plain.Step(Step);
            // the runtime finishes its optimised code for the hot methods on a thread of its own; measuring
            // before it has would time both sides on interim code, which is not what a player's long battle runs
            double settled = WaitForCompilerToSettle();

            int spawnedBefore = bench.Spawned;
            var times = new double[MeasuredFrames];
            var plainTimes = new double[MeasuredFrames];
            long enemies = 0, projectiles = 0, allies = 0;
            int samples = 0;
            int collections = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            long allocated = 0;
            for (int round = 0; round < MeasuredFrames / RoundFrames; round++)
            {
                for (int r = 0; r < RoundFrames; r++)
                {
                    int f = round * RoundFrames + r;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = clock.ElapsedTicks;
                    EngineLoop.Step(Step);
                    long t1 = clock.ElapsedTicks;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    times[f] = Ms(t1 - t0);
                    if (f % 60 == 0)
                    {
                        enemies += bench.Enemies;
                        allies += bench.Allies;
                        projectiles += bench.ProjectilesInFlight();
                        samples++;
                    }
                }
                // each round starts from the field as the battle has it now, so the two never drift apart
                plain = SnapshotField();
                plain.Step(Step);
                for (int r = 0; r < RoundFrames; r++)
                {
                    long t0 = clock.ElapsedTicks;
                    plain.Step(Step);
                    plainTimes[round * RoundFrames + r] = Ms(clock.ElapsedTicks - t0);
                }
            }
            collections = GC.CollectionCount(0) - collections;
            if (_Core.Game.General.GameManager.Instance is { IsEnded: true })
                Console.Error.WriteLine("gatehold: --bench: the battle ended during the measurement; the figures are not of a busy field.");
            Array.Sort(times);
            Array.Sort(plainTimes);
            double median = times[times.Length / 2];
            double p99 = times[(int)System.Math.Ceiling(times.Length * 0.99) - 1];
            double plainMedian = plainTimes[plainTimes.Length / 2];
            string perFrame = BytesPerFrame(allocated, MeasuredFrames);
            output.WriteLine(Line($"bench field: {enemies / samples} enemies, {allies / samples} allies, {projectiles / samples} projectiles in flight on average, {(bench.Spawned - spawnedBefore) / (double)MeasuredFrames:F1} enemies spawned a frame to replace the fallen, level {BattleBench.Level}, seed {seed}"));
            output.WriteLine(Line($"bench step: {MeasuredFrames} frames at {1 / Step:F0} Hz headless, once the runtime's compiler settled ({settled:F1} s): median {median:F3} ms, p99 {p99:F3} ms, max {times[^1]:F3} ms, {perFrame}, {collections} gen-0 collections"));
            output.WriteLine(Line($"bench plain loop: {plain.Units} units and {plain.Projectiles} projectiles over flat arrays, in alternating rounds of {RoundFrames} frames: median {plainMedian:F3} ms; the step is {median / plainMedian:F1}× the plain loop (target ≤ 4×)"));

            double drawnFrame = 0, raw = 0;
            if (drawn != null)
            {
                var d = drawn();
                drawnFrame = d.Frame;
                raw = d.Raw;
                output.WriteLine(Line(
                    $"bench draw: {d.Frames} frames in a {d.Width}×{d.Height} window: step {d.Step:F2} ms + painting and present {d.Paint:F2} ms = frame {d.Frame:F2} ms; bare Raylib drawing the same {d.QuadsPerFrame:F0} textured quads {d.Raw:F2} ms ({d.Frame / d.Raw:F2}× raw; target ≤ 1.15×)"));
            }
            string cold = "";
            if (childCommand != null)
            {
                var level = ColdLevel.Measure(childCommand());
                output.WriteLine(level.Line);
                cold = level.Ok ? Line($", cold level {level.TimesRealTime:F0}× real time") : ", cold level failed";
            }
            output.WriteLine(Line($"bench battle: step median {median:F3} ms, p99 {p99:F3} ms, {median / plainMedian:F1}× the plain loop, {perFrame}") +
                             (drawn != null ? Line($", drawn frame median {drawnFrame:F2} ms, {drawnFrame / raw:F2}× raw") : "") + cold);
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

    /// <summary>Bytes a frame, whole or to one decimal, with the exact total beside it so rounding hides nothing.</summary>
    public static string BytesPerFrame(long bytes, int frames)
    {
        string each = bytes % frames == 0
            ? (bytes / frames).ToString(CultureInfo.InvariantCulture)
            : (bytes / (double)frames).ToString("F1", CultureInfo.InvariantCulture);
        return $"{each} bytes/frame ({bytes.ToString(CultureInfo.InvariantCulture)} bytes over {frames.ToString(CultureInfo.InvariantCulture)} frames)";
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Waits, stepping nothing, until the runtime has compiled no new method for half a second
    /// (at most ten seconds); returns the seconds waited. The field is untouched, so seeded figures stay the same.</summary>
    private static double WaitForCompilerToSettle()
    {
        var waited = Stopwatch.StartNew();
        long count = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < 500 && waited.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(50);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != count)
            {
                count = now;
                quiet.Restart();
            }
        }
        return waited.Elapsed.TotalSeconds;
    }

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>The bench field as it stands: every unit, every projectile in flight, the Gate and the towers.</summary>
    private static PlainLoop SnapshotField()
    {
        var units = new List<(Vector2, bool, float)>();
        var manager = UnitManager.Instance!;
        foreach (var u in manager.ActiveUnits)
            units.Add((u.Position, u.Config.FactionType == UnitConfig.Faction.Enemy, u.Config.Stats.MovementSpeed));
        var flying = new List<TowerProjectile>();
        SceneManager.FindAll(flying);
        var shots = new List<(Vector2, float)>();
        foreach (var p in flying)
            if (p.IsActiveAndEnabled && p.IsFlying)
            {
                var at = p.Transform.Position;
                shots.Add((new Vector2(at.X, at.Y), p.Config.Speed));
            }
        var defence = DefenceManager.Instance!;
        var g = defence.Gate.Transform.Position;
        var towers = new List<Vector2>();
        foreach (var slot in defence.slots)
            if (slot.Building != null)
            {
                var at = slot.Building.Transform.Position;
                towers.Add(new Vector2(at.X, at.Y));
            }
        return new PlainLoop(units, shots, new Vector2(g.X, g.Y), towers);
    }
}
