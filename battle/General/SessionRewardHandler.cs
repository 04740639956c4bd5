using System.Collections;
using _Core.General.Managers;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVSessionRewards;
using Values = Zorvik.ZVSessionRewards.ZVSessionRewardSO.SessionRewardValueDictionary;

namespace _Core.Game.General;

/// <summary>
/// What each reward card does in a battle: one handler per card key, added to the reward manager's
/// per-key gain events, plus the battle-wide multipliers those handlers set, the provider of the
/// cards' custom values and the analytics count of every gain. Effects last for the battle.
/// </summary>
public sealed partial class SessionRewardHandler : Singleton<SessionRewardHandler>
{
    public float CoinMultiplier { get; internal set; } = 1f;
    public float XPMultiplier { get; internal set; } = 1f;
    public float DamageToNearMultiplier { get; internal set; } = 1f;
    public float UnitDodgeChance { get; internal set; }
    public float UnitExplodeDamageMultiplier { get; internal set; }

    // What units and the wallet read when the scene has no handler: a battle with no card gained.
    public static float DodgeChance => Instance is { } h ? h.UnitDodgeChance : 0f;
    public static float NearMultiplier => Instance is { } h ? h.DamageToNearMultiplier : 1f;
    public static float AllyExplodeMultiplier => Instance is { } h ? h.UnitExplodeDamageMultiplier : 0f;
    public static float Coins => Instance is { } h ? h.CoinMultiplier : 1f;

    /// <summary>True once the handlers are added (the opening offer waits for it).</summary>
    public bool IsListening { get; private set; }

    private ZVSessionRewardManager? manager;
    private readonly List<(string Key, Action<int, Values> Handler)> subscribed = new();
    private Action<ZVSessionRewardSO>? track;

    protected override IEnumerator? StartRoutine() => Listen();

    private IEnumerator Listen()
    {
        yield return CoroutineHelper.WaitUntil(static () => ZVSessionRewardManager.Instance != null);
        manager = ZVSessionRewardManager.Instance!;
        ListenSessionRewards(manager);
        // one provider per battle: this battle's replaces the last one's
        ZVSessionRewardValue.GetCustomValue = CustomValue;
        track = TrackReward;
        manager.OnAnyRewardGain.AddListener(track);
        IsListening = true;
    }

    protected override void OnDestroy()
    {
        if (manager.IsAlive())
        {
            foreach (var (key, handler) in subscribed)
                if (manager.OnRewardGain.TryGetValue(key, out var ev)) ev.RemoveListener(handler);
            if (track != null) manager.OnAnyRewardGain.RemoveListener(track);
        }
        subscribed.Clear();
        base.OnDestroy();
    }

    /// <summary>Adds each key's handler; a key missing from the table is logged and the others still subscribe.</summary>
    internal void ListenSessionRewards(ZVSessionRewardManager rewards)
    {
        foreach (var code in SubscriptionOrder)
        {
            string key = code.ToString();
            if (!rewards.OnRewardGain.TryGetValue(key, out var ev))
            {
                Log.Warning($"SessionRewardHandler: the reward table has no card under \"{key}\"; that card does nothing.");
                continue;
            }
            var handler = HandlerOf(code);
            ev.AddListener(handler);
            subscribed.Add((key, handler));
        }
    }

