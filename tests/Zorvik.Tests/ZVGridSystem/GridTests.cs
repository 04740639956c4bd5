/*
 * Checks a tile grid and the items placed on it: layout, fit to the screen, binding of items to
 * tiles, the task queue, and the search for room for a shape. Board, Cell and Stone close the
 * generic grid types for these tests, and Build creates the camera, pools and board in the order
 * they need. Tests reach tiles through static members of Board, so they work on the board built
 * last. Work queued by Place runs as coroutines, so a test must step the host before it can see
 * the effect.
 */
using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Physics;
using Zorvik.Tests.ZVObjectPooler;
using Zorvik.ZVGridSystem;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVScreenManager;

namespace Zorvik.Tests.ZVGridSystem;

public sealed class Board : ZVGridManager<Board, Cell, Stone>
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Lets a test supply the coroutine that runs for a placed tile. If it is null, or returns
    /// null, the base class's Process is used.
    /// </summary>
    public Func<Cell, IEnumerator>? Work;

    protected override IEnumerator Process(Cell tile) => Work?.Invoke(tile) ?? base.Process(tile);
}

/// <summary>
/// Board, Cell and Stone name one another as type arguments, which is why calls such as
/// Board.GetTile return a Cell without a cast. Neither Cell nor Stone adds behaviour.
/// </summary>
public sealed class Cell : ZVTile<Cell, Stone, Board>
{
}

public sealed class Stone : ZVItem<Stone, Cell, Board>
{
}

public class GridTests
{
    private const float Tol = 1e-4f;
    /// <summary>
    /// 100 pixels at 100 pixels per unit make a tile exactly one unit wide, which the layout
    /// numbers below rely on.
    /// </summary>
    private static readonly Sprite Square = new("square", 100, 100, 100f);

    private static Template CellTemplate() => new("Cell", () =>
    {
        var root = new SceneObject("Cell");
        var cell = root.AddComponent<Cell>();
        cell.SpriteRenderer = root.AddComponent<SpriteRenderer>();
        cell.SpriteRenderer.Sprite = Square;
        // A placed stone takes this layer and this order plus one, so it draws just above its
        // tile.
        cell.SpriteRenderer.SortingOrder = 10;
        cell.SpriteRenderer.SortingLayer = "Board";
        cell.Collider = root.AddComponent<BoxCollider2D>();
        return root;
    });

    private static Template StoneTemplate() => new("Stone", () =>
    {
        var root = new SceneObject("Stone");
        var stone = root.AddComponent<Stone>();
        stone.SpriteRenderer = root.AddComponent<SpriteRenderer>();
        stone.SpriteRenderer.Sprite = new Sprite("stone", 50, 50, 100f);
        stone.Collider = root.AddComponent<BoxCollider2D>();
        return root;
    });

