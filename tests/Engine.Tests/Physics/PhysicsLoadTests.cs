/*
 * Loads the engine with a thousand bodies and twenty searching towers and requires that stepping
 * them allocates no managed memory once warmed up. Mover keeps the bodies crossing each other and
 * Seeker issues queries each frame, so contacts and queries are both part of the measured frames.
 * Times are only printed, as they depend on the machine.
 */
using System.Diagnostics;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Physics;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

public class PhysicsLoadTests : PhysicsFixture
{
    private readonly ITestOutputHelper output;

    public PhysicsLoadTests(ITestOutputHelper output) => this.output = output;

    private sealed class Mover : Component, ITriggerEnter2D, ITriggerExit2D
    {
        public Vector2 Velocity;
        public int Touches;

        protected internal override void Update()
        {
            var p = Transform.Position;
            var v = Velocity;
            // Points the velocity back to the middle instead of flipping it: at x = 16 a speed of
            // 2 or -2 both become -2. A body still outside on the next frame therefore keeps
            // coming back and does not jitter at the border.
            if (MathF.Abs(p.X) > 15) v.X = -MathF.Sign(p.X) * MathF.Abs(v.X);
            if (MathF.Abs(p.Y) > 25) v.Y = -MathF.Sign(p.Y) * MathF.Abs(v.Y);
            Velocity = v;
            Transform.Position = p + new Vector3(v * Time.DeltaTime, 0);
        }

        public void OnTriggerEnter2D(Collider2D other) => Touches++;
        public void OnTriggerExit2D(Collider2D other) => Touches--;
    }

    /// <summary>Looks for targets every frame the way a tower does.</summary>
    private sealed class Seeker : Component
    {
        /// <summary>
        /// The buffers are made once per tower, so the queries in Update have no need to allocate.
        /// </summary>
        private readonly Collider2D[] found = new Collider2D[32];
        private readonly RaycastHit2D[] hits = new RaycastHit2D[8];
        public int Seen;

        protected internal override void Update()
        {
            var p = new Vector2(Transform.Position.X, Transform.Position.Y);
            int mask = 1 << Enemy;
            Seen = Physics2D.OverlapCircleNonAlloc(p, 3f, found, mask);
            if (Physics2D.OverlapCircle(p, 3f, mask) is { } target)
                Physics2D.Raycast(p, target.WorldCenter - p, 3f, mask);
            Physics2D.RaycastAll(p, Vector2.UnitY, hits, 10f);
        }
    }

    [Fact]
    public void A_thousand_bodies_step_contacts_without_allocating()
    {
        var rng = new SeededRandom(3);
        for (int i = 0; i < 1000; i++)
        {
            float x = rng.Range(-15f, 15f), y = rng.Range(-25f, 25f);
            // Gives 50 solid buildings, 150 shots and 800 units. The test for 20 must come first,
            // as its multiples are also multiples of 5.
            Collider2D c = i % 20 == 0
                ? Box("building" + i, x, y, 1.2f, 1.2f, 0, Wall, trigger: false)
                : i % 5 == 0 ? Circle("shot" + i, x, y, 0.1f, Projectile) : Circle("unit" + i, x, y, 0.3f, Enemy);
            var m = c.AddComponent<Mover>();
            m.Velocity = c is BoxCollider2D ? Vector2.Zero : new Vector2(rng.Range(-3f, 3f), rng.Range(-3f, 3f));
        }
        for (int i = 0; i < 20; i++)
        {
            var tower = new SceneObject("tower" + i);
            tower.Transform.Position = new Vector3(-14 + i * 1.4f, 0, 0);
            tower.AddComponent<Seeker>();
        }

        // Warm-up: lists and pools reach their working size here, so their growth is not charged
        // to the measured frames.
        Host.Step(120);
        Assert.True(Physics2D.ContactCount > 50, $"only {Physics2D.ContactCount} contacts: the scene is not crowded enough");

        const int frames = 300;
        long start = Stopwatch.GetTimestamp();
        // Counts this thread only, and must be read right before the steps so that the setup is
        // left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var frameTime = Stopwatch.GetElapsedTime(start);

        start = Stopwatch.GetTimestamp();
        // Nothing moves between these passes, so this is the cost of the contact pass alone.
        for (int i = 0; i < frames; i++) Physics2D.StepContacts();
        var contactsTime = Stopwatch.GetElapsedTime(start);
        output.WriteLine($"1000 bodies, {Physics2D.ContactCount} contacts: frame {frameTime.TotalMilliseconds / frames:F3} ms, " +
                         $"contacts pass {contactsTime.TotalMilliseconds / frames:F3} ms, {allocated} bytes over {frames} frames");
        // Checked after the printout, so the figures are there even when the test fails.
        Assert.Equal(0, allocated);
    }
}
