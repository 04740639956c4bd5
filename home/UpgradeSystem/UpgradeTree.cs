using System.Text.Json.Serialization;
using Zorvik.ZVUpgrade;

namespace _Core.Home.UpgradeSystem;

/// <summary>
/// The ordered rows of permanent upgrades. Each row raises one kind by one step at a price;
/// past the authored rows the last row plus one step per row, so the tree never ends.
/// </summary>
public sealed class UpgradeTree
{
    [JsonRequired]
    public UpgradeData[] Upgrades { get; set; } = Array.Empty<UpgradeData>();

    /// <summary>The step added per row past the authored ones; its type is the kind of every extrapolated row.</summary>
    [JsonRequired]
    public UpgradeData DefaultUpgrade { get; set; } = new();

    /// <summary>-1: no limit. Limits only lookups of authored rows.</summary>
    public int MaxLevel { get; set; } = -1;

    /// <summary>Row <paramref name="index"/>; null for an authored row at or past a non-negative <see cref="MaxLevel"/>.</summary>
    public UpgradeData? this[int index] =>
        EndlessTable.Read(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, nameof(UpgradeTree));

    public bool IsMaxLevel(int index) => EndlessTable.IsMaxLevel(MaxLevel, index);

    /// <summary>Whether <paramref name="currency"/> buys the row after <paramref name="index"/>; false where there is none.</summary>
    public bool CanUpgrade(int index, int currency) =>
        EndlessTable.Next(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, nameof(UpgradeTree)) is { } next
        && next.CanUpgrade(currency);

    private static readonly Func<UpgradeData, UpgradeData, int, UpgradeData> AddStep = static (row, step, count) => row.Add(step, count);

    public sealed class UpgradeData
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
