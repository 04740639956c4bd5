/*
 * Covers the wave totals and the director's battle flow with short levels put together by the
 * Levels helpers. Most tests start a battle through Play, step until a wave count or a condition
 * is met, and then read the director, the gate, the stored preferences or the UI. The battles run
 * without buildings, so enemies die only when a test kills them. FakeWheel and FakeRevivePanel
 * replace the real panels, which lets a test count their calls and give the player's answer
 * itself.
 */
using _Core.Game.General;
using _Core.Game.Level;
using _Core.Game.Reward;
using _Core.General.Managers;
using Gatehold.Engine;

namespace Game.Tests.Battle;

/// <summary>Levels written in the test, played by the real Game scene.</summary>
internal static class Levels
{
    /// <summary>
    /// The name and the config are both filled in, as a wave refers to its unit by either.
    /// </summary>
    public static Wave.SubWave.UnitGroup Group(string unit, int count, float spawnInterval = 0f, float groupDelay = 0f) => new()
    {
        UnitName = unit,
        Unit = ShippedData.Unit(unit),
        Count = count,
        SpawnInterval = spawnInterval,
        GroupDelay = groupDelay,
    };

    public static Wave.SubWave Sub(float groupInterval, float subWaveDelay, params Wave.SubWave.UnitGroup[] groups) => new()
    {
        Units = groups.ToList(),
        GroupInterval = groupInterval,
        SubWaveDelay = subWaveDelay,
    };

    /// <summary>
    /// Uses the shipped difficulty table, so multipliers in these battles are the game's own,
    /// unlike in WaveTotalsTests.
    /// </summary>
    public static Wave Wave(float subWaveInterval, float waveDelay, params Wave.SubWave[] subs) => new()
    {
        Name = "w",
        DifficultyName = "Standard",
        Difficulty = ShippedData.Data.DifficultyData,
        SubWaves = subs.ToList(),
        SubWaveInterval = subWaveInterval,
        WaveDelay = waveDelay,
    };

    public static LevelData Level(float waveInterval, params Wave[] waves) => new()
    {
        DisplayName = "test",
        Waves = waves.ToList(),
        WaveInterval = waveInterval,
    };
}

public sealed class WaveTotalsTests
{
    /// <summary>
    /// Computed in double, 30 times the float 1.1 is about 33.0000007, and rounding that up would
    /// give 34. The product must therefore lose this tiny excess before it is rounded up, while
    /// 31.5 still has to become 32.
    /// </summary>
    [Theory]
    [InlineData(3, 10f, 1.05f, 32)] // 31.5 up
    [InlineData(3, 10f, 1f, 30)]
    [InlineData(3, 10f, 1.1f, 33)] // the float 1.1 lies above 1.1: still 33, not 34
    [InlineData(7, 30f, 0.1f, 21)]
    [InlineData(0, 10f, 1.5f, 0)]
    public void A_sub_wave_s_health_total_rounds_its_product_up_exactly(int count, float health, float multiplier, int expected)
    {
        var kind = new UnitConfig { Name = "k", Stats = new() { Health = health } };
        var sub = Levels.Sub(0, 0, new Wave.SubWave.UnitGroup { Unit = kind, Count = count });
        Assert.Equal(expected, sub.TotalHealth(multiplier));
    }

    [Fact]
    public void A_wave_rounds_each_sub_wave_on_its_own_and_a_wave_without_sub_waves_totals_nothing()
    {
        var kind = new UnitConfig { Name = "k", Stats = new() { Health = 10f, Damage = 4f, AttackSpeed = 0.5f } };
        var group = new Wave.SubWave.UnitGroup { Unit = kind, Count = 3 };
        var difficulty = new DifficultyData { Name = "d", HealthMultipliers = { 1f, 1.05f }, DamageMultipliers = { 1f, 2f } };
        var wave = new Wave { Difficulty = difficulty, SubWaves = { Levels.Sub(0, 0, group), Levels.Sub(0, 0, group) } };
        // Each sub-wave makes 3 × 10 × 1.05 = 31.5, rounded up to 32, and two of them make 64.
        // Rounding only the sum would give 63. The argument 1 picks the second multiplier.
        Assert.Equal(64, wave.TotalHealth(1));
        // Two sub-waves of 3 units, each dealing 4 damage at 0.5 attacks a second, doubled by the
        // multiplier, make 24.
        Assert.Equal(2 * 3 * 4f * 0.5f * 2f, wave.TotalDps(1));
        Assert.Equal(0, new Wave { Difficulty = difficulty }.TotalHealth(1));
    }
}

public sealed class DirectorTests
{
    /// <summary>
    /// The level is supplied twice, so stored level 0 and stored level 1 both play it.
    /// </summary>
    private static BattleRun Play(LevelData level, int seed = 1, int storedLevel = 0) =>
        new(storedLevel, seed, ShippedData.WithoutBuildings(level, level));

