namespace Gatehold.Engine;

/// <summary>
/// The game's named colours, loaded from the palette of data/sprites.json so the art and
/// the code share one set ("gold", "outline", ...).
/// </summary>
public static class Palette
{
    private static Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public static void Set(IReadOnlyDictionary<string, Color> palette) =>
        colors = new Dictionary<string, Color>(palette, StringComparer.Ordinal);

    public static bool TryGet(string name, out Color color) => colors.TryGetValue(name, out color);

    public static Color Get(string name) =>
        colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No palette colour named '{name}'.");

    public static IReadOnlyDictionary<string, Color> All => colors;
}
