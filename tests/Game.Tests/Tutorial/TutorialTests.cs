/*
 * Plays the narrator-led tutorials headless at thirty frames a second on top of WholeGame. Each
 * test prepares stored progress if it needs any, loads a scene, steps the host until a condition
 * holds, then acts as the player by selecting a card or invoking a button. The outcome is read
 * from ZVButton.IsLockAll, Time.SlowMotion and the stored done flags. TutorialTests starts with
 * the tutorials pending, while HomeTutorialTests starts with them skipped and reopens one by
 * writing 0 to its key. Progress has to be written before LoadScene, since the home scene picks
 * its tutorials from it.
 */
using _Core.Game;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.UI;
using _Core.General.Managers;
using _Core.Home;
using _Core.Home.Footer;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;
using HomeUI = _Core.Home.General.UIManager;
using Game.Tests.Support;

namespace Game.Tests.Tutorial;

/// <summary>The narrator-led tutorials, played headless with a scripted pointer.</summary>
public sealed partial class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own game. The
    /// frame delta of 1/30 must match the factor of 30 in Until and UntilPicking.
    /// </summary>
    private readonly WholeGame game = new(seed: 3, frameDelta: 1f / 30f, tutorials: true);

    private HeadlessHost host => game.Host;

    public void Dispose() => game.Dispose();

    /// <summary>The start-up popups (slot chests, new features) already seen, so the home tutorials start at once.</summary>
    private static void PopupsSeen()
    {
        PrefsHandler.SetSlotOpened(3, true);
        PrefsHandler.SetSlotOpened(4, true);
        PrefsHandler.Version = 1;
        // Copies the reached level so that no feature counts as new. A test that changes the
        // reached level must do so before this runs, or the two differ again.
        PrefsHandler.LastCheckedFeatureLevel = PrefsHandler.ReachedLevel;
    }

    private static bool InGame => SceneManager.ActiveScene.Name == "Game";

    private static void PickFirstCard()
    {
        var panel = SessionRewardCardOffers.Instance!;
        // Unused cards are inactive and are passed over. First throws when no card is active, so
        // callers wait for OffersShown beforehand.
        panel.cards.First(c => c.SceneObject.ActiveSelf).Select();
    }

    /// <summary>
    /// Turns simulated seconds into a frame limit: the default 60 s gives 1800 frames at 1/30 s
    /// each. The result is false if the condition never held, so callers assert it.
    /// </summary>
    private bool Until(Func<bool> condition, float seconds = 60f) => host.StepUntil(condition, (int)(seconds * 30));

    /// <summary>As <see cref="Until"/>, taking the first card of every offer and every building upgrade offer on the way.</summary>
    private bool UntilPicking(Func<bool> condition, float seconds = 60f) => host.StepUntil(() =>
    {
        // Offers are answered before the condition is read, so the condition sees the state after
        // the pick.
        if (SessionRewardCardOffers.Instance is { OffersShown: true } offers) offers.cards.First(c => c.SceneObject.ActiveSelf).Select();
        if (BuildingUpgradeOffers.Instance is { OffersShown: true } upgrades) upgrades.cards.First(c => c.SceneObject.ActiveSelf).Select();
        if (_Core.Game.Reward.LuckyWheelManager.Instance is { IsShowingResults: true, IsClosed: false } wheel) wheel.Close();
        return condition();
    }, (int)(seconds * 30));

    [Fact]
    public void First_play_leads_from_home_into_the_battle_and_owns_its_lock_and_slow_motion()
    {
        host.LoadScene("Home");
        Assert.True(Until(() => InGame), "a fresh store goes straight to the battle");

        // speaking: everything locked, the opening offer waits
        Assert.True(Until(() => ZVButton.IsLockAll));
        Assert.False(TutorialManager.IsFirstPlayTutorialDone);

        // the pick: unlocked but for the settings gear
        Assert.True(Until(() => !ZVButton.IsLockAll && SessionRewardCardOffers.Instance is { OffersShown: true }));
        Assert.True(UIManager.Instance!.SettingsButton!.IsLocked);
        PickFirstCard();
        Assert.True(Until(() => ZVButton.IsLockAll), "locked again while the narrator cheers");

        // the first level-up offer: cards can be picked even though the narrator holds the lock
        Assert.True(Until(() => SessionRewardCardOffers.Instance is { OffersShown: true }, 240));
        var card = SessionRewardCardOffers.Instance!.cards.First(c => c.SceneObject.ActiveSelf);
        Assert.True(card.button!.Interactable);
        Assert.True(Until(() => !ZVButton.IsLockAll));
        PickFirstCard();

        // the upgrade hint: slow motion while the hand points at an affordable upgrade
        Assert.True(UntilPicking(() => Time.SlowMotion < 1f, 600), "the upgrade hint never came");
        Assert.Equal(TutorialManager.HintSlowMotion, Time.SlowMotion);
        // the hand points at the one unlocked upgrade button; the tap buys the level
        ZVButton? target = null;
        // The condition also assigns target, so the button is the one found in the same poll that
        // saw the hand. The battle goes on meanwhile, hence UntilPicking, which keeps answering
        // offers.
        Assert.True(UntilPicking(() => Zorvik.ZVHand.ZVHand.IsShown &&
            (target = DefenceManager.Instance!.slots.Select(s => s.UpgradeButton).FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && !b.IsLocked)) != null));
        // Raises the click event directly, with no pointer or hit test, so this checks the
        // reaction to the tap and not whether the button can be reached.
        target!.OnClick.Invoke();
        Assert.True(UntilPicking(() => Time.SlowMotion == 1f));

        Assert.True(UntilPicking(() => TutorialManager.IsFirstPlayTutorialDone, 120));
        // Finishing must give back each thing the tutorial held: the global lock, the gear's own
        // lock and the slow motion.
        Assert.False(ZVButton.IsLockAll);
        Assert.False(UIManager.Instance!.SettingsButton!.IsLocked);
        Assert.Equal(1f, Time.SlowMotion);
    }

    [Fact]
    public void A_card_picked_before_the_narrator_asks_still_moves_the_tutorial_on()
    {
        host.LoadScene("Game");
        // Lock and offer together mark the moment when the cards are up but the narrator is still
        // speaking.
        Assert.True(Until(() => ZVButton.IsLockAll && SessionRewardCardOffers.Instance is { OffersShown: true }));
        PickFirstCard(); // while "Welcome aboard" is still being said
        var speech = _Core.General.Narration.Narrator.Instance!.speech!;
        Assert.True(Until(() => speech.speech!.Text.StartsWith("Nice pick", StringComparison.Ordinal), 30));
    }

    [Fact]
    public void A_battle_that_ends_while_the_tutorial_waits_leaves_nothing_locked()
    {
        host.LoadScene("Game");
        // An offer without the lock means that the tutorial is waiting for the player's pick.
        Assert.True(Until(() => !ZVButton.IsLockAll && SessionRewardCardOffers.Instance is { OffersShown: true }));
        PickFirstCard();
        Assert.True(Until(() => ZVButton.IsLockAll));
        // Ends the battle as a defeat while the narrator holds the lock, so the tutorial has to
        // let go without reaching its own end.
        GameManager.Instance!.EndGame(false);
        Assert.True(Until(() => !ZVButton.IsLockAll, 30));
        Assert.Equal(1f, Time.SlowMotion);
        // Being cut short must not store the tutorial as done, or the player would never see the
        // rest of it.
        Assert.False(TutorialManager.IsFirstPlayTutorialDone);
    }

    [Fact]
    public void Leaving_the_scene_mid_tutorial_gives_back_the_lock_and_the_slow_motion()
    {
        host.LoadScene("Game");
        Assert.True(Until(() => ZVButton.IsLockAll));
        Time.SlowMotion = TutorialManager.HintSlowMotion; // as the hint sets it
        // Marks the slow motion as taken by the tutorial, which setting Time.SlowMotion by hand
        // does not do. The field is found by name, so after a rename GetField returns null and the
        // test throws here.
        typeof(TutorialManager).GetField("slowMotionTaken", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(TutorialManager.Instance, true);
        host.LoadScene("Home");
        host.Step();
        Assert.False(ZVButton.IsLockAll);
        Assert.Equal(1f, Time.SlowMotion);
    }

    [Fact]
    public void The_skip_button_finishes_the_line_and_is_never_locked()
    {
        host.LoadScene("Game");
        Assert.True(Until(() => ZVButton.IsLockAll));
        var manager = TutorialManager.Instance!;
        var skip = manager.skipSpeechButton!;
        // The button appears some time after the lock, so the test waits until it is visible
        // before using it.
        Assert.True(Until(() => skip.SceneObject.ActiveInHierarchy));
        Assert.False(skip.IsLocked);
        var speech = _Core.General.Narration.Narrator.Instance!.speech!;
        skip.OnClick.Invoke();
        host.Step();
        Assert.False(speech.Typing.IsActive);
    }

    [Fact]
    public void The_upgrade_tutorial_skips_itself_when_the_current_row_is_paid_in_slot_currency()
    {
        TutorialManager.SkipTutorial();
        // SkipTutorial marks the tutorials done; writing 0 afterwards reopens the upgrade tutorial
        // alone. In the other order the skip would close it again.
        Gatehold.Engine.Storage.Prefs.SetInt(TutorialManager.UpgradeKey, 0);
        var tree = GameData.Current!.UpgradeTree;
        // Finds the lowest Slot row; indexes without a row give null and are passed over. The
        // upgrade level is the index of the next row to buy, so if the first Slot row were 7,
        // storing level 7 would make it the current one.
        int slotRow = Enumerable.Range(0, 200).First(i => tree[i]?.Type == UpgradeType.Slot);
        PrefsHandler.SetUpgradeLevel(slotRow);
        PopupsSeen();
        host.LoadScene("Home");
        Assert.True(Until(() => TutorialManager.IsUpgradeTutorialDone, 30));
        Assert.False(ZVButton.IsLockAll);
    }

    [Fact]
    public void The_upgrade_tutorial_tops_up_the_row_and_buys_it_through_the_hand()
    {
        TutorialManager.SkipTutorial();
        Gatehold.Engine.Storage.Prefs.SetInt(TutorialManager.UpgradeKey, 0);
        // Both levels are written before PopupsSeen, which copies the reached level; the other way
        // round, the new-features popup could hold up the tutorial.
        PrefsHandler.SetPlayerLevel(3);
        PrefsHandler.SetReachedLevel(2);
        PopupsSeen();
        host.LoadScene("Home");
        Assert.True(Until(() => ZVButton.IsLockAll, 30));
        var footer = HomeUI.Instance!.FooterController!.FooterButtons[HomeTab.Upgrade].Button!;
        Assert.True(Until(() => !footer.IsLocked));
        footer.OnClick.Invoke();
        Assert.True(Until(() => UpgradeManager.Instance is { IsReady: true }));
        // Read after the tab is open and before any purchase, so the final check can demand
        // exactly one more level.
        int before = PrefsHandler.GetUpgradeLevel();

        // the node, then the tooltip's buy button, each unlocked in turn while the hand points at it
        // (nodes are reused as the tree scrolls, so each is taken once the snap has put it in place)
        UpgradeNode? node = null;
        // node is fetched again on each poll and kept only from the poll where its button is
        // unlocked and the hand is shown, so a node reused during scrolling is not clicked.
        Assert.True(Until(() => Zorvik.ZVHand.ZVHand.IsShown && (node = UpgradeManager.Instance!.GetLatestUpgradeNode()) is { Button.IsLocked: false }));
        node!.Button!.OnClick.Invoke();
        var speech = _Core.General.Narration.Narrator.Instance!.speech!;
        Assert.True(Until(() => speech.speech!.Text.StartsWith("Now, let's supercharge", StringComparison.Ordinal)));
        // The tooltip's button must be unlocked, visible and pointed at by the hand; checking the
        // lock alone could pass before the player is able to see it.
        Assert.True(Until(() => node.TooltipButton is { IsLocked: false } t && t.SceneObject.ActiveInHierarchy && Zorvik.ZVHand.ZVHand.IsShown));
        node.TooltipButton!.OnClick.Invoke();
        Assert.True(Until(() => TutorialManager.IsUpgradeTutorialDone, 60));
        Assert.Equal(before + 1, PrefsHandler.GetUpgradeLevel());
        Assert.False(ZVButton.IsLockAll);
    }
}

