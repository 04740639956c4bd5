/*
 * Checks the haptics switch, the record of requests and the log that keeps them. The switch lives
 * in the Prefs store, so it outlasts a host when the same store is passed to the next one. A
 * request goes into Haptics.Calls whether or not it is played, and reaches Haptics.Output while
 * the switch is on.
 */
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;

namespace Engine.Tests.Platform;

public class HapticsTests
{
    /// <summary>
    /// Counts what arrives at the output, so a test can tell played requests from those that were
    /// merely recorded.
    /// </summary>
    private sealed class CountingMotor : IHapticOutput
    {
        public int Pulses;
        public void Emphasis(float amplitude, float frequency) => Pulses++;
    }

    [Fact]
    public void The_switch_is_stored_by_the_library_and_read_back_next_run()
    {
        // One store shared by three hosts in turn plays the part of settings kept between three
        // runs.
        var store = new MemoryKeyValueStore();
        using (var host = new HeadlessHost(store: store))
        {
            Assert.True(Haptics.Enabled); // on by default
            Haptics.Enabled = false;
            // The fallback of -1 tells a stored 0 from a key that was not written at all.
            Assert.Equal(0, Prefs.GetInt(Haptics.EnabledKey, -1));
        }
        using (var host = new HeadlessHost(store: store))
        {
            Assert.False(Haptics.Enabled);
            Haptics.Enabled = true;
        }
        using (var host = new HeadlessHost(store: store))
            Assert.True(Haptics.Enabled);
    }

    [Fact]
    public void The_switch_is_read_again_when_the_store_is_replaced()
    {
        using var host = new HeadlessHost();
        Assert.True(Haptics.Enabled); // read from the start-up store
        var saved = new MemoryKeyValueStore();
        // Written straight to the store, past Haptics. A value remembered from the first read
        // would still say true after the swap.
        saved.SetInt(Haptics.EnabledKey, 0);
        Prefs.Store = saved;
        Assert.False(Haptics.Enabled);
    }

    [Fact]
    public void Every_request_is_recorded_and_only_reaches_the_motor_while_switched_on()
    {
        using var host = new HeadlessHost();
        var motor = new CountingMotor();
        Haptics.Output = motor;

        Haptics.PlayEmphasis(0.2f, 0.15f);
        Haptics.PlayPreset(HapticPreset.HeavyImpact);
        Haptics.Enabled = false;
        Haptics.PlayEmphasis(0.05f, 0.05f);
        // NaN is recorded as 0 and 7 as 1, the two ends of the range.
        Haptics.PlayEmphasis(float.NaN, 7f); // clamped, never passed on raw

        var calls = Haptics.Calls.ToList();
        Assert.Equal(4, calls.Count);
        // The time is copied from the recorded call, so every other field is compared and the time
        // is not.
        Assert.Equal(new HapticCall(null, 0.2f, 0.15f, true, calls[0].RealTime), calls[0]);
        Assert.Equal(HapticPreset.HeavyImpact, calls[1].Preset);
        Assert.Equal((1f, 0.4f), (calls[1].Amplitude, calls[1].Frequency));
        Assert.False(calls[2].Played);
        Assert.Equal((0f, 1f), (calls[3].Amplitude, calls[3].Frequency));
        // Of four requests, two came before the switch went off. The preset is one of them, so
        // presets also reach the motor through Emphasis.
        Assert.Equal(2, motor.Pulses);
    }

    [Fact]
    public void The_call_log_keeps_the_newest_entries()
    {
        // With room for 3, adding 1 to 5 drops 1 and 2, while Total still counts all five.
        var log = new CallLog<int>(3);
        for (int i = 1; i <= 5; i++) log.Add(i);
        Assert.Equal(new[] { 3, 4, 5 }, log.ToList());
        Assert.Equal(5, log.Total);
        Assert.Equal(5, log.Last);
    }
}
