using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVObjectPooler;

namespace Zorvik.Tests.ZVObjectPooler;

/// <summary>A pooled thing that writes down its hooks and can leave work pending.</summary>
public sealed class Spark : PoolingBehaviour<Spark>
{
    public readonly List<string> Calls = new();
    public int Fired;
    public int Ticks;

    protected override void OnEnable() => Calls.Add("enable");
    protected override void OnDisable() => Calls.Add("disable");
    protected override void Update() => Ticks++;

    public override void OnGetFromPool()
    {
        Calls.Add("get:" + (SceneObject.ActiveInHierarchy ? "active" : "inactive"));
        base.OnGetFromPool();
    }

    public override void OnAddToPool()
    {
        Calls.Add("return:" + (SceneObject.ActiveInHierarchy ? "active" : "inactive"));
        base.OnAddToPool();
    }

    public void Fire() => Fired++;

    public IEnumerator FireEveryFrame()
    {
        while (true)
        {
            yield return null;
            Fired++;
        }
    }
}

/// <summary>A pooled thing that does nothing but tick: for counting bytes.</summary>
public sealed class Mote : PoolingBehaviour<Mote>
{
    public int Ticks;
    protected override void Update() => Ticks++;
}

/// <summary>A second pooled class that no pool holds.</summary>
public sealed class Ember : PoolingBehaviour<Ember> { }

/// <summary>A child's component, to see that a return quiets the whole object.</summary>
public sealed class ChildTimer : Component
{
    public int Fired;
    public void Fire() => Fired++;
}

internal static class PoolFixture
{
    public static int Built;

    public static Template SparkTemplate(string name = "Spark") => new(name, () =>
    {
        Built++;
        var root = new SceneObject(name);
        root.AddComponent<Spark>();
        new SceneObject("child", parent: root.Transform).AddComponent<ChildTimer>();
        return root;
    });

    /// <summary>A pooler holding one list with the given pools, initialised.</summary>
    public static ObjectPooler Pooler(params Pool[] pools)
    {
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        var list = new ObjectPoolsSO();
        list.pools.AddRange(pools);
        pooler.PoolsCollection.Add(list);
        pooler.Initialize();
        return pooler;
    }

    public static HeadlessHost Host(float delta = 0.1f)
    {
        Built = 0;
        return new HeadlessHost(frameDelta: delta);
    }
}
