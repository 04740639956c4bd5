/*
 * Checks that running and reading particle systems, a line and animators allocates no managed
 * memory once warmed up. The test builds fifty systems with varied settings, steps the host, then
 * compares the thread's allocation counter before and after 300 frames. Reader does the painter's
 * reads inside each frame, so those calls are measured too. The closing checks make sure that the
 * scene was really busy.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Rendering;

public class WorldPictureAllocationTests
{
    /// <summary>Moves a laser's far end and reads every particle the way a painter would.</summary>
    private sealed class Reader : Component
    {
        public LineRenderer Line = null!;
        public ParticleSystem[] Systems = null!;
        public float Sum;

        protected internal override void LateUpdate()
        {
            float t = Time.TimeSinceStart;
            // Index 1 exists because the test calls SetLine with two points before the first step.
            Line.SetPosition(1, new Vector2(MathF.Cos(t), MathF.Sin(t)) * 5);
            for (int i = 0; i < Line.PositionCount; i++) Sum += Line.GetWorldPosition(i).X + Line.ColorAt(i).A + Line.WidthAt(i);
            foreach (var ps in Systems)
                for (int i = 0; i < ps.ParticleCount; i++)
                {
                    var p = ps.GetRenderParticle(i);
                    Sum += p.Position.X + p.Size + p.Color.A + p.Rotation;
                }
        }
    }

    [Fact]
    public void Fifty_particle_systems_lines_and_animators_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var systems = new ParticleSystem[50];
        int finished = 0;
        for (int i = 0; i < systems.Length; i++)
        {
            var ps = new SceneObject("fx" + i).AddComponent<ParticleSystem>();
            ps.RateOverTime = 30;
            ps.AddBurst(0.2f, 10);
            ps.Duration = 1f;
            ps.StartLifetime = FloatRange.Between(0.3f, 0.8f);
            ps.StartSpeed = FloatRange.Between(1, 3);
            ps.StartColor = ColorRange.Between(Color.Red, Color.Yellow);
            ps.SizeOverLifetime = AnimationCurve.EaseInOut(0, 1, 1, 0);
            ps.ColorOverLifetime = new Gradient((0, Color.White), (0.5f, Color.Yellow), (1, Color.Clear));
            ps.Gravity = new Vector2(0, -9.8f);
            ps.SimulationSpace = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local;
            ps.Shape = (ParticleShape)(i % 3);
            ps.MaxParticles = 64;
            // The action also runs during the measured frames. It is created here, once per
            // system, so calling it needs no new delegate.
            ps.StoppedAction = s =>
            {
                finished++;
                s.Play();
            };
            // some one-shots that finish and are replayed by their callback
            if (i % 5 == 0) ps.Looping = false;
            systems[i] = ps;

            var a = ps.AddComponent<Animator>();
            a.AddState("Idle", 0.5f).AddEvent(0.5f, () => { }).OnUpdate = v => ps.SimulationSpeed = 1 + v * 0.01f;
            a.AddState("Pop", 0.25f, loop: false);
            a.AddTransition("Idle", "Pop").OnTrigger("Go");
            a.AddTransition("Pop", "Idle").AtExitTime();
        }
        var line = new SceneObject("laser").AddComponent<LineRenderer>();
        line.SetLine(Vector2.Zero, Vector2.One);
        line.StartColor = Color.Red;
        line.EndColor = Color.Clear;
        var reader = line.AddComponent<Reader>();
        reader.Line = line;
        reader.Systems = systems;
        // Looked up before measuring, since LINQ and the array allocate.
        var animators = systems.Select(s => s.GetComponent<Animator>()!).ToArray();

        // Warm-up: one-time work such as first-use growth should happen here and stay out of the
        // count.
        host.Step(120);
        // The counter is a running total for the calling thread, so the difference covers the
        // whole loop, SetTrigger included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++)
        {
            // Every seventh frame triggers another animator: frames 0, 7, 14 and so on to 294 give
            // 43 triggers, each on a different index because 7 and 50 share no factor.
            if (f % 7 == 0) animators[f % animators.Length].SetTrigger("Go");
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Ten systems do not loop, so more than 10 finishes means that the callback's Play
        // restarted at least one of them.
        Assert.True(finished > 10);
        Assert.True(systems.Sum(s => s.ParticleCount) > 500);
    }
}
