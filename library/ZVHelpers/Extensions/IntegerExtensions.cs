using System.Globalization;

namespace Zorvik.ZVHelpers.Extensions;

public static class IntegerExtensions
{
    /// <summary>Any non-zero stored flag reads as true.</summary>
    public static bool ToBool(this int self) => self != 0;

    /// <summary>
    /// Short count for labels: 1234 → "1.23k", 12345 → "12.3k", 2500000 → "3m".
    /// Below 1000 (negatives too) and from a billion up the number is written out in full.
    /// </summary>
    public static string ToMinimalString(this int self)
    {
        var culture = CultureInfo.CurrentCulture;
        if (self < 1000 || self >= 1_000_000_000) return self.ToString(culture);
        if (self < 10_000) return Abbreviate(self / 1000f, 2, "k", culture);
        if (self < 100_000) return Abbreviate(self / 1000f, 1, "k", culture);
        if (self < 1_000_000) return Abbreviate(self / 1000f, 0, "k", culture);
        return Abbreviate(self / 1_000_000f, 0, "m", culture);
    }

    private static string Abbreviate(float quotient, int decimals, string suffix, CultureInfo culture)
    {
        // The quotient is a 32-bit float, so 1.234 is really 1.2339999…; taking its shortest
        // decimal form first (7 significant digits) makes the half-way cases round the way a
        // reader expects, then the rounding itself is half away from zero.
        decimal rounded = System.Math.Round((decimal)quotient, decimals, MidpointRounding.AwayFromZero);
        // "0.##"-style: no trailing zeros, no point when nothing follows it.
        return rounded.ToString(decimals switch { 2 => "0.##", 1 => "0.#", _ => "0" }, culture) + suffix;
    }
}
