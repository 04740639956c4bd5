using System.Numerics;

namespace Gatehold.Engine.Physics;

/// <summary>Told when a collider on the same object starts touching another.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>Told on every contacts pass after the first while two colliders keep touching.</summary>
public interface ITriggerStay2D
{
    void OnTriggerStay2D(Collider2D other);
}

/// <summary>
/// Told when a touching pair comes apart, including when the other collider was disabled or
/// destroyed: <paramref name="other"/> may no longer be alive.
/// </summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// A shape on its object's physics layer (<see cref="SceneObject.Layer"/>). Enabled colliders
/// answer ray casts and overlap queries. A pair makes contacts when at least one of the two is
/// a trigger, their layers make contacts in <see cref="PhysicsLayers"/>, and they sit on
/// different objects; there is no collision response, so two solid colliders never report
/// a contact (solid ones are for queries).
/// </summary>
public abstract class Collider2D : Component
{
    internal int slot = -1;
    // new on every enable, so a pooled collider coming back is a new body to its old partners
    internal int serial;

    // moves on with every change of size, radius or offset, so the contacts pass knows to compute the shape again
    internal int parameters;

    private Vector2 offset;

    /// <summary>Centre of the shape in the object's local space (turned and scaled with it).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            parameters++;
        }
    }

    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>The world shape from the transform as it is now.</summary>
    internal abstract Shape2D ComputeShape();

    /// <summary>World box around the shape, from the transform as it is now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var s = ComputeShape();
            return new Bounds2D(s.Min, s.Max);
        }
    }

    /// <summary>World centre of the shape.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    public bool OverlapPoint(Vector2 point) => ComputeShape().Contains(point);

    /// <summary>The point of the shape nearest <paramref name="point"/> (the point itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 point) => ComputeShape().ClosestPoint(point);

    /// <summary>Whether the two shapes overlap now, whatever their layers and trigger flags.</summary>
    public bool Overlaps(Collider2D other) => Shape2D.Overlap(ComputeShape(), other.ComputeShape());

    /// <summary>Whether the last contacts pass found this pair touching.</summary>
    public bool IsTouching(Collider2D other) => PhysicsWorld.IsTouching(this, other);

    protected internal override void OnEnable() => PhysicsWorld.Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Remove(this);

    protected static float MaxAbs(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}

/// <summary>A circle; its radius grows with the larger of the object's world x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            parameters++;
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => radius * MaxAbs(Transform.LossyScale);

    internal override Shape2D ComputeShape() =>
        Shape2D.Circle(Transform.TransformPoint(Offset), radius * MaxAbs(Transform.LossyScale));
}

/// <summary>
/// A box of <see cref="Size"/> scaled by the object's world scale and turned with its world
/// angle. Under a parent with uneven scale and a turn the true shape would be skewed; the box
/// stays a rectangle.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Abs(value) : Vector2.Zero;
            parameters++;
        }
    }

    internal override Shape2D ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        return Shape2D.Box(t.TransformPoint(Offset), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) * 0.5f, t.Angle);
    }
}
