using System.Collections;
using System.Numerics;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVScreenManager;

namespace Zorvik.ZVGridSystem;

/// <summary>
/// A rectangular grid of pooled tiles laid out around <see cref="GridTransform"/> and fitted into a
/// share of the screen. Each tile holds at most one item; placing an item queues the manager's
/// <see cref="Process"/> for that tile, and the queued tasks run one after another. A game derives
/// its own manager, tile and item classes and calls <see cref="Initialize"/>.
/// </summary>
public abstract class ZVGridManager<TSelf, TTile, TItem> : Singleton<TSelf>
    where TSelf : ZVGridManager<TSelf, TTile, TItem>
    where TTile : ZVTile<TTile, TItem, TSelf>
    where TItem : ZVItem<TItem, TTile, TSelf>
{
    public ZVGridConfig Config = new();

    /// <summary>The tiles' parent.</summary>
    public Transform? GridTransform;

    /// <summary>The grid's background, sized to <see cref="TotalSize"/>.</summary>
    public SpriteRenderer? SpriteRenderer;

    /// <summary>Queued tasks are pending or running.</summary>
    public bool HasTask;

    public bool IsInitialized;

    protected TTile[,]? _grid;
    protected readonly Queue<IEnumerator> _tasks = new();

    /// <summary>One tile sprite's measured size.</summary>
    public Vector2 TileSize = Vector2.One;

    /// <summary>The whole grid's size.</summary>
    public Vector2 TotalSize = Vector2.One;

    /// <summary>The physics layer mask of the "Tile" layer (0 while no such layer is declared).</summary>
    public static class Layers
    {
        private static int? tile;

        public static int Tile => tile ??= Gatehold.Engine.Physics.PhysicsLayers.NameToLayer("Tile") is var layer and >= 0 ? 1 << layer : 0;
    }

    public virtual int Width => Config.Size.X;

    public virtual int Height => Config.Size.Y;

    public static TTile[,]? Grid => Instance?._grid;

    /// <summary>Builds the grid once; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        OnInitialize();
    }

    protected virtual void OnInitialize()
    {
        CreateGrid();
        FitToScreen();
        StartRoutine(CheckTasks());
    }

    public TTile? CreateTile() => ObjectPooler.Get<TTile>(GridTransform);

    public void CreateGrid()
    {
        int width = Width, height = Height;
        _grid = new TTile[width, height];

        var probe = ObjectPooler.Get<TTile>(GridTransform);
        if (probe != null)
        {
            TileSize = probe.Size;
            probe.AddToPool();
        }

        var pitch = TileSize + Config.Padding;
        var margin = Config.Margin;
        var marginShift = new Vector2((margin.X - margin.Z) / 2f, (margin.Y - margin.W) / 2f);
        var half = new Vector2(width - 1, height - 1) / 2f;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var tile = ObjectPooler.Get<TTile>(GridTransform);
            if (tile == null) continue;
            // row 0 is the top row; the grid is centred on its transform, the margin counted in cell pitches
            var local = (new Vector2(x, height - 1 - y) - half - marginShift) * pitch;
            tile.Transform.LocalPosition = new Vector3(local, 0);
            tile.Bind(x, y);
            _grid[x, y] = tile;
            tile.SetColliderSize(pitch);
            if (x > 0 && _grid[x - 1, y] is { } left)
            {
                tile.Left = left;
                left.Right = tile;
            }
            if (y > 0 && _grid[x, y - 1] is { } up)
            {
                tile.Up = up;
                up.Down = tile;
            }
            OnCreatingGrid(x, y, tile);
        }

        TotalSize = new Vector2(
            margin.X + margin.Z + TileSize.X * width + Config.Padding.X * (width - 2),
            margin.Y + margin.W + TileSize.Y * height + Config.Padding.Y * (height - 2));
        OnAfterCreateGrid();
    }

    protected virtual void OnCreatingGrid(int x, int y, TTile tile)
    {
    }

    protected virtual void OnAfterCreateGrid()
    {
        if (SpriteRenderer != null) SpriteRenderer.Size = TotalSize;
    }

    /// <summary>
    /// Scales the grid to fill its share of the screen on the tighter axis and places it. An axis
    /// with no share, no size or no screen does not count; with none left the scale stays 1.
    /// </summary>
    public void FitToScreen()
    {
        if (GridTransform == null) return;
        var world = ScreenManager.WorldSize;
        var ratio = Config.ScreenFitRatio;
        float need = System.Math.Max(AxisNeed(TotalSize.X, ratio.X, world.X), AxisNeed(TotalSize.Y, ratio.Y, world.Y));
        float scale = need > 0 && float.IsFinite(need) ? 1f / need : 1f;
        if (!(need > 0)) Log.Warning($"{GetType().Name}: the grid has no size or screen share to fit; left unscaled.");
        GridTransform.LocalScale = new Vector3(scale, scale, 1f);

        var at = ScreenManager.GetScreenWorldPosition(Config.ScreenPositionRatio);
        var pivot = Config.ScreenPivot;
        GridTransform.Position = new Vector3(
            at.X - TotalSize.X * scale * (pivot.X - 0.5f),
            at.Y - TotalSize.Y * scale * (pivot.Y - 0.5f), 0f);
    }

    // the share of the screen's room one axis asks for; 0 when it cannot be measured
    private static float AxisNeed(float size, float ratio, float world)
    {
        if (!(ratio > 0) || !(world > 0) || !(size > 0)) return 0f;
        float need = size / ratio / world;
        return float.IsFinite(need) ? need : 0f;
    }

    /// <summary>Runs the queued tasks one after another while the manager lives; a task that throws is logged and the next one runs.</summary>
    protected IEnumerator CheckTasks()
    {
        while (Instance.IsAlive())
        {
            if (_tasks.Count == 0)
            {
                yield return null;
                continue;
            }
            HasTask = true;
            while (_tasks.Count > 0)
            {
                // each task is a routine of its own, so one that fails ends alone (the engine logs it)
                var task = StartRoutine(_tasks.Dequeue());
                if (task.IsRunning) yield return task;
            }
            yield return null;
            HasTask = false;
            yield return null;
        }
    }

    public static Vector2Int GetIndexOfTile(TTile tile) => Grid is { } grid ? grid.IndexOf(tile) : new Vector2Int(-1, -1);

    public static TTile? GetTile(int x, int y)
    {
        var grid = Grid;
        if (grid == null || x < 0 || y < 0 || x >= grid.GetLength(0) || y >= grid.GetLength(1)) return null;
        return grid[x, y];
    }

    /// <summary>
    /// True when the shape (cells [column, row], occupied where not null) fits somewhere in one of
    /// its four quarter turns; rows are tried from the bottom up.
    /// </summary>
    public static bool CanPlace<TShape>(TShape[,] items) where TShape : class?
    {
        ArgumentNullException.ThrowIfNull(items);
        var grid = Grid;
        if (grid == null) return false;
        int width = grid.GetLength(0), height = grid.GetLength(1);
        for (int y = height - 1; y >= 0; y--)
        for (int x = 0; x < width; x++)
        {
            if (grid[x, y] is not { IsPlaceable: true }) continue;
            var shape = items;
            for (int turn = 0; turn < 4; turn++)
            {
                if (CanPlace(shape, x, y, false)) return true;
                shape = shape.Rotate();
            }
        }
        return false;
    }

    /// <summary>True when every occupied cell of the shape, laid from (tileX, tileY), lands on a placeable tile.</summary>
    public static bool CanPlace<TShape>(TShape[,] items, int tileX, int tileY, bool sfx) where TShape : class?
    {
        ArgumentNullException.ThrowIfNull(items);
        for (int j = 0; j < items.GetLength(0); j++)
        for (int i = 0; i < items.GetLength(1); i++)
        {
            if (items[j, i] == null) continue;
            if (GetTile(tileX + j, tileY + i) is not { IsPlaceable: true }) return false;
        }
        return true;
    }

    public static void EnqueueItemPlacedTile(TTile tile)
    {
        var self = Instance;
        if (self == null) return;
        self._tasks.Enqueue(self.Process(tile));
    }

    /// <summary>What happens after an item was placed on a tile; the base does nothing.</summary>
    protected virtual IEnumerator Process(TTile tile)
    {
        yield break;
    }

    /// <summary>Empties every tile, returning its item to the pool.</summary>
    public void Clear()
    {
        if (_grid == null) return;
        foreach (var tile in _grid) tile?.Clear();
    }
}
