/*
 * Tests pooled objects that travel from a start to a target over a set time, stepping a host in
 * frames of 0.1 s. Launch takes a Dart from the pool, sets it up, subscribes to its progress
 * events and starts it; Trace keeps what was reported in each frame. The numbers expected follow
 * from elapsed time divided by travel time, passed through the curve. On arrival or cancel the
 * mover returns to its pool.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVObjectPooler.Components.Base;

namespace Zorvik.Tests.ZVObjectPooler;

public sealed class Dart : ToTarget<Dart> { }

public sealed class Arrow : SpriteToTarget<Arrow> { }

public class MoverTests
{
    private const float Tol = 1e-4f;

    private static Template DartTemplate() => new("Dart", () =>
    {
        var o = new SceneObject("Dart");
        o.AddComponent<Dart>();
        return o;
    });

    private static Template ArrowTemplate() => new("Arrow", () =>
    {
        var o = new SceneObject("Arrow");
        var a = o.AddComponent<Arrow>();
        a.SpriteRenderer = o.AddComponent<SpriteRenderer>();
        return o;
    });

    private sealed class Trace
    {
        public readonly List<float> Progress = new();
        public readonly List<float> Curved = new();
        public readonly List<Vector3> Positions = new();
        public int Arrived;
    }

    /// <summary>
    /// Move comes last, so the first travelling frame is already recorded. The position is read
    /// inside the progress handler, which means the expected values also rely on the mover being
    /// placed before the event is raised.
    /// </summary>
    private static (Dart Dart, Trace Trace) Launch(Vector3 from, Vector3 to, float seconds, AnimationCurve? curve = null)
    {
        var d = Dart.GetFromPool()!;
        var trace = new Trace();
        d.TimeToTarget = seconds;
        if (curve != null) d.animationCurve = curve;
        d.Setup(from, to, () => trace.Arrived++);
        d.OnProgressToTarget += t => { trace.Progress.Add(t); trace.Positions.Add(d.Transform.Position); };
        d.OnCurvedProgressToTarget += trace.Curved.Add;
        d.Move();
        return (d, trace);
    }

    [Fact]
    public void A_mover_arrives_on_the_first_frame_its_time_is_spent_and_goes_back_to_its_pool()
    {
        using var host = PoolFixture.Host(0.1f);
        var pooler = PoolFixture.Pooler(Pool.Of<Dart>(DartTemplate(), 1));
        // After four frames 0.4 s of 0.45 s are spent, so the mover is still under way; the fifth
        // passes the end. Progress is reported unclamped as 0.5 / 0.45, about 1.11, while the
        // position stops at the target. In the first frame x is 9 * 0.1 / 0.45 = 2.
        var (d, trace) = Launch(new Vector3(0, 0, 2), new Vector3(9, 4.5f, -7), 0.45f);

        host.Step(4);
        Assert.Equal(0, trace.Arrived);
        Assert.True(d.IsMoving);
        host.Step();

        Assert.Equal(1, trace.Arrived);
        Assert.Equal(5, trace.Progress.Count);
        Assert.Equal(0.5f / 0.45f, trace.Progress[4], Tol);
        Assert.Equal(2f, trace.Positions[0].X, Tol);
        // the target's own z is not used: the mover stays in its plane
        Assert.Equal(new Vector3(9, 4.5f, 2), trace.Positions[4]);
        Assert.False(d.IsMoving);
        Assert.True(d.IsInPool);
        Assert.Equal(1, pooler.WaitingCount<Dart>());

        // Back in the pool the object must stay quiet: no second arrival and no more progress.
        host.Step(3);
        Assert.Equal(1, trace.Arrived);
        Assert.Equal(5, trace.Progress.Count);
    }

    public static TheoryData<string, float[], float[]> CurveCases => new()
    {
        // straight: position fraction = elapsed fraction
        { "linear", [0.25f, 0.5f, 0.75f, 1f], [0.25f, 0.5f, 0.75f, 1f] },
        // ease in: slow start
        { "square", [0.0625f, 0.25f, 0.5625f, 1f], [0.0625f, 0.25f, 0.5625f, 1f] },
        // overshoot: reported as is, but the object is held at the target
        { "overshoot", [0.5f, 1f, 1.5f, 2f], [0.5f, 1f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void Progress_follows_the_curve_and_the_position_uses_its_clamped_value(string curve, float[] curved, float[] placed)
    {
        using var host = PoolFixture.Host(0.1f);
        PoolFixture.Pooler(Pool.Of<Dart>(DartTemplate(), 1));
        var f = curve switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 1),
            // flat start, slope 2 at the end: exactly t squared
            "square" => new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 0)),
            _ => AnimationCurve.Linear(0, 0, 1, 2),
        };
        // 0.4 s is four frames, one quarter of the way each, and the distance of 10 turns a placed
        // fraction of 0.25 into x = 2.5. The results are rounded because adding 0.1 repeatedly is
        // not exact in float.
        var (_, trace) = Launch(Vector3.Zero, new Vector3(10, 0, 0), 0.4f, f);
        host.Step(4);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], trace.Progress.Select(p => MathF.Round(p, 4)));
        Assert.Equal(curved, trace.Curved.Select(c => MathF.Round(c, 4)));
        Assert.Equal(placed.Select(p => p * 10f), trace.Positions.Select(p => MathF.Round(p.X, 3)));
        Assert.Equal(1, trace.Arrived);
    }

    /// <summary>
    /// Progress must be exactly 1, not the result of dividing by the travel time. NaN needs its own
    /// row because every ordered comparison with it is false, so a plain test for zero or less
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void No_travel_time_arrives_on_the_first_step(float seconds)
    {
        using var host = PoolFixture.Host(0.1f);
        PoolFixture.Pooler(Pool.Of<Dart>(DartTemplate(), 1));
        var (d, trace) = Launch(new Vector3(1, 1, 0), new Vector3(5, 6, 0), seconds);
        host.Step();

        Assert.Equal(1, trace.Arrived);
        Assert.Equal([1f], trace.Progress);
        Assert.Equal(new Vector3(5, 6, 0), trace.Positions[0]);
        Assert.True(d.IsInPool);
    }

    [Fact]
    public void A_mover_not_told_to_move_stays_put_and_cancel_returns_it_without_arrival()
    {
        using var host = PoolFixture.Host(0.1f);
        PoolFixture.Pooler(Pool.Of<Dart>(DartTemplate(), 1));
        var d = Dart.GetFromPool()!;
        int arrived = 0, progress = 0;
        // Setup alone puts the mover at its start. TimeToTarget is left at its default here, so
        // the test relies on that being longer than one frame; otherwise the mover would arrive
        // before Cancel.
        d.Setup(new Vector3(3, 3, 0), new Vector3(8, 8, 0), () => arrived++);
        d.OnProgressToTarget += _ => progress++;
        host.Step(5);
        Assert.Equal(new Vector3(3, 3, 0), d.Transform.Position);
        Assert.Equal(0, progress);

        d.Move();
        host.Step();
        d.Cancel();
        host.Step(10);

        Assert.Equal(0, arrived);
        Assert.Equal(1, progress);
        Assert.True(d.IsInPool);
        Assert.False(d.IsMoving);
    }

    [Fact]
    public void A_sprite_mover_shows_its_sprite_and_turns_its_side_to_the_target()
    {
        using var host = PoolFixture.Host(0.1f);
        PoolFixture.Pooler(Pool.Of<Arrow>(ArrowTemplate(), 1));
        var a = Arrow.GetFromPool()!;
        var sprite = new Sprite("arrow", 16, 16);
        a.PointTarget = true;
        a.TimeToTarget = 1f;
        a.Setup(Vector3.Zero, new Vector3(0, 5, 0), sprite, null);
        a.Move();
        host.Step();

        Assert.Same(sprite, a.SpriteRenderer!.Sprite);
        // The target is straight up, so 90 degrees means that the sprite's right side, its
        // direction at angle 0, faces the target.
        Assert.Equal(90f, a.Transform.Angle, 3);

        // The aim must fit the new position. Seen from the old one, (0, 0.5), the target would lie
        // at about 187 degrees, not 180.
        a.SetTarget(new Vector3(-4, 0, 0)); // the travel goes on from its start: now at (-0.8, 0)
        host.Step();
        Assert.Equal(180f, a.Transform.Angle, 3);
    }
}
