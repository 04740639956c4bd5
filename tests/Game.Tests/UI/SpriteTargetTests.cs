/*
 * Tests the pooled icon that flies to a target, calls back and returns to its pool. Scene sets up
 * a headless host, a pool and a target; Launch takes an icon from that pool and places it at a
 * fixed start. Each test then calls GoToTarget and steps the host frame by frame. Scene has to run
 * before an icon is requested, and the caller disposes the host it returns.
 */
using System.Numerics;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVObjectPooler;

namespace Game.Tests.UI;

public class SpriteTargetTests
{
    private static readonly Sprite Coin = new("coin", 96, 96);

    private static (HeadlessHost Host, Transform Target) Scene()
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        var template = new Template("Flying icon", () =>
        {
            var root = new SceneObject("Flying icon");
            var art = new SceneObject("Art", parent: root.Transform).AddComponent<SpriteRenderer>();
            // The flight takes 0.5 seconds, which is ten of the host's 0.05 second frames; the
            // step counts in the tests rest on this.
            root.AddComponent<SpriteTarget>().Configure(art, 0.5f);
            return root;
        });
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        var list = new ObjectPoolsSO();
        list.pools.Add(Pool.Of<SpriteTarget>(template, 1));
        pooler.PoolsCollection.Add(list);
        // The pool list has to be added before Initialize is called.
        pooler.Initialize();
        var target = new SceneObject("Counter icon");
        target.Transform.Position = new Vector3(4, 8, 0);
        return (host, target.Transform);
    }

    /// <summary>
    /// The start (-2, -3) lies below and to the left of the target at (4, 8), which the wind-up
    /// test relies on.
    /// </summary>
    private static SpriteTarget Launch(Transform target, Transform? parent = null)
    {
        var icon = SpriteTarget.GetFromPool(parent)!;
        icon.SetSprite(Coin);
        icon.SetScale(0.6f);
        icon.SetTarget(target);
        icon.Transform.Position = new Vector3(-2, -3, 0);
        return icon;
    }

    [Fact]
    public void An_icon_lands_on_a_moving_target_and_calls_back_before_it_goes_home()
    {
        var (host, target) = Scene();
        using var _ = host;
        var holder = new SceneObject("Screen").Transform;
        var icon = Launch(target, holder);
        Assert.Same(Coin, icon.SpriteRenderer!.Sprite);
        Assert.Equal(0.6f, icon.SpriteRenderer.Transform.LocalScale.X);
        Vector3 landedAt = default;
        // Starts as true, so the later check for false also fails if the callback never ran.
        bool wasInPool = true;
        int calls = 0;
        icon.GoToTarget(() =>
        {
            calls++;
            landedAt = icon.Transform.Position;
            wasInPool = icon.IsInPool;
        });
        // Nine frames make 0.45 seconds, one short of the landing, while the target moves on each
        // frame.
        for (int i = 0; i < 9; i++)
        {
            target.Position += new Vector3(0.5f, -0.25f, 0);
            host.Step();
        }
        Assert.Equal(0, calls);
        target.Position += new Vector3(0.5f, -0.25f, 0);
        host.Step();

        Assert.Equal(1, calls);
        // Ten moves of (0.5, -0.25) take the target from (4, 8) to (9, 5.5). Landing there proves
        // that the icon follows the target and not its position at launch.
        Assert.True(Vector3.Distance(new Vector3(9, 5.5f, 0), landedAt) < 1e-4f, landedAt.ToString());
        Assert.False(wasInPool);
        Assert.True(icon.IsInPool);
        // The scale of 0.6 must be reset on return, or the next user of the pooled icon would
        // inherit it.
        Assert.Equal(1f, icon.SpriteRenderer.Transform.LocalScale.X);
        Assert.NotSame(holder, icon.Transform.Parent);
        // Further frames must not fire the callback again.
        host.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_flight_winds_up_away_from_the_target_before_it_goes_in()
    {
        var (host, target) = Scene();
        using var _ = host;
        var icon = Launch(target);
        icon.GoToTarget(null);
        // Two frames are 0.1 of the 0.5 seconds, early enough to catch the backward swing.
        host.Step(2);
        // in-back starts by backing off: further from the target than the start
        Assert.True(icon.Transform.Position.X < -2f && icon.Transform.Position.Y < -3f, icon.Transform.Position.ToString());
    }

    [Theory]
    [InlineData("time scale 0")]
    [InlineData("pause")]
    [InlineData("both")]
    public void An_icon_keeps_flying_while_game_time_stands_still(string how)
    {
        var (host, target) = Scene();
        using var _ = host;
        // The two conditions overlap on purpose: "both" passes each of them, while the other two
        // names pass one.
        if (how != "pause") Time.TimeScale = 0f;
        if (how != "time scale 0") Time.PushPause();
        var icon = Launch(target);
        bool arrived = false;
        icon.GoToTarget(() => arrived = true);
        host.StepSeconds(0.5f);
        Assert.True(arrived);
        Assert.True(icon.IsInPool);
    }

    [Fact]
    public void An_icon_without_a_target_calls_back_and_goes_home_at_once()
    {
        var (host, _) = Scene();
        using var __ = host;
        var icon = SpriteTarget.GetFromPool()!;
        bool called = false;
        icon.GoToTarget(() => called = true);
        // Checked without stepping the host, so callback and return happen inside GoToTarget.
        Assert.True(called);
        Assert.True(icon.IsInPool);
        Assert.True(host.Log.Contains("no target"));
    }
}
