using System.Text.Json.Serialization;

namespace Zorvik.ZVUpgrade;

/// <summary>Cost and value of each level of one permanent upgrade, endless past its table.</summary>
public sealed class ZVUpgradeBranch
{
    [JsonRequired]
    public UpgradeData[] Upgrades { get; set; } = Array.Empty<UpgradeData>();

    /// <summary>Added once per level past the end of <see cref="Upgrades"/>.</summary>
    [JsonRequired]
    public UpgradeData DefaultUpgrade { get; set; } = new();

    /// <summary>-1: no cap. A cap hides authored levels at or past it, never extrapolated ones.</summary>
    public int MaxLevel { get; set; } = -1;

    /// <summary>Level <paramref name="index"/>; null for an authored level hidden by the cap.</summary>
    public UpgradeData? this[int index] =>
        EndlessTable.Read(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, nameof(ZVUpgradeBranch));

    public bool IsMaxLevel(int index) => EndlessTable.IsMaxLevel(MaxLevel, index);

    /// <summary>
    /// Whether <paramref name="currency"/> buys the level after <paramref name="index"/>. False at the
    /// cap and also just below a cap inside the table, where the next level does not exist.
    /// </summary>
    public bool CanUpgrade(int index, int currency) =>
        EndlessTable.Next(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, nameof(ZVUpgradeBranch)) is { } next
        && next.CanUpgrade(currency);

    private static readonly Func<UpgradeData, UpgradeData, int, UpgradeData> AddStep = static (row, step, count) => row.Add(step, count);

    public sealed class UpgradeData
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
