/*
 * Reports how much room a block of equal cells needs, then sizes and places the children in it.
 * The two CalculateLayoutInput methods turn the child count and the constraint into sizes per
 * axis; the two SetLayout methods share SetCellsAlongAxis, which only sizes children in the
 * horizontal pass and positions them on both axes in the vertical one. CellCountsForRoom gives the
 * columns and rows allowed, and ActualCounts cuts those to what the children can fill. The
 * vertical methods read the rectangle's current width, so that width has to be settled before they
 * run.
 */
using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// The children in cells of one size, row after row (or column after column) from a start corner, with
/// spacing between cells; the block of cells is aligned inside the padding.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100f);
    private Vector2 spacing;
    private GridCorner startCorner = GridCorner.UpperLeft;
    private GridStartAxis startAxis = GridStartAxis.Horizontal;
    private GridConstraint constraint = GridConstraint.Flexible;
    private int constraintCount = 2;
    private bool alignsWholeLines;

    public Vector2 CellSize
    {
        get => cellSize;
        set => SetProperty(ref cellSize, value);
    }

    /// <summary>
    /// Gaps lie only between cells: three columns have two of them.
    /// </summary>
    public Vector2 Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public GridCorner StartCorner
    {
        get => startCorner;
        set => SetProperty(ref startCorner, value);
    }

    public GridStartAxis StartAxis
    {
        get => startAxis;
        set => SetProperty(ref startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => SetProperty(ref constraint, value);
    }

    /// <summary>Columns or rows of a fixed constraint (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // Counts below 1 are stored as 1, because the row and column sums divide by this value.
        set => SetProperty(ref constraintCount, Math.Max(1, value));
    }

    /// <summary>
    /// Whether the block is aligned as wide as the cells that fit a line, not only those a short line uses, so a
    /// lone first row starts in the first column as the rows of a longer grid do.
    /// </summary>
    public bool AlignsWholeLines
    {
        get => alignsWholeLines;
        set => SetProperty(ref alignsWholeLines, value);
    }

    /// <summary>Takes every setting of another grid.</summary>
    public void CopyFrom(GridLayoutGroup other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Padding is rebuilt from its four sides, so the two grids cannot end up holding one
        // RectOffset between them.
        Padding = new RectOffset(other.Padding.Left, other.Padding.Right, other.Padding.Top, other.Padding.Bottom);
        ChildAlignment = other.ChildAlignment;
        CellSize = other.CellSize;
        Spacing = other.Spacing;
        StartCorner = other.StartCorner;
        StartAxis = other.StartAxis;
        Constraint = other.Constraint;
        ConstraintCount = other.ConstraintCount;
        AlignsWholeLines = other.AlignsWholeLines;
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows give 2.333 and so 3 columns.
                // The 0.001 keeps float error just above a whole number from adding an empty
                // column.
                minColumns = preferredColumns = (int)Math.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a block close to square: 10 children ask for 4 columns, while the
                // minimum stays at one.
                preferredColumns = (int)Math.Ceiling(Math.Sqrt(count));
                break;
        }
        // Each column is counted with a gap after it, then the last gap is taken off: 3 columns of
        // 100 with spacing 10 make 330 - 10 = 320, plus the padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((cellSize.X + spacing.X) * minColumns) - spacing.X,
            Padding.Horizontal + ((cellSize.X + spacing.X) * preferredColumns) - spacing.X,
            -1f,
            RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)Math.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = constraintCount;
                break;
            default:
                var width = RectTransform.Rect.Width;
                // One spacing is added to the room because the last column needs no gap after it:
                // width 320 without padding gives 330.001 / 110, so 3 columns. The 0.001 keeps an
                // exact fit from being floored to 2.
                var columns = Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                minRows = (int)Math.Ceiling(count / (float)columns);
                break;
        }
        var space = Padding.Vertical + ((cellSize.Y + spacing.Y) * minRows) - spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, RectAxis.Vertical);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(RectAxis.Horizontal);

    public override void SetLayoutVertical() => SetCellsAlongAxis(RectAxis.Vertical);

    /// <summary>Columns and rows the cells take now (after a layout).</summary>
    public (int Columns, int Rows) CellCounts()
    {
        var count = RectChildren.Count;
        // Worked out afresh from the current rectangle and children; the widening done for
        // AlignsWholeLines is not included.
        var (cx, cy) = CellCountsForRoom();
        return ActualCounts(count, cx, cy);
    }

    private void SetCellsAlongAxis(RectAxis axis)
    {
        var children = RectChildren;
        if (axis == RectAxis.Horizontal)
        {
            // Sizes first (the children may measure their heights from them); positions in the vertical pass.
            foreach (var child in children)
            {
                Tracker.Add(child);
                // Both anchors go to one corner, so the child does not stretch with the parent and
                // SizeDelta alone gives its size.
                child.AnchorMin = new Vector2(0f, 1f);
                child.AnchorMax = new Vector2(0f, 1f);
                child.SizeDelta = cellSize;
            }
            return;
        }
        var count = children.Count;
        var (cellCountX, cellCountY) = CellCountsForRoom();
        // The number of cells placed before the grid wraps to its next line.
        var cellsPerMainAxis = startAxis == GridStartAxis.Horizontal ? cellCountX : cellCountY;
        var (actualX, actualY) = ActualCounts(count, cellCountX, cellCountY);
        // With room for 5 columns and 3 children, actualX goes from 3 to 5, so alignment and
        // mirroring work on the full line. An unbounded line (int.MaxValue) is left out, as its
        // block would have no usable width.
        if (alignsWholeLines && cellsPerMainAxis < int.MaxValue)
        {
            if (startAxis == GridStartAxis.Horizontal)
            {
                actualX = Math.Max(actualX, cellCountX);
            }
            else
            {
                actualY = Math.Max(actualY, cellCountY);
            }
        }
        var required = new Vector2(
            (actualX * cellSize.X) + ((actualX - 1) * spacing.X),
            (actualY * cellSize.Y) + ((actualY - 1) * spacing.Y));
        var start = new Vector2(GetStartOffset(RectAxis.Horizontal, required.X), GetStartOffset(RectAxis.Vertical, required.Y));
        // Relies on the order of GridCorner: the remainder is 1 for the right corners and the
        // quotient is 1 for the lower ones, so LowerLeft (2) gives 0 and 1.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        for (var i = 0; i < count; i++)
        {
            int px;
            int py;
            if (startAxis == GridStartAxis.Horizontal)
            {
                // With 3 cells per line, child 5 lands in column 2 of row 1, both counted from 0.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            if (cornerX == 1)
            {
                // Mirrors the column inside the block: of 3 columns, 0 becomes 2.
                px = actualX - 1 - px;
            }
            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }
            SetChildAlongAxis(children[i], RectAxis.Horizontal, start.X + ((cellSize.X + spacing.X) * px), cellSize.X);
            SetChildAlongAxis(children[i], RectAxis.Vertical, start.Y + ((cellSize.Y + spacing.Y) * py), cellSize.Y);
        }
    }

    private (int X, int Y) CellCountsForRoom()
    {
        var count = RectChildren.Count;
        var size = RectTransform.Rect.Size;
        var x = 1;
        var y = 1;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            x = constraintCount;
            if (count > x)
            {
                // Whole-number division rounded up: 7 children in 3 columns take 2 full rows and
                // one more.
                y = (count / x) + (count % x > 0 ? 1 : 0);
            }
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            y = constraintCount;
            if (count > y)
            {
                x = (count / y) + (count % y > 0 ? 1 : 0);
            }
        }
        else
        {
            // When cell plus spacing is not positive, no number of cells fills the line, so it
            // never wraps; this also avoids dividing by zero. Otherwise at least one column is
            // kept, however narrow the rectangle.
            x = cellSize.X + spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            y = cellSize.Y + spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        return (x, y);
    }

    private (int X, int Y) ActualCounts(int count, int cellCountX, int cellCountY)
    {
        // An empty grid counts as one cell, which keeps the upper limits below from falling under
        // 1, where Math.Clamp would throw.
        var n = Math.Max(1, count);
        if (startAxis == GridStartAxis.Horizontal)
        {
            var lines = Math.Max(1, (int)Math.Ceiling(count / (float)Math.Max(1, cellCountX)));
            // Room for 5 by 4 with 3 children gives 3 columns and 1 row, so the alignment ignores
            // cells nobody fills.
            return (Math.Clamp(cellCountX, 1, n), Math.Clamp(cellCountY, 1, lines));
        }
        var columns = Math.Max(1, (int)Math.Ceiling(count / (float)Math.Max(1, cellCountY)));
        return (Math.Clamp(cellCountX, 1, columns), Math.Clamp(cellCountY, 1, n));
    }
}
