using Zorvik.ZVHelpers.Base;

namespace _Core.Game.Reward;

/// <summary>
/// The battle-wide values that reward cards change. Every value starts where a battle with no
/// card gained stands; the card effects (the reward-card issue) are what write them.
/// </summary>
public partial class SessionRewardHandler : Singleton<SessionRewardHandler>
{
    /// <summary>Chance in [0, 1] that an ally unit ignores a hit.</summary>
    public float UnitDodgeChance { get; set; }

    /// <summary>Factor on damage taken by an enemy within 5 units (vertically) of the Gate.</summary>
    public float DamageToNearMultiplier { get; set; } = 1f;

    /// <summary>An ally unit's death blast as a multiple of its full health; 0 for none.</summary>
    public float UnitExplodeDamageMultiplier { get; set; }

    /// <summary>Factor on every coin gain.</summary>
    public float CoinMultiplier { get; set; } = 1f;

    // What units and the wallet read when the scene has no handler: a battle with no card gained.
    public static float DodgeChance => Instance is { } h ? h.UnitDodgeChance : 0f;
    public static float NearMultiplier => Instance is { } h ? h.DamageToNearMultiplier : 1f;
    public static float AllyExplodeMultiplier => Instance is { } h ? h.UnitExplodeDamageMultiplier : 0f;
    public static float Coins => Instance is { } h ? h.CoinMultiplier : 1f;
}
