using System.Numerics;
using System.Runtime.Intrinsics;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using _Core.Game.General;
using Gatehold.Engine;
using Gatehold.Engine.Physics;
using Gatehold.Engine.Tweening;

namespace _Core.Game.Combat;

/// <summary>
/// How a unit walks while its target is out of reach: apart from the others, around obstacles,
/// toward the target, kept inside the field; and how its body turns to face where it goes.
/// </summary>
internal sealed class UnitSteering
{
    // An ally that climbs this far up the field comes back just above the Gate.
    private const float TeleportMargin = 1.74f;
    private const float SideMargin = 0.45f;

    private static int obstacleMask;

    static UnitSteering() => EngineStatics.Register(() => obstacleMask = 0);

    private readonly Unit unit;
    private Vector2 velocity;
    private Vector2 acceleration;
    private Action? trailOn;

    public UnitSteering(Unit unit) => this.unit = unit;

    public Vector2 Velocity => velocity;

    public void Reset()
    {
        velocity = Vector2.Zero;
        acceleration = Vector2.Zero;
        // a new copy of the template faces the way it was drawn
        if (unit.SpriteRenderer != null) unit.SpriteRenderer.Transform.LocalAngle = 0f;
    }

    public void AddForce(Vector2 force) => acceleration += force;

    private static int ObstacleMask => obstacleMask != 0 ? obstacleMask : obstacleMask = LayerMask.GetMask(Obstacle.LayerName);

    /// <summary>The out-of-reach frame: separation, obstacle, seek, move, then the allies' way back.</summary>
    public void Walk(float deltaTime)
    {
        AvoidOthers();
        AvoidObstacle();
        SeekTarget();
        Move(deltaTime);
        TeleportToGate();
    }

    // ---- facing

    public void LookDirection(float deltaTime)
    {
        var body = unit.SpriteRenderer;
        if (body == null) return;
        var me = unit.Position;
        Vector2 wanted = velocity.Length() > 1e-5f ? Vector2.Normalize(velocity) : Vector2.Zero;
        if (unit.CurrentTarget is Gate gate)
        {
            float dy = gate.Position.Y - me.Y;
            wanted = new Vector2(0f, dy > 0 ? 1f : dy < 0 ? -1f : 0f);
        }
        else if (unit.CurrentTarget is Unit { IsAlive: true } target)
        {
            var to = target.Position - me;
            wanted = to.Length() > 1e-5f ? Vector2.Normalize(to) : Vector2.Zero;
        }

        // standing still with nothing to face, a unit keeps its facing (atan2 of a zero vector would
        // lay every idle ally on its side)
        if (wanted == Vector2.Zero) return;
        float angle = MathF.Atan2(wanted.Y, wanted.X) * 57.29578f + (unit.IsEnemy ? 90f : -90f);
        var t = body.Transform;
        float current = t.LocalAngle;
        float diff = (angle - current) % 360f;
        if (diff < 0) diff += 360f;
        if (diff > 180f) diff -= 360f;
        t.LocalAngle = current + diff * System.Math.Clamp(5f * deltaTime, 0f, 1f);
    }

    // ---- steering

    private void AvoidOthers()
    {
        var manager = UnitManager.Instance;
        if (manager == null) return;
        var me = unit.Position;
        float inner = unit.AvoidRadius.X, outer = unit.AvoidRadius.Y;
        // neighbours come from the registry's grid, walked in place, one run of its arrays a row of
        // cells, so this stays linear in the number of units and copies nothing
        var grid = manager.Neighbours;
        var units = grid.AllUnits;
        var live = grid.AllLive;
        // beyond this squared distance no root is needed to know it is out of reach; the margin keeps
        // the exact test below the one that decides
        float farSq = outer * outer * 1.0001f;
        var near = grid.Near(me, outer, farSq);
        float s = unit.Config.Stats.MovementSpeed;
        float avoidForce = unit.AvoidForce;
        float span = outer - inner;
        // the sums and products are the vector ones written out lane by lane: the same float
        // operations in the same order, so the forces come out bit for bit as they did
        float sumX = acceleration.X, sumY = acceleration.Y;
        float mx = me.X, my = me.Y;
        for (int k = 0; k < near.Length; k++)
        {
            int i = near[k];
            // where the other stands now, from the grid's copy: the unit itself is asked only
            // when that is unknown (NaN)
            var now = live[i];
            float ox = now.X - mx, oy = now.Y - my;
            float dSq = ox * ox + oy * oy;
            if (float.IsNaN(dSq))
            {
                var there = units[i].Position;
                ox = there.X - mx;
                oy = there.Y - my;
                dSq = ox * ox + oy * oy;
                if (dSq > farSq) continue;
            }
            var other = units[i];
            if (ReferenceEquals(other, unit) || !other.IsAlive) continue;
            float d = MathF.Sqrt(dSq);
            if (d > outer) continue;
            float t = outer > inner ? System.Math.Clamp((d - inner) / span, 0f, 1f) : 0f;
            float push = t * s - s;
            if (push >= 0f) continue;
            float len = d;
            if (d == 0f)
            {
                var away = Rng.InsideUnitCircle();
                ox = away.X;
                oy = away.Y;
                len = away.Length();
            }
            float fx = 0f, fy = 0f;
            if (len > 1e-5f)
            {
                fx = push * (ox / len);
                fy = push * (oy / len);
            }
            // held to the most a push may be: both worked out and one picked without a branch,
            // as about one push in four is held and no predictor guesses which
            var force = Vector128.Create(fx, fy, 0f, 0f);
            var length = Vector128.Create(MathF.Sqrt(fx * fx + fy * fy));
            var most = Vector128.Create(avoidForce);
            force = Vector128.ConditionalSelect(Vector128.GreaterThan(length, most), force / length * most, force);
            sumX += force.GetElement(0);
            sumY += force.GetElement(1);
        }
        acceleration = new Vector2(sumX, sumY);
    }

