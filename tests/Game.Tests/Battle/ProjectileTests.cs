/*
 * Fires real towers at units placed on known spots and judges each flight by the health left
 * behind. Most tests read the slot's X, place the units, call Fire for one volley and Fly to step
 * the host until nothing is in flight; AssertProjectilesHome then checks the pool. Shots deal 10
 * and units mostly start at 100, so 90 means one hit and 80 means two. Tests that look at a shot
 * in mid-air use a low speed and inspect it before, or instead of, calling Fly.
 */
using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using Gatehold.Engine;
using Gatehold.Engine.Physics;

namespace Game.Tests.Battle;

/// <summary>Projectile flights from a real tower: hits, bounces, splits, kills, and every instance home once.</summary>
public sealed class ProjectileTests : IDisposable
{
    private readonly DefenceFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Upgrades are gained before the first Process call so that the volley already has them. The
    /// interval of 100 is far longer than the two frames processed, which keeps a second volley out
    /// of the results.
    /// </summary>
    private Building Fire(TowerProjectileConfig projectile, float range = 20, params (SpecialUpgrade, float)[] upgrades)
    {
        var tower = f.Defence.CreateBuilding(DefenceFixture.Tower("T9", TowerActionStyle.Projectile, projectile, power: 10, range: range, frequency: 100))!;
        if (upgrades.Length > 0) tower.GainSpecialUpgrade(DefenceFixture.Card(upgrades));
        tower.Process(DefenceFixture.Frame);
        tower.Process(DefenceFixture.Frame);
        return tower;
    }

    /// <summary>
    /// The frame limit turns a projectile that never ends into a failed test instead of an endless
    /// loop.
    /// </summary>
    private void Fly(int maxFrames = 200)
    {
        Assert.True(f.Host.StepUntil(() => f.ProjectilesInFlight == 0, maxFrames), "projectiles still flying");
        f.Host.Step();
    }

    /// <summary>
    /// The column of the slot the tower will take. Tests read it once, before Fire, because the
    /// slot is no longer the empty one after the tower is built.
    /// </summary>
    private float X => f.Defence.GetEmptySlotByType(BuildingType.Tower)!.Transform.Position.X;

