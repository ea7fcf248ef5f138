/*
 * Polls in Update and passes the neighbouring grid's current settings through
 * DynamicGridCells.Compute, then writes back only the values that differ. Changes to the
 * rectangle, children or flags are therefore picked up on the next frame without any event.
 */
namespace Velkin.Game.UI;

/// <summary>Drives the grid beside it each frame to fill its rectangle, switching filling with the orientation.</summary>
public class DynamicGridLayoutGroupLegacy : UIBehaviour
{
    public enum OrientationConstraint { None = 0, Rect = 1, Screen = 2 }

    private RectTransform? ownRect;
    private GridLayoutGroup? grid;
    public bool forceExpandWidth;
    public bool forceExpandHeight;
    public bool equilateralize;
    public OrientationConstraint orientationConstraint = OrientationConstraint.None;

    protected override void Update() => CalculateGridLayout();

    public void OnValidate() => CalculateGridLayout();

    public void CalculateGridLayout()
    {
        // The call that looks up the grid returns without sizing, so cells are first fitted on the
        // following call; a destroyed grid is looked up again the same way.
        if (grid is null || !grid || ownRect is null)
        {
            ownRect = rectTransform;
            grid = GetComponent<GridLayoutGroup>();
            return;
        }
        var r = ownRect.rect;
        var (c, cell) = DynamicGridCells.Compute(new Vector2(r.width, r.height), grid.constraint, grid.constraintCount, LayoutChildren.Of(transform).Count,
            grid.cellSize, grid.spacing, grid.padding, forceExpandWidth, forceExpandHeight, equilateralize, (DynamicGridLayoutGroup.OrientationConstraint)orientationConstraint);
        if (grid.constraint != c) grid.constraint = c;
        if (grid.cellSize != cell) grid.cellSize = cell;
    }
}
