/*
 * Fills a four-slot row with two projectile towers, an attack beam and a healing beam, warms
 * everything up, then measures the bytes allocated over 200 ticks. The health checks at the end
 * prove that the towers really worked during the measured ticks.
 */
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;

namespace Game.Tests.Battle;

/// <summary>A row of busy buildings allocates nothing per frame once its pools are warm.</summary>
public sealed class DefenceAllocationTests : IDisposable
{
    private readonly DefenceFixture f = new(extraSlots: 2);

    public void Dispose() => f.Dispose();

    [Fact]
    public void Firing_towers_and_beams_allocate_nothing_in_steady_state()
    {
        float x = f.Defence.slots[^1].Transform.Position.X;
        // Health of a million keeps the enemies alive throughout, so no death or change of target
        // list disturbs the measurement.
        for (int i = 0; i < 6; i++) f.Enemy(x - 2 + i * 0.8f, -1 + i * 0.5f, health: 1e6f);
        var zap = DefenceFixture.Projectile(speed: 12, bounce: 3);
        var wave = DefenceFixture.Projectile(speed: 8, follow: false, aoe: true, size: 1f);
        f.Defence.CreateBuilding(DefenceFixture.Tower("T1", TowerActionStyle.Projectile, zap, frequency: 0.25f, duration: 1000, cooldown: 0.5f));
        f.Defence.CreateBuilding(DefenceFixture.Tower("T2", TowerActionStyle.Projectile, wave, frequency: 0.5f, duration: 1000, cooldown: 0.5f));
        f.Defence.CreateBuilding(DefenceFixture.Tower("T3", TowerActionStyle.Laser, frequency: 0.2f, duration: 1000, cooldown: 0.5f));
        var heal = f.Defence.CreateBuilding(DefenceFixture.Tower("T4", TowerActionStyle.Laser, frequency: 0.2f, duration: 1000, cooldown: 0.5f, target: TargetUnit.Ally))!;
        heal.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.ExtraTarget, 1)));
        var hurt = f.Ally(x, -4, health: 1e6f);
        hurt.CurrentHealth = 1;

        // 400 ticks of 0.125 s are 50 s, far below the duration of 1000.
        for (int i = 0; i < 400; i++) f.Tick();
        // Sum allocates, so the totals are taken before the byte counter is read.
        float enemyHealth = f.Units.ActiveEnemies.Sum(u => u.CurrentHealth), allyHealth = hurt.CurrentHealth;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) f.Tick();
        // The counter covers this thread only, so tests running on other threads do not add to it.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 200;
        Assert.True(perFrame == 0, $"{perFrame} bytes a frame");
        Assert.True(f.Units.ActiveEnemies.Sum(u => u.CurrentHealth) < enemyHealth - 1000, "the towers did not fire");
        Assert.True(hurt.CurrentHealth > allyHealth + 500, "the heal beam did not heal");
    }
}
