/*
 * Tests the vector extensions, which treat a Vector2 or Vector2Int as a range from X to Y,
 * together with the GCD helpers in ZMath. Random draws go through Rng.Source, which one test
 * replaces with a ScriptedRandom to see exactly which range is asked for; the others check only
 * the values that come out.
 */
using System.Numerics;
using Gatehold.Engine;
using Zorvik.Tests.Support;
using Zorvik.ZVHelpers.Extensions;
using ZMath = Zorvik.ZVHelpers.Methods.Math;

namespace Zorvik.Tests.ZVHelpers;

public class VectorAndMathTests : EngineTest
{
    /// <summary>
    /// X is the start and Y the end, so t = 0.5 between 10 and 20 gives 15. Values of t outside 0
    /// to 1 give the nearer end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]
    [InlineData(2f, 20f)]
    public void Lerp_ClampsT(float t, float expected) => Assert.Equal(expected, new Vector2(10, 20).Lerp(t));

    /// <summary>
    /// Both ends count as inside, and the larger number may come first: (2, 5) and (5, 2) describe
    /// the same range.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2, true)]
    [InlineData(5, 2, 3, true)]
    [InlineData(5, 2, 5, true)]
    [InlineData(5, 2, 1, false)]
    [InlineData(5, 2, 6, false)]
    [InlineData(2, 5, 4, true)]
    [InlineData(2, 5, 6, false)]
    [InlineData(3, 3, 3, true)]
    public void IsInRange_EitherOrder(int x, int y, int i, bool inside) => Assert.Equal(inside, new Vector2Int(x, y).IsInRange(i));

    [Theory]
    [InlineData(1, 4, true, 1, 5)]
    [InlineData(1, 4, false, 1, 4)]
    [InlineData(3, 3, true, 3, 4)]
    [InlineData(0, int.MaxValue, true, -1, int.MaxValue)] // shifted so Y + 1 cannot overflow
    public void RandomValueInRange_AsksTheRightHalfOpenRange(int x, int y, bool includeY, int min, int max)
    {
        // The script returns max - 1, the highest value a half-open range allows. In the last row
        // Y + 1 would overflow, so the range starts at -1 and the draw of int.MaxValue - 1 is
        // moved up by one to reach int.MaxValue.
        var random = new ScriptedRandom(ints: [max - 1]);
        Rng.Source = random;
        int drawn = new Vector2Int(x, y).RandomValueInRange(includeY);
        // Single also fails if the method draws more than once.
        Assert.Equal((min, max), random.IntRanges.Single());
        Assert.Equal(includeY ? y : y - 1, drawn); // the top draw lands on the top value
    }

    [Fact]
    public void RandomValueInRange_SeededDrawsCoverExactlyTheRange()
    {
        var withY = new HashSet<int>();
        var withoutY = new HashSet<int>();
        // With 500 draws from at most four values, missing one of them by chance is practically
        // impossible, so both sets must be complete. A range with equal ends always gives that
        // value.
        for (int i = 0; i < 500; i++)
        {
            withY.Add(new Vector2Int(1, 4).RandomValueInRange());
            withoutY.Add(new Vector2Int(1, 4).RandomValueInRange(includeY: false));
            Assert.Equal(3, new Vector2Int(3, 3).RandomValueInRange());
        }
        Assert.Equal([1, 2, 3, 4], withY.Order());
        Assert.Equal([1, 2, 3], withoutY.Order());
    }

    [Fact]
    public void FloatRange_AndPercentage_StayInBounds()
    {
        for (int i = 0; i < 200; i++)
        {
            float v = new Vector2(-2f, 3f).RandomValueInRange();
            Assert.InRange(v, -2f, 3f);
            Assert.InRange(ZMath.RandomPercentage, 0f, 1f);
        }
    }

    [Fact]
    public void Clone_ReplacesOnlyTheGivenComponents()
    {
        // Components not passed to Clone keep their value. Sum adds a Vector2 to X and Y and
        // leaves Z alone; ToXZ drops Y.
        Assert.Equal(new Vector3(1, 7, 3), new Vector3(1, 2, 3).Clone(y: 7));
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(1, 2, 3).Clone());
        Assert.Equal(new Vector2(9, 2), new Vector2(1, 2).Clone(x: 9));
        Assert.Equal(new Vector3(4, 6, 3), new Vector3(1, 2, 3).Sum(new Vector2(3, 4)));
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToXZ());
    }

    /// <summary>
    /// The sign follows from Euclid's steps: 4 and -6 become -6 and 4, then 4 and -2, and the
    /// remainder 0 leaves -2. Callers can therefore get a negative result.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(7, 0, 7)]
    [InlineData(0, 7, 7)]
    [InlineData(0, 0, 0)]
    [InlineData(4, -6, -2)] // the remainder keeps the dividend's sign
    [InlineData(-4, 6, 2)]
    [InlineData(int.MinValue, 0, int.MinValue)]
    [InlineData(int.MinValue, -1, -1)] // int.MinValue % -1 would overflow
    [InlineData(-1, int.MinValue, -1)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue)]
    [InlineData(int.MinValue, 6, -2)]
    public void GCD(int a, int b, int expected) => Assert.Equal(expected, ZMath.GCD(a, b));

    /// <summary>
    /// A null or empty list gives 1, so the result can still be used as a divisor, but a list of
    /// only zeros gives 0.
    /// </summary>
    public static TheoryData<int[]?, int> GcdLists => new()
    {
        { null, 1 },
        { new int[0], 1 },
        { new[] { 5 }, 5 },
        { new[] { 12, 18, 24 }, 6 },
        { new[] { 0, 0 }, 0 },
        { new[] { 9, 4, 6 }, 1 },
    };

    [Theory]
    [MemberData(nameof(GcdLists))]
    public void CalculateGCD(int[]? numbers, int expected) => Assert.Equal(expected, numbers.CalculateGCD());

    [Fact]
    public void Vector2Int_EqualityAndText()
    {
        Assert.Equal(new Vector2Int(2, -3), new Vector2Int(2, -3));
        Assert.True(new Vector2Int(1, 2) != new Vector2Int(2, 1));
        Assert.Equal("(2, -3)", new Vector2Int(2, -3).ToString());
        Assert.Equal(-3, new Vector2Int(2, -3).Min());
    }
}
