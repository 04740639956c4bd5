/*
 * Checks how units choose targets, take damage, spawn and despawn, dash, pause and keep apart,
 * using the shipped unit data. Each test class owns a UnitWorld, and since xUnit makes a new
 * instance for every test case, no unit is carried from one case to the next. A test spawns units
 * and then either calls them directly, which tests one rule without movement, or steps the host.
 * After spawning, a unit uses one step to choose its target and the next to measure the distance
 * and act, which is why many tests step twice. The Gate lies at y = -7, and the heights used near
 * it are worked out from that.
 */
using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using Gatehold.Engine;

namespace Game.Tests.Battle;

/// <summary>A deployer's side of a unit, with every value settable.</summary>
internal sealed class FakeOwner : IUnitOwner
{
    /// <summary>
    /// The defaults are neutral: one target, no ricochet, and multipliers and divider of 1. A test
    /// therefore sets only the values it is about.
    /// </summary>
    public int TargetCount { get; set; } = 1;
    public int SessionRicochetCount { get; set; }
    public float RangeMultiplier { get; set; } = 1f;
    public float DamageRadiusMultiplier { get; set; } = 1f;
    public float EnemyExplodeOnDeath { get; set; }
    public float SessionUnitHPMultiplier { get; set; } = 1f;
    public float SessionUnitPowerMultiplier { get; set; } = 1f;
    public float SessionUnitFrequencyDivider { get; set; } = 1f;
    public DeployerStats? CurrentDeployerStats { get; set; } = new();
}

public sealed class UnitTargetTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_enemy_goes_for_the_Gate_when_it_is_vertically_nearer_than_the_ally_in_reach()
    {
        // runner range 0.6: allies count within 0.9
        var enemy = world.Spawn("goblin_runner", 0f, -6f);
        world.Spawn("knight", 0.8f, -5.7f); // 0.85 away, 0.3 up; the Gate is 1.0 down
        // Called directly, so the choice is made where the units were spawned, before a step can
        // move them.
        enemy.CheckTarget(null);
        Assert.IsType<Unit>(enemy.CurrentTarget);

        var near = world.Spawn("goblin_runner", 0f, -6.5f);
        world.Spawn("knight", 0.85f, -6.0f); // 0.5 up; the Gate is 0.5 down: as near, so the Gate
        near.CheckTarget(null);
        Assert.IsType<Gate>(near.CurrentTarget);
    }

    /// <summary>
    /// Both knights are 0.5 to the side and 0.3 up, an exact tie at about 0.58. For an enemy the
    /// later spawned one wins, the opposite of the rule for allies, so the two searches can't be
    /// merged without keeping both tie rules.
    /// </summary>
    [Fact]
    public void Of_two_equally_near_allies_the_later_one_is_the_enemy_s_target()
    {
        var enemy = world.Spawn("goblin_runner", 0f, 0f);
        world.Spawn("knight", -0.5f, 0.3f);
        var later = world.Spawn("knight", 0.5f, 0.3f);
        enemy.CheckTarget(null);
        Assert.Same(later, enemy.CurrentTarget);
    }

    [Fact]
    public void An_ally_takes_the_nearest_enemy_at_any_distance_and_the_earlier_of_two_equally_near()
    {
        var ally = world.Spawn("knight", 0f, 0f);
        // No enemy exists yet, so there is nothing to aim at; an ally does not fall back on the
        // Gate as an enemy does.
        Assert.Null(ally.CurrentTarget);
        world.Spawn("goblin_runner", 0f, 9f);
        // This one and the next are both exactly 5 away (3, 4, 5), nearer than the one at 9, so
        // only spawn order decides between them.
        var first = world.Spawn("goblin_runner", 3f, 4f);
        world.Spawn("goblin_runner", -3f, 4f);
        ally.CheckTarget(null);
        Assert.Same(first, ally.CurrentTarget);
        // Choosing a target doesn't measure it: the distance stays UnknownDistance until a step
        // works it out.
        Assert.Equal(Unit.UnknownDistance, ally.CurrentTargetDistance);
    }

    [Fact]
    public void An_enemy_attacks_the_Gate_from_anywhere_across_the_width()
    {
        // The Gate is only 0.5 below, inside the runner's range of 0.6, but 4.5 to the side of the
        // middle. Range to the Gate must therefore be taken by height alone; measured to its
        // centre, this enemy could not strike.
        var enemy = world.Spawn("goblin_runner", 4.5f, -6.5f);
        world.Host.Step(2);
        Assert.IsType<Gate>(enemy.CurrentTarget);
        Assert.True(enemy.IsTargetInRange);
        world.Host.StepSeconds(2f);
        Assert.True(world.Gate.CurrentHealth < world.Gate.MaxHealth);
    }

    /// <summary>
    /// The gunner is 7 away, far beyond the reach in which an enemy would pick an ally by itself,
    /// so only the hit can explain the change of target. The five further steps show that the
    /// ordinary search doesn't send the enemy back to the Gate.
    /// </summary>
    [Fact]
    public void An_enemy_struck_by_an_ally_on_its_way_turns_on_it_whatever_the_distance()
    {
        var enemy = world.Spawn("goblin_runner", 0f, 3f);
        var ally = world.Spawn("gunner", 0f, -4f);
        world.Host.Step();
        Assert.IsType<Gate>(enemy.CurrentTarget);
        enemy.TakeDamage(1f, ally);
        Assert.Same(ally, enemy.CurrentTarget);
        world.Host.Step(5);
        Assert.Same(ally, enemy.CurrentTarget);
    }
}

