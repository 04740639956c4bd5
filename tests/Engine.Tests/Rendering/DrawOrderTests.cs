/*
 * Checks the draw order that RenderWorld keeps between frames, both for being right and for its
 * cost. FullSort builds the reference order from scratch, and the tests compare it with
 * RenderWorld.Sorted after random or patterned changes. The remaining tests use weak references
 * from MakeRenderers, counted by StillHeld, to show that renderers of left scenes or destroyed
 * objects can be collected. Renderers enter the static RenderWorld when their components are
 * added, so each test makes its HeadlessHost first.
 */
using System.Runtime.CompilerServices;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// List.Sort isn't stable, so the exact comparison with Sorted relies on CompareDrawOrder
    /// telling two renderers with equal layer and order apart.
    /// </summary>
    private static List<Renderer> FullSort()
    {
        var all = new List<Renderer>();
        RenderWorld.Collect(all);
        all.Sort(RenderWorld.CompareDrawOrder);
        return all;
    }

    [Fact]
    public void The_kept_order_matches_a_full_sort_through_enables_disables_and_reorders()
    {
        using var host = new HeadlessHost();
        SortingLayers.Define("Ground", "Units", "Effects");
        string[] layers = ["Default", "Ground", "Units", "Effects"];
        var rng = new Random(7);
        var pool = new List<SpriteRenderer>();
        for (int i = 0; i < 200; i++)
        {
            var r = new SceneObject("r" + i).AddComponent<SpriteRenderer>();
            // 200 renderers share the ten orders from -5 to 4, so ties are common and their
            // tie-break is tested too.
            r.SortingOrder = rng.Next(-5, 5);
            pool.Add(r);
        }
        for (int frame = 0; frame < 60; frame++)
        {
            int changes = rng.Next(0, 30);
            for (int c = 0; c < changes; c++)
            {
                // One renderer can be picked several times in a frame, so changes to it may pile
                // up before the next sort.
                var r = pool[rng.Next(pool.Count)];
                switch (rng.Next(5))
                {
                    case 0: r.Enabled = !r.Enabled; break;
                    case 1: r.SortingOrder += rng.Next(-3, 4); break;
                    case 2: r.SortingLayer = layers[rng.Next(layers.Length)]; break;
                    // off and on again in one frame: it goes after its equals
                    case 3:
                        r.Enabled = false;
                        r.Enabled = true;
                        break;
                    // Switches the whole object, which combines with the component's own Enabled
                    // from case 0: a renderer may be off for either reason or both.
                    default: r.SceneObject.SetActive(!r.SceneObject.ActiveSelf); break;
                }
            }
            if (frame % 10 == 9) pool.Add(new SceneObject("late" + frame).AddComponent<SpriteRenderer>());
            // Compared before the step, so the kept order has to take in this frame's changes when
            // it is read.
            Assert.Equal(FullSort(), RenderWorld.Sorted().ToArray());
            host.Step();
        }
    }

    [Fact]
    public void A_frame_sorts_only_the_renderers_that_moved_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var units = new SpriteRenderer[500];
        for (int i = 0; i < units.Length; i++)
        {
            units[i] = new SceneObject("u" + i).AddComponent<SpriteRenderer>();
            units[i].SortingOrder = 1000 - i;
        }
        // This call takes in the 500 new renderers, so later counts reflect later changes alone.
        RenderWorld.Sorted();

        // the same order again is no move
        units[3].SortingOrder = units[3].SortingOrder;
        RenderWorld.Sorted();
        Assert.Equal(0, RenderWorld.LastSortedCount);

        void Frame(int frame)
        {
            // The steps of 97 pick five different units: frame 199 starts at 1393 % 500 = 393 and
            // touches 393, 490, 87, 184 and 281.
            for (int k = 0; k < 5; k++) units[(frame * 7 + k * 97) % units.Length].SortingOrder += frame % 2 == 0 ? 3 : -3;
            units[frame % units.Length].Enabled = false;
            units[frame % units.Length].Enabled = true;
            RenderWorld.Sorted();
        }
        // the lists reach their working size first
        for (int frame = 0; frame < 200; frame++) Frame(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The local function is called directly, with no delegate made, so the test code adds no
        // allocation of its own to the measurement.
        for (int frame = 0; frame < 200; frame++) Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Five reordered units plus the one switched off and on, which in frame 199 is unit 199
        // and not among the five.
        Assert.Equal(6, RenderWorld.LastSortedCount);
        Assert.Equal(FullSort(), RenderWorld.Sorted().ToArray());
    }

    // made in a method of its own so no local of the test keeps the renderers reachable
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] MakeRenderers(int count, bool destroy)
    {
        var made = new WeakReference[count];
        var parent = new SceneObject("parent");
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("r" + i);
            obj.Transform.SetParent(parent.Transform);
            made[i] = new WeakReference(obj.AddComponent<SpriteRenderer>());
            // Destroys the child alone; the parent stays in the scene.
            if (destroy) SceneObject.Destroy(obj);
        }
        return made;
    }

    private static int StillHeld(List<WeakReference> made)
    {
        // The second collection frees objects whose finalizers ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return made.Count(w => w.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_left_behind_is_not_held_by_the_draw_order_whether_or_not_anything_draws(bool drawing)
    {
        // headless runs never sort: the kept lists held every renderer of every scene played
        using var host = new HeadlessHost();
        SceneManager.Register(0, "A", _ => { });
        var made = new List<WeakReference>();
        for (int scene = 0; scene < 3; scene++)
        {
            made.AddRange(MakeRenderers(200, destroy: false));
            host.Step();
            if (drawing) RenderWorld.Sorted();
            host.LoadScene("A");
        }
        Assert.Equal(0, StillHeld(made));
        var next = new SceneObject("next").AddComponent<SpriteRenderer>();
        // The order must still work after dropping 600 renderers, and hold just the new one.
        Assert.Equal([next], RenderWorld.Sorted().ToArray());
    }

    [Fact]
    public void Renderers_destroyed_in_a_scene_that_never_draws_do_not_pile_up()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("kept").AddComponent<SpriteRenderer>();
        var gone = new List<WeakReference>();
        // 50 rounds of 100 make 5000 destroyed renderers, with Sorted not called until the end.
        for (int round = 0; round < 50; round++)
        {
            gone.AddRange(MakeRenderers(100, destroy: true));
            host.Step();
        }
        // a few may wait for the next drop; thousands must not
        Assert.InRange(StillHeld(gone), 0, 200);
        Assert.Equal([kept], RenderWorld.Sorted().ToArray());
    }
}
