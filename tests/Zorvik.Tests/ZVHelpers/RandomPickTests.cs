/*
 * Tests the random helpers: weighted picks from dictionaries, picks from lists and enums with or
 * without a condition, and Shuffle. Where the exact draw matters, a test puts a ScriptedRandom
 * into the shared Rng.Source; it hands out listed values and records the integer ranges asked for.
 * Other tests draw many times and check that the counts stay within wide limits. The last one
 * checks that repeated calls allocate no memory.
 */
using Gatehold.Engine;
using Zorvik.Tests.Support;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace Zorvik.Tests.ZVHelpers;

public class RandomPickTests : EngineTest
{
    /// <summary>
    /// A concrete subclass, so that the weighted pick is also called on a table type and not just
    /// on a plain Dictionary.
    /// </summary>
    private sealed class WeightTable : SerializedDictionary<string, int> { }

    public enum Shape { Circle, Square, Triangle, Star }

    /// <summary>
    /// Has a negative member so that signed and unsigned sorting give different orders.
    /// </summary>
    public enum Signed { Minus = -1, Zero = 0, One = 1 }

    public enum Empty { }

    // The same pairs in each kind of dictionary the overloads take.
    private static string? Pick(string kind, (string Key, int Weight)[] pairs)
    {
        // The static type of the receiver decides which overload the compiler binds, so each
        // branch calls the pick on its own type instead of sharing one variable.
        switch (kind)
        {
            case "dictionary":
                return pairs.ToDictionary(p => p.Key, p => p.Weight).PickRandomByWeight();
            case "table":
                var table = new WeightTable();
                foreach (var (key, weight) in pairs) table.Add(key, weight);
                return table.PickRandomByWeight();
            default:
                // Declared as the interface on purpose; with var this would bind like the first
                // case.
                IReadOnlyDictionary<string, int> readOnly = pairs.ToDictionary(p => p.Key, p => p.Weight);
                return readOnly.PickRandomByWeight();
        }
    }