public sealed class HomeTutorialTests : IDisposable
{
    private readonly WholeGame game = new(seed: 5, frameDelta: 1f / 30f);

    private HeadlessHost host => game.Host;

    /// <summary>
    /// Runs after the field initializers, so the game and its store exist before these writes.
    /// LastCheckedFeatureLevel is left to each test, because it must match the reached level that
    /// test chooses.
    /// </summary>
    public HomeTutorialTests()
    {
        PrefsHandler.SetSlotOpened(3, true);
        PrefsHandler.SetSlotOpened(4, true);
        PrefsHandler.Version = 1;
    }

    public void Dispose() => game.Dispose();

    private bool Until(Func<bool> condition, float seconds = 60f) => host.StepUntil(condition, (int)(seconds * 30));

    [Fact]
    public void The_building_tutorial_waits_while_its_tab_is_locked_and_plays_once_it_opens()
    {
        Gatehold.Engine.Storage.Prefs.SetInt(TutorialManager.BuildingUpgradeKey, 0);
        PrefsHandler.LastCheckedFeatureLevel = PrefsHandler.ReachedLevel;
        host.LoadScene("Home");
        // Nothing is expected to happen, so five simulated seconds give a wrongly started tutorial
        // time to show itself.
        host.StepSeconds(5);
        // the Building tab opens later on the path: nothing locked, nothing stored
        Assert.False(ZVButton.IsLockAll);
        Assert.False(TutorialManager.IsBuildingUpgradeTutorialDone);
        // IsTutorialDone says that this visit has nothing left to play, while the stored flag
        // above stays false so that a later visit can try again.
        Assert.True(TutorialManager.Instance!.IsTutorialDone);

        PrefsHandler.SetReachedLevel(5);
        PrefsHandler.SetPlayerLevel(5);
        // The reached level has just changed, so the copy is made again to keep the new-features
        // popup away.
        PrefsHandler.LastCheckedFeatureLevel = PrefsHandler.ReachedLevel;
        host.LoadScene("Home");
        Assert.True(Until(() => ZVButton.IsLockAll, 30), "the tutorial starts once the tab is open");
        var footer = HomeUI.Instance!.FooterController!.FooterButtons[HomeTab.Building].Button!;
        Assert.True(Until(() => !footer.IsLocked));
        footer.OnClick.Invoke();
        // the card's price is topped up so the purchase it asks for cannot fail
        Assert.True(Until(() => Zorvik.ZVHand.ZVHand.IsShown && !footer.SceneObject.ActiveInHierarchy || Zorvik.ZVHand.ZVHand.IsShown && footer.IsLocked));
        var card = _Core.Home.UpgradeSystem.Buildings.BuildingsUpgradeManager.Instance!.GetBuilding(1);
        // The card asks for both tower currency and coins, so a top-up of only one would still let
        // the purchase fail.
        Assert.True(PrefsHandler.TowerCurrency >= card.UpgradeCost);
        Assert.True(PrefsHandler.SoftCurrency >= card.UpgradeCoinCost);
    }

