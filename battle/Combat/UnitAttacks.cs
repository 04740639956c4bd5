using System.Numerics;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;

namespace _Core.Game.Combat;

/// <summary>What a unit does when its target is in reach and its cooldown is over; one per behaviour.</summary>
internal abstract class UnitAttack
{
    protected readonly Unit Unit;

    protected UnitAttack(Unit unit) => Unit = unit;

    public abstract void Act();

    /// <summary>Ends whatever the attack keeps running (a dash); the others have nothing to stop.</summary>
    public virtual void Stop()
    {
    }

    public virtual bool IsBusy => false;

    /// <summary>The behaviour of the kind this object was made for.</summary>
    public CombatBehavior Behavior { get; private set; }

    public static UnitAttack Create(Unit unit, CombatBehavior behavior)
    {
        UnitAttack made = behavior switch
        {
            CombatBehavior.Melee => new MeleeAttack(unit),
            CombatBehavior.Ranged => new RangedAttack(unit),
            CombatBehavior.Explode => new ExplodeAttack(unit),
            CombatBehavior.Dash => new DashAttack(unit),
            _ => new PlainAttack(unit),
        };
        made.Behavior = behavior;
        return made;
    }

    protected void MeleeLook()
    {
        ATKMeleeEffect.GetFromPool()?.Set(Unit.Config.MeleeEffectType, Unit.Transform.Position);
        Unit.PlaySound(SoundConfig.Instance?.VanguardMelee, SoundConfig.Instance?.VanguardMeleeID ?? 0, 0.05f, true);
    }
}

/// <summary>A behaviour the data does not name: one plain hit on the target.</summary>
internal sealed class PlainAttack : UnitAttack
{
    public PlainAttack(Unit unit) : base(unit)
    {
    }

    public override void Act()
    {
        if (Unit.CurrentTarget != null) Unit.Attack(Unit.CurrentTarget);
    }
}

/// <summary>A hit on the target, and with an owner's extra targets one on each of the nearest others.</summary>
internal sealed class MeleeAttack : UnitAttack
{
    private readonly List<Unit> hitList = new();
    private readonly Func<Unit, bool> notInHitList;

    public MeleeAttack(Unit unit) : base(unit) => notInHitList = u => !hitList.Contains(u);

    public override void Act()
    {
        var first = Unit.CurrentTarget;
        if (first != null) Unit.Attack(first);
        var owner = Unit.Owner;
        if (owner != null && owner.TargetCount >= 2)
        {
            hitList.Clear();
            if (first is Unit u) hitList.Add(u);
            for (int i = 0; i < owner.TargetCount; i++)
            {
                Unit.CheckTarget(notInHitList);
                if (Unit.CurrentTarget is not Unit next || !next.IsAlive) break;
                hitList.Add(next);
                Unit.Attack(next);
            }
            hitList.Clear();
        }
        MeleeLook();
    }
}

/// <summary>Shots that fly onto the target and bounce on to the nearest enemy not yet hit.</summary>
internal sealed class RangedAttack : UnitAttack
{
    private const float ProjectileSpeed = 5f;

    public RangedAttack(Unit unit) : base(unit)
    {
    }

    public override void Act()
    {
        if (Unit.CurrentTarget == null || Unit.CurrentTarget.transform == null) return;
        int shots = Unit.Owner?.TargetCount ?? 1;
        int ricochets = Unit.Owner?.SessionRicochetCount ?? 0;
        for (int i = 0; i < shots; i++)
            if (Unit.CurrentTarget is { IsAlive: true } target) Ricochet(Unit.Position, target, ricochets, null);
        if (!Unit.IsEnemy) Unit.PlaySound(SoundConfig.Instance?.LaserShoot, SoundConfig.Instance?.LaserShootID ?? 0, 0.035f, false);
    }

    private void Ricochet(Vector2 from, ITargetable? target, int ricochetCount, List<Transform>? hitTargets)
    {
        if (ricochetCount < 0 || target == null || !target.IsAlive) return;
        ricochetCount--;
        var shot = ATKRangedEffect.GetFromPool();
        if (shot == null) return;
        var hit = RicochetHit.Of(shot);
        hit.Aim(this, target, ricochetCount, hitTargets);
        shot.Set(Unit.Config.RangedEffectType, new Vector3(from, 0f));
        shot.MoveTo(target.transform, ProjectileSpeed, hit.Landed);
    }

