/*
 * Compares reusable waits and restarted routines with ordinary routines, in stepping order, in
 * stopping with their owner and in memory use. Components keep the handle returned by StartWait or
 * StartRoutine and pass it back on the next start, so that the handle is reused. The tests first
 * check the order on a few objects through a shared log, then run many objects through warm-up
 * frames and require that further frames allocate zero bytes on the current thread.
 */
using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>A wait armed again for every shot behaves as the routine it stands for, and costs nothing once warm.</summary>
public class WaitThenTests
{
    private sealed class Flag : IWaitable
    {
        public bool Done;
        /// <summary>
        /// Goes up with each read of IsDone, so a test can tell how often the scheduler asks.
        /// </summary>
        public int Asked;

        public bool IsDone
        {
            get
            {
                Asked++;
                return Done;
            }
        }
    }

    private sealed class Shooter : Component
    {
        public readonly Flag Impact = new();
        public readonly List<string> Log;
        public Routine? Waiting;
        public int Landed;
        private readonly Action landed;

        public Shooter(List<string> log)
        {
            Log = log;
            // Made once and kept in a field, because a new lambda for every shot would allocate
            // and spoil the zero-byte measurement.
            landed = () =>
            {
                Landed++;
                // Lists with a large capacity mark the allocation tests: there the line is
                // skipped, since joining the strings would itself allocate.
                if (Log.Capacity < 1000) Log.Add(Name + " home");
            };
        }

        public void Shoot()
        {
            // Has to be cleared before the wait is armed; a flag still set from the last shot
            // would make the callback run at once.
            Impact.Done = false;
            Waiting = StartWait(Impact, landed, Waiting);
        }
    }

    /// <summary>
    /// The plain routine that the waits are measured against: it polls the flag once per step and
    /// logs in the same form.
    /// </summary>
    private static IEnumerator RoutineWaitingOn(Flag flag, List<string> log, string name)
    {
        while (!flag.IsDone) yield return null;
        log.Add(name + " home");
    }

    [Fact]
    public void A_wait_goes_on_where_a_routine_yielding_the_same_would_and_stops_with_its_owner()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new SceneObject("a").AddComponent(new Shooter(log));
        var b = new SceneObject("b").AddComponent(new Shooter(log));
        var helper = new SceneObject("r").AddComponent(new Shooter(log));
        var flag = new Flag();
        // Started as b, routine, a, which differs from the order of creation, so the expected log
        // can only come from the order of starting.
        b.Shoot();
        helper.StartRoutine(RoutineWaitingOn(flag, log, "routine"));
        a.Shoot();
        host.Step();
        Assert.Empty(log);

        flag.Done = true;
        a.Impact.Done = true;
        b.Impact.Done = true;
        host.Step();
        // in start order, as routines go
        Assert.Equal(new[] { "b home", "routine home", "a home" }, log);
        Assert.False(a.Waiting!.IsRunning);

        // asked once a frame, like a routine's own check
        a.Shoot();
        // Taken after arming, so a check made by StartWait itself is left out and three steps must
        // add exactly three.
        int asked = a.Impact.Asked;
        host.Step(3);
        Assert.Equal(asked + 3, a.Impact.Asked);

        // its owner going away stops it
        a.SceneObject.SetActive(false);
        a.Impact.Done = true;
        host.Step();
        Assert.Equal(3, log.Count);
        Assert.False(a.Waiting!.IsRunning);

