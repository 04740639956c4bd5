/*
 * Breaks the shipped rewards one rule at a time and checks that the load fails with a fault at the
 * right place. Each row of Faults edits the JSON tree and returns the path where the fault is
 * expected, which A_reward_fault_names_its_place then looks for. Two further tests cover the
 * opening offer of the first battle and lists that are emptied altogether.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Data;

/// <summary>The reward checks: every card key has a card that does what its key reads, lasting the longest level.</summary>
public class RewardDataCheckTests
{
    /// <summary>
    /// Cards are found by name because the expected paths contain their position, which shifts when
    /// the list is reordered. A missing name throws here, so a renamed card is not mistaken for a
    /// failed check.
    /// </summary>
    private static int IndexOfCard(JsonNode rewards, string name)
    {
        var cards = rewards["Cards"]!.AsArray();
        for (int i = 0; i < cards.Count; i++)
            if ((string?)cards[i]!["Name"] == name) return i;
        throw new InvalidOperationException($"No card {name} in the shipped data.");
    }

    /// <summary>
    /// A row holds a label, an edit and a part of the expected message. The edit both makes the
    /// damage and returns the path, because an index such as the one in
    /// $.Cards[4].AvailableWavesMax is known only once the card is found. Some faults are reported
    /// at the key that uses the card and not at the card itself.
    /// </summary>
    public static TheoryData<string, Func<JsonNode, string>, string> Faults => new()
    {
        {
            "a key with no card",
            n => { n["SessionRewards"]!.AsObject().Remove("Unit_Dodge"); return "$.SessionRewards"; },
            "no card under the key \"Unit_Dodge\""
        },
        {
            "a key that is no reward kind",
            n => { n["SessionRewards"]!["Unit_Teleport"] = "nimble"; return "$.SessionRewards.Unit_Teleport"; },
            "\"Unit_Teleport\" is not a card key"
        },
        {
            "a card without the value its effect reads",
            n => { int i = IndexOfCard(n, "bigger_purse"); var c = n["Cards"]![i]!; c["Values"] = new JsonObject(); c["details"] = "More coins."; return "$.SessionRewards.General_MoreCoin"; },
            "needs the value \"Coin\""
        },
        {
            "a unit card without its deployer",
            n => { int i = IndexOfCard(n, "knight_hp"); n["Cards"]![i]!["Values"]!.AsObject().Remove("NeedsDeployer"); return "$.SessionRewards.VanguardHQ_UnitHP"; },
            "needs the value \"NeedsDeployer\""
        },
        {
            "a wave window shorter than the longest level",
            n => { int i = IndexOfCard(n, "arrow_power"); n["Cards"]![i]!["AvailableWavesMax"] = 3; return $"$.Cards[{i}].AvailableWavesMax"; },
            "a level has 7 waves"
        },
        {
            "an opening card that places nothing",
            n => { int i = IndexOfCard(n, "quick_study"); n["Cards"]![i]!["Values"]!["Initial"] = new JsonObject { ["ConstantValue"] = 1 }; return $"$.Cards[{i}].Values.Initial"; },
            "an opening card places a building"
        },
        {
            "a building card naming no building",
            n => { int i = IndexOfCard(n, "build_tesla"); n["Cards"]![i]!["Values"]!["TowerID"]!["ConstantValue"] = 9; return $"$.Cards[{i}].Values.TowerID"; },
            "no building with ID \"T9\""
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_reward_fault_names_its_place(string what, Func<JsonNode, string> edit, string fault)
    {
        using var data = new DataFixture();
        // Edit hands back the path that the row's delegate returned.
        string path = data.Edit(DataLoader.RewardsFile, edit);
        var e = data.LoadFails();
        // Any fault may match, since one edit can break more than one rule. File, path and message
        // must all fit the same fault.
        Assert.True(e.Faults.Any(f => f.File == "data/rewards.json" && f.Path == path && f.Message.Contains(fault, StringComparison.Ordinal)),
            $"{what}: expected {path}: …{fault}…, got {e.Message}");
    }

    [Fact]
    public void The_first_battle_needs_an_opening_card()
    {
        using var data = new DataFixture();
        data.Edit(DataLoader.RewardsFile, n =>
        {
            int i = IndexOfCard(n, "build_arrow");
            // Moving build_arrow from the start to level 1 leaves nothing to offer at level 0. The
            // fault belongs to the whole SessionRewards table, as no single card is wrong by
            // itself.
            n["Cards"]![i]!["AvailableAt"] = 1;
            return "";
        });
        var e = data.LoadFails();
        Assert.Contains(e.Faults, f => f.Path == "$.SessionRewards" && f.Message.Contains("opening offer would be empty", StringComparison.Ordinal));
    }

    /// <summary>A list whose loss makes every name into it dangle is told once, at the list, not once per name.</summary>
    [Theory]
    [InlineData(DataLoader.RewardsFile, "Cards", "card")]
    [InlineData(DataLoader.UnitsFile, "Units", "unit kind")]
    [InlineData(DataLoader.DifficultiesFile, "Difficulties", "difficulty")]
    public void An_empty_list_is_told_once_at_its_root(string file, string list, string what)
    {
        using var data = new DataFixture();
        data.Edit(file, n => { n[list] = new JsonArray(); return ""; });
        var e = data.LoadFails();
        // Single is the point of the test: the names that now lead nowhere must not add faults of
        // their own.
        var fault = Assert.Single(e.Faults);
        Assert.Equal($"data/{file}: $.{list}: the list is empty; it needs at least one {what}", fault.ToString());
        // With one fault the exception's message is exactly that fault's text, with no heading or
        // count around it.
        Assert.Equal(fault.ToString(), e.Message);
    }
}