/// <summary>
/// Some numbers below rest on the knight's shipped health of 120, such as the hit of 120 that kills
/// exactly and the 100 left after a hit of 20. If that data changes, they must change too.
/// </summary>
public sealed class UnitDamageTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Subtracting NaN would leave the health NaN, and an infinity would kill or endlessly heal in
    /// a single hit, so such damage must be dropped before it reaches the health.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_hit_that_is_not_a_finite_number_is_ignored(float damage)
    {
        var unit = world.Spawn("knight", 0f, 0f);
        unit.TakeDamage(damage, null);
        Assert.Equal(unit.CurrentStats.Health, unit.CurrentHealth);
        Assert.True(unit.IsAlive);
    }

    [Theory]
    [InlineData(120f, true)]   // exactly to 0
    [InlineData(119.5f, false)]
    [InlineData(500f, true)]
    public void A_unit_dies_when_its_health_is_not_above_zero(float damage, bool dies)
    {
        var unit = world.Spawn("knight", 0f, 0f);
        unit.TakeDamage(damage, null);
        Assert.Equal(!dies, unit.IsAlive);
        // The list of allies is checked without a step in between: a dead unit leaves it at the
        // moment of the hit.
        Assert.Equal(!dies, world.Units.ActiveAllies.Contains(unit));
    }

    /// <summary>
    /// Each ordered comparison with NaN is false, so a check for health above 0 counts NaN as dead,
    /// while a check for health at or below 0 would leave the unit alive for good. Healing must not
    /// bring it back either.
    /// </summary>
    [Fact]
    public void A_NaN_health_is_dead()
    {
        var unit = world.Spawn("knight", 0f, 0f);
        unit.SetHealth(float.NaN);
        Assert.False(unit.IsAlive);
        unit.Heal(50f);
        Assert.False(unit.IsAlive);
    }

    /// <summary>
    /// A modifier counts as 1 + value, so -3 gives a factor of -2 and a hit of 20 would become -40,
    /// a heal. The factor has to stop at 0: health is 100 after the first hit and still 100 after
    /// the second.
    /// </summary>
    [Fact]
    public void A_damage_taken_modifier_below_minus_one_never_turns_a_hit_into_a_heal()
    {
        var unit = world.Spawn("knight", 0f, 0f);
        unit.TakeDamage(20f, null);
        unit.ApplyStatModifier("tower", "DamageTakenModifier", -3f, 5f);
        unit.TakeDamage(20f, null);
        Assert.Equal(100f, unit.CurrentHealth);
    }

    /// <summary>
    /// A value of -1 gives a speed factor of 1 - 1 = 0, and a cooldown got by dividing by that
    /// speed would be infinite. The cooldown must stay finite and end within 21.
    /// </summary>
    [Fact]
    public void An_attack_speed_modifier_of_minus_one_slows_a_unit_but_never_stops_it_for_good()
    {
        var enemy = world.Spawn("goblin_runner", 2f, -6.6f);
        enemy.ApplyStatModifier("tower", "AttackSpeed", -1f, -1f);
        world.Host.Step(3);
        Assert.True(enemy.IsTargetInRange);
        Assert.True(float.IsFinite(enemy.CurrentCooldown));
        Assert.InRange(enemy.CurrentCooldown, 0f, 21f);
    }

    /// <summary>
    /// Modifiers are told apart by source and stat. A second call from source a renews the duration
    /// from 1 to 3 but keeps the first value, so the product is 1 + 0.5 = 1.5 and not 1 + 2 = 3.
    /// Source b then multiplies: 1.5 x (1 + 1) = 3.
    /// </summary>
    [Fact]
    public void A_modifier_from_the_same_tower_renews_and_a_second_tower_multiplies()
    {
        var unit = world.Spawn("knight", 0f, 0f);
        unit.ApplyStatModifier("a", "Damage", 0.5f, 1f);
        unit.ApplyStatModifier("a", "Damage", 2f, 3f);
        Assert.Single(unit.StatModifiers);
        Assert.Equal(3f, unit.StatModifiers[0].Duration);
        Assert.Equal(1.5f, unit.ModifierProduct("Damage"));
        unit.ApplyStatModifier("b", "Damage", 1f, 3f);
        Assert.Equal(3f, unit.ModifierProduct("Damage"));
    }

    [Fact]
    public void A_modifier_of_duration_zero_lasts_until_the_next_step()
    {
        var unit = world.Spawn("knight", 0f, -2f);
        unit.ApplyStatModifier("a", "MovementSpeed", -0.5f, 0f);
        // Even a step of 0.01 s must remove it, as there is no time left to run.
        unit.Process(0.01f);
        Assert.Empty(unit.StatModifiers);
    }

    /// <summary>
    /// The boundary belongs to the near zone: exactly 5 above the Gate a hit of 10 counts as 20,
    /// and at 5.01 it counts as 10.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 2f)]
    [InlineData(5.01f, 1f)]
    public void Near_the_Gate_an_enemy_takes_the_near_multiplier(float above, float factor)
    {
        // The enemy is not handed this handler; being built in the same host is enough for the hit
        // to find its multiplier.
        var handler = world.Host.Build(() => new SceneObject("rewards").AddComponent<SessionRewardHandler>());
        handler.DamageToNearMultiplier = 2f;
        var enemy = world.Spawn("orc_brute", 0f, -7f + above);
        float before = enemy.CurrentHealth;
        enemy.TakeDamage(10f, null);
        Assert.Equal(10f * factor, before - enemy.CurrentHealth, 3);
    }

    [Fact]
    public void A_dodged_hit_changes_nothing()
    {
        var handler = world.Host.Build(() => new SceneObject("rewards").AddComponent<SessionRewardHandler>());
        // A chance above 1 makes the dodge certain, so the result doesn't hang on the random draw.
        handler.UnitDodgeChance = 2f;
        var ally = world.Spawn("knight", 0f, 0f);
        ally.TakeDamage(50f, null);
        Assert.Equal(ally.CurrentStats.Health, ally.CurrentHealth);
    }

    [Fact]
    public void A_heal_fills_exactly_to_the_top()
    {
        var unit = world.Spawn("knight", 0f, 0f);
        unit.TakeDamage(30f, null);
        // Far more than the 30 missing, so the heal has to be cut off at the maximum. The equality
        // is exact because IsMaxHealth must hold too.
        unit.Heal(500f);
        Assert.Equal(unit.CurrentStats.Health, unit.CurrentHealth);
        Assert.True(unit.IsMaxHealth);
    }

    [Fact]
    public void A_deployer_s_frequency_divider_speeds_its_units_up()
    {
        var unit = world.Spawn("knight", 0f, 0f);
        // Setting the owner recomputes the stats at once and fills the health to the new maximum:
        // 120 x 1.5 = 180. The divider shortens the time between strikes, so a value of 2 doubles
        // the attack speed.
        unit.SetOwner(new FakeOwner { SessionUnitFrequencyDivider = 2f, SessionUnitHPMultiplier = 1.5f, RangeMultiplier = 2f });
        var kind = ShippedData.Unit("knight").Stats;
        Assert.Equal(kind.AttackSpeed * 2f, unit.CurrentStats.AttackSpeed);
        Assert.Equal(kind.Health * 1.5f, unit.CurrentHealth);
        Assert.Equal(kind.AttackRange * 2f, unit.CurrentStats.AttackRange);
    }

    /// <summary>
    /// Two deadly hits and a despawn are three chances to pay for one enemy. Only the first may
    /// count, or coins and kills would rise with each extra hit on a dead unit.
    /// </summary>
    [Fact]
    public void An_enemy_s_death_pays_its_coins_once()
    {
        var director = world.Host.Build(() => new SceneObject("gm").AddComponent<_Core.Game.General.GameManager>());
        var enemy = world.Spawn("orc_brute", 0f, 5f);
        enemy.TakeDamage(1e6f, null);
        enemy.TakeDamage(1e6f, null);
        world.Units.Despawn(enemy);
        Assert.Equal(ShippedData.Unit("orc_brute").CoinsOnDeath, director.InGameCoins);
        Assert.Equal(1, director.EnemiesKilled);
    }
}

