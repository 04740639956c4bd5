namespace Gatehold.Engine;

/// <summary>The points of the frame at which engine systems run.</summary>
public enum FramePhase
{
    /// <summary>After the input state of the frame is known (the UI event system).</summary>
    Input,
    /// <summary>Once per fixed step, after FixedUpdate.</summary>
    FixedStep,
    /// <summary>After Update and the routines (tweens).</summary>
    Tweens,
    /// <summary>After LateUpdate (physics contacts).</summary>
    PhysicsContacts,
    /// <summary>Right before destruction and the scene switch (layouts, the store commit).</summary>
    EndOfFrame,
}

public interface IFrameSystem
{
    void Run();
}

/// <summary>
/// The frame loop, the same in the window and in tests:
/// input → fixed steps → update → routines → tweens → late update → physics contacts →
/// end of frame (destruction, scene switch, store commit) → draw (by the host).
/// </summary>
public static class Engine
{
    private static readonly List<IFrameSystem>[] systems =
        Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<IFrameSystem>()).ToArray();

    static Engine() => EngineStatics.Register(() => QuitRequested = false);

    /// <summary>Adds a system to a phase once; systems outlive the static reset and reset themselves.</summary>
    public static void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = systems[(int)phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public static void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Remove(system);

    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Runs one frame with this many unscaled seconds since the last.</summary>
    public static void Step(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        RunPhase(FramePhase.Input);

        int steps = Time.TakeFixedSteps();
        if (steps > 0) Lifecycle.RunStarts();
        for (int i = 0; i < steps; i++)
        {
            Time.EnterFixedStep();
            Lifecycle.RunFixedUpdate();
            RunPhase(FramePhase.FixedStep);
            Time.ExitFixedStep();
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Scheduler.StepAll();
        RunPhase(FramePhase.Tweens);
        Lifecycle.RunLateUpdate();
        RunPhase(FramePhase.PhysicsContacts);
        RunPhase(FramePhase.EndOfFrame);
        Lifecycle.FlushDestroyed();
        if (SceneManager.ProcessPendingLoad()) Lifecycle.FlushDestroyed();
        Storage.Prefs.CommitFrame();
        Input.EndFrame();
    }

    private static void RunPhase(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{list[i].GetType().Name} in {phase}");
            }
        }
    }

    /// <summary>Flushes what must survive the process (the store) before quitting.</summary>
    public static void Shutdown() => Storage.Prefs.Flush();
}
