/*
 * Checks the loaded building and projectile lists and reports each broken rule to the DataChecker
 * under the JSON path of the offending value. Projectiles and Buildings are the two entry points:
 * each walks its list once for rules about single entries, then hands the same list to narrower
 * passes that walk it again. Names must already be linked when Buildings runs, because it reads
 * b.Unit and looks up upgrade cards in LinkedData. Nothing is kept between calls; the checker, the
 * data and the path are passed down to every helper.
 */
using System.Text.RegularExpressions;
using Zorvik.ZVSessionRewards;

namespace _Core.Content;

/// <summary>
/// Load-time checks of buildings.json and projectiles.json: identities, stats, the references to
/// units, projectiles and upgrade cards, and what a building does with its data at run time.
/// </summary>
internal static partial class BuildingChecks
{
    public static void Projectiles(DataChecker c, LinkedData linked)
    {
        var data = linked.Get<ProjectilesFile>();
        for (int i = 0; i < data.Projectiles.Count; i++)
        {
            // Built from the list index, so a skipped null entry still counts and the path points
            // at the right place in the JSON.
            string path = $"$.Projectiles[{i}]";
            var p = data.Projectiles[i];
            if (p is null) continue;
            // A null Visual is legal and hides the sprite, so only a given name is looked up.
            if (p.Visual != null) c.Sprite(path + ".Visual", p.Visual);
            c.Above(path + ".Speed", p.Speed, 0f);
            c.AtLeast(path + ".Bounce", p.Bounce, 0);
            // Z is the width and W the height; the offsets in X and Y may take any value. The
            // negated comparison also catches NaN, which a test for <= 0 would let through.
            if (!(p.Dimensions.Z > 0) || !(p.Dimensions.W > 0))
                c.Fault(path + ".Dimensions", $"the hitbox needs a width and height above 0, found {DataChecker.Num(p.Dimensions.Z)} x {DataChecker.Num(p.Dimensions.W)}");
        }
        CheckProjectileEffects(c, data);
    }

    /// <summary>
    /// Accepts T0 or D12 but not T01, so a number has one spelling and the duplicate test on
    /// strings is enough. Nine digits at most keep the number within an int.
    /// </summary>
    [GeneratedRegex(@"^[TD](0|[1-9][0-9]{0,8})$")]
    private static partial Regex BuildingId();

