using System.Numerics;
using _Core.Game.Combat.Defence;

namespace _Core.Game.Combat;

/// <summary>
/// How a unit keeps or picks what it fights: enemies take the nearest ally in reach or else the
/// Gate, allies the nearest enemy anywhere. It writes the unit's target and distance.
/// </summary>
internal sealed class UnitTargeting
{
    private readonly Unit unit;

    public UnitTargeting(Unit unit) => this.unit = unit;

    /// <summary>Keep the current target whatever its distance (set when struck by a unit on the way).</summary>
    public bool IgnoreDistance;

    public void Reset() => IgnoreDistance = false;

    /// <summary>Keeps, or else picks, a target; <paramref name="condition"/> filters candidates.</summary>
    public void Check(Func<Unit, bool>? condition)
    {
        var current = unit.CurrentTarget;
        if (current != null && current.IsAlive && Passes(current, condition))
        {
            MeasureDistance();
            if (unit.CurrentTargetDistance <= unit.CurrentStats.AttackRange || IgnoreDistance) return;
        }

        unit.CurrentTarget = null;
        unit.CurrentTargetDistance = Unit.UnknownDistance;
        var manager = UnitManager.Instance;
        if (manager == null) return;

        if (unit.IsEnemy) ChooseForEnemy(manager, condition);
        else ChooseForAlly(manager, condition);
    }

    private static bool Passes(ITargetable target, Func<Unit, bool>? condition) =>
        condition == null || (target is Unit u && condition(u));

    private void ChooseForEnemy(UnitManager manager, Func<Unit, bool>? condition)
    {
        var me = unit.Position;
        float reach = 1.5f * unit.CurrentStats.AttackRange;
        Unit? chosen = null;
        var allies = manager.ActiveAllies;
        for (int i = 0; i < allies.Count; i++)
        {
            var ally = allies[i];
            float d = Vector2.Distance(me, ally.Position);
            if (d > reach || d > unit.CurrentTargetDistance) continue;
            if (condition != null && !condition(ally)) continue;
            chosen = ally;
            unit.CurrentTarget = ally;
            unit.CurrentTargetDistance = d; // ties go to the later ally
        }

        var gate = Unit.TheGate;
        if (gate == null) return;
        if (chosen != null && MathF.Abs(gate.Position.Y - me.Y) > MathF.Abs(chosen.Position.Y - me.Y)) return;
        unit.CurrentTarget = gate;
        unit.CurrentTargetDistance = Vector2.Distance(me, gate.Position);
    }

    private void ChooseForAlly(UnitManager manager, Func<Unit, bool>? condition)
    {
        var enemies = manager.ActiveEnemies;
        var me = unit.Position;
        Unit? best = null;
        float bestSq = float.PositiveInfinity;
        // a linear minimum, the earlier enemy winning ties, as a stable sort would give
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            float dSq = Vector2.DistanceSquared(me, enemy.Position);
            if (!(dSq < bestSq)) continue;
            if (condition != null && !condition(enemy)) continue;
            best = enemy;
            bestSq = dSq;
        }
        unit.CurrentTarget = best;
    }

    /// <summary>To the Gate vertically (it spans the field's width), to a unit in a straight line.</summary>
    private void MeasureDistance()
    {
        var target = unit.CurrentTarget;
        if (target is Gate gate) unit.CurrentTargetDistance = MathF.Abs(gate.Position.Y - unit.Position.Y);
        else if (target != null) unit.CurrentTargetDistance = Vector2.Distance(unit.Position, target.Position);
    }
}
