using System.Text.Json.Serialization;
using Zorvik.ZVUpgrade;

namespace _Core.Content;

/// <summary>
/// The ordered rows of permanent upgrades. Each row raises one kind by one step at a price;
/// past the authored rows the last row plus one step per row, so the tree never ends.
/// </summary>
public sealed class UpgradeTree : EndlessUpgradeTable<UpgradeTree.UpgradeData>
{
    /// <summary>
    /// The locks of the tree screen, by ascending row: each holds back its row and every row above it
    /// until the shown player level reaches its level.
    /// </summary>
    public List<LockedRowData> LockedRows { get; set; } = new();

    public sealed class LockedRowData
    {
        /// <summary>The first row the lock holds back.</summary>
        [JsonRequired]
        public int Row { get; set; }

        /// <summary>The shown player level (stored level + 1) that opens it.</summary>
        [JsonRequired]
        public int Level { get; set; }
    }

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
