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
        // within a turn the remainder is the difference itself (fmod is exact): the library call
        // is made only for a facing more than a whole turn off
        float diff = angle - current;
        if (!(MathF.Abs(diff) < 360f)) diff %= 360f;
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

        // first the others that count, with their offsets: where they stand now comes from the
        // grid's copy, and the unit itself is asked only when that is unknown (NaN)
        grid.Scratch(near.Length, out var xs, out var ys, out var squares);
        float mx = me.X, my = me.Y;
        int m = 0;
        for (int k = 0; k < near.Length; k++)
        {
            int i = near[k];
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
            xs[m] = ox;
            ys[m] = oy;
            squares[m] = dSq;
            m++;
        }

        // then their pushes, four at a time: each lane does the float operations the vector sum
        // always did, in the same order, and the pushes add up one by one in the others' order,
        // so the forces come out bit for bit as before
        var p = new Push(unit, inner, outer);
        float sumX = acceleration.X, sumY = acceleration.Y;
        int j = 0;
        for (; j + 4 <= m; j += 4)
        {
            var d = Vector128.Sqrt(Vector128.Create(squares.Slice(j, 4)));
            var t = p.Ramps ? (d - p.Inner) / p.Span : Vector128<float>.Zero;
            // Math.Clamp's tests, in its order (a NaN stays NaN)
            t = Vector128.ConditionalSelect(Vector128.LessThan(t, Vector128<float>.Zero), Vector128<float>.Zero, t);
            t = Vector128.ConditionalSelect(Vector128.GreaterThan(t, Vector128<float>.One), Vector128<float>.One, t);
            var push = t * p.Speed - p.Speed;
            var skip = Vector128.GreaterThan(d, p.Outer) | Vector128.GreaterThanOrEqual(push, Vector128<float>.Zero);
            // two on one spot are pushed apart a random way: those four go one by one, in order
            if ((Vector128.Equals(d, Vector128<float>.Zero) & ~skip) != Vector128<float>.Zero)
            {
                for (int q = j; q < j + 4; q++)
                    if (p.One(xs[q], ys[q], squares[q], out float ox, out float oy))
                    {
                        sumX += ox;
                        sumY += oy;
                    }
                continue;
            }
            var has = Vector128.GreaterThan(d, Vector128.Create(1e-5f));
            var fx = Vector128.ConditionalSelect(has, push * (Vector128.Create(xs.Slice(j, 4)) / d), Vector128<float>.Zero);
            var fy = Vector128.ConditionalSelect(has, push * (Vector128.Create(ys.Slice(j, 4)) / d), Vector128<float>.Zero);
            var f = Vector128.Sqrt(fx * fx + fy * fy);
            var held = Vector128.GreaterThan(f, p.Most);
            fx = Vector128.ConditionalSelect(held, fx / f * p.Most, fx);
            fy = Vector128.ConditionalSelect(held, fy / f * p.Most, fy);
            uint skipped = skip.ExtractMostSignificantBits();
            if ((skipped & 1) == 0)
            {
                sumX += fx.GetElement(0);
                sumY += fy.GetElement(0);
            }
            if ((skipped & 2) == 0)
            {
                sumX += fx.GetElement(1);
                sumY += fy.GetElement(1);
            }
            if ((skipped & 4) == 0)
            {
                sumX += fx.GetElement(2);
                sumY += fy.GetElement(2);
            }
            if ((skipped & 8) == 0)
            {
                sumX += fx.GetElement(3);
                sumY += fy.GetElement(3);
            }
        }
        for (; j < m; j++)
            if (p.One(xs[j], ys[j], squares[j], out float ox, out float oy))
            {
                sumX += ox;
                sumY += oy;
            }
        acceleration = new Vector2(sumX, sumY);
    }

    /// <summary>One unit's separation push from an other at an offset, in the lanes and one at a time.</summary>
    private readonly struct Push
    {
        public readonly Vector128<float> Inner, Outer, Span, Speed, Most;
        public readonly bool Ramps;
        private readonly float inner, outer, speed, most;

        public Push(Unit unit, float inner, float outer)
        {
            this.inner = inner;
            this.outer = outer;
            speed = unit.Config.Stats.MovementSpeed;
            most = unit.AvoidForce;
            Ramps = outer > inner;
            Inner = Vector128.Create(inner);
            Outer = Vector128.Create(outer);
            Span = Vector128.Create(outer - inner);
            Speed = Vector128.Create(speed);
            Most = Vector128.Create(most);
        }

        /// <summary>The push from an other at (<paramref name="ox"/>, <paramref name="oy"/>), <paramref name="dSq"/> away squared; false when it pushes nothing.</summary>
        public bool One(float ox, float oy, float dSq, out float fx, out float fy)
        {
            fx = fy = 0f;
            float d = MathF.Sqrt(dSq);
            if (d > outer) return false;
            float t = Ramps ? System.Math.Clamp((d - inner) / (outer - inner), 0f, 1f) : 0f;
            float push = t * speed - speed;
            if (push >= 0f) return false;
            float len = d;
            if (d == 0f)
            {
                var away = Rng.InsideUnitCircle();
                ox = away.X;
                oy = away.Y;
                len = away.Length();
            }
            if (len > 1e-5f)
            {
                fx = push * (ox / len);
                fy = push * (oy / len);
            }
            float f = MathF.Sqrt(fx * fx + fy * fy);
            if (f > most)
            {
                fx = fx / f * most;
                fy = fy / f * most;
            }
            return true;
        }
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
