/*
 * Steps particle systems with fixed frame times and checks emission counts, stopping, motion,
 * random ranges and memory use. Make builds each system with neutral defaults that a test's setup
 * then overrides. Nothing moves until host.Step runs, so expected values follow from the number of
 * frames times the frame delta. Effects are also shown to leave the game's shared random sequence
 * untouched.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults are set before setup runs, so a test can replace them. A 100 second life and a
    /// zero rate mean that particles appear or die during a short test only if its setup asks for
    /// it.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        return Build.Deferred(() =>
        {
            var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
            ps.StartLifetime = 100f;
            ps.RateOverTime = 0;
            setup(ps);
            return ps;
        });
    }

    /// <summary>
    /// A burst time of -1 means no burst. The burst at 0.5 is missing after five frames of 0.1 and
    /// present after six, so one that falls on a frame's end belongs to the next frame.
    /// </summary>
    [Theory]
    // rate, burst (time, count), duration, looping, max, frame delta, frames → alive particles
    [InlineData(10f, -1f, 0, 5f, true, 1000, 1 / 60f, 60, 10)]
    [InlineData(10f, -1f, 0, 5f, true, 1000, 1 / 60f, 30, 5)]
    [InlineData(30f, -1f, 0, 5f, true, 1000, 0.1f, 1, 3)]
    [InlineData(7f, -1f, 0, 5f, true, 1000, 0.05f, 20, 7)]
    [InlineData(0f, 0f, 5, 5f, true, 1000, 0.1f, 1, 5)]
    [InlineData(0f, 0.5f, 4, 5f, true, 1000, 0.1f, 5, 0)]
    [InlineData(0f, 0.5f, 4, 5f, true, 1000, 0.1f, 6, 4)]
    [InlineData(0f, 0f, 3, 1f, true, 1000, 0.1f, 25, 9)]   // bursts at 0, 1 and 2 of a looping one-second cycle
    [InlineData(0f, 1f, 3, 1f, false, 1000, 0.1f, 30, 3)]  // a one-shot's burst at its very end
    [InlineData(10f, -1f, 0, 1f, false, 1000, 0.1f, 30, 10)] // a one-shot emits for its duration only
    [InlineData(10f, -1f, 0, 1f, true, 1000, 0.25f, 12, 30)] // across cycle ends
    [InlineData(100f, 0f, 50, 5f, true, 7, 0.1f, 10, 7)]     // capped
    public void Emission_counts(float rate, float burstTime, int burstCount, float duration, bool looping, int max, float dt, int frames, int expected)
    {
        using var host = new HeadlessHost(frameDelta: dt);
        var ps = Make(p =>
        {
            p.RateOverTime = rate;
            if (burstTime >= 0) p.AddBurst(burstTime, burstCount);
            p.Duration = duration;
            p.Looping = looping;
            p.MaxParticles = max;
        });
        host.Step(frames);
        // The longest row runs 3 seconds against a life of 100, so the alive count equals the
        // number emitted.
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_small_burst_holds_its_working_set_not_the_cap_and_grows_when_emitted_past_it()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var ps = Make(p =>
        {
            p.StartLifetime = 0.3f;
            p.Looping = false;
            // Keeps the system idle until Play, so that starting it falls inside the measured
            // stretch.
            p.PlayOnAwake = false;
            p.AddBurst(0f, 6);
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        host.Step();
        // a thousand particles would be tens of kilobytes for every new pooled effect
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
        Assert.Equal(6, ps.ParticleCount);

        ps.StartLifetime = 100f;
        for (int i = 0; i < 40; i++) ps.Emit(5);
        // The 6 of the burst plus 40 * 5. No frame passes in between, so the short-lived burst
        // particles are still there.
        Assert.Equal(206, ps.ParticleCount);
        ps.MaxParticles = 50;
        // Lowering the cap removes the surplus at once, and emitting at the cap adds nothing.
        Assert.Equal(50, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_then_StoppedAction_fires_once()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        int stopped = 0;
        var ps = Make(p =>
        {
            p.StartLifetime = 0.5f;
            p.RateOverTime = 20;
            p.StoppedAction = _ => stopped++;
        });
        host.Step(10);
        Assert.True(ps.IsPlaying && ps.IsEmitting);
        int live = ps.ParticleCount;
        // 20 a second living 0.5 seconds level off at about 10; the range leaves room for frame
        // rounding.
        Assert.InRange(live, 8, 12);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // Stop ends playing and emitting at once, but the system counts as alive while particles
        // remain.
        Assert.True(ps.IsAlive);
        host.Step(2);
        Assert.InRange(ps.ParticleCount, 1, live - 1);
        Assert.Equal(0, stopped);
        Assert.True(host.StepUntil(() => ps.ParticleCount == 0, 10));
        // Further frames after the last particle show that the callback doesn't repeat.
        host.Step(5);
        Assert.Equal(1, stopped);
        Assert.False(ps.IsAlive);

        ps.Play();
        host.Step(3);
        Assert.True(ps.ParticleCount > 0);
        // Clearing drops the particles, so the callback comes by the next step without waiting out
        // their lives. A total of 2 also shows that Play armed it again.
        ps.Stop(clear: true);
        host.Step();
        Assert.Equal(2, stopped);
    }

    [Fact]
    public void A_one_shot_finishes_by_itself_and_can_put_its_object_away()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        int stopped = 0;
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.3f;
            p.StartLifetime = 0.5f;
            p.AddBurst(0, 10);
            p.StoppedAction = _ => stopped++;
            p.StopBehaviour = ParticleStopBehaviour.Disable;
        });
        host.Step(1);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Four frames make 0.4 seconds: past the 0.3 of emission, within the 0.5 of the burst's
        // life. Three more reach 0.7, when the particles are gone and the object is switched off.
        host.Step(3);
        Assert.True(ps.IsPlaying); // emission is over, the system is not: particles are still out
        Assert.False(ps.IsEmitting);
        host.Step(3);
        Assert.Equal(1, stopped);
        Assert.False(ps.SceneObject.ActiveSelf);

        // a pool takes it again: it replays from the start
        ps.SceneObject.SetActive(true);
        // Play isn't called here; activating the object is enough to restart it and fire the burst
        // at 0 again.
        host.Step(1);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Particles_move_in_their_space_and_fade_and_shrink_over_life()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var world = Make(p =>
        {
            p.SimulationSpace = ParticleSpace.World;
            p.Shape = ParticleShape.Cone;
            // A cone of angle 0 has no spread, so the particle leaves straight along the emitter's
            // up axis.
            p.ShapeAngle = 0;
            p.StartSpeed = 2;
            p.StartLifetime = 2;
            p.StartSize = 0.5f;
            p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            p.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0));
            p.StartColor = Color.Red;
            p.AddBurst(0, 1);
        });
        // Sets no SimulationSpace; the check on X below depends on the default carrying particles
        // along with the emitter.
        var local = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 0;
            p.StartSpeed = 2;
            p.Gravity = new Vector2(0, -2);
            p.AddBurst(0, 1);
        });
        // Both particles are out before the emitters move, which is what sets the two spaces
        // apart.
        host.Step(1);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(-5, 0, 0);
        local.Transform.LocalAngle = 90; // upright emitter turned to face -x; gravity still pulls down the world
        host.Step(10);

        var w = world.GetRenderParticle(0);
        Assert.Equal(0f, w.Position.X, 4);
        Assert.Equal(2f, w.Position.Y, 3);    // 1 s at 2 up, where it was emitted
        // Size is the start size times the curve: 0.5 * 0.5 = 0.25. Alpha fades from 1 to 0 and
        // stands at 0.5 at the same moment.
        Assert.Equal(0.25f, w.Size, 3);       // halfway through a 2 s life
        Assert.Equal((1f, 0f, 0f), (w.Color.R, w.Color.G, w.Color.B));
        Assert.Equal(0.5f, w.Color.A, 3);

        var l = local.GetRenderParticle(0);
        Assert.Equal(-5f - 2f, l.Position.X, 2); // carried with the emitter, then along its turned axis
        // Speed grows by 0.2 a frame and is applied for 0.1 seconds: 0.02 * (1 + 2 + ... + 10) =
        // 1.1, where the exact formula gives 1.
        Assert.InRange(l.Position.Y, -1.2f, -0.9f); // 1.1 down by stepped gravity
    }

    [Fact]
    public void Random_starts_stay_in_their_ranges_and_shapes()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var ps = Make(p =>
        {
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 2;
            // Without speed a particle stays where it was emitted, so its position shows the shape
            // alone.
            p.StartSpeed = 0;
            p.StartSize = FloatRange.Between(0.2f, 0.4f);
            p.StartColor = ColorRange.Between(Color.Black, Color.White);
            p.AddBurst(0, 200);
        });
        host.Step(1);
        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.InRange(p.Position.Length(), 0f, 2.0001f);
            Assert.InRange(p.StartSize, 0.2f, 0.4f);
            // A blend of black and white is grey if one random amount is used for all channels;
            // separate amounts would make R and G differ.
            Assert.Equal(p.StartColor.R, p.StartColor.G);
        }
        // Many different sizes among the 200 show that the size is drawn per particle and not once
        // per burst.
        Assert.True(ps.Particles.ToArray().Select(p => p.StartSize).Distinct().Count() > 100);
    }

    [Fact]
    public void Effects_do_not_draw_on_the_game_random_numbers()
    {
        using var host = new HeadlessHost(seed: 5);
        // The first number a fresh generator with the host's seed gives. Rng.Value can match it
        // after the burst only if the effect took nothing from the shared sequence.
        float expected = new SeededRandom(5).Range(0f, 1f);
        Make(p => p.AddBurst(0, 50));
        host.Step(2);
        Assert.Equal(expected, Rng.Value);
    }
}
