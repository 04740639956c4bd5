/*
 * Builds the currency bar through CurrencyBarFactory in a headless engine and compares its
 * counters with the balances PrefsHandler keeps. Values reach the counters in three ways: read
 * while the bar is built, pushed by PrefsHandler's change events, or set directly on a counter or
 * the bar. The tests read label text, visibility and listener counts. The host has to exist before
 * a bar is built, so each test creates it first.
 */
using System.Globalization;
using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;

namespace Game.Tests.UI;

public class CurrencyBarTests
{
    /// <summary>
    /// Each call makes a canvas of its own, so a test can hold a bar without sharing its parent.
    /// Leaving out coins passes null on to the factory.
    /// </summary>
    private static NavigationController Bar(bool isGameScene, Func<int>? coins = null) =>
        CurrencyBarFactory.Build(UIObject.CreateCanvas().Transform, isGameScene, coins);

    /// <summary>
    /// The null-forgiving operators make a missing counter or label fail the test with a
    /// NullReferenceException.
    /// </summary>
    private static string Shown(Currency? c) => c!.currencyText!.Text;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_battle_bar_shows_its_coins_and_the_home_bar_the_soft_currency(bool isGameScene)
    {
        using var host = new HeadlessHost();
        // The balances are stored before the bar exists, so matching texts prove that building
        // reads them, without any change event.
        PrefsHandler.SetSoftCurrency(70);
        PrefsHandler.SetTowerCurrency(8);
        PrefsHandler.SetSlotCurrency(3);
        var bar = Bar(isGameScene, () => 42);
        Assert.Equal(isGameScene, bar.inGameCurrency!.SceneObject.ActiveSelf);
        Assert.Equal(!isGameScene, bar.softCurrency!.SceneObject.ActiveSelf);
        Assert.True(bar.towerCurrency!.SceneObject.ActiveSelf);
        Assert.True(bar.specialCurrency!.SceneObject.ActiveSelf);
        Assert.Equal(("70", "8", "3"), (Shown(bar.softCurrency), Shown(bar.towerCurrency), Shown(bar.specialCurrency)));
        // The home bar is given the same function returning 42, yet its hidden battle counter must
        // still read 0.
        Assert.Equal(isGameScene ? "42" : "0", Shown(bar.inGameCurrency));
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("en-IN")]
    [InlineData("ar-EG")]
    public void A_counter_shows_plain_digits_whatever_the_culture(string culture)
    {
        using var host = new HeadlessHost();
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
            var bar = Bar(false);
            // Grouping would show here: 1.234.567 in de-DE, 12,34,567 in en-IN.
            bar.softCurrency!.UpdateCurrency(1234567);
            Assert.Equal("1234567", Shown(bar.softCurrency));
            // The minus sign is taken from the culture even when digits are not grouped, so a
            // negative number needs its own check.
            bar.softCurrency.UpdateCurrency(-5);
            Assert.Equal("-5", Shown(bar.softCurrency));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Counters_follow_the_stored_balances_until_the_bar_is_gone()
    {
        using var host = new HeadlessHost();
        // Counts taken before the bar is built are the baseline that its destruction must restore.
        int soft = PrefsHandler.OnSoftCurrencyChanged.ListenerCount;
        int slot = PrefsHandler.OnSlotCurrencyChanged.ListenerCount;
        int tower = PrefsHandler.OnTowerCurrencyChanged.ListenerCount;
        var bar = Bar(false);

        PrefsHandler.GainSoftCurrency(50);
        PrefsHandler.GainSlotCurrency(2);
        PrefsHandler.GainTowerCurrency(30); // a gain shows at once too: no stale tower counter
        Assert.Equal(("50", "2", "30"), (Shown(bar.softCurrency), Shown(bar.specialCurrency), Shown(bar.towerCurrency)));
        Assert.True(PrefsHandler.TrySpendTowerCurrency(12));
        Assert.True(PrefsHandler.TrySpendSoftCurrency(20));
        // 50 - 20 leaves 30 and 30 - 12 leaves 18, read without a frame step in between.
        Assert.Equal(("30", "18"), (Shown(bar.softCurrency), Shown(bar.towerCurrency)));

        SceneObject.Destroy(bar.SceneObject);
        host.Step();
        Assert.Equal((soft, slot, tower), (PrefsHandler.OnSoftCurrencyChanged.ListenerCount,
            PrefsHandler.OnSlotCurrencyChanged.ListenerCount, PrefsHandler.OnTowerCurrencyChanged.ListenerCount));
        // A gain after destruction would reach any listener left behind, and the log must stay
        // free of errors.
        PrefsHandler.GainSoftCurrency(1);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Showing_the_tower_or_special_counter_refreshes_every_counter_first()
    {
        using var host = new HeadlessHost();
        var bar = Bar(false);
        PrefsHandler.GainTowerCurrency(9);
        bar.ShowTowerCurrency(false);
        Assert.False(bar.towerCurrency!.SceneObject.ActiveSelf);
        bar.ShowTowerCurrency(true);
        Assert.True(bar.towerCurrency.SceneObject.ActiveSelf);
        Assert.Equal("9", Shown(bar.towerCurrency));
        bar.ShowSpecialCurrency(false);
        Assert.False(bar.specialCurrency!.SceneObject.ActiveSelf);
        bar.UpdateInGameCurrency(5);
        Assert.Equal("5", Shown(bar.inGameCurrency));
    }
}
