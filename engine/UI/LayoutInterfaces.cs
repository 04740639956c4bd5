namespace Gatehold.Engine.UI;

/// <summary>
/// Something that has sizes a layout can ask for: minimum, preferred and flexible (a share of the
/// space left once every preferred size is met), per axis. A negative value means "not set".
/// When several parts on one object answer, the one with the highest <see cref="LayoutPriority"/>
/// that has a value wins (the larger value on a tie).
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called children-first before widths are read (groups add up their children here).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called children-first before heights are read, after every width has been set.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sets rects during the layout pass: widths in one call, heights in the other (parents before children).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places and sizes its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rect; it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A child that the group above leaves alone (and does not count).</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Where children sit in a group's rect when they do not fill it.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Space kept free inside a group's rect, in reference pixels.</summary>
public readonly struct Padding : IEquatable<Padding>
{
    public Padding(float all) : this(all, all, all, all)
    {
    }

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left { get; }
    public float Right { get; }
    public float Top { get; }
    public float Bottom { get; }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    public bool Equals(Padding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override bool Equals(object? obj) => obj is Padding p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(Padding a, Padding b) => a.Equals(b);
    public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
    public override string ToString() => $"(l {Left}, r {Right}, t {Top}, b {Bottom})";
}
