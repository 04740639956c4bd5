
namespace Game.Tests.Services;

public class DifficultyDataTests
{
    private static DifficultyData Curve() => new()
    {
        Name = "ten",
        HealthMultipliers = Enumerable.Range(0, 10).Select(i => 1f + i / 10f).ToList(),
        DamageMultipliers = { 1f, 2f, 3f },
    };

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(9, 1.9f)]
    [InlineData(10, 1.25f)]  // first entry of the second pass + 0.25
    [InlineData(23, 1.8f)]   // entry 3 + 0.5
    [InlineData(-1, 1.9f)]   // never in play; read as the last entry of the first pass
    public void Health_factors_repeat_with_a_loop_bonus(int level, float expected) =>
        Assert.Equal(expected, Curve().GetHealthMultiplier(level), 5);

    [Fact]
    public void Each_list_loops_by_its_own_length()
    {
        Assert.Equal(2.25f, Curve().GetDamageMultiplier(4), 5); // 3 entries: entry 1 + one pass
    }

    [Fact]
    public void An_empty_list_fails_with_its_name()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new DifficultyData { Name = "x" }.GetDamageMultiplier(0));
        Assert.Contains("DamageMultipliers", e.Message);
    }
}
