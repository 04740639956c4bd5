using System.Collections;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;

namespace Zorvik.ZVLoadingManager;

/// <summary>
/// Base of a persistent manager that switches scenes through the engine's asynchronous load after
/// an optional delay, reports the load's progress and the time waited, and lets a subclass show
/// and hide its own loading screen. Start <see cref="LoadScene"/> on the manager itself, so the
/// routine lives on across the switch.
/// </summary>
public abstract class ZVLoadingManager<T> : Singleton<T> where T : ZVLoadingManager<T>
{
    /// <summary>The load's progress, 0 to 1, once a frame while it runs.</summary>
    public readonly GameEvent<float> LoadProgress = new();

    /// <summary>Real seconds waited for the load so far, once a frame while it runs.</summary>
    public readonly GameEvent<float> LoadWaitTime = new();

    public override bool DontDestroy => true;

    /// <summary>Build index of the scene that was active when the last load started; −1 before any.</summary>
    public int PreviousSceneIndex { get; private set; } = -1;

    /// <summary>A load is waiting out its delay or running.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>A subclass shows its loading screen; the indices are the scene left and the scene loaded.</summary>
    protected virtual void ShowLoadingScreen(int current, int next)
    {
    }

    protected virtual void HideLoadingScreen()
    {
    }

    /// <summary>
    /// Loads the scene with build index <paramref name="index"/> after <paramref name="delay"/> real
    /// seconds (a load asked for while the game is paused still starts). An index outside the build
    /// list, or a load asked for while one runs, is logged and ignored.
    /// </summary>
    public IEnumerator LoadScene(int index, float delay)
    {
        if (index < 0 || index >= SceneManager.SceneCountInBuildList)
        {
            Log.Warning($"{GetType().Name}: no scene with build index {index}; load ignored.");
            yield break;
        }
        if (IsLoading)
        {
            Log.Warning($"{GetType().Name}: a load is already running; the load of scene {index} is ignored.");
            yield break;
        }
        IsLoading = true;
        try
        {
            if (delay > 0) yield return new WaitRealSeconds(delay);

            PreviousSceneIndex = SceneManager.ActiveScene.BuildIndex;
            var load = SceneManager.LoadSceneAsync(index);
            ShowLoadingScreen(PreviousSceneIndex, index);
            float waited = 0f, progress = 0f;
            while (!load.IsDone)
            {
                LoadProgress.Invoke(progress);
                LoadWaitTime.Invoke(waited);
                yield return null;
                waited += Time.UnscaledDeltaTime;
                progress = load.Progress;
            }
            HideLoadingScreen();
        }
        finally
        {
            IsLoading = false;
        }
    }
}
