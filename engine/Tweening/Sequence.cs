namespace Gatehold.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, intervals and callbacks on one timeline, built in the frame it is
/// made (it cannot change once it has started or been nested). A tween added to it belongs to it from
/// then on: control the sequence, not the tween. It converts to a <see cref="Tween"/> for nesting.
/// </summary>
public readonly struct Sequence : ITweenHandle, IWaitable, IEquatable<Sequence>
{
    private readonly SequenceCore? core;
    private readonly int version;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        version = core.version;
    }

    private SequenceCore? Live => core != null && core.version == version ? core : null;

    public Tween AsTween => new(core, version);

    public static implicit operator Tween(Sequence s) => s.AsTween;

    /// <summary>Adds at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Live?.Append(tween.Live);
        return this;
    }

    /// <summary>Starts together with the tween added last by Append or Prepend.</summary>
    public Sequence Join(Tween tween)
    {
        Live?.Join(tween.Live);
        return this;
    }

    /// <summary>Starts at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Live?.Insert(atSeconds, tween.Live);
        return this;
    }

    /// <summary>Adds at the start, moving everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        Live?.Prepend(tween.Live);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Live?.AppendInterval(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Live?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.InsertCallback(atSeconds, callback, "InsertCallback");
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.PrependCallback(callback);
        return this;
    }

    // the same controls as a tween

    public bool IsActive => AsTween.IsActive;
    public bool IsPlaying => AsTween.IsPlaying;
    public bool IsComplete => AsTween.IsComplete;
    public bool IsDone => AsTween.IsDone;
    public float Duration => AsTween.Duration;
    public float FullDuration => AsTween.FullDuration;
    public float Elapsed => AsTween.Elapsed;
    public int CompletedLoops => AsTween.CompletedLoops;
    public void Kill(bool complete = false) => AsTween.Kill(complete);
    public void Complete() => AsTween.Complete();
    public void Pause() => AsTween.Pause();
    public void Play() => AsTween.Play();
    public void TogglePause() => AsTween.TogglePause();
    public void Restart(bool includeDelay = true) => AsTween.Restart(includeDelay);
    public void Goto(float time, bool andPlay = false) => AsTween.Goto(time, andPlay);
    public IWaitable WaitForCompletion() => AsTween.WaitForCompletion();

    public bool Equals(Sequence other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
