using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVHelpers.Base;

namespace Zorvik.ZVObjectPooler;

/// <summary>
/// The scene's pool registry. Pools are keyed by the pooled class; taking reuses a waiting copy
/// or makes a new one, returning queues the object again. After warm-up neither allocates.
/// </summary>
public class ObjectPooler : Singleton<ObjectPooler>
{
    public const string NoInstanceMessage = "There is no Instance of ObjectPooler";
    public const string NoPoolMessage = "There is no {0} in pool";

    private sealed class Slot
    {
        public required Pool Pool;
        public required Queue<PoolingBehaviour> Waiting;
        // copies made, at the start and since
        public int Made;
    }

    private readonly Dictionary<Type, Slot> slots = new();
    private readonly Dictionary<Type, Queue<PoolingBehaviour>> poolDictionary = new();

    /// <summary>The pools have been built.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>This scene's pool lists, in order; set by the scene builder.</summary>
    public List<ObjectPoolsSO> PoolsCollection { get; } = new();

    /// <summary>The waiting (inactive) copies of each pooled class.</summary>
    public IReadOnlyDictionary<Type, Queue<PoolingBehaviour>> PoolDictionary => poolDictionary;

    /// <summary>How many copies of T wait in the pool; 0 when there is no such pool.</summary>
    public int WaitingCount<T>() where T : PoolingBehaviour =>
        slots.TryGetValue(typeof(T), out var slot) ? slot.Waiting.Count : 0;

