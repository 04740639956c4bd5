namespace Zorvik.ZVHelpers.Extensions;

public static class BoolExtensions
{
    /// <summary>Stored flags are integers: 1 for true, 0 for false.</summary>
    public static int ToInt(this bool self) => self ? 1 : 0;
}
