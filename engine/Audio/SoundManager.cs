using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;

namespace Gatehold.Engine.Audio;

public enum SoundTrack { Master, Music, Sfx, UI }

/// <summary>How one clip is played.</summary>
public struct SoundOptions
{
    public SoundOptions()
    {
    }

    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop = false;
    public SoundTrack Track = SoundTrack.Sfx;

    /// <summary>The game's tag for the sound; <see cref="SoundManager.Stop(int)"/> stops by it.</summary>
    public int Id = 0;

    /// <summary>Keeps playing across scene loads; other voices stop when a scene changes.</summary>
    public bool Persistent = false;

    public static SoundOptions Default => new();
}

/// <summary>A recorded play (tests, the debug log). Voice 0: nothing was played.</summary>
public readonly record struct SoundPlay(string ClipId, SoundOptions Options, int Voice, double RealTime);

/// <summary>
/// Plays clips on four tracks (Master over Music, Sfx and UI), each with a mute, a volume and a
/// pause. The mutes and volumes are the sound manager's own settings, stored under its own keys
/// by <see cref="SaveSettings"/> and read on first use, and again whenever the store is replaced. With no device (a
/// <see cref="SilentAudioOutput"/>) everything works the same, silently.
/// </summary>
public static class SoundManager
{
    private const int TrackCount = 4;

    private struct Voice
    {
        public int Handle;
        public string ClipId;
        public SoundTrack Track;
        public float Volume;
        public int Id;
        public bool Loop;
        public bool Persistent;
        public bool Paused;
        public long Order;
    }

    private static readonly bool[] muted = new bool[TrackCount];
    private static readonly float[] volumes = { 1, 1, 1, 1 };
    private static readonly bool[] paused = new bool[TrackCount];
    private static readonly string[] mutedKeys = new string[TrackCount];
    private static readonly string[] volumeKeys = new string[TrackCount];
    private static readonly Dictionary<string, int> buffers = new(StringComparer.Ordinal);
    private static readonly HashSet<string> warnedClips = new(StringComparer.Ordinal);
    private static Voice[] voices = new Voice[64];
    private static int voiceCount;
    private static long playCounter;
    // the store the settings were read from: the app opens progress.db after the sounds are loaded
    private static IKeyValueStore? settingsStore;

    static SoundManager()
    {
        for (int i = 0; i < TrackCount; i++)
        {
            string name = ((SoundTrack)i).ToString();
            mutedKeys[i] = $"Gatehold.Sound.{name}.Muted";
            volumeKeys[i] = $"Gatehold.Sound.{name}.Volume";
        }
        EngineStatics.Register(Reset);
        Engine.AddSystem(FramePhase.EndOfFrame, new Ticker(), SystemOrder.Sound);
        SceneManager.BeforeSceneChange += StopSceneVoices;
    }

    private static void Reset()
    {
        try { Output.Dispose(); } catch (Exception e) { Log.Exception(e, "Closing the audio output"); }
        Output = new SilentAudioOutput();
        Library = SoundLibrary.Empty;
        buffers.Clear();
        warnedClips.Clear();
        Array.Clear(voices);
        voiceCount = 0;
        playCounter = 0;
        settingsStore = null;
        DefaultSettings();
        Plays.Clear();
        OutputGain = DefaultOutputGain;
        MaxVoicesPerClip = 4;
        MaxVoices = 48;
    }

    private static void DefaultSettings()
    {
        for (int i = 0; i < TrackCount; i++)
        {
            muted[i] = false;
            volumes[i] = 1f;
            paused[i] = false;
        }
    }

    /// <summary>
    /// The game's play volumes are small (0.025 to 0.15), mixed for a loud phone speaker; this
    /// fixed gain lifts the whole mix to a comfortable desktop level. Final volumes stay ≤ 1.
    /// </summary>
    public const float DefaultOutputGain = 4f;

    public static float OutputGain { get; set; } = DefaultOutputGain;

    /// <summary>A clip already this many times on the air replaces its oldest voice.</summary>
    public static int MaxVoicesPerClip { get; set; } = 4;

    public static int MaxVoices { get; set; } = 48;

    public static IAudioOutput Output { get; private set; } = new SilentAudioOutput();

    public static SoundLibrary Library { get; private set; } = SoundLibrary.Empty;

    public static CallLog<SoundPlay> Plays { get; } = new(256);

    public static int ActiveVoiceCount => voiceCount;

