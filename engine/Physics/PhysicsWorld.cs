using System.Numerics;

namespace Gatehold.Engine.Physics;

internal interface IColliderSink
{
    /// <summary>Takes a match; false stops the search.</summary>
    bool Add(Collider2D collider);
}

internal interface IRaySink
{
    void Add(in RaycastHit2D hit);

    /// <summary>No hit farther than this can matter any more (the nearest so far, or infinity).</summary>
    float Bound { get; }
}

/// <summary>
/// The enabled colliders and a uniform grid over them. The grid is rebuilt from every enabled
/// collider once a frame in the PhysicsContacts phase (after LateUpdate), which also finds the
/// touching pairs and sends enter, stay and exit. Queries between two passes see the colliders
/// where that pass put them; colliders enabled since are tested where they are now. Every
/// array here only grows, so a steady frame allocates nothing.
/// </summary>
internal static class PhysicsWorld
{
    private sealed class ContactsSystem : IFrameSystem
    {
        public void Run() => StepContacts();
    }

    private struct CellRange
    {
        public int X0, Y0, X1, Y1;
        public byte Kind; // 0 nowhere, 1 in the grid, 2 too big for it (tested by every query)
    }

    private struct Pair
    {
        public Collider2D A, B;
        public int SerialA, SerialB;
        public long Key;
        public bool Live;
        // which sides heard the enter: only they hear stays and the exit
        public bool ToldA, ToldB;
    }

    /// <summary>A collider spanning more cells than this is kept out of the grid and tested by every query.</summary>
    private const int MaxCellsPerBody = 64;
    private const float MaxCellCoord = 1 << 22;

    private static Collider2D?[] slots = new Collider2D?[256];
    private static int count;
    private static int synced;
    private static int nextSerial;

    // per slot, as of the last sync
    private static Shape2D[] shapes = new Shape2D[256];
    // what each slot's shape was computed from: a collider that has not moved keeps it
    private static int[] shapeSerial = new int[256], shapeWorld = new int[256], shapeParameters = new int[256];
    private static int[] layers = new int[256];
    private static CellRange[] ranges = new CellRange[256];
    private static int[] stamps = new int[256];
    private static bool[] triggers = new bool[256];
    private static int stamp;
    // the triggers' slots, in slot order: only a trigger makes contacts, so pairs are sought from them
    private static int[] triggerSlots = new int[64];
    private static int triggerCount;
    private static long[] pairOrder = new long[256];

    private static float cellSize = 1f, invCell = 1f;
    private static int bucketCount = 64;
    private static int[] bucketStart = new int[65];
    private static int[] cursor = new int[64];
    private static int[] entries = new int[1024];
    private static int[] big = new int[16];
    private static int bigCount;
    private static int gridMembers;
    // the layers the grid's bodies stand on: a query for none of them skips the walk
    private static int gridLayers;
    private static Vector2 gridMin, gridMax;
    private static bool dirty = true;

    private static Pair[] current = new Pair[256], previous = new Pair[256];
    private static int currentCount, previousCount;
    // pair key → index in its pass's array
    private static Dictionary<long, int> currentKeys = new(1024), previousKeys = new(1024);

    private static RaycastHit2D[] rayScratch = new RaycastHit2D[64];

    static PhysicsWorld()
    {
        EngineStatics.Register(Reset);
        Engine.AddSystem(FramePhase.PhysicsContacts, new ContactsSystem(), SystemOrder.Contacts);
    }

    internal static void Reset()
    {
        for (int i = 0; i < count; i++)
            if (slots[i] is { } c)
            {
                c.slot = -1;
                c.serial = 0;
            }
        Array.Clear(slots);
        count = synced = 0;
        bigCount = gridMembers = 0;
        Array.Clear(current, 0, currentCount);
        Array.Clear(previous, 0, previousCount);
        currentCount = previousCount = 0;
        currentKeys.Clear();
        previousKeys.Clear();
        stepping = false;
        cellSize = invCell = 1f;
        dirty = true;
    }