    public static void Buildings(DataChecker c, LinkedData linked)
    {
        var data = linked.Get<BuildingsFile>();
        c.NotEmpty("$.BuildingList", data.BuildingList.Count, "building kind");
        // Holds only IDs that passed the form check, so a malformed ID is reported for its form
        // and never as a duplicate.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < data.BuildingList.Count; i++)
        {
            string path = $"$.BuildingList[{i}]";
            var b = data.BuildingList[i];
            if (b is null) { c.Fault(path, "must not be null"); continue; }

            // Whatever is not a tower is held to the deployer rules, here and in the stats branch
            // below.
            char prefix = b.IsTower ? 'T' : 'D';
            // The order matters: a null ID becomes an empty string and fails the pattern, so the
            // first character is read only when there is one. A tower named D3 passes the pattern
            // and fails on the prefix.
            if (!BuildingId().IsMatch(b.ID ?? "") || b.ID![0] != prefix)
                c.Fault(path + ".ID", $"a {b.Type} ID is \"{prefix}\" followed by a number (the reward cards build it so), found \"{b.ID}\"");
            else if (!ids.Add(b.ID))
                c.Fault(path + ".ID", $"the ID \"{b.ID}\" is used by an earlier building");

            c.AtLeast(path + ".UnlocksAt", b.UnlocksAt, 0);
            c.Text(path + ".DisplayName", b.DisplayName);
            c.Sprite(path + ".Sprite", b.Sprite);
            UpgradeChecks.BuildingUpgrades(c, path + ".Upgrades", b.Upgrades);

            if (b.IsTower)
            {
                var s = b.TowerStats;
                string sp = path + ".towerStats";
                CycleStats(c, sp, s);
                c.Above(sp + ".Power", s.Power, 0f);
                c.Above(sp + ".Range", s.Range, 0f);
                if (b.UnitName != null) c.Fault(path + ".Unit", "only deployers spawn units; a tower names none");
                if (b.IsProjectile)
                {
                    if (b.ProjectileConfigName == null) c.Fault(path + ".ProjectileConfig", "a Projectile tower needs a projectile");
                }
                else if (b.ProjectileConfigName != null)
                {
                    c.Fault(path + ".ProjectileConfig", "a Laser tower fires no projectile; leave it out");
                }
            }
            else
            {
                var s = b.DeployerStats;
                string sp = path + ".deployerStats";
                CycleStats(c, sp, s);
                c.Above(sp + ".UnitPower", s.UnitPower, 0f);
                c.Above(sp + ".UnitHealth", s.UnitHealth, 0f);
                if (b.ProjectileConfigName != null) c.Fault(path + ".ProjectileConfig", "a deployer fires no projectile; leave it out");
                // Three cases: no name is a fault, a linked unit must be an ally, and a name whose
                // Unit is null passes here without a fault.
                if (b.UnitName == null)
                {
                    c.Fault(path + ".Unit", "a deployer needs the unit kind it spawns");
                }
                else if (b.Unit is { FactionType: not UnitConfig.Faction.Ally })
                {
                    c.Fault(path + ".Unit", $"\"{b.Unit.Name}\" is an {b.Unit.FactionType} unit kind; deployers spawn allies");
                }
            }

            var up = b.InGameUpgrades;
            string ip = path + ".InGameUpgrades";
            // With no negative step, neither the multiplier nor the price can fall as the level
            // rises. With a start cost of 10, a step of 5 and two entries without overrides, level
            // 1 costs 10, and levels 2 and 3 both cost 15.
            c.AtLeast(ip + ".StatMultiplier", up.StatMultiplier, 0f);
            c.AtLeast(ip + ".UpgradeStartCost", up.UpgradeStartCost, 0);
            c.AtLeast(ip + ".UpgradeCostIncrease", up.UpgradeCostIncrease, 0);
            for (int u = 0; u < up.Upgrades.Count; u++)
            {
                string ep = $"{ip}.Upgrades[{u}]";
                var entry = up.Upgrades[u];
                if (entry is null) { c.Fault(ep, "must not be null"); continue; }
                // Checked whether or not the entry's override flags are set, so a value that is
                // switched off must be valid too.
                c.AtLeast(ep + ".StatMultiplier", entry.StatMultiplier, 0f);
                c.AtLeast(ep + ".CostIncrease", entry.CostIncrease, 0);
                // the linked cards keep their place in the list only when every name was found
                for (int k = 0; k < entry.SpecialUpgradeNames.Count; k++)
                    if (Linked(linked, entry.SpecialUpgradeNames[k]) is { } card)
                        UnitChecks.CheckUpgradeCard(c, $"{ep}.SpecialUpgrades[{k}]", card);
            }
        }
        // These passes skip null buildings and entries silently, since the loop above has already
        // reported them.
        CheckTowerActions(c, data);
        CheckUpgradeSteps(c, linked, data);
    }

    /// <summary>
    /// Gives null for a missing or unknown name, which callers skip without a fault. The null test
    /// comes first so that no null key reaches the lookup.
    /// </summary>
    private static ZVSessionRewardSO? Linked(LinkedData linked, string? name) =>
        name != null && linked.Cards.TryGetValue(name, out var card) ? card : null;

    /// <summary>
    /// Shared by towers and deployers. Frequency is an interval in seconds, so it must be above 0,
    /// while a Duration of 0 is allowed and leaves an active phase with just its first action.
    /// </summary>
    private static void CycleStats(DataChecker c, string path, BuildingStats s)
    {
        c.Above(path + ".Frequency", s.Frequency, 0f);
        c.AtLeast(path + ".Duration", s.Duration, 0f);
        c.Above(path + ".Cooldown", s.Cooldown, 0f);
    }

    /// <summary>A heal tower heals through its beam; a projectile's hit only ever damages.</summary>
    private static void CheckTowerActions(DataChecker c, BuildingsFile data)
    {
        for (int i = 0; i < data.BuildingList.Count; i++)
        {
            var b = data.BuildingList[i];
            if (b is null || !b.IsTower) continue;
            // TowerActionStyle defaults to Projectile, so a healing tower that leaves the style
            // out is reported as well.
            if (b.Target == TargetUnit.Ally && b.TowerActionStyle != TowerActionStyle.Laser)
                c.Fault($"$.BuildingList[{i}].TowerActionStyle", $"a tower that heals (Target Ally) must be of Laser style, found {b.TowerActionStyle}");
        }
    }