/// <summary>
/// A despawned unit leaves its faction's list at once, but stays in ActiveUnits and waits in
/// UnitsWillDespawn until the step is over. Only then is it switched off and parked for reuse. Code
/// that walks ActiveUnits can therefore meet units that are already leaving.
/// </summary>
public sealed class UnitRegistryTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_second_despawn_does_nothing_and_removal_keeps_the_survivors_in_spawn_order()
    {
        var a = world.Spawn("goblin_runner", -2f, 5f);
        var b = world.Spawn("goblin_runner", -1f, 5f);
        var c = world.Spawn("goblin_runner", 0f, 5f);
        var d = world.Spawn("goblin_runner", 1f, 5f);
        world.Units.Despawn(b);
        world.Units.Despawn(b);
        world.Units.Despawn(d);
        // b and d are waiting. The second call for b must not queue it again, or one unit would be
        // parked twice and could later be handed out as two.
        Assert.Equal(2, world.Units.UnitsWillDespawn.Count);
        Assert.Equal(new[] { a, b, c, d }, world.Units.ActiveUnits);
        Assert.Equal(new[] { a, c }, world.Units.ActiveEnemies);
        world.Host.Step();
        Assert.Equal(new[] { a, c }, world.Units.ActiveUnits);
        Assert.Empty(world.Units.UnitsWillDespawn);
        // taken off the field: parked, switched off, for a later spawn
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(2, world.Units.ParkedCount);
    }

    [Fact]
    public void A_parked_unit_comes_back_only_after_a_while_and_as_fresh_as_a_new_copy()
    {
        var knight = world.Spawn("knight", 0f, -3f);
        // The owner, modifier, target and tilt set here are the traces a reused unit could carry
        // over. New state added to a unit needs clearing on reuse as well, and belongs in this
        // test.
        knight.SetOwner(new FakeOwner { SessionUnitHPMultiplier = 3f });
        knight.ApplyStatModifier(this, "MovementSpeed", -0.5f, -1f);
        knight.CurrentTarget = world.Gate;
        knight.SpriteRenderer.Transform.LocalAngle = 77f;
        knight.Die();
        world.Host.Step();
        Assert.Equal(1, world.Units.ParkedCount);

        // a shot or a tower may still remember it for a moment: not yet
        var other = world.Spawn("goblin_runner", 0f, 5f);
        Assert.NotSame(knight, other);
        world.Host.StepSeconds(5.1f);

        // Taken back as another kind on the other side, so faction, stats and list membership have
        // to come from the new kind and nothing from the knight.
        var again = world.Spawn("goblin_runner", 2f, 4f);
        Assert.Same(knight, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Null(again.Owner);
        Assert.Empty(again.StatModifiers);
        Assert.Equal(1f, again.ModifierProduct("MovementSpeed"));
        Assert.Equal(again.CurrentStats.Health, again.CurrentHealth);
        Assert.Equal(0f, again.SpriteRenderer.Transform.LocalAngle);
        Assert.False(again.DamageCollider!.SceneObject.ActiveSelf);
        Assert.Contains(again, world.Units.ActiveEnemies);
        Assert.Equal(new Vector2(2f, 4f), again.Position);
    }

    [Fact]
    public void A_unit_killed_during_another_s_step_leaves_its_list_at_once_and_is_gone_after_the_step()
    {
        var bomber = world.Spawn("bomber", 0f, 0f);
        var victim = world.Spawn("goblin_runner", 0.3f, 0f);
        var far = world.Spawn("goblin_runner", 3.5f, 0f);
        // With the cooldown run out, the bomber blows as soon as it has measured its target. The
        // victim is then left with 1 health, so the blast is sure to kill it whatever its exact
        // damage.
        bomber.CurrentCooldown = -1f;
        victim.TakeDamage(victim.CurrentHealth - 1f, null);
        world.Host.Step(); // the bomber finds its target; the next step measures and blows
        Assert.True(victim.IsAlive);
        world.Host.Step();
        Assert.False(victim.IsAlive);
        Assert.DoesNotContain(victim, world.Units.ActiveEnemies);
        // Both have left ActiveUnits by the time the step returns, although the victim died in the
        // middle of another unit's turn.
        Assert.DoesNotContain(victim, world.Units.ActiveUnits);
        Assert.DoesNotContain(bomber, world.Units.ActiveUnits); // an exploding unit dies with its blast
        Assert.Contains(far, world.Units.ActiveEnemies);
    }

    /// <summary>
    /// The index in BattleSteps is the order of stepping, so units act before buildings. The exact
    /// count also shows that no other manager is registered, for example one left over from another
    /// world.
    /// </summary>
    [Fact]
    public void Units_step_in_spawn_order_before_the_buildings()
    {
        Assert.Equal(2, _Core.Game.General.BattleSteps.Count);
        Assert.IsType<UnitManager>(_Core.Game.General.BattleSteps.At(0));
        Assert.IsType<DefenceManager>(_Core.Game.General.BattleSteps.At(1));
    }
}

