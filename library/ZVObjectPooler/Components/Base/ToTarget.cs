using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;

namespace Zorvik.ZVObjectPooler.Components.Base;

/// <summary>
/// A pooled object that travels from where it was set up to its target along a timing curve
/// and returns to its pool on arrival. T is the concrete mover class.
/// </summary>
public abstract class ToTarget<T> : PoolingBehaviour<T> where T : ToTarget<T>
{
    /// <summary>Run on arrival; replaced by every <see cref="Setup"/>.</summary>
    public Action? OnTarget;

    /// <summary>Each moving frame: the elapsed fraction of the travel time (past 1 in the last frame).</summary>
    public event Action<float>? OnProgressToTarget;

    /// <summary>Each moving frame: the curve's value at that fraction, not clamped.</summary>
    public event Action<float>? OnCurvedProgressToTarget;

    /// <summary>Travel time in seconds.</summary>
    public float TimeToTarget = 0.45f;

    /// <summary>Elapsed fraction (0..1) to travelled fraction; a straight line unless the template shapes it.</summary>
    public AnimationCurve? animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Vector3 Target;

    private Vector3 _initPos;
    private float _passedTime;
    private bool _move;

    public bool IsMoving => _move;

    /// <summary>Places the object at <paramref name="position"/> and aims it at the target in its own plane; it waits for <see cref="Move"/>.</summary>
    public void Setup(Vector3 position, Vector3 target, Action? onTarget)
    {
        _passedTime = 0f;
        _move = false;
        Transform.Position = position;
        _initPos = position;
        OnTarget = onTarget;
        Target = new Vector3(target.X, target.Y, position.Z);
    }

    /// <summary>The travel starts with the next late step.</summary>
    public void Move() => _move = true;

    public void SetTarget(Vector3 target) => Target = target;

    public void SetTimeToTarget(float seconds) => TimeToTarget = seconds;

    /// <summary>Ends the travel at once and returns the object without running <see cref="OnTarget"/>.</summary>
    public void Cancel()
    {
        OnProgressToTarget = null;
        OnCurvedProgressToTarget = null;
        AddToPool();
        _move = false;
    }

    protected override void LateUpdate()
    {
        if (!_move) return;
        float duration = TimeToTarget;
        float t;
        if (!(duration > 0f))
        {
            // no travel time (or a broken one): arrive on this step rather than never
            t = 1f;
            duration = 0f;
            _passedTime = 0f;
        }
        else
        {
            if (_passedTime >= duration) return;
            _passedTime += Time.DeltaTime;
            t = _passedTime / duration;
        }

        float a = animationCurve != null ? animationCurve.Evaluate(t) : System.Math.Min(t, 1f);
        Transform.Position = _initPos + (Target - _initPos) * System.Math.Clamp(a, 0f, 1f);
        OnProgressToTarget?.Invoke(t);
        OnCurvedProgressToTarget?.Invoke(a);

        if (_passedTime >= duration)
        {
            _passedTime = duration;
            ReachedTarget();
        }
    }

    /// <summary>Arrival: <see cref="OnTarget"/>, then <see cref="OnReachedTarget"/>.</summary>
    public virtual void ReachedTarget()
    {
        OnTarget?.Invoke();
        OnReachedTarget();
    }

    /// <summary>What arrival does to the object: back to the pool.</summary>
    public virtual void OnReachedTarget() => Cancel();
}
