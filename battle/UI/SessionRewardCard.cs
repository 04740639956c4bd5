using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVSessionRewards.UI;

namespace _Core.Game.UI;

/// <summary>
/// The battle's reward card: the framework's card with a look chosen by the card's "Style_" value
/// (a card the player has never seen wears "New", except a tower), a ribbon, and stars for the
/// gains so far and the one this choice would add.
/// </summary>
public sealed class SessionRewardCard : ZVSessionRewardCard
{
    public Image? label;
    public Image? background;
    public Image[] stars = Array.Empty<Image>();
    public RewardStyleDictionary styles = new();

    /// <summary>What the card shows beside its ribbon (the style's name), when it has such a label.</summary>
    public Label? labelText;

    /// <summary>The style in force after the last <see cref="SetReward"/>.</summary>
    public string StyleName { get; private set; } = "Default";

    private Tween showTween;

    public override void SetReward(ZVSessionRewardSO reward)
    {
        base.SetReward(reward);

        var manager = ZVSessionRewardManager.Instance;
        string key = manager != null && manager.TryGetKey(reward, out var k) ? k : reward.Name;
        bool seen = PrefsHandler.IsCardSeen(key);
        PrefsHandler.SetCardSeen(key, true);

        var fallback = styles.TryGetValue("Default", out var d) ? d : new RewardStyle();
        var style = fallback;
        string name = "Default";
        bool isTower = false;
        foreach (var (valueName, _) in reward.Values)
        {
            if (!valueName.StartsWith(StylePrefix, StringComparison.Ordinal)) continue;
            if (!TryStyleOf(valueName, out string styleName, out var found)) continue;
            style = found;
            name = styleName;
            isTower = styleName == "Tower";
            break;
        }
        if (!seen && !isTower && styles.TryGetValue("New", out var fresh))
        {
            style = fresh;
            name = "New";
        }
        StyleName = name;

        if (background.IsAlive()) background.Sprite = SpriteOf(style.Background ?? fallback.Background);
        if (label.IsAlive())
        {
            var ribbon = SpriteOf(style.Label ?? fallback.Label);
            label.Sprite = ribbon;
            label.SceneObject.SetActive(ribbon != null);
            if (labelText.IsAlive()) labelText.Text = RibbonText(name);
        }

        int n = manager?.CountOf(reward) ?? 0;
        for (int i = 0; i < stars.Length; i++)
        {
            if (!stars[i].IsAlive()) continue;
            string? sprite = i < n || reward.IsSingleTime ? style.Star ?? fallback.Star
                : i == n ? style.NextStar ?? fallback.NextStar
                : style.EmptyStar ?? fallback.EmptyStar;
            stars[i].Sprite = SpriteOf(sprite);
        }

        PlayShowAnimation();
    }

    private const string StylePrefix = "Style_";

    // the data's few names, each worked out once: a card shown makes no string
    private static readonly Dictionary<string, string> ribbonTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// The look a value names ("Style_Unit" names "Unit"), answered with the look's own name: the
    /// name is matched in place, so a card first shown mid-battle makes no string for it.
    /// </summary>
    private bool TryStyleOf(string valueName, out string styleName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RewardStyle? style)
    {
        // the name is the value's with every "Style_" taken out
        Span<char> buffer = valueName.Length <= 256 ? stackalloc char[valueName.Length] : new char[valueName.Length];
        int length = 0;
        var rest = valueName.AsSpan();
        for (int at; (at = rest.IndexOf(StylePrefix, StringComparison.Ordinal)) >= 0; rest = rest[(at + StylePrefix.Length)..])
        {
            rest[..at].CopyTo(buffer[length..]);
            length += at;
        }
        rest.CopyTo(buffer[length..]);
        length += rest.Length;

        var wanted = buffer[..length];
        foreach (var (key, value) in styles)
        {
            if (!wanted.SequenceEqual(key)) continue;
            styleName = key;
            style = value;
            return true;
        }
        styleName = "";
        style = null;
        return false;
    }

    private static string RibbonText(string style) => style switch
    {
        "New" => "NEW",
        "Tower" => "TOWER",
        "Unit" => "UNIT",
        "Gate" => "GATE",
        "Epic" => "EPIC",
        _ => ribbonTexts.TryGetValue(style, out var text) ? text : ribbonTexts[style] = style.ToUpperInvariant(),
    };

    private void PlayShowAnimation()
    {
        if (showTween.IsActive) showTween.Kill();
        Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        showTween = Transform.DoScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetUnscaled().SetLink(SceneObject);
    }

    private static Sprite? SpriteOf(string? name) => name != null && Sprites.TryGet(name, out var s) ? s : null;

    /// <summary>Sprite names of one look; an unset one falls back to the "Default" look's.</summary>
    public sealed class RewardStyle
    {
        public string? Background { get; set; }
        public string? Label { get; set; }
        public string? Star { get; set; }
        public string? NextStar { get; set; }
        public string? EmptyStar { get; set; }
    }

    public sealed class RewardStyleDictionary : SerializedDictionary<string, RewardStyle>
    {
    }
}
