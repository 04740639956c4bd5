/*
 * Checks how a building's stats in force are rebuilt from its configuration, in-game level,
 * special upgrades and session factors. A test creates a building through the fixture, changes one
 * of these inputs and reads the current stats; a level-up or a gained card recalculates by itself,
 * while a session factor set directly needs RecalculateStats or a later gain. The last tests cover
 * the card offer that a level can open. They plug a fake panel into the upgrade offers and count
 * pauses to see that the game resumes.
 */
using System.Collections;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using Gatehold.Engine;
using Zorvik.ZVSessionRewards;

namespace Game.Tests.Battle;

/// <summary>In-battle levels, special upgrades and the stats in force that they rebuild.</summary>
public sealed class InBattleUpgradeTests : IDisposable
{
    private readonly DefenceFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The defaults are the base values behind the expected numbers: power 10, range 6, interval 2,
    /// duration 4 and cooldown 12. Frequency is the time between actions, so a faster tower has a
    /// smaller value.
    /// </summary>
    private Building Tower(float frequency = 2, float cooldown = 12, float duration = 4)
    {
        var config = DefenceFixture.Tower("T9", TowerActionStyle.Laser, power: 10, range: 6, frequency: frequency, duration: duration, cooldown: cooldown);
        return f.Defence.CreateBuilding(config)!;
    }

    /// <summary>
    /// Two level-ups double both power, 10 to 20, and speed, so the interval halves from 2 to 1.
    /// Range and cooldown stay at their base values whatever the level.
    /// </summary>
    [Fact]
    public void Each_level_raises_power_and_speed_by_the_table_step()
    {
        var tower = Tower();
        tower.Upgrade();
        tower.Upgrade();
        Assert.Equal(3, tower.InGameLevel);
        Assert.Equal(20f, tower.CurrentTowerStats!.Power, 4);
        Assert.Equal(1f, tower.CurrentStats!.Frequency, 4);
        Assert.Equal(6f, tower.CurrentTowerStats.Range, 4);
        Assert.Equal(12f, tower.CurrentStats.Cooldown, 4);
    }

    /// <summary>
    /// One level-up multiplies unit power and health by 1.5, while the spawn interval remains 2.
    /// Faster spawning comes from the SpawnRate upgrade instead.
    /// </summary>
    [Fact]
    public void A_deployers_level_scales_its_units_but_not_its_interval()
    {
        var deployer = f.Defence.CreateBuilding(DefenceFixture.Deployer("D9", DefenceFixture.Kind(UnitConfig.Faction.Ally), frequency: 2))!;
        deployer.Upgrade();
        Assert.Equal(1.5f, deployer.CurrentDeployerStats!.UnitPower, 4);
        Assert.Equal(1.5f, deployer.CurrentDeployerStats.UnitHealth, 4);
        Assert.Equal(2f, deployer.CurrentStats!.Frequency, 4);
    }

