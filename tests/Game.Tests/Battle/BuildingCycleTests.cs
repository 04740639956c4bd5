/*
 * Checks the timing of a building's cycle by calling Process by hand and noting the frames on
 * which its deployer spawns an ally. The shared fixture supplies the defence, the units and a
 * fixed frame of 0.125 s, and ActionFrames turns a run into a list of frame numbers that the
 * timeline tests compare with one table. The other tests cover the cycle's events, the slot's
 * cooldown bar, the stats given to spawned units and the double spawn chance. A new building needs
 * one frame to end its first cooldown, so its first action comes on frame 2.
 */
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;

namespace Game.Tests.Battle;

/// <summary>The cycle every building runs: cooldown, then actions every Frequency seconds for Duration seconds.</summary>
public sealed class BuildingCycleTests : IDisposable
{
    private readonly DefenceFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Frames (from 1) on which a deployer spawned, with frames of 0.125 s and pause frames between when asked.</summary>
    private List<int> ActionFrames(float frequency, float duration, float cooldown, int frames, bool pauseBetween, out Building building)
    {
        building = f.Defence.CreateBuilding(DefenceFixture.Deployer("D9", DefenceFixture.Kind(UnitConfig.Faction.Ally), frequency, duration, cooldown))!;
        var acted = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            // An action is recognised by a rise in active allies across one Process call, so a
            // frame that spawned two units would still be listed once.
            int before = f.Units.ActiveAllies.Count;
            building.Process(DefenceFixture.Frame);
            if (f.Units.ActiveAllies.Count > before) acted.Add(frame);
            if (pauseBetween)
            {
                // A zero and a NaN frame follow each real one and are not counted in the frame
                // numbers, so the expected timelines stay the same.
                building.Process(0f);
                building.Process(float.NaN);
            }
        }
        return acted;
    }

    /// <summary>
    /// The times are multiples of 0.125 s, which binary floats hold exactly, so frame counts do not
    /// drift through rounding. Both timeline tests use these rows.
    /// </summary>
    public static TheoryData<float, float, float, int[]> Timelines => new()
    {
        // cooldown ends on frame 1; acts at 2 and 4; the phase ends on 5; 1 s of cooldown; the
        // timer's leftover carries into the next phase, which acts at once on 15
        { 0.25f, 0.5f, 1f, new[] { 2, 4, 15, 17 } },
        // Frequency 0 acts on every frame of the phase
        { 0f, 0.375f, 0.25f, new[] { 2, 3, 4, 8, 9, 10 } },
        // Duration 0 acts once per cycle
        { 0.25f, 0f, 0.25f, new[] { 2, 7, 12 } },
        // a cooldown of 0 ends on the next frame
        { 0.25f, 0.25f, 0f, new[] { 2, 5, 8 } },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_deployer_acts_on_its_timeline(float frequency, float duration, float cooldown, int[] expected)
    {
        // The run stops on the last expected action, so a missing, late or extra action up to that
        // frame changes the list.
        var acted = ActionFrames(frequency, duration, cooldown, expected[^1], pauseBetween: false, out _);
        Assert.Equal(expected, acted);
    }

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Paused_and_broken_frames_move_no_timer(float frequency, float duration, float cooldown, int[] expected)
    {
        var acted = ActionFrames(frequency, duration, cooldown, expected[^1], pauseBetween: true, out var building);
        Assert.Equal(expected, acted);
        // A NaN that reached a timer would stay there through later arithmetic, so the timers are
        // checked as well as the actions.
        Assert.True(float.IsFinite(building.CooldownLeft) && float.IsFinite(building.DurationLeft) && float.IsFinite(building.ActionTimer));
    }

    [Fact]
    public void Events_mark_the_ends_of_cooldown_and_phase()
    {
        var building = f.Defence.CreateBuilding(DefenceFixture.Deployer("D9", DefenceFixture.Kind(UnitConfig.Faction.Ally), 0.25f, 0.5f, 1f))!;
        var log = new List<string>();
        int frame = 0;
        // The handlers capture the variable itself, not its value, so each entry carries the frame
        // being processed. The loop below must therefore reuse this variable and not declare its
        // own.
        building.OnCooldownEnd += () => log.Add("cooldown " + frame);
        building.OnDurationEnd += () => log.Add("duration " + frame);
        for (frame = 1; frame <= 15; frame++) building.Process(DefenceFixture.Frame);
        // The phase of 0.5 s covers frames 2 to 5. The 1 s of cooldown is then used up over eight
        // frames, by frame 13, and its end is reported on the next one.
        Assert.Equal(new[] { "cooldown 1", "duration 5", "cooldown 14" }, log);
    }

    [Fact]
    public void The_slot_bar_fills_through_the_cooldown_and_a_zero_cooldown_shows_full()
    {
        var building = f.Defence.CreateBuilding(DefenceFixture.Deployer("D9", DefenceFixture.Kind(UnitConfig.Faction.Ally), 0.25f, 0.125f, 0.5f))!;
        var bar = building.Slot!.CooldownProgressBar;
        building.Process(DefenceFixture.Frame); // cooldown 0 ends
        building.Process(DefenceFixture.Frame); // acts, and the phase ends
        building.Process(DefenceFixture.Frame); // 0.375 of 0.5 left
        Assert.True(bar.SceneObject.ActiveSelf);
        // With 0.375 s of 0.5 s left the bar shows the part already passed: 1 - 0.375 / 0.5 =
        // 0.25.
        Assert.Equal(0.25f, bar.Value, 4);

        // Calls the slot directly with totals that give no usable fraction. Zero and NaN must both
        // read as a full bar, even with 0.3 s said to be left.
        building.Slot.CheckCooldown(-0.1f, 0f);
        Assert.Equal(1f, bar.Value);
        building.Slot.CheckCooldown(0.3f, float.NaN);
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void A_deployers_units_take_its_stats_and_the_building_punches()
    {
        var kind = DefenceFixture.Kind(UnitConfig.Faction.Ally, health: 50);
        var config = DefenceFixture.Deployer("D9", kind, 0.25f, 1f, 0f);
        // The multiplier is set before the building is created from this config.
        config.DeployerStats.UnitHealth = 2f;
        var building = f.Defence.CreateBuilding(config)!;
        building.SessionUnitHPMultiplier = 1.5f;
        building.Process(DefenceFixture.Frame);
        building.Process(DefenceFixture.Frame);
        var unit = Assert.Single(f.Units.ActiveAllies);
        Assert.Same(building, unit.Owner);
        // Base health, the deployer's stat and the session multiplier all multiply: 50 * 2 * 1.5 =
        // 150.
        Assert.Equal(150f, unit.CurrentStats.Health, 3);
        Assert.Equal(building.Transform.Position, unit.Transform.Position);
    }

    [Fact]
    public void Double_spawn_chance_spawns_a_second_unit_on_about_half_the_actions()
    {
        // A fixed seed makes the random draws the same on every run, so the range below cannot
        // fail by chance now and then.
        Gatehold.Engine.Rng.Seed(5);
        var building = f.Defence.CreateBuilding(DefenceFixture.Deployer("D9", DefenceFixture.Kind(UnitConfig.Faction.Ally), 0f, 1000f, 0f))!;
        building.GainSpecialUpgrade(DefenceFixture.Card((SpecialUpgrade.DoubleSpawnChance, 50)));
        // This frame only ends the zero cooldown. With Frequency 0 each of the next 200 frames
        // acts once, and their 25 s stay well inside the 1000 s phase.
        building.Process(DefenceFixture.Frame);
        for (int i = 0; i < 200; i++) building.Process(DefenceFixture.Frame);
        // 200 actions give 200 units for certain; the rest are second spawns, about 100 at a
        // chance of 50 percent.
        int extra = f.Units.ActiveAllies.Count - 200;
        Assert.InRange(extra, 70, 130);
    }
}
