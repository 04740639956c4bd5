/*
 * Checks how ConfigManager combines the installed GameData with the progress stored in
 * PrefsHandler to give levels, battle factors, upgrade values, slots and ad readiness. A test
 * usually calls Install, writes the stored values and then reads the static methods. Those that
 * check battle factors, slots, ads or the instance itself also add a ConfigManager component to a
 * scene object first. xUnit builds a new object of this class for each test case, so each one gets
 * its own host and ends in Dispose.
 */
using _Core.Game.Level;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVUpgrade;

namespace Game.Tests.Services;

public sealed class ConfigManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The installed data is static and would outlive the test, and the last test here needs it
        // absent. This also runs after that test, so Uninstall has to accept that nothing was
        // installed.
        GameData.Uninstall();
        host.Dispose();
    }

    private static GameData Install(int levels = 20, DifficultyData? difficulty = null, ZVUpgradeBranch? gate = null)
    {
        var branch = gate ?? new ZVUpgradeBranch
        {
            Upgrades = new[] { new ZVUpgradeBranch.UpgradeData { Value = 500 }, new ZVUpgradeBranch.UpgradeData { Value = 575 } },
            DefaultUpgrade = new ZVUpgradeBranch.UpgradeData { Value = 90 },
        };
        var branches = new UpgradeBranchDictionary();
        // One branch object serves every upgrade type, gate or not, so a lookup for any type finds
        // an entry and all of them give the same values.
        foreach (var type in Enum.GetValues<UpgradeType>()) branches.Add(type, branch);
        var data = new GameData
        {
            Levels = Enumerable.Range(0, levels).Select(i => new LevelData { DisplayName = "L" + i }).ToArray(),
            DifficultyData = difficulty ?? new DifficultyData { Name = "d", HealthMultipliers = { 1f }, DamageMultipliers = { 1f } },
            UpgradeBranches = branches,
        };
        GameData.Install(data);
        return data;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(19, 19)]
    [InlineData(20, 0)]
    [InlineData(47, 7)]
    [InlineData(-1, 19)]
    [InlineData(-20, 0)]
    [InlineData(-21, 19)]
    [InlineData(int.MaxValue, 7)]
    [InlineData(int.MinValue, 12)]
    public void Level_indices_wrap_round_the_list(int index, int expected)
    {
        // With 20 levels, 47 leaves 7. A C# remainder keeps the sign of the dividend, so -21
        // leaves -1 and needs 20 added to reach 19, while -20 leaves 0 and must stay 0.
        // int.MinValue leaves -8, which becomes 12.
        var data = Install();
        Assert.Same(data.Levels[expected], ConfigManager.GetLevel(index));
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(47, 7)]
    public void The_current_level_is_the_stored_one_wrapped(int stored, int expected)
    {
        var data = Install();
        PrefsHandler.SetCurrentLevel(stored);
        Assert.Same(data.Levels[expected], ConfigManager.GetCurrentLevel());
    }

    [Theory]
    [InlineData(4, 6, 6)]
    [InlineData(6, 6, 7)]
    [InlineData(0, 0, 1)]
    [InlineData(int.MaxValue, int.MaxValue, PrefsHandler.MaxStoredLevel)] // a stored level reads at most the cap
    public void NextLevel_unlocks_only_from_the_furthest_level(int current, int reached, int expected)
    {
        Install();
        PrefsHandler.SetCurrentLevel(current);
        PrefsHandler.SetReachedLevel(reached);
        // Replaying level 4 with 6 reached leaves 6 alone, while finishing 6 unlocks 7. In the
        // last row both values read as the cap, so they count as equal, yet the step up must
        // neither overflow nor pass the cap.
        ConfigManager.NextLevel();
        Assert.Equal(expected, PrefsHandler.ReachedLevel);
    }

    [Theory]
    [InlineData(2, 8, 1.8f)]     // 1.2 + 0.9 × 2/3
    [InlineData(8, 8, 2.1f)]     // playing the reached level gives exactly its factor
    [InlineData(2, 2, 1.2f)]
    [InlineData(12, 18, 2.05f)]  // second pass: 1.2 + 0.25 and 2.1 + 0.25 → 1.45 + 0.9 × 2/3
    public void The_battle_factor_lies_two_thirds_of_the_way_to_the_reached_level(int current, int reached, float expected)
    {
        // Both lists hold the same numbers, so one expected value serves health and damage. They
        // have ten entries, which makes level 12 entry 2 of the second pass.
        var curve = new DifficultyData
        {
            Name = "d",
            HealthMultipliers = { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.8f, 2.1f, 2.3f },
            DamageMultipliers = { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.8f, 2.1f, 2.3f },
        };
        Install(difficulty: curve);
        new SceneObject("config").AddComponent<ConfigManager>();
        PrefsHandler.SetCurrentLevel(current);
        PrefsHandler.SetReachedLevel(reached);

        Assert.Equal(expected, ConfigManager.GetHealthMultiplier(), 4);
        Assert.Equal(expected, ConfigManager.GetDamageMultiplier(), 4);
    }

    [Fact]
    public void An_upgrade_value_past_the_branch_table_is_continued_by_the_branch()
    {
        Install();
        Assert.Equal(500f, ConfigManager.GetUpgradeValue(UpgradeType.GateHP));
        PrefsHandler.SetUpgrade(UpgradeType.GateHP, 1);
        Assert.Equal(575f, ConfigManager.GetUpgradeValue(UpgradeType.GateHP));
        PrefsHandler.SetUpgrade(UpgradeType.GateHP, 4);
        // Four purchases lie three steps past the last entry, index 1, and each step adds the
        // default 90, giving 845.
        Assert.Equal(575f + 3 * 90f, ConfigManager.GetUpgradeValue(UpgradeType.GateHP));
        PrefsHandler.SetUpgrade(UpgradeType.GateHP, -3); // a debug write below zero reads as no purchase
        Assert.Equal(500f, ConfigManager.GetUpgradeValue(UpgradeType.GateHP));
    }

    [Fact]
    public void A_fresh_store_has_no_extra_slots_and_shows_no_ads_on_the_first_level()
    {
        Install();
        new SceneObject("config").AddComponent<ConfigManager>();
        Assert.Equal(0, ConfigManager.GetSlotCount());
        Assert.False(ConfigManager.ReadyToShowAds);
        PrefsHandler.SetCurrentLevel(1);
        PrefsHandler.SetUpgrade(UpgradeType.Slot, 2);
        Assert.True(ConfigManager.ReadyToShowAds);
        // The slot count is the number of purchases and not the branch value, which would be 665
        // here.
        Assert.Equal(2, ConfigManager.GetSlotCount());
    }

    [Fact]
    public void The_configuration_outlives_scene_loads_and_refuses_duplicates()
    {
        Install();
        var first = new SceneObject("config").AddComponent<ConfigManager>();
        var second = new SceneObject("config again").AddComponent<ConfigManager>();
        // The duplicate only has to be gone after one step, so both objects are checked after it.
        host.Step();

        Assert.True(first.DontDestroy);
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Same(first, ConfigManager.Instance);
        Assert.Equal((0, 1), (ConfigManager.HomeSceneIndex, ConfigManager.GameSceneIndex));
    }

    [Fact]
    public void Without_installed_data_the_configuration_says_so()
    {
        // Install is left out on purpose. The message has to name the call that loads the data, so
        // renaming that call means changing the message and this test together.
        var e = Assert.Throws<InvalidOperationException>(() => ConfigManager.GetLevel(0));
        Assert.Contains("DataLoader.LoadAndInstall", e.Message);
    }
}
