/*
 * Converts tables to and from JSON through System.Text.Json. The factory finds the table's generic
 * base and closes the inner converter over the concrete table, key and value types. Reading picks
 * a form from the opening token, checks each entry, collects keys and values in the table's
 * parallel lists and only then has the table build its lookup from them. Writing goes the other
 * way, and there the key type alone decides the form. Keys in pairs, and values in both forms, go
 * back through JsonSerializer with the same options, so nested tables and other registered
 * converters keep working.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorvik.ZVHelpers.SerializationHelpers;

/// <summary>
/// Reads and writes <see cref="SerializedDictionary{K, V}"/> tables, subclasses included.
/// String and enumeration keys are stored as a JSON object ({"Fire": ...}, enumeration values by
/// their declared names); any key type may also be stored as an array of
/// {"Key": ..., "Value": ...} pairs, which is the only form for other keys. Reading fills the
/// stored lists and runs the rebuild; writing runs the copy-out first.
/// Strict: unknown members, missing parts, unknown names, null or repeated keys are errors.
/// </summary>
public sealed class SerializedDictionaryJsonConverter : JsonConverterFactory
{
    /// <summary>
    /// The search starts at the type itself, so the abstract base matches too; Read then rejects it
    /// with a clear message.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => FindTableBase(typeToConvert) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var tableBase = FindTableBase(typeToConvert)
            ?? throw new ArgumentException($"{typeToConvert} is not a serialized dictionary.", nameof(typeToConvert));
        // The arguments come from the base because a subclass usually has none of its own: a table
        // deriving from SerializedDictionary<string, int> gives [string, int], and the converter
        // closes over (table, string, int).
        var args = tableBase.GetGenericArguments();
        var converterType = typeof(SerializedDictionaryJsonConverter<,,>).MakeGenericType(typeToConvert, args[0], args[1]);
        return (JsonConverter)Activator.CreateInstance(converterType)!;
    }

    private static Type? FindTableBase(Type? type)
    {
        for (; type is not null; type = type.BaseType)
        {
            // IsGenericType must be tested first: GetGenericTypeDefinition throws on a type that
            // is not generic.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SerializedDictionary<,>)) return type;
        }
        return null;
    }
}

internal sealed class SerializedDictionaryJsonConverter<TTable, K, V> : JsonConverter<TTable>
    where TTable : SerializedDictionary<K, V>
    where K : notnull
{
    private const string KeyMember = "Key";
    private const string ValueMember = "Value";

    private static readonly string TableName = typeof(TTable).Name;
    private static readonly bool KeyIsString = typeof(K) == typeof(string);
    /// <summary>
    /// Static initializers run in textual order, so this flag must stay above the two maps; below
    /// them it would still be false and both would stay null.
    /// </summary>
    private static readonly bool KeyIsEnum = typeof(K).IsEnum;

    // Declared names only: a number or an undeclared name is a typo in the data, not a key.
    private static readonly Dictionary<string, K>? EnumByName = KeyIsEnum ? BuildEnumByName() : null;
    private static readonly Dictionary<K, string>? NameByEnum = KeyIsEnum ? BuildNameByEnum() : null;

    /// <summary>
    /// Entered with the reader on the value's first token; both forms return on the matching end
    /// token, where the serializer requires a converter to stop.
    /// </summary>
    public override TTable Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (typeof(TTable).IsAbstract)
            throw new JsonException($"{TableName} is abstract; a stored table must name a concrete table type.");
        // nonPublic lets a table keep its parameterless constructor private or protected, but it
        // must have one.
        var table = (TTable)Activator.CreateInstance(typeof(TTable), nonPublic: true)!;
        // Repeats have to be caught here, since OnAfterLoad would silently keep the last value of
        // a repeated key.
        var seen = new HashSet<K>();

        if (reader.TokenType == JsonTokenType.StartObject)
        {
            if (!KeyIsString && !KeyIsEnum)
                throw new JsonException($"{TableName}: keys of type {typeof(K).Name} are stored as an array of {{\"Key\": ..., \"Value\": ...}} pairs, not as an object.");
            ReadObjectForm(ref reader, table, seen, options);
        }
        else if (reader.TokenType == JsonTokenType.StartArray)
        {
            ReadPairForm(ref reader, table, seen, options);
        }
        else
        {
            throw new JsonException($"{TableName}: expected an object or an array of pairs, found {reader.TokenType}.");
        }

        // Until this runs only the lists are filled, and every lookup in the table would miss.
        table.OnAfterLoad();
        return table;
    }

    /// <summary>
    /// Each turn consumes one name and its value. ReadPart leaves the reader on the value's last
    /// token, so the next Read lands on another name or on the closing brace.
    /// </summary>
    private static void ReadObjectForm(ref Utf8JsonReader reader, TTable table, HashSet<K> seen, JsonSerializerOptions options)
    {
        while (true)
        {
            if (!reader.Read()) throw new JsonException($"{TableName}: the object ends early.");
            if (reader.TokenType == JsonTokenType.EndObject) return;
            string name = reader.GetString()!;
            K key = ParseNamedKey(name);
            // Compares parsed keys, not spellings: two enumeration names that share one number
            // also count as a repeat.
            if (!seen.Add(key)) throw new JsonException($"{TableName}: the key \"{name}\" appears twice.");
            if (!reader.Read()) throw new JsonException($"{TableName}: the value of \"{name}\" is missing.");
            V value = ReadPart<V>(ref reader, options, $"value of \"{name}\"")!;
            // Added only once key and value have both parsed, which keeps the two lists the same
            // length.
            table.KeyData.Add(key);
            table.ValueData.Add(value);
        }
    }

    private static void ReadPairForm(ref Utf8JsonReader reader, TTable table, HashSet<K> seen, JsonSerializerOptions options)
    {
        for (int index = 0; ; index++)
        {
            if (!reader.Read()) throw new JsonException($"{TableName}: the array ends early.");
            if (reader.TokenType == JsonTokenType.EndArray) return;
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException($"{TableName}: pair {index} must be an object {{\"Key\": ..., \"Value\": ...}}, found {reader.TokenType}.");

            // Flags record presence because the defaults are legitimate data: with integer types,
            // {"Key": 0, "Value": 0} is a complete pair.
            bool hasKey = false, hasValue = false;
            K key = default!;
            V value = default!;
            while (true)
            {
                if (!reader.Read()) throw new JsonException($"{TableName}: pair {index} ends early.");
                if (reader.TokenType == JsonTokenType.EndObject) break;
                string member = reader.GetString()!;
                if (!reader.Read()) throw new JsonException($"{TableName}: pair {index} ends early.");
                // Member names match exactly, whatever the options say about case, so "key" is an
                // unknown member. The two may come in either order.
                if (member == KeyMember)
                {
                    if (hasKey) throw new JsonException($"{TableName}: pair {index} has \"Key\" twice.");
                    hasKey = true;
                    K? read = ReadPart<K>(ref reader, options, $"key of pair {index}");
                    // Matters for reference-type keys; a JSON null for a key such as int already
                    // fails inside ReadPart.
                    key = read ?? throw new JsonException($"{TableName}: the key of pair {index} is null.");
                }
                else if (member == ValueMember)
                {
                    if (hasValue) throw new JsonException($"{TableName}: pair {index} has \"Value\" twice.");
                    hasValue = true;
                    value = ReadPart<V>(ref reader, options, $"value of pair {index}")!;
                }
                else
                {
                    throw new JsonException($"{TableName}: unknown member \"{member}\" in pair {index}; a pair has only \"Key\" and \"Value\".");
                }
            }
            if (!hasKey) throw new JsonException($"{TableName}: pair {index} has no \"Key\".");
            if (!hasValue) throw new JsonException($"{TableName}: pair {index} has no \"Value\".");
            if (!seen.Add(key)) throw new JsonException($"{TableName}: the key {key} of pair {index} appears twice.");
            table.KeyData.Add(key);
            table.ValueData.Add(value);
        }
    }

    // A nested read starts its own path, so a fault inside a value would name only its inner
    // path; say which entry it was, and leave the outer path to the serializer.
    private static T? ReadPart<T>(ref Utf8JsonReader reader, JsonSerializerOptions options, string where)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(ref reader, options);
        }
        catch (JsonException e)
        {
            // A path of "$" is the value itself and adds nothing. A fault at $.Damage under "Fire"
            // reads: value of "Fire" (at $.Damage within it).
            string inner = e.Path is null or "$" ? "" : $" (at {e.Path} within it)";
            throw new JsonException($"{TableName}, {where}{inner}: {e.Message}", e);
        }
    }

    public override void Write(Utf8JsonWriter writer, TTable value, JsonSerializerOptions options)
    {
        // Writing changes the table: its lists are cleared and refilled from the dictionary, so
        // list entries that OnAfterLoad has not yet taken in are lost.
        value.OnBeforeSave();
        var keys = value.KeyData;
        var values = value.ValueData;

        // A string or enumeration table that was read from an array of pairs is therefore written
        // back as an object.
        if (KeyIsString || KeyIsEnum)
        {
            writer.WriteStartObject();
            for (int i = 0; i < keys.Count; i++)
            {
                writer.WritePropertyName(NameOf(keys[i]));
                JsonSerializer.Serialize(writer, values[i], options);
            }
            writer.WriteEndObject();
            return;
        }

        writer.WriteStartArray();
        for (int i = 0; i < keys.Count; i++)
        {
            writer.WriteStartObject();
            writer.WritePropertyName(KeyMember);
            JsonSerializer.Serialize(writer, keys[i], options);
            writer.WritePropertyName(ValueMember);
            JsonSerializer.Serialize(writer, values[i], options);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private static K ParseNamedKey(string name)
    {
        // The cast goes through object because the compiler allows no direct one from string to K.
        // Past this line K is an enumeration, as Read lets only those two kinds reach the object
        // form, so the map exists.
        if (KeyIsString) return (K)(object)name;
        if (EnumByName!.TryGetValue(name, out K? key)) return key;
        throw new JsonException($"{TableName}: \"{name}\" is not a value of {typeof(K).Name} (expected one of {string.Join(", ", EnumByName.Keys)}).");
    }

    private static string NameOf(K key)
    {
        if (KeyIsString) return (string)(object)key;
        // Combined flags have no entry unless declared: with values 1 and 2 only, a key of 3
        // throws.
        if (NameByEnum!.TryGetValue(key, out var name)) return name;
        throw new JsonException($"{TableName}: the key {key} is not a declared value of {typeof(K).Name} and cannot be written by name.");
    }

    private static Dictionary<string, K> BuildEnumByName()
    {
        var map = new Dictionary<string, K>(StringComparer.Ordinal);
        // Static fields are the declared members, aliases included; the instance field holding the
        // number is left out.
        foreach (var field in typeof(K).GetFields(BindingFlags.Public | BindingFlags.Static))
            map[field.Name] = (K)field.GetValue(null)!;
        return map;
    }

    private static Dictionary<K, string> BuildNameByEnum()
    {
        // With Fire = 1 declared before Flame = 1, the key is written as "Fire", though reading
        // accepts either name.
        var map = new Dictionary<K, string>();
        // Declaration order, so an alias never replaces the first name of a value.
        foreach (var field in typeof(K).GetFields(BindingFlags.Public | BindingFlags.Static))
            map.TryAdd((K)field.GetValue(null)!, field.Name);
        return map;
    }
}