    /// <summary>
    /// From b the unit a is 2 away and c about 2.55, so distance alone would send the shot back to
    /// a; only the hit set moves it on to c. Two bounces allow three hits, which leaves d at 100.
    /// </summary>
    [Fact]
    public void A_homing_projectile_bounces_to_the_nearest_unit_not_yet_in_its_hit_set()
    {
        float x = X;
        var a = f.Enemy(x, -3);
        var b = f.Enemy(x, -1);
        var c = f.Enemy(x + 0.5f, 1.5f);
        var d = f.Enemy(x - 4, 6);
        Fire(DefenceFixture.Projectile(bounce: 2));
        Fly();
        Assert.Equal(new[] { 90f, 90f, 90f, 100f }, new[] { a.CurrentHealth, b.CurrentHealth, c.CurrentHealth, d.CurrentHealth });
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// Two projectiles with one bounce each make four hits, 40 damage in total: 20 on the front
    /// unit and 10 on each of the others.
    /// </summary>
    [Fact]
    public void A_unit_touched_on_the_way_joins_the_hit_set_before_the_bounce_picks_the_next()
    {
        float x = X;
        var front = f.Enemy(x, -3);
        var behind = f.Enemy(x, 0);
        var aside = f.Enemy(x + 2, 1);
        // the second target index aims at the unit behind, touches the front one on the way and
        // bounces from there: on to the unit aside, never back to the unit it has just hit
        Fire(DefenceFixture.Projectile(speed: 8, bounce: 1), 20, (SpecialUpgrade.ExtraTarget, 1));
        Fly();
        Assert.Equal(80f, front.CurrentHealth);
        Assert.Equal(90f, behind.CurrentHealth);
        Assert.Equal(90f, aside.CurrentHealth);
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// Measured from a, the others stand 1.5, 2.5, 3.5 and 10 away. The original and its two clones
    /// take the three nearest, one each, so e is left untouched.
    /// </summary>
    [Fact]
    public void The_first_bounce_splits_clones_toward_the_next_nearest_units()
    {
        float x = X;
        var a = f.Enemy(x, -3);
        var b = f.Enemy(x, -1.5f);
        var c = f.Enemy(x + 2.5f, -3);
        var d = f.Enemy(x - 3.5f, -3);
        var e = f.Enemy(x, 7);
        Fire(DefenceFixture.Projectile(bounce: 1), 20, (SpecialUpgrade.HitSplit, 2));
        Fly();
        Assert.Equal(new[] { 90f, 90f, 90f, 90f, 100f }, new[] { a.CurrentHealth, b.CurrentHealth, c.CurrentHealth, d.CurrentHealth, e.CurrentHealth });
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// The first hit takes all 10 health of a. From there b is about 1.4 away and c about 5.8. With
    /// 15 health b dies only if both extra projectiles reach it, as one would leave 5; c at 100
    /// then shows that this second kill launched nothing.
    /// </summary>
    [Fact]
    public void A_kill_sends_projectiles_on_to_one_nearest_enemy_and_they_send_nothing_further()
    {
        float x = X;
        var a = f.Enemy(x, -3, health: 10);
        var b = f.Enemy(x + 1, -2, health: 15);
        var c = f.Enemy(x - 3, 2);
        Fire(DefenceFixture.Projectile(bounce: 0), 20, (SpecialUpgrade.ProjectileOnKill, 2));
        Fly();
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive); // both kill projectiles went to b, whose death sends none on
        Assert.Equal(100f, c.CurrentHealth);
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// The aim point lies 4 * 1.5 = 6 above the tower, past the target, so the shot carries on to
    /// the second unit but ends before the third. A value of 80 would mean that a unit was hit
    /// again while the area passed over it.
    /// </summary>
    [Fact]
    public void An_area_projectile_flies_one_and_a_half_ranges_and_hits_each_unit_on_its_way_once()
    {
        float x = X;
        var target = f.Enemy(x, -5);
        var onPath = f.Enemy(x, -2);
        var beyond = f.Enemy(x, 1.5f);
        var tower = Fire(DefenceFixture.Projectile(speed: 6, follow: false, aoe: true, size: 1f), range: 4);
        var shot = FlyingOne();
        Assert.Equal(tower.Transform.Position.Y + 6f, shot.TargetPosition.Y, 3);
        Fly();
        Assert.Equal(new[] { 90f, 90f, 100f }, new[] { target.CurrentHealth, onPath.CurrentHealth, beyond.CurrentHealth });
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// Fails unless exactly one projectile is flying; the filter leaves out instances that are
    /// found but not in flight.
    /// </summary>
    private TowerProjectile FlyingOne()
    {
        var all = new List<TowerProjectile>();
        SceneManager.FindAll(all);
        return Assert.Single(all, p => p.IsFlying);
    }

    /// <summary>
    /// The ally stands on the line of fire ahead of the enemy, so the shot has to cross it without
    /// dealing damage or ending there.
    /// </summary>
    [Fact]
    public void Allies_are_passed_through()
    {
        float x = X;
        var ally = f.Ally(x, -5);
        var enemy = f.Enemy(x, -2);
        Fire(DefenceFixture.Projectile(speed: 8));
        Fly();
        Assert.Equal(100f, ally.CurrentHealth);
        Assert.Equal(90f, enemy.CurrentHealth);
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// Health is set directly, so no hit is credited with the death. Had the projectile counted it
    /// as a kill, the upgrade would have sent one to the other unit and left it at 90.
    /// </summary>
    [Fact]
    public void A_unit_dead_before_the_hit_is_not_hit_and_is_no_kill()
    {
        float x = X;
        var a = f.Enemy(x, -2);
        var other = f.Enemy(x + 2, -2);
        Fire(DefenceFixture.Projectile(speed: 6), 20, (SpecialUpgrade.ProjectileOnKill, 1));
        a.CurrentHealth = 0; // dead, still standing until the registry removes it
        Fly();
        Assert.Equal(100f, other.CurrentHealth);
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// At 200 units per second a frame of 0.125 s moves the shot 25 units, well over the whole
    /// range of 10. Checking only the end position of a step would miss the unit, and without
    /// following the shot cannot turn back to it.
    /// </summary>
    [Fact]
    public void A_fast_projectile_at_a_low_frame_rate_does_not_pass_through_a_unit()
    {
        float x = X;
        var enemy = f.Enemy(x, 0);
        f.Host.FrameDelta = 0.125f;
        Fire(DefenceFixture.Projectile(speed: 200, follow: false), range: 10);
        Fly();
        Assert.Equal(90f, enemy.CurrentHealth);
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// The wall covers y from -2.25 to -1.75, between the tower and the enemy at y 1. Its layer is
    /// looked up by the obstacle's own layer name, which must exist for the wall to count.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 90f)]
    public void An_obstacle_ends_a_projectile_that_does_not_ignore_it(bool ignore, float enemyHealth)
    {
        float x = X;
        var enemy = f.Enemy(x, 1);
        var wall = new SceneObject("Wall") { Layer = PhysicsLayers.NameToLayer(Obstacle.LayerName) };
        wall.Transform.Position = new Vector3(x, -2, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.5f);
        Fire(DefenceFixture.Projectile(speed: 8, ignoreObstacles: ignore));
        Fly();
        Assert.Equal(enemyHealth, enemy.CurrentHealth);
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// One extra target makes 2 and two extra projectiles make 3 per target: 2 * 3 = 6. Three
    /// enemies are present, so the target count sets the limit, and the low speed keeps all the
    /// shots in the air while they are counted.
    /// </summary>
    [Fact]
    public void A_volley_fires_targets_times_projectiles()
    {
        float x = X;
        f.Enemy(x, 3);
        f.Enemy(x + 1, 4);
        f.Enemy(x - 1, 5);
        Fire(DefenceFixture.Projectile(speed: 1), 20, (SpecialUpgrade.ExtraTarget, 1), (SpecialUpgrade.ExtraProjectile, 2));
        Assert.Equal(6, f.ProjectilesInFlight);
    }

    /// <summary>
    /// The slow shot is still under way when it is returned by hand. The second return must not put
    /// it in the pool twice, and the contact is then delivered directly to show that a pooled
    /// instance deals no damage.
    /// </summary>
    [Fact]
    public void A_returned_projectile_ignores_contacts_and_a_second_return()
    {
        float x = X;
        f.Enemy(x, 2);
        Fire(DefenceFixture.Projectile(speed: 1));
        var shot = FlyingOne();
        shot.AddToPool();
        shot.AddToPool();
        var enemy = f.Enemy(x, -6.5f);
        shot.OnTriggerEnter2D(enemy.GetComponent<CircleCollider2D>()!);
        Assert.Equal(100f, enemy.CurrentHealth);
        f.AssertProjectilesHome();
    }

    /// <summary>
    /// Each projectile has to keep the damage set at its launch. The charged one deals 10 * 2 = 20
    /// and the two later ones 10 each. If damage were read from the tower on landing, the charge
    /// would already be spent and the target would end at 970 instead of 960.
    /// </summary>
    [Fact]
    public void A_charged_volley_keeps_its_charge_when_a_later_volley_fires_before_it_lands()
    {
        float x = X;
        var far = f.Enemy(x, 6, health: 1000);
        var config = DefenceFixture.Tower("T9", TowerActionStyle.Projectile, DefenceFixture.Projectile(speed: 4), power: 10, frequency: 0.25f);
        var tower = f.Defence.CreateBuilding(config)!;
        tower.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.StackDamage, 100)));
        SceneObject.Destroy(far.SceneObject);
        f.Units.Despawn(far);
        f.Host.Step();
        tower.Process(DefenceFixture.Frame);
        for (int i = 0; i < 8; i++) tower.Process(DefenceFixture.Frame); // 1 s without a target: full charge
        var target = f.Enemy(x, 6, health: 1000);
        tower.Process(DefenceFixture.Frame); // the charged shot
        // With a frame of 0.125 s and an interval of 0.25 s, every second frame fires, so four
        // frames give two shots. The host steps along so that the charged shot is already moving
        // when they leave.
        for (int i = 0; i < 4; i++) { tower.Process(DefenceFixture.Frame); f.Host.Step(); } // two uncharged ones follow
        Assert.Equal(3, f.ProjectilesInFlight);
        Fly();
        Assert.Equal(1000f - 20f - 10f - 10f, target.CurrentHealth);
    }

    /// <summary>
    /// The shot kills a, which has 5 health, and bounces to b, where it ends. Without effects the
    /// same flight must work with both set to null.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Impact_and_kill_bursts_play_and_go_home_and_a_projectile_without_them_goes_home_too(bool bursts)
    {
        float x = X;
        var a = f.Enemy(x, -3, health: 5);
        var b = f.Enemy(x, -1);
        var projectile = DefenceFixture.Projectile(bounce: 1);
        if (!bursts) projectile.ImpactEffect = projectile.KillEffect = null;
        Fire(projectile);
        Fly();
        Assert.False(a.IsAlive);
        Assert.Equal(90f, b.CurrentHealth);
        f.AssertProjectilesHome();
        var all = new List<ImpactEffect>();
        SceneManager.FindAll(all);
        Assert.Equal(bursts ? 2 : 0, all.Count); // the kill and the end; both fade out
        f.Host.StepSeconds(ImpactEffect.Lifetime + 0.2f);
        all.Clear();
        SceneManager.FindAll(all);
        Assert.Empty(all);
        // Equal counts mean every burst is back in the pool, none lost and none returned twice.
        Assert.Equal(f.Pooler.GetPool<ImpactEffect>().initCount, f.Pooler.WaitingCount<ImpactEffect>());
    }
}
