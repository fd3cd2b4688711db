/*
 * Arranges a layout group's children in equal cells, in two stages. The CalculateLayoutInput
 * methods turn the child count and the constraint into the size the grid asks for, and the
 * SetLayout methods both run SetCellsAlongAxis, which sizes the children on axis 0 and positions
 * them on axis 1. A flexible grid derives its row count from the rectangle's current width, so the
 * width has to be settled before the vertical input is calculated.
 */
using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Places children in cells of <see cref="CellSize"/>, <see cref="Spacing"/> apart, filling rows
/// (<see cref="GridAxis.Horizontal"/>) or columns first from <see cref="StartCorner"/>. <see cref="Constraint"/>
/// fixes the column or row count; flexible fits as many cells as the width (or height) holds. Children take the
/// cell size.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    /// <summary>
    /// The setter keeps this at 1 or more, which the divisions and remainders by it below rely on.
    /// </summary>
    private int _constraintCount = 2;

    [TemplateField]
    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    [TemplateField]
    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    [TemplateField]
    public GridCorner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    [TemplateField]
    public GridAxis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    [TemplateField]
    public GridConstraint Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The fixed column or row count (at least 1).</summary>
    [TemplateField]
    public int ConstraintCount
    {
        get => _constraintCount;
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    /// <summary>
    /// Asks for the width of a number of columns. A flexible grid can shrink to one column but
    /// prefers a nearly square block: 10 children have a root of about 3.16, so 4 columns.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var count = RectChildren.Count;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // The small subtraction keeps rounding error from adding a column to an exact
                // division: 6 children in 3 rows give 2 columns, 7 give 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column counts one gap and the surplus gap is taken off at the end: 3 columns of 100
        // with spacing 10 make 110 * 3 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1, 0);
    }

    /// <summary>
    /// Reports one height as both minimum and preferred, since the rows follow from the constraint
    /// or the current width. A fixed row count asks for all its rows even when there are fewer
    /// children.
    /// </summary>
    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                var width = Rect.Size.X;
                // One spacing is added to the width because the last column needs no gap after it:
                // 320 wide with cells of 100 and spacing 10 is 330 / 110 = 3 columns. The 0.001
                // stops rounding from losing a column that just fits.
                var perRow = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = (int)MathF.Ceiling(count / (float)perRow);
                break;
        }
        var height = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var count = RectChildren.Count;
        if (axis == 0)
        {
            // The horizontal pass only sizes the cells; the vertical pass places them once both sizes are known.
            foreach (var child in RectChildren)
            {
                Tracker.Add(this, child, DrivenProperties.Anchors | DrivenProperties.AnchoredPosition | DrivenProperties.SizeDelta);
                // With both anchors on one point, SizeDelta alone sets the child's size, whatever
                // the size of the group.
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = _cellSize;
            }
            return;
        }
        var size = Rect.Size;
        int cellsX = 1, cellsY = 1;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            if (count > cellsX)
                cellsY = count / cellsX + (count % cellsX > 0 ? 1 : 0);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            if (count > cellsY)
                cellsX = count / cellsY + (count % cellsY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less cannot be divided by, so the count is left unbounded here and
            // the clamps below cut it to what the children need.
            cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // The corner's value holds the column side in its remainder and the row side in its
        // quotient: LowerRight is 3, which gives 1 and 1.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMain, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            // The actual counts cover the cells in use, not those that would fit, so 3 children
            // with room for 5 columns are aligned as a block of 3. Only perMain decides where a
            // line ends, so children beyond the rows that fit are still placed, outside the block.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMain)));
        }
        else
        {
            // Filling by columns takes the row count as the line length, so a fixed column count
            // can leave columns unused: 4 children with 3 columns give 2 rows, and only 2 columns
            // are filled.
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMain)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal)
            {
                x = i % perMain;
                y = i / perMain;
            }
            else
            {
                x = i / perMain;
                y = i % perMain;
            }
            // Mirrors the index within the used block, so with 3 columns the first child goes to
            // column 2 and filling runs the other way.
            if (cornerX == 1)
                x = actualX - 1 - x;
            if (cornerY == 1)
                y = actualY - 1 - y;
            var child = RectChildren[i];
            // The vertical pass writes both axes, since a child's column depends on row counts
            // that may come from the height.
            SetChildAlongAxis(child, 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(child, 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
