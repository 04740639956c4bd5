/*
 * Turns the bytes of a JSON data file into typed objects under one shared, locked set of
 * serializer options. Read loads the bytes and hands them to Parse, which strips a byte-order mark
 * and deserializes with Options; file errors, JSON errors and a bare null all leave as a
 * DataException carrying the file's shown name. The nested converters take enums, colours and
 * vectors, and report bad input by throwing JsonException without a position, which the serializer
 * fills in. Parse then has JsonFaults word that exception for the reader of the data.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gatehold.Engine;
using Gatehold.Engine.Data;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.General.Data;

/// <summary>
/// The strict reading rules of the data files: member names exactly as the classes declare them,
/// no unknown or repeated members, required members present, no null where the classes say
/// none, enumerations by their declared names only.
/// </summary>
public static class DataJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// Reads one data file strictly. <paramref name="shown"/> is how messages name it
    /// ("data/units.json"); a fault stops the read with a <see cref="DataException"/> that says where
    /// and what in the data's words. A UTF-8 byte-order mark is accepted.
    /// </summary>
    public static T Read<T>(string path, string shown) where T : class
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both missing cases derive from IOException, so the filter above already lets them
            // in; here they only get plainer words than, say, a locked file, which keeps the
            // system's message.
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read: " + e.Message;
            throw new DataException(new[] { new DataFault(shown, "$", why) }, e);
        }
        return Parse<T>(bytes, shown);
    }

    /// <summary><see cref="Read{T}"/> for bytes already in hand.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> bytes, string shown) where T : class
    {
        try
        {
            // A file holding just the word null is valid JSON and deserializes to null without an
            // exception, so it is refused here. The catch below takes JsonException only, so this
            // DataException passes through unchanged.
            return JsonSerializer.Deserialize<T>(JsonFaults.WithoutBom(bytes), Options)
                ?? throw new DataException(new[] { new DataFault(shown, "$", "the file holds null instead of an object") });
        }
        catch (JsonException e)
        {
            var f = JsonFaults.Explain(e, Options);
            throw new DataException(new[] { new DataFault(shown, f.Path, f.Message, f.Line, f.Column) }, e);
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        // The serializer's defaults are lenient: a misspelt member would be skipped, the last of
        // two repeated members would win, and a missing constructor parameter would get its
        // default value. WriteIndented affects writing only.
        var options = new JsonSerializerOptions
        {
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
        // Converters in this list win over the built-in ones. Without them enums would be read as
        // numbers, and vectors would lose their components, since X and Y are fields and the
        // serializer skips fields by default.
        options.Converters.Add(new FiniteSingleConverter());
        options.Converters.Add(new FiniteDoubleConverter());
        options.Converters.Add(new SerializedDictionaryJsonConverter());
        options.Converters.Add(new StrictEnumConverter());
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector4Converter());
        // Must come after the last change, as a locked instance throws when modified. No resolver
        // is set above, so true is needed to fill in the default reflection one; without it the
        // call throws.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Enumerations by their declared names, exactly; numbers and other spellings are faults.</summary>
    private sealed class StrictEnumConverter : JsonConverterFactory
    {
        /// <summary>
        /// A nullable enum is not itself an enum; the serializer unwraps it and asks again for the
        /// type inside.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        /// <summary>
        /// Must stay above Expected: static fields initialise in textual order, and Expected reads
        /// this map's keys.
        /// </summary>
        private static readonly Dictionary<string, T> ByName = BuildByName();
        private static readonly string Expected = string.Join(", ", ByName.Keys);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // For a value type the serializer passes null tokens to the converter too, so a null
            // ends here as "found null".
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"expected one of {Expected} (in double quotes), found {Describe(reader.TokenType)}");
            string name = reader.GetString()!;
            if (ByName.TryGetValue(name, out var value)) return value;
            throw new JsonException($"\"{name}\" is not one of {Expected}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());

        private static Dictionary<string, T> BuildByName()
        {
            var map = new Dictionary<string, T>(StringComparer.Ordinal);
            // Public static fields are exactly the declared names; the enum's hidden instance
            // field stays out. Two names for one value both get an entry.
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static))
                map[field.Name] = (T)field.GetValue(null)!;
            return map;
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
            // The '#' is tested separately, so text without it is refused whatever TryParseHex
            // makes of it.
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

    /// <summary>
    /// Fills the span from a JSON array that must hold exactly as many finite numbers, and leaves
    /// the reader on the closing bracket, where the serializer expects a converter to stop.
    /// "scoped" promises the span is not kept, which lets callers pass stack memory beside a ref
    /// reader.
    /// </summary>
    private static void ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"expected {into.Length} numbers {shape}, found {Describe(reader.TokenType)}");
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The token test comes first because TryGetSingle throws on anything but a number. A
            // number too large for a float, such as 1e39, can come back as infinity, hence the
            // finite test. Places count from 0: [1, "a"] fails at place 1.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
                throw new JsonException($"expected {into.Length} numbers {shape}, found {Describe(reader.TokenType)} at place {count}");
            // Surplus numbers are counted but not stored, so [1, 2, 3] for two places writes
            // nothing out of range and is reported below as "found 3".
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
