using System.Text.Json.Serialization;
using Zorvik.ZVExperience;

namespace _Core.Content;

/// <summary>
/// The data files' classes described at build time, so a start reads them without the reader
/// working out each class by reflection first (that was most of the data's reading time).
/// Every top level of <see cref="DataLoader.Entries"/> is listed here; what they hold follows.
/// </summary>
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(DifficultiesFile))]
[JsonSerializable(typeof(UnitsFile))]
[JsonSerializable(typeof(ProjectilesFile))]
[JsonSerializable(typeof(WavesFile))]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(BuildingsFile))]
[JsonSerializable(typeof(RewardsFile))]
[JsonSerializable(typeof(UpgradesFile))]
[JsonSerializable(typeof(UpgradeTree))]
[JsonSerializable(typeof(ZVExperienceBranch))]
[JsonSerializable(typeof(QuestConfig))]
[JsonSerializable(typeof(BattleExperienceData))]
[JsonSerializable(typeof(HomePathData))]
// nested classes of the same name, told apart
[JsonSerializable(typeof(TowerProjectileConfig.Type), TypeInfoPropertyName = "ProjectileType")]
[JsonSerializable(typeof(MissionReward.Type), TypeInfoPropertyName = "MissionRewardType")]
[JsonSerializable(typeof(BuildingUpgrades.UpgradeData), TypeInfoPropertyName = "BuildingUpgradeData")]
[JsonSerializable(typeof(BuildingUpgrades.UpgradeData[]), TypeInfoPropertyName = "BuildingUpgradeDataArray")]
[JsonSerializable(typeof(UpgradeTree.UpgradeData), TypeInfoPropertyName = "TreeUpgradeData")]
[JsonSerializable(typeof(UpgradeTree.UpgradeData[]), TypeInfoPropertyName = "TreeUpgradeDataArray")]
[JsonSerializable(typeof(Zorvik.ZVUpgrade.ZVUpgradeBranch.UpgradeData), TypeInfoPropertyName = "BranchUpgradeData")]
[JsonSerializable(typeof(Zorvik.ZVUpgrade.ZVUpgradeBranch.UpgradeData[]), TypeInfoPropertyName = "BranchUpgradeDataArray")]
internal sealed partial class DataJsonContext : JsonSerializerContext
{
}
