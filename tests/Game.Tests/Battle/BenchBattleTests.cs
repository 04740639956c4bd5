using _Core.Game;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Others;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Game.Tests.Battle;

/// <summary>The benchmark's scripted battle stays what its figures claim to measure.</summary>
public sealed class BenchBattleTests
{
    [Fact]
    public void The_bench_battle_holds_a_full_row_of_every_style_500_enemies_and_hundreds_of_projectiles()
    {
        using var host = new HeadlessHost(seed: 1, frameDelta: 1f / 60f);
        GameData.Install(ShippedData.Data);
        try
        {
            var bench = StartBench(host);
            host.Step(180);

            var row = DefenceManager.Instance!.slots;
            Assert.Equal(DefenceManager.DefaultSlotCount + DefenceManager.MaxExtraSlots, row.Count);
            Assert.All(row, s => Assert.NotNull(s.Building));
            var kinds = row.Select(s => s.Building!.Config).ToList();
            Assert.Contains(kinds, k => k.IsProjectile);
            Assert.Contains(kinds, k => k.IsLaser && k.Target == TargetUnit.Enemy);
            Assert.Contains(kinds, k => k.IsLaser && k.Target == TargetUnit.Ally);
            Assert.Contains(kinds, k => k.IsDeployer);

            Assert.InRange(bench.Enemies, BattleBench.EnemyTarget - 10, BattleBench.EnemyTarget);
            Assert.True(bench.ProjectilesInFlight() >= 100, $"{bench.ProjectilesInFlight()} projectiles in flight");
            Assert.True(GameManager.Instance is { IsEnded: false });
            Assert.True(GameManager.Instance!.EnemiesKilled > 0);
        }
        finally
        {
            GameData.Uninstall();
        }
    }

    [Fact]
    public void The_busy_battle_with_spawns_and_kills_allocates_next_to_nothing_a_frame_once_warm()
    {
        using var host = new HeadlessHost(seed: 1, frameDelta: 1f / 60f);
        GameData.Install(ShippedData.Data);
        try
        {
            var bench = StartBench(host);
            // the bench's Gate holds a billion points and its label shows a new value at every hit
            Assert.NotNull(DefenceManager.Instance!.Gate.healthBar!.ValueLabel);
            host.Step(1500);

            int spawned = bench.Spawned, killed = GameManager.Instance!.EnemiesKilled;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(300);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(bench.Spawned - spawned > 20, $"{bench.Spawned - spawned} spawns");
            Assert.True(GameManager.Instance!.EnemiesKilled - killed > 20, "too few kills");
            // what is left is 16.8 bytes a frame (some 2,000 before units were pooled, 25 before the
            // counters wrote into their labels' buffers): about 10 of it the seven level-ups in the
            // window, each starting its offer's routines and picking its cards; the rest (40 bytes
            // every half second, a few hundred now and then) not yet traced
            Assert.True(bytes / 300.0 < 17, $"{bytes / 300.0:F1} bytes a frame");
        }
        finally
        {
            GameData.Uninstall();
        }
    }

    // the bench's own battle, its buildings standing
    private static BattleBench StartBench(HeadlessHost host)
    {
        BattleBench.PrepareStore();
        SceneManager.Register(0, "Home", _ => { });
        SceneManager.Register(1, "Game", GameSceneBuilder.Build);
        host.LoadScene("Game");
        var bench = new SceneObject("Bench").AddComponent<BattleBench>();
        Assert.True(host.StepUntil(() => bench.Ready, 1200), "the buildings never stood");
        return bench;
    }
}
