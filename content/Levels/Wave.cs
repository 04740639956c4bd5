using System.Text.Json.Serialization;

namespace _Core.Content;

/// <summary>
/// A wave: sub-waves spawned one after the other, each a list of unit groups. Pauses add up in
/// spawning order: per unit, after each group, after each sub-wave, after the wave.
/// </summary>
public sealed partial class Wave
{
    /// <summary>The asset's name; levels name their waves by it.</summary>
    [JsonRequired]
    public string Name { get; set; } = "";

    /// <summary>Name of the difficulty curve used for the wave's totals.</summary>
    [JsonRequired]
    [JsonPropertyName("difficulty")]
    public string DifficultyName { get; set; } = "";

    /// <summary>The difficulty curve, linked when the data loads. The battle scales enemies through the configuration instead.</summary>
    [JsonIgnore]
    public DifficultyData Difficulty { get; set; } = null!;

    [JsonRequired]
    public List<SubWave> SubWaves { get; set; } = new();

    /// <summary>Seconds of pause after every sub-wave, added to the sub-wave's own delay.</summary>
    public float SubWaveInterval { get; set; }

    /// <summary>Extra seconds after this wave, added to the level's wave interval.</summary>
    public float WaveDelay { get; set; }

    public override string ToString() => Name;

    public sealed partial class SubWave
    {
        [JsonRequired]
        [JsonPropertyName("units")]
        public List<UnitGroup> Units { get; set; } = new();

        /// <summary>Seconds of pause after every group, added to the group's own delay.</summary>
        public float GroupInterval { get; set; }

        /// <summary>Extra seconds after this sub-wave.</summary>
        public float SubWaveDelay { get; set; }

        public sealed class UnitGroup
        {
            /// <summary>Name of the unit kind spawned.</summary>
            [JsonRequired]
            [JsonPropertyName("Unit")]
            public string UnitName { get; set; } = "";

            /// <summary>The unit kind, linked when the data loads.</summary>
            [JsonIgnore]
            public UnitConfig Unit { get; set; } = null!;

            [JsonRequired]
            public int Count { get; set; }

            /// <summary>Seconds of pause after every unit of the group, the last one included.</summary>
            public float SpawnInterval { get; set; }

            /// <summary>Extra seconds after this group.</summary>
            public float GroupDelay { get; set; }
        }
    }
}
