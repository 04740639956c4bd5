using System.Collections;
using System.Globalization;
using System.Numerics;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using _Core.Game.General;
using _Core.Game.Reward;
using _Core.Game.UI;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Physics;
using Gatehold.Engine.Tweening;
using Zorvik.ZVEffects.ValueIndicator;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Game.Combat;

/// <summary>
/// One soldier of a battle. It does nothing on its own: the registry sets it up and steps it
/// once per frame; it picks a target, steers toward it and acts by its kind's behaviour.
/// </summary>
public sealed partial class Unit : Component, ITargetable
{
    /// <summary>Physics layer of unit bodies (towers' projectiles and dash hitboxes touch it).</summary>
    public const string LayerName = "Unit";

    /// <summary>Physics layer of the dash hitbox.</summary>
    public const string HitboxLayerName = "UnitHitbox";

    public const float UnknownDistance = float.MaxValue;

    // An ally that climbs this far up the field comes back just above the Gate.
    private const float TeleportMargin = 1.74f;
    private const float SideMargin = 0.45f;
    private const float NearGateDistance = 5f;
    private const float ExplodeOnDeathRadius = 1.5f;
    private const float ProjectileSpeed = 5f;
    private const float FlashTime = 0.2f;

    // Modifiers may not turn an attack interval infinite or a hit into a heal.
    private const float MinAttackRate = 0.05f;

    public UnitConfig Config = null!;
    public IUnitOwner? Owner;
    public UnitStats CurrentStats = new();
    public float CurrentHealth;
    public ITargetable? CurrentTarget;
    public float CurrentTargetDistance = UnknownDistance;
    public float CurrentCooldown;

    /// <summary>The body sprite, on a child object; turned to face the way the unit goes.</summary>
    public SpriteRenderer SpriteRenderer = null!;

    public WorldBar? healthBar;
    public TrailDictionary trails = new();
    private readonly List<StatModifier> _statModifiers = new();

    /// <summary>x: inner separation radius; y: outer radius, also the obstacle probe's length.</summary>
    public Vector2 AvoidRadius = new(0.35f, 0.7f);

    public float AvoidForce = 1f;
    public float ObstacleAvoidForce = 1f;
    public float SeekForce = 1f;

    /// <summary>The dash hitbox; its object is on only while a dash moves.</summary>
    public CircleCollider2D? DamageCollider;

    private Vector2 _velocity;
    private Vector2 _acceleration;
    private bool _ignoreTargetDistance;
    private Sequence? _dashTween;
    private Routine? _dashRoutine;

    private float flash;
    private readonly List<Unit> hitList = new();
    private readonly List<Unit> opposingCopy = new();
    private Func<Unit, bool>? notInHitList;
    private Action? trailOn;

    private static readonly List<Unit> neighbours = new();
    private static int obstacleMask;

    static Unit() => EngineStatics.Register(() => obstacleMask = 0);

    // ---- ITargetable

    Transform ITargetable.transform => Transform;

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Health above 0 (a NaN health is dead).</summary>
    public bool IsAlive => CurrentHealth > 0f;

    public bool IsTargetInRange => CurrentTargetDistance <= CurrentStats.AttackRange;

    public bool IsMaxHealth => CurrentHealth >= CurrentStats.Health;

    public bool IsRanged => Config.Stats.Behavior == CombatBehavior.Ranged;

    public bool IsDashing => _dashRoutine is { IsRunning: true };

    public IReadOnlyList<StatModifier> StatModifiers => _statModifiers;

    private bool IsEnemy => Config.FactionType == UnitConfig.Faction.Enemy;

    private static Gate? TheGate => DefenceManager.Instance?.Gate;

    // ---- set-up

    public void Setup(UnitConfig config)
    {
        Config = config;
        CurrentStats = new UnitStats(config.Stats);
        ApplyDifficultyMultiplier();
        CurrentHealth = CurrentStats.Health;
        if (SpriteRenderer != null)
        {
            SpriteRenderer.Sprite = Sprites.TryGet(config.Sprite, out var sprite) ? sprite : null;
        }
        if (healthBar != null)
        {
            healthBar.SetInstant(1f);
            // one palette, two readings: allies are green, enemies red, at a glance
            if (healthBar.Fill != null) healthBar.Fill.Color = SceneArtColour(IsEnemy ? "red" : "green");
        }
        UpdateHealthBar();
        SetActiveTrail(true);
    }