    [Fact]
    public void Units_appear_on_the_schedule_the_pauses_add_up_to()
    {
        // one group of 3 every 1 s, then 2 s; a second group of 2 at 0.5 s; then the sub-wave's 3 s
        var level = Levels.Level(4f,
            Levels.Wave(3f, 0f, Levels.Sub(1f, 0f, Levels.Group("goblin_runner", 3, 1f, 1f), Levels.Group("orc_brute", 2, 0.5f))),
            Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("goblin_runner", 1))));
        using var run = Play(level);
        var times = new List<float>();
        int seen = 0;
        float start = -1f;
        run.Host.FrameDelta = 0.0625f; // exact in binary, so the summed frames meet each pause on the dot
        // The frame limit keeps a spawn that never comes from hanging the test; the comparison at
        // the end then fails on the shorter list.
        while (times.Count < 6 && Time.FrameCount < 2000)
        {
            run.Host.Step();
            // Counts new units by the length of the active list, which works because none leaves
            // the field in this battle. Units that appear in the same step get the same time.
            while (seen < run.Units.ActiveUnits.Count)
            {
                // Times count from the first unit, so whatever passes before the first spawn does
                // not matter.
                if (start < 0) start = Time.TimeSinceStart;
                times.Add(MathF.Round(Time.TimeSinceStart - start, 2));
                seen++;
            }
        }
        // 0, 1, 2; then 1 + (1 + 1 delay) = 5, 5.5; then 0.5 + 1 + 3 (sub-wave) + 4 (level) = 14
        Assert.Equal(new[] { 0f, 1f, 2f, 5f, 5.5f, 14f }, times);
    }

    [Fact]
    public void Each_wave_pays_its_currencies_counts_up_and_the_last_enemy_s_death_wins()
    {
        var level = Levels.Level(0.5f,
            Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("goblin_runner", 1))),
            Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("goblin_runner", 1))),
            Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("goblin_runner", 1))));
        using var run = Play(level);
        int waveEnds = 0;
        // The first step lets the scene start, so that the director is ready before the listener
        // is added.
        run.Host.Step();
        run.Director.OnWaveEnd.AddListener(() => waveEnds++);
        // CurrentWave counts the waves that have finished, so 1 means that the first wave has just
        // been paid.
        run.Host.StepUntil(() => run.Director.CurrentWave == 1, 600);
        var config = GameData.Require().Config;
        Assert.Equal(config.SoftCurrencyPerWave, PrefsHandler.LastCollectedCurrency);
        Assert.Equal(config.TowerCurrencyPerWave, PrefsHandler.LastCollectedTowerCurrency);
        run.Host.StepUntil(() => run.Director.CurrentWave == 3, 600);
        Assert.Equal(3 * config.SoftCurrencyPerWave, PrefsHandler.LastCollectedCurrency);
        Assert.Equal(3, waveEnds);
        Assert.Equal("Wave: 3 / 3", _Core.Game.General.UIManager.Instance!.WaveTMP!.Text);

        run.Host.Step(10);
        Assert.False(run.Director.IsEnded); // three enemies still walk
        // Killing a unit changes the active list, so the loop runs over a copy.
        foreach (var enemy in run.Units.ActiveEnemies.ToArray()) enemy.TakeDamage(1e6f, null);
        run.Host.Step(2);
        Assert.True(run.Director.IsWin);
        // Winning at stored level 0 raises the reached level to 1.
        Assert.Equal(1, PrefsHandler.ReachedLevel);
        Assert.Equal(3 * ShippedData.Unit("goblin_runner").CoinsOnDeath, run.Director.InGameCoins);
    }

    [Fact]
    public void A_fall_while_the_last_wave_s_enemies_still_walk_tells_the_last_wave_not_one_past_it()
    {
        var wave = Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("orc_brute", 2)));
        using var run = Play(Levels.Level(0.5f, wave, wave, wave));
        run.Host.Step();
        // With three waves, 3 means that all of them have been sent out. Adding one for display
        // would name a wave 4 that does not exist.
        run.Host.StepUntil(() => run.Director.CurrentWave == 3, 2000);
        Assert.NotEmpty(run.Units.ActiveEnemies);
        run.Gate.TakeDamage(1e6f, null);
        Assert.False(run.Director.IsWin);
        Assert.Equal("<color=#80F639>You Reached</color> Wave 3", _Core.Game.General.UIManager.Instance!.EndGame!.waveText!.Text);
    }

    /// <summary>
    /// Counts the calls in place of a real wheel; showing it and selecting its three rewards must
    /// come in pairs.
    /// </summary>
    private sealed class FakeWheel : ILuckyWheel
    {
        public int Shown, Marked;
        public void ShowLuckyWheel() => Shown++;
        public void SelectThreeReward() => Marked++;
    }

    [Theory]
    [InlineData(3, true, true, 1)]
    [InlineData(2, true, true, 0)]  // the wheel waits for reached level 3
    [InlineData(3, false, true, 0)] // no building has reached its third level
    [InlineData(3, true, false, 0)] // the player's switch is off
    public void The_wheel_opens_at_the_next_wave_once_a_building_made_it_ready_on_reached_level_3_and_once_a_battle(
        int reached, bool ready, bool switchedOn, int shown)
    {
        var wave = Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("goblin_runner", 1)));
        using var run = Play(Levels.Level(1f, wave, wave, wave, wave));
        run.Host.Step();
        var wheel = new FakeWheel();
        run.Director.LuckyWheel = wheel;
        // These settings are made before the first wave ends, since the director consults them at
        // the start of a later wave.
        PrefsHandler.SetReachedLevel(reached);
        PrefsHandler.ShowLuckyWheel = switchedOn;
        Assert.Equal(0, run.Director.CurrentWave);
        run.Director.readyToShowWheel = ready;

        Assert.True(run.Host.StepUntil(() => run.Director.CurrentWave == 2, 2000));
        Assert.Equal((shown, shown), (wheel.Shown, wheel.Marked));
        Assert.Equal(shown == 1, PrefsHandler.IsLuckyWheelShownEver);
        // Showing the wheel uses up the flag. If it was raised but the wheel stayed closed, the
        // flag must still be up.
        Assert.Equal(ready && shown == 0, run.Director.readyToShowWheel);

        // another building at its third level later in the battle: the wheel was had
        run.Director.readyToShowWheel = true;
        Assert.True(run.Host.StepUntil(() => run.Director.CurrentWave == 4, 2000));
        // Raising the flag again leads to one showing in total if level and switch allow it. In
        // the first case the wheel was already shown and stays at 1; in the third it opens now for
        // the first time; the other two stay at 0.
        int again = reached >= 3 && switchedOn ? 1 : 0;
        Assert.Equal(again, wheel.Shown);
    }

    /// <summary>
    /// Only records that it was offered and marks itself open. The test answers for the player by
    /// setting isRevived, closing the panel and calling Revive.
    /// </summary>
    private sealed class FakeRevivePanel : IRevivePanel
    {
        public int Shown;
        public bool isRevived { get; set; }
        public bool IsOpen { get; set; }
        public void ShowRevivePanel()
        {
            Shown++;
            IsOpen = true;
        }
    }

    [Fact]
    public void A_revive_clears_the_field_heals_half_and_replays_the_wave_paying_it_once()
    {
        var wave = Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("goblin_runner", 4, 2f)));
        var level = Levels.Level(1f, wave, wave, wave);
        using var run = Play(level, storedLevel: 1);
        var panel = new FakeRevivePanel();
        run.Host.Step();
        run.Director.reviveController = panel;
        run.Host.StepUntil(() => run.Director.CurrentWave == 1, 2000);
        run.Host.StepUntil(() => run.Units.ActiveEnemies.Count >= 3, 2000);

        run.Gate.TakeDamage(1e6f, null);
        // The fall opens the offer instead of ending the battle.
        Assert.Equal(1, panel.Shown);
        Assert.False(run.Director.IsEnded);

        panel.isRevived = true;
        panel.IsOpen = false;
        // A copy of the units present before the revive, to tell them from the newly spawned ones
        // below.
        var before = run.Units.ActiveUnits.ToArray();
        run.Director.Revive();
        Assert.Single(run.Units.ActiveEnemies); // the wave starts again from its first unit
        Assert.DoesNotContain(run.Units.ActiveEnemies, before.Contains);
        Assert.Equal(run.Gate.MaxHealth * 0.5f, run.Gate.CurrentHealth);
        // One more step confirms that the old units do not come back once the frame has been
        // processed.
        run.Host.Step();
        Assert.DoesNotContain(run.Units.ActiveUnits, before.Contains);
        // Clearing the field is not a kill, so the count stays at 0.
        Assert.Equal(0, run.Director.EnemiesKilled);

        run.Host.StepUntil(() => run.Director.CurrentWave == 2, 3000);
        // The interrupted second wave pays only when its replay finishes, so two finished waves
        // make two payments.
        Assert.Equal(2 * GameData.Require().Config.SoftCurrencyPerWave, PrefsHandler.LastCollectedCurrency);

        // the second fall ends the battle
        run.Gate.TakeDamage(1e6f, null);
        // The offer comes once a battle: the panel's count stays at 1 and the battle is over.
        Assert.Equal(1, panel.Shown);
        Assert.True(run.Director.IsEnded);
        Assert.False(run.Director.IsWin);
    }

    [Fact]
    public void No_win_comes_while_the_revive_is_offered_and_a_revive_after_the_last_wave_wins_at_once()
    {
        var level = Levels.Level(0f, Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("orc_brute", 2))));
        using var run = Play(level, storedLevel: 1);
        run.Host.Step();
        var panel = new FakeRevivePanel();
        run.Director.reviveController = panel;
        // The level has a single wave, so at 1 nothing more will spawn and only the living enemies
        // stand between the player and a win.
        run.Host.StepUntil(() => run.Director.CurrentWave == 1, 600);
        run.Gate.TakeDamage(1e6f, null);
        // the last enemies go while the offer is open: no win under it
        foreach (var enemy in run.Units.ActiveEnemies.ToArray()) enemy.TakeDamage(1e6f, null);
        // The field is empty and the waves are done, but the open offer must hold the win back.
        run.Host.Step(5);
        Assert.False(run.Director.IsEnded);
        panel.isRevived = true;
        panel.IsOpen = false;
        run.Director.Revive();
        // With the panel closed and no enemies left, two steps are enough for the win.
        run.Host.Step(2);
        Assert.True(run.Director.IsWin);
    }

    /// <summary>
    /// 1.5 × 3 = 4.5 goes down to 4 and 1.5 × 5 = 7.5 goes up to 8, as halves go to the even
    /// neighbour. A gain of −3 doubled is −6, which leaves an empty wallet at 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3, 4)]
    [InlineData(1.5f, 5, 8)]
    [InlineData(1f, 7, 7)]
    [InlineData(2f, -3, 0)] // a wallet never goes below 0
    public void Coins_are_scaled_by_the_coin_cards_and_rounded_half_to_even(float multiplier, int amount, int expected)
    {
        using var run = Play(Levels.Level(0f, Levels.Wave(0f, 0f)));
        run.Host.Step();
        // Set after the first step, when the scene has started and the handler's instance exists.
        SessionRewardHandler.Instance!.CoinMultiplier = multiplier;
        run.Director.GainCoins(amount);
        Assert.Equal(expected, run.Director.InGameCoins);
    }

    [Fact]
    public void Spending_exactly_the_wallet_leaves_nothing_and_spending_more_changes_nothing()
    {
        using var run = Play(Levels.Level(0f, Levels.Wave(0f, 0f)));
        run.Host.Step();
        run.Director.GainCoins(12);
        // A refused purchase must take nothing, not even the coins that are there.
        Assert.False(run.Director.TrySpendCoin(13));
        Assert.Equal(12, run.Director.InGameCoins);
        Assert.True(run.Director.TrySpendCoin(12));
        Assert.Equal(0, run.Director.InGameCoins);
        Assert.Equal("0", _Core.Game.General.UIManager.Instance!.CoinText!.Text);
    }

    [Fact]
    public void The_level_is_the_stored_current_level()
    {
        // The two levels differ, and the check is for the same object, so picking the wrong index
        // cannot pass unnoticed.
        var a = Levels.Level(0f, Levels.Wave(0f, 0f));
        var b = Levels.Level(0f, Levels.Wave(0f, 0f), Levels.Wave(0f, 0f));
        using var run = new BattleRun(1, 1, ShippedData.WithLevels(a, b));
        run.Host.Step();
        Assert.Same(b, run.Director.CurrentLevel);
    }
}

