/*
 * Checks how data faults are worded, whichever reader finds them. Two theories break a file, one
 * as raw text and the other as parsed JSON, then compare the file, path and message of the first
 * fault and pass the whole message to AssertPlain. The remaining tests cover clips missing from
 * the sound table, byte order marks, the sprite and sound readers, and how a long or repetitive
 * fault list is shortened. Faults holds the individual entries while Message is the shortened
 * text, so the last two tests compare one against the other.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Painting;
using EngineDataException = Gatehold.Engine.Data.DataException;

namespace Game.Tests.Data;

/// <summary>
/// Every data file tells its faults one way: "data/&lt;file&gt;: path: fault", in the data's words,
/// whoever reads it (the game's loader, the sprite sheet, the sounds).
/// </summary>
public class DataMessageTests
{
    /// <summary>Words of the reader and of our classes that a designer should never have to read.</summary>
    private static readonly string[] Jargon =
    {
        "isFinalBlock", "reader options", "System.", ".NET", "LineNumber", "BytePosition", "JSON value could not", "could not be mapped",
        "deserializ", "StartObject", "StartArray", "token", "payload", "Dictionary", "ZVSessionRewardSO", "LevelsFile", "UnitConfig",
        "QuestDictionary", "SerializedDictionary",
    };

    /// <summary>
    /// Each line must open with the file it concerns, except a closing "and N more faults" line.
    /// The jargon search ignores case and matches inside words, so "Tokens" fails as surely as
    /// "token".
    /// </summary>
    private static void AssertPlain(string message, string file)
    {
        foreach (string line in message.Split(Environment.NewLine))
            if (!line.StartsWith("and ", StringComparison.Ordinal)) Assert.StartsWith($"data/{file}: ", line);
        foreach (string word in Jargon) Assert.DoesNotContain(word, message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// These edits work on raw text because most of the results are no longer JSON that could be
    /// built as a tree. An empty path means the place is not checked. The trailing comma row cuts
    /// the last character, which must be the closing brace, and puts back a comma and a brace.
    /// 1e400 and 1e999 are well-formed JSON numbers but lie beyond the largest double, about
    /// 1.8e308, so they have to be refused as values and not as syntax.
    /// </summary>
    public static TheoryData<string, string, Func<string, string>, string, string> TextFaults => new()
    {
        { "empty file", DataLoader.LevelsFile, _ => "", "$", "not valid JSON: the file is empty" },
        { "only spaces", DataLoader.UnitsFile, _ => "  \n ", "$", "not valid JSON: the file is empty" },
        { "trailing comma", DataLoader.ConfigFile, t => t.TrimEnd()[..^1].TrimEnd() + ",\n}", "$", "a comma after the last item" },
        { "comment", DataLoader.ConfigFile, t => "// the game's settings\n" + t, "$", "comments are not allowed" },
        { "cut short", DataLoader.WavesFile, t => t[..(t.Length / 2)], "", "the file ends before every object and array is closed" },
        { "second value", DataLoader.LevelsFile, t => t + "{}", "$", "'{' after the end of the data" },
        { "a top level of the wrong kind", DataLoader.LevelsFile, _ => "[]", "$", "wrong type: expected an object" },
        { "null file", DataLoader.LevelsFile, _ => "null", "$", "the file holds null instead of an object" },
        { "unquoted field name", DataLoader.ConfigFile, t => t.Replace("\"SoftCurrencyPerWave\"", "SoftCurrencyPerWave"), "$", "expected a field name in double quotes, found 'S'" },
        { "capital True", DataLoader.LevelsFile, t => t.Replace("\"Levels\": [", "\"Levels\": [True, "), "", "true, false and null are written in small letters" },
        { "infinite whole number", DataLoader.ConfigFile, t => t.Replace("\"SoftCurrencyPerWave\": 25", "\"SoftCurrencyPerWave\": 1e400"), "$.SoftCurrencyPerWave", "wrong type: expected a whole number" },
        { "infinite number", DataLoader.UnitsFile, t => ReplaceFirst(t, "\"Health\": 30", "\"Health\": 1e400"), "$.Units[0].Stats.Health", "1e400 is not a finite number" },
        { "infinite number in a table", DataLoader.UpgradesFile, t => ReplaceFirst(t, "\"Value\": 500", "\"Value\": -1e400"), "$.upgradeBranches.GateHP.Upgrades[0].Value", "-1e400 is not a finite number" },
        { "infinite number in a list", DataLoader.DifficultiesFile, t => ReplaceFirst(t, "\"HealthMultipliers\": [", "\"HealthMultipliers\": [1e999, "), "$.Difficulties[0].HealthMultipliers[0]", "1e999 is not a finite number" },
    };

    /// <summary>
    /// Changes only the first match, which is what lets a row expect index 0 in its path. Text that
    /// is absent throws, so a change in the shipped data shows up as a broken set-up.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"'{what}' is not in the shipped data.");
        // Joins the text before the match, the new text and the rest after the match: replacing
        // "1" by "2" in "a1 b1" finds it at 1 and gives "a2 b1".
        return text[..at] + with + text[(at + what.Length)..];
    }

    [Theory]
    [MemberData(nameof(TextFaults))]
    public void A_broken_file_is_told_in_the_data_words(string what, string file, Func<string, string> edit, string path, string fault)
    {
        using var data = new DataFixture();
        // EditText throws when nothing changed, which also covers the rows that use plain Replace.
        data.EditText(file, edit);

        var e = data.LoadFails();

        // Assert.True is used so that a failure shows the row's label and the full message.
        Assert.True(e.First.File == "data/" + file, $"{what}: {e.Message}");
        if (path.Length > 0) Assert.True(e.First.Path == path, $"{what}: expected {path}, got {e.Message}");
        Assert.True(e.First.Message.Contains(fault, StringComparison.Ordinal), $"{what}: {e.Message}");
        AssertPlain(e.Message, file);
    }

    /// <summary>
    /// The edits here leave valid JSON with a bad value or field, and each returns the path where
    /// the fault should be reported. A missing field is reported at the object that lacks it, as in
    /// "$.Units[1].Stats". In the "sprite" row the value is cloned because a JsonNode that already
    /// has a parent cannot be attached again; the old name is then removed, and the misspelling
    /// must still give one fault, not a second one for the missing "Sprite".
    /// </summary>
    public static TheoryData<string, Func<JsonNode, string>, string> CheckFaults => new()
    {
        {
            DataLoader.BattleExperienceFile, n => { n["experienceLevels"] = new JsonArray(); return "$.experienceLevels"; },
            "the list is empty"
        },
        {
            DataLoader.UpgradesFile, n => { n["upgradeBranches"]!["GateHP"]!["Upgrades"]![0]!["Value"] = -5; return "$.upgradeBranches.GateHP.Upgrades[0].Value"; },
            "must be 0 or more, found -5"
        },
        {
            DataLoader.UpgradesFile, n => { n["upgradeBranches"]!["TowerCD"]!["DefaultUpgrade"]!["Value"] = -0.5; return "$.upgradeBranches.TowerCD.DefaultUpgrade.Value"; },
            "must be 0 or more, found -0.5"
        },
        {
            DataLoader.LevelsFile, n => { n["Levels"]![0]!["Colour"] = "red"; return "$.Levels[0].Colour"; },
            "unknown field \"Colour\""
        },
        {
            DataLoader.UnitsFile, n => { var u = n["Units"]![0]!.AsObject(); u["sprite"] = u["Sprite"]!.DeepClone(); u.Remove("Sprite"); return "$.Units[0].sprite"; },
            "unknown field \"sprite\" (did you mean \"Sprite\"?)"
        },
        {
            DataLoader.RewardsFile, n => { n["Cards"]![0]!["Colour"] = "red"; return "$.Cards[0].Colour"; },
            "unknown field \"Colour\""
        },
        {
            DataLoader.UnitsFile, n => { n["Units"]![1]!["Stats"]!.AsObject().Remove("Health"); return "$.Units[1].Stats"; },
            "missing required field \"Health\""
        },
        {
            DataLoader.UnitsFile, n => { n["Units"]![0]!["FactionType"] = 1; return "$.Units[0].FactionType"; },
            "expected one of Ally, Enemy"
        },
        {
            DataLoader.QuestsFile, n => { n["Quests"]!["Dig"]!["Reward"]!["rewards"] = "lots"; return "$.Quests.Dig.Reward.rewards"; },
            "expected an object or an array of pairs, found text"
        },
    };

    [Theory]
    [MemberData(nameof(CheckFaults))]
    public void A_bad_value_is_refused_in_the_data_words(string file, Func<JsonNode, string> edit, string fault)
    {
        using var data = new DataFixture();
        string path = data.Edit(file, edit);

        var e = data.LoadFails();

        Assert.Equal("data/" + file, e.First.File);
        Assert.Equal(path, e.First.Path);
        Assert.Contains(fault, e.First.Message, StringComparison.Ordinal);
        Assert.Single(e.Faults); // one fault, said once, whichever checks see it
        AssertPlain(e.Message, file);
    }

    /// <summary>
    /// Drops two clips and expects one fault for each, whether the sound library is passed to the
    /// load or installed in SoundManager beforehand.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as the app checks at start-up: the names handed over, nothing installed yet
    public void A_clip_the_sound_table_plays_must_be_in_sounds_json(bool givenNames)
    {
        using var host = new HeadlessHost();
        using var data = new DataFixture();
        var sounds = JsonNode.Parse(File.ReadAllText(Path.Combine(DataLoader.DefaultDirectory, SoundLibrary.FileName)))!;
        var list = sounds["Sounds"]!.AsArray();
        // Goes backwards because RemoveAt shifts later items down: after removing index 3, the old
        // item 4 sits at 3 and a forward loop would step over it.
        for (int i = list.Count - 1; i >= 0; i--)
            if ((string?)list[i]!["Id"] is "popup" or "win") list.RemoveAt(i);
        var library = SoundLibrary.Load(sounds.ToJsonString(), "data/sounds.json");
        DataException e;
        if (givenNames)
        {
            // The real sprite names are handed over along with the sounds, so that the two missing
            // clips are the only faults left to find.
            var sprites = new HashSet<string>(StringComparer.Ordinal);
            foreach (var sprite in SpriteSheetLoader.LoadFile(Path.Combine(DataLoader.DefaultDirectory, "sprites.json")).Sprites)
                sprites.Add(sprite.Name);
            e = Assert.Throws<DataException>(() => DataLoader.Load(data.Directory, () => new DataReferences(sprites, library)));
        }
        else
        {
            // Must come before the load, since LoadFails passes no sound library of its own.
            SoundManager.Initialize(library);
            e = data.LoadFails();
        }

        Assert.Equal(2, e.Faults.Count);
        Assert.Contains("data/sounds.json: $.Sounds: no sound has the Id \"popup\", which the game plays as its PopupSound", e.Message);
        Assert.Contains("data/sounds.json: $.Sounds: no sound has the Id \"win\", which the game plays as its WinSound", e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_in_every_data_file()
    {
        using var host = new HeadlessHost();
        using var data = new DataFixture();
        // UTF8Encoding(true) writes the mark at the start of the file. ReadAllText strips a mark
        // that is already there, so it is not doubled.
        foreach (string file in DataLoader.Files)
            File.WriteAllText(Path.Combine(data.Directory, file), File.ReadAllText(Path.Combine(data.Directory, file)), new UTF8Encoding(true));
        // The UTF-8 mark is EF BB BF; seeing its first byte proves the files really carry it,
        // without which the test would show nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(Path.Combine(data.Directory, DataLoader.LevelsFile))[0]);
        // There is no result to compare: the load passes by not throwing.
        DataLoader.Load(data.Directory, checkSprites: false);

        foreach (string file in new[] { SoundLibrary.FileName, "sprites.json" })
            File.WriteAllText(Path.Combine(data.Directory, file), File.ReadAllText(Path.Combine(DataLoader.DefaultDirectory, file)), new UTF8Encoding(true));
        Assert.NotEmpty(SoundLibrary.LoadFile(Path.Combine(data.Directory, SoundLibrary.FileName)).Ids);
        Assert.NotEmpty(SpriteSheetLoader.LoadFile(Path.Combine(data.Directory, "sprites.json"), "data/sprites.json").Sprites);
    }

    [Fact]
    public void Sprites_and_sounds_speak_like_the_game_data()
    {
        using var data = new DataFixture();
        string soundsPath = Path.Combine(data.Directory, SoundLibrary.FileName);
        string spritesPath = Path.Combine(data.Directory, "sprites.json");
        string sounds = File.ReadAllText(Path.Combine(DataLoader.DefaultDirectory, SoundLibrary.FileName));
        string sprites = File.ReadAllText(Path.Combine(DataLoader.DefaultDirectory, "sprites.json"));

        // Some rows use plain Replace, which does nothing when its text is absent. The file would
        // then stay valid, nothing would be thrown, and Assert.Throws would fail the test.
        var cases = new (string File, string Text, string Fault)[]
        {
            (SoundLibrary.FileName, "", "not valid JSON: the file is empty"),
            (SoundLibrary.FileName, sounds.Replace("\"SampleRate\": 44100", "\"SampleRate\": 44100, \"Rate\": 1"), "unknown field \"Rate\""),
            (SoundLibrary.FileName, ReplaceFirst(sounds, "\"Duration\": 0.16", "\"Duration\": 1e400"), "1e400 is not a finite number"),
            (SoundLibrary.FileName, sounds + ",", "not valid JSON: "),
            ("sprites.json", "", "not valid JSON: the file is empty"),
            ("sprites.json", sprites.Replace("\"palette\": {", "\"palette\": {,"), "not valid JSON: expected a field name in double quotes"),
            ("sprites.json", sprites.Replace("\"palette\": {", "\"pallete\": 1, \"palette\": {"), "unknown field \"pallete\""),
        };
        foreach (var (file, text, fault) in cases)
        {
            // Each case overwrites the whole file, so no fault carries over from the case before.
            string path = Path.Combine(data.Directory, file);
            File.WriteAllText(path, text);
            // The exact exception type is checked for each reader, then both are held as the
            // engine's type so that Fault can be read the same way.
            EngineDataException e = file == SoundLibrary.FileName
                ? Assert.Throws<DataException>(() => SoundLibrary.LoadFile(path))
                : Assert.Throws<EngineDataException>(() => SpriteSheetLoader.LoadFile(path, "data/sprites.json"));
            Assert.Contains(fault, e.Fault, StringComparison.Ordinal);
            AssertPlain(e.Message, file);
        }
    }

    [Fact]
    public void A_fault_repeated_in_many_places_is_told_once()
    {
        using var data = new DataFixture();
        // the unit kind every wave names is renamed: each wave's reference breaks the same way
        string renamed = "";
        data.Edit(DataLoader.UnitsFile, n =>
        {
            var units = n["Units"]!.AsArray();
            // The name is taken from the data, not written into the test, and is kept for building
            // the expected message.
            var enemy = units.First(u => (string?)u!["FactionType"] == "Enemy")!;
            renamed = (string)enemy["Name"]!;
            enemy["Name"] = renamed + "_2";
            return "";
        });

        var e = data.LoadFails();

        // Requires several faults, so that there is something to fold together.
        Assert.True(e.Faults.Count > 3, e.Message);
        var lines = e.Message.Split(Environment.NewLine);
        string line = Assert.Single(lines, l => l.Contains($"no unit kind named \"{renamed}\"", StringComparison.Ordinal));
        // The line itself names the first place, hence the minus one: 12 equal faults end with
        // "(and at 11 more places)". Faults still holds all of them; only the message folds them.
        Assert.EndsWith($"(and at {e.Faults.Count(f => f.Message == $"no unit kind named \"{renamed}\"") - 1} more places)", line);
    }

    [Fact]
    public void Many_faults_fill_at_most_a_screen()
    {
        using var data = new DataFixture();
        int waves = 0;
        data.Edit(DataLoader.WavesFile, n =>
        {
            var list = n["Waves"]!.AsArray();
            waves = list.Count;
            // The delays run -1, -2, -3 and so on, which makes every message different. Equal
            // messages would be folded into one line and the limit would not be reached.
            for (int i = 0; i < list.Count; i++) list[i]!["WaveDelay"] = -1 - i; // each its own fault
            return "";
        });
        // With too few waves the message would not be cut, so the test stops here with a clear
        // reason.
        Assert.True(waves > DataException.MaxLines + 5, "the shipped data has too few waves for this test");

        var e = data.LoadFails();

        // The limit applies to the message only; Faults keeps one entry for each wave.
        Assert.Equal(waves, e.Faults.Count);
        var lines = e.Message.Split(Environment.NewLine);
        // The extra line is the closing count. With a limit of 20 and 30 waves, for example, there
        // would be 21 lines, the last reading "and 10 more faults".
        Assert.Equal(DataException.MaxLines + 1, lines.Length);
        Assert.StartsWith("data/waves.json: $.Waves[0].WaveDelay: a pause is 0 s or more, found -1", lines[0]);
        Assert.Equal($"and {waves - DataException.MaxLines} more faults", lines[^1]);
    }
}