public sealed class DashTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_dash_strikes_the_other_side_through_its_hitbox_and_a_new_one_waits_for_it()
    {
        var lancer = world.Spawn("lancer", 0f, 0f);
        // An ally close to the line of the dash, to show that the hitbox passes over its own side.
        var friend = world.Spawn("knight", 0.4f, 0.9f);
        var enemy = world.Spawn("orc_brute", 0f, 1.6f);
        float enemyHealth = enemy.CurrentHealth;
        enemy.CurrentCooldown = 1000f; // it stands still for the test: only the dash deals damage
        world.Host.Step(2);
        Assert.True(lancer.IsDashing);
        // the cooldown has run out again mid-dash: the running dash is not restarted
        lancer.CurrentCooldown = -1f;
        world.Host.Step();
        Assert.True(lancer.IsDashing);
        world.Host.StepSeconds(0.8f);
        Assert.False(lancer.IsDashing);
        Assert.True(enemy.CurrentHealth < enemyHealth, "the dash did not strike the enemy");
        Assert.Equal(friend.CurrentStats.Health, friend.CurrentHealth);
        // The hitbox object is on only for the dash. Left on, it would go on striking whatever
        // touches the lancer.
        Assert.False(lancer.DamageCollider!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_exploding_enemy_at_the_Gate_damages_the_Gate()
    {
        var beetle = world.Spawn("bomb_beetle", 1f, -6.5f);
        // StepUntil gives up at its limit of 120, so the next line has to check that the beetle
        // really died and the wait did not merely run out.
        world.Host.StepUntil(() => !beetle.IsAlive, 120);
        Assert.False(beetle.IsAlive);
        Assert.True(world.Gate.CurrentHealth < world.Gate.MaxHealth);
    }
}

public sealed class PauseTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void While_a_pause_is_held_no_unit_moves_or_strikes()
    {
        var enemy = world.Spawn("goblin_runner", 1f, -6.6f);
        // Three steps let the enemy choose the Gate and come to rest in range before its place and
        // the Gate's health are noted.
        world.Host.Step(3);
        float gate = world.Gate.CurrentHealth;
        var at = enemy.Position;
        Time.PushPause();
        // The cooldown is run out while the pause holds, so the enemy would strike at the first
        // live step. Nothing may happen for 30 steps, and two steps after the pause ends the Gate
        // must be hurt.
        enemy.CurrentCooldown = -1f;
        world.Host.Step(30);
        Assert.Equal(gate, world.Gate.CurrentHealth);
        Assert.Equal(at, enemy.Position);
        Time.PopPause();
        world.Host.Step(2);
        Assert.True(world.Gate.CurrentHealth < gate);
    }
}

