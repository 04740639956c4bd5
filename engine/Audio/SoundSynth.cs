/*
 * Turns note text and sound descriptions into float samples by arithmetic alone, with no state
 * kept between calls. SoundSynth.Render builds a mix either from music tracks, whose text
 * NotePattern parses into notes and rests, or from free-standing voices placed by start time. Both
 * routes fill in a Tone and let RenderInto add it to the shared buffer, so overlapping sounds sum
 * and may pass 1 on the way. Finish then scales the whole mix down in place, which has to come
 * after the last tone. ToPcm16 is a separate step that converts finished samples to 16-bit.
 */
using System.Globalization;

namespace Gatehold.Engine.Audio;

/// <summary>One note or rest of a pattern; a rest has frequency 0.</summary>
public readonly record struct NoteEvent(float Frequency, int Steps);

/// <summary>Reads the note tokens of a music track ("C4:2 E4 - G#4:4 | ...").</summary>
public static class NotePattern
{
    private static readonly int[] Semitone = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    /// <summary>
    /// Throws FormatException on a bad token, quoting it as written. "G#4:4" with transpose 0
    /// becomes about 415.3 Hz for 4 steps.
    /// </summary>
    public static List<NoteEvent> Parse(string text, int transpose = 0)
    {
        var list = new List<NoteEvent>();
        foreach (var raw in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // Bar lines are for the reader: they take no time and bar lengths are not checked. The
            // bar must stand alone between spaces, since "C4|" would be read as a note and
            // rejected.
            if (raw == "|") continue;
            string token = raw;
            int steps = 1;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                // NumberStyles.None takes digits alone, so ":+2" and ":-1" fail here as ":0" does.
                if (!int.TryParse(token.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out steps) || steps < 1 || steps > 64)
                    throw new FormatException($"\"{raw}\": the length after ':' must be a whole number of steps from 1 to 64");
                token = token[..colon];
            }
            if (token == "-")
            {
                list.Add(new NoteEvent(0, steps));
                continue;
            }
            list.Add(new NoteEvent(Frequency(token, raw, transpose), steps));
        }
        return list;
    }

    public static int TotalSteps(List<NoteEvent> notes)
    {
        int n = 0;
        foreach (var e in notes) n += e.Steps;
        return n;
    }

    /// <summary>Equal temperament, A4 = 440 Hz.</summary>
    public static float Frequency(string note, string raw, int transpose)
    {
        if (note.Length < 2) throw new FormatException($"\"{raw}\" is not a note (like C4, F#3, Bb5) or a rest (-)");
        char letter = char.ToUpperInvariant(note[0]);
        if (letter < 'A' || letter > 'G') throw new FormatException($"\"{raw}\" is not a note (like C4, F#3, Bb5) or a rest (-)");
        int semitone = Semitone[letter - 'A'];
        int i = 1;
        // A small b in second place is a flat, while the first letter may be either case: "bb4" is
        // B flat 4.
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        // When nothing follows the accidental, as in "C#", the span is empty and parsing fails, so
        // the token is reported rather than read past its end.
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 8)
            throw new FormatException($"\"{raw}\" has no octave from 0 to 8");
        // Octaves start at C, so C4 is (4 + 1) * 12 + 0 = 60 and A4 is 69, the reference for 440
        // Hz. Accidentals may cross the octave: Cb4 gives 59, the same as B3.
        int midi = (octave + 1) * 12 + semitone + transpose;
        float f = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        // The octave check alone is not enough: C0 is about 16.4 Hz, and the lowest untransposed
        // note accepted is E0 at about 20.6 Hz.
        if (f < 20 || f > 20000) throw new FormatException($"\"{raw}\" is out of hearing range after transposing");
        return f;
    }
}

/// <summary>Turns sound descriptions into samples. Pure and deterministic: the same data makes the same clip.</summary>
public static class SoundSynth
{
    public const float MaxSeconds = 60f;

    /// <summary>A clip whose loudest sample is below this is silent.</summary>
    public const float SilenceThreshold = 1e-3f;

    /// <summary>The mix is scaled down to this peak when the layers add up louder.</summary>
    public const float Headroom = 0.95f;

    /// <summary>
    /// Length of the fade at both ends of a tone, about 88 samples at 44100 Hz.
    /// </summary>
    private const float EdgeSeconds = 0.002f;
    /// <summary>
    /// Must stay a power of two, because RenderInto uses it as a bit mask.
    /// </summary>
    private const int ControlInterval = 16;

