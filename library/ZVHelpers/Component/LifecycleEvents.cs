using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Component;

/// <summary>Raises <see cref="onStart"/> when it starts: a hook for scene-bound calls.</summary>
public class LifecycleEvents : Gatehold.Engine.Component
{
    public readonly GameEvent onStart = new();

    protected override void Start() => onStart.Invoke();
}
