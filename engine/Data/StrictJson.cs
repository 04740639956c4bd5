using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gatehold.Engine.Data;

/// <summary>
/// A JSON value with the file and path it came from. Every read checks type and range and
/// fails with a <see cref="DataException"/> that says where and what.
/// </summary>
public readonly struct JsonNode
{
    public JsonNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    public string File { get; }
    public string Path { get; }
    public JsonElement Element { get; }

    public JsonValueKind Kind => Element.ValueKind;

    /// <summary>Parses a whole file; a syntax error names the line and column.</summary>
    public static JsonDocument ParseFile(string file, string displayName)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataException(displayName, "$", e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read: " + e.Message, e);
        }
        return Parse(text, displayName);
    }

    public static JsonDocument Parse(string text, string displayName)
    {
        try
        {
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            var f = JsonFaults.Explain(e);
            string where = f.Line is { } line ? $" (line {line}, column {f.Column ?? 1})" : "";
            throw new DataException(displayName, "$", f.Message + where, e);
        }
    }

    public DataException Fail(string fault) => new(File, Path, fault);

    public JsonObjectReader Object()
    {
        if (Kind != JsonValueKind.Object) throw Fail($"expected an object, found {Describe()}");
        return new JsonObjectReader(this);
    }

    public int ArrayLength
    {
        get
        {
            if (Kind != JsonValueKind.Array) throw Fail($"expected an array, found {Describe()}");
            return Element.GetArrayLength();
        }
    }

    public JsonNode Item(int index) => new(File, $"{Path}[{index}]", Element[index]);

    public string String()
    {
        if (Kind != JsonValueKind.String) throw Fail($"expected a string, found {Describe()}");
        return Element.GetString()!;
    }

    public string NonEmptyString()
    {
        var s = String();
        if (s.Length == 0) throw Fail("must not be empty");
        return s;
    }

    public bool Bool()
    {
        if (Kind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"expected true or false, found {Describe()}");
        return Element.GetBoolean();
    }

    public float Float(float min = float.MinValue, float max = float.MaxValue)
    {
        if (Kind != JsonValueKind.Number) throw Fail($"expected a number, found {Describe()}");
        double v = Element.GetDouble();
        if (!double.IsFinite(v) || Math.Abs(v) > float.MaxValue) throw Fail(JsonFaults.NotFinite(Element.GetRawText()));
        if (v < min || v > max) throw Fail($"{Element.GetRawText()} is out of range [{Fmt(min)}, {Fmt(max)}]");
        return (float)v;
    }

    public int Int(int min = int.MinValue, int max = int.MaxValue)
    {
        if (Kind != JsonValueKind.Number || !Element.TryGetInt32(out int v)) throw Fail($"expected a whole number, found {Describe()}");
        if (v < min || v > max) throw Fail($"{v} is out of range [{min}, {max}]");
        return v;
    }

    /// <summary>A fixed-length array of numbers.</summary>
    public float[] Floats(int count, float min = float.MinValue, float max = float.MaxValue)
    {
        int n = ArrayLength;
        if (n != count) throw Fail($"expected {count} numbers, found {n}");
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = Item(i).Float(min, max);
        return result;
    }

    public Vector2 Vector2(float min = float.MinValue, float max = float.MaxValue)
    {
        var f = Floats(2, min, max);
        return new Vector2(f[0], f[1]);
    }

    public string Describe() => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Element.GetString()}\"",
        JsonValueKind.Number => "the number " + Element.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => Element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Fmt(float f) => f switch
    {
        float.MinValue => "-inf",
        float.MaxValue => "inf",
        _ => f.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// Reads an object's fields by name and, at <see cref="End"/>, refuses any field nobody asked
/// for: an unknown field is almost always a typo of a known one.
/// </summary>
public sealed class JsonObjectReader
{
    private readonly JsonNode node;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);

    internal JsonObjectReader(JsonNode node)
    {
        this.node = node;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in node.Element.EnumerateObject())
            if (!names.Add(p.Name)) throw new DataException(node.File, ChildPath(p.Name), $"the field \"{p.Name}\" appears twice");
    }

    public JsonNode Node => node;

    public bool Has(string name) => node.Element.TryGetProperty(name, out _);

    public JsonNode Required(string name)
    {
        seen.Add(name);
        if (!node.Element.TryGetProperty(name, out var v)) throw node.Fail($"missing required field \"{name}\"");
        return new JsonNode(node.File, ChildPath(name), v);
    }

    public bool Optional(string name, out JsonNode value)
    {
        seen.Add(name);
        if (node.Element.TryGetProperty(name, out var v))
        {
            value = new JsonNode(node.File, ChildPath(name), v);
            return true;
        }
        value = default;
        return false;
    }

    public float OptionalFloat(string name, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        Optional(name, out var v) ? v.Float(min, max) : fallback;

    public int OptionalInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        Optional(name, out var v) ? v.Int(min, max) : fallback;

    public bool OptionalBool(string name, bool fallback) => Optional(name, out var v) ? v.Bool() : fallback;

    /// <summary>Every field in file order, marked as read (for objects used as maps).</summary>
    public IEnumerable<(string Name, JsonNode Value)> Fields()
    {
        foreach (var p in node.Element.EnumerateObject())
        {
            seen.Add(p.Name);
            yield return (p.Name, new JsonNode(node.File, ChildPath(p.Name), p.Value));
        }
    }

    /// <summary>Fails on the first field that was never read.</summary>
    public void End()
    {
        foreach (var p in node.Element.EnumerateObject())
            if (!seen.Contains(p.Name))
                throw new DataException(node.File, ChildPath(p.Name), $"unknown field \"{p.Name}\"");
    }

    private string ChildPath(string name)
    {
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_');
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c == '_')) plain = false;
        return plain ? $"{node.Path}.{name}" : $"{node.Path}['{name}']";
    }
}
