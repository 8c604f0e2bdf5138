/*
 * Computes how much room a grid of equal cells needs, then sizes and positions the children in it.
 * The two Calculate methods report sizes for the layout pass, and the two Set methods apply the
 * result to the children. Order matters: the flexible row count reads the rect's width, so that
 * width must be settled before the vertical calculation runs. All positioning waits for the last
 * step, which works out its cell counts afresh from the final rect instead of reusing the earlier
 * ones.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places children in a grid of equal cells of <see cref="CellSize"/> with <see cref="Spacing"/>
/// between them, filling rows (or columns, by <see cref="StartAxis"/>) from
/// <see cref="StartCorner"/>. The number of columns is fixed by <see cref="Constraint"/> or, when
/// flexible, as many as the width holds. The whole block of cells is aligned inside the padded
/// rect by the child alignment. The grid's preferred height is that of the rows its children need.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only under the two fixed constraints, where values below 1 count as 1.
    /// </summary>
    public int ConstraintCount = 2;

    private (Vector2, Vector2, GridCorner, GridAxis, GridConstraint, int) _snapshot;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows give 3. The 0.001 stops float
                // error in an exact division from adding a column, so 6 in 3 stays 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)Math.Max(1, ConstraintCount) - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims for a roughly square block: 10 children prefer 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column brings one spacing and the surplus last one is taken off: 3 columns of 100
        // with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)Math.Max(1, ConstraintCount) - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = Math.Max(1, ConstraintCount);
                break;
            default:
                var width = RectTransform.RawRect.Width;
                // One spacing is added to the width because the last column has no gap after it:
                // 320 wide, unpadded, with cells of 100 and spacing 10 gives 330 / 110 = 3
                // columns. The 0.001 keeps an exact fit from rounding down, and a rect narrower
                // than a cell still gets one column.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        var space = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    // cells are sized once widths are being set, so that nested layouts inside a cell see their width
    public override void SetLayoutHorizontal()
    {
        foreach (var child in RectChildren)
        {
            // With both anchors on one point, SizeDelta is the child's actual size and no longer
            // depends on the parent's.
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = CellSize;
        }
    }

    /// <summary>
    /// Sets x as well as y, because flexible cell counts depend on both final dimensions.
    /// </summary>
    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var count = children.Count;
        // Also keeps the clamps below valid, since Math.Clamp throws when its upper bound of count
        // falls below 1.
        if (count == 0)
            return;
        var size = RectTransform.RawRect.Size;

        int cellCountX, cellCountY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = Math.Max(1, ConstraintCount);
            cellCountY = count > cellCountX ? count / cellCountX + (count % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = Math.Max(1, ConstraintCount);
            cellCountX = count > cellCountY ? count / cellCountY + (count % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A step of zero or less can't be divided by meaningfully, so the count is unbounded
            // here and the clamps below cut it to what the children need.
            cellCountX = CellSize.X + Spacing.X <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellCountY = CellSize.Y + Spacing.Y <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        // Relies on GridCorner's numbering: odd values are right corners, and 2 and above are
        // lower ones.
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // The block shrinks to the cells in use, so 2 children in a row with room for 5 are
            // aligned as a block 2 wide.
            actualX = Math.Clamp(cellCountX, 1, count);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, count);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }

        var required = new Vector2(
            actualX * CellSize.X + (actualX - 1) * Spacing.X,
            actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));

        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal)
            {
                // With 3 cells per row, child 5 lands at x = 2, y = 1.
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            // Mirrors the index within the used block, so from a right corner with 3 columns x = 2
            // becomes 0.
            if (cornerX == 1)
                x = actualX - 1 - x;
            if (cornerY == 1)
                y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }

    /// <summary>
    /// Reports a change once, then remembers the new values. A setting that affects layout must be
    /// in this tuple, or changing it goes unnoticed here.
    /// </summary>
    private protected override bool RefreshSettingsSnapshot()
    {
        var now = (CellSize, Spacing, StartCorner, StartAxis, Constraint, ConstraintCount);
        if (now == _snapshot)
            return false;
        _snapshot = now;
        return true;
    }
}
