using System.Text.Json.Serialization;
using Zorvik.ZVUpgrade;

namespace _Core.Content;

/// <summary>A building kind's home upgrade levels; level l uses entry l, endless past the authored ones.</summary>
public sealed class BuildingUpgrades : EndlessUpgradeTable<BuildingUpgrades.UpgradeData>
{
    public sealed class UpgradeData : IEndlessRow<UpgradeData>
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
