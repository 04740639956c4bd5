/*
 * Reports faults in the reward cards through a DataChecker, changing no data itself. Cards walks
 * the card list and gives CheckCard each card with the building list and the longest level's wave
 * count; building references go on to CheckBuildingRef. Table walks the keys instead, checks their
 * spelling and coverage, and has CheckEffect compare each linked card with what its key's effect
 * reads. Both passes need the links resolved beforehand, as they read linked.Table and each card's
 * NextReward.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zorvik.ZVSessionRewards;

namespace _Core.Content;

/// <summary>
/// The checks of rewards.json: every card's fields and texts, the buildings it names, and the
/// table: a card under every card key, each with the value its effect reads, wave windows that
/// last as long as the longest level, and an opening offer for a first battle.
/// </summary>
internal static class RewardChecks
{
    /// <summary>
    /// The first two keys place a building, the last two only set a condition on one.
    /// CheckBuildingRef tells them apart by name, so a key added here must be sorted there too, or
    /// it counts as a deployer condition.
    /// </summary>
    private static readonly string[] BuildingRefs = { "TowerID", "DeployerID", "NeedsTower", "NeedsDeployer" };

    public static void Cards(DataChecker report, LinkedData linked)
    {
        var data = linked.Get<RewardsFile>();
        var buildings = linked.Get<BuildingsFile>().BuildingList;
        // Stays 0 when no level is present, and then no positive window end can count as too
        // short.
        int longest = 0;
        foreach (var level in linked.Get<LevelsFile>().Levels)
            if (level is not null) longest = System.Math.Max(longest, level.Waves.Count);

        for (int i = 0; i < data.Cards.Count; i++)
        {
            var card = data.Cards[i];
            if (card is null) continue;
            CheckCard(report, $"$.Cards[{i}]", card, buildings, longest);
        }
    }

    public static void Table(DataChecker report, LinkedData linked)
    {
        var data = linked.Get<RewardsFile>();
        // with no cards at all, the card list says so itself
        if (linked.Cards.Empty) return;
        foreach (var (key, _) in data.SessionRewards)
        {
            string path = "$.SessionRewards." + key;
            // TryParse also accepts numbers and surrounding spaces, so parsing alone proves
            // little. A key such as "3" may parse to a defined kind, but its ToString gives the
            // kind's name, which differs from "3", and the key is refused.
            if (!Enum.TryParse<RewardKey>(key, out var code) || code == RewardKey.None
                || !Enum.IsDefined(code) || code.ToString() != key)
                report.Fault(path, $"\"{key}\" is not a card key (the keys are the names of the battle's reward kinds)");
            // A key without a linked card has no values to test.
            if (!linked.Table.TryGetValue(key, out var card)) continue;
            if (Enum.TryParse(key, out code)) CheckEffect(report, path, code, card);
        }
        // Looks in the raw table as well as the linked one, so a key that is written down but has
        // no linked card is not also reported as missing.
        foreach (var code in Enum.GetValues<RewardKey>())
            if (code != RewardKey.None && !linked.Table.ContainsKey(code.ToString()) && !data.SessionRewards.ContainsKey(code.ToString()))
                report.Fault("$.SessionRewards", $"no card under the key \"{code}\"; every reward kind needs one");

        bool opening = false;
        // One card that meets all four conditions is enough. A first battle has nothing behind it,
        // so any minimum above 0 rules a card out.
        foreach (var card in linked.Table.Values)
            if (card.HasKey("Initial") && Drawable(card) && card.AvailableAt == 0 && card.AvailableWavesMin == 0) opening = true;
        if (!opening) report.Fault("$.SessionRewards", "no card with \"Initial\" can be drawn in the first battle: its opening offer would be empty");
    }

    private static bool Drawable(ZVSessionRewardSO card) => card.Commonality > 0 && !card.HasKey("Special");

    private static void CheckCard(DataChecker report, string path, ZVSessionRewardSO card, List<BuildingConfig> buildings, int longest)
    {
        report.Text(path + ".DisplayName", card.DisplayName);
        report.Sprite(path + ".Image", card.Image);
        report.AtLeast(path + ".CollectLimit", card.CollectLimit, 0);
        report.AtLeast(path + ".AvailableAt", card.AvailableAt, 0);
        report.AtLeast(path + ".AvailableWavesMin", card.AvailableWavesMin, 0);
        // With a longest level of 30 waves, a window of 0 to 20 is a fault, 0 to 30 passes, and 5
        // to 3 is reported as empty only. A maximum of 0 passes when the minimum is 0 too.
        if (card.AvailableWavesMax < card.AvailableWavesMin)
            report.Fault(path + ".AvailableWavesMax", $"the wave window is empty: max {card.AvailableWavesMax} is below min {card.AvailableWavesMin}");
        else if (card.AvailableWavesMax > 0 && card.AvailableWavesMax < longest)
            report.Fault(path + ".AvailableWavesMax", $"the wave window ends at wave {card.AvailableWavesMax}, but a level has {longest} waves (0 keeps a card to the opening offer)");
        report.AtLeast(path + ".Commonality", card.Commonality, 0);
        report.AtLeast(path + ".Cost", card.Cost, 0);
        // Written as a negated range so that NaN, which fails every comparison, is reported as
        // well.
        if (!(card.SelectSFXVolume >= 0 && card.SelectSFXVolume <= 1))
            report.Fault(path + ".SelectSFXVolume", $"a volume lies in [0, 1], found {Num(card.SelectSFXVolume)}");
        report.Sound(path + ".SelectSFX", card.SelectSFX);

        if (card.NextRewardName != null)
        {
            // Compares the linked objects, not their names.
            if (ReferenceEquals(card.NextReward, card)) report.Fault(path + ".NextReward", "a card cannot follow itself");
            if (!card.IsSingleTime) report.Fault(path + ".NextReward", "only a single-time card (IsSingleTime) brings a follow-up in");
        }

        foreach (var (key, value) in card.Values)
        {
            string vp = $"{path}.Values.{key}";
            if (value is null) { report.Fault(vp, "must not be null"); continue; }
            if (value.VisibleFloatDigits is < 0 or > 6)
                report.Fault(vp + ".visibleFloatDigits", $"shown decimals lie in 0..6, found {value.VisibleFloatDigits}");
            if (value.HasCustomValue && string.IsNullOrEmpty(value.CustomValueName))
                report.Fault(vp + ".customValueName", "a custom value needs the name it is asked by");
        }
        // Null values were already reported in the loop above, so they are passed over here.
        foreach (string key in BuildingRefs)
            if (card.Values.TryGetValue(key, out var value) && value != null)
                CheckBuildingRef(report, $"{path}.Values.{key}", key, value, buildings);
        if (card.HasKey("Initial") && (!card.HasKey("NeedsSlot") || RewardPlacesNothing(card)))
            report.Fault(path + ".Values.Initial", "an opening card places a building: it needs \"NeedsSlot\" and \"TowerID\" or \"DeployerID\"");

        // Group 1 is the bare name looked up among the values, while m.Value is the whole
        // placeholder as written in the text.
        foreach (Match m in DataChecker.Placeholder().Matches(card.DetailsTemplate))
            if (!card.Values.ContainsKey(m.Groups[1].Value))
                report.Fault(path + ".details", $"the placeholder {m.Value} names no value of the card");
    }

    private static bool RewardPlacesNothing(ZVSessionRewardSO card) => !card.HasKey("TowerID") && !card.HasKey("DeployerID");

    /// <summary>A card that can be drawn must carry what its key's effect reads, or picking it would do nothing.</summary>
    private static void CheckEffect(DataChecker report, string path, RewardKey code, ZVSessionRewardSO card)
    {
        // A card with Commonality 0 or the "Special" key is exempt from the effect check.
        if (!Drawable(card)) return;
        string[] needs = RewardKeys.ValuesRead(code);
        // This is a range over the enum's numeric values, so a building key must lie between these
        // two to get the either-or test. Keys outside it must carry every name that ValuesRead
        // lists.
        if (code is >= RewardKey.Building_VanguardHQ and <= RewardKey.Building_SamurAIHQ)
        {
            if (RewardPlacesNothing(card)) report.Fault(path, $"the card \"{card.Name}\" places a building: it needs \"TowerID\" or \"DeployerID\"");
            return;
        }
        foreach (string name in needs)
            if (!card.HasKey(name)) report.Fault(path, $"the card \"{card.Name}\" needs the value \"{name}\" for its effect");
    }

    private static void CheckBuildingRef(DataChecker report, string path, string key, ZVSessionRewardValue value, List<BuildingConfig> buildings)
    {
        if (value.HasCustomValue) { report.Fault(path, $"\"{key}\" names a building by a fixed number; it cannot have a custom part"); return; }
        // The cast drops the fraction, so 2.5 becomes 2, no longer equals the value and is
        // refused, while 2 passes.
        int n = (int)value.ConstantValue;
        if (n != value.ConstantValue) { report.Fault(path, $"\"{key}\" is a whole building number, found {Num(value.ConstantValue)}"); return; }
        bool placing = key is "TowerID" or "DeployerID";
        // Only conditions may be negative: -1 under "NeedsTower" ends here without a lookup, but
        // under "TowerID" it is a fault.
        if (!placing && n < 0) return; // any tower / any deployer
        if (n < 0) { report.Fault(path, $"\"{key}\" names a building by a number of 0 or more, found {n}"); return; }
        // Building IDs are a letter and a number: "NeedsDeployer" with 2 looks for "D2", "TowerID"
        // with 0 for "T0".
        char prefix = key is "TowerID" or "NeedsTower" ? 'T' : 'D';
        string id = prefix + n.ToString(CultureInfo.InvariantCulture);
        if (!buildings.Any(b => b is not null && string.Equals(b.ID, id, StringComparison.Ordinal)))
            report.Fault(path, $"no building with ID \"{id}\"");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device; at most three
    /// decimals are shown.
    /// </summary>
    private static string Num(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
