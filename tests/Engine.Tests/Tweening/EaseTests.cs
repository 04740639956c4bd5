/*
 * Checks the easing formulas directly through EaseMath and again through running tweens, along
 * with custom curves and the default ease. The tweens last one second and the host steps 0.1 s, so
 * five steps into the motion is the half-way point where the curves are compared.
 */
using Gatehold.Engine.Tweening;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    // the value of each ease half-way, worked out by hand from its formula
    public static TheoryData<Ease, float> HalfWay => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.2928932f }, { Ease.OutSine, 0.7071068f }, { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.1339746f }, { Ease.OutCirc, 0.8660254f }, { Ease.InOutCirc, 0.5f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f }, { Ease.OutElastic, 1.015625f }, { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(HalfWay))]
    public void A_tween_with_each_ease_starts_passes_half_way_and_lands_exactly(Ease ease, float half)
    {
        Assert.Equal(half, EaseMath.Evaluate(ease, 0.5f), 1e-5f);

        using var host = new HeadlessHost(frameDelta: 0.1f);
        // NaN equals no expected value, so the first check also proves that the callback ran.
        float last = float.NaN;
        // the delay of one frame lets the tween show its t = 0 value on the frame it starts
        Tween.Value(10f, 20f, 1f, v => last = v).SetEase(ease).SetDelay(0.1f);
        host.Step();
        Assert.Equal(10f, last);
        // One step went on the delay. Five more reach t = 0.5, where InQuad, for example, gives 10
        // + 10 * 0.25 = 12.5.
        host.Step(5);
        Assert.Equal(10f + 10f * half, last, 1e-4f);
        host.Step(4);
        // At t = 0.9 the tween must not have landed yet. The next step must give 20 exactly,
        // without tolerance, even for curves that overshoot.
        Assert.NotEqual(20f, last);
        host.Step();
        Assert.Equal(20f, last);
    }

    /// <summary>
    /// In the OutBack case the bracket is 4 * -0.5 + 3 = 1, and 0.25 * 1 + 1 gives 1.25.
    /// </summary>
    [Fact]
    public void Back_and_elastic_take_their_overshoot_amplitude_and_period()
    {
        // 1 + u²((s + 1)u + s) at u = -0.5, s = 3
        Assert.Equal(1.25f, EaseMath.Evaluate(Ease.OutBack, 0.5f, 3f), 1e-5f);
        // Amplitude and period must alter the middle of the curve but leave its end at 1.
        Assert.NotEqual(EaseMath.Evaluate(Ease.OutElastic, 0.3f), EaseMath.Evaluate(Ease.OutElastic, 0.3f, 1.5f, 0.5f));
        Assert.Equal(1f, EaseMath.Evaluate(Ease.OutElastic, 1f, 1.5f, 0.5f));
    }

    [Fact]
    public void A_custom_curve_replaces_the_ease()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        float x = 0;
        // Half-way the cube gives 0.125, while the default ease would give 0.75, so the result
        // shows which curve was used.
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(t => t * t * t);
        host.Step(5);
        Assert.Equal(0.125f, x, 1e-5f);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_is_a_setting()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        float a = 0, b = 0;
        // The ease is fixed when the tween is created. This one keeps OutQuad and reaches 1 - 0.5²
        // = 0.75, although the default changes before the first step.
        Tween.To(() => a, v => a = v, 1f, 1f);
        Tween.DefaultEase = Ease.Linear;
        Tween.To(() => b, v => b = v, 1f, 1f);
        host.Step(5);
        Assert.Equal(0.75f, a, 1e-5f);
        Assert.Equal(0.5f, b, 1e-5f);
    }
}
