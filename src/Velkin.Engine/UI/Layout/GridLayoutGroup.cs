/*
 * Measures and places children in a grid of equal cells, ignoring the sizes the children offer.
 * The horizontal input step collects the children and reports a width; the vertical one turns the
 * column count into rows and a height. SetLayoutVertical then sizes and positions everything, so
 * both rectangle sizes must be settled by then. FitCount and CeilDiv supply the cell counts for
 * measuring and placing alike.
 */
namespace Velkin.Engine.UI.Layout;

/// <summary>Children in equal cells, filling rows (or columns) from a start corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 cell = new(100f, 100f);
    private Vector2 gap;
    private int count = 2;

    public Corner startCorner { get; set; }
    public Axis startAxis { get; set; }
    public Constraint constraint { get; set; }

    public Vector2 cellSize { get => cell; set { cell = value; MarkDirty(); } }

    public Vector2 spacing { get => gap; set { gap = value; MarkDirty(); } }

    public int constraintCount
    {
        get => count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "GridLayoutGroup.constraintCount must be at least 1");
            count = value;
            MarkDirty();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: the base refills rectChildren, which is counted next.
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = count; break;
            case Constraint.FixedRowCount: minColumns = preferredColumns = CeilDiv(n, count); break;
            // Flexible grids can shrink to one column but prefer a near square: 5 children give a
            // square root of about 2.24, so 3 columns.
            default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        // Each column adds a cell and a gap, and the last gap is taken off: 3 columns of 100 with
        // gap 10 make 110 * 3 - 10 = 320. The flexible size -1 means no opinion.
        SetLayoutInputForAxis(
            padding.horizontal + (cell.X + gap.X) * minColumns - gap.X,
            padding.horizontal + (cell.X + gap.X) * preferredColumns - gap.X, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: rows = CeilDiv(n, count); break;
            case Constraint.FixedRowCount: rows = count; break;
            default:
            {
                // Columns follow from the current width, so the horizontal layout has to be
                // applied before this runs.
                int columns = FitCount(rectTransform.rect.width - padding.horizontal, cell.X, gap.X);
                rows = CeilDiv(n, columns);
                break;
            }
        }
        float h = padding.vertical + (cell.Y + gap.Y) * rows - gap.Y;
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayoutHorizontal() { }

    // Both axes at once: positions along one depend on the cell counts along the other.
    public override void SetLayoutVertical()
    {
        var items = rectChildren;
        int n = items.Count;
        if (n == 0) return;
        var size = rectTransform.rect.size;
        int cx, cy;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: cx = count; cy = CeilDiv(n, cx); break;
            case Constraint.FixedRowCount: cy = count; cx = CeilDiv(n, cy); break;
            default:
                cx = FitCount(size.X - padding.horizontal, cell.X, gap.X);
                cy = FitCount(size.Y - padding.vertical, cell.Y, gap.Y);
                break;
        }
        // Relies on the order of Corner: odd values are on the right, values from 2 up are at the
        // bottom. LowerLeft is 2, giving (0, 1).
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cx;
            // Counts only the cells in use, so that alignment moves the occupied block and not the
            // empty room: 2 children where 5 columns fit give 2. The early return on no children
            // keeps the upper bound at 1 or more, as Math.Clamp requires.
            actualX = Math.Clamp(cx, 1, n);
            actualY = Math.Clamp(cy, 1, CeilDiv(n, perMain));
        }
        else
        {
            perMain = cy;
            actualY = Math.Clamp(cy, 1, n);
            actualX = Math.Clamp(cx, 1, CeilDiv(n, perMain));
        }
        var required = new Vector2(actualX * cell.X + (actualX - 1) * gap.X, actualY * cell.Y + (actualY - 1) * gap.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per row, child 4 lands at column 1, row 1; the vertical start axis
            // swaps the two roles.
            if (startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the index within the used cells, so a right or lower start corner changes
            // the filling order but not where the block lies.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(items[i], 0, start.X + (cell.X + gap.X) * px, cell.X);
            SetChildAlongAxis(items[i], 1, start.Y + (cell.Y + gap.Y) * py, cell.Y);
        }
    }

    /// <summary>
    /// Rounds up, so 7 children in threes need 3 lines. The result is at least 1 for a positive
    /// divisor, even with no children.
    /// </summary>
    private static int CeilDiv(int n, int d) => d <= 0 ? n : Math.Max(1, (n + d - 1) / d);

    private static int FitCount(float space, float cellSize, float spacing)
    {
        float step = cellSize + spacing;
        // Cells that do not advance would all fit, and dividing by a zero step must be avoided;
        // SetLayoutVertical clamps this huge count to the children there are.
        if (step <= 0f) return int.MaxValue;
        // Adding one gap to the space makes up for the last cell having none: (320 + 10) / 110
        // gives 3. The small extra keeps rounding from losing a cell that fits exactly, and one
        // cell is counted even when none fits.
        return Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / step));
    }
}
