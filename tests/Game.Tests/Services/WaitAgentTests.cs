/*
 * Drives WaitAgent through scene loads, with the publisher SDK's start-up delay as the main
 * variable. Host sets the delay and registers Home and Game with the same Build method, which
 * makes a WaitAgent, a UI object owning a hidden loading panel, and a probe. Build leaves the
 * panel and probe in the static field current, which each load replaces, so tests read it after
 * the load they are checking. They then step simulated time and compare the agent's state with the
 * panel and the probe.
 */
using System.Collections;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Game.Tests.Services;

public class WaitAgentTests
{
    /// <summary>Stands in for a scene's UI manager: it owns the loading panel.</summary>
    private sealed class FakeUi : Component, ILoadingPanelHost
    {
        public SceneObject? Loading { get; set; }
    }

    /// <summary>Counts how often the loading panel was shown.</summary>
    private sealed class PanelCounter : Component
    {
        public int Shown;
        /// <summary>
        /// Counting activations, not reading the current state, leaves a trace even when the panel
        /// is shown and hidden between two steps.
        /// </summary>
        protected override void OnEnable() => Shown++;
    }

    /// <summary>A scene's own start-up: what it saw of the wait when it started, and when its wait ended.</summary>
    private sealed class StartProbe : Component
    {
        public bool DoneAtStart;
        /// <summary>
        /// Stays at -1 until the wait ends, so a value above zero proves that the routine got past
        /// its yield.
        /// </summary>
        public int DoneFrame = -1;

        protected override void Start() => DoneAtStart = WaitAgent.Instance!.IsDone;

        protected override IEnumerator? StartRoutine() => Run();

        private IEnumerator Run()
        {
            yield return WaitAgent.Instance!.WaitForDone();
            DoneFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// The name hides the engine's Scene inside this class, which is why Build spells out
    /// Gatehold.Engine.Scene for its parameter.
    /// </summary>
    private sealed class Scene
    {
        public required SceneObject Loading;
        public required StartProbe Probe;
        public PanelCounter Counter => Loading.GetComponent<PanelCounter>()!;
    }

    private static Scene? current;

    private static void Build(Gatehold.Engine.Scene _)
    {
        new SceneObject("WaitAgent").AddComponent<WaitAgent>();
        var ui = new SceneObject("UIManager").AddComponent<FakeUi>();
        var loading = new SceneObject("Loading", parent: ui.Transform);
        loading.AddComponent<PanelCounter>();
        // The panel starts hidden, so finding it active right after a load shows that the agent
        // switched it on.
        loading.SetActive(false);
        ui.Loading = loading;
        current = new Scene { Loading = loading, Probe = new SceneObject("Probe").AddComponent<StartProbe>() };
    }

    private static HeadlessHost Host(float initDelay)
    {
        var host = new HeadlessHost();
        // Has to be set before a scene loads, because the wait is already running when LoadScene
        // returns.
        PublisherSdk.InitDelaySeconds = initDelay;
        SceneManager.Register(0, "Home", Build);
        SceneManager.Register(1, "Game", Build);
        return host;
    }

    [Fact]
    public void The_first_scene_waits_behind_its_loading_panel_until_the_sdk_is_ready()
    {
        using var host = Host(initDelay: 0.3f);
        host.LoadScene("Home");
        var agent = WaitAgent.Instance!;

        Assert.Equal(SleepTimeout.NeverSleep, Application.SleepTimeout);
        Assert.Equal(0, Application.VSyncCount);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(agent.IsDone);
        Assert.True(current!.Loading.ActiveSelf);
        Assert.False(current.Probe.DoneAtStart);

        // 0.2 s is short of the 0.3 s delay; the next 0.15 s brings the total to 0.35 s and past
        // it.
        host.StepSeconds(0.2f);
        Assert.False(agent.IsDone);
        host.StepSeconds(0.15f);
        Assert.True(agent.IsDone);
        Assert.False(current.Loading.ActiveSelf);
        Assert.True(current.Probe.DoneFrame > 0);
        // Compares the whole filtered sequence, so a repeated or reordered WaitAgent line fails as
        // well as a missing one.
        Assert.Equal(new[] { "WaitAgent: waiting for the publisher SDK", "WaitAgent: ready" },
            host.Log.Messages.Where(m => m.StartsWith("WaitAgent:", StringComparison.Ordinal)));
        Assert.Single(PublisherSdk.Calls.ToList(), c => c.Kind == SdkCallKind.Initialize);
    }

    [Fact]
    public void After_a_scene_change_with_the_sdk_ready_the_wait_is_over_before_the_scene_starts()
    {
        using var host = Host(initDelay: 0);
        host.LoadScene("Home");
        host.Step();
        var agent = WaitAgent.Instance!;
        Assert.True(agent.IsDone);

        host.LoadScene("Game");
        Assert.Same(agent, WaitAgent.Instance); // the scene's own copy went
        var agents = new List<WaitAgent>();
        // Searching the scene shows that the duplicate agent is really gone, which the Instance
        // check alone would not prove.
        SceneManager.FindAll(agents);
        Assert.Single(agents);

        host.Step(); // the scene's components start
        Assert.True(current!.Probe.DoneAtStart);
        Assert.Equal(1, current.Counter.Shown); // shown and hidden within the same call
        Assert.False(current.Loading.ActiveSelf);
    }

    [Fact]
    public void An_sdk_that_never_reports_is_given_up_on_after_five_seconds_and_ads_go_off()
    {
        using var host = Host(initDelay: PublisherSdk.Never);
        host.LoadScene("Home");
        var agent = WaitAgent.Instance!;
        Assert.Equal(5f, agent.TimeoutSeconds);

        Time.TimeScale = 0; // the timeout runs on real time
        // 4.9 s stays under the five-second limit and the following 0.2 s makes 5.1 s, so the two
        // steps bracket the timeout.
        host.StepSeconds(4.9f);
        Assert.False(agent.IsDone);
        Assert.True(current!.Loading.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.True(agent.IsDone);
        // IsDone is also true after a normal start; TimedOut is what tells giving up from being
        // ready.
        Assert.True(agent.TimedOut);
        Assert.False(current.Loading.ActiveSelf);
        Assert.False(PublisherSdk.AdsAvailable);
        Assert.Contains(host.Log.Messages, m => m.Contains("did not report ready", StringComparison.Ordinal));

        // later scenes do not wait again, and the agent keeps a single ready listener
        host.LoadScene("Game");
        host.LoadScene("Home");
        host.Step();
        Assert.True(current.Probe.DoneAtStart);
        // Three loads each built a WaitAgent, so a count above one would mean that a discarded
        // copy had left its listener behind.
        Assert.Equal(1, PublisherSdk.ReadyListenerCount);

        // a late report brings the videos back
        PublisherSdk.ReportReady();
        Assert.True(PublisherSdk.AdsAvailable);
        Assert.True(agent.IsDone);
    }

    [Fact]
    public void Ads_switched_off_by_hand_stay_off_when_the_sdk_reports_late()
    {
        using var host = Host(initDelay: PublisherSdk.Never);
        // Switched off before the load, so the timeout finds ads already off. The late report may
        // restore only what the timeout itself took away, unlike in the test above.
        PublisherSdk.AdsAvailable = false;
        host.LoadScene("Home");
        host.StepSeconds(5.1f);
        Assert.True(WaitAgent.Instance!.IsDone);
        PublisherSdk.ReportReady();
        Assert.False(PublisherSdk.AdsAvailable);
    }
}
