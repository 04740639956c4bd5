using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVObjectPooler;

namespace _Core.Game.Effects;

/// <summary>How long the battle's short effects stay out before they go home.</summary>
internal static class TimedLook
{
    public const float Lifetime = 5f;
}

/// <summary>
/// An effect that shows one of its looks where it is set and goes home five seconds later; each
/// kind keeps its own <c>Type</c> of looks.
/// </summary>
public abstract class TimedLookEffect<TSelf, TKey> : PoolingBehaviour<TSelf>
    where TSelf : TimedLookEffect<TSelf, TKey>
    where TKey : notnull
{
    public EffectDictionary effects = new();
    private Action? addToPool;

    public void Set(TKey type, Vector3 position)
    {
        if (effects.TryGetValue(type, out var look) && look != null) look.SetActive(true);
        Transform.Position = position;
        Invoke(addToPool ??= AddToPool, TimedLook.Lifetime);
    }

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        // over the table itself: its Values view is made at first asking, once for every copy
        foreach (var (_, look) in effects)
            if (look != null) look.SetActive(false);
    }

    public sealed class EffectDictionary : SerializedDictionary<TKey, SceneObject>
    {
    }
}

/// <summary>The hit flash of a melee or dash attack.</summary>
public partial class ATKMeleeEffect : TimedLookEffect<ATKMeleeEffect, MeleeEffectType>
{
}

/// <summary>The puff where a unit comes onto the field.</summary>
public partial class SpawnEffect : TimedLookEffect<SpawnEffect, SpawnEffect.Type>
{
    public enum Type
    {
        Ally = 0,
        Enemy = 1,
    }
}

/// <summary>The particles where a unit dies.</summary>
public partial class UnitDieEffect : TimedLookEffect<UnitDieEffect, DieEffectType>
{
}

/// <summary>The blast of an exploding unit: one look, home five seconds after each take.</summary>
public sealed class UnitExplosionEffect : PoolingBehaviour<UnitExplosionEffect>
{
    private Action? addToPool;

    public override void OnGetFromPool()
    {
        base.OnGetFromPool();
        Invoke(addToPool ??= AddToPool, TimedLook.Lifetime);
    }

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>A ranged unit's shot: it flies onto its target, then plays its impact and goes home.</summary>
public partial class ATKRangedEffect : PoolingBehaviour<ATKRangedEffect>
{
    public EffectDictionary effects = new();
    private RangedEffectType _type;

    /// <summary>What the shooter keeps with this shot for its landing, made once for the pooled shot.</summary>
    internal object? Landing;

    public void Set(RangedEffectType type, Vector3 position)
    {
        _type = type;
        if (effects.TryGetValue(type, out var look) && look?.Projectile != null) look.Projectile.SetActive(true);
        Transform.Position = position;
    }

    // the flight's state and its callbacks live on the pooled shot, so a shot allocates nothing
    private Transform? flightTarget;
    private Vector3 flightStart, flightPoint;
    private float flightProgress;
    private Func<float>? getFlight;
    private Action<float>? setFlight;
    private Action? moveComplete;

    /// <summary>A flight whose progress runs at <paramref name="speed"/> per second, following the target.</summary>
    public Tween MoveTo(Transform target, float speed)
    {
        ArgumentNullException.ThrowIfNull(target);
        // as the library's target move: from here onto the target, the last point seen if it goes
        flightTarget = target;
        flightStart = Transform.Position;
        flightPoint = target.Position;
        flightProgress = 0f;
        arrived = null;
        // the flight goes with its shot: one that outlived a battle left behind would land on a scene
        // that is gone and start the impact's wait on a shot that no longer exists
        var tween = Tween.To(getFlight ??= GetFlight, setFlight ??= SetFlight, 1f, 1f / speed).SetTarget(Transform).SetEase(Ease.Linear)
            .SetLink(SceneObject);
        tween.OnComplete(moveComplete ??= OnMoveComplete);
        return tween;
    }

    private Action? arrived;
    private Action? landAndArrive;

    /// <summary>
    /// As <see cref="MoveTo(Transform, float)"/>, then <paramref name="then"/> once the shot has landed
    /// (its impact started), without a completion closure for each shot.
    /// </summary>
    public Tween MoveTo(Transform target, float speed, Action then)
    {
        var tween = MoveTo(target, speed);
        arrived = then;
        tween.OnComplete(landAndArrive ??= LandAndArrive);
        return tween;
    }

    private void LandAndArrive()
    {
        var then = arrived;
        arrived = null;
        try
        {
            OnMoveComplete();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween OnComplete");
        }
        then?.Invoke();
    }

    private float GetFlight() => flightProgress;

    private void SetFlight(float p)
    {
        flightProgress = p;
        // a unit taken off the field is parked switched off: the shot ends where it last was
        if (flightTarget != null && flightTarget.SceneObject.IsAlive() && flightTarget.SceneObject.ActiveInHierarchy) flightPoint = flightTarget.Position;
        Transform.Position = flightStart * (1f - p) + flightPoint * p;
    }

    public void OnMoveComplete()
    {
        // a look with no impact to wait for still goes home, or the pool would leak it
        if (!effects.TryGetValue(_type, out var look) || look?.Impact == null)
        {
            AddToPool();
            return;
        }
        look.Projectile?.SetActive(false);
        look.Impact.SceneObject.SetActive(true);
        look.Impact.Play();
        impact = look.Impact;
        impactStarted = false;
        impactWaited = 0f;
        impactFrame = Time.FrameCount;
        StepImpact();
    }

    // the wait for the impact to play out, stepped once a frame: a field, not a routine per shot
    private ParticleSystem? impact;
    private bool impactStarted;
    private float impactWaited;
    private int impactFrame;

    protected override void LateUpdate()
    {
        if (impact != null && impactFrame != Time.FrameCount) StepImpact();
    }

    private void StepImpact()
    {
        var playing = impact!;
        if (!impactStarted)
        {
            // an impact that never starts must not keep the shot out of its pool for good
            if (!playing.IsPlaying && impactWaited < 1f)
            {
                impactWaited += Time.DeltaTime;
                return;
            }
            impactStarted = true;
        }
        if (playing.IsPlaying) return;
        impact = null;
        AddToPool();
    }

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        impact = null;
        foreach (var (_, look) in effects)
        {
            if (look == null) continue;
            look.Projectile?.SetActive(false);
            look.Impact?.SceneObject.SetActive(false);
        }
    }

    /// <summary>One look: the flying part and the particles of its hit.</summary>
    public sealed class Effect
    {
        public SceneObject? Projectile;
        public ParticleSystem? Impact;
    }

    public sealed class EffectDictionary : SerializedDictionary<RangedEffectType, Effect>
    {
    }
}
