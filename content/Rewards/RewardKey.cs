/*
 * Gives each reward card effect a numbered key and maps that key to the names of the card values
 * its effect reads. ValuesRead is a pure switch over the enum: keys whose effects read the same
 * values share an arm, and a key with no arm gets an empty array rather than an error. A new key
 * that reads card values therefore needs an arm as well as a member, or its values go unreported.
 */
namespace _Core.Content;

/// <summary>The card keys: each member's name is its card's key in the reward table.</summary>
public enum RewardKey
{
    None = 0,
    General_MoreCoin = 1,
    General_MoreXP = 2,
    General_MoreDMGToNear = 3,
    /// <summary>
    /// The Building_ keys all fall to the default arm of ValuesRead; which building a card places
    /// comes from its TowerID or DeployerID value, as RewardOfferRules reads it.
    /// </summary>
    Building_VanguardHQ = 100,
    Building_GunnerHQ = 101,
    Building_LaserCanon = 102,
    Building_RepairBay = 103,
    Building_Turret = 104,
    Building_KamikazeHQ = 105,
    Building_WaveEmitter = 106,
    Building_Tesla = 107,
    Building_Bomber = 108,
    Building_SamurAIHQ = 109,
    Gate_HP = 200,
    Gate_HPRegen = 201,
    Gate_ReflectDMG = 202,
    LaserCanon_Frequency = 300,
    LaserCanon_Power = 301,
    LaserCanon_Range = 302,
    LaserCanon_CooldownReduction = 303,
    Turret_Frequency = 304,
    Turret_Power = 305,
    Turret_Range = 306,
    WaveEmitter_Power = 307,
    WaveEmitter_Range = 308,
    ZapTower_Power = 309,
    ZapTower_CooldownReduction = 310,
    RepairBay_Power = 400,
    RepairBay_Frequency = 401,
    RepairBay_Range = 402,
    RepairBay_CooldownReduction = 403,
    /// <summary>
    /// Numbers from here on interleave between buildings (601 and 603 here, 602 and 604 for
    /// GunnerHQ), so check the whole enum for a free one: a repeated number makes two names the
    /// same key.
    /// </summary>
    VanguardHQ_UnitHP = 601,
    VanguardHQ_UnitFrequency = 603,
    GunnerHQ_UnitPower = 602,
    /// <summary>
    /// Reads the plain "Range" value, as the tower range keys do, and not "NeedsDeployer", which
    /// UnitPower and UnitRicochet also read.
    /// </summary>
    GunnerHQ_UnitRange = 604,
    GunnerHQ_UnitRicochet = 605,
    KamikazeHQ_UnitHP = 607,
    /// <summary>
    /// Shares the "Frequency" arm with the towers, whereas VanguardHQ_UnitFrequency reads
    /// "UnitFrequency" and "NeedsDeployer".
    /// </summary>
    KamikazeHQ_Frequency = 608,
    SamurAIHQ_UnitHP = 609,
    SamurAIHQ_UnitPower = 610,
    Unit_Dodge = 600,
    Unit_Explode = 606,
}

/// <summary>What each reward key's effect reads from its card.</summary>
public static class RewardKeys
{
    /// <summary>The card values the key's effect reads (the load-time check holds the cards to them).</summary>
    public static string[] ValuesRead(RewardKey code) => code switch
    {
        RewardKey.General_MoreCoin => new[] { "Coin" },
        RewardKey.General_MoreXP => new[] { "XP" },
        RewardKey.General_MoreDMGToNear => new[] { "DMG" },
        RewardKey.Gate_HP => new[] { "HP" },
        RewardKey.Gate_HPRegen => new[] { "Regen" },
        RewardKey.LaserCanon_Power or RewardKey.Turret_Power or RewardKey.WaveEmitter_Power or RewardKey.ZapTower_Power
            or RewardKey.RepairBay_Power => new[] { "Power" },
        RewardKey.LaserCanon_Frequency or RewardKey.Turret_Frequency or RewardKey.RepairBay_Frequency
            or RewardKey.KamikazeHQ_Frequency => new[] { "Frequency" },
        RewardKey.LaserCanon_Range or RewardKey.Turret_Range or RewardKey.WaveEmitter_Range or RewardKey.RepairBay_Range
            or RewardKey.GunnerHQ_UnitRange => new[] { "Range" },
        RewardKey.LaserCanon_CooldownReduction or RewardKey.ZapTower_CooldownReduction
            or RewardKey.RepairBay_CooldownReduction => new[] { "CDReduction" },
        RewardKey.VanguardHQ_UnitHP or RewardKey.KamikazeHQ_UnitHP or RewardKey.SamurAIHQ_UnitHP => new[] { "UnitHP", "NeedsDeployer" },
        RewardKey.VanguardHQ_UnitFrequency => new[] { "UnitFrequency", "NeedsDeployer" },
        RewardKey.GunnerHQ_UnitPower or RewardKey.SamurAIHQ_UnitPower => new[] { "UnitPower", "NeedsDeployer" },
        RewardKey.GunnerHQ_UnitRicochet => new[] { "UnitRicochet", "NeedsDeployer" },
        RewardKey.Unit_Dodge => new[] { "Dodge" },
        RewardKey.Unit_Explode => new[] { "HPDMG" },
        _ => Array.Empty<string>(),
    };
}
