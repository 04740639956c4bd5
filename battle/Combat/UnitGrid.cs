using System.Numerics;

namespace _Core.Game.Combat;

/// <summary>
/// The living units bucketed by square cells, rebuilt once a frame before the units step, so a
/// unit finds its neighbours by looking at the cells around it instead of at every unit. Cells
/// hash into a fixed table; two cells sharing a bucket only add candidates that the distance test
/// drops. Every array only grows, so a steady frame allocates nothing.
/// </summary>
internal sealed class UnitGrid
{
    private const int BucketBits = 10;
    private const int BucketMask = (1 << BucketBits) - 1;

    // more than a unit moves in one frame at any speed the data allows at 60 frames a second
    private const float Slack = 0.25f;

    private readonly int[] start = new int[(1 << BucketBits) + 1];
    private int[] bucketOf = new int[256];
    private Unit[] entries = new Unit[256];
    private Vector2[] points = new Vector2[256];
    private Vector2[] pointOf = new Vector2[256];
    // where each bucketed unit stands now, kept by its own moves during the step; NaN once
    // something else moved it (the caller then asks the unit itself)
    private Vector2[] live = new Vector2[256];
    private int count;
    // which buckets the current search has listed, by the search's number
    private readonly int[] seen = new int[1 << BucketBits];
    private int searches;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Buckets the living units of <paramref name="units"/> by where they stand now.</summary>
    public void Rebuild(List<Unit> units, float cellSize)
    {
        CellSize = cellSize > 0f && float.IsFinite(cellSize) ? cellSize : 1f;
        int n = units.Count;
        if (bucketOf.Length < n)
        {
            int size = Math.Max(n, bucketOf.Length * 2);
            bucketOf = new int[size];
            entries = new Unit[size];
            points = new Vector2[size];
            pointOf = new Vector2[size];
            live = new Vector2[size];
        }
        Array.Clear(start);
        for (int i = 0; i < n; i++)
        {
            var unit = units[i];
            var p = unit.Position;
            pointOf[i] = p;
            int b = unit.IsAlive ? Bucket(p) : -1;
            bucketOf[i] = b;
            if (unit.Transform is UnitTransform t) t.Untrack();
            if (b >= 0) start[b + 1]++;
        }
        for (int b = 0; b < BucketMask + 1; b++) start[b + 1] += start[b];
        count = start[BucketMask + 1];
        // fill in list order, so a bucket lists its units in spawn order
        Span<int> cursor = stackalloc int[BucketMask + 1];
        start.AsSpan(0, BucketMask + 1).CopyTo(cursor);
        for (int i = 0; i < n; i++)
        {
            int b = bucketOf[i];
            if (b < 0) continue;
            int at = cursor[b]++;
            var unit = units[i];
            entries[at] = unit;
            points[at] = pointOf[i];
            if (unit.Transform is UnitTransform t)
            {
                live[at] = pointOf[i];
                t.Track(this, at);
            }
            else live[at] = Stale;
        }
        // drop references past the live part so destroyed units are not kept
        for (int i = count; i < entries.Length && entries[i] != null; i++) entries[i] = null!;
    }

    /// <summary>Most buckets a search looks at; a wider one looks at every unit instead.</summary>
    public const int MaxBuckets = 64;

    /// <summary>
    /// The buckets of the cells within <paramref name="radius"/> of <paramref name="at"/>, each once
    /// in row order, written to <paramref name="buckets"/> (at least <see cref="MaxBuckets"/> long);
    /// -1 when the radius spans so many cells that every unit (<see cref="AllUnits"/>) is cheaper.
    /// A candidate counts when its point when the grid was built is within
    /// <paramref name="reachSq"/> (squared) of <paramref name="at"/>: the caller measures again from where it stands now.
    /// </summary>
    public int Buckets(Vector2 at, float radius, Span<int> buckets, out float reachSq)
    {
        // a little slack: units moved a step since the grid was built
        float reach = radius + Slack;
        reachSq = reach * reach;
        if (count == 0) return 0;
        int x0 = Cell(at.X - reach), x1 = Cell(at.X + reach);
        int y0 = Cell(at.Y - reach), y1 = Cell(at.Y + reach);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxBuckets)
        {
            reachSq = float.PositiveInfinity;
            return -1;
        }
        int n = 0;
        int stamp = ++searches;
        if (stamp == 0)
        {
            Array.Clear(seen);
            stamp = searches = 1;
        }
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                // a bucket two cells share is walked from its first cell
                int b = Hash(cx, cy);
                if (seen[b] == stamp) continue;
                seen[b] = stamp;
                buckets[n++] = b;
            }
        return n;
    }

    /// <summary>Every bucketed unit, bucket by bucket; bucket b holds those from <see cref="BucketStarts"/>[b] up to [b + 1].</summary>
    public ReadOnlySpan<Unit> AllUnits => entries.AsSpan(0, count);

    /// <summary>Where each of <see cref="AllUnits"/> stood when the grid was built.</summary>
    public ReadOnlySpan<Vector2> AllPoints => points.AsSpan(0, count);

    /// <summary>
    /// Where each of <see cref="AllUnits"/> stands now, as its <see cref="Unit.Position"/> reads,
    /// or NaN for one whose position the grid does not know (moved by something else than its own
    /// step, or not on a unit transform): read that one from the unit.
    /// </summary>
    public ReadOnlySpan<Vector2> AllLive => live.AsSpan(0, count);

    public ReadOnlySpan<int> BucketStarts => start;

    private static readonly Vector2 Stale = new(float.NaN, float.NaN);

    /// <summary>A tracked unit's transform changed: its live point is unknown until <see cref="Moved"/>.</summary>
    internal void Invalidate(int slot) => live[slot] = Stale;

    /// <summary>A unit moved itself: its live point is where it now stands.</summary>
    public void Moved(Unit unit)
    {
        if (unit.Transform is not UnitTransform { Slot: >= 0 } t || !ReferenceEquals(t.Grid, this)) return;
        int slot = t.Slot;
        if (slot < count && ReferenceEquals(entries[slot], unit)) live[slot] = unit.Position;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every bucketed unit that stood within
    /// <paramref name="radius"/> of <paramref name="at"/> when the grid was built (the caller
    /// measures again from where they stand now), in the order <see cref="Buckets"/> walks them.
    /// </summary>
    public void Candidates(Vector2 at, float radius, List<Unit> into)
    {
        into.Clear();
        Span<int> buckets = stackalloc int[MaxBuckets];
        int n = Buckets(at, radius, buckets, out float reachSq);
        if (n < 0)
        {
            foreach (var u in AllUnits) into.Add(u);
            return;
        }
        for (int c = 0; c < n; c++)
        {
            int b = buckets[c];
            for (int i = start[b]; i < start[b + 1]; i++)
                if (Vector2.DistanceSquared(points[i], at) <= reachSq) into.Add(entries[i]);
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private int Bucket(Vector2 p) => Hash(Cell(p.X), Cell(p.Y));

    private static int Hash(int cx, int cy) => (int)(((uint)cx * 73856093u) ^ ((uint)cy * 19349663u)) & BucketMask;
}
