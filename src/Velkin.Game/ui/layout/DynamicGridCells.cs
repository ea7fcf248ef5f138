namespace Velkin.Game.UI;

/// <summary>The cell size that makes a grid's lines fill its rectangle, shared by the two dynamic grid components.</summary>
internal static class DynamicGridCells
{
    /// <summary>Picks the constraint by orientation (square counts as portrait) and sizes the cells.</summary>
    public static (GridLayoutGroup.Constraint constraint, Vector2 cell) Compute(
        Vector2 size, GridLayoutGroup.Constraint constraint, int count, int children, Vector2 cell, Vector2 spacing, RectOffset padding,
        bool forceExpandWidth, bool forceExpandHeight, bool equilateralize, DynamicGridLayoutGroup.OrientationConstraint orientation)
    {
        if (forceExpandWidth || forceExpandHeight)
        {
            if (orientation == DynamicGridLayoutGroup.OrientationConstraint.Rect)
                constraint = size.X <= size.Y ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
            else if (orientation == DynamicGridLayoutGroup.OrientationConstraint.Screen)
                constraint = Screen.width <= Screen.height ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
            // A count of 0 or no children would divide by zero: at least one line each way.
            int c = Math.Max(1, count);
            int lines = Math.Max(1, (children + c - 1) / c);
            int columns = constraint == GridLayoutGroup.Constraint.FixedColumnCount ? c : lines;
            int rows = constraint == GridLayoutGroup.Constraint.FixedColumnCount ? lines : c;
            if (forceExpandWidth) cell.X = (spacing.X + size.X - padding.horizontal) / columns - spacing.X;
            if (forceExpandHeight) cell.Y = (spacing.Y + size.Y - padding.vertical) / rows - spacing.Y;
        }
        if (equilateralize)
        {
            float side = MathF.Min(cell.X, cell.Y);
            cell = new Vector2(side, side);
        }
        return (constraint, cell);
    }
}
