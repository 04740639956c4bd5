/*
 * Checks raycasts and overlap queries, first against a small row of three colliders with distances
 * worked out by hand, then against a brute-force test of every collider in a random scene. Queries
 * answer from the positions taken at the last step or SyncTransforms, so Row ends with a step and
 * the tests that move things sync before expecting new positions. The tables use an empty layer
 * string for all layers and a null name for no hit.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    // along the x axis: "near" circle at 3 (r 0.5, Wall), "enemy" circle at 5 (r 1), "ally" box at 10 (2 × 2)
    private void Row()
    {
        // Along y = 0 the shapes cover 2.5 to 3.5, 4 to 6 and 9 to 11. The expected distances
        // below come from these edges. The middle one is the only trigger.
        Circle("near", 3, 0, 0.5f, Wall, trigger: false);
        Circle("enemy", 5, 0, 1, Enemy);
        Box("ally", 10, 0, 2, 2, 0, Ally, trigger: false);
        Host.Step();
    }

    /// <summary>
    /// Distances are in world units whatever the length of the direction: (7, 0) with reach 4.5
    /// still hits at 4. The diagonal ray meets the corner (9, -1) after 9 × √2 = 12.728. The ray at
    /// y = 1 only grazes the circle at (5, 1), and that counts as a hit.
    /// </summary>
    public static TheoryData<string, float[], float, string, string?, float, float[]> Rays => new()
    {
        // why, origin and direction, distance, mask, → hit, distance, normal
        { "nearest of three", [0, 0, 1, 0], float.PositiveInfinity, "", "near", 2.5f, [-1, 0] },
        { "mask skips the nearer ones", [0, 0, 1, 0], float.PositiveInfinity, "Enemy", "enemy", 4, [-1, 0] },
        { "box face", [0, 0, 1, 0], float.PositiveInfinity, "Ally", "ally", 9, [-1, 0] },
        { "just short", [0, 0, 1, 0], 2.49f, "", null, 0, [0, 0] },
        { "reach is inclusive", [0, 0, 1, 0], 2.5f, "", "near", 2.5f, [-1, 0] },
        { "starts inside: distance 0, normal back along the ray", [5, 0, 1, 0], 10, "Enemy", "enemy", 0, [-1, 0] },
        { "from below into the box", [10, -5, 0, 1], 100, "", "ally", 4, [0, -1] },
        { "from the far side", [20, 0, -1, 0], 100, "", "ally", 9, [1, 0] },
        { "unnormalised direction", [0, 0, 7, 0], 4.5f, "Enemy", "enemy", 4, [-1, 0] },
        { "passes above", [0, 1.2f, 1, 0], 100, "Enemy,Wall", null, 0, [0, 0] },
        { "grazes the circle top", [0, 1, 1, 0], 100, "Enemy", "enemy", 5, [0, 1] },
        { "diagonal onto the box corner", [0, -10, 1, 1], 100, "Ally", "ally", 12.7279221f, [0, 0] },
        { "pointing away", [0, 0, -1, 0], 100, "", null, 0, [0, 0] },
        { "zero direction", [0, 0, 0, 0], 100, "", null, 0, [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_returns_the_nearest_hit(string why, float[] ray, float distance, string layers, string? expected, float expectedDistance, float[] normal)
    {
        float ox = ray[0], oy = ray[1], dx = ray[2], dy = ray[3];
        Row();
        int mask = layers.Length == 0 ? Physics2D.AllLayers : LayerMask.GetMask(layers.Split(','));
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance, mask);
        // Compares null with null on a miss, so it also catches an unexpected hit.
        Assert.True(expected == hit.Collider?.Name, why + ": hit " + hit);
        if (expected == null)
        {
            Assert.False(hit);
            return;
        }
        Assert.Equal(expectedDistance, hit.Distance, 3);
        // the diagonal case hits the (9, -1) corner: either face's normal is fair there
        if (why.StartsWith("diagonal")) Assert.True(hit.Normal == -Vector2.UnitX || hit.Normal == -Vector2.UnitY);
        else Assert.Equal(new Vector2(normal[0], normal[1]), hit.Normal);
        // The hit point must lie on the ray at the reported distance, with the direction brought
        // to length 1 first.
        Assert.Equal(new Vector2(ox, oy) + Vector2.Normalize(new Vector2(dx, dy)) * hit.Distance, hit.Point);
    }

    [Fact]
    public void A_ray_can_be_told_to_skip_the_collider_it_starts_in()
    {
        Row();
        Physics2D.QueriesStartInColliders = false;
        // The ray starts inside the enemy, which is then skipped altogether: its far edge at 6 is
        // no hit either, and the box is next.
        Assert.Equal("ally", Physics2D.Raycast(new Vector2(5, 0), Vector2.UnitX).Collider?.Name);
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal("near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider?.Name);
        // Starts in the gap after "near", which ends at 3.5. The enemy ahead is a trigger and is
        // passed over.
        Assert.Equal("ally", Physics2D.Raycast(new Vector2(3.8f, 0), Vector2.UnitX).Collider?.Name);
    }

    [Fact]
    public void RaycastAll_sorts_nearest_first_and_keeps_the_nearest_when_short_of_room()
    {
        Row();
        var hits = new RaycastHit2D[8];
        int n = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits);
        Assert.Equal(new[] { "near", "enemy", "ally" }, hits.Take(n).Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 2.5f, 4f, 9f }, hits.Take(n).Select(h => h.Distance));

        // Three colliders lie on the ray but there is room for two. The farthest is dropped, and
        // the result counts the stored hits, not those met.
        var two = new RaycastHit2D[2];
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, two));
        Assert.Equal("enemy", two[1].Collider!.Name);
        // The mask removes "near" and the reach of 5 removes the box at 9, which leaves the enemy
        // at 4.
        Assert.Equal(1, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits, 5f, LayerMask.GetMask("Enemy", "Ally")));
    }

    /// <summary>
    /// Edges are inclusive: the circle at 7 with radius 2 just reaches the box face at 9. The box
    /// turned -45 runs along the line x + y = 10, straight through the corner (9, 1), while
    /// unturned it lies between y = 1.9 and 2.1, above the top at 1.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, float, string, string> Overlaps => new()
    {
        // why, query kind, x, y, size a (radius or width), size b (height), angle, mask, → names sorted
        { "circle reaching two", "c", 4, 0, 1, 0, 0, "", "enemy,near" },
        { "circle touching the box face", "c", 7, 0, 2, 0, 0, "", "ally,enemy" },
        { "circle by mask", "c", 4, 0, 1, 0, 0, "Wall", "near" },
        { "circle in a gap", "c", 7.5f, 0, 0.4f, 0, 0, "", "" },
        { "point on a circle edge", "p", 6, 0, 0, 0, 0, "", "enemy" },
        { "point on a box corner", "p", 11, 1, 0, 0, 0, "", "ally" },
        { "point just outside", "p", 11.01f, 1, 0, 0, 0, "", "" },
        { "wide box over all", "b", 6, 0, 10, 0.5f, 0, "", "ally,enemy,near" },
        { "box turned upright misses", "b", 7.5f, 0, 10, 0.5f, 90, "", "" },
        { "box turned -45 reaches over the box corner", "b", 8, 2, 3, 0.2f, -45, "Ally", "ally" },
        { "the same box unturned stays above", "b", 8, 2, 3, 0.2f, 0, "Ally", "" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlap_queries_find_every_collider_touching_the_shape(string why, string kind, float x, float y, float a, float b, float angle,
        string layers, string expected)
    {
        Row();
        int mask = layers.Length == 0 ? Physics2D.AllLayers : LayerMask.GetMask(layers.Split(','));
        var c = new Vector2(x, y);
        var list = new List<Collider2D>();
        var buffer = new Collider2D[8];
        int n;
        Collider2D? one;
        // Each kind is asked in three forms, list, buffer and single result, with the same
        // arguments so that the answers can be compared.
        switch (kind)
        {
            case "c":
                Physics2D.OverlapCircleAll(c, a, list, mask);
                n = Physics2D.OverlapCircleNonAlloc(c, a, buffer, mask);
                one = Physics2D.OverlapCircle(c, a, mask);
                break;
            case "b":
                Physics2D.OverlapBoxAll(c, new Vector2(a, b), angle, list, mask);
                n = Physics2D.OverlapBoxNonAlloc(c, new Vector2(a, b), angle, buffer, mask);
                one = Physics2D.OverlapBox(c, new Vector2(a, b), angle, mask);
                break;
            default:
                Physics2D.OverlapPointAll(c, list, mask);
                n = Physics2D.OverlapPointNonAlloc(c, buffer, mask);
                one = Physics2D.OverlapPoint(c, mask);
                break;
        }
        // Names are sorted because the order of the results is not fixed by the table.
        Assert.True(expected == string.Join(",", list.Select(l => l.Name).OrderBy(s => s)), why);
        // List and buffer must agree in order as well as content, and the single form must return
        // the first of them, or null when there is none.
        Assert.Equal(list, buffer.Take(n));
        Assert.Equal(list.FirstOrDefault(), one);
    }

    [Fact]
    public void A_small_buffer_is_filled_and_no_more()
    {
        Row();
        var one = new Collider2D[1];
        // The circle covers the whole row, yet the result is 1: it gives the number written to the
        // buffer, not the number found.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(6, 0), 10, one));
        Assert.NotNull(one[0]);
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(new Vector2(6, 0), 10, Span<Collider2D>.Empty));
    }

    [Fact]
    public void Queries_see_the_last_pass_and_colliders_enabled_since_where_they_are()
    {
        var moved = Circle("moved", 0, 0, 0.5f);
        Host.Step();
        moved.Transform.Position = new Vector3(10, 0, 0);
        Assert.Same(moved, Physics2D.OverlapPoint(Vector2.Zero)); // the frame's snapshot
        // Made after the last step and still found at once, with no sync, unlike the move above.
        var fresh = Circle("fresh", 20, 0, 0.5f);
        Assert.Same(fresh, Physics2D.OverlapPoint(new Vector2(20, 0)));
        Physics2D.SyncTransforms();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(moved, Physics2D.OverlapPoint(new Vector2(10, 0)));

        // Removal is seen at once too: neither a switched-off nor a destroyed collider is
        // returned, though no step has run since.
        moved.SceneObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));
        SceneObject.Destroy(fresh.SceneObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(20, 0)));
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), Vector2.UnitX));
    }

    [Fact]
    public void Grid_queries_agree_with_testing_every_collider()
    {
        var rng = new SeededRandom(11);
        var all = new List<Collider2D>();
        for (int i = 0; i < 300; i++)
        {
            float x = rng.Range(-20f, 20f), y = rng.Range(-20f, 20f);
            // Layers run from 0 to 3 by index, so even indexes, the boxes, are on layers 0 and 2.
            all.Add(i % 2 == 0
                ? Box("b" + i, x, y, rng.Range(0.1f, 3f), rng.Range(0.1f, 3f), rng.Range(0f, 360f), layer: i % 4)
                : Circle("c" + i, x, y, rng.Range(0.05f, 1.5f), layer: i % 4));
        }
        all.Add(Box("long wall", 0, 3, 60, 0.3f, 10));
        // The same colliders are queried with small, medium and large cells. The cell size may
        // change the speed but not the answers.
        foreach (float cell in new[] { 0.5f, 1f, 3f })
        {
            Physics2D.CellSize = cell;
            Host.Step();
            var found = new List<Collider2D>();
            for (int q = 0; q < 200; q++)
            {
                var p = new Vector2(rng.Range(-25f, 25f), rng.Range(-25f, 25f));
                float r = rng.Range(0f, 4f);
                // Every fifth query looks at layers 0 and 2 only, so no circle may be returned.
                int mask = q % 5 == 0 ? 0b0101 : Physics2D.AllLayers;
                Physics2D.OverlapCircleAll(p, r, found, mask);
                // Made only after the query, because a newly enabled collider is visible at once
                // and would be found itself.
                var probe = new SceneObject("probe").AddComponent<CircleCollider2D>();
                probe.Transform.Position = new Vector3(p, 0);
                probe.Radius = r;
                // Evaluated only when the assert below walks through it, so the probe must keep
                // its place and size until then.
                var expected = all.Where(c => ((mask >> c.Layer) & 1) != 0 && c.Overlaps(probe)).Select(c => c.Name).OrderBy(s => s);
                Assert.Equal(expected, found.Select(c => c.Name).OrderBy(s => s));
                // Must be off before the raycast: the ray starts at the probe's centre and would
                // hit it at distance 0.
                probe.Enabled = false;

                var dir = new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f));
                float reach = q % 3 == 0 ? float.PositiveInfinity : rng.Range(0f, 30f);
                var hit = Physics2D.Raycast(p, dir, reach, mask);
                float best = float.PositiveInfinity;
                foreach (var c in all)
                {
                    if (((mask >> c.Layer) & 1) == 0) continue;
                    // Takes the smallest distance over all shapes, computed without the grid. The
                    // direction is normalised here because the shape test is called directly.
                    if (c.ComputeShape().Raycast(p, Vector2.Normalize(dir), reach, out float t, out _)) best = MathF.Min(best, t);
                }
                // If best is still infinite no shape was hit within reach, and the grid must
                // report a miss as well.
                if (float.IsPositiveInfinity(best)) Assert.False(hit);
                else Assert.Equal(best, hit.Distance, 4);
                SceneObject.Destroy(probe.SceneObject);
            }
        }
    }
}