    private Action<int, Values> HandlerOf(RewardKey code) => code switch
    {
        RewardKey.General_MoreCoin => (n, v) => { if (TryValue(v, "Coin", out float x)) CoinMultiplier = 1f + x * n / 100f; },
        RewardKey.General_MoreXP => (n, v) => { if (TryValue(v, "XP", out float x)) XPMultiplier = 1f + x * n / 100f; },
        RewardKey.General_MoreDMGToNear => (n, v) => { if (TryValue(v, "DMG", out float x)) DamageToNearMultiplier = 1f + x * n / 100f; },
        RewardKey.Unit_Dodge => (n, v) => { if (TryValue(v, "Dodge", out float x)) UnitDodgeChance = x * n / 100f; },
        RewardKey.Unit_Explode => (n, v) => { if (TryValue(v, "HPDMG", out float x)) UnitExplodeDamageMultiplier = 1f + x * n / 100f; },
        >= RewardKey.Building_VanguardHQ and <= RewardKey.Building_SamurAIHQ => (n, v) => NewBuilding(v),
        RewardKey.Gate_HP => (n, v) => { if (TryValue(v, "HP", out float x)) GateHealth(x); },
        RewardKey.Gate_HPRegen => (n, v) => { if (TryValue(v, "Regen", out float x)) GateRegen(x); },
        RewardKey.Gate_ReflectDMG => (n, v) => GateReflect(),
        RewardKey.LaserCanon_Power or RewardKey.Turret_Power or RewardKey.WaveEmitter_Power or RewardKey.ZapTower_Power
            or RewardKey.RepairBay_Power => (n, v) => BuildingStat(v, "Power", SessionStat.Power),
        RewardKey.LaserCanon_Frequency or RewardKey.Turret_Frequency or RewardKey.RepairBay_Frequency
            or RewardKey.KamikazeHQ_Frequency => (n, v) => BuildingStat(v, "Frequency", SessionStat.Frequency),
        RewardKey.LaserCanon_Range or RewardKey.Turret_Range or RewardKey.WaveEmitter_Range or RewardKey.RepairBay_Range
            or RewardKey.GunnerHQ_UnitRange => (n, v) => BuildingStat(v, "Range", SessionStat.Range),
        RewardKey.LaserCanon_CooldownReduction or RewardKey.ZapTower_CooldownReduction
            or RewardKey.RepairBay_CooldownReduction => (n, v) => BuildingStat(v, "CDReduction", SessionStat.Cooldown),
        RewardKey.VanguardHQ_UnitHP or RewardKey.KamikazeHQ_UnitHP or RewardKey.SamurAIHQ_UnitHP => (n, v) => UnitStat(v, "UnitHP", SessionStat.UnitHP),
        RewardKey.VanguardHQ_UnitFrequency => (n, v) => UnitStat(v, "UnitFrequency", SessionStat.UnitFrequency),
        RewardKey.GunnerHQ_UnitPower or RewardKey.SamurAIHQ_UnitPower => (n, v) => UnitStat(v, "UnitPower", SessionStat.UnitPower),
        RewardKey.GunnerHQ_UnitRicochet => (n, v) => UnitStat(v, "UnitRicochet", SessionStat.Ricochet),
        _ => static (n, v) => { },
    };

    /// <summary>The session field a building or unit card raises.</summary>
    internal enum SessionStat { Power, Frequency, Range, Cooldown, UnitHP, UnitFrequency, UnitPower, Ricochet }

    private static bool TryValue(Values values, string name, out float value)
    {
        if (values.TryGetValue(name, out var v) && v != null)
        {
            value = v.Value;
            return true;
        }
        value = 0;
        return false;
    }

    // The effects on the battle's buildings, Gate and units live beside those.
    partial void NewBuilding(Values values);
    partial void GateHealth(float amount);
    partial void GateRegen(float amount);
    partial void GateReflect();
    partial void BuildingStat(Values values, string amountName, SessionStat stat);
    partial void UnitStat(Values values, string amountName, SessionStat stat);

    /// <summary>Numbers a card's text or value may ask for by name.</summary>
    internal static float CustomValue(string name)
    {
        if (name == "GateHP") return GameDataReady ? ConfigManager.GetUpgradeValue(UpgradeType.GateHP) : 0f;
        if (name.StartsWith("CountOf", StringComparison.Ordinal))
            return ZVSessionRewardManager.Instance?.CountOf(CountedKey(name)) ?? 0;
        return 0f;
    }

    // a card's text reads its numbers every time it is shown: each name's key is worked out once
    private static readonly Dictionary<string, string> countedKeys = new(StringComparer.Ordinal);

