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

namespace _Core.Game.Combat;

/// <summary>
/// One soldier of a battle. It does nothing on its own: the registry sets it up and steps it
/// once per frame; it picks a target (<see cref="UnitTargeting"/>), steers toward it
/// (<see cref="UnitSteering"/>) and acts by its kind's behaviour (<see cref="UnitAttack"/>).
/// </summary>
public sealed partial class Unit : Component, ITargetable
{
    /// <summary>Physics layer of unit bodies (towers' projectiles and dash hitboxes touch it).</summary>
    public const string LayerName = "Unit";

    /// <summary>Physics layer of the dash hitbox.</summary>
    public const string HitboxLayerName = "UnitHitbox";

    public const float UnknownDistance = float.MaxValue;

    private const float NearGateDistance = 5f;

    // Modifiers may not turn an attack interval infinite or a hit into a heal.
    internal const float MinAttackRate = 0.05f;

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

    /// <summary>x: inner separation radius; y: outer radius, also the obstacle probe's length.</summary>
    public Vector2 AvoidRadius = new(0.35f, 0.7f);

    public float AvoidForce = 1f;
    public float ObstacleAvoidForce = 1f;
    public float SeekForce = 1f;

    /// <summary>The dash hitbox; its object is on only while a dash moves.</summary>
    public CircleCollider2D? DamageCollider;

    private readonly UnitModifiers modifiers = new();
    private readonly UnitTargeting targeting;
    private readonly UnitSteering steering;
    private readonly UnitIndicators indicators;
    private readonly UnitDeathBlast blast;
    // one behaviour object per kind
    private readonly UnitAttack?[] attacks = new UnitAttack?[4];
    private UnitAttack? attack;


    public Unit()
    {
        targeting = new UnitTargeting(this);
        steering = new UnitSteering(this);
        indicators = new UnitIndicators(this);
        blast = new UnitDeathBlast(this);
        // every behaviour up front: a pooled unit may come back as any kind
        for (int i = 0; i < attacks.Length; i++) attacks[i] = UnitAttack.Create(this, (CombatBehavior)i);
    }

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

    /// <summary>The unit's root as the neighbour grid tracks it (null on a plain transform), looked up once: the grid asks every frame.</summary>
    internal UnitTransform? Tracked
    {
        get
        {
            if (!trackedKnown)
            {
                tracked = Transform as UnitTransform;
                trackedKnown = true;
            }
            return tracked;
        }
    }

    private UnitTransform? tracked;
    private bool trackedKnown;

    /// <summary>Health above 0 (a NaN health is dead).</summary>
    public bool IsAlive => CurrentHealth > 0f;

    public bool IsTargetInRange => CurrentTargetDistance <= CurrentStats.AttackRange;

    public bool IsMaxHealth => CurrentHealth >= CurrentStats.Health;

    public bool IsRanged => Config.Stats.Behavior == CombatBehavior.Ranged;

    public bool IsDashing => attacks[(int)CombatBehavior.Dash] is { IsBusy: true };

    public IReadOnlyList<StatModifier> StatModifiers => modifiers.All;

    internal bool IsEnemy => Config.FactionType == UnitConfig.Faction.Enemy;

    internal static Gate? TheGate => DefenceManager.Instance?.Gate;

    // ---- set-up