        // done at once: called at once, as a routine's first step would
        b.Impact.Done = true;
        b.Waiting = b.StartWait(b.Impact, () => log.Add("at once"), b.Waiting);
        Assert.Equal("at once", log[^1]);
    }

    [Fact]
    public void Shots_armed_again_every_frame_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var log = new List<string>(4096); // big: the shots count without writing
        var shooters = Enumerable.Range(0, 50).Select(i => new SceneObject("s" + i).AddComponent(new Shooter(log))).ToList();
        void Frame(int f)
        {
            foreach (var s in shooters)
            {
                // Each shooter gets its flag set on every third frame, shifted by its Id, so
                // landings are spread over the frames and a landed shot is armed again one frame
                // later.
                if (s.Waiting is not { IsRunning: true }) s.Shoot();
                else if ((f + s.Id) % 3 == 0) s.Impact.Done = true;
            }
            host.Step();
        }
        // Warm-up: one-time costs, such as lists growing to their working size, fall outside the
        // measured frames.
        for (int f = 0; f < 120; f++) Frame(f);
        int landedBefore = shooters.Sum(s => s.Landed);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++) Frame(f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int landed = shooters.Sum(s => s.Landed) - landedBefore;
        // Guards against a hollow pass in which nothing happened. Fifty shooters landing every
        // third frame make about 1000 landings in 60 frames.
        Assert.True(landed > 100, $"{landed} shots landed");
        Assert.Equal(0, bytes);
    }

    // a dash: each leg's wait ends by arming the next on the same handle, in the frame it ended
    private sealed class Dasher : Component
    {
        public readonly Flag Leg = new();
        public readonly List<string> Log;
        public Routine? Waiting;
        public int Legs;
        private readonly Action next;

        public Dasher(List<string> log)
        {
            Log = log;
            Action? self = null;
            next = self = () =>
            {
                if (Log.Capacity < 1000) Log.Add(Name + " leg");
                if (--Legs <= 0) return;
                // Cleared before arming again, or the next leg would end immediately and the whole
                // dash would collapse into one frame.
                Leg.Done = false;
                Waiting = StartWait(Leg, self!, Waiting);
            };
        }

        public void Dash(int legs)
        {
            // Dash(3) gives three callbacks: the first two arm the next leg, the third brings the
            // count to zero and returns. Leg.Done is left as it is, so a flag already set ends the
            // first leg at once.
            Legs = legs;
            Waiting = StartWait(Leg, next, Waiting);
        }
    }

    [Fact]
    public void A_wait_armed_again_from_its_own_call_steps_after_the_routines_started_before_it_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var dasher = new SceneObject("d").AddComponent(new Dasher(log));
        var later = new SceneObject("l").AddComponent(new Shooter(log));
        dasher.Dash(3);
        later.Shoot();
        dasher.Leg.Done = true;
        host.Step();
        Assert.Equal(new[] { "d leg" }, log);
        // the second leg started after "l": it is asked after it
        dasher.Leg.Done = true;
        later.Impact.Done = true;
        host.Step();
        // The dasher started first, but its wait was armed again during the previous step and so
        // moved behind "l".
        Assert.Equal(new[] { "d leg", "l home", "d leg" }, log);
        dasher.Leg.Done = true;
        host.Step();
        Assert.Equal(new[] { "d leg", "l home", "d leg", "d leg" }, log);
        Assert.False(dasher.Waiting!.IsRunning);
        Assert.Equal(0, Scheduler.RunningCount);

        var dashers = Enumerable.Range(0, 30).Select(i => new SceneObject("d" + i).AddComponent(new Dasher(new List<string>(4096)))).ToList();
        void Frame(int f)
        {
            foreach (var d in dashers)
            {
                // Dashes of one to three legs, with flags set on alternate frames by Id, mix fresh
                // starts with waits armed from their own callback.
                if (d.Waiting is not { IsRunning: true }) d.Dash(1 + (f + d.Id) % 3);
                d.Leg.Done = (f + d.Id) % 2 == 0;
            }
            host.Step();
        }
        for (int f = 0; f < 60; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // a walk written by hand, so starting it again makes nothing new: it waits a frame per step, once
    // yielding an inner walk of its own
    private sealed class Walk : IEnumerator
    {
        private readonly Walk? inner;
        private int left;
        public readonly List<string> Log;
        public readonly string Name;

        public Walk(string name, List<string> log, Walk? inner = null)
        {
            Name = name;
            Log = log;
            this.inner = inner;
        }

        public Walk Restart(int steps)
        {
            left = steps;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // Restart(n) yields n times and ends on the call after that. Starting a routine
            // already makes the first call, so Restart(1) ends on the next step and Restart(2) on
            // the one after.
            if (left-- <= 0)
            {
                if (Log.Capacity < 1000) Log.Add(Name + " end");
                return false;
            }
            // The count is already lowered here, so the inner walk is yielded once, just before
            // the last plain yield. Restart(2) yields it first, then null; Restart(1) never
            // reaches it.
            Current = inner != null && left == 1 ? inner.Restart(1) : null;
            return true;
        }

        /// <summary>
        /// Left empty; rewinding is done by Restart, which also sets the number of steps.
        /// </summary>
        public void Reset()
        {
        }
    }

    private sealed class Walker : Component
    {
        public Routine? Running;
    }

    [Fact]
    public void A_routine_started_again_on_its_handle_steps_as_a_new_one_would_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = new SceneObject("w").AddComponent<Walker>();
        var other = new SceneObject("o").AddComponent<Walker>();
        var walk = new Walk("walk", log);
        var first = owner.Running = owner.StartRoutine(walk.Restart(1), owner.Running);
        other.StartRoutine(new Walk("other", log).Restart(2));
        host.Step();
        Assert.Equal(new[] { "walk end" }, log);
        // started again in the frame it ended: the same handle, after "other"
        owner.Running = owner.StartRoutine(walk.Restart(1), owner.Running);
        Assert.Same(first, owner.Running);
        Assert.True(owner.Running.IsRunning);
        host.Step();
        Assert.Equal(new[] { "walk end", "other end", "walk end" }, log);
        Assert.False(owner.Running.IsRunning);

        // a running one is stopped and started again from its start
        owner.Running = owner.StartRoutine(walk.Restart(5), owner.Running);
        // The same walk object is rewound while its routine is still running. Only the second
        // start may finish, so the log grows by a single line, to four.
        owner.Running = owner.StartRoutine(walk.Restart(1), owner.Running);
        host.Step();
        Assert.Equal("walk end", log[^1]);
        Assert.Equal(4, log.Count);

        var walkers = Enumerable.Range(0, 30).Select(i =>
        {
            var w = new SceneObject("w" + i).AddComponent<Walker>();
            // Outer and inner walks both get large lists, which keeps their end lines from being
            // built during the measurement.
            return (w, walk: new Walk("w" + i, new List<string>(4096), new Walk("inner", new List<string>(4096))));
        }).ToList();
        void Frame(int f)
        {
            foreach (var (w, wk) in walkers)
                if (w.Running is not { IsRunning: true }) w.Running = w.StartRoutine(wk.Restart(1 + (f + w.Id) % 4), w.Running);
            host.Step();
        }
        for (int f = 0; f < 60; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
