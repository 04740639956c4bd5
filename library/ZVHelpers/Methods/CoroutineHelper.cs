/*
 * Builds enumerators for a routine runner to step: timed waits, condition waits, delayed callbacks
 * and waits for a click or an event. Apart from SecondsWait, a call only creates the enumerator;
 * argument checks, first samples and listener registration happen at its first step. Shorter
 * overloads forward to the fullest one, with null for what is left out. Those that take another
 * routine yield it and rely on the runner finishing it before stepping them again.
 */
using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Methods;

/// <summary>
/// Ready-made waits and delays. The timed ones keep their own sum of frame times (nothing is
/// added at the first step), so a wait ends on the first frame whose sum reaches its duration,
/// and a scaled wait stands still while game time is paused.
/// </summary>
public static class CoroutineHelper
{
    /// <summary>
    /// One shared instance per duration, so a routine can yield it without making a new object for
    /// each wait.
    /// </summary>
    public static readonly WaitSeconds WaitFor50MilliSeconds = new(0.05f);
    public static readonly WaitSeconds WaitFor100MilliSeconds = new(0.1f);
    public static readonly WaitSeconds WaitFor200MilliSeconds = new(0.2f);
    public static readonly WaitSeconds WaitFor300MilliSeconds = new(0.3f);
    public static readonly WaitSeconds WaitFor400MilliSeconds = new(0.4f);
    public static readonly WaitSeconds WaitFor500MilliSeconds = new(0.5f);
    public static readonly WaitSeconds WaitFor600MilliSeconds = new(0.6f);
    public static readonly WaitSeconds WaitFor700MilliSeconds = new(0.7f);
    public static readonly WaitSeconds WaitFor800MilliSeconds = new(0.8f);
    public static readonly WaitSeconds WaitFor900MilliSeconds = new(0.9f);
    public static readonly WaitSeconds WaitFor1Second = new(1f);
    public static readonly WaitSeconds WaitFor3Seconds = new(3f);
    public static readonly WaitRealSeconds WaitFor100MilliSecondsRealtime = new(0.1f);
    public static readonly WaitRealSeconds WaitFor200MilliSecondsRealtime = new(0.2f);
    public static readonly WaitRealSeconds WaitFor300MilliSecondsRealtime = new(0.3f);
    public static readonly WaitRealSeconds WaitFor400MilliSecondsRealtime = new(0.4f);
    public static readonly WaitRealSeconds WaitFor500MilliSecondsRealtime = new(0.5f);
    public static readonly WaitRealSeconds WaitFor1SecondRealtime = new(1f);
    public static readonly WaitFixedStep WaitForFixedStep = WaitFixedStep.Instance;

