namespace Gatehold.Engine.Audio;

/// <summary>
/// Where sound goes. Buffers are loaded once; a play makes a voice. Handles are positive;
/// 0 means "none". Volumes are 0..1, pitch is a playback-rate factor.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False for an output that makes no sound.</summary>
    bool IsDevice { get; }

    int Load(SoundClip clip);

    /// <summary>Starts a voice of a loaded buffer; 0 when it cannot.</summary>
    int Play(int buffer, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>True until the voice ends or is stopped; a paused voice still counts.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame (streams are fed here).</summary>
    void Update();
}

/// <summary>
/// No device: keeps time as if it played, so a voice ends when its clip would have. Used when
/// there is no sound card and in tests.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private struct Voice
    {
        public int Buffer;
        public double Length; // seconds at pitch 1 × 1 / pitch; infinite for loops
        public double Played;
        public double LastTick;
        public bool Paused;
        public float Volume;
    }

    private readonly List<double> buffers = new() { 0 };
    private readonly Dictionary<int, Voice> voices = new();
    private int nextVoice;

    public bool IsDevice => false;

    public int Load(SoundClip clip)
    {
        buffers.Add(clip.Seconds);
        return buffers.Count - 1;
    }

    public int Play(int buffer, float volume, float pitch, bool loop)
    {
        if (buffer <= 0 || buffer >= buffers.Count) return 0;
        int id = ++nextVoice;
        voices[id] = new Voice
        {
            Buffer = buffer,
            Length = loop ? double.PositiveInfinity : buffers[buffer] / System.Math.Max(pitch, 0.01f),
            LastTick = Time.RealTimeAsDouble,
            Volume = volume,
        };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        Advance(ref v);
        v.Paused = true;
        voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        v.LastTick = Time.RealTimeAsDouble;
        voices[voice] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        voices[voice] = v;
    }

    /// <summary>The volume a voice was last given (tests read the mix through this).</summary>
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public bool IsPausedVoice(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        Advance(ref v);
        voices[voice] = v;
        if (v.Played + 1e-6 < v.Length) return true;
        voices.Remove(voice);
        return false;
    }

    private static void Advance(ref Voice v)
    {
        double now = Time.RealTimeAsDouble;
        if (!v.Paused) v.Played += now - v.LastTick;
        v.LastTick = now;
    }

    public void Update()
    {
    }

    public void Dispose() => voices.Clear();
}
