using System.Text.Json.Serialization;
using Zorvik.ZVUpgrade;

namespace _Core.Home.UpgradeSystem;

/// <summary>
/// The ordered rows of permanent upgrades. Each row raises one kind by one step at a price;
/// past the authored rows the last row plus one step per row, so the tree never ends.
/// </summary>
public sealed class UpgradeTree : EndlessUpgradeTable<UpgradeTree.UpgradeData>
{
    public sealed class UpgradeData : IEndlessRow<UpgradeData>
    {
        [JsonRequired]
        public UpgradeType Type { get; set; }

        /// <summary>The row's number as authored; carried into extrapolated rows.</summary>
        public int Index { get; set; }

        /// <summary>Slot currency for a Slot row, soft currency otherwise.</summary>
        [JsonRequired]
        public int Cost { get; set; }

        public bool CanUpgrade(int currency) => currency >= Cost;

        /// <summary>A new row <paramref name="count"/> steps on, of the step's kind; the cost saturates instead of wrapping.</summary>
        public UpgradeData Add(UpgradeData step, int count) => new()
        {
            Type = step.Type,
            Index = EndlessTable.SaturatingAdd(Index, 1, count),
            Cost = EndlessTable.SaturatingAdd(Cost, step.Cost, count),
        };
    }
}
