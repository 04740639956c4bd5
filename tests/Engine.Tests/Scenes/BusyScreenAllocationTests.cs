/*
 * Builds 300 tweened sprites, ten particle systems and a canvas of 60 images with labels and some
 * buttons, then checks that 300 frames allocate no managed memory. One frame is a pointer move, a
 * host step, and the collection of world renderers and UI draws into reused lists. The first run
 * of Frame warms everything up; only the second is measured.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;

namespace Engine.Tests.Scenes;

/// <summary>A whole screen as the window runs it: world, UI, tweens, particles, and both draw collections.</summary>
public class BusyScreenAllocationTests
{
    [Fact]
    public void A_steady_screen_of_ui_sprites_and_particles_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var sprite = new Sprite("white", 16, 16);
        new SceneObject("camera").AddComponent<Camera>();

        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("unit" + i);
            // A grid of 20 columns and 15 rows: x = -10 to 9, y = -8 to 6.
            o.Transform.LocalPosition = new Vector3(i % 20 - 10, i / 20 - 8, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SetFloat("_FlashAmount", 0f);
            o.Transform.DoMove(o.Transform.LocalPosition + new Vector3(0, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 10; i++)
        {
            var p = new SceneObject("fx" + i).AddComponent<ParticleSystem>();
            p.Looping = true;
            p.RateOverTime = 40;
            p.Play();
        }

        var canvas = UIObject.CreateCanvas();
        for (int i = 0; i < 60; i++)
        {
            var img = UIObject.Create<Image>("img" + i, canvas.Transform);
            img.Sprite = sprite;
            img.Rect().AnchoredPosition = new Vector2(i * 10, i * 20);
            var label = UIObject.Create<Label>("label" + i, img.Transform);
            label.Text = "<b>Wave</b> <color=#ffcc00>" + i + "</color>";
            if (i % 2 == 0) UIObject.Create<Button>("button" + i, img.Transform);
        }

        var world = new List<Renderer>();
        var ui = new UIDrawList();
        // Both lists are created once, outside, and passed in again each frame, because a new list
        // per frame would itself count as an allocation.
        void Frame(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.PointerMove(new Vector2(100 + i % 400, 300 + i % 700));
                host.Step();
                RenderWorld.Collect(world);
                UIRenderer.Collect(ui);
            }
        }

        Frame(180);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // i starts at 0 again, so the pointer first repeats the 180 warm-up positions and then
        // moves on to 120 new ones.
        Frame(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An empty scene would allocate nothing either; these counts show that both collections
        // had work to do.
        Assert.True(world.Count >= 300);
        Assert.True(ui.Count > 60);
    }
}
