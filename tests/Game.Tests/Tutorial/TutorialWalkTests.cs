using System.Numerics;
using _Core.Game;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.UI;
using _Core.General.Managers;
using _Core.General.Narration;
using _Core.Home;
using _Core.Home.Footer;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVHand;
using Zorvik.ZVUI;
using HomeUI = _Core.Home.General.UIManager;

namespace Game.Tests.Tutorial;

/// <summary>
/// A first-time player who does what the narrator asks, with real clicks where the hand's
/// fingertip is, from a fresh store: through a lost first battle, a won one and every home tutorial.
/// </summary>
public sealed partial class TutorialTests
{
    /// <summary>What each pointing step looked like when the hand came up, in order.</summary>
    private readonly List<string> steps = new();
    private readonly List<string> faults = new();

    private static string Scene => SceneManager.ActiveScene.Name;

    private static Vector2 Fingertip => Camera.Main!.WorldToScreen(new Vector2(ZVHand.Instance!.Transform.Position.X, ZVHand.Instance.Transform.Position.Y));

    private static Rect ScreenRect(Component c) => ((RectTransform)c.Transform).GetScreenRect();

    private static bool IsOnOrUnder(Graphic? hit, Component target)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, target.Transform)) return true;
        return false;
    }

    /// <summary>
    /// Checks the step the hand points at (the bubble off the target, the fingertip inside it, the
    /// target the front-most thing there) and taps at the fingertip as a player would; true once it
    /// has tapped.
    /// </summary>
    private bool TapWhereTheHandPoints()
    {
        if (ZVHand.Target is not ZVButton target || !ZVHand.IsShown || !target.SceneObject.ActiveInHierarchy) return false;
        var rect = ScreenRect(target);
        var tip = Fingertip;
        string name = $"{Scene}/{target.SceneObject.Name}";
        steps.Add(name);
        if (Narrator.ShownRect is { } bubble && Rect.Intersect(bubble, rect) is { IsEmpty: false } overlap)
            faults.Add($"{name}: the bubble {bubble} covers the target {rect} by {overlap}");
        if (!((RectTransform)target.Transform).ContainsScreenPoint(tip))
            faults.Add($"{name}: the fingertip {tip} is outside the target {rect}");
        var hit = EventSystem.Raycast(tip);
        if (!IsOnOrUnder(hit, target))
            faults.Add($"{name}: a tap at the fingertip hits '{hit?.SceneObject.Name ?? "nothing"}', not the target");
        bool clicked = false;
        Action heard = () => clicked = true;
        target.OnClick.AddListener(heard);
        host.Click(tip);
        target.OnClick.RemoveListener(heard);
        if (!clicked) faults.Add($"{name}: the tap at the fingertip did not reach the target");
        // a tap that missed: the rest of the walk still needs the step done, or it would wait for ever
        if (!clicked && target.IsAlive() && ReferenceEquals(ZVHand.Target, target)) target.OnClick.Invoke();
        return true;
    }

    private static Rect Union(Rect a, Rect b) =>
        a.IsEmpty ? b : b.IsEmpty ? a : Rect.FromMinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    /// <summary>
    /// In the battle, once a line is typed out: the bubble leaves the offer in sight while one is
    /// up, and the towers standing on the defence row otherwise.
    /// </summary>
    private void CheckTheBattleLine()
    {
        if (Scene != "Game" || Narrator.ShownRect is not { } bubble || Narrator.Instance!.speech!.Typing.IsActive) return;
        var subject = default(Rect);
        string what;
        var offers = SessionRewardCardOffers.Instance is { OffersShown: true } o ? o.cards
            : BuildingUpgradeOffers.Instance is { OffersShown: true } u ? u.cards : null;
        if (offers != null)
        {
            what = "the card offer";
            foreach (var card in offers.Where(c => c.SceneObject.ActiveInHierarchy)) subject = Union(subject, ScreenRect(card));
        }
        else
        {
            what = "the towers";
            foreach (var slot in DefenceManager.Instance!.slots.Where(s => s.Building != null))
                subject = Union(subject, ((RectTransform)slot.UpgradeButton.Transform).Canvas!.RectTransform.GetScreenRect());
        }
        string line = Narrator.Instance.speech.speech!.Text;
        if (!subject.IsEmpty && Rect.Intersect(bubble, subject) is { IsEmpty: false } && !faults.Any(f => f.Contains(line, StringComparison.Ordinal)))
            faults.Add($"Game, \"{line}\": the bubble {bubble} covers {what} {subject}");
    }

    /// <summary>One frame of the player: the hand's target when it points, the first card of any offer.</summary>
    private bool Follow(Func<bool> done, float seconds)
    {
        return host.StepUntil(() =>
        {
            if (done()) return true;
            CheckTheBattleLine();
            if (TapWhereTheHandPoints()) return done();
            if (SessionRewardCardOffers.Instance is { OffersShown: true } offers) offers.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (BuildingUpgradeOffers.Instance is { OffersShown: true } upgrades) upgrades.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (_Core.Game.Reward.LuckyWheelManager.Instance is { IsShowingResults: true, IsClosed: false } wheel) wheel.Close();
            return done();
        }, (int)(seconds * 30));
    }

    /// <summary>
    /// From a fresh store: the first battle with its tutorial to the end, then the end screen's
    /// Continue. A lost battle loses as soon as the tower's upgrade is bought (the first level is
    /// short; a player who follows the narrator would win it otherwise).
    /// </summary>
    private void FirstBattle(bool win)
    {
        host.LoadScene("Home");
        Assert.True(host.StepUntil(() => Scene == "Game", 600), "a fresh store goes straight to the battle");
        var director = GameManager.Instance!;
        Assert.True(Follow(() => steps.Contains("Game/Upgrade"), 900), "the tutorial never pointed at the upgrade: " + string.Join(", ", steps));
        if (!win) DefenceManager.Instance!.Gate!.TakeDamage(1e9f, null);
        Assert.True(Follow(() => TutorialManager.IsFirstPlayTutorialDone, 120), "the first-play tutorial did not finish");
        Assert.True(Follow(() => director.IsEnded, 600), "the battle did not end");
        Assert.Equal(win, director.IsWin);
        GoHome();
    }

    /// <summary>Taps Continue on the end screen.</summary>
    private void GoHome()
    {
        var end = (EndGameController)GameManager.Instance!.EndScreen!;
        Assert.True(host.StepUntil(() => end.IsShown, 300), "no end screen");
        host.Step(30);
        PopupsSeen();
        host.ClickUI(end.continueButton!.SceneObject);
        Assert.True(host.StepUntil(() => Scene == "Home", 120), "Continue did not go home");
    }

    /// <summary>Nothing held: no lock-all, Play takes a real click into the battle.</summary>
    private void AssertFreeAndPlayable()
    {
        Assert.False(ZVButton.IsLockAll, "the home screen is locked");
        var play = HomeUI.Instance!.PlayButton!;
        Assert.False(play.IsLocked, "Play is locked");
        // the tutorials leave the player on their tab: back to the level path
        if (!play.SceneObject.ActiveInHierarchy) host.ClickUI(HomeUI.Instance.FooterController!.FooterButtons[HomeTab.Home].SceneObject);
        Assert.True(play.SceneObject.ActiveInHierarchy);
        host.ClickUI(play.SceneObject);
        Assert.True(host.StepUntil(() => Scene == "Game", 60), "Play did not start the battle");
    }

    [Fact]
    public void A_lost_first_battle_leaves_home_free_and_the_upgrade_tutorial_plays_after_the_first_win()
    {
        FirstBattle(win: false);

        // home after the defeat, then a restart: the Upgrade tab is still closed and nothing waits on it
        for (int visit = 0; visit < 2; visit++)
        {
            if (visit == 1) { PopupsSeen(); host.LoadScene("Home"); }
            Assert.True(host.StepUntil(() => TutorialManager.Instance is { IsTutorialDone: true }, 600), $"visit {visit}: the chain still runs");
            Assert.True(HomeUI.Instance!.FooterController!.FooterButtons[HomeTab.Upgrade].IsLocked);
            Assert.False(TutorialManager.IsUpgradeTutorialDone);
            Assert.False(ZVHand.IsShown);
            Assert.False(ZVButton.IsLockAll, $"visit {visit}: the home screen is locked");
            Assert.False(HomeUI.Instance.PlayButton!.IsLocked);
        }
        AssertFreeAndPlayable();

        // level 1 won: the tab opens and the upgrade tutorial takes the player through the purchase
        host.Step(30);
        GameManager.Instance!.EndGame(true);
        GoHome();
        int row = PrefsHandler.GetUpgradeLevel();
        Assert.True(Follow(() => TutorialManager.IsUpgradeTutorialDone, 120), "the upgrade tutorial got stuck at: " + string.Join(", ", steps));
        Assert.Equal(row + 1, PrefsHandler.GetUpgradeLevel());
        Assert.True(host.StepUntil(() => TutorialManager.Instance is { IsTutorialDone: true }, 300));
        AssertFreeAndPlayable();
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_pointing_step_keeps_the_bubble_off_its_target_and_a_tap_at_the_fingertip_reaches_it()
    {
        // first battle, won: its hand points at a tower's upgrade button
        FirstBattle(win: true);
        // the upgrade tree: the Upgrade tab, the row's node, its tooltip's buy button
        Assert.True(Follow(() => TutorialManager.IsUpgradeTutorialDone, 120), "upgrade tutorial: " + string.Join(", ", steps));

        // the Building tab open: the tab, a card, the popup's upgrade button
        PrefsHandler.SetReachedLevel(2);
        PopupsSeen();
        host.LoadScene("Home");
        Assert.True(Follow(() => TutorialManager.IsBuildingUpgradeTutorialDone, 120), "building tutorial: " + string.Join(", ", steps));

        // slot currency and the Slot row next: the tab, the special node, its tooltip
        Assert.False(TutorialManager.IsSlotCurrencyTutorialDone);
        var tree = GameData.Current!.UpgradeTree;
        PrefsHandler.SetUpgradeLevel(Enumerable.Range(0, 300).First(i => tree[i]?.Type == UpgradeType.Slot));
        PrefsHandler.SetSlotCurrency(1);
        PopupsSeen();
        host.LoadScene("Home");
        Assert.True(Follow(() => TutorialManager.IsSlotCurrencyTutorialDone, 120), "slot tutorial: " + string.Join(", ", steps));

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(steps.Count == 10, string.Join(", ", steps));
        Assert.False(ZVButton.IsLockAll);
    }
}
