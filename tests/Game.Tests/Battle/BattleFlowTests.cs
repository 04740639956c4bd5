/*
 * Drives the real Game scene through its screens, from the opening card offer to the end screen
 * and back home. The tests build a BattleRun, step its host by hand and read the scene's
 * singletons, so those are fetched only after the run exists. The pause state is checked along the
 * way, because offers and the end screen hold the game still and must release it. One test
 * compares screen rectangles instead, and the last plays whole battles with a simple picking rule.
 */
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.Level;
using _Core.Game.UI;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Game.Tests.Battle;

/// <summary>The real Game scene with its card screens: the opening offer, the end, the way home.</summary>
public sealed class BattleFlowTests
{
    [Fact]
    public void The_opening_offer_holds_the_battle_until_a_card_places_the_first_building()
    {
        using var run = new BattleRun(level: 0, seed: 4);
        var offers = SessionRewardCardOffers.Instance!;
        // 600 frames at the run's default 1/30 s make a limit of 20 s for the offer to appear.
        Assert.True(run.Host.StepUntil(() => offers.OffersShown, 600));
        Assert.True(Time.IsPaused);
        Assert.All(DefenceManager.Instance!.slots, s => Assert.Null(s.Building));
        // The host keeps stepping for three seconds although the game is paused; an enemy
        // appearing here would mean that spawning ignores the pause.
        run.Host.StepSeconds(3f);
        Assert.Empty(run.Units.ActiveEnemies);

        run.Host.ClickUI(offers.cards.First(c => c.SceneObject.ActiveSelf).SceneObject);
        // Checked without a step in between: the click itself has to release the pause and place
        // the building.
        Assert.False(Time.IsPaused);
        Assert.Single(DefenceManager.Instance!.slots, s => s.Building != null);
        Assert.True(run.Host.StepUntil(() => run.Units.ActiveEnemies.Count > 0, 600));
    }

    [Fact]
    public void Level_up_offers_still_waiting_when_the_battle_ends_never_show()
    {
        using var run = new BattleRun(level: 0, seed: 4);
        run.TakeOpening();
        var offers = SessionRewardCardOffers.Instance!;
        var xp = ExperienceManager.Instance!;
        xp.GainExperience(100_000); // one gain, many level-ups
        Assert.True(offers.OffersShown);
        // One offer is already on screen, and at least two more must be queued behind it, or the
        // rest of the test would have nothing left to suppress.
        Assert.True(xp.PendingOffers >= 2, $"{xp.PendingOffers} offers waiting");

        run.Gate.TakeDamage(1e6f, null); // the first level: no revive, a defeat
        Assert.True(run.Director.IsEnded);
        // the offer on screen is answered in the same moment
        offers.cards.First(c => c.SceneObject.ActiveSelf).Select();
        // Answering the visible offer is what would normally bring up the next one, so the host
        // gets a few frames in which a queued offer could wrongly open.
        run.Host.Step(5);
        Assert.False(offers.OffersShown);
        Assert.False(xp.IsOffering);

        // nor does experience after the end bring one
        xp.GainExperience(100_000);
        run.Host.Step(5);
        Assert.False(offers.OffersShown);
        // only the end screen holds the game still
        Assert.Equal(1, Time.PauseCount);
    }

    [Fact]
    public void The_reroll_button_stands_clear_of_the_cards_and_of_every_defence_slot()
    {
        using var run = new BattleRun(level: 1, seed: 4);
        var offers = SessionRewardCardOffers.Instance!;
        Assert.True(run.Host.StepUntil(() => offers.OffersShown, 600));
        var reroll = offers.rewardedVideoButton!;
        Assert.True(reroll.SceneObject.ActiveInHierarchy);
        var button = reroll.Rect().GetScreenRect();
        // An empty rectangle could pass the overlap checks below without proving anything about a
        // visible button.
        Assert.True(button.Width > 0);
        var screen = offers.Rect().GetScreenRect();
        Assert.True(screen.Contains(new System.Numerics.Vector2(button.X, button.Y)) && screen.Contains(new System.Numerics.Vector2(button.X + button.Width, button.Y + button.Height)));

        // The comparisons are strict, so rectangles that only touch do not overlap: one from X 0
        // to 10 and one from X 10 to 20 fail the test 10 < 10.
        static bool Overlap(Rect a, Rect b) =>
            a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        foreach (var card in offers.cards)
            Assert.False(Overlap(button, card.Rect().GetScreenRect()), card.SceneObject.Name);
        var slots = DefenceManager.Instance!.slots;
        // Without a slot the loop below would check nothing and still pass.
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            // from the cooldown bar under the pad up to the upgrade button over the level plate
            var parts = new[] { slot.CooldownProgressBar.Rect(), slot.levelPlate!.Rect(), slot.UpgradeButton!.Rect() }.Select(r => r.GetScreenRect()).ToArray();
            float low = parts.Min(r => r.Y), high = parts.Max(r => r.Y + r.Height);
            // One box around the three parts, gaps included. Parts spanning X 10 to 30 and 5 to 25
            // give X 5 and width 30 - 5 = 25.
            var column = new Rect(parts.Min(r => r.X), low, parts.Max(r => r.X + r.Width) - parts.Min(r => r.X), high - low);
            Assert.False(Overlap(button, column), $"the reroll button {button} overlaps the slot at {column}");
        }
    }

    [Fact]
    public void A_level_without_waves_is_won_after_the_opening_pick_and_its_wave_text_reads_zero_of_zero()
    {
        // The level is given no waves, so there is nothing to fight and the opening pick is all
        // that stands between the start and the victory.
        using var run = new BattleRun(level: 0, seed: 4, ShippedData.WithLevels(new LevelData { DisplayName = "empty" }));
        run.TakeOpening(alsoPlace: null);
        run.Host.Step(2);
        Assert.Equal("Wave: 0 / 0", UIManager.Instance!.WaveTMP!.Text);
        Assert.True(run.Director.IsEnded);
        Assert.True(run.Director.IsWin);
        var end = UIManager.Instance!.EndGame!;
        Assert.True(end.IsShown);
        Assert.Equal("All Waves Cleared!", end.waveText!.Text);
        run.Host.StepSeconds(0.6f);
        run.Host.ClickUI(end.continueButton!.SceneObject);
        run.Host.Step();
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.Equal(0, Time.PauseCount);
        // Winning level index 0 moves the reached level to 1, the index of the next level.
        Assert.Equal(1, PrefsHandler.ReachedLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_first_time_player_with_only_the_opening_tower_and_the_first_card_of_each_offer_wins_level_one(int seed)
    {
        using var run = new BattleRun(level: 0, seed: seed);
        // No deployer is granted, so the player has only what the cards give. The opening prefers
        // the card that places T1 and falls back to the first card shown.
        run.TakeOpening(alsoPlace: null);
        // The default budget is 60 * 30 * 10 = 18,000 frames, which is 600 s at 1/30 s a frame.
        Assert.True(run.StepPicking(() => run.Director.IsEnded), "the battle did not end");
        Assert.True(run.Director.IsWin, $"lost at wave {run.Director.CurrentWave + 1}");
        Assert.True(ExperienceManager.Instance!.CurrentLevel >= 3, "the bar should fill a few times on level one");
    }
}
