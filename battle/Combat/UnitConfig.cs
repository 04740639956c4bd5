using System.Text.Json.Serialization;
using _Core.Game.Effects;

namespace _Core.Game.Combat;

/// <summary>One kind of unit: its look, side, base stats, effect looks and kill rewards.</summary>
public sealed class UnitConfig
{
    public enum Faction
    {
        Ally = 0,
        Enemy = 1,
    }

    /// <summary>The asset's name; waves and deployers name their unit kind by it.</summary>
    [JsonRequired]
    public string Name { get; set; } = "";

    /// <summary>Sprite name of the body.</summary>
    [JsonRequired]
    public string Sprite { get; set; } = "";

    [JsonRequired]
    public Faction FactionType { get; set; }

    [JsonRequired]
    public Unit.Stats Stats { get; set; } = new();

    public Unit.TrailType TrailType { get; set; } = Unit.TrailType.None;

    public UnitDieEffect.Type DieEffectType { get; set; }

    public ATKMeleeEffect.Type MeleeEffectType { get; set; }

    public ATKRangedEffect.Type RangedEffectType { get; set; }

    /// <summary>Player experience stored when an enemy of this kind dies.</summary>
    public int SoftExperienceOnDeath { get; set; }

    /// <summary>Battle experience when an enemy of this kind dies.</summary>
    public int ExperienceOnDeath { get; set; }

    /// <summary>Battle coins when an enemy of this kind dies.</summary>
    public int CoinsOnDeath { get; set; }

    [JsonIgnore]
    public bool IsRanged => Stats.Behavior == Unit.Stats.CombatBehavior.Ranged;

    /// <summary>Melee only; <see cref="Unit.Stats.IsMelee"/> is the wider test.</summary>
    [JsonIgnore]
    public bool IsMelee => Stats.Behavior == Unit.Stats.CombatBehavior.Melee;

    public override string ToString() => Name;
}
