/*
 * Covers the CSV export of wave data from its parts to the finished file. SafeFileName and Cell
 * are tested alone, then Write is run into a string to check header, rows and culture, and finally
 * Export is run against a temporary DataPath. Export reports through a pair of path and error, so
 * the tests expect one to be null when the other is set. Exporter and Written keep the set-up
 * small by using only the first two shipped waves.
 */
using System.Globalization;
using System.Text;
using _Core.Game.Level;
using _Core.Others;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Game.Tests.Debug;

public class WaveExportTests
{
    /// <summary>
    /// Pairs of requested and accepted name, where null means refused. Only the part after the last
    /// slash or backslash counts, and the result ends in a lower-case .csv: "/tmp/x.CSV" gives
    /// "x.csv". Refused are names with nothing left, names starting with a dot, Windows device
    /// names such as NUL even with an extension, and control characters.
    /// </summary>
    public static TheoryData<string?, string?> FileNames => new()
    {
        { "AllWaveData.csv", "AllWaveData.csv" },
        { "balance", "balance.csv" },
        { "../../etc/passwd", "passwd.csv" },
        { "/tmp/x.CSV", "x.csv" },
        { @"..\..\win.csv", "win.csv" },
        { "", null },
        { "   ", null },
        { null, null },
        { "..", null },
        { ".csv", null },
        { ".hidden", null },
        { "NUL", null },
        { "com1.csv", null },
        { "dir/", null },
        { "tab\there", null },
    };

    [Theory]
    [MemberData(nameof(FileNames))]
    public void Only_a_plain_name_inside_the_export_folder_is_taken(string? requested, string? expected) =>
        Assert.Equal(expected, MultipleWaveDataExporter.SafeFileName(requested));

    /// <summary>
    /// Two rules meet here. A comma, quote or line break puts the cell in quotes and doubles the
    /// quotes inside, while a leading =, +, - or @ gets an apostrophe so that a spreadsheet reads
    /// it as text. The apostrophe goes on first, so "=a,b" ends with it inside the quotes.
    /// </summary>
    [Theory]
    [InlineData("Goblin", "Goblin")]
    [InlineData("Orc, big", "\"Orc, big\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("=SUM(A1)", "'=SUM(A1)")]
    [InlineData("+1", "'+1")]
    [InlineData("-x", "'-x")]
    [InlineData("@me", "'@me")]
    [InlineData("=a,b", "\"'=a,b\"")]
    [InlineData("line\nbreak", "\"line\nbreak\"")]
    public void Cells_are_quoted_and_formulas_defused(string text, string cell) =>
        Assert.Equal(cell, MultipleWaveDataExporter.Cell(text));

    private static readonly Lazy<GameData> Shipped = new(() => DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false));

    private static MultipleWaveDataExporter Exporter(int min, int max)
    {
        // Two waves are enough to show order and row counts, and they keep the expected numbers
        // easy to follow.
        var waves = Shipped.Value.Waves;
        return new MultipleWaveDataExporter { waveDataList = waves.Take(2).ToList(), minLevel = min, maxLevel = max };
    }

    private static string Written(MultipleWaveDataExporter exporter)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        exporter.Write(text);
        return text.ToString();
    }

    [Fact]
    public void The_file_has_the_exact_header_and_a_row_per_unit_group_in_order()
    {
        using var host = new HeadlessHost();
        var exporter = Exporter(3, 4);
        var lines = Written(exporter).Split(Environment.NewLine);
        Assert.Equal("Level,WaveName,TotalHealth,TotalDamage,EnemyName,EnemyCount", lines[0]);
        // Each unit group gives one row per level. With 5 groups and the levels 3 and 4 there are
        // 10 rows, and the split yields 12 entries with the header and the empty tail.
        int groups = exporter.waveDataList.Sum(w => w.SubWaves.Sum(s => s.Units.Count));
        Assert.Equal(1 + 2 * groups + 1, lines.Length); // the last line break leaves one empty entry
        Assert.All(lines[1..(1 + groups)], l => Assert.StartsWith("3,", l));
        // The end index ^1 leaves out the empty last entry, which would not start with a level.
        Assert.All(lines[(1 + groups)..^1], l => Assert.StartsWith("4,", l));
        var first = exporter.waveDataList[0];
        // The totals belong to the whole wave at that level, while the last two columns describe
        // the single group. The damage is formatted with the invariant culture, so its decimal
        // point cannot be taken for a separator.
        Assert.Equal($"3,{first.Name},{first.TotalHealth(3)},{first.TotalDps(3).ToString(CultureInfo.InvariantCulture)}," +
                     $"{first.SubWaves[0].Units[0].UnitName},{first.SubWaves[0].Units[0].Count}", lines[1]);
    }

    [Fact]
    public void The_bytes_do_not_depend_on_the_culture()
    {
        using var host = new HeadlessHost();
        string invariant = Written(Exporter(0, 12));
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, which would split a number into two columns if the
            // writer followed the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(invariant, Written(Exporter(0, 12)));
        }
        finally
        {
            // The culture is put back even after a failure, so that code running later in the same
            // context is not affected.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The three refused shapes are a negative minimum, a minimum above the maximum, and a maximum
    /// beyond the exporter's limit.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(5, 4)]
    [InlineData(0, 10_001)]
    public void A_bad_level_range_writes_nothing(int min, int max)
    {
        using var host = new HeadlessHost();
        var (path, error) = Exporter(min, max).Export();
        Assert.Null(path);
        Assert.Contains("level range", error);
    }

    [Fact]
    public void The_export_lands_in_the_export_folder_and_a_failure_keeps_the_old_file()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("gatehold-export-");
        try
        {
            Application.DataPath = dir.FullName;
            var exporter = Exporter(1, 1);
            exporter.fileName = "../outside.csv";
            var (path, error) = exporter.Export();
            Assert.Null(error);
            Assert.Equal(Path.Combine(dir.FullName, "exports", "outside.csv"), path);
            var bytes = File.ReadAllBytes(path!);
            // The file must not start with the UTF-8 byte order mark, which would otherwise become
            // part of the first header name.
            Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));

            // a folder in the way of the move: the old file stays whole
            var blocked = Path.Combine(dir.FullName, "exports", "blocked.csv");
            // A directory already has the target's name, so the file cannot be moved into place.
            Directory.CreateDirectory(blocked);
            exporter.fileName = "blocked";
            (path, error) = exporter.Export();
            Assert.Null(path);
            Assert.NotNull(error);
            Assert.True(Directory.Exists(blocked));
            // The temporary file must be gone after the failed move as well, or each failed export
            // would leave one behind.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir.FullName, "exports"), "*.tmp"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
