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

    /// <summary><see cref="TextValue"/> written into <paramref name="text"/>; its length, or -1 when it does not fit.</summary>
    public int FormatText(Span<char> text)
    {
        Span<char> format = stackalloc char[12];
        format[0] = 'F';
        VisibleFloatDigits.TryFormat(format[1..], out int digits, default, CultureInfo.InvariantCulture);
        if (Prefix.Length > text.Length) return -1;
        Prefix.CopyTo(text);
        int n = Prefix.Length;
        if (!Value.TryFormat(text[n..], out int number, format[..(1 + digits)], CultureInfo.CurrentCulture)) return -1;
        n += number;
        if (n + Postfix.Length > text.Length) return -1;
        Postfix.CopyTo(text[n..]);
        return n + Postfix.Length;
    }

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
