using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatehold.Engine.Data;

/// <summary>
/// The one reader of every data file (the game's data, sprites.json, sounds.json): the file's
/// bytes (a UTF-8 byte-order mark is accepted), strict rules (member names exactly as the classes
/// declare them, no unknown or repeated members, required members present, no null where the
/// classes say none, enumerations by their declared names only, finite numbers), and every fault
/// told as a <see cref="DataException"/> in the data's words. A file is read into classes
/// (<see cref="Read{T}"/>) or, where its shape is too free for classes, walked
/// (<see cref="DocumentFile"/> and <see cref="JsonNode"/>).
/// </summary>
public static class StrictJson
{
    /// <summary>The strict rules, with <paramref name="converters"/> for kinds the engine does not know.</summary>
    public static JsonSerializerOptions CreateOptions(params JsonConverter[] converters) => CreateOptions(null, converters);

    /// <summary>
    /// The strict rules over classes described by <paramref name="resolver"/> (a source-generated
    /// context: no reflection at start-up); the rules and converters are the same either way.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver? resolver, params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            AllowDuplicateProperties = false,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            NumberHandling = JsonNumberHandling.Strict,
            WriteIndented = true,
        };
        options.Converters.Add(new FiniteSingleConverter());
        options.Converters.Add(new FiniteDoubleConverter());
        foreach (var converter in converters) options.Converters.Add(converter);
        options.Converters.Add(new StrictEnumConverter());
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector4Converter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>The file's bytes; a missing or unreadable file is a fault of <paramref name="shown"/> (how messages name it).</summary>
    public static byte[] ReadBytes(string path, string shown)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read: " + e.Message;
            throw new DataException(new[] { new DataFault(shown, "$", why) }, e);
        }
    }

    /// <summary>
    /// Reads one data file strictly into <typeparamref name="T"/>. <paramref name="shown"/> is how
    /// messages name it ("data/units.json"); a fault stops the read and says where and what.
    /// </summary>
    public static T Read<T>(string path, string shown, JsonSerializerOptions options) where T : class =>
        Parse<T>(ReadBytes(path, shown), shown, options);

    /// <summary><see cref="Read{T}"/> for bytes already in hand.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> bytes, string shown, JsonSerializerOptions options) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(JsonFaults.WithoutBom(bytes), options)
                ?? throw new DataException(new[] { new DataFault(shown, "$", "the file holds null instead of an object") });
        }
        catch (JsonException e)
        {
            var f = JsonFaults.Explain(e, options);
            throw new DataException(new[] { new DataFault(shown, f.Path, f.Message, f.Line, f.Column) }, e);
        }
    }

    /// <summary>A whole file as a document to walk; a syntax error names the line and column.</summary>
    public static JsonDocument DocumentFile(string path, string shown) =>
        Document(System.Text.Encoding.UTF8.GetString(JsonFaults.WithoutBom(ReadBytes(path, shown))), shown);

    /// <inheritdoc cref="DocumentFile"/>
    public static JsonDocument Document(string text, string shown)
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
            throw new DataException(shown, "$", f.Message + where, e);
        }
    }

    /// <summary>Enumerations by their declared names, exactly; numbers and other spellings are faults.</summary>
    private sealed class StrictEnumConverter : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    // Only the reading itself is generic: the names and values sit in a table of plain arrays and
    // a string-keyed index, because a collection over the enumeration's own type is compiled
    // afresh for every enumeration at start-up (a ReadyToRun build cannot carry that code).
    private sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly EnumNames Names = EnumNames.Of(typeof(T));
        private static readonly T[] Values = (T[])Names.Values;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"expected one of {Names.Expected} (in double quotes), found {Describe(reader.TokenType)}");
            string name = reader.GetString()!;
            if (Names.IndexOf.TryGetValue(name, out int i)) return Values[i];
            throw new JsonException($"\"{name}\" is not one of {Names.Expected}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }

    /// <summary>An enumeration's declared names in declaration order (a later alias of a name keeps the first's place), their values, and the list a fault shows.</summary>
    private sealed class EnumNames
    {
        public required Dictionary<string, int> IndexOf { get; init; }
        public required Array Values { get; init; }
        public required string Expected { get; init; }

        public static EnumNames Of(Type type)
        {
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static);
            var index = new Dictionary<string, int>(fields.Length, StringComparer.Ordinal);
            var values = Array.CreateInstance(type, fields.Length);
            var names = new List<string>(fields.Length);
            foreach (var field in fields)
            {
                if (!index.TryAdd(field.Name, names.Count)) continue;
                values.SetValue(field.GetValue(null), names.Count);
                names.Add(field.Name);
            }
            return new EnumNames { IndexOf = index, Values = values, Expected = string.Join(", ", names) };
        }
    }

    /// <summary>Colours as "#RRGGBB" or "#RRGGBBAA".</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(reader.TokenType)}");
            string text = reader.GetString()!;
            if (!text.StartsWith('#') || !Color.TryParseHex(text, out var color))
                throw new JsonException($"\"{text}\" is not a colour (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
            return color;
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToHex());
    }

    /// <summary>2D vectors as [x, y].</summary>
    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[2];
            ReadNumbers(ref reader, v, "[x, y]");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    /// <summary>4D vectors (and rectangles: x, y, width, height) as [x, y, z, w].</summary>
    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            ReadNumbers(ref reader, v, "[x, y, width, height]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteNumberValue(value.W);
            writer.WriteEndArray();
        }
    }

    private static void ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"expected {into.Length} numbers {shape}, found {Describe(reader.TokenType)}");
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
                throw new JsonException($"expected {into.Length} numbers {shape}, found {Describe(reader.TokenType)} at place {count}");
            if (count < into.Length) into[count] = value;
            count++;
        }
        if (count != into.Length)
            throw new JsonException($"expected {into.Length} numbers {shape}, found {count.ToString(CultureInfo.InvariantCulture)}");
    }

    internal static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        _ => token.ToString(),
    };
}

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
