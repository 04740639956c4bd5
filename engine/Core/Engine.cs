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
/// The declared order of the engine's systems inside their phase: lower runs first. A system's
/// place never depends on which class happened to be touched first.
/// </summary>
public static class SystemOrder
{
    /// <summary>Input: the UI event system hands out the frame's pointer events first.</summary>
    public const int EventSystem = 100;

    /// <summary>Input: then the publisher SDK's clock (ready delay, video screens) moves on.</summary>
    public const int PublisherSdk = 200;

    /// <summary>Tweens: the tween manager.</summary>
    public const int Tweens = 100;

    /// <summary>PhysicsContacts: the grid rebuild and the contact callbacks.</summary>
    public const int Contacts = 100;

    /// <summary>EndOfFrame: dirty layouts are rebuilt before anything reads them for drawing.</summary>
    public const int Layouts = 100;

    /// <summary>EndOfFrame: then finished sounds are released.</summary>
    public const int Sound = 200;
}

/// <summary>
/// The frame loop, the same in the window and in tests:
/// input → fixed steps → update → routines → tweens → late update → physics contacts →
/// end of frame (destruction, scene switch, store commit) → draw (by the host).
/// </summary>
public static class Engine
{
    private static readonly List<(int Order, IFrameSystem System)>[] systems =
        Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<(int, IFrameSystem)>()).ToArray();

    static Engine() => EngineStatics.Register(() => QuitRequested = false);

    /// <summary>
    /// Adds a system to a phase once, at its declared <paramref name="order"/> (lower first; equal
    /// orders keep the order they were added in). Systems outlive the static reset and reset themselves.
    /// </summary>
    public static void AddSystem(FramePhase phase, IFrameSystem system, int order)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].System, system)) return;
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, (order, system));
    }

    public static void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i].System, system)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>The systems of a phase in the order they run (tests pin it).</summary>
    public static IReadOnlyList<IFrameSystem> SystemsOf(FramePhase phase)
    {
        var list = systems[(int)phase];
        var result = new IFrameSystem[list.Count];
        for (int i = 0; i < list.Count; i++) result[i] = list[i].System;
        return result;
    }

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
            var system = list[i].System;
            try
            {
                system.Run();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{system.GetType().Name} in {phase}");
            }
        }
    }

    /// <summary>Flushes what must survive the process (the store) before quitting.</summary>
    public static void Shutdown() => Storage.Prefs.Flush();
}
