/*
 * Makes the order of a frame visible by letting each phase write a word into one shared log.
 * Marker objects are added to the engine's phases as systems, while Recorder and Goner write from
 * component hooks. The order tests step once to get starts and first contacts over, clear the log,
 * arm the recorder and step once more, so the log holds a single frame. A last test reads the
 * engine's own system lists instead.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Physics;
using Gatehold.Engine.Tweening;

namespace Engine.Tests.Core;

/// <summary>
/// Pins the frame: input → fixed steps → update → routines → tweens → late update → physics
/// contacts → end of frame → destruction → scene switch, and the declared order inside a phase.
/// Moving any phase past another fails here.
/// </summary>
public sealed class FrameOrderTests : IDisposable
{
    /// <summary>
    /// Static so that the nested classes can write to it without a reference to the test. The
    /// constructor empties it, and xUnit builds a new instance for each test.
    /// </summary>
    private static readonly List<string> log = new();
    /// <summary>
    /// A frame of 0.02 s owes exactly one fixed step, so the fixed entries appear once in the log.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);
    private readonly List<(FramePhase, IFrameSystem)> added = new();

    public FrameOrderTests() => log.Clear();

    /// <summary>
    /// Systems are added through the static Engine, so a marker left behind would go on writing in
    /// later tests.
    /// </summary>
    public void Dispose()
    {
        foreach (var (phase, system) in added) Gatehold.Engine.Engine.RemoveSystem(phase, system);
        host.Dispose();
    }

    private sealed class Marker : IFrameSystem
    {
        private readonly string name;
        public Marker(string name) => this.name = name;
        public void Run() => log.Add(name);
    }

    /// <summary>
    /// Remembers phase and instance together, since RemoveSystem needs both.
    /// </summary>
    private void Add(FramePhase phase, string name, int order)
    {
        var system = new Marker(name);
        Gatehold.Engine.Engine.AddSystem(phase, system, order);
        added.Add((phase, system));
    }

    private sealed class Recorder : Component, ITriggerEnter2D
    {
        public bool Armed;
        protected internal override void FixedUpdate() { if (Armed) log.Add("fixed update"); }
        protected internal override void Start()
        {
            // both run from the frame before, so the armed frame shows their own phases
            StartRoutine(Resume());
            float v = 0f;
            Tween.To(() => v, x => { v = x; if (Armed) log.Add("tween"); }, 1f, 10f);
        }

        protected internal override void Update() { if (Armed) log.Add("update"); }

        private IEnumerator Resume()
        {
            while (true)
            {
                // The yield comes before the write, so the entry is made when the routine is
                // resumed in its phase, not when it is started.
                yield return null;
                if (Armed) log.Add("routine");
            }
        }

        protected internal override void LateUpdate()
        {
            // Destruction and scene load are both asked for here, in the middle of the frame, to
            // prove that they are carried out only after the end-of-frame systems. Doomed has to
            // be set before the recorder is armed.
            if (!Armed) return;
            log.Add("late update");
            SceneObject.Destroy(Doomed!);
            SceneManager.LoadScene("next");
            Armed = false;
        }

        public SceneObject? Doomed;

        public void OnTriggerEnter2D(Collider2D other) => log.Add("contact");
    }

    private sealed class Goner : Component
    {
        /// <summary>
        /// Written when the destruction is carried out, not when Destroy is called.
        /// </summary>
        protected internal override void OnDestroy() => log.Add("destroy");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_fixed_order_and_each_phase_s_systems_by_their_declared_order()
    {
        // declared out of order on purpose: the engine sorts by the order value, not by arrival
        Add(FramePhase.Input, "input b", 900);
        // Added second but with the lower order, 10 against 900, so it has to run first.
        Add(FramePhase.Input, "input a", 10);
        Add(FramePhase.FixedStep, "fixed step", 0);
        // One above the engine's own order value, so the marker runs after the tweens have moved.
        // The contacts marker below is placed in the same way.
        Add(FramePhase.Tweens, "tweens done", SystemOrder.Tweens + 1);
        Add(FramePhase.PhysicsContacts, "contacts done", SystemOrder.Contacts + 1);
        Add(FramePhase.EndOfFrame, "end of frame", 0);

        // The scene's builder is used as a probe: it runs at the moment of the switch.
        SceneManager.Register(0, "next", _ => log.Add("scene switch"));
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        recorder.AddComponent<CircleCollider2D>().IsTrigger = true;
        new SceneObject("b").AddComponent<CircleCollider2D>();
        recorder.Doomed = new SceneObject("doomed");
        recorder.Doomed.AddComponent<Goner>();
        host.Step(); // starts and a first contacts pass, unrecorded
        log.Clear();

        recorder.Armed = true;
        host.Step();

        var expected = new List<string>
        {
            "input a", "input b",
            "fixed update", "fixed step",
            "update", "routine", "tween", "tweens done",
            "late update",
            "contacts done",
            "end of frame",
            "destroy",
            "scene switch",
        };
        // the trigger pair touched from the first frame: its enter came then; only pin what this frame made
        log.RemoveAll(e => e == "contact");
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_new_contact_is_told_after_late_update_and_before_the_end_of_frame()
    {
        Add(FramePhase.EndOfFrame, "end of frame", 0);
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        recorder.AddComponent<CircleCollider2D>().IsTrigger = true;
        var other = new SceneObject("b");
        other.AddComponent<CircleCollider2D>();
        // Far enough away that the first step finds no contact; the move to the recorder's place
        // below then makes a new one in the recorded frame.
        other.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        recorder.Doomed = new SceneObject("doomed");
        host.Step();
        log.Clear();

        other.Transform.Position = System.Numerics.Vector3.Zero;
        recorder.Armed = true;
        host.Step();
        // IndexOf gives -1 for a missing entry. With late at least 0 and each index above the one
        // before, the assert also proves that all three are there.
        int late = log.IndexOf("late update"), contact = log.IndexOf("contact"), end = log.IndexOf("end of frame");
        Assert.True(late >= 0 && contact > late && end > contact, string.Join(", ", log));
    }

    [Fact]
    public void The_engine_s_own_systems_keep_their_declared_places()
    {
        // Runs the static constructors now, so that systems registered there are listed whichever
        // tests ran before. A class constructor that has already run is not run again.
        foreach (var type in new[] { typeof(Gatehold.Engine.UI.EventSystem), typeof(Gatehold.Engine.Platform.PublisherSdk), typeof(Gatehold.Engine.UI.LayoutRebuilder), typeof(Gatehold.Engine.Audio.SoundManager) })
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        Assert.Equal(new[] { "EventSystem", "PublisherSdk" }, Owners(FramePhase.Input));
        Assert.Equal(new[] { "LayoutRebuilder", "SoundManager" }, Owners(FramePhase.EndOfFrame));
    }

    /// <summary>
    /// A system that is a nested class is reported under the class around it, and one that is not
    /// nested under its own name.
    /// </summary>
    private static string[] Owners(FramePhase phase) =>
        Gatehold.Engine.Engine.SystemsOf(phase).Select(s => s.GetType().DeclaringType?.Name ?? s.GetType().Name).ToArray();
}