public sealed class LeavingBattleTests
{
    [Fact]
    public void Leaving_a_battle_with_shots_in_flight_starts_nothing_on_the_shots_going_away()
    {
        // Six archers arriving 0.2 s apart make it likely that several shots are in the air when
        // the scene changes.
        var wave = Levels.Wave(0f, 0f, Levels.Sub(0f, 0f, Levels.Group("skeleton_archer", 6, 0.2f)));
        var level = Levels.Level(1f, wave);
        using var run = new BattleRun(0, 1, ShippedData.WithoutBuildings(level));
        var shots = new List<_Core.Game.Effects.ATKRangedEffect>();
        // A shot counts only while it is out of its pool and active; waiting ones are also found
        // in the scene. The list is reused, so it is cleared before every search.
        bool InFlight()
        {
            shots.Clear();
            SceneManager.FindAll(shots);
            return shots.Any(s => !s.IsInPool && s.SceneObject.ActiveInHierarchy);
        }
        Assert.True(run.Host.StepUntil(InFlight, 3000), "no shot was fired");
        // Remembers the length of the log, so that only messages written after the scene change
        // are judged.
        int logged = run.Host.Log.Lines.Count;
        SceneManager.LoadScene("Home");
        // Steps on well past the load, so that late effects of the old scene's shots would still
        // show up in the log.
        run.Host.Step(60);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        var warnings = run.Host.Log.Lines.Skip(logged).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }
}
