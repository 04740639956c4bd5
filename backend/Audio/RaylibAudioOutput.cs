/*
 * Turns two sets of plain integer ids, buffers and voices, into Raylib sounds and streams. Load
 * gives a clip its buffer id, Play starts it and answers a voice id, and the calls that take a
 * voice look it up in the voices table and do nothing for an id that is no longer there. A
 * one-shot borrows a slot among its buffer's aliases, with slot and voice record pointing at each
 * other; a loop owns a music stream that Update must keep feeding. In both sets 0 means none.
 */
using System.Runtime.InteropServices;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Raylib_cs;

namespace Gatehold.Backend.Audio;

/// <summary>
/// Plays the synthesized clips through Raylib's audio device. One-shots play on sound aliases
/// (several copies of one clip can sound at once); a looping voice streams its clip as music,
/// so it loops without a gap. Made by <see cref="Create"/>, which falls back to silence when
/// the machine has no audio device.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>
    /// Counts the base sound too, since Load puts it in slot 0; FreeAlias therefore adds at most
    /// five copies.
    /// </summary>
    private const int AliasesPerClip = 6;

    private sealed class Buffer
    {
        public required SoundClip Clip;
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// Runs parallel to Aliases: the id of the voice that holds each slot, or 0 for a free one.
        /// A sound that ends by itself leaves its id here until IsPlaying, Stop or a new Play on
        /// that slot replaces it.
        /// </summary>
        public readonly List<int> AliasVoice = new();
        /// <summary>
        /// Null until the clip first loops; later loops of the same clip read the same memory.
        /// </summary>
        public byte* Wav;
        public int WavLength;
    }

    private struct Voice
    {
        public int Buffer;
        public int Alias; // index in the buffer's aliases, -1 for a stream
        public Music Music;
        public bool IsStream;
        public bool Paused;
    }

    /// <summary>
    /// The null at index 0 makes real buffer ids start at 1, so Play can refuse 0.
    /// </summary>
    private readonly List<Buffer> buffers = new() { null! };
    private readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// The looping voices' ids, so Update need not walk the one-shots.
    /// </summary>
    private readonly List<int> streams = new();
    private int nextVoice;
    private bool disposed;

    private RaylibAudioOutput()
    {
    }

    private static Task? opening;

    /// <summary>Starts opening the audio device on another thread, as it can take a tenth of a second; <see cref="Create"/> waits for it.</summary>
    public static void BeginOpen() => opening ??= Task.Run(Raylib.InitAudioDevice);

    /// <summary>Opens the audio device; without one, a silent output that keeps the game working.</summary>
    public static IAudioOutput Create()
    {
        try
        {
            // GetResult waits for the other thread and rethrows its exception as it was, not
            // wrapped in an AggregateException, so a missing library still matches the catch
            // below.
            if (opening != null) opening.GetAwaiter().GetResult();
            else Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
            Log.Warning("No audio device: the game runs silently.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio unavailable ({e.Message}): the game runs silently.");
        }
        return new SilentAudioOutput();
    }

    public bool IsDevice => true;

    public int Load(SoundClip clip)
    {
        var buffer = new Buffer { Clip = clip };
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            buffer.Base = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        // The base sound doubles as the first alias, so a clip that never overlaps itself needs no
        // copy. Dispose relies on this when it unloads aliases from 1 up.
        buffer.Aliases.Add(buffer.Base);
        buffer.AliasVoice.Add(0);
        buffers.Add(buffer);
        return buffers.Count - 1;
    }

    public int Play(int buffer, float volume, float pitch, bool loop)
    {
        if (disposed || buffer <= 0 || buffer >= buffers.Count) return 0;
        var b = buffers[buffer];
        int id = ++nextVoice;
        if (loop)
        {
            EnsureWav(b);
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, b.Wav, b.WavLength);
            // No frames means the stream did not load. The id already taken is skipped, not
            // reused.
            if (music.FrameCount == 0) return 0;
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            voices[id] = new Voice { Buffer = buffer, Alias = -1, Music = music, IsStream = true };
            streams.Add(id);
            return id;
        }

        int slot = FreeAlias(b);
        var sound = b.Aliases[slot];
        // A finished sound may still have its voice on record here. Dropping that record keeps the
        // old id from stopping or changing the new sound in the same slot.
        int previous = b.AliasVoice[slot];
        if (previous != 0) voices.Remove(previous); // the oldest copy gives way
        b.AliasVoice[slot] = id;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        voices[id] = new Voice { Buffer = buffer, Alias = slot };
        return id;
    }

    /// <summary>
    /// Picks the first slot that is unheld or no longer sounding, and adds an alias only when there
    /// is none. With six copies sounding it answers slot 0, so the seventh play cuts off whatever
    /// sounds there.
    /// </summary>
    private static int FreeAlias(Buffer b)
    {
        for (int i = 0; i < b.Aliases.Count; i++)
        {
            if (b.AliasVoice[i] == 0) return i;
            if (!Raylib.IsSoundPlaying(b.Aliases[i])) return i;
        }
        if (b.Aliases.Count < AliasesPerClip)
        {
            b.Aliases.Add(Raylib.LoadSoundAlias(b.Base));
            b.AliasVoice.Add(0);
            return b.Aliases.Count - 1;
        }
        return 0;
    }

    /// <summary>
    /// A second Stop with the same id finds no record and does nothing. A stream is unloaded here
    /// for good, while a one-shot's slot is only marked free for the next Play.
    /// </summary>
    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            streams.Remove(voice);
            return;
        }
        var b = buffers[v.Buffer];
        if (b.AliasVoice[v.Alias] != voice) return;
        Raylib.StopSound(b.Aliases[v.Alias]);
        b.AliasVoice[v.Alias] = 0;
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        if (v.IsStream) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(buffers[v.Buffer].Aliases[v.Alias]);
        v.Paused = true;
        // Voice is a struct, so v is a copy; without writing it back the pause would be forgotten.
        voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        if (v.IsStream) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(buffers[v.Buffer].Aliases[v.Alias]);
        v.Paused = false;
        voices[voice] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(buffers[v.Buffer].Aliases[v.Alias], volume);
    }

    /// <summary>
    /// Also tidies up: a one-shot found finished loses its record and frees its slot. Paused is
    /// tested before Raylib is asked, so a paused sound is not taken for a finished one. A loop
    /// counts as playing until Stop.
    /// </summary>
    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        if (v.Paused || v.IsStream) return true;
        var b = buffers[v.Buffer];
        if (b.AliasVoice[v.Alias] == voice && Raylib.IsSoundPlaying(b.Aliases[v.Alias])) return true;
        voices.Remove(voice);
        if (b.AliasVoice[v.Alias] == voice) b.AliasVoice[v.Alias] = 0;
        return false;
    }

    /// <summary>
    /// Raylib refills a stream's buffers only in this call, so it has to run regularly, normally
    /// once a frame, or loops run dry.
    /// </summary>
    public void Update()
    {
        for (int i = 0; i < streams.Count; i++)
            if (voices.TryGetValue(streams[i], out var v)) Raylib.UpdateMusicStream(v.Music);
    }

    // ".wav", NUL-terminated, for the stream loader
    private static readonly byte* WavType = MakeWavType();

    private static byte* MakeWavType()
    {
        var p = (byte*)NativeMemory.Alloc(5);
        p[0] = (byte)'.'; p[1] = (byte)'w'; p[2] = (byte)'a'; p[3] = (byte)'v'; p[4] = 0;
        return p;
    }

    // The stream reads its file from this memory for as long as it plays, so it lives in native
    // memory until the output closes.
    private static void EnsureWav(Buffer b)
    {
        if (b.Wav != null) return;
        var clip = b.Clip;
        // Two bytes a sample after a 44-byte header: 1000 samples give 2000 data bytes and a
        // 2044-byte file. The RIFF size leaves out its own first 8 bytes, hence 36 + 2000 = 2036.
        int dataBytes = clip.Samples.Length * 2;
        int length = 44 + dataBytes;
        var p = (byte*)NativeMemory.Alloc((nuint)length);
        var span = new Span<byte>(p, length);
        WriteAscii(span, 0, "RIFF");
        WriteInt(span, 4, 36 + dataBytes);
        WriteAscii(span, 8, "WAVE");
        WriteAscii(span, 12, "fmt ");
        WriteInt(span, 16, 16);
        WriteShort(span, 20, 1); // PCM
        WriteShort(span, 22, 1); // mono
        WriteInt(span, 24, clip.SampleRate);
        // Bytes per second, then bytes per frame and bits per sample; all three follow from 16-bit
        // mono and must change together with the format.
        WriteInt(span, 28, clip.SampleRate * 2);
        WriteShort(span, 32, 2);
        WriteShort(span, 34, 16);
        WriteAscii(span, 36, "data");
        WriteInt(span, 40, dataBytes);
        MemoryMarshal.AsBytes(clip.Samples.AsSpan()).CopyTo(span[44..]);
        b.Wav = p;
        b.WavLength = length;
    }

    private static void WriteAscii(Span<byte> s, int at, string text)
    {
        for (int i = 0; i < text.Length; i++) s[at + i] = (byte)text[i];
    }

    /// <summary>
    /// WAV numbers are little-endian, so the order is spelled out and not left to the machine.
    /// </summary>
    private static void WriteInt(Span<byte> s, int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[at..], v);

    private static void WriteShort(Span<byte> s, int at, short v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[at..], v);

    /// <summary>
    /// The order matters: streams go before the WAV memory they read, aliases before the base sound
    /// whose samples they share, and the device last. Clearing the tables turns later calls with
    /// old voice ids into no-ops.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var id in streams)
            if (voices.TryGetValue(id, out var v))
            {
                Raylib.StopMusicStream(v.Music);
                Raylib.UnloadMusicStream(v.Music);
            }
        streams.Clear();
        voices.Clear();
        for (int i = 1; i < buffers.Count; i++)
        {
            var b = buffers[i];
            for (int a = 1; a < b.Aliases.Count; a++) Raylib.UnloadSoundAlias(b.Aliases[a]);
            Raylib.UnloadSound(b.Base);
            if (b.Wav != null) NativeMemory.Free(b.Wav);
            b.Wav = null;
        }
        buffers.RemoveRange(1, buffers.Count - 1);
        Raylib.CloseAudioDevice();
    }
}