    private void ApplyDifficultyMultiplier()
    {
        if (!IsEnemy) return;
        CurrentStats.Health = Config.Stats.Health * ConfigManager.GetHealthMultiplier();
        CurrentStats.Damage = Config.Stats.Damage * ConfigManager.GetDamageMultiplier();
    }

    /// <summary>A deployer's unit takes its stats from its kind's, scaled by the deployer's.</summary>
    public void SetOwner(IUnitOwner owner)
    {
        Owner = owner;
        var deployer = owner.CurrentDeployerStats;
        float unitHealth = deployer?.UnitHealth ?? 1f;
        float unitPower = deployer?.UnitPower ?? 1f;
        CurrentStats.Health = unitHealth * owner.SessionUnitHPMultiplier * Config.Stats.Health;
        CurrentHealth = CurrentStats.Health;
        CurrentStats.AttackRange = owner.RangeMultiplier * Config.Stats.AttackRange;
        CurrentStats.Damage = unitPower * owner.SessionUnitPowerMultiplier * Config.Stats.Damage;
        // the card speeds units up: a larger divider of the interval is a faster attack
        CurrentStats.AttackSpeed = Config.Stats.AttackSpeed * owner.SessionUnitFrequencyDivider;
        CurrentStats.DamageRadius = Config.Stats.DamageRadius * owner.DamageRadiusMultiplier;
        UpdateHealthBar();
    }

    public void SetHealth(float health)
    {
        CurrentHealth = health;
        UpdateHealthBar();
    }

    public void AddForce(Vector2 force) => _acceleration += force;

    public void UpdateHealthBar()
    {
        if (healthBar == null) return;
        bool hurt = CurrentHealth < CurrentStats.Health;
        if (healthBar.SceneObject.ActiveSelf != hurt) healthBar.SceneObject.SetActive(hurt);
        if (hurt) healthBar.SetValue(CurrentHealth, CurrentStats.Health);
    }

    private void SetActiveTrail(bool active)
    {
        if (Config.TrailType == TrailType.None) return;
        if (trails.TryGetValue(Config.TrailType, out var trail) && trail != null) trail.SetActive(active);
    }

    // ---- the per-frame step

    public void Process(float deltaTime)
    {
        if (!IsAlive) return;
        CurrentCooldown -= deltaTime;
        CheckStatModifiers(deltaTime);
        CheckTarget(null);
        LookDirection(deltaTime);
        UpdateFlash(deltaTime);

        if (CurrentTargetDistance <= CurrentStats.AttackRange)
        {
            if (CurrentCooldown <= 0f)
            {
                Action();
                CurrentCooldown = 1f / EffectiveAttackRate();
            }
            return;
        }

        AvoidOthers();
        AvoidObstacle();
        SeekTarget();
        Move(deltaTime);
        TeleportToGate();
    }

    private float EffectiveAttackRate()
    {
        float rate = CurrentStats.AttackSpeed * ModifierProduct("AttackSpeed");
        return rate >= MinAttackRate ? rate : MinAttackRate; // NaN lands here too
    }

    private float EffectiveMovementSpeed()
    {
        float speed = CurrentStats.MovementSpeed * ModifierProduct("MovementSpeed");
        return speed > 0f ? speed : 0f;
    }

    // ---- target choice

    /// <summary>Keeps, or else picks, a target; <paramref name="condition"/> filters candidates.</summary>
    public void CheckTarget(Func<Unit, bool>? condition)
    {
        if (CurrentTarget != null && CurrentTarget.IsAlive && Passes(CurrentTarget, condition))
        {
            CalculateTargetDistance();
            if (CurrentTargetDistance <= CurrentStats.AttackRange || _ignoreTargetDistance) return;
        }

        CurrentTarget = null;
        CurrentTargetDistance = UnknownDistance;
        var manager = UnitManager.Instance;
        if (manager == null) return;

        if (IsEnemy) ChooseEnemyTarget(manager, condition);
        else ChooseAllyTarget(manager, condition);
    }

    private static bool Passes(ITargetable target, Func<Unit, bool>? condition) =>
        condition == null || (target is Unit u && condition(u));

