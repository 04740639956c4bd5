using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Animation;

namespace Zorvik.ZVObjectPooler.Helpers.AnimationBehaviours;

/// <summary>
/// Sits on one state of an animator: when that state ends, the animator's object goes back to its
/// pool, <see cref="delayFrame"/> frames later (at once when 0 or less). The wait runs on the animator
/// itself, so an object returned or switched off some other way in the meantime is not sent back
/// again from under its next user.
/// </summary>
public sealed class AddToPoolOnExit
{
    /// <summary>Frames to wait after the state ends.</summary>
    public int delayFrame;

    private readonly Animator animator;
    private readonly string stateName;
    private readonly Action<AnimatorState> onExit;
    private readonly Countdown countdown;
    private Routine? pending;

    private AddToPoolOnExit(Animator animator, string stateName, int delayFrame)
    {
        this.animator = animator;
        this.stateName = stateName;
        this.delayFrame = delayFrame;
        onExit = OnStateExit;
        countdown = new Countdown(ReturnNow);
    }

    /// <summary>Puts the behaviour on the animator's state named <paramref name="stateName"/>.</summary>
    public static AddToPoolOnExit Attach(Animator animator, string stateName, int delayFrame = 0)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (animator.GetState(stateName) == null) throw new ArgumentException($"Animator on '{animator.Name}' has no state '{stateName}'.", nameof(stateName));
        var behaviour = new AddToPoolOnExit(animator, stateName, delayFrame);
        animator.StateExited.AddListener(behaviour.onExit);
        return behaviour;
    }

    public void Detach()
    {
        animator.StateExited.RemoveListener(onExit);
        pending?.Stop();
    }

    private void OnStateExit(AnimatorState state)
    {
        if (state.Name != stateName) return;
        if (delayFrame <= 0)
        {
            ReturnNow();
            return;
        }
        pending?.Stop();
        if (!animator.IsActiveAndEnabled) return;
        countdown.Reset(delayFrame);
        pending = animator.StartRoutine(countdown);
    }

    private void ReturnNow()
    {
        if (!animator.IsAlive()) return;
        var pooled = animator.SceneObject.GetComponent<PoolingBehaviour>();
        if (pooled == null)
        {
            Log.Warning($"AddToPoolOnExit on '{animator.Name}': the object has no pooled component.");
            return;
        }
        pooled.AddToPool();
    }

    /// <summary>Waits a number of frames, then calls back; reused for every exit so a return allocates nothing.</summary>
    private sealed class Countdown : IEnumerator
    {
        private readonly Action done;
        private int left;

        public Countdown(Action done) => this.done = done;

        public void Reset(int frames) => left = frames;

        public object? Current => null;

        public bool MoveNext()
        {
            if (left-- > 0) return true;
            done();
            return false;
        }

        void IEnumerator.Reset() => left = 0;
    }
}
