/*
 * Tests the grid helpers FindPath, Rotate and IndexOf on two-dimensional arrays, where the first
 * index is x and the second is y. FindPath is checked against BreadthFirst, a plain search written
 * here that shares no code with it, and then on small grids with known answers for ties, blocked
 * cells and ends outside the grid. Rotate and IndexOf are checked cell by cell on small arrays.
 */
using Gatehold.Engine;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.Tests.ZVHelpers;

public class MatrixExtensionsTests
{
    private static Vector2Int P(int x, int y) => new(x, y);

    /// <summary>Steps of the shortest four-way route over open cells, or -1.</summary>
    private static int BreadthFirst(bool[,] open, Vector2Int from, Vector2Int to)
    {
        int w = open.GetLength(0), h = open.GetLength(1);
        var dist = new int[w, h];
        // -1 means not reached yet. It keeps a cell from being queued twice and is also the answer
        // when the target is never reached.
        for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) dist[x, y] = -1;
        dist[from.X, from.Y] = 0;
        var queue = new Queue<Vector2Int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            foreach (var (dx, dy) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
            {
                int nx = p.X + dx, ny = p.Y + dy;
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || !open[nx, ny] || dist[nx, ny] >= 0) continue;
                // The queue hands cells out in order of distance, so the first arrival at a cell
                // is along a shortest route and is never overwritten.
                dist[nx, ny] = dist[p.X, p.Y] + 1;
                queue.Enqueue(new Vector2Int(nx, ny));
            }
        }
        return dist[to.X, to.Y];
    }

    [Fact]
    public void Paths_on_seeded_random_grids_are_as_short_as_a_breadth_first_search_and_walk_only_open_cells()
    {
        // The fixed seed makes the same 300 grids come up on each run, so a failure can be
        // repeated.
        var random = new Random(20261230);
        int found = 0, none = 0;
        for (int round = 0; round < 300; round++)
        {
            int w = random.Next(1, 12), h = random.Next(1, 12);
            var open = new bool[w, h];
            for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) open[x, y] = random.NextDouble() > 0.3;
            var from = P(random.Next(w), random.Next(h));
            var to = P(random.Next(w), random.Next(h));
            // Only the start is forced open. The destination may stay closed, which is one way to
            // get a round without a path.
            open[from.X, from.Y] = true;

            var path = open.FindPath(from, to, p => open[p.X, p.Y]);
            int expected = BreadthFirst(open, from, to);
            if (expected < 0)
            {
                Assert.Null(path);
                none++;
                continue;
            }
            found++;
            Assert.NotNull(path);
            // The path holds both ends, so it has one cell more than it has steps; a start on the
            // destination gives one cell and zero steps.
            Assert.Equal(expected, path!.Count - 1);
            Assert.Equal(from, path[0]);
            Assert.Equal(to, path[^1]);
            for (int i = 1; i < path.Count; i++)
            {
                Assert.Equal(1, (int)MatrixExtensions.TileDistance(path[i - 1], path[i]));
                Assert.True(open[path[i].X, path[i].Y]);
            }
        }
        // the seed gives both kinds
        Assert.True(found > 50 && none > 10, $"found {found}, none {none}");
    }

    [Fact]
    public void An_open_three_by_three_grid_takes_the_earliest_open_cell_on_every_tie()
    {
        var grid = new int[3, 3];
        var path = grid.FindPath(P(0, 0), P(2, 2), _ => true);
        // Six routes of four steps are equally short here. The expected one raises y to the end
        // before x, so a change in the order in which ties are settled shows up.
        Assert.Equal([P(0, 0), P(0, 1), P(0, 2), P(1, 2), P(2, 2)], path);
    }

    [Fact]
    public void A_start_on_the_destination_is_its_own_path_without_asking_anything()
    {
        var grid = new int[4, 4];
        var asked = new List<Vector2Int>();
        // The predicate records what it is asked, so an empty list proves that the search returned
        // before testing even the start cell.
        Assert.Equal([P(1, 1)], grid.FindPath(P(1, 1), P(1, 1), p => { asked.Add(p); return true; }));
        Assert.Empty(asked);
    }

    [Fact]
    public void A_walled_off_start_or_an_unwalkable_destination_has_no_path()
    {
        var grid = new int[5, 5];
        // a wall across x = 2
        Assert.Null(grid.FindPath(P(0, 0), P(4, 4), p => p.X != 2));
        // All other cells are open, so only the destination's own answer can rule the path out.
        Assert.Null(grid.FindPath(P(0, 0), P(4, 4), p => p != P(4, 4)));
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, -1, 2, 2)]
    [InlineData(3, 0, 2, 2)]
    [InlineData(0, 3, 2, 2)]
    [InlineData(0, 0, -1, 2)]
    [InlineData(0, 0, 2, 3)]
    [InlineData(5, 5, 5, 5)]
    public void An_end_outside_the_grid_gives_no_path_and_no_outside_cell_is_asked_about(int fx, int fy, int tx, int ty)
    {
        var cells = new int[3, 3];
        // The predicate indexes the array directly, so asking about an outside cell would throw
        // and fail the test. The case (5, 5) to (5, 5) shows that the bounds count even when start
        // and destination are the same.
        var path = cells.FindPath(P(fx, fy), P(tx, ty), p => cells[p.X, p.Y] == 0);
        Assert.Null(path);
    }

    [Fact]
    public void Rotate_turns_a_quarter_and_four_turns_give_the_source_back()
    {
        // W 2, H 3
        var source = new[,] { { "a", "b", "c" }, { "d", "e", "f" } };
        // Cell [x, y] moves to [H - 1 - y, x]: "c" at [0, 2] lands on [0, 0], and "d" at [1, 0]
        // lands on [2, 1].
        var turned = source.Rotate();
        Assert.Equal(3, turned.GetLength(0));
        Assert.Equal(2, turned.GetLength(1));
        Assert.Equal(source[0, 2], turned[0, 0]);
        Assert.Equal(source[1, 0], turned[2, 1]);
        for (int x = 0; x < 2; x++)
        for (int y = 0; y < 3; y++)
            Assert.Equal(source[x, y], turned[3 - 1 - y, x]);
        Assert.Equal("a", source[0, 0]); // untouched

        Assert.Equal(source, source.Rotate().Rotate().Rotate().Rotate());
    }

    [Fact]
    public void IndexOf_finds_the_lowest_row_then_the_lowest_column_by_identity()
    {
        var item = new object();
        var twin = new object();
        var cells = new object?[3, 3];
        cells[2, 1] = item;
        // This copy has the lower x but the higher y. The search has to go by y first to answer
        // (2, 1) and not (0, 2).
        cells[0, 2] = item;
        cells[1, 1] = twin;
        Assert.Equal(P(1, 1), cells.IndexOf(twin));
        Assert.Equal(P(2, 1), cells.IndexOf(item));
        Assert.Equal(P(-1, -1), cells.IndexOf(new object()));
    }
}
