using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using Gatehold.Engine;
using Gatehold.Engine.Physics;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVObjectPooler;

namespace _Core.Game.Effects;

/// <summary>
/// What a projectile tower fires: flies after a unit or to a point, hits enemies its hitbox
/// touches, and may bounce on, split at its first bounce, or send more on from a kill.
/// What a hit does is the tower's callback.
/// </summary>
public partial class TowerProjectile : PoolingBehaviour<TowerProjectile>, ITriggerEnter2D
{
    public sealed class Effect
    {
        public SceneObject? Base;
        public SceneObject? Charged;
    }

    public sealed class TypeEffectDictionary : SerializedDictionary<TowerProjectileConfig.Type, Effect>
    {
    }

    private const float ArriveDistance = 0.1f;
    private const int MaxSweepSteps = 32;

    public SpriteRenderer spriteRenderer = null!;
    public BoxCollider2D hitbox = null!;
    public TypeEffectDictionary effects = new();

    private Transform? _targetTransform;
    private Vector3 _targetPosition;
    private TowerProjectileConfig _config = null!;
    private Func<ITargetable, bool>? _onHit;
    private int _bounceCount;
    // sized with the copy: a pooled shot's first flight must not grow them mid-battle
    private readonly HashSet<Transform> _targets = new(8);
    private Building _owner = null!;
    private bool _isCharged;
    private int _projectileOnKillCount;

    // units this flight has hit: a unit is hit once, whether the sweep or the contacts pass found it
    private readonly HashSet<Transform> _hit = new(8);
    private bool flying;
    private bool sentOnFromKill;
    private static readonly Collider2D[] sweepResults = new Collider2D[32];
    private static int obstacleLayer = -2;

    static TowerProjectile() => EngineStatics.Register(() => obstacleLayer = -2);

    /// <summary>Launched and not yet home.</summary>
    public bool IsFlying => flying;
    public int BounceCount => _bounceCount;
    public bool IsCharged => _isCharged;
    public Transform? TargetTransform => _targetTransform;
    public Vector3 TargetPosition => _targetPosition;
    public IReadOnlyCollection<Transform> Targets => _targets;
    public TowerProjectileConfig Config => _config;

    /// <summary>Homing launch.</summary>
    public void Setup(Transform target, Building owner, TowerProjectileConfig config, Func<ITargetable, bool>? onHit)
    {
        _targetTransform = target;
        _targetPosition = target.Position;
        _targets.Add(target);
        Setup(owner, config, onHit);
    }

    /// <summary>Launch toward a point.</summary>
    public void Setup(Vector3 point, Building owner, TowerProjectileConfig config, Func<ITargetable, bool>? onHit)
    {
        _targetTransform = null;
        _targetPosition = point;
        Setup(owner, config, onHit);
    }

    public void Setup(Building owner, TowerProjectileConfig config, Func<ITargetable, bool>? onHit)
    {
        _owner = owner;
        _config = config;
        _projectileOnKillCount = sentOnFromKill ? 0 : owner.ProjectileOnKillCount;
        var visual = config.Visual != null && Sprites.TryGet(config.Visual, out var sprite) ? sprite : null;
        spriteRenderer.Sprite = visual;
        spriteRenderer.Enabled = config.Visual != null;
        if (config.EffectType != TowerProjectileConfig.Type.None && effects.TryGetValue(config.EffectType, out var look) && look.Base != null)
            look.Base.SetActive(true);
        var d = config.Dimensions;
        hitbox.Offset = new Vector2(d.X, d.Y);
        hitbox.Size = new Vector2(d.Z, d.W);
        _onHit = onHit;
        flying = true;
        Face(_targetPosition);
    }

    public void SetCharged(bool charged)
    {
        if (!effects.TryGetValue(_config.EffectType, out var look) || look.Charged == null) return;
        _isCharged = charged;
        if (look.Charged.ActiveSelf != charged) look.Charged.SetActive(charged);
    }

