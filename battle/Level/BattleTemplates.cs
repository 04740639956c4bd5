using Gatehold.Engine;

namespace _Core.Game.Level;

/// <summary>
/// The extra scene objects levels may name (scenery, obstacles), by name: the data check refuses a
/// level naming one that is not here, and the director copies them under the combat area.
/// </summary>
public static class BattleTemplates
{
    private static readonly Dictionary<string, Template> byName = Catalogue();

    public static IReadOnlyCollection<string> Names => byName.Keys;

    public static bool TryGet(string name, out Template template) => byName.TryGetValue(name, out template!);

    private static Dictionary<string, Template> Catalogue()
    {
        var all = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var template in BattleArtBuilder.LevelTemplates()) all[template.Name] = template;
        return all;
    }
}
