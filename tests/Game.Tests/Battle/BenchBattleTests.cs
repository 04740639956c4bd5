using _Core.Game;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Others;
using Gatehold.Engine;
using Gatehold.Bench;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;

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
    public void The_busy_battle_with_spawns_kills_level_ups_and_card_picks_allocates_nothing_a_frame_once_warm()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gatehold-bench-test-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(seed: 1, frameDelta: 1f / 60f);
        GameData.Install(ShippedData.Data);
        try
        {
            // the bench's own store and analytics file: a card picked formats and writes its lines
            Prefs.Store = new SqliteKeyValueStore(folder);
            Analytics.Writer = new FileAnalyticsWriter(Path.Combine(folder, Analytics.FileName));
            var bench = StartBench(host);
            // the bench's Gate holds a billion points and its label shows a new value at every hit
            Assert.NotNull(DefenceManager.Instance!.Gate.healthBar!.ValueLabel);
            host.Step(BattleBenchRun.WarmUpFrames);

            int spawned = bench.Spawned, killed = GameManager.Instance!.EnemiesKilled;
            int level = ExperienceManager.Instance!.CurrentLevel, wave = GameManager.Instance.CurrentWave;
            long lines = Analytics.WrittenCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(BattleBenchRun.MeasuredFrames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(bench.Spawned - spawned > 50, $"{bench.Spawned - spawned} spawns");
            Assert.True(GameManager.Instance!.EnemiesKilled - killed > 50, "too few kills");
            // the same frames as the bench's: level-ups with their offers and picks, and a wave's end
            Assert.True(ExperienceManager.Instance!.CurrentLevel - level >= 10, "too few level-ups");
            Assert.True(GameManager.Instance.CurrentWave > wave, "no wave ended");
            Assert.True(Analytics.WrittenCount - lines >= 10, "no card was picked");
            // a fresh store's first keys too: the first wave's end counts a quest never counted before
            // (every quest's keys are made with the first) and a card is first shown (its look is
            // found by name in place)
            // (1,675 bytes a frame before units were pooled, 16.8 before the offers, waits and pools
            // were mended, 168 bytes over these frames before the quest keys and look names were)
            Assert.True(bytes == 0, $"{bytes} bytes in {BattleBenchRun.MeasuredFrames} frames");
        }
        finally
        {
            (Analytics.Writer as IDisposable)?.Dispose();
            Analytics.Writer = null;
            Prefs.Store.Dispose();
            Prefs.Store = new MemoryKeyValueStore();
            GameData.Uninstall();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Theory]
    [InlineData(0, "0 bytes/frame (0 bytes over 1200 frames)")]
    [InlineData(1, "0.0 bytes/frame (1 bytes over 1200 frames)")]
    [InlineData(560, "0.5 bytes/frame (560 bytes over 1200 frames)")]
    [InlineData(2400, "2 bytes/frame (2400 bytes over 1200 frames)")]
    public void The_bench_prints_the_bytes_it_measured_exactly_beside_their_share_a_frame(long bytes, string printed)
        => Assert.Equal(printed, BattleBenchRun.BytesPerFrame(bytes, 1200));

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
