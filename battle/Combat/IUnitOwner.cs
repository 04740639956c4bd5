using _Core.Game.Combat.Defence;

namespace _Core.Game.Combat;

/// <summary>
/// What a unit reads of the deployer that spawned it: the battle's building implements this
/// with its own members of these names.
/// </summary>
public interface IUnitOwner
{
    /// <summary>Targets of each of the unit's actions (1 without the upgrade).</summary>
    int TargetCount { get; }

    /// <summary>Extra ricochets of the unit's ranged attacks.</summary>
    int SessionRicochetCount { get; }

    /// <summary>Factor on the unit's attack range.</summary>
    float RangeMultiplier { get; }

    /// <summary>Factor on the unit's explode radius and its effect's size.</summary>
    float DamageRadiusMultiplier { get; }

    /// <summary>Fraction of the unit's damage an enemy it kills explodes for; 0 for none.</summary>
    float EnemyExplodeOnDeath { get; }

    float SessionUnitHPMultiplier { get; }

    float SessionUnitPowerMultiplier { get; }

    /// <summary>Divider of the unit's attack interval: its attack speed is multiplied by it.</summary>
    float SessionUnitFrequencyDivider { get; }

    /// <summary>The deployer's stats in force (unit power and health factors).</summary>
    DeployerStats? CurrentDeployerStats { get; }
}
