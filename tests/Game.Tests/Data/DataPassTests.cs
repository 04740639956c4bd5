using System.Text.Json;
using Gatehold.Engine.Data;

namespace Game.Tests.Data;

/// <summary>The load's shape: every data file is checked by a pass, and the passes only read what linking built.</summary>
public class DataPassTests
{
    [Fact]
    public void Every_data_file_has_a_pass()
    {
        var checkedFiles = DataPasses.All.Select(p => p.File).ToHashSet(StringComparer.Ordinal);
        Assert.All(DataLoader.Files, f => Assert.Contains(f, checkedFiles));
    }

    // the classes are described at build time for a quick start; read by reflection instead, every
    // file must come out the same, so no member is dropped or read differently on the fast way
    [Fact]
    public void Every_data_file_reads_the_same_as_by_reflection()
    {
        var reflection = StrictJson.CreateOptions(new Zorvik.ZVHelpers.SerializationHelpers.SerializedDictionaryJsonConverter());
        foreach (var entry in DataLoader.Entries)
        {
            Assert.NotNull(DataJsonContext.Default.GetTypeInfo(entry.Type));
            var bytes = File.ReadAllBytes(Path.Combine(DataLoader.DefaultDirectory, entry.Name));
            var fast = entry.Read(Path.Combine(DataLoader.DefaultDirectory, entry.Name), "data/" + entry.Name);
            var slow = JsonSerializer.Deserialize(bytes, entry.Type, reflection)!;
            Assert.Equal(JsonSerializer.Serialize(slow, entry.Type, reflection), JsonSerializer.Serialize(fast, entry.Type, DataJson.Options));
        }
    }

    [Fact]
    public void The_passes_change_nothing_in_the_linked_data()
    {
        var files = new Dictionary<Type, object>();
        foreach (var entry in DataLoader.Entries)
            files[entry.Type] = entry.Read(Path.Combine(DataLoader.DefaultDirectory, entry.Name), "data/" + entry.Name);
        var checker = new DataChecker("data", checkSprites: false);
        var linked = DataLinker.Link(new DataSet(files), checker);
        string before = Snapshot(files, linked);

        foreach (var pass in DataPasses.All) checker.Run(pass, linked);

        Assert.Empty(checker.Faults);
        Assert.Equal(before, Snapshot(files, linked));
    }

    // every file as written back, with what linking resolved (written by name, since the links are not serialized)
    private static string Snapshot(Dictionary<Type, object> files, LinkedData linked)
    {
        var parts = files.Select(f => JsonSerializer.Serialize(f.Value, f.Key, DataJson.Options)).ToList();
        foreach (var w in linked.Get<WavesFile>().Waves)
            parts.Add(w.Difficulty?.Name + ":" + string.Join(",", w.SubWaves.SelectMany(s => s.Units).Select(g => g.Unit?.Name)));
        foreach (var l in linked.Get<LevelsFile>().Levels) parts.Add(string.Join(",", l.Waves.Select(w => w.Name)));
        foreach (var b in linked.Get<BuildingsFile>().BuildingList)
            parts.Add($"{b.ProjectileConfig?.Name}:{b.Unit?.Name}:{string.Join(",", b.InGameUpgrades.Upgrades.SelectMany(u => u.SpecialUpgrades).Select(c => c.Name))}");
        foreach (var c in linked.Get<RewardsFile>().Cards) parts.Add(c.NextReward?.Name ?? "");
        parts.Add(string.Join(",", linked.Table.Select(t => t.Key + "=" + t.Value.Name)));
        parts.Add(linked.MainDifficulty?.Name + ":" + linked.Get<HomePathData>().DailyBonusLevelData?.DisplayName);
        return string.Join("\n", parts);
    }
}