    private void ChooseEnemyTarget(UnitManager manager, Func<Unit, bool>? condition)
    {
        var me = Position;
        float reach = 1.5f * CurrentStats.AttackRange;
        Unit? chosen = null;
        var allies = manager.ActiveAllies;
        for (int i = 0; i < allies.Count; i++)
        {
            var ally = allies[i];
            float d = Vector2.Distance(me, ally.Position);
            if (d > reach || d > CurrentTargetDistance) continue;
            if (condition != null && !condition(ally)) continue;
            chosen = ally;
            CurrentTarget = ally;
            CurrentTargetDistance = d; // ties go to the later ally
        }

        var gate = TheGate;
        if (gate == null) return;
        if (chosen != null && MathF.Abs(gate.Position.Y - me.Y) > MathF.Abs(chosen.Position.Y - me.Y)) return;
        CurrentTarget = gate;
        CurrentTargetDistance = Vector2.Distance(me, gate.Position);
    }

    private void ChooseAllyTarget(UnitManager manager, Func<Unit, bool>? condition)
    {
        var enemies = manager.ActiveEnemies;
        var me = Position;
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
        CurrentTarget = best;
    }

    private void CalculateTargetDistance()
    {
        if (CurrentTarget is Gate gate) CurrentTargetDistance = MathF.Abs(gate.Position.Y - Position.Y);
        else if (CurrentTarget != null) CurrentTargetDistance = Vector2.Distance(Position, CurrentTarget.Position);
    }

    // ---- facing

    private void LookDirection(float deltaTime)
    {
        if (SpriteRenderer == null) return;
        Vector2 wanted = _velocity.Length() > 1e-5f ? Vector2.Normalize(_velocity) : Vector2.Zero;
        if (CurrentTarget is Gate gate)
        {
            float dy = gate.Position.Y - Position.Y;
            wanted = new Vector2(0f, dy > 0 ? 1f : dy < 0 ? -1f : 0f);
        }
        else if (CurrentTarget is Unit { IsAlive: true } target)
        {
            var to = target.Position - Position;
            wanted = to.Length() > 1e-5f ? Vector2.Normalize(to) : Vector2.Zero;
        }

        // standing still with nothing to face, a unit keeps its facing (atan2 of a zero vector would
        // lay every idle ally on its side)
        if (wanted == Vector2.Zero) return;
        float angle = MathF.Atan2(wanted.Y, wanted.X) * 57.29578f + (IsEnemy ? 90f : -90f);
        var body = SpriteRenderer.Transform;
        float current = body.LocalAngle;
        float diff = (angle - current) % 360f;
        if (diff < 0) diff += 360f;
        if (diff > 180f) diff -= 360f;
        body.LocalAngle = current + diff * System.Math.Clamp(5f * deltaTime, 0f, 1f);
    }

    // ---- steering

    private static int ObstacleMask => obstacleMask != 0 ? obstacleMask : obstacleMask = LayerMask.GetMask(Obstacle.LayerName);

    private void AvoidOthers()
    {
        var manager = UnitManager.Instance;
        if (manager == null) return;
        var me = Position;
        float inner = AvoidRadius.X, outer = AvoidRadius.Y;
        float s = Config.Stats.MovementSpeed;
        // neighbours come from the registry's grid, so this stays linear in the number of units
        manager.Neighbours.Candidates(me, outer, neighbours);
        for (int i = 0; i < neighbours.Count; i++)
        {
            var other = neighbours[i];
            if (ReferenceEquals(other, this) || !other.IsAlive) continue;
            var offset = other.Position - me;
            float d = offset.Length();
            if (d > outer) continue;
            float t = outer > inner ? System.Math.Clamp((d - inner) / (outer - inner), 0f, 1f) : 0f;
            float push = t * s - s;
            if (push >= 0f) continue;
            if (d == 0f) offset = Rng.InsideUnitCircle();
            float len = offset.Length();
            var force = len > 1e-5f ? push * (offset / len) : Vector2.Zero;
            if (force.Length() > AvoidForce) force = Vector2.Normalize(force) * AvoidForce;
            _acceleration += force;
        }
        neighbours.Clear();
    }

