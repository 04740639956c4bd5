using System.Numerics;

namespace Gatehold.Engine;

/// <summary>
/// Position, z rotation (degrees) and scale relative to the parent; world values are derived
/// and cached until something above changes. Children keep their sibling order.
/// </summary>
public class Transform
{
    private Vector3 localPosition;
    private float localAngle;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly SiblingList children = new();
    // where this transform stands in its parent's children or its scene's roots
    internal int siblingSlot = -1;

    // world cache
    private bool dirty = true;
    private Matrix3x2 world = Matrix3x2.Identity;
    private float worldZ;
    private float worldAngle;
    private Vector3 lossyScale = Vector3.One;
    // the world matrix inverted, for children placed by world position: made once per change of the world
    private Matrix3x2 inverseWorld;
    private bool inverseStale = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;

    /// <summary>
    /// Makes room now for this many children at once (a pool's holder, as its pool grows), so
    /// their coming and going later grows nothing.
    /// </summary>
    public void ReserveChildren(int count) => children.Reserve(count);
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalAngle
    {
        get => localAngle;
        set { localAngle = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(world.M31, world.M32, worldZ);
        }
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }
            parent.Refresh();
            var local = Vector2.Transform(new Vector2(value.X, value.Y), parent.InverseWorld());
            LocalPosition = new Vector3(local.X, local.Y, value.Z - parent.worldZ);
        }
    }

    public float Angle
    {
        get
        {
            // a root's world angle and scale are its own: no matrix is needed to know them, and a
            // shot that turns and then moves is not refreshed in between
            if (parent == null) return localAngle;
            Refresh();
            return worldAngle;
        }
        set => LocalAngle = parent == null ? value : value - parent.Angle;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (parent == null) return localScale;
            Refresh();
            return lossyScale;
        }
    }

    /// <summary>World position, angle and lossy scale together, for a reader that wants all three (the painters).</summary>
    public void GetWorld(out Vector3 position, out float angle, out Vector3 scale)
    {
        Refresh();
        position = new Vector3(world.M31, world.M32, worldZ);
        angle = worldAngle;
        scale = lossyScale;
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return world;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 worldPoint)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(worldPoint, inv);
    }

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public int SiblingIndex => parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        index = System.Math.Clamp(index, 0, parent.children.Count);
        parent.children.Insert(index, this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Called when the order among siblings changes (layouts and UI draw order care).</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>Reparents; with <paramref name="keepWorld"/> the world position, angle and scale stay where they are.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own child.");

        Vector3 worldPos = default, worldScale = default;
        float worldAng = 0;
        if (keepWorld)
        {
            worldPos = Position;
            worldAng = Angle;
            worldScale = LossyScale;
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.OnChildrenChanged();
        }
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
            parent.OnChildrenChanged();
        }
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (keepWorld)
        {
            MarkDirty();
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            LocalAngle = parent == null ? worldAng : worldAng - parent.Angle;
            Position = worldPos;
        }
        MarkDirty();
        OnParentChanged();
        SceneObject.HierarchyActivityMayHaveChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    protected virtual void OnParentChanged()
    {
    }

    protected virtual void OnChildrenChanged()
    {
    }

    /// <summary>Called after the object's own active flag changed (layouts skip inactive children).</summary>
    protected internal virtual void OnActiveSelfChanged()
    {
    }

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var deeper = c.FindDeep(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Moves on whenever the world values may have changed, so a cache of them knows when to look again.</summary>
    internal int WorldVersion { get; private set; }

    protected void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        WorldVersion++;
        if (hooked) OnWorldChanged();
        // a dirty child's whole subtree is dirty already (a refresh cleans from the root down),
        // so only the clean ones are walked: a moving unit or shot marks what was read since
        foreach (var child in children.Span)
            if (!child!.dirty) child.MarkDirty();
    }

    // only a subclass can hear of world changes: a plain transform makes no call for it
    private readonly bool hooked;

    public Transform() => hooked = GetType() != typeof(Transform);

    /// <summary>Hook for subclasses that cache something derived from the world matrix.</summary>
    protected virtual void OnWorldChanged()
    {
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localAngle * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (parent == null)
        {
            world = local;
            worldZ = localPosition.Z;
            worldAngle = localAngle;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            world = local * parent.world;
            worldZ = parent.worldZ + localPosition.Z;
            worldAngle = parent.worldAngle + localAngle;
            lossyScale = localScale * parent.lossyScale;
        }
        dirty = false;
        inverseStale = true;
    }

    // the caller has refreshed this transform
    private Matrix3x2 InverseWorld()
    {
        if (inverseStale)
        {
            Matrix3x2.Invert(world, out inverseWorld);
            inverseStale = false;
        }
        return inverseWorld;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        // layouts that counted the child place the rest again
        OnChildrenChanged();
    }

    internal void ClearParentForDestroy() => parent = null;
}
