using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gatehold.Engine.Platform;

/// <summary>Where analytics lines go: one JSON object per line.</summary>
public interface IAnalyticsWriter
{
    void WriteLine(string jsonLine);
}

/// <summary>
/// Appends lines to a file (analytics.jsonl in the data folder) and flushes after each, so a
/// crash loses nothing written. Events are rare, so this never weighs on a frame. A write that
/// fails is logged once; the game goes on.
/// </summary>
public sealed class FileAnalyticsWriter : IAnalyticsWriter, IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private StreamWriter? writer;
    private bool failed;

    public FileAnalyticsWriter(string path) => Path = path;

    public string Path { get; }

    public void WriteLine(string jsonLine)
    {
        if (failed) return;
        try
        {
            if (writer == null)
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                // shared, so a second running copy appends too without writing over these lines
                writer = new StreamWriter(new SharedAppendStream(Path), Utf8NoBom) { NewLine = "\n" };
            }
            writer.WriteLine(jsonLine);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Warning($"Analytics: cannot write {Path}: {e.Message}; analytics are off for this run.");
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}

/// <summary>Keeps the lines in memory (tests).</summary>
public sealed class MemoryAnalyticsWriter : IAnalyticsWriter
{
    public List<string> Lines { get; } = new();

    public void WriteLine(string jsonLine) => Lines.Add(jsonLine);

    /// <summary>The "event" member of every design line, in order.</summary>
    public List<string> DesignEvents()
    {
        var list = new List<string>();
        foreach (var line in Lines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("kind").GetString() == "design")
                list.Add(doc.RootElement.GetProperty("event").GetString()!);
        }
        return list;
    }
}

/// <summary>
/// The analytics service. Events wait in a queue until the publisher SDK is ready, then each is
/// written once, in the order it was sent, as one JSON line:
/// <c>{"seq":1,"time":"…Z","kind":"design","event":"MusicToggled:True"}</c>, with "value" and
/// "fields" when given; level notifications are "kind":"level" lines with "status",
/// "levelType" and "level".
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Past this many waiting events the oldest are dropped (an SDK that never comes up).</summary>
    public const int MaxQueued = 2000;

    private sealed class Pending
    {
        public required string Kind;
        public required string Event;
        public float? Value;
        public KeyValuePair<string, string>[]? Fields;
        public DateTime Time;
    }

    private static readonly Queue<Pending> queue = new();
    private static long sequence;
    private static bool warnedDrop;

    static Analytics() => EngineStatics.Register(() =>
    {
        queue.Clear();
        sequence = 0;
        warnedDrop = false;
        Writer = null;
        Clock = () => DateTime.UtcNow;
    });

    /// <summary>Set by the app to a <see cref="FileAnalyticsWriter"/>; null drops the lines.</summary>
    public static IAnalyticsWriter? Writer { get; set; }

    public static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    public static int QueuedCount => queue.Count;

    /// <summary>Lines written since start.</summary>
    public static long WrittenCount => sequence;

    public static void DesignEvent(string eventId) => Enqueue("design", eventId, null, null);

    public static void DesignEvent(string eventId, float value) => Enqueue("design", eventId, value, null);

    public static void DesignEvent(string eventId, IReadOnlyDictionary<string, string>? fields) =>
        Enqueue("design", eventId, null, fields);

    internal static void Level(string status, LevelType type, long level, string? custom, string extra)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("levelType", type.ToString()),
            new("level", level.ToString(CultureInfo.InvariantCulture)),
        };
        if (custom != null) fields.Add(new("custom", custom));
        if (!string.IsNullOrEmpty(extra)) fields.Add(new("extra", extra));
        Enqueue("level", status, null, fields);
    }

    internal static void Sdk(string eventName, IReadOnlyDictionary<string, string>? fields) => Enqueue("sdk", eventName, null, fields);

    private static void Enqueue(string kind, string eventName, float? value, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var pending = new Pending
        {
            Kind = kind,
            Event = eventName,
            Value = value,
            Fields = fields?.ToArray(),
            Time = Clock(),
        };
        if (!PublisherSdk.IsReady)
        {
            queue.Enqueue(pending);
            if (queue.Count > MaxQueued)
            {
                queue.Dequeue();
                if (!warnedDrop) Log.Warning($"Analytics: more than {MaxQueued} events wait for the SDK; dropping the oldest.");
                warnedDrop = true;
            }
            return;
        }
        Write(pending);
    }

    /// <summary>Writes what waited, in order; the SDK calls it on readiness. A second call finds the queue empty.</summary>
    internal static void FlushQueue()
    {
        while (queue.Count > 0) Write(queue.Dequeue());
    }

    private static void Write(Pending e)
    {
        sequence++;
        var writer = Writer;
        if (writer == null) return;
        string line;
        try
        {
            line = Format(sequence, e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Analytics: formatting an event");
            return;
        }
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Analytics: writing an event");
        }
    }

    private static string Format(long seq, Pending e)
    {
        using var buffer = new MemoryStream(160);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seq", seq);
            json.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("kind", e.Kind);
            json.WriteString(e.Kind == "level" ? "status" : "event", e.Event);
            if (e.Value is float v && float.IsFinite(v)) json.WriteNumber("value", v);
            if (e.Fields is { Length: > 0 } fields)
            {
                if (e.Kind == "level")
                {
                    foreach (var f in fields)
                    {
                        if (f.Key == "level" && long.TryParse(f.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) json.WriteNumber(f.Key, n);
                        else json.WriteString(f.Key, f.Value);
                    }
                }
                else
                {
                    json.WriteStartObject("fields");
                    foreach (var f in fields) json.WriteString(f.Key, f.Value);
                    json.WriteEndObject();
                }
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
