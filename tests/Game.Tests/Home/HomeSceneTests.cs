/*
 * Runs the whole game headless around its home scene and compares the stored progress with what
 * the screen shows. A test writes the stored values first, then calls Home, which marks the
 * start-up popups as seen, loads the scene, steps some frames and hands back the UIManager. From
 * there it clicks, snaps or steps on. Frame time and clock time are separate: stepping the host
 * moves the frames, while the daily stage and the quests read HomeClock, which returns a field
 * that the test sets by hand. A second class measures the memory that scrolling the level path
 * allocates.
 */
using _Core.General;
using System.Globalization;
using _Core.Game;
using _Core.General.Managers;
using _Core.General.Quests;
using _Core.Home;
using _Core.Home.Footer;
using _Core.Home.General;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;
using Gatehold.Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Home;

/// <summary>
/// xUnit builds a new instance for every test case, so each one starts with its own game and with
/// the clock back at Noon.
/// </summary>
public sealed class HomeSceneTests : IDisposable
{
    /// <summary>
    /// A fixed UTC moment, so cool-downs and periods come out the same whatever the machine's clock
    /// or time zone.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
    // a player past the tutorials: on a fresh store the first one takes the player to a battle
    private readonly WholeGame game = new();
    /// <summary>
    /// The time the game sees. It stands still while frames are stepped and moves only when a test
    /// assigns it.
    /// </summary>
    private DateTime now = Noon;

    /// <summary>
    /// The lambda reads the field at each call, so a later assignment to now reaches the game
    /// without installing the source again.
    /// </summary>
    public HomeSceneTests() => HomeClock.Source = () => now;

    private HeadlessHost host => game.Host;

    public void Dispose() => game.Dispose();

    /// <summary>A player who has seen the start-up popups (slot chests, new features) for the stored level.</summary>
    private static void PopupsSeen()
    {
        PrefsHandler.SetSlotOpened(3, true);
        PrefsHandler.SetSlotOpened(4, true);
        PrefsHandler.Version = 1;
        // Copies the reached level as it is at this moment, so a test must set ReachedLevel before
        // it calls Home, or the feature popup finds levels it has not examined.
        PrefsHandler.LastCheckedFeatureLevel = PrefsHandler.ReachedLevel;
    }

    /// <summary>
    /// Stored values must be in place before this call, since start-up reads them. A test passes
    /// fewer frames when it wants to look while the gain icons are still in the air.
    /// </summary>
    private UIManager Home(int frames = 10)
    {
        PopupsSeen();
        host.LoadScene("Home");
        host.Step(frames);
        return UIManager.Instance!;
    }

    [Fact]
    public void The_last_battles_gains_are_stored_at_once_and_the_counters_catch_up_as_the_icons_land()
    {
        PrefsHandler.SetSoftCurrency(50);
        PrefsHandler.SetLastCollectedCurrency(10);
        PrefsHandler.SetLastCollectedTowerCurrency(7);
        PrefsHandler.SetCollectedExperience(45); // passes level 1 (40)
        var ui = Home(frames: 6);

        // committed in one frame, before any icon has landed
        Assert.Equal((60, 7, 0, 0, 0), (PrefsHandler.SoftCurrency, PrefsHandler.TowerCurrency,
            PrefsHandler.LastCollectedCurrency, PrefsHandler.LastCollectedTowerCurrency, PrefsHandler.CollectedExperience));
        // The 45 gained pays the 40 of the first level and leaves 5. The stored level counts from
        // 0, so it reads 1 here and 2 on the label below.
        Assert.Equal((1, 5), (PrefsHandler.PlayerLevel, PrefsHandler.Experience));
        var soft = ui.NavigationController!.softCurrency!.currencyText!;
        // The store already holds 60 while the label lags behind, which shows that the label
        // follows the icons and not the balance.
        Assert.True(int.Parse(soft.Text, CultureInfo.InvariantCulture) < 60);

        host.StepSeconds(3f);
        Assert.Equal("60", soft.Text);
        // Nothing may stay in flight once the icons have landed, or the label would keep differing
        // from the balance.
        Assert.Equal((0, 0), (ui.NavigationController.SoftInFlight, ui.NavigationController.TowerInFlight));
        Assert.Equal("2", ui.ExperienceController!.playerLevelText!.Text);
        Assert.Equal("5/70", ui.ExperienceController.ExperienceText!.Text);
        Assert.True(ui.IsStartupDone);
    }

