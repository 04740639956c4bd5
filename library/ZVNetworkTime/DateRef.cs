namespace Zorvik.ZVHelpers;

/// <summary>What the time routines hand back: they write <see cref="date"/>, the caller reads it after the routine ends.</summary>
public sealed class DateRef
{
    public DateTime date;
}
