using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using _Core.General.Managers;
using _Core.Home.General;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Storage;

namespace _Core.Home;

/// <summary>
/// The home screen's benchmark lines: start-up for a fresh player beside one far along (reached
/// level 1,000, 300 tree rows bought), then that player's path scrolled steadily: the update's
/// time per frame and the bytes it allocates. Headless, with the game data already installed.
/// </summary>
public static class HomeBench
{
    public const int ScrollFrames = 600;

    public static IReadOnlyList<string> Run()
    {
        var lines = new List<string>();
        var fresh = StartUp(0, 0, scroll: false);
        var far = StartUp(1000, 300, scroll: true);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"home start-up to first frame: fresh player {fresh.FirstFrameMs:F1} ms, reached level 1000 with 300 rows {far.FirstFrameMs:F1} ms ({far.FirstFrameMs / System.Math.Max(0.001, fresh.FirstFrameMs):F2}×; target ≤ 1.5×)"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"home start-up to the path ready: fresh {fresh.ReadyMs:F1} ms, far along {far.ReadyMs:F1} ms"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"home steady scroll, {ScrollFrames} frames: update median {far.MedianMs:F3} ms, p95 {far.P95Ms:F3} ms (target ≤ 1 ms), {far.BytesPerFrame:F1} bytes a frame (target 0)"));
        return lines;
    }

    private readonly record struct Result(double FirstFrameMs, double ReadyMs, double MedianMs, double P95Ms, double BytesPerFrame);

    private static Result StartUp(int reached, int rows, bool scroll)
    {
        using var host = new HeadlessHost(store: new MemoryKeyValueStore());
        SceneManager.Register(0, "Home", HomeSceneBuilder.Build);
        // a player past the tutorials, whose first would take the bench to a battle
        _Core.General.Managers.TutorialManager.SkipTutorial();
        PrefsHandler.SetReachedLevel(reached);
        PrefsHandler.SetCurrentLevel(reached);
        PrefsHandler.SetUpgradeLevel(rows);
        foreach (var type in Enum.GetValues<UpgradeType>()) PrefsHandler.SetUpgrade(type, rows / 4);
        // warm the code paths once so the figures compare work, not the jit
        host.LoadScene("Home");
        host.Step(5);

        var watch = Stopwatch.StartNew();
        host.LoadScene("Home");
        double first = watch.Elapsed.TotalMilliseconds;
        host.StepUntil(() => UIManager.Instance?.LevelSelector is { Initialized: true }, 60);
        double ready = watch.Elapsed.TotalMilliseconds;
        if (!scroll) return new Result(first, ready, 0, 0, 0);

        host.StepSeconds(3f);
        var content = UIManager.Instance!.LevelSelector!.ContentPanel!;
        float y = content.AnchoredPosition.Y;
        for (int i = 0; i < 120; i++) Scroll(host, content, ref y);
        var times = new double[ScrollFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ScrollFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Scroll(host, content, ref y);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Result(first, ready, times[ScrollFrames / 2], times[ScrollFrames * 95 / 100], bytes / (double)ScrollFrames);
    }

    private static void Scroll(HeadlessHost host, Gatehold.Engine.UI.RectTransform content, ref float y)
    {
        y += 7f;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
        host.Step();
    }
}
