/*
 * Checks that a pooled object goes back to its pool a set number of frames after an animation
 * state ends. The template builds a Puff whose animator leaves "Burst" after 0.3 s, which is three
 * frames of the 0.1 s host, and attaches the returning behaviour to that state. The tests take the
 * object from a pool of one, step until StateExited fires and count frames from there.
 */
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVObjectPooler.Helpers.AnimationBehaviours;

namespace Zorvik.Tests.ZVObjectPooler;

public sealed class Puff : PoolingBehaviour<Puff>
{
    public int Returns;

    public override void OnAddToPool()
    {
        Returns++;
        base.OnAddToPool();
    }
}

public class AddToPoolOnExitTests
{
    /// <summary>A puff whose "Burst" state (0.3 s) hands over to "Idle" when it ends.</summary>
    private static Template PuffTemplate(int delayFrame) => new("Puff", () =>
    {
        var o = new SceneObject("Puff");
        o.AddComponent<Puff>();
        var animator = o.AddComponent<Animator>();
        animator.AddState("Burst", 0.3f, loop: false);
        animator.AddState("Idle", 1f);
        animator.AddTransition("Burst", "Idle").AtExitTime(1f);
        AddToPoolOnExit.Attach(animator, "Burst", delayFrame);
        return o;
    });

    /// <summary>
    /// A negative delay counts as none: the object must be back within the exit frame itself, with
    /// no further step. For a delay of 2 it is still out after one more frame and back after the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    public void The_object_goes_back_the_given_frames_after_its_state_ends(int delayFrame, int framesAfterExit)
    {
        using var host = PoolFixture.Host(0.1f);
        PoolFixture.Pooler(Pool.Of<Puff>(PuffTemplate(delayFrame), 1));
        var puff = Puff.GetFromPool()!;
        var animator = puff.GetComponent<Animator>()!;
        int exitFrame = -1;
        animator.StateExited.AddListener(s => exitFrame = Time.FrameCount);

        Assert.True(host.StepUntil(() => exitFrame >= 0, 20));
        host.Step(framesAfterExit == 0 ? 0 : framesAfterExit - 1);
        if (framesAfterExit > 0)
        {
            Assert.False(puff.IsInPool);
            host.Step();
        }

        Assert.True(puff.IsInPool);
        Assert.Equal(1, puff.Returns);
    }

    [Fact]
    public void An_object_returned_another_way_during_the_wait_is_not_sent_back_from_its_next_user()
    {
        using var host = PoolFixture.Host(0.1f);
        PoolFixture.Pooler(Pool.Of<Puff>(PuffTemplate(5), 1));
        var puff = Puff.GetFromPool()!;
        var animator = puff.GetComponent<Animator>()!;
        bool exited = false;
        animator.StateExited.AddListener(_ => exited = true);
        Assert.True(host.StepUntil(() => exited, 20));

        // Returned by hand while the five frame wait is running. The pool holds a single object,
        // so the next user gets this same one, and a wait left over from the first use would take
        // it away. The one return counted at the end is this call.
        puff.AddToPool();
        var again = Puff.GetFromPool()!;
        Assert.Same(puff, again);
        host.Step(5); // the old wait would have ended here; the new use's own wait runs to frame 8

        Assert.False(again.IsInPool);
        Assert.Equal(1, again.Returns);
    }
}
