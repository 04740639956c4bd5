/*
 * Checks the upgrade and experience tables row by row and reports each fault with its JSON path.
 * Four passes fetch their own data from LinkedData, while BuildingUpgrades is handed a table and
 * its path by the caller. Each table goes through DataChecker.Table with its length and MaxLevel,
 * then its listed rows and its default row go through one row helper. The class holds no state, so
 * the passes do not depend on each other's order.
 */
using Zorvik.ZVExperience;
using Zorvik.ZVUpgrade;

namespace _Core.Content;

/// <summary>The passes of the home's tables: upgrades.json, upgrade_tree.json, experience.json and battle_experience.json.</summary>
internal static class UpgradeChecks
{
    public static void Branches(DataChecker c, LinkedData linked)
    {
        var data = linked.Get<UpgradesFile>();
        // Walks the enum rather than the dictionary, because a kind that is absent from the data
        // can only be noticed from this side.
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            if (!data.UpgradeBranches.TryGetValue(type, out var branch))
            {
                c.Fault("$.upgradeBranches", $"no branch for {type}; every upgrade kind needs one");
            }
            else if (branch is null)
            {
                c.Fault("$.upgradeBranches." + type, "must not be null");
            }
            else
            {
                string path = "$.upgradeBranches." + type;
                c.Table(path, "Upgrades", branch.Upgrades.Length, branch.MaxLevel);
                for (int i = 0; i < branch.Upgrades.Length; i++) UpgradeRow(c, $"{path}.Upgrades[{i}]", branch.Upgrades[i]);
                UpgradeRow(c, path + ".DefaultUpgrade", branch.DefaultUpgrade);
            }

            // Stands apart from the branch test, so a kind lacking both branch and icon gets two
            // faults in one run.
            if (!data.UpgradeIcons.TryGetValue(type, out var icon))
                c.Fault("$.upgradeIcons", $"no icon for {type}; every upgrade kind needs one");
            else
                c.Sprite("$.upgradeIcons." + type, icon);
        }
    }

    private static void UpgradeRow(DataChecker c, string path, ZVUpgradeBranch.UpgradeData? row)
    {
        // Returns after the fault, since the fields below cannot be read from a null row.
        if (row is null) { c.Fault(path, "must not be null"); return; }
        c.AtLeast(path + ".Cost", row.Cost, 0);
        // a negative step would take hit points, power or time off the player's buildings
        c.AtLeast(path + ".Value", row.Value, 0f);
    }

    public static void Tree(DataChecker c, LinkedData linked)
    {
        var tree = linked.Get<UpgradeTree>();
        c.Table("$", "Upgrades", tree.Upgrades.Length, tree.MaxLevel);
        for (int i = 0; i < tree.Upgrades.Length; i++) TreeRow(c, $"$.Upgrades[{i}]", tree.Upgrades[i]);
        TreeRow(c, "$.DefaultUpgrade", tree.DefaultUpgrade);
        // Adds the lock and Slot row rules, reporting into the same checker. Slot costs are summed
        // in row order: costs of 1 and 1 pass, but a first Slot row costing 2 is a fault, as only
        // 1 can be paid by then. Null rows are passed over there because TreeRow has reported
        // them.
        UpgradeTreeChecks.Check(tree, c.Fault);
    }

    private static void TreeRow(DataChecker c, string path, UpgradeTree.UpgradeData? row)
    {
        if (row is null) { c.Fault(path, "must not be null"); return; }
        c.AtLeast(path + ".Index", row.Index, 0);
        c.AtLeast(path + ".Cost", row.Cost, 0);
    }

    public static void Experience(DataChecker c, LinkedData linked)
    {
        var branch = linked.Get<ZVExperienceBranch>();
        c.Table("$", "Experiences", branch.Experiences.Length, branch.MaxLevel);
        // A listed level must require at least 1 experience, while the default row may require 0;
        // the last argument carries that difference.
        for (int i = 0; i < branch.Experiences.Length; i++) ExperienceRow(c, $"$.Experiences[{i}]", branch.Experiences[i], 1);
        ExperienceRow(c, "$.DefaultExperience", branch.DefaultExperience, 0);
    }

    private static void ExperienceRow(DataChecker c, string path, ZVExperienceBranch.ExperienceData? row, int min)
    {
        if (row is null) { c.Fault(path, "must not be null"); return; }
        c.AtLeast(path + ".RequiredExperience", row.RequiredExperience, min);
    }

    public static void BattleExperience(DataChecker c, LinkedData linked)
    {
        var data = linked.Get<BattleExperienceData>();
        // the battle's experience bar needs a first level to fill
        if (data.ExperienceLevels.Count == 0) c.Fault("$.experienceLevels", "the list is empty; it needs the experience of at least one level");
        // An empty list simply skips this loop, and the requirement past the list is still
        // checked. Index 0 in a reported path is battle level 1.
        for (int i = 0; i < data.ExperienceLevels.Count; i++)
            c.AtLeast($"$.experienceLevels[{i}]", data.ExperienceLevels[i], 1);
        c.AtLeast("$.maxLevelExperience", data.MaxLevelExperience, 1);
    }

    /// <summary>A building kind's home upgrade levels (buildings.json), checked with the building.</summary>
    public static void BuildingUpgrades(DataChecker c, string path, BuildingUpgrades table)
    {
        // The path comes from the caller, so faults point at the building that owns the table.
        c.Table(path, "Upgrades", table.Upgrades.Length, table.MaxLevel);
        for (int i = 0; i < table.Upgrades.Length; i++)
            BuildingLevel(c, $"{path}.Upgrades[{i}]", table.Upgrades[i]);
        BuildingLevel(c, path + ".DefaultUpgrade", table.DefaultUpgrade);
    }

    private static void BuildingLevel(DataChecker c, string path, BuildingUpgrades.UpgradeData? row)
    {
        if (row is null) { c.Fault(path, "must not be null"); return; }
        // Zero is allowed in all three fields: a level may be free or add nothing, but may not be
        // negative.
        c.AtLeast(path + ".Value", row.Value, 0f);
        c.AtLeast(path + ".Cost", row.Cost, 0);
        c.AtLeast(path + ".CoinCost", row.CoinCost, 0);
    }
}
