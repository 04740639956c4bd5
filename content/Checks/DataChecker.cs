using System.Globalization;
using System.Text.RegularExpressions;
using Gatehold.Engine;

namespace _Core.Content;

/// <summary>
/// Collects the faults of a load with their file and JSON path, and holds the small checks the
/// passes share (ranges, names, sprites, sounds). The linker and each pass tell it which file
/// their faults belong to.
/// </summary>
public sealed partial class DataChecker
{
    private readonly string folder;
    private readonly bool checkSprites;
    private readonly DataReferences? references;
    private readonly List<DataFault> faults = new();
    private string file = "";

    /// <summary>Without <paramref name="references"/>, names are looked up among the registered sprites and the sound manager's clips.</summary>
    public DataChecker(string folder, bool checkSprites, DataReferences? references = null)
    {
        this.folder = folder;
        this.checkSprites = checkSprites;
        this.references = references;
    }

    /// <summary>The file the next faults belong to.</summary>
    public string File
    {
        set => file = value;
    }

    public IReadOnlyList<DataFault> Faults => faults;

    /// <summary>The sound library the names are checked against; empty until the app has loaded the sounds.</summary>
    public Gatehold.Engine.Audio.SoundLibrary Sounds => references?.Sounds ?? Gatehold.Engine.Audio.SoundManager.Library;

    public void Run(DataPass pass, LinkedData data)
    {
        file = pass.File;
        pass.Check(this, data);
    }

    public void ThrowIfFaulty()
    {
        if (faults.Count > 0) throw new DataException(faults.ToArray());
    }

    [GeneratedRegex(@"\{([^{}]*)\}")]
    internal static partial Regex Placeholder();

    public void Fault(string path, string message) => faults.Add(new DataFault(folder + "/" + file, path, message));

    /// <summary>
    /// The asset <paramref name="name"/> points at. A name that finds nothing is a fault, unless
    /// the list it points into is empty: that is told once, at the list.
    /// </summary>
    public T? Resolve<T>(string path, string? name, NameIndex<T> index, string what) where T : class
    {
        if (name is null) { Fault(path, "must not be null"); return null; }
        if (index.TryGetValue(name, out var found)) return found;
        if (!index.Empty) Fault(path, $"no {what} named \"{name}\"");
        return null;
    }

    public void Sprite(string path, string? name)
    {
        if (string.IsNullOrEmpty(name)) { Fault(path, "a sprite name is needed"); return; }
        if (checkSprites && !(references?.Sprites.Contains(name) ?? Sprites.TryGet(name, out _))) Fault(path, $"no sprite named \"{name}\"");
    }

    /// <summary>A named clip must be one of sounds.json's; checked once the app has loaded the sounds.</summary>
    public void Sound(string path, string? clip)
    {
        if (clip == null) return;
        var sounds = Sounds;
        if (clip.Length == 0) Fault(path, "a sound name must not be empty (leave the field out for none)");
        else if (sounds.Count > 0 && !sounds.Contains(clip)) Fault(path, $"no sound has the Id \"{clip}\" in {sounds.File}");
    }

    public void Text(string path, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) Fault(path, "must not be empty");
    }

    public void NotEmpty(string path, int count, string what)
    {
        if (count == 0) Fault(path, $"the list is empty; it needs at least one {what}");
    }

    public void Pause(string path, float seconds)
    {
        if (!(seconds >= 0)) Fault(path, $"a pause is 0 s or more, found {Num(seconds)}");
    }

    public void Above(string path, float value, float min)
    {
        if (!(value > min)) Fault(path, $"must be above {Num(min)}, found {Num(value)}");
    }

    public void Above(string path, int value, int min)
    {
        if (value <= min) Fault(path, $"must be above {min}, found {value}");
    }

    public void AtLeast(string path, float value, float min)
    {
        if (!(value >= min)) Fault(path, $"must be {Num(min)} or more, found {Num(value)}");
    }

    public void AtLeast(string path, int value, int min)
    {
        if (value < min) Fault(path, $"must be {min} or more, found {value}");
    }

    /// <summary>
    /// An endless table needs a row to extrapolate from, and every reader reads any level without
    /// testing for none, so a cap may not hide authored rows.
    /// </summary>
    public void Table(string path, string rowsName, int rows, int maxLevel)
    {
        if (rows == 0) Fault(path + "." + rowsName, "the table is empty; it needs at least one level");
        if (maxLevel < -1 || (maxLevel >= 0 && maxLevel < rows))
            Fault(path + ".MaxLevel", $"MaxLevel is -1 (none) or at least the number of authored levels ({rows}), found {maxLevel}");
    }

    public static string Num(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
