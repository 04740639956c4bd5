using System.Text.Json.Serialization;

namespace _Core.Content;

/// <summary>The battle's own experience bar (data/battle_experience.json): what each battle level requires.</summary>
public sealed class BattleExperienceData
{
    /// <summary>Entry i is the experience that battle level i + 1 requires.</summary>
    [JsonRequired]
    [JsonPropertyName("experienceLevels")]
    public List<int> ExperienceLevels { get; set; } = new();

    /// <summary>The requirement of every level past the list.</summary>
    [JsonRequired]
    [JsonPropertyName("maxLevelExperience")]
    public int MaxLevelExperience { get; set; }
}
