using System.Numerics;

namespace Gatehold.Bench;

/// <summary>
/// The yardstick for the battle step: the frame's irreducible work done as plainly as it can be,
/// over flat arrays, on a copy of the bench's own field. Units are sorted onto a grid, each finds
/// its nearest opposing target (a linear minimum, as few stand on the other side), is pushed off
/// its neighbours in the 3×3 cells around it, seeks its target and moves; the projectiles fly
/// after their targets and are tested against the circles of the cells they cross. Nothing is
/// allocated per frame.
/// </summary>
public sealed class PlainLoop
{
    private const float Inner = 0.35f, Outer = 0.7f, AvoidForce = 1f, UnitRadius = 0.35f, ProjectileRadius = 0.15f;
    private const float MinX = -5.4f, MaxX = 5.4f, MinY = -9f, MaxY = 10f, Cell = Outer;

    private readonly int count, enemyCount;
    private readonly float[] x, y, speed;
    private readonly bool[] enemy;
    private readonly int[] target;
    private readonly Vector2 gate;

    private readonly int columns, rows;
    private readonly int[] cellStart, cellOf, sorted;

    private readonly int projectileCount;
    private readonly float[] px, py, pSpeed;
    private readonly int[] pTarget;
    private readonly Vector2[] towers;
    private uint seed = 12345;

    /// <summary>Hits seen so far: read after the timing so the work cannot be skipped as unused.</summary>
    public long Hits { get; private set; }

    /// <param name="units">each unit's position, whether it is an enemy and its movement speed</param>
    /// <param name="projectiles">each projectile's position and speed</param>
    /// <param name="gate">the Gate, a wall across the field at its height: where the enemies go when no ally stands nearer</param>
    /// <param name="towers">where the projectiles are fired from again once they land</param>
    public PlainLoop(IReadOnlyList<(Vector2 At, bool Enemy, float Speed)> units, IReadOnlyList<(Vector2 At, float Speed)> projectiles, Vector2 gate, IReadOnlyList<Vector2> towers)
    {
        // enemies first, so each side is one run of the arrays
        var order = units.OrderBy(u => u.Enemy ? 0 : 1).ToArray();
        count = order.Length;
        enemyCount = order.Count(u => u.Enemy);
        x = new float[count];
        y = new float[count];
        speed = new float[count];
        enemy = new bool[count];
        target = new int[count];
        for (int i = 0; i < count; i++)
        {
            x[i] = order[i].At.X;
            y[i] = order[i].At.Y;
            speed[i] = order[i].Speed;
            enemy[i] = order[i].Enemy;
        }
        this.gate = gate;
        columns = (int)MathF.Ceiling((MaxX - MinX) / Cell);
        rows = (int)MathF.Ceiling((MaxY - MinY) / Cell);
        cellStart = new int[columns * rows + 1];
        cellOf = new int[count];
        sorted = new int[count];

        projectileCount = projectiles.Count;
        px = new float[projectileCount];
        py = new float[projectileCount];
        pSpeed = new float[projectileCount];
        pTarget = new int[projectileCount];
        for (int i = 0; i < projectileCount; i++)
        {
            px[i] = projectiles[i].At.X;
            py[i] = projectiles[i].At.Y;
            pSpeed[i] = projectiles[i].Speed;
            pTarget[i] = enemyCount > 0 ? i % enemyCount : 0;
        }
        this.towers = towers.Count > 0 ? towers.ToArray() : [new Vector2(0, -6)];
    }

    public int Units => count;
    public int Projectiles => projectileCount;

    public void Step(float dt)
    {
        SortOntoGrid();
        for (int i = 0; i < count; i++)
        {
            var (tx, ty) = NearestTarget(i);
            var push = Separation(i);
            float dx = tx - x[i], dy = ty - y[i];
            float d2 = dx * dx + dy * dy;
            float vx = push.X, vy = push.Y;
            // seek until in reach, then hold
            if (d2 > 0.25f)
            {
                float inv = 1f / MathF.Sqrt(d2);
                vx += dx * inv * speed[i];
                vy += dy * inv * speed[i];
            }
            x[i] = System.Math.Clamp(x[i] + vx * dt, MinX, MaxX - 0.001f);
            y[i] = System.Math.Clamp(y[i] + vy * dt, MinY, MaxY - 0.001f);
        }
        StepProjectiles(dt);
    }

