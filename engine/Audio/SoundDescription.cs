namespace Gatehold.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>The whole of sounds.json.</summary>
public sealed class SoundFile
{
    /// <summary>Samples per second of every clip.</summary>
    public int SampleRate { get; init; } = 44100;

    public required List<SoundDescription> Sounds { get; init; }
}

/// <summary>One clip: layered voices, or a looping note pattern (music). Exactly one of the two.</summary>
public sealed class SoundDescription
{
    public required string Id { get; init; }

    /// <summary>Gain of the finished clip, after the mix was kept from clipping.</summary>
    public float Volume { get; init; } = 1f;

    public List<VoiceDescription>? Voices { get; init; }

    public MusicDescription? Music { get; init; }
}

/// <summary>One synthesized tone or noise, placed at <see cref="Start"/> within its clip.</summary>
public sealed class VoiceDescription
{
    public required Waveform Wave { get; init; }

    public float Start { get; init; }

    public required float Duration { get; init; }

    /// <summary>Hz; for noise, how often a new random value is drawn.</summary>
    public required float Frequency { get; init; }

    /// <summary>When set, the pitch glides (evenly in octaves) to this over the voice.</summary>
    public float? FrequencyEnd { get; init; }

    public float Volume { get; init; } = 1f;

    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; }

    /// <summary>Level held after the decay, 0..1.</summary>
    public float Sustain { get; init; } = 1f;

    public float Release { get; init; } = 0.05f;

    /// <summary>Share of each cycle a square wave is high.</summary>
    public float DutyCycle { get; init; } = 0.5f;

    public ArpeggioDescription? Arpeggio { get; init; }

    public VibratoDescription? Vibrato { get; init; }
}

/// <summary>Steps through semitone offsets from the base pitch, one every <see cref="Step"/> seconds, round and round.</summary>
public sealed class ArpeggioDescription
{
    public required List<int> Semitones { get; init; }

    public required float Step { get; init; }
}

/// <summary>A pitch wobble: <see cref="Depth"/> semitones at <see cref="Rate"/> Hz, after <see cref="Delay"/> seconds.</summary>
public sealed class VibratoDescription
{
    public required float Rate { get; init; }

    public required float Depth { get; init; }

    public float Delay { get; init; }
}

/// <summary>A loop of note patterns, one per track, all of the same length in steps.</summary>
public sealed class MusicDescription
{
    public required float Bpm { get; init; }

    public int StepsPerBeat { get; init; } = 4;

    public required List<TrackDescription> Tracks { get; init; }
}

/// <summary>
/// One instrument of a music loop. <see cref="Notes"/> is a list of tokens separated by spaces:
/// a note (C4, F#3, Bb5) or a rest (-), each optionally followed by ":steps" (default 1); "|"
/// marks bars and is ignored. A note's tail that runs past the end wraps to the start, so the
/// loop is seamless.
/// </summary>
public sealed class TrackDescription
{
    public required Waveform Wave { get; init; }

    public float Volume { get; init; } = 1f;

    public float DutyCycle { get; init; } = 0.5f;

    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; } = 0.05f;

    public float Sustain { get; init; } = 0.7f;

    public float Release { get; init; } = 0.05f;

    /// <summary>Share of a note's length that it sounds before its release.</summary>
    public float Gate { get; init; } = 0.85f;

    /// <summary>Semitones each note glides while it sounds (negative for a falling drum).</summary>
    public float Sweep { get; init; }

    public int Transpose { get; init; }

    public VibratoDescription? Vibrato { get; init; }

    public required string Notes { get; init; }
}
