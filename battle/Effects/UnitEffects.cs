using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVObjectPooler;

namespace _Core.Game.Effects;

/// <summary>Shared by the effects that show one look for five seconds and then go home.</summary>
internal static class TimedLook
{
    public const float Lifetime = 5f;

    public static void Show<TKey>(Component effect, SerializedDictionary<TKey, SceneObject> looks, TKey type, Vector3 position, Action addToPool)
        where TKey : notnull
    {
        if (looks.TryGetValue(type, out var look) && look != null) look.SetActive(true);
        effect.Transform.Position = position;
        effect.Invoke(addToPool, Lifetime);
    }

    public static void HideAll<TKey>(SerializedDictionary<TKey, SceneObject> looks) where TKey : notnull
    {
        foreach (var look in looks.Values)
            if (look != null) look.SetActive(false);
    }
}

/// <summary>The hit flash of a melee or dash attack.</summary>
public partial class ATKMeleeEffect : PoolingBehaviour<ATKMeleeEffect>
{
    public EffectDictionary effects = new();
    private Action? addToPool;

    public void Set(Type type, Vector3 position) => TimedLook.Show(this, effects, type, position, addToPool ??= AddToPool);

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        TimedLook.HideAll(effects);
    }

    public sealed class EffectDictionary : SerializedDictionary<Type, SceneObject>
    {
    }
}

/// <summary>The puff where a unit comes onto the field.</summary>
public partial class SpawnEffect : PoolingBehaviour<SpawnEffect>
{
    public EffectDictionary effects = new();
    private Action? addToPool;

    public void Set(Type type, Vector3 position) => TimedLook.Show(this, effects, type, position, addToPool ??= AddToPool);

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        TimedLook.HideAll(effects);
    }

    public sealed class EffectDictionary : SerializedDictionary<Type, SceneObject>
    {
    }
}

/// <summary>The particles where a unit dies.</summary>
public partial class UnitDieEffect : PoolingBehaviour<UnitDieEffect>
{
    public EffectDictionary effects = new();
    private Action? addToPool;

    public void Set(Type type, Vector3 position) => TimedLook.Show(this, effects, type, position, addToPool ??= AddToPool);

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        TimedLook.HideAll(effects);
    }

    public sealed class EffectDictionary : SerializedDictionary<Type, SceneObject>
    {
    }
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
    private Type _type;

    public void Set(Type type, Vector3 position)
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
        var tween = Tween.To(getFlight ??= GetFlight, setFlight ??= SetFlight, 1f, 1f / speed).SetTarget(Transform).SetEase(Ease.Linear);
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
        if (flightTarget != null && flightTarget.SceneObject.IsAlive()) flightPoint = flightTarget.Position;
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
        StartRoutine(ReturnAfterImpact(look.Impact));
    }

    private IEnumerator ReturnAfterImpact(ParticleSystem impact)
    {
        // an impact that never starts must not keep the shot out of its pool for good
        float waited = 0f;
        while (!impact.IsPlaying && waited < 1f)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        while (impact.IsPlaying) yield return null;
        AddToPool();
    }

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        foreach (var look in effects.Values)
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

    public sealed class EffectDictionary : SerializedDictionary<Type, Effect>
    {
    }
}
