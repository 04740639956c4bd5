using System.Numerics;
using _Core.Game.Effects;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Physics;
using Gatehold.Engine.Tweening;
using Zorvik.ZVSessionRewards;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// One building in a defence slot. Every building runs the same cycle: a cooldown, then an active
/// phase that acts every Frequency seconds until its Duration has run out. A tower acts on units in
/// range of the Gate (a laser that hits at once, or projectiles); a deployer spawns an ally.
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

    private readonly List<ITargetable?> _towerTargets = new() { null };
    private readonly List<LaserEffect> _towerLaserEffect = new();
    private float _stackedDamage;

    public Dictionary<SpecialUpgrade, ZVSessionRewardValue> SpecialUpgrades { get; } = new();

    private Func<ITargetable, bool>? hitCallback;
    private Action? clearTargets;
    private static int obstacleMask = -1;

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
    public IReadOnlyList<ITargetable?> TowerTargets => _towerTargets;
    public IReadOnlyList<LaserEffect> TowerLaserEffects => _towerLaserEffect;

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
        if (config.IsTower) TowerSetup();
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
        BuildingProcess();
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
        BuildingAction();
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

    private void BuildingProcess()
    {
        if (Config.IsTower) TowerProcess();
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

    private void BuildingAction()
    {
        if (Config.IsDeployer)
        {
            Deploy();
            if (SpecialUpgrades.TryGetValue(SpecialUpgrade.DoubleSpawnChance, out var chance) && Rng.Value < chance.Value / 100f)
                Deploy();
            Transform.DoPunchScale(new Vector3(0.05f, 0.05f, 0.05f), 0.2f, 10, 1f).SetLink(SceneObject);
        }
        else if (Config.IsTower)
        {
            TowerAction();
        }
    }

    private void Deploy()
    {
        var manager = UnitManager.Instance;
        if (manager == null || Config.Unit == null) return;
        var unit = manager.Spawn(Config.Unit, Transform.Position);
        HapticConfig.Instance?.SpawnHaptic();
        unit.SetOwner(this);
        _didAction = true;
    }

    private void TowerSetup()
    {
        clearTargets ??= ClearTargets;
        OnDurationEnd += clearTargets;
        if (Config.IsLaser) AddLaserEffect();
    }

    // emptied at the end of each active phase, so every phase starts with a fresh choice
    private void ClearTargets()
    {
        for (int i = 0; i < _towerTargets.Count; i++) _towerTargets[i] = null;
    }

    private void TowerAction()
    {
        while (_towerTargets.Count < TargetCount) _towerTargets.Add(null);
        for (int index = 0; index < TargetCount; index++)
        {
            var t = _towerTargets[index];
            if (t == null || !t.IsAlive || !IsInRange(t))
            {
                t = FindTowerTarget(_towerTargets);
                _towerTargets[index] = t;
            }
            if (t == null || !t.IsAlive) continue;

            if (Config.IsProjectile)
            {
                ProjectileAnimation(t);
                var sounds = SoundConfig.Instance;
                if (sounds != null)
                    SoundManager.Play(sounds.turretGun, new SoundOptions { Track = SoundTrack.Sfx, Volume = 0.05f, Pitch = Rng.Range(0.95f, 1.05f), Id = sounds.turretGunID });
            }
            else if (Config.IsLaser)
            {
                if (index == 0)
                {
                    var sounds = SoundConfig.Instance;
                    if (sounds != null)
                        SoundManager.Play(sounds.LaserTower, new SoundOptions { Track = SoundTrack.Sfx, Volume = 0.025f, Id = sounds.LaserTowerID });
                }
                // an obstacle swallows the hit, but the action counts
                if (!CheckObstacle(t, out _, out _) && t is Unit unit) ApplyTowerAction(unit, _stackedDamage);
                _didAction = true;
            }
        }
    }

    /// <summary>
    /// The candidate nearest the Gate that no other target index holds; a linear minimum, so the
    /// earlier unit in the list wins a tie.
    /// </summary>
    private Unit? FindTowerTarget(List<ITargetable?> exclusions)
    {
        var manager = UnitManager.Instance;
        if (manager == null) return null;
        bool heal = Config.Target == TargetUnit.Ally;
        var candidates = heal ? manager.ActiveAllies : manager.ActiveEnemies;
        var gate = GatePosition();
        Unit? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var unit = candidates[i];
            if (!(unit.CurrentHealth > 0)) continue;
            if (Contains(exclusions, unit)) continue;
            if (heal && !(unit.CurrentHealth < unit.CurrentStats.Health)) continue;
            float d = Vector2.Distance(gate, unit.Position);
            if (!(d <= CurrentTowerStats!.Range)) continue;
            if (d < bestDistance)
            {
                best = unit;
                bestDistance = d;
            }
        }
        return best;
    }

    private static bool Contains(List<ITargetable?> list, Unit unit)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], unit)) return true;
        return false;
    }

    private bool IsInRange(ITargetable? t)
    {
        if (t == null || !t.IsAlive) return false;
        return CurrentTowerStats!.Range >= Vector2.Distance(GatePosition(), t.Position);
    }

    private static Vector2 GatePosition()
    {
        var gate = DefenceManager.Instance?.Gate;
        return gate != null ? gate.Position : Vector2.Zero;
    }

    private bool CheckObstacle(ITargetable target, out Transform? obstacle, out Vector2 offset)
    {
        obstacle = null;
        offset = Vector2.Zero;
        if (obstacleMask < 0)
        {
            int layer = PhysicsLayers.NameToLayer(ObstacleLayer);
            if (layer < 0) return false;
            obstacleMask = 1 << layer;
        }
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        var to = target.Position;
        float distance = Vector2.Distance(from, to);
        var hit = Physics2D.Raycast(from, to - from, distance, obstacleMask);
        if (!hit) return false;
        obstacle = hit.Transform;
        var p = obstacle!.Position;
        offset = hit.Point - new Vector2(p.X, p.Y);
        return true;
    }

    private void ApplyTowerAction(Unit unit, float stacked)
    {
        float amount = (1f + stacked) * CurrentTowerStats!.Power;
        if (Config.Target == TargetUnit.Ally) unit.Heal(amount);
        else unit.TakeDamage(amount, null);
        ApplyEffect(unit);
    }

    private static readonly (SpecialUpgrade Value, SpecialUpgrade Duration, string Stat)[] UnitEffects =
    {
        (SpecialUpgrade.U_ModifyDMG, SpecialUpgrade.U_ModifyDMGDuration, "Damage"),
        (SpecialUpgrade.U_ModifySpeed, SpecialUpgrade.U_ModifySpeedDuration, "MovementSpeed"),
        (SpecialUpgrade.U_ModifyDMGTaken, SpecialUpgrade.U_ModifyDMGTakenDuration, "DamageTakenModifier"),
        (SpecialUpgrade.U_ModifyATKSpeed, SpecialUpgrade.U_ModifyATKSpeedDuration, "AttackSpeed"),
    };

    private void ApplyEffect(Unit unit)
    {
        if (SpecialUpgrades.Count == 0) return;
        foreach (var (value, duration, stat) in UnitEffects)
        {
            if (!SpecialUpgrades.TryGetValue(value, out var v)) continue;
            // the data check refuses a value without its duration; without one the change would never end
            if (!SpecialUpgrades.TryGetValue(duration, out var d)) continue;
            unit.ApplyStatModifier(this, stat, v.Value, d.Value);
        }
    }

    private void ProjectileAnimation(ITargetable target)
    {
        // the volley keeps its own charge: the field is reset right after the action, and a later
        // volley's hits must not change it; an uncharged volley shares one cached callback
        float stack = _stackedDamage;
        hitCallback ??= target => OnProjectileHit(target, 0f);
        var onHit = stack > 0 ? ChargedHit(stack) : hitCallback;
        var projectileConfig = Config.ProjectileConfig;
        if (projectileConfig == null) return;
        int count = ProjectileCount;
        var position = Transform.Position;
        var start = position + new Vector3(Config.TowerEffectOffset, 0);
        for (int i = 0; i < count; i++)
        {
            var projectile = TowerProjectile.GetFromPool();
            if (projectile == null) break;
            projectile.Transform.Position = start;
            projectile.ShiftVisual(i - (count - 1) * 0.5f);
            projectile.SetSize(ProjectileSize);
            if (projectileConfig.FollowTarget)
            {
                projectile.Setup(target.transform, this, projectileConfig, onHit);
            }
            else
            {
                var delta = target.Position - new Vector2(position.X, position.Y);
                float length = delta.Length();
                var direction = length > 0.00001f ? delta / length : Vector2.Zero;
                var point = new Vector2(position.X, position.Y) + direction * (CurrentTowerStats!.Range * 1.5f);
                projectile.Setup(new Vector3(point, 0), this, projectileConfig, onHit);
            }
            projectile.SetCharged(stack > 0);
        }
        _didAction = true;
    }

    private Func<ITargetable, bool> ChargedHit(float stack) => target => OnProjectileHit(target, stack);

    private bool OnProjectileHit(ITargetable target, float stack)
    {
        if (target is not Unit unit) return false;
        ApplyTowerAction(unit, stack);
        return true;
    }

    private void TowerProcess()
    {
        if (!Config.IsLaser) return;
        for (int i = 0; i < _towerTargets.Count; i++) LaserAnimation(i, _towerTargets[i] as Unit);
    }

    private void LaserAnimation(int i, Unit? unit)
    {
        while (_towerLaserEffect.Count <= i)
            if (!AddLaserEffect()) return;
        var beam = _towerLaserEffect[i];
        bool show = EngineObjectExtensions.IsAlive(unit);
        beam.Show(show);
        if (!show) return;
        if (CheckObstacle(unit!, out var obstacle, out var offset)) beam.SetEnd(obstacle!, new Vector3(offset, 0));
        else beam.SetEnd(unit!.Transform, Vector3.Zero);
        float frequency = CurrentStats!.Frequency;
        beam.SetSpeed(frequency > 0 ? 2.5f / frequency : 0f);
    }

    private bool AddLaserEffect()
    {
        var beam = LaserEffect.GetFromPool();
        if (beam == null) return false;
        beam.Setup(Transform, Config.LaserType, new Vector3(Config.TowerEffectOffset, 0));
        OnDurationEnd += beam.Hide;
        _towerLaserEffect.Add(beam);
        return true;
    }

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