    /// <summary>The landing of one shot: hurt what it struck, then bounce to the nearest enemy not yet hit.</summary>
    public bool RicochetOn(ITargetable target, int ricochetCount, List<Transform> hitTargets)
    {
        Unit.Attack(target);
        var manager = UnitManager.Instance;
        if (manager == null) return false;
        Unit? next = null;
        float best = float.PositiveInfinity;
        var struck = target.Position;
        var enemies = manager.ActiveEnemies;
        float range = Unit.CurrentStats.AttackRange;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || hitTargets.Contains(e.Transform)) continue;
            float d = Vector2.Distance(struck, e.Position);
            if (d > range || !(d < best)) continue;
            next = e;
            best = d;
        }
        if (next == null || ricochetCount < 0) return false;
        Ricochet(struck, next, ricochetCount, hitTargets);
        return true;
    }

    // one shot of a ricochet chain on its way: what its landing needs, kept on the pooled shot it
    // flies with (a shot flies once at a time), with the chain's struck targets so far, so a shot
    // fired makes nothing
    private sealed class RicochetHit
    {
        private RangedAttack owner = null!;
        private ITargetable target = null!;
        private int ricochetCount;
        private readonly List<Transform> hitTargets = new(8);
        public readonly Action Landed;

        private RicochetHit() => Landed = Land;

        public static RicochetHit Of(ATKRangedEffect shot) => shot.Landing as RicochetHit ?? (RicochetHit)(shot.Landing = new RicochetHit());

        // the targets struck before this shot, then its own
        public void Aim(RangedAttack by, ITargetable at, int ricochets, List<Transform>? struckBefore)
        {
            aims++;
            owner = by;
            target = at;
            ricochetCount = ricochets;
            // a shot home before its landing's bounce may fly that bounce itself, its list going on
            if (!ReferenceEquals(struckBefore, hitTargets))
            {
                hitTargets.Clear();
                if (struckBefore != null) hitTargets.AddRange(struckBefore);
            }
            hitTargets.Add(at.transform);
        }

        private int aims;

        private void Land()
        {
            var (attack, struck, left, aimed) = (owner, target, ricochetCount, aims);
            owner = null!;
            target = null!;
            // the shooter still aims at something alive, as when the shot left
            if (attack.Unit.CurrentTarget is { IsAlive: true }) attack.RicochetOn(struck, left, hitTargets);
            if (aims == aimed) hitTargets.Clear();
        }
    }
}

/// <summary>A kamikaze: hurts every opposing unit within its radius (and the Gate it reached), then dies.</summary>
internal sealed class ExplodeAttack : UnitAttack
{
    public ExplodeAttack(Unit unit) : base(unit)
    {
    }

    public override void Act()
    {
        var manager = UnitManager.Instance;
        if (manager != null)
        {
            // a death takes the unit off its list at once: walk a copy, in the manager's scratch,
            // which is as big as every unit made (a blast within a blast gets one of its own)
            var copy = manager.BlastCopy.Count == 0 ? manager.BlastCopy : new List<Unit>();
            var list = Unit.IsEnemy ? manager.ActiveAllies : manager.ActiveEnemies;
            for (int i = 0; i < list.Count; i++) copy.Add(list[i]);
            try
            {
                var me = Unit.Position;
                for (int i = 0; i < copy.Count; i++)
                    if (Vector2.Distance(me, copy[i].Position) <= Unit.CurrentStats.DamageRadius) Unit.Attack(copy[i]);
            }
            finally
            {
                copy.Clear();
            }
        }
        // a kamikaze that reached the Gate blows a hole in it, not only in the units around it
        if (Unit.CurrentTarget is Gate gate && Unit.CurrentTargetDistance <= Unit.CurrentStats.AttackRange) Unit.Attack(gate);

        var blast = UnitExplosionEffect.GetFromPool();
        if (blast != null)
        {
            blast.Transform.Position = Unit.Transform.Position;
            float scale = Unit.Owner?.DamageRadiusMultiplier ?? 1f;
            blast.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        Unit.PlaySound(SoundConfig.Instance?.kamikazeBoom, SoundConfig.Instance?.kamikazeBoomID ?? 0, 0.05f, true);
        Unit.Die();
    }
}

/// <summary>A lunge past the target with the hitbox on; with an owner's extra targets, on to the next ones.</summary>
internal sealed class DashAttack : UnitAttack
{
    private Sequence? dashTween;
    // the wait for each leg's move, re-armed on the same handle, made with the unit: a dash starts no new routine
    private Routine wait = new();
    private readonly LegDone legDone = new();
    private readonly Action nextLeg;
    // one dash's struck targets and the callbacks of its moves, kept from dash to dash
    private readonly List<ITargetable> dashHits = new(4);
    private readonly Func<Unit, bool> notHit;
    private readonly Action hitboxOn, hitboxOff;
    private ITargetable? previous;
    private int legs, leg;