public sealed class SeparationTests : IDisposable
{
    private readonly UnitWorld world = new(seed: 9);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The grid may return units beyond the radius, since callers measure for themselves, but it
    /// must not miss one within it or list one twice. The answer is compared with a plain search of
    /// all 300 units. The query points cover a wider area than the units, 14 x 20 against 12 x 18,
    /// so places at and past the edge are tried too.
    /// </summary>
    [Fact]
    public void The_neighbour_grid_finds_every_unit_within_reach_of_any_point()
    {
        var rng = new Random(4);
        var units = new List<Unit>();
        for (int i = 0; i < 300; i++) units.Add(world.Spawn("goblin_runner", rng.NextSingle() * 12f - 6f, rng.NextSingle() * 18f - 9f));
        var grid = new UnitGrid();
        grid.Rebuild(units, 0.7f);
        var found = new List<Unit>();
        for (int q = 0; q < 200; q++)
        {
            var at = new System.Numerics.Vector2(rng.NextSingle() * 14f - 7f, rng.NextSingle() * 20f - 10f);
            grid.Candidates(at, 0.7f, found);
            foreach (var u in units)
                if (System.Numerics.Vector2.Distance(u.Position, at) <= 0.7f) Assert.Contains(u, found);
            Assert.Equal(found.Count, found.Distinct().Count());
        }
    }

