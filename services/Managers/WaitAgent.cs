using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Methods;

namespace _Core.General.Managers;

/// <summary>What a scene's UI manager offers the start-up wait: its loading panel.</summary>
public interface ILoadingPanelHost
{
    SceneObject? Loading { get; }
}

/// <summary>
/// The start-up gate. Fixes the frame settings once, then, at creation and after every scene
/// load, shows the scene's loading panel until the publisher SDK is ready. If the SDK never
/// reports, it stops waiting after <see cref="TimeoutSeconds"/> of real time, turns ads off
/// and lets the game go on; later scenes then do not wait for it again.
/// </summary>
public sealed class WaitAgent : Singleton<WaitAgent>
{
    public const float DefaultTimeoutSeconds = 5f;

    private readonly Func<bool> isDone;
    private Action? readyListener;
    private bool listening;
    private bool waiting;
    private double waitStarted;
    private bool gaveUp;
    private bool adsTurnedOff;
    private string? loggedStatus;

    public WaitAgent() => isDone = () => IsDone;

    public override bool DontDestroy => true;

    /// <summary>True once the publisher SDK is ready for the current scene (or the wait gave up).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Real-time seconds to wait for the SDK before going on without it.</summary>
    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The SDK did not report in time and the game went on without ads.</summary>
    public bool TimedOut => gaveUp;

    /// <summary>Ends on the first frame (or at once) at which <see cref="IsDone"/> holds.</summary>
    public IEnumerator WaitForDone() => CoroutineHelper.WaitUntil(isDone);

    protected override void OnAwake()
    {
        Application.SleepTimeout = SleepTimeout.NeverSleep;
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        Wait();
    }

    protected override void OnSceneChange()
    {
        base.OnSceneChange();
        Wait();
    }

    protected override void Update()
    {
        if (waiting && !IsDone && Time.RealTimeAsDouble - waitStarted >= TimeoutSeconds) GiveUp();
    }

    private void Wait()
    {
        IsDone = false;
        ShowLoading(true);
        if (PublisherSdk.IsInitialized)
        {
            OnQuillmarkReady();
            return;
        }
        // one listener at a time: the SDK forgets it once it ran
        if (!listening)
        {
            readyListener ??= OnQuillmarkReady;
            listening = true;
            PublisherSdk.AddReadyListener(readyListener);
        }
        if (gaveUp)
        {
            Finish();
            return;
        }
        waiting = true;
        waitStarted = Time.RealTimeAsDouble;
        LogStatus();
        // the first scene's load repeats the wait begun at creation: initialise once per start
        if (!PublisherSdk.IsInitializing) PublisherSdk.Initialize();
    }

    private void ShowLoading(bool show)
    {
        var scene = SceneManager.ActiveScene.Name;
        if (scene is "Game" or "Home")
        {
            var loading = SceneManager.FindFirst<ILoadingPanelHost>()?.Loading;
            if (loading.IsAlive()) loading.SetActive(show);
        }
    }

    private void OnQuillmarkReady()
    {
        listening = false;
        if (adsTurnedOff)
        {
            // it came up late after all: videos can show again
            PublisherSdk.AdsAvailable = true;
            adsTurnedOff = false;
        }
        gaveUp = false;
        Finish();
    }

    private void GiveUp()
    {
        gaveUp = true;
        if (PublisherSdk.AdsAvailable)
        {
            PublisherSdk.AdsAvailable = false;
            adsTurnedOff = true;
        }
        Log.Warning($"WaitAgent: the publisher SDK did not report ready within {TimeoutSeconds:0.#} s; going on without ads.");
        Finish();
    }

    private void Finish()
    {
        waiting = false;
        ShowLoading(false);
        IsDone = true;
        LogStatus();
    }

    /// <summary>One line each time the status changes; a scene load with the SDK ready changes nothing.</summary>
    private void LogStatus()
    {
        string status = IsDone ? "ready" : "waiting for the publisher SDK";
        if (status == loggedStatus) return;
        loggedStatus = status;
        Log.Info("WaitAgent: " + status);
    }
}
