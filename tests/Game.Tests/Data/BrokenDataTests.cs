/*
 * Checks that damaged game data stops the load with an error that says where the damage is. A test
 * makes a DataFixture, spoils one or more of its files through the JSON tree, the raw text or a
 * deletion, and only then loads, reading File, Path and Message from the faults of the exception.
 * The Faults table feeds one theory with a single fault per row. The other tests cover what a row
 * can't express: several faults together, text that is not valid JSON, a missing file, and sprite
 * names, which depend on what is registered.
 */
using System.Text.Json.Nodes;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Game.Tests.Data;

/// <summary>Each kind of fault stops the load with one message naming the file, the JSON path and the fault.</summary>
public class BrokenDataTests
{
    /// <summary>
    /// Looks a card up by name because the expected path holds its index, which shifts when cards
    /// are added or reordered. A name that is gone throws, so the row fails with a clear reason
    /// instead of spoiling some other card.
    /// </summary>
    private static int IndexOfCard(JsonNode rewards, string name)
    {
        var cards = rewards["Cards"]!.AsArray();
        for (int i = 0; i < cards.Count; i++)
            if ((string?)cards[i]!["Name"] == name) return i;
        throw new InvalidOperationException($"No card {name} in the shipped data.");
    }

    /// <summary>
    /// Each row holds a label, the file to spoil, an edit and a part of the expected message. The
    /// edit changes the tree and returns the path the loader should report, so both come from one
    /// place and a looked-up card index can go into the path. Indexes count from 0. An unknown
    /// field is reported at its own path, as in $.Levels[3].Colour, but a missing one at the object
    /// that lacks it, as in $.Units[1].Stats, since it has no place of its own. An unknown key in a
    /// table keyed by an enumeration is likewise reported at the table.
    /// </summary>
    public static TheoryData<string, string, Func<JsonNode, string>, string> Faults => new()
    {
        {
            "unknown field", DataLoader.LevelsFile,
            n => { n["Levels"]![3]!["Colour"] = "red"; return "$.Levels[3].Colour"; },
            "unknown field \"Colour\""
        },
        {
            "field name in the wrong case", DataLoader.UnitsFile,
            n => { var u = n["Units"]![0]!.AsObject(); u["sprite"] = u["Sprite"]!.DeepClone(); u.Remove("Sprite"); return "$.Units[0].sprite"; },
            "unknown field \"sprite\""
        },
        {
            "missing required field", DataLoader.UnitsFile,
            n => { n["Units"]![1]!["Stats"]!.AsObject().Remove("Health"); return "$.Units[1].Stats"; },
            "missing required field \"Health\""
        },
        {
            "wrong type", DataLoader.WavesFile,
            n => { n["Waves"]![0]!["SubWaves"]![0]!["units"]![0]!["Count"] = "five"; return "$.Waves[0].SubWaves[0].units[0].Count"; },
            "wrong type: expected a whole number"
        },
        {
            "fraction for a whole number", DataLoader.BuildingsFile,
            n => { n["BuildingList"]![0]!["UnlocksAt"] = 1.5; return "$.BuildingList[0].UnlocksAt"; },
            "wrong type: expected a whole number"
        },
        {
            "undeclared enumeration name", DataLoader.UnitsFile,
            n => { n["Units"]![0]!["FactionType"] = "Neutral"; return "$.Units[0].FactionType"; },
            "\"Neutral\" is not one of Ally, Enemy"
        },
        {
            "enumeration by number", DataLoader.UnitsFile,
            n => { n["Units"]![0]!["FactionType"] = 1; return "$.Units[0].FactionType"; },
            "expected one of Ally, Enemy"
        },
        {
            "null where a value is needed", DataLoader.LevelsFile,
            n => { n["Levels"]![0]!["DisplayName"] = null; return "$.Levels[0].DisplayName"; },
            "\"DisplayName\" must not be null"
        },
        {
            "wave naming no unit kind", DataLoader.WavesFile,
            n => { n["Waves"]![2]!["SubWaves"]![0]!["units"]![0]!["Unit"] = "orc_brut"; return "$.Waves[2].SubWaves[0].units[0].Unit"; },
            "no unit kind named \"orc_brut\""
        },
        {
            "wave spawning an ally", DataLoader.WavesFile,
            n => { n["Waves"]![0]!["SubWaves"]![0]!["units"]![0]!["Unit"] = "knight"; return "$.Waves[0].SubWaves[0].units[0].Unit"; },
            "\"knight\" is an Ally unit kind; waves spawn enemies"
        },
        {
            "level naming no wave", DataLoader.LevelsFile,
            n => { n["Levels"]![3]!["Waves"]![1] = "L99W9"; return "$.Levels[3].Waves[1]"; },
            "no wave named \"L99W9\""
        },
        {
            "card naming no building", DataLoader.RewardsFile,
            n => { int i = IndexOfCard(n, "build_arrow"); n["Cards"]![i]!["Values"]!["TowerID"]!["ConstantValue"] = 9; return $"$.Cards[{i}].Values.TowerID"; },
            "no building with ID \"T9\""
        },
        {
            "table naming no card", DataLoader.RewardsFile,
            n => { n["SessionRewards"]!["Gate_HP"] = "thick_wall"; return "$.SessionRewards.Gate_HP"; },
            "no card named \"thick_wall\""
        },
        {
            "deployer naming no unit kind", DataLoader.BuildingsFile,
            n => { n["BuildingList"]![1]!["Unit"] = "paladin"; return "$.BuildingList[1].Unit"; },
            "no unit kind named \"paladin\""
        },
        {
            "negative count", DataLoader.WavesFile,
            n => { n["Waves"]![5]!["SubWaves"]![0]!["units"]![0]!["Count"] = -2; return "$.Waves[5].SubWaves[0].units[0].Count"; },
            "must be 0 or more, found -2"
        },
        {
            "cooldown of 0", DataLoader.BuildingsFile,
            n => { n["BuildingList"]![0]!["towerStats"]!["Cooldown"] = 0; return "$.BuildingList[0].towerStats.Cooldown"; },
            "must be above 0, found 0"
        },
        {
            "negative pause", DataLoader.LevelsFile,
            n => { n["Levels"]![2]!["WaveInterval"] = -1; return "$.Levels[2].WaveInterval"; },
            "a pause is 0 s or more, found -1"
        },
        {
            "empty level list", DataLoader.LevelsFile,
            n => { n["Levels"] = new JsonArray(); return "$.Levels"; },
            "the level list is empty"
        },
        {
            "empty difficulty list", DataLoader.DifficultiesFile,
            n => { n["Difficulties"]![0]!["HealthMultipliers"] = new JsonArray(); return "$.Difficulties[0].HealthMultipliers"; },
            "the list is empty"
        },
        {
            "upgrade kind without a branch", DataLoader.UpgradesFile,
            n => { n["upgradeBranches"]!.AsObject().Remove("Slot"); return "$.upgradeBranches"; },
            "no branch for Slot"
        },
        {
            "cap inside a branch's table", DataLoader.UpgradesFile,
            n => { n["upgradeBranches"]!["GateHP"]!["MaxLevel"] = 2; return "$.upgradeBranches.GateHP.MaxLevel"; },
            "MaxLevel is -1 (none) or at least the number of authored levels"
        },
        {
            "placeholder naming no value", DataLoader.RewardsFile,
            n => { int i = IndexOfCard(n, "quick_study"); n["Cards"]![i]!["details"] = "Kills give {Xp} more."; return $"$.Cards[{i}].details"; },
            "the placeholder {Xp} names no value of the card"
        },
        {
            "tower ID without its letter", DataLoader.BuildingsFile,
            n => { n["BuildingList"]![0]!["ID"] = "1"; return "$.BuildingList[0].ID"; },
            "a Tower ID is \"T\" followed by a number"
        },
        {
            "wrong type inside a table", DataLoader.UpgradesFile,
            n => { n["upgradeBranches"]!["TowerCD"]!["Upgrades"]![1]!["Value"] = "fast"; return "$.upgradeBranches.TowerCD.Upgrades[1].Value"; },
            "wrong type: expected a number"
        },
        {
            "unknown field two tables deep", DataLoader.QuestsFile,
            n => { n["Quests"]!["Dig"]!["Reward"]!["rewards"]!["Gems"] = 5; return "$.Quests.Dig.Reward.rewards"; },
            "\"Gems\" is not one of SoftCurrency, Experience"
        },
        {
            "unknown field in a card value", DataLoader.RewardsFile,
            n => { n["Cards"]![0]!["Values"]!["ExtraTarget"]!["Prefix"] = "+"; return "$.Cards[0].Values.ExtraTarget.Prefix"; },
            "unknown field \"Prefix\""
        },
        {
            "empty mission list", DataLoader.QuestsFile,
            n => { n["Quests"]!["Kill"]!["quests"] = new JsonArray(); return "$.Quests.Kill.quests"; },
            "the mission list is empty"
        },
    };

