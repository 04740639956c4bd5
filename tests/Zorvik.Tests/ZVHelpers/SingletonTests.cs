/*
 * Checks how Singleton picks and keeps its one Instance, using two managers: SceneManagerThing,
 * which is bound to its scene, and Keeper, which overrides DontDestroy to outlive scene loads. The
 * tests create components, load registered scenes through a HeadlessHost of their own, and then
 * compare Instance with the object they made. Duplicates are settled in opposite ways: the newest
 * scene-bound manager wins, but the first persistent one does.
 */
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVHelpers.Base;

namespace Zorvik.Tests.ZVHelpers;

public class SingletonTests
{
    private sealed class SceneManagerThing : Singleton<SceneManagerThing>
    {
        /// <summary>
        /// Counts OnAwake calls, so a test can tell a single wake from a repeated one.
        /// </summary>
        public int Awakes;
        protected override void OnAwake() => Awakes++;
    }

    private sealed class Keeper : Singleton<Keeper>
    {
        public int Awakes, SceneChanges;
        public override bool DontDestroy => true;
        protected override void OnAwake() => Awakes++;
        protected override void OnSceneChange() => SceneChanges++;
    }

    [Fact]
    public void Instance_read_before_creation_is_kept_and_wakes_once()
    {
        using var host = new HeadlessHost();
        SceneManagerThing? early = null;
        // Inside Build the new component has not woken yet, as the zero count shows, so Instance
        // must find it some other way. When it wakes later it must recognise itself as the current
        // instance and not as a duplicate.
        var made = host.Build(() =>
        {
            var m = new SceneObject("m").AddComponent<SceneManagerThing>();
            early = SceneManagerThing.Instance; // before its creation handler ran
            Assert.Equal(0, m.Awakes);
            return m;
        });
        Assert.Same(made, early);
        Assert.Same(made, SceneManagerThing.Instance);
        Assert.Equal(1, made.Awakes);
    }

    [Fact]
    public void Instance_is_null_until_an_object_exists()
    {
        using var host = new HeadlessHost();
        Assert.Null(SceneManagerThing.Instance);
        var m = new SceneObject("m").AddComponent<SceneManagerThing>();
        Assert.Same(m, SceneManagerThing.Instance);
    }

    /// <summary>
    /// Scene A makes no manager, so three reads in a row give null. That remembered miss has to be
    /// dropped in two cases: when a manager wakes by itself, and when scene B is loaded and brings
    /// one.
    /// </summary>
    [Fact]
    public void A_missing_manager_is_not_searched_for_again_until_one_wakes_or_a_scene_loads()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "A", _ => { });
        SceneManager.Register(1, "B", _ => new SceneObject("m").AddComponent<SceneManagerThing>());
        host.LoadScene("A");
        for (int i = 0; i < 3; i++) Assert.Null(SceneManagerThing.Instance);

        // one that wakes after the miss sets itself
        var woken = new SceneObject("m").AddComponent<SceneManagerThing>();
        Assert.Same(woken, SceneManagerThing.Instance);
        SceneObject.Destroy(woken.SceneObject);
        // The Step lets the destruction finish; after it Instance must read as null, not as the
        // dead object.
        host.Step();
        Assert.Null(SceneManagerThing.Instance);

        // a new scene is looked through again
        host.LoadScene("B");
        Assert.NotNull(SceneManagerThing.Instance);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Both managers wake once, and the older one is gone after the Step.
    /// </summary>
    [Fact]
    public void The_newest_scene_bound_manager_wins()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<SceneManagerThing>();
        var second = new SceneObject("b").AddComponent<SceneManagerThing>();
        host.Step();
        Assert.False(first.IsAlive());
        Assert.Same(second, SceneManagerThing.Instance);
        Assert.Equal(1, first.Awakes);
        Assert.Equal(1, second.Awakes);
    }

    /// <summary>
    /// Home builds the keeper below a holder, and it must leave that parent to survive the next
    /// load. Game then builds a second Keeper, which has to go: Instance stays the same, Awakes
    /// stays 1 and FindAll finds one copy.
    /// </summary>
    [Fact]
    public void The_first_persistent_manager_wins_moves_to_the_root_and_hears_each_load()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "Home", _ =>
        {
            var holder = new SceneObject("holder");
            new SceneObject("keeper", parent: holder.Transform).AddComponent<Keeper>();
        });
        SceneManager.Register(1, "Game", _ => new SceneObject("keeper").AddComponent<Keeper>());
        host.LoadScene("Home");
        var keeper = Keeper.Instance!;
        Assert.Null(keeper.Transform.Parent);
        Assert.Equal(1, keeper.SceneChanges); // the load that made it also notifies

        host.LoadScene("Game");
        Assert.Same(keeper, Keeper.Instance);
        Assert.Equal(2, keeper.SceneChanges);
        Assert.Equal(1, keeper.Awakes);
        var copies = new List<Keeper>();
        SceneManager.FindAll(copies);
        Assert.Single(copies);
    }

    [Fact]
    public void A_destroyed_persistent_manager_stops_hearing_loads()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "Home", _ => { });
        var keeper = new SceneObject("k").AddComponent<Keeper>();
        // The keeper subscribes on creation. If it did not unsubscribe when destroyed, the event
        // would go on calling a dead object at each load.
        Assert.Equal(1, SceneManager.SceneLoaded.ListenerCount);
        SceneObject.Destroy(keeper.SceneObject);
        host.Step();
        Assert.Equal(0, SceneManager.SceneLoaded.ListenerCount);
        host.LoadScene("Home");
        Assert.Equal(0, keeper.SceneChanges);
    }

    /// <summary>
    /// Loading Home twice runs its builder twice. Instance must move to the second copy, since the
    /// first went away with its scene.
    /// </summary>
    [Fact]
    public void After_its_scene_unloads_a_scene_bound_instance_reads_as_the_new_copy()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "Home", _ => new SceneObject("m").AddComponent<SceneManagerThing>());
        host.LoadScene("Home");
        var old = SceneManagerThing.Instance;
        host.LoadScene("Home");
        Assert.NotSame(old, SceneManagerThing.Instance);
        Assert.True(SceneManagerThing.Instance.IsAlive());
    }
}
