using Gatehold.Engine;

namespace _Core.Game.Level;

/// <summary>
/// The extra scene objects levels name (scenery, obstacles), by name. The Game scene builder
/// registers them; the data check refuses a level naming one that is not here.
/// </summary>
public static class BattleTemplates
{
    private static readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => byName.Keys;

    public static void Register(Template template) => byName[template.Name] = template;

    public static bool TryGet(string name, out Template template) => byName.TryGetValue(name, out template!);
}