    /// <summary>
    /// Music takes precedence when present; otherwise Voices must not be null.
    /// </summary>
    public static float[] Render(SoundDescription sound, int sampleRate)
    {
        float[] mix;
        if (sound.Music != null) mix = RenderMusic(sound.Music, sampleRate);
        else
        {
            var voices = sound.Voices!;
            // The clip lasts until the latest voice ends, not the sum of the durations: voices at
            // 0 to 0.3 s and 0.2 to 0.6 s give 0.6 s.
            float end = 0;
            foreach (var v in voices) end = MathF.Max(end, v.Start + v.Duration);
            mix = new float[(int)MathF.Round(end * sampleRate)];
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                var tone = new Tone
                {
                    Wave = v.Wave,
                    Duration = v.Duration,
                    Frequency = v.Frequency,
                    FrequencyEnd = v.FrequencyEnd ?? v.Frequency,
                    Volume = v.Volume,
                    Attack = v.Attack,
                    Decay = v.Decay,
                    Sustain = v.Sustain,
                    Release = v.Release,
                    Duty = v.DutyCycle,
                    Arpeggio = v.Arpeggio?.Semitones.ToArray(),
                    ArpeggioStep = v.Arpeggio?.Step ?? 0,
                    VibratoRate = v.Vibrato?.Rate ?? 0,
                    VibratoDepth = v.Vibrato?.Depth ?? 0,
                    VibratoDelay = v.Vibrato?.Delay ?? 0,
                    Seed = (uint)(i * 7919 + 17),
                };
                tone.RenderInto(mix, (int)MathF.Round(v.Start * sampleRate), sampleRate, wrap: false);
            }
        }
        Finish(mix, sound.Volume);
        return mix;
    }

    private static float[] RenderMusic(MusicDescription music, int sampleRate)
    {
        // 120 beats per minute with 4 steps per beat gives 0.125 s per step.
        double stepSeconds = 60.0 / music.Bpm / music.StepsPerBeat;
        var tracks = new List<List<NoteEvent>>();
        foreach (var t in music.Tracks) tracks.Add(NotePattern.Parse(t.Notes, t.Transpose));
        // The first track sets the clip's length, so there must be at least one. Notes of another
        // track that run past it wrap round to the start.
        int steps = NotePattern.TotalSteps(tracks[0]);
        var mix = new float[(int)Math.Round(steps * stepSeconds * sampleRate)];
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var track = music.Tracks[ti];
            int at = 0;
            uint seed = (uint)(ti * 104729 + 3);
            foreach (var note in tracks[ti])
            {
                if (note.Frequency > 0)
                {
                    // The release is added after the gate, so a note may ring into the next one.
                    // Two steps of 0.125 s at gate 0.5 with release 0.1 sound for 0.125 + 0.1 =
                    // 0.225 s.
                    float gateSeconds = (float)(note.Steps * stepSeconds * track.Gate);
                    float duration = gateSeconds + track.Release;
                    var tone = new Tone
                    {
                        Wave = track.Wave,
                        Duration = duration,
                        Frequency = note.Frequency,
                        FrequencyEnd = note.Frequency * MathF.Pow(2f, track.Sweep / 12f),
                        Volume = track.Volume,
                        Attack = MathF.Min(track.Attack, gateSeconds),
                        Decay = MathF.Min(track.Decay, MathF.Max(0, gateSeconds - MathF.Min(track.Attack, gateSeconds))),
                        Sustain = track.Sustain,
                        Release = track.Release,
                        Duty = track.DutyCycle,
                        VibratoRate = track.Vibrato?.Rate ?? 0,
                        VibratoDepth = track.Vibrato?.Depth ?? 0,
                        VibratoDelay = track.Vibrato?.Delay ?? 0,
                        Seed = seed++,
                    };
                    // The start is worked out from the step count rather than by adding up rounded
                    // lengths, so rounding does not drift. Wrapping folds the last notes' release
                    // into the beginning, which lets the clip loop without cutting the tail.
                    tone.RenderInto(mix, (int)Math.Round(at * stepSeconds * sampleRate), sampleRate, wrap: true);
                }
                at += note.Steps;
            }
        }
        return mix;
    }

    /// <summary>Keeps the mix from clipping, then applies the clip's volume.</summary>
    private static void Finish(float[] mix, float volume)
    {
        // The peak has to be measured before the clip's volume is applied, so that volume still
        // counts for loud mixes: a peak of 1.9 at volume 0.5 gets gain 0.5 * 0.95 / 1.9 = 0.25.
        // Quiet mixes are not raised.
        float peak = Peak(mix);
        float gain = volume;
        if (peak > Headroom) gain *= Headroom / peak;
        for (int i = 0; i < mix.Length; i++) mix[i] *= gain;
    }

    public static float Peak(float[] samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both signs symmetric, so -1 becomes -32767 and full scale
            // fits a short.
            pcm[i] = (short)MathF.Round(s * 32767f);
        }
        return pcm;
    }

    /// <summary>One enveloped tone, added into a buffer.</summary>
    private struct Tone
    {
        public Waveform Wave;
        /// <summary>
        /// Duration is in seconds and includes the release; the frequencies are in Hz and must be
        /// above 0 for the glide's logarithm.
        /// </summary>
        public float Duration, Frequency, FrequencyEnd, Volume;
        public float Attack, Decay, Sustain, Release, Duty;
        public int[]? Arpeggio;
        public float ArpeggioStep;
        public float VibratoRate, VibratoDepth, VibratoDelay;
        public uint Seed;

        /// <summary>
        /// Adds to what the buffer holds instead of overwriting it. With wrap off, samples past the
        /// end are dropped.
        /// </summary>
        public readonly void RenderInto(float[] buffer, int offset, int sampleRate, bool wrap)
        {
            if (buffer.Length == 0) return;
            int n = (int)MathF.Round(Duration * sampleRate);
            double phase = 0;
            // The glide is linear in octaves, so it sounds even: 440 to 220 Hz is -1 octave, and
            // halfway through the pitch is about 311 Hz, not 330.
            double octaves = Math.Log2(FrequencyEnd / Frequency);
            // Xorshift would stay at zero forever from a zero state.
            uint rng = Seed == 0 ? 1u : Seed;
            float held = 0;
            // Phase counts cycles from 0 to 1, and dt is the part of a cycle passed per sample.
            double dt = Frequency / (double)sampleRate;
            for (int i = 0; i < n; i++)
            {
                int at = offset + i;
                if (at >= buffer.Length)
                {
                    if (!wrap) break;
                    at %= buffer.Length;
                }
                float t = i / (float)sampleRate;

                // pitch moves slowly next to the signal: working it out every few samples is plenty
                if ((i & (ControlInterval - 1)) == 0)
                {
                    double semis = 0;
                    // With step 0.05 s and semitones 0, 4, 7, time 0.12 picks index 2, so +7; the
                    // list then repeats.
                    if (Arpeggio != null && ArpeggioStep > 0) semis += Arpeggio[(int)(t / ArpeggioStep) % Arpeggio.Length];
                    // Counting from the end of the delay starts the sine at 0, so the vibrato
                    // enters without a jump in pitch.
                    if (VibratoDepth > 0 && t >= VibratoDelay) semis += VibratoDepth * Math.Sin(2 * Math.PI * VibratoRate * (t - VibratoDelay));
                    double octave = octaves * Math.Min(1.0, t / Duration) + semis / 12.0;
                    dt = (octave == 0 ? Frequency : Frequency * Math.Pow(2, octave)) / sampleRate;
                }
                phase += dt;
                // Has to be read before the phase is folded back below 1; the noise case draws a
                // new value on it.
                bool wrapped = phase >= 1;
                phase -= Math.Floor(phase);

                float s;
                switch (Wave)
                {
                    case Waveform.Sine:
                        s = (float)Math.Sin(2 * Math.PI * phase);
                        break;
                    case Waveform.Square:
                        s = phase < Duty ? 1f : -1f;
                        // A square jumps up at phase 0 and down at Duty, and both jumps are
                        // smoothed to reduce aliasing. The second call shifts the phase so that
                        // the falling edge lies at 0.
                        s += (float)PolyBlep(phase, dt);
                        s -= (float)PolyBlep((phase + 1 - Duty) % 1.0, dt);
                        break;
                    case Waveform.Triangle:
                        s = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
                        break;
                    case Waveform.Saw:
                        s = (float)(2 * phase - 1 - PolyBlep(phase, dt));
                        break;
                    default:
                        // Noise holds one random value per cycle, so Frequency sets how coarse it
                        // sounds.
                        if (wrapped || i == 0)
                        {
                            // xorshift32: the same noise every run
                            rng ^= rng << 13;
                            rng ^= rng >> 17;
                            rng ^= rng << 5;
                            held = (rng / (float)uint.MaxValue) * 2f - 1f;
                        }
                        s = held;
                        break;
                }
                buffer[at] += s * Envelope(t) * Volume;
            }
        }

        private readonly float Envelope(float t)
        {
            float level;
            float releaseStart = Duration - Release;
            // Attack or Decay of 0 makes its test false, so the stage is skipped and not divided
            // by.
            if (t < Attack) level = t / Attack;
            else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
            else level = Sustain;
            if (t >= releaseStart && Release > 0)
            {
                // The release fades from the level reached when it begins, even inside the attack
                // or decay. With attack 0.1 s and release starting at 0.05 s it falls from 0.5,
                // which avoids a jump to Sustain.
                float held = releaseStart < Attack ? releaseStart / MathF.Max(Attack, 1e-6f)
                    : releaseStart < Attack + Decay ? 1f - (1f - Sustain) * ((releaseStart - Attack) / Decay)
                    : Sustain;
                level = held * MathF.Max(0, (Duration - t) / Release);
            }
            // a couple of milliseconds of fade at both ends keeps the edges from clicking
            if (t < EdgeSeconds) level *= t / EdgeSeconds;
            float left = Duration - t;
            if (left < EdgeSeconds) level *= MathF.Max(0, left / EdgeSeconds);
            return level;
        }

        /// <summary>
        /// Correction for an upward jump of 2 at t = 0, reaching one sample to either side. It is
        /// -1 just after the jump and +1 just before, so both sides meet at 0; callers subtract it
        /// for a downward jump.
        /// </summary>
        private static double PolyBlep(double t, double dt)
        {
            if (dt <= 0) return 0;
            if (t < dt)
            {
                t /= dt;
                return t + t - t * t - 1;
            }
            if (t > 1 - dt)
            {
                t = (t - 1) / dt;
                return t * t + t + t + 1;
            }
            return 0;
        }
    }
}
