using System.Globalization;
using System.Text;
using _Core.Game.Level;
using Gatehold.Engine;
using Gatehold.Engine.Platform;

namespace _Core.Others;

/// <summary>
/// The designers' balancing aid: every wave's totals for a range of levels, one row per unit
/// group, written to exports/&lt;fileName&gt; in the data folder. Numbers are written in the
/// invariant culture so the file reads the same on every machine; the file is replaced only once
/// the new one is complete.
/// </summary>
public sealed class MultipleWaveDataExporter
{
    public const string Header = "Level,WaveName,TotalHealth,TotalDamage,EnemyName,EnemyCount";
    public const string ExportFolderName = "exports";
    public const int MaxLevelIndex = 10_000;

    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    public List<Wave> waveDataList = new();
    public string fileName = "AllWaveData.csv";
    public int minLevel;
    public int maxLevel;

    /// <summary>The folder the export goes to: exports/ in the data folder.</summary>
    public static string ExportFolder => Path.Combine(Application.DataPath, ExportFolderName);

    /// <summary>The export command. Logs where the file went, or why nothing was written.</summary>
    public void ExportAllWaveData()
    {
        var (path, error) = Export();
        if (error != null) Log.Warning("Wave data export failed: " + error);
        else Log.Info("All Wave Data exported to: " + path);
    }

    /// <summary>Writes the file; answers its path, or the reason nothing was written (an old file stays as it was).</summary>
    public (string? Path, string? Error) Export()
    {
        if (minLevel < 0 || maxLevel < minLevel || maxLevel > MaxLevelIndex)
            return (null, $"the level range must satisfy 0 ≤ min ≤ max ≤ {MaxLevelIndex}, not {minLevel}…{maxLevel}");
        if (SafeFileName(fileName) is not { } name)
            return (null, $"'{fileName}' is not a usable file name");
        foreach (var wave in waveDataList)
            if (wave == null) return (null, "the wave list has an empty entry");

        string folder = Path.GetFullPath(ExportFolder);
        string path = Path.GetFullPath(Path.Combine(folder, name));
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return (null, $"'{fileName}' would land outside {folder}");

        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var writer = new StreamWriter(temp, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
                Write(writer);
            File.Move(temp, path, overwrite: true);
            return (path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return (null, $"{path} could not be written: {e.Message}");
        }
    }

    /// <summary>Streams the header and every row to <paramref name="writer"/>.</summary>
    public void Write(TextWriter writer)
    {
        writer.NewLine = Environment.NewLine;
        writer.WriteLine(Header);
        var inv = CultureInfo.InvariantCulture;
        for (int level = minLevel; level <= maxLevel; level++)
        {
            string levelText = level.ToString(inv);
            foreach (var wave in waveDataList)
            {
                string health = wave.TotalHealth(level).ToString(inv);
                string damage = wave.TotalDps(level).ToString(inv);
                string waveName = Cell(wave.Name);
                foreach (var sub in wave.SubWaves)
                    foreach (var group in sub.Units)
                    {
                        writer.Write(levelText);
                        writer.Write(',');
                        writer.Write(waveName);
                        writer.Write(',');
                        writer.Write(health);
                        writer.Write(',');
                        writer.Write(damage);
                        writer.Write(',');
                        writer.Write(Cell(group.UnitName));
                        writer.Write(',');
                        writer.WriteLine(group.Count.ToString(inv));
                    }
            }
        }
    }

    /// <summary>
    /// A text cell in RFC 4180 form; a cell a spreadsheet would read as a formula gets a leading
    /// apostrophe first, so a name in the data can never run as one.
    /// </summary>
    public static string Cell(string text)
    {
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@') text = "'" + text;
        if (text.AsSpan().IndexOfAny(",\"\r\n") < 0) return text;
        return "\"" + text.Replace("\"", "\"\"") + "\"";
    }

    /// <summary>The last path component with ".csv" forced; null for an empty or reserved name.</summary>
    public static string? SafeFileName(string? requested)
    {
        if (string.IsNullOrWhiteSpace(requested)) return null;
        string name = requested.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..].Trim();
        if (name.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        name = name.TrimEnd('.', ' ');
        if (name.Length == 0 || name is "." or ".." || name.StartsWith('.')) return null;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Any(char.IsControl)) return null;
        if (ReservedNames.Contains(name.Split('.')[0])) return null;
        return name + ".csv";
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished export {path}: {e.Message}");
        }
    }
}
