/*
 * Checks how a Sequence places, plays, loops and ends the tweens and callbacks put into it. Time
 * advances by 0.1 s per host step, so a position on the timeline maps to a frame number, and the
 * logs record Time.FrameCount to pin down both order and moment. Moving transforms show the values
 * in between, with linear eases where a fraction has to be exact.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Puts a new scene object at the given x and hands back its transform, which the tweens then
    /// move.
    /// </summary>
    private static Transform At(float x)
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(x, 0, 0);
        return o.Transform;
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_fire_on_their_frames()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var log = new List<string>();
        // Tags the entry with the frame: "d@3" means that d finished during the third step.
        void Note(string what) => log.Add(what + "@" + Time.FrameCount);
        Transform a = At(0), b = At(0), c = At(0), d = At(0);

        var seq = Tween.Sequence()
            .Append(a.DoMoveX(1f, 0.3f).OnComplete(() => Note("a")))   // 0.0 .. 0.3
            .Join(b.DoMoveX(1f, 0.5f).OnComplete(() => Note("b")))     // 0.0 .. 0.5
            .AppendInterval(0.2f)                                       // the end moves to 0.7
            .AppendCallback(() => Note("cb"))                           // 0.7
            .Append(c.DoMoveX(1f, 0.2f).SetEase(Ease.Linear).OnStart(() => Note("c-start")).OnComplete(() => Note("c"))) // 0.7 .. 0.9
            .Insert(0.1f, d.DoMoveX(1f, 0.1f).OnComplete(() => Note("d")))  // 0.1 .. 0.2
            .InsertCallback(0.4f, () => Note("ins"))                    // 0.4
            .PrependInterval(0.1f);                                     // everything 0.1 later
        seq.OnComplete(() => Note("seq"));
        // The items end at 0.9 and the prepended interval shifts them by 0.1. Frames follow from
        // that: d ends at 0.2 + 0.1 = 0.3, frame 3, and c at 0.9 + 0.1 = 1.0, frame 10.
        Assert.Equal(1f, seq.Duration, 1e-5f);

        // Frame 8 is the moment c starts, so it has not moved yet. One step later it is half-way
        // through its 0.2 s.
        host.Step(8);
        Assert.Equal(0f, c.Position.X);
        host.Step();
        Assert.Equal(0.5f, c.Position.X, 1e-5f);
        // Runs four frames past the end, so the log also shows that nothing fires twice. Within
        // one frame, entries keep timeline order, and the sequence completes after its last tween.
        host.Step(5);
        Assert.Equal(new[] { "d@3", "a@4", "ins@5", "b@6", "cb@8", "c-start@8", "c@10", "seq@10" }, log);
        Assert.False(seq.IsActive);
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(1f, d.Position.X);
    }

    [Fact]
    public void Join_joins_the_last_appended_tween_not_an_insert()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Transform a = At(0), b = At(0), d = At(0);
        // Stays -1 if the callback never runs.
        int bDone = -1;
        Tween.Sequence()
            .Append(a.DoMoveX(1f, 0.2f))
            .Insert(0.5f, d.DoMoveX(1f, 0.1f))
            .Join(b.DoMoveX(1f, 0.1f).OnComplete(() => bDone = Time.FrameCount));
        host.Step(6);
        // Joined to a, b runs from 0.0 to 0.1 and ends on frame 1. Joined to the inserted d, it
        // would start at 0.5 and end on frame 6.
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void A_nested_tween_reads_its_start_when_the_sequence_reaches_it()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var t = At(0);
        Tween.Sequence()
            .Append(t.DoMoveX(2f, 0.2f))
            .Append(t.DoMoveX(4f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f)); // a nested delay is a gap before it
        host.Step(2);
        Assert.Equal(2f, t.Position.X);
        // At 0.4 s the second tween is half-way, after the gap from 0.2 to 0.3. Starting from 2 it
        // stands at 3; a start value read while building would have been 0 and given 2.
        host.Step(2);
        Assert.Equal(3f, t.Position.X, 1e-5f);
        host.Step();
        Assert.Equal(4f, t.Position.X);
    }

    [Fact]
    public void Restart_loops_rewind_the_nested_tweens_and_fire_callbacks_each_loop()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var t = At(0);
        var log = new List<string>();
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("begin@" + Time.FrameCount))
            .Append(t.DoMoveX(1f, 0.3f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end@" + Time.FrameCount))
            .SetLoops(2)
            .OnStepComplete(() => log.Add("loop@" + Time.FrameCount));
        host.Step(3);
        Assert.Equal(1f, t.Position.X);
        // Frame 4 is 0.1 s into the second loop, so x is a third of the way from 0 again and not
        // carried on from 1.
        host.Step();
        Assert.Equal(1f / 3f, t.Position.X, 1e-5f);
        host.Step(2);
        // At a loop's end the last callback comes before the step callback, and the opening
        // callback of the next loop waits for the following frame.
        Assert.Equal(new[] { "begin@1", "end@3", "loop@3", "begin@4", "end@6", "loop@6" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_passes_its_callbacks_again()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var t = At(0);
        var log = new List<string>();
        Tween.Sequence()
            .Append(t.DoMoveX(1f, 0.4f).SetEase(Ease.Linear))
            .InsertCallback(0.2f, () => log.Add("mid@" + Time.FrameCount))
            .SetLoops(2, LoopType.Yoyo);
        host.Step(4);
        Assert.Equal(1f, t.Position.X);
        // One frame into the way back, x has fallen from 1 by a quarter.
        host.Step();
        Assert.Equal(0.75f, t.Position.X, 1e-5f);
        host.Step(3);
        Assert.Equal(0f, t.Position.X);
        // The callback sits at 0.2 s. Going forward that is frame 2, and on the way back it is
        // passed at 0.4 + 0.2 = 0.6, frame 6.
        Assert.Equal(new[] { "mid@2", "mid@6" }, log);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_completing_runs_what_is_left()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var a = At(0);
        var b = At(0);
        var log = new List<string>();
        var inner = b.DoMoveX(1f, 0.5f).OnKill(() => log.Add("inner killed"));
        var seq = Tween.Sequence()
            .Append(a.DoMoveX(1f, 0.5f))
            .AppendCallback(() => log.Add("cb"))
            .Append(inner);
        host.Step(2);
        inner.Kill(); // nested: control goes through the sequence
        Assert.True(inner.IsActive);
        // Completing jumps to the end: both transforms reach their targets and the pending
        // callback runs before the nested tween reports its kill.
        seq.Kill(complete: true);
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(new[] { "cb", "inner killed" }, log);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void A_sequence_cannot_change_after_it_started_and_a_nested_sequence_plays_in_its_parent()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var a = At(0);
        var b = At(0);
        var child = Tween.Sequence().Append(a.DoMoveX(1f, 0.2f)).Append(a.DoMoveX(2f, 0.2f));
        var parent = Tween.Sequence().AppendInterval(0.1f).Append(child).Append(b.DoMoveX(1f, 0.1f));
        // The child counts with its full 0.4 s, so the total is 0.1 + 0.4 + 0.1.
        Assert.Equal(0.6f, parent.Duration, 1e-5f);
        // The first step starts the parent, and from then on Append must be refused with a log
        // message.
        host.Step();
        var late = b.DoMoveY(5f, 0.1f);
        parent.Append(late);
        Assert.True(host.Log.Contains("cannot change"));
        // Together with the first step this makes six frames, exactly the parent's 0.6 s.
        host.Step(5);
        Assert.Equal(2f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.False(parent.IsActive);
        Assert.Equal(5f, b.Position.Y); // the refused tween just ran on its own
    }
}
