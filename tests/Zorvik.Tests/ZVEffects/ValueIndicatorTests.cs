/*
 * Checks the floating number indicators: their pop, rise and bump animations, their styling, and
 * their return to the object pool. Scene builds a host and a pool of counting indicators, and Take
 * draws one from it and sets it up. Tests then start an animation and advance time with host.Step,
 * so a frame count times the frame length gives the exact moment being checked. The number of
 * returns matters throughout, because an indicator sent back twice could be pulled away from
 * whoever took it in between.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Tweening;
using Zorvik.ZVEffects.ValueIndicator;
using Zorvik.ZVObjectPooler;

namespace Zorvik.Tests.ZVEffects;

public class ValueIndicatorTests
{
    private const float Tol = 1e-3f;
    private static readonly Color Hit = new(1f, 0.3f, 0.2f);

    /// <summary>Counts the returns that really reach the pool.</summary>
    public sealed class CountingIndicator : ValueIndicator
    {
        public int Returns;

        public override void OnAddToPool()
        {
            Returns++;
            base.OnAddToPool();
        }
    }

    /// <summary>
    /// Builds the host first and then a pooler whose pool is registered under ValueIndicator,
    /// although the template attaches the counting subclass. GetFromPool therefore returns the base
    /// type and callers cast when they need Returns. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, ObjectPooler Pooler) Scene(float delta = 0.05f)
    {
        var host = new HeadlessHost(frameDelta: delta);
        var template = new Template("Indicator", () =>
        {
            var o = new SceneObject("Indicator");
            var label = o.AddComponent<TextRenderer>();
            ValueIndicator.DefaultFont.ApplyTo(label);
            o.AddComponent<CountingIndicator>().label = label;
            return o;
        });
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        var list = new ObjectPoolsSO();
        list.pools.Add(Pool.Of<ValueIndicator>(template, 1));
        pooler.PoolsCollection.Add(list);
        // Runs after the pool list has been added, so that the list is there to be set up.
        pooler.Initialize();
        return (host, pooler);
    }

    /// <summary>
    /// A null colour becomes Hit here, so a test of Set without a colour has to call Set itself.
    /// </summary>
    private static CountingIndicator Take(string text = "30", Color? color = null)
    {
        var v = (CountingIndicator)ValueIndicator.GetFromPool()!;
        v.Set(text, new Vector3(2, 3, 0), 30, color ?? Hit);
        return v;
    }

    [Fact]
    public void A_pop_peaks_at_its_duration_fades_out_by_twice_that_and_goes_back_to_the_pool_once()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        var v = Take();
        v.PopRise = 0.3f;
        // The return to the pool is passed in as the completion step, and the counter below shows
        // that it happens once.
        v.PopWithFade(0.25f, Ease.OutBack).OnComplete(v.AddToPool);

        Assert.Equal(0f, v.Alpha);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), v.Transform.LocalScale);
        host.Step(5); // 0.25 s
        Assert.Equal(1f, v.Alpha, Tol);
        Assert.Equal(1f, v.Transform.LocalScale.X, Tol);
        Assert.False(v.IsInPool);
        float yAtPeak = v.Transform.Position.Y;
        // The indicator starts at y = 3 and rises by 0.3, so 3.3 is the full rise; by the peak at
        // least 0.1 of it must be done.
        Assert.InRange(yAtPeak, 3.1f, 3.3f);

        // Nine frames make 0.45 s, just short of the end at 2 × 0.25 s, so the fade must still be
        // under way.
        host.Step(4);
        Assert.InRange(v.Alpha, 0.01f, 0.99f);
        Assert.False(v.IsInPool);
        host.Step(); // 0.5 s
        Assert.True(v.IsInPool);
        Assert.Equal(0f, v.Alpha, Tol);
        Assert.Equal(0.5f, v.Transform.LocalScale.X, Tol);

        // Another second of frames gives a second return or a leftover tween time to show up.
        host.Step(20);
        Assert.Equal(1, v.Returns);
        Assert.Equal(1, pooler.WaitingCount<ValueIndicator>());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_callers_completion_step_replaces_the_indicators_own_so_a_reused_indicator_is_never_sent_back()
    {
        var (host, _) = Scene();
        using var __ = host;
        var v = Take();
        ValueIndicator? reused = null;
        v.PopWithFade(0.25f, Ease.OutBack).OnComplete(() =>
        {
            v.AddToPool();
            // the next hit takes it at once; a second, stale return would pull it from under that taker
            reused = ValueIndicator.GetFromPool();
            // Takes once more if the pool handed out a different indicator first, so the test does
            // not depend on the pool's order.
            reused = reused == v ? reused : ValueIndicator.GetFromPool();
        });
        // Twelve frames make 0.6 s, past the end at 0.5 s, so a late return after the callback
        // would be caught.
        host.Step(12);

        Assert.Same(v, reused);
        Assert.False(v.IsInPool);
        Assert.True(v.SceneObject.ActiveSelf);
        Assert.Equal(1, v.Returns);
    }

    [Fact]
    public void A_rise_floats_up_by_its_distance_then_fades_out_in_place()
    {
        var (host, _) = Scene(0.1f);
        using var __ = host;
        var v = Take();
        // No completion step is given here, so the return checked at the end comes from the
        // indicator itself.
        v.MoveUpWithFade(1.5f, 0.5f);

        host.Step(5);
        // 0.5 s have passed: 3 + 1.5 = 4.5, with the text still fully opaque. The fade begins
        // after the rise, which is why the height stays the same from here on.
        Assert.Equal(4.5f, v.Transform.Position.Y, Tol);
        Assert.Equal(1f, v.Alpha, Tol);
        host.Step(3);
        Assert.Equal(4.5f, v.Transform.Position.Y, Tol);
        Assert.InRange(v.Alpha, 0.01f, 0.9f);
        host.Step(2);
        Assert.True(v.IsInPool);
        Assert.Equal(1, v.Returns);
    }

    [Fact]
    public void The_outline_fades_with_the_text_and_a_bump_swells_and_settles_without_a_return()
    {
        var (host, _) = Scene(0.1f);
        using var __ = host;
        var v = Take();
        v.Alpha = 0.5f;
        // Alpha scales the outline's own alpha instead of replacing it, so a half-transparent
        // outline would end at a quarter.
        Assert.Equal(0.5f * ValueIndicator.DefaultFont.OutlineColor.A, v.label!.OutlineColor.A, Tol);
        Assert.Equal(Hit.R, v.label.Color.R);

        // Sets a known base, since the swell to 1.1 and the settling back to 1 are checked against
        // it.
        v.Transform.LocalScale = Vector3.One;
        v.Bump(0.2f);
        // The bump takes 0.2 s up and 0.2 s down, two frames each way.
        host.Step(2);
        Assert.Equal(1.1f, v.Transform.LocalScale.X, Tol);
        host.Step(2);
        Assert.Equal(1f, v.Transform.LocalScale.X, Tol);
        host.Step(5);
        Assert.False(v.IsInPool);
    }

    [Fact]
    public void Set_places_sizes_and_colours_and_without_a_colour_keeps_the_last_one()
    {
        var (host, _) = Scene();
        using var __ = host;
        var v = Take("12", Hit);
        Assert.Equal(new Vector3(2, 3, 0), v.Transform.Position);
        Assert.Equal("12", v.label!.Text);
        // The size is given in points and the label stores world units, hence the factor.
        Assert.Equal(30 * v.WorldUnitsPerPoint, v.label.FontSize, Tol);
        v.AddToPool();

        // Taken from the pool directly, because Take would pass Hit and hide whether the colour
        // survived the trip through the pool.
        var again = (CountingIndicator)ValueIndicator.GetFromPool()!;
        again.Set("7", new Vector3(-1, 0, 0), 38);
        Assert.Equal(Hit, again.label!.Color);
        again.UpdateText("8");
        again.SetSorting("Effects", 9);
        Assert.Equal("8", again.label.Text);
        Assert.Equal(9, again.label.SortingOrder);
    }

    [Fact]
    public void A_changed_font_goes_back_to_the_default_when_the_indicator_is_returned()
    {
        var (host, _) = Scene();
        using var __ = host;
        var v = Take();
        // Differs from the default in both weight and outline, so the checks below can tell
        // whether each was restored.
        v.SetFont(new FontAsset("thin", Bold: false, Outline: 0f, OutlineColor: Color.Clear));
        Assert.False(v.label!.Bold);
        v.AddToPool();

        var again = ValueIndicator.GetFromPool()!;
        Assert.Same(v, again);
        Assert.True(again.label!.Bold);
        Assert.Equal(ValueIndicator.DefaultFont.Outline, again.label.Outline);
    }

    [Fact]
    public void Returning_mid_animation_stops_it_so_the_next_use_is_not_disturbed()
    {
        var (host, _) = Scene(0.05f);
        using var __ = host;
        var v = Take();
        v.PopWithFade(0.25f, Ease.OutBack);
        // 0.15 s into the pop, so its tweens are still running when the indicator is returned.
        host.Step(3);
        v.AddToPool();
        Assert.False(Tween.IsTweening(v.SceneObject));

        var again = (CountingIndicator)ValueIndicator.GetFromPool()!;
        Assert.Same(v, again);
        again.Set("5", new Vector3(0, 1, 0), 30);
        // Sets scale and alpha to fixed values and starts no animation; in the next 20 frames a
        // tween left from the first use would move them or return the indicator again.
        again.Transform.LocalScale = Vector3.One;
        again.Alpha = 1f;
        host.Step(20);
        Assert.False(again.IsInPool);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), again.Transform.Position);
        Assert.Equal(1, again.Returns);
    }

    [Fact]
    public void The_ready_template_is_a_bold_outlined_label_wired_to_its_indicator()
    {
        using var host = new HeadlessHost();
        // Instantiated straight from the template, so this test needs a host but no pooler.
        var v = ValueIndicator.CreateTemplate(sortingLayer: "Effects", sortingOrder: 42).Instantiate<ValueIndicator>();
        Assert.NotNull(v.label);
        Assert.True(v.label!.Bold);
        Assert.True(v.label.Outline > 0f);
        Assert.Equal("Effects", v.label.SortingLayer);
        Assert.Equal(TextAlign.Center, v.label.Align);
    }

    [Fact]
    public void Popping_many_numbers_allocates_nothing_once_warm()
    {
        var (host, _) = Scene(0.05f);
        using var __ = host;
        var place = new Vector3(1, 1, 0);
        var drawn = new List<Renderer>();
        // Six pops of 0.1 s end after 0.2 s, which is four frames. The six frames stepped leave
        // all of them back in the pool before the next burst, so the pool has no need to keep
        // growing.
        void Burst()
        {
            for (int i = 0; i < 6; i++)
            {
                var v = ValueIndicator.GetFromPool()!;
                v.Set("30", place, 30, Hit);
                v.PopWithFade(0.1f, Ease.OutBack);
            }
            host.Step(6);
            RenderWorld.Collect(drawn); // what the window's draw does each frame
        }
        // The first 50 bursts let pools, tweens and the drawn list reach their working size; the
        // 200 after that must allocate exactly zero bytes on this thread.
        for (int i = 0; i < 50; i++) Burst();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
