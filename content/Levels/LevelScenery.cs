using System.Numerics;

namespace _Core.Content;

/// <summary>One piece of scenery a level may name: a blocker that walking units step around.</summary>
public sealed record SceneryPiece(string Name, string Sprite, float Radius, Vector2 At, Vector2 Away);

/// <summary>The scenery levels.json may name in a level's Templates, by name; the battle builds each piece.</summary>
public static class LevelScenery
{
    public static IReadOnlyList<SceneryPiece> All { get; } = new SceneryPiece[]
    {
        new("Rock Middle", "rock", 0.55f, new Vector2(0f, 2.2f), new Vector2(0.6f, 0.3f)),
        new("Rock Left", "rock", 0.55f, new Vector2(-2.3f, 0.2f), new Vector2(-0.6f, 0.3f)),
        new("Rock Right", "rock", 0.55f, new Vector2(2.3f, -1.4f), new Vector2(0.6f, 0.3f)),
        new("Pond", "pond", 0.8f, new Vector2(-1.6f, 4.2f), new Vector2(-0.8f, 0.4f)),
    };

    public static IEnumerable<string> Names => All.Select(p => p.Name);

    public static bool Has(string name) => All.Any(p => p.Name == name);
}
