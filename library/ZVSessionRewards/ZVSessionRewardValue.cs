using System.Globalization;
using System.Text.Json.Serialization;
using Gatehold.Engine;

namespace Zorvik.ZVSessionRewards;

/// <summary>
/// One named number of a reward card: a fixed part plus, optionally, a part asked from the
/// game by name (for instance the Gate's home health) times a factor.
/// </summary>
public sealed class ZVSessionRewardValue
{
    static ZVSessionRewardValue() => EngineStatics.Register(() => GetCustomValue = null);

    [JsonPropertyName("visibleFloatDigits")]
    public int VisibleFloatDigits { get; set; }

    [JsonPropertyName("prefix")]
    public string Prefix { get; set; } = "";

    [JsonPropertyName("postfix")]
    public string Postfix { get; set; } = "";

    public float ConstantValue { get; set; }

    /// <summary>Shared by every value; the game installs it at battle start. With several installed, the last added answers.</summary>
    public static Func<string, float>? GetCustomValue { get; set; }

    [JsonPropertyName("hasCustomValue")]
    public bool HasCustomValue { get; set; }

    [JsonPropertyName("customValueName")]
    public string CustomValueName { get; set; } = "";

    [JsonPropertyName("multiplier")]
    public float Multiplier { get; set; }

    [JsonIgnore]
    public float Value
    {
        get
        {
            float value = ConstantValue;
            var provider = GetCustomValue;
            if (HasCustomValue && provider != null) value += provider(CustomValueName) * Multiplier;
            return value;
        }
    }

    [JsonIgnore]
    public string TextValue =>
        Prefix + Value.ToString("F" + VisibleFloatDigits.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture) + Postfix;

    /// <summary>Truncated toward zero.</summary>
    public static explicit operator int(ZVSessionRewardValue value) => (int)value.Value;

    public static implicit operator float(ZVSessionRewardValue value) => value.Value;

    /// <summary>Sums repeated upgrades: the numbers add, the look and the custom name come from the left where it has one.</summary>
    public static ZVSessionRewardValue operator +(ZVSessionRewardValue a, ZVSessionRewardValue b) => new()
    {
        ConstantValue = a.ConstantValue + b.ConstantValue,
        Multiplier = a.Multiplier + b.Multiplier,
        HasCustomValue = a.HasCustomValue || b.HasCustomValue,
        CustomValueName = a.HasCustomValue ? a.CustomValueName : b.CustomValueName,
        Prefix = a.Prefix,
        Postfix = a.Postfix,
        VisibleFloatDigits = a.VisibleFloatDigits,
    };
}
