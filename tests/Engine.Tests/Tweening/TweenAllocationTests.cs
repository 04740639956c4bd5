/*
 * Measures what the tween system allocates by reading the current thread's allocation counter
 * before and after a run of frames, and expects exactly zero. Each test first warms up, so that
 * one-off costs fall before the first reading. One test covers tweens that keep looping, the other
 * the making, ending and killing of tweens from pooled state.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Running_transform_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var ease = new[] { Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutElastic, Ease.OutBounce };
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("o" + i);
            var sprite = o.AddComponent<SpriteRenderer>();
            var t = o.Transform;
            switch (i % 5)
            {
                case 0: t.DoMove(new Vector3(i, 1, 0), 0.7f).SetEase(ease[i % ease.Length]).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DoScale(2f, 0.9f).SetEase(ease[i % ease.Length]).SetLoops(-1, LoopType.Restart); break;
                case 2: t.DoRotate(360f, 1.1f).SetLoops(-1, LoopType.Incremental); break;
                case 3: sprite.DoFade(0f, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
                default: t.DoPunchScale(0.3f, 0.6f).SetLoops(-1); break;
            }
        }
        // Half a second of warm-up starts the tweens before the counter is read. The 300 measured
        // frames are 5 s, so even the longest loop, 1.1 s, wraps round several times inside the
        // window.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the measured frames had all 200 tweens to drive; zero bytes would mean little
        // if they had ended.
        Assert.Equal(200, Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Creating_and_completing_built_in_tweens_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var objects = new Transform[50];
        var sprites = new SpriteRenderer[50];
        for (int i = 0; i < objects.Length; i++)
        {
            var o = new SceneObject("o" + i);
            objects[i] = o.Transform;
            sprites[i] = o.AddComponent<SpriteRenderer>();
        }

        void Round()
        {
            for (int i = 0; i < objects.Length; i++)
            {
                var t = objects[i];
                t.DoMove(new Vector2(i, 2), 0.2f).SetEase(Ease.OutBack).SetDelay(0.1f);
                t.DoLocalRotate(90f, 0.1f).SetLoops(2, LoopType.Yoyo);
                sprites[i].DoColor(Color.Red, 0.2f).SetUnscaled();
                t.DoShakePosition(0.2f, 0.5f);
                Tween.Sequence()
                    .Append(t.DoScale(1.5f, 0.1f))
                    .AppendInterval(0.1f)
                    .Join(t.DoScaleX(1f, 0.1f))
                    .SetLoops(2);
            }
            // Five frames are 0.5 s. The delayed move needs 0.1 + 0.2 s and the sequence two loops
            // of 0.2 s, so this batch ends by itself.
            host.Step(5);
            // and a batch cut short
            for (int i = 0; i < objects.Length; i++) objects[i].DoMoveY(3f, 1f);
            host.Step();
            Tweens.KillAll(complete: true);
            // One more frame lets the killed tweens go back to their pool before the next round
            // asks for state.
            host.Step();
        }

        for (int i = 0; i < 3; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
