using System.Text;
using System.Text.Json.Serialization;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace Zorvik.ZVSessionRewards;

/// <summary>
/// A reward card: texts, when it may enter the pool, its draw weight, collect limits, an optional
/// follow-up card and its named values. What the card does is the game's business, by key.
/// </summary>
public sealed class ZVSessionRewardSO
{
    private const string HighlightOpen = "<color=#5CE25B>";
    private const string HighlightClose = "</color>";

    /// <summary>The asset's own name: how other data refers to it, and the analytics item.</summary>
    [JsonRequired]
    public string Name { get; set; } = "";

    [JsonRequired]
    public string DisplayName { get; set; } = "";

    /// <summary>Leaves the pool after its first gain and brings <see cref="NextReward"/> in.</summary>
    public bool IsSingleTime { get; set; }

    /// <summary>For other cards: the gain count at which the card leaves the pool.</summary>
    public int CollectLimit { get; set; }

    /// <summary>Name of the follow-up card in the data; null for none.</summary>
    [JsonPropertyName("NextReward")]
    public string? NextRewardName { get; set; }

    /// <summary>The follow-up card, linked when the data loads.</summary>
    [JsonIgnore]
    public ZVSessionRewardSO? NextReward { get; set; }

    /// <summary>Sprite name of the card icon.</summary>
    [JsonRequired]
    public string Image { get; set; } = "";

    [JsonIgnore]
    public string PreviewImage => Image;

    /// <summary>Description; each "{key}" of <see cref="Values"/> is filled in by <see cref="Details"/>.</summary>
    [JsonPropertyName("details")]
    public string DetailsTemplate { get; set; } = "";

    /// <summary>Lowest stage (reached level) at which the card can enter the pool.</summary>
    public int AvailableAt { get; set; }

    public int AvailableWavesMin { get; set; }

    /// <summary>Inclusive; 0 keeps the card to the opening offer.</summary>
    public int AvailableWavesMax { get; set; }

    /// <summary>Draw weight: the number of copies the card has in the pool.</summary>
    public int Commonality { get; set; } = 50;

    public SessionRewardValueDictionary Values { get; set; } = new();

    public int Cost { get; set; }

    public bool ShowInInfoScreen { get; set; } = true;

    public int SelectSFXID { get; set; }

    /// <summary>Sound name; null for none.</summary>
    public string? SelectSFX { get; set; }

    public float SelectSFXVolume { get; set; } = 0.5f;

    public string GetTextValue(string key) => Values[key].TextValue;

    public int GetIntValue(string key) => (int)Values[key];

    public float GetFloatValue(string key) => Values[key].Value;

    public bool TryGetValue(string key, out ZVSessionRewardValue value) => Values.TryGetValue(key, out value!);

    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>The description with its placeholders filled and highlighted; unknown placeholders stay.</summary>
    public string Details()
    {
        if (Values.Count == 0) return DetailsTemplate;
        var text = new StringBuilder(DetailsTemplate);
        foreach (var (key, value) in Values)
            text.Replace("{" + key + "}", HighlightOpen + value.TextValue + HighlightClose);
        return text.ToString();
    }

    public override string ToString() => Name;

    public sealed class SessionRewardValueDictionary : SerializedDictionary<string, ZVSessionRewardValue>
    {
    }
}
