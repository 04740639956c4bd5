using System.Text;
using System.Text.Json;

namespace Gatehold.Engine;

/// <summary>
/// The characters the one game font must hold: printable ASCII, the symbols the texts use and
/// every other character found in the strings of the data files. A font loads only what it is
/// asked for, so anything missing here would draw as '?'.
/// </summary>
public static class GlyphSet
{
    /// <summary>Symbols the game's code writes into texts.</summary>
    public const string Symbols = "×…★☆•–—°✓✔✗←→↑↓▲▼►◄♥€£¥©®™·«»¡¿’‘“”";

    public static int[] Collect(string? dataDir, string extra = "")
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        AddAll(set, Symbols);
        AddAll(set, extra);
        if (dataDir != null && Directory.Exists(dataDir))
        {
            foreach (var file in Directory.EnumerateFiles(dataDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                try
                {
                    using var doc = JsonDocument.Parse(Data.JsonFaults.WithoutBom((ReadOnlyMemory<byte>)File.ReadAllBytes(file)));
                    AddStrings(set, doc.RootElement);
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    // a broken file is reported by its own loader
                }
            }
        }
        return set.ToArray();
    }

    private static void AddStrings(SortedSet<int> set, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                AddAll(set, e.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) AddStrings(set, item);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    AddAll(set, p.Name);
                    AddStrings(set, p.Value);
                }
                break;
        }
    }

    private static void AddAll(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !Rune.IsControl(rune)) set.Add(rune.Value);
    }
}
