using System.Text.Json.Serialization;

namespace Zorvik.ZVUpgrade;

/// <summary>A row of an endless upgrade table: it knows its price and how to step on.</summary>
public interface IEndlessRow<TRow> where TRow : class
{
    /// <summary>A new row <paramref name="count"/> steps of <paramref name="step"/> on; costs saturate instead of wrapping.</summary>
    TRow Add(TRow step, int count);

    bool CanUpgrade(int currency);
}

/// <summary>
/// The shape shared by the upgrade branches, the building upgrades and the upgrade tree:
/// authored rows in <see cref="Upgrades"/>, <see cref="DefaultUpgrade"/> added once per level past
/// the end, and a cap that only hides authored rows.
/// </summary>
public abstract class EndlessUpgradeTable<TRow> where TRow : class, IEndlessRow<TRow>
{
    private static readonly Func<TRow, TRow, int, TRow> AddStep = static (row, step, count) => row.Add(step, count);

    [JsonRequired]
    public TRow[] Upgrades { get; set; } = Array.Empty<TRow>();

    /// <summary>Added once per level past the end of <see cref="Upgrades"/>.</summary>
    [JsonRequired]
    public TRow DefaultUpgrade { get; set; } = null!;

    /// <summary>-1: no cap. A cap hides authored levels at or past it, never extrapolated ones.</summary>
    public int MaxLevel { get; set; } = -1;

    /// <summary>Level <paramref name="index"/>; null for an authored level hidden by the cap.</summary>
    public TRow? this[int index] => EndlessTable.Read(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, GetType().Name);

    public bool IsMaxLevel(int index) => EndlessTable.IsMaxLevel(MaxLevel, index);

    /// <summary>
    /// Whether <paramref name="currency"/> buys the level after <paramref name="index"/>. False at the
    /// cap and also just below a cap inside the table, where the next level does not exist.
    /// </summary>
    public bool CanUpgrade(int index, int currency) =>
        EndlessTable.Next(Upgrades, DefaultUpgrade, MaxLevel, index, AddStep, GetType().Name) is { } next
        && next.CanUpgrade(currency);
}
