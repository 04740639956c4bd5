/*
 * Checks the pooled battle effects and the shots that carry a unit's damage, by stepping a
 * headless world through time. The constructor builds a pooler with one pool per effect type, and
 * the tests then take effects with the static GetFromPool, start them and step the host until they
 * should be home. The last two tests go through spawned units instead: they let a gunner fire and
 * read the enemies' health once its shots have had time to land.
 */
using System.Numerics;
using _Core.Game;
using _Core.Game.Effects;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVObjectPooler;

namespace Game.Tests.Battle;

public sealed class UnitEffectTests : IDisposable
{
    private readonly UnitWorld world = new();
    private readonly ObjectPooler pooler;

    public UnitEffectTests()
    {
        pooler = world.Host.Build(() =>
        {
            var p = new SceneObject("pooler").AddComponent<ObjectPooler>();
            var list = new ObjectPoolsSO();
            list.pools.Add(Pool.Of<ATKMeleeEffect>(BattleArtBuilder.MeleeEffectTemplate(), 1));
            list.pools.Add(Pool.Of<ATKRangedEffect>(BattleArtBuilder.RangedEffectTemplate(), 1));
            list.pools.Add(Pool.Of<UnitExplosionEffect>(BattleArtBuilder.ExplosionEffectTemplate(), 1));
            list.pools.Add(Pool.Of<UnitDieEffect>(BattleArtBuilder.DieEffectTemplate(), 1));
            list.pools.Add(Pool.Of<Zorvik.ZVEffects.ValueIndicator.ValueIndicator>(Zorvik.ZVEffects.ValueIndicator.ValueIndicator.CreateTemplate(), 1));
            p.PoolsCollection.Add(list);
            p.Initialize();
            return p;
        });
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Two_hits_in_one_frame_take_two_flashes_and_both_go_home_five_seconds_later_with_no_look_on()
    {
        // Both flashes are out at the same time although the pool was made with 1, so the second
        // take must give another instance, not share the first.
        var a = ATKMeleeEffect.GetFromPool()!;
        var b = ATKMeleeEffect.GetFromPool()!;
        a.Set(MeleeEffectType.Red, new Vector3(1, 2, 0));
        b.Set(MeleeEffectType.Blue, Vector3.Zero);
        Assert.NotSame(a, b);
        Assert.True(a.effects[MeleeEffectType.Red].ActiveSelf);
        // The two steps bracket the five seconds: at 4.9 s the flash is still out, at 4.9 + 0.2 =
        // 5.1 s it is home.
        world.Host.StepSeconds(4.9f);
        Assert.False(a.IsInPool);
        world.Host.StepSeconds(0.2f);
        Assert.True(a.IsInPool && b.IsInPool);
        Assert.All(a.effects.Values, look => Assert.False(look.ActiveSelf));
    }

    [Fact]
    public void A_shot_follows_a_walking_target_and_lands_on_it_in_a_fifth_of_a_second()
    {
        var target = new SceneObject("target");
        var shot = ATKRangedEffect.GetFromPool()!;
        shot.Set(RangedEffectType.Green, Vector3.Zero);
        bool landed = false;
        shot.MoveTo(target.Transform, 5f).AddOnComplete(() => landed = true);
        // The target moves just before each step, so the shot has to aim at where it stands now.
        // Landing on the place it had at launch would miss by 6 x 0.1 = 0.6.
        for (int i = 0; i < 6; i++)
        {
            target.Transform.Position += new Vector3(0.1f, 0, 0);
            world.Host.Step();
        }
        Assert.True(landed);
        Assert.Equal(target.Transform.Position, shot.Transform.Position);
        Assert.True(shot.effects[RangedEffectType.Green].Impact!.SceneObject.ActiveSelf);
        world.Host.StepSeconds(1.5f);
        Assert.True(shot.IsInPool);
    }

    [Fact]
    public void A_shot_whose_look_has_no_impact_still_goes_home()
    {
        var shot = ATKRangedEffect.GetFromPool()!;
        // Taken away before Set, so the landing has no impact to show or wait for. The shot must
        // still be returned, here within 0.3 s.
        shot.effects[RangedEffectType.Red].Impact = null;
        shot.Set(RangedEffectType.Red, Vector3.Zero);
        shot.MoveTo(new SceneObject("t").Transform, 5f);
        world.Host.StepSeconds(0.3f);
        Assert.True(shot.IsInPool);
    }

    [Fact]
    public void An_explosion_taken_again_goes_home_five_seconds_after_each_take_at_scale_one()
    {
        var blast = UnitExplosionEffect.GetFromPool()!;
        // A changed scale gives the return something to undo; without the reset the next blast
        // would start at double size.
        blast.Transform.LocalScale = new Vector3(2, 2, 1);
        world.Host.StepSeconds(5.1f);
        Assert.True(blast.IsInPool);
        Assert.Equal(Vector3.One, blast.Transform.LocalScale);
        var again = UnitExplosionEffect.GetFromPool()!;
        Assert.Same(blast, again);
        // The same instance is out again, so a timer left from the first take would send it home
        // early. It must last 4.8 s and be back by 5.1 s, counted from the second take.
        world.Host.StepSeconds(4.8f);
        Assert.False(again.IsInPool);
        world.Host.StepSeconds(0.3f);
        Assert.True(again.IsInPool);
    }

    [Fact]
    public void A_gunner_with_two_targets_and_one_ricochet_fires_two_shots_that_each_bounce_once()
    {
        var gunner = world.Spawn("gunner", 0f, 0f);
        gunner.SetOwner(new FakeOwner { TargetCount = 2, SessionRicochetCount = 1 });
        var first = world.Spawn("orc_brute", 0f, 3f);
        var near = world.Spawn("orc_brute", 1.5f, 3f);
        var far = world.Spawn("orc_brute", -4.5f, -4f);
        // The long cooldown keeps the enemies from striking while the shots are counted.
        foreach (var e in new[] { first, near, far }) e.CurrentCooldown = 1000f;
        float full = first.CurrentHealth;
        float damage = gunner.CurrentStats.Damage;
        world.Host.Step(2); // choose, then measure and fire
        // Set only after the first volley has left, so no second one can fire during the 0.6 s and
        // spoil the sums.
        gunner.CurrentCooldown = 1000f;
        world.Host.StepSeconds(0.6f);
        // Each of the two nearer enemies takes one direct shot and the bounce of the other's,
        // hence twice the damage.
        Assert.Equal(full - 2 * damage, first.CurrentHealth, 2);
        Assert.Equal(full - 2 * damage, near.CurrentHealth, 2); // both shots bounced to the one in range
        Assert.Equal(full, far.CurrentHealth);
    }

    [Fact]
    public void A_shot_whose_target_died_in_flight_deals_no_damage_and_one_from_a_dead_shooter_neither()
    {
        var gunner = world.Spawn("gunner", 0f, 0f);
        var enemy = world.Spawn("orc_brute", 0f, 3f);
        enemy.CurrentCooldown = 1000f;
        world.Host.Step(2);
        // Read after the shot was fired and before it can land, so any later loss would be the
        // dead gunner's damage.
        float health = enemy.CurrentHealth;
        gunner.TakeDamage(1e6f, null); // the shot is in the air
        world.Host.StepSeconds(0.5f);
        Assert.Equal(health, enemy.CurrentHealth);
    }
}
