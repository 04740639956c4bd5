/*
 * Pins down the data side of reward cards: how a value turns into a number and a text, how two
 * values add up, and how a card fills its details and looks up values by key. The tests build
 * values and cards directly, without a host. The custom part depends on a static provider, so the
 * test that installs one resets the engine statics before and after. Text tests run inside a
 * CultureScope because the expected decimal separator depends on the culture.
 */
using Gatehold.Engine;
using Zorvik.Tests.Support;
using Zorvik.ZVSessionRewards;

namespace Zorvik.Tests.ZVSessionRewards;

public class RewardCardDataTests
{
    private static ZVSessionRewardValue Value(float constant, int digits = 0, string prefix = "", string postfix = "") =>
        new() { ConstantValue = constant, VisibleFloatDigits = digits, Prefix = prefix, Postfix = postfix };

    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(0.5f, 0)]
    public void The_integer_conversion_truncates_toward_zero(float constant, int expected) =>
        Assert.Equal(expected, (int)Value(constant));

    [Fact]
    public void A_custom_part_is_asked_from_the_installed_provider_and_counts_only_when_installed()
    {
        // The provider is static, so one left over from another test would change the first result
        // below.
        EngineStatics.ResetAll();
        var value = new ZVSessionRewardValue { ConstantValue = 10, HasCustomValue = true, CustomValueName = "GateHP", Multiplier = 0.2f };
        // With no provider the custom part adds nothing, even though HasCustomValue is set: 10
        // stays 10.
        Assert.Equal(10f, value.Value);

        ZVSessionRewardValue.GetCustomValue = name => name == "GateHP" ? 500f : 0f;
        // The constant is added to the multiplier times the provided value: 10 + 0.2 * 500 = 110.
        Assert.Equal(110f, value.Value, 3);
        EngineStatics.ResetAll();
        Assert.Null(ZVSessionRewardValue.GetCustomValue);
    }

    [Fact]
    public void The_display_text_uses_the_device_culture_and_the_shown_decimals()
    {
        using (new CultureScope("en-US")) Assert.Equal("+12.5%", Value(12.5f, 1, "+", "%").TextValue);
        using (new CultureScope("de-DE")) Assert.Equal("12,50 s", Value(12.5f, 2, postfix: " s").TextValue);
    }

    [Fact]
    public void Adding_values_sums_the_numbers_and_keeps_the_custom_name_where_there_is_one()
    {
        var withCustom = new ZVSessionRewardValue { ConstantValue = 1, Multiplier = 0.1f, HasCustomValue = true, CustomValueName = "GateHP", Prefix = "a" };
        var plain = new ZVSessionRewardValue { ConstantValue = 2, Multiplier = 0.2f, Prefix = "b", VisibleFloatDigits = 3 };

        // The custom value is on the right and the plain one on the left, which separates the two
        // rules: the custom name comes from whichever side has one, the look from the left.
        var sum = plain + withCustom;

        Assert.Equal(3f, sum.ConstantValue);
        Assert.Equal(0.3f, sum.Multiplier, 5);
        Assert.True(sum.HasCustomValue);
        Assert.Equal("GateHP", sum.CustomValueName);
        Assert.Equal(("b", 3), (sum.Prefix, sum.VisibleFloatDigits)); // the look is the left operand's
    }

    [Fact]
    public void Details_highlight_each_known_placeholder_and_leave_unknown_ones()
    {
        using var culture = new CultureScope("en-US");
        var card = new ZVSessionRewardSO { Name = "c", DetailsTemplate = "Deal {Damage} more, {Damage} again, {Nope}." };
        // The key is the placeholder's name without braces; {Nope} has no entry and stays as
        // written.
        card.Values.Add("Damage", Value(12.5f, 1, postfix: "%"));

        Assert.Equal("Deal <color=#5CE25B>12.5%</color> more, <color=#5CE25B>12.5%</color> again, {Nope}.", card.Details());
    }

    [Fact]
    public void Lookups_fail_for_a_missing_key_except_the_tolerant_ones()
    {
        var card = new ZVSessionRewardSO { Name = "c" };
        card.Values.Add("TowerID", Value(3));

        Assert.Equal(3, card.GetIntValue("TowerID"));
        Assert.True(card.HasKey("TowerID"));
        Assert.False(card.TryGetValue("NeedsSlot", out _));
        // GetFloatValue throws for the same missing key that TryGetValue answers with false.
        Assert.Throws<KeyNotFoundException>(() => card.GetFloatValue("NeedsSlot"));
    }

    [Fact]
    public void A_new_card_has_the_documented_defaults()
    {
        var card = new ZVSessionRewardSO();
        Assert.Equal((50, true, 0.5f, 0), (card.Commonality, card.ShowInInfoScreen, card.SelectSFXVolume, card.AvailableWavesMax));
        Assert.Empty(card.Values);
    }
}