    [Fact]
    public void Home_to_battle_and_back_the_gains_arrive_and_the_next_level_is_reached()
    {
        var ui = Home();
        host.ClickUI(ui.PlayButton!.SceneObject);
        host.Step(2);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        // what the battle's end screen leaves behind after a win
        PrefsHandler.SetLastCollectedCurrency(75);
        PrefsHandler.SetLastCollectedTowerCurrency(15);
        PrefsHandler.SetCollectedExperience(30);
        ConfigManager.NextLevel();
        Time.PushPause(); // the end screen was a modal
        // NextLevel has raised the reached level, so the popups must be marked as seen again
        // before home loads.
        PopupsSeen();
        host.LoadScene("Home");
        host.StepSeconds(3f);
        // The loaded scene has its own UIManager; the reference taken before the battle belongs to
        // the old one.
        ui = UIManager.Instance!;
        // The 30 experience stays below the 40 the first level asks, so it is stored unchanged.
        Assert.Equal((75, 15, 30), (PrefsHandler.SoftCurrency, PrefsHandler.TowerCurrency, PrefsHandler.Experience));
        Assert.Equal("75", ui.NavigationController!.softCurrency!.currencyText!.Text);
        Assert.Equal((1, 1), (PrefsHandler.ReachedLevel, ui.LevelSelector!.CurrentItemIndex));
        Assert.Equal(1, PrefsHandler.CurrentLevel);
        Assert.True(ui.PlayButton!.Interactable);
    }

    /// <summary>
    /// The gains are added and their pending keys cleared in one go, so the second load finds
    /// nothing left to add. A result of 0 would mean they were lost with the icons, and 20 that
    /// they were paid twice.
    /// </summary>
    [Fact]
    public void Leaving_home_while_icons_fly_neither_loses_nor_credits_twice()
    {
        PrefsHandler.SetLastCollectedCurrency(10);
        Home(frames: 4);
        host.LoadScene("Home");
        host.StepSeconds(3f);
        Assert.Equal(10, PrefsHandler.SoftCurrency);
    }

    [Fact]
    public void Only_the_cards_near_the_view_exist_even_far_along_the_path()
    {
        PrefsHandler.SetReachedLevel(1000);
        PrefsHandler.SetCurrentLevel(1000);
        var ui = Home();
        var path = ui.LevelSelector!;
        // The path reaches 20 levels past the reached index, yet cards exist only around the view:
        // at most four on either side of the middle one.
        Assert.Equal(1020, path.LevelCount);
        Assert.True(path.Cards.Count <= 2 * 4 + 1);
        Assert.Equal(1000, path.CurrentItemIndex);
        Assert.NotNull(path.CardAt(1000));
        // Levels are stored from 0 and shown from 1, so index 1000 carries the number 1001.
        Assert.Equal("1001. " + ConfigManager.GetLevel(1000).DisplayName, path.NameOf(1000));
    }