    internal static float CellSize
    {
        get => cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The grid's cell size must be a positive number.");
            cellSize = value;
            invCell = 1f / value;
            dirty = true;
        }
    }

    internal static int ColliderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (slots[i] != null) n++;
            return n;
        }
    }

    /// <summary>Touching pairs found by the last pass.</summary>
    internal static int ContactCount => previousKeys.Count;

    internal static void Add(Collider2D c)
    {
        if (c.slot >= 0) return;
        if (count == slots.Length) Array.Resize(ref slots, count * 2);
        c.slot = count;
        c.serial = ++nextSerial;
        slots[count++] = c;
    }

    internal static void Remove(Collider2D c)
    {
        if (c.slot < 0) return;
        if (c.slot < count && slots[c.slot] == c) slots[c.slot] = null;
        c.slot = -1;
        c.serial = 0;
    }

    internal static bool IsTouching(Collider2D a, Collider2D b) =>
        a.serial != 0 && b.serial != 0 && previousKeys.ContainsKey(PairKey(a.serial, b.serial));

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- sync and grid ----

    internal static void EnsureSynced()
    {
        if (dirty) Sync();
    }

    internal static void Sync()
    {
        if (shapes.Length < slots.Length)
        {
            int n = slots.Length;
            Array.Resize(ref shapes, n);
            Array.Resize(ref shapeSerial, n);
            Array.Resize(ref shapeWorld, n);
            Array.Resize(ref shapeParameters, n);
            Array.Resize(ref layers, n);
            Array.Resize(ref ranges, n);
            Array.Resize(ref stamps, n);
            Array.Resize(ref triggers, n);
        }
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = slots[r];
            if (c == null) continue;
            c.slot = w;
            if (w != r)
            {
                // the kept shape moves with its collider
                shapes[w] = shapes[r];
                shapeSerial[w] = shapeSerial[r];
                shapeWorld[w] = shapeWorld[r];
                shapeParameters[w] = shapeParameters[r];
            }
            slots[w++] = c;
        }
        Array.Clear(slots, w, count - w);
        count = w;

        triggerCount = 0;
        for (int i = 0; i < count; i++)
        {
            var c = slots[i]!;
            // computed again only when its transform or its own size moved (the serial is new on every enable)
            int world = c.Transform.WorldVersion;
            if (shapeSerial[i] != c.serial || shapeWorld[i] != world || shapeParameters[i] != c.parameters)
            {
                shapes[i] = c.ComputeShape();
                shapeSerial[i] = c.serial;
                shapeWorld[i] = world;
                shapeParameters[i] = c.parameters;
            }
            layers[i] = PhysicsLayers.Clamp(c.SceneObject.Layer);
            bool trigger = triggers[i] = c.IsTrigger;
            if (!trigger) continue;
            if (triggerCount == triggerSlots.Length) Array.Resize(ref triggerSlots, triggerCount * 2);
            triggerSlots[triggerCount++] = i;
        }
        BuildGrid();
        synced = count;
        dirty = false;
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * invCell, -MaxCellCoord, MaxCellCoord));

    private static int Hash(int cx, int cy) => (int)(unchecked((uint)(cx * 73856093) ^ (uint)(cy * 19349663)) & (uint)(bucketCount - 1));

    private static void BuildGrid()
    {
        long total = 0;
        bigCount = 0;
        gridMembers = 0;
        gridLayers = 0;
        gridMin = new Vector2(float.PositiveInfinity);
        gridMax = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            ref var s = ref shapes[i];
            ref var r = ref ranges[i];
            if (!s.IsValid)
            {
                r.Kind = 0;
                continue;
            }
            r.X0 = Cell(s.Min.X);
            r.Y0 = Cell(s.Min.Y);
            r.X1 = Cell(s.Max.X);
            r.Y1 = Cell(s.Max.Y);
            long cells = ((long)r.X1 - r.X0 + 1) * ((long)r.Y1 - r.Y0 + 1);
            if (cells > MaxCellsPerBody)
            {
                r.Kind = 2;
                if (bigCount == big.Length) Array.Resize(ref big, bigCount * 2);
                big[bigCount++] = i;
                continue;
            }
            r.Kind = 1;
            total += cells;
            gridMembers++;
            gridLayers |= 1 << layers[i];
            gridMin = Vector2.Min(gridMin, s.Min);
            gridMax = Vector2.Max(gridMax, s.Max);
        }

        int buckets = 64;
        while (buckets < total * 2 && buckets < (1 << 26)) buckets <<= 1;
        bucketCount = buckets;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        if (cursor.Length < buckets) cursor = new int[buckets];
        if (entries.Length < total) entries = new int[System.Math.Max(total, entries.Length * 2L)];
        Array.Clear(bucketStart, 0, buckets + 1);

        for (int i = 0; i < count; i++)
        {
            ref var r = ref ranges[i];
            if (r.Kind != 1) continue;
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                    bucketStart[Hash(x, y) + 1]++;
        }
        for (int b = 1; b <= buckets; b++) bucketStart[b] += bucketStart[b - 1];
        Array.Copy(bucketStart, cursor, buckets);
        for (int i = 0; i < count; i++)
        {
            ref var r = ref ranges[i];
            if (r.Kind != 1) continue;
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                    entries[cursor[Hash(x, y)]++] = i;
        }
    }

    private static int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        return stamp;
    }

    // ---- contacts ----

    private static bool stepping;

    internal static void StepContacts()
    {
        // a callback asking for another pass would tear the pair lists under the running one
        if (stepping || (count == 0 && previousCount == 0)) return;
        stepping = true;
        try
        {
            Sync();
            FindPairs();
            Dispatch();
        }
        finally
        {
            stepping = false;
        }
        // this pass becomes the one the next compares against
        (current, previous) = (previous, current);
        (currentKeys, previousKeys) = (previousKeys, currentKeys);
        Array.Clear(current, 0, previousCount);
        previousCount = currentCount;
        currentCount = 0;
        currentKeys.Clear();
    }

    private static void FindPairs()
    {
        currentCount = 0;
        // a pair needs a trigger, so only triggers walk their cells: the crowd of solid bodies
        // beside each other costs nothing here
        for (int n = 0; n < triggerCount && triggerSlots[n] < synced; n++)
        {
            int i = triggerSlots[n];
            ref var r = ref ranges[i];
            if (r.Kind != 1) continue;
            // a layer declared to touch nothing costs no neighbour walk; others skip undeclared pairs early
            int touches = PhysicsLayers.CollisionMask(layers[i]);
            if (touches == 0) continue;
            int mark = NextStamp();
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                {
                    int h = Hash(x, y);
                    for (int e = bucketStart[h], end = bucketStart[h + 1]; e < end; e++)
                    {
                        int j = entries[e];
                        // the layer test first: most neighbours touch nothing here; two triggers pair once, from the lower
                        if (j == i || ((touches >> layers[j]) & 1) == 0 || stamps[j] == mark || (triggers[j] && j < i)) continue;
                        stamps[j] = mark;
                        // bounds apart never touch: tested here, from the shapes' own array, before
                        // the pair looks at either collider
                        if (!shapes[i].BoundsOverlap(shapes[j])) continue;
                        TryPair(i, j);
                    }
                }
        }
        SortGridPairs();
        for (int k = 0; k < bigCount; k++)
        {
            int b = big[k];
            bool bigTrigger = triggers[b];
            for (int j = 0; j < synced; j++)
            {
                if (j == b || ranges[j].Kind == 0 || (ranges[j].Kind == 2 && j < b) || (!bigTrigger && !triggers[j])) continue;
                TryPair(b, j);
            }
        }
        for (int k = 0; k < currentCount; k++) currentKeys[current[k].Key] = k;
    }

    /// <summary>
    /// Puts the grid's pairs in the order a walk from every body would have met them (by the
    /// lower slot, then the first of its cells that shares a bucket with the other, then the
    /// other's slot), so the callbacks come in the same order as ever and seeded battles stay as they were.
    /// </summary>
    private static void SortGridPairs()
    {
        if (currentCount < 2) return;
        if (pairOrder.Length < currentCount) pairOrder = new long[current.Length];
        for (int k = 0; k < currentCount; k++)
        {
            int a = current[k].A.slot, b = current[k].B.slot;
            int lo = a < b ? a : b, hi = a < b ? b : a;
            // a pair is found once, so the key is unique; slots fit 24 bits, a body's cells (at most 64) 16
            pairOrder[k] = ((long)lo << 40) | ((long)FirstSharedCell(lo, hi) << 24) | (long)hi;
        }
        // nearly in order already (triggers walk in slot order): an insertion sort, allocation-free
        for (int k = 1; k < currentCount; k++)
        {
            long key = pairOrder[k];
            if (pairOrder[k - 1] <= key) continue;
            var pair = current[k];
            int at = k - 1;
            while (at >= 0 && pairOrder[at] > key)
            {
                pairOrder[at + 1] = pairOrder[at];
                current[at + 1] = current[at];
                at--;
            }
            pairOrder[at + 1] = key;
            current[at + 1] = pair;
        }
    }

    private static int FirstSharedCell(int walker, int other)
    {
        ref var r = ref ranges[walker];
        ref var o = ref ranges[other];
        int k = 0;
        for (int y = r.Y0; y <= r.Y1; y++)
            for (int x = r.X0; x <= r.X1; x++, k++)
            {
                int h = Hash(x, y);
                for (int oy = o.Y0; oy <= o.Y1; oy++)
                    for (int ox = o.X0; ox <= o.X1; ox++)
                        if (Hash(ox, oy) == h) return k;
            }
        return k;
    }

    private static void TryPair(int i, int j)
    {
        var a = slots[i]!;
        var b = slots[j]!;
        if (!triggers[i] && !triggers[j]) return;
        if (a.SceneObject == b.SceneObject) return;
        if (!PhysicsLayers.GetCollision(layers[i], layers[j])) return;
        if (!Shape2D.Overlap(shapes[i], shapes[j])) return;
        if (currentCount == current.Length) Array.Resize(ref current, currentCount * 2);
        // the lower serial first, so a pair keeps the same order from pass to pass
        if (a.serial > b.serial) (a, b) = (b, a);
        long key = PairKey(a.serial, b.serial);
        current[currentCount++] = new Pair { A = a, B = b, SerialA = a.serial, SerialB = b.serial, Key = key, Live = true };
    }

    private static bool Alive(Collider2D c, int serial) => c.serial == serial && c.IsActiveAndEnabled;

    private static void Dispatch()
    {
        // pairs that came apart (or lost a collider) since the last pass
        for (int k = 0; k < previousCount; k++)
        {
            ref var p = ref previous[k];
            if (!p.Live || currentKeys.ContainsKey(p.Key)) continue;
            if (p.ToldA && Alive(p.A, p.SerialA)) Send(2, p.A, p.SerialA, p.B, p.SerialB);
            if (p.ToldB && Alive(p.B, p.SerialB)) Send(2, p.B, p.SerialB, p.A, p.SerialA);
        }
        for (int k = 0; k < currentCount; k++)
        {
            ref var p = ref current[k];
            bool known = previousKeys.TryGetValue(p.Key, out int was);
            if (known)
            {
                p.ToldA = previous[was].ToldA;
                p.ToldB = previous[was].ToldB;
            }
            if (!Alive(p.A, p.SerialA) || !Alive(p.B, p.SerialB))
            {
                // an earlier callback of this pass disabled one of them: a pair nobody heard of
                // is dropped; a known one exits on the next pass
                if (!known)
                {
                    p.Live = false;
                    currentKeys.Remove(p.Key);
                }
                continue;
            }
            if (!known)
            {
                p.ToldA = true;
                Send(0, p.A, p.SerialA, p.B, p.SerialB);
                if (!Alive(p.A, p.SerialA) || !Alive(p.B, p.SerialB)) continue;
                p.ToldB = true;
                Send(0, p.B, p.SerialB, p.A, p.SerialA);
            }
            else
            {
                if (p.ToldA) Send(1, p.A, p.SerialA, p.B, p.SerialB);
                if (p.ToldB && Alive(p.A, p.SerialA) && Alive(p.B, p.SerialB)) Send(1, p.B, p.SerialB, p.A, p.SerialA);
            }
        }
    }

    /// <summary>kind 0 enter, 1 stay, 2 exit. Enter and stay stop as soon as either collider is gone.</summary>
    private static void Send(int kind, Collider2D self, int selfSerial, Collider2D other, int otherSerial)
    {
        var comps = self.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0 when c is ITriggerEnter2D enter: enter.OnTriggerEnter2D(other); break;
                    case 1 when c is ITriggerStay2D stay: stay.OnTriggerStay2D(other); break;
                    case 2 when c is ITriggerExit2D exit: exit.OnTriggerExit2D(other); break;
                    default: continue;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name} trigger callback on '{self.Name}'");
            }
            if (!Alive(self, selfSerial)) return;
            if (kind != 2 && !Alive(other, otherSerial)) return;
        }
    }

    // ---- queries ----

    private static bool Passes(Collider2D? c, int i, int mask, bool hitTriggers) =>
        c != null && c.IsActiveAndEnabled && ((mask >> layers[i]) & 1) != 0 && (hitTriggers || !c.IsTrigger);

    private static bool PassesPending(Collider2D? c, int mask, bool hitTriggers) =>
        c != null && c.IsActiveAndEnabled && ((mask >> PhysicsLayers.Clamp(c.SceneObject.Layer)) & 1) != 0 && (hitTriggers || !c.IsTrigger);

    internal static void Overlap<TSink>(in Shape2D q, int mask, ref TSink sink) where TSink : IColliderSink, allows ref struct
    {
        if (!q.IsValid) return;
        EnsureSynced();
        bool triggers = Physics2D.QueriesHitTriggers;

        for (int k = 0; k < bigCount; k++)
        {
            int i = big[k];
            var c = slots[i];
            if (Passes(c, i, mask, triggers) && Shape2D.Overlap(q, shapes[i]) && !sink.Add(c!)) return;
        }

        if (gridMembers > 0 && (gridLayers & mask) != 0 && q.Min.X <= gridMax.X && q.Max.X >= gridMin.X && q.Min.Y <= gridMax.Y && q.Max.Y >= gridMin.Y)
        {
            int x0 = Cell(MathF.Max(q.Min.X, gridMin.X)), y0 = Cell(MathF.Max(q.Min.Y, gridMin.Y));
            int x1 = Cell(MathF.Min(q.Max.X, gridMax.X)), y1 = Cell(MathF.Min(q.Max.Y, gridMax.Y));
            long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
            if (cells > gridMembers)
            {
                for (int i = 0; i < synced; i++)
                {
                    if (ranges[i].Kind != 1) continue;
                    var c = slots[i];
                    if (Passes(c, i, mask, triggers) && Shape2D.Overlap(q, shapes[i]) && !sink.Add(c!)) return;
                }
            }
            else
            {
                int mark = NextStamp();
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int h = Hash(x, y);
                        for (int e = bucketStart[h], end = bucketStart[h + 1]; e < end; e++)
                        {
                            int i = entries[e];
                            if (stamps[i] == mark) continue;
                            stamps[i] = mark;
                            var c = slots[i];
                            if (Passes(c, i, mask, triggers) && Shape2D.Overlap(q, shapes[i]) && !sink.Add(c!)) return;
                        }
                    }
            }
        }

        for (int i = synced; i < count; i++)
        {
            var c = slots[i];
            if (PassesPending(c, mask, triggers) && Shape2D.Overlap(q, c!.ComputeShape()) && !sink.Add(c)) return;
        }
    }

    internal static void Raycast<TSink>(Vector2 o, Vector2 dir, float maxT, int mask, ref TSink sink) where TSink : IRaySink, allows ref struct
    {
        EnsureSynced();
        bool triggers = Physics2D.QueriesHitTriggers;
        bool startInside = Physics2D.QueriesStartInColliders;

        for (int k = 0; k < bigCount; k++)
        {
            int i = big[k];
            if (Passes(slots[i], i, mask, triggers)) RayTest(slots[i]!, shapes[i], o, dir, maxT, startInside, ref sink);
        }
        for (int i = synced; i < count; i++)
        {
            var c = slots[i];
            if (PassesPending(c, mask, triggers)) RayTest(c!, c!.ComputeShape(), o, dir, maxT, startInside, ref sink);
        }
        if (gridMembers == 0 || (gridLayers & mask) == 0) return;

        // clip the ray to the box around the grid's colliders, then walk its cells in order
        float t0 = 0, t1 = maxT;
        if (!ClipToBox(o.X, dir.X, gridMin.X, gridMax.X, ref t0, ref t1) || !ClipToBox(o.Y, dir.Y, gridMin.Y, gridMax.Y, ref t0, ref t1)) return;
        var start = o + dir * t0;
        var end = o + dir * t1;
        int cx = Cell(start.X), cy = Cell(start.Y);
        int ex = Cell(end.X), ey = Cell(end.Y);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        float tMaxX = sx == 0 ? float.PositiveInfinity : ((cx + (sx > 0 ? 1 : 0)) * cellSize - o.X) / dir.X;
        float tMaxY = sy == 0 ? float.PositiveInfinity : ((cy + (sy > 0 ? 1 : 0)) * cellSize - o.Y) / dir.Y;
        float tDeltaX = sx == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(dir.X);
        float tDeltaY = sy == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(dir.Y);
        long steps = System.Math.Abs((long)ex - cx) + System.Math.Abs((long)ey - cy) + 2;
        int mark = NextStamp();
        for (long n = 0; n <= steps; n++)
        {
            int h = Hash(cx, cy);
            for (int e = bucketStart[h], stop = bucketStart[h + 1]; e < stop; e++)
            {
                int i = entries[e];
                if (stamps[i] == mark) continue;
                stamps[i] = mark;
                if (Passes(slots[i], i, mask, triggers)) RayTest(slots[i]!, shapes[i], o, dir, maxT, startInside, ref sink);
            }
            float exit = MathF.Min(tMaxX, tMaxY);
            if (sink.Bound <= exit || exit > t1 || (cx == ex && cy == ey)) break;
            if (tMaxX < tMaxY)
            {
                cx += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                cy += sy;
                tMaxY += tDeltaY;
            }
        }
    }

    private static bool ClipToBox(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static void RayTest<TSink>(Collider2D c, in Shape2D s, Vector2 o, Vector2 dir, float maxT, bool startInside, ref TSink sink)
        where TSink : IRaySink, allows ref struct
    {
        if (!s.Raycast(o, dir, maxT, out float t, out var normal)) return;
        if (t == 0 && !startInside && s.Contains(o)) return;
        sink.Add(new RaycastHit2D(c, o + dir * t, normal, t));
    }

    /// <summary>Every hit along the ray, nearest first (ties by collider id), into <paramref name="results"/>.</summary>
    internal static int RaycastAll(Vector2 o, Vector2 dir, float maxT, int mask, Span<RaycastHit2D> results)
    {
        var sink = new AllSink();
        Raycast(o, dir, maxT, mask, ref sink);
        var found = rayScratch.AsSpan(0, sink.Count);
        found.Sort(static (a, b) =>
        {
            int byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Collider!.Id.CompareTo(b.Collider!.Id);
        });
        int n = System.Math.Min(found.Length, results.Length);
        found[..n].CopyTo(results);
        found.Clear();
        return n;
    }

    private struct AllSink : IRaySink
    {
        public int Count;

        public readonly float Bound => float.PositiveInfinity;

        public void Add(in RaycastHit2D hit)
        {
            if (Count == rayScratch.Length) Array.Resize(ref rayScratch, Count * 2);
            rayScratch[Count++] = hit;
        }
    }
}
