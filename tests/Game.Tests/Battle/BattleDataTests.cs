/*
 * Breaks one piece of the game's JSON data at a time and checks that loading refuses it with a
 * useful message. A test edits a file through a DataFixture, calls LoadFails to get the load
 * error, then reads its faults. The table-driven test pins file, path and wording of the first
 * fault, while the two card tests search the whole fault list for a matching message.
 */
using System.Text.Json.Nodes;
using Game.Tests.Data;

namespace Game.Tests.Battle;

/// <summary>The battle's own load-time checks: each fault names its file, path and what is wrong.</summary>
public sealed class BattleDataTests
{
    /// <summary>
    /// First throws when no card has this name, so renaming the card in the data stops the test
    /// here instead of letting it edit nothing.
    /// </summary>
    private static JsonNode Card(JsonNode rewards, string name) =>
        rewards["Cards"]!.AsArray().First(c => (string?)c!["Name"] == name)!;

    private static int CardIndex(JsonNode rewards, string name) =>
        rewards["Cards"]!.AsArray().Select((c, i) => (c, i)).First(p => (string?)p.c!["Name"] == name).i;

    /// <summary>
    /// A row's function both makes the edit and returns the JSON path it touched, which keeps the
    /// expected path beside the change. Indexes count from 0: the last row puts an ally into the
    /// fourth wave and expects $.Waves[3].SubWaves[0].units[0].Unit.
    /// </summary>
    public static TheoryData<string, Func<JsonNode, string>, string> Faults => new()
    {
        {
            DataLoader.UpgradesFile,
            n => { n["upgradeBranches"]!["GateHP"]!["Upgrades"]![2]!["Value"] = 0; return "$.upgradeBranches.GateHP.Upgrades[2].Value"; },
            "the Gate's hit points must be above 0, found 0"
        },
        {
            DataLoader.LevelsFile,
            n => { n["Levels"]![4]!["Templates"] = new JsonArray("Volcano"); return "$.Levels[4].Templates[0]"; },
            "no scene object named \"Volcano\""
        },
        {
            DataLoader.UnitsFile,
            n => { n["Units"]![2]!["Stats"]!["AttackSpeed"] = 0; return "$.Units[2].Stats.AttackSpeed"; },
            "must be above 0, found 0"
        },
        {
            DataLoader.WavesFile,
            n => { n["Waves"]![3]!["SubWaves"]![0]!["units"]![0]!["Unit"] = "knight"; return "$.Waves[3].SubWaves[0].units[0].Unit"; },
            "\"knight\" is an Ally unit kind; waves spawn enemies"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_battle_data_fault_names_its_file_path_and_fault(string file, Func<JsonNode, string> edit, string fault)
    {
        using var data = new DataFixture();
        string path = data.Edit(file, edit);
        var e = data.LoadFails();
        Assert.Equal("data/" + file, e.First.File);
        // Only the first fault is compared, so the edited value has to be the first thing the
        // loader reports.
        Assert.Equal(path, e.First.Path);
        Assert.Contains(fault, e.First.Message);
    }

    [Theory]
    [InlineData("U_ModifyATKSpeed", -1f, "stops attacks for good")]
    [InlineData("U_ModifyATKSpeed", -2.5f, "stops attacks for good")]
    [InlineData("U_ModifyDMGTaken", -1.5f, "turns hits into heals")]
    [InlineData("U_ModifyATKSpeedDuration", -1f, "a duration is 0 s or more")]
    public void A_timed_stat_change_that_breaks_its_stat_is_refused(string key, float value, string fault)
    {
        using var data = new DataFixture();
        data.Edit(DataLoader.RewardsFile, n =>
        {
            var card = Card(n, "up_repair_rally");
            var values = card["Values"]!.AsObject();
            // Both keys of the pair come from one name: U_ModifyATKSpeedDuration gives the stat
            // U_ModifyATKSpeed, and adding the suffix gives the duration back. Whichever half the
            // card lacks is filled with an ordinary value (0.2, or 3 for the duration), so a
            // missing partner can't be the reason for the refusal.
            string stat = key.Replace("Duration", "");
            values[stat] ??= new JsonObject { ["ConstantValue"] = 0.2 };
            values[stat + "Duration"] ??= new JsonObject { ["ConstantValue"] = 3 };
            // Runs last, so the bad value overwrites the card's own number or the filler set just
            // above.
            values[key]!["ConstantValue"] = value;
            return "";
        });
        var e = data.LoadFails();
        Assert.Contains(e.Faults, f => f.File == "data/buildings.json" && f.Message.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_timed_stat_change_without_its_duration_is_refused()
    {
        using var data = new DataFixture();
        // Takes away only the duration; the speed change has to stay on the card for the expected
        // message to appear.
        data.Edit(DataLoader.RewardsFile, n => { Card(n, "up_repair_rally")["Values"]!.AsObject().Remove("U_ModifyATKSpeedDuration"); return ""; });
        var e = data.LoadFails();
        Assert.Contains(e.Faults, f => f.Message.Contains("has U_ModifyATKSpeed without U_ModifyATKSpeedDuration", StringComparison.Ordinal));
    }
}
