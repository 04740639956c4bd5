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
            landed = () =>
            {
                Landed++;
                if (Log.Capacity < 1000) Log.Add(Name + " home");
            };
        }

        public void Shoot()
        {
            Impact.Done = false;
            Waiting = StartWait(Impact, landed, Waiting);
        }
    }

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
                if (s.Waiting is not { IsRunning: true }) s.Shoot();
                else if ((f + s.Id) % 3 == 0) s.Impact.Done = true;
            }
            host.Step();
        }
        for (int f = 0; f < 120; f++) Frame(f);
        int landedBefore = shooters.Sum(s => s.Landed);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++) Frame(f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int landed = shooters.Sum(s => s.Landed) - landedBefore;
        Assert.True(landed > 100, $"{landed} shots landed");
        Assert.Equal(0, bytes);
    }
}
