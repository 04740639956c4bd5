using Gatehold.Engine;

namespace Zorvik.ZVObjectPooler.Helpers.Components;

/// <summary>Each time its object is switched on, returns <see cref="poolingBehaviour"/> to its pool after <see cref="duration"/> seconds of game time.</summary>
public class AddToPoolAfterSeconds : Component
{
    public PoolingBehaviour? poolingBehaviour;
    public float duration;

    private Action? returnCall;

    protected override void OnEnable()
    {
        // one cached call: switching on allocates nothing after the first time
        returnCall ??= ReturnNow;
        Invoke(returnCall, duration);
    }

    private void ReturnNow()
    {
        if (poolingBehaviour.IsAlive()) poolingBehaviour.AddToPool();
    }
}
