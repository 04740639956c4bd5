/*
 * Tests two kinds of popup: the animated ZVPopup and the plain BasePopUp and BaseAskPopUp, which
 * are driven as routines. For the animated one, Make builds a hidden popup whose done events are
 * written to a list, and the tests step the host at 0.05 s per frame to look before, during and
 * after the animation. A show or hide may interrupt the other, and the last call must decide the
 * end state and the event. The plain ones need a separate runner, since the popup's own object is
 * switched off while hidden.
 */
using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers;
using Zorvik.ZVHelpers.Base.UI.PopUp;
using Zorvik.ZVUI;

namespace Zorvik.Tests.ZVUI;

public class ZVPopupTests
{
    /// <summary>
    /// Bundles the view with the parts a test presses or measures, so that tests need not search
    /// the hierarchy.
    /// </summary>
    private sealed class Popup
    {
        public required ZVPopup View;
        public required ZVButton Background;
        public required ZVButton Close;
        public required RectTransform Panel;
        public required CanvasGroup Group;
        /// <summary>
        /// Done events in the order they came; a test that cares about one phase clears the list
        /// first.
        /// </summary>
        public readonly List<string> Events = new();
    }

    /// <summary>A popup the way a scene lays it out: hidden, a full-screen background button, a panel with a close button.</summary>
    private static Popup Make(HeadlessHost host)
    {
        var canvas = UIFixture.Canvas();
        // The references are assigned and the object is switched off inside the callback, so the
        // popup is fully wired and hidden when Build returns.
        var p = host.Build(() =>
        {
            var root = UIObject.Create("Popup", canvas.Transform).Rect();
            root.Stretch();
            var group = root.SceneObject.AddComponent<CanvasGroup>();
            group.Interactable = false; // hidden: set so in the scene
            var bgRect = UIObject.Create("Background", root).Rect();
            bgRect.Stretch();
            bgRect.SceneObject.AddComponent<Image>();
            var bg = bgRect.SceneObject.AddComponent<ZVButton>();
            var panel = UIFixture.Box(root, "Panel", new Vector2(540, 960), new Vector2(600, 800));
            panel.SceneObject.AddComponent<Image>();
            // Measured from the panel's lower left corner. The panel spans 240 to 840 by 560 to
            // 1360 on the canvas, so the button's centre lands at (790, 1310), in its upper right
            // corner.
            var close = UIFixture.Button(panel, "Close", new Vector2(550, 750));
            var view = root.SceneObject.AddComponent<ZVPopup>();
            view.BGButton = bg;
            view.CloseButton = close;
            view.CanvasGroup = group;
            view.PopupTransform = panel;
            root.SceneObject.SetActive(false);
            return new Popup { View = view, Background = bg, Close = close, Panel = panel, Group = group };
        });
        p.View.OnShowDone.AddListener(() => p.Events.Add("shown"));
        // Notes whether the object was still active when the event fired, so a hide reported too
        // early gives a different text and fails the comparison.
        p.View.OnHideDone.AddListener(() => p.Events.Add(p.View.SceneObject.ActiveSelf ? "hidden while active" : "hidden"));
        return p;
    }

    /// <summary>
    /// The end state of a completed show. The group must accept input as well as be visible,
    /// because hidden popups have Interactable off.
    /// </summary>
    private static void AssertFullyShown(Popup p)
    {
        Assert.True(p.View.IsShown);
        Assert.True(p.View.SceneObject.ActiveSelf);
        Assert.Equal(1f, p.Group.Alpha, 1e-4f);
        Assert.Equal(1f, p.Panel.LocalScale.X, 1e-4f);
        Assert.True(p.Group.Interactable);
        Assert.True(p.Group.BlocksRaycasts);
    }

