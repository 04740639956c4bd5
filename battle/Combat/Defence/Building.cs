using System.Numerics;
using _Core.Game.Effects;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// One building in a defence slot. Every building runs the same cycle: a cooldown, then an active
/// phase that acts every Frequency seconds until its Duration has run out. A tower acts on units in
/// range of the Gate (a laser that hits at once, or projectiles); a deployer spawns an ally. What
/// an action does is the building's <see cref="BuildingStyle"/>; its in-battle levels are in Building.Upgrades.
/// </summary>
public partial class Building : Component, IUnitOwner
{
    public const string ObstacleLayer = "Obstacle";

    public DefenceSlot? Slot { get; private set; }

    public float SessionUnitPowerMultiplier { get; set; } = 1f;
    public float SessionUnitHPMultiplier { get; set; } = 1f;
    public float SessionUnitFrequencyDivider { get; set; } = 1f;
    public int SessionRicochetCount { get; set; }

    public event Action? OnCooldownEnd;
    public event Action? OnDurationEnd;

    public SpriteRenderer spriteRenderer = null!;
    public BuildingChargeEffect? chargeEffect;

    public BuildingConfig Config { get; private set; } = null!;
    public int InGameLevel { get; private set; } = 1;
    public BuildingStats? CurrentStats { get; private set; }

    private float _cooldown;
    private float _duration;
    private float _actionTimer;
    private bool _didAction;

    public float SessionPowerMultiplier { get; set; } = 1f;
    public float SessionFrequencyDivider { get; set; } = 1f;
    public float SessionRangeMultiplier { get; set; } = 1f;
    public float SessionCooldownDivider { get; set; } = 1f;

    private BuildingStyle? style;
    private float _stackedDamage;

    public Dictionary<SpecialUpgrade, ZVSessionRewardValue> SpecialUpgrades { get; } = new();


    public bool IsTower => Config.IsTower;
    public bool IsDeployer => Config.IsDeployer;
    public bool HasCooldown => _cooldown >= 0;
    public bool InDuration => _duration > 0;
    public TowerStats? CurrentTowerStats => CurrentStats as TowerStats;
    public DeployerStats? CurrentDeployerStats => CurrentStats as DeployerStats;

    /// <summary>Seconds of cooldown left (the building cools down while this is 0 or more).</summary>
    public float CooldownLeft => _cooldown;
    public float DurationLeft => _duration;
    public float ActionTimer => _actionTimer;
    public bool DidAction => _didAction;
    public float StackedDamage => _stackedDamage;
    public IReadOnlyList<ITargetable?> TowerTargets => (IReadOnlyList<ITargetable?>?)(style as TowerStyle)?.Targets ?? NoTargets;
    public IReadOnlyList<LaserEffect> TowerLaserEffects => (style as LaserTowerStyle)?.Beams ?? (IReadOnlyList<LaserEffect>)Array.Empty<LaserEffect>();

    private static readonly ITargetable?[] NoTargets = { null };

    public int TargetCount => Int(SpecialUpgrade.ExtraTarget) + 1;
    public int ProjectileCount => Int(SpecialUpgrade.ExtraProjectile) + 1;
    public float ProjectileSize => 1f + Float(SpecialUpgrade.ProjectileSize) / 100f;
    public float DamageRadiusMultiplier => 1f + Float(SpecialUpgrade.DamageRadius) / 100f;
    public float EnemyExplodeOnDeath => Float(SpecialUpgrade.EnemyExplodeOnDeath) / 100f;
    public float RangeMultiplier => (1f + Float(SpecialUpgrade.Range) / 100f) * SessionRangeMultiplier;
    public int HitSplitCount => Int(SpecialUpgrade.HitSplit);
    public int ProjectileOnKillCount => Int(SpecialUpgrade.ProjectileOnKill);
    public float StackDamageCapacity => Float(SpecialUpgrade.StackDamage) / 100f;

    private float Float(SpecialUpgrade key) => SpecialUpgrades.TryGetValue(key, out var v) ? v.Value : 0f;

    private int Int(SpecialUpgrade key) => SpecialUpgrades.TryGetValue(key, out var v) ? (int)v : 0;

    public void Setup(BuildingConfig config)
    {
        Config = config;
        if (spriteRenderer != null) spriteRenderer.Sprite = Sprites.TryGet(config.Sprite, out var sprite) ? sprite : null;
        CurrentStats = config.GetStats();
        _duration = CurrentStats?.Duration ?? 0f;
        style = BuildingStyle.For(this, config);
        chargeEffect?.Set(config.ChargeEffectType);
    }

    public void Bind(DefenceSlot slot)
    {
        if (Slot == slot) return;
        Unbind();
        Slot = slot;
        slot.Bind(this);
    }

    public void Unbind()
    {
        Slot?.Unbind();
        Slot = null;
    }

    /// <summary>Advances the cycle by the frame's scaled time.</summary>
    public void Process(float delta)
    {
        // a paused frame moves no timer, and a stray value must not poison them
        if (!(delta > 0) || !float.IsFinite(delta) || CurrentStats == null) return;
        if (_cooldown >= 0)
        {
            DecreaseCooldown(delta);
            return;
        }
        TryAction(delta);
        style?.Process();
        DecreaseDuration(delta);
    }

    private void DecreaseCooldown(float delta)
    {
        _cooldown -= delta;
        Slot?.CheckCooldown(_cooldown, CurrentStats!.Cooldown);
        if (_cooldown < 0)
        {
            _duration = CurrentStats!.Duration;
            OnCooldownEnd?.Invoke();
        }
    }

    private void TryAction(float delta)
    {
        _actionTimer -= delta;
        if (_actionTimer > 0) return;
        style?.Act();
        if (_didAction)
        {
            _actionTimer = System.Math.Max(CurrentStats!.Frequency, 0f);
            _stackedDamage = 0;
            chargeEffect?.Hide();
            return;
        }
        float capacity = StackDamageCapacity;
        if (capacity > 0)
        {
            // a zero interval charges at once rather than dividing by it
            float frequency = CurrentStats!.Frequency;
            float gain = frequency > 0 ? delta / frequency : capacity;
            _stackedDamage = System.Math.Clamp(_stackedDamage + gain, 0f, capacity);
            UpdateChargeEffect(_stackedDamage / capacity);
        }
    }

    private void DecreaseDuration(float delta)
    {
        if (!_didAction) return;
        _duration -= delta;
        if (_duration > 0) return;
        _didAction = false;
        _cooldown = System.Math.Max(CurrentStats!.Cooldown, 0f);
        OnDurationEnd?.Invoke();
    }

    /// <summary>The building has acted in this active phase: its phase now runs down.</summary>
    internal void MarkActed() => _didAction = true;

    private void UpdateChargeEffect(float progress)
    {
        // a building whose kind names no glow has nothing to show
        if (chargeEffect == null || !chargeEffect.HasGroup) return;
        if (chargeEffect.IsActive) chargeEffect.UpdateProgress(progress);
        else chargeEffect.Show(progress, Config.TowerEffectOffset);
        chargeEffect.Transform.LocalScale = new Vector3(progress, progress, progress);
    }

    public void HideStackPowerIndicator() => chargeEffect?.Hide();
}