    private static string CountedKey(string name)
    {
        if (!countedKeys.TryGetValue(name, out var key)) countedKeys[name] = key = name.Replace("CountOf", "", StringComparison.Ordinal);
        return key;
    }

    private static bool GameDataReady => GameData.Current != null;

    public void TrackReward(ZVSessionRewardSO card)
    {
        int count = manager.IsAlive() ? manager.CountOf(card) : 0;
        AnalyticsManager.CustomCountEvent(card.HasKey("Special") ? "SpecialReward" : "Reward", card.Name, count);
    }

    /// <summary>The toast's line for a gained card: its number and what it raises, or "+ " and its name.</summary>
    public static string GetRewardText(ZVSessionRewardSO card)
    {
        Span<char> text = stackalloc char[256];
        int n = WriteRewardText(card, text);
        return n >= 0 ? new string(text[..n]) : RewardTextString(card);
    }

    /// <summary><see cref="GetRewardText"/> written into <paramref name="text"/>, so a gain's toast makes no string; its length, or -1 when it does not fit.</summary>
    public static int WriteRewardText(ZVSessionRewardSO card, Span<char> text)
    {
        var (valueName, suffix) = RewardLine(card, out string? key);
        if (key == nameof(RewardKey.Gate_ReflectDMG)) return Put(text, 0, suffix!);
        if (suffix != null && valueName != null && card.TryGetValue(valueName, out var value) && value != null)
        {
            int n = value.FormatText(text);
            return n < 0 ? -1 : Put(text, n, suffix);
        }
        int m = Put(text, 0, "+ ");
        return m < 0 ? -1 : Put(text, m, card.DisplayName);
    }

    private static int Put(Span<char> text, int at, string part)
    {
        if (at + part.Length > text.Length) return -1;
        part.CopyTo(text[at..]);
        return at + part.Length;
    }

    private static string RewardTextString(ZVSessionRewardSO card)
    {
        var (valueName, suffix) = RewardLine(card, out string? key);
        if (key == nameof(RewardKey.Gate_ReflectDMG)) return suffix!;
        // a card without the value its line needs falls back on its name rather than failing
        if (suffix != null && valueName != null && card.TryGetValue(valueName, out var value) && value != null)
            return value.TextValue + suffix;
        return "+ " + card.DisplayName;
    }

    private static (string? ValueName, string? Suffix) RewardLine(ZVSessionRewardSO card, out string? key)
    {
        var rewards = ZVSessionRewardManager.Instance;
        key = rewards != null && rewards.TryGetKey(card, out var k) ? k : null;
        return key switch
        {
            nameof(RewardKey.Gate_HP) => ("HP", " Gate HP"),
            nameof(RewardKey.Gate_HPRegen) => ("Regen", " Gate HP Regen"),
            nameof(RewardKey.Gate_ReflectDMG) => (null, "Gate Reflect DMG"),
            nameof(RewardKey.General_MoreCoin) => ("Coin", " More Blue Chips"),
            nameof(RewardKey.General_MoreXP) => ("XP", " More XP"),
            nameof(RewardKey.General_MoreDMGToNear) => ("DMG", " More DMG to Nearby"),
            nameof(RewardKey.LaserCanon_Frequency) => ("Frequency", " Laser ATK Speed"),
            nameof(RewardKey.LaserCanon_Power) => ("Power", " Laser DMG"),
            nameof(RewardKey.RepairBay_Power) => ("Power", " Repair Heal"),
            nameof(RewardKey.RepairBay_Frequency) => ("Frequency", " Repair Speed"),
            nameof(RewardKey.Unit_Dodge) => ("Dodge", " Unit Dodge"),
            nameof(RewardKey.VanguardHQ_UnitHP) => ("UnitHP", " Vanguard HP"),
            nameof(RewardKey.GunnerHQ_UnitPower) => ("UnitPower", " Gunner DMG"),
            _ => ((string?)"", (string?)null),
        };
    }
}