    /// <summary>
    /// The label serves only the failure messages; it has no part in the check itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_file_path_and_fault(string what, string file, Func<JsonNode, string> edit, string fault)
    {
        using var data = new DataFixture();
        // Edit hands back the path returned by the row's function, which is then what the loader
        // has to report.
        string path = data.Edit(file, edit);

        var e = data.LoadFails();

        // Assert.True with a message is used because a plain comparison would not show which row
        // failed or what the loader really said.
        Assert.True(e.First.File == "data/" + file, $"{what}: {e.Message}");
        Assert.True(e.First.Path == path, $"{what}: expected {path}, got {e.Message}");
        // Only a part of the text has to match, so a row can leave out wording that doesn't matter
        // to it.
        Assert.True(e.First.Message.Contains(fault, StringComparison.Ordinal), $"{what}: {e.Message}");
        // Fixes the printed form of a fault: file, path and message, parted by a colon and a
        // space.
        Assert.StartsWith($"data/{file}: {path}: ", e.First.ToString());
        Assert.Contains(e.First.ToString(), e.Message);
    }

    /// <summary>
    /// An unknown unit name and a range of -3 both have the right JSON type, so they pass the
    /// reading and are found only when the values are checked. That pass must go on after its first
    /// fault, so that both files can be mended in one go.
    /// </summary>
    [Fact]
    public void Faults_of_the_link_pass_are_all_reported_in_one_exception()
    {
        using var data = new DataFixture();
        // The path is typed out in the asserts below, so the edits return an empty string that
        // nothing reads.
        data.Edit(DataLoader.WavesFile, n => { n["Waves"]![0]!["SubWaves"]![0]!["units"]![0]!["Unit"] = "ghost"; return ""; });
        data.Edit(DataLoader.BuildingsFile, n => { n["BuildingList"]![0]!["towerStats"]!["Range"] = -3; return ""; });

        var e = data.LoadFails();

        Assert.Equal(2, e.Faults.Count);
        Assert.Contains("data/waves.json: $.Waves[0].SubWaves[0].units[0].Unit: no unit kind named \"ghost\"", e.Message);
        Assert.Contains("data/buildings.json: $.BuildingList[0].towerStats.Range: must be above 0, found -3", e.Message);
    }

