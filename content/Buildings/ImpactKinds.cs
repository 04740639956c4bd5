namespace _Core.Content;

/// <summary>The impact bursts projectiles.json may name where a projectile ends or kills; the battle plays them.</summary>
public static class ImpactKinds
{
    /// <summary>The bursts data may name, with their colours (palette names) and how many sparks they throw.</summary>
    public static readonly IReadOnlyDictionary<string, (string Light, string Dark, int Sparks, float Size)> All =
        new Dictionary<string, (string, string, int, float)>(StringComparer.Ordinal)
        {
            ["spark"] = ("goldLight", "gold", 6, 0.9f),
            ["zap"] = ("blueLight", "white", 8, 1f),
            ["splash"] = ("skyLight", "blue", 10, 1.3f),
            ["pop"] = ("white", "greyLight", 10, 1.2f),
        };
}
