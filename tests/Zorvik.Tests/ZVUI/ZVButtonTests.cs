/*
 * Covers how ZVButton combines what callers request through Interactable with its own lock and
 * with the static LockAll. A button remembers the request while locked, so unlocking restores it
 * instead of simply enabling the button. Buttons join the lock list when they start, which takes a
 * host step after they are created, and leave it when destroyed. LockAll is shared static state,
 * so its end at a scene change and at a new run is tested too. The last tests cover how the
 * disabled state looks.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace Zorvik.Tests.ZVUI;

public class ZVButtonTests
{
    [Theory]
    // requested, locked → effective; then unlocked → effective
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, false)]
    public void The_lock_holds_the_requested_state_back_and_unlocking_brings_it_back(bool requested, bool locked, bool whileLocked, bool afterUnlock)
    {
        using var host = new HeadlessHost();
        var b = UIFixture.Button(UIFixture.Canvas().Transform, "b", new Vector2(540, 960));
        host.Step();
        b.Lock(locked);
        // The request comes after the lock, so in the locked cases it cannot take effect at once
        // and has to be stored. Requested true while locked reads false now and true after the
        // unlock.
        b.Interactable = requested;
        Assert.Equal(whileLocked, b.Interactable);
        Assert.Equal(whileLocked, b.IsInteractable());
        b.Lock(false); // no new request: the stored one comes back
        Assert.Equal(afterUnlock, b.Interactable);
    }

    [Fact]
    public void A_locked_button_does_not_click()
    {
        using var host = new HeadlessHost();
        var b = UIFixture.Button(UIFixture.Canvas().Transform, "b", new Vector2(540, 960));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        host.Step();
        b.Lock(true);
        host.ClickUI(b.SceneObject);
        Assert.Equal(0, clicks);
        b.Lock(false);
        host.ClickUI(b.SceneObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void LockAll_reaches_started_buttons_and_those_that_start_later_and_its_unlock_frees_single_locks_too()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas().Transform;
        var a = UIFixture.Button(canvas, "a", new Vector2(300, 500));
        var single = UIFixture.Button(canvas, "single", new Vector2(300, 800));
        var off = UIFixture.Button(canvas, "off", new Vector2(300, 1100));
        // Requested before the button starts; this stored no must survive both the lock and the
        // unlock of all buttons.
        off.Interactable = false;
        host.Step();
        // Locked on its own first, to show below that LockAll(false) clears this lock as well.
        single.Lock(true);

        ZVButton.LockAll(true);
        var late = UIFixture.Button(canvas, "late", new Vector2(700, 500));
        Assert.True(late.Interactable); // not started yet
        // Late joins on this step and takes over the lock that is already in force.
        host.Step();
        Assert.False(a.Interactable);
        Assert.False(late.Interactable);
        Assert.True(late.IsLocked);

        // the tutorial's way: lock everything, free the one button pointed at
        a.Lock(false);
        // A single unlock wins over the running LockAll for that button and leaves the others
        // locked.
        Assert.True(a.Interactable);
        Assert.False(late.Interactable);

        ZVButton.LockAll(false);
        Assert.True(a.Interactable);
        Assert.True(late.Interactable);
        Assert.True(single.Interactable);
        Assert.False(off.Interactable); // its own request was no
        Assert.False(off.IsLocked);
    }

    [Fact]
    public void Destroyed_buttons_leave_the_lock_list_and_LockAll_skips_them()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas().Transform;
        var a = UIFixture.Button(canvas, "a", new Vector2(300, 500));
        var b = UIFixture.Button(canvas, "b", new Vector2(300, 800));
        host.Step();
        // Both buttons have started, so both are on the list.
        Assert.Equal(2, ZVButton.LockListenerCount);
        // Destruction is finished on the next step, so for the moment the list still has an entry
        // for the dead button.
        SceneObject.Destroy(a.SceneObject);
        ZVButton.LockAll(true); // a is dead but not yet flushed
        // The lock passes over the dying button and still reaches b, which stands after it in
        // creation order.
        Assert.False(a.IsLocked);
        Assert.True(b.IsLocked);
        host.Step();
        Assert.Equal(1, ZVButton.LockListenerCount);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void LockAll_does_not_outlive_the_scene_it_was_set_in()
    {
        using var host = new HeadlessHost();
        ZVButton? first = null, second = null;
        // The callbacks run when the scene is loaded, so first and second stay null until then.
        SceneManager.Register(0, "Home", _ => first = UIFixture.Button(UIFixture.Canvas().Transform, "home", new Vector2(540, 960)));
        SceneManager.Register(1, "Game", _ => second = UIFixture.Button(UIFixture.Canvas().Transform, "game", new Vector2(540, 960)));
        host.LoadScene("Home");
        host.Step();

        var keeperCanvas = UIFixture.Canvas("Persistent");
        // This canvas outlives the load, which gives the test a button that was locked before the
        // change and is still there after it.
        SceneObject.KeepAcrossLoads(keeperCanvas.SceneObject);
        var kept = UIFixture.Button(keeperCanvas.Transform, "kept", new Vector2(100, 100));
        host.Step();

        // a tutorial locks everything and the player leaves the scene half-way
        ZVButton.LockAll(true);
        Assert.False(first!.Interactable);
        Assert.False(kept.Interactable);
        host.LoadScene("Game");
        host.Step(); // the new buttons start
        // Loading the scene has ended the lock, so the new button starts free.
        Assert.False(ZVButton.IsLockAll);
        Assert.True(second!.Interactable);
        Assert.False(second.IsLocked);
        // The kept button started long ago and will not start again, so the load itself has to
        // release it.
        Assert.True(kept.Interactable);

        host.ClickUI(second.SceneObject);
        Assert.True(second.IsInteractable());
    }

    [Fact]
    public void A_lock_all_taken_while_the_next_scene_wakes_holds_its_buttons()
    {
        using var host = new HeadlessHost();
        ZVButton? button = null;
        SceneManager.Register(0, "Home", _ => { });
        SceneManager.Register(1, "Game", _ =>
        {
            button = UIFixture.Button(UIFixture.Canvas().Transform, "game", new Vector2(540, 960));
            // Wakes while the scene is being built, before the new button starts on the following
            // step.
            new SceneObject("tutorial").AddComponent<LocksOnWake>();
        });
        host.LoadScene("Home");
        // The old scene's lock is set too, so the load has an earlier one to drop.
        ZVButton.LockAll(true);
        host.LoadScene("Game");
        host.Step();
        // Dropping the old lock must come before the new objects wake; done afterwards, it would
        // wipe out the lock just taken in Awake.
        Assert.True(ZVButton.IsLockAll);
        Assert.False(button!.Interactable);
    }

    private sealed class LocksOnWake : Component
    {
        protected override void Awake() => ZVButton.LockAll(true);
    }

    [Fact]
    public void A_new_run_starts_with_nothing_locked()
    {
        // The first host is disposed at the end of this block with the lock still on, so the next
        // run shows whether the static flag and list were cleared.
        using (var host = new HeadlessHost())
        {
            UIFixture.Button(UIFixture.Canvas().Transform, "b", new Vector2(540, 960));
            host.Step();
            ZVButton.LockAll(true);
        }
        using var next = new HeadlessHost();
        Assert.False(ZVButton.IsLockAll);
        Assert.Equal(0, ZVButton.LockListenerCount);
        var b = UIFixture.Button(UIFixture.Canvas().Transform, "b", new Vector2(540, 960));
        next.Step();
        Assert.True(b.Interactable);
    }

    [Theory]
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(0.5f, false, 1f)]
    [InlineData(0.2f, true, 0.2f)]
    public void A_button_without_transition_fades_its_canvas_group_while_not_interactable(float disabledAlpha, bool locked, float alpha)
    {
        using var host = new HeadlessHost();
        var b = UIFixture.Button(UIFixture.Canvas().Transform, "b", new Vector2(540, 960), ButtonTransition.None);
        // With ButtonTransition.None the canvas group shows the state: disabledAlpha while locked,
        // 1 while usable. A disabledAlpha of 0.5 therefore gives 0.5 locked and 1 unlocked.
        b.canvasGroup = b.SceneObject.AddComponent<CanvasGroup>();
        b.disabledAlpha = disabledAlpha;
        var label = UIObject.Create("label", b.Transform).AddComponent<Label>();
        // Red is set by the test so that any restyling of the label would show.
        label.Color = Color.Red;
        b.buttonText = label;
        host.Step();
        b.Lock(locked);
        Assert.Equal(alpha, b.canvasGroup.Alpha);
        Assert.Equal(Color.Red, label.Color); // only a transition restyles the label
    }

    [Fact]
    public void A_button_with_a_transition_colours_its_label_by_state()
    {
        using var host = new HeadlessHost();
        var b = UIFixture.Button(UIFixture.Canvas().Transform, "b", new Vector2(540, 960), ButtonTransition.Scale);
        var label = UIObject.Create("label", b.Transform).AddComponent<Label>();
        b.buttonText = label;
        // The group is attached although a transition is used, to prove that its alpha stays at 1
        // while the button is disabled.
        b.canvasGroup = b.SceneObject.AddComponent<CanvasGroup>();
        host.Step();
        b.Interactable = false;
        Assert.Equal(b.DisabledColor, label.Color);
        Assert.Equal(1f, b.canvasGroup.Alpha); // a transition leaves the group alone
        b.Interactable = true;
        Assert.Equal(b.NormalColor, label.Color);
    }
}
