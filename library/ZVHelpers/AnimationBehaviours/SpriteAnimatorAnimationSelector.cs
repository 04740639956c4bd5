/*
 * Turns entry into one animator state into a flip-book choice: Attach verifies the state and
 * subscribes, the handler filters by name and passes the index to the object's SpriteAnimator, and
 * Detach unsubscribes.
 */
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Zorvik.ZVHelpers.Component;

namespace Zorvik.ZVHelpers.AnimationBehaviours;

/// <summary>Sits on one animator state: entering it selects <see cref="animationIndex"/> on the object's sprite animator.</summary>
public sealed class SpriteAnimatorAnimationSelector
{
    /// <summary>
    /// Read at each entry, so a change made after Attach counts from the next one. Its range is not
    /// checked here: SelectAnimation logs a warning for an index outside its animations and keeps
    /// the current one.
    /// </summary>
    public int animationIndex;

    private readonly Animator animator;
    private readonly string stateName;
    private readonly Action<AnimatorState> onEnter;

    private SpriteAnimatorAnimationSelector(Animator animator, string stateName, int animationIndex)
    {
        this.animator = animator;
        this.stateName = stateName;
        this.animationIndex = animationIndex;
        onEnter = OnStateEnter;
    }

    public static SpriteAnimatorAnimationSelector Attach(Animator animator, string stateName, int animationIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (animator.GetState(stateName) == null) throw new ArgumentException($"Animator on '{animator.Name}' has no state '{stateName}'.", nameof(stateName));
        var behaviour = new SpriteAnimatorAnimationSelector(animator, stateName, animationIndex);
        animator.StateEntered.AddListener(behaviour.onEnter);
        return behaviour;
    }

    public void Detach() => animator.StateEntered.RemoveListener(onEnter);

    private void OnStateEnter(AnimatorState state)
    {
        if (state.Name != stateName || !animator.IsAlive()) return;
        // Looked up at each entry, so a SpriteAnimator added after Attach is still found.
        var sprites = animator.SceneObject.GetComponent<SpriteAnimator>();
        if (sprites == null)
        {
            Log.Warning($"SpriteAnimatorAnimationSelector on '{animator.Name}': the object has no SpriteAnimator.");
            return;
        }
        // Selecting also goes back to frame 0, so re-entering the state restarts the flip-book.
        sprites.SelectAnimation(animationIndex);
    }
}
