using System.Numerics;

namespace Gatehold.Engine.Physics;

/// <summary>What a ray hit: the collider, the point and surface normal, and the distance along the ray.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>Null when nothing was hit.</summary>
    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }

    public Transform? Transform => Collider?.Transform;

    public bool Hit => Collider != null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;

    public override string ToString() => Collider == null ? "no hit" : $"{Collider.Name} at {Point} ({Distance})";
}

/// <summary>
/// Ray casts and overlap queries over the enabled colliders, filtered by a layer mask.
/// <para>
/// Queries see each collider where the last contacts pass (once a frame, after LateUpdate) put
/// it, so every query of a frame sees the same world whatever order the movers ran in; a
/// collider enabled since that pass is tested where it is now. <see cref="SyncTransforms"/>
/// takes a fresh snapshot at once.
/// </para>
/// <para>
/// Contacts run once per rendered frame, not per fixed step: units move in Update and
/// projectiles hit on contact, so the check after LateUpdate sees every move of the frame.
/// </para>
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    static Physics2D() => EngineStatics.Register(() =>
    {
        QueriesHitTriggers = true;
        QueriesStartInColliders = true;
    });

    /// <summary>Side of a grid cell in world units (1 by default): about the size of the common body.</summary>
    public static float CellSize
    {
        get => PhysicsWorld.CellSize;
        set => PhysicsWorld.CellSize = value;
    }

    /// <summary>Whether queries see trigger colliders (true by default).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether a ray starting inside a collider hits it, at distance 0 with the normal facing back
    /// along the ray (true by default). When false such colliders are skipped.
    /// </summary>
    public static bool QueriesStartInColliders { get; set; } = true;

    public static int ColliderCount => PhysicsWorld.ColliderCount;

    /// <summary>Touching pairs found by the last contacts pass.</summary>
    public static int ContactCount => PhysicsWorld.ContactCount;

    /// <summary>Re-reads every collider's transform now, for queries that must see moves made this frame.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();

    /// <summary>Runs a contacts pass now (tests and tools; the frame runs one after LateUpdate).</summary>
    public static void StepContacts() => PhysicsWorld.StepContacts();

    public static bool IsTouching(Collider2D a, Collider2D b) => PhysicsWorld.IsTouching(a, b);

    // ---- rays ----

    /// <summary>The nearest hit along the ray within <paramref name="distance"/>; a default hit (false) for none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!PrepareRay(ref direction, distance, origin)) return default;
        var sink = new NearestSink();
        PhysicsWorld.Raycast(origin, direction, distance, layerMask, ref sink);
        return sink.Best;
    }

    /// <summary>
    /// Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many
    /// were written. With more hits than room, the nearest ones are kept.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, Span<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (results.Length == 0 || !PrepareRay(ref direction, distance, origin)) return 0;
        return PhysicsWorld.RaycastAll(origin, direction, distance, layerMask, results);
    }

    private static bool PrepareRay(ref Vector2 direction, float distance, Vector2 origin)
    {
        if (!(distance >= 0) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return false;
        float len = direction.Length();
        if (!(len > 0) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    // ---- overlaps ----

    /// <summary>A collider overlapping the circle, or null. Which one, when several do, is not defined.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) =>
        First(Shape2D.Circle(center, radius), layerMask);

    /// <summary>Colliders overlapping the circle into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Span<Collider2D> results, int layerMask = AllLayers) =>
        Fill(Shape2D.Circle(center, radius), layerMask, results);

    /// <summary>Clears <paramref name="results"/> and adds every collider overlapping the circle; returns the count.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers) =>
        Fill(Shape2D.Circle(center, radius), layerMask, results);

    /// <summary>A collider overlapping the box (full size, turned by <paramref name="angle"/> degrees), or null.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = AllLayers) =>
        First(Shape2D.Box(center, size * 0.5f, angle), layerMask);

    public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, float angle, Span<Collider2D> results, int layerMask = AllLayers) =>
        Fill(Shape2D.Box(center, size * 0.5f, angle), layerMask, results);

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = AllLayers) =>
        Fill(Shape2D.Box(center, size * 0.5f, angle), layerMask, results);

    /// <summary>A collider containing the point (edges included), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        First(Shape2D.Circle(point, 0f), layerMask);

    public static int OverlapPointNonAlloc(Vector2 point, Span<Collider2D> results, int layerMask = AllLayers) =>
        Fill(Shape2D.Circle(point, 0f), layerMask, results);

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers) =>
        Fill(Shape2D.Circle(point, 0f), layerMask, results);

    private static Collider2D? First(in Shape2D q, int mask)
    {
        var sink = new FirstSink();
        PhysicsWorld.Overlap(q, mask, ref sink);
        return sink.Found;
    }

    private static int Fill(in Shape2D q, int mask, Span<Collider2D> results)
    {
        if (results.Length == 0) return 0;
        var sink = new SpanSink(results);
        PhysicsWorld.Overlap(q, mask, ref sink);
        return sink.Count;
    }

    private static int Fill(in Shape2D q, int mask, List<Collider2D> results)
    {
        results.Clear();
        var sink = new ListSink(results);
        PhysicsWorld.Overlap(q, mask, ref sink);
        return results.Count;
    }

    private struct FirstSink : IColliderSink
    {
        public Collider2D? Found;

        public bool Add(Collider2D collider)
        {
            Found = collider;
            return false;
        }
    }

    private ref struct SpanSink : IColliderSink
    {
        private readonly Span<Collider2D> into;
        public int Count;

        public SpanSink(Span<Collider2D> into)
        {
            this.into = into;
            Count = 0;
        }

        public bool Add(Collider2D collider)
        {
            into[Count++] = collider;
            return Count < into.Length;
        }
    }

    private readonly struct ListSink : IColliderSink
    {
        private readonly List<Collider2D> into;

        public ListSink(List<Collider2D> into) => this.into = into;

        public bool Add(Collider2D collider)
        {
            into.Add(collider);
            return true;
        }
    }

    private struct NearestSink : IRaySink
    {
        public RaycastHit2D Best;

        public readonly float Bound => Best.Collider == null ? float.PositiveInfinity : Best.Distance;

        public void Add(in RaycastHit2D hit)
        {
            if (Best.Collider == null || hit.Distance < Best.Distance
                || (hit.Distance == Best.Distance && hit.Collider!.Id < Best.Collider.Id))
                Best = hit;
        }
    }
}
