using System.Text.Json.Serialization;

namespace _Core.Content;

/// <summary>
/// Enemy health and damage factors by level index. Past the end of a list the factors start
/// over, raised by <see cref="LoopMultiplier"/> for every full pass.
/// </summary>
public sealed class DifficultyData
{
    /// <summary>The asset's name; the configuration and the waves name their curve by it.</summary>
    [JsonRequired]
    public string Name { get; set; } = "";

    /// <summary>Added once for every full pass through a list.</summary>
    public float LoopMultiplier { get; set; } = 0.25f;

    [JsonRequired]
    public List<float> HealthMultipliers { get; set; } = new();

    [JsonRequired]
    public List<float> DamageMultipliers { get; set; } = new();

    public float GetHealthMultiplier(int level) => GetMultiplier(HealthMultipliers, nameof(HealthMultipliers), level);

    public float GetDamageMultiplier(int level) => GetMultiplier(DamageMultipliers, nameof(DamageMultipliers), level);

    private float GetMultiplier(List<float> list, string listName, int level)
    {
        int n = list.Count;
        if (n == 0) throw new InvalidOperationException($"Difficulty '{Name}' has no {listName}.");
        // Level indices are never negative in play; should one arrive, read it as that entry of
        // the first pass rather than fail or give a factor below the list's own.
        int index = ((level % n) + n) % n;
        int loops = level >= 0 ? level / n : 0;
        return GetMultiplier(list[index], loops);
    }

    private float GetMultiplier(float entry, int loops) => entry + LoopMultiplier * loops;

    public override string ToString() => Name;
}
