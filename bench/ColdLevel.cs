using System.Diagnostics;
using System.Globalization;
using _Core.Game;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Gatehold.Bench;

/// <summary>
/// Level 1 played headless from its start to its end screen in a fresh process, as fast as the
/// machine goes: what the level's seconds of play cost when nothing has been compiled or warmed
/// yet. The parent starts the child and reads its one line back.
/// </summary>
public static class ColdLevel
{
    /// <summary>The argument that makes the game's executable the child (not an option a player uses).</summary>
    public const string ChildArgument = "--bench-cold-level";

    private const float Step = 1f / 60f;
    // an hour of play: far past any level's end
    private const int MaxFrames = 60 * 60 * 60;

    public readonly record struct Result(bool Ok, double TimesRealTime, string Line);

    /// <summary>Starts the child, waits for it and reads its figures.</summary>
    public static Result Measure(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var watch = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the cold-level process did not start");
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        double whole = watch.Elapsed.TotalSeconds;
        var figures = Parse(output);
        if (child.ExitCode != 0 || figures == null)
        {
            string why = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? $"exit code {child.ExitCode}";
            return new Result(false, 0, $"bench cold level: the fresh process did not play level 1 to its end ({why})");
        }
        var (played, load, play, won, read) = figures.Value;
        double times = played / (load + play);
        string build = IsReadyToRun(typeof(GameManager).Assembly.Location)
            ? "a ReadyToRun build"
            : "a plain build, compiled as it runs: the player's ReadyToRun build is the one to measure (see README)";
        return new Result(true, times, string.Create(CultureInfo.InvariantCulture,
            $"bench cold level: a fresh process ({build}) played level 1 headless to its end ({(won ? "won" : "lost")}, {played:F0} s of play) in {load + play:F3} s (scene build {load * 1000:F0} ms): {times:F0}× real time (target ≥ 200×); the whole process, with the runtime's start and the data read ({read * 1000:F0} ms), took {whole:F2} s, {played / whole:F0}× real time"));
    }

    /// <summary>Whether the assembly carries precompiled code (a ReadyToRun image), so a fresh process compiles little.</summary>
    internal static bool IsReadyToRun(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    private static (double Played, double Load, double Play, bool Won, double Read)? Parse(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length != 6 || parts[0] != "cold-level") continue;
            var c = CultureInfo.InvariantCulture;
            if (double.TryParse(parts[1], c, out double played) && double.TryParse(parts[2], c, out double load) &&
                double.TryParse(parts[3], c, out double play) && double.TryParse(parts[5], c, out double read))
                return (played, load, play, parts[4] == "won", read);
        }
        return null;
    }

    /// <summary>The child: reads the data, plays level 1 as a player in a hurry and prints one line.</summary>
    public static int RunChild()
    {
        var reading = Stopwatch.StartNew();
        using var host = new HeadlessHost(seed: 1, frameDelta: Step);
        GameData.Install(DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false));
        double read = reading.Elapsed.TotalSeconds;
        try
        {
            PrefsHandler.SetCurrentLevel(0);
            TutorialManager.SkipTutorial();
            SceneManager.Register(0, "Home", _ => { });
            SceneManager.Register(1, "Game", GameSceneBuilder.Build);

            var watch = Stopwatch.StartNew();
            host.LoadScene("Game");
            double load = watch.Elapsed.TotalSeconds;
            int frames = 0;
            while (GameManager.Instance is not { IsEnded: true } && frames < MaxFrames)
            {
                PickOffers();
                host.Step();
                frames++;
            }
            double play = watch.Elapsed.TotalSeconds - load;
            if (GameManager.Instance is not { IsEnded: true } director)
            {
                Console.Error.WriteLine("the level did not end");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cold-level {frames * (double)Step:F3} {load:F6} {play:F6} {(director.IsWin == true ? "won" : "lost")} {read:F6}"));
            return 0;
        }
        finally
        {
            GameData.Uninstall();
        }
    }

    // every offer's first card, and the wheel closed once it shows: no modal holds the level still
    private static void PickOffers()
    {
        if (_Core.Game.UI.SessionRewardCardOffers.Instance is { OffersShown: true } offers) PickFirst(offers.cards);
        if (_Core.Game.UI.BuildingUpgradeOffers.Instance is { OffersShown: true } upgrades) PickFirst(upgrades.cards);
        if (_Core.Game.Reward.LuckyWheelManager.Instance is { IsShowingResults: true, IsClosed: false } wheel) wheel.Close();
    }

    private static void PickFirst(Zorvik.ZVSessionRewards.UI.ZVSessionRewardCard[] cards)
    {
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            if (!card.IsAlive() || !card.SceneObject.ActiveSelf || card.Reward == null) continue;
            card.Select();
            return;
        }
    }
}
