using System.Text.Json.Serialization;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Content;

/// <summary>One daily quest per value; stored keys use these names.</summary>
public enum QuestType
{
    Dig = 0,
    Kill = 1,
    Merge = 2,
}

/// <summary>What a mission asks for and how its description reads.</summary>
public abstract class MissionData
{
    public enum Target
    {
        DigTiles = 0,
        CollectBottomCoins = 1,
        KillEnemies = 2,
        CollectStageCoins = 3,
        MergePickaxes = 4,
        ReachPickaxeLevel = 5,
    }

    [JsonRequired]
    public Target MissionTarget { get; set; }

    [JsonRequired]
    public int TargetAmount { get; set; }

    public int TargetLevel { get; set; }

    /// <summary>The description template; "{Amount}" and "{Level}" are filled by <see cref="Details"/>.</summary>
    [JsonRequired]
    [JsonPropertyName("details")]
    public string DetailsTemplate { get; set; } = "";

    [JsonIgnore]
    public string Details => DetailsTemplate
        .Replace("{Amount}", TargetAmount.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Replace("{Level}", TargetLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [JsonIgnore]
    public bool HasTargetLevel => MissionTarget == Target.ReachPickaxeLevel;
}

public sealed class QuestMissionData : MissionData
{
    [JsonRequired]
    public int ID { get; set; }

    /// <summary>Sprite name.</summary>
    [JsonRequired]
    public string Icon { get; set; } = "";
}

/// <summary>What claiming a quest pays.</summary>
public sealed class MissionReward
{
    public enum Type
    {
        SoftCurrency = 0,
        Experience = 1,
    }

    [JsonRequired]
    [JsonPropertyName("rewards")]
    public RewardDictionary Rewards { get; set; } = new();

    /// <summary>The amount of that reward; 0 when the reward does not pay it.</summary>
    public int GetReward(Type type) => Rewards.TryGetValue(type, out int amount) ? amount : 0;

    public List<(Type Type, int Amount)> GetRewards()
    {
        var list = new List<(Type, int)>(Rewards.Count);
        foreach (var (type, amount) in Rewards) list.Add((type, amount));
        return list;
    }

    public sealed class RewardDictionary : SerializedDictionary<Type, int>
    {
    }
}

/// <summary>The missions of one quest type and their shared reward.</summary>
public sealed class QuestList
{
    [JsonRequired]
    public MissionReward Reward { get; set; } = new();

    [JsonRequired]
    [JsonPropertyName("quests")]
    public List<QuestMissionData> Quests { get; set; } = new();

    public QuestMissionData this[int index] => Quests[index];

    [JsonIgnore]
    public int Count => Quests.Count;

    // Not IEnumerable on purpose: the serializer would then read the list as a bare array.
    public List<QuestMissionData>.Enumerator GetEnumerator() => Quests.GetEnumerator();
}

public sealed class QuestDictionary : SerializedDictionary<QuestType, QuestList>
{
}

/// <summary>The daily-quest missions and rewards, by quest type.</summary>
public sealed class QuestConfig
{
    [JsonRequired]
    public QuestDictionary Quests { get; set; } = new();
}
