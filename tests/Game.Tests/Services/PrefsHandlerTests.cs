/*
 * Tests the stored player progress behind PrefsHandler: default values, key names, clamping,
 * change events, damaged values, dates and the full reset. Each test opens its own HeadlessHost
 * and then works through the static PrefsHandler, often going round it with Prefs to plant a raw
 * value or to see what was written. The tables hold delegates and not values, so that the reads
 * and writes run inside the test's host. Key names are spelled out as text, which makes a renamed
 * key fail here, since saved progress under the old name would no longer be found.
 */
using System.Globalization;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Storage;

namespace Game.Tests.Services;

public class PrefsHandlerTests
{
    /// <summary>
    /// The member names become part of the stored keys, as Kill does in DailyQuestProgress_Kill, so
    /// renaming one here changes the keys that the table below must expect.
    /// </summary>
    private enum QuestType { Dig, Kill, Merge }

    /// <summary>
    /// Tells ResetData which buildings and cards exist; a list left unset is empty, not null.
    /// </summary>
    private sealed class Catalogue : IProgressCatalogue
    {
        public IReadOnlyList<string> BuildingIds { get; init; } = Array.Empty<string>();
        public IReadOnlyList<string> CardKeys { get; init; } = Array.Empty<string>();
    }

    /// <summary>
    /// Most defaults are zero or false. The offer count starts at 3 and the lucky wheel is shown,
    /// so those two must differ from what an absent number or flag would suggest. A missing daily
    /// stage is null, turned into "none" here because the comparison needs an object.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Defaults => new()
    {
        { "SoftCurrency", () => PrefsHandler.SoftCurrency, 0 },
        { "TowerCurrency", () => PrefsHandler.TowerCurrency, 0 },
        { "SlotCurrency", () => PrefsHandler.SlotCurrency, 0 },
        { "PlayerLevel", () => PrefsHandler.PlayerLevel, 0 },
        { "ReachedLevel", () => PrefsHandler.ReachedLevel, 0 },
        { "UpgradeLevel", () => PrefsHandler.GetUpgradeLevel(), 0 },
        { "SessionRewardOfferCount", () => PrefsHandler.SessionRewardOfferCount, 3 },
        { "ShowLuckyWheel", () => PrefsHandler.ShowLuckyWheel, true },
        { "IsLuckyWheelShownEver", () => PrefsHandler.IsLuckyWheelShownEver, false },
        { "CardSeen", () => PrefsHandler.IsCardSeen("x"), false },
        { "IsSlotOpened", () => PrefsHandler.IsSlotOpened(3), false },
        { "LastDailyStage", () => PrefsHandler.LastDailyStage ?? "none", "none" },
        { "LastDailyQuest", () => PrefsHandler.LastDailyQuest, DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_store_reads_the_defaults(string what, Func<object> read, object expected)
    {
        using var host = new HeadlessHost();
        // Equals on the boxed value compares type as well as value, so a 0 of another numeric type
        // would fail. The row's name is the failure message.
        Assert.True(expected.Equals(read()), what);
    }

    /// <summary>
    /// Each row is one operation, the key it must write and the number stored there. Flags are
    /// stored as 1 for true. Negative amounts and levels are stored as 0, while the offer count has
    /// a floor of 1, so setting it to 0 stores 1.
    /// </summary>
    public static TheoryData<string, Action, string, int> StoredKeys => new()
    {
        { "upgrade kind name", () => PrefsHandler.SetUpgrade(UpgradeType.TowerCD, 4), "TowerCDUpgrade", 4 },
        { "upgrade +1", () => PrefsHandler.Upgrade(UpgradeType.GateHP), "GateHPUpgrade", 1 },
        { "building level", () => PrefsHandler.UpgradeBuilding("arrow"), "BuildingUpgradeLevel_arrow", 1 },
        { "quest progress", () => PrefsHandler.SetDailyQuestProgress(QuestType.Kill, 9), "DailyQuestProgress_Kill", 9 },
        { "quest id", () => PrefsHandler.SetDailyQuestID(QuestType.Dig, 2), "DailyQuestID_Dig", 2 },
        { "quest claimed", () => PrefsHandler.SetDailyQuestRewardClaimed(QuestType.Merge, true), "DailyQuestRewardClaimed_Merge", 1 },
        { "slot opened", () => PrefsHandler.SetSlotOpened(4, true), "IsSlotOpened_4", 1 },
        { "card seen", () => PrefsHandler.SetCardSeen("frost", true), "CardSeen_frost", 1 },
        { "offer count 0", () => PrefsHandler.SetSessionRewardOfferCount(0), "SessionRewardOfferCount", 1 },
        { "offer count 2", () => PrefsHandler.SetSessionRewardOfferCount(2), "SessionRewardOfferCount", 2 },
        { "soft set negative", () => PrefsHandler.SetSoftCurrency(-5), "SoftCurrency", 0 },
        { "collected clamp", () => PrefsHandler.SetLastCollectedCurrency(-1), "LastCollected", 0 },
        { "reached clamp", () => PrefsHandler.SetReachedLevel(-3), "ReachedLevel", 0 },
        { "next level", () => PrefsHandler.NextLevel(), "ReachedLevel", 1 },
    };

    [Theory]
    [MemberData(nameof(StoredKeys))]
    public void Operations_write_their_documented_keys(string what, Action act, string key, int expected)
    {
        using var host = new HeadlessHost();
        act();
        // Checked besides the value because some rows expect 0, and a 0 by itself would not prove
        // that anything was written.
        Assert.True(Prefs.HasKey(key), what);
        Assert.Equal(expected, Prefs.GetInt(key));
    }

    [Fact]
    public void Balances_clamp_ignore_negative_gains_and_spend_only_what_is_there()
    {
        using var host = new HeadlessHost();
        PrefsHandler.SetSoftCurrency(10);
        PrefsHandler.GainSoftCurrency(-5);
        Assert.Equal(10, PrefsHandler.SoftCurrency);
        // One more than the balance is refused whole: nothing is taken, not even the ten that are
        // there. Spending exactly the balance is allowed and leaves 0.
        Assert.False(PrefsHandler.TrySpendSoftCurrency(11));
        Assert.Equal(10, PrefsHandler.SoftCurrency);
        Assert.False(PrefsHandler.TrySpendSoftCurrency(-4)); // a negative spend would be a gain
        Assert.Equal(10, PrefsHandler.SoftCurrency);
        Assert.True(PrefsHandler.TrySpendSoftCurrency(10));
        Assert.Equal(0, PrefsHandler.SoftCurrency);
    }

    [Fact]
    public void Gains_saturate_instead_of_wrapping()
    {
        using var host = new HeadlessHost();
        PrefsHandler.SetTowerCurrency(int.MaxValue - 1);
        // Plain int addition would wrap 2147483646 + 50 to -2147483600, which would then read as
        // an empty purse. The gain has to stop at int.MaxValue.
        PrefsHandler.GainTowerCurrency(50);
        Assert.Equal(int.MaxValue, PrefsHandler.TowerCurrency);
        PrefsHandler.SetSoftCurrency(int.MaxValue);
        PrefsHandler.GainSoftCurrency(1);
        Assert.Equal(int.MaxValue, PrefsHandler.SoftCurrency);
    }

    [Fact]
    public void Displays_hear_of_a_change_after_the_key_is_written()
    {
        using var host = new HeadlessHost();
        // Both start at -1, which no balance reads as, so a handler that never ran cannot pass for
        // one that saw 0.
        int seenInHandler = -1, stored = -1;
        // The handler reads the property back while the event is being raised. It gets 25 only if
        // the new value is stored before listeners are called, and displays that re-read the
        // balance rely on that order.
        PrefsHandler.OnSoftCurrencyChanged.AddListener(v => { seenInHandler = v; stored = PrefsHandler.SoftCurrency; });
        PrefsHandler.GainSoftCurrency(25);
        Assert.Equal(25, seenInHandler);
        Assert.Equal(25, stored);

        int towerEvents = 0;
        PrefsHandler.OnTowerCurrencySpent.AddListener(_ => towerEvents++);
        PrefsHandler.GainTowerCurrency(5);
        // Six against a balance of five is refused and must raise no spent event. With the gain
        // silent too, the one event counted comes from the spend that worked.
        Assert.False(PrefsHandler.TrySpendTowerCurrency(6));
        Assert.True(PrefsHandler.TrySpendTowerCurrency(5));
        Assert.Equal(1, towerEvents);

        int slotSeen = -1;
        PrefsHandler.GainSlotCurrency(4);
        // Added after the gain, so the 0 it records can come from the reset alone.
        PrefsHandler.OnSlotCurrencyChanged.AddListener(v => slotSeen = v);
        PrefsHandler.ResetSlotCurrency();
        Assert.Equal(0, slotSeen);
    }

    /// <summary>
    /// These numbers are used as table indexes, where a negative would be out of range. The row
    /// plants -7 directly through Prefs, because the setters would clamp it.
    /// </summary>
    [Theory]
    [InlineData("ReachedLevel")]
    [InlineData("CurrentLevel")]
    [InlineData("UpgradeLevel")]
    [InlineData("SlotUpgrade")]
    [InlineData("PlayerLevel")]
    [InlineData("BuildingUpgradeLevel_arrow")]
    public void Counts_that_index_tables_read_as_zero_when_the_file_holds_a_negative(string key)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(key, -7);
        // Pairs each key with the property or method that reads it; the last arm serves the
        // building key.
        int read = key switch
        {
            "ReachedLevel" => PrefsHandler.ReachedLevel,
            "CurrentLevel" => PrefsHandler.CurrentLevel,
            "UpgradeLevel" => PrefsHandler.GetUpgradeLevel(),
            "SlotUpgrade" => PrefsHandler.GetUpgrade(UpgradeType.Slot),
            "PlayerLevel" => PrefsHandler.PlayerLevel,
            _ => PrefsHandler.GetBuildingUpgradeLevel("arrow"),
        };
        Assert.Equal(0, read);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// For each balance: its key, its reader and its gain. The key has to be the one the other two
    /// use, because the tests plant bad data under it and look for it in the warning text.
    /// </summary>
    public static TheoryData<string, Func<int>, Action<int>> Balances => new()
    {
        { "SoftCurrency", () => PrefsHandler.SoftCurrency, PrefsHandler.GainSoftCurrency },
        { "TowerCurrency", () => PrefsHandler.TowerCurrency, PrefsHandler.GainTowerCurrency },
        { "SlotCurrency", () => PrefsHandler.SlotCurrency, PrefsHandler.GainSlotCurrency },
        { "Experience", () => PrefsHandler.Experience, PrefsHandler.GainExperience },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_negative_balance_reads_as_zero_with_one_warning_and_eats_no_earnings(string key, Func<int> read, Action<int> gain)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(key, -500);
        Assert.Equal(0, read());
        Assert.Equal(0, read());
        // The gain must start from the balance as read, not as stored: -500 + 300 would leave
        // -200, and the player would see 0 until the debt was earned back. Starting from 0 gives
        // 300, and the raw key is checked to show that the bad value is gone.
        gain(300);
        Assert.Equal(300, read());
        Assert.Equal(300, Prefs.GetInt(key));
        // Two reads and a gain all met the bad value or its key, yet one warning is allowed.
        // Balances can be read often, and the log must not fill up.
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"Stored {key} is -500; read as 0.", warning.Message);
    }

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_balance_row_of_another_type_reads_as_zero_with_one_warning(string key, Func<int> read, Action<int> gain)
    {
        using var host = new HeadlessHost();
        // The text looks like a number but is not converted; a row of the wrong type counts as 0.
        // The gain then replaces it with a whole number, so 20 is read back.
        Prefs.SetString(key, "500");
        Assert.Equal(0, read());
        Assert.Equal(0, read());
        gain(20);
        Assert.Equal(20, read());
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"Stored {key} is not a whole number; read as 0.", warning.Message);

        // a stored 0 and a missing key are sound and say nothing
        Prefs.SetInt(key, 0);
        Prefs.DeleteKey("PlayerLevel");
        Assert.Equal(0, read());
        Assert.Equal(0, PrefsHandler.PlayerLevel);
        // Still the single warning from the text row, so the two sound reads above added none.
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_stored_boolean_of_two_reads_true()
    {
        using var host = new HeadlessHost();
        // Flags are written as 1, but reading must not compare with exactly 1.
        Prefs.SetInt("IsLuckyWheelShownEver", 2);
        Assert.True(PrefsHandler.IsLuckyWheelShownEver);
    }

    [Fact]
    public void Dates_round_trip_across_a_culture_change()
    {
        using var host = new HeadlessHost();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // 4 March is chosen because day and month can be swapped: en-US text starting 3/4
            // would be taken for 3 April under de-DE. The date survives only if the stored form
            // does not depend on the current culture.
            var when = new DateTime(2026, 3, 4, 17, 5, 6, DateTimeKind.Local);
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            PrefsHandler.LastDailyQuest = when;
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(when, PrefsHandler.LastDailyQuest);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Old_culture_text_is_still_read_and_garbage_counts_as_missing()
    {
        using var host = new HeadlessHost();
        // Has no fraction of a second, since the culture's general format drops it and the
        // comparison would fail for that reason alone.
        var when = new DateTime(2025, 12, 1, 8, 30, 0);
        Prefs.SetString("LastDailyQuest", when.ToString(CultureInfo.CurrentCulture));
        Assert.Equal(when, PrefsHandler.LastDailyQuest);
        // Text that is no date gives DateTime.MinValue, the same as a key that was never written,
        // and leaves a log entry so the loss can be traced.
        Prefs.SetString("LastDailyQuest", "not a date");
        Assert.Equal(DateTime.MinValue, PrefsHandler.LastDailyQuest);
        Assert.True(host.Log.Contains("unreadable"));
    }

    [Fact]
    public void ResetData_on_the_home_screen_resets_from_the_data_and_reloads_the_scene()
    {
        using var host = new HeadlessHost();
        // Counts how often the Home scene is built: once by the LoadScene below and once more by
        // the reload that ResetData asks for.
        int builds = 0;
        SceneManager.Register(0, "Home", _ => builds++);
        host.LoadScene("Home");
        // The reset learns from this catalogue which per-building and per-card keys to clear. The
        // test changes cannon and c2, the second entry of each list, so a reset that stopped after
        // the first would be noticed.
        PrefsHandler.Catalogue = new Catalogue { BuildingIds = new[] { "arrow", "cannon" }, CardKeys = new[] { "c1", "c2" } };
        PrefsHandler.SetReachedLevel(5);
        PrefsHandler.SetCurrentLevel(3);
        PrefsHandler.SetSoftCurrency(99);
        PrefsHandler.SetTowerCurrency(7);
        PrefsHandler.UpgradeBuilding("cannon");
        PrefsHandler.Upgrade(UpgradeType.Slot);
        PrefsHandler.SetCardSeen("c2", true);
        Prefs.SetInt("IsUpgradeTutorialDone", 1);

        PrefsHandler.ResetData(resetTutorial: true);
        host.Step();

        Assert.Equal(0, PrefsHandler.ReachedLevel);
        Assert.Equal(0, PrefsHandler.CurrentLevel);
        Assert.Equal(0, PrefsHandler.SoftCurrency);
        Assert.Equal(7, PrefsHandler.TowerCurrency); // untouched by the reset
        Assert.Equal(0, PrefsHandler.GetBuildingUpgradeLevel("cannon"));
        Assert.Equal(0, PrefsHandler.GetUpgrade(UpgradeType.Slot));
        Assert.False(PrefsHandler.IsCardSeen("c2"));
        Assert.Equal(0, Prefs.GetInt("IsUpgradeTutorialDone"));
        Assert.Equal(2, builds);
    }
}
