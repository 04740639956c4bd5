namespace _Core.General.Data;

/// <summary>One fault in the data: the file, the JSON path inside it, and what is wrong.</summary>
public sealed record DataFault(string File, string Path, string Message, long? Line = null)
{
    public override string ToString() =>
        Line is { } line ? $"{File}: {Path}: {Message} (line {line})" : $"{File}: {Path}: {Message}";
}

/// <summary>
/// The data could not be loaded. The message names every fault found, one a line, each with
/// its file and JSON path; a file that cannot be read at all stops the search at that file.
/// </summary>
public sealed class DataException : Exception
{
    public DataException(IReadOnlyList<DataFault> faults, Exception? inner = null)
        : base(Describe(faults), inner)
    {
        if (faults.Count == 0) throw new ArgumentException("A data exception needs at least one fault.", nameof(faults));
        Faults = faults;
    }

    public IReadOnlyList<DataFault> Faults { get; }

    public DataFault First => Faults[0];

    private static string Describe(IReadOnlyList<DataFault> faults) =>
        faults.Count == 1
            ? faults[0].ToString()
            : $"{faults.Count} faults in the data:{Environment.NewLine}{string.Join(Environment.NewLine, faults)}";
}
