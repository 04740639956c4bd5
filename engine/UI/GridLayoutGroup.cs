/*
 * Arranges a layout group's children in a grid of equally sized cells. The two Calculate methods
 * turn the child count, constraint, cell size, spacing and padding into size requests, and the two
 * Set methods pass an axis to SetCells, which positions the children. The horizontal pass has to
 * come first, because a flexible grid derives its row count from the rect's current width. Axis 0
 * means horizontal and 1 vertical throughout, and Span, FitCount and CeilDiv hold the shared
 * arithmetic.
 */
using System.Numerics;

namespace Gatehold.Engine.UI;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint
{
    /// <summary>As many columns as fit the width (and rows as fit the height).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Places its children in cells of one size, filling rows first (<see cref="GridAxis.Horizontal"/>)
/// or columns first, from a chosen corner. Every child is sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, Vector2.Max(value, Vector2.Zero));
    }

    /// <summary>
    /// Negative spacing is accepted and makes cells overlap; FitCount handles the case where it
    /// cancels the cell size entirely.
    /// </summary>
    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    public GridCorner StartCorner
    {
        get => startCorner;
        set => Set(ref startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => startAxis;
        set => Set(ref startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => Set(ref constraint, value);
    }

    /// <summary>The number of columns or rows fixed by <see cref="Constraint"/> (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => Set(ref constraintCount, System.Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(n, constraintCount);
                break;
            default:
                // The final width is not known yet, so the minimum is a single column and the
                // preferred count aims at a roughly square grid: 5 children give ceil(2.24) = 3
                // columns.
                minColumns = n > 0 ? 1 : 0;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        SetLayoutInputForAxis(Span(minColumns, 0) + Padding.Horizontal, Span(preferredColumns, 0) + Padding.Horizontal, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        // Minimum and preferred height are the same, since the rows follow from the column count.
        // In the flexible case that count comes from the rect's width, so a stale width would give
        // a wrong height.
        int rows = constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(n, constraintCount),
            GridConstraint.FixedRowCount => constraintCount,
            _ => CeilDiv(n, FitCount(RectTransform.Rect.Width - Padding.Horizontal, 0)),
        };
        float h = Span(rows, 1) + Padding.Vertical;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var children = RectChildren;
        int n = children.Count;
        // Besides saving work, this keeps the Clamp calls below valid: they throw when their upper
        // bound n is less than 1.
        if (n == 0) return;
        var size = RectTransform.Rect.Size;

        int cellCountX, cellCountY;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellCountX = constraintCount;
                cellCountY = CeilDiv(n, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                cellCountY = constraintCount;
                cellCountX = CeilDiv(n, constraintCount);
                break;
            default:
                cellCountX = FitCount(size.X - Padding.Horizontal, 0);
                cellCountY = FitCount(size.Y - Padding.Vertical, 1);
                break;
        }

        // Both counts are worked out in either pass because an index needs them to become a column
        // and row. Clamping to n keeps the block no larger than its contents, so alignment and
        // mirroring ignore empty tracks: 2 children with room for 5 columns use 2.
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualX = System.Math.Clamp(cellCountX, 1, n);
            actualY = System.Math.Max(1, CeilDiv(n, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = System.Math.Clamp(cellCountY, 1, n);
            actualX = System.Math.Max(1, CeilDiv(n, cellsPerMainAxis));
        }

        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        float start = axis == 0 ? GetStartOffset(0, Span(actualX, 0)) : GetStartOffset(1, Span(actualY, 1));
        float step = axis == 0 ? cellSize.X + spacing.X : cellSize.Y + spacing.Y;
        float cell = axis == 0 ? cellSize.X : cellSize.Y;

        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            // Mirrors within the used columns. With 5 children in 3 columns from the right, child
            // 0 lands in column 2, and children 3 and 4 in columns 2 and 1 of the next row.
            if (fromRight) x = actualX - 1 - x;
            if (fromBottom) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], axis, start + step * (axis == 0 ? x : y), cell);
        }
    }

    /// <summary>The length of <paramref name="count"/> cells and the gaps between them.</summary>
    private float Span(int count, int axis) =>
        count <= 0 ? 0 : count * (axis == 0 ? cellSize.X : cellSize.Y) + (count - 1) * (axis == 0 ? spacing.X : spacing.Y);

    /// <summary>How many cells fit in this length (at least one).</summary>
    private int FitCount(float length, int axis)
    {
        float step = axis == 0 ? cellSize.X + spacing.X : cellSize.Y + spacing.Y;
        // Without a positive step any number fits. Half of int.MaxValue leaves room for CeilDiv to
        // add the child count without overflowing.
        if (step <= 0) return int.MaxValue / 2;
        float gap = axis == 0 ? spacing.X : spacing.Y;
        // One gap is added because n cells have n - 1 gaps: length 320 with cells of 100 and
        // spacing 10 gives 330 / 110 = 3. The small tolerance stops rounding from losing a cell
        // that fits exactly.
        return System.Math.Max(1, (int)MathF.Floor((length + gap + 0.001f) / step));
    }

    /// <summary>
    /// Integer division rounded up, so a partly filled row or column counts: 7 over 3 gives 3.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;
}
