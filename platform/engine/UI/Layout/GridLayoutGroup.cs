/*
 * Lays children out in equal cells, row by row or column by column. The two input passes turn the
 * child count and the constraint into the sizes the group asks for. The set passes then size the
 * children and, in the vertical one, work out the grid again from the actual rectangle and place
 * each child by its index. A flexible grid derives its rows from the current width, so the width
 * has to be set before the vertical input is calculated.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The numbers matter: the value % 2 is 1 for the right corners and the value / 2 is 1 for the
/// lower ones, which SetLayoutVertical uses to mirror the cells.
/// </summary>
public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

public enum GridAxis
{
    /// <summary>Fill a row, then the next row.</summary>
    Horizontal = 0,
    /// <summary>Fill a column, then the next column.</summary>
    Vertical = 1,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled from a start corner along a start axis.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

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

    /// <summary>Columns or rows of a fixed constraint (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // A count of at least 1 keeps the divisions by it in the passes below from dividing by
        // zero.
        set => Set(ref constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to hold every child: 7 children in 3 rows need 3 columns. The small
                // subtraction keeps an exact quotient, such as 6 / 3, from being rounded up by
                // float error.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a grid close to square by count: 7 children give a root of about 2.65,
                // so 3 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column counts one gap and the surplus one is taken off: 3 columns of 100 with
        // spacing 10 need 110 * 3 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = constraintCount;
                break;
            default:
                var width = RectTransform.Rect.Width;
                // Adding one spacing makes up for the last column having no gap after it: an inner
                // width of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The
                // 0.001 guards an exact fit against float error, and a group narrower than a cell
                // still gets one column.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        var height = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Cell sizes along both axes; positions follow in the vertical pass, once the width is known.
        foreach (var child in RectChildren)
        {
            SetChildAlongAxis(child, 0, 0f, cellSize.X);
            SetChildAlongAxis(child, 1, 0f, cellSize.Y);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var count = children.Count;
        // With no children the clamps below would have an upper bound under their lower bound of
        // 1, and Math.Clamp throws on that.
        if (count == 0) return;
        var size = RectTransform.Rect.Size;
        int columns = 1, rows = 1;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                // Integer division rounded up: 7 children in 3 columns fill 2 rows and start a
                // third.
                if (count > columns) rows = count / columns + (count % columns > 0 ? 1 : 0);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                if (count > rows) columns = count / rows + (count % rows > 0 ? 1 : 0);
                break;
            default:
                // A step of zero or less would make the division meaningless, so the line counts
                // as unlimited; the clamps to the child count below bring it back to a usable
                // number.
                columns = cellSize.X + spacing.X <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = cellSize.Y + spacing.Y <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                break;
        }

        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMainAxis, actualColumns, actualRows;
        if (startAxis == GridAxis.Horizontal)
        {
            // The wrap length stays unclamped, while the actual counts cover only cells in use, so
            // alignment works on the occupied block: 2 children in a grid of 5 columns are aligned
            // as 2 columns.
            perMainAxis = columns;
            actualColumns = Math.Clamp(columns, 1, count);
            actualRows = Math.Clamp(rows, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            perMainAxis = rows;
            actualRows = Math.Clamp(rows, 1, count);
            actualColumns = Math.Clamp(columns, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }

        var required = new Vector2(
            actualColumns * cellSize.X + (actualColumns - 1) * spacing.X,
            actualRows * cellSize.Y + (actualRows - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));

        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                // Along rows of 3, child 5 lands at x 2, y 1; along columns of 3 the same child
                // lands at x 1, y 2.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors within the occupied block, so with 3 columns and a right corner the first
            // child goes to column 2 instead of 0.
            if (cornerX == 1) x = actualColumns - 1 - x;
            if (cornerY == 1) y = actualRows - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
