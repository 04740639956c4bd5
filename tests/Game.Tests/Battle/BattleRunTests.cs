/*
 * Runs the real Game scene without a display and checks the rules about how a battle ends and
 * whether it can be repeated. A BattleRun fixes level, seed and frame length, and the tests step
 * it and read the director, the Gate and the unit manager. The repeat test records a snapshot per
 * frame with Record and compares whole recordings. Others end the battle on purpose, through
 * EndGame, damage to the Gate or the settings, and check that the first result stands.
 */
using System.Numerics;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;

namespace Game.Tests.Battle;

/// <summary>Whole battles of the real Game scene, headless, at a fixed step.</summary>
public sealed class BattleRunTests
{
    [Fact]
    public void Level_one_with_no_buildings_runs_to_a_defeat_without_a_revive()
    {
        // no building kinds: the opening tower and deployer are logged as unknown and not placed
        using var run = new BattleRun(level: 0, seed: 5, data: ShippedData.WithoutBuildings());
        Assert.True(run.RunToEnd(), "the battle did not end");

        Assert.False(run.Director.IsWin);
        Assert.False(run.Gate.IsAlive);
        // With no defenders nothing should kill an enemy, so neither kills nor coins can come in.
        Assert.Equal(0, run.Director.EnemiesKilled);
        Assert.Equal(0, run.Director.InGameCoins);
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// As a record struct it compares by value, so two frames are equal only if all five numbers
    /// match exactly, with no tolerance for the floats. The position sum stands in for the single
    /// units: one unit moving differently normally changes it.
    /// </summary>
    private readonly record struct Frame(int Kills, int Coins, float GateHealth, int Units, Vector2 Sum);

    /// <summary>
    /// The run is disposed before the list is returned, so the recordings follow one another and
    /// never share installed data.
    /// </summary>
    private static List<Frame> Record(int seed, int frames)
    {
        using var run = new BattleRun(level: 0, seed: seed);
        var log = new List<Frame>(frames);
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step();
            var sum = Vector2.Zero;
            foreach (var unit in run.Units.ActiveUnits) sum += unit.Position;
            log.Add(new Frame(run.Director.EnemiesKilled, run.Director.InGameCoins, run.Gate.CurrentHealth, run.Units.ActiveUnits.Count, sum));
        }
        return log;
    }

    [Fact]
    public void The_same_seed_gives_the_same_battle_on_every_frame_and_another_seed_does_not()
    {
        var first = Record(seed: 11, frames: 900);
        var second = Record(seed: 11, frames: 900);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i] == second[i], $"frame {i}: {first[i]} vs {second[i]}");
        // Guards the comparison above: two battles in which nothing happened would also match. 900
        // frames at 1/30 s are 30 s, and by then the Gate must have lost health.
        Assert.True(first[^1].GateHealth < 500f, "the enemies never reached the Gate");

        var other = Record(seed: 12, frames: 900);
        // One differing frame is enough, because two seeds may well start out alike.
        Assert.Contains(Enumerable.Range(0, first.Count), i => first[i].Sum != other[i].Sum);
    }

    [Fact]
    public void The_first_end_wins_and_stops_the_wave_loop()
    {
        using var run = new BattleRun(level: 0, seed: 3);
        run.Host.StepUntil(() => run.Units.ActiveEnemies.Count > 0, 600);
        // The defeat comes first, so the victory asked for on the next line has to be ignored.
        run.Director.EndGame(false);
        run.Director.EndGame(true);
        Assert.False(run.Director.IsWin);
        int wave = run.Director.CurrentWave;
        int spawned = run.Units.ActiveEnemies.Count;
        run.Host.StepSeconds(30f);
        Assert.Equal(wave, run.Director.CurrentWave);
        // Fewer enemies are fine, since those alive may still go away; more would mean that a wave
        // spawned after the end. The 30 s above give the wave loop time to do so.
        Assert.True(run.Units.ActiveEnemies.Count <= spawned, "waves kept spawning after the end");
        Assert.Equal(0, PrefsHandler.ReachedLevel);
    }

    [Fact]
    public void A_victory_needs_a_standing_Gate()
    {
        using var run = new BattleRun(level: 0, seed: 3);
        run.Host.Step(20);
        run.Gate.TakeDamage(10_000f, null);
        run.Director.EndGame(true);
        Assert.False(run.Director.IsWin); // the Gate's own fall ended it first, as a defeat
        Assert.True(run.Director.IsEnded);
    }

    [Fact]
    public void The_wave_text_shows_one_of_n_at_start()
    {
        using var run = new BattleRun(level: 2, seed: 3);
        run.Host.Step(2);
        var ui = _Core.Game.UI.UIManager.Instance!;
        // The total comes from the director, so the test holds when the level's waves change; only
        // the 1 is fixed.
        Assert.Equal($"Wave: 1 / {run.Director.WaveCount}", ui.WaveTMP!.Text);
    }

    [Fact]
    public void Leaving_through_the_settings_ends_the_battle_as_lost_and_goes_home()
    {
        using var run = new BattleRun(level: 0, seed: 3);
        run.Host.Step(20);
        var canvases = new List<Gatehold.Engine.UI.Canvas>();
        SceneManager.FindAll(canvases);
        var settings = canvases.Single(c => c.Name == "Settings").GetComponentInChildren<_Core.General.UI.SettingsController>(includeInactive: true)!;
        settings.ReturnToMenu();
        // Leaving may already have removed the director. If it is still there, it must not report
        // a win.
        Assert.True(GameManager.Instance is null || GameManager.Instance.IsWin == false);
        // The scene change is allowed one frame to take effect before home is expected.
        run.Host.Step();
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.False(Time.IsPaused);
    }
}
