/*
 * Turns a sounds.json text into playable 16-bit clips, or restores those clips from a cache
 * payload. LoadFile and the public Load both end in the private Load, which parses strictly, runs
 * Checker over the whole document, renders the sounds in parallel, then walks the results in file
 * order to raise the first fault or fill the library. ToCache and FromCachePayload form a pair: a
 * change to the field order or types in one must be made in the other. The dictionary of clips and
 * the list of ids are filled together, one for lookups and one to keep the order.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Gatehold.Engine.Data;

namespace Gatehold.Engine.Audio;

/// <summary>A clip ready to play: mono 16-bit PCM.</summary>
public sealed class SoundClip
{
    /// <summary>
    /// Keeps the caller's array without copying it, so the array must not be changed afterwards.
    /// </summary>
    public SoundClip(string id, int sampleRate, short[] samples)
    {
        Id = id;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Id { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    /// <summary>
    /// With one channel, one sample is one moment: 22050 samples at 44100 per second last 0.5 s.
    /// The cast avoids integer division, which would drop the fraction.
    /// </summary>
    public float Seconds => Samples.Length / (float)SampleRate;
}

/// <summary>
/// Every clip of the game, synthesized once from sounds.json at start-up. Loading is strict:
/// an unknown or missing field, a wrong type, a value out of range, a repeated id, a clip that
/// renders nothing or only silence stops the load with one message naming the file, the JSON
/// path and the fault.
/// </summary>
public sealed partial class SoundLibrary
{
    public const string FileName = "sounds.json";

    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Clip ids in load order, which the dictionary does not promise; ToCache writes the clips in
    /// this order.
    /// </summary>
    private readonly List<string> ids = new();

    /// <summary>
    /// A shared library without clips; its file name only shows up in messages, such as the one
    /// from Require.
    /// </summary>
    public static SoundLibrary Empty { get; } = new("(none)");

    private SoundLibrary(string file) => File = file;

    /// <summary>The file the clips came from, as named in messages.</summary>
    public string File { get; }

    public IReadOnlyList<string> Ids => ids;

    public int Count => ids.Count;

    public bool Contains(string id) => clips.ContainsKey(id);

    /// <summary>
    /// When this returns false, clip is null in spite of its non-nullable type, so test the result
    /// first.
    /// </summary>
    public bool TryGet(string id, out SoundClip clip) => clips.TryGetValue(id, out clip!);

    /// <summary>
    /// Throws KeyNotFoundException for an unknown id; use TryGet when the id may be missing.
    /// </summary>
    public SoundClip this[string id] => clips[id];

    /// <summary>
    /// For data that names a clip (a card's select sound): refuses an id no sound has, naming the
    /// referring file and place.
    /// </summary>
    public void Require(string? clipId, string referringFile, string jsonPath)
    {
        // Tested before the lookup because ContainsKey throws on null, and so that a missing name
        // gets its own message.
        if (string.IsNullOrEmpty(clipId)) throw new DataException(referringFile, jsonPath, "names no sound");
        if (!clips.ContainsKey(clipId))
            throw new DataException(referringFile, jsonPath, $"no sound has the Id \"{clipId}\" (see {File})");
    }

    public static SoundLibrary LoadFile(string path)
    {
        // named as the other data files are: its folder, then its name ("data/sounds.json")
        string full = Path.GetFullPath(path);
        string name = Path.GetFileName(Path.GetDirectoryName(full)) + "/" + Path.GetFileName(full);
        return Load(StrictJson.ReadBytes(full, name), name);
    }

    /// <summary>
    /// Turns faults that the serializer would let pass by default, such as unmapped or repeated
    /// members and numbers in place of waveform names, into errors. The nullable setting does not
    /// reach the elements of a list, so Checker tests those for null itself.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        Converters = { new JsonStringEnumConverter<Waveform>(allowIntegerValues: false), new FiniteSingleConverter(), new FiniteDoubleConverter() },
    };

    /// <summary>Reads, checks and synthesizes a sounds.json text; <paramref name="file"/> names it in messages.</summary>
    public static SoundLibrary Load(string json, string file = FileName) => Load(System.Text.Encoding.UTF8.GetBytes(json), file);

    private static SoundLibrary Load(byte[] bytes, string file)
    {
        var data = StrictJson.Parse<SoundFile>(bytes, file, Options);

        // Must finish before rendering starts: it throws on the first broken rule, and the code
        // below relies on at least one sound, no null entries and unique ids.
        var check = new Checker(file);
        check.File(data);

        // each clip renders on its own core; a fault is still the first in file order
        var mixes = new float[data.Sounds.Count][];
        // Each iteration writes only its own index in the two arrays, so no lock is needed; they
        // are read after Parallel.For has returned.
        var faults = new Exception?[data.Sounds.Count];
        Parallel.For(0, data.Sounds.Count, i =>
        {
            try
            {
                mixes[i] = SoundSynth.Render(data.Sounds[i], data.SampleRate);
            }
            catch (Exception e) when (e is DataException or FormatException)
            {
                // Stored instead of thrown, because Parallel.For would wrap it in an
                // AggregateException and which sound failed first would depend on scheduling.
                faults[i] = e;
            }
        });
        var library = new SoundLibrary(file);
        // Runs in index order, so if sounds 2 and 5 both fail, sound 2 is the one reported,
        // whichever finished first.
        for (int i = 0; i < data.Sounds.Count; i++)
        {
            var sound = data.Sounds[i];
            string at = $"$.Sounds[{i}]";
            if (faults[i] is DataException fault) throw fault;
            // A DataException passes through as it is, but a FormatException gets the file and the
            // sound's path added here and stays as the inner exception.
            if (faults[i] is FormatException format) throw new DataException(file, at, format.Message, format);
            float[] mix = mixes[i];
            if (mix.Length == 0) throw new DataException(file, at, "makes no samples");
            float peak = SoundSynth.Peak(mix);
            if (peak < SoundSynth.SilenceThreshold) throw new DataException(file, at, $"\"{sound.Id}\" renders only silence");
            library.clips[sound.Id] = new SoundClip(sound.Id, data.SampleRate, SoundSynth.ToPcm16(mix));
            library.ids.Add(sound.Id);
        }
        return library;
    }

    /// <summary>The clips as the start-up cache keeps them: each one's id, sample rate and samples, in order.</summary>
    public byte[] ToCache()
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(File);
            w.Write(ids.Count);
            foreach (var id in ids)
            {
                var clip = clips[id];
                w.Write(id);
                w.Write(clip.SampleRate);
                w.Write(clip.Samples.Length);
                // Views the samples as bytes without copying. BinaryWriter writes a short in
                // little-endian order, so both branches below produce the same payload on either
                // kind of machine.
                var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan());
                if (BitConverter.IsLittleEndian) w.Write(bytes);
                else foreach (short v in clip.Samples) w.Write(v);
            }
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The library back from a cache payload, or null when it does not read as one whole (a count
    /// or length out of range, bytes missing or left over): the sounds are synthesized again then.
    /// </summary>
    public static SoundLibrary? FromCachePayload(byte[] payload)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload, writable: false), System.Text.Encoding.UTF8);
            var library = new SoundLibrary(r.ReadString());
            int count = r.ReadInt32();
            // A count of zero is refused too, so the payload of an empty library does not load
            // back.
            if (count <= 0 || count > 100_000) return null;
            for (int i = 0; i < count; i++)
            {
                string id = r.ReadString();
                int rate = r.ReadInt32();
                int length = r.ReadInt32();
                // The length is held against the payload size before the array is allocated, so a
                // corrupt count cannot ask for far more memory than the payload holds. The cast to
                // long matters: 1,500,000,000 * 2 does not fit in an int. The rate limits and id
                // rule match those in Checker, so change them together.
                if (rate < 8000 || rate > 96000 || length <= 0 || (long)length * 2 > payload.Length || !IdPattern().IsMatch(id) || library.clips.ContainsKey(id)) return null;
                var samples = new short[length];
                var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan());
                // A short read means the payload ends inside this clip's samples.
                if (r.Read(bytes) != bytes.Length) return null;
                // The payload is little-endian, so a big-endian machine swaps each sample after
                // the raw read.
                if (!BitConverter.IsLittleEndian)
                    for (int k = 0; k < samples.Length; k++) samples[k] = BinaryPrimitives.ReverseEndianness(samples[k]);
                library.clips[id] = new SoundClip(id, rate, samples);
                library.ids.Add(id);
            }
            return r.BaseStream.Position == payload.Length ? library : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            // Running out of bytes inside ReadString or ReadInt32 throws, as does a malformed
            // string length; both end here as an unusable payload.
            return null;
        }
    }

    /// <summary>
    /// Accepts "arrow_hit2" but not "Arrow" or "2arrow". Used for both the JSON and the cache.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex IdPattern();

    /// <summary>Range and shape checks that the JSON reader cannot make.</summary>
    private sealed class Checker
    {
        private readonly string file;

        public Checker(string file) => this.file = file;

        /// <summary>
        /// Returns the exception rather than throwing it, so callers can write "throw Fault(...)",
        /// also after ??, and the compiler knows the flow ends there.
        /// </summary>
        private DataException Fault(string at, string what) => new(file, at, what);

        private void Range(float value, float min, float max, string at)
        {
            // Both ends are allowed. NaN needs the IsFinite test, since every comparison with it
            // is false and it would pass the other two.
            if (!float.IsFinite(value) || value < min || value > max)
                throw Fault(at, $"must be between {min} and {max}, found {value}");
        }

        private void Positive(float value, float max, string at)
        {
            if (!float.IsFinite(value) || value <= 0 || value > max)
                throw Fault(at, $"must be greater than 0 and at most {max}, found {value}");
        }

        public void File(SoundFile data)
        {
            if (data.SampleRate < 8000 || data.SampleRate > 96000) throw Fault("$.SampleRate", $"must be between 8000 and 96000, found {data.SampleRate}");
            if (data.Sounds.Count == 0) throw Fault("$.Sounds", "holds no sound");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < data.Sounds.Count; i++)
            {
                string at = $"$.Sounds[{i}]";
                var s = data.Sounds[i] ?? throw Fault(at, "is null");
                if (!IdPattern().IsMatch(s.Id)) throw Fault(at + ".Id", $"\"{s.Id}\" is not a clip id (lower case letters, digits and _, starting with a letter)");
                if (!seen.Add(s.Id)) throw Fault(at + ".Id", $"\"{s.Id}\" is used by an earlier sound");
                Range(s.Volume, 0, 1, at + ".Volume");
                // True when both are null or both are set, which are the two refused cases.
                if ((s.Voices == null) == (s.Music == null)) throw Fault(at, "needs exactly one of Voices and Music");
                if (s.Voices != null)
                {
                    if (s.Voices.Count == 0) throw Fault(at + ".Voices", "holds no voice");
                    if (s.Voices.Count > 8) throw Fault(at + ".Voices", $"holds {s.Voices.Count} voices; at most 8");
                    for (int v = 0; v < s.Voices.Count; v++) Voice(s.Voices[v], $"{at}.Voices[{v}]");
                    // The clip lasts until its latest voice ends, not for the sum of them: voices
                    // of 1 s starting at 0 and 0.5 end at 1.5 s.
                    float end = s.Voices.Max(v => v.Start + v.Duration);
                    if (end > SoundSynth.MaxSeconds) throw Fault(at + ".Voices", $"last {end} s; at most {SoundSynth.MaxSeconds}");
                }
                else Music(s.Music!, at + ".Music");
            }
        }

        private void Voice(VoiceDescription v, string at)
        {
            if (v == null) throw Fault(at, "is null");
            Range(v.Start, 0, SoundSynth.MaxSeconds, at + ".Start");
            Positive(v.Duration, SoundSynth.MaxSeconds, at + ".Duration");
            Range(v.Frequency, 20, 20000, at + ".Frequency");
            if (v.FrequencyEnd is float fe) Range(fe, 20, 20000, at + ".FrequencyEnd");
            Range(v.Volume, 0, 1, at + ".Volume");
            Envelope(v.Attack, v.Decay, v.Sustain, v.Release, at);
            // The small slack absorbs float rounding when the parts exactly fill the voice. The
            // defaults count too: attack 0.005 plus release 0.05 makes 0.055, so a voice of 0.05 s
            // must set shorter ones.
            if (v.Attack + v.Decay + v.Release > v.Duration + 1e-6f)
                throw Fault(at, $"Attack + Decay + Release ({v.Attack + v.Decay + v.Release}) is longer than Duration ({v.Duration})");
            Range(v.DutyCycle, 0.05f, 0.95f, at + ".DutyCycle");
            if (v.Arpeggio is { } arp)
            {
                if (arp.Semitones.Count == 0) throw Fault(at + ".Arpeggio.Semitones", "holds no step");
                for (int i = 0; i < arp.Semitones.Count; i++)
                    if (arp.Semitones[i] < -48 || arp.Semitones[i] > 48) throw Fault($"{at}.Arpeggio.Semitones[{i}]", $"must be between -48 and 48, found {arp.Semitones[i]}");
                Positive(arp.Step, 10, at + ".Arpeggio.Step");
            }
            if (v.Vibrato is { } vib) Vibrato(vib, at + ".Vibrato");
        }

        private void Vibrato(VibratoDescription vib, string at)
        {
            Range(vib.Rate, 0, 40, at + ".Rate");
            Range(vib.Depth, 0, 12, at + ".Depth");
            Range(vib.Delay, 0, SoundSynth.MaxSeconds, at + ".Delay");
        }

        private void Envelope(float attack, float decay, float sustain, float release, string at)
        {
            Range(attack, 0, 10, at + ".Attack");
            Range(decay, 0, 10, at + ".Decay");
            Range(sustain, 0, 1, at + ".Sustain");
            Range(release, 0, 10, at + ".Release");
        }

        private void Music(MusicDescription m, string at)
        {
            Range(m.Bpm, 30, 300, at + ".Bpm");
            if (m.StepsPerBeat < 1 || m.StepsPerBeat > 8) throw Fault(at + ".StepsPerBeat", $"must be between 1 and 8, found {m.StepsPerBeat}");
            if (m.Tracks.Count == 0) throw Fault(at + ".Tracks", "holds no track");
            if (m.Tracks.Count > 8) throw Fault(at + ".Tracks", $"holds {m.Tracks.Count} tracks; at most 8");
            // Negative until the first track is measured; later tracks must match its length.
            int firstSteps = -1;
            for (int i = 0; i < m.Tracks.Count; i++)
            {
                string tat = $"{at}.Tracks[{i}]";
                var t = m.Tracks[i] ?? throw Fault(tat, "is null");
                Range(t.Volume, 0, 1, tat + ".Volume");
                Range(t.DutyCycle, 0.05f, 0.95f, tat + ".DutyCycle");
                Envelope(t.Attack, t.Decay, t.Sustain, t.Release, tat);
                Range(t.Gate, 0.05f, 1f, tat + ".Gate");
                Range(t.Sweep, -48, 48, tat + ".Sweep");
                if (t.Transpose < -48 || t.Transpose > 48) throw Fault(tat + ".Transpose", $"must be between -48 and 48, found {t.Transpose}");
                if (t.Vibrato is { } vib) Vibrato(vib, tat + ".Vibrato");
                List<NoteEvent> notes;
                try
                {
                    // Parsed here only to check the notes; the parser's message does not carry the
                    // JSON path, so the catch adds it.
                    notes = NotePattern.Parse(t.Notes, t.Transpose);
                }
                catch (FormatException e)
                {
                    throw Fault(tat + ".Notes", e.Message);
                }
                int steps = NotePattern.TotalSteps(notes);
                if (steps == 0) throw Fault(tat + ".Notes", "holds no note or rest");
                if (firstSteps < 0) firstSteps = steps;
                else if (steps != firstSteps) throw Fault(tat + ".Notes", $"lasts {steps} steps; the first track lasts {firstSteps}");
                // Caught before rendering, so the message points at the track's notes instead of
                // at a silent clip, and a silent track is refused even when others sound.
                if (!notes.Any(n => n.Frequency > 0)) throw Fault(tat + ".Notes", "holds only rests");
            }
            // Steps to seconds: 64 steps at 120 beats a minute and 4 steps a beat give 64 * 60 /
            // 120 / 4 = 8 s. The track checks above ensure that firstSteps is positive here.
            float seconds = firstSteps * 60f / m.Bpm / m.StepsPerBeat;
            if (seconds > SoundSynth.MaxSeconds) throw Fault(at, $"lasts {seconds:0.##} s; at most {SoundSynth.MaxSeconds}");
        }
    }
}
