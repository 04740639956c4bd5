/*
 * Drives the battle's end, revive, card offer, toast and wheel screens on a headless host,
 * checking text, layout, pauses and payouts by stepping frames by hand. The constructor installs
 * the shipped data and sprites, builds the screens in one host build and runs a first frame; each
 * test then opens a screen, steps time, clicks or raises reward events, and reads the screen back.
 * Tests share the rewards manager, the screens and a log of the revive outcomes. Several wait 0.6
 * s before clicking, since a newly opened screen refuses presses at first. Video rewards count
 * only while the screen has a request outstanding, so tests also raise unrequested and repeated
 * ones.
 */
using System.Globalization;
using _Core.Game.General;
using _Core.Game.Reward;
using _Core.Game.UI;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards;

namespace Game.Tests.Battle;

/// <summary>The end, revive, toast and wheel screens as the battle builds them, driven without a director.</summary>
public sealed class BattleScreenTests : IDisposable
{
    /// <summary>
    /// Each frame is 0.05 s, so 20 frames make a second and StepSeconds(0.6f) runs about 12 of
    /// them. The frame limits and time ranges in the tests rest on this step.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.05f);
    private readonly ZVSessionRewardManager rewards;
    private readonly BattleScreens.Parts screens;
    /// <summary>
    /// Holds the revive panel's outcomes in the order they happen, so a test can catch a wrong
    /// outcome as well as one that fires twice.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one, theory rows
    /// included. Data and sprites go in before the screens are built.
    /// </summary>
    public BattleScreenTests()
    {
        GameData.Install(ShippedData.Data);
        var sheet = Gatehold.Engine.Painting.SpriteSheetLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "data", "sprites.json"));
        foreach (var d in sheet.Sprites) Sprites.Register(new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border));
        // Home gets an empty builder, so loading that scene adds no objects to a test.
        SceneManager.Register(0, "Home", _ => { });
        Analytics.Writer = new MemoryAnalyticsWriter();
        PublisherSdk.ReportReady();
        // A video lasts 1 s, or 20 frames, short enough for the revive test to step through it.
        PublisherSdk.VideoSeconds = 1f;
        (rewards, screens) = host.Build(() =>
        {
            new SceneObject("ConfigManager").AddComponent<ConfigManager>();
            var m = new SceneObject("Rewards").AddComponent<ZVSessionRewardManager>();
            foreach (var (key, card) in ShippedData.Data.SessionRewards) m.SessionRewards[key] = card;
            var ui = new SceneObject("UI").AddComponent<UIManager>();
            var s = BattleScreens.Build(ui, UIObject.CreateCanvas("HUD").Rect(), new List<int> { 10 }, 20);
            return (m, s);
        });
        screens.Revive.OnQuit = () => calls.Add("quit");
        screens.Revive.OnRevive = () => calls.Add("revive");
        // The wave is counted from zero, so 2 here is what makes the defeat case read "Wave 3".
        screens.EndGame.CurrentWave = () => 2;
        host.Step();
    }

    public void Dispose()
    {
        Sprites.Clear();
        GameData.Uninstall();
        host.Dispose();
    }

    /// <summary>
    /// Ends the showing video at once instead of stepping through its second, then runs a frame
    /// before the caller checks the payout. A video must already have been requested.
    /// </summary>
    private void WatchVideo()
    {
        PublisherSdk.SkipToEnd();
        host.Step();
    }

    // ---- end screen

    [Theory]
    [InlineData(true, 4, "Level 5", "All Waves Cleared!", EndGameController.Victory)]
    [InlineData(false, 0, "Level 1", "<color=#80F639>You Reached</color> Wave 3", EndGameController.Defeat)]
    public void The_end_screen_tells_the_result_level_and_wave(bool win, int level, string levelText, string waveText, string result)
    {
        // The stored level is zero-based: 4 is shown as "Level 5" and 0 as "Level 1".
        PrefsHandler.SetCurrentLevel(level);
        var end = screens.EndGame;
        end.ShowEndGame(win, 40, 12, 7, false);
        Assert.Equal(levelText, end.levelText!.Text);
        Assert.Equal(waveText, end.waveText!.Text);
        Assert.Equal(result, end.victoryText!.Text);
        Assert.Equal(new[] { "x40", "x12", "x7" }, new[] { end.SoftCurrencyText, end.ExperienceText, end.TowerText });
        Assert.True(Time.IsPaused);
        // Fireworks must not be on at once even after a win; they come within the next 0.6 s, and
        // after a defeat they stay off.
        Assert.False(end.fireworkParticle!.ActiveSelf);
        host.StepSeconds(0.6f);
        Assert.Equal(win, end.fireworkParticle!.ActiveSelf);
        Assert.Equal(3, end.RowCount);
    }

    [Fact]
    public void Doubling_pays_once_for_its_own_video_and_the_stored_amount_keeps_it()
    {
        var end = screens.EndGame;
        // The stored amount starts equal to the 40 passed to the screen, so doubling has to bring
        // both the label and the store to 80.
        PrefsHandler.SetLastCollectedCurrency(40);
        // a reward nobody here asked for, before the screen, changes nothing
        end.OnReward(PublisherSdk.PlacementMultiplyReward);
        end.ShowEndGame(false, 40, 12, 7, false);
        host.StepSeconds(0.6f); // past the moment the screen takes no press
        Assert.Equal("80", end.doubleRewardsText!.Text);

        // The placement is right but no video was requested, so the amount must stay at 40 even
        // with the screen open.
        PublisherSdk.RewardedVideoRewarded.Invoke(PublisherSdk.PlacementMultiplyReward);
        Assert.Equal("x40", end.SoftCurrencyText);

        host.ClickUI(end.doubleRewardsButton!.SceneObject);
        Assert.True(end.Video.IsOutstanding);
        PublisherSdk.RewardedVideoRewarded.Invoke(PublisherSdk.PlacementRevive); // another placement
        Assert.Equal("x40", end.SoftCurrencyText);
        WatchVideo();
        Assert.Equal("x80", end.SoftCurrencyText);
        Assert.Equal(80, PrefsHandler.LastCollectedCurrency);
        // Only the soft currency doubles; the experience row keeps its 12.
        Assert.Equal("x12", end.ExperienceText);
        Assert.False(end.doubleRewardsButton.SceneObject.ActiveSelf);

        // a second reward for the same request pays nothing more
        end.OnReward(PublisherSdk.PlacementMultiplyReward);
        Assert.Equal(80, PrefsHandler.LastCollectedCurrency);

        // Continue is pressed twice to show that a repeated press is harmless and the pause stays
        // released.
        end.OnContinueButtonClicked();
        end.OnContinueButtonClicked();
        Assert.False(Time.IsPaused);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_doubling_video_is_offered_only_when_there_is_something_to_double(int soft, bool offered)
    {
        var end = screens.EndGame;
        end.ShowEndGame(false, soft, 3, 0, false);
        // Waiting out the delay first means a refusal in the zero case comes from having nothing
        // to double, not from the screen ignoring early presses.
        host.StepSeconds(0.6f);
        Assert.Equal(offered, end.doubleRewardsButton!.SceneObject.ActiveInHierarchy);
        // Invoking the handler directly skips the pointer's hit test, so with 0 currency the
        // handler itself must refuse although the button is hidden.
        end.doubleRewardsButton.OnClick.Invoke();
        Assert.Equal(offered, end.Video.IsOutstanding);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(40, false)]
    [InlineData(40, true)]
    public void Continue_leaves_no_hole_where_the_double_button_would_stand(int soft, bool doubled)
    {
        var end = screens.EndGame;
        end.ShowEndGame(false, soft, 3, 0, false);
        host.StepSeconds(0.6f); // popped in
        if (doubled)
        {
            host.ClickUI(end.doubleRewardsButton!.SceneObject);
            WatchVideo();
        }
        var rows = ((RectTransform)end.rewardsParent!).GetScreenRect();
        var panel = end.panel!.GetScreenRect();
        var go = end.continueButton!.Rect().GetScreenRect();
        // screen y grows upwards
        float above = rows.Y - (go.Y + go.Height), below = go.Y - panel.Y;
        // Branches on what the screen really shows, then asserts that this matches the case, so a
        // button wrongly shown or hidden fails in either branch.
        if (end.doubleRewardsButton!.SceneObject.ActiveSelf)
        {
            var twice = end.doubleRewardsButton.Rect().GetScreenRect();
            Assert.True(soft > 0 && !doubled);
            Assert.True(go.Y + go.Height <= twice.Y, "Continue stands under the double button");
        }
        else
        {
            Assert.True(soft == 0 || doubled);
            // midway between the rewards and the panel's foot
            Assert.InRange(above / below, 0.8f, 1.25f);
        }
    }

    [Fact]
    public void A_late_tap_on_the_timed_out_revive_button_does_not_start_the_doubling_video_under_it()
    {
        var end = screens.EndGame;
        var revive = screens.Revive;
        // Replaces the logging callback so that running out of time opens the end screen, putting
        // its double button where the revive button stood.
        screens.Revive.OnQuit = () => end.ShowEndGame(false, 40, 3, 1, false);
        revive.ShowRevivePanel();
        host.StepSeconds(0.6f); // the panel has popped in
        // The point is saved while the revive button is up, because the later taps must land on
        // the same spot of the screen whatever lies there by then.
        var reviveButton = HostUIExtensions.ScreenCenter(revive.reviveButton!.SceneObject);
        // 200 frames are 10 s, ample for what is left of the 5 s countdown.
        Assert.True(host.StepUntil(() => end.IsShown, 200));

        // Taps at the moment the end screen appears and 0.3 s later both fall inside its refusal
        // time; the one at 0.6 s is accepted. The second refusal shows that the guard covers more
        // than the first frame.
        host.Click(reviveButton);
        host.StepSeconds(0.3f);
        host.Click(reviveButton);
        Assert.False(end.Video.IsOutstanding);
        Assert.False(PublisherSdk.IsVideoShowing);

        host.StepSeconds(0.3f);
        // the two buttons stand in one place: a tap there now is the player's own
        Assert.True(end.doubleRewardsButton!.Rect().ContainsScreenPoint(reviveButton));
        host.Click(reviveButton);
        Assert.True(end.Video.IsOutstanding);
    }

    [Fact]
    public void The_revive_panel_takes_no_press_the_moment_the_Gate_falls_under_the_pointer()
    {
        var revive = screens.Revive;
        revive.ShowRevivePanel();
        // This click lands in the same frame the panel opens and must not request a video; the
        // same click 0.6 s later must.
        host.ClickUI(revive.reviveButton!.SceneObject);
        Assert.False(revive.Video.IsOutstanding);
        host.StepSeconds(0.6f);
        host.ClickUI(revive.reviveButton.SceneObject);
        Assert.True(revive.Video.IsOutstanding);
    }

    [Fact]
    public void A_second_showing_is_ignored_and_keeps_one_set_of_rows()
    {
        var end = screens.EndGame;
        end.ShowEndGame(true, 10, 1, 1, false);
        end.ShowEndGame(false, 99, 1, 1, false);
        Assert.Equal(3, end.RowCount);
        Assert.Equal("x10", end.SoftCurrencyText);
        // The ignored call must not add a pause of its own, or closing the screen once would leave
        // the game paused.
        Assert.Equal(1, Time.PauseCount);
    }

    // ---- the card offer

    [Theory]
    [InlineData(new[] { true, true, false })]
    [InlineData(new[] { true, false, true })]
    [InlineData(new[] { false, true, true })]
    public void A_two_card_offer_stands_in_the_middle_with_no_gap_between_its_cards(bool[] used)
    {
        var offers = screens.Offers;
        var cards = ShippedData.Data.SessionRewards.Values.Take(3).ToArray();
        // A null marks a card place with nothing to offer. The three cases empty the last, middle
        // and first place, so the centring cannot depend on which one is missing.
        var offered = used.Select((u, i) => u ? cards[i] : null).ToArray();
        offers.StartRoutine(offers.OfferReward(offered));
        host.Step(2);
        var shown = offers.cards.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Rect().GetScreenRect()).OrderBy(r => r.X).ToArray();
        Assert.Equal(2, shown.Length);
        var screen = offers.Rect().GetScreenRect();
        float middle = screen.X + screen.Width / 2;
        // Centred means the left card's left edge and the right card's right edge are equally far
        // from the middle, compared to one decimal.
        Assert.Equal(middle - shown[0].X, shown[1].X + shown[1].Width - middle, 1);
        // side by side as three cards stand: one spacing apart, not a card's width
        float gap = shown[1].X - (shown[0].X + shown[0].Width);
        Assert.InRange(gap, 0f, 40f);
    }

    [Fact]
    public void A_second_tap_on_a_building_s_upgrade_button_does_not_pick_the_upgrade_card_rising_under_it()
    {
        var upgrades = screens.Upgrades;
        var cards = ShippedData.Data.SessionRewards.Values.Take(3).ToArray();
        upgrades.StartRoutine(upgrades.OfferReward(cards));
        host.Step();
        // Aims at the middle card's centre one frame after the offer starts, as a second tap on a
        // building's button would. The offer must stay up with nothing picked until the delay has
        // passed.
        var middle = HostUIExtensions.ScreenCenter(upgrades.cards[1].SceneObject);
        host.Click(middle);
        Assert.True(upgrades.OffersShown);
        Assert.False(upgrades.OfferSelected);

        host.StepSeconds(0.6f);
        host.Click(middle);
        Assert.True(upgrades.OfferSelected);
    }

    // ---- revive

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_revive_countdown_runs_on_real_time_while_the_game_stands_still_and_ends_in_a_defeat(float timeScale)
    {
        // A scale of 0 would freeze a countdown run on scaled time, so that case proves real time
        // is used.
        Time.TimeScale = timeScale;
        var revive = screens.Revive;
        revive.ShowRevivePanel();
        Assert.True(Time.IsPaused);
        Assert.Equal("5", revive.reviveTimerText!.Text);
        var shown = new List<string>();
        // Stops at the first outcome, or after 10 s so that a stuck countdown fails instead of
        // hanging.
        for (int i = 0; i < 200 && calls.Count == 0; i++)
        {
            host.Step();
            string text = revive.reviveTimerText.Text;
            // Only changes of text are kept. "5" is missing from the expected list because the
            // first frame leaves 4.95 s, which already reads "4"; "0" stands through the last
            // second.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, shown);
        Assert.Equal(new[] { "quit" }, calls);
        Assert.Equal(0f, revive.reviveTimerFill!.FillAmount);
        Assert.False(Time.IsPaused);
        Assert.False(revive.isRevived);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_revive_video_plays_and_the_video_revives_once()
    {
        var revive = screens.Revive;
        revive.ShowRevivePanel();
        host.StepSeconds(1f);
        host.ClickUI(revive.reviveButton!.SceneObject);
        float left = revive.reviveTime;
        host.StepSeconds(0.9f); // the video lasts 1 s
        // Exact equality is meant: not one frame may come off the countdown while the video plays.
        // After 0.9 s the 1 s video is still running, and the next 0.3 s carries it past its end.
        Assert.Equal(left, revive.reviveTime);
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "revive" }, calls);
        Assert.True(revive.isRevived);
        Assert.Equal(0, Time.PauseCount);
        // A repeated reward event after the revive must not revive again.
        PublisherSdk.RewardedVideoRewarded.Invoke(PublisherSdk.PlacementRevive);
        Assert.Equal(new[] { "revive" }, calls);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_countdown_to_run_out()
    {
        var revive = screens.Revive;
        revive.ShowRevivePanel();
        host.StepSeconds(0.6f);
        host.ClickUI(revive.reviveButton!.SceneObject);
        // Closing early gives no reward, so the countdown goes on from about 4.4 s; the 4.7 s that
        // follow are enough to run it out.
        PublisherSdk.CloseVideo();
        host.StepSeconds(4.7f);
        Assert.Equal(new[] { "quit" }, calls);
        Assert.Equal(0, Time.PauseCount);
    }

    // ---- toast

    [Fact]
    public void Two_gains_in_a_row_show_only_the_second_line_from_below()
    {
        var toast = screens.Toast;
        host.Step();
        // The toast is never called directly; it reacts to gains made through the rewards manager.
        // The second gain comes one frame later, while the first line is still appearing, and must
        // replace it.
        rewards.GainSessionReward("Unit_Dodge");
        host.Step();
        rewards.GainSessionReward("Gate_ReflectDMG");
        Assert.Equal("Gate Reflect DMG", toast.Text);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, toast.Alpha, 2);
        host.StepSeconds(2f);
        Assert.Equal(0f, toast.Alpha, 2);
    }

    // ---- the wheel

    [Fact]
    public void The_wheel_rolls_three_times_round_on_real_time_and_grants_its_cards_once()
    {
        var wheel = screens.Wheel;
        rewards.SetProgress(20, 3);
        // Cards with any of these four keys are kept out of the draw.
        wheel.Filter = c => !c.HasKey("Special") && !c.HasKey("NeedsSlot") && !c.HasKey("NeedsTower") && !c.HasKey("NeedsDeployer");
        wheel.ShowLuckyWheel();
        wheel.SelectThreeReward();
        Assert.True(Time.IsPaused);
        // tapping before the results does nothing, and nothing says to tap
        wheel.Close();
        Assert.True(wheel.IsOpen);
        Assert.False(wheel.hintText!.SceneObject.ActiveInHierarchy);

        float started = Time.RealtimeSinceStartup;
        Assert.True(host.StepUntil(() => wheel.IsShowingResults, 200));
        float took = Time.RealtimeSinceStartup - started;
        // The roll takes at least 2.4 s of real time. The upper limit allows 24 extra frames of
        // 0.05 s, or 1.2 s, plus a small margin, which makes 3.61 s.
        Assert.InRange(took, 2.4f, 2.4f + 24 * 0.05f + 0.01f);

        var won = wheel.gainedRewards;
        Assert.InRange(won.Length, 1, 3);
        Assert.Equal(won.Length, wheel.gainedRewardParent!.Transform.ChildCount);
        // Counts are taken before the tap that grants the cards. Distinct is needed because the
        // same card can be won more than once and a dictionary throws on a repeated key; such a
        // card must later rise by the number of times it was won.
        var before = won.Distinct().ToDictionary(c => c, rewards.CountOf);

        // the results say a tap collects them, under the cards rather than over them
        host.Step();
        Assert.True(wheel.hintText!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Tap to collect", wheel.hintText.Text);
        var hint = wheel.hintText.Rect().GetScreenRect();
        for (int i = 0; i < wheel.gainedRewardParent.Transform.ChildCount; i++)
        {
            var card = ((RectTransform)wheel.gainedRewardParent.Transform.GetChild(i)).GetScreenRect();
            Assert.True(hint.Y + hint.Height <= card.Y, $"the hint {hint} overlaps the card {card}");
        }

        // The click collects the cards and closes the wheel, so the Close after it must neither
        // grant them again nor upset the pause.
        host.ClickUI(wheel.blackBackground!.SceneObject);
        wheel.Close();
        foreach (var card in before.Keys)
            Assert.Equal(before[card] + won.Count(c => ReferenceEquals(c, card)), rewards.CountOf(card));
        Assert.False(Time.IsPaused);
        Assert.False(wheel.luckyWheel!.ActiveSelf);
    }

    [Fact]
    public void The_first_time_line_has_real_line_breaks_and_goes_with_the_wheel()
    {
        Assert.Contains('\n', LuckyWheelManager.FirstTimeLine);
        // A slash followed by n would be shown as two characters instead of breaking the line.
        Assert.DoesNotContain("/n", LuckyWheelManager.FirstTimeLine);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_result_card_shows_the_gain_about_to_come_among_its_stars(int gainedBefore)
    {
        var card = rewards.SessionRewards["Unit_Dodge"];
        for (int i = 0; i < gainedBefore; i++) rewards.GainSessionReward(card);
        var result = BattleScreens.WheelResultCard(screens.Wheel.gainedRewardParent!.Transform);
        result.SetReward(card);
        int filled = result.stars.Count(s => s.Sprite?.Name == "star");
        // The gain about to come counts as filled: 0 earlier gains fill one star and 3 fill four.
        // The count is capped at the number of stars, so gains past the last one change nothing.
        Assert.Equal(System.Math.Min(gainedBefore + 1, result.stars.Length), filled);
    }

    // ---- card views

    [Fact]
    public void A_card_shows_its_gains_and_the_next_one_in_its_stars_and_wears_New_the_first_time()
    {
        var card = rewards.SessionRewards["Unit_Dodge"];
        var view = screens.Offers.cards.OfType<SessionRewardCard>().First();
        view.SetReward(card);
        Assert.Equal("New", view.StyleName);
        rewards.GainSessionReward(card);
        rewards.GainSessionReward(card);
        view.SetReward(card);
        Assert.Equal("Default", view.StyleName);
        // After two gains the first two stars are filled, the third marks the gain on offer and
        // the rest are empty.
        Assert.Equal(new[] { "star", "star", "star_next", "star_empty", "star_empty" }, view.stars.Select(s => s.Sprite?.Name));

        var single = rewards.SessionRewards["Gate_ReflectDMG"];
        view.SetReward(single);
        Assert.All(view.stars, s => Assert.Equal("star", s.Sprite?.Name));

        // a tower card keeps its own look even the first time
        view.SetReward(rewards.SessionRewards["Building_Turret"]);
        Assert.Equal("Tower", view.StyleName);
        Assert.True(view.label!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Building_Turret", "Tower", "Tower")]
    [InlineData("Building_VanguardHQ", "New", "Unit")]
    [InlineData("Gate_HP", "New", "Gate")]
    [InlineData("Unit_Dodge", "New", "Default")]
    public void A_card_wears_the_look_its_values_name_with_New_over_it_the_first_time(string key, string first, string later)
    {
        var view = screens.Offers.cards.OfType<SessionRewardCard>().First();
        view.SetReward(rewards.SessionRewards[key]);
        Assert.Equal(first, view.StyleName);
        // Nothing is gained between the two calls, so it is having been shown once, not having
        // been gained, that takes "New" off a card. The turret row reads "Tower" both times
        // because that look is not covered by "New".
        view.SetReward(rewards.SessionRewards[key]);
        Assert.Equal(later, view.StyleName);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_reroll_button_is_hidden_on_the_first_level(int level, bool shown)
    {
        PrefsHandler.SetCurrentLevel(level);
        var panel = host.Build(() =>
        {
            var canvas = UIObject.CreateCanvas("Panel");
            var button = UIObject.Create("Reroll", canvas.Transform).AddComponent<Zorvik.ZVUI.ZVButton>();
            var p = canvas.SceneObject.AddComponent<SessionRewardCardOffers>();
            // The button is assigned inside the build, before the first frame, so the panel has it
            // when that frame decides whether to hide it.
            p.rewardedVideoButton = button;
            return p;
        });
        host.Step();
        Assert.Equal(shown, panel.rewardedVideoButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_reroll_pays_only_while_its_panel_is_up_and_its_own_video_was_asked_for()
    {
        int rerolls = 0;
        screens.Offers.ReRoll = () => rerolls++;
        // No offer is up and no video was requested, so this reward must not reroll.
        PublisherSdk.RewardedVideoRewarded.Invoke(PublisherSdk.PlacementReroll);
        Assert.Equal(0, rerolls);
        var offer = Scheduler.Start(screens.Offers.OfferReward(new ZVSessionRewardSO?[] { rewards.SessionRewards["Unit_Dodge"] }));
        host.Step();
        Assert.True(screens.Offers.Video.Request());
        Assert.False(screens.Offers.Video.Request()); // one at a time
        WatchVideo();
        Assert.Equal(1, rerolls);
        PublisherSdk.RewardedVideoRewarded.Invoke(PublisherSdk.PlacementReroll);
        Assert.Equal(1, rerolls);
        // A reroll leaves the offer's routine running, since the player still has to pick a card.
        Assert.True(offer.IsRunning);
    }
}
