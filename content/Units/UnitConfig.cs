using System.Text.Json.Serialization;

namespace _Core.Content;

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
    public UnitStats Stats { get; set; } = new();

    public TrailType TrailType { get; set; } = TrailType.None;

    public DieEffectType DieEffectType { get; set; }

    public MeleeEffectType MeleeEffectType { get; set; }

    public RangedEffectType RangedEffectType { get; set; }

    /// <summary>Player experience stored when an enemy of this kind dies.</summary>
    public int SoftExperienceOnDeath { get; set; }

    /// <summary>Battle experience when an enemy of this kind dies.</summary>
    public int ExperienceOnDeath { get; set; }

    /// <summary>Battle coins when an enemy of this kind dies.</summary>
    public int CoinsOnDeath { get; set; }

    [JsonIgnore]
    public bool IsRanged => Stats.Behavior == CombatBehavior.Ranged;

    /// <summary>Melee only; <see cref="UnitStats.IsMelee"/> is the wider test.</summary>
    [JsonIgnore]
    public bool IsMelee => Stats.Behavior == CombatBehavior.Melee;

    public override string ToString() => Name;
}
