using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gatehold.Engine.Platform;

/// <summary>Where analytics lines go: one JSON object per line.</summary>
public interface IAnalyticsWriter
{
    void WriteLine(string jsonLine);

    /// <summary>The same line as UTF-8 bytes, as the service formats it; a writer to a file takes it as it is.</summary>
    void WriteLine(ReadOnlySpan<byte> utf8Line) => WriteLine(Encoding.UTF8.GetString(utf8Line));
}

/// <summary>
/// Appends lines to a file (analytics.jsonl in the data folder) and flushes after each, so a
/// crash loses nothing written. Events are rare, so this never weighs on a frame. A write that
/// fails is logged once; the game goes on.
/// </summary>
public sealed class FileAnalyticsWriter : IAnalyticsWriter, IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private Stream? stream;
    // the line and its newline, written in one go so another copy's lines never land inside it
    private byte[] pending = new byte[256];
    private bool failed;

    public FileAnalyticsWriter(string path) => Path = path;

    public string Path { get; }

    public void WriteLine(string jsonLine) => WriteLine(Utf8NoBom.GetBytes(jsonLine));

    public void WriteLine(ReadOnlySpan<byte> utf8Line)
    {
        if (failed) return;
        try
        {
            if (stream == null)
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                // shared, so a second running copy appends too without writing over these lines
                stream = new SharedAppendStream(Path);
            }
            if (pending.Length < utf8Line.Length + 1) pending = new byte[System.Math.Max(utf8Line.Length + 1, pending.Length * 2)];
            utf8Line.CopyTo(pending);
            pending[utf8Line.Length] = (byte)'\n';
            stream.Write(pending, 0, utf8Line.Length + 1);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Warning($"Analytics: cannot write {Path}: {e.Message}; analytics are off for this run.");
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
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

    /// <summary>
    /// A design event whose text the caller put together in a buffer: once the SDK is ready it is
    /// written from there, so a frame that counts something makes no string.
    /// </summary>
    public static void DesignEvent(ReadOnlySpan<char> eventId)
    {
        if (!PublisherSdk.IsReady)
        {
            Enqueue("design", new string(eventId), null, null);
            return;
        }
        Write("design", eventId, null, null, Clock());
    }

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
        var copied = fields?.ToArray();
        var time = Clock();
        if (!PublisherSdk.IsReady)
        {
            queue.Enqueue(new Pending { Kind = kind, Event = eventName, Value = value, Fields = copied, Time = time });
            if (queue.Count > MaxQueued)
            {
                queue.Dequeue();
                if (!warnedDrop) Log.Warning($"Analytics: more than {MaxQueued} events wait for the SDK; dropping the oldest.");
                warnedDrop = true;
            }
            return;
        }
        Write(kind, eventName, value, copied, time);
    }

    /// <summary>Writes what waited, in order; the SDK calls it on readiness. A second call finds the queue empty.</summary>
    internal static void FlushQueue()
    {
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            Write(e.Kind, e.Event, e.Value, e.Fields, e.Time);
        }
    }

    private static void Write(string kind, ReadOnlySpan<char> eventName, float? value, KeyValuePair<string, string>[]? fields, DateTime time)
    {
        sequence++;
        var writer = Writer;
        if (writer == null) return;
        ReadOnlySpan<byte> line;
        try
        {
            line = Format(sequence, kind, eventName, value, fields, time);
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

    // one line at a time, into a buffer and a writer kept for every line
    private static readonly ArrayBufferWriter<byte> lineBuffer = new(256);
    private static Utf8JsonWriter? json;

    private static ReadOnlySpan<byte> Format(long seq, string kind, ReadOnlySpan<char> eventName, float? value, KeyValuePair<string, string>[]? fields, DateTime time)
    {
        lineBuffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(lineBuffer);
        else json.Reset(lineBuffer);
        json.WriteStartObject();
        json.WriteNumber("seq", seq);
        Span<char> stamp = stackalloc char[32];
        if (!time.ToUniversalTime().TryFormat(stamp, out int stampLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            throw new FormatException("the event's time does not fit its field");
        json.WriteString("time", stamp[..stampLength]);
        json.WriteString("kind", kind);
        json.WriteString(kind == "level" ? "status" : "event", eventName);
        if (value is float v && float.IsFinite(v)) json.WriteNumber("value", v);
        if (fields is { Length: > 0 })
        {
            if (kind == "level")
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
        json.Flush();
        return lineBuffer.WrittenSpan;
    }
}
