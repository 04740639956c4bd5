namespace Gatehold.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Plain-text log. The app adds stderr and a file; tests add a capture.</summary>
public static class Log
{
    private static ILogSink[] sinks = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink) => sinks = [.. sinks, sink];

    public static void RemoveSink(ILogSink sink) => sinks = sinks.Where(s => s != sink).ToArray();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        var current = sinks;
        foreach (var sink in current) sink.Write(level, message);
    }
}

/// <summary>Keeps log lines in memory; tests read them.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public bool Contains(string fragment) => lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(LogLevel level) => lines.Count(l => l.Level == level);

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public void Clear() => lines.Clear();

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>
/// Writes log lines as text to a writer (stderr, a file). A writer that fails (a full disk, a
/// closed stream) is told about once on <c>complaints</c>, when given, and then left alone: a log
/// that cannot be written must never stop the game.
/// </summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter writer;
    private readonly bool timestamps;
    private readonly string name;
    private readonly TextWriter? complaints;

    public TextLogSink(TextWriter writer, bool timestamps = true, string name = "log", TextWriter? complaints = null)
    {
        this.writer = writer;
        this.timestamps = timestamps;
        this.name = name;
        this.complaints = complaints;
    }

    /// <summary>True once a write failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        lock (writer)
        {
            if (Failed) return;
            try
            {
                if (timestamps) writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " ");
                writer.Write(tag);
                writer.Write(' ');
                writer.WriteLine(message);
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
            {
                Failed = true;
                Complain(e);
            }
        }
    }

    private void Complain(Exception e)
    {
        if (complaints == null) return;
        try
        {
            string why = e.Message.Contains(name, StringComparison.Ordinal) ? e.Message : $"{name}: {e.Message}";
            complaints.WriteLine($"gatehold: the log cannot be written ({why.TrimEnd('.')}); nothing more goes there this run.");
            complaints.Flush();
        }
        catch (Exception second) when (second is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            // nowhere left to say it
        }
    }
}
