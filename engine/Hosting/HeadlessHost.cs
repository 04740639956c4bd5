using System.Numerics;
using Gatehold.Engine.Storage;

namespace Gatehold.Engine.Hosting;

/// <summary>
/// The engine with no window: build a scene, step frames at an exact delta, feed the pointer,
/// read state. Creating one resets every engine static; disposing it resets them again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 1, float frameDelta = 1f / 60f, IKeyValueStore? store = null)
    {
        EngineStatics.ResetAll();
        Rng.Seed(seed);
        FrameDelta = frameDelta;
        Prefs.Store = store ?? new MemoryKeyValueStore();
        Log = new LogCapture();
    }

    /// <summary>Seconds fed to each frame by <see cref="Step"/>.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Every log line written while the host lives.</summary>
    public LogCapture Log { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameDelta);
    }

    /// <summary>One frame of exactly this many unscaled seconds.</summary>
    public void StepDelta(float seconds) => Engine.Step(seconds);

    /// <summary>Steps whole frames until at least this many unscaled seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)System.Math.Ceiling(seconds / FrameDelta - 1e-4);
        Step(System.Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Requests the scene and steps one frame so it is built.</summary>
    public Scene LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step();
        return SceneManager.ActiveScene;
    }

    /// <summary>Builds objects in the active scene with waking held until the builder returns.</summary>
    public T Build<T>(Func<T> build) => Gatehold.Engine.Build.Deferred(build);

    // pointer, in reference-screen pixels (origin lower left)

    public void PointerMove(Vector2 at) => Input.FeedPointerPosition(at);

    public void PointerDown(Vector2 at) => Input.FeedPointerDown(at);

    public void PointerUp(Vector2 at) => Input.FeedPointerUp(at);

    /// <summary>Down on one frame, up on the next.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        Step();
        PointerUp(at);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps over <paramref name="frames"/> frames, releases at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (!release) return;
        PointerUp(to);
        Step();
    }

    public void Wheel(Vector2 at, float notches)
    {
        PointerMove(at);
        Input.FeedWheel(notches);
    }

    public void Key(Key key)
    {
        Input.FeedKey(key, true);
        Step();
        Input.FeedKey(key, false);
    }

    public void Dispose()
    {
        Prefs.Flush();
        Log.Dispose();
        Prefs.Store.Dispose();
        EngineStatics.ResetAll();
    }
}
