/*
 * Gives every reward card a key and describes the keys in two tables: SubscriptionOrder sets their
 * sequence, and ValuesRead names the card values an effect reads. SubscriptionOrder follows its
 * own grouping, buildings first, not the numbers of the enum. A new key therefore needs a member,
 * a place in that array and, if its effect reads values, an arm in ValuesRead, because a key
 * without an arm gets an empty array.
 */
namespace _Core.Game.General;

public sealed partial class SessionRewardHandler
{
    /// <summary>The card keys: each member's name is its card's key in the reward table.</summary>
    public enum KeyCode
    {
        /// <summary>
        /// Stands for no card: it is absent from SubscriptionOrder, and ValuesRead gives it an
        /// empty array.
        /// </summary>
        None = 0,
        /// <summary>
        /// The general multipliers are set afresh from the gain count, not added to: a Coin value
        /// of 10 at count 3 gives 1 + 10 * 3 / 100 = 1.3.
        /// </summary>
        General_MoreCoin = 1,
        General_MoreXP = 2,
        General_MoreDMGToNear = 3,
        /// <summary>
        /// The building cards share one effect, NewBuilding; which building appears depends on the
        /// card's TowerID or DeployerID, not on the key.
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
        /// <summary>
        /// Gate amounts ignore the gain count, since each gain passes its own amount to the Gate.
        /// </summary>
        Gate_HP = 200,
        Gate_HPRegen = 201,
        Gate_ReflectDMG = 202,
        /// <summary>
        /// The key picks only the stat; the buildings that receive it come from the card's
        /// NeedsTower and NeedsDeployer values.
        /// </summary>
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
        VanguardHQ_UnitHP = 601,
        VanguardHQ_UnitFrequency = 603,
        GunnerHQ_UnitPower = 602,
        /// <summary>
        /// Despite its name this goes through BuildingStat and reads "Range", so NeedsDeployer is
        /// optional here, unlike for the unit keys handled by UnitStat.
        /// </summary>
        GunnerHQ_UnitRange = 604,
        GunnerHQ_UnitRicochet = 605,
        KamikazeHQ_UnitHP = 607,
        /// <summary>
        /// Raises the building's own frequency, not the unit frequency that
        /// VanguardHQ_UnitFrequency raises.
        /// </summary>
        KamikazeHQ_Frequency = 608,
        SamurAIHQ_UnitHP = 609,
        SamurAIHQ_UnitPower = 610,
        /// <summary>
        /// Built up from 0, not 1: a Dodge value of 5 at count 2 gives a chance of 0.1.
        /// </summary>
        Unit_Dodge = 600,
        /// <summary>
        /// The multiplier is 0 until the first gain, then 1 + HPDMG * count / 100, so an HPDMG of
        /// 50 at count 1 gives 1.5.
        /// </summary>
        Unit_Explode = 606,
    }

    /// <summary>The order the handlers are added in.</summary>
    internal static readonly KeyCode[] SubscriptionOrder =
    {
        KeyCode.Building_VanguardHQ, KeyCode.Building_GunnerHQ, KeyCode.Building_LaserCanon, KeyCode.Building_RepairBay,
        KeyCode.Building_Turret, KeyCode.Building_KamikazeHQ, KeyCode.Building_WaveEmitter, KeyCode.Building_Tesla,
        KeyCode.Building_Bomber, KeyCode.Building_SamurAIHQ,
        KeyCode.General_MoreCoin, KeyCode.General_MoreXP, KeyCode.General_MoreDMGToNear,
        KeyCode.Gate_HP, KeyCode.Gate_HPRegen, KeyCode.Gate_ReflectDMG,
        KeyCode.LaserCanon_Power, KeyCode.LaserCanon_Frequency, KeyCode.LaserCanon_Range, KeyCode.LaserCanon_CooldownReduction,
        KeyCode.Turret_Power, KeyCode.Turret_Frequency, KeyCode.Turret_Range,
        KeyCode.WaveEmitter_Power, KeyCode.WaveEmitter_Range, KeyCode.ZapTower_Power, KeyCode.ZapTower_CooldownReduction,
        KeyCode.RepairBay_Power, KeyCode.RepairBay_Frequency, KeyCode.RepairBay_Range, KeyCode.RepairBay_CooldownReduction,
        KeyCode.Unit_Dodge, KeyCode.Unit_Explode, KeyCode.VanguardHQ_UnitHP, KeyCode.VanguardHQ_UnitFrequency,
        KeyCode.GunnerHQ_UnitPower, KeyCode.GunnerHQ_UnitRange, KeyCode.GunnerHQ_UnitRicochet,
        KeyCode.KamikazeHQ_UnitHP, KeyCode.KamikazeHQ_Frequency, KeyCode.SamurAIHQ_UnitHP, KeyCode.SamurAIHQ_UnitPower,
    };

    /// <summary>The card values the key's effect reads (the load-time check holds the cards to them).</summary>
    internal static string[] ValuesRead(KeyCode code) => code switch
    {
        KeyCode.General_MoreCoin => new[] { "Coin" },
        KeyCode.General_MoreXP => new[] { "XP" },
        KeyCode.General_MoreDMGToNear => new[] { "DMG" },
        KeyCode.Gate_HP => new[] { "HP" },
        KeyCode.Gate_HPRegen => new[] { "Regen" },
        KeyCode.LaserCanon_Power or KeyCode.Turret_Power or KeyCode.WaveEmitter_Power or KeyCode.ZapTower_Power
            or KeyCode.RepairBay_Power => new[] { "Power" },
        KeyCode.LaserCanon_Frequency or KeyCode.Turret_Frequency or KeyCode.RepairBay_Frequency
            or KeyCode.KamikazeHQ_Frequency => new[] { "Frequency" },
        KeyCode.LaserCanon_Range or KeyCode.Turret_Range or KeyCode.WaveEmitter_Range or KeyCode.RepairBay_Range
            or KeyCode.GunnerHQ_UnitRange => new[] { "Range" },
        KeyCode.LaserCanon_CooldownReduction or KeyCode.ZapTower_CooldownReduction
            or KeyCode.RepairBay_CooldownReduction => new[] { "CDReduction" },
        KeyCode.VanguardHQ_UnitHP or KeyCode.KamikazeHQ_UnitHP or KeyCode.SamurAIHQ_UnitHP => new[] { "UnitHP", "NeedsDeployer" },
        KeyCode.VanguardHQ_UnitFrequency => new[] { "UnitFrequency", "NeedsDeployer" },
        KeyCode.GunnerHQ_UnitPower or KeyCode.SamurAIHQ_UnitPower => new[] { "UnitPower", "NeedsDeployer" },
        KeyCode.GunnerHQ_UnitRicochet => new[] { "UnitRicochet", "NeedsDeployer" },
        KeyCode.Unit_Dodge => new[] { "Dodge" },
        KeyCode.Unit_Explode => new[] { "HPDMG" },
        _ => Array.Empty<string>(),
    };
}
