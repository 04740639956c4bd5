/*
 * Plays many short random battles and reports the seeds of those that break a rule. The single
 * test builds three small levels and calls PlayOne with seeds counting up from 1000. PlayOne sets
 * up the player's state, then loops one frame at a time: it finds out which screen is open,
 * perhaps acts on it, and steps the host until the scene is no longer Game. It returns null for a
 * good battle or a text naming the fault. A shared dictionary counts what happened, so the output
 * shows which paths the random input reached.
 */
using System.Globalization;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.Level;
using _Core.Game.Reward;
using _Core.Game.UI;
using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Xunit.Abstractions;

namespace Game.Tests.Battle;

/// <summary>
/// Many short battles of the real Game scene with random input: card picks (two at once too),
/// rerolls, upgrades, the wheel, the revive watched, closed early or left to time out, videos that
/// never finish, the settings opened and closed, leaving mid-offer. Every battle must end once,
/// give back every pause, log no error and store what its end screen showed.
/// GATEHOLD_FUZZ_BATTLES sets how many (200 by default).
/// </summary>
public sealed class BattleFuzzTests
{
    private readonly ITestOutputHelper output;

    public BattleFuzzTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Text that is no whole number, zero and negative values fall back to 200: "50" plays 50
    /// battles, "-3" plays 200.
    /// </summary>
    private static int Battles =>
        int.TryParse(Environment.GetEnvironmentVariable("GATEHOLD_FUZZ_BATTLES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 200;

    /// <summary>Three short levels: an easy one, a middling one and one the Gate is likely to lose.</summary>
    private static GameData SmallLevels()
    {
        var d = ShippedData.Data;
        // Waves are looked up by name, and an unknown name throws at once instead of leaving a gap
        // in the level.
        LevelData Level(string name, params string[] waves) => new()
        {
            DisplayName = name,
            WaveInterval = 1f,
            Waves = waves.Select(w => d.FindWave(w) ?? throw new InvalidOperationException(w)).ToList(),
        };
        // The picks below need at least four waves in the shipped data, since index 3 is used; the
        // hard level takes the last one.
        var all = d.Waves;
        return ShippedData.WithLevels(
            Level("easy", all[0].Name),
            Level("middling", all[1].Name, all[3].Name),
            Level("hard", all[^1].Name));
    }

    [Fact]
    public void Random_battles_end_once_give_their_pauses_back_and_store_what_the_end_screen_showed()
    {
        var data = SmallLevels();
        int battles = Battles;
        var failures = new List<string>();
        var stats = new Dictionary<string, int>();
        // Stops after five failures, enough to see a pattern without playing all the remaining
        // battles.
        for (int i = 0; i < battles && failures.Count < 5; i++)
        {
            string? fault = PlayOne(data, seed: 1000 + i, stats);
            if (fault != null) failures.Add($"battle {i} (seed {1000 + i}): {fault}");
        }
        output.WriteLine($"{battles} battles; " + string.Join(", ", stats.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void Count(Dictionary<string, int> stats, string what) => stats[what] = stats.GetValueOrDefault(what) + 1;

    private enum VideoPlan { Watch, CloseEarly, Never }

    private static string? PlayOne(GameData data, int seed, Dictionary<string, int> stats)
    {
        // The one source for this battle's choices, seeded like the host. The order of draws is
        // part of what a seed means: adding or moving a call to Next changes everything the seed
        // does afterwards, and a reported seed then no longer replays the same battle.
        var random = new Random(seed);
        // Gives 0 to 2, matching the three levels built by SmallLevels.
        int level = random.Next(3);
        // The callback runs inside the constructor before the Game scene is loaded, so the scene
        // starts with these values. It draws a reached level from 0 to 5, a single-card offer one
        // time in four, and no ads one time in eight.
        using var run = new BattleRun(level, seed, data, frameDelta: 0.1f, before: () =>
        {
            PrefsHandler.SetReachedLevel(random.Next(6));
            PrefsHandler.SetSessionRewardOfferCount(random.Next(4) == 0 ? 1 : 3);
            PublisherSdk.ReportReady();
            PublisherSdk.AdsAvailable = random.Next(8) != 0;
        });
        var host = run.Host;
        Time.TimeScale = 2f;

        var offers = SessionRewardCardOffers.Instance!;
        var upgrades = BuildingUpgradeOffers.Instance!;
        var wheel = LuckyWheelManager.Instance!;
        var end = UIManager.Instance!.EndGame!;
        var revive = (ReviveController)run.Director.reviveController!;
        var canvases = new List<Canvas>();
        SceneManager.FindAll(canvases);
        // The settings panel may be inactive at this point, so the search has to include inactive
        // objects.
        var settings = canvases.Single(c => c.Name == "Settings").GetComponentInChildren<SettingsController>(includeInactive: true)!;

        VideoPlan plan = VideoPlan.Watch;
        int videoFrames = 0, settingsFrames = 0, endFrames = 0;
        bool askedDouble = false;
        // Stays null until the end screen has been seen, which tells a battle left through the
        // settings from one that was played out.
        bool? won = null;
        RewardedVideo? lastVideo = null;
        int frames = 0;
        // The branches below are tried in order and only the first match acts: a running video
        // comes before the settings, the settings before the end screen, and so on down to plain
        // play. Changing the order would let input reach a screen while another is open over it.
        while (SceneManager.ActiveScene.Name == "Game")
        {
            // A guard against a battle that hangs: 20,000 frames of 0.1 s are 2,000 s of host
            // time. The added state tells which screen or pause was still held.
            if (++frames > 20_000) return "the battle did not end within 20000 frames" + State(run, offers, wheel, revive, end);

            var video = PublisherSdk.CurrentVideo;
            // Comparing by reference draws one plan per video; without it the plan would be drawn
            // anew on each frame the same video is showing.
            if (video != null && !ReferenceEquals(video, lastVideo))
            {
                lastVideo = video;
                videoFrames = 0;
                plan = (VideoPlan)random.Next(3);
                Count(stats, "video " + plan);
            }
            if (video != null)
            {
                videoFrames++;
                // The counter has already gone up this frame, so a watched video is skipped to its
                // end on its fourth frame and an early close comes on the third. A video that
                // never finishes is left for 200 frames and closed on the 201st, about 20 s in, so
                // that the battle can go on.
                if (plan == VideoPlan.Watch && videoFrames > 3) PublisherSdk.SkipToEnd();
                else if (plan == VideoPlan.CloseEarly && videoFrames > 2) PublisherSdk.CloseVideo();
                else if (plan == VideoPlan.Never && videoFrames > 200) PublisherSdk.CloseVideo();
            }
            else if (settings.IsOpen)
            {
                // The panel stays open for a few frames first, so the battle has to run on beneath
                // it. If an offer is also showing, one time in four the player leaves for home
                // instead.
                if (++settingsFrames > 3)
                {
                    if (offers.OffersShown && random.Next(4) == 0)
                    {
                        Count(stats, "left mid-offer");
                        settings.ReturnToMenu();
                    }
                    settings.CloseSettings();
                }
            }
            else if (end.IsShown)
            {
                // Keeps the result from the first frame of the end screen; later frames do not
                // overwrite it.
                won ??= run.Director.IsWin;
                endFrames++;
                // Doubling is asked for at most once a battle, with an even chance on each frame
                // until then.
                if (!askedDouble && random.Next(2) == 0)
                {
                    askedDouble = true;
                    end.doubleRewardsButton!.OnClick.Invoke();
                    Count(stats, "double asked");
                }
                else if (endFrames > 5 && random.Next(4) == 0)
                {
                    // Compared while the end screen is still up, before continue is pressed and
                    // home can take over the stored amounts.
                    string? stored = CheckStored(end);
                    if (stored != null) return stored;
                    end.continueButton!.OnClick.Invoke();
                    // One time in three continue is pressed again in the same frame; the second
                    // press must not end the battle twice or upset the pauses.
                    if (random.Next(3) == 0) end.continueButton!.OnClick.Invoke();
                }
            }
            else if (revive.IsOpen)
            {
                // 38 of 40 draws do nothing, so the revive offer is sometimes left alone long
                // enough to run out by itself.
                int r = random.Next(40);
                if (r == 0) { revive.reviveButton!.OnClick.Invoke(); Count(stats, "revive asked"); }
                else if (r == 1) { revive.quitButton!.OnClick.Invoke(); Count(stats, "revive quit"); }
            }
            else if (wheel.IsShowingResults && !wheel.IsClosed)
            {
                if (random.Next(3) == 0)
                {
                    // Two presses in one frame, so closing the wheel has to cope with being asked
                    // twice.
                    wheel.blackBackground!.OnClick.Invoke();
                    wheel.blackBackground!.OnClick.Invoke();
                    Count(stats, "wheel");
                }
            }
            else if (upgrades.OffersShown)
            {
                if (random.Next(3) == 0) Pick(upgrades.cards, random, stats);
            }
            else if (offers.OffersShown)
            {
                // Out of 30 draws, six pick a card, one asks for a reroll, one opens the settings
                // over the offer and 22 wait.
                int r = random.Next(30);
                if (r < 6) Pick(offers.cards, random, stats);
                else if (r == 6) { offers.rewardedVideoButton!.OnClick.Invoke(); Count(stats, "reroll asked"); }
                else if (r == 7) settings.ShowSettings();
            }
            else
            {
                int r = random.Next(60);
                if (r == 0) { settings.ShowSettings(); settingsFrames = 0; Count(stats, "settings"); }
                else if (r < 6) BuyUpgrade(random);
                // now and then a windfall (what the debug tools can give), so upgrades reach the wheel
                else if (r == 6) run.Director.GainCoins(40);
            }
            host.Step();
        }

        Count(stats, "home");
        // A battle left mid-offer has no recorded result and is counted as lost.
        Count(stats, won == true ? "won" : "lost");
        if (Time.PauseCount != 0) return $"{Time.PauseCount} pauses left held at home";
        // Completed and failed are counted together, so a battle that reported both, or neither,
        // is caught. The call list must hold only this battle's calls for the count to be right.
        int ends = PublisherSdk.Calls.ToList().Count(c => c.Kind is SdkCallKind.LevelCompleted or SdkCallKind.LevelFailed);
        if (ends != 1) return $"the battle ended {ends} times";
        var error = run.Host.Log.Lines.FirstOrDefault(l => l.Level >= LogLevel.Error);
        // When no line is an error, FirstOrDefault gives a default entry whose message is null.
        if (error.Message != null) return "logged: " + error.Message;
        return null;
    }

    private static string State(BattleRun run, SessionRewardCardOffers offers, LuckyWheelManager wheel, ReviveController revive, EndGameController end) =>
        $" (pauses {Time.PauseCount}, offer {offers.OffersShown}, wheel {wheel.IsOpen}, revive {revive.IsOpen}, end {end.IsShown}, ended {run.Director.IsEnded}, wave {run.Director.CurrentWave}, video {PublisherSdk.IsVideoShowing})";

    /// <summary>What home will credit is what the end screen shows.</summary>
    private static string? CheckStored(EndGameController end)
    {
        // Only the soft currency is doubled. With 30 earned and the reward doubled, both the
        // stored value and the text must say 60, the text as "x60"; tower currency and experience
        // are compared as they are.
        int soft = end.IsDoubled ? 2 * end.SoftCurrencyAmount : end.SoftCurrencyAmount;
        if (PrefsHandler.LastCollectedCurrency != soft) return $"stored soft currency {PrefsHandler.LastCollectedCurrency}, the screen showed {soft}";
        if (end.SoftCurrencyText != "x" + soft.ToString(CultureInfo.InvariantCulture)) return $"the soft row reads {end.SoftCurrencyText} for {soft}";
        if (PrefsHandler.LastCollectedTowerCurrency != end.TowerAmount) return $"stored tower currency {PrefsHandler.LastCollectedTowerCurrency}, the screen showed {end.TowerAmount}";
        if (PrefsHandler.CollectedExperience != end.ExperienceAmount) return $"stored experience {PrefsHandler.CollectedExperience}, the screen showed {end.ExperienceAmount}";
        return null;
    }

    private static void Pick(Zorvik.ZVSessionRewards.UI.ZVSessionRewardCard[] cards, Random random, Dictionary<string, int> stats)
    {
        // The list is taken before the first pick, so the second pick below can hit the same card
        // again or one whose offer has just been answered.
        var shown = cards.Where(c => c.SceneObject.ActiveSelf).ToList();
        if (shown.Count == 0) return;
        shown[random.Next(shown.Count)].Select();
        if (random.Next(5) == 0)
        {
            shown[random.Next(shown.Count)].Select();
            Count(stats, "two picks in one frame");
        }
        Count(stats, "picks");
    }

    private static void BuyUpgrade(Random random)
    {
        var slots = DefenceManager.Instance!.slots;
        if (slots.Count == 0) return;
        var slot = slots[random.Next(slots.Count)];
        // A hidden button is left alone, as a player could not press it; the draw for that frame
        // then has no effect.
        if (slot.UpgradeButton.SceneObject.ActiveInHierarchy) slot.UpgradeButton.OnClick.Invoke();
    }
}
