using Gatehold.Engine;

namespace Zorvik.ZVObjectPooler;

/// <summary>
/// One entry of a pool list: the template whose copies the pool holds, the pooled class the
/// copies are looked up by, and how many copies to make up front.
/// </summary>
public sealed class Pool
{
    /// <summary>Where this pool's waiting copies sit; set by <see cref="ObjectPooler.Initialize"/>.</summary>
    public Transform? parent;

    /// <summary>The template; its root carries the pooled component.</summary>
    public Template poolBehaviour;

    /// <summary>How many copies are made up front.</summary>
    public int initCount;

    public Pool(Template poolBehaviour, Type behaviourType, int initCount = 0)
    {
        ArgumentNullException.ThrowIfNull(poolBehaviour);
        ArgumentNullException.ThrowIfNull(behaviourType);
        if (!typeof(PoolingBehaviour).IsAssignableFrom(behaviourType))
            throw new ArgumentException($"{behaviourType.FullName} is not a {nameof(PoolingBehaviour)}.", nameof(behaviourType));
        this.poolBehaviour = poolBehaviour;
        BehaviourType = behaviourType;
        this.initCount = initCount;
    }

    /// <summary>A pool of <typeparamref name="T"/> copies made from <paramref name="template"/>.</summary>
    public static Pool Of<T>(Template template, int initCount = 0) where T : PoolingBehaviour => new(template, typeof(T), initCount);

    /// <summary>The pooled class: the key the pool is found by.</summary>
    public Type BehaviourType { get; }

    /// <summary>Copies the template under <paramref name="under"/> and answers its pooled component.</summary>
    internal PoolingBehaviour MakeCopy(Transform? under)
    {
        var root = poolBehaviour.Instantiate(under);
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (BehaviourType.IsInstanceOfType(comps[i]) && !comps[i].IsDestroyed) return (PoolingBehaviour)comps[i];
        SceneObject.Destroy(root);
        throw new InvalidOperationException($"Template '{poolBehaviour.Name}' has no {BehaviourType.FullName} on its root.");
    }
}

/// <summary>A pool list made in a scene builder; walking it walks its pools in order.</summary>
public class ObjectPoolsSO : IEnumerable<Pool>
{
    public List<Pool> pools = new();

    public List<Pool>.Enumerator GetEnumerator() => pools.GetEnumerator();

    IEnumerator<Pool> IEnumerable<Pool>.GetEnumerator() => pools.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => pools.GetEnumerator();
}
