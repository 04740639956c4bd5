using System.Text.Json.Serialization;

namespace _Core.Content;

/// <summary>One level: its name and look on the home screen, its waves and extra scene objects.</summary>
public sealed class LevelData
{
    [JsonRequired]
    public string DisplayName { get; set; } = "";

    [JsonRequired]
    public LevelStyle Style { get; set; } = new();

    /// <summary>Names of the waves in play order.</summary>
    [JsonRequired]
    [JsonPropertyName("Waves")]
    public List<string> WaveNames { get; set; } = new();

    /// <summary>The waves in play order, linked when the data loads.</summary>
    [JsonIgnore]
    public List<Wave> Waves { get; set; } = new();

    /// <summary>Seconds of pause after every wave, added to the wave's own delay.</summary>
    public float WaveInterval { get; set; }

    /// <summary>Names of templates copied under the combat area at start (scenery, obstacles).</summary>
    public List<string> Templates { get; set; } = new();

    public override string ToString() => DisplayName;
}

/// <summary>The level's look on the home screen's level path.</summary>
public sealed class LevelStyle
{
    /// <summary>Sprite name.</summary>
    [JsonRequired]
    public string HomeImage { get; set; } = "";

    /// <summary>Sprite name.</summary>
    [JsonRequired]
    public string OrnamentImage { get; set; } = "";
}
