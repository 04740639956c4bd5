/*
 * Pins down the contract of SerializedDictionary: an insertion-ordered dictionary that is stored
 * as two parallel lists, KeyData and ValueData. OnAfterLoad rebuilds the content from the lists
 * and OnBeforeSave copies it back, so until one of them runs the two sides may differ. The first
 * tests drive those two calls through Stored and compare the text from Pairs. The Json tests go
 * through SerializedDictionaryJsonConverter instead, which reads an object or an array of pairs
 * and keeps lists and content in step by itself.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Gatehold.Engine;
using Zorvik.Tests.Support;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace Zorvik.Tests.ZVHelpers;

public class SerializedDictionaryTests : EngineTest
{
    public enum Key { A, B, C, D }

    public sealed class Style
    {
        public int Size { get; set; }
        public string Color { get; set; } = "";
    }

    // Tables as the game writes them: small nested subclasses that add nothing.
    public sealed class KeyTable : SerializedDictionary<Key, int> { }

    public sealed class StyleTable : SerializedDictionary<string, Style> { }

    public sealed class LevelTable : SerializedDictionary<int, string> { }

    /// <summary>
    /// The private constructor means a test can obtain this table only through the converter, which
    /// therefore has to construct it non-publicly.
    /// </summary>
    private sealed class HiddenTable : SerializedDictionary<Key, int>
    {
        private HiddenTable() { }
    }

    public sealed class Owner
    {
        public StyleTable Styles { get; set; } = new();
        public LevelTable Levels { get; set; } = new();
    }

    // As the data loader sets it up: strict, with the table converter registered once.
    private static readonly JsonSerializerOptions Strict = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new SerializedDictionaryJsonConverter() },
    };

    /// <summary>
    /// The attribute lets this table be read with default options, where no converter is
    /// registered. KeyTable and the others depend on the one in Strict.
    /// </summary>
    [JsonConverter(typeof(SerializedDictionaryJsonConverter))]
    public sealed class MarkedTable : SerializedDictionary<Key, int> { }

    /// <summary>
    /// Fills only the lists, as loaded data would. The dictionary itself stays empty until
    /// OnAfterLoad turns the lists into entries, so that call must come last.
    /// </summary>
    private static KeyTable Stored(Key[] keys, int[] values)
    {
        var table = new KeyTable();
        table.KeyData.AddRange(keys);
        table.ValueData.AddRange(values);
        table.OnAfterLoad();
        return table;
    }

    /// <summary>
    /// Joins the pairs in enumeration order, so a comparison with the result checks order as well
    /// as content. An empty table gives an empty string.
    /// </summary>
    private static string Pairs<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> table)
        => string.Join(" ", table.Select(p => $"{p.Key}:{p.Value}"));

    /// <summary>
    /// In the first row the third pair finds A already present: it overwrites 1 with 3 but leaves A
    /// ahead of B. Where the lists differ in length, pairing stops at the shorter one, so keys A,
    /// B, C with values 1, 2 give two entries.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A, Key.B, Key.A }, new[] { 1, 2, 3 }, "A:3 B:2")] // last value, first place
    [InlineData(new[] { Key.C, Key.A, Key.B }, new[] { 1, 2, 3 }, "C:1 A:2 B:3")]
    [InlineData(new[] { Key.A, Key.B, Key.C }, new[] { 1, 2 }, "A:1 B:2")]
    [InlineData(new[] { Key.A }, new[] { 1, 2 }, "A:1")]
    [InlineData(new Key[0], new int[0], "")]
    public void Rebuild_FromTheStoredLists(Key[] keys, int[] values, string expected)
    {
        using var log = new LogCapture();
        var table = Stored(keys, values);
        Assert.Equal(expected, Pairs(table));
        Assert.Equal(keys, table.KeyData); // the lists are left as they were
        Assert.Equal(values, table.ValueData);
        // Duplicate keys and unequal lengths are accepted silently; only a null key is expected to
        // log.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Before the second OnAfterLoad the table holds A:7 and C:9, while the lists still hold A, B
    /// and 1, 2. The rebuild must clear first, or C would survive.
    /// </summary>
    [Fact]
    public void Rebuild_DiscardsRunTimeChanges()
    {
        var table = Stored([Key.A, Key.B], [1, 2]);
        table[Key.C] = 9;
        table[Key.A] = 7;
        table.Remove(Key.B);
        table.OnAfterLoad();
        Assert.Equal("A:1 B:2", Pairs(table));
    }

    [Fact]
    public void Rebuild_SkipsANullKey_WithAWarningNamingTheIndex()
    {
        using var log = new LogCapture();
        var table = new StyleTable();
        // The null key takes its value with it: Style 2 is dropped and "New" still pairs with
        // Style 3. The warning's index counts positions in the stored list, not surviving entries.
        table.KeyData.AddRange(["Default", null!, "New"]);
        table.ValueData.AddRange([new Style { Size = 1 }, new Style { Size = 2 }, new Style { Size = 3 }]);
        table.OnAfterLoad();

        Assert.Equal(["Default", "New"], table.Keys);
        Assert.Equal(3, table["New"].Size);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("StyleTable", warning.Message);
        Assert.Contains("index 1", warning.Message);
    }

    [Fact]
    public void CopyOut_ThenRebuild_KeepsContentAndOrder()
    {
        var table = new KeyTable { [Key.B] = 2, [Key.A] = 1 };
        table.OnBeforeSave();
        Assert.Equal([Key.B, Key.A], table.KeyData);
        Assert.Equal([2, 1], table.ValueData);

        var loaded = Stored([.. table.KeyData], [.. table.ValueData]);
        Assert.Equal("B:2 A:1", Pairs(loaded));

        // This table starts with one stored pair, so the empty lists below show that OnBeforeSave
        // replaces their old content instead of adding to it.
        var empty = Stored([Key.A], [1]);
        empty.Clear();
        empty.OnBeforeSave();
        Assert.Empty(empty.KeyData);
        Assert.Empty(empty.ValueData);
    }

    [Fact]
    public void Order_IsInsertionOrder_EvenAfterRemovals()
    {
        // A plain hash dictionary would put D into A's freed slot and enumerate it first.
        var table = new KeyTable { [Key.A] = 1, [Key.B] = 2, [Key.C] = 3 };
        table.Remove(Key.A);
        table[Key.D] = 4;
        table[Key.B] = 5; // setting an existing key keeps its place
        Assert.Equal("B:5 C:3 D:4", Pairs(table));
        table.OnBeforeSave();
        Assert.Equal([Key.B, Key.C, Key.D], table.KeyData);
    }

    /// <summary>
    /// Reading also fills the lists, so KeyData is right without a call to OnBeforeSave. LevelTable
    /// has int keys and takes no object form, but an empty array is a valid empty table.
    /// </summary>
    [Fact]
    public void Json_ObjectForm_ForStringAndEnumKeys()
    {
        var keys = JsonSerializer.Deserialize<KeyTable>("""{"C": 3, "A": 1}""", Strict)!;
        Assert.Equal("C:3 A:1", Pairs(keys));
        Assert.Equal([Key.C, Key.A], keys.KeyData);

        var owner = JsonSerializer.Deserialize<Owner>("""
            {
              "Styles": { "Default": { "Size": 2, "Color": "#fff" }, "New": { "Size": 5, "Color": "#f00" } },
              "Levels": []
            }
            """, Strict)!;
        Assert.Equal(["Default", "New"], owner.Styles.Keys);
        Assert.Equal("#f00", owner.Styles["New"].Color);
        Assert.Empty(owner.Levels);
    }

    /// <summary>
    /// String keys may use the pair form too, and the members of a pair may come in either order,
    /// as the "desert" entry shows.
    /// </summary>
    [Fact]
    public void Json_PairForm_ForAnyKeys()
    {
        var owner = JsonSerializer.Deserialize<Owner>("""
            {
              "Styles": [ { "Key": "Default", "Value": { "Size": 1 } } ],
              "Levels": [ { "Key": 5, "Value": "forest" }, { "Value": "desert", "Key": 2 } ]
            }
            """, Strict)!;
        Assert.Equal("5:forest 2:desert", Pairs(owner.Levels));
        Assert.Equal([5, 2], owner.Levels.KeyData);
        Assert.Equal(1, owner.Styles["Default"].Size);
    }

    /// <summary>
    /// The entry's own path starts again at $ and goes into the message, while Path keeps the
    /// position in the outer document. A reader needs both to find "big" at Styles, New, Size.
    /// </summary>
    [Fact]
    public void Json_FaultInsideATableNamesTheEntry_AndTheOuterPath()
    {
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Owner>(
            """{"Levels": [], "Styles": {"New": {"Size": "big"}}}""", Strict));
        Assert.Equal("$.Styles", error.Path);
        Assert.Contains("StyleTable, value of \"New\" (at $.Size within it)", error.Message);
    }

    [Fact]
    public void Json_NonPublicConstructor_AndConverterNamedOnTheTableItself()
    {
        Assert.Equal("B:4", Pairs(JsonSerializer.Deserialize<HiddenTable>("""{"B": 4}""", Strict)!));
        Assert.Equal("C:1", Pairs(JsonSerializer.Deserialize<MarkedTable>("""{"C": 1}""")!));
    }

    /// <summary>
    /// The table is filled through the indexer, which leaves the lists alone, so KeyData matches
    /// afterwards only because writing copies the content out. The key type picks the form: enum
    /// keys give an object, int keys an array of pairs.
    /// </summary>
    [Fact]
    public void Json_WriteCopiesOutTheCurrentContent_AndReadsBack()
    {
        var keys = new KeyTable { [Key.D] = 4, [Key.A] = 1 };
        string keysJson = JsonSerializer.Serialize(keys, Strict);
        Assert.Equal("""{"D":4,"A":1}""", keysJson);
        Assert.Equal([Key.D, Key.A], keys.KeyData);
        Assert.Equal("D:4 A:1", Pairs(JsonSerializer.Deserialize<KeyTable>(keysJson, Strict)!));

        var levels = new LevelTable { [3] = "x", [1] = "y" };
        string levelsJson = JsonSerializer.Serialize(levels, Strict);
        Assert.Equal("""[{"Key":3,"Value":"x"},{"Key":1,"Value":"y"}]""", levelsJson);
        Assert.Equal("3:x 1:y", Pairs(JsonSerializer.Deserialize<LevelTable>(levelsJson, Strict)!));
    }

    /// <summary>
    /// Each row holds a table type, a faulty text and a fragment the message must contain. JSON is
    /// stricter than the stored lists: a repeated key is an error here, whereas a rebuild lets the
    /// last value win. Enum keys must match a declared name exactly, so "1" and "a" are refused.
    /// </summary>
    public static TheoryData<Type, string, string> BadJson => new()
    {
        { typeof(LevelTable), """[{"Key": 1, "Value": "a", "Extra": 2}]""", "unknown member \"Extra\" in pair 0" },
        { typeof(LevelTable), """[{"Key": 1}]""", "pair 0 has no \"Value\"" },
        { typeof(LevelTable), """[{"Value": "a"}]""", "pair 0 has no \"Key\"" },
        { typeof(LevelTable), """[{"Key": 1, "Value": "a"}, 5]""", "pair 1 must be an object" },
        { typeof(LevelTable), """[{"Key": 1, "Value": "a"}, {"Key": 1, "Value": "b"}]""", "appears twice" },
        { typeof(LevelTable), """{"1": "a"}""", "array of {\"Key\"" },
        { typeof(KeyTable), """{"Z": 1}""", "\"Z\" is not a value of Key" },
        { typeof(KeyTable), """{"1": 1}""", "\"1\" is not a value of Key" },
        { typeof(KeyTable), """{"a": 1}""", "\"a\" is not a value of Key" },
        { typeof(KeyTable), """{"A": 1, "A": 2}""", "\"A\" appears twice" },
        { typeof(KeyTable), "5", "expected an object or an array" },
        { typeof(StyleTable), """[{"Key": null, "Value": {}}]""", "key of pair 0 is null" },
        { typeof(StyleTable), """{"Default": {"Size": 1, "Colour": "x"}}""", "value of \"Default\" (at $.Colour within it)" },
        { typeof(LevelTable), """[{"Key": "one", "Value": "a"}]""", "key of pair 0" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Json_IsStrict(Type tableType, string json, string fragment)
    {
        // The non-generic overload is needed because the table type arrives as test data.
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(json, tableType, Strict));
        Assert.Contains(fragment, error.Message);
        Assert.Contains(tableType.Name, error.Message);
    }
}
