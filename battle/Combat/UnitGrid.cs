using System.Numerics;
using System.Runtime.Intrinsics;

namespace _Core.Game.Combat;

/// <summary>
/// The living units sorted by square cells, rebuilt once a frame before the units step, so a unit
/// finds its neighbours by looking at the cells around it instead of at every unit. The cells are
/// one dense table over the units' extent, row by row, so the cells a search crosses on one row
/// are one run of the arrays. Every array only grows, so a steady frame allocates nothing.
/// </summary>
/// <remarks>
/// A search walks its candidates in the order the grid always has: the cells row by row, and
/// inside a cell in list order, except that cells sharing a slot of the 1,024-slot cell hash the
/// grid was first built on are walked together, merged in list order, at the first of them. The
/// separation forces are summed in that order, so keeping it keeps seeded battles where they were.
/// </remarks>
internal sealed class UnitGrid
{
    private const int BucketBits = 10;
    private const int BucketMask = (1 << BucketBits) - 1;

    // more than a unit moves in one frame at any speed the data allows at 60 frames a second
    private const float Slack = 0.25f;

    // a side of the dense table at most; units beyond it (none on a real field) share its edge cells
    private const int MaxSide = 256;

    private int[] cellStart = new int[64];
    private int[] cellOf = new int[256];
    private Unit[] entries = new Unit[256];
    private Vector2[] points = new Vector2[256];
    private Vector2[] pointOf = new Vector2[256];
    // where each bucketed unit stands now, kept by its own moves during the step; NaN once
    // something else moved it (the caller then asks the unit itself)
    private Vector2[] live = new Vector2[256];
    // each entry's place in the list it was built from, for the walk of cells that share a hash slot
    private int[] listIndex = new int[256];
    // each listed unit's cell while the table is built
    private int[] cellX = new int[256], cellY = new int[256];
    private int count;
    private int originX, originY, columns, rows;
    // the units spread wider than the table: the far ones share its edge cells
    private bool truncated;

