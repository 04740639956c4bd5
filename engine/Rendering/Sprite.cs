using System.Numerics;

namespace Gatehold.Engine;

/// <summary>
/// A picture by name: its size in pixels, pivot, pixels per world unit and nine-slice borders.
/// The atlas places it and fills <see cref="AtlasX"/> and <see cref="AtlasY"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>0..1 within the picture, from its lower left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    // where the atlas put it: top-left corner in the page, rows from the top
    public int AtlasX { get; set; }
    public int AtlasY { get; set; }
    public int AtlasPage { get; set; }

    public override string ToString() => Name;
}

/// <summary>Every sprite of the game by name.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public static void Register(Sprite sprite) => byName[sprite.Name] = sprite;

    public static bool TryGet(string name, out Sprite sprite) => byName.TryGetValue(name, out sprite!);

    public static Sprite Get(string name) =>
        byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}'.");

    public static IEnumerable<Sprite> All => byName.Values;

    public static void Clear() => byName.Clear();
}