    [Fact]
    public void Show_fades_in_and_grows_over_half_a_second_then_says_so_once()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var p = Make(host);
        p.View.Show();
        Assert.True(p.View.IsShown);
        Assert.True(p.View.SceneObject.ActiveSelf);
        // Show puts alpha and scale at their start values at once, so no frame shows the popup at
        // full size before it grows.
        Assert.Equal(0f, p.Group.Alpha);
        Assert.Equal(0f, p.Panel.LocalScale.X);
        // Five frames are 0.25 s, half of the animation, hence an alpha around 0.5. The six that
        // follow bring it to 0.55 s, just past the end.
        host.Step(5);
        Assert.InRange(p.Group.Alpha, 0.4f, 0.6f);
        Assert.False(p.Group.Interactable); // not before the panel is fully open
        Assert.Empty(p.Events);
        host.Step(6);
        AssertFullyShown(p);
        Assert.Equal(new[] { "shown" }, p.Events);
    }

    [Fact]
    public void Showing_a_shown_popup_or_hiding_a_hidden_one_does_nothing()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var p = Make(host);
        // The popup starts hidden, so this must start no animation; twelve frames, 0.6 s, would be
        // enough for a late event to appear.
        p.View.Hide();
        host.Step(12);
        Assert.Empty(p.Events);
        Assert.False(p.View.SceneObject.ActiveSelf);

        p.View.Show();
        host.Step(12);
        p.View.Show();
        // The overload with the argument has to respect the shown state too; a second "shown"
        // would give it away.
        p.View.Show(true);
        host.Step(12);
        Assert.Equal(new[] { "shown" }, p.Events);
        AssertFullyShown(p);
    }

    [Theory]
    [InlineData("Background")]
    [InlineData("Close")]
    public void Pressing_the_background_or_close_button_hides_it_and_the_object_is_off_before_the_event(string which)
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var p = Make(host);
        p.View.Show();
        host.Step(12);
        p.Events.Clear();

        // the background shows around the panel
        if (which == "Close") host.ClickUI(p.Close.SceneObject);
        else host.Click(new Vector2(60, 60));
        // Pressing changes the state and stops input at once, but the object stays active so that
        // the closing animation can be seen. The point (60, 60) used for the background lies
        // outside the panel, which begins at x 240.
        Assert.False(p.View.IsShown);
        Assert.False(p.Group.Interactable);
        Assert.True(p.View.SceneObject.ActiveSelf);
        // The two waits bracket the end of the animation: still active after about 0.39 s,
        // switched off after about 0.54 s.
        host.StepSeconds(0.39f);
        Assert.True(p.View.SceneObject.ActiveSelf);
        Assert.Empty(p.Events);
        host.StepSeconds(0.15f);
        Assert.False(p.View.SceneObject.ActiveSelf);
        Assert.False(p.Group.BlocksRaycasts);
        Assert.Equal(new[] { "hidden" }, p.Events);
    }

    [Fact]
    public void Showing_while_the_hide_still_runs_ends_shown_and_visible()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var p = Make(host);
        p.View.Show();
        host.Step(12);
        p.View.Hide();
        // Four frames are 0.2 s, so the hide is under way but has not yet switched the object off.
        host.Step(4);
        p.View.Show();
        host.Step(30); // well past the hide's end
        AssertFullyShown(p);
        // The interrupted hide reports nothing, while the second show reports again. A hide left
        // running would have switched the object off within these 30 frames.
        Assert.Equal(new[] { "shown", "shown" }, p.Events);
    }

    [Fact]
    public void Hiding_while_the_show_still_runs_ends_hidden_without_a_late_show_event()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var p = Make(host);
        p.View.Show();
        host.Step(4);
        // Called 0.2 s into the show. IsShown is already true from the moment Show was called, so
        // this counts as a real hide and not as a repeat.
        p.View.Hide();
        host.Step(30);
        Assert.False(p.View.IsShown);
        Assert.False(p.View.SceneObject.ActiveSelf);
        Assert.False(p.Group.Interactable);
        Assert.Equal(new[] { "hidden" }, p.Events);
    }

    [Fact]
    public void A_popup_opened_while_the_game_is_paused_still_opens_and_closes()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var p = Make(host);
        Time.PushPause();
        // Scaled time now stands still, so the animation has to run on unscaled time. Eleven
        // frames are 0.55 s, enough for one direction.
        Time.TimeScale = 0f;
        p.View.Show();
        host.Step(11);
        AssertFullyShown(p);
        p.View.Hide();
        host.Step(11);
        Assert.False(p.View.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "shown", "hidden" }, p.Events);
    }

    [Fact]
    public void A_popup_destroyed_mid_animation_leaves_no_running_tween()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var p = Make(host);
        p.View.Show();
        host.Step(3);
        // Destroyed 0.15 s into the show, while the tweens still refer to the group and panel.
        // They must end with the object, without an error or a late event.
        SceneObject.Destroy(p.View.SceneObject);
        host.Step(20);
        Assert.Equal(0, Gatehold.Engine.Tweening.Tweens.ActiveCount);
        Assert.Empty(p.Events);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    // ---- the plain bases ----

    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Records the two hooks, so the test can check that each ran once and in order however the
    /// question ended.
    /// </summary>
    private sealed class Asker : BaseAskPopUp
    {
        public readonly List<string> Hooks = new();
        protected override void OnShow() => Hooks.Add("show");
        protected override void OnHide() => Hooks.Add("hide");
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("no", false)]
    [InlineData("cancel", false)]
    [InlineData("yes then cancel", false)]
    public void Ask_ends_on_an_answer_or_a_cancel_and_leaves_the_answer_in_the_box(string what, bool expected)
    {
        using var host = new HeadlessHost();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var popupObject = new SceneObject("ask");
        var ask = popupObject.AddComponent<Asker>();
        popupObject.SetActive(false);
        // Starts as the opposite of the expected answer, so the test passes only if the popup
        // really writes the box.
        var box = new BoolRef { value = !expected };
        // The routine runs up to its first wait inside StartRoutine, which is why the object is
        // active on the next line without a step.
        var routine = runner.StartRoutine(ask.Ask(box));
        Assert.True(popupObject.ActiveSelf);
        host.Step(3);
        Assert.True(routine.IsRunning);
        switch (what)
        {
            case "yes": ask.Answer(true); break;
            case "no": ask.Answer(false); break;
            case "cancel": ask.Cancel(); break;
            // Both calls arrive before the routine runs again, and the later cancel wins: the box
            // ends false despite the earlier yes.
            default: ask.Answer(true); ask.Cancel(); break;
        }
        host.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal(expected, box.value);
        Assert.False(popupObject.ActiveSelf);
        Assert.Equal(new[] { "show", "hide" }, ask.Hooks);
    }

    [Fact]
    public void A_plain_popup_shows_for_a_frame_and_its_wait_ends_once_it_is_off()
    {
        using var host = new HeadlessHost();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var popupObject = new SceneObject("plain");
        var popup = popupObject.AddComponent<BasePopUp>();
        popupObject.SetActive(false);

        // Here Show is a routine: it switches the object on at once and ends after a frame,
        // leaving the popup open.
        var show = runner.StartRoutine(popup.Show());
        Assert.True(popupObject.ActiveSelf);
        host.Step();
        Assert.False(show.IsRunning);

        var wait = runner.StartRoutine(popup.Wait());
        host.Step(3);
        // Wait lasts as long as the popup's object is active, and it notices Hide on the following
        // step.
        Assert.True(wait.IsRunning);
        popup.Hide();
        host.Step();
        Assert.False(wait.IsRunning);

        var already = runner.StartRoutine(popup.Wait());
        // The object is already off, so the wait finishes inside StartRoutine and needs no step.
        Assert.False(already.IsRunning);
    }
}
