using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Physics;
using Zorvik.ZVObjectPooler;

namespace Zorvik.ZVGridSystem;

/// <summary>A pooled thing that sits on a tile, as its child, drawn just above it.</summary>
public abstract class ZVItem<TSelf, TTile, TManager> : PoolingBehaviour<TSelf>
    where TSelf : ZVItem<TSelf, TTile, TManager>
    where TTile : ZVTile<TTile, TSelf, TManager>
    where TManager : ZVGridManager<TManager, TTile, TSelf>
{
    public readonly GameEvent OnPlace = new();
    public readonly GameEvent OnBound = new();
    public readonly GameEvent OnUnBound = new();

    /// <summary>The tile the item is on, or null.</summary>
    public TTile? Tile;

    public SpriteRenderer? SpriteRenderer;
    public BoxCollider2D? Collider;

    public override void OnGetFromPool()
    {
    }

    public override void OnAddToPool()
    {
    }

    protected override void Start()
    {
        if (Collider != null) Collider.Size = Size;
    }

    public Vector2 Size => SpriteBounds.SizeOf(SpriteRenderer);

    public string SortingLayer
    {
        get => SpriteRenderer?.SortingLayer ?? "Default";
        set
        {
            if (SpriteRenderer != null) SpriteRenderer.SortingLayer = value;
            OnSortingLayerChange(value);
        }
    }

    public int SortingOrder
    {
        get => SpriteRenderer?.SortingOrder ?? 0;
        set
        {
            if (SpriteRenderer != null) SpriteRenderer.SortingOrder = value;
            OnSortingOrderChange(value);
        }
    }

    /// <summary>Binds the item to the tile as its child. A tile it was on before lets it go.</summary>
    public virtual void Bound(TTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        LeaveTile(except: tile);
        Tile = tile;
        Transform.SetParent(tile.Transform);
        OnBound.Invoke();
    }

    /// <summary>Leaves its tile (which no longer holds it) and any parent.</summary>
    public virtual void UnBound()
    {
        LeaveTile(except: null);
        Tile = null;
        Transform.SetParent(null);
        OnUnBound.Invoke();
    }

    /// <summary>Sits on the tile, drawn on the tile's sorting layer one order above it.</summary>
    public virtual void Place(TTile tile)
    {
        Bound(tile);
        Transform.LocalPosition = Vector3.Zero;
        SortingLayer = tile.SpriteRenderer?.SortingLayer ?? "Default";
        SortingOrder = (tile.SpriteRenderer?.SortingOrder ?? 0) + 1;
        OnPlace.Invoke();
    }

    protected virtual void OnSortingLayerChange(string layer)
    {
    }

    protected virtual void OnSortingOrderChange(int order)
    {
    }

    // the old tile would otherwise still hold the item and stay taken for good
    private void LeaveTile(TTile? except)
    {
        var old = Tile;
        if (old != null && !ReferenceEquals(old, except) && ReferenceEquals(old.Slot, this)) old.Slot = null;
    }
}
