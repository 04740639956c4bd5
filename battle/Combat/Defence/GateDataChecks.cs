using _Core.General.Data;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;

namespace _Core.Game.Combat.Defence;

/// <summary>The Gate's hit points come from the GateHP upgrade branch: every level of it must leave the Gate standing.</summary>
internal static class GateDataChecks
{
    public static void CheckGateHealth(DataChecker c, ConfigManager.UpgradeBranchDictionary branches)
    {
        c.File = DataLoader.UpgradesFile;
        if (!branches.TryGetValue(UpgradeType.GateHP, out var branch) || branch is null) return; // reported with the branches
        string path = "$.upgradeBranches." + UpgradeType.GateHP;
        for (int i = 0; i < branch.Upgrades.Length; i++)
            if (branch.Upgrades[i] is { } row && !(row.Value > 0))
                c.Fault($"{path}.Upgrades[{i}].Value", $"the Gate's hit points must be above 0, found {DataChecker.Num(row.Value)}");
        // past the table each level adds this step, so a negative step would wear the Gate down to nothing
        if (branch.DefaultUpgrade is { } step && !(step.Value >= 0))
            c.Fault(path + ".DefaultUpgrade.Value", $"the Gate's hit points may not shrink per level, found a step of {DataChecker.Num(step.Value)}");
    }
}
