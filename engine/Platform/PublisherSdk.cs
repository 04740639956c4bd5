using System.Numerics;

namespace Gatehold.Engine.Platform;

public enum LevelType { Regular, Tutorial }

/// <summary>How a rewarded video ended.</summary>
public enum RewardedVideoResult
{
    /// <summary>Shown to its end; the reward was paid.</summary>
    Watched,
    /// <summary>Closed before its end; nothing was paid.</summary>
    ClosedEarly,
    /// <summary>No video could be shown (ads off, SDK not ready, unknown placement, one already showing).</summary>
    NotAvailable,
}

public enum SdkCallKind
{
    Initialize, Ready, LevelStarted, LevelCompleted, LevelFailed, CustomEvent,
    VideoRequested, VideoNotAvailable, VideoClosedEarly, VideoWatched,
}

/// <summary>One recorded call: what, the placement or event name, the level number, the real time.</summary>
public readonly record struct SdkCall(SdkCallKind Kind, string Text, long Number, double RealTime);

/// <summary>A rectangle in reference-screen pixels (origin lower left, y up).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The in-game video screen of one rewarded video: the model the backend draws (a dark
/// full-screen panel, the title, the countdown, the close button). It counts down in real time.
/// </summary>
public sealed class RewardedVideo
{
    internal Action? onReward;
    internal Action<RewardedVideoResult>? onClosed;
    internal bool pressedOnClose;

    internal RewardedVideo(string placement, float duration, bool canCloseEarly)
    {
        Placement = placement;
        Duration = duration;
        SecondsLeft = duration;
        CanCloseEarly = canCloseEarly;
        IsShowing = true;
    }

    public string Title => "Video";

    public string Placement { get; }

    public float Duration { get; }

    public float SecondsLeft { get; internal set; }

    /// <summary>The countdown as shown: whole seconds, rounded up.</summary>
    public int SecondsLeftShown => (int)System.Math.Ceiling(SecondsLeft - 1e-4f);

    /// <summary>0 at the start, 1 at the end.</summary>
    public float Progress => Duration <= 0 ? 1f : System.Math.Clamp(1f - SecondsLeft / Duration, 0f, 1f);

    /// <summary>Whether the close button works before the end (closing early pays nothing).</summary>
    public bool CanCloseEarly { get; }

    public bool IsShowing { get; internal set; }

    public bool Watched { get; internal set; }

    public RewardedVideoResult? Result { get; internal set; }

    /// <summary>The close button, top right of the 1080 × 1920 reference screen.</summary>
    public ScreenRect CloseButton => PublisherSdk.CloseButtonRect;
}

/// <summary>
/// Stand-in for the publisher SDK. Initialisation reports readiness after
/// <see cref="InitDelaySeconds"/> of real time (<see cref="Never"/> for tests of a dead SDK).
/// Level notifications and custom events go to the analytics file. Rewarded videos are shown
/// as an in-game screen with a countdown; a video pays its reward once, and only when it ran to
/// its end. With <see cref="AdsAvailable"/> off no video shows and the caller's close callback
/// gets <see cref="RewardedVideoResult.NotAvailable"/> at once. Every call is recorded in
/// <see cref="Calls"/> and logged.
/// </summary>
public static class PublisherSdk
{
    /// <summary>An init delay that never ends.</summary>
    public const float Never = float.PositiveInfinity;

    public const string PlacementRevive = "RV_revive";
    public const string PlacementReroll = "RV_reroll";
    public const string PlacementMultiplyReward = "RV_multiplyreward";
    public const string PlacementHpHeal = "RV_hpheal";

    public static readonly ScreenRect CloseButtonRect = new(900, 1740, 140, 140);

    private static readonly List<Action> readyListeners = new();
    private static bool initializing;
    private static double readyAt;

    static PublisherSdk()
    {
        EngineStatics.Register(Reset);
        Engine.AddSystem(FramePhase.Input, new Ticker(), SystemOrder.PublisherSdk);
    }

    private static void Reset()
    {
        readyListeners.Clear();
        initializing = false;
        readyAt = 0;
        IsInitialized = false;
        InitDelaySeconds = 0.3f;
        AdsAvailable = true;
        VideoSeconds = 5f;
        VideoCanCloseEarly = true;
        CurrentVideo = null;
        KnownPlacements.Clear();
        foreach (var p in DefaultPlacements) KnownPlacements.Add(p);
        Calls.Clear();
        LogCalls = true;
        RewardedVideoRewarded.RemoveAllListeners();
        VideoShown.RemoveAllListeners();
        VideoClosed.RemoveAllListeners();
    }