    /// <summary>
    /// Negative levels read as 0 and huge ones as MaxStoredLevel. A current level beyond the
    /// reached one falls back to it, as 50 does to 3.
    /// </summary>
    [Theory]
    [InlineData(-7, -7, 0)]
    [InlineData(-1, int.MaxValue, 0)]
    [InlineData(int.MaxValue, int.MaxValue, PrefsHandler.MaxStoredLevel)]
    [InlineData(3, 50, 3)]
    public void A_hand_edited_stored_level_is_clamped_when_read_and_the_path_opens_on_the_reached_one(int storedReached, int storedCurrent, int reached)
    {
        // Written through Prefs directly, past the PrefsHandler setters, as an edited save would
        // be.
        Prefs.SetInt("ReachedLevel", storedReached);
        Prefs.SetInt("CurrentLevel", storedCurrent);
        var ui = Home();
        Assert.Equal(reached, PrefsHandler.ReachedLevel);
        Assert.Equal(reached, ui.LevelSelector!.CurrentItemIndex);
        Assert.Equal(reached, PrefsHandler.CurrentLevel);
        // A count worked out from an unclamped int.MaxValue would overflow and turn negative.
        Assert.True(ui.LevelSelector.LevelCount > 0);
        Assert.True(ui.PlayButton!.Interactable);
    }

    [Fact]
    public void Centring_a_locked_card_closes_Play_and_Play_refuses_a_level_beyond_the_reached_one()
    {
        PrefsHandler.SetReachedLevel(2);
        var ui = Home();
        var path = ui.LevelSelector!;
        path.Snap(4);
        // Long enough for both snaps in this test: 2 to 4 takes 3 × 0.33 = 0.99 seconds and 4 to 1
        // takes 0.66.
        host.StepSeconds(1.5f);
        Assert.Equal(4, path.CurrentItemIndex);
        // The locked level is stored as the current one all the same; what keeps it from being
        // played is Play, not the selection.
        Assert.Equal(4, PrefsHandler.CurrentLevel);
        Assert.False(ui.PlayButton!.Interactable);
        // Called directly, past the disabled button, to show that the method itself refuses the
        // level.
        ui.Play();
        host.Step(2);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);