    [Fact]
    public void A_repeated_field_is_refused()
    {
        using var data = new DataFixture();
        // Edited as text because a JSON tree can't hold one key twice. Replace changes nothing
        // when it finds no match, so if the shipped value is no longer 25, or the spacing differs,
        // the file stays whole and the expected failure doesn't come.
        data.EditText(DataLoader.ConfigFile, t => t.Replace("\"SoftCurrencyPerWave\": 25", "\"SoftCurrencyPerWave\": 25, \"SoftCurrencyPerWave\": 30"));

        var e = data.LoadFails();

        Assert.Equal("data/config.json", e.First.File);
        Assert.Contains("SoftCurrencyPerWave", e.First.Message);
    }

    [Fact]
    public void A_syntax_error_names_its_line()
    {
        using var data = new DataFixture();
        // An array can't start with a comma, so the parser stops right there. The line number
        // expected below depends on where the Units array opens in the shipped file, and a line
        // added above it would change the number.
        data.EditText(DataLoader.UnitsFile, t => t.Replace("\"Units\": [", "\"Units\": [,"));

        var e = data.LoadFails();

        Assert.Equal("data/units.json", e.First.File);
        Assert.Equal(2, e.First.Line);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        using var data = new DataFixture();
        data.Delete(DataLoader.QuestsFile);

        var e = data.LoadFails();

        // The whole message is compared: there is one fault, and its path is the root, as a
        // missing file has no place inside it to point to.
        Assert.Equal("data/quests.json: $: the file is missing", e.Message);
    }

