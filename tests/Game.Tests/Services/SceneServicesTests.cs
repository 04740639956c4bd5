/*
 * Tests what the scene builders put into the Home and Game scenes: shared managers, narrator,
 * hand, loading panel and the notice about unsaved progress. Tests start from Host(), which
 * registers both scenes and sets a short SDK delay, and then load a scene and step time through
 * the panel's life. The panel stands until WaitAgent is done, then fades for FadeSeconds, and
 * takes clicks until it is gone. Later tests rely on that timing to reach the screen beneath. The
 * last test registers a scene of its own that lacks a manager.
 */
using System.Numerics;
using _Core.Game;
using _Core.General;
using _Core.General.Managers;
using _Core.General.Narration;
using _Core.General.UI;
using _Core.Home;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVHand;

namespace Game.Tests.Services;

public class SceneServicesTests
{
    /// <summary>
    /// Leaves the scene loading to the test, so that it can set up more state first, and hands over
    /// a host that the caller must dispose. The 0.5 s SDK delay is the wait that the tests step
    /// through before the panel starts to fade.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        GameSounds.Install();
        TutorialManager.SkipTutorial();
        SceneManager.Register(0, "Home", HomeSceneBuilder.Build);
        SceneManager.Register(1, "Game", GameSceneBuilder.Build);
        PublisherSdk.InitDelaySeconds = 0.5f;
        return host;
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Game")]
    public void Each_scene_has_the_managers_the_narrator_and_the_hand_and_loads_behind_its_panel(string scene)
    {
        using var host = Host();
        host.LoadScene(scene);
        Assert.NotNull(WaitAgent.Instance);
        Assert.NotNull(SoundConfig.Instance);
        Assert.NotNull(HapticConfig.Instance);
        Assert.NotNull(Narrator.Instance);
        Assert.NotNull(ZVHand.Instance);
        Assert.False(ZVHand.IsShown);
        Assert.False(Narrator.Instance!.speech!.SceneObject.ActiveSelf);

        var panel = SceneManager.FindFirst<LoadingPanel>()!;
        Assert.True(panel.IsVisible);
        Assert.False(WaitAgent.Instance!.IsDone);

        // the panel takes the taps meant for what is under it
        var clicks = 0;
        var canvas = UIObject.CreateCanvas("probe", 1);
        var b = UIObject.Create<Button>("b", canvas.Transform);
        b.SceneObject.AddComponent<Image>();
        b.OnClick.AddListener(() => clicks++);
        host.ClickUI(b.SceneObject);
        Assert.Equal(0, clicks);

        // Exactly the SDK delay: WaitAgent is done now, but the panel has just begun to fade and
        // still counts as visible.
        host.StepSeconds(0.5f);
        Assert.True(WaitAgent.Instance.IsDone);
        Assert.True(panel.IsVisible); // fading out
        host.StepSeconds(LoadingPanel.FadeSeconds + 0.05f);
        Assert.False(panel.IsVisible);
        // The same click on the same button now arrives, so the zero counted before was the
        // panel's doing and not a button that could not be hit.
        host.ClickUI(b.SceneObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_second_scene_keeps_one_of_each_persistent_manager()
    {
        using var host = Host();
        host.LoadScene("Home");
        var wait = WaitAgent.Instance;
        var sounds = SoundConfig.Instance;
        // Runs past the 0.5 s delay, so the SDK is ready before the second scene is loaded.
        host.StepSeconds(1f);
        host.LoadScene("Game");
        host.Step();
        Assert.Same(wait, WaitAgent.Instance);
        Assert.Same(sounds, SoundConfig.Instance);
        // Instance alone would not reveal a second agent lying idle in the scene, so the agents
        // are counted as well.
        var agents = new List<WaitAgent>();
        SceneManager.FindAll(agents);
        Assert.Single(agents);
        // the SDK is ready by now, so the new panel goes at once
        Assert.True(WaitAgent.Instance!.IsDone);
        // Just the fade is stepped here, with no SDK delay before it; a panel that waited again
        // would still be visible.
        host.StepSeconds(LoadingPanel.FadeSeconds + 0.05f);
        Assert.False(SceneManager.FindFirst<LoadingPanel>()!.IsVisible);
    }

    [Fact]
    public void While_the_loading_panel_fades_over_home_one_title_shows()
    {
        using var host = Host();
        host.LoadScene("Home");
        var panel = SceneManager.FindFirst<LoadingPanel>()!;
        var titles = new List<string>();
        var labels = new List<Label>();
        SceneManager.FindAll(labels);
        // Labels whose object name ends in Shadow carry the same text as a title and are not
        // counted. Interface labels and scene text are separate types, so both have to be searched
        // to find every visible title.
        foreach (var l in labels)
            if (l.Text.Contains("Gatehold", StringComparison.Ordinal) && l.SceneObject.ActiveInHierarchy && !l.SceneObject.Name.EndsWith("Shadow", StringComparison.Ordinal))
                titles.Add(l.SceneObject.Name);
        var texts = new List<TextRenderer>();
        SceneManager.FindAll(texts);
        foreach (var t in texts)
            if (t.Text.Contains("Gatehold", StringComparison.Ordinal) && t.SceneObject.ActiveInHierarchy) titles.Add(t.SceneObject.Name);
        // the panel's own title is the only one: the home screen draws none of its own under it
        Assert.Single(titles);
        Assert.NotNull(panel.SceneObject.Transform.FindDeep("Title"));
    }

    [Fact]
    public void The_loading_panel_fades_out_without_its_title_over_the_home_heading()
    {
        using var host = Host();
        host.LoadScene("Home");
        var panel = SceneManager.FindFirst<LoadingPanel>()!;
        var title = panel.SceneObject.Transform.FindDeep("Title")!.SceneObject;
        Assert.True(title.ActiveInHierarchy);

        host.StepSeconds(0.5f);
        Assert.True(WaitAgent.Instance!.IsDone);
        Assert.True(panel.IsVisible); // fading
        // The title and tagline go at once when the fade starts, while the panel is still on
        // screen; fading along with it they would overlap the heading of the home screen.
        Assert.False(title.ActiveInHierarchy);
        Assert.False(panel.SceneObject.Transform.FindDeep("Tagline")!.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Game")]
    public void Progress_that_cannot_be_saved_is_told_in_the_window_for_a_while(string scene)
    {
        using var host = Host();
        Assert.Null(SceneManager.FindFirst<ProgressNotice>());
        // Set before the scene loads, so the notice is there from the start. The reason becomes
        // the end of the sentence, between the colon and the full stop.
        Gatehold.Engine.Storage.Prefs.NotSavedReason = "the data folder is read-only";

        host.LoadScene(scene);
        var notice = SceneManager.FindFirst<ProgressNotice>()!;
        Assert.Equal("Progress cannot be saved: the data folder is read-only.", notice.Text);
        var label = notice.SceneObject.Transform.FindDeep("Text")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(notice.Text, label.Text);
        Assert.True(notice.IsVisible);

        // Measured in two parts around ShowSeconds: still up one second before the end, gone 0.1 s
        // after it.
        host.StepSeconds(ProgressNotice.ShowSeconds - 1f);
        Assert.True(notice.IsVisible);
        host.StepSeconds(1.1f);
        Assert.False(notice.IsVisible);
    }

    [Fact]
    public void Home_with_its_overlays_up_allocates_nothing_per_frame()
    {
        using var host = Host();
        host.LoadScene("Home");
        // Lets the SDK delay and the fade pass first, because the loading panel would swallow the
        // click on the settings button.
        host.StepSeconds(1.5f);
        var settings = SceneManager.ActiveScene.Find("Settings")!.Transform.FindDeep("Settings Button")!.SceneObject;
        host.ClickUI(settings);
        host.StepSeconds(0.6f);
        var popup = SceneManager.FindFirst<SettingsPopup>()!;
        Narrator.Speak("A line that is typed out before we measure", Speech.Emotion.Happy1);
        Routine ask = ZVHand.PlayAnimation(ZVHand.AskToTap(popup.Controller.setMusicButton!, Vector3.Zero, 0.5f))!;
        // The video must outlast the whole test. Warm-up, the wait for a tick and the measured
        // frames together take about six seconds.
        PublisherSdk.VideoSeconds = 100f;
        PublisherSdk.ShowRewardedVideo(PublisherSdk.PlacementRevive);
        // One list serves all frames, so it reaches its full size during warm-up and need not grow
        // while allocations are counted.
        var list = new UIDrawList();
        void Frame(int i)
        {
            host.PointerMove(new Vector2(200 + i % 60 * 10, 700));
            host.Step();
            UIRenderer.Collect(list);
        }
        // Four seconds of warm-up: the narrator's line finishes typing after about 1.9 s, and
        // buffers and first-use costs are settled before measuring.
        for (int i = 0; i < 240; i++) Frame(i);
        // the countdown's text changes once a second, and a label lays out a new text anew: measure between two ticks
        int shown = PublisherSdk.CurrentVideo!.SecondsLeftShown;
        while (PublisherSdk.CurrentVideo!.SecondsLeftShown == shown) Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The overlays must still be up after measuring, and the draw list well filled, or zero
        // allocations would only show that an idle screen costs nothing.
        Assert.True(ask.IsRunning && ZVHand.IsShown && PublisherSdk.IsVideoShowing);
        Assert.True(list.Count > 50);
    }

    /// <summary>A manager the scene's code reads without asking is a wiring fault when missing: the build says so, naming both.</summary>
    [Fact]
    public void A_scene_built_without_a_manager_it_needs_fails_its_build_naming_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "Bare", scene =>
        {
            // ConfigManager is present, so the first Require passes; GameManager is not, so the
            // second one fails. One build thus shows both outcomes.
            new SceneObject("ConfigManager").AddComponent<ConfigManager>();
            SceneServices.Require<ConfigManager>(scene);
            SceneServices.Require<_Core.Game.General.GameManager>(scene);
        });
        // The failed build does not throw out of LoadScene; it shows up as an error in the log, so
        // the assertions look there.
        host.LoadScene("Bare");
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains("The Bare scene was built without a GameManager", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("without a ConfigManager", StringComparison.Ordinal));

        // read where a scene cannot do without it, a missing manager is told, not taken for a default
        var e = Assert.Throws<InvalidOperationException>(() => _Core.Game.General.SessionRewardHandler.Require());
        Assert.Equal("The scene \"Bare\" has no SessionRewardHandler: its scene builder must add one.", e.Message);
    }
}
