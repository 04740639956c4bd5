/*
 * Checks curve evaluation against worked values and checks how a curve maintains its key list.
 * Theory cases refer to a curve by a short name, which Make turns into a fresh curve for each
 * case, so no case shares state with another. The last test edits one curve step by step, and its
 * asserts depend on that order.
 */
using Gatehold.Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Key arguments run time, value, in tangent, out tangent. "bump by tangents" starts and ends
    /// at 0, so its height comes from the tangents alone: at 0.25 the cubic gives 2 × 0.140625 + 2
    /// × 0.046875 = 0.375.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "linear 0..10" => AnimationCurve.Linear(0, 0, 1, 10),
        "ease 0..1" => AnimationCurve.EaseInOut(0, 0, 1, 1),
        "constant 3" => AnimationCurve.Constant(0, 1, 3),
        "bump by tangents" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 0, -2, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        "hill" => new AnimationCurve(new Keyframe(2, 0), new Keyframe(0, 0), new Keyframe(1, 1)), // keys out of order
        "loop 0..4 over 2" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 4, 2, 0)) { WrapMode = CurveWrapMode.Loop },
        "pingpong 0..4 over 2" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 4, 2, 0)) { WrapMode = CurveWrapMode.PingPong },
        "offset loop 1..3" => new AnimationCurve(new Keyframe(1, 0, 0, 1), new Keyframe(3, 2, 1, 0)) { PostWrapMode = CurveWrapMode.Loop },
        "single" => new AnimationCurve(new Keyframe(4, 7)),
        "empty" => new AnimationCurve(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Out-of-range times clamp unless a wrap mode is set. Loop takes -0.5 to 1.5, giving 3, yet
    /// exactly 2 still gives the last key's 4. PingPong folds 3.5 back to 0.5, giving 1. The offset
    /// loop wraps only after its end: 4 becomes 2, while 0 holds the first key.
    /// </summary>
    [Theory]
    [InlineData("linear 0..10", 0.5f, 5f)]
    [InlineData("linear 0..10", 0.25f, 2.5f)]
    [InlineData("linear 0..10", -1f, 0f)]
    [InlineData("linear 0..10", 2f, 10f)]
    [InlineData("ease 0..1", 0.5f, 0.5f)]
    [InlineData("ease 0..1", 0.25f, 0.15625f)]
    [InlineData("ease 0..1", 0.75f, 0.84375f)]
    [InlineData("constant 3", 0.3f, 3f)]
    [InlineData("bump by tangents", 0.5f, 0.5f)]
    [InlineData("bump by tangents", 0.25f, 0.375f)]
    [InlineData("step", 0.99f, 1f)]
    [InlineData("step", 1f, 5f)]
    [InlineData("hill", 1f, 1f)]
    [InlineData("hill", 1.5f, 0.5f)]
    [InlineData("hill", 0.5f, 0.5f)]
    [InlineData("loop 0..4 over 2", 3f, 2f)]
    [InlineData("loop 0..4 over 2", -0.5f, 3f)]
    [InlineData("loop 0..4 over 2", 2f, 4f)]
    [InlineData("pingpong 0..4 over 2", 3f, 2f)]
    [InlineData("pingpong 0..4 over 2", 3.5f, 1f)]
    [InlineData("pingpong 0..4 over 2", 5f, 2f)]
    [InlineData("pingpong 0..4 over 2", -0.5f, 1f)]
    [InlineData("offset loop 1..3", 4f, 1f)]
    [InlineData("offset loop 1..3", 0f, 0f)]
    [InlineData("single", -100f, 7f)]
    [InlineData("empty", 1f, 0f)]
    public void Evaluate(string curve, float time, float expected)
    {
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_bad_keys_refused()
    {
        var c = new AnimationCurve();
        c.AddKey(2, 20);
        c.AddKey(0, 0);
        // AddKey returns the index where the key landed in time order, here between the two
        // existing keys.
        Assert.Equal(1, c.AddKey(1, 10));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(2f, c.Duration);
        // Removal is by index, so the middle key goes and the value at 1 is now interpolated
        // between 0 and 20.
        c.RemoveKey(1);
        Assert.Equal(10f, c.Evaluate(1), 4);
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 1));
    }
}
