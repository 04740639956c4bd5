namespace Zorvik.ZVHelpers;

/// <summary>A shared box through which a routine hands a yes/no answer back to its caller.</summary>
public sealed class BoolRef
{
    public bool value;
}
