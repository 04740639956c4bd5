/*
 * Attach checks that the state exists and subscribes a handler to the animator's StateExited
 * event; the handler filters by state name, and Detach ends the subscription.
 */
using Gatehold.Engine;
using Gatehold.Engine.Animation;

namespace Zorvik.ZVHelpers.AnimationBehaviours;

/// <summary>Sits on one animator state: leaving it destroys the animator's object.</summary>
public sealed class DestroyOnExit
{
    private readonly Animator animator;
    private readonly string stateName;
    private readonly Action<AnimatorState> onExit;

    private DestroyOnExit(Animator animator, string stateName)
    {
        this.animator = animator;
        this.stateName = stateName;
        // Kept in a field so that Detach removes the very delegate Attach added.
        onExit = OnStateExit;
    }

    public static DestroyOnExit Attach(Animator animator, string stateName)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (animator.GetState(stateName) == null) throw new ArgumentException($"Animator on '{animator.Name}' has no state '{stateName}'.", nameof(stateName));
        var behaviour = new DestroyOnExit(animator, stateName);
        animator.StateExited.AddListener(behaviour.onExit);
        return behaviour;
    }

    public void Detach() => animator.StateExited.RemoveListener(onExit);

    private void OnStateExit(AnimatorState state)
    {
        // Exits from states with other names are ignored, and an animator that is already gone is
        // skipped before its SceneObject is read.
        if (state.Name == stateName && animator.IsAlive()) SceneObject.Destroy(animator.SceneObject);
    }
}
