/*
 * Covers the small conversions between bool, int and display text, mostly as tables of input and
 * expected result. ToMinimalString formats with the current culture, so its tests set one through
 * CultureScope for the length of the call.
 */
using Zorvik.Tests.Support;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.Tests.ZVHelpers;

public class TextHelperTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Bool_ToInt(bool flag, int stored) => Assert.Equal(stored, flag.ToInt());

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(int.MinValue, true)]
    public void Int_ToBool_AnyNonZeroIsTrue(int stored, bool flag) => Assert.Equal(flag, stored.ToBool());

    /// <summary>
    /// From 1000 up to a million the result keeps about three digits: 1234 gives 1.23k, 12345 gives
    /// 12.3k. The suffix is chosen before rounding, hence 999999 becomes 1000k and not 1m. Millions
    /// have no decimals and halves round up, so 2500000 gives 3m. Negative numbers, those below
    /// 1000 and those from a billion up are printed in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(1000, "1k")]
    [InlineData(1500, "1.5k")]
    [InlineData(1234, "1.23k")]
    [InlineData(1005, "1.01k")] // 1.005f is 1.00499…: the half still rounds up
    [InlineData(9999, "10k")]
    [InlineData(12345, "12.3k")]
    [InlineData(12350, "12.4k")]
    [InlineData(99999, "100k")]
    [InlineData(123456, "123k")]
    [InlineData(999499, "999k")]
    [InlineData(999999, "1000k")]
    [InlineData(1000000, "1m")]
    [InlineData(1499999, "1m")]
    [InlineData(2500000, "3m")]
    [InlineData(999999999, "1000m")] // the float quotient is already 1000
    [InlineData(1000000000, "1000000000")]
    [InlineData(int.MaxValue, "2147483647")]
    public void ToMinimalString_Invariant(int n, string text)
    {
        using var culture = new CultureScope("");
        Assert.Equal(text, n.ToMinimalString());
    }

    [Theory]
    [InlineData(1500, "1,5k")]
    [InlineData(1234, "1,23k")]
    [InlineData(12345, "12,3k")]
    [InlineData(123456, "123k")]
    [InlineData(-5000, "-5000")]
    public void ToMinimalString_UsesTheCurrentCulturesSeparator(int n, string text)
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal(text, n.ToMinimalString());
    }

    /// <summary>
    /// A space goes before a capital that follows a non-capital, or that follows a capital and
    /// starts a lower-case run: in HPRegen that is the R. An existing space counts as a
    /// non-capital, so "Attack Speed" gets a second one.
    /// </summary>
    [Theory]
    [InlineData("GateHP", "Gate HP")]
    [InlineData("TowerPower", "Tower Power")]
    [InlineData("TowerCD", "Tower CD")]
    [InlineData("HPRegen", "HP Regen")]
    [InlineData("Slot", "Slot")]
    [InlineData("ABC", "ABC")]
    [InlineData("aB", "a B")]
    [InlineData("Attack Speed", "Attack  Speed")]
    [InlineData("Level2Boss", "Level2 Boss")]
    [InlineData("caféÉclair", "caféÉclair")] // only ASCII letters count
    [InlineData("", "")]
    public void AddSpacesToCamelCase(string input, string expected) => Assert.Equal(expected, input.AddSpacesToCamelCase());

    [Fact]
    public void ReplaceChars_ReplacesEveryListedCharacter_AndNullSetKeepsTheInput()
    {
        var set = new HashSet<char> { '-', '_' };
        Assert.Equal("a b c d", "a-b_c-d".ReplaceChars(set, ' '));
        Assert.Equal("", "".ReplaceChars(set, ' '));

        const string input = "a-b";
        // With a null set the same string instance comes back, not a copy.
        Assert.Same(input, input.ReplaceChars(null, ' '));
    }

    [Fact]
    public void Color_WrapsInATag() => Assert.Equal("<color=#ff0000>Hit</color>", "Hit".Color("#ff0000"));
}
