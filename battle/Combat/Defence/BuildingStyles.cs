using System.Numerics;
using _Core.Game.Effects;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Physics;
using Gatehold.Engine.Tweening;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// What a building does when its action timer runs out, and what it shows every frame of its
/// active phase: a deployer spawns, a tower strikes the units nearest the Gate with a laser or
/// projectiles. One per building, chosen from its kind at set-up.
/// </summary>
internal abstract class BuildingStyle
{
    protected readonly Building Building;

    protected BuildingStyle(Building building) => Building = building;

    public abstract void Act();

    /// <summary>Every frame of the active phase, after the action.</summary>
    public virtual void Process()
    {
    }

    public static BuildingStyle For(Building building, BuildingConfig config)
    {
        if (config.IsDeployer) return new DeployerStyle(building);
        if (config.IsProjectile) return new ProjectileTowerStyle(building);
        if (config.IsLaser) return new LaserTowerStyle(building);
        return new TowerStyle(building);
    }
}

/// <summary>Spawns the kind's ally at the building (sometimes two) and gives the building a small punch.</summary>
internal sealed class DeployerStyle : BuildingStyle
{
    public DeployerStyle(Building building) : base(building)
    {
    }

    public override void Act()
    {
        Deploy();
        if (Building.SpecialUpgrades.TryGetValue(SpecialUpgrade.DoubleSpawnChance, out var chance) && Rng.Value < chance.Value / 100f)
            Deploy();
        Building.Transform.DoPunchScale(new Vector3(0.05f, 0.05f, 0.05f), 0.2f, 10, 1f).SetLink(Building.SceneObject);
    }

    private void Deploy()
    {
        var manager = UnitManager.Instance;
        var kind = Building.Config.Unit;
        if (manager == null || kind == null) return;
        var unit = manager.Spawn(kind, Building.Transform.Position);
        HapticConfig.Instance?.SpawnHaptic();
        unit.SetOwner(Building);
        Building.MarkActed();
    }
}

/// <summary>
/// A tower: one target per target index, kept while it lives and stays in range of the Gate, else
/// the candidate nearest the Gate that no other index holds. A tower of no style only picks.
/// </summary>
internal class TowerStyle : BuildingStyle
{
    private static int obstacleMask = -1;

    static TowerStyle() => EngineStatics.Register(() => obstacleMask = -1);

    public readonly List<ITargetable?> Targets = new() { null };

    public TowerStyle(Building building) : base(building) =>
        // emptied at the end of each active phase, so every phase starts with a fresh choice
        building.OnDurationEnd += ClearTargets;

    private void ClearTargets()
    {
        for (int i = 0; i < Targets.Count; i++) Targets[i] = null;
    }

    private TowerStats Stats => Building.CurrentTowerStats!;

    public sealed override void Act()
    {
        while (Targets.Count < Building.TargetCount) Targets.Add(null);
        for (int index = 0; index < Building.TargetCount; index++)
        {
            var t = Targets[index];
            if (t == null || !t.IsAlive || !IsInRange(t))
            {
                t = FindTarget(Targets);
                Targets[index] = t;
            }
            if (t == null || !t.IsAlive) continue;
            Strike(index, t);
        }
    }

    /// <summary>Acts on one live target in range.</summary>
    protected virtual void Strike(int index, ITargetable target)
    {
    }

    /// <summary>A linear minimum over the candidates, so the earlier unit in the list wins a tie.</summary>
    private Unit? FindTarget(List<ITargetable?> exclusions)
    {
        var manager = UnitManager.Instance;
        if (manager == null) return null;
        bool heal = Building.Config.Target == TargetUnit.Ally;
        var candidates = heal ? manager.ActiveAllies : manager.ActiveEnemies;
        var gate = GatePosition();
        float range = Stats.Range;
        Unit? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var unit = candidates[i];
            if (!(unit.CurrentHealth > 0)) continue;
            if (Contains(exclusions, unit)) continue;
            if (heal && !(unit.CurrentHealth < unit.CurrentStats.Health)) continue;
            float d = Vector2.Distance(gate, unit.Position);
            if (!(d <= range)) continue;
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
        return Stats.Range >= Vector2.Distance(GatePosition(), t.Position);
    }

    private static Vector2 GatePosition()
    {
        var gate = DefenceManager.Instance?.Gate;
        return gate != null ? gate.Position : Vector2.Zero;
    }

