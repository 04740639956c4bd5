/*
 * Exercises the debug options both directly and through DebugPanelModel, which finds an option by
 * name and reads, writes or describes it. Most tests run on a HeadlessHost and compare the options
 * with what PrefsHandler or Prefs has stored. The export test also installs the game data, and the
 * last test needs a running battle. Together they pin down the clamping of values, the
 * confirmations, and what the options do inside and outside a battle.
 */
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using _Core.Others;
using Gatehold.Engine.Debug;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Storage;

namespace Game.Tests.Debug;

public class DebugOptionsTests
{
    /// <summary>
    /// A row holds the option's name, the value written, a reader for the stored value and the
    /// result expected. The reader is a delegate so that it runs after the write. OfferCount
    /// appears twice to show both ends of its range: 0 becomes 1 and 9 becomes 4.
    /// </summary>
    public static TheoryData<string, int, Func<int>, int> Writes => new()
    {
        { nameof(DebugOptions.SoftCurrency), -50, () => PrefsHandler.SoftCurrency, 0 },
        { nameof(DebugOptions.TowerCurrency), 120, () => PrefsHandler.TowerCurrency, 120 },
        { nameof(DebugOptions.SlotCurrency), -1, () => PrefsHandler.SlotCurrency, 0 },
        { nameof(DebugOptions.PlayerLevel), int.MaxValue, () => PrefsHandler.PlayerLevel, DebugOptions.MaxLevel },
        { nameof(DebugOptions.ReachedLevel), -3, () => PrefsHandler.ReachedLevel, 0 },
        { nameof(DebugOptions.GateHealth), -7, () => PrefsHandler.GetUpgrade(UpgradeType.GateHP), 0 },
        { nameof(DebugOptions.TowerPower), 12, () => PrefsHandler.GetUpgrade(UpgradeType.TowerPower), 12 },
        { nameof(DebugOptions.BuildingCooldown), int.MaxValue, () => PrefsHandler.GetUpgrade(UpgradeType.TowerCD), DebugOptions.MaxUpgradeCount },
        { nameof(DebugOptions.OfferCount), 0, () => PrefsHandler.SessionRewardOfferCount, 1 },
        { nameof(DebugOptions.OfferCount), 9, () => PrefsHandler.SessionRewardOfferCount, 4 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_write_is_clamped_to_what_the_game_can_hold(string option, int written, Func<int> stored, int expected)
    {
        using var host = new HeadlessHost();
        var model = new DebugPanelModel(new DebugOptions());
        model.Find(option).Set(written);
        Assert.Equal(expected, stored());
        // The panel must show the clamped value too, not the number that was typed in.
        Assert.Equal(expected, model.Find(option).Get());
    }

    [Fact]
    public void The_current_level_never_ends_beyond_the_reached_one()
    {
        using var host = new HeadlessHost();
        var options = new DebugOptions { ReachedLevel = 2 };
        // The initializer has already stored 2 as the reached level. Setting the current level to
        // 5 raises the reached level to 5 along with it.
        options.CurrentLevel = 5;
        Assert.Equal((5, 5), (PrefsHandler.ReachedLevel, PrefsHandler.CurrentLevel));

        // lowering the reached level takes the current level down with it
        options.ReachedLevel = 3;
        Assert.Equal((3, 3), (PrefsHandler.ReachedLevel, PrefsHandler.CurrentLevel));
        // Going back to an earlier level is allowed and leaves the reached level at 3.
        options.CurrentLevel = 1;
        Assert.Equal((3, 1), (PrefsHandler.ReachedLevel, PrefsHandler.CurrentLevel));
    }

    [Fact]
    public void Wipe_and_resets_ask_first()
    {
        var model = new DebugPanelModel(new DebugOptions());
        // A non-null Confirm is what marks an action as one that asks first. Nothing is invoked
        // here, so no data is touched.
        foreach (var name in new[] { nameof(DebugOptions.WipeAll), nameof(DebugOptions.ResetData), nameof(DebugOptions.ResetDataWithoutTutorial) })
            Assert.NotNull(model.Find(name).Confirm);
    }

    [Fact]
    public void Wipe_deletes_every_key()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("SoftCurrency", 40);
        // A key the game does not define is stored as well, to show that the wipe is not limited
        // to a list of known keys.
        Prefs.SetString("Anything", "x");
        new DebugOptions().WipeAll();
        Assert.False(Prefs.HasKey("SoftCurrency"));
        Assert.False(Prefs.HasKey("Anything"));
    }

    [Fact]
    public void The_panel_exports_every_wave_into_the_export_folder()
    {
        using var host = new HeadlessHost();
        DataLoader.LoadAndInstall(DataLoader.DefaultDirectory, checkSprites: false);
        var dir = Directory.CreateTempSubdirectory("gatehold-panel-export-");
        try
        {
            // Exports go to an "exports" folder below DataPath, so this has to be set before the
            // first export to keep the output in the temporary directory.
            Gatehold.Engine.Platform.Application.DataPath = dir.FullName;
            // The minimum of 2 is above the maximum of 1, so the first export must be refused. The
            // refusal arrives as text in LastExport, not as an exception.
            var options = new DebugOptions { ExportMinLevel = 2, ExportMaxLevel = 1 };
            options.ExportAllWaveData();
            Assert.StartsWith("failed: the level range", options.LastExport);

            options.ExportMaxLevel = 3;
            // The folder parts are dropped and the extension is added, so "../../balance" ends up
            // as exports/balance.csv.
            options.ExportFileName = "../../balance";
            options.ExportAllWaveData();
            string file = Path.Combine(dir.FullName, "exports", "balance.csv");
            Assert.Equal("written to " + file, options.LastExport);
            Assert.StartsWith("Level,WaveName,TotalHealth,TotalDamage,EnemyName,EnemyCount", File.ReadAllText(file));
        }
        finally
        {
            GameData.Uninstall();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Battle_options_do_nothing_outside_a_battle()
    {
        using var host = new HeadlessHost();
        // A target card is chosen on purpose: GainCard then has all it needs except a battle, so
        // its disabled state can only come from that.
        var options = new DebugOptions { TargetCard = RewardKey.General_MoreCoin };
        var model = new DebugPanelModel(options);
        Assert.False(options.InBattle);
        Assert.False(model.Find(nameof(DebugOptions.GainCard)).Enabled);
        Assert.Equal(0, options.GainedAmount);
        Assert.Equal(0, options.InGameCurrency);
        // Without a battle both calls must simply return; an exception would fail the test.
        options.GainCard();
        options.UpradeBuilding();
        // The index is clamped to the slots that can exist, so 9 becomes the last one and -2
        // becomes 0, even with no battle to count real slots in.
        options.BuildingIndex = 9;
        Assert.Equal(DefenceManagerSlots() - 1, options.BuildingIndex);
        options.BuildingIndex = -2;
        Assert.Equal(0, options.BuildingIndex);
    }

    private static int DefenceManagerSlots() => _Core.Game.Combat.Defence.DefenceManager.DefaultSlotCount + ConfigManager.MaxExtraSlots;

    [Fact]
    public void In_battle_the_coins_are_set_exactly_buildings_rise_for_free_and_custom_offers_keep_their_places()
    {
        using var run = new Game.Tests.Battle.BattleRun(level: 0, seed: 1);
        // The opening offer has to be taken first, because the upgrade steps below need a slot
        // that already holds a building.
        run.TakeOpening();
        var options = new DebugOptions();
        Assert.True(options.InBattle);

        // a coin card in force must not scale the setter
        Zorvik.ZVSessionRewards.ZVSessionRewardManager.Instance!.GainSessionReward(nameof(RewardKey.General_MoreCoin));
        // Proves that the multiplier is really in force. At 1 the next check would pass even if
        // the setter scaled its value.
        Assert.True(_Core.Game.General.SessionRewardHandler.Instance!.CoinMultiplier > 1f);
        options.InGameCurrency = 100;
        Assert.Equal(100, run.Director.InGameCoins);

        var slots = _Core.Game.Combat.Defence.DefenceManager.Instance!.slots;
        // FindIndex gives -1 when no slot is filled, and the indexing below would then throw.
        int index = slots.FindIndex(s => s.Building != null);
        options.BuildingIndex = index;
        int level = slots[index].Building!.InGameLevel;
        options.UpradeBuilding();
        Assert.Equal(level + 1, slots[index].Building!.InGameLevel);
        // The coins are still the 100 set above, which shows that the upgrade was not charged.
        Assert.Equal(100, run.Director.InGameCoins);

        options.OfferA = RewardKey.General_MoreCoin;
        // The array has four places whatever is chosen. Only OfferA is set, so the other three
        // stay null instead of being dropped or filled.
        var cards = options.CustomOfferCards();
        Assert.Equal(4, cards.Length);
        Assert.NotNull(cards[0]);
        Assert.All(cards[1..], Assert.Null);
    }
}