    private void AvoidObstacle()
    {
        float speed = _velocity.Length();
        if (speed <= 1e-5f) return;
        var hit = Physics2D.Raycast(Position, _velocity / speed, AvoidRadius.Y, ObstacleMask);
        if (!hit) return;
        var hitObject = hit.Collider!.SceneObject;
        var obstacle = hitObject.GetComponent<Obstacle>();
        Vector2 p;
        if (obstacle != null) p = obstacle.AwayPoint;
        else
        {
            var at = hitObject.Transform.Position;
            p = new Vector2(at.X, at.Y);
        }
        var me = Position;
        float sx = me.X - p.X >= 0 ? 1f : -1f;
        float sy = me.Y - p.Y >= 0 ? 1f : -1f;
        _acceleration += new Vector2(sx * 0.8320503f, sy * 0.5547002f) * ObstacleAvoidForce;
    }

    public bool CheckObstacle(Transform target, out (Transform? Hit, Vector2 Offset) found)
    {
        var me = Position;
        var to = new Vector2(target.Position.X, target.Position.Y) - me;
        float d = to.Length();
        var hit = d > 0 ? Physics2D.Raycast(me, to / d, d, ObstacleMask) : default;
        if (hit)
        {
            var t = hit.Collider!.Transform;
            found = (t, hit.Point - new Vector2(t.Position.X, t.Position.Y));
            return true;
        }
        found = (null, Vector2.Zero);
        return false;
    }

    private void SeekTarget()
    {
        var me = Position;
        Vector2 aim;
        var gate = TheGate;
        if (CurrentTarget is Gate g) aim = new Vector2(me.X, g.Position.Y);
        else if (CurrentTarget != null) aim = CurrentTarget.Position;
        else aim = new Vector2(me.X, (gate?.Position.Y ?? me.Y) + 1f);

        var to = aim - me;
        float d = to.Length();
        var desired = d > 1e-5f ? to / d * EffectiveMovementSpeed() : Vector2.Zero;
        if (desired.Length() > d) desired = d > 1e-5f ? Vector2.Normalize(desired) * d : Vector2.Zero;
        var steer = desired - _velocity;
        if (steer.Length() > SeekForce) steer = Vector2.Normalize(steer) * SeekForce;
        _acceleration += steer;
    }

    private void Move(float deltaTime)
    {
        _velocity += _acceleration * deltaTime;
        float max = EffectiveMovementSpeed();
        float len = _velocity.Length();
        if (len > max) _velocity = len > 0 ? _velocity / len * max : Vector2.Zero;
        var p = Transform.Position;
        // the crowd at the Gate pushes its sides outwards: keep everyone on screen
        float side = BattleField.WorldWidth * 0.5f - SideMargin;
        float x = System.Math.Clamp(p.X + _velocity.X * deltaTime, -side, side);
        Transform.Position = new Vector3(x, p.Y + _velocity.Y * deltaTime, p.Z);
        _acceleration = Vector2.Zero;
    }