        path.Snap(1);
        host.StepSeconds(1.5f);
        Assert.Equal(1, PrefsHandler.CurrentLevel);
        Assert.True(ui.PlayButton.Interactable);
    }

    [Theory]
    [InlineData(2.5f, 2)]   // ties go to the even card
    [InlineData(3.5f, 4)]
    [InlineData(3.4f, 3)]
    public void The_card_nearest_the_middle_is_selected_and_stored(float progress, int card)
    {
        PrefsHandler.SetReachedLevel(10);
        var ui = Home();
        // Lets the opening of the scene settle before the panel is placed by hand.
        host.StepSeconds(3f);
        var path = ui.LevelSelector!;
        // The panel moves down as the path advances, one Pitch per card, so a progress of 2.5 puts
        // it at −2.5 × Pitch.
        path.ContentPanel!.AnchoredPosition = new System.Numerics.Vector2(0, -progress * path.Pitch);
        host.Step(2);
        Assert.Equal(progress, path.ScrollProgress, 3);
        Assert.Equal((card, card), (path.CurrentItemIndex, PrefsHandler.CurrentLevel));
        Assert.NotNull(path.CardAt(card));
    }

    [Fact]
    public void A_new_snap_stops_the_running_one_and_the_path_ends_on_the_newer_target()
    {
        PrefsHandler.SetReachedLevel(10);
        var ui = Home();
        var path = ui.LevelSelector!;
        // From card 10 to 0 the snap runs its capped 2 seconds, so it is meant to be still under
        // way when the second one starts.
        path.Snap(0);
        host.Step(5);
        path.Snap(7);
        // Longer than the 2 seconds any snap can last, so the newer one is over.
        host.StepSeconds(2.5f);
        Assert.Equal(7, path.CurrentItemIndex);
        Assert.False(path.IsSnapping);
        // If the first snap were still running, it would pull the panel off card 7.
        Assert.Equal(-7 * path.Pitch, path.ContentPanel!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Lines_are_recomputed_only_while_their_cards_move()
    {
        PrefsHandler.SetReachedLevel(5);
        var ui = Home();
        host.StepSeconds(1f);
        // ToArray takes a copy, so the later counts are compared with fixed numbers.
        var counts = ui.LevelSelector!.Lines.Select(l => l.Recomputes).ToArray();
        host.Step(30);
        Assert.Equal(counts, ui.LevelSelector.Lines.Select(l => l.Recomputes).ToArray());
    }

    [Fact]
    public void Footer_locks_dots_and_clicks()
    {
        PrefsHandler.SetReachedLevel(1); // Upgrade opens at 1, Building at 2
        // Ample balances, so that a dot missing from the locked Building tab comes from its lock
        // and not from a lack of money.
        PrefsHandler.SetTowerCurrency(1000);
        PrefsHandler.SetSoftCurrency(1000);
        var ui = Home();
        var footer = ui.FooterController!;
        var b = footer.FooterButtons;
        Assert.True(b[HomeTab.Shop].IsLocked);
        Assert.True(b[HomeTab.Event].IsLocked);
        Assert.True(b[HomeTab.Building].IsLocked);
        Assert.False(b[HomeTab.Upgrade].IsLocked);
        Assert.True(b[HomeTab.Home].IsActive);

        // The baseline for the clicks below: a locked tab adds no sound and an open one adds
        // exactly one.
        int plays = SoundManager.Plays.Count;
        host.ClickUI(b[HomeTab.Building].SceneObject);
        host.Step();
        Assert.True(b[HomeTab.Home].IsActive);
        Assert.Equal(plays, SoundManager.Plays.Count);

        host.ClickUI(b[HomeTab.Upgrade].SceneObject);
        host.Step();
        Assert.True(b[HomeTab.Upgrade].IsActive);
        Assert.False(b[HomeTab.Home].Screen!.ActiveSelf);
        Assert.True(b[HomeTab.Upgrade].Screen!.ActiveSelf);
        // The bar changes with the tab: the upgrade tab shows the special currency and hides the
        // tower one.
        Assert.True(ui.NavigationController!.specialCurrency!.SceneObject.ActiveSelf);
        Assert.False(ui.NavigationController.towerCurrency!.SceneObject.ActiveSelf);

        Assert.Equal(plays + 1, SoundManager.Plays.Count);

        // the active tab clicked again stays active and clicks again
        host.ClickUI(b[HomeTab.Upgrade].SceneObject);
        host.Step();
        Assert.True(b[HomeTab.Upgrade].IsActive);
        Assert.Equal(plays + 2, SoundManager.Plays.Count);

        // a locked building tab keeps its dot as it was, whatever the balances
        Assert.False(b[HomeTab.Building].IsNotifying);
    }

    [Fact]
    public void The_building_dot_follows_the_balances_as_they_change()
    {
        PrefsHandler.SetReachedLevel(5);
        var ui = Home();
        var dot = ui.FooterController!.FooterButtons[HomeTab.Building];
        Assert.False(dot.IsNotifying);
        PrefsHandler.SetTowerCurrency(100_000);
        PrefsHandler.SetSoftCurrency(100_000);
        // No frame is stepped between the setters and this line, so the dot must react to the
        // balance change itself.
        Assert.True(dot.IsNotifying);
        // A building costs both currencies, so an empty tower balance puts the dot out although
        // the soft one is still full.
        PrefsHandler.SetTowerCurrency(0);
        Assert.False(dot.IsNotifying);
    }

    /// <summary>
    /// The number is added to Noon, so negative minutes lie in the past. A start 23:59 ago leaves
    /// 00:01 of the 24 hours, one exactly 24 hours ago leaves nothing and is ready, and text that
    /// is no date counts as no start at all.
    /// </summary>
    public static TheoryData<string?, double, bool, string> DailyCases => new()
    {
        { null, 0, true, DailyStageController.ReadyText },
        { "stored", -23 * 60 - 59, false, "00:01" },
        { "stored", -24 * 60, true, DailyStageController.ReadyText },
        { "stored", -30, false, "23:30" },
        { "stored", +120, false, "24:00" },      // a start in the future counts as now (and is stored so)
        { "garbage", 0, true, DailyStageController.ReadyText },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void Daily_stage_states_follow_the_clock_in_any_culture(string? stored, double minutesAgo, bool ready, string text)
    {
        // These cultures differ in date order, separators and, for ar-SA, the calendar, so a stamp
        // written or read in the current culture would not come back the same.
        foreach (var culture in new[] { "en-US", "de-DE", "ar-SA", "ja-JP" })
        {
            var previous = CultureInfo.CurrentCulture;
            try
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                PrefsHandler.SetReachedLevel(3);
                // All four rounds share one store, so the stamp of the previous culture must go
                // first; the null case depends on there being none.
                PrefsHandler.DeleteLastDailyStage();
                if (stored == "stored") PrefsHandler.SetLastDailyStageUtc(Noon.AddMinutes(minutesAgo));
                else if (stored != null) PrefsHandler.SetLastDailyStage("not a date");
                var daily = Home().DailyStageController!;
                Assert.Equal(ready, daily.IsReady);
                Assert.Equal(text, daily.playText!.Text);
                Assert.Equal(ready, daily.notificationIcon!.ActiveSelf);
                // The stored key exists only while the cool-down runs, so it must be gone once the
                // button is ready.
                Assert.Equal(!ready, PrefsHandler.CheckLastDailyKey());
            }
            finally
            {
                // Restored even when an assertion throws, so the culture does not leak into other
                // tests on this thread.
                CultureInfo.CurrentCulture = previous;
            }
        }
    }

    [Fact]
    public void A_cool_down_that_runs_out_while_home_is_open_turns_the_button_ready()
    {
        PrefsHandler.SetReachedLevel(3);
        // Leaves 30 seconds of the cool-down.
        PrefsHandler.SetLastDailyStageUtc(Noon.AddHours(-24).AddSeconds(30));
        var daily = Home().DailyStageController!;
        Assert.False(daily.IsReady);
        // Frames pass but the clock does not, so the button has to stay locked: stepped time must
        // not count towards the cool-down.
        host.StepSeconds(10f);
        Assert.False(daily.IsReady);
        // One second past the end. The steps that follow give the open screen time to look at the
        // clock again.
        now = Noon.AddSeconds(31);
        host.StepSeconds(25f);
        Assert.True(daily.IsReady);
        Assert.Equal(DailyStageController.ReadyText, daily.playText!.Text);
    }

    /// <summary>
    /// Counts warnings by the start of their message, so a test can ask about one subject and
    /// ignore the rest of the log.
    /// </summary>
    private int Warnings(string about) => host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith(about, StringComparison.Ordinal));

    /// <summary>
    /// Every start ahead of now is replaced by now. Only the far ones, such as 25 hours, are also
    /// logged as a fault, while 2 hours pass silently.
    /// </summary>
    [Theory]
    [InlineData(40 * 365 * 24, true)] // a time server 40 years ahead stored it
    [InlineData(25, true)]            // a device clock set forward a day and an hour, then put back
    [InlineData(2, false)]            // put back two hours: no fault, and no longer wait either
    public void A_daily_stage_start_ahead_of_now_restarts_the_cool_down_from_now(int hoursAhead, bool stale)
    {
        PrefsHandler.SetReachedLevel(3);
        PrefsHandler.SetLastDailyStageUtc(Noon.AddHours(hoursAhead));
        var daily = Home().DailyStageController!;

        Assert.False(daily.IsReady);
        Assert.Equal("24:00", daily.playText!.Text);
        // The corrected start is written back, so the next check finds a valid stamp instead of
        // correcting it again.
        Assert.Equal(Noon, PrefsHandler.LastDailyStageUtc);
        // Enough time for further checks, which must not repeat the warning.
        host.StepSeconds(130f);
        Assert.Equal(stale ? 1 : 0, Warnings("Daily stage:"));

        // never locked out for more than one period
        now = Noon.AddHours(24);
        host.StepSeconds(61f);
        Assert.True(daily.IsReady);
        Assert.Equal(DailyStageController.ReadyText, daily.playText.Text);
        Assert.Equal(stale ? 1 : 0, Warnings("Daily stage:"));
    }

    [Fact]
    public void The_daily_button_is_decided_from_one_reading_of_the_clock()
    {
        PrefsHandler.SetReachedLevel(3);
        // The cool-down ends 30 seconds after Noon, between the two times the clock below returns.
        PrefsHandler.SetLastDailyStageUtc(Noon.AddHours(-24).AddSeconds(30));
        var daily = Home().DailyStageController!;
        // a clock that reads either side of the cool-down's end by turns
        int reads = 0;
        // Even reads give Noon and odd ones 31 seconds later. A check that read twice could work
        // out the time left before the end and the ready state after it.
        HomeClock.Source = () => reads++ % 2 == 0 ? Noon : Noon.AddSeconds(31);

        daily.CheckDailyStage();
        Assert.False(daily.IsReady);
        // The 30 seconds left are cut to whole minutes, so the text shows 00:00 while the button
        // is still locked.
        Assert.Equal("00:00", daily.playText!.Text);
        Assert.True(PrefsHandler.CheckLastDailyKey());
        // This takes the next reading, past the end: the call returns zero and also turns the
        // button ready and removes the stored key.
        Assert.Equal(TimeSpan.Zero, daily.CheckTimeLeft());
        Assert.True(daily.IsReady);
        Assert.Equal(DailyStageController.ReadyText, daily.playText.Text);
        Assert.False(PrefsHandler.CheckLastDailyKey());
    }

    [Fact]
    public void The_daily_stage_starts_a_reached_level_and_its_bonus_request_is_taken_once()
    {
        PrefsHandler.SetReachedLevel(3);
        // A selection beyond the reached level; by the time the battle starts it must have come
        // down to 3.
        PrefsHandler.SetCurrentLevel(9);
        var daily = Home().DailyStageController!;
        host.ClickUI(daily.playButton!.SceneObject);
        host.Step(2);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal(3, PrefsHandler.CurrentLevel);
        // Starting the stage, not winning it, begins the cool-down.
        Assert.Equal(Noon, PrefsHandler.LastDailyStageUtc);
        // the battle took the request: it plays the bonus level and the flag is cleared
        var battle = _Core.Game.General.GameManager.Instance!;
        var bonus = GameData.Current!.HomePath.DailyBonusLevelData;
        Assert.NotNull(bonus);
        Assert.True(battle.IsBonusStage);
        Assert.Same(bonus, battle.CurrentLevel);
        // The battle has already taken the request, so a second take finds none and a later battle
        // cannot turn into a bonus stage by mistake.
        Assert.Null(ConfigManager.Instance!.TakeBonusStage());

        // a bonus win pays but moves no level on, and the end screen names it
        battle.EndGame(true);
        host.Step();
        Assert.Equal((3, 3), (PrefsHandler.ReachedLevel, PrefsHandler.CurrentLevel));
        Assert.Equal("Special Level", ((_Core.Game.UI.EndGameController)battle.EndScreen!).levelText!.Text);

        // the next battle is an ordinary one on the stored level
        host.LoadScene("Game");
        host.Step(2);
        battle = _Core.Game.General.GameManager.Instance!;
        Assert.False(battle.IsBonusStage);
        Assert.Same(ConfigManager.GetLevel(3), battle.CurrentLevel);
    }

    [Fact]
    public void Quests_are_drawn_on_a_fresh_store_and_redrawn_when_the_period_rolls_over()
    {
        PrefsHandler.SetReachedLevel(1);
        var ui = Home();
        var quests = QuestManager.Instance!;
        Assert.Equal(3, quests.Rows.Count);
        Assert.All(quests.Rows.Values, r => Assert.Equal(Quest.GoNowText, r.ButtonText));
        Assert.Equal(Noon, PrefsHandler.LastDailyQuestUtc);

        PrefsHandler.SetDailyQuestProgress(QuestType.Kill, 5);
        // One hour short of the period, so the check must keep the progress.
        now = Noon.AddHours(23);
        quests.CheckQuests();
        Assert.Equal(5, PrefsHandler.GetDailyQuestProgress(QuestType.Kill));
        // Exactly 24 hours already counts as the next period: progress returns to 0 and the new
        // period starts at this moment.
        now = Noon.AddHours(24);
        quests.CheckQuests();
        Assert.Equal(0, PrefsHandler.GetDailyQuestProgress(QuestType.Kill));
        Assert.Equal(now, PrefsHandler.LastDailyQuestUtc);
    }

    [Theory]
    [InlineData(40 * 365 * 24, true)]
    [InlineData(2, false)]
    public void A_quest_period_start_ahead_of_now_restarts_the_period_and_the_quests_reset_one_period_on(int hoursAhead, bool stale)
    {
        PrefsHandler.SetReachedLevel(1);
        PrefsHandler.SetLastDailyQuestUtc(Noon.AddHours(hoursAhead));
        PrefsHandler.SetDailyQuestProgress(QuestType.Kill, 5);
        Home();
        var quests = QuestManager.Instance!;

        Assert.Equal(Noon, PrefsHandler.LastDailyQuestUtc);
        Assert.Equal("24:00", quests.timeLeftText!.Text);
        // the quests drawn stay for the new period
        Assert.Equal(5, PrefsHandler.GetDailyQuestProgress(QuestType.Kill));
        // A second check at the same time must not log again, because the first one has stored the
        // corrected start.
        quests.CheckQuests();
        Assert.Equal(stale ? 1 : 0, Warnings("Daily quests:"));

        // One full period after the corrected start, not after the stamp that lay ahead.
        now = Noon.AddHours(24);
        quests.CheckQuests();
        Assert.Equal(0, PrefsHandler.GetDailyQuestProgress(QuestType.Kill));
        Assert.Equal(now, PrefsHandler.LastDailyQuestUtc);
        Assert.Equal(stale ? 1 : 0, Warnings("Daily quests:"));
    }

    [Theory]
    [InlineData(+5)]     // a stored moment in the future counts as now: the period runs on
    [InlineData(-1)]
    public void A_period_stamp_from_a_moved_clock_never_stretches_the_period(int hours)
    {
        PrefsHandler.SetLastDailyQuestUtc(Noon.AddHours(hours));
        // Without the clamp, a stamp 5 hours ahead would leave 29 hours of a 24-hour period; one
        // an hour back leaves 23.
        Assert.True(QuestManager.TimeLeft() <= QuestManager.Period);
    }

    [Fact]
    public void A_stored_quest_id_beyond_the_list_draws_anew()
    {
        // Keeps the period current, so the new draw can only come from the index 99 and not from a
        // rollover.
        PrefsHandler.SetLastDailyQuestUtc(Noon);
        PrefsHandler.SetDailyQuestID(QuestType.Dig, 99);
        Home();
        Assert.InRange(PrefsHandler.GetDailyQuestID(QuestType.Dig), 0, GameData.Current!.DailyQuestConfig.Quests[QuestType.Dig].Count - 1);
    }

    /// <summary>
    /// No scene is loaded here: the events write their progress to the store, so they count without
    /// a QuestManager on screen.
    /// </summary>
    [Fact]
    public void Game_events_count_for_the_missions_they_stand_for()
    {
        PrefsHandler.SetLastDailyQuestUtc(Noon);
        PrefsHandler.SetDailyQuestID(QuestType.Kill, 0);  // KillEnemies
        PrefsHandler.SetDailyQuestID(QuestType.Dig, 0);   // DigTiles: waves cleared
        PrefsHandler.SetDailyQuestID(QuestType.Merge, 1); // ReachPickaxeLevel: a tower's level
        for (int i = 0; i < 3; i++) QuestEvents.EnemyKilled();
        QuestEvents.WaveCleared();
        QuestEvents.LevelWon();
        int level = QuestManager.Current(QuestType.Merge)!.TargetLevel;
        // A tower one level short of the target adds nothing, and the level won above counts for
        // none of the three missions either.
        QuestEvents.BuildingLevelReached(level - 1);
        Assert.Equal((3, 1, 0), (PrefsHandler.GetDailyQuestProgress(QuestType.Kill),
            PrefsHandler.GetDailyQuestProgress(QuestType.Dig), PrefsHandler.GetDailyQuestProgress(QuestType.Merge)));
        QuestEvents.BuildingLevelReached(level);
        Assert.True(QuestManager.IsDailyQuestCompleted(QuestType.Merge));
    }

    [Fact]
    public void Claiming_a_quest_credits_once_and_leaves_the_battle_keys_alone()
    {
        PrefsHandler.SetReachedLevel(1);
        var ui = Home();
        var row = QuestManager.Instance!.Rows[QuestType.Kill];
        // Far more than the quest asks. The value goes straight into the store, so CheckQuests has
        // to run before the row offers the claim.
        PrefsHandler.SetDailyQuestProgress(QuestType.Kill, 10_000);
        QuestManager.Instance.CheckQuests();
        Assert.Equal(Quest.ClaimText, row.ButtonText);
        Assert.True(ui.QuestsButton!.SceneObject.ActiveSelf);
        host.ClickUI(ui.QuestsButton.SceneObject);
        host.StepSeconds(1f);
        Assert.True(QuestManager.Instance.IsShown);
        host.ClickUI(row.button!.SceneObject);
        host.Step();
        Assert.True(row.IsClaimed);

        var reward = QuestManager.GetReward(QuestType.Kill)!;
        int soft = reward.GetReward(MissionReward.Type.SoftCurrency);
        // A second claim, made directly on the row: the balance below must still hold a single
        // reward.
        row.CollectReward();
        Assert.Equal(soft, PrefsHandler.SoftCurrency);
        Assert.Equal(Quest.ClaimedText, row.ButtonText);
        // The reward must not pass through the pending battle gains, or the next visit home would
        // add it again.
        Assert.Equal(0, PrefsHandler.LastCollectedCurrency);
        // Once the icons have landed the balance is the same, so their landing moves only the
        // label.
        host.StepSeconds(3f);
        Assert.Equal(soft, PrefsHandler.SoftCurrency);
        Assert.False(QuestManager.HasAnyUnclaimedRewards());
    }
}

