/*
 * Checks which cards may be offered and how an offer runs from the draw to the pick. The first two
 * theories call the static RewardOfferRules directly. The others build a scene with Scene, where
 * the reward manager holds the table, BattleRewards draws, the panel shows the cards and the
 * experience asks for an offer on each level-up; the game stays paused until a card is tapped.
 * Tests that name exact cards script the draws through the static Rng.Source. GameData is static
 * as well, so it is installed before each test and uninstalled after it.
 */
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.Reward;
using _Core.Game.UI;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards;

namespace Game.Tests.Battle;

/// <summary>What may be offered against the slots, how offers are drawn, rerolled and followed by level-ups.</summary>
public sealed class RewardOfferTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public RewardOfferTests() => GameData.Install(ShippedData.Data);

    public void Dispose()
    {
        GameData.Uninstall();
        host.Dispose();
    }

    private static ZVSessionRewardSO Card(string name, params (string Key, float Value)[] values)
    {
        var card = new ZVSessionRewardSO { Name = name, DisplayName = name, Image = "icon" };
        foreach (var (key, value) in values) card.Values[key] = new ZVSessionRewardValue { ConstantValue = value };
        return card;
    }

    /// <summary>
    /// The ID must exist in the shipped data: a null coming back would read as a free slot in the
    /// rows below.
    /// </summary>
    private static BuildingConfig B(string id) => ShippedData.Data.FindBuilding(id)!;

    /// <summary>
    /// Each row is what stands in the slots, with null for a free one. The theory below picks rows
    /// by these names.
    /// </summary>
    private static readonly Dictionary<string, BuildingConfig?[]> Rows = new()
    {
        ["empty"] = new BuildingConfig?[] { null, null },
        ["full"] = new BuildingConfig?[] { B("T1"), B("D1") },
        ["T2 and free"] = new BuildingConfig?[] { B("T2"), null },
        ["heal and gunners"] = new BuildingConfig?[] { B("T5"), B("D2") },
    };

    /// <summary>
    /// NeedsTower and NeedsDeployer hold a building number, or -1 for any of that kind: with T1 and
    /// D1 standing, NeedsTower 2 is refused and -1 is let through. The row "heal and gunners" has a
    /// tower and a deployer, yet refuses the DPS and melee cards, because those flags ask for the
    /// role and not just the kind.
    /// </summary>
    [Theory]
    [InlineData("Special", 1f, "empty", false)]
    [InlineData("NeedsSlot", 1f, "empty", true)]
    [InlineData("NeedsSlot", 1f, "full", false)]
    [InlineData("NeedsTower", 2f, "T2 and free", true)]
    [InlineData("NeedsTower", 2f, "full", false)]
    [InlineData("NeedsTower", -1f, "full", true)]
    [InlineData("NeedsTower", -1f, "empty", false)]
    [InlineData("NeedsTowerDPS", 1f, "T2 and free", true)]
    [InlineData("NeedsTowerDPS", 1f, "heal and gunners", false)]
    [InlineData("NeedsTowerHeal", 1f, "heal and gunners", true)]
    [InlineData("NeedsDeployer", 2f, "heal and gunners", true)]
    [InlineData("NeedsDeployer", 2f, "full", false)]
    [InlineData("NeedsDeployer", -1f, "full", true)]
    [InlineData("NeedsDeployerMelee", 1f, "full", true)]
    [InlineData("NeedsDeployerMelee", 1f, "heal and gunners", false)]
    [InlineData("NeedsDeployerRanged", 1f, "heal and gunners", true)]
    public void The_offer_filter_holds_each_card_to_what_stands_in_the_slots(string flag, float value, string row, bool offered) =>
        Assert.Equal(offered, RewardOfferRules.PossibleRewardFilter(Card("c", (flag, value)), Rows[row]));

    /// <summary>
    /// An index of -1 is an empty place. Position does not matter: 0, 1, 2 and 2, 1, 5 share two.
    /// Empty places are paired off like cards, so two on one side against one on the other count
    /// once.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, 0)]
    [InlineData(new[] { 0, 1, 2 }, new[] { 1, 4, 5 }, 1)]
    [InlineData(new[] { 0, 1, 2 }, new[] { 2, 1, 5 }, 2)]
    [InlineData(new[] { 0, -1, -1 }, new[] { -1, 3, 4 }, 1)]
    public void The_redraw_rule_counts_shared_entries_and_an_empty_place_is_one(int[] a, int[] b, int shared)
    {
        var cards = Enumerable.Range(0, 6).Select(i => Card("c" + i)).ToArray();
        // Both arrays are filled from the same six objects, so an index used on both sides gives
        // the very same card.
        ZVSessionRewardSO?[] Of(int[] ids) => ids.Select(i => i < 0 ? null : cards[i]).ToArray();
        Assert.Equal(shared, RewardOfferRules.SharedCount(Of(a), Of(b)));
    }

    // ---- offers through the scene's panel

    private (ZVSessionRewardManager Rewards, BattleRewards Offers, BattleScreens.Parts Screens) Scene(params (string Key, ZVSessionRewardSO Card)[] table)
    {
        var parts = host.Build(() =>
        {
            new SceneObject("ConfigManager").AddComponent<ConfigManager>();
            var obj = new SceneObject("Rewards");
            var m = obj.AddComponent<ZVSessionRewardManager>();
            foreach (var (key, card) in table) m.SessionRewards[key] = card;
            var offers = obj.AddComponent<BattleRewards>();
            // the battle's experience reads its multiplier from the handler
            obj.AddComponent<SessionRewardHandler>();
            var ui = new SceneObject("UI").AddComponent<UIManager>();
            var hud = UIObject.CreateCanvas("HUD");
            // Levels cost 10, then 20, then 50 for each one after that; the experience tests below
            // count on these numbers.
            var screens = BattleScreens.Build(ui, hud.Rect(), new List<int> { 10, 20 }, 50);
            // These two hooks join the panel and the experience to BattleRewards; without them a
            // reroll or a level-up would not reach the offers. LevelUpOffer is a function so that
            // each level-up gets a fresh routine.
            screens.Offers.ReRoll = offers.ReRollOffers;
            screens.Experience.LevelUpOffer = () => offers.OfferReward(null);
            return (m, offers, screens);
        });
        host.Step();
        return parts;
    }

    /// <summary>The player looks at the cards first (a panel takes no press as it rises), then taps one.</summary>
    private void Pick(SessionRewardCardOffers panel, int card)
    {
        host.StepSeconds(0.6f);
        host.ClickUI(panel.cards[card].SceneObject);
    }

    /// <summary>
    /// Hidden cards are left out, so an offer with fewer cards than places gives a shorter array.
    /// </summary>
    private static ZVSessionRewardSO?[] Shown(SessionRewardCardOffers panel) =>
        panel.cards.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Reward).ToArray();

    [Fact]
    public void The_opening_offer_puts_the_building_new_at_this_level_in_the_middle_place()
    {
        // level index 2 unlocks the Wave Cannon (T3); its card needs the stage to be in the pool
        PrefsHandler.SetCurrentLevel(2);
        var a = Card("a", ("Initial", 1), ("NeedsSlot", 1), ("TowerID", 1));
        var b = Card("b", ("Initial", 1), ("NeedsSlot", 1), ("DeployerID", 1));
        var c = Card("c", ("Initial", 1), ("NeedsSlot", 1), ("TowerID", 2));
        var cannon = Card("cannon", ("Initial", 1), ("NeedsSlot", 1), ("TowerID", 3));
        var (rewards, offers, screens) = Scene(("A", a), ("B", b), ("C", c), ("W", cannon));
        // first draw: a, b, c (the list is a, b, c, cannon, 50 copies each); then the cannon for the middle
        Rng.Source = new ScriptedRandom(ints: new[] { 0, 0, 0, 0 });
        // Start runs the routine up to its first wait, so the cards are on screen without a host
        // step.
        var routine = Scheduler.Start(offers.InitialRewards());
        // The card b was drawn for the middle place and gave way to the cannon; the outer two stay
        // where they were.
        Assert.Equal(new[] { a, cannon, c }, Shown(screens.Offers));
        Assert.True(Time.IsPaused);
        Assert.True(offers.Offers.IsInitialOffer);

        Pick(screens.Offers, 1);
        // The tap finishes the routine and releases the pause within the same click.
        Assert.False(routine.IsRunning);
        Assert.False(Time.IsPaused);
        Assert.Equal(1, rewards.CountOf(cannon));
    }

    [Fact]
    public void A_reroll_replaces_the_offer_on_screen_and_one_card_is_gained()
    {
        var cards = Enumerable.Range(0, 6).Select(i => Card("c" + i, ("Initial", 1), ("NeedsSlot", 1), ("TowerID", 1))).ToArray();
        var (rewards, offers, screens) = Scene(cards.Select((c, i) => ("K" + i, c)).ToArray());
        var opening = Scheduler.Start(offers.InitialRewards());
        var before = Shown(screens.Offers);
        offers.ReRollOffers();
        offers.ReRollOffers(); // a second reroll stops the first one's routine
        // Pauses are counted, not just on or off. After two rerolls 2 must be held and not 3, so
        // the stopped routine has to give its pause back.
        Assert.True(Time.PauseCount == 2, $"pauses held: {Time.PauseCount}");
        Pick(screens.Offers, 0);
        Assert.False(opening.IsRunning);
        Assert.Equal(0, Time.PauseCount);
        // The tap ends the opening routine as well as the reroll, but only one card may be gained;
        // the sum would be 2 if both acted on it.
        Assert.Equal(1, cards.Sum(rewards.CountOf));
        Assert.Equal(0, offers.Offers.RunningOffers);
    }

    [Fact]
    public void A_level_up_offer_shares_at_most_one_card_with_the_last_or_is_drawn_again()
    {
        var cards = Enumerable.Range(0, 6).Select(i => Card("c" + i)).ToArray();
        var (_, offers, screens) = Scene(cards.Select((c, i) => ("K" + i, c)).ToArray());
        offers.Offers.lastSessionRewards = new ZVSessionRewardSO?[] { cards[0], cards[1], cards[2] };
        // building pick: nothing; draw 1: c0, c1, c3 (shares two) -> draw 2: c3, c4, c5; then the building roll
        Rng.Source = new ScriptedRandom(ints: new[] { 0, 0, 100, 150, 150, 150 }, floats: new[] { 0.1f });
        Scheduler.Start(offers.OfferReward(null));
        // Drawn cards leave the list, so with 50 copies of each the three scripted 150s land on
        // c3, c4 and c5 in turn. The first draw is refused for its c0 and c1 alone, whatever its
        // third card is.
        Assert.Equal(new[] { cards[3], cards[4], cards[5] }, Shown(screens.Offers));
        Assert.False(offers.Offers.IsInitialOffer);
    }

    [Fact]
    public void Two_level_ups_from_one_gain_give_two_offers_one_after_the_other()
    {
        var cards = Enumerable.Range(0, 4).Select(i => Card("c" + i)).ToArray();
        var (rewards, _, screens) = Scene(cards.Select((c, i) => ("K" + i, c)).ToArray());
        var xp = screens.Experience;
        Assert.Equal(10, xp.RequiredExperience);
        xp.GainExperience(35); // 10 then 20: two levels, 5 left
        Assert.Equal(3, xp.CurrentLevel);
        Assert.Equal(5, xp.CurrentExperience);
        Assert.Equal(50, xp.RequiredExperience);
        Assert.Equal("5/50", xp.BarText);
        Assert.True(screens.Offers.OffersShown);
        // The first offer is already on screen, so only the second is still waiting.
        Assert.Equal(1, xp.PendingOffers);

        Pick(screens.Offers, 0);
        Assert.True(screens.Offers.OffersShown); // the second offer follows
        Pick(screens.Offers, 0);
        Assert.False(screens.Offers.OffersShown);
        Assert.False(Time.IsPaused);
        Assert.Equal(2, cards.Sum(rewards.CountOf));
    }

    [Fact]
    public void A_level_up_offer_rising_under_a_tapping_player_takes_no_card_until_it_has_been_seen()
    {
        var cards = Enumerable.Range(0, 4).Select(i => Card("c" + i)).ToArray();
        var (rewards, _, screens) = Scene(cards.Select((c, i) => ("K" + i, c)).ToArray());
        screens.Experience.GainExperience(10);
        Assert.True(screens.Offers.OffersShown);
        var middle = HostUIExtensions.ScreenCenter(screens.Offers.cards[1].SceneObject);

        // the taps meant for the field go on as the cards rise under them
        for (int i = 0; i < 4; i++)
        {
            host.Click(middle);
            host.StepSeconds(0.1f);
        }
        Assert.True(screens.Offers.OffersShown);
        Assert.Equal(0, cards.Sum(rewards.CountOf));

        // The refused taps fell at 0, 0.1, 0.2 and 0.3 s. This wait brings the time since the
        // cards began to rise to 0.6 s, and the same spot now takes the tap.
        host.StepSeconds(0.2f);
        host.Click(middle);
        Assert.False(screens.Offers.OffersShown);
        Assert.Equal(1, cards.Sum(rewards.CountOf));
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void A_level_up_with_no_card_to_offer_keeps_the_battle_running()
    {
        // With an empty table the level still rises, but there is nothing to tap. A pause taken
        // for such an offer would have no pick to release it.
        var (_, _, screens) = Scene();
        screens.Experience.GainExperience(10);
        Assert.Equal(2, screens.Experience.CurrentLevel);
        host.Step();
        Assert.False(Time.IsPaused);
        Assert.False(screens.Experience.IsOffering);
    }

    /// <summary>
    /// Halves go to the even neighbour: 1.5 * 3 = 4.5 adds 4, while 1.5 * 5 = 7.5 adds 8.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3, 4)]
    [InlineData(1.5f, 5, 8)]
    [InlineData(1f, 10, 10)]
    public void Experience_is_scaled_and_rounded_half_to_even(float multiplier, int amount, int added)
    {
        // Turns the multiplier back into the percentage a card holds: 1.5 becomes 50.
        var card = Card("xp", ("XP", (multiplier - 1) * 100));
        var (rewards, _, screens) = Scene(("General_MoreXP", card));
        // The handler must be listening before the gain, or the multiplier would stay at 1.
        host.Step(2);
        if (multiplier != 1f) rewards.GainSessionReward(card);
        // A requirement of 1000 keeps the gain from causing a level-up, which would take its cost
        // off CurrentExperience. The requirement is a stored value, so it is recalculated once the
        // table has been replaced.
        screens.Experience.experienceLevels = new List<int> { 1000 };
        screens.Experience.CalculateRequiredExperience();
        screens.Experience.GainExperience(amount);
        Assert.Equal(added, screens.Experience.CurrentExperience);
    }

    [Fact]
    public void The_requirement_comes_from_the_table_and_then_its_last_value()
    {
        var (_, _, screens) = Scene();
        var xp = screens.Experience;
        Assert.Equal(10, xp.RequiredExperience);
        // Meeting the requirement exactly is enough: 10 of 10 raises the level and leaves 0.
        xp.GainExperience(10);
        Assert.Equal(0, xp.CurrentExperience);
        Assert.Equal(20, xp.RequiredExperience);
        xp.GainExperience(20);
        Assert.Equal(50, xp.RequiredExperience);
        // Both table entries are used up by now, so this level and the next cost the separate last
        // value, 50.
        xp.GainExperience(50);
        Assert.Equal(50, xp.RequiredExperience);
        Assert.Equal(4, xp.CurrentLevel);
    }
}