    public DashAttack(Unit unit) : base(unit)
    {
        notHit = u => !dashHits.Contains(u);
        hitboxOn = () => unit.DamageCollider?.SceneObject.SetActive(true);
        hitboxOff = () => unit.DamageCollider?.SceneObject.SetActive(false);
        nextLeg = NextLeg;
    }

    public override bool IsBusy => wait is { IsRunning: true };

    public override void Act()
    {
        // a dash still running finishes first
        if (IsBusy) return;
        MeleeLook();
        var unit = Unit;
        legs = unit.Owner?.TargetCount ?? 1;
        dashHits.Clear();
        if (unit.CurrentTarget != null) dashHits.Add(unit.CurrentTarget);
        previous = unit.CurrentTarget;
        leg = 0;
        Leg();
    }

    public override void Stop()
    {
        wait.Stop();
        dashTween?.Kill(false);
        dashTween = null;
        Unit.DamageCollider?.SceneObject.SetActive(false);
    }

    private void Leg()
    {
        var unit = Unit;
        if (unit.CurrentTarget == null)
        {
            End();
            return;
        }
        var to = unit.CurrentTarget.Position - unit.Position;
        var dir = to.Length() > 1e-5f ? Vector2.Normalize(to) : Vector2.Zero;
        var end = unit.Position + dir * 1.5f * unit.CurrentStats.AttackRange;
        float duration = System.Math.Clamp(0.85f * legs / MathF.Max(unit.CurrentStats.AttackSpeed, Unit.MinAttackRate), 0.25f, 0.5f);
        var seq = Tween.Sequence();
        seq.Append(unit.Transform.DoMove(new Vector3(end, 0f), duration).SetEase(Ease.OutBack));
        if (unit.DamageCollider != null)
        {
            seq.InsertCallback(0f, hitboxOn);
            seq.AppendCallback(hitboxOff);
        }
        seq.AppendInterval(0.05f);
        seq.SetTarget(unit);
        dashTween = seq;
        legDone.Move = seq;
        // resumed as a routine waiting on the move would be, in the routines' order
        wait = unit.StartWait(legDone, nextLeg, wait);
    }

    private void NextLeg()
    {
        dashTween = null;
        var unit = Unit;
        if (leg >= legs - 1)
        {
            End();
            return;
        }
        unit.CheckTarget(notHit);
        if (unit.CurrentTarget is { IsAlive: true } next)
        {
            if (Vector2.Distance(unit.Position, next.Position) > unit.CurrentStats.AttackRange)
            {
                unit.CurrentTarget = previous;
                if (previous is not { IsAlive: true })
                {
                    End();
                    return;
                }
            }
            else
            {
                dashHits.Add(next);
                previous = next;
            }
        }
        else
        {
            unit.CurrentTarget = previous;
            if (previous is not { IsAlive: true })
            {
                End();
                return;
            }
        }
        leg++;
        if (leg >= legs)
        {
            End();
            return;
        }
        Leg();
    }

    private void End()
    {
        dashHits.Clear();
        previous = null;
    }

    // done once the leg's move has completed or was killed, as a routine waiting on it would see
    private sealed class LegDone : IWaitable
    {
        public Sequence Move;

        public bool IsDone => !Move.IsActive || Move.IsComplete;
    }
}
