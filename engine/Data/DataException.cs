namespace Gatehold.Engine.Data;

/// <summary>One fault in the data: the file, the JSON path inside it, and what is wrong.</summary>
public sealed record DataFault(string File, string Path, string Message, long? Line = null, long? Column = null)
{
    public override string ToString() => Line switch
    {
        { } line when Column is { } column => $"{File}: {Path}: {Message} (line {line}, column {column})",
        { } line => $"{File}: {Path}: {Message} (line {line})",
        _ => $"{File}: {Path}: {Message}",
    };
}

/// <summary>
/// A data file the game cannot use: sprites, sounds, fonts and the game's own data alike. The
/// message names every fault found, one a line, each starting with its file and JSON path, so a
/// designer's typo is found without a debugger; the app reports it in one way (exit code 2). A
/// fault repeated word for word in many places (a renamed unit kind that every wave still names)
/// is one line that says how many more places have it, and the lines stop at a screenful with
/// how many more there are.
/// </summary>
public sealed class DataException : Exception
{
    /// <summary>At most this many lines of faults, so the first fault stays on screen.</summary>
    public const int MaxLines = 20;

    public DataException(string file, string jsonPath, string fault, Exception? inner = null)
        : this(new[] { new DataFault(file, jsonPath, fault) }, inner)
    {
    }

    public DataException(IReadOnlyList<DataFault> faults, Exception? inner = null)
        : base(Describe(faults), inner)
    {
        if (faults.Count == 0) throw new ArgumentException("A data exception needs at least one fault.", nameof(faults));
        Faults = faults;
    }

    public IReadOnlyList<DataFault> Faults { get; }

    public DataFault First => Faults[0];

    /// <summary>The first fault's file.</summary>
    public string File => First.File;

    /// <summary>The first fault's JSON path.</summary>
    public string JsonPath => First.Path;

    /// <summary>The first fault's words, with its line when the reader knew it.</summary>
    public string Fault => First.Line is { } line
        ? $"{First.Message} (line {line}{(First.Column is { } c ? $", column {c}" : "")})"
        : First.Message;

    private static string Describe(IReadOnlyList<DataFault> faults)
    {
        if (faults.Count == 0) return "";
        var order = new List<(DataFault First, int Count)>();
        var index = new Dictionary<(string, string), int>();
        foreach (var f in faults)
        {
            if (index.TryGetValue((f.File, f.Message), out int i)) order[i] = (order[i].First, order[i].Count + 1);
            else
            {
                index[(f.File, f.Message)] = order.Count;
                order.Add((f, 1));
            }
        }

        var lines = new List<string>();
        int shown = 0;
        foreach (var (first, count) in order)
        {
            if (lines.Count == MaxLines) break;
            lines.Add(count == 1 ? first.ToString() : $"{first} (and at {count - 1} more {(count == 2 ? "place" : "places")})");
            shown += count;
        }
        if (shown < faults.Count) lines.Add($"and {faults.Count - shown} more {(faults.Count - shown == 1 ? "fault" : "faults")}");
        return string.Join(Environment.NewLine, lines);
    }
}
