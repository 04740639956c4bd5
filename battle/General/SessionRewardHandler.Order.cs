namespace _Core.Game.General;

public sealed partial class SessionRewardHandler
{
    /// <summary>The order the handlers are added in.</summary>
    internal static readonly RewardKey[] SubscriptionOrder =
    {
        RewardKey.Building_VanguardHQ, RewardKey.Building_GunnerHQ, RewardKey.Building_LaserCanon, RewardKey.Building_RepairBay,
        RewardKey.Building_Turret, RewardKey.Building_KamikazeHQ, RewardKey.Building_WaveEmitter, RewardKey.Building_Tesla,
        RewardKey.Building_Bomber, RewardKey.Building_SamurAIHQ,
        RewardKey.General_MoreCoin, RewardKey.General_MoreXP, RewardKey.General_MoreDMGToNear,
        RewardKey.Gate_HP, RewardKey.Gate_HPRegen, RewardKey.Gate_ReflectDMG,
        RewardKey.LaserCanon_Power, RewardKey.LaserCanon_Frequency, RewardKey.LaserCanon_Range, RewardKey.LaserCanon_CooldownReduction,
        RewardKey.Turret_Power, RewardKey.Turret_Frequency, RewardKey.Turret_Range,
        RewardKey.WaveEmitter_Power, RewardKey.WaveEmitter_Range, RewardKey.ZapTower_Power, RewardKey.ZapTower_CooldownReduction,
        RewardKey.RepairBay_Power, RewardKey.RepairBay_Frequency, RewardKey.RepairBay_Range, RewardKey.RepairBay_CooldownReduction,
        RewardKey.Unit_Dodge, RewardKey.Unit_Explode, RewardKey.VanguardHQ_UnitHP, RewardKey.VanguardHQ_UnitFrequency,
        RewardKey.GunnerHQ_UnitPower, RewardKey.GunnerHQ_UnitRange, RewardKey.GunnerHQ_UnitRicochet,
        RewardKey.KamikazeHQ_UnitHP, RewardKey.KamikazeHQ_Frequency, RewardKey.SamurAIHQ_UnitHP, RewardKey.SamurAIHQ_UnitPower,
    };
}