    /// <summary>
    /// Sets up the screen manager's camera and the pools before the board, because Initialize draws
    /// tiles from the pool and fits the grid to the screen. The configure callback runs before
    /// Initialize, so its settings are in place when the grid is built. The caller disposes the
    /// returned host.
    /// </summary>
    private static (HeadlessHost Host, Board Board) Build(Action<ZVGridConfig>? configure = null, bool initialize = true)
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        new SceneObject("ScreenManager").AddComponent<ScreenManager>().mainCamera = cam;
        PoolFixture.Pooler(Pool.Of<Cell>(CellTemplate()), Pool.Of<Stone>(StoneTemplate()));
        var board = new SceneObject("Board").AddComponent<Board>();
        board.GridTransform = new SceneObject("Grid").Transform;
        configure?.Invoke(board.Config);
        if (initialize) board.Initialize();
        return (host, board);
    }

    /// <summary>
    /// Reads the position relative to the grid's transform, so the scale that fits the grid to the
    /// screen does not show in it. The tile must exist.
    /// </summary>
    private static Vector2 Local(int x, int y) { var p = Board.GetTile(x, y)!.Transform.LocalPosition; return new Vector2(p.X, p.Y); }

    [Fact]
    public void Tiles_are_laid_out_centred_with_row_zero_on_top_and_linked_to_their_neighbours()
    {
        var (host, board) = Build();
        using var _ = host;
        // The default grid is 4 × 6 with a pitch of 1: the first column sits at -(4 - 1) / 2 =
        // -1.5 and the top row at (6 - 1) / 2 = 2.5. Y falls as the row index grows.
        Assert.Equal(new Vector2(-1.5f, 2.5f), Local(0, 0));
        Assert.Equal(new Vector2(1.5f, -2.5f), Local(3, 5));
        Assert.Equal(new Vector2(4, 6), board.TotalSize);
        Assert.Equal(Vector2.One, board.TileSize);

        var tile = Board.GetTile(1, 2)!;
        Assert.Equal("Tile (1, 2)", tile.Name);
        Assert.Equal(new Vector2Int(1, 2), tile.Index);
        Assert.Same(Board.GetTile(1, 1), tile.Up);
        Assert.Same(Board.GetTile(1, 3), tile.Down);
        Assert.Same(Board.GetTile(0, 2), tile.Left);
        Assert.Same(Board.GetTile(2, 2), tile.Right);
        Assert.Same(tile, tile.Up!.Down);
        Assert.Equal(4, tile.Neighbours.Count);
        Assert.Equal(3, Board.GetTile(0, 0)!.Neighbours.Count); // two neighbours and one null for the missing ones
        Assert.Equal(new Vector2Int(1, 2), Board.GetIndexOfTile(tile));
        Assert.Equal(Vector2.One, tile.Collider!.Size);

        // An index outside the grid gives null instead of throwing. Width and Height are the first
        // values past the end.
        Assert.Null(Board.GetTile(-1, 0));
        Assert.Null(Board.GetTile(board.Width, 0));
        Assert.Null(Board.GetTile(0, board.Height));
    }

    [Fact]
    public void Padding_and_margin_change_the_pitch_the_offset_and_the_total_size()
    {
        var (host, board) = Build(c =>
        {
            c.Padding = new Vector2(0.2f, 0.2f);
            c.Margin = new Vector4(1, 0, 0, 0);
        });
        using var _ = host;
        Assert.Equal(5.4f, board.TotalSize.X, Tol); // 1 margin + 4 tiles + 2 × 0.2
        // 6 tiles + 4 × 0.2, with no margin in this direction.
        Assert.Equal(6.8f, board.TotalSize.Y, Tol);
        // half a pitch left for the margin
        Assert.Equal((-1.5f - 0.5f) * 1.2f, Local(0, 0).X, Tol);
        Assert.Equal(2.5f * 1.2f, Local(0, 0).Y, Tol);
        // The collider spans the whole pitch, 1 + 0.2, so the padding between tiles still belongs
        // to one of them.
        Assert.Equal(new Vector2(1.2f, 1.2f), Board.GetTile(0, 0)!.Collider!.Size);
    }

    /// <summary>
    /// The expected numbers come from a view 10.8 wide and 19.2 high and a grid of 4 × 6 units. The
    /// smaller of the two scales wins: in the first row 10.8 / 4 = 2.7 beats 19.2 / 6 = 3.2. In the
    /// second, the grid is 6 × 1.6 = 9.6 high and its bottom rests on the view's bottom at -9.6, so
    /// its centre lies at -4.8. A share of zero takes that direction out of the comparison.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 2.7f, 0f, 0f)]        // width is the tighter side: 10.8 / 4
    [InlineData(1f, 0.5f, 0.5f, 0f, 0.5f, 0f, 1.6f, 0f, -4.8f)]     // half the height: 9.6 / 6; bottom edge on the screen's bottom
    [InlineData(0f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 3.2f, 0f, 0f)]      // no width share: only the height counts
    [InlineData(0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0f)]        // no share at all: left unscaled
    public void The_grid_fits_its_share_of_the_screen_without_dividing_by_zero(float fitX, float fitY, float posX, float posY, float pivotX, float pivotY, float scale, float x, float y)
    {
        var (host, board) = Build(c =>
        {
            c.ScreenFitRatio = new Vector2(fitX, fitY);
            c.ScreenPositionRatio = new Vector2(posX, posY);
            c.ScreenPivot = new Vector2(pivotX, pivotY);
        });
        using var _ = host;
        Assert.Equal(scale, board.GridTransform!.LocalScale.X, Tol);
        Assert.Equal(scale, board.GridTransform.LocalScale.Y, Tol);
        Assert.Equal(x, board.GridTransform.Position.X, Tol);
        Assert.Equal(y, board.GridTransform.Position.Y, Tol);
        Assert.True(float.IsFinite(board.GridTransform.Position.X) && float.IsFinite(board.GridTransform.Position.Y));
    }

    [Fact]
    public void A_grid_with_no_size_stays_unscaled_and_finite()
    {
        // With both sides zero, dividing the screen's share by the grid's size would give infinity
        // or NaN, so the scale must stay 1 and the log must say so.
        var (host, board) = Build(c => c.Size = new Vector2Int(0, 0));
        using var _ = host;
        Assert.Equal(1f, board.GridTransform!.LocalScale.X);
        Assert.True(float.IsFinite(board.GridTransform.Position.X));
        Assert.True(host.Log.Contains("left unscaled"));
    }

    [Fact]
    public void Initialize_builds_the_grid_once()
    {
        var (host, board) = Build();
        using var _ = host;
        var grid = Board.Grid;
        board.Initialize();
        Assert.Same(grid, Board.Grid);
        // 4 × 6 = 24 tiles; a second build that added its own would raise the count.
        Assert.Equal(24, board.GridTransform!.ChildCount);
    }

    [Fact]
    public void Placing_binds_the_item_above_its_tile_queues_the_task_and_a_taken_tile_refuses()
    {
        var (host, board) = Build();
        using var _ = host;
        var processed = new List<Vector2Int>();
        // Each task that runs records its tile, so the list shows what was queued and in which
        // order.
        board.Work = tile => Record(tile, processed);
        var tile = Board.GetTile(1, 1)!;
        var stone = ObjectPooler.Get<Stone>()!;
        var events = new List<string>();
        stone.OnBound.AddListener(() => events.Add("bound"));
        stone.OnPlace.AddListener(() => events.Add("place"));

        tile.Place(stone);
        Assert.Same(stone, tile.Slot);
        Assert.Same(tile, stone.Tile);
        Assert.Same(tile.Transform, stone.Transform.Parent);
        Assert.Equal(Vector3.Zero, stone.Transform.LocalPosition);
        Assert.Equal("Board", stone.SortingLayer);
        Assert.Equal(11, stone.SortingOrder);
        // The item is already bound to its tile when OnPlace fires, so listeners can rely on Tile
        // there.
        Assert.Equal(["bound", "place"], events);
        host.Step(2);
        Assert.Equal([new Vector2Int(1, 1)], processed);

        // taken: nothing changes and nothing is queued; Spawn says no
        var other = ObjectPooler.Get<Stone>()!;
        tile.Place(other);
        Assert.Same(stone, tile.Slot);
        Assert.Null(other.Tile);
        Assert.False(tile.Spawn(out var none));
        Assert.Null(none);
        Assert.False(tile.Bound(other));
        // Gives a wrongly queued task time to run before the count is checked.
        host.Step(3);
        Assert.Single(processed);

        // Spawn on a free tile places a pooled item and queues nothing
        var free = Board.GetTile(2, 2)!;
        Assert.True(free.Spawn(out var spawned));
        Assert.Same(free, spawned!.Tile);
        host.Step(3);
        Assert.Single(processed);
        Assert.Single(free.Neighbours, n => n == Board.GetTile(2, 1));
        // The tiles around (0, 0) are free, and its missing neighbours on the edge must not be
        // counted as holding an item.
        Assert.Empty(Board.GetTile(0, 0)!.NeighboursHasItem);
        // Tile (2, 1) has the placed stone on its left at (1, 1) and the spawned one below it at
        // (2, 2).
        Assert.Equal(new HashSet<Cell> { free, tile }, Board.GetTile(2, 1)!.NeighboursHasItem);
    }

    /// <summary>
    /// An iterator's body does not start until it is first advanced, so the index is added when the
    /// queue runs the task, not when Work is called.
    /// </summary>
    private static IEnumerator Record(Cell tile, List<Vector2Int> into)
    {
        into.Add(tile.Index);
        yield break;
    }

    [Fact]
    public void An_item_moved_to_a_new_tile_leaves_its_old_one()
    {
        var (host, board) = Build();
        using var _ = host;
        var a = Board.GetTile(0, 0)!;
        var b = Board.GetTile(1, 0)!;
        var c = Board.GetTile(2, 0)!;
        Assert.True(a.Spawn(out var stone));

        // The stone is still bound to a. Placing it on b has to free a first, or two tiles would
        // claim the same item.
        b.Place(stone!);
        Assert.True(a.IsEmpty);
        Assert.Same(stone, b.Slot);
        Assert.Same(b.Transform, stone!.Transform.Parent);

        // Bound moves an item just as Place does and reports success.
        Assert.True(c.Bound(stone));
        Assert.True(b.IsEmpty);
        Assert.Same(c, stone.Tile);

        // an item let go on its own frees its tile too
        stone.UnBound();
        Assert.True(c.IsEmpty);
        Assert.Null(stone.Transform.Parent);

        Assert.True(a.Spawn(out var again));
        // Clear empties the tile and also sends its item back to the pool, as the check on
        // IsInPool shows.
        a.Clear();
        Assert.True(a.IsEmpty);
        Assert.True(again!.IsInPool);
    }

    [Fact]
    public void Queued_tasks_run_one_after_another_and_one_that_throws_is_logged_and_the_queue_goes_on()
    {
        var (host, board) = Build();
        using var _ = host;
        var log = new List<string>();
        board.Work = tile => Task(tile, log);
        Board.GetTile(0, 0)!.Place(ObjectPooler.Get<Stone>()!);
        Board.GetTile(1, 0)!.Place(ObjectPooler.Get<Stone>()!); // throws after its first frame
        Board.GetTile(2, 0)!.Place(ObjectPooler.Get<Stone>()!);
        // Placing queues the work but does not start it; HasTask turns true once a frame has run.
        Assert.False(board.HasTask);
        host.Step();
        Assert.True(board.HasTask);
        host.Step(12);
        // There is no "end 1" because that task throws, yet tile 2 still runs. Each start comes
        // after the previous task is over, so no two overlap.
        Assert.Equal(["start 0", "end 0", "start 1", "start 2", "end 2"], log);
        Assert.True(host.Log.Contains("tile 1 broke"));
        Assert.False(board.HasTask);
    }

    /// <summary>
    /// The two yields spread a task over several frames, so tasks run side by side would mix their
    /// start and end lines.
    /// </summary>
    private static IEnumerator Task(Cell tile, List<string> log)
    {
        log.Add("start " + tile.Index.X);
        yield return null;
        yield return null;
        if (tile.Index.X == 1) throw new InvalidOperationException("tile 1 broke");
        log.Add("end " + tile.Index.X);
    }

    [Fact]
    public void A_shape_fits_after_a_quarter_turn_when_only_a_matching_pair_is_free()
    {
        var (host, _) = Build(c => c.Size = new Vector2Int(3, 3));
        using var scope = host;
        var mark = new object();
        // W 1, H 2: one column, two rows
        var shape = new object?[1, 2];
        // The array is indexed by column, then row, and a non-null entry marks a cell the shape
        // covers.
        shape[0, 0] = mark;
        shape[0, 1] = mark;
        // Fills the board except (1, 1) and (2, 1), a free pair lying side by side.
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
            if (!(y == 1 && x is 1 or 2)) Board.GetTile(x, y)!.Spawn(out var _);

        // Upright at (1, 1) the shape also needs (1, 2), which is taken; turned, it needs (2, 1),
        // which is free.
        Assert.False(Board.CanPlace(shape, 1, 1, false));
        Assert.True(Board.CanPlace(shape.Rotate(), 1, 1, false));
        // Without a position the whole board is searched. The upright shape fits nowhere, so the
        // answer can be true only if turned shapes are tried as well.
        Assert.True(Board.CanPlace(shape));

        // Leaves (1, 1) as the last free tile: too little for two cells in any turn, enough for
        // one.
        Board.GetTile(2, 1)!.Spawn(out var _);
        Assert.False(Board.CanPlace(shape));
        Assert.True(Board.CanPlace(new object?[,] { { mark } }));
    }
}