    /// <summary>Loads every clip of the library into the output (a silent one when none is given).</summary>
    public static void Initialize(SoundLibrary library, IAudioOutput? output = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        StopAll();
        if (output != null && !ReferenceEquals(output, Output))
        {
            try { Output.Dispose(); } catch (Exception e) { Log.Exception(e, "Closing the audio output"); }
            Output = output;
        }
        Library = library;
        buffers.Clear();
        warnedClips.Clear();
        foreach (var id in library.Ids)
        {
            int handle = 0;
            try
            {
                handle = Output.Load(library[id]);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Loading sound '{id}'");
            }
            if (handle > 0) buffers[id] = handle;
        }
        EnsureSettings();
        // Without a device the output has said so once already; the data check's early load (no output yet) says nothing.
        if (output != null && Output.IsDevice) Log.Info($"Sound: {buffers.Count} clips on the audio device.");
    }

    // ---- playing

    public static int Play(string clipId, float volume = 1f, SoundTrack track = SoundTrack.Sfx, int id = 0, float pitch = 1f, bool loop = false) =>
        Play(clipId, new SoundOptions { Volume = volume, Track = track, Id = id, Pitch = pitch, Loop = loop });

    /// <summary>Plays a clip; returns its voice, or 0 when nothing played (unknown clip, no room).</summary>
    public static int Play(string clipId, in SoundOptions options)
    {
        EnsureSettings();
        int voice = 0;
        if (clipId != null && buffers.TryGetValue(clipId, out int buffer))
            voice = Start(clipId, buffer, options);
        else if (clipId == null || warnedClips.Add(clipId))
            Log.Warning($"Sound: no clip '{clipId}'.");
        Plays.Add(new SoundPlay(clipId ?? "", options, voice, Time.RealTimeAsDouble));
        return voice;
    }

    private static int Start(string clipId, int buffer, in SoundOptions options)
    {
        // room: the same clip's oldest voice gives way first, then the oldest one-shot
        int sameClip = 0, oldestSame = -1, oldestShot = -1;
        for (int i = 0; i < voiceCount; i++)
        {
            ref var v = ref voices[i];
            if (ReferenceEquals(v.ClipId, clipId) || v.ClipId == clipId)
            {
                sameClip++;
                if (oldestSame < 0 || v.Order < voices[oldestSame].Order) oldestSame = i;
            }
            if (!v.Loop && (oldestShot < 0 || v.Order < voices[oldestShot].Order)) oldestShot = i;
        }
        if (sameClip >= System.Math.Max(1, MaxVoicesPerClip) && oldestSame >= 0) StopAt(oldestSame);
        else if (voiceCount >= System.Math.Max(1, MaxVoices))
        {
            if (oldestShot < 0) return 0;
            StopAt(oldestShot);
        }

        float volume = Finite01(options.Volume, 1f);
        float pitch = float.IsFinite(options.Pitch) ? System.Math.Clamp(options.Pitch, 0.1f, 4f) : 1f;
        var track = (uint)options.Track < TrackCount ? options.Track : SoundTrack.Sfx;
        int handle;
        try
        {
            handle = Output.Play(buffer, Mixed(track, volume), pitch, options.Loop);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Playing sound '{clipId}'");
            return 0;
        }
        if (handle <= 0) return 0;
        bool isPaused = paused[(int)track] || paused[(int)SoundTrack.Master];
        if (isPaused) Output.Pause(handle);

        if (voiceCount == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        voices[voiceCount++] = new Voice
        {
            Handle = handle,
            ClipId = clipId,
            Track = track,
            Volume = volume,
            Id = options.Id,
            Loop = options.Loop,
            Persistent = options.Persistent,
            Paused = isPaused,
            Order = ++playCounter,
        };
        return handle;
    }

    /// <summary>Stops every voice tagged with this id.</summary>
    public static void Stop(int id)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
            if (voices[i].Id == id) StopAt(i);
    }

