/*
 * Pins down when the engine calls user code: component callbacks, routines, delayed calls, pauses,
 * scene loads and event listeners. Tests that need a running engine make a headless host first,
 * then advance it frame by frame with Step and compare recorded calls or frame numbers. Time,
 * Scheduler and SceneManager are reached statically, so they are used only while that host is in
 * scope. Small private components do the recording, and the shared recorder list has to be cleared
 * again by the test that sets it.
 */
using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Notes each callback in the component's own list and, while Shared is set, also in a common
    /// list with the object's name in front, which lets a test compare the order across several
    /// objects.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Being static, this outlives a test. Those that set it put it back to null in a finally
        /// block; otherwise recorders made later would go on writing to the old list.
        /// </summary>
        public static List<string>? Shared;
        private void Note(string s) { Calls.Add(s); Shared?.Add(Name + ":" + s); }
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        host.Step();
        SceneObject.Destroy(obj);
        // The object counts as dead as soon as Destroy returns, while OnDisable and OnDestroy are
        // only checked after the following step.
        Assert.False(obj.IsAlive());
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
    }

    private sealed class Copier : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns. Awake can rely on it only because the component is
        /// added inside a build, which holds Awake back until the build's delegate has finished.
        /// </summary>
        public Template? Template;
        protected internal override void Awake()
        {
            Recorder.Shared?.Add(Name + ":Awake begins");
            Template!.Instantiate();
            Recorder.Shared?.Add(Name + ":Awake ends");
        }
        protected internal override void OnEnable() => Recorder.Shared?.Add(Name + ":OnEnable");
    }

    [Fact]
    public void An_awake_that_copies_a_template_during_a_build_finishes_before_its_own_enable()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        Recorder.Shared = order;
        try
        {
            // The copy carries a Recorder, so its callbacks show up in the same list as those of
            // the maker that instantiates it.
            var template = new Template("copy", () =>
            {
                var o = new SceneObject("copy");
                o.AddComponent<Recorder>();
                return o;
            });
            host.Build(() =>
            {
                new SceneObject("maker").AddComponent<Copier>().Template = template;
                new SceneObject("next").AddComponent<Recorder>();
                return 0;
            });
            // The copy wakes and enables completely between the two ends of the maker's Awake. The
            // maker's own OnEnable must wait for that Awake to return, and "next" comes after both
            // although it was already waiting when the copy was made.
            Assert.Equal(new[]
            {
                "maker:Awake begins", "copy:Awake", "copy:OnEnable", "maker:Awake ends", "maker:OnEnable",
                "next:Awake", "next:OnEnable",
            }, order);
        }
        finally
        {
            Recorder.Shared = null;
        }
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        // Deactivated before the component is added, so that adding it does not wake it and even a
        // step leaves the list empty.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void A_deferred_build_wakes_after_wiring()
    {
        using var host = new HeadlessHost();
        Recorder.Shared = new List<string>();
        try
        {
            host.Build(() =>
            {
                var parent = new SceneObject("p");
                parent.AddComponent<Recorder>();
                var child = new SceneObject("c", parent: parent.Transform);
                child.AddComponent<Recorder>();
                // Both components are attached by now, yet neither has woken: callbacks wait for
                // the delegate to return.
                Assert.Empty(Recorder.Shared);
                return parent;
            });
            // Each object gets Awake and OnEnable as a pair, parent before child, instead of all
            // Awakes first.
            Assert.Equal(new[] { "p:Awake", "p:OnEnable", "c:Awake", "c:OnEnable" }, Recorder.Shared);
        }
        finally { Recorder.Shared = null; }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent: parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; only its effective state follows the parent, which is
        // why reactivating the parent is enough to enable it again.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // Awake appears once, while OnEnable returns with each activation.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, r.Calls);
    }

    private sealed class Counter : Component
    {
        public int Steps;
        public IEnumerator Nested(List<string> log)
        {
            log.Add("outer-start");
            // Yielding another enumerator makes the outer routine wait until the inner one has
            // ended.
            yield return Inner(log);
            log.Add("outer-after-inner@" + Time.FrameCount);
            yield return null;
            log.Add("outer-end@" + Time.FrameCount);
        }

        private static IEnumerator Inner(List<string> log)
        {
            log.Add("inner@" + Time.FrameCount);
            // Ends without waiting for a frame, so the outer routine has no reason to lose one.
            yield break;
        }

        public IEnumerator Throws()
        {
            Steps++;
            yield return null;
            throw new InvalidOperationException("boom");
        }

        public IEnumerator Forever()
        {
            while (true) { Steps++; yield return null; }
        }
    }

    [Fact]
    public void A_nested_routine_that_ends_lets_the_outer_go_on_in_the_same_step()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("a").AddComponent<Counter>();
        var log = new List<string>();
        host.Step();
        var routine = c.StartRoutine(c.Nested(log));
        // StartRoutine runs the routine at once up to its first null yield. All three entries
        // therefore exist before the next step and carry frame 1, the only one stepped so far.
        Assert.Equal(new[] { "outer-start", "inner@1", "outer-after-inner@1" }, log);
        host.Step();
        Assert.Equal("outer-end@2", log[^1]);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_alone()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("a").AddComponent<Counter>();
        var bad = c.StartRoutine(c.Throws());
        var good = c.StartRoutine(c.Forever());
        // Both routines took their first step when started, so the throw comes in the first of
        // these three frames. The other two show that the sibling on the same component keeps
        // running.
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void Routines_stop_with_their_owner()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("a").AddComponent<Counter>();
        var r = c.StartRoutine(c.Forever());
        host.Step(2);
        c.Enabled = false;
        // Read after disabling, so any further move of the endless routine would raise the count
        // and fail the last assertion.
        int steps = c.Steps;
        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.Equal(steps, c.Steps);
    }

    /// <summary>
    /// With frames of 1/60 s, 0.05 s is three frames and 0.1 s is six. A zero delay still waits for
    /// frame 1 and does not fire inside Invoke.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 6)]
    public void Delayed_calls_fire_on_the_frame_their_time_is_reached(float seconds, int expectedFrame)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var c = new SceneObject("a").AddComponent<Counter>();
        // Stays -1 if the call never fires, which matches none of the expected frames.
        int firedAt = -1;
        c.Invoke(() => firedAt = Time.FrameCount, seconds);
        host.Step(10);
        Assert.Equal(expectedFrame, firedAt);
    }

    [Fact]
    public void A_delayed_call_made_by_a_delayed_call_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        int runs = 0;
        void Again()
        {
            // The limit of 1000 keeps the test finite: if a zero-delay call were run again within
            // the same frame, the count would jump to 1000 and fail instead of hanging.
            if (++runs < 1000) Scheduler.Invoke(Again, 0f);
        }
        Scheduler.Invoke(Again, 0f);
        host.Step();
        Assert.Equal(1, runs);
        host.Step(2);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void A_delayed_call_that_cancels_an_earlier_one_does_not_hold_back_the_next()
    {
        using var host = new HeadlessHost();
        // Ten seconds is far beyond the single step taken, so this call can only leave the pending
        // state by being cancelled. That happens while due calls are being run, and the one queued
        // behind the canceller must still run in that frame.
        var later = Scheduler.Invoke(() => { }, 10f);
        bool ran = false;
        Scheduler.Invoke(() => later.Cancel(), 0f);
        Scheduler.Invoke(() => ran = true, 0f);
        host.Step();
        Assert.False(later.IsPending);
        Assert.True(ran);
    }

    [Fact]
    public void Pauses_are_counted()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Time.PushPause();
        Time.PushPause();
        host.Step();
        // One pause of the two remains, so the second step must not advance game time either.
        Time.PopPause();
        host.Step();
        Assert.Equal(0f, Time.TimeSinceStart);
        Time.PopPause();
        host.Step();
        // Only the last of three 0.1 s steps ran unpaused, giving 0.1 for game time, while
        // unscaled time counts all three and reaches 0.3.
        Assert.Equal(0.1f, Time.TimeSinceStart, 5);
        Assert.Equal(0.3f, Time.UnscaledTime, 5);
    }

    [Fact]
    public void A_pause_hold_holds_one_pause_however_often_it_is_taken_or_given_back()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var settings = new PauseHold();
        var wheel = new PauseHold();
        settings.Take();
        settings.Take();
        wheel.Take();
        // Taking the settings hold twice adds one pause and the wheel adds another: two, not
        // three.
        Assert.Equal(2, Time.PauseCount);
        settings.Release();
        settings.Release(); // closed, then disabled: still one pause given back
        Assert.Equal(1, Time.PauseCount);
        Assert.True(wheel.IsHeld);
        host.Step();
        Assert.Equal(0f, Time.TimeSinceStart);
        wheel.Release();
        Assert.False(Time.IsPaused);
        // The spare Release must not show up in the log as an unmatched one either.
        Assert.False(host.Log.Contains("without a matching"));
    }

    [Fact]
    public void Scene_loads_happen_at_the_end_of_the_frame_and_once()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        SceneManager.Register(0, "Home", _ => { builds++; new SceneObject("home-root"); });
        SceneManager.Register(1, "Game", _ => new SceneObject("game-root"));
        int notices = 0;
        SceneManager.SceneLoaded.AddListener((_, _) => notices++);
        SceneManager.LoadScene("Home");
        SceneManager.LoadScene("Home");
        // LoadScene only files a request; the builder runs during the step, and two requests for
        // the same scene give one build and one notice.
        Assert.Equal(0, builds);
        host.Step();
        Assert.Equal(1, builds);
        Assert.Equal(1, notices);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        var homeRoot = SceneManager.ActiveScene.Find("home-root")!;
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossLoads(kept);
        // Asserted on without a step in between, so this call has to complete the load before it
        // returns.
        host.LoadScene("Game");
        Assert.False(homeRoot.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Between_scenes_nothing_of_the_scene_left_is_held_and_the_next_is_not_built_yet()
    {
        using var host = new HeadlessHost();
        // Held weakly, and the component is created inside the builder, so no local of this test
        // keeps it reachable. A strong reference here would make the test fail whatever the engine
        // does.
        WeakReference? left = null;
        var log = new List<string>();
        SceneManager.Register(0, "Battle", _ => left = new WeakReference(new SceneObject("battle-root").AddComponent<Counter>()));
        SceneManager.Register(1, "Home", _ => log.Add("home built"));
        SceneManager.BetweenScenes = () =>
        {
            // Forces a collection right between the two scenes, so that whatever is still alive
            // afterwards must be referenced from somewhere.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            log.Add(left!.IsAlive ? "battle still held" : "battle gone");
        };
        // the first load comes from the empty start: nothing to collect
        host.LoadScene("Battle");
        Assert.Empty(log);
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossLoads(kept);
        host.LoadScene("Home");
        // The order matters as much as the content: the old scene is already collectable before
        // the builder of the next one runs.
        Assert.Equal(["battle gone", "home built"], log);
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void Event_listener_removing_itself_during_a_raise_is_safe()
    {
        var evt = new GameEvent();
        var calls = new List<string>();
        Action? a = null;
        // The listener removes itself while the event is being raised. The first raise must still
        // reach b, and the second must reach b alone.
        a = () => { calls.Add("a"); evt.RemoveListener(a!); };
        evt.AddListener(a);
        evt.AddListener(() => calls.Add("b"));
        evt.Invoke();
        evt.Invoke();
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }
}
