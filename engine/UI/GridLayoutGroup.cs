/*
 * Layout runs in two stages: the CalculateLayoutInput methods turn the child count and constraint
 * into a wanted width and height, then the SetLayout methods place the children. Within each stage
 * the horizontal step must come first, because a flexible grid derives its rows from the rect's
 * current width. The horizontal placement only gives the children their cell size; the vertical
 * one works out the grid from the final rect and writes positions on both axes. A child's index in
 * RectChildren decides its cell, and a property setter requests a new layout only when its value
 * really changes.
 */
using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Places its children in a grid of equal cells (<see cref="CellSize"/>, <see cref="Spacing"/> between them), filling
/// rows (or columns) from <see cref="StartCorner"/>. The number of columns comes from <see cref="Constraint"/>: fixed,
/// derived from a fixed row count, or as many as fit the width. The block of cells is aligned by the child alignment.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: placement reads the value modulo 2 as right and divided by 2 as lower,
    /// so LowerLeft (2) gives 0 and 1. Renumbering would mirror the grid wrongly.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum ConstraintKind { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private ConstraintKind _constraint;
    /// <summary>
    /// Starts at 2 and the setter keeps it at 1 or more, so the divisions by it below never meet
    /// zero.
    /// </summary>
    private int _constraintCount = 2;

    public Corner StartCorner { get => _startCorner; set { if (_startCorner == value) return; _startCorner = value; SetDirty(); } }

    /// <summary>Which way cells are filled first: along rows (horizontal) or down columns.</summary>
    public Axis StartAxis { get => _startAxis; set { if (_startAxis == value) return; _startAxis = value; SetDirty(); } }

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize == value) return; _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; SetDirty(); } }
    public ConstraintKind Constraint { get => _constraint; set { if (_constraint == value) return; _constraint = value; SetDirty(); } }

    /// <summary>Columns (or rows) of a fixed constraint, at least 1.</summary>
    public int ConstraintCount { get => _constraintCount; set { var v = Math.Max(1, value); if (_constraintCount == v) return; _constraintCount = v; SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case ConstraintKind.FixedColumnCount: minColumns = preferredColumns = _constraintCount; break;
            // Rounds up so a partly filled column still counts: 7 children in 3 rows need 3
            // columns. The small subtraction keeps an exact quotient, such as 6 / 3, from being
            // rounded up to an extra column by float error.
            case ConstraintKind.FixedRowCount: minColumns = preferredColumns = Math.Max(1, (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f)); break;
            // A flexible grid can shrink to one column but prefers a roughly square block: 10
            // children ask for 4 columns.
            default: minColumns = 1; preferredColumns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))); break;
        }
        // One spacing is taken off because the last column has no gap after it: 3 columns of 100
        // with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case ConstraintKind.FixedColumnCount: rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            case ConstraintKind.FixedRowCount: rows = _constraintCount; break;
            default:
                var columns = FittingCount(RectTransform.Rect.width, Padding.Horizontal, _cellSize.X, _spacing.X);
                rows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }
        var min = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(min, min, -1f, 1);
    }

    /// <summary>
    /// One spacing is added to the room since the last cell needs none: 320 wide with cells of 100
    /// and spacing 10 gives 330 / 110 = 3. At least one cell is reported even when none fits. A
    /// step of zero or less would make the division meaningless, so the count is unlimited and
    /// placement clamps it to the children present.
    /// </summary>
    private static int FittingCount(float size, float padding, float cell, float spacing) =>
        cell + spacing <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size - padding + spacing + 0.001f) / (cell + spacing)));

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var n = RectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; positions need both axes' counts and are set in the vertical pass.
            for (var i = 0; i < n; i++)
            {
                SetChildAlongAxis(RectChildren[i], 0, 0f, _cellSize.X);
                SetChildAlongAxis(RectChildren[i], 1, 0f, _cellSize.Y);
            }
            return;
        }
        // The clamps below need an upper bound of at least 1, and Math.Clamp throws when the
        // maximum is under the minimum.
        if (n == 0) return;
        var rect = RectTransform.Rect;
        int countX, countY;
        switch (_constraint)
        {
            case ConstraintKind.FixedColumnCount:
                countX = _constraintCount;
                countY = Math.Max(1, (int)MathF.Ceiling(n / (float)countX - 0.001f));
                break;
            case ConstraintKind.FixedRowCount:
                countY = _constraintCount;
                countX = Math.Max(1, (int)MathF.Ceiling(n / (float)countY - 0.001f));
                break;
            default:
                countX = FittingCount(rect.width, Padding.Horizontal, _cellSize.X, _spacing.X);
                countY = FittingCount(rect.height, Padding.Vertical, _cellSize.Y, _spacing.Y);
                break;
        }
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMain, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMain = countX;
            // Alignment should see only occupied cells, so unused columns and rows are trimmed: 5
            // children in a 4 by 3 grid occupy 4 by 2.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var startX = GetStartOffset(0, required.X);
        var startY = GetStartOffset(1, required.Y);
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal) { x = i % perMain; y = i / perMain; }
            else { x = i / perMain; y = i % perMain; }
            // Mirroring within the occupied block makes filling begin at the chosen corner: with 4
            // columns, child 0 moves from column 0 to column 3.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(RectChildren[i], 0, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
