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
    public string Details() => Values.Count == 0 ? DetailsTemplate : new string(DetailsText());

    // the description is filled in these, in turn, so a card shown makes no string
    private static char[] filled = new char[256], filling = new char[256];

    /// <summary>
    /// <see cref="Details"/> as characters, valid until the next call: each value's placeholder is
    /// replaced in turn through the whole text, as <see cref="StringBuilder.Replace(string, string)"/> would.
    /// </summary>
    public ReadOnlySpan<char> DetailsText()
    {
        int length = DetailsTemplate.Length;
        Fit(ref filled, length);
        DetailsTemplate.CopyTo(filled);
        Span<char> value = stackalloc char[128];
        foreach (var (key, v) in Values)
        {
            int valueLength = v.FormatText(value);
            var shown = valueLength >= 0 ? value[..valueLength] : v.TextValue.AsSpan();
            int replacement = HighlightOpen.Length + shown.Length + HighlightClose.Length;
            int n = 0;
            for (int i = 0; i < length;)
            {
                if (IsPlaceholder(filled.AsSpan(i, length - i), key))
                {
                    Fit(ref filling, n + replacement + (length - i));
                    HighlightOpen.CopyTo(filling.AsSpan(n));
                    n += HighlightOpen.Length;
                    shown.CopyTo(filling.AsSpan(n));
                    n += shown.Length;
                    HighlightClose.CopyTo(filling.AsSpan(n));
                    n += HighlightClose.Length;
                    i += key.Length + 2;
                    continue;
                }
                Fit(ref filling, n + 1 + (length - i));
                filling[n++] = filled[i++];
            }
            (filled, filling) = (filling, filled);
            length = n;
        }
        return filled.AsSpan(0, length);
    }

    private static bool IsPlaceholder(ReadOnlySpan<char> at, string key) =>
        at.Length >= key.Length + 2 && at[0] == '{' && at[key.Length + 1] == '}' && at.Slice(1, key.Length).SequenceEqual(key);

    private static void Fit(ref char[] buffer, int length)
    {
        if (buffer.Length >= length) return;
        var bigger = new char[System.Math.Max(length, buffer.Length * 2)];
        buffer.AsSpan().CopyTo(bigger);
        buffer = bigger;
    }

    public override string ToString() => Name;

    public sealed class SessionRewardValueDictionary : SerializedDictionary<string, ZVSessionRewardValue>
    {
    }
}
