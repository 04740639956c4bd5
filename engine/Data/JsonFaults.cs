/*
 * Turns a JsonException into a path and a sentence that someone editing data can act on. Explain
 * trims the message and then takes one of two ways: Syntax for text that is not JSON, or Unwrap
 * and Words for valid JSON that does not fit its class. Both recognise faults by the English
 * wording of System.Text.Json and of the converters, so a change in that wording drops a fault to
 * the general fallback. The two converters at the end refuse numbers too large for their type and
 * throw messages that pass through the same route.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Gatehold.Engine.Data;

/// <summary>
/// The one way every data file's reading faults are told: the JSON path, then the fault in the
/// data's own words (field names, values, "text", "a number"), never the reader's class names or
/// jargon. Used by every reader of data files, so sprites, sounds and game data read alike.
/// </summary>
public static partial class JsonFaults
{
    /// <summary>A reading fault: where, what, and the line and column when the reader knew them.</summary>
    public readonly record struct Fault(string Path, string Message, long? Line, long? Column);

    /// <summary>
    /// A JSON reader given raw bytes takes these three for an invalid first character, so they are
    /// sliced off, without copying, before parsing.
    /// </summary>
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The bytes without a leading UTF-8 byte-order mark, which editors may save.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Bom) ? bytes[Bom.Length..] : bytes;

    /// <inheritdoc cref="WithoutBom(ReadOnlySpan{byte})"/>
    public static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> bytes) => bytes.Span.StartsWith(Bom) ? bytes[Bom.Length..] : bytes;

    /// <summary>Tells a reading fault in the data's words; <paramref name="options"/> lets an unknown field name the known ones.</summary>
    public static Fault Explain(JsonException e, JsonSerializerOptions? options = null)
    {
        // The exception counts lines and bytes from zero, people from one; an unknown position
        // stays null through the addition. The column counts bytes, so a letter outside ASCII
        // moves it by more than one.
        long? line = e.LineNumber + 1;
        long? column = e.BytePositionInLine + 1;
        string message = Trim(e.Message);
        if (IsSyntax(e)) return new Fault(e.Path ?? "$", "not valid JSON: " + Syntax(message), line, column);
        // Entry paths are joined before the wording is changed, since Words would not recognise a
        // message still wrapped in its table's prefix.
        var (path, inner) = Unwrap(e.Path ?? "$", message);
        return new Fault(path, Words(inner, options), line, null);
    }

    /// <summary>The message of a number that does not fit: 1e400 reads as infinity.</summary>
    public static string NotFinite(string raw) => $"{raw} is not a finite number (too large)";

    // ---- syntax

    private static bool IsSyntax(JsonException e)
    {
        // The reader's exception type is internal to System.Text.Json, so it can only be known by
        // name. The serializer wraps it in a plain JsonException, hence the walk down the inner
        // exceptions.
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x.GetType().Name == "JsonReaderException") return true;
        return false;
    }

    /// <summary>
    /// The first match wins, so the order carries meaning: narrow phrases come before broad words
    /// such as "number", and the last line answers for whatever is left.
    /// </summary>
    private static string Syntax(string message)
    {
        if (message.StartsWith("The input does not contain any JSON tokens", StringComparison.Ordinal)) return "the file is empty";
        if (message.Contains("trailing comma", StringComparison.Ordinal)) return "a comma after the last item (remove it)";
        if (message.Contains("reached end of data", StringComparison.Ordinal) || message.StartsWith("Expected depth to be zero", StringComparison.Ordinal))
            return "the file ends before every object and array is closed";
        if (message.Contains("maximum configured depth", StringComparison.Ordinal)) return "objects and arrays are nested too deeply";

        // Most of these messages open with the offending character in quotes; when none is found,
        // the sentences say "a character" instead.
        var m = Quoted().Match(message);
        string found = m.Success ? m.Groups[1].Value : "";
        string at = found.Length > 0 ? $"'{found}'" : "a character";
        // Must precede the tests on wording, or a comment where a value belongs would be told as
        // "expected a value, found '/'".
        if (found == "/") return "comments are not allowed";
        if (message.Contains("after a single JSON value", StringComparison.Ordinal)) return $"{at} after the end of the data";
        if (message.Contains("invalid start of a property name", StringComparison.Ordinal)) return $"expected a field name in double quotes, found {at}";
        if (message.Contains("after a property name", StringComparison.Ordinal)) return $"expected ':' after the field name, found {at}";
        if (message.Contains("invalid after a value", StringComparison.Ordinal)) return $"expected ',' or the end of the object or array, found {at}";
        if (message.Contains("without a matching open", StringComparison.Ordinal)) return $"{at} closes nothing";
        if (message.Contains("within a JSON string", StringComparison.Ordinal) || message.Contains("end of string", StringComparison.Ordinal))
            return "a text is not closed or holds a character that must be escaped";
        if (message.Contains("number", StringComparison.Ordinal) || message.Contains("leading zero", StringComparison.Ordinal)) return $"a malformed number near {at}";
        // A capital T, F or N at the start of a value suggests True, False or None, so this hint
        // has to come before the general "expected a value" below.
        if (message.Contains("literal", StringComparison.Ordinal) || (message.Contains("invalid start of a value", StringComparison.Ordinal) && found is "T" or "F" or "N"))
            return $"{at} starts no value (true, false and null are written in small letters)";
        if (message.Contains("invalid start of a value", StringComparison.Ordinal)) return $"expected a value, found {at}";
        return $"{at} is out of place";
    }

    /// <summary>
    /// The lazy match needs at least one character, so a quote that is itself the culprit is still
    /// captured from '''.
    /// </summary>
    [GeneratedRegex(@"^'(.{1,6}?)'")]
    private static partial Regex Quoted();

    // ---- the reader's own complaints

    /// <summary>
    /// A fault inside a lookup table's entry is told relative to that entry; join it back onto the
    /// table's own path so the fault points at the field itself.
    /// </summary>
    public static (string Path, string Message) Unwrap(string path, string message)
    {
        // Each pass peels one level of nested tables and leaves a shorter message, so the loop
        // ends. From "$.units" and the message Table, value of "archer" (at $.cost within it):
        // bad, it makes "$.units.archer.cost" and "bad". A message without such a prefix comes
        // back unchanged.
        for (var m = TableEntry().Match(message); m.Success; m = TableEntry().Match(message))
        {
            // Entries told by position have no usable name yet, so they are shown by number: the
            // key of pair 2 becomes "[2].Key".
            path += m.Groups["pair"].Success
                ? $"[{m.Groups["pair"].Value}].{(m.Groups["part"].Value == "key" ? "Key" : "Value")}"
                : "." + m.Groups["key"].Value;
            if (m.Groups["inner"].Success) path += m.Groups["inner"].Value;
            message = Trim(m.Groups["rest"].Value);
        }
        return (path, message);
    }

    /// <summary>
    /// Singleline lets the rest run over line breaks; without it a message of several lines would
    /// not match and would keep its prefix.
    /// </summary>
    [GeneratedRegex(@"^\w+, (?:value of ""(?<key>[^""]*)""|(?<part>key|value) of pair (?<pair>\d+))(?: \(at \$(?<inner>.*?) within it\))?: (?<rest>.*)$", RegexOptions.Singleline)]
    private static partial Regex TableEntry();

    /// <summary>Drops what the reader appends about where it was: the fault carries that on its own.</summary>
    private static string Trim(string message)
    {
        // The form with "$" is looked for first, so a plain " Path: " inside the message itself
        // does not cut it short when the real suffix follows.
        int at = message.IndexOf(" Path: $", StringComparison.Ordinal);
        if (at < 0) at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (at < 0) at = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (at >= 0) message = message[..at];
        return message.Trim();
    }

    /// <summary>
    /// Tries one pattern after another and rewrites the message on the first match. What matches
    /// none, such as the converters' own messages, keeps its wording apart from token names,
    /// "unknown member" and the closing full stop.
    /// </summary>
    private static string Words(string message, JsonSerializerOptions? options)
    {
        // a table names its class before its own message
        var owner = ClassPrefix().Match(message);
        // The patterns below are anchored at the start, so they would miss a message that still
        // carries this prefix.
        if (owner.Success) message = message[owner.Length..];

        var m = UnknownMember().Match(message);
        if (m.Success) return $"unknown field \"{m.Groups[1].Value}\"{Known(m.Groups[1].Value, m.Groups[2].Value, options)}";

        m = MissingRequired().Match(message);
        if (m.Success)
        {
            // The names arrive as one list, with or without single quotes: 'name', 'cost' becomes
            // "name", "cost".
            var names = m.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            return $"missing required field {string.Join(", ", names.Select(n => "\"" + n.Trim('\'') + "\""))}";
        }

        m = NotConvertible().Match(message);
        if (m.Success) return $"wrong type: expected {Expected(m.Groups[1].Value)}";

        m = NullNotAllowed().Match(message);
        if (m.Success) return $"\"{m.Groups[1].Value}\" must not be null";

        m = DuplicateMember().Match(message);
        if (m.Success) return $"the field \"{m.Groups[1].Value}\" appears twice";

        m = NotAValueOf().Match(message);
        if (m.Success) return $"\"{m.Groups[1].Value}\" is not one of {m.Groups[2].Value}";

        message = message.Replace("unknown member", "unknown field", StringComparison.Ordinal);
        // Only a token name straight after "found " is replaced, so a field or value called String
        // elsewhere in the message stays as it is.
        return Tokens().Replace(message, t => Token(t.Value)).TrimEnd('.');
    }

    /// <summary>The field the writer probably meant, or the fields there are when they are few.</summary>
    private static string Known(string unknown, string typeName, JsonSerializerOptions? options)
    {
        // An empty list means the type or the options were not available, and the fault is then
        // told without a hint. Names differing only in case come next: "Cost" suggests "cost".
        // Beyond 12 fields the list is left out to keep the line readable.
        var names = FieldNames(typeName, options);
        if (names.Count == 0) return "";
        foreach (string n in names)
            if (string.Equals(n, unknown, StringComparison.OrdinalIgnoreCase)) return $" (did you mean \"{n}\"?)";
        return names.Count <= 12 ? $" (the fields here are {string.Join(", ", names)})" : "";
    }

    /// <summary>
    /// Asks the serializer's own metadata, so the names are those expected in the data, including
    /// any renaming, and not necessarily the C# names.
    /// </summary>
    private static List<string> FieldNames(string typeName, JsonSerializerOptions? options)
    {
        var result = new List<string>();
        if (options == null) return result;
        try
        {
            var type = FindType(typeName);
            if (type == null) return result;
            // Read-only members are left out unless required, as suggesting one would not help the
            // writer.
            foreach (var p in options.GetTypeInfo(type).Properties)
                if (p.Set != null || p.IsRequired) result.Add(p.Name);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or TargetInvocationException)
        {
            // A failed lookup costs only the hint: half a list would mislead, and letting the
            // exception out would hide the fault being explained.
            result.Clear();
        }
        return result;
    }

    /// <summary>
    /// The message gives a full type name without its assembly, so each loaded assembly is asked in
    /// turn and the first match is taken; null when none knows it.
    /// </summary>
    private static Type? FindType(string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetType(typeName, throwOnError: false) is { } type) return type;
        return null;
    }

    /// <summary>
    /// Works from the type's printed name, as that is what the message holds. Exact names are tried
    /// first and the enumeration test near the end, because it searches the loaded assemblies.
    /// </summary>
    private static string Expected(string typeName)
    {
        // System.Nullable`1[System.Int32] becomes System.Int32, so an optional number is described
        // like a required one; ^1 drops the closing bracket.
        if (typeName.StartsWith("System.Nullable`1[", StringComparison.Ordinal)) typeName = typeName["System.Nullable`1[".Length..^1];
        return typeName switch
        {
            "System.Int32" => "a whole number from -2147483648 to 2147483647",
            "System.Int16" or "System.Byte" => "a small whole number",
            "System.Int64" => "a whole number",
            "System.Single" or "System.Double" => "a number",
            "System.String" => "text",
            "System.Boolean" => "true or false",
            _ when typeName.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal) => "an array",
            _ when typeName.EndsWith("[]", StringComparison.Ordinal) => "an array",
            _ when FindType(typeName) is { IsEnum: true } e => "one of " + string.Join(", ", Enum.GetNames(e)),
            _ => "an object",
        };
    }

    /// <summary>
    /// Covers each name the Tokens pattern can match; a name added there without an arm here would
    /// be shown raw.
    /// </summary>
    private static string Token(string token) => token switch
    {
        "StartObject" => "an object",
        "StartArray" => "an array",
        "String" => "text",
        "Number" => "a number",
        "True" => "true",
        "False" => "false",
        "Null" => "null",
        "EndObject" or "EndArray" => "the end of an object or array",
        "PropertyName" => "a field name",
        _ => token,
    };

    [GeneratedRegex(@"^[A-Z][A-Za-z0-9_]*: ")]
    private static partial Regex ClassPrefix();

    [GeneratedRegex(@"(?<=found )(StartObject|StartArray|EndObject|EndArray|PropertyName|String|Number|True|False|Null)\b")]
    private static partial Regex Tokens();

    /// <summary>
    /// The optional full stop stays outside the lazy group; otherwise it would become part of the
    /// type name and FindType would find nothing.
    /// </summary>
    [GeneratedRegex(@"^The JSON property '(.+?)' could not be mapped to any \.NET member contained in type '(.+?)'\.?$")]
    private static partial Regex UnknownMember();

    [GeneratedRegex(@"^JSON deserialization for type '(.+?)' was missing required properties including: (.+?)\.?$")]
    private static partial Regex MissingRequired();

    [GeneratedRegex(@"^The JSON value could not be converted to (.+?)\.?$")]
    private static partial Regex NotConvertible();

    [GeneratedRegex(@"^The (?:property or field|constructor parameter) '(.+?)' on type '.+?' doesn't allow (?:setting|getting) null values")]
    private static partial Regex NullNotAllowed();

    [GeneratedRegex(@"^Duplicate property '(.+?)'")]
    private static partial Regex DuplicateMember();

    /// <summary>
    /// The quoted value may be empty, so an empty text is also told as not one of the names.
    /// </summary>
    [GeneratedRegex(@"^""(.*?)"" is not a value of \w+ \(expected one of (.+?)\)\.?$")]
    private static partial Regex NotAValueOf();
}

/// <summary>A number that must be finite: the reader takes 1e400 for infinity without a word.</summary>
public sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // anything but a number: the reader's own "wrong type" fault
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double value)) throw new JsonException();
        // Reading as a double first separates the cases: 1e39 is finite there but above the
        // largest float, so it is refused here and never becomes infinity in the cast. Smaller
        // values are only rounded.
        if (!double.IsFinite(value) || Math.Abs(value) > float.MaxValue) throw new JsonException(JsonFaults.NotFinite(Raw(ref reader)));
        return (float)value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);

    /// <summary>
    /// A token split over several input segments is available only as a sequence, so it is copied
    /// together first. The raw text lets the fault quote the number as written, such as 1e400,
    /// where the parsed value would say infinity.
    /// </summary>
    internal static string Raw(ref Utf8JsonReader reader) =>
        Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);
}

/// <summary>As <see cref="FiniteSingleConverter"/>, for doubles.</summary>
public sealed class FiniteDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Thrown without a message, so the serializer supplies its "could not be converted" text,
        // which Words turns into "expected a number".
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double value)) throw new JsonException();
        // Unlike the float converter this needs no range test: what exceeds a double has already
        // been read as infinity.
        if (!double.IsFinite(value)) throw new JsonException(JsonFaults.NotFinite(FiniteSingleConverter.Raw(ref reader)));
        return value;
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
