/*
 * Refits the cells through DynamicGridCells.Compute whenever the rectangle's dimensions change; a
 * new child count or flag takes effect at the next CalculateGridLayout call.
 */
namespace Velkin.Game.UI;

/// <summary>A grid whose cells grow to fill its rectangle and whose filling follows the orientation.</summary>
public class DynamicGridLayoutGroup : GridLayoutGroup
{
    public enum OrientationConstraint { None = 0, Rect = 1, Screen = 2 }

    public bool forceExpandWidth;
    public bool forceExpandHeight;
    public bool equilateralize;
    public OrientationConstraint orientationConstraint = OrientationConstraint.None;

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        CalculateGridLayout();
    }

    public void CalculateGridLayout()
    {
        var r = rectTransform.rect;
        // With three fixed columns, width 320, spacing 10, no padding and forceExpandWidth, a cell
        // becomes (10 + 320) / 3 - 10 = 100 wide.
        var (c, cell) = DynamicGridCells.Compute(new Vector2(r.width, r.height), constraint, constraintCount, LayoutChildren.Of(transform).Count,
            cellSize, spacing, padding, forceExpandWidth, forceExpandHeight, equilateralize, orientationConstraint);
        constraint = c;
        if (cell != cellSize) cellSize = cell;
    }
}