    /// <summary>Builds every pool of <see cref="PoolsCollection"/> once, making each pool's first copies.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        slots.Clear();
        poolDictionary.Clear();
        for (int l = 0; l < PoolsCollection.Count; l++) BuildPools(PoolsCollection[l]);
    }

    /// <summary>
    /// Adds a pool list; when the pools are already built, its pools are built at once. A screen made
    /// after the scene's start-up brings its own pools this way.
    /// </summary>
    public void AddPools(ObjectPoolsSO list)
    {
        if (list == null || PoolsCollection.Contains(list)) return;
        PoolsCollection.Add(list);
        if (IsInitialized) BuildPools(list);
    }

    private void BuildPools(ObjectPoolsSO? list)
    {
        if (list == null) return;
        for (int p = 0; p < list.pools.Count; p++)
        {
            var pool = list.pools[p];
            if (pool == null) continue;
            var type = pool.BehaviourType;
            if (slots.ContainsKey(type))
            {
                Log.Error($"ObjectPooler: a second pool for {type.FullName} (template '{pool.poolBehaviour.Name}') is skipped.");
                continue;
            }
            var holder = new SceneObject(type.Name + " Pool");
            holder.Transform.SetParent(Transform, keepWorld: false);
            pool.parent = holder.Transform;
            var queue = new Queue<PoolingBehaviour>(System.Math.Max(pool.initCount, 0));
            try
            {
                for (int i = 0; i < pool.initCount; i++)
                {
                    var copy = pool.MakeCopy(pool.parent);
                    copy.SceneObject.SetActive(false);
                    copy.IsInPool = true;
                    queue.Enqueue(copy);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"ObjectPooler: filling the {type.Name} pool");
            }
            // the holder has room for every copy home at once, whatever order they come in
            holder.Transform.ReserveChildren(queue.Count);
            slots.Add(type, new Slot { Pool = pool, Waiting = queue, Made = queue.Count });
            poolDictionary.Add(type, queue);
        }
    }

    /// <summary>
    /// Takes a T, puts it under <paramref name="parent"/> (the scene root when null) at local
    /// position 0 and scale 1, switches it on and runs its get hook. Null (with a warning) when
    /// the scene has no pooler; throws when no pool holds T.
    /// </summary>
    /// <summary>Whether a pool of <typeparamref name="T"/> is set up (a bare test world may leave out the looks).</summary>
    public static bool HasPool<T>() where T : PoolingBehaviour => Instance is { } pooler && pooler.poolDictionary.ContainsKey(typeof(T));

    public static T? Get<T>(Transform? parent = null, bool worldPositionStays = false) where T : PoolingBehaviour
    {
        var pooler = Instance;
        if (pooler == null)
        {
            Log.Warning(NoInstanceMessage);
            return null;
        }
        var obj = pooler.TakeOut<T>() ?? throw MissingPool(typeof(T));
        var t = obj.Transform;
        t.SetParent(parent, worldPositionStays);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        // switched on only once placed, so its enable sees where it is
        obj.SceneObject.SetActive(true);
        obj.OnGetFromPool();
        return obj;
    }

    /// <summary>
    /// Hands an object back: its return hook runs, its delayed calls, routines and tweens stop,
    /// and it waits switched off under its pool. An object already waiting is left alone; one
    /// whose class has no pool is destroyed.
    /// </summary>
    public static void Add<T>(T obj) where T : PoolingBehaviour
    {
        if (!obj.IsAlive()) return;
        var pooler = Instance;
        if (pooler == null)
        {
            Log.Warning(NoInstanceMessage);
            return;
        }
        pooler.PutBack(obj, typeof(T));
    }

    /// <summary>
    /// Returns <paramref name="obj"/> after <paramref name="seconds"/> of game time; the caller runs the routine.
    /// If the object went home some other way and was taken again meanwhile, it is left with its new user.
    /// </summary>
    public static IEnumerator Add<T>(T obj, float seconds) where T : PoolingBehaviour
    {
        int use = obj.Uses;
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (Instance == null)
        {
            Log.Warning(NoInstanceMessage);
            yield break;
        }
        if (obj.Uses != use) yield break;
        Add(obj);
    }

    /// <summary>A waiting T switched on (a new copy when none waits), not yet placed; null when no pool holds T.</summary>
    public T? GetFromPool<T>() where T : PoolingBehaviour
    {
        var obj = TakeOut<T>();
        obj?.SceneObject.SetActive(true);
        return obj;
    }

    /// <summary>The first pool, in list order, whose template is a T.</summary>
    public Pool GetPool<T>() where T : PoolingBehaviour
    {
        if (slots.TryGetValue(typeof(T), out var slot)) return slot.Pool;
        for (int l = 0; l < PoolsCollection.Count; l++)
        {
            var list = PoolsCollection[l];
            if (list == null) continue;
            for (int p = 0; p < list.pools.Count; p++)
            {
                var pool = list.pools[p];
                if (pool != null && typeof(T).IsAssignableFrom(pool.BehaviourType)) return pool;
            }
        }
        throw MissingPool(typeof(T));
    }

    private T? TakeOut<T>() where T : PoolingBehaviour
    {
        // a pooler asked before its owner set it up builds its pools now rather than fail
        if (!IsInitialized) Initialize();
        if (!slots.TryGetValue(typeof(T), out var slot)) return null;
        var queue = slot.Waiting;
        while (queue.Count > 0)
        {
            var waiting = queue.Dequeue();
            // something destroyed it while it waited: drop it
            if (!waiting.IsAlive()) continue;
            waiting.IsInPool = false;
            waiting.Uses++;
            return waiting as T;
        }
        // dry: the pool grows; the copy joins the queue at its first return, which has its room
        // now, so every copy home at once grows nothing later
        var copy = slot.Pool.MakeCopy(null);
        copy.SceneObject.SetActive(false);
        copy.Uses++;
        slot.Made++;
        queue.EnsureCapacity(slot.Made);
        if (slot.Pool.parent.IsAliveTransform()) slot.Pool.parent.ReserveChildren(slot.Made);
        return copy as T;
    }

    private void PutBack(PoolingBehaviour obj, Type type)
    {
        // a second return would queue it twice and hand one object to two takers
        if (obj.IsInPool) return;
        if (!IsInitialized) Initialize();
        try
        {
            obj.OnAddToPool();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{obj.GetType().Name}.OnAddToPool on '{obj.Name}'");
        }
        if (!obj.IsAlive() || obj.IsInPool) return; // the hook destroyed or returned it
        Quiet(obj.SceneObject);
        if (!slots.TryGetValue(type, out var slot) || !slot.Pool.parent.IsAliveTransform())
        {
            SceneObject.Destroy(obj.SceneObject);
            return;
        }
        obj.IsInPool = true;
        slot.Waiting.Enqueue(obj);
        obj.SceneObject.SetActive(false);
        obj.Transform.SetParent(slot.Pool.parent, keepWorld: true);
    }

    /// <summary>Stops everything an object and its children still had pending: delayed calls, routines, tweens.</summary>
    private static void Quiet(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Scheduler.CancelInvokesOf(c);
            Scheduler.StopAllOf(c);
        }
        // tweens on its transform, its components or linked to it; a sequence holding one goes whole
        Tween.KillAll(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Quiet(t.GetChild(i).SceneObject);
    }

    private static InvalidOperationException MissingPool(Type type) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoPoolMessage, type.FullName ?? type.Name));
}

internal static class PoolTransformExtensions
{
    public static bool IsAliveTransform([NotNullWhen(true)] this Transform? t) => t != null && t.SceneObject.IsAlive();
}
