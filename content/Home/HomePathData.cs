using System.Text.Json.Serialization;
using Gatehold.Engine;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Content;

/// <summary>
/// The home screen's own values (data/home.json): the level path's themes and ornaments, the
/// daily stage's cool-down and bonus level, and the levels that open the home screen's parts.
/// </summary>
public sealed class HomePathData
{
    /// <summary>Reached level from which the quests button shows.</summary>
    public int QuestOpenLevel { get; set; } = 1;

    /// <summary>Reached level from which the daily-stage button shows.</summary>
    public int DailyStageOpenLevel { get; set; } = 1;

    /// <summary>Length of the daily stage's cool-down, in hours.</summary>
    public int DailyStageHours { get; set; } = 24;

    /// <summary>Index of the level the daily stage asks for.</summary>
    [JsonRequired]
    public int DailyBonusLevel { get; set; }

    /// <summary>The level that opened the daily stage's bonus level, linked at load.</summary>
    [JsonIgnore]
    public LevelData? DailyBonusLevelData { get; set; }

    /// <summary>Reached level that unlocks each footer tab; tabs not listed have no level lock.</summary>
    public TabUnlockDictionary TabUnlocks { get; set; } = new();

    /// <summary>Levels per ornament tile of the decorative column.</summary>
    public float LevelPerOrnament { get; set; } = 2f;

    /// <summary>Height of one ornament tile, in reference pixels.</summary>
    public float TileHeight { get; set; } = 420f;

    /// <summary>Height of the fade that carries a stretch's colour up over the next one.</summary>
    public float TransitionHeight { get; set; } = 160f;

    /// <summary>
    /// The themes by level key, ascending: the entry with key k covers the levels from the previous
    /// key (0 for the first) up to but not including k, and the whole list repeats every last key.
    /// </summary>
    [JsonRequired]
    public LevelOrnaments Themes { get; set; } = new();

    public sealed class TabUnlockDictionary : SerializedDictionary<HomeTab, int>
    {
    }

    public sealed class LevelOrnaments : SerializedDictionary<int, LevelOrnamentData>
    {
    }

    /// <summary>One theme: the tile picture, the stretch's background and the transition after it.</summary>
    public sealed class LevelOrnamentData
    {
        [JsonRequired]
        public string Ornament { get; set; } = "";

        [JsonRequired]
        public string OrnamentBG { get; set; } = "";

        public Color OrnamentBGColor { get; set; } = Color.White;

        [JsonRequired]
        public string OrnamentBGTransition { get; set; } = "";

        public Color TransitionColor { get; set; } = Color.White;
    }
}
