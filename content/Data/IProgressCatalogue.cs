namespace _Core.Content;

/// <summary>What the stored progress needs to know of the loaded data for its resets.</summary>
public interface IProgressCatalogue
{
    /// <summary>Every building kind's ID, in data order.</summary>
    IReadOnlyList<string> BuildingIds { get; }

    /// <summary>Every reward-card key.</summary>
    IReadOnlyList<string> CardKeys { get; }
}
