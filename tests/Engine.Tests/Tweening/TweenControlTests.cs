/*
 * Checks what a tween's handle can do from outside: kill, complete, pause, seek, restart, link to
 * an object, and be waited on by a routine. Frames are a fixed 0.1 s and many tweens are linear
 * over 1 s, so each frame moves x by 0.1 and positions can be read as elapsed time. A handle is a
 * value pointing at pooled state (core) that later tweens reuse, which is why several tests
 * compare cores and use handles after their tween has ended. Time and the tween list are static,
 * so a test creates its host before any tween.
 */
using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Killing, completing, callbacks, stale handles, links and waiting from routines.</summary>
public class TweenControlTests
{
    /// <summary>
    /// Makes an object on the x axis, so that one coordinate tells how far its tween has run.
    /// </summary>
    private static SceneObject At(float x)
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(x, 0, 0);
        return o;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_completes_only_when_asked(bool complete)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        var log = new List<string>();
        var t = o.Transform.DoMoveX(1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        host.Step(3);
        t.Kill(complete);
        Assert.False(t.IsActive);
        // Three frames of a linear 1 s move give 0.3. A plain kill leaves the value there, while a
        // completing kill writes the end value first and runs OnComplete before OnKill.
        Assert.Equal(complete ? 1f : 0.3f, o.Transform.Position.X, 1e-5f);
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, log);
        host.Step(10);
        Assert.Equal(complete ? 1f : 0.3f, o.Transform.Position.X, 1e-5f);
        Assert.Equal(complete ? 2 : 1, log.Count);
    }

    [Fact]
    public void Setting_a_callback_replaces_the_earlier_one()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var log = new List<string>();
        float x = 0;
        // Each callback slot holds one delegate: a later call overwrites it and null empties it.
        // Of the four set here only "second" is left to run when the 0.2 s are over.
        Tween.To(() => x, v => x = v, 1f, 0.2f)
            .OnComplete(() => log.Add("first"))
            .OnUpdate(() => log.Add("update-first"))
            .OnComplete(() => log.Add("second"))
            .OnUpdate(null);
        var cleared = Tween.To(() => x, v => x = v, 1f, 0.2f).OnComplete(() => log.Add("cleared"));
        cleared.OnComplete(null);
        host.Step(2);
        Assert.Equal(new[] { "second" }, log);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_state()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var a = At(0);
        var b = At(0);
        var old = a.Transform.DoMoveX(1f, 0.2f);
        host.Step(2); // completes, and its state returns to the pool
        Assert.False(old.IsActive);

        var fresh = b.Transform.DoMoveX(1f, 1f).SetEase(Ease.Linear);
        // The precondition of the test: both handles share one state object, so the calls below
        // would hit the new tween if a handle did not know its state had moved on.
        Assert.Same(old.core, fresh.core);
        old.Kill();
        old.Pause();
        old.OnComplete(() => throw new InvalidOperationException("stale callback"));
        old.SetDelay(5f);
        Assert.True(old.IsDone);
        // Had the stale Kill, Pause or 5 s delay reached the new tween, it could not arrive at 1
        // in these ten frames.
        host.Step(10);
        Assert.Equal(1f, b.Transform.Position.X);
        Assert.DoesNotContain(host.Log.Messages, m => m.Contains("stale callback"));

        // A default handle has no state at all and answers as a finished tween does, so a field
        // never assigned can be killed or asked without a check.
        Tween none = default;
        none.Kill();
        Assert.False(none.IsActive);
        Assert.True(none.IsDone);
    }

    [Fact]
    public void Pause_play_restart_goto_and_complete()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        int completes = 0;
        // With auto-kill off the tween outlives its end, which the Complete and Restart steps
        // below depend on.
        var t = o.Transform.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        host.Step(2);
        t.Pause();
        host.Step(3);
        Assert.Equal(0.2f, o.Transform.Position.X, 1e-5f);
        Assert.False(t.IsPlaying);
        t.Play();
        host.Step();
        Assert.Equal(0.3f, o.Transform.Position.X, 1e-5f);

        // Goto takes a time in seconds and writes the value at once, without waiting for a step.
        // The move is linear over 1 s, so 0.75 s reads as x = 0.75.
        t.Goto(0.75f);
        Assert.Equal(0.75f, o.Transform.Position.X, 1e-5f);
        host.Step();
        Assert.Equal(0.75f, o.Transform.Position.X, 1e-5f); // Goto pauses unless told to play
        t.Goto(0.25f, andPlay: true);
        host.Step();
        Assert.Equal(0.35f, o.Transform.Position.X, 1e-5f);

        // Complete jumps to the end and runs OnComplete inside the call, so the count is already 1
        // before another frame.
        t.Complete();
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Equal(1, completes);
        Assert.True(t.IsActive); // auto-kill off: it stays to be restarted
        Assert.True(t.IsComplete);

        // Restart puts the start value back immediately, and the ten frames that follow play the
        // whole second again, firing OnComplete a second time.
        t.Restart();
        Assert.Equal(0f, o.Transform.Position.X);
        host.Step(10);
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Equal(2, completes);
        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Completing_an_infinite_loop_ends_the_loop_it_is_in()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        bool completed = false;
        var t = o.Transform.DoMoveX(1f, 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnComplete(() => completed = true);
        // 0.5 s is 0.1 s into the second 0.4 s loop, with x near 1.25. An incremental loop starts
        // where the last one ended, so completing it lands on 2; an endless tween has no final
        // loop to jump to.
        host.Step(5); // in the second loop
        t.Kill(complete: true);
        Assert.True(completed);
        Assert.Equal(2f, o.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void A_tween_linked_to_a_destroyed_object_dies_quietly()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        float x = 0;
        int sets = 0;
        bool completed = false, killed = false;
        var linked = Tween.To(() => x, v => { x = v; sets++; }, 1f, 1f).SetLink(o)
            .OnComplete(() => completed = true).OnKill(() => killed = true);
        var move = o.Transform.DoMoveX(5f, 1f); // built-in: dies with its transform's object
        host.Step(2);
        SceneObject.Destroy(o);
        host.Step(3);
        Assert.False(linked.IsActive);
        Assert.False(move.IsActive);
        // Two frames ran before the destroy, so the setter was called twice. A third call would
        // mean the tween wrote once more after its object had gone.
        Assert.Equal(2, sets);
        Assert.True(killed);
        Assert.False(completed);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Seven frames run in all, three of them with the object inactive. KillOnDestroy ignores
    /// deactivation and reaches 0.7; KillOnDisable ends at the 0.2 it had; PauseOnDisable skips the
    /// three frames and goes on to 0.4.
    /// </summary>
    [Theory]
    [InlineData(LinkBehaviour.KillOnDestroy, 0.7f, true)]
    [InlineData(LinkBehaviour.KillOnDisable, 0.2f, false)]
    [InlineData(LinkBehaviour.PauseOnDisable, 0.4f, true)]
    public void Link_behaviours_on_deactivation(LinkBehaviour behaviour, float xAfter, bool activeAfter)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        float x = 0;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLink(o, behaviour);
        host.Step(2);
        o.SetActive(false);
        host.Step(3);
        o.SetActive(true);
        host.Step(2);
        Assert.Equal(xAfter, x, 1e-5f);
        Assert.Equal(activeAfter, t.IsActive);
    }

    [Fact]
    public void Kill_all_of_a_target_takes_its_tweens_and_sequences_and_leaves_the_rest()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        var other = At(0);
        var sprite = o.AddComponent<SpriteRenderer>();
        float x = 0;
        var move = o.Transform.DoMoveX(1f, 1f);
        var fade = sprite.DoFade(0f, 1f);
        var linked = Tween.To(() => x, v => x = v, 1f, 1f).SetLink(o);
        var tagged = Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(o);
        var seq = Tween.Sequence().AppendInterval(0.5f).Append(o.Transform.DoScale(2f, 1f));
        var keep = other.Transform.DoMoveX(1f, 1f);

        Assert.True(Tween.IsTweening(o));
        // The five are the move, the fade on a component of the object, the linked tween, the
        // tagged tween and the sequence. The sequence matches through the scale tween inside it,
        // which is not counted again by itself.
        Assert.Equal(5, Tween.KillAll(o));
        Assert.False(move.IsActive || fade.IsActive || linked.IsActive || tagged.IsActive || seq.IsActive);
        Assert.True(keep.IsActive);
        Assert.False(Tween.IsTweening(o));
        // A Transform works as the target just as its SceneObject does.
        Assert.Equal(1, Tween.KillAll(other.Transform));

        // Tweens without any target can still be reached by the KillAll that takes no target. The
        // count is 2 because the earlier ones are already dead.
        Tween.Value(0f, 1f, 1f, _ => { });
        Tween.Value(0f, 1f, 1f, _ => { });
        Assert.Equal(2, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_all_of_one_object_among_a_thousand_tweens_takes_only_its_own_and_allocates_nothing()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var crowd = new Tween[1000];
        // Endless loops keep the crowd alive through all 1300 rounds, although each loop lasts
        // only ten frames.
        for (int i = 0; i < crowd.Length; i++) crowd[i] = At(i).Transform.DoMoveX(1f, 1f).SetLoops(-1);
        var o = At(0);
        // Failures are counted in an integer and asserted at the end, which keeps assertion calls
        // out of the measured rounds.
        int wrong = 0;
        void Round()
        {
            o.Transform.DoScale(2f, 1f);
            Tween.Sequence().Append(o.Transform.DoMoveY(1f, 1f));
            // The first call finds the scale and the sequence; the move belongs to the sequence
            // and adds nothing. The second must find none, since killed tweens stop counting at
            // once even while they wait to be pooled.
            if (Tween.KillAll(o) != 2 || Tween.KillAll(o) != 0) wrong++;
            host.Step();
        }
        // killed tweens go back to their pool when the list is next compacted
        for (int i = 0; i < 1200; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, wrong);
        Assert.All(crowd, t => Assert.True(t.IsActive));
        Assert.False(Tween.IsTweening(o));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var a = At(0);
        var b = At(0);
        bool bDone = false;
        var ta = a.Transform.DoMoveX(1f, 0.3f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.Transform.DoMoveX(1f, 0.3f).OnComplete(() => bDone = true);
        float y = 0;
        // The setter throws on its first write. If the tween were kept, three frames would log the
        // message three times.
        Tween.To(() => y, _ => throw new InvalidOperationException("bad setter"), 1f, 0.3f);
        host.Step(3);
        Assert.True(bDone);
        Assert.Equal(1f, a.Transform.Position.X); // the throwing callback does not stop its own tween
        Assert.False(ta.IsActive);
        Assert.True(host.Log.Contains("boom"));
        Assert.True(host.Log.Contains("bad setter"));
        Assert.Equal(1, host.Log.Messages.Count(m => m.Contains("bad setter"))); // the bad setter's tween is killed
    }

    [Fact]
    public void Callbacks_may_chain_restart_or_kill_their_own_tween()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var a = At(0);
        // a chained tween made in the tweens phase starts on the next frame, on fresh pooled state
        Tween chained = default;
        var first = a.Transform.DoMoveX(1f, 0.2f).OnComplete(() => chained = a.Transform.DoMoveX(2f, 0.2f));
        host.Step(2);
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.True(chained.IsActive);
        // While its OnComplete runs, the first tween still holds its state, so a tween made there
        // has to get another one.
        Assert.NotSame(first.core, chained.core);
        host.Step(2);
        Assert.Equal(2f, a.Transform.Position.X);

        // restarted from its own OnComplete: auto-kill does not take it
        int runs = 0;
        float x = 0;
        Tween again = default;
        // The variable is declared before the assignment because the lambda captures it. Each run
        // takes 0.2 s, so three runs fit in ten frames with room left for a fourth to show up if
        // the tween did not end.
        again = Tween.To(() => x, v => x = v, 1f, 0.2f).OnComplete(() => { if (++runs < 3) again.Restart(); });
        host.Step(10);
        Assert.Equal(3, runs);
        Assert.False(again.IsActive);

        // killed from its own OnUpdate: nothing more runs on it
        int updates = 0;
        bool completed = false;
        Tween self = default;
        // Without the kill, five frames would bring five updates; stopping at exactly 2 shows that
        // the kill from inside the callback takes effect at once.
        self = Tween.To(() => x, v => x = v, 1f, 1f).OnUpdate(() => { if (++updates == 2) self.Kill(); }).OnComplete(() => completed = true);
        host.Step(5);
        Assert.Equal(2, updates);
        Assert.False(completed);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_delayed_call_is_a_tween_on_scaled_or_unscaled_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        int scaledAt = -1, unscaledAt = -1;
        Tween.Delay(0.3f, () => scaledAt = Time.FrameCount);
        Tween.Delay(0.3f, () => unscaledAt = Time.FrameCount, unscaled: true);
        // The pause covers frames 1 to 3. The unscaled call runs its 0.3 s during them and fires
        // on frame 3; the scaled one only begins to count on frame 4 and fires on frame 6.
        Time.PushPause();
        host.Step(3);
        Time.PopPause();
        host.Step(3);
        Assert.Equal(3, unscaledAt);
        Assert.Equal(6, scaledAt);
    }

    /// <summary>
    /// Runs a routine with a single wait and notes the frame on which it goes on.
    /// </summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means the routine has not come back from its wait yet.
        /// </summary>
        public int ResumedAt = -1;
        public IEnumerator WaitOn(object waitable)
        {
            yield return waitable;
            ResumedAt = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData("completion")]
    [InlineData("handle")]
    [InlineData("sequence")]
    [InlineData("killed")]
    public void A_routine_waiting_on_a_tween_goes_on_the_frame_it_ends(string how)
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        var w = o.AddComponent<Waiter>();
        var t = o.Transform.DoMoveX(1f, 0.3f);
        // A routine may yield either the waiter object or the handle itself. The sequence puts 0.1
        // s before the 0.3 s move, so it ends on frame 4 where the others end on frame 3.
        object waitable = how switch
        {
            "completion" => t.WaitForCompletion(),
            "handle" => t,
            "sequence" => Tween.Sequence().AppendInterval(0.1f).Append(t).WaitForCompletion(),
            _ => t.WaitForCompletion(),
        };
        w.StartRoutine(w.WaitOn(waitable));
        int endFrame = how == "sequence" ? 4 : 3;
        if (how == "killed")
        {
            host.Step();
            t.Kill();
            endFrame = 2; // killed between frames: the routine phase of the next frame sees it
        }
        // Stops one frame short of the end to show that the routine is still waiting. For
        // "completion" that is 3 - 0 - 1 = 2 steps; for "killed" it is 2 - 1 - 1 = 0, so the next
        // step is the one that resumes it.
        host.Step(endFrame - Time.FrameCount - 1);
        Assert.Equal(-1, w.ResumedAt);
        host.Step();
        Assert.Equal(endFrame, w.ResumedAt);
    }

    [Fact]
    public void Waiting_on_a_tween_that_is_gone_does_not_wait()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var o = At(0);
        var w = o.AddComponent<Waiter>();
        var t = o.Transform.DoMoveX(1f, 0.1f);
        var waiter = t.WaitForCompletion();
        host.Step();
        Assert.True(waiter.IsDone);
        // the state is reused by a new tween: the old waiter stays done
        var again = o.Transform.DoMoveX(2f, 1f);
        // Without this reuse the next line would prove nothing: the old waiter must stay done
        // although its state now belongs to a running tween.
        Assert.Same(t.core, again.core);
        Assert.True(waiter.IsDone);
        Assert.False(again.WaitForCompletion().IsDone);
        // StartRoutine runs the routine up to its first real wait within the call. A finished
        // waiter does not hold it, so the resumed frame is the current one, with no step in
        // between.
        w.StartRoutine(w.WaitOn(t.WaitForCompletion()));
        Assert.Equal(Time.FrameCount, w.ResumedAt);
    }
}
