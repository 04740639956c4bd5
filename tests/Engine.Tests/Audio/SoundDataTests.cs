/*
 * Checks clip synthesis and the checking of sound descriptions from two sides. The tests on the
 * real sounds.json share one library through RealSounds and compare its clips with lengths worked
 * out separately from the raw JSON, or with a second synthesis of the same file. The other tests
 * build small JSON texts with OneSound and Music, or write them out whole, and pin the path and
 * fault that a DataException then carries. NotePattern is tested directly, since the length of a
 * music clip rests on its step counts.
 */
using System.Text.Json;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Data;

namespace Engine.Tests.Audio;

/// <summary>The real sounds.json, synthesized once for the whole class.</summary>
public sealed class RealSounds
{
    /// <summary>
    /// The field is itself named Path and hides the class, so System.IO.Path is written out. The
    /// file has to lie in a data folder beside the test binaries.
    /// </summary>
    public static readonly string Path = System.IO.Path.Combine(AppContext.BaseDirectory, "data", SoundLibrary.FileName);

    /// <summary>
    /// Synthesis runs at the first read of Library, not at class load. A Lazy built from a factory
    /// also keeps an exception, so if the file fails to load, each later reader gets that same
    /// exception instead of a new try.
    /// </summary>
    private static readonly Lazy<SoundLibrary> library = new(() => SoundLibrary.LoadFile(Path));

    public static SoundLibrary Library => library.Value;
}

