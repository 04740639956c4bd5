using Gatehold.Engine;

namespace Engine.Tests.Rendering;

public class GradientTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1);

    [Theory]
    // keys given out of order are sorted by time; keys at one time keep the order they were given
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]    // halfway from red at 0 to green at 0.5
    [InlineData(0.75f, 0f, 0.5f, 1f)]      // halfway from blue (the later key at 0.5) to blue-green at 1
    [InlineData(0.5f, 0f, 1f, 0f)]         // on the shared time, coming from below: the earlier key
    [InlineData(-1f, 1f, 0f, 0f)]          // before the first key: held flat
    [InlineData(2f, 0f, 1f, 1f)]           // after the last, clamped into 0..1: held flat
    public void Keys_out_of_order_are_sorted_stably_and_blended(float t, float r, float g, float b)
    {
        var gradient = new Gradient((1.5f, new Color(0, 1, 1, 1)), (0.5f, Green), (0f, Red), (0.5f, Blue));
        var c = gradient.Evaluate(t);
        Assert.Equal(4, gradient.KeyCount);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
    }
}
