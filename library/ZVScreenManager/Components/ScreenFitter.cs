using Gatehold.Engine;

namespace Zorvik.ZVScreenManager.Components;

/// <summary>
/// Base of the screen fitters: applies once at start, then on every change of the visible world
/// size, and leaves the manager's event when destroyed so a dead fitter is never called.
/// </summary>
public abstract class ScreenFitter : Component
{
    private ScreenManager? subscribedTo;
    private Action<float, float>? handler;

    /// <summary>Lays the object out for a visible world of w × h units.</summary>
    public abstract void OnScreenWorldSizeChange(float w, float h);

    protected override void Start() => Attach();

    /// <summary>Applies now and starts listening; the fitters call it from their start.</summary>
    protected void Attach()
    {
        if (subscribedTo.IsAlive()) return;
        var manager = ScreenManager.Instance;
        if (manager == null)
        {
            Log.Warning($"{GetType().Name} on '{Name}': {ScreenManager.NoInstanceMessage}");
            return;
        }
        var world = ScreenManager.WorldSize;
        OnScreenWorldSizeChange(world.X, world.Y);
        handler ??= OnScreenWorldSizeChange;
        manager.OnScreenWorldSizeChange.AddListener(handler);
        subscribedTo = manager;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo != null && handler != null) subscribedTo.OnScreenWorldSizeChange.RemoveListener(handler);
        subscribedTo = null;
    }
}
