using System.Numerics;
using _Core.Game.Effects;
using _Core.Game.General;

namespace _Core.Game.Combat;

/// <summary>
/// The blast some deaths set off around the dead unit: an enemy killed by a deployer's unit whose
/// building explodes its kills, or an ally when the battle's card makes allies explode.
/// </summary>
internal sealed class UnitDeathBlast
{
    private const float Radius = 1.5f;

    private readonly Unit unit;
    private readonly List<Unit> copy = new();

    public UnitDeathBlast(Unit unit) => this.unit = unit;

    public void OnEnemyKilled(ITargetable? source)
    {
        if (source is not Unit { Config.FactionType: UnitConfig.Faction.Ally } killer || killer.Owner == null) return;
        float fraction = killer.Owner.EnemyExplodeOnDeath;
        if (!(fraction > 0f)) return;
        Explode(UnitManager.Instance?.ActiveEnemies, killer.CurrentStats.Damage * fraction);
    }

    public void OnAllyDied()
    {
        float multiplier = SessionRewardHandler.AllyExplodeMultiplier;
        if (!(multiplier > 0f)) return;
        Explode(UnitManager.Instance?.ActiveEnemies, unit.CurrentStats.Health * multiplier);
    }

    private void Explode(List<Unit>? targets, float damage)
    {
        var effect = UnitExplosionEffect.GetFromPool();
        if (effect != null) effect.Transform.Position = unit.Transform.Position;
        if (targets == null) return;
        // a death takes the unit off the list at once: walk a copy (one death explodes once)
        copy.Clear();
        copy.AddRange(targets);
        var me = unit.Position;
        for (int i = 0; i < copy.Count; i++)
            if (Vector2.Distance(me, copy[i].Position) <= Radius) copy[i].TakeDamage(damage, unit);
        copy.Clear();
    }
}