    public void Setup(UnitConfig config)
    {
        ResetState();
        Config = config;
        CopyStats(config.Stats, CurrentStats);
        ApplyDifficultyMultiplier();
        CurrentHealth = CurrentStats.Health;
        attack = AttackFor(config.Stats.Behavior);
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

    // a parked unit comes back as a fresh copy of the template would
    private void ResetState()
    {
        Owner = null;
        CurrentTarget = null;
        CurrentTargetDistance = UnknownDistance;
        CurrentCooldown = 0f;
        modifiers.Clear();
        targeting.Reset();
        steering.Reset();
        indicators.Reset();
        if (Config != null) SetActiveTrail(false);
    }

    // the unit's own copy, written over in place: a pooled unit keeps its record
    private static void CopyStats(UnitStats from, UnitStats to)
    {
        to.Health = from.Health;
        to.DamageTakenModifier = from.DamageTakenModifier;
        to.Damage = from.Damage;
        to.AttackSpeed = from.AttackSpeed;
        to.Behavior = from.Behavior;
        to.AttackRange = from.AttackRange;
        to.DamageRadius = from.DamageRadius;
        to.MovementSpeed = from.MovementSpeed;
    }

    private UnitAttack AttackFor(CombatBehavior behavior)
    {
        int i = (int)behavior;
        if ((uint)i >= (uint)attacks.Length) return UnitAttack.Create(this, behavior);
        return attacks[i] ??= UnitAttack.Create(this, behavior);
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

    public void AddForce(Vector2 force) => steering.AddForce(force);

    public void UpdateHealthBar()
    {
        if (healthBar == null) return;
        bool hurt = CurrentHealth < CurrentStats.Health;
        if (healthBar.SceneObject.ActiveSelf != hurt) healthBar.SceneObject.SetActive(hurt);
        if (hurt) healthBar.SetValue(CurrentHealth, CurrentStats.Health);
    }

    internal void SetActiveTrail(bool active)
    {
        if (Config.TrailType == TrailType.None) return;
        if (trails.TryGetValue(Config.TrailType, out var trail) && trail != null) trail.SetActive(active);
    }

    // the row of the field the body's draw order was last set for
    private int sortRow = int.MinValue;

    /// <summary>Lower on the field draws in front: the body's order follows its y, only when it moved a row.</summary>
    internal void SortByRow()
    {
        int now = (int)MathF.Round(Transform.Position.Y * 10f);
        if (now == sortRow) return;
        sortRow = now;
        if (SpriteRenderer != null) SpriteRenderer.SortingOrder = 1000 - now;
    }

    // ---- the per-frame step

    public void Process(float deltaTime)
    {
        if (!IsAlive) return;
        CurrentCooldown -= deltaTime;
        modifiers.Step(deltaTime);
        CheckTarget(null);
        steering.LookDirection(deltaTime);
        indicators.Step(deltaTime);

        if (CurrentTargetDistance <= CurrentStats.AttackRange)
        {
            if (CurrentCooldown <= 0f)
            {
                Action();
                CurrentCooldown = 1f / EffectiveAttackRate();
            }
            return;
        }

        steering.Walk(deltaTime);
    }

    private float EffectiveAttackRate()
    {
        float rate = CurrentStats.AttackSpeed * modifiers.Product(UnitModifiers.Stat.AttackSpeed);
        return rate >= MinAttackRate ? rate : MinAttackRate; // NaN lands here too
    }

    internal float EffectiveMovementSpeed()
    {
        float speed = CurrentStats.MovementSpeed * modifiers.Product(UnitModifiers.Stat.MovementSpeed);
        return speed > 0f ? speed : 0f;
    }

    /// <summary>Keeps, or else picks, a target; <paramref name="condition"/> filters candidates.</summary>
    public void CheckTarget(Func<Unit, bool>? condition) => targeting.Check(condition);

    public bool CheckObstacle(Transform target, out (Transform? Hit, Vector2 Offset) found) => steering.CheckObstacle(target, out found);

    // ---- actions

    private void Action()
    {
        // the kind's behaviour, read afresh: its stats are the editor's to change
        var behavior = Config.Stats.Behavior;
        if (attack == null || attack.Behavior != behavior) attack = AttackFor(behavior);
        attack.Act();
    }

    /// <summary>Strikes <paramref name="target"/> with this unit's damage; false when either is dead.</summary>
    public bool Attack(ITargetable target)
    {
        if (!IsAlive || !target.IsAlive) return false;
        float damage = CurrentStats.Damage * modifiers.Product(UnitModifiers.Stat.Damage);
        if (!(damage > 0f)) damage = 0f;
        target.TakeDamage(damage, this);
        if (!target.IsAlive) targeting.IgnoreDistance = false;
        return true;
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
        attacks[(int)CombatBehavior.Dash]?.Stop();
        DamageCollider?.SceneObject.SetActive(false);
    }

    // ---- stat modifiers

    public void ApplyStatModifier(object source, string statName, float value, float duration) =>
        modifiers.Apply(source, statName, value, duration);

    public bool TryGetStatModifier(object source, string statName, out StatModifier? modifier) =>
        modifiers.TryGet(source, statName, out modifier);

    /// <summary>The product of (1 + value) over the modifiers of one stat, never below 0.</summary>
    public float ModifierProduct(string statName) => modifiers.Product(statName);

    // ---- damage and heal

    public void TakeDamage(float damage, ITargetable? source)
    {
        if (!IsAlive) return;
        // a NaN or infinite hit is a fault upstream; it must not poison the unit's health
        if (!float.IsFinite(damage)) return;
        if (!IsEnemy && SessionRewardHandler.DodgeChance > Rng.Value)
        {
            indicators.Damage(0f);
            return;
        }

        float factor = CurrentStats.DamageTakenModifier * (IsEnemy ? NearToGateMultiplier() : 1f) * modifiers.Product(UnitModifiers.Stat.DamageTakenModifier);
        // a negative factor would turn a hit into a heal
        if (!(factor > 0f)) factor = 0f;
        float dealt = factor * damage;
        CurrentHealth -= dealt;
        indicators.Damage(dealt);
        UpdateHealthBar();
        indicators.Flash();

        if (source is Unit attacker && CurrentTarget is Gate && CurrentTargetDistance > CurrentStats.AttackRange)
        {
            CurrentTarget = attacker;
            targeting.IgnoreDistance = true;
        }

        if (!(CurrentHealth > 0f))
        {
            if (IsEnemy) blast.OnEnemyKilled(source);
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
        indicators.Heal(amount);
        UpdateHealthBar();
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
            blast.OnAllyDied();
        }
    }

    // ---- helpers

    private static Color SceneArtColour(string name) => Palette.TryGet(name, out var c) ? c : Color.White;

    internal static void PlaySound(string? clip, int id, float volume, bool varyPitch)
    {
        if (clip == null) return;
        float pitch = varyPitch ? Rng.Range(0.95f, 1.05f) : 1f;
        SoundManager.Play(clip, new SoundOptions { Track = SoundTrack.Sfx, Volume = volume, Pitch = pitch, Id = id });
    }
}
