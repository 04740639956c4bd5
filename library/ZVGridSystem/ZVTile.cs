using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Physics;
using Zorvik.ZVObjectPooler;

namespace Zorvik.ZVGridSystem;

/// <summary>A pooled grid cell: its neighbours, its sprite and collider, and the one item it holds.</summary>
public abstract class ZVTile<TSelf, TItem, TManager> : PoolingBehaviour<TSelf>
    where TSelf : ZVTile<TSelf, TItem, TManager>
    where TItem : ZVItem<TItem, TSelf, TManager>
    where TManager : ZVGridManager<TManager, TSelf, TItem>
{
    public TSelf? Up;
    public TSelf? Down;
    public TSelf? Left;
    public TSelf? Right;
    public SpriteRenderer? SpriteRenderer;
    public BoxCollider2D? Collider;

    /// <summary>The item on the tile, or null.</summary>
    public TItem? Slot;

    public Vector2Int Index = new(-1, -1);

    public override void OnGetFromPool()
    {
    }

    public override void OnAddToPool()
    {
    }

    public bool IsEmpty => Slot == null;

    public virtual bool IsPlaceable => IsEmpty;

    public Vector2 Size => SpriteBounds.SizeOf(SpriteRenderer);

    /// <summary>The neighbours there are, and at most one null for the missing ones.</summary>
    public HashSet<TSelf?> Neighbours => new() { Up, Down, Left, Right };

    public HashSet<TSelf> NeighboursHasItem
    {
        get
        {
            var set = new HashSet<TSelf>();
            foreach (var n in Neighbours)
                if (n != null && !n.IsEmpty) set.Add(n);
            return set;
        }
    }

    public void SetSprite(Sprite? sprite)
    {
        if (SpriteRenderer != null) SpriteRenderer.Sprite = sprite;
    }

    public void SetColliderSize(Vector2 size)
    {
        if (Collider != null) Collider.Size = size;
    }

    public virtual void Bind(int x, int y)
    {
        Index = new Vector2Int(x, y);
        Name = $"Tile ({x}, {y})";
    }

    /// <summary>A new item from the pool on this empty tile; false (and none) when the tile is taken. Queues no task.</summary>
    public bool Spawn(out TItem? spawnedItem)
    {
        spawnedItem = null;
        if (Slot != null) return false;
        var item = ObjectPooler.Get<TItem>();
        if (item == null) return false;
        Slot = item;
        item.Place((TSelf)this);
        spawnedItem = item;
        return true;
    }

    /// <summary>Puts the item on this empty tile and queues the manager's task for it; a taken tile changes nothing.</summary>
    public void Place(TItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Slot != null) return;
        Slot = item;
        item.Place((TSelf)this);
        ZVGridManager<TManager, TSelf, TItem>.EnqueueItemPlacedTile((TSelf)this);
    }

    public bool Bound(TItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Slot != null) return false;
        Slot = item;
        item.Bound((TSelf)this);
        return true;
    }

    public virtual void UnBound()
    {
        var item = Slot;
        if (item == null) return;
        item.UnBound();
        Slot = null;
    }

    /// <summary>Unbinds the item and sends it back to its pool.</summary>
    public void Clear()
    {
        var item = Slot;
        if (item == null) return;
        UnBound();
        item.AddToPool();
    }
}
