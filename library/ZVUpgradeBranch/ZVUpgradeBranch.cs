using System.Text.Json.Serialization;

namespace Zorvik.ZVUpgrade;

/// <summary>Cost and value of each level of one permanent upgrade, endless past its table.</summary>
public sealed class ZVUpgradeBranch : EndlessUpgradeTable<ZVUpgradeBranch.UpgradeData>
{
    public sealed class UpgradeData : IEndlessRow<UpgradeData>
    {
        [JsonRequired]
        public int Cost { get; set; }

        [JsonRequired]
        public float Value { get; set; }

        public bool CanUpgrade(int currency) => currency >= Cost;

        /// <summary>A new level, <paramref name="count"/> steps on; the cost saturates instead of wrapping.</summary>
        public UpgradeData Add(UpgradeData step, int count) => new()
        {
            Cost = EndlessTable.SaturatingAdd(Cost, step.Cost, count),
            Value = Value + step.Value * count,
        };
    }
}
