/*
 * Gives a test its own writable copy of the files in DataLoader.Files, so its edits do not touch
 * the folder they came from. A test changes the copy first and then calls LoadFails, which loads
 * the folder and hands back the exception. Dispose deletes the whole temporary tree, so hold the
 * fixture in a using.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Data;

/// <summary>A copy of the shipped data folder in a temporary "data" folder, to break on purpose.</summary>
internal sealed class DataFixture : IDisposable
{
    private readonly string root;

    public DataFixture()
    {
        root = Path.Combine(Path.GetTempPath(), "gatehold-data-" + Guid.NewGuid().ToString("N"));
        Directory = Path.Combine(root, "data");
        // The full name is needed because the Directory property hides the System.IO class here.
        System.IO.Directory.CreateDirectory(Directory);
        foreach (string file in DataLoader.Files)
            File.Copy(Path.Combine(DataLoader.DefaultDirectory, file), Path.Combine(Directory, file));
    }

    public string Directory { get; }

    public JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Directory, file)))!;

    public void Write(string file, JsonNode node) => File.WriteAllText(Path.Combine(Directory, file), node.ToJsonString());

    /// <summary>Edits one file as JSON; the edit answers the JSON path it broke.</summary>
    public string Edit(string file, Func<JsonNode, string> edit)
    {
        var node = Read(file);
        string path = edit(node);
        Write(file, node);
        return path;
    }

    public void EditText(string file, Func<string, string> edit)
    {
        string path = Path.Combine(Directory, file);
        string before = File.ReadAllText(path);
        string after = edit(before);
        // Unchanged text means the edit found nothing to replace, so the test would be loading
        // unbroken data.
        if (after == before) throw new InvalidOperationException($"The edit of {file} changed nothing.");
        File.WriteAllText(path, after);
    }

    public void Delete(string file) => File.Delete(Path.Combine(Directory, file));

    /// <summary>
    /// Assert.Throws wants this exact type; a derived exception fails too.
    /// </summary>
    public DataException LoadFails(bool? checkSprites = false) =>
        Assert.Throws<DataException>(() => DataLoader.Load(Directory, checkSprites));

    public void Dispose()
    {
        try { System.IO.Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
