using System.Text.Json.Serialization;

namespace _Core.Content;

// A unit kind's data types, stored in UnitConfig; the battle's Unit component acts on them.

public enum TrailType
{
    None = 0,
    Dash = 1,
}

/// <summary>How a unit kind fights.</summary>
public enum CombatBehavior
{
    Melee = 0,
    Ranged = 1,
    Explode = 2,
    Dash = 3,
}

/// <summary>A unit kind's base stats; every unit owns a copy.</summary>
public sealed class UnitStats
{
    public UnitStats()
    {
    }

    public UnitStats(UnitStats other)
    {
        Health = other.Health;
        DamageTakenModifier = other.DamageTakenModifier;
        Damage = other.Damage;
        AttackSpeed = other.AttackSpeed;
        Behavior = other.Behavior;
        AttackRange = other.AttackRange;
        DamageRadius = other.DamageRadius;
        MovementSpeed = other.MovementSpeed;
    }

    [JsonRequired]
    public float Health { get; set; } = 100f;

    /// <summary>Factor on every damage taken.</summary>
    public float DamageTakenModifier { get; set; } = 1f;

    [JsonRequired]
    public float Damage { get; set; } = 10f;

    /// <summary>Actions per second.</summary>
    [JsonRequired]
    public float AttackSpeed { get; set; } = 1f;

    [JsonRequired]
    public CombatBehavior Behavior { get; set; } = CombatBehavior.Melee;

    [JsonRequired]
    public float AttackRange { get; set; } = 1f;

    /// <summary>Radius of the Explode behaviour.</summary>
    public float DamageRadius { get; set; }

    /// <summary>Top speed in world units per second.</summary>
    [JsonRequired]
    public float MovementSpeed { get; set; } = 1f;

    [JsonIgnore]
    public bool IsRanged => Behavior == CombatBehavior.Ranged;

    /// <summary>Anything but Ranged: Explode and Dash fight up close too.</summary>
    [JsonIgnore]
    public bool IsMelee => Behavior != CombatBehavior.Ranged;
}