    public static TheoryData<string, int, string> WeightedDraws()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var kind in new[] { "dictionary", "table", "interface" })
        {
            // With weights 1 and 1 the total is 2: draw 0 falls in A's share and draw 1 in B's.
            data.Add(kind, 0, "A");
            data.Add(kind, 1, "B");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WeightedDraws))]
    public void PickRandomByWeight_EvenWeightsSplitTheDraws(string kind, int draw, string expected)
    {
        var random = new ScriptedRandom(ints: [draw]);
        Rng.Source = random;
        Assert.Equal(expected, Pick(kind, [("A", 1), ("B", 1)]));
        // Exactly one draw is made, from 0 up to but not including the total weight.
        Assert.Equal((0, 2), random.IntRanges.Single());
    }

    [Theory]
    [InlineData("dictionary")]
    [InlineData("table")]
    [InlineData("interface")]
    public void PickRandomByWeight_ZeroAndNegativeWeightsAreNeverPicked(string kind)
    {
        for (int draw = 0; draw < 5; draw++)
        {
            Rng.Source = new ScriptedRandom(ints: [draw]);
            Assert.Equal("B", Pick(kind, [("A", 0), ("B", 5)]));
        }
        // Only B counts, so the total is 2 and the draws are 0 and 1. Adding the -3 as well would
        // make the total negative.
        for (int draw = 0; draw < 2; draw++)
        {
            Rng.Source = new ScriptedRandom(ints: [draw]);
            Assert.Equal("B", Pick(kind, [("A", -3), ("B", 2), ("C", 0)]));
        }
    }

    [Theory]
    [InlineData("dictionary")]
    [InlineData("table")]
    [InlineData("interface")]
    public void PickRandomByWeight_NothingToPickGivesDefault_WithoutDrawing(string kind)
    {
        // Nothing is scripted, and the empty range list at the end shows that the total is checked
        // before a number is drawn.
        var random = new ScriptedRandom();
        Rng.Source = random;
        Assert.Null(Pick(kind, []));
        Assert.Null(Pick(kind, [("A", 0), ("B", -2)]));
        Assert.Empty(random.IntRanges);
    }

    [Fact]
    public void PickRandomByWeight_HugeTotalsDoNotOverflow()
    {
        // The two weights add up to 4294967294, more than an int can hold. The script therefore
        // supplies floats: 0.25 lies in A's half and 0.75 in B's.
        var weights = new Dictionary<string, int> { ["A"] = int.MaxValue, ["B"] = int.MaxValue };
        Rng.Source = new ScriptedRandom(floats: [0.25f, 0.75f, 1f]);
        Assert.Equal("A", weights.PickRandomByWeight());
        Assert.Equal("B", weights.PickRandomByWeight());
        Assert.Equal("B", weights.PickRandomByWeight()); // the very top of the float range stays inside
    }

    [Fact]
    public void PickRandomByWeight_FollowsTheWeightsOverManyDraws()
    {
        var weights = new Dictionary<string, int> { ["rare"] = 1, ["common"] = 9 };
        int rare = 0;
        for (int i = 0; i < 5000; i++) if (weights.PickRandomByWeight() == "rare") rare++;
        // About 500 of the 5000 draws should be rare, with a standard deviation near 21, so these
        // limits fail only when the weights are really ignored.
        Assert.InRange(rare, 350, 650);
    }

    [Fact]
    public void PickRandom_WithCondition_OnlyReturnsMatches_AndReachesEach()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            int picked = list.PickRandom(n => n % 2 == 0);
            Assert.True(picked % 2 == 0);
            seen.Add(picked);
        }
        Assert.Equal([2, 4], seen.Order());
    }

    [Fact]
    public void PickRandom_WithCondition_FallsBackToAUniformPickAmongMatches()
    {
        // Four blind draws all land on odd numbers; then one draw over the two matches.
        var random = new ScriptedRandom(ints: [0, 1, 2, 0, 1]);
        Rng.Source = random;
        var list = new List<int> { 1, 3, 5, 6, 8 };
        // The blind draws 0, 1, 2, 0 read 1, 3, 5, 1, all odd. The fifth value, 1, then selects
        // the second of the matches 6 and 8.
        Assert.Equal(8, list.PickRandom(n => n % 2 == 0));
        Assert.Equal((0, 2), random.IntRanges[^1]);
    }

    [Fact]
    public void PickRandom_WithNoMatch_Throws()
    {
        var list = new List<int> { 1, 3, 5 };
        var error = Assert.Throws<InvalidOperationException>(() => list.PickRandom(n => n % 2 == 0));
        // The message carries the list size, which tells a failed condition apart from an empty
        // list.
        Assert.Contains("none of the 3 elements", error.Message);
        Assert.Throws<InvalidOperationException>(() => new List<int>().PickRandom());
        Assert.Throws<InvalidOperationException>(() => new List<int>().PickRandom(_ => true));
    }

    [Fact]
    public void EnumHelper_PickRandom_HonoursTheCondition_AndThrowsWhenNothingMatches()
    {
        var seen = new HashSet<Shape>();
        for (int i = 0; i < 200; i++) seen.Add(EnumHelper.PickRandom<Shape>(s => s != Shape.Star));
        Assert.Equal([Shape.Circle, Shape.Square, Shape.Triangle], seen.Order());

        var any = new HashSet<Shape>();
        for (int i = 0; i < 200; i++) any.Add(EnumHelper.PickRandom<Shape>());
        Assert.Equal(4, any.Count);

        var error = Assert.Throws<InvalidOperationException>(() => EnumHelper.PickRandom<Shape>(_ => false));
        Assert.Contains("condition", error.Message);
        // An enum without members throws even when no condition is given, as there is no value to
        // return.
        Assert.Throws<InvalidOperationException>(() => EnumHelper.PickRandom<Empty>());
    }

    [Fact]
    public void EnumHelper_GetValues_SortsByUnsignedNumber()
    {
        Assert.Equal([Shape.Circle, Shape.Square, Shape.Triangle, Shape.Star], EnumHelper.GetValues<Shape>());
        // Seen as an unsigned number, -1 is the largest value of its width, so Minus comes last.
        Assert.Equal([Signed.Zero, Signed.One, Signed.Minus], EnumHelper.GetValues<Signed>());
    }

    [Fact]
    public void Shuffle_IsFisherYates()
    {
        // Draws for i = 3, 2, 1 each over [0, i].
        var random = new ScriptedRandom(ints: [0, 2, 0]);
        Rng.Source = random;
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        list.Shuffle();
        Assert.Equal([(0, 4), (0, 3), (0, 2)], random.IntRanges);
        // Step by step: abcd, swap 3 and 0 gives dbca, index 2 swaps with itself, swap 1 and 0
        // gives bdca.
        Assert.Equal(['b', 'd', 'c', 'a'], list); // 3↔0, 2 stays, 1↔0
    }

    [Fact]
    public void Shuffle_KeepsTheElements_AndPutsEveryElementEverywhere()
    {
        var counts = new int[3, 3];
        var permutations = new HashSet<string>();
        for (int run = 0; run < 2000; run++)
        {
            var list = new List<int> { 0, 1, 2 };
            list.Shuffle();
            Assert.Equal([0, 1, 2], list.Order());
            // Counts how often an element ends up at a position; a biased shuffle would push some
            // of the nine cells out of range.
            for (int position = 0; position < 3; position++) counts[position, list[position]]++;
            permutations.Add(string.Join(",", list));
        }
        for (int position = 0; position < 3; position++)
            for (int element = 0; element < 3; element++)
                Assert.InRange(counts[position, element], 500, 833); // 2000 / 3 ≈ 667 each
        // Three elements have 3! = 6 orders, and 2000 runs should meet them all.
        Assert.Equal(6, permutations.Count);

        var big = Enumerable.Range(0, 50).ToList();
        big.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), big.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), big);
    }

    [Fact]
    public void Picks_AllocateNothing_OnceWarm()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        var weights = new Dictionary<string, int> { ["a"] = 1, ["b"] = 3 };
        var table = new WeightTable { ["a"] = 2, ["b"] = 0 };
        // Both delegates are made once, outside the measured loop, so that creating them is not
        // counted as an allocation of the picks.
        Func<int, bool> even = static n => n % 2 == 0;
        Func<Shape, bool> notStar = static s => s != Shape.Star;

        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                list.PickRandom();
                list.PickRandom(even);
                list.Shuffle();
                weights.PickRandomByWeight();
                table.PickRandomByWeight();
                EnumHelper.PickRandom(notStar);
                EnumHelper.PickRandom<Shape>();
            }
        }

        // The first run pays for one-time costs such as caches and static set-up; only the second
        // is measured.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