public class SoundDataTests
{
    [Fact]
    public void Every_clip_synthesizes_to_sound_of_the_length_its_description_gives()
    {
        var library = RealSounds.Library;
        using var doc = JsonDocument.Parse(File.ReadAllText(RealSounds.Path));
        int rate = doc.RootElement.GetProperty("SampleRate").GetInt32();
        var sounds = doc.RootElement.GetProperty("Sounds").EnumerateArray().ToList();
        // With equal counts, a description that was dropped on loading shows here, before the loop
        // looks clips up by id.
        Assert.Equal(sounds.Count, library.Count);

        foreach (var sound in sounds)
        {
            string id = sound.GetProperty("Id").GetString()!;
            double seconds;
            if (sound.TryGetProperty("Music", out var music))
            {
                // Reading the first track is enough, because a music sound whose tracks differ in
                // steps is refused (see Faults). A token lasts the number after its colon, or one
                // step without a colon, and a bar line lasts nothing: "A4:2 - C4 | F#3:3 Bb5"
                // gives 2 + 1 + 1 + 3 + 1 = 8 steps.
                int steps = music.GetProperty("Tracks")[0].GetProperty("Notes").GetString()!
                    .Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|")
                    .Sum(t => t.Contains(':') ? int.Parse(t[(t.IndexOf(':') + 1)..]) : 1);
                int perBeat = music.TryGetProperty("StepsPerBeat", out var spb) ? spb.GetInt32() : 4;
                // Steps become beats through perBeat and beats become seconds through Bpm: 8 steps
                // at 120 beats a minute and 4 steps a beat last 8 * 60 / 120 / 4 = 1 second.
                seconds = steps * 60.0 / music.GetProperty("Bpm").GetDouble() / perBeat;
            }
            else
            {
                // A sound lasts until its latest voice ends, which need not be the longest one.
                // Voices of 0.3 s from 0 and of 0.1 s from 0.25 give 0.35 s.
                seconds = sound.GetProperty("Voices").EnumerateArray()
                    .Max(v => (v.TryGetProperty("Start", out var s) ? s.GetDouble() : 0) + v.GetProperty("Duration").GetDouble());
            }

            var clip = library[id];
            Assert.Equal(rate, clip.SampleRate);
            // One sample of slack allows for rounding seconds * rate to a whole number of samples.
            Assert.True(Math.Abs(clip.Samples.Length - seconds * rate) <= 1, $"{id}: {clip.Samples.Length} samples for {seconds} s");
            // Dividing by 32768 brings the 16-bit samples to a scale of 0 to 1, so the limit of
            // 0.05 below means an rms of about 1638 in sample units.
            double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s)) / 32768;
            // Widening to int comes before Abs because -32768 has no positive counterpart in 16
            // bits.
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.True(rms > 0.05, $"{id} is too quiet (rms {rms:0.000})");
            Assert.True(peak < 32767, $"{id} clips");
        }
    }

    [Fact]
    public void Synthesis_is_the_same_every_run_and_music_loops_without_a_jump()
    {
        // Loaded past the shared Lazy on purpose: RealSounds.Library would hand back the same
        // clips and the comparison would prove nothing.
        var again = SoundLibrary.LoadFile(RealSounds.Path);
        foreach (var id in RealSounds.Library.Ids)
            Assert.True(RealSounds.Library[id].Samples.AsSpan().SequenceEqual(again[id].Samples), id);

        // the loop's seam: the last sample leads into the first as smoothly as any neighbours do
        var theme = again["game_theme"].Samples;
        int seam = Math.Abs(theme[0] - theme[^1]);
        int largestStep = 0;
        for (int i = 1; i < theme.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(theme[i] - theme[i - 1]));
        Assert.True(seam <= largestStep, $"seam {seam}, largest step {largestStep}");
    }

    [Fact]
    public void Notes_read_as_equal_temperament()
    {
        // The bar line yields no note, so five entries come back and the indexes below skip it.
        var notes = NotePattern.Parse("A4:2 - C4 | F#3:3 Bb5", transpose: 0);
        Assert.Equal(new[] { 2, 1, 1, 3, 1 }, notes.Select(n => n.Steps));
        Assert.Equal(440f, notes[0].Frequency, 0.01f);
        // A rest is an entry like any other, with its steps kept and a frequency of 0.
        Assert.Equal(0f, notes[1].Frequency);
        Assert.Equal(261.63f, notes[2].Frequency, 0.01f);
        // Each semitone is a factor of 2^(1/12) from A4 = 440 Hz. F#3 lies 15 semitones below, so
        // 440 * 2^(-15/12) = 185.0; Bb5 lies 13 above, which gives 932.33.
        Assert.Equal(185.0f, notes[3].Frequency, 0.01f);
        Assert.Equal(932.33f, notes[4].Frequency, 0.01f);
        Assert.Equal(880f, NotePattern.Parse("A4", transpose: 12)[0].Frequency, 0.01f);
    }

    /// <summary>
    /// A voice that passes every check, used where the fault must come from something around the
    /// voice.
    /// </summary>
    private const string Ok = """{"Wave": "Sine", "Duration": 0.1, "Frequency": 440}""";

    /// <summary>
    /// Three dollar signs make {{{ }}} the interpolation, so the single braces of the JSON stay
    /// literal. The text in extra lands straight after the Id value and must bring its own leading
    /// comma.
    /// </summary>
    private static string OneSound(string voice, string extra = "") =>
        $$$"""{"Sounds": [{"Id": "a"{{{extra}}}, "Voices": [{{{voice}}}]}]}""";

    private static string Music(string tracks) =>
        $$$"""{"Sounds": [{"Id": "m", "Music": {"Bpm": 120, "Tracks": [{{{tracks}}}]}}]}""";

    /// <summary>
    /// Each row holds the JSON, the expected path and a piece of the fault text. A bad value is
    /// blamed on its own field, while a missing field or a clash between fields is blamed on the
    /// object that holds them: Attack 0.08 + Release 0.05 = 0.13 exceeds Duration 0.1, so the path
    /// stops at the voice.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { OneSound("""{"Wave": "Sine", "Duration": 0.1, "Frequency": 440, "Pitch": 2}"""), "$.Sounds[0].Voices[0].Pitch", "unknown field \"Pitch\"" },
        { OneSound("""{"Wave": "Sine", "Frequency": 440}"""), "$.Sounds[0].Voices[0]", "missing required field \"Duration\"" },
        { OneSound("""{"Wave": "Sine", "Duration": 0, "Frequency": 440}"""), "$.Sounds[0].Voices[0].Duration", "greater than 0" },
        { OneSound("""{"Wave": "Sine", "Duration": "long", "Frequency": 440}"""), "$.Sounds[0].Voices[0].Duration", "expected a number" },
        { OneSound("""{"Wave": "Organ", "Duration": 0.1, "Frequency": 440}"""), "$.Sounds[0].Voices[0].Wave", "expected one of Sine, Square" },
        { OneSound("""{"Wave": "Sine", "Duration": 0.1, "Frequency": 5}"""), "$.Sounds[0].Voices[0].Frequency", "between 20 and 20000" },
        { OneSound("""{"Wave": "Sine", "Duration": 0.1, "Frequency": 440, "Attack": 0.08, "Release": 0.05}"""), "$.Sounds[0].Voices[0]", "longer than Duration" },
        { OneSound("""{"Wave": "Sine", "Duration": 0.1, "Frequency": 440, "Volume": 0}"""), "$.Sounds[0]", "silence" },
        { OneSound(Ok, ", \"Volume\": 0"), "$.Sounds[0]", "silence" },
        { OneSound("""{"Wave": "Sine", "Duration": 0.1, "Frequency": 440, "Arpeggio": {"Semitones": [], "Step": 0.1}}"""), "$.Sounds[0].Voices[0].Arpeggio.Semitones", "no step" },
        { """{"Sounds": [{"Id": "a", "Voices": []}]}""", "$.Sounds[0].Voices", "no voice" },
        { """{"Sounds": []}""", "$.Sounds", "no sound" },
        { """{"Sounds": [{"Id": "Bad Id", "Voices": [""" + Ok + "]}]}", "$.Sounds[0].Id", "not a clip id" },
        { """{"Sounds": [{"Id": "a", "Voices": [""" + Ok + """]}, {"Id": "a", "Voices": [""" + Ok + "]}]}", "$.Sounds[1].Id", "earlier sound" },
        { """{"Sounds": [{"Id": "a"}]}""", "$.Sounds[0]", "exactly one of Voices and Music" },
        { """{"Sounds": [{"Id": "a", "Voices": [""" + Ok + """], "Id": "b"}]}""", "$.Sounds[0].Id", "appears twice" },
        { Music("""{"Wave": "Square", "Notes": "C4:4 E4:4"}, {"Wave": "Triangle", "Notes": "C3:4 G3:3"}"""), "$.Sounds[0].Music.Tracks[1].Notes", "lasts 7 steps; the first track lasts 8" },
        { Music("""{"Wave": "Square", "Notes": "C4 H4"}"""), "$.Sounds[0].Music.Tracks[0].Notes", "\"H4\" is not a note" },
        { Music("""{"Wave": "Square", "Notes": "C4:0"}"""), "$.Sounds[0].Music.Tracks[0].Notes", "whole number of steps" },
        { Music("""{"Wave": "Square", "Notes": "- -:3"}"""), "$.Sounds[0].Music.Tracks[0].Notes", "only rests" },
        { Music("""{"Wave": "Square", "Notes": ""}"""), "$.Sounds[0].Music.Tracks[0].Notes", "no note or rest" },
        { "[1, 2]", "$", "wrong type: expected an object" },
        { "{\"Sounds\": [", "$.Sounds[0]", "line 1" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_description_is_refused_naming_file_path_and_fault(string json, string path, string fault)
    {
        // Assert.Throws accepts only the exact type, so a subclass of DataException would fail
        // here.
        var e = Assert.Throws<DataException>(() => SoundLibrary.Load(json, "sounds.json"));
        // what the app catches to report a data file in one line and exit with 2, not crash
        Assert.IsAssignableFrom<Gatehold.Engine.Data.DataException>(e);
        Assert.Equal("sounds.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(fault, e.Fault, StringComparison.Ordinal);
        // The message is file, path and fault joined by colons, so it can be shown as it is.
        Assert.StartsWith($"sounds.json: {path}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Of_several_faulty_sounds_the_first_is_named()
    {
        // the clips render at once on several cores; the fault named must not depend on which finishes first
        const string silent = """{"Wave": "Sine", "Duration": 0.1, "Frequency": 440, "Volume": 0}""";
        string json = $$"""{"Sounds": [{"Id": "a", "Voices": [{{Ok}}]}, {"Id": "b", "Voices": [{{silent}}]}, {"Id": "c", "Voices": [{{silent}}]}]}""";
        // A wrong choice between b and c would depend on thread timing and could pass once by
        // luck, so the load is repeated.
        for (int i = 0; i < 5; i++)
        {
            var e = Assert.Throws<DataException>(() => SoundLibrary.Load(json, "sounds.json"));
            Assert.Equal("$.Sounds[1]", e.JsonPath);
        }
    }

    [Fact]
    public void Data_that_names_a_clip_no_sound_has_is_refused_where_it_names_it()
    {
        var library = SoundLibrary.Load(OneSound(Ok));
        // A known id passes without an exception; there is nothing else to assert.
        library.Require("a", "cards.json", "$.Cards[0].SelectSFX");
        var e = Assert.Throws<DataException>(() => library.Require("b", "cards.json", "$.Cards[1].SelectSFX"));
        // File and path are those of the data that names the clip, not those of the sound file, so
        // the reader is led to the entry to correct.
        Assert.Equal("cards.json: $.Cards[1].SelectSFX: no sound has the Id \"b\" (see sounds.json)", e.Message);
    }
}