    private static readonly string[] DefaultPlacements = { PlacementRevive, PlacementReroll, PlacementMultiplyReward, PlacementHpHeal };

    /// <summary>Real-time seconds from <see cref="Initialize"/> to readiness.</summary>
    public static float InitDelaySeconds { get; set; } = 0.3f;

    /// <summary>True once the SDK reported readiness; it stays true.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The same as <see cref="IsInitialized"/> in this stand-in.</summary>
    public static bool IsReady => IsInitialized;

    /// <summary>Initialisation was asked for and has not reported yet.</summary>
    public static bool IsInitializing => initializing;

    /// <summary>When false no video shows; the not-available path runs.</summary>
    public static bool AdsAvailable { get; set; } = true;

    /// <summary>Length of a rewarded video, real-time seconds.</summary>
    public static float VideoSeconds { get; set; } = 5f;

    public static bool VideoCanCloseEarly { get; set; } = true;

    /// <summary>Placements the SDK knows; a request for any other is refused (a typo in a button).</summary>
    public static HashSet<string> KnownPlacements { get; } = new(DefaultPlacements, StringComparer.Ordinal);

    /// <summary>The video on screen, or null.</summary>
    public static RewardedVideo? CurrentVideo { get; private set; }

    public static bool IsVideoShowing => CurrentVideo != null;

    public static CallLog<SdkCall> Calls { get; } = new(512);

    public static bool LogCalls { get; set; } = true;

    /// <summary>Raised with the placement after every paid-out video, after the caller's own reward callback.</summary>
    public static readonly GameEvent<string> RewardedVideoRewarded = new();

    public static readonly GameEvent<string> VideoShown = new();

    public static readonly GameEvent<string> VideoClosed = new();

    // ---- initialisation

    /// <summary>Starts initialisation; readiness follows after <see cref="InitDelaySeconds"/>. Asking again changes nothing.</summary>
    public static void Initialize()
    {
        Record(SdkCallKind.Initialize, "", 0);
        if (IsInitialized || initializing) return;
        initializing = true;
        readyAt = Time.RealTimeAsDouble + InitDelaySeconds;
    }

