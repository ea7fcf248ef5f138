namespace Velkin.Game.UI;

/// <summary>Sizes the cells of the grid beside it so a fixed number of lines fills its rectangle, per orientation.</summary>
public class DynamicGridLayout : UIBehaviour
{
    public bool flipOrientation;
    private RectTransform? parent;
    private Rect lastParentRect;
    private int lastElementCount;
    private GridLayoutGroup? grid;
    public GridLayoutGroup.Constraint portraitConstraint;
    public int portraitCellCount = 1;
    public GridLayoutGroup.Constraint landscapeConstraint;
    public int landscapeCellCount = 1;

    protected override void Awake()
    {
        parent = rectTransform;
        grid = GetComponent<GridLayoutGroup>();
        lastElementCount = transform.childCount;
    }

    protected override void Update()
    {
        if (parent is null || grid is null || !grid) return;
        var r = parent.rect;
        if (r == lastParentRect) return;
        lastParentRect = r;
        if (flipOrientation)
        {
            bool portrait = Screen.width < Screen.height;
            grid.constraint = portrait ? portraitConstraint : landscapeConstraint;
            grid.constraintCount = Math.Max(1, portrait ? portraitCellCount : landscapeCellCount);
        }
        var (columns, rows) = Lines(grid.constraint, grid.constraintCount, lastElementCount);
        grid.cellSize = new Vector2(r.width / columns, r.height / rows);
    }

    /// <summary>Columns and rows; an integer division, kept at least 1 so an empty or short grid divides safely.</summary>
    internal static (int columns, int rows) Lines(GridLayoutGroup.Constraint constraint, int count, int elements)
    {
        int c = Math.Max(1, count);
        int other = Math.Max(1, elements / c);
        return constraint switch
        {
            GridLayoutGroup.Constraint.FixedRowCount => (other, c),
            GridLayoutGroup.Constraint.FixedColumnCount => (c, other),
            _ => (c, c),
        };
    }
}
