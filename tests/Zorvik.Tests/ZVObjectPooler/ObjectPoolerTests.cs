/*
 * Checks the object pooler from building its first copies to destroying strays, against a headless
 * engine host. A test opens a host first, because PoolFixture.Host sets the Built counter back to
 * zero, and then builds a pooler, whose first copies are counted there. Takes and returns mostly
 * go through the pooled classes themselves, such as Spark.GetFromPool and AddToPool, which find
 * the running pooler without being handed it. Results are read back from the queue length, the
 * Built counter, the hook calls that Spark writes down and the host's log.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVObjectPooler.Helpers.Components;

namespace Zorvik.Tests.ZVObjectPooler;

/// <summary>
/// The tests share static state, namely PoolFixture.Built and the pooler found by the static calls,
/// so they rely on xUnit running the tests of one class one after another.
/// </summary>
public class ObjectPoolerTests
{
    [Fact]
    public void Initialize_makes_the_first_copies_inactive_under_a_named_holder_once()
    {
        using var host = PoolFixture.Host();
        // PoolFixture.Pooler has already called Initialize when it returns, so the call below is
        // the second one.
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 3));
        pooler.Initialize(); // a second call builds nothing more

        Assert.True(pooler.IsInitialized);
        // Built goes up once per run of the template, so 3 means one run for each requested copy.
        // The holder also counts 3 because each copy's own child hangs under that copy and not
        // under the holder.
        Assert.Equal(3, PoolFixture.Built);
        var holder = pooler.Transform.Find("Spark Pool");
        Assert.NotNull(holder);
        Assert.Equal(3, holder.ChildCount);
        Assert.All(holder.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(3, pooler.WaitingCount<Spark>());
        Assert.Same(pooler.PoolDictionary[typeof(Spark)], pooler.PoolDictionary[typeof(Spark)]);
    }

    [Fact]
    public void A_pool_list_added_after_the_start_up_is_built_at_once_and_only_once()
    {
        using var host = PoolFixture.Host();
        var pooler = PoolFixture.Pooler();
        pooler.Initialize();
        // The same list object is passed in twice on purpose. Building it again would give 4
        // waiting copies instead of 2, or log a second pool for Spark.
        var late = new ObjectPoolsSO { pools = { Pool.Of<Spark>(PoolFixture.SparkTemplate(), 2) } };
        pooler.AddPools(late);
        pooler.AddPools(late);
        Assert.Equal(2, pooler.WaitingCount<Spark>());
        Assert.Equal(2, PoolFixture.Built);
        Assert.NotNull(Spark.GetFromPool());
    }

    [Fact]
    public void Taking_past_the_first_copies_grows_the_pool_and_every_copy_is_queued_on_return()
    {
        using var host = PoolFixture.Host();
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        // ToList runs the takes here and now. Left lazy, each later pass over the sequence would
        // take further copies and spoil the counts. One copy was prepared, so the other three are
        // built on demand: 1 + 3 = 4.
        var taken = Enumerable.Range(0, 4).Select(_ => Spark.GetFromPool()!).ToList();
        Assert.Equal(4, taken.Distinct().Count());
        Assert.Equal(4, PoolFixture.Built);
        Assert.Equal(0, pooler.WaitingCount<Spark>());

        // Copies go back in the order they were taken, which puts taken[0] at the front of the
        // queue for the check below.
        foreach (var s in taken) s.AddToPool();
        Assert.Equal(4, pooler.WaitingCount<Spark>());
        Assert.All(taken, s => Assert.Same(pooler.GetPool<Spark>().parent, s.Transform.Parent));
        // the queue hands them back oldest first and makes nothing new
        Assert.Same(taken[0], Spark.GetFromPool());
        Assert.Equal(4, PoolFixture.Built);
    }

    [Fact]
    public void An_empty_pool_makes_a_copy_for_every_take_until_copies_come_back()
    {
        using var host = PoolFixture.Host();
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 0));
        // A size of 0 is a valid pool: nothing is built up front, but the template is registered,
        // so the first take can build from it.
        Assert.Equal(0, PoolFixture.Built);
        var a = Spark.GetFromPool()!;
        a.AddToPool();
        Assert.Same(a, Spark.GetFromPool());
        Assert.Equal(1, PoolFixture.Built);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_taken_object_starts_active_at_local_zero_and_scale_one_under_its_new_parent(bool worldPositionStays)
    {
        using var host = PoolFixture.Host();
        PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        var first = Spark.GetFromPool()!;
        // Moves and squashes the object before its return, so that the zero position and unit
        // scale seen later must come from a reset and not from an untouched transform.
        first.Transform.LocalPosition = new Vector3(3, 4, 5);
        first.Transform.LocalScale = new Vector3(0.2f, 7, 1);
        first.AddToPool();

        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, -2, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Both values of the flag must end in the same local pose. With a local position of zero
        // the world position equals the parent's, (10, -2, 0), whatever the parent's scale of 2.
        var again = ObjectPooler.Get<Spark>(parent.Transform, worldPositionStays)!;

        Assert.Same(first, again);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(new Vector3(10, -2, 0), again.Transform.Position);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.False(again.IsInPool);
    }

    [Fact]
    public void Hooks_run_in_order_enable_then_get_and_return_while_active_then_disable()
    {
        using var host = PoolFixture.Host();
        PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        var s = Spark.GetFromPool()!;
        var heard = new List<string>();
        // The handler notes how many hooks have run at the moment it is called, so "event:0" means
        // that it came before the return hook.
        s.OnAddToPoolEvent += x => heard.Add("event:" + s.Calls.Count);
        // Drops the enable and get entries of the first take, so the list holds just one return
        // followed by one take.
        s.Calls.Clear();
        s.AddToPool();
        Spark.GetFromPool();

        // the event is raised before the return hook, which runs while the object is still on
        Assert.Equal(["event:0"], heard);
        Assert.Equal(["return:active", "disable", "enable", "get:active"], s.Calls);
    }

    [Fact]
    public void The_return_event_is_heard_once_and_a_handler_may_subscribe_for_the_next_return()
    {
        using var host = PoolFixture.Host();
        PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        var s = Spark.GetFromPool()!;
        int once = 0, again = 0;
        s.OnAddToPoolEvent += _ => once++;
        // Renew subscribes itself again while it is being called. The first return makes again 1
        // and renews, the second makes it 2 and stops, and the third finds no handler, so three
        // returns leave it at 2.
        void Renew(Spark x) { again++; if (again < 2) x.OnAddToPoolEvent += Renew; }
        s.OnAddToPoolEvent += Renew;
        // Added last, so the two counting handlers have run by the time it throws.
        s.OnAddToPoolEvent += _ => throw new InvalidOperationException("boom");

        s.AddToPool();
        // This take has to yield s again. Had the exception kept s out of the queue, the pool
        // would have built another copy and Renew, which is bound to s, would have stayed at 1.
        Spark.GetFromPool()!.AddToPool();
        Spark.GetFromPool()!.AddToPool();

        Assert.Equal(1, once);
        Assert.Equal(2, again);
        Assert.True(s.IsInPool); // a failing handler does not keep the object out
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void A_second_return_changes_nothing_so_two_later_takers_get_two_objects()
    {
        using var host = PoolFixture.Host();
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 0));
        var s = Spark.GetFromPool()!;
        int heard = 0;
        s.AddToPool();
        // Subscribed while s is already in the pool. The two returns that follow are ignored, so
        // they must neither raise this event nor use up the subscription.
        s.OnAddToPoolEvent += _ => heard++;
        s.AddToPool();
        ObjectPooler.Add(s);

        Assert.Equal(1, pooler.WaitingCount<Spark>());
        Assert.Equal(1, s.Calls.Count(c => c.StartsWith("return")));
        var a = Spark.GetFromPool();
        // One copy is waiting, so the second take has to build. If s had been queued twice, a and
        // b would be the same object in two users' hands.
        var b = Spark.GetFromPool();
        Assert.NotSame(a, b);
        Assert.Equal(0, heard); // kept for the object's real next return
    }

    [Fact]
    public void Asking_for_a_class_with_no_pool_fails_with_its_name()
    {
        using var host = PoolFixture.Host();
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        string expected = $"There is no {typeof(Ember).FullName} in pool";

        Assert.Equal(expected, Assert.Throws<InvalidOperationException>(() => Ember.GetFromPool()).Message);
        Assert.Equal(expected, Assert.Throws<InvalidOperationException>(() => pooler.GetPool<Ember>()).Message);
        // The pooler's own GetFromPool answers null for a missing pool, while the static take and
        // GetPool throw. Callers of the instance method must check the result.
        Assert.Null(pooler.GetFromPool<Ember>());
    }

    [Fact]
    public void Returning_an_object_whose_class_has_no_pool_destroys_it()
    {
        using var host = PoolFixture.Host();
        // A pooler has to be running here: with one, an object of an unknown class is destroyed on
        // return, whereas without a pooler it is left as it is.
        PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 0));
        var ember = new SceneObject("ember").AddComponent<Ember>();
        ember.AddToPool();
        Assert.False(ember.IsAlive());
    }

    [Fact]
    public void A_second_pool_for_one_class_is_skipped_with_a_log_line_and_the_rest_still_build()
    {
        using var host = PoolFixture.Host();
        var first = PoolFixture.SparkTemplate("First");
        var second = PoolFixture.SparkTemplate("Second");
        // Assembled by hand because PoolFixture.Pooler puts its pools into a single list, and the
        // clash here has to be between two lists.
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        var a = new ObjectPoolsSO();
        a.pools.Add(Pool.Of<Spark>(first, 1));
        var b = new ObjectPoolsSO();
        b.pools.Add(Pool.Of<Spark>(second, 2));
        // Ember stands after the refused Spark pool in the same list, so its one waiting copy
        // shows that the refusal does not end the building.
        b.pools.Add(Pool.Of<Ember>(new Template("Ember", () =>
        {
            var o = new SceneObject("Ember");
            o.AddComponent<Ember>();
            return o;
        }), 1));
        pooler.PoolsCollection.Add(a);
        pooler.PoolsCollection.Add(b);
        pooler.Initialize();

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("second pool for " + typeof(Spark).FullName));
        Assert.Equal(1, pooler.WaitingCount<Spark>());
        Assert.Equal(1, pooler.WaitingCount<Ember>());
        Assert.Equal("First", Spark.GetFromPool()!.Name);
        // The first take empties the queue and this one makes the pool grow, so the name shows
        // that growth also uses the template registered first.
        Assert.Equal("First", Spark.GetFromPool()!.Name);
    }

    [Fact]
    public void Without_a_pooler_taking_answers_null_and_returning_leaves_the_object_each_with_a_warning()
    {
        using var host = PoolFixture.Host();
        var loose = new SceneObject("loose").AddComponent<Spark>();

        Assert.Null(Spark.GetFromPool());
        loose.AddToPool();

        Assert.True(loose.IsAlive());
        Assert.True(loose.SceneObject.ActiveSelf);
        // One warning comes from the take and one from the return.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "There is no Instance of ObjectPooler"));
    }

    [Fact]
    public void A_return_cancels_the_pending_delayed_calls_routines_and_tweens_of_the_object_and_its_children()
    {
        using var host = PoolFixture.Host();
        PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        var s = Spark.GetFromPool()!;
        var child = s.Transform.GetChild(0).SceneObject.GetComponent<ChildTimer>()!;
        host.Step();
        // A frame lasts 0.1 s here, so both delayed calls would fall due after about five frames,
        // well within the eleven that the test steps through.
        s.Invoke(s.Fire, 0.5f);
        child.Invoke(child.Fire, 0.5f);
        s.StartRoutine(s.FireEveryFrame());
        s.Transform.DoMove(new Vector3(50, 0, 0), 1f);
        child.Transform.DoScale(3f, 1f);
        host.Step();
        // The routine may already have fired during the step above, so the later check compares
        // with this count and not with zero.
        int firedBefore = s.Fired;

        s.AddToPool();
        // Read after the return, so the final comparison catches a child tween that goes on
        // scaling during the next use.
        var childScale = child.Transform.LocalScale;
        Assert.Same(s, Spark.GetFromPool()); // in use again at once: nothing of its last use may fire
        host.Step(10);

        Assert.Equal(firedBefore, s.Fired);
        Assert.Equal(0, child.Fired);
        // These counts cover the whole engine, so zero means that no routine or tween outlived the
        // return, on the parent or on the child.
        Assert.Equal(0, Scheduler.RunningCount);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(Vector3.Zero, s.Transform.LocalPosition);
        Assert.Equal(childScale, child.Transform.LocalScale);
    }

    [Fact]
    public void A_waiting_copy_destroyed_by_someone_else_is_passed_over()
    {
        using var host = PoolFixture.Host();
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 2));
        var holder = pooler.GetPool<Spark>().parent!;
        var doomed = holder.GetChild(0).SceneObject;
        // Destroyed behind the pooler's back, without any call that could take it off the queue.
        // The take must notice this by itself and go on to the second copy.
        SceneObject.Destroy(doomed);

        var s = Spark.GetFromPool()!;
        Assert.True(s.IsAlive());
        Assert.NotSame(doomed, s.SceneObject);
    }

    [Fact]
    public void The_delayed_return_waits_game_time_and_the_drop_in_returns_after_its_duration_each_use()
    {
        using var host = PoolFixture.Host(0.1f);
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        var owner = new SceneObject("owner").AddComponent<ChildTimer>();
        var s = Spark.GetFromPool()!;
        // The countdown runs on a separate owner, because a return cancels the routines of the
        // pooled object itself. At 0.1 s a frame, 0.3 s is still open after two steps and done
        // after the third.
        owner.StartRoutine(ObjectPooler.Add(s, 0.3f));
        host.Step(2);
        Assert.False(s.IsInPool);
        host.Step(1);
        Assert.True(s.IsInPool);

        // the drop-in: switched on with the object, so each use gets its own countdown
        var dropIn = s.SceneObject.AddComponent<AddToPoolAfterSeconds>();
        // Set while s waits switched off in the pool, so the values are in place before the next
        // take enables the component.
        dropIn.poolingBehaviour = s;
        // Two frames make 0.2 s, which is short of 0.25, and the third passes it. The second round
        // of the loop shows that the countdown starts afresh with each use.
        dropIn.duration = 0.25f;
        for (int use = 0; use < 2; use++)
        {
            Assert.Same(s, Spark.GetFromPool());
            host.Step(2);
            Assert.False(s.IsInPool);
            host.Step(1);
            Assert.True(s.IsInPool);
        }
        Assert.Equal(1, pooler.WaitingCount<Spark>());
    }

    [Fact]
    public void A_delayed_return_leaves_alone_an_object_that_came_home_and_went_out_again_meanwhile()
    {
        using var host = PoolFixture.Host(0.1f);
        var pooler = PoolFixture.Pooler(Pool.Of<Spark>(PoolFixture.SparkTemplate(), 1));
        var owner = new SceneObject("owner").AddComponent<ChildTimer>();
        var s = Spark.GetFromPool()!;
        owner.StartRoutine(ObjectPooler.Add(s, 0.3f));
        host.Step();
        s.AddToPool(); // home early by another path
        Assert.Same(s, Spark.GetFromPool()); // and out with its next user
        // Five more frames pass the 0.3 s mark at which the old countdown ends. It belongs to the
        // earlier use and must not pull the object away from its new user.
        host.Step(5);
        Assert.False(s.IsInPool);
        Assert.True(s.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, pooler.WaitingCount<Spark>());
    }

    [Fact]
    public void Taking_and_returning_allocate_nothing_after_warm_up()
    {
        using var host = PoolFixture.Host(1f / 60f);
        var template = new Template("Mote", () =>
        {
            var o = new SceneObject("Mote");
            // Mote keeps just a tick count. Spark would not do here, since its hooks add strings
            // to a list and so allocate by themselves.
            o.AddComponent<Mote>();
            new SceneObject("child", parent: o.Transform).AddComponent<ChildTimer>();
            return o;
        });
        PoolFixture.Pooler(Pool.Of<Mote>(template, 8));
        var parent = new SceneObject("parent").Transform;
        var held = new Mote[8];
        void Cycle()
        {
            for (int j = 0; j < held.Length; j++) held[j] = ObjectPooler.Get<Mote>(parent)!;
            host.Step();
            for (int j = 0; j < held.Length; j++) held[j].AddToPool();
            host.Step();
        }
        // Warm-up lets collections reach their final size and one-time setup finish before the
        // bytes are counted.
        for (int i = 0; i < 200; i++) Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 200 + 500 cycles each step one frame while the copies are held, so at least 700
        // ticks prove that the measured objects were really updated.
        Assert.All(held, m => Assert.True(m.Ticks >= 700));
    }
}
