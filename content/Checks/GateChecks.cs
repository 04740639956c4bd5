
namespace _Core.Content;

/// <summary>
/// The Gate's hit points come from the GateHP upgrade branch: every authored level must give it
/// some (the branch's own check already keeps the step past the table from going negative).
/// </summary>
internal static class GateChecks
{
    public static void GateHealth(DataChecker c, LinkedData data)
    {
        var branches = data.Get<UpgradesFile>().UpgradeBranches;
        if (!branches.TryGetValue(UpgradeType.GateHP, out var branch) || branch is null) return; // reported with the branches
        string path = "$.upgradeBranches." + UpgradeType.GateHP;
        for (int i = 0; i < branch.Upgrades.Length; i++)
            // a negative value is already refused with the branch's rows
            if (branch.Upgrades[i] is { } row && row.Value == 0)
                c.Fault($"{path}.Upgrades[{i}].Value", $"the Gate's hit points must be above 0, found {DataChecker.Num(row.Value)}");
    }
}
