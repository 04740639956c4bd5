using System.Text.Json.Serialization;
using Zorvik.ZVUpgrade;

namespace _Core.Home.UpgradeSystem.Buildings;

/// <summary>A building kind's home upgrade levels; level l uses entry l, endless past the authored ones.</summary>
public sealed class BuildingUpgrades
{
    [JsonRequired]
    public UpgradeData[] Upgrades { get; set; } = Array.Empty<UpgradeData>();

    [JsonRequired]
    public UpgradeData DefaultUpgrade { get; set; } = new();

    /// <summary>-1: no limit. Limits only lookups of authored levels.</summary>
    public int MaxLevel { get; set; } = -1;

    public UpgradeData? this[int index] =>
        EndlessTable.Read(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, nameof(BuildingUpgrades));

    public bool IsMaxLevel(int index) => EndlessTable.IsMaxLevel(MaxLevel, index);

    /// <summary>Whether <paramref name="towerCurrency"/> covers the next level's cost; false where there is none.</summary>
    public bool CanUpgrade(int index, int towerCurrency) =>
        EndlessTable.Next(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, nameof(BuildingUpgrades)) is { } next
        && next.CanUpgrade(towerCurrency);

    private static readonly Func<UpgradeData, UpgradeData, int, UpgradeData> AddStep = static (row, step, count) => row.Add(step, count);

    public sealed class UpgradeData
    {
        /// <summary>The stat multiplier at this level.</summary>
        [JsonRequired]
        public float Value { get; set; } = 1f;

        /// <summary>Tower currency to reach this level.</summary>
        [JsonRequired]
        public int Cost { get; set; }

        /// <summary>Soft currency to reach this level.</summary>
        [JsonRequired]
        public int CoinCost { get; set; }

        public bool CanUpgrade(int towerCurrency) => towerCurrency >= Cost;

        public UpgradeData Add(UpgradeData step, int count) => new()
        {
            Value = Value + step.Value * count,
            Cost = EndlessTable.SaturatingAdd(Cost, step.Cost, count),
            CoinCost = EndlessTable.SaturatingAdd(CoinCost, step.CoinCost, count),
        };
    }
}