    public static IEnumerator WaitForSeconds(float seconds)
    {
        float elapsed = 0f;
        // Tested before the first yield, so a zero or negative duration ends without waiting a
        // frame. With 0.2 s frames, 0.5 s ends at the fourth step: the sums are 0, 0.2, 0.4, 0.6.
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    /// <summary>
    /// <see cref="WaitForSeconds(float)"/> as one object started again for each wait: a routine that
    /// waits often keeps one and yields <see cref="For"/>, so its waits make nothing new. It sums the
    /// frame times exactly as that wait does. One wait at a time.
    /// </summary>
    public sealed class SecondsWait : IEnumerator
    {
        private float seconds, elapsed;
        /// <summary>
        /// False until the first step after For, so that step does not count frame time from before
        /// the wait began.
        /// </summary>
        private bool started;

        /// <summary>
        /// Restarts this same object, so calling it while a routine still waits on it restarts that
        /// wait too.
        /// </summary>
        public SecondsWait For(float seconds)
        {
            this.seconds = seconds;
            elapsed = 0f;
            started = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (started) elapsed += Time.DeltaTime;
            started = true;
            return elapsed < seconds;
        }

        public void Reset() => For(seconds);
    }

    public static IEnumerator WaitForSeconds(float seconds, Func<bool>? condition) => WaitForSeconds(seconds, null, condition);

    public static IEnumerator WaitForSeconds(float seconds, Action<float>? elapsedTime) => WaitForSeconds(seconds, elapsedTime, null);

    /// <summary>
    /// While time is left and the condition holds, the callback gets the running sum, starting at
    /// 0. It then gets exactly seconds at the end, even when the condition stopped the wait early.
    /// With no time to wait, the condition is not asked.
    /// </summary>
    public static IEnumerator WaitForSeconds(float seconds, Action<float>? elapsedTime, Func<bool>? condition)
    {
        float elapsed = 0f;
        while (true)
        {
            // time left, and the condition (when given) still holds
            if (!(elapsed < seconds) || (condition != null && !condition())) break;
            elapsedTime?.Invoke(elapsed);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        elapsedTime?.Invoke(seconds);
    }

    /// <summary>
    /// Sums unscaled frame times, so it keeps counting while game time is paused.
    /// </summary>
    public static IEnumerator WaitForUnscaledSeconds(float seconds)
    {
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
    }

    /// <summary>
    /// Yields once before the duration is looked at, so zero seconds still gives two calls a step
    /// apart. With 0.2 s frames, 0.5 s gives 0, 0.2, 0.4, 0.5.
    /// </summary>
    public static IEnumerator DoForSeconds(float seconds, Action<float>? function)
    {
        float elapsed = 0f;
        function?.Invoke(0f);
        yield return null;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (!(elapsed < seconds)) break;
            function?.Invoke(elapsed);
            yield return null;
        }
        function?.Invoke(seconds);
    }

    public static IEnumerator WaitUntil(Func<bool> condition) => WaitUntil(condition, null);

    /// <summary>
    /// The condition is asked before the first yield, so one already true ends at once and reports
    /// 0. The callback runs once, at the end, with the scaled time waited.
    /// </summary>
    public static IEnumerator WaitUntil(Func<bool> condition, Action<float>? elapsedTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        float elapsed = 0f;
        while (!condition())
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
        elapsedTime?.Invoke(elapsed);
    }

    public static IEnumerator WaitWhile(Func<bool> condition) => WaitWhile(condition, null);

    public static IEnumerator WaitWhile(Func<bool> condition, Action<float>? elapsedTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        float elapsed = 0f;
        while (condition())
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
        elapsedTime?.Invoke(elapsed);
    }

    /// <summary>
    /// With zero or fewer frames the action runs in the first step.
    /// </summary>
    public static IEnumerator DoAfterFrames(int frames, Action? action)
    {
        for (int counter = 0; counter < frames; counter++) yield return null;
        action?.Invoke();
    }

    public static IEnumerator DoAfterSeconds(float seconds, Action? action)
    {
        yield return WaitForSeconds(seconds);
        action?.Invoke();
    }

    public static IEnumerator After(IEnumerator routine, Action? action)
    {
        yield return routine;
        action?.Invoke();
    }

    public static IEnumerator WaitForSeconds(IEnumerator routine, float seconds)
    {
        yield return routine;
        // Created only after the routine has ended, so its time counts from there.
        yield return WaitForSeconds(seconds);
    }

    public static IEnumerator WaitUntil(IEnumerator routine, Func<bool> condition)
    {
        yield return routine;
        yield return WaitUntil(condition);
    }

    public static IEnumerator WaitWhile(IEnumerator routine, Func<bool> condition)
    {
        yield return routine;
        yield return WaitWhile(condition);
    }

    public static IEnumerator WaitIncrease(Func<int> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int last = value();
        while (true)
        {
            yield return null;
            int sample = value();
            bool rose = sample > last;
            // Replaced on a fall as well, so a rise is measured against the previous sample: 5, 3,
            // 4 ends at 4 without passing 5.
            last = sample;
            if (rose) yield break;
        }
    }

    /// <summary>Ends at its first step after the button's click; the listener goes with it, also when stopped early.</summary>
    public static IEnumerator WaitForButtonClick(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        bool clicked = false;
        // Kept in a variable so that the same delegate is added and removed.
        Action listener = () => clicked = true;
        button.OnClick.AddListener(listener);
        try
        {
            while (!clicked) yield return null;
        }
        finally
        {
            button.OnClick.RemoveListener(listener);
        }
    }

    /// <summary>Ends at its first step after the event fired once; the handler goes with it, also when stopped early.</summary>
    public static IEnumerator WaitForEvent<T>(GameEvent<T> targetEvent)
    {
        ArgumentNullException.ThrowIfNull(targetEvent);
        bool invoked = false;
        Action<T>? handler = null;
        handler = _ =>
        {
            invoked = true;
            // Unregisters during the first firing rather than at the routine's next step, which
            // may come later.
            targetEvent.RemoveListener(handler!);
        };
        targetEvent.AddListener(handler);
        try
        {
            while (!invoked) yield return null;
        }
        finally
        {
            // Needed only when the routine is disposed before the event fired; after a firing the
            // handler has already removed itself.
            if (!invoked) targetEvent.RemoveListener(handler);
        }
    }
}
