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

    /// <summary>
    /// A constant is copied into the code that uses it, so the metadata never shows it; reaching
    /// one still takes the other part's namespace, which the sources show.
    /// </summary>
    [Theory]
    [InlineData("battle", Home)]
    [InlineData("home", Battle)]
    [InlineData("services", Battle)]
    [InlineData("services", Home)]
    public void No_source_file_of_one_part_opens_the_other_s_namespace(string folder, string ns)
    {
        string root = RepositoryRoot();
        var found = Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(f), $@"\b{System.Text.RegularExpressions.Regex.Escape(ns)}\b"))
            .Select(f => Path.GetRelativePath(root, f))
            .ToList();
        Assert.True(found.Count == 0, $"{folder}/ names {ns}.* in: {string.Join(", ", found)}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gatehold.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no Gatehold.sln above " + AppContext.BaseDirectory);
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