    private void AvoidObstacle()
    {
        float speed = velocity.Length();
        if (speed <= 1e-5f) return;
        var hit = Physics2D.Raycast(unit.Position, velocity / speed, unit.AvoidRadius.Y, ObstacleMask);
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
        var me = unit.Position;
        float sx = me.X - p.X >= 0 ? 1f : -1f;
        float sy = me.Y - p.Y >= 0 ? 1f : -1f;
        acceleration += new Vector2(sx * 0.8320503f, sy * 0.5547002f) * unit.ObstacleAvoidForce;
    }

    /// <summary>A ray on the obstacle layer from the unit to <paramref name="target"/>.</summary>
    public bool CheckObstacle(Transform target, out (Transform? Hit, Vector2 Offset) found)
    {
        var me = unit.Position;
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
        var me = unit.Position;
        Vector2 aim;
        var gate = Unit.TheGate;
        if (unit.CurrentTarget is Gate g) aim = new Vector2(me.X, g.Position.Y);
        else if (unit.CurrentTarget != null) aim = unit.CurrentTarget.Position;
        else aim = new Vector2(me.X, (gate?.Position.Y ?? me.Y) + 1f);

        var to = aim - me;
        float d = to.Length();
        var desired = d > 1e-5f ? to / d * unit.EffectiveMovementSpeed() : Vector2.Zero;
        if (desired.Length() > d) desired = d > 1e-5f ? Vector2.Normalize(desired) * d : Vector2.Zero;
        var steer = desired - velocity;
        if (steer.Length() > unit.SeekForce) steer = Vector2.Normalize(steer) * unit.SeekForce;
        acceleration += steer;
    }

    private void Move(float deltaTime)
    {
        velocity += acceleration * deltaTime;
        float max = unit.EffectiveMovementSpeed();
        float len = velocity.Length();
        if (len > max) velocity = len > 0 ? velocity / len * max : Vector2.Zero;
        var transform = unit.Transform;
        var p = transform.Position;
        // the crowd at the Gate pushes its sides outwards: keep everyone on screen
        float side = BattleField.WorldWidth * 0.5f - SideMargin;
        float x = System.Math.Clamp(p.X + velocity.X * deltaTime, -side, side);
        transform.Position = new Vector3(x, p.Y + velocity.Y * deltaTime, p.Z);
        UnitManager.Instance?.Neighbours.Moved(unit);
        acceleration = Vector2.Zero;
    }

    private void TeleportToGate()
    {
        if (unit.IsEnemy) return;
        var gate = Unit.TheGate;
        if (gate == null) return;
        var transform = unit.Transform;
        float top = BattleField.WorldHeight * 0.5f - TeleportMargin;
        if (transform.Position.Y < top) return;
        unit.StopDash();
        SpawnEffect.GetFromPool()?.Set(SpawnEffect.Type.Ally, transform.Position);
        var p = transform.Position;
        transform.Position = new Vector3(p.X, gate.Position.Y + Rng.Range(0.5f, 1f), 0f);
        UnitManager.Instance?.Neighbours.Moved(unit);
        SpawnEffect.GetFromPool()?.Set(SpawnEffect.Type.Ally, transform.Position);
        unit.SetActiveTrail(false);
        Tween.Delay(0.5f, trailOn ??= () => unit.SetActiveTrail(true)).SetTarget(unit);
    }
}
