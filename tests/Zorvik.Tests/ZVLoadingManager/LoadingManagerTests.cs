/*
 * Drives a scene loading manager through a headless host in fixed frames of 0.1 s and checks what
 * it reports and when. Loader writes its callbacks and events into Calls as text, so one list
 * comparison covers content, order and count. Setup registers scenes 0 and 1, enters scene 0 and
 * only then adds the loader. A test starts LoadScene as a routine on that loader and steps the
 * host by a chosen number of frames.
 */
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVLoadingManager;

namespace Zorvik.Tests.ZVLoadingManager;

public sealed class Loader : ZVLoadingManager<Loader>
{
    public readonly List<string> Calls = new();

    protected override void OnAwake()
    {
        LoadProgress.AddListener(p => Calls.Add($"progress {p:0.##}"));
        LoadWaitTime.AddListener(w => Calls.Add($"waited {w:0.##}"));
    }

    protected override void ShowLoadingScreen(int current, int next) => Calls.Add($"show {current}->{next}");

    /// <summary>
    /// Reads the active scene at the moment of the call, so "hide Game" also proves that the switch
    /// came before the screen was hidden.
    /// </summary>
    protected override void HideLoadingScreen() => Calls.Add("hide " + SceneManager.ActiveScene.Name);
}

public class LoadingManagerTests
{
    private static (HeadlessHost Host, Loader Loader) Setup()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        SceneManager.Register(0, "Home", _ => { });
        SceneManager.Register(1, "Game", _ => new SceneObject("Battle"));
        host.LoadScene("Home");
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        return (host, loader);
    }

    [Fact]
    public void A_load_reports_from_its_first_frame_hides_once_the_scene_is_in_and_the_manager_stays()
    {
        var (host, loader) = Setup();
        using var _ = host;
        Assert.Equal(-1, loader.PreviousSceneIndex);

        // StartRoutine runs LoadScene up to its first yield, so three calls are recorded before
        // any frame is stepped.
        loader.StartRoutine(loader.LoadScene(1, 0f));
        Assert.Equal(["show 0->1", "progress 0", "waited 0"], loader.Calls);
        Assert.True(loader.IsLoading);
        host.Step(2);

        // asked between frames: the next frame reports once more, the switch comes at its end
        Assert.Equal(["show 0->1", "progress 0", "waited 0", "progress 0", "waited 0.1", "hide Game"], loader.Calls);
        Assert.Equal(0, loader.PreviousSceneIndex);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneManager.ActiveScene.Find("Battle"));
        Assert.Same(loader, Loader.Instance);
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void The_delay_runs_on_real_time_so_a_load_asked_for_while_paused_still_starts()
    {
        var (host, loader) = Setup();
        using var _ = host;
        Time.PushPause();
        // 0.5 s is five frames of 0.1 s: after four nothing may show, after six the load must have
        // begun. Frame five is not checked, since float rounding of the sum could tip it either
        // way.
        loader.StartRoutine(loader.LoadScene(1, 0.5f));
        host.Step(4);
        Assert.Empty(loader.Calls);
        host.Step(2);
        Assert.Equal("show 0->1", loader.Calls[0]);
        host.Step(2);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal("hide Game", loader.Calls[^1]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_build_list_is_logged_and_ignored(int index)
    {
        var (host, loader) = Setup();
        using var _ = host;
        loader.StartRoutine(loader.LoadScene(index, 0f));
        host.Step(3);
        Assert.Empty(loader.Calls);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.True(host.Log.Contains($"no scene with build index {index}"));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void A_second_load_during_a_load_is_logged_and_ignored_and_a_later_one_runs()
    {
        var (host, loader) = Setup();
        using var _ = host;
        // One frame spends 0.1 s of the 0.3 s delay, so the second request meets a load that is
        // still waiting. The refusal must therefore cover the delay, not just the switch.
        loader.StartRoutine(loader.LoadScene(1, 0.3f));
        host.Step();
        loader.StartRoutine(loader.LoadScene(0, 0f));
        Assert.True(host.Log.Contains("the load of scene 0 is ignored"));
        host.Step(6);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Single(loader.Calls, c => c.StartsWith("show", StringComparison.Ordinal));

        loader.StartRoutine(loader.LoadScene(0, 0f));
        host.Step(2);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        Assert.Equal(1, loader.PreviousSceneIndex);
        Assert.Equal("hide Home", loader.Calls[^1]);
    }
}