    [Fact]
    public void With_faults_in_several_files_the_first_file_in_reading_order_is_named()
    {
        // the files are read at once on several cores; which one is named must not depend on that
        using var data = new DataFixture();
        // The three faults are made in another order than the one expected back, so the result
        // can't come from the order of the edits.
        data.EditText(DataLoader.BattleExperienceFile, t => "{" + t);
        data.EditText(DataLoader.UnitsFile, t => t.Replace("\"Units\": [", "\"Units\": [,"));
        data.Delete(DataLoader.QuestsFile);

        // Loaded five times, because a result that hangs on which core finishes first may be right
        // on a single try.
        for (int i = 0; i < 5; i++)
            Assert.Equal("data/units.json", data.LoadFails().First.File);
    }

    [Fact]
    public void Given_names_are_checked_instead_of_the_registered_sprites_and_sounds()
    {
        using var host = new HeadlessHost();
        using var data = new DataFixture();
        // With the registry empty, the names can only be checked against the ones given, not
        // against sprites another test registered.
        Sprites.Clear();
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        // Takes just the names from the shipped sheet. Registering the sprites would defeat the
        // test, which ends by checking that the registry is still empty.
        foreach (var sprite in Gatehold.Engine.Painting.SpriteSheetLoader.LoadFile(Path.Combine(DataLoader.DefaultDirectory, "sprites.json")).Sprites)
            sprites.Add(sprite.Name);
        var sounds = Gatehold.Engine.Audio.SoundLibrary.LoadFile(Path.Combine(DataLoader.DefaultDirectory, Gatehold.Engine.Audio.SoundLibrary.FileName));

        // with nothing registered, the names given are the ones checked
        DataLoader.Load(data.Directory, () => new DataReferences(sprites, sounds));
        // The function passed to Load returns this same set, so removing one name is enough to
        // make the second load fail where the first passed.
        sprites.Remove("enemy_runner");
        var e = Assert.Throws<DataException>(() => DataLoader.Load(data.Directory, () => new DataReferences(sprites, sounds)));
        Assert.Contains("data/units.json: $.Units[0].Sprite: no sprite named \"enemy_runner\"", e.Message);
        Assert.Empty(Sprites.All);
    }

    [Fact]
    public void Sprite_names_are_checked_once_sprites_are_registered()
    {
        using var host = new HeadlessHost();
        using var data = new DataFixture();
        Sprites.Clear();

        // Nothing painted yet: sprite names are not checked.
        DataLoader.Load(data.Directory);

        // Painted, but without the runner's body.
        Sprites.Register(new Sprite("icon_xp", 8, 8));
        var e = data.LoadFails(checkSprites: null);
        Assert.Contains("data/units.json: $.Units[0].Sprite: no sprite named \"enemy_runner\"", e.Message);
        // The registry is static and outlives the test. Left in, this single sprite would make
        // later loads fail on the other sprite names.
        Sprites.Clear();
    }
}