    public static void StopVoice(int voice)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
            if (voices[i].Handle == voice) StopAt(i);
    }

    public static void StopTrack(SoundTrack track)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
            if (voices[i].Track == track || track == SoundTrack.Master) StopAt(i);
    }

    public static void StopAll()
    {
        for (int i = voiceCount - 1; i >= 0; i--) StopAt(i);
    }

    /// <summary>True while a voice tagged with this id plays (or is paused).</summary>
    public static bool IsPlaying(int id)
    {
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].Id == id && Output.IsPlaying(voices[i].Handle)) return true;
        return false;
    }

    public static bool IsVoicePlaying(int voice)
    {
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].Handle == voice) return Output.IsPlaying(voice);
        return false;
    }

    /// <summary>The volume handed to the output for a voice: its own × its track × Master × gain, 0 when muted.</summary>
    public static float OutputVolumeOf(int voice)
    {
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].Handle == voice) return Mixed(voices[i].Track, voices[i].Volume);
        return 0f;
    }

    // ---- tracks

    public static bool IsMuted(SoundTrack track)
    {
        EnsureSettings();
        return muted[(int)track];
    }

    public static void Mute(SoundTrack track) => SetMute(track, true);

    public static void Unmute(SoundTrack track) => SetMute(track, false);

    public static void SetMute(SoundTrack track, bool value)
    {
        EnsureSettings();
        if (muted[(int)track] == value) return;
        muted[(int)track] = value;
        ApplyVolumes();
    }

    public static float GetVolume(SoundTrack track)
    {
        EnsureSettings();
        return volumes[(int)track];
    }

    public static void SetVolume(SoundTrack track, float volume)
    {
        EnsureSettings();
        volumes[(int)track] = Finite01(volume, volumes[(int)track]);
        ApplyVolumes();
    }

    /// <summary>The track's "pause" event: its voices hold where they are (Master holds all).</summary>
    public static void PauseTrack(SoundTrack track) => SetPaused(track, true);

    /// <summary>The track's "play" event: paused voices go on.</summary>
    public static void PlayTrack(SoundTrack track) => SetPaused(track, false);

    public static bool IsTrackPaused(SoundTrack track) => paused[(int)track];

    private static void SetPaused(SoundTrack track, bool value)
    {
        if (paused[(int)track] == value) return;
        paused[(int)track] = value;
        for (int i = 0; i < voiceCount; i++)
        {
            ref var v = ref voices[i];
            bool should = paused[(int)v.Track] || paused[(int)SoundTrack.Master];
            if (should == v.Paused) continue;
            v.Paused = should;
            if (should) Output.Pause(v.Handle);
            else Output.Resume(v.Handle);
        }
    }

    // ---- settings

    /// <summary>Stores the mutes and volumes of the four tracks (pauses are not settings).</summary>
    public static void SaveSettings()
    {
        EnsureSettings();
        for (int i = 0; i < TrackCount; i++)
        {
            Prefs.SetInt(mutedKeys[i], muted[i] ? 1 : 0);
            Prefs.SetFloat(volumeKeys[i], volumes[i]);
        }
    }

    /// <summary>Reads the stored mutes and volumes again.</summary>
    public static void LoadSettings()
    {
        settingsStore = Prefs.Store;
        for (int i = 0; i < TrackCount; i++)
        {
            muted[i] = Prefs.GetInt(mutedKeys[i], 0) != 0;
            volumes[i] = Finite01(Prefs.GetFloat(volumeKeys[i], 1f), 1f);
        }
        ApplyVolumes();
    }

    public static string MutedKey(SoundTrack track) => mutedKeys[(int)track];

    public static string VolumeKey(SoundTrack track) => volumeKeys[(int)track];

    private static void EnsureSettings()
    {
        if (!ReferenceEquals(settingsStore, Prefs.Store)) LoadSettings();
    }

    // ---- inside

    private static float Mixed(SoundTrack track, float volume)
    {
        int t = (int)track, m = (int)SoundTrack.Master;
        if (muted[t] || muted[m]) return 0f;
        float v = volume * volumes[t] * (t == m ? 1f : volumes[m]) * OutputGain;
        return System.Math.Clamp(v, 0f, 1f);
    }

    private static void ApplyVolumes()
    {
        for (int i = 0; i < voiceCount; i++) Output.SetVolume(voices[i].Handle, Mixed(voices[i].Track, voices[i].Volume));
    }

    private static void StopAt(int index)
    {
        int handle = voices[index].Handle;
        voices[index] = voices[--voiceCount];
        voices[voiceCount] = default;
        try { Output.Stop(handle); } catch (Exception e) { Log.Exception(e, "Stopping a sound"); }
    }

    private static void StopSceneVoices()
    {
        for (int i = voiceCount - 1; i >= 0; i--)
            if (!voices[i].Persistent) StopAt(i);
    }

    private static float Finite01(float value, float fallback) => float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : fallback;

    /// <summary>Feeds the output and lets go of voices that ended.</summary>
    private static void Tick()
    {
        Output.Update();
        for (int i = voiceCount - 1; i >= 0; i--)
        {
            if (Output.IsPlaying(voices[i].Handle)) continue;
            voices[i] = voices[--voiceCount];
            voices[voiceCount] = default;
        }
    }

    private sealed class Ticker : IFrameSystem
    {
        public void Run() => Tick();
    }
}
