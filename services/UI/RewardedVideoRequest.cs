using Gatehold.Engine;
using Gatehold.Engine.Platform;

namespace _Core.General.UI;

/// <summary>
/// One screen's rewarded video: asks for a video of its placement and pays only a reward that
/// answers its own outstanding request. A reward for another placement, one nobody here asked for,
/// or a second reward for the same request is ignored.
/// </summary>
public sealed class RewardedVideoRequest
{
    private readonly Action<RewardedVideoResult> closed;

    public RewardedVideoRequest(string placement)
    {
        Placement = placement;
        closed = _ => IsOutstanding = false;
    }

    public string Placement { get; }

    /// <summary>A video was asked for and has not been paid or closed.</summary>
    public bool IsOutstanding { get; private set; }

    /// <summary>Asks for a video; false when one is outstanding already or none can show.</summary>
    public bool Request()
    {
        if (IsOutstanding) return false;
        IsOutstanding = true;
        bool shown = PublisherSdk.ShowRewardedVideo(Placement, null, closed);
        if (!shown) IsOutstanding = false;
        return shown;
    }

    /// <summary>
    /// The SDK's reward for <paramref name="placement"/>: true exactly once for this request's own
    /// video. Every listener hears every reward; the SDK's own log line tells which one it was.
    /// </summary>
    public bool TryConsume(string placement)
    {
        if (!string.Equals(placement, Placement, StringComparison.Ordinal) || !IsOutstanding) return false;
        IsOutstanding = false;
        return true;
    }

    /// <summary>Forgets the request (the screen went away).</summary>
    public void Cancel() => IsOutstanding = false;
}
