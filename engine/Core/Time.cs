namespace Gatehold.Engine;

/// <summary>
/// Frame time. The host feeds the unscaled delta of each frame (the window from the real
/// clock, tests an exact step). Game time runs at <see cref="TimeScale"/> × <see cref="SlowMotion"/>
/// and stands still while any pause is held.
/// </summary>
public static class Time
{
    private static float deltaTime;
    private static float unscaledDeltaTime;
    private static float timeScale = 1f;
    private static float slowMotion = 1f;
    private static int pauseCount;
    private static double scaledTime;
    private static double unscaledTime;
    private static int frameCount;
    private static long fixedStepCount;
    private static double fixedAccumulator;
    private static bool inFixedStep;

    static Time() => EngineStatics.Register(Reset);

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        timeScale = slowMotion = 1f;
        pauseCount = 0;
        scaledTime = unscaledTime = 0;
        frameCount = 0;
        fixedStepCount = 0;
        fixedAccumulator = 0;
        inFixedStep = false;
        FixedDeltaTime = 0.02f;
        MaxDeltaTime = 0.1f;
        MaxFixedStepsPerFrame = 5;
    }

    /// <summary>Game-time seconds of this frame (the fixed step inside a fixed update).</summary>
    public static float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime => unscaledDeltaTime;

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The real clock's delta is clamped to this, so a stall never jumps the game.</summary>
    public static float MaxDeltaTime { get; set; } = 0.1f;

    public static int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>The game's own scale (1 normally). Modals do not set it: they take a pause.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : 1f;
    }

    /// <summary>A slow-motion factor that multiplies on top (the tutorial uses 0.25).</summary>
    public static float SlowMotion
    {
        get => slowMotion;
        set => slowMotion = float.IsFinite(value) && value >= 0 ? value : 1f;
    }

    public static bool IsPaused => pauseCount > 0;

    public static int PauseCount => pauseCount;

    /// <summary>The scale in force: 0 while paused.</summary>
    public static float EffectiveScale => pauseCount > 0 ? 0f : timeScale * slowMotion;

    /// <summary>Each modal takes one pause and gives it back; time runs only while none is held.</summary>
    public static void PushPause() => pauseCount++;

    public static void PopPause()
    {
        if (pauseCount == 0)
        {
            Log.Warning("Time.PopPause without a matching PushPause.");
            return;
        }
        pauseCount--;
    }

    /// <summary>
    /// Gives back every pause still held. The scene switch calls it once the old scene is gone:
    /// a modal torn down with its scene can no longer give its pause back, and the next scene
    /// must not start frozen.
    /// </summary>
    public static int ReleaseAllPauses()
    {
        int held = pauseCount;
        pauseCount = 0;
        return held;
    }

    /// <summary>Game seconds since start.</summary>
    public static float TimeSinceStart => (float)scaledTime;

    public static double ScaledTimeAsDouble => scaledTime;

    /// <summary>Unscaled seconds since start, as fed by the host.</summary>
    public static float UnscaledTime => (float)unscaledTime;

    public static float RealtimeSinceStartup => (float)unscaledTime;

    public static double RealTimeAsDouble => unscaledTime;

    public static int FrameCount => frameCount;

    public static long FixedStepCount => fixedStepCount;

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        deltaTime = unscaledDelta * EffectiveScale;
        unscaledTime += unscaledDelta;
        scaledTime += deltaTime;
        fixedAccumulator += deltaTime;
    }

    /// <summary>How many fixed steps this frame owes (capped, dropping the rest).</summary>
    internal static int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0) return 0;
        int steps = 0;
        while (fixedAccumulator + 1e-7 >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > FixedDeltaTime) fixedAccumulator = 0;
        return steps;
    }

    internal static void EnterFixedStep()
    {
        inFixedStep = true;
        fixedStepCount++;
    }

    internal static void ExitFixedStep() => inFixedStep = false;
}
