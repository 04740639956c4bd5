/*
 * Checks how the reward manager turns its table of cards into a weighted pool, draws from it and
 * records gains. The pool holds a card once per point of Commonality, and SetProgress rebuilds it
 * for a stage and wave. A gain raises the card's count, may take the card out of the pool or bring
 * in its follow-up, and then reaches the listeners. Counts and the follow-up's key survive a
 * rebuild, while the pool's changes do not. Each test builds its manager through the headless
 * host, which is disposed afterwards.
 */
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.Tests.Support;
using Zorvik.ZVSessionRewards;

namespace Zorvik.Tests.ZVSessionRewards;

public sealed class SessionRewardManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The defaults make a card available from stage 0 and in waves 0 to 99, with 50 copies, so a
    /// test names just the property it is about.
    /// </summary>
    private static ZVSessionRewardSO Card(string name, int commonality = 50, int limit = 0, bool single = false,
        int at = 0, int min = 0, int max = 99, ZVSessionRewardSO? next = null) => new()
    {
        Name = name, DisplayName = name, Commonality = commonality, CollectLimit = limit, IsSingleTime = single,
        AvailableAt = at, AvailableWavesMin = min, AvailableWavesMax = max, NextReward = next, Image = "icon",
    };

    /// <summary>
    /// The table is filled inside the Build callback. Tests read the pool straight from the
    /// returned manager without calling SetProgress, so the cards must be in place before Build
    /// finishes.
    /// </summary>
    private ZVSessionRewardManager Manager(params (string Key, ZVSessionRewardSO Card)[] table) => host.Build(() =>
    {
        var m = new SceneObject("Rewards").AddComponent<ZVSessionRewardManager>();
        foreach (var (key, card) in table) m.SessionRewards[key] = card;
        return m;
    });

    /// <summary>
    /// Compares by reference, so the count is the card's weight in the pool, and 0 means it is out.
    /// </summary>
    private static int Copies(ZVSessionRewardManager m, ZVSessionRewardSO card) => m.Pool.Count(c => ReferenceEquals(c, card));

    [Theory]
    // stage, wave: which of (early, windowed 2..5, late at stage 3, opening-only) are in the pool
    [InlineData(0, 0, true, false, false, true)]
    [InlineData(0, 1, true, false, false, false)]
    [InlineData(0, 2, true, true, false, false)]
    [InlineData(0, 5, true, true, false, false)]
    [InlineData(0, 6, true, false, false, false)]
    [InlineData(3, 4, true, true, true, false)]
    public void The_pool_holds_the_cards_whose_stage_and_wave_window_contain_the_progress(int stage, int wave,
        bool early, bool windowed, bool late, bool opening)
    {
        var a = Card("early");
        var b = Card("windowed", min: 2, max: 5);
        var c = Card("late", at: 3);
        var d = Card("opening", max: 0);
        var m = Manager(("A", a), ("B", b), ("C", c), ("D", d));
        // Both window ends are inclusive: the 2 to 5 card is in at waves 2 and 5 and out at 1 and
        // 6. AvailableAt is a lower bound on the stage, so the late card joins at stage 3.
        m.SetProgress(stage, wave);
        Assert.Equal(early ? 50 : 0, Copies(m, a));
        Assert.Equal(windowed ? 50 : 0, Copies(m, b));
        Assert.Equal(late ? 50 : 0, Copies(m, c));
        Assert.Equal(opening ? 50 : 0, Copies(m, d));
    }

    [Fact]
    public void Draws_take_distinct_cards_by_weight_and_leave_empty_places_when_the_pool_runs_out()
    {
        var a = Card("a");
        var b = Card("b", commonality: 20);
        var never = Card("never", commonality: 0);
        var m = Manager(("A", a), ("B", b), ("N", never));
        // 50 copies of a, 20 of b and none of the card with weight 0, which therefore cannot be
        // drawn.
        Assert.Equal(70, m.Pool.Count);

        // the working list is a then b copies: index 60 is a b; then only a's 50 copies are left
        var random = new ScriptedRandom(ints: new[] { 60, 7 });
        // Scripted numbers make the draw exact. Index 60 lies in b's stretch, 50 to 69, and all of
        // b's copies then leave the working list. Index 7 falls among a's remaining 50.
        Rng.Source = random;
        var drawn = m.PickRewards(3);
        Assert.Equal(new ZVSessionRewardSO?[] { b, a, null }, drawn);
        // Just two random numbers are asked for three places: the third finds an empty list and
        // stays null without a draw.
        Assert.Equal(new[] { (0, 70), (0, 50) }, random.IntRanges);
        Assert.Equal(70, m.Pool.Count); // drawing changes nothing

        // A predicate that rejects each card still gives an array of the requested length, filled
        // with nulls; a count of zero or below gives an empty one.
        Assert.Equal(new ZVSessionRewardSO?[] { null, null }, m.PickRewards(2, _ => false));
        Assert.Empty(m.PickRewards(0));
        Assert.Empty(m.PickRewards(-1));
    }

    [Theory]
    // collect limit, gains, still in the pool
    [InlineData(0, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void A_card_leaves_the_pool_at_its_collect_limit_and_comes_back_at_the_next_rebuild(int limit, int gains, bool inPool)
    {
        // A limit of 0 acts like 1 here: the first gain already takes the card out. With a limit
        // of 3 it stays after two gains and leaves at the third.
        var card = Card("c", limit: limit);
        var m = Manager(("K", card));
        for (int i = 0; i < gains; i++) m.GainSessionReward("K");
        Assert.Equal(inPool ? 50 : 0, Copies(m, card));
        Assert.Equal(gains, m.CountOf("K"));

        // The rebuild looks at stage and wave, not at the gains so far, so a card at its limit
        // returns with its full 50 copies.
        m.SetProgress(0, 1);
        Assert.Equal(50, Copies(m, card));
        Assert.Equal(gains, m.CountOf(card)); // counts outlive the rebuild
    }

    [Fact]
    public void A_single_time_card_brings_its_follow_up_in_under_its_own_key()
    {
        var next = Card("next", commonality: 30);
        var first = Card("first", single: true, next: next);
        var m = Manager(("Coin", first));
        var gains = new List<(int Count, ZVSessionRewardSO.SessionRewardValueDictionary Values)>();
        var any = new List<ZVSessionRewardSO>();
        // Listeners are registered under the table key, so this one hears the first card and its
        // follow-up alike.
        m.OnRewardGain["Coin"].AddListener((n, v) => gains.Add((n, v)));
        m.OnAnyRewardGain.AddListener(any.Add);

        m.GainSessionReward(first);
        Assert.Equal(0, Copies(m, first));
        // The follow-up enters with its own weight of 30, not the 50 of the card it replaces, and
        // answers to the key Coin without having a table entry.
        Assert.Equal(30, Copies(m, next));
        Assert.Equal("Coin", m.GetKey(next));
        Assert.Equal("Coin", m.LastGainedRewardKey);

        m.GainSessionReward(next);
        // Both gains report 1, because counts belong to the card and not to the shared key; a
        // count per key would give 1 and 2.
        Assert.Equal(new[] { 1, 1 }, gains.Select(g => g.Count));
        Assert.Same(next.Values, gains[1].Values);
        Assert.Equal(new[] { first, next }, any);
        Assert.Equal(1, m.CountOf("Coin")); // the key counts the table card only
        Assert.Equal(1, m.CountOf(next));
    }

    [Fact]
    public void A_follow_up_drawn_before_a_rebuild_can_still_be_gained_after_it()
    {
        var next = Card("next");
        var first = Card("first", single: true, next: next);
        var m = Manager(("Coin", first));
        int handled = 0;
        m.OnRewardGain["Coin"].AddListener((_, _) => handled++);
        m.GainSessionReward(first);

        m.SetProgress(0, 1);
        // the rebuild keeps its documented shape: the table card is back, the follow-up is out of the pool
        Assert.Equal(50, Copies(m, first));
        Assert.Equal(0, Copies(m, next));

        // Gaining by card needs the card's key, not a place in the pool, so a reward offered
        // before the rebuild still reaches the Coin listener.
        m.GainSessionReward(next);
        Assert.Equal(2, handled);
        Assert.Equal("Coin", m.GetKey(next));
    }

    [Fact]
    public void Failed_lookups_throw_and_a_throwing_handler_is_logged_while_the_gain_completes()
    {
        var card = Card("c");
        var m = Manager(("K", card));
        Assert.Throws<KeyNotFoundException>(() => m.GainSessionReward("missing"));
        Assert.Throws<KeyNotFoundException>(() => m.GetKey(Card("stranger")));
        // Asking for the count of an unknown key is tolerated and gives 0, while gaining it or
        // asking for a stranger's key throws.
        Assert.Equal(0, m.CountOf("missing"));

        int later = 0;
        var any = new List<ZVSessionRewardSO>();
        // The broken handler is added first, so the counter in the second one shows that the
        // remaining handlers still run after the exception.
        m.OnRewardGain["K"].AddListener((_, _) => throw new InvalidOperationException("broken card"));
        m.OnRewardGain["K"].AddListener((_, _) => later++);
        m.OnAnyRewardGain.AddListener(any.Add);
        m.GainSessionReward("K");
        Assert.Equal(1, later);
        Assert.Single(any);
        Assert.True(host.Log.Contains("broken card"));
    }

    [Fact]
    public void The_pool_filter_keeps_cards_out_of_every_rebuild()
    {
        var a = Card("a");
        var b = Card("b");
        // Set before the manager is built, because the first pool is already made during Build and
        // has to pass the filter too.
        ZVSessionRewardManager.PoolGenerationFilter = c => c.Name != "b";
        var m = Manager(("A", a), ("B", b));
        Assert.Equal(0, Copies(m, b));
        m.SetProgress(1, 1);
        Assert.Equal(0, Copies(m, b));
        Assert.Equal(50, Copies(m, a));
    }
}