    /// <summary>Moves the picture sideways along the projectile's up axis, half a hitbox height per step.</summary>
    public void ShiftVisual(float shift)
    {
        spriteRenderer.Transform.LocalPosition = new Vector3(0, hitbox.Size.Y * shift * 0.5f, 0);
    }

    public void SetSize(float size) => Transform.LocalScale = new Vector3(size, size, size);

    protected override void Update()
    {
        if (!flying) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0)) return;
        var position = Transform.Position;
        if (Planar(position - _targetPosition) < ArriveDistance && !CheckBounce())
        {
            ReturnHome();
            return;
        }
        // a unit taken off the field is parked switched off: the shot flies on to where it was
        if (_targetTransform != null && _targetTransform.SceneObject.IsAlive() && _targetTransform.SceneObject.ActiveInHierarchy) _targetPosition = _targetTransform.Position;

        float speed = _config.Speed;
        float step = speed > 0 && float.IsFinite(speed) ? speed * dt : 0f;
        var to = _targetPosition - position;
        to.Z = 0;
        float distance = to.Length();
        var next = distance <= step || distance <= 0 ? new Vector3(_targetPosition.X, _targetPosition.Y, position.Z) : position + to / distance * step;
        Face(_targetPosition);
        Sweep(position, next);
        if (!flying) return;
        Transform.Position = next;
    }

    private void Face(Vector3 point)
    {
        var p = Transform.Position;
        float dx = point.X - p.X, dy = point.Y - p.Y;
        if (dx != 0 || dy != 0) Transform.Angle = MathF.Atan2(dy, dx) * (180f / MathF.PI);
    }

    /// <summary>
    /// A long step (a slow frame or a fast projectile) tests the hitbox at points along the way,
    /// so it cannot jump over a unit between two contacts passes; the end point is the pass's.
    /// </summary>
    private void Sweep(Vector3 from, Vector3 to)
    {
        var scale = Transform.LossyScale;
        var size = new Vector2(hitbox.Size.X * MathF.Abs(scale.X), hitbox.Size.Y * MathF.Abs(scale.Y));
        // steps no longer than the hitbox leave no gap between two frames' boxes
        float spacing = MathF.Min(size.X, size.Y);
        var path = new Vector2(to.X - from.X, to.Y - from.Y);
        float length = path.Length();
        if (!(spacing > 0) || length <= spacing) return;
        int steps = System.Math.Min((int)MathF.Ceiling(length / spacing), MaxSweepSteps);
        int mask = PhysicsLayers.CollisionMask(SceneObject.Layer);
        float angle = Transform.Angle;
        var offset = hitbox.Offset * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float rad = angle * (MathF.PI / 180f);
        var turned = new Vector2(offset.X * MathF.Cos(rad) - offset.Y * MathF.Sin(rad), offset.X * MathF.Sin(rad) + offset.Y * MathF.Cos(rad));
        var start = new Vector2(from.X, from.Y) + turned;
        for (int k = 1; k < steps && flying; k++)
        {
            var centre = start + path * (k / (float)steps);
            int count = Physics2D.OverlapBoxNonAlloc(centre, size, angle, sweepResults, mask);
            for (int i = 0; i < count && flying; i++)
            {
                var other = sweepResults[i];
                sweepResults[i] = null!;
                if (other != hitbox && other.IsAlive() && other.SceneObject != SceneObject) Touch(other);
            }
        }
    }

    public void OnTriggerEnter2D(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        // a contact found in the same pass after the projectile went home reaches nothing
        if (!flying || !SceneObject.ActiveInHierarchy) return;
        if (!_config.IgnoreObstacles && other.SceneObject.Layer == ObstacleLayer())
        {
            ReturnHome();
            return;
        }
        var target = other.GetComponentInParent<ITargetable>();
        if (target == null) return;
        if (target is Unit unit && unit.Config.FactionType == UnitConfig.Faction.Ally) return;
        // a unit that is already dead is neither hit nor counted as a kill
        if (!target.IsAlive) return;
        var key = target.transform;
        if (_hit.Contains(key)) return;
        if (_onHit != null && !_onHit(target)) return;
        _hit.Add(key);
        // joins the hit set before a bounce looks for the next unit
        _targets.Add(key);
        bool bounced = CheckBounce();
        OnSuccessfulHit(target);
        if (!bounced && !_config.IsAoe) ReturnHome();
    }

    private bool CheckBounce()
    {
        if (!_config.FollowTarget) return false;
        if (_bounceCount >= _config.Bounce) return false;
        _bounceCount += 1;
        var t = FindNewTarget();
        _targetTransform = t;
        if (t != null)
        {
            _targets.Add(t);
            _targetPosition = t.Position;
        }
        if (_bounceCount == 1)
        {
            int splits = _owner.HitSplitCount;
            for (int i = 0; i < splits; i++)
            {
                var s = FindNewTarget();
                if (s == null) break;
                var clone = GetFromPool();
                if (clone == null) break;
                MatchClone(clone);
                clone.Transform.Position = Transform.Position;
                clone.SetSize(Transform.LocalScale.X);
                clone.Setup(s, _owner, _owner.Config.ProjectileConfig ?? _config, _onHit);
                clone.SetCharged(_isCharged);
                _targets.Add(s);
            }
        }
        return true;
    }

    private void OnSuccessfulHit(ITargetable target)
    {
        if (target.IsAlive) return;
        if (_config.KillEffect != null) ImpactEffect.Spawn(_config.KillEffect, Transform.Position);
        TrySendKillProjectile();
    }

    private void TrySendKillProjectile()
    {
        for (int i = 0; i < _projectileOnKillCount; i++)
        {
            var s = FindNewTarget();
            if (s == null) break;
            var clone = GetFromPool();
            if (clone == null) break;
            MatchClone(clone);
            clone.sentOnFromKill = true;
            clone._bounceCount = int.MaxValue;
            clone.Transform.Position = Transform.Position;
            clone.SetSize(Transform.LocalScale.X);
            clone.Setup(s, _owner, _owner.Config.ProjectileConfig ?? _config, _onHit);
            clone.SetCharged(_isCharged);
        }
    }

    /// <summary>The enemy nearest this projectile that is not in the hit set; of equal distances the later one.</summary>
    private Transform? FindNewTarget()
    {
        var manager = UnitManager.Instance;
        if (manager == null) return null;
        var enemies = manager.ActiveEnemies;
        var here = Transform.Position;
        var at = new Vector2(here.X, here.Y);
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var unit = enemies[i];
            var t = unit.Transform;
            if (_targets.Contains(t)) continue;
            float d = Vector2.Distance(at, unit.Position);
            if (d <= bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }

    private void MatchClone(TowerProjectile clone)
    {
        clone._targets.Clear();
        clone._targets.UnionWith(_targets);
        clone._hit.Clear();
        clone._hit.UnionWith(_hit);
        clone._bounceCount = _bounceCount;
    }

    private void ReturnHome()
    {
        if (!flying) return;
        flying = false;
        AddToPool();
    }

    public override void OnGetFromPool()
    {
        base.OnGetFromPool();
        flying = false;
        sentOnFromKill = false;
    }

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        flying = false;
        sentOnFromKill = false;
        _onHit = null;
        _targetTransform = null;
        _targets.Clear();
        _hit.Clear();
        _bounceCount = 0;
        ShiftVisual(0);
        SetSize(1);
        if (_config != null && effects.TryGetValue(_config.EffectType, out var look) && look.Base != null) look.Base.SetActive(false);
        if (_config?.ImpactEffect != null) ImpactEffect.Spawn(_config.ImpactEffect, Transform.Position);
    }

    private static int ObstacleLayer()
    {
        if (obstacleLayer == -2) obstacleLayer = PhysicsLayers.NameToLayer(Building.ObstacleLayer);
        return obstacleLayer;
    }

    private static float Planar(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);
}
