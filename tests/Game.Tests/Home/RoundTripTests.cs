/*
 * Plays a new player's way through the game in one test: Home, the battle of level one, its end
 * screen, then Home again with reloads and an early exit from level two. PrefsHandler keeps the
 * progress across scene loads, so the checks compare it with the amounts read from the end screen,
 * while the counter on Home is checked apart because it lags behind the store. LoadHome marks the
 * popups, loads the scene and returns its UI object, which replaces the one held before. Time
 * moves only through the host, so steps follow each click before the next scene is read.
 */
using System.Globalization;
using _Core.Game;
using _Core.Game.General;
using _Core.Game.UI;
using _Core.General.Managers;
using _Core.Home;
using _Core.Home.General;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using HomeUI = _Core.Home.General.UIManager;
using Game.Tests.Support;

namespace Game.Tests.Home;

/// <summary>Home, a real battle of level one won with the mouse's first choices, and home again.</summary>
public sealed class RoundTripTests : IDisposable
{
    // the scripted player has been through the tutorials (the first would take over the first battle)
    private readonly WholeGame game = new(seed: 3, frameDelta: 1f / 30f);

    private HeadlessHost host => game.Host;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Writes only to the store, so it can run before a Home scene exists, but it has to come
    /// before the frames that build one.
    /// </summary>
    private static void PopupsSeen()
    {
        PrefsHandler.SetSlotOpened(3, true);
        PrefsHandler.SetSlotOpened(4, true);
        PrefsHandler.Version = 1;
        // Copies the level reached at the time of the call, so a call made before a win goes
        // stale; that is why the test calls it again after the battle.
        PrefsHandler.LastCheckedFeatureLevel = PrefsHandler.ReachedLevel;
    }

    private HomeUI LoadHome(int frames)
    {
        PopupsSeen();
        host.LoadScene("Home");
        host.Step(frames);
        return HomeUI.Instance!;
    }

    /// <summary>The player's whole experience so far: the levels passed and the bar.</summary>
    private static long TotalExperience()
    {
        // The stored experience is only the part within the current level, so the cost of each
        // passed level is added back. At stored level 2 with 30 left over, the total is
        // Required(0) + Required(1) + 30; a level without a requirement adds nothing.
        var xp = XPManager.Instance!;
        long total = PrefsHandler.Experience;
        for (int level = 0; level < PrefsHandler.PlayerLevel; level++) total += xp.Required(level) ?? 0;
        return total;
    }

    private static string Counter(HomeUI ui) => ui.NavigationController!.softCurrency!.currencyText!.Text;

    [Fact]
    public void Home_to_a_won_level_one_and_back_credits_the_end_screens_amounts_once_and_reaches_level_two()
    {
        var ui = LoadHome(10);
        Assert.Equal((0, 0, 0), (PrefsHandler.SoftCurrency, PrefsHandler.TowerCurrency, PrefsHandler.ReachedLevel));
        host.ClickUI(ui.PlayButton!.SceneObject);
        host.Step(2);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);

        // the battle, taking the first card of every offer
        var offers = SessionRewardCardOffers.Instance!;
        var upgrades = BuildingUpgradeOffers.Instance;
        var wheel = _Core.Game.Reward.LuckyWheelManager.Instance;
        // The condition also plays: it takes offers and closes the wheel before it reports whether
        // the battle has ended. The limit is 9000 frames, five minutes at 1/30 s each.
        Assert.True(host.StepUntil(() =>
        {
            if (offers.OffersShown) offers.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (upgrades != null && upgrades.OffersShown) upgrades.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (wheel != null && wheel.IsShowingResults && !wheel.IsClosed) wheel.Close();
            return GameManager.Instance!.IsEnded;
        }, 30 * 60 * 5), "the battle did not end");
        var director = GameManager.Instance!;
        Assert.True(director.IsWin, $"lost at wave {director.CurrentWave + 1}");
        var end = (EndGameController)director.EndScreen!;
        host.Step(20);
        Assert.True(end.IsShown);
        var (soft, experience, tower) = (end.SoftCurrencyAmount, end.ExperienceAmount, end.TowerAmount);
        Assert.True(soft > 0 && experience > 0 && tower > 0, $"{soft} {experience} {tower}");
        Assert.Equal("x" + soft.ToString(CultureInfo.InvariantCulture), end.SoftCurrencyText);

        host.ClickUI(end.continueButton!.SceneObject);
        // Has to run between the click and the steps, since those four frames bring up Home.
        PopupsSeen();
        host.Step(4);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        ui = HomeUI.Instance!;

        // stored in full at once; the counter still shows what has not landed
        Assert.Equal((soft, tower, (long)experience), (PrefsHandler.SoftCurrency, PrefsHandler.TowerCurrency, TotalExperience()));
        Assert.Equal((0, 0, 0), (PrefsHandler.LastCollectedCurrency, PrefsHandler.LastCollectedTowerCurrency, PrefsHandler.CollectedExperience));
        Assert.True(ui.NavigationController!.SoftInFlight > 0);
        Assert.True(int.Parse(Counter(ui), CultureInfo.InvariantCulture) < soft);

        // a restart while the icons fly credits nothing twice
        ui = LoadHome(4);
        Assert.Equal((soft, tower, (long)experience), (PrefsHandler.SoftCurrency, PrefsHandler.TowerCurrency, TotalExperience()));

        // the gains arrive
        host.StepSeconds(3f);
        Assert.Equal(soft.ToString(CultureInfo.InvariantCulture), Counter(ui));
        Assert.Equal((0, 0), (ui.NavigationController!.SoftInFlight, ui.NavigationController.TowerInFlight));
        // Levels count from zero, so 1 here is level two, the same index that GetLevel(1) is
        // checked with below.
        Assert.Equal((1, 1, 1), (PrefsHandler.ReachedLevel, PrefsHandler.CurrentLevel, ui.LevelSelector!.CurrentItemIndex));
        Assert.True(ui.PlayButton!.Interactable);

        // an early Play into level two, left at once, neither credits again nor loses a share
        ui = LoadHome(3);
        host.ClickUI(ui.PlayButton!.SceneObject);
        host.Step(2);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Same(ConfigManager.GetLevel(1), GameManager.Instance!.CurrentLevel);
        // Ninety frames are three seconds, the same time that let the gains land above, so a late
        // second credit would show in the totals.
        LoadHome(90);
        Assert.Equal((soft, tower, (long)experience), (PrefsHandler.SoftCurrency, PrefsHandler.TowerCurrency, TotalExperience()));
        Assert.Equal(1, PrefsHandler.ReachedLevel);
    }
}