    /// <summary>
    /// Runs <paramref name="listener"/> once, on readiness (at once when the SDK is ready already),
    /// and then forgets it, so a readiness reported twice never runs a listener twice.
    /// </summary>
    public static void AddReadyListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (IsInitialized)
        {
            RunGuarded(listener, "SDK ready listener");
            return;
        }
        readyListeners.Add(listener);
    }

    public static void RemoveReadyListener(Action listener) => readyListeners.Remove(listener);

    public static int ReadyListenerCount => readyListeners.Count;

    /// <summary>
    /// The SDK's readiness callback. Waiting analytics are written first, then the listeners run in
    /// the order they were added. Reporting again (the platform may) runs nothing twice.
    /// </summary>
    public static void ReportReady()
    {
        Record(SdkCallKind.Ready, "", 0);
        initializing = false;
        IsInitialized = true;
        Analytics.FlushQueue();
        if (readyListeners.Count == 0) return;
        var listeners = readyListeners.ToArray();
        readyListeners.Clear();
        foreach (var l in listeners) RunGuarded(l, "SDK ready listener");
    }

    // ---- level notifications and custom events

    public static void LevelStarted(LevelType type, long level, string? custom = null, string extra = "") =>
        Level(SdkCallKind.LevelStarted, "started", type, level, custom, extra);

    public static void LevelCompleted(LevelType type, long level, string? custom = null, string extra = "") =>
        Level(SdkCallKind.LevelCompleted, "completed", type, level, custom, extra);

    public static void LevelFailed(LevelType type, long level, string? custom = null, string extra = "") =>
        Level(SdkCallKind.LevelFailed, "failed", type, level, custom, extra);

    private static void Level(SdkCallKind kind, string status, LevelType type, long level, string? custom, string extra)
    {
        Record(kind, type.ToString(), level);
        Analytics.Level(status, type, level, custom, extra ?? "");
    }

    /// <summary>A custom event passed through to the analytics file.</summary>
    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, string>? fields = null)
    {
        Record(SdkCallKind.CustomEvent, eventName, 0);
        Analytics.Sdk(eventName, fields);
    }

    // ---- rewarded videos

    /// <summary>
    /// Shows a rewarded video for <paramref name="placement"/>. True when the screen opened:
    /// then <paramref name="onReward"/> runs once if the video runs to its end, and
    /// <paramref name="onClosed"/> runs when the screen closes, with the result. False when no video
    /// can show: <paramref name="onClosed"/> runs at once with <see cref="RewardedVideoResult.NotAvailable"/>.
    /// </summary>
    public static bool ShowRewardedVideo(string placement, Action? onReward = null, Action<RewardedVideoResult>? onClosed = null)
    {
        placement ??= "";
        Record(SdkCallKind.VideoRequested, placement, 0);
        string? refusal =
            !AdsAvailable ? "ads are off" :
            !IsInitialized ? "the SDK is not ready" :
            !KnownPlacements.Contains(placement) ? "the placement is unknown" :
            CurrentVideo != null ? "a video is showing" :
            null;
        if (refusal != null)
        {
            Record(SdkCallKind.VideoNotAvailable, placement, 0);
            Log.Warning($"Rewarded video '{placement}' not available: {refusal}.");
            if (onClosed != null) RunGuarded(() => onClosed(RewardedVideoResult.NotAvailable), "Rewarded video close callback");
            return false;
        }

        float duration = float.IsFinite(VideoSeconds) && VideoSeconds > 0 ? VideoSeconds : 0.01f;
        var video = new RewardedVideo(placement, duration, VideoCanCloseEarly) { onReward = onReward, onClosed = onClosed };
        CurrentVideo = video;
        Time.PushPause(); // the video is a modal: game time waits
        RewardedVideoScreen.Ensure().Refresh();
        VideoShown.Invoke(placement);
        return true;
    }

    /// <summary>The close button. Before the end it closes without paying (when closing early is allowed).</summary>
    public static void CloseVideo()
    {
        var video = CurrentVideo;
        if (video == null) return;
        if (!video.CanCloseEarly && video.SecondsLeft > 0) return;
        Finish(video, RewardedVideoResult.ClosedEarly);
    }

    /// <summary>Runs the countdown out at once (debug tools, tests): the video counts as watched.</summary>
    public static void SkipToEnd()
    {
        var video = CurrentVideo;
        if (video != null) Finish(video, RewardedVideoResult.Watched);
    }

    private static void Finish(RewardedVideo video, RewardedVideoResult result)
    {
        if (!video.IsShowing) return;
        video.IsShowing = false;
        video.SecondsLeft = result == RewardedVideoResult.Watched ? 0 : video.SecondsLeft;
        video.Watched = result == RewardedVideoResult.Watched;
        video.Result = result;
        if (ReferenceEquals(CurrentVideo, video)) CurrentVideo = null;
        Time.PopPause();
        Record(result == RewardedVideoResult.Watched ? SdkCallKind.VideoWatched : SdkCallKind.VideoClosedEarly, video.Placement, 0);

        // callbacks last, so one of them may open the next video
        var reward = video.onReward;
        var closed = video.onClosed;
        video.onReward = null;
        video.onClosed = null;
        if (result == RewardedVideoResult.Watched)
        {
            if (reward != null) RunGuarded(reward, "Rewarded video reward callback");
            RewardedVideoRewarded.Invoke(video.Placement);
        }
        VideoClosed.Invoke(video.Placement);
        if (closed != null) RunGuarded(() => closed(result), "Rewarded video close callback");
    }

    private static void Tick()
    {
        if (initializing && Time.RealTimeAsDouble + 1e-6 >= readyAt) ReportReady();

        var video = CurrentVideo;
        if (video == null) return;

        // the close button takes a tap that starts and ends on it
        if (Input.PointerDown) video.pressedOnClose = CloseButtonRect.Contains(Input.PointerPosition);
        if (Input.PointerUp)
        {
            bool onClose = video.pressedOnClose && CloseButtonRect.Contains(Input.PointerPosition);
            video.pressedOnClose = false;
            if (onClose)
            {
                CloseVideo();
                if (!video.IsShowing) return;
            }
        }

        video.SecondsLeft -= Time.UnscaledDeltaTime;
        if (video.SecondsLeft <= 1e-5f)
        {
            video.SecondsLeft = 0;
            Finish(video, RewardedVideoResult.Watched);
        }
    }

    private static void Record(SdkCallKind kind, string text, long number)
    {
        Calls.Add(new SdkCall(kind, text, number, Time.RealTimeAsDouble));
        if (LogCalls) Log.Info(number != 0 || kind is SdkCallKind.LevelStarted or SdkCallKind.LevelCompleted or SdkCallKind.LevelFailed
            ? $"SDK {kind} {text} {number}"
            : text.Length > 0 ? $"SDK {kind} {text}" : $"SDK {kind}");
    }

    private static void RunGuarded(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    private sealed class Ticker : IFrameSystem
    {
        public void Run() => Tick();
    }
}