    private void SortOntoGrid()
    {
        Array.Clear(cellStart);
        for (int i = 0; i < count; i++)
        {
            int c = CellIndex(x[i], y[i]);
            cellOf[i] = c;
            cellStart[c + 1]++;
        }
        for (int c = 0; c < columns * rows; c++) cellStart[c + 1] += cellStart[c];
        // a counting sort: cellStart[c] is used as the write cursor and restored after
        for (int i = 0; i < count; i++) sorted[cellStart[cellOf[i]]++] = i;
        for (int c = columns * rows; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    private int CellIndex(float px, float py)
    {
        int cx = System.Math.Clamp((int)((px - MinX) / Cell), 0, columns - 1);
        int cy = System.Math.Clamp((int)((py - MinY) / Cell), 0, rows - 1);
        return cy * columns + cx;
    }

    private (float X, float Y) NearestTarget(int i)
    {
        float bx, by, best;
        int from, to;
        if (enemy[i])
        {
            // the Gate is a wall across the field: its nearest point is straight ahead
            bx = x[i];
            by = gate.Y;
            best = (bx - x[i]) * (bx - x[i]) + (by - y[i]) * (by - y[i]);
            from = enemyCount;
            to = count;
        }
        else
        {
            bx = x[i];
            by = y[i];
            best = float.MaxValue;
            from = 0;
            to = enemyCount;
        }
        int pick = -1;
        for (int j = from; j < to; j++)
        {
            float dx = x[j] - x[i], dy = y[j] - y[i];
            float d2 = dx * dx + dy * dy;
            if (d2 < best)
            {
                best = d2;
                pick = j;
            }
        }
        target[i] = pick;
        return pick >= 0 ? (x[pick], y[pick]) : (bx, by);
    }

    private Vector2 Separation(int i)
    {
        float sx = 0, sy = 0;
        int cx = cellOf[i] % columns, cy = cellOf[i] / columns;
        float s = speed[i];
        for (int ry = System.Math.Max(cy - 1, 0); ry <= System.Math.Min(cy + 1, rows - 1); ry++)
            for (int rx = System.Math.Max(cx - 1, 0); rx <= System.Math.Min(cx + 1, columns - 1); rx++)
            {
                int c = ry * columns + rx;
                for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    int j = sorted[k];
                    if (j == i) continue;
                    float dx = x[j] - x[i], dy = y[j] - y[i];
                    float d2 = dx * dx + dy * dy;
                    if (d2 > Outer * Outer) continue;
                    float d = MathF.Sqrt(d2);
                    float t = System.Math.Clamp((d - Inner) / (Outer - Inner), 0f, 1f);
                    float push = System.Math.Min(s - t * s, AvoidForce);
                    if (push <= 0f || d < 1e-5f) continue;
                    sx -= dx / d * push;
                    sy -= dy / d * push;
                }
            }
        return new Vector2(sx, sy);
    }

    private void StepProjectiles(float dt)
    {
        const float reach = UnitRadius + ProjectileRadius;
        for (int p = 0; p < projectileCount; p++)
        {
            int t = pTarget[p];
            float dx = x[t] - px[p], dy = y[t] - py[p];
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float move = pSpeed[p] * dt;
            if (d > 1e-5f)
            {
                float k = System.Math.Min(move, d) / d;
                px[p] += dx * k;
                py[p] += dy * k;
            }
            // the circles of the cells around the projectile
            int cell = CellIndex(px[p], py[p]);
            int cx = cell % columns, cy = cell / columns;
            bool hit = false;
            for (int ry = System.Math.Max(cy - 1, 0); ry <= System.Math.Min(cy + 1, rows - 1) && !hit; ry++)
                for (int rx = System.Math.Max(cx - 1, 0); rx <= System.Math.Min(cx + 1, columns - 1) && !hit; rx++)
                {
                    int c = ry * columns + rx;
                    for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                    {
                        int j = sorted[k];
                        if (!enemy[j]) continue;
                        float hx = x[j] - px[p], hy = y[j] - py[p];
                        if (hx * hx + hy * hy > reach * reach) continue;
                        hit = true;
                        break;
                    }
                }
            if (!hit) continue;
            Hits++;
            // fired again from a tower at another enemy, so the count in flight holds
            var from = towers[p % towers.Length];
            px[p] = from.X;
            py[p] = from.Y;
            seed = seed * 1664525u + 1013904223u;
            pTarget[p] = enemyCount > 0 ? (int)(seed % (uint)enemyCount) : 0;
        }
    }
}
