using System.Collections;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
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
                if (manager!.OnRewardGain.TryGetValue(key, out var ev)) ev.RemoveListener(handler);
            if (track != null) manager!.OnAnyRewardGain.RemoveListener(track);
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

    private Action<int, Values> HandlerOf(KeyCode code) => code switch
    {
        KeyCode.General_MoreCoin => (n, v) => { if (TryValue(v, "Coin", out float x)) CoinMultiplier = 1f + x * n / 100f; },
        KeyCode.General_MoreXP => (n, v) => { if (TryValue(v, "XP", out float x)) XPMultiplier = 1f + x * n / 100f; },
        KeyCode.General_MoreDMGToNear => (n, v) => { if (TryValue(v, "DMG", out float x)) DamageToNearMultiplier = 1f + x * n / 100f; },
        KeyCode.Unit_Dodge => (n, v) => { if (TryValue(v, "Dodge", out float x)) UnitDodgeChance = x * n / 100f; },
        KeyCode.Unit_Explode => (n, v) => { if (TryValue(v, "HPDMG", out float x)) UnitExplodeDamageMultiplier = 1f + x * n / 100f; },
        >= KeyCode.Building_VanguardHQ and <= KeyCode.Building_SamurAIHQ => (n, v) => NewBuilding(v),
        KeyCode.Gate_HP => (n, v) => { if (TryValue(v, "HP", out float x)) GateHealth(x); },
        KeyCode.Gate_HPRegen => (n, v) => { if (TryValue(v, "Regen", out float x)) GateRegen(x); },
        KeyCode.Gate_ReflectDMG => (n, v) => GateReflect(),
        KeyCode.LaserCanon_Power or KeyCode.Turret_Power or KeyCode.WaveEmitter_Power or KeyCode.ZapTower_Power
            or KeyCode.RepairBay_Power => (n, v) => BuildingStat(v, "Power", SessionStat.Power),
        KeyCode.LaserCanon_Frequency or KeyCode.Turret_Frequency or KeyCode.RepairBay_Frequency
            or KeyCode.KamikazeHQ_Frequency => (n, v) => BuildingStat(v, "Frequency", SessionStat.Frequency),
        KeyCode.LaserCanon_Range or KeyCode.Turret_Range or KeyCode.WaveEmitter_Range or KeyCode.RepairBay_Range
            or KeyCode.GunnerHQ_UnitRange => (n, v) => BuildingStat(v, "Range", SessionStat.Range),
        KeyCode.LaserCanon_CooldownReduction or KeyCode.ZapTower_CooldownReduction
            or KeyCode.RepairBay_CooldownReduction => (n, v) => BuildingStat(v, "CDReduction", SessionStat.Cooldown),
        KeyCode.VanguardHQ_UnitHP or KeyCode.KamikazeHQ_UnitHP or KeyCode.SamurAIHQ_UnitHP => (n, v) => UnitStat(v, "UnitHP", SessionStat.UnitHP),
        KeyCode.VanguardHQ_UnitFrequency => (n, v) => UnitStat(v, "UnitFrequency", SessionStat.UnitFrequency),
        KeyCode.GunnerHQ_UnitPower or KeyCode.SamurAIHQ_UnitPower => (n, v) => UnitStat(v, "UnitPower", SessionStat.UnitPower),
        KeyCode.GunnerHQ_UnitRicochet => (n, v) => UnitStat(v, "UnitRicochet", SessionStat.Ricochet),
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
            return ZVSessionRewardManager.Instance?.CountOf(name.Replace("CountOf", "", StringComparison.Ordinal)) ?? 0;
        return 0f;
    }

    private static bool GameDataReady => _Core.General.Data.GameData.Current != null;

    public void TrackReward(ZVSessionRewardSO card)
    {
        int count = manager.IsAlive() ? manager!.CountOf(card) : 0;
        AnalyticsManager.CustomCountEvent(card.HasKey("Special") ? "SpecialReward" : "Reward", card.Name, count);
    }

    /// <summary>The toast's line for a gained card: its number and what it raises, or "+ " and its name.</summary>
    public static string GetRewardText(ZVSessionRewardSO card)
    {
        var rewards = ZVSessionRewardManager.Instance;
        string? key = rewards != null && rewards.TryGetKey(card, out var k) ? k : null;
        var (valueName, suffix) = key switch
        {
            nameof(KeyCode.Gate_HP) => ("HP", " Gate HP"),
            nameof(KeyCode.Gate_HPRegen) => ("Regen", " Gate HP Regen"),
            nameof(KeyCode.Gate_ReflectDMG) => (null, "Gate Reflect DMG"),
            nameof(KeyCode.General_MoreCoin) => ("Coin", " More Blue Chips"),
            nameof(KeyCode.General_MoreXP) => ("XP", " More XP"),
            nameof(KeyCode.General_MoreDMGToNear) => ("DMG", " More DMG to Nearby"),
            nameof(KeyCode.LaserCanon_Frequency) => ("Frequency", " Laser ATK Speed"),
            nameof(KeyCode.LaserCanon_Power) => ("Power", " Laser DMG"),
            nameof(KeyCode.RepairBay_Power) => ("Power", " Repair Heal"),
            nameof(KeyCode.RepairBay_Frequency) => ("Frequency", " Repair Speed"),
            nameof(KeyCode.Unit_Dodge) => ("Dodge", " Unit Dodge"),
            nameof(KeyCode.VanguardHQ_UnitHP) => ("UnitHP", " Vanguard HP"),
            nameof(KeyCode.GunnerHQ_UnitPower) => ("UnitPower", " Gunner DMG"),
            _ => ((string?)"", (string?)null),
        };
        if (key == nameof(KeyCode.Gate_ReflectDMG)) return suffix!;
        // a card without the value its line needs falls back on its name rather than failing
        if (suffix != null && valueName != null && card.TryGetValue(valueName, out var value) && value != null)
            return value.TextValue + suffix;
        return "+ " + card.DisplayName;
    }
}