    // a search's runs of entries, as pairs (from, to), in walk order
    private int[] runs = new int[64];
    private int[] near = new int[256];
    private float[] scratchX = new float[256], scratchY = new float[256], scratchSq = new float[256];
    // which hash slots the current search has met, by the search's number, and at which of its cells
    private readonly int[] seen = new int[1 << BucketBits];
    private readonly int[] firstCell = new int[1 << BucketBits];
    private int searches;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Sorts the living units of <paramref name="units"/> by where they stand now.</summary>
    public void Rebuild(List<Unit> units, float cellSize)
    {
        CellSize = cellSize > 0f && float.IsFinite(cellSize) ? cellSize : 1f;
        int n = units.Count;
        if (cellOf.Length < n)
        {
            int size = Math.Max(n, cellOf.Length * 2);
            cellOf = new int[size];
            entries = new Unit[size];
            points = new Vector2[size];
            pointOf = new Vector2[size];
            live = new Vector2[size];
            listIndex = new int[size];
            cellX = new int[size];
            cellY = new int[size];
        }
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            var unit = units[i];
            var p = unit.Position;
            pointOf[i] = p;
            unit.Tracked?.Untrack();
            cellOf[i] = unit.IsAlive ? 0 : -1;
            if (cellOf[i] < 0) continue;
            int cx = Cell(p.X), cy = Cell(p.Y);
            cellX[i] = cx;
            cellY[i] = cy;
            if (cx < minX) minX = cx;
            if (cx > maxX) maxX = cx;
            if (cy < minY) minY = cy;
            if (cy > maxY) maxY = cy;
        }
        if (minX > maxX) minX = maxX = minY = maxY = 0;
        originX = minX;
        originY = minY;
        long wide = (long)maxX - minX + 1, high = (long)maxY - minY + 1;
        truncated = wide > MaxSide || high > MaxSide;
        columns = (int)Math.Min(wide, MaxSide);
        rows = (int)Math.Min(high, MaxSide);
        int cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            if (cellOf[i] < 0) continue;
            int c = ClampedCell(cellX[i], cellY[i]);
            cellOf[i] = c;
            cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        count = cellStart[cells];
        // fill in list order, so a cell lists its units in spawn order; cellStart[c] is the write
        // cursor and is put back after
        for (int i = 0; i < n; i++)
        {
            int c = cellOf[i];
            if (c < 0) continue;
            int at = cellStart[c]++;
            var unit = units[i];
            entries[at] = unit;
            points[at] = pointOf[i];
            listIndex[at] = i;
            if (unit.Tracked is { } t)
            {
                live[at] = pointOf[i];
                t.Track(this, at);
            }
            else live[at] = Stale;
        }
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
        // drop references past the live part so destroyed units are not kept
        for (int i = count; i < entries.Length && entries[i] != null; i++) entries[i] = null!;
    }

    /// <summary>
    /// The runs of <see cref="AllUnits"/> to walk for the units within <paramref name="radius"/> of
    /// <paramref name="at"/>, as pairs (from, to), in the grid's walk order (see the remarks). A
    /// candidate counts when its point when the grid was built is within <paramref name="reachSq"/>
    /// (squared) of <paramref name="at"/>: the caller measures again from where it stands now. The
    /// runs are the grid's own buffer, good until the next search.
    /// </summary>
    public ReadOnlySpan<int> Runs(Vector2 at, float radius, out float reachSq)
    {
        // a little slack: units moved a step since the grid was built
        float reach = radius + Slack;
        reachSq = reach * reach;
        if (count == 0) return default;
        int x0 = Cell(at.X - reach), x1 = Cell(at.X + reach);
        int y0 = Cell(at.Y - reach), y1 = Cell(at.Y + reach);
        long width = (long)x1 - x0 + 1, height = (long)y1 - y0 + 1;
        // the cells that share a hash slot are found among a few; a search wider than that keeps to rows
        if (!truncated && width * height <= MaxSharedSearch && SharesSlot(x0, (int)width, y0, (int)height))
            return SharedRuns(x0, (int)width, y0, (int)height);
        // a search beside every unit's cell finds none (off a truncated table, the edge cells hold the far ones)
        if (!truncated && (x1 < originX || y1 < originY || (long)x0 - originX >= columns || (long)y0 - originY >= rows)) return default;
        int cx0 = ClampColumn(x0), cx1 = ClampColumn(x1);
        int cy0 = ClampRow(y0), cy1 = ClampRow(y1);
        int n = 0;
        EnsureRuns(2 * (cy1 - cy0 + 1));
        for (int cy = cy0; cy <= cy1; cy++)
        {
            int row = cy * columns;
            int from = cellStart[row + cx0], to = cellStart[row + cx1 + 1];
            if (from == to) continue;
            runs[n++] = from;
            runs[n++] = to;
        }
        return runs.AsSpan(0, n);
    }

    /// <summary>
    /// The entries of <see cref="Runs"/> that stood within reach of <paramref name="at"/> when the
    /// grid was built and whose point now (<see cref="AllLive"/>) is within
    /// <paramref name="nowSq"/> (squared) of it or unknown, in the same order: the grid's own
    /// buffer, good until the next search. The tests are made for every candidate without a branch,
    /// so a crowd's half-and-half outcomes cost no mispredictions.
    /// </summary>
    public ReadOnlySpan<int> Near(Vector2 at, float radius, float nowSq)
    {
        var found = Runs(at, radius, out float reachSq);
        if (near.Length < count) near = new int[Math.Max(count, near.Length * 2)];
        // locals, so the loop keeps them in registers across its stores
        var into = near.AsSpan(0, count);
        ReadOnlySpan<Vector2> then = points.AsSpan(0, count), now = live.AsSpan(0, count);
        // two candidates a step, as (x, y, x, y): the squares are summed x then y in each, as below
        var thenXy = System.Runtime.InteropServices.MemoryMarshal.Cast<Vector2, float>(then);
        var nowXy = System.Runtime.InteropServices.MemoryMarshal.Cast<Vector2, float>(now);
        var me = Vector128.Create(at.X, at.Y, at.X, at.Y);
        var reach = Vector128.Create(reachSq);
        var nearNow = Vector128.Create(nowSq);
        float mx = at.X, my = at.Y;
        int n = 0;
        for (int r = 0; r < found.Length; r += 2)
        {
            int to = found[r + 1];
            int i = found[r];
            for (; i + 2 <= to; i += 2)
            {
                var a = Vector128.Create(thenXy.Slice(2 * i, 4)) - me;
                var b = Vector128.Create(nowXy.Slice(2 * i, 4)) - me;
                a *= a;
                b *= b;
                // lanes 0 and 2: x * x + y * y of each
                a += Vector128.Shuffle(a, Vector128.Create(1, 0, 3, 2));
                b += Vector128.Shuffle(b, Vector128.Create(1, 0, 3, 2));
                // NaN (unknown now) passes the second test
                uint keep = (Vector128.LessThanOrEqual(a, reach) & ~Vector128.GreaterThan(b, nearNow)).ExtractMostSignificantBits();
                into[n] = i;
                n += (int)(keep & 1);
                into[n] = i + 1;
                n += (int)((keep >> 2) & 1);
            }
            if (i < to)
            {
                var a = then[i];
                var b = now[i];
                float ax = a.X - mx, ay = a.Y - my;
                float bx = b.X - mx, by = b.Y - my;
                bool keep = (ax * ax + ay * ay <= reachSq) & !(bx * bx + by * by > nowSq);
                into[n] = i;
                n += keep ? 1 : 0;
            }
        }
        return into[..n];
    }

    /// <summary>Three float buffers at least <paramref name="length"/> long, for a search's caller: the grid's own, good until the next call.</summary>
    public void Scratch(int length, out Span<float> x, out Span<float> y, out Span<float> squares)
    {
        if (scratchX.Length < length)
        {
            int size = Math.Max(length, scratchX.Length * 2);
            scratchX = new float[size];
            scratchY = new float[size];
            scratchSq = new float[size];
        }
        x = scratchX.AsSpan(0, length);
        y = scratchY.AsSpan(0, length);
        squares = scratchSq.AsSpan(0, length);
    }

    /// <summary>The widest search (in cells) whose cells are checked for a shared hash slot.</summary>
    private const int MaxSharedSearch = 64;

    private bool SharesSlot(int x0, int width, int y0, int height)
    {
        int stamp = NextSearch();
        for (int dy = 0; dy < height; dy++)
            for (int dx = 0; dx < width; dx++)
            {
                int b = Hash(x0 + dx, y0 + dy);
                if (seen[b] == stamp) return true;
                seen[b] = stamp;
            }
        return false;
    }

    private int NextSearch()
    {
        int stamp = ++searches;
        if (stamp == 0)
        {
            Array.Clear(seen);
            stamp = searches = 1;
        }
        return stamp;
    }

    // The search whose cells share a hash slot (about one in eight on a crowded field): each
    // slot's cells are walked together at the first of them, merged in list order, one entry a run.
    private ReadOnlySpan<int> SharedRuns(int x0, int width, int y0, int height)
    {
        int stamp = NextSearch();
        int cellCount = width * height;
        Span<int> slot = stackalloc int[MaxSharedSearch];
        Span<int> table = stackalloc int[MaxSharedSearch];
        Span<bool> many = stackalloc bool[MaxSharedSearch];
        for (int w = 0, dy = 0; dy < height; dy++)
            for (int dx = 0; dx < width; dx++, w++)
            {
                int b = Hash(x0 + dx, y0 + dy);
                slot[w] = b;
                table[w] = TableCell(x0 + dx, y0 + dy);
                many[w] = false;
                if (seen[b] == stamp)
                {
                    many[firstCell[b]] = true;
                    continue;
                }
                seen[b] = stamp;
                firstCell[b] = w;
            }
        int n = 0;
        EnsureRuns(2 * cellCount);
        Span<int> cursor = stackalloc int[MaxSharedSearch];
        Span<int> end = stackalloc int[MaxSharedSearch];
        for (int w = 0; w < cellCount; w++)
        {
            int b = slot[w];
            if (firstCell[b] != w) continue;
            if (!many[w])
            {
                int c = table[w];
                if (c < 0 || cellStart[c] == cellStart[c + 1]) continue;
                // a cell of its own: one run, joined to the one before when they touch
                if (n > 0 && runs[n - 1] == cellStart[c]) runs[n - 1] = cellStart[c + 1];
                else
                {
                    runs[n++] = cellStart[c];
                    runs[n++] = cellStart[c + 1];
                }
                continue;
            }
            // this cell and the search's later cells on the same slot; cells off the table are empty
            int k = 0;
            for (int o = w; o < cellCount; o++)
            {
                if (slot[o] != b || table[o] < 0) continue;
                cursor[k] = cellStart[table[o]];
                end[k] = cellStart[table[o] + 1];
                k++;
            }
            while (true)
            {
                int pick = -1;
                for (int j = 0; j < k; j++)
                    if (cursor[j] < end[j] && (pick < 0 || listIndex[cursor[j]] < listIndex[cursor[pick]])) pick = j;
                if (pick < 0) break;
                EnsureRuns(n + 2);
                runs[n++] = cursor[pick];
                runs[n++] = ++cursor[pick];
            }
        }
        return runs.AsSpan(0, n);
    }

    // the table's cell of a cell, or -1 off the table
    private int TableCell(int cx, int cy)
    {
        long x = (long)cx - originX, y = (long)cy - originY;
        return x < 0 || x >= columns || y < 0 || y >= rows ? -1 : (int)y * columns + (int)x;
    }

    // where a unit is filed: off a truncated table, on its nearest edge cell
    private int ClampedCell(int cx, int cy) => ClampRow(cy) * columns + ClampColumn(cx);

    private int ClampColumn(int cx) => (int)Math.Clamp((long)cx - originX, 0, columns - 1);

    private int ClampRow(int cy) => (int)Math.Clamp((long)cy - originY, 0, rows - 1);

    private void EnsureRuns(int length)
    {
        if (runs.Length < length) Array.Resize(ref runs, Math.Max(length, runs.Length * 2));
    }

    /// <summary>Every sorted unit, cell by cell.</summary>
    public ReadOnlySpan<Unit> AllUnits => entries.AsSpan(0, count);

    /// <summary>Where each of <see cref="AllUnits"/> stood when the grid was built.</summary>
    public ReadOnlySpan<Vector2> AllPoints => points.AsSpan(0, count);

    /// <summary>
    /// Where each of <see cref="AllUnits"/> stands now, as its <see cref="Unit.Position"/> reads,
    /// or NaN for one whose position the grid does not know (moved by something else than its own
    /// step, or not on a unit transform): read that one from the unit.
    /// </summary>
    public ReadOnlySpan<Vector2> AllLive => live.AsSpan(0, count);

    private static readonly Vector2 Stale = new(float.NaN, float.NaN);

    /// <summary>A tracked unit's transform changed: its live point is unknown until <see cref="Moved"/>.</summary>
    internal void Invalidate(int slot) => live[slot] = Stale;

    /// <summary>A unit moved itself: its live point is where it now stands.</summary>
    public void Moved(Unit unit)
    {
        if (unit.Tracked is not { Slot: >= 0 } t || !ReferenceEquals(t.Grid, this)) return;
        int slot = t.Slot;
        if (slot < count && ReferenceEquals(entries[slot], unit)) live[slot] = unit.Position;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every sorted unit that stood within
    /// <paramref name="radius"/> of <paramref name="at"/> when the grid was built (the caller
    /// measures again from where they stand now), in the order <see cref="Runs"/> walks them.
    /// </summary>
    public void Candidates(Vector2 at, float radius, List<Unit> into)
    {
        into.Clear();
        var found = Runs(at, radius, out float reachSq);
        for (int r = 0; r < found.Length; r += 2)
            for (int i = found[r]; i < found[r + 1]; i++)
                if (Vector2.DistanceSquared(points[i], at) <= reachSq) into.Add(entries[i]);
    }

    private int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static int Hash(int cx, int cy) => (int)(((uint)cx * 73856093u) ^ ((uint)cy * 19349663u)) & BucketMask;
}
