/*
 * Breaks a private copy of the game data and checks that the load refuses it with the right file,
 * place and words. In the building theory, a row's edit changes the parsed buildings and rewards
 * trees, both are written back, and DataFixture.LoadFails runs the loader over the result. The
 * projectile tests edit a single file through DataFixture.Edit and look only at the first fault
 * reported.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Data;

/// <summary>The load refuses building and projectile data that would break a building at run time.</summary>
public class BuildingDataTests
{
    /// <summary>
    /// Rows that change a reward card still name the buildings file, because the fault is reported
    /// where a building lists that card as an upgrade. The edit returns the path expected for the
    /// fault.
    /// </summary>
    public static TheoryData<string, Func<JsonNode, JsonNode, string>, string, string> Faults => new()
    {
        {
            "a heal tower firing projectiles", (b, _) =>
            {
                var t = b["BuildingList"]![6]!;
                t["TowerActionStyle"] = "Projectile";
                t["ProjectileConfig"] = "arrow";
                return "$.BuildingList[6].TowerActionStyle";
            },
            DataLoader.BuildingsFile, "a tower that heals (Target Ally) must be of Laser style, found Projectile"
        },
        {
            "a fire-rate step that stops the clock", (_, r) =>
            {
                // -100 is the exact edge: 1 + -100/100 is 0, so the interval would be divided by
                // zero.
                r["Cards"]![1]!["Values"]!["IncreaseFireRate"]!["ConstantValue"] = -100;
                return "$.BuildingList[0].InGameUpgrades.Upgrades[1].SpecialUpgrades[1]";
            },
            DataLoader.BuildingsFile, "has IncreaseFireRate -100; it divides the interval by 1 + value/100, so it must be above -100"
        },
        {
            "a spawn-rate step below -100", (_, r) =>
            {
                int i = Index(r, "up_barracks_drill");
                r["Cards"]![i]!["Values"]!["SpawnRate"]!["ConstantValue"] = -150;
                // A null path makes the test skip its path check, leaving only the file and the
                // message to match.
                return null!;
            },
            DataLoader.BuildingsFile, "has SpawnRate -150"
        },
        {
            "fewer targets than one", (_, r) =>
            {
                r["Cards"]![0]!["Values"]!["ExtraTarget"]!["ConstantValue"] = -1;
                return "$.BuildingList[0].InGameUpgrades.Upgrades[1].SpecialUpgrades[0]";
            },
            DataLoader.BuildingsFile, "has ExtraTarget -1"
        },
    };

    private static int Index(JsonNode rewards, string name)
    {
        var cards = rewards["Cards"]!.AsArray();
        for (int i = 0; i < cards.Count; i++)
            if ((string?)cards[i]!["Name"] == name) return i;
        // A card missing from the data stops the test here, instead of letting the edit land on
        // some other card.
        throw new InvalidOperationException(name);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_building_fault_stops_the_load_with_its_place(string what, Func<JsonNode, JsonNode, string> edit, string file, string fault)
    {
        using var data = new DataFixture();
        var buildings = data.Read(DataLoader.BuildingsFile);
        var rewards = data.Read(DataLoader.RewardsFile);
        string? path = edit(buildings, rewards);
        data.Write(DataLoader.BuildingsFile, buildings);
        data.Write(DataLoader.RewardsFile, rewards);
        var e = data.LoadFails();
        // All faults are searched, not just the first, so others caused by the same edit do not
        // matter.
        var found = e.Faults.FirstOrDefault(x => x.Message.Contains(fault, StringComparison.Ordinal));
        Assert.True(found != null, $"{what}: {e.Message}");
        Assert.Equal("data/" + file, found!.File);
        if (path != null) Assert.Equal(path, found.Path);
    }

    [Theory]
    [InlineData("ImpactEffect", "confetti")]
    [InlineData("KillEffect", "")]
    public void A_projectile_naming_an_unknown_burst_is_refused(string field, string name)
    {
        using var data = new DataFixture();
        string path = data.Edit(DataLoader.ProjectilesFile, n => { n["Projectiles"]![2]![field] = name; return $"$.Projectiles[2].{field}"; });
        var e = data.LoadFails();
        Assert.Equal(path, e.First.Path);
        Assert.Contains($"no impact effect named \"{name}\"", e.First.Message);
    }

    [Fact]
    public void A_projectile_that_does_not_move_is_refused()
    {
        using var data = new DataFixture();
        // The returned path is ignored here; the expected one is spelled out in the assertion.
        data.Edit(DataLoader.ProjectilesFile, n => { n["Projectiles"]![0]!["Speed"] = 0; return ""; });
        var e = data.LoadFails();
        Assert.Equal("$.Projectiles[0].Speed", e.First.Path);
    }
}
