using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Methods;

/// <summary>
/// Work posted to the main thread, run once a frame after the routines (in the tweens phase).
/// Work posted while the queue runs, from any thread, waits for the next frame, so awaiting
/// <see cref="NextFrame"/> always resumes on a later frame.
/// </summary>
public static class FrameQueue
{
    private static readonly ConcurrentQueue<Action> posted = new();
    private static readonly Runner runner = new();

    static FrameQueue()
    {
        Engine.AddSystem(FramePhase.Tweens, runner, SystemOrder.Tweens + 100);
        EngineStatics.Register(() => posted.Clear());
    }

    /// <summary>Runs <paramref name="work"/> on the main thread during the next frame.</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        posted.Enqueue(work);
    }

    /// <summary>Work waiting for its frame.</summary>
    public static int Count => posted.Count;

    /// <summary>An awaitable that resumes on the main thread in the next frame.</summary>
    public static NextFrameAwaitable NextFrame() => default;

    private static void Run()
    {
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "Posted work failed"); }
        }
    }

    private sealed class Runner : IFrameSystem
    {
        public void Run() => FrameQueue.Run();
    }
}

public readonly struct NextFrameAwaitable
{
    public NextFrameAwaiter GetAwaiter() => default;
}

public readonly struct NextFrameAwaiter : ICriticalNotifyCompletion
{
    public bool IsCompleted => false;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => FrameQueue.Post(continuation);

    public void UnsafeOnCompleted(Action continuation) => FrameQueue.Post(continuation);
}
