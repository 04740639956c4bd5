/*
 * Checks that cached data comes back exactly or not at all. CacheFile stores a payload under a
 * name, together with a kind and a key, and Read gives null and a reason when anything about the
 * file does not fit. The key is computed from the data files and the build, so a change in either
 * makes old files count as foreign. The last two tests leave the disk out and check the payloads
 * that SpriteAtlas and SoundLibrary make of themselves and rebuild from.
 */
using System.Buffers.Binary;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Painting;
using Gatehold.Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class CacheFileTests : IDisposable
{
    /// <summary>
    /// Tells what a file holds. Reading with a kind other than the one written is refused, as the
    /// "another kind" case shows.
    /// </summary>
    private static readonly uint Kind = CacheFile.KindOf("TEST");
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder name of its own. The
    /// folder is not created here; a test makes it, or the first Write does.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gatehold-cache-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that stay in memory never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static byte[] Key(byte fill) => Enumerable.Repeat(fill, 32).ToArray();

    private static byte[] Payload(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void What_was_written_reads_back_whole_and_no_temporary_file_is_left()
    {
        var cache = CacheFile.For(folder, Key(1));
        var payload = Payload(100_003);
        // Write returns null on success and otherwise the reason. Read works the other way round:
        // null means no data, and the reason is in the out parameter.
        Assert.Null(cache.Write("atlas", Kind, payload));
        Assert.Equal(payload, cache.Read("atlas", Kind, out string? why));
        Assert.Null(why);
        // The folder must list the finished file and nothing else, so a temporary file left behind
        // would show up here.
        Assert.Equal([cache.PathOf("atlas")], Directory.GetFiles(folder));

        // a second write replaces the first
        Assert.Null(cache.Write("atlas", Kind, payload[..10]));
        // The new payload has 10 bytes where the old had 100,003, so any remainder of the old file
        // would show.
        Assert.Equal(payload[..10], cache.Read("atlas", Kind, out _));
    }

    /// <summary>
    /// The second text is a regular expression matched against the reason, so "ended early|length"
    /// accepts either wording.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut short", "ended early|length" },
        { "a byte of the payload changed", "checksum" },
        { "bytes added at the end", "length" },
        { "the length in the header changed", "length" },
        { "not a cache file", "not a cache file" },
        { "too short for a header", "too short" },
        { "another kind", "something else" },
        { "made from other data", "other data" },
        { "missing", "none yet" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_reads_as_missing_with_the_reason(string damage, string reason)
    {
        var cache = CacheFile.For(folder, Key(1));
        Assert.Null(cache.Write("sounds", Kind, Payload(4096)));
        string path = cache.PathOf("sounds");
        var bytes = File.ReadAllBytes(path);
        // Each case spoils the good file in one way. A name in Damage without a case here would
        // leave the file whole, and the check for null below would fail.
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^100]); break;
            case "a byte of the payload changed":
                // Flips a single bit inside the payload. Header and length stay right, so the
                // checksum is what has to notice.
                bytes[CacheFile.HeaderSize + 1234] ^= 0x10;
                File.WriteAllBytes(path, bytes);
                break;
            case "bytes added at the end": File.WriteAllBytes(path, [.. bytes, 0, 0, 0, 0]); break;
            case "the length in the header changed":
                // The payload length is a little-endian 64-bit number at offset 48 of the header.
                // It now says 4000 while 4096 bytes follow. The offset must be changed here if the
                // header layout moves.
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(48), 4000);
                File.WriteAllBytes(path, bytes);
                break;
            case "not a cache file": File.WriteAllBytes(path, Payload(5000)); break;
            case "too short for a header": File.WriteAllBytes(path, bytes[..20]); break;
            // This file is intact and has the right name and key; it is refused for its kind
            // alone.
            case "another kind": Assert.Null(cache.Write("sounds", CacheFile.KindOf("ATLS"), Payload(4096))); break;
            // The file stays untouched and the reader changes: it now holds key 2, while the file
            // was written with key 1.
            case "made from other data": cache = CacheFile.For(folder, Key(2)); break;
            case "missing": File.Delete(path); break;
        }

        Assert.Null(cache.Read("sounds", Kind, out string? why));
        Assert.Matches(reason, why);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_a_reason_not_a_crash()
    {
        Directory.CreateDirectory(folder);
        string notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "x");
        // The path leads through an ordinary file, so the folder cannot be created. Write and Read
        // must both answer with a reason and not throw.
        var cache = CacheFile.For(Path.Combine(notAFolder, "gatehold"), Key(1));
        Assert.NotNull(cache.Write("atlas", Kind, Payload(10)));
        Assert.Null(cache.Read("atlas", Kind, out string? why));
        Assert.NotNull(why);
    }

    [Fact]
    public void The_key_changes_with_any_data_file_and_with_the_build()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "fonts"));
        File.WriteAllText(Path.Combine(data, "sprites.json"), "{}");
        File.WriteAllBytes(Path.Combine(data, "fonts", "a.ttf"), [1, 2, 3]);
        var first = CacheFile.KeyOf(data, "build 1");

        Assert.Equal(first, CacheFile.KeyOf(data, "build 1"));
        Assert.NotEqual(first, CacheFile.KeyOf(data, "build 2"));
        // Same name and same size, with the last byte changed from 3 to 4 in a subfolder. Names
        // and sizes alone would give the old key, and so would a search of the top folder only.
        File.WriteAllBytes(Path.Combine(data, "fonts", "a.ttf"), [1, 2, 4]);
        var changed = CacheFile.KeyOf(data, "build 1");
        Assert.NotEqual(first, changed);
        // An empty file adds no content, so its presence has to count. The comparison is with the
        // key from just before, which leaves this file as the one difference.
        File.WriteAllText(Path.Combine(data, "extra.json"), "");
        Assert.NotEqual(changed, CacheFile.KeyOf(data, "build 1"));
    }

    /// <summary>
    /// The panel sets border, pivot and pixels per unit and takes its colour from the palette,
    /// while the dot leaves those at their defaults, so both kinds go through the cache.
    /// </summary>
    private const string Sheet = """
        { "palette": { "a": "#FF0000" },
          "sprites": {
            "panel": { "size": [40, 30], "border": [10, 8, 12, 6], "pivot": [0.5, 0], "ppu": 50,
                       "layers": [ { "shape": "rect", "rect": [0, 0, 40, 30], "fill": "palette.a" } ] },
            "dot": { "size": [9, 9], "layers": [ { "shape": "circle", "at": [4.5, 4.5], "radius": 4, "fill": "#00FF00" } ] } } }
        """;

    [Fact]
    public void An_atlas_comes_back_from_its_cache_form_with_the_same_pixels_and_places_and_only_for_its_own_sheet()
    {
        var sheet = SpriteSheetLoader.LoadText(Sheet, "test.json");
        var painted = SpriteAtlas.Build(sheet);
        // Mipmaps are built before ToCache so that the payload carries the whole chain, which is
        // compared below.
        painted.BuildMipmaps();
        var payload = painted.ToCache();

        var back = SpriteAtlas.FromCachePayload(sheet, payload);
        Assert.NotNull(back);
        Assert.True(back.FromCache);
        Assert.Equal((painted.Width, painted.Height), (back.Width, back.Height));
        Assert.Equal(painted.MipCount, back.MipCount);
        // The restored array may be longer than the painted one, so just the part that corresponds
        // to it is compared.
        Assert.Equal(painted.MipChain, back.MipChain![..painted.MipChain!.Length]);
        Assert.Equal(painted.Sprites.Select(s => (s.Name, s.AtlasX, s.AtlasY, s.Border, s.Pivot, s.PixelsPerUnit)),
            back.Sprites.Select(s => (s.Name, s.AtlasX, s.AtlasY, s.Border, s.Pivot, s.PixelsPerUnit)));

        // This sheet has a dot drawn the same way but no panel, so the payload must be refused
        // although part of it would fit.
        var other = SpriteSheetLoader.LoadText("""{ "palette": {}, "sprites": { "dot": { "size": [9, 9], "layers": [ { "shape": "circle", "at": [4.5, 4.5], "radius": 4, "fill": "#00FF00" } ] } } }""", "other.json");
        Assert.Null(SpriteAtlas.FromCachePayload(other, payload));
        Assert.Null(SpriteAtlas.FromCachePayload(sheet, payload[..^4]));
        Assert.Null(SpriteAtlas.FromCachePayload(sheet, [1, 2, 3]));
    }

    [Fact]
    public void Sounds_come_back_from_their_cache_form_sample_for_sample_and_a_cut_payload_is_refused()
    {
        var library = SoundLibrary.Load("""
            {"Sounds": [{"Id": "a", "Voices": [{"Wave": "Sine", "Duration": 0.1, "Frequency": 440}]},
                        {"Id": "b", "Voices": [{"Wave": "Square", "Duration": 0.2, "Frequency": 220}]}]}
            """);
        var payload = library.ToCache();

        var back = SoundLibrary.FromCachePayload(payload);
        Assert.NotNull(back);
        // Equal totals would not show a mix-up between sounds, so the description, the ids and
        // then each sound's rate and samples are compared.
        Assert.Equal(library.File, back.File);
        Assert.Equal(library.Ids, back.Ids);
        foreach (var id in library.Ids)
        {
            Assert.Equal(library[id].SampleRate, back[id].SampleRate);
            Assert.Equal(library[id].Samples, back[id].Samples);
        }
        // The length must fit exactly: one byte too few and one byte too many are both refused.
        Assert.Null(SoundLibrary.FromCachePayload(payload[..^1]));
        Assert.Null(SoundLibrary.FromCachePayload([.. payload, 0]));
    }
}