    /// <summary>
    /// Two fire rate gains of 20 make 40 percent, applied as a divisor: 2 / 1.4, about 1.43. The
    /// durations 3 and 5 end as 5, not 8, since a new duration replaces the stored one.
    /// </summary>
    [Fact]
    public void Gains_add_up_except_durations_which_the_later_gain_replaces()
    {
        var tower = Tower();
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.IncreaseFireRate, 20), (SpecialUpgrade.U_ModifyDMGDuration, 3)));
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.IncreaseFireRate, 20), (SpecialUpgrade.U_ModifyDMGDuration, 5)));
        Assert.Equal(40f, tower.SpecialUpgrades[SpecialUpgrade.IncreaseFireRate].Value);
        Assert.Equal(5f, tower.SpecialUpgrades[SpecialUpgrade.U_ModifyDMGDuration].Value);
        Assert.Equal(2f / 1.4f, tower.CurrentStats!.Frequency, 4);
        Assert.True(Building.IsDurationSpecialUpgrade(SpecialUpgrade.U_ModifyATKSpeedDuration));
        Assert.False(Building.IsDurationSpecialUpgrade(SpecialUpgrade.U_ModifyATKSpeed));
    }

    /// <summary>
    /// A reward without special upgrades must pass through the same gain path without leaving an
    /// entry behind.
    /// </summary>
    [Fact]
    public void A_card_naming_no_special_upgrade_only_recalculates()
    {
        var tower = Tower();
        tower.GainSpecialUpgrade(new ZVSessionRewardSO { Name = "nothing" });
        Assert.Empty(tower.SpecialUpgrades);
        Assert.Equal(2f, tower.CurrentStats!.Frequency);
    }

    /// <summary>
    /// 2 / 1.25 = 1.6. Zero, a negative number and NaN would give an infinite, negative or
    /// undefined interval, so they must act as a divider of 1. The loop runs the rule on both
    /// building kinds.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1.6f)]
    [InlineData(1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(-1f, 2f)]
    [InlineData(float.NaN, 2f)]
    public void The_frequency_divider_shortens_the_interval_and_a_broken_one_leaves_it(float divider, float interval)
    {
        var tower = Tower();
        var deployer = f.Defence.CreateBuilding(DefenceFixture.Deployer("D9", DefenceFixture.Kind(UnitConfig.Faction.Ally), frequency: 2))!;
        foreach (var b in new[] { tower, deployer })
        {
            b.SessionFrequencyDivider = divider;
            b.RecalculateStats();
            Assert.Equal(interval, b.CurrentStats!.Frequency, 4);
        }
    }

    /// <summary>
    /// A reduction of 25 leaves 12 * 0.75 = 9, and one of 150 stops at 0 instead of going negative.
    /// A divider of 2 halves 12 to 6, but 0.5 would double it to 24 and is therefore ignored.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 0f)]
    [InlineData(150f, 1f, 0f)]
    [InlineData(25f, 1f, 9f)]
    [InlineData(0f, 0.5f, 12f)]
    [InlineData(0f, 2f, 6f)]
    public void Cooldown_reduction_and_the_cooldown_divider_never_lengthen_or_invert_the_cooldown(float reduction, float divider, float cooldown)
    {
        var tower = Tower(cooldown: 12);
        tower.SessionCooldownDivider = divider;
        if (reduction > 0) tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.CDReduction, reduction)));
        else tower.RecalculateStats();
        // Either branch above has rebuilt the stats by now: gaining a card recalculates, and rows
        // without a reduction have to ask for it.
        Assert.Equal(cooldown, tower.CurrentStats!.Cooldown, 4);
    }

    /// <summary>
    /// Duration is 4 * 1.5 = 6. The range card and the session multiplier multiply each other, 6 *
    /// 1.2 * 1.5 = 10.8, rather than adding up. A spawn rate of 50 divides the interval: 3 / 1.5 =
    /// 2.
    /// </summary>
    [Fact]
    public void Duration_range_and_spawn_rate_come_from_their_upgrades()
    {
        var tower = Tower(duration: 4);
        tower.SessionRangeMultiplier = 1.5f;
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.ModifyDuration, 50), (SpecialUpgrade.Range, 20)));
        Assert.Equal(6f, tower.CurrentStats!.Duration, 4);
        Assert.Equal(6f * 1.2f * 1.5f, tower.CurrentTowerStats!.Range, 4);

        var deployer = f.Defence.CreateBuilding(DefenceFixture.Deployer("D9", DefenceFixture.Kind(UnitConfig.Faction.Ally), frequency: 3))!;
        deployer.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.SpawnRate, 50)));
        Assert.Equal(2f, deployer.CurrentStats!.Frequency, 4);
    }

    /// <summary>
    /// A panel that stays open until the test sets Release, then gives the first card to the last
    /// target set. As an iterator, OfferReward counts Opened only once the coroutine is first
    /// advanced, not when it is called.
    /// </summary>
    private sealed class HeldOffer : IBuildingUpgradeOffer
    {
        public bool Release;
        public readonly List<Building> Targets = new();
        public int Opened;

        public void SetTarget(Building target) => Targets.Add(target);

        public IEnumerator OfferReward(ZVSessionRewardSO[] cards)
        {
            Opened++;
            while (!Release) yield return null;
            Targets[^1].GainSpecialUpgrade(cards[0]);
        }
    }

    private Building WithCardsAtLevel2()
    {
        var tower = Tower();
        // The list is indexed from zero, so entry 1 is level 2, the one reached by the first
        // Upgrade. The change is made on the config itself, so a second building made from the
        // same config offers the card too.
        tower.Config.InGameUpgrades.Upgrades[1].SpecialUpgrades.Add(DefenceFixture.Card((SpecialUpgrade.ExtraTarget, 1)));
        return tower;
    }

    /// <summary>
    /// The refused offer must leave no trace: the pause count stays at 1, the panel never sees the
    /// second building as a target, and one release is enough to resume. The card then raises the
    /// first tower from one target to 2.
    /// </summary>
    [Fact]
    public void A_level_with_cards_pauses_for_one_offer_and_a_second_is_refused_while_it_is_open()
    {
        var offer = new HeldOffer();
        f.Defence.UpgradeOffers.Panel = offer;
        var first = WithCardsAtLevel2();
        var second = f.Defence.CreateBuilding(first.Config)!;

        first.Upgrade();
        Assert.True(f.Defence.UpgradeOffers.IsOpen);
        Assert.Equal(1, Time.PauseCount);
        second.Upgrade();
        Assert.Equal(2, second.InGameLevel); // the level is bought; only its offer is refused
        Assert.Equal(1, Time.PauseCount);
        Assert.True(f.Host.Log.Contains("already open"));

        // The offer waits through these frames, so its coroutine has to keep running while the
        // game is paused.
        f.Host.Step(3);
        offer.Release = true;
        f.Host.Step(2);
        Assert.False(f.Defence.UpgradeOffers.IsOpen);
        Assert.Equal(0, Time.PauseCount);
        Assert.Equal(1, offer.Opened);
        Assert.Same(first, Assert.Single(offer.Targets));
        Assert.Equal(2, first.TargetCount);
    }

    /// <summary>
    /// The order separates the two cases: level 2 has a card but meets no panel, and the panel is
    /// set only before level 3, which has no card. Neither may take a pause, since no offer would
    /// give it back.
    /// </summary>
    [Fact]
    public void A_level_without_cards_or_a_scene_without_the_panel_opens_nothing()
    {
        var tower = WithCardsAtLevel2();
        tower.Upgrade(); // no panel in this scene
        Assert.False(f.Defence.UpgradeOffers.IsOpen);
        Assert.Equal(0, Time.PauseCount);
        f.Defence.UpgradeOffers.Panel = new HeldOffer();
        tower.Upgrade(); // level 3 lists no cards
        Assert.False(f.Defence.UpgradeOffers.IsOpen);
        Assert.Equal(0, Time.PauseCount);
    }

    /// <summary>
    /// The held offer is never released, so the building's destruction is the only thing that can
    /// close it. Without that clean-up the game would stay paused.
    /// </summary>
    [Fact]
    public void An_open_offer_gives_its_pause_back_when_its_building_goes()
    {
        f.Defence.UpgradeOffers.Panel = new HeldOffer();
        var tower = WithCardsAtLevel2();
        tower.Upgrade();
        Assert.Equal(1, Time.PauseCount);
        SceneObject.Destroy(tower.SceneObject);
        f.Host.Step();
        Assert.False(f.Defence.UpgradeOffers.IsOpen);
        Assert.Equal(0, Time.PauseCount);
    }

    /// <summary>
    /// TryUpgrade is the purchase and fails here without changing the level. The other tests call
    /// Upgrade, which raises the level with no director present.
    /// </summary>
    [Fact]
    public void Without_a_director_nothing_can_be_bought()
    {
        var tower = Tower();
        Assert.False(tower.TryUpgrade());
        Assert.Equal(1, tower.InGameLevel);
    }
}
