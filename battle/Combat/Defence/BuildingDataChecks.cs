using _Core.Game.Combat.Defence;
using _Core.Game.Effects;

namespace _Core.General.Data;

// The buildings' and projectiles' own passes: what a building does with its data at run time.
internal sealed partial class DataChecker
{
    /// <summary>A heal tower heals through its beam; a projectile's hit only ever damages.</summary>
    private void CheckTowerActions(BuildingsFile data)
    {
        file = DataLoader.BuildingsFile;
        for (int i = 0; i < data.BuildingList.Count; i++)
        {
            var b = data.BuildingList[i];
            if (b is null || !b.IsTower) continue;
            if (b.Target == Building.TargetUnit.Ally && b.TowerActionStyle != Building.TowerActionStyle.Laser)
                Fault($"$.BuildingList[{i}].TowerActionStyle", $"a tower that heals (Target Ally) must be of Laser style, found {b.TowerActionStyle}");
        }
    }

    /// <summary>
    /// The upgrade cards of every in-battle level: a step that divides an interval by 1 + v/100
    /// needs v above −100, or the interval turns infinite or negative; target and projectile
    /// counts cannot go below one.
    /// </summary>
    private void CheckUpgradeSteps(BuildingsFile data)
    {
        file = DataLoader.BuildingsFile;
        for (int i = 0; i < data.BuildingList.Count; i++)
        {
            var b = data.BuildingList[i];
            if (b is null) continue;
            var entries = b.InGameUpgrades.Upgrades;
            for (int u = 0; u < entries.Count; u++)
            {
                var entry = entries[u];
                if (entry is null) continue;
                for (int c = 0; c < entry.SpecialUpgrades.Count; c++)
                {
                    var card = entry.SpecialUpgrades[c];
                    string path = $"$.BuildingList[{i}].InGameUpgrades.Upgrades[{u}].SpecialUpgrades[{c}]";
                    Step(path, card, Building.SpecialUpgrade.IncreaseFireRate, -100f, "divides the interval by 1 + value/100");
                    Step(path, card, Building.SpecialUpgrade.SpawnRate, -100f, "divides the interval by 1 + value/100");
                    Step(path, card, Building.SpecialUpgrade.ModifyDuration, -100f, "multiplies the active phase by 1 + value/100");
                    Count(path, card, Building.SpecialUpgrade.ExtraTarget);
                    Count(path, card, Building.SpecialUpgrade.ExtraProjectile);
                }
            }
        }
    }

    private void Step(string path, Zorvik.ZVSessionRewards.ZVSessionRewardSO card, Building.SpecialUpgrade key, float above, string what)
    {
        if (!card.TryGetValue(key.ToString(), out var value)) return;
        if (!(value.ConstantValue > above))
            Fault(path, $"the upgrade card \"{card.Name}\" has {key} {Num(value.ConstantValue)}; it {what}, so it must be above {Num(above)}");
    }

    private void Count(string path, Zorvik.ZVSessionRewards.ZVSessionRewardSO card, Building.SpecialUpgrade key)
    {
        if (!card.TryGetValue(key.ToString(), out var value)) return;
        if (!(value.ConstantValue >= 0))
            Fault(path, $"the upgrade card \"{card.Name}\" has {key} {Num(value.ConstantValue)}; it adds targets or projectiles, so it must be 0 or more");
    }

    /// <summary>The bursts a projectile names where it ends or kills are the battle's own.</summary>
    private void CheckProjectileEffects(ProjectilesFile data)
    {
        file = DataLoader.ProjectilesFile;
        for (int i = 0; i < data.Projectiles.Count; i++)
        {
            var p = data.Projectiles[i];
            if (p is null) continue;
            Burst($"$.Projectiles[{i}].ImpactEffect", p.ImpactEffect);
            Burst($"$.Projectiles[{i}].KillEffect", p.KillEffect);
        }
    }

    private void Burst(string path, string? name)
    {
        if (name == null || ImpactEffect.Kinds.ContainsKey(name)) return;
        Fault(path, $"no impact effect named \"{name}\" (known: {string.Join(", ", ImpactEffect.Kinds.Keys)}); leave it out for none");
    }
}
