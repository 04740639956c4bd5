using Gatehold.Engine.Storage;

namespace Gatehold.Engine.Platform;

public enum HapticPreset
{
    Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact,
}

/// <summary>The motor. A desktop has none.</summary>
public interface IHapticOutput
{
    void Emphasis(float amplitude, float frequency);
}

/// <summary>No vibration motor: nothing happens.</summary>
public sealed class NoHapticOutput : IHapticOutput
{
    public void Emphasis(float amplitude, float frequency)
    {
    }
}

/// <summary>One haptic request: the preset (if any), the pulse, whether it reached the output.</summary>
public readonly record struct HapticCall(HapticPreset? Preset, float Amplitude, float Frequency, bool Played, double RealTime);

/// <summary>
/// The haptics library: emphasis pulses (amplitude and frequency, each 0..1) and presets, with
/// an on/off switch that the library keeps itself, stored under <see cref="EnabledKey"/>. Every
/// request is recorded in <see cref="Calls"/> (also when switched off, marked as not played).
/// </summary>
public static class Haptics
{
    public const string EnabledKey = "Gatehold.Haptics.Enabled";

    // the store the switch was read from; a replaced store (the app opening progress.db) is read again
    private static IKeyValueStore? loadedFrom;
    private static bool enabled = true;

    static Haptics() => EngineStatics.Register(() =>
    {
        loadedFrom = null;
        enabled = true;
        Output = new NoHapticOutput();
        Calls.Clear();
        LogCalls = false;
    });

    public static IHapticOutput Output { get; set; } = new NoHapticOutput();

    public static CallLog<HapticCall> Calls { get; } = new(256);

    /// <summary>Writes each request to the log (debugging); off by default, hits come often.</summary>
    public static bool LogCalls { get; set; }

    /// <summary>The switch; read from the store on first use (and after the store is replaced), written at once when changed.</summary>
    public static bool Enabled
    {
        get
        {
            EnsureLoaded();
            return enabled;
        }
        set
        {
            EnsureLoaded();
            enabled = value;
            Prefs.SetInt(EnabledKey, value ? 1 : 0);
        }
    }

    /// <summary>Reads the switch again from the store (after the app opened it).</summary>
    public static void Reload()
    {
        loadedFrom = null;
        EnsureLoaded();
    }

    private static void EnsureLoaded()
    {
        if (ReferenceEquals(loadedFrom, Prefs.Store)) return;
        loadedFrom = Prefs.Store;
        enabled = Prefs.GetInt(EnabledKey, 1) != 0;
    }

    public static void PlayEmphasis(float amplitude, float frequency) => Play(null, amplitude, frequency);

    public static void PlayPreset(HapticPreset preset)
    {
        var (amplitude, frequency) = PulseOf(preset);
        Play(preset, amplitude, frequency);
    }

    /// <summary>The pulse a preset stands for.</summary>
    public static (float Amplitude, float Frequency) PulseOf(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => (0.3f, 0.6f),
        HapticPreset.Success => (0.6f, 0.5f),
        HapticPreset.Warning => (0.7f, 0.4f),
        HapticPreset.Failure => (0.9f, 0.3f),
        HapticPreset.LightImpact => (0.3f, 0.5f),
        HapticPreset.MediumImpact => (0.6f, 0.5f),
        HapticPreset.HeavyImpact => (1f, 0.4f),
        HapticPreset.RigidImpact => (0.8f, 0.9f),
        HapticPreset.SoftImpact => (0.5f, 0.1f),
        _ => (0.5f, 0.5f),
    };

    private static void Play(HapticPreset? preset, float amplitude, float frequency)
    {
        amplitude = Clamp01(amplitude);
        frequency = Clamp01(frequency);
        bool on = Enabled;
        Calls.Add(new HapticCall(preset, amplitude, frequency, on, Time.RealTimeAsDouble));
        if (LogCalls) Log.Info($"Haptic {(preset?.ToString() ?? "Emphasis")} {amplitude:0.###}/{frequency:0.###}{(on ? "" : " (off)")}");
        if (!on) return;
        try
        {
            Output.Emphasis(amplitude, frequency);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Haptic output");
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? System.Math.Clamp(v, 0f, 1f) : 0f;
}
