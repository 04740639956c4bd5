using System.Text.Json.Serialization;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVSessionRewards;

namespace _Core.Content;

// The top level of each data file. Each holds one kind of asset; the assets name each other.

internal sealed class DifficultiesFile
{
    [JsonRequired]
    public List<DifficultyData> Difficulties { get; set; } = new();
}

internal sealed class UnitsFile
{
    [JsonRequired]
    public List<UnitConfig> Units { get; set; } = new();
}

internal sealed class ProjectilesFile
{
    [JsonRequired]
    public List<TowerProjectileConfig> Projectiles { get; set; } = new();
}

internal sealed class WavesFile
{
    [JsonRequired]
    public List<Wave> Waves { get; set; } = new();
}

internal sealed class LevelsFile
{
    [JsonRequired]
    public List<LevelData> Levels { get; set; } = new();
}

internal sealed class BuildingsFile
{
    [JsonRequired]
    public List<BuildingConfig> BuildingList { get; set; } = new();
}

internal sealed class UpgradesFile
{
    [JsonRequired]
    [JsonPropertyName("upgradeBranches")]
    public UpgradeBranchDictionary UpgradeBranches { get; set; } = new();

    [JsonRequired]
    [JsonPropertyName("upgradeIcons")]
    public UpgradeSpriteDictionary UpgradeIcons { get; set; } = new();
}

internal sealed class RewardsFile
{
    /// <summary>Every card asset: the table's cards, their follow-ups and the buildings' upgrade cards.</summary>
    [JsonRequired]
    public List<ZVSessionRewardSO> Cards { get; set; } = new();

    /// <summary>The reward table: card key to card name.</summary>
    [JsonRequired]
    public CardTable SessionRewards { get; set; } = new();

    public sealed class CardTable : SerializedDictionary<string, string>
    {
    }
}
