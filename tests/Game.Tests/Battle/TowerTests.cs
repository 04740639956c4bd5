/*
 * Drives single towers by calling Process by hand, and checks whom they aim at, what a hit does
 * and how the beam and the charge glow behave. Laser puts a tower of power 10 into a slot of the
 * fixture, which also spawns the units; an enemy starts at 100 health, so a plain hit leaves 90.
 * Ready comes first in each test, since the tower cannot act before its first cooldown has ended.
 * The beam's fade runs on the host's clock instead, so that test also steps the host.
 */
using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using Gatehold.Engine;
using Gatehold.Engine.Physics;

namespace Game.Tests.Battle;

/// <summary>What towers aim at and what a laser does: targets by distance from the Gate, obstacles, heals, stack damage.</summary>
public sealed class TowerTests : IDisposable
{
    private readonly DefenceFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The frequency is the number of seconds between two hits, so at the default of 1 each
    /// Process(1f) brings one more hit.
    /// </summary>
    private Building Laser(float range = 20, TargetUnit target = TargetUnit.Enemy, float frequency = 1,
        ChargeEffectType glow = ChargeEffectType.Default)
    {
        var config = DefenceFixture.Tower("T9", TowerActionStyle.Laser, power: 10, range: range, frequency: frequency, target: target);
        config.ChargeEffectType = glow;
        return f.Defence.CreateBuilding(config)!;
    }

    /// <summary>Ends the first cooldown; the next Process acts.</summary>
    private static void Ready(Building b) => b.Process(DefenceFixture.Frame);