    /// <summary>A ray on the obstacle layer from the building to the target.</summary>
    protected bool CheckObstacle(ITargetable target, out Transform? obstacle, out Vector2 offset)
    {
        obstacle = null;
        offset = Vector2.Zero;
        if (obstacleMask < 0)
        {
            int layer = PhysicsLayers.NameToLayer(Building.ObstacleLayer);
            if (layer < 0) return false;
            obstacleMask = 1 << layer;
        }
        var p0 = Building.Transform.Position;
        var from = new Vector2(p0.X, p0.Y);
        var to = target.Position;
        float distance = Vector2.Distance(from, to);
        var hit = Physics2D.Raycast(from, to - from, distance, obstacleMask);
        if (!hit) return false;
        obstacle = hit.Transform;
        var p = obstacle!.Position;
        offset = hit.Point - new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Power (with the charge) as damage, or as a heal for a tower of allies, then the tower's unit effects.</summary>
    protected void ApplyTowerAction(Unit unit, float stacked)
    {
        float amount = (1f + stacked) * Stats.Power;
        if (Building.Config.Target == TargetUnit.Ally) unit.Heal(amount);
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
        var upgrades = Building.SpecialUpgrades;
        if (upgrades.Count == 0) return;
        foreach (var (value, duration, stat) in UnitEffects)
        {
            if (!upgrades.TryGetValue(value, out var v)) continue;
            // the data check refuses a value without its duration; without one the change would never end
            if (!upgrades.TryGetValue(duration, out var d)) continue;
            unit.ApplyStatModifier(Building, stat, v.Value, d.Value);
        }
    }
}

/// <summary>A beam per target that hits at once (a heal beam for a tower of allies); an obstacle swallows the hit.</summary>
internal sealed class LaserTowerStyle : TowerStyle
{
    public readonly List<LaserEffect> Beams = new();

    public LaserTowerStyle(Building building) : base(building) => AddBeam();

    protected override void Strike(int index, ITargetable target)
    {
        if (index == 0)
        {
            var sounds = SoundConfig.Instance;
            if (sounds != null)
                SoundManager.Play(sounds.LaserTower, new SoundOptions { Track = SoundTrack.Sfx, Volume = 0.025f, Id = sounds.LaserTowerID });
        }
        // an obstacle swallows the hit, but the action counts
        if (!CheckObstacle(target, out _, out _) && target is Unit unit) ApplyTowerAction(unit, Building.StackedDamage);
        Building.MarkActed();
    }

    public override void Process()
    {
        for (int i = 0; i < Targets.Count; i++) Animate(i, Targets[i] as Unit);
    }

    private void Animate(int i, Unit? unit)
    {
        while (Beams.Count <= i)
            if (!AddBeam()) return;
        var beam = Beams[i];
        // a unit taken off the field is parked switched off: gone, for the beam
        bool show = EngineObjectExtensions.IsAlive(unit) && unit.SceneObject.ActiveInHierarchy;
        beam.Show(show);
        if (!show) return;
        if (CheckObstacle(unit!, out var obstacle, out var offset)) beam.SetEnd(obstacle!, new Vector3(offset, 0));
        else beam.SetEnd(unit!.Transform, Vector3.Zero);
        float frequency = Building.CurrentStats!.Frequency;
        beam.SetSpeed(frequency > 0 ? 2.5f / frequency : 0f);
    }

    private bool AddBeam()
    {
        var beam = LaserEffect.GetFromPool();
        if (beam == null) return false;
        var config = Building.Config;
        beam.Setup(Building.Transform, config.LaserType, new Vector3(config.TowerEffectOffset, 0));
        Building.OnDurationEnd += beam.Hide;
        Beams.Add(beam);
        return true;
    }
}

/// <summary>A volley of projectiles per target, each carrying the charge the volley left with.</summary>
internal sealed class ProjectileTowerStyle : TowerStyle
{
    private readonly Func<ITargetable, bool> unchargedHit;

    public ProjectileTowerStyle(Building building) : base(building) => unchargedHit = target => OnHit(target, 0f);

    protected override void Strike(int index, ITargetable target)
    {
        Fire(target);
        var sounds = SoundConfig.Instance;
        if (sounds != null)
            SoundManager.Play(sounds.turretGun, new SoundOptions { Track = SoundTrack.Sfx, Volume = 0.05f, Pitch = Rng.Range(0.95f, 1.05f), Id = sounds.turretGunID });
    }

    private void Fire(ITargetable target)
    {
        // the volley keeps its own charge: the field is reset right after the action, and a later
        // volley's hits must not change it; an uncharged volley shares one cached callback
        float stack = Building.StackedDamage;
        var onHit = stack > 0 ? ChargedHit(stack) : unchargedHit;
        var config = Building.Config;
        var projectileConfig = config.ProjectileConfig;
        if (projectileConfig == null) return;
        int count = Building.ProjectileCount;
        var position = Building.Transform.Position;
        var start = position + new Vector3(config.TowerEffectOffset, 0);
        for (int i = 0; i < count; i++)
        {
            var projectile = TowerProjectile.GetFromPool();
            if (projectile == null) break;
            projectile.Transform.Position = start;
            projectile.ShiftVisual(i - (count - 1) * 0.5f);
            projectile.SetSize(Building.ProjectileSize);
            if (projectileConfig.FollowTarget)
            {
                projectile.Setup(target.transform, Building, projectileConfig, onHit);
            }
            else
            {
                var delta = target.Position - new Vector2(position.X, position.Y);
                float length = delta.Length();
                var direction = length > 0.00001f ? delta / length : Vector2.Zero;
                var point = new Vector2(position.X, position.Y) + direction * (Building.CurrentTowerStats!.Range * 1.5f);
                projectile.Setup(new Vector3(point, 0), Building, projectileConfig, onHit);
            }
            projectile.SetCharged(stack > 0);
        }
        Building.MarkActed();
    }

    private Func<ITargetable, bool> ChargedHit(float stack) => target => OnHit(target, stack);

    private bool OnHit(ITargetable target, float stack)
    {
        if (target is not Unit unit) return false;
        ApplyTowerAction(unit, stack);
        return true;
    }
}
