namespace Zorvik.ZVHelpers.Extensions;

public static class RichTextExtensions
{
    /// <summary>Wraps the text in a colour tag for rich-text labels.</summary>
    public static string Color(this string self, string color) => "<color=" + color + ">" + self + "</color>";
}