    private void TeleportToGate()
    {
        if (IsEnemy) return;
        var gate = TheGate;
        if (gate == null) return;
        float top = BattleField.WorldHeight * 0.5f - TeleportMargin;
        if (Transform.Position.Y < top) return;
        StopDash();
        SpawnEffect.GetFromPool()?.Set(SpawnEffect.Type.Ally, Transform.Position);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, gate.Position.Y + Rng.Range(0.5f, 1f), 0f);
        SpawnEffect.GetFromPool()?.Set(SpawnEffect.Type.Ally, Transform.Position);
        SetActiveTrail(false);
        Tween.Delay(0.5f, trailOn ??= () => SetActiveTrail(true)).SetTarget(this);
    }

    // ---- actions

    private void Action()
    {
        switch (Config.Stats.Behavior)
        {
            case CombatBehavior.Melee: MeleeAttackBehavior(); break;
            case CombatBehavior.Ranged: RangedAttackBehavior(); break;
            case CombatBehavior.Explode: ExplodeAttackBehavior(); break;
            case CombatBehavior.Dash:
                // a dash still running finishes first
                if (!IsDashing) _dashRoutine = StartRoutine(DashAttackBehavior());
                break;
            default:
                if (CurrentTarget != null) Attack(CurrentTarget);
                break;
        }
    }

    /// <summary>Strikes <paramref name="target"/> with this unit's damage; false when either is dead.</summary>
    public bool Attack(ITargetable target)
    {
        if (!IsAlive || !target.IsAlive) return false;
        float damage = CurrentStats.Damage * ModifierProduct("Damage");
        if (!(damage > 0f)) damage = 0f;
        target.TakeDamage(damage, this);
        if (!target.IsAlive) _ignoreTargetDistance = false;
        return true;
    }

    private Func<Unit, bool> NotInHitList => notInHitList ??= u => !hitList.Contains(u);

    private void MeleeAttackBehavior()
    {
        var first = CurrentTarget;
        if (first != null) Attack(first);
        if (Owner != null && Owner.TargetCount >= 2)
        {
            hitList.Clear();
            if (first is Unit u) hitList.Add(u);
            for (int i = 0; i < Owner.TargetCount; i++)
            {
                CheckTarget(NotInHitList);
                if (CurrentTarget is not Unit next || !next.IsAlive) break;
                hitList.Add(next);
                Attack(next);
            }
            hitList.Clear();
        }
        ATKMeleeEffect.GetFromPool()?.Set(Config.MeleeEffectType, Transform.Position);
        PlaySound(SoundConfig.Instance?.VanguardMelee, SoundConfig.Instance?.VanguardMeleeID ?? 0, 0.05f, true);
    }

    private void RangedAttackBehavior()
    {
        if (CurrentTarget == null || CurrentTarget.transform == null) return;
        int shots = Owner?.TargetCount ?? 1;
        int ricochets = Owner?.SessionRicochetCount ?? 0;
        for (int i = 0; i < shots; i++)
            if (CurrentTarget is { IsAlive: true } target) Ricochet(Position, target, ricochets, null);
        if (!IsEnemy) PlaySound(SoundConfig.Instance?.LaserShoot, SoundConfig.Instance?.LaserShootID ?? 0, 0.035f, false);
    }

    private void Ricochet(Vector2 from, ITargetable? target, int ricochetCount, List<Transform>? hitTargets)
    {
        if (ricochetCount < 0 || target == null || !target.IsAlive) return;
        ricochetCount--;
        hitTargets ??= RicochetHit.TakeList();
        hitTargets.Add(target.transform);
        SendProjectile(from, target.transform, RicochetHit.Take(this, target, ricochetCount, hitTargets));
    }

    // one shot of a ricochet chain on its way: what its landing needs, kept in a small pool
    private sealed class RicochetHit
    {
        private static readonly Stack<RicochetHit> free = new();
        private static readonly Stack<List<Transform>> freeLists = new();

        private Unit owner = null!;
        private ITargetable target = null!;
        private int ricochetCount;
        private List<Transform> hitTargets = null!;
        public readonly Action Landed;

        private RicochetHit() => Landed = Land;

        public static List<Transform> TakeList() => freeLists.Count > 0 ? freeLists.Pop() : new List<Transform>();

        public static RicochetHit Take(Unit owner, ITargetable target, int ricochetCount, List<Transform> hitTargets)
        {
            var hit = free.Count > 0 ? free.Pop() : new RicochetHit();
            hit.owner = owner;
            hit.target = target;
            hit.ricochetCount = ricochetCount;
            hit.hitTargets = hitTargets;
            return hit;
        }

        private void Land()
        {
            var (unit, struck, left, hits) = (owner, target, ricochetCount, hitTargets);
            owner = null!;
            target = null!;
            hitTargets = null!;
            free.Push(this);
            // the shooter still aims at something alive, as when the shot left
            bool next = unit.CurrentTarget is { IsAlive: true } && unit.RicochetOn(struck, left, hits);
            if (!next)
            {
                hits.Clear();
                freeLists.Push(hits);
            }
        }
    }

    // the landing of one shot: hurt what it struck, then bounce to the nearest enemy not yet hit
    private bool RicochetOn(ITargetable target, int ricochetCount, List<Transform> hitTargets)
    {
        Attack(target);
        var manager = UnitManager.Instance;
        if (manager == null) return false;
        Unit? next = null;
        float best = float.PositiveInfinity;
        var struck = target.Position;
        var enemies = manager.ActiveEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || hitTargets.Contains(e.Transform)) continue;
            float d = Vector2.Distance(struck, e.Position);
            if (d > CurrentStats.AttackRange || !(d < best)) continue;
            next = e;
            best = d;
        }
        if (next == null || ricochetCount < 0) return false;
        Ricochet(struck, next, ricochetCount, hitTargets);
        return true;
    }

    private void SendProjectile(Vector2 from, Transform targetTransform, RicochetHit hit)
    {
        var shot = ATKRangedEffect.GetFromPool();
        if (shot == null) return;
        shot.Set(Config.RangedEffectType, new Vector3(from, 0f));
        shot.MoveTo(targetTransform, ProjectileSpeed, hit.Landed);
    }

    private void ExplodeAttackBehavior()
    {
        var manager = UnitManager.Instance;
        if (manager != null)
        {
            CopyOpposing(manager);
            var me = Position;
            for (int i = 0; i < opposingCopy.Count; i++)
                if (Vector2.Distance(me, opposingCopy[i].Position) <= CurrentStats.DamageRadius) Attack(opposingCopy[i]);
            opposingCopy.Clear();
        }
        // a kamikaze that reached the Gate blows a hole in it, not only in the units around it
        if (CurrentTarget is Gate gate && CurrentTargetDistance <= CurrentStats.AttackRange) Attack(gate);

        var blast = UnitExplosionEffect.GetFromPool();
        if (blast != null)
        {
            blast.Transform.Position = Transform.Position;
            float scale = Owner?.DamageRadiusMultiplier ?? 1f;
            blast.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        PlaySound(SoundConfig.Instance?.kamikazeBoom, SoundConfig.Instance?.kamikazeBoomID ?? 0, 0.05f, true);
        Die();
    }

    private void CopyOpposing(UnitManager manager)
    {
        opposingCopy.Clear();
        var list = IsEnemy ? manager.ActiveAllies : manager.ActiveEnemies;
        for (int i = 0; i < list.Count; i++) opposingCopy.Add(list[i]);
    }

    private IEnumerator DashAttackBehavior()
    {
        ATKMeleeEffect.GetFromPool()?.Set(Config.MeleeEffectType, Transform.Position);
        PlaySound(SoundConfig.Instance?.VanguardMelee, SoundConfig.Instance?.VanguardMeleeID ?? 0, 0.05f, true);

        int n = Owner?.TargetCount ?? 1;
        var dashHits = new List<ITargetable>();
        if (CurrentTarget != null) dashHits.Add(CurrentTarget);
        var previous = CurrentTarget;
        int i = 0;
        while (true)
        {
            if (CurrentTarget == null) break;
            var to = CurrentTarget.Position - Position;
            var dir = to.Length() > 1e-5f ? Vector2.Normalize(to) : Vector2.Zero;
            var end = Position + dir * 1.5f * CurrentStats.AttackRange;
            float duration = System.Math.Clamp(0.85f * n / MathF.Max(CurrentStats.AttackSpeed, MinAttackRate), 0.25f, 0.5f);
            var hitbox = DamageCollider?.SceneObject;
            var seq = Tween.Sequence();
            seq.Append(Transform.DoMove(new Vector3(end, 0f), duration).SetEase(Ease.OutBack));
            if (hitbox != null)
            {
                seq.InsertCallback(0f, () => hitbox.SetActive(true));
                seq.AppendCallback(() => hitbox.SetActive(false));
            }
            seq.AppendInterval(0.05f);
            seq.SetTarget(this);
            _dashTween = seq;
            yield return seq.WaitForCompletion();
            _dashTween = null;

            if (i >= n - 1) break;
            CheckTarget(u => !dashHits.Contains(u));
            if (CurrentTarget is { IsAlive: true } next)
            {
                if (Vector2.Distance(Position, next.Position) > CurrentStats.AttackRange)
                {
                    CurrentTarget = previous;
                    if (previous is not { IsAlive: true }) break;
                }
                else
                {
                    dashHits.Add(next);
                    previous = next;
                }
            }
            else
            {
                CurrentTarget = previous;
                if (previous is not { IsAlive: true }) break;
            }
            i++;
            if (i >= n) break;
        }
        _dashRoutine = null;
    }

    /// <summary>A contact of the dash hitbox: it hurts the other side, never its own.</summary>
    public void CheckHitboxAttack(Collider2D other)
    {
        if (DamageCollider == null || !DamageCollider.SceneObject.ActiveInHierarchy) return;
        var unit = other.SceneObject.GetComponent<Unit>() ?? other.GetComponentInParent<Unit>();
        if (unit == null || ReferenceEquals(unit, this) || unit.Config.FactionType == Config.FactionType) return;
        Attack(unit);
    }

    public void StopDash()
    {
        if (_dashRoutine != null) StopRoutine(_dashRoutine);
        _dashTween?.Kill(false);
        _dashTween = null;
        DamageCollider?.SceneObject.SetActive(false);
        _dashRoutine = null;
    }

    // ---- stat modifiers

    public void ApplyStatModifier(object source, string statName, float value, float duration)
    {
        if (TryGetStatModifier(source, statName, out var existing))
        {
            existing!.UpdateDuration(duration);
            return;
        }
        _statModifiers.Add(new StatModifier(source, statName, value, duration));
    }

    public bool TryGetStatModifier(object source, string statName, out StatModifier? modifier)
    {
        for (int i = 0; i < _statModifiers.Count; i++)
        {
            var m = _statModifiers[i];
            if (ReferenceEquals(m.Source, source) && string.Equals(m.StatName, statName, StringComparison.Ordinal))
            {
                modifier = m;
                return true;
            }
        }
        modifier = null;
        return false;
    }

    private void CheckStatModifiers(float deltaTime)
    {
        for (int i = 0; i < _statModifiers.Count; i++) _statModifiers[i].Update(deltaTime);
        _statModifiers.RemoveAll(static m => m.MarkedForRemoval);
    }

    /// <summary>The product of (1 + value) over the modifiers of one stat, never below 0.</summary>
    public float ModifierProduct(string statName)
    {
        float product = 1f;
        for (int i = 0; i < _statModifiers.Count; i++)
        {
            var m = _statModifiers[i];
            if (string.Equals(m.StatName, statName, StringComparison.Ordinal)) product *= 1f + m.Value;
        }
        return product > 0f ? product : 0f;
    }

    // ---- damage and heal

    public void TakeDamage(float damage, ITargetable? source)
    {
        if (!IsAlive) return;
        // a NaN or infinite hit is a fault upstream; it must not poison the unit's health
        if (!float.IsFinite(damage)) return;
        if (!IsEnemy && SessionRewardHandler.DodgeChance > Rng.Value)
        {
            IndicateDamageTaken(0f);
            return;
        }

        float factor = CurrentStats.DamageTakenModifier * (IsEnemy ? NearToGateMultiplier() : 1f) * ModifierProduct("DamageTakenModifier");
        // a negative factor would turn a hit into a heal
        if (!(factor > 0f)) factor = 0f;
        float dealt = factor * damage;
        CurrentHealth -= dealt;
        IndicateDamageTaken(dealt);
        UpdateHealthBar();
        flash = FlashTime;

        if (source is Unit attacker && CurrentTarget is Gate && CurrentTargetDistance > CurrentStats.AttackRange)
        {
            CurrentTarget = attacker;
            _ignoreTargetDistance = true;
        }

        if (!(CurrentHealth > 0f))
        {
            TryEnemyExplode(source);
            Die();
        }
    }

    private float NearToGateMultiplier()
    {
        var gate = TheGate;
        if (gate == null) return 1f;
        return MathF.Abs(Position.Y - gate.Position.Y) <= NearGateDistance ? SessionRewardHandler.NearMultiplier : 1f;
    }

    public void Heal(float amount)
    {
        if (!IsAlive || !float.IsFinite(amount)) return;
        CurrentHealth = MathF.Min(CurrentHealth + amount, CurrentStats.Health);
        IndicateHealTaken(amount);
        UpdateHealthBar();
    }

    private void IndicateDamageTaken(float amount)
    {
        var config = GameData.Require().Config;
        Indicate(amount, config.DamageTakenIndicatorMinMaxSize, config.DefaultDamageColor);
    }

    private void IndicateHealTaken(float amount)
    {
        var config = GameData.Require().Config;
        Indicate(amount, config.HealIndicatorMinMaxSize, config.HealColor);
    }

    private void Indicate(float amount, Vector2 sizes, Color colour)
    {
        // a bare test world leaves the numbers out
        if (!Zorvik.ZVObjectPooler.ObjectPooler.HasPool<ValueIndicator>()) return;
        var indicator = ValueIndicator.GetFromPool();
        if (indicator == null) return;
        var j = Rng.InsideUnitCircle();
        var jn = j.Length() > 1e-5f ? Vector2.Normalize(j) : Vector2.Zero;
        var place = Position + 0.5f * jn;
        DamageNumber.Pop(indicator, DamageText.Of(amount), new Vector3(place, 0f), amount, CurrentStats.Health, sizes, colour);
    }

    private void UpdateFlash(float deltaTime)
    {
        if (flash <= 0f || SpriteRenderer == null) return;
        flash -= deltaTime;
        SpriteRenderer.SetFloat(BattleArt.FlashProperty, flash > 0f ? flash / FlashTime * 0.75f : 0f);
    }

    // ---- death

    public void Die()
    {
        var manager = UnitManager.Instance;
        manager?.Despawn(this);
        UnitDieEffect.GetFromPool()?.Set(Config.DieEffectType, Transform.Position);
        if (IsEnemy)
        {
            // a kill in the frame the battle ended, after the end screen took its amounts, pays nothing
            if (GameManager.Instance is { IsEnded: true }) return;
            PrefsHandler.GainCollectedExperience(Config.SoftExperienceOnDeath);
            var director = GameManager.Instance;
            director?.Experience?.GainExperience(Config.ExperienceOnDeath);
            director?.GainCoins(Config.CoinsOnDeath);
            director?.CountKill();
        }
        else
        {
            TryAllyExplode();
        }
    }

    private void TryEnemyExplode(ITargetable? source)
    {
        if (!IsEnemy) return;
        if (source is not Unit { Config.FactionType: UnitConfig.Faction.Ally } killer || killer.Owner == null) return;
        float fraction = killer.Owner.EnemyExplodeOnDeath;
        if (!(fraction > 0f)) return;
        Explode(UnitManager.Instance?.ActiveEnemies, killer.CurrentStats.Damage * fraction, null);
    }

    private void TryAllyExplode()
    {
        float multiplier = SessionRewardHandler.AllyExplodeMultiplier;
        if (!(multiplier > 0f)) return;
        Explode(UnitManager.Instance?.ActiveEnemies, CurrentStats.Health * multiplier, null);
    }

    private void Explode(List<Unit>? targets, float damage, ITargetable? source)
    {
        var blast = UnitExplosionEffect.GetFromPool();
        if (blast != null) blast.Transform.Position = Transform.Position;
        if (targets == null) return;
        var copy = new List<Unit>(targets);
        var me = Position;
        for (int i = 0; i < copy.Count; i++)
            if (Vector2.Distance(me, copy[i].Position) <= ExplodeOnDeathRadius) copy[i].TakeDamage(damage, source ?? this);
    }

    // ---- helpers

    private static Color SceneArtColour(string name) => Palette.TryGet(name, out var c) ? c : Color.White;

    private static void PlaySound(string? clip, int id, float volume, bool varyPitch)
    {
        if (clip == null) return;
        float pitch = varyPitch ? Rng.Range(0.95f, 1.05f) : 1f;
        SoundManager.Play(clip, new SoundOptions { Track = SoundTrack.Sfx, Volume = volume, Pitch = pitch, Id = id });
    }

    public sealed class TrailDictionary : SerializedDictionary<TrailType, SceneObject>
    {
    }

    /// <summary>A timed change of one stat, put on by a tower: the stat is multiplied by 1 + value.</summary>
    public sealed class StatModifier
    {
        private float _duration;

        public StatModifier(object source, string statName, float value, float duration)
        {
            Source = source;
            StatName = statName;
            Value = value;
            _duration = duration;
        }

        public object Source { get; }
        public string StatName { get; }
        public float Value { get; }
        public bool MarkedForRemoval { get; private set; }

        /// <summary>Seconds left; a negative time never runs out.</summary>
        public float Duration => _duration;

        public void Update(float deltaTime)
        {
            if (MarkedForRemoval || _duration < 0f) return;
            _duration -= deltaTime;
            if (_duration < 0f) MarkedForRemoval = true;
        }

        public void Remove() => MarkedForRemoval = true;

        public void UpdateDuration(float duration) => _duration = duration;
    }
}

/// <summary>The numbers units and the Gate show: whole numbers, no separators.</summary>
internal static class DamageText
{
    private static readonly string[] small = BuildSmall();

    private static string[] BuildSmall()
    {
        var table = new string[1000];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>As the whole-number format writes it: the nearest whole number, halves away from zero.</summary>
    public static string Of(float amount)
    {
        float r = MathF.Round(amount, MidpointRounding.AwayFromZero);
        if (r >= 0 && r < small.Length) return small[(int)r];
        return r.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>Rounded down, as the Gate shows hits.</summary>
    public static string Floor(float amount)
    {
        float r = MathF.Floor(amount);
        if (r >= 0 && r < small.Length) return small[(int)r];
        return r.ToString("0", CultureInfo.InvariantCulture);
    }
}
