/*
 * Swaps the current culture until Dispose puts the previous one back; a zero-length name selects
 * the invariant culture.
 */
using System.Globalization;

namespace Zorvik.Tests.Support;

/// <summary>Runs a block under a fixed current culture.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous;

    public CultureScope(string name)
    {
        previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = name.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name);
    }

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
