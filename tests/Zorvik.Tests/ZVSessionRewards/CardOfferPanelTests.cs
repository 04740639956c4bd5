/*
 * Checks the panel that offers reward cards: which slots it shows, what a choice gains and when
 * the offer's routine ends. The constructor builds a manager with three rewards and a canvas with
 * three card slots, then adds listeners that write into the events list. Offer starts the panel's
 * routine, which fills the slots before it first waits, so a test can look at the panel without
 * stepping a frame. A click or a direct Select then makes the choice, and the manager's counts
 * show what was gained.
 */
using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVSessionRewards.UI;
using Zorvik.ZVUI;

namespace Zorvik.Tests.ZVSessionRewards;

/// <summary>
/// xUnit creates a new instance for each test, so each one gets its own host, manager and panel,
/// and Dispose closes that host afterwards.
/// </summary>
public sealed class CardOfferPanelTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is already up when the scene
    /// is built.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ZVSessionRewardManager manager;
    private readonly ZVSessionRewardCardOffers panel;
    private readonly ZVSessionRewardSO a = Card("a"), b = Card("b"), c = Card("c", cost: 30);
    private readonly List<string> events = new();

    public CardOfferPanelTests()
    {
        Analytics.Writer = new MemoryAnalyticsWriter();
        PublisherSdk.ReportReady();
        (manager, panel) = host.Build(() =>
        {
            var m = new SceneObject("Rewards").AddComponent<ZVSessionRewardManager>();
            // The keys are upper case while the rewards' names are lower case; the listeners below
            // look their event up by key.
            m.SessionRewards["A"] = a;
            m.SessionRewards["B"] = b;
            m.SessionRewards["C"] = c;
            var canvas = UIObject.CreateCanvas("Offers");
            var group = canvas.SceneObject.AddComponent<CanvasGroup>();
            var cards = new ZVSessionRewardCard[3];
            for (int i = 0; i < 3; i++)
            {
                var rt = UIObject.Create("Card " + i, canvas.Transform).Rect();
                // The slots sit 340 apart and are 300 wide, which leaves a gap of 40, so a
                // simulated click lands on one card alone.
                rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new((i - 1) * 340, 0), new(300, 500));
                rt.SceneObject.AddComponent<Image>();
                var button = rt.SceneObject.AddComponent<ZVButton>();
                var card = rt.SceneObject.AddComponent<ZVSessionRewardCard>();
                card.button = button;
                card.title = UIObject.Create("Title", rt).AddComponent<Label>();
                // Slot 0 gets no cost label, so each offer that fills it also shows that a card
                // works without one. Tests that read a price use slot 1 or 2.
                if (i > 0) card.cost = UIObject.Create("Cost", rt).AddComponent<Label>();
                cards[i] = card;
            }
            var p = canvas.SceneObject.AddComponent<ZVSessionRewardCardOffers>();
            p.canvasGroup = group;
            p.cards = cards;
            return (m, p);
        });
        host.Step();
        // Listens to reward A alone, while the next line hears each gain, so their order in the
        // list can be compared.
        manager.OnRewardGain["A"].AddListener((_, _) => events.Add("handler"));
        manager.OnAnyRewardGain.AddListener(_ => events.Add("any"));
        foreach (var card in panel.cards) card.OnSelected.AddListener(() => events.Add("selected"));
    }

    public void Dispose() => host.Dispose();

    private static ZVSessionRewardSO Card(string name, int cost = 0) =>
        new() { Name = name, DisplayName = name.ToUpperInvariant(), Image = "icon", Cost = cost };

    /// <summary>
    /// Nulls are allowed and stand for an empty place. Passing no rewards at all gives an empty
    /// array.
    /// </summary>
    private Routine Offer(params ZVSessionRewardSO?[] offers) => Scheduler.Start(panel.OfferReward(offers));

    [Fact]
    public void Fewer_cards_than_slots_hide_the_rest_and_a_choice_gains_once_and_ends_the_offer()
    {
        Assert.False(panel.OffersShown);
        var offer = Offer(a, b);
        Assert.True(panel.OffersShown);
        Assert.Equal(new[] { true, true, false }, panel.cards.Select(k => k.SceneObject.ActiveSelf));
        Assert.Equal("A", panel.cards[0].title!.Text);

        host.ClickUI(panel.cards[0].SceneObject);
        // The offer has ended by the time the click returns, with no frame stepped in between.
        Assert.False(offer.IsRunning);
        Assert.False(panel.OffersShown);
        Assert.Equal(1, manager.CountOf(a));
        // The reward's own event comes first, then the general one, then the card's, so the gain
        // is already counted when OnSelected is heard.
        Assert.Equal(new[] { "handler", "any", "selected" }, events);
        Assert.Equal(1, Haptics.Calls.Count);
    }

    [Fact]
    public void An_empty_middle_place_hides_its_slot_and_prices_read_free_or_the_number()
    {
        Offer(a, null, c);
        Assert.Equal(new[] { true, false, true }, panel.cards.Select(k => k.SceneObject.ActiveSelf));
        Assert.Equal("30", panel.cards[2].cost!.Text);
        // Offered over the one still open. A price of -5 reads as free, just as 0 would, instead
        // of showing a negative number.
        Offer(b, Card("neg", cost: -5), null);
        Assert.Equal("Free", panel.cards[1].cost!.Text);
    }

    [Fact]
    public void Two_presses_in_one_frame_gain_one_card_and_a_paused_game_still_ends_the_offer()
    {
        // The offer must not wait on game time, or a game paused behind the panel would never get
        // past the choice.
        Time.PushPause();
        var offer = Offer(a, b, c);
        panel.cards[0].Select();
        // Same frame, no step in between: the first press closes the choice at once, so b is not
        // gained as well.
        panel.cards[1].Select();
        host.Step();
        Assert.False(offer.IsRunning);
        Assert.Equal(1, manager.CountOf(a));
        Assert.Equal(0, manager.CountOf(b));
        // once the offer is over a press does nothing either
        panel.cards[2].Select();
        Assert.Equal(0, manager.CountOf(c));
    }

    [Fact]
    public void An_offer_with_nothing_to_show_ends_at_once_and_leaves_a_waiting_offer_alone()
    {
        var empty = Offer(null, null, null);
        Assert.False(empty.IsRunning);
        Assert.False(panel.OffersShown);

        var first = Offer(a, b);
        // An empty offer has to end before it touches the panel. Otherwise it would clear the
        // cards that the first routine is still waiting on.
        var second = Offer(Array.Empty<ZVSessionRewardSO?>());
        Assert.False(second.IsRunning);
        Assert.True(panel.OffersShown);
        Assert.Equal("A", panel.cards[0].title!.Text);
        host.ClickUI(panel.cards[1].SceneObject);
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void A_second_offer_refills_the_panel_and_both_end_at_the_next_choice()
    {
        var first = Offer(a, b);
        // Both routines wait on the same panel, so the first offer's cards are gone, and the one
        // press gains c and ends both.
        var second = Offer(c);
        Assert.Equal(new[] { true, false, false }, panel.cards.Select(k => k.SceneObject.ActiveSelf));
        host.ClickUI(panel.cards[0].SceneObject);
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal(1, manager.CountOf(c));
        Assert.Equal(0, manager.CountOf(a));
    }

    [Fact]
    public void A_refused_price_leaves_the_offer_open()
    {
        // This card is not among panel.cards, so OfferWith gives it its reward directly.
        var refusing = panel.cards[0].SceneObject.AddComponent<Refusing>();
        panel.cards[0].OnSelected.AddListener(() => events.Add("refusing selected"));
        var offer = Scheduler.Start(OfferWith(refusing));
        refusing.Select();
        host.Step();
        Assert.True(offer.IsRunning);
        Assert.Equal(0, manager.CountOf(a));
    }

    private IEnumerator OfferWith(ZVSessionRewardCard card)
    {
        // Has to come before the yield, which does not return until the offer is over.
        card.SetReward(a);
        yield return panel.OfferReward(new ZVSessionRewardSO?[] { a });
    }

    private sealed class Refusing : ZVSessionRewardCard
    {
        /// <summary>
        /// Reward a costs nothing, so the refusal comes from this override and not from a lack of
        /// funds.
        /// </summary>
        public override bool CanAfford() => false;
    }
}