    // The separation sums its pushes in the order the grid walks its candidates, so that order is
    // what keeps seeded battles where they are: cells row by row, each cell in list order, except
    // that cells sharing one of 1,024 hash slots are walked together, in list order, at the first.
    [Theory]
    [InlineData(4, 0f, 0f, 6f)]
    // a tight crowd, the half of the field where nearby cells share slots, and units far apart
    [InlineData(7, -3.2f, -9.5f, 1.5f)]
    [InlineData(11, 0f, 0f, 40f)]
    public void The_neighbour_grid_walks_its_candidates_in_the_hashed_cells_order(int seed, float cx, float cy, float spread)
    {
        // The fixed seed makes each case repeat the same crowd and the same queries, so a failure
        // can be run again.
        var rng = new Random(seed);
        var units = new List<Unit>();
        for (int i = 0; i < 300; i++)
            units.Add(world.Spawn("goblin_runner", cx + (rng.NextSingle() * 2f - 1f) * spread, cy + (rng.NextSingle() * 2f - 1f) * spread));
        // one dead unit, left out of the grid
        units[5].CurrentHealth = 0f;
        // The grid lets in candidates up to 0.25 beyond the radius asked for, here 0.7 + 0.25 =
        // 0.95. This margin has to match the grid's own, or the expected lists will differ at the
        // rim.
        const float cell = 0.7f, radius = 0.7f, reach = radius + 0.25f;
        var grid = new UnitGrid();
        grid.Rebuild(units, cell);
        var found = new List<Unit>();
        var expected = new List<Unit>();
        for (int q = 0; q < 400; q++)
        {
            var at = new Vector2(cx + (rng.NextSingle() * 2f - 1f) * spread * 1.1f, cy + (rng.NextSingle() * 2f - 1f) * spread * 1.1f);
            grid.Candidates(at, radius, found);
            HashedOrder(units, at, cell, reach, expected);
            // Comparing lists checks the order as well as the members, which a check of sets would
            // miss.
            Assert.Equal(expected, found);
        }
    }