    [Fact]
    public void A_laser_hits_the_enemy_nearest_the_Gate_and_never_aims_two_indexes_at_one_unit()
    {
        // The Gate lies 8 below the origin, so far is 12 away and near about 6.7. As far is
        // spawned first, plain list order would wrongly put it at index 0.
        var far = f.Enemy(0, 4);
        var near = f.Enemy(3, -2);
        var tower = Laser();
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.ExtraTarget, 1)));
        Ready(tower);
        tower.Process(DefenceFixture.Frame);
        Assert.Equal(90f, near.CurrentHealth);
        Assert.Equal(90f, far.CurrentHealth);
        Assert.Same(near, tower.TowerTargets[0]);
        Assert.Same(far, tower.TowerTargets[1]);

        // one enemy for two indexes: index 1 stays empty
        SceneObject.Destroy(far.SceneObject);
        f.Units.Despawn(far);
        tower.Process(1f);
        Assert.Same(near, tower.TowerTargets[0]);
        Assert.Null(tower.TowerTargets[1]);
        Assert.Equal(80f, near.CurrentHealth);
    }

    /// <summary>
    /// Both signs are run so that a tie settled by left or right, instead of by list order, fails
    /// one of the two cases.
    /// </summary>
    [Theory]
    [InlineData(-2f)]
    [InlineData(2f)]
    public void Of_two_enemies_equally_far_from_the_Gate_the_earlier_one_in_the_list_is_aimed_at_first(float firstX)
    {
        // mirrored across the Gate: the very same distance
        var first = f.Enemy(firstX, 1);
        var second = f.Enemy(-firstX, 1);
        Assert.Equal(new[] { first, second }, f.Units.ActiveEnemies.ToArray());
        var tower = Laser();
        Ready(tower);
        tower.Process(DefenceFixture.Frame);
        Assert.Same(first, tower.TowerTargets[0]);
        Assert.Equal(90f, first.CurrentHealth);
        Assert.Equal(100f, second.CurrentHealth);

        // a second index takes the other one
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.ExtraTarget, 1)));
        // Index 0 still holds first, so the new index has to pass over it although it comes
        // earlier in the list.
        tower.Process(1f);
        Assert.Same(first, tower.TowerTargets[0]);
        Assert.Same(second, tower.TowerTargets[1]);
    }

    [Fact]
    public void A_held_target_is_kept_while_in_range_and_replaced_once_it_leaves()
    {
        var first = f.Enemy(0, 0);
        var tower = Laser(range: 10);
        Ready(tower);
        tower.Process(DefenceFixture.Frame);
        // This enemy is 5 from the Gate and first is 8, yet first keeps the tower's aim while it
        // is within 10 and takes the second hit, down to 80.
        var nearer = f.Enemy(0, -3);
        tower.Process(1f);
        Assert.Same(first, tower.TowerTargets[0]);
        Assert.Equal(80f, first.CurrentHealth);

        first.Transform.Position = new Vector3(0, 5, 0); // 13 from the Gate
        tower.Process(1f);
        Assert.Same(nearer, tower.TowerTargets[0]);
        Assert.Equal(90f, nearer.CurrentHealth);
    }

    [Fact]
    public void Range_is_measured_from_the_Gate_and_an_idle_phase_waits_without_running_down()
    {
        var tower = Laser(range: 5);
        f.Enemy(0, DefenceFixture.GateY + 5.5f);
        Ready(tower);
        // Twenty seconds without a target must leave DurationLeft at 100; the phase runs down only
        // once the tower has something to hit.
        for (int i = 0; i < 20; i++) tower.Process(1f);
        Assert.False(tower.DidAction);
        Assert.Equal(100f, tower.DurationLeft);
        var inRange = f.Enemy(0, DefenceFixture.GateY + 4.5f);
        tower.Process(DefenceFixture.Frame);
        Assert.Equal(90f, inRange.CurrentHealth);
        Assert.True(tower.DurationLeft < 100f);
    }

    [Fact]
    public void An_obstacle_swallows_the_hit_but_the_beam_ends_on_it_and_the_action_counts()
    {
        var tower = Laser();
        var at = tower.Transform.Position;
        // Tower, wall and enemy share one x, so the wall lies across the line of fire.
        var enemy = f.Enemy(at.X, 2);
        var wall = new SceneObject("Wall") { Layer = PhysicsLayers.NameToLayer(Obstacle.LayerName) };
        wall.Transform.Position = new Vector3(at.X, -2, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.5f);
        Ready(tower);
        tower.Process(DefenceFixture.Frame);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.True(tower.DidAction);
        var beam = Assert.Single(tower.TowerLaserEffects);
        Assert.True(beam.IsShown);
        Assert.Same(wall.Transform, beam.End);
        // The wall is 0.5 high, so its lower edge is 0.25 below its centre, and that is where a
        // beam from below stops.
        Assert.Equal(-0.25f, beam.EndOffset.Y, 3);
    }

    [Fact]
    public void A_heal_tower_serves_only_damaged_allies_and_waits_without_them()
    {
        var tower = Laser(target: TargetUnit.Ally);
        var full = f.Ally(0, -4);
        Ready(tower);
        tower.Process(DefenceFixture.Frame);
        Assert.False(tower.DidAction);
        var hurt = f.Ally(1, 0);
        // The same power of 10 is added instead of taken, so 50 becomes 60.
        hurt.CurrentHealth = 50;
        tower.Process(DefenceFixture.Frame);
        Assert.Equal(60f, hurt.CurrentHealth);
        Assert.Equal(100f, full.CurrentHealth);
        Assert.Equal(LaserType.Heal, tower.Config.LaserType);
    }

    [Fact]
    public void Stack_damage_charges_while_waiting_and_the_next_hit_carries_it()
    {
        var tower = Laser(frequency: 1);
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.StackDamage, 200)));
        Ready(tower);
        for (int i = 0; i < 24; i++) tower.Process(DefenceFixture.Frame); // 3 s without a target
        Assert.Equal(2f, tower.StackedDamage, 3);
        Assert.True(tower.chargeEffect!.IsActive);
        var enemy = f.Enemy(0, 0, health: 100);
        tower.Process(DefenceFixture.Frame);
        // The 200 on the card is a percentage, so the charge of 2 makes this hit 10 * (1 + 2) = 30
        // and leaves 70. The hit spends the whole charge.
        Assert.Equal(70f, enemy.CurrentHealth, 3);
        Assert.Equal(0f, tower.StackedDamage);
        Assert.False(tower.chargeEffect.IsActive);
    }

    [Fact]
    public void Stack_damage_with_a_zero_interval_fills_at_once_and_is_never_NaN()
    {
        var tower = Laser(frequency: 0);
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.StackDamage, 100)));
        Ready(tower);
        // With no interval to fill over, a single frame must reach the full charge of 1. The
        // glow's scale is checked as well, because a 0 / 0 in the charge would show there as NaN.
        tower.Process(DefenceFixture.Frame);
        Assert.Equal(1f, tower.StackedDamage);
        Assert.False(float.IsNaN(tower.chargeEffect!.Transform.LocalScale.X));
    }

    [Fact]
    public void A_kind_without_a_glow_charges_but_shows_nothing()
    {
        var tower = Laser(glow: ChargeEffectType.None);
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.StackDamage, 100)));
        Ready(tower);
        tower.Process(1f);
        Assert.Equal(1f, tower.StackedDamage);
        // The effect object exists even for this kind and is merely kept inactive, while the
        // charge itself builds up as usual.
        Assert.False(tower.chargeEffect!.IsActive);
    }

    [Fact]
    public void Unit_effects_of_the_tower_reach_every_unit_it_hits()
    {
        var tower = Laser();
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.U_ModifySpeed, -0.5f), (SpecialUpgrade.U_ModifySpeedDuration, 2)));
        var enemy = f.Enemy(0, 0);
        Ready(tower);
        tower.Process(DefenceFixture.Frame);
        // The amount and the duration are two values on the card but make one modifier on the
        // unit.
        var modifier = Assert.Single(enemy.StatModifiers);
        Assert.Equal("MovementSpeed", modifier.StatName);
        Assert.Same(tower, modifier.Source);
    }

    [Fact]
    public void A_beam_fades_half_a_second_after_its_phase_unless_shown_again()
    {
        // The phase of 0.25 s is two frames of 0.125 s, and the long cooldown keeps the next phase
        // from showing the beam again while the fade is watched.
        var tower = f.Defence.CreateBuilding(DefenceFixture.Tower("T9", TowerActionStyle.Laser, frequency: 0.125f, duration: 0.25f, cooldown: 5))!;
        f.Enemy(0, 0);
        Ready(tower);
        tower.Process(DefenceFixture.Frame);
        var beam = tower.TowerLaserEffects[0];
        tower.Process(DefenceFixture.Frame);
        tower.Process(DefenceFixture.Frame); // the phase ends: the targets are cleared, the beam starts to fade
        // IsShown drops as soon as the phase ends, while LineVisible holds until the fade is over:
        // still true after 0.375 s, false after 0.625 s.
        Assert.False(beam.IsShown);
        Assert.True(beam.LineVisible);
        f.Host.StepSeconds(0.375f);
        Assert.True(beam.LineVisible);
        f.Host.StepSeconds(0.25f);
        Assert.False(beam.LineVisible);

        beam.Show(true);
        beam.Hide();
        f.Host.StepSeconds(0.25f);
        // Showing the beam again must cancel the fade begun by Hide. Otherwise the line would go
        // out 0.5 s after Hide and be dark at the check, which comes 0.75 s after it.
        beam.Show(true);
        f.Host.StepSeconds(0.5f);
        Assert.True(beam.LineVisible);
    }
}
