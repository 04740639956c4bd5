/*
 * Runs two identical indicators side by side, one animated by its own PopWithFade tween and the
 * other by the DamageNumbers system, and compares them before every step. Equality is exact,
 * without a tolerance, so the system has to follow the tween's arithmetic as well as its look. The
 * test ends when both return to the pool in the same frame.
 */
using System.Numerics;
using _Core.Game.Combat;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;
using Zorvik.ZVEffects.ValueIndicator;
using Zorvik.ZVObjectPooler;

namespace Game.Tests.Battle;

/// <summary>The battle's numbers, stepped as one system, look frame by frame as the indicator's own pop.</summary>
public sealed class DamageNumberTests
{
    [Theory]
    [InlineData("steady 60 Hz", 0)]
    [InlineData("uneven frames and a pause", 1)]
    public void A_number_shows_the_same_alpha_scale_and_rise_each_frame_and_goes_home_in_the_same_frame_as_the_pop(string _, int pattern)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        var list = new ObjectPoolsSO();
        list.pools.Add(Pool.Of<ValueIndicator>(ValueIndicator.CreateTemplate(), 4));
        pooler.PoolsCollection.Add(list);
        pooler.Initialize();
        host.Step();

        var tweened = ValueIndicator.GetFromPool()!;
        var system = ValueIndicator.GetFromPool()!;
        tweened.Set("12", new Vector3(1.3f, -2.7f, 0f), 31, Color.White);
        system.Set("12", new Vector3(1.3f, -2.7f, 0f), 31, Color.White);
        tweened.PopWithFade(DamageNumber.PopTime, Ease.OutBack);
        DamageNumbers.Current.Add(system);

        // The uneven pattern repeats every five frames and includes one pause, so an animation
        // that counts frames instead of scaled time would drift from the tween.
        float[] deltas = pattern == 0 ? new[] { 1f / 60f } : new[] { 0.013f, 0.031f, 0f, 0.0071f, 0.05f };
        for (int frame = 0; frame < 80; frame++)
        {
            // Compared before the early return, so one indicator going home ahead of the other
            // fails here.
            Assert.Equal(tweened.IsInPool, system.IsInPool);
            if (tweened.IsInPool) return;
            Assert.Equal(tweened.Alpha, system.Alpha);
            Assert.Equal(tweened.label!.OutlineColor, system.label!.OutlineColor);
            Assert.Equal(tweened.Transform.LocalScale, system.Transform.LocalScale);
            Assert.Equal(tweened.Transform.Position, system.Transform.Position);
            float dt = deltas[frame % deltas.Length];
            // a 0 stands for a paused frame
            host.FrameDelta = dt == 0f ? 1f / 60f : dt;
            if (dt == 0f) Time.PushPause();
            host.Step();
            if (dt == 0f) Time.PopPause();
        }
        Assert.Fail("the pop never ended");
    }
}