    /// <summary>
    /// The upgrade cards of every in-battle level: a step that divides an interval by 1 + v/100
    /// needs v above −100, or the interval turns infinite or negative; target and projectile
    /// counts cannot go below one.
    /// </summary>
    private static void CheckUpgradeSteps(DataChecker c, LinkedData linked, BuildingsFile data)
    {
        for (int i = 0; i < data.BuildingList.Count; i++)
        {
            var b = data.BuildingList[i];
            if (b is null) continue;
            var entries = b.InGameUpgrades.Upgrades;
            for (int u = 0; u < entries.Count; u++)
            {
                var entry = entries[u];
                if (entry is null) continue;
                for (int k = 0; k < entry.SpecialUpgradeNames.Count; k++)
                {
                    if (Linked(linked, entry.SpecialUpgradeNames[k]) is not { } card) continue;
                    string path = $"$.BuildingList[{i}].InGameUpgrades.Upgrades[{u}].SpecialUpgrades[{k}]";
                    // At −50 the divisor is 0.5 and the interval doubles; at −100 it is 0, which
                    // is why the limit itself is refused.
                    Step(c, path, card, SpecialUpgrade.IncreaseFireRate, -100f, "divides the interval by 1 + value/100");
                    Step(c, path, card, SpecialUpgrade.SpawnRate, -100f, "divides the interval by 1 + value/100");
                    // This one multiplies, so −100 would shrink the active phase to nothing and
                    // anything lower would make it negative.
                    Step(c, path, card, SpecialUpgrade.ModifyDuration, -100f, "multiplies the active phase by 1 + value/100");
                    Count(c, path, card, SpecialUpgrade.ExtraTarget);
                    Count(c, path, card, SpecialUpgrade.ExtraProjectile);
                }
            }
        }
    }

    private static void Step(DataChecker c, string path, ZVSessionRewardSO card, SpecialUpgrade key, float above, string what)
    {
        // The card's value is found by the enum member's exact name, so renaming a member without
        // the data makes this check pass unnoticed. A card without the key has nothing to check.
        if (!card.TryGetValue(key.ToString(), out var value)) return;
        // Written as a negation so that NaN is a fault too.
        if (!(value.ConstantValue > above))
            c.Fault(path, $"the upgrade card \"{card.Name}\" has {key} {DataChecker.Num(value.ConstantValue)}; it {what}, so it must be above {DataChecker.Num(above)}");
    }

    /// <summary>
    /// Unlike Step, the limit is included: 0 passes and adds nothing, while −1 is a fault.
    /// </summary>
    private static void Count(DataChecker c, string path, ZVSessionRewardSO card, SpecialUpgrade key)
    {
        if (!card.TryGetValue(key.ToString(), out var value)) return;
        if (!(value.ConstantValue >= 0))
            c.Fault(path, $"the upgrade card \"{card.Name}\" has {key} {DataChecker.Num(value.ConstantValue)}; it adds targets or projectiles, so it must be 0 or more");
    }

    /// <summary>The bursts a projectile names where it ends or kills are the battle's own.</summary>
    private static void CheckProjectileEffects(DataChecker c, ProjectilesFile data)
    {
        for (int i = 0; i < data.Projectiles.Count; i++)
        {
            var p = data.Projectiles[i];
            if (p is null) continue;
            Burst(c, $"$.Projectiles[{i}].ImpactEffect", p.ImpactEffect);
            Burst(c, $"$.Projectiles[{i}].KillEffect", p.KillEffect);
        }
    }

    private static void Burst(DataChecker c, string path, string? name)
    {
        // Names are compared by exact case, so "Spark" is a fault although "spark" is known.
        if (name == null || ImpactKinds.All.ContainsKey(name)) return;
        // The known names come from the table itself, so a burst added there is accepted and
        // listed without a change here.
        c.Fault(path, $"no impact effect named \"{name}\" (known: {string.Join(", ", ImpactKinds.All.Keys)}); leave it out for none");
    }
}