    /// <summary>
    /// Works out the expected order the slow way, without any index: it goes through the cells in
    /// reach and, at each new slot, through the whole unit list. It has to repeat the grid's cell
    /// size, hash and margin exactly.
    /// </summary>
    private static void HashedOrder(List<Unit> units, Vector2 at, float cell, float reach, List<Unit> into)
    {
        into.Clear();
        // Floor, not a plain cast, keeps cells even across zero: -0.5 / 0.7 is about -0.71 and
        // gives cell -1, where a cast would give 0 and join the cells on both sides.
        static int Cell(float v, float cell) => (int)MathF.Floor(v / cell);
        // The unsigned casts let negative cells wrap round, and the mask keeps the low ten bits, 0
        // to 1023. Cell (1, 0) gives slot 93, (0, 1) gives 159, and (1, 1) gives 93 xor 159 = 194.
        static int Slot(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & 1023;
        var walked = new HashSet<int>();
        // With at.Y = 1 and a reach of 0.95 the rows run from floor(0.05 / 0.7) = 0 to floor(1.95
        // / 0.7) = 2.
        for (int y = Cell(at.Y - reach, cell); y <= Cell(at.Y + reach, cell); y++)
            for (int x = Cell(at.X - reach, cell); x <= Cell(at.X + reach, cell); x++)
            {
                int slot = Slot(x, y);
                // The first visit to a slot already took the units of every cell that shares it,
                // so a second visit would list them twice.
                if (!walked.Add(slot)) continue;
                foreach (var u in units)
                    if (u.IsAlive && Slot(Cell(u.Position.X, cell), Cell(u.Position.Y, cell)) == slot &&
                        Vector2.DistanceSquared(u.Position, at) <= reach * reach)
                        into.Add(u);
            }
    }

    /// <summary>
    /// AllLive holds a copy of each unit's position at the unit's index in AllUnits. Moving a
    /// transform from outside sets the copy's X to NaN, which marks it as stale, and Moved writes
    /// the current position back. A reader must check for NaN before using the copy.
    /// </summary>
    [Fact]
    public void The_grids_copy_of_where_a_unit_stands_follows_its_own_moves_and_is_dropped_when_anything_else_moves_it()
    {
        var a = world.Spawn("goblin_runner", -1f, 2f);
        var b = world.Spawn("goblin_runner", 1f, 2f);
        var grid = new UnitGrid();
        grid.Rebuild([a, b], 0.7f);
        // The slots are looked up because the grid need not keep units in the order of the list it
        // was given.
        int slotA = Slot(grid, a), slotB = Slot(grid, b);
        Assert.Equal(a.Position, grid.AllLive[slotA]);

        // a tween, a dash or a test moving the transform: the copy is no longer trusted
        a.Transform.Position = new System.Numerics.Vector3(-2f, 3f, 0f);
        Assert.True(float.IsNaN(grid.AllLive[slotA].X));
        Assert.Equal(b.Position, grid.AllLive[slotB]);
        // the parent moving moves every unit under it
        world.Units.CombatArea.Position = new System.Numerics.Vector3(0.5f, 0f, 0f);
        Assert.True(float.IsNaN(grid.AllLive[slotB].X));
        // a unit's own step tells the grid where it went
        grid.Moved(a);
        grid.Moved(b);
        Assert.Equal(a.Position, grid.AllLive[slotA]);
        Assert.Equal(b.Position, grid.AllLive[slotB]);

        // a unit left out of the grid (dead at the rebuild) is never written into another's place
        a.CurrentHealth = 0f;
        // With a dead, the grid holds only b, at index 0. Unit a may still remember its slot from
        // the earlier rebuild, so neither its move nor Moved may touch b's entry.
        grid.Rebuild([a, b], 0.7f);
        Assert.Equal(1, grid.AllUnits.Length);
        a.Transform.Position = new System.Numerics.Vector3(4f, 4f, 0f);
        grid.Moved(a);
        Assert.Equal(b.Position, grid.AllLive[0]);
    }

    /// <summary>
    /// Gives -1 for a unit that is not in the grid, so it is only of use for units alive at the
    /// rebuild.
    /// </summary>
    private static int Slot(UnitGrid grid, Unit unit) => grid.AllUnits.IndexOf(unit);

    /// <summary>
    /// Two units on one point have a difference of zero and so no direction to be pushed in. The
    /// separation must still find one, and bring them more than 0.2 apart within 20 steps.
    /// </summary>
    [Fact]
    public void Two_units_on_one_spot_walk_apart()
    {
        var a = world.Spawn("orc_brute", 0f, 4f);
        var b = world.Spawn("orc_brute", 0f, 4f);
        world.Host.Step(20);
        Assert.True(System.Numerics.Vector2.Distance(a.Position, b.Position) > 0.2f);
    }
}