/// <summary>
/// Its game is built with battle: false, since only the home path is scrolled and measured here.
/// </summary>
public sealed class HomeScrollAllocationTests : IDisposable
{
    private readonly WholeGame game = new(battle: false);

    private HeadlessHost host => game.Host;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Scrolling_the_path_steadily_allocates_nothing_per_frame()
    {
        // Far along the path, so the 1,000 steps of 7 units have many levels to pass over.
        PrefsHandler.SetReachedLevel(1000);
        host.LoadScene("Home");
        host.StepSeconds(3f);
        var path = UIManager.Instance!.LevelSelector!;
        var content = path.ContentPanel!;
        float y = content.AnchoredPosition.Y;
        // warm every path once (cards rebinding, lines, column tiles and stretches)
        for (int i = 0; i < 400; i++)
        {
            // A rising y takes the path back towards the lower levels.
            y += 7f;
            content.AnchoredPosition = new System.Numerics.Vector2(0, y);
            host.Step();
        }
        // Read after the warm-up, so first-time work is not counted. The counter covers this
        // thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            y += 7f;
            content.AnchoredPosition = new System.Numerics.Vector2(0, y);
            host.Step();
        }
        // Taken before the assertion, because building its message allocates memory too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 600 scrolling frames ({bytes / 600.0:F1} a frame); cards {path.Cards.Count}, at {path.CurrentItemIndex}");
    }
}
