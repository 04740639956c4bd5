namespace Game.Tests.Architecture;

/// <summary>
/// The game assembly's direction: services beneath the two scenes, and the scenes beside each
/// other. What both need lives in the content or in services; what services must reach in a
/// scene is an interface services owns and the scene implements.
/// </summary>
public class LayeringTests
{
    private const string Services = "_Core.General", Battle = "_Core.Game", Home = "_Core.Home";

    private static readonly Lazy<Dictionary<string, HashSet<string>>> References =
        new(() => TypeReferences.Read(typeof(_Core.General.SceneServices).Assembly.Location));

    [Theory]
    [InlineData(Battle, Home)]
    [InlineData(Home, Battle)]
    [InlineData(Services, Battle)]
    [InlineData(Services, Home)]
    public void No_type_of_one_part_names_a_type_of_the_other(string from, string to)
    {
        var found = References.Value
            .Where(t => In(t.Key, from))
            .SelectMany(t => t.Value.Where(n => In(n, to)).Select(n => $"{t.Key} names {n}"))
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(found.Count == 0, $"{found.Count} references from {from} to {to}:{Environment.NewLine}{string.Join(Environment.NewLine, found)}");
    }

    [Fact]
    public void The_reader_sees_what_a_scene_names()
    {
        // guards the check itself: a battle type that plainly names services must show up
        var names = References.Value["_Core.Game.General.GameManager"];
        Assert.Contains("_Core.General.Managers.ConfigManager", names);
        Assert.Contains(names, n => In(n, Battle));
    }

    private static bool In(string type, string part) => type.StartsWith(part + ".", StringComparison.Ordinal);
}
