using System.Text.Json;
using Gatehold.Engine.Data;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Content;

/// <summary>The strict reader's rules (<see cref="StrictJson"/>) with the studio library's lookup tables, for the game's data files.</summary>
public static class DataJson
{
    public static JsonSerializerOptions Options { get; } = StrictJson.CreateOptions(DataJsonContext.Default, new SerializedDictionaryJsonConverter());

    /// <inheritdoc cref="StrictJson.Read{T}"/>
    public static T Read<T>(string path, string shown) where T : class => StrictJson.Read<T>(path, shown, Options);

    /// <inheritdoc cref="StrictJson.Parse{T}"/>
    public static T Parse<T>(ReadOnlySpan<byte> bytes, string shown) where T : class => StrictJson.Parse<T>(bytes, shown, Options);
}
