using _Core.Game.Combat.Defence;
using Gatehold.Engine;

namespace Game.Tests.Battle;

/// <summary>The real Game scene, headless: level 1 defended by the opening tower and deployer.</summary>
public sealed class DefendedBattleTests
{
    [Fact]
    public void Level_one_with_the_opening_tower_and_deployer_runs_to_victory()
    {
        using var run = new BattleRun(level: 0, seed: 5);
        var defence = DefenceManager.Instance!;
        Assert.True(run.Host.StepUntil(() => defence.slots.Count > 0 && defence.slots.TrueForAll(s => s.Building != null), 600));
        var tower = defence.slots.Find(s => s.Building!.IsTower)!.Building!;
        var deployer = defence.slots.Find(s => s.Building!.IsDeployer)!.Building!;
        Assert.Equal(("T1", "D1"), (tower.Config.ID, deployer.Config.ID));

        int towerActions = 0, allies = 0;
        bool ended = run.Host.StepUntil(() =>
        {
            if (tower.DidAction) towerActions++;
            allies = System.Math.Max(allies, run.Units.ActiveAllies.Count);
            return run.Director.IsEnded;
        }, 60 * 30 * 10);

        Assert.True(ended, "the battle did not end");
        Assert.True(run.Director.IsWin);
        Assert.True(run.Gate.IsAlive);
        Assert.True(towerActions > 0 && allies > 0);
        Assert.True(run.Director.EnemiesKilled > 0);
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Level >= LogLevel.Error);
    }
}
