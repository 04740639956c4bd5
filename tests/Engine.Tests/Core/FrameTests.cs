/*
 * Pins the rules of the engine core by running real frames in a HeadlessHost with a chosen frame
 * length. The tests build objects with small private components, step the host a known number of
 * frames and read back counts, poses, routine states or scene loads. Time, Input, SceneManager and
 * Prefs are static, so a second class checks that what one host left behind does not reach the
 * next.
 */
using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Storage;

namespace Engine.Tests.Core;

public class FrameTests
{
    /// <summary>
    /// Order keeps the sequence of hooks across a frame, while the two counters serve tests that
    /// only ask how often a hook ran.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Fixed, Updates;
        public readonly List<string> Order = new();
        protected internal override void FixedUpdate() { Fixed++; Order.Add("fixed"); }
        protected internal override void Update() { Updates++; Order.Add("update"); }
        protected internal override void LateUpdate() => Order.Add("late");
    }

    /// <summary>
    /// The cases fit a fixed step of 0.02 s. Two frames of 0.01 s add up to one step, 0.05 s gives
    /// two steps and carries 0.01 s over, and 0.5 s would owe 25 steps but is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1, 1)]
    [InlineData(0.05f, 1f, 1, 2)]   // 0.05 + carry: 2, 3 over two frames → first frame 2
    [InlineData(0.5f, 1f, 1, 5)]    // capped
    [InlineData(0.02f, 0f, 1, 0)]   // paused game time owes no fixed step
    [InlineData(0.01f, 1f, 2, 1)]
    public void Fixed_steps_follow_game_time(float delta, float scale, int frames, int expectedFixed)
    {
        using var host = new HeadlessHost(frameDelta: delta);
        var p = new SceneObject("p").AddComponent<Probe>();
        Time.TimeScale = scale;
        host.Step(frames);
        Assert.Equal(expectedFixed, p.Fixed);
    }

    [Fact]
    public void Fixed_steps_come_before_update_and_late_update_after()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var p = new SceneObject("p").AddComponent<Probe>();
        host.Step();
        // The frame length equals one fixed step, so "fixed" is expected exactly once.
        Assert.Equal(new[] { "fixed", "update", "late" }, p.Order);
    }

    [Fact]
    public void Slow_motion_multiplies_the_time_scale()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Time.TimeScale = 2f;
        Time.SlowMotion = 0.25f;
        host.Step();
        // Both factors apply to the frame: 0.1 * 2 * 0.25 = 0.05. The unscaled time ignores them
        // both.
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// A child's local position is scaled, then turned, then moved by its parent. In the third row
    /// (1, 1, 2) times (2, 3, 1) is (2, 3, 2), and adding (0, 0, 1) gives (2, 3, 3). In the last,
    /// (1, 0) doubles to (2, 0), turns by 180 degrees to (-2, 0) and moves by 5 to 3.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> Hierarchy => new()
    {
        // parent position, parent angle, parent scale, child local, expected child world
        { new Vector3(1, 2, 0), 0f, Vector3.One, new Vector3(1, 0, 0), new Vector3(2, 2, 0) },
        { Vector3.Zero, 90f, Vector3.One, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 0, 1), 0f, new Vector3(2, 3, 1), new Vector3(1, 1, 2), new Vector3(2, 3, 3) },
        { new Vector3(5, 0, 0), 180f, new Vector3(2, 2, 1), new Vector3(1, 0, 0), new Vector3(3, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Hierarchy))]
    public void World_position_comes_from_the_parents(Vector3 parentPos, float parentAngle, Vector3 parentScale, Vector3 local, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = parentPos;
        parent.Transform.LocalAngle = parentAngle;
        parent.Transform.LocalScale = parentScale;
        var child = new SceneObject("child", parent: parent.Transform);
        child.Transform.LocalPosition = local;
        var got = child.Transform.Position;
        Assert.Equal(expected.X, got.X, 4);
        Assert.Equal(expected.Y, got.Y, 4);
        Assert.Equal(expected.Z, got.Z, 4);

        // the painters read the whole pose at once: it follows the parent as the single reads do
        parent.Transform.LocalPosition += new Vector3(1, -2, 0);
        parent.Transform.LocalAngle += 15f;
        // The child's position has been read once already, so a pose kept from that read would be
        // out of date here.
        child.Transform.GetWorld(out var position, out float angle, out var scale);
        Assert.Equal(child.Transform.Position, position);
        Assert.Equal(child.Transform.Angle, angle);
        Assert.Equal(child.Transform.LossyScale, scale);
        // Without this, the comparisons above would also pass if both ways of reading returned the
        // old pose.
        Assert.NotEqual(got, position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(3, 4, 0);
        a.Transform.LocalAngle = 30;
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(-1, 7, 0);
        // The world pose stays, so the local one has to change: under a parent turned by 30
        // degrees and scaled by 2, the child needs a local angle of -30 and a local scale of 0.5.
        b.Transform.SetParent(a.Transform);
        Assert.Equal(-1f, b.Transform.Position.X, 4);
        Assert.Equal(7f, b.Transform.Position.Y, 4);
        Assert.Equal(1f, b.Transform.LossyScale.X, 4);
        Assert.Equal(0f, b.Transform.Angle, 4);
        a.Transform.LocalPosition += new Vector3(1, 0, 0);
        Assert.Equal(0f, b.Transform.Position.X, 4); // moves with its parent now
    }

    [Fact]
    public void Parenting_under_an_own_child_is_refused()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", parent: a.Transform);
        // The link would close a circle in which each object is an ancestor of the other.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Destroy_is_deferred_but_liveness_fails_at_once_for_the_whole_tree()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", parent: a.Transform);
        var p = b.AddComponent<Probe>();
        // Only the root is named, yet its child and the child's component must count as dead at
        // once, before any frame has run.
        SceneObject.Destroy(a);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.False(p.IsAlive());
        Assert.Single(SceneManager.ActiveScene.Roots); // unlinked only at the end of the frame
        host.Step();
        // The probe never updated, so a destroyed object gets no last update in the frame that
        // removes it.
        Assert.Equal(0, p.Updates);
        Assert.Empty(SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void Null_and_destroyed_objects_fail_the_liveness_test()
    {
        using var host = new HeadlessHost();
        SceneObject? none = null;
        // Called on a null reference, so IsAlive has to work without an instance, as an extension
        // method does.
        Assert.False(none.IsAlive());
        var c = new SceneObject("x").AddComponent<Probe>();
        Component.Destroy(c);
        Assert.False(c.IsAlive());
        // Destroying a component leaves its object alive; the component itself can no longer be
        // found once the frame has ended.
        Assert.True(c.SceneObject.IsAlive());
        host.Step();
        Assert.Null(c.SceneObject.GetComponent<Probe>());
    }

    private sealed class Wired : Component
    {
        public Wired? Other;
        public bool SawOtherInAwake;
        /// <summary>
        /// Records whether the reference was already set at the moment Awake ran.
        /// </summary>
        protected internal override void Awake() => SawOtherInAwake = Other != null;
    }

    [Fact]
    public void A_template_copy_wakes_after_it_is_wired()
    {
        using var host = new HeadlessHost();
        // Other is assigned only after both AddComponent calls, so Awake has to wait until the
        // builder has returned. If it ran inside AddComponent, SawOtherInAwake would be false.
        var template = new Template("pair", () =>
        {
            var root = new SceneObject("root");
            var w = root.AddComponent<Wired>();
            var child = new SceneObject("child", parent: root.Transform).AddComponent<Wired>();
            w.Other = child;
            return root;
        });
        var parent = new SceneObject("parent");
        // Both objects carry a Wired, and the one returned is the root's: only it has Other set,
        // and its parent is the one passed in.
        var copy = template.Instantiate<Wired>(parent.Transform);
        Assert.True(copy.SawOtherInAwake);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // A second call gives a new copy, so changes to one copy do not show in another.
        Assert.NotSame(copy, template.Instantiate<Wired>());
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Writes down the frame in which the wait ended, which lets the test tell a real wait from
        /// a yield of one frame.
        /// </summary>
        public IEnumerator WaitOn(Routine other, List<int> log)
        {
            yield return other;
            log.Add(Time.FrameCount);
        }

        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
        }

        public IEnumerator Fixed(List<long> log)
        {
            yield return WaitFixedStep.Instance;
            log.Add(Time.FixedStepCount);
        }
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine()
    {
        using var host = new HeadlessHost();
        var w = new SceneObject("w").AddComponent<Waiter>();
        host.Step();
        var log = new List<int>();
        var inner = w.StartRoutine(w.Frames(3));
        w.StartRoutine(w.WaitOn(inner, log));
        host.Step(5);
        // The three yields of inner hold the waiter until FrameCount is 4. The single entry shows
        // that it resumed once, though five steps were run.
        Assert.Equal(new[] { 4 }, log);
    }

    [Fact]
    public void Waiting_for_the_fixed_step_resumes_after_one()
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var w = new SceneObject("w").AddComponent<Waiter>();
        var log = new List<long>();
        w.StartRoutine(w.Fixed(log));
        host.Step(); // 0.01 s: no fixed step yet
        Assert.Empty(log);
        // The second 0.01 s completes a fixed step of 0.02 s, so the routine resumes with a
        // FixedStepCount of 1.
        host.Step();
        Assert.Equal(new[] { 1L }, log);
    }

    [Fact]
    public void Stopping_all_routines_of_an_owner_leaves_others_running()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Waiter>();
        var b = new SceneObject("b").AddComponent<Waiter>();
        // Each routine has 100 yields, so neither can end by itself in the one step below; only
        // the stop explains a routine that no longer runs.
        var ra = a.StartRoutine(a.Frames(100));
        var rb = b.StartRoutine(b.Frames(100));
        a.StopAllRoutines();
        host.Step();
        Assert.False(ra.IsRunning);
        Assert.True(rb.IsRunning);
    }

    [Fact]
    public void Two_load_requests_in_one_frame_load_the_last_once()
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        SceneManager.Register(0, "Home", _ => built.Add("Home"));
        SceneManager.Register(1, "Game", _ => built.Add("Game"));
        // A later request replaces this one before it is carried out. Its operation is still
        // marked done, so a caller waiting on it is not left waiting, although its scene is never
        // built.
        var first = SceneManager.LoadScene("Home");
        var second = SceneManager.LoadScene(1);
        Assert.True(first.IsDone); // superseded
        host.Step();
        Assert.Equal(new[] { "Game" }, built);
        Assert.True(second.IsDone);
        Assert.Equal(1f, second.Progress);
        // An unknown name fails at the request itself, not later in the frame when scenes are
        // switched.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
    }

    [Fact]
    public void A_held_load_waits_until_activation_is_allowed()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "Home", _ => { });
        var op = SceneManager.LoadSceneAsync("Home");
        // Set before the first step, so that the load has no chance to activate in between.
        op.AllowActivation = false;
        host.Step(3);
        Assert.False(op.IsDone);
        // A held load rests at 0.9; only activation takes it further.
        Assert.Equal(0.9f, op.Progress);
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void A_pointer_tap_in_one_frame_is_both_down_and_up()
    {
        using var host = new HeadlessHost();
        var at = new Vector2(100, 200);
        // Press and release arrive between two frames. Both have to show in the next one, or a
        // quick tap would be lost to code that polls once a frame.
        Input.FeedPointerDown(at);
        Input.FeedPointerUp(at);
        host.Step();
        Assert.True(Input.PointerDown);
        Assert.True(Input.PointerUp);
        host.Step();
        // The down and up flags last a single frame, while the position stays where the pointer
        // was last seen.
        Assert.False(Input.PointerDown);
        Assert.False(Input.PointerUp);
        Assert.False(Input.PointerHeld);
        Assert.Equal(at, Input.PointerPosition);
    }

    [Fact]
    public void A_component_that_throws_in_update_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Created before the probe, so an exception that cut the frame short would show as missing
        // updates on the probe.
        new SceneObject("bad").AddComponent<Thrower>();
        var p = new SceneObject("good").AddComponent<Probe>();
        host.Step(2);
        Assert.Equal(2, p.Updates);
        Assert.True(host.Log.Contains("kaput"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("kaput");
    }

    [Fact]
    public void The_seeded_random_repeats_and_stays_in_range()
    {
        Rng.Seed(42);
        var a = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 10)).ToArray();
        Rng.Seed(42);
        var b = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // With integers the upper bound is excluded, so Range(0, 10) gives 0 to 9.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        for (int i = 0; i < 100; i++) Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
    }
}

