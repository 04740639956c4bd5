/*
 * Holds the frame loop to zero managed allocation, once with 300 busy components and once with 100
 * renderers that toggle each frame. Both tests step the host first to warm it up, then compare the
 * thread's allocated byte count before and after 300 more frames, so code run in a steady frame
 * must reuse its objects.
 */
using System.Collections;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Busy : Component
    {
        /// <summary>
        /// One shared wait object, because a new WaitSeconds in each round of Loop would itself be
        /// counted as an allocation.
        /// </summary>
        public static readonly WaitSeconds Short = new(0.05f);
        public readonly GameEvent<int> Ticked = new();
        public int Sum;

        protected internal override void Awake() => Ticked.AddListener(v => Sum += v);
        protected internal override void Update() => Ticked.Invoke(1);
        protected internal override void LateUpdate() => Transform.LocalAngle += 1f;

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Short;
            }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 300; i++)
        {
            var b = new SceneObject("b" + i).AddComponent<Busy>();
            b.StartRoutine(b.Loop());
            // The long delay keeps these 100 calls pending, so the cost of waiting timers is
            // measured without their firing.
            if (i % 3 == 0) b.Invoke(() => { }, 1000f);
        }
        host.Step(120); // warm-up: JIT and list growth
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private sealed class Blinker : Component
    {
        public SpriteRenderer? Target;
        protected internal override void Update() => Target!.Enabled = !Target.Enabled;
    }

    [Fact]
    public void Renderers_switched_on_and_off_every_frame_stay_bounded_without_a_window()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("r" + i);
            var r = o.AddComponent<SpriteRenderer>();
            o.AddComponent<Blinker>().Target = r;
        }
        host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // There are 100 renderers, so a higher count would mean that switching one on again had
        // entered it twice.
        Assert.InRange(RenderWorld.Count, 0, 100);
    }
}
