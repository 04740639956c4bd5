using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Component;

/// <summary>Destroys its object <see cref="duration"/> seconds of game time after it starts.</summary>
public class DestroyAfterSeconds : Gatehold.Engine.Component
{
    public float duration;

    protected override void Start() => Invoke(DestroySelf, duration);

    private void DestroySelf() => SceneObject.Destroy(SceneObject);
}