    [Fact]
    public void The_slot_tutorial_ends_untouched_without_slot_currency_and_is_marked_done_with_no_slot_row_ahead()
    {
        Gatehold.Engine.Storage.Prefs.SetInt(TutorialManager.SlotCurrencyKey, 0);
        PrefsHandler.LastCheckedFeatureLevel = PrefsHandler.ReachedLevel;
        host.LoadScene("Home");
        // The pattern is also false while Instance is null, so polling can begin before the
        // manager exists.
        Assert.True(Until(() => TutorialManager.Instance is { IsTutorialDone: true }, 30));
        Assert.False(TutorialManager.IsSlotCurrencyTutorialDone); // no slot currency: not applicable yet

        // every Slot row bought: nothing left to teach, so it is stored as done
        var tree = GameData.Current!.UpgradeTree;
        // Takes the last Slot row among the first 300 indexes. If it were 42, level 43 would put
        // the player just past it with no Slot row ahead.
        int last = Enumerable.Range(0, 300).Last(i => tree[i]?.Type == UpgradeType.Slot);
        PrefsHandler.SetUpgradeLevel(last + 1);
        // With currency in hand, the missing row is the only reason left for the tutorial not to
        // play, which separates this case from the one above.
        PrefsHandler.SetSlotCurrency(3);
        host.LoadScene("Home");
        Assert.True(Until(() => TutorialManager.IsSlotCurrencyTutorialDone, 30));
        Assert.False(ZVButton.IsLockAll);
    }
}
