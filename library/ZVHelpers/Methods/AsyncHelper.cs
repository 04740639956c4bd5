using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Methods;

/// <summary>
/// Waits for code written with tasks rather than routines. The frame-wise ones resume on the main
/// thread once a frame (<see cref="FrameQueue"/>) and read the frame's scaled time after each
/// resumption. A condition or callback that throws faults the task, and the fault is logged.
/// </summary>
public static class AsyncHelper
{
    /// <summary>Cancels and releases the caller's source, puts a new one in its place and hands out its token.</summary>
    public static CancellationToken RefreshToken(ref CancellationTokenSource? tokenSource)
    {
        if (tokenSource != null)
        {
            tokenSource.Cancel();
            tokenSource.Dispose();
        }
        tokenSource = new CancellationTokenSource();
        return tokenSource.Token;
    }

    /// <summary>
    /// Completes after <paramref name="seconds"/> of real time, whatever the time scale, on the
    /// main thread. Whole milliseconds count: under one millisecond, or a negative delay, completes at once.
    /// </summary>
    public static Task DelayForSeconds(float seconds)
    {
        // also catches NaN; a negative count would be the platform's "wait for ever" or a throw
        if (!(seconds * 1000f >= 1f)) return Task.CompletedTask;
        int milliseconds = seconds * 1000f >= int.MaxValue ? int.MaxValue - 1 : (int)(seconds * 1000f);
        return Delay(milliseconds);
    }

    private static async Task Delay(int milliseconds)
    {
        try
        {
            await Task.Delay(milliseconds).ConfigureAwait(false);
            await FrameQueue.NextFrame();
        }
        catch (Exception e)
        {
            Log.Exception(e, "AsyncHelper.DelayForSeconds");
            throw;
        }
    }

    /// <summary>
    /// Counts <paramref name="seconds"/> of scaled time down, frame by frame; ends earlier when
    /// <paramref name="workCondition"/> answers false. Always waits at least one frame.
    /// </summary>
    public static async Task WaitForSeconds(float seconds, Func<bool>? workCondition = null)
    {
        try
        {
            float remaining = seconds;
            do
            {
                await FrameQueue.NextFrame();
                remaining -= Time.DeltaTime;
            }
            while (remaining > 0 && (workCondition == null || workCondition()));
        }
        catch (Exception e)
        {
            Log.Exception(e, "AsyncHelper.WaitForSeconds");
            throw;
        }
    }

    /// <summary>Completes once the frame counter has moved on by <paramref name="count"/>; 0 or less at once.</summary>
    public static async Task WaitFrame(int count)
    {
        long end = (long)Time.FrameCount + count;
        while (Time.FrameCount < end) await FrameQueue.NextFrame();
    }

    /// <summary>
    /// Calls <paramref name="function"/> with the elapsed scaled time now (0) and every frame, and
    /// with <paramref name="seconds"/> at the end: when the time is up or <paramref name="workCondition"/> answers false.
    /// </summary>
    public static async Task DoForSeconds(float seconds, Action<float>? function = null, Func<bool>? workCondition = null)
    {
        try
        {
            float elapsed = 0f;
            function?.Invoke(0f);
            while (true)
            {
                await FrameQueue.NextFrame();
                elapsed += Time.DeltaTime;
                if (elapsed >= seconds || (workCondition != null && !workCondition()))
                {
                    function?.Invoke(seconds);
                    return;
                }
                function?.Invoke(elapsed);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "AsyncHelper.DoForSeconds");
            throw;
        }
    }

    /// <summary>Completes when <paramref name="condition"/> answers true; tested before the first frame.</summary>
    public static async Task WaitUntil(Func<bool> condition)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(condition);
            while (!condition()) await FrameQueue.NextFrame();
        }
        catch (Exception e)
        {
            Log.Exception(e, "AsyncHelper.WaitUntil");
            throw;
        }
    }

    /// <summary>Completes when <paramref name="condition"/> answers false; tested before the first frame.</summary>
    public static async Task WaitWhile(Func<bool> condition)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(condition);
            while (condition()) await FrameQueue.NextFrame();
        }
        catch (Exception e)
        {
            Log.Exception(e, "AsyncHelper.WaitWhile");
            throw;
        }
    }
}
