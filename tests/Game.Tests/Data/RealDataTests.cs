/*
 * Holds the shipped data to the rules that make the game playable. One lazily loaded GameData
 * serves the tests, which read it for complete links, a card for each building, distinct enemies
 * and upgrade icons, and a rising difficulty curve. Small helpers derive the boss, the threat of a
 * level and the building a card places from that data. The last test installs the data into the
 * running game's static state and must take it out again.
 */
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Storage;

namespace Game.Tests.Data;

/// <summary>The shipped data folder loads, links and makes a playable game.</summary>
public class RealDataTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the static Lazy is what keeps the
    /// folder from being loaded again each time. The object is shared, so a test must not change
    /// it.
    /// </summary>
    private static readonly Lazy<GameData> Shipped = new(() => DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false));

    private static GameData Data => Shipped.Value;

    [Fact]
    public void The_shipped_data_loads_and_links()
    {
        var data = Data;
        Assert.True(data.Levels.Count >= 20);
        Assert.All(data.Levels, level =>
        {
            Assert.NotEmpty(level.Waves);
            Assert.Equal(level.WaveNames.Count, level.Waves.Count);
            // Assert.All passes on an empty sequence, so this proves that listed unit groups are
            // linked, not that a wave has any.
            Assert.All(level.Waves, wave => Assert.All(wave.SubWaves, sub => Assert.All(sub.Units, group => Assert.NotNull(group.Unit))));
        });
        // A tower needs a projectile unless it is a laser, and any other building needs a unit to
        // deploy. The ID is the failure message.
        Assert.All(data.BuildingList, b => Assert.True(b.IsTower ? b.IsLaser || b.ProjectileConfig != null : b.Unit != null, b.ID));
        Assert.Same(data.DifficultyData, data.FindDifficulty(data.Config.DifficultyDataName));
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            Assert.True(data.UpgradeBranches.ContainsKey(type), type.ToString());
            Assert.True(data.UpgradeIcons.ContainsKey(type), type.ToString());
        }
    }

    private static IEnumerable<(string Key, Zorvik.ZVSessionRewards.ZVSessionRewardSO Card)> Table =>
        Data.SessionRewards.Select(p => (p.Key, p.Value));

    /// <summary>
    /// The ID is rebuilt from the card's number: a TowerID of 3 gives "T3", a DeployerID of 2 gives
    /// "D2". TowerID wins if both are present, and a card with neither places nothing and gives
    /// null.
    /// </summary>
    private static string? PlacedBuilding(Zorvik.ZVSessionRewards.ZVSessionRewardSO card) =>
        card.TryGetValue("TowerID", out var t) ? "T" + (int)t : card.TryGetValue("DeployerID", out var d) ? "D" + (int)d : null;

    [Fact]
    public void Every_building_can_be_placed_by_a_drawable_card_from_the_level_it_unlocks()
    {
        foreach (var building in Data.BuildingList)
        {
            var cards = Table.Where(c => PlacedBuilding(c.Card) == building.ID).Select(c => c.Card).ToList();
            Assert.True(cards.Count > 0, $"no card places {building.ID}");
            // One and the same card must meet all three conditions. A card that can be drawn but
            // comes too late does not make up for an early one with a Commonality of 0.
            Assert.Contains(cards, c => c.Commonality > 0 && c.AvailableAt <= building.UnlocksAt && c.HasKey("NeedsSlot"));
        }
    }

    [Fact]
    public void The_upgrade_cards_a_building_offers_together_each_have_an_icon_of_their_own()
    {
        // a building's level offers its special upgrades side by side: two that look alike read as one choice
        foreach (var building in Data.BuildingList)
        {
            var levels = building.InGameUpgrades.Upgrades;
            for (int level = 0; level < levels.Count; level++)
            {
                var cards = levels[level].SpecialUpgrades;
                // Groups with more than one card are the clashes. The text lists the cards' names
                // with the icon they share, so a failure tells what to change.
                var shared = cards.GroupBy(c => c.Image).Where(g => g.Count() > 1)
                    .Select(g => $"{string.Join(" and ", g.Select(c => c.DisplayName))} ({g.Key})").ToList();
                Assert.True(shared.Count == 0, $"{building.DisplayName} level {level + 1}: {string.Join(", ", shared)} share an icon");
            }
        }
    }

    [Fact]
    public void Every_opening_offer_gives_a_building_and_the_first_one_gives_the_first_tower()
    {
        var initial = Table.Where(c => c.Card.HasKey("Initial")).Select(c => c.Card).ToList();
        Assert.All(initial, c => Assert.NotNull(PlacedBuilding(c)));

        // Narrows the opening cards to those that can be drawn at level 0 and wave 0. Exactly one
        // may remain, which makes the very first offer certain.
        var atStart = initial.Where(c => c.AvailableAt <= 0 && c.AvailableWavesMin <= 0 && c.Commonality > 0).ToList();
        var first = Assert.Single(atStart);
        var tower = Data.FindBuilding(PlacedBuilding(first)!)!;
        Assert.True(tower.IsTower);
        Assert.Equal(0, tower.UnlocksAt);
    }

    [Fact]
    public void Enemy_kinds_differ_in_look_and_behaviour()
    {
        var enemies = Data.Units.Where(u => u.FactionType == UnitConfig.Faction.Enemy).ToList();
        Assert.InRange(enemies.Count, 4, 8);
        Assert.Equal(enemies.Count, enemies.Select(e => e.Sprite).Distinct().Count());
        Assert.Equal(4, enemies.Select(e => e.Stats.Behavior).Distinct().Count()); // melee, ranged, explode, dash
        Assert.True(enemies.Max(e => e.Stats.MovementSpeed) >= 2 * enemies.Min(e => e.Stats.MovementSpeed));
        // An ally that no building deploys could not be reached through the building list, so each
        // must be the unit of at least one.
        Assert.All(Data.Units.Where(u => u.FactionType == UnitConfig.Faction.Ally), a => Assert.Contains(Data.BuildingList, b => b.Unit == a));
    }

    /// <summary>
    /// No flag marks the boss: it is whichever enemy has the most health. Raising another enemy
    /// above it moves the boss tests to that unit.
    /// </summary>
    private static UnitConfig Boss => Data.Units.Where(u => u.FactionType == UnitConfig.Faction.Enemy).MaxBy(u => u.Stats.Health)!;

    private static bool HasBoss(int level) =>
        Data.Levels[level].Waves.Any(w => w.SubWaves.Any(s => s.Units.Any(g => g.Unit == Boss && g.Count > 0)));

    /// <summary>
    /// Threat is the health of all units in the level times the level's health multiplier. Ten
    /// units of 50 health at a multiplier of 1.2 give 600. The cast makes the product a double
    /// before it is summed.
    /// </summary>
    private static double Threat(int level) =>
        Data.Levels[level].Waves.Sum(w => w.SubWaves.Sum(s => s.Units.Sum(g => (double)g.Unit.Stats.Health * g.Count)))
        * Data.DifficultyData.GetHealthMultiplier(level);

    [Fact]
    public void A_boss_comes_every_fifth_level_and_only_then()
    {
        // Indexes start at 0, so a remainder of 4 picks 4, 9, 14 and so on, which are the fifth,
        // tenth and fifteenth levels. Comparing the two booleans fails on a missing boss as well
        // as on an extra one.
        for (int i = 0; i < Data.Levels.Count; i++)
            Assert.True(HasBoss(i) == (i % 5 == 4), $"level index {i}");
    }

    [Fact]
    public void Levels_grow_harder()
    {
        // Ordinary levels rise one over the other; a boss level tops the level before it.
        double lastOrdinary = 0;
        for (int i = 0; i < Data.Levels.Count; i++)
        {
            double threat = Threat(i);
            // A boss level is measured against its direct predecessor and leaves lastOrdinary
            // alone. The level at index 5 therefore has to beat index 3, not the boss peak at
            // index 4.
            if (HasBoss(i))
            {
                Assert.True(threat > Threat(i - 1), $"boss level index {i}");
                continue;
            }
            Assert.True(threat > lastOrdinary, $"level index {i}: {threat} after {lastOrdinary}");
            lastOrdinary = threat;
        }
        Assert.True(Threat(Data.Levels.Count - 1) > 20 * Threat(0));
        Assert.True(Data.Levels[^1].Waves.Count > Data.Levels[0].Waves.Count);
    }

    [Fact]
    public void The_first_level_is_a_gentle_start()
    {
        var kinds = Data.Levels[0].Waves.SelectMany(w => w.SubWaves).SelectMany(s => s.Units).Select(g => g.Unit).Distinct().ToList();
        // Single demands exactly one unit kind across all waves of the first level.
        var runner = Assert.Single(kinds);
        Assert.True(runner.Stats.Health <= 50);
        Assert.True(Threat(0) < 1000);
        var gate = Data.UpgradeBranches[UpgradeType.GateHP][0]!.Value;
        Assert.True(gate >= 400);
    }

    [Fact]
    public void Installing_the_data_hands_the_stored_progress_its_buildings_and_cards()
    {
        using var host = new HeadlessHost();
        try
        {
            GameData.Install(Data);
            Assert.Equal(Data.BuildingList.Select(b => b.ID), PrefsHandler.Catalogue.BuildingIds);
            Assert.Equal(Data.SessionRewards.Keys, PrefsHandler.Catalogue.CardKeys);

            // T3 gets a level above 0 first, so that reading 0 afterwards proves the reset. The
            // key check covers the whole building list, including buildings this test never wrote.
            PrefsHandler.SetBuildingUpgradeLevel("T3", 4);
            PrefsHandler.ResetUpgrades();
            Assert.All(Data.BuildingList, b => Assert.True(Prefs.HasKey("BuildingUpgradeLevel_" + b.ID)));
            Assert.Equal(0, PrefsHandler.GetBuildingUpgradeLevel("T3"));
        }
        finally
        {
            // The installed data is static state, so it is removed even when an assertion fails;
            // otherwise later tests would start with it in place.
            GameData.Uninstall();
        }
    }
}
