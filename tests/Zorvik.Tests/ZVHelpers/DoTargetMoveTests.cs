/*
 * Checks that a tween made by DoTargetMove follows a target that keeps moving, instead of heading
 * for the place it had at the start. The tests step a HeadlessHost in frames of 0.1 seconds, so
 * the progress after a step is a known fraction of the tween's duration. At places the scene
 * objects, and the assertions compare the position of self with a point worked out by hand.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.Tests.ZVHelpers;

public class DoTargetMoveTests
{
    private static Transform At(float x, float y)
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(x, y, 0);
        return o.Transform;
    }

    [Fact]
    public void A_moving_target_is_still_reached_at_the_end()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var self = At(0, 0);
        var target = At(10, 0);
        bool done = false;
        var t = self.DoTargetMove(target, 0.5f).OnComplete(() => done = true);
        for (int frame = 1; frame <= 5; frame++)
        {
            // The target climbs before the step, so frame 1 already aims at (10, 1): 10 × 0.36 and
            // 1 × 0.36 give the point expected below.
            target.Position += new Vector3(0, 1, 0);
            host.Step();
            if (frame == 1)
            {
                // the library's default ease (out-quad) at 0.2 is 0.36, toward where the target is now
                Assert.True(Vector3.Distance(new Vector3(3.6f, 0.36f, 0), self.Position) < 1e-5f, self.Position.ToString());
            }
            if (frame < 5) Assert.NotEqual(target.Position, self.Position);
        }
        Assert.Equal(target.Position, self.Position);
        Assert.True(done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_target_destroyed_half_way_leaves_its_last_read_position()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var self = At(1, 1);
        var target = At(5, 5);
        self.DoTargetMove(target, 0.4f).SetEase(Ease.Linear);
        // Moved before the first step, so two of the four frames lead from (1, 1) halfway to (9,
        // 1), not towards (5, 5).
        target.Position = new Vector3(9, 1, 0);
        host.Step(2);
        Assert.Equal(new Vector3(5, 1, 0), self.Position);
        SceneObject.Destroy(target.SceneObject);
        target.Position = new Vector3(-50, -50, 0); // a dead target is not read again
        host.Step(2);
        Assert.Equal(new Vector3(9, 1, 0), self.Position);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_caller_can_delay_it_and_killing_the_tweens_of_self_stops_it()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var self = At(0, 0);
        var target = At(4, 0);
        self.DoTargetMove(target, 0.4f).SetEase(Ease.Linear).SetDelay(0.2f);
        // Two frames go to the delay and the third is a quarter of 0.4 seconds, hence x = 4 × 0.25
        // = 1.
        host.Step(3);
        Assert.Equal(new Vector3(1, 0, 0), self.Position);
        Assert.Equal(1, Tween.KillAll(self.SceneObject));
        host.Step(5);
        Assert.Equal(new Vector3(1, 0, 0), self.Position);
    }
}