public class StaticResetTests
{
    /// <summary>
    /// Behaves like a memory store in all but Commit, which throws before it reaches the inner
    /// store. Values written stay readable, and the inner store is never committed.
    /// </summary>
    private sealed class UnwritableStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore values = new();
        public bool HasKey(string key) => values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => values.GetFloat(key, defaultValue);
        public string? GetString(string key, string? defaultValue = null) => values.GetString(key, defaultValue);
        public void SetInt(string key, int value) => values.SetInt(key, value);
        public void SetFloat(string key, float value) => values.SetFloat(key, value);
        public void SetString(string key, string value) => values.SetString(key, value);
        public void DeleteKey(string key) => values.DeleteKey(key);
        public void DeleteAll() => values.DeleteAll();
        public bool HasPendingWrites => values.HasPendingWrites;
        public void Commit() => throw new IOException("disk full");
        public void Dispose() { }
    }

    [Fact]
    public void A_reset_forgets_the_pointer_over_the_game()
    {
        // The block disposes of the first host before the next is made, so the two runs follow
        // each other without overlap.
        using (var host = new HeadlessHost())
        {
            host.PointerMove(new Vector2(100, 100));
            host.Step();
            Assert.True(Input.PointerPresent);
        }
        using var next = new HeadlessHost();
        next.Step();
        Assert.False(Input.PointerPresent);
    }

    [Fact]
    public void Each_run_logs_its_first_failing_save()
    {
        // The second run proves that the mark for a failure already logged is dropped with the old
        // host; otherwise its count would be 0.
        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost(store: new UnwritableStore());
            Prefs.SetInt("k", run + 1);
            host.Step(2);
            // Two frames have passed with a store that cannot commit, and still exactly one line
            // is expected, so a lasting failure does not fill the log.
            Assert.Equal(1, host.Log.Lines.Count(l => l.Message.Contains("Saving progress failed", StringComparison.Ordinal)));
        }
    }
}
