using System.Text.RegularExpressions;

namespace Zorvik.ZVHelpers.Extensions;

public static partial class StringExtensions
{
    /// <summary>Every character of <paramref name="s"/> found in <paramref name="chars"/> becomes <paramref name="replacement"/>.</summary>
    public static string ReplaceChars(this string s, IReadOnlySet<char>? chars, char replacement)
    {
        if (chars is null) return s;
        return string.Create(s.Length, (s, chars, replacement), static (span, state) =>
        {
            var (source, set, with) = state;
            for (int i = 0; i < span.Length; i++)
            {
                char c = source[i];
                span[i] = set.Contains(c) ? with : c;
            }
        });
    }

    /// <summary>"TowerPower" → "Tower Power", "HPRegen" → "HP Regen", "GateHP" → "Gate HP".</summary>
    public static string AddSpacesToCamelCase(this string self) => CamelCaseBreak().Replace(self, " $1");

    // A capital (ASCII only) that is not first and either starts a word or follows a small letter.
    [GeneratedRegex("(?<!^)([A-Z][a-z]|(?<=[a-z])[A-Z])", RegexOptions.CultureInvariant)]
    private static partial Regex CamelCaseBreak();
}
