using Gatehold.Engine;

namespace Zorvik.ZVObjectPooler;

/// <summary>Base of every pooled scene component: the hooks the pooler calls and the way home.</summary>
public abstract class PoolingBehaviour : Component
{
    /// <summary>Waiting in its pool's queue (inactive); false while in use.</summary>
    public bool IsInPool { get; internal set; }

    /// <summary>Grows each time the object is taken out, so a late return can tell a later use from its own.</summary>
    internal int Uses { get; set; }

    /// <summary>Runs after the object has been taken out, placed and switched on.</summary>
    public virtual void OnGetFromPool()
    {
    }

    /// <summary>Runs when the object is handed back, before it is queued; overrides reset and call the base.</summary>
    public virtual void OnAddToPool()
    {
    }

    /// <summary>Returns this object to its pool.</summary>
    public abstract void AddToPool();
}

/// <summary>The pooled base for a concrete class T (T derives from PoolingBehaviour&lt;T&gt;).</summary>
public abstract class PoolingBehaviour<T> : PoolingBehaviour where T : PoolingBehaviour<T>
{
    /// <summary>Heard once, at the next return; every subscriber is dropped then.</summary>
    public event Action<T>? OnAddToPoolEvent;

    /// <summary>Takes a T from its pool and puts it under <paramref name="parent"/> (the scene root when null).</summary>
    public static T? GetFromPool(Transform? parent = null) => ObjectPooler.Get<T>(parent, false);

    public override void AddToPool()
    {
        // already home: a second return changes nothing, and its subscribers wait for the real one
        if (IsInPool) return;
        var self = (T)this;
        var handlers = OnAddToPoolEvent;
        // dropped before the raise, so a handler may subscribe again for the return after this one
        OnAddToPoolEvent = null;
        if (handlers != null)
        {
            foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            {
                try { handler(self); }
                catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnAddToPoolEvent on '{Name}'"); }
            }
        }
        ObjectPooler.Add(self);
    }
}
