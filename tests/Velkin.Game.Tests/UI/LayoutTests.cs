/*
 * Checks the layout components against sizes and positions worked out by hand: grids that fit
 * their cells to a rectangle, a radial layout, a scroll view driven by pad and move events, and a
 * component that marks its object as ignored by layout. Each test starts from a reset runtime with
 * a 1280×720 headless screen and an empty canvas. Some tests call the calculation directly, and
 * others run frames so that the components act by themselves. The scroll tests replace a static
 * axis source, which Dispose puts back.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class LayoutTests : IDisposable
{
    private readonly Canvas canvas;

    public LayoutTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        canvas = UiTestKit.MakeCanvas();
    }

    /// <summary>
    /// The source is static, so a lambda left in it would go on feeding made-up axis values to
    /// later tests.
    /// </summary>
    public void Dispose() => TarvexScrollRect.axisSource = Gamepad.GetAxis;

    private static RectTransform[] Children(Transform parent, int n)
    {
        var list = new RectTransform[n];
        for (int i = 0; i < n; i++) list[i] = new GameObject($"Child{i}", parent).AddComponent<RectTransform>();
        return list;
    }

    /// <summary>
    /// The result is (columns, rows). With 2 rows fixed, 7 elements give 7 / 2 = 3 columns; the
    /// flexible case uses the count of 4 for both.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 7, 3, 2)] // 7 / 3 without remainder
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 7, 3, 2)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 4, 7, 4, 4)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 2, 3, 1)] // fewer elements than columns: one row, not a division by zero
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 0, 5, 1, 5)] // a count of 0 counts as 1
    public void Dynamic_grid_layout_divides_its_rectangle_into_integer_lines(GridLayoutGroup.Constraint constraint, int count, int elements, int columns, int rows) =>
        Assert.Equal((columns, rows), DynamicGridLayout.Lines(constraint, count, elements));

    [Fact]
    public void Dynamic_grid_layout_sizes_cells_when_its_rectangle_changes()
    {
        var go = UiTestKit.Add<GridLayoutGroup>(canvas.transform, new Vector2(300, 300), new Vector2(300, 200)).gameObject;
        Children(go.transform, 7);
        go.GetComponent<GridLayoutGroup>()!.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        go.GetComponent<GridLayoutGroup>()!.constraintCount = 3;
        // Added last, when the children and the constraint are in place, so the first frame
        // already computes with them: 300 / 3 columns by 200 / 2 rows gives 100 × 100.
        go.AddComponent<DynamicGridLayout>();
        Runtime.RunFrames(1);
        Assert.Equal(new Vector2(100, 100), go.GetComponent<GridLayoutGroup>()!.cellSize);
    }

    [Fact]
    public void Dynamic_grid_group_fills_columns_by_ceiling_and_counts_a_square_as_portrait()
    {
        var grid = UiTestKit.Add<DynamicGridLayoutGroup>(canvas.transform, new Vector2(300, 300), new Vector2(300, 300));
        var kids = Children(grid.transform, 9);
        // An inactive child and one that ignores layout do not count, which leaves 7 of the 9.
        kids[7].gameObject.SetActive(false);
        kids[8].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        grid.constraintCount = 3;
        grid.spacing = new Vector2(10, 10);
        grid.padding = new RectOffset(5, 5, 5, 5);
        grid.forceExpandWidth = grid.forceExpandHeight = true;
        grid.orientationConstraint = DynamicGridLayoutGroup.OrientationConstraint.Rect;
        grid.CalculateGridLayout();
        Assert.Equal(GridLayoutGroup.Constraint.FixedColumnCount, grid.constraint);
        // 7 layout children: 3 columns, ceil(7 / 3) = 3 rows; (10 + 300 - 10) / 3 - 10 = 90.
        UiTestKit.Near(new Vector2(90, 90), grid.cellSize);

        // Now wider than high, so the count of 3 fixes the rows instead, and ceil(7 / 3) = 3 gives
        // the columns. The cell width becomes (10 + 600 - 10) / 3 - 10 = 190, where the second 10
        // is the left and right padding together.
        grid.rectTransform.sizeDelta = new Vector2(600, 300);
        grid.CalculateGridLayout();
        Assert.Equal(GridLayoutGroup.Constraint.FixedRowCount, grid.constraint);
        UiTestKit.Near(new Vector2((10 + 600 - 10) / 3f - 10, 90), grid.cellSize);
    }

    [Fact]
    public void Equilateralize_takes_the_smaller_side_and_an_empty_grid_divides_safely()
    {
        // Six elements in 3 columns make 2 rows, so the cell is 360 / 3 by 160 / 2 before the
        // smaller side is taken for both.
        var (_, cell) = DynamicGridCells.Compute(new Vector2(360, 160), GridLayoutGroup.Constraint.FixedColumnCount, 3, 6, Vector2.Zero, Vector2.Zero, new RectOffset(),
            true, true, true, DynamicGridLayoutGroup.OrientationConstraint.None);
        Assert.Equal(new Vector2(80, 80), cell); // 120 × 80 computed
        // A count of 0 and no elements still act as one row and one column, so the single cell
        // fills the whole rectangle.
        var (_, empty) = DynamicGridCells.Compute(new Vector2(300, 100), GridLayoutGroup.Constraint.FixedRowCount, 0, 0, Vector2.Zero, Vector2.Zero, new RectOffset(),
            true, true, false, DynamicGridLayoutGroup.OrientationConstraint.None);
        Assert.Equal(new Vector2(300, 100), empty);
    }

    [Fact]
    public void Legacy_grid_finds_its_grid_on_the_first_call_then_drives_it()
    {
        var grid = UiTestKit.Add<GridLayoutGroup>(canvas.transform, new Vector2(300, 300), new Vector2(200, 100));
        Children(grid.transform, 4);
        grid.constraintCount = 2;
        var legacy = grid.gameObject.AddComponent<DynamicGridLayoutGroupLegacy>();
        legacy.forceExpandWidth = legacy.forceExpandHeight = true;
        legacy.orientationConstraint = DynamicGridLayoutGroupLegacy.OrientationConstraint.Screen;
        Runtime.RunFrames(2);
        Assert.Equal(GridLayoutGroup.Constraint.FixedRowCount, grid.constraint); // the screen is landscape
        // Four children in 2 rows make 2 columns, so the cell is 200 / 2 by 100 / 2.
        Assert.Equal(new Vector2(100, 50), grid.cellSize);
    }

    /// <summary>
    /// The step is the arc divided by the number of placed children, not by the gaps between them:
    /// 360 / 4 = 90 and 180 / 4 = 45. The half circle therefore ends at -45 and not at -90.
    /// </summary>
    [Theory]
    [InlineData(360f, new[] { 90f, 0f, -90f, -180f })]
    [InlineData(180f, new[] { 90f, 45f, 0f, -45f })]
    public void Radial_layout_starts_at_the_top_and_steps_clockwise(float arc, float[] degrees)
    {
        var radial = UiTestKit.Add<RadialLayoutGroup>(canvas.transform, new Vector2(300, 300), new Vector2(200, 100));
        radial.arc = arc;
        var kids = Children(radial.transform, 6);
        kids[1].gameObject.SetActive(false);
        kids[2].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        radial.alignToDirection = true;
        radial.Arrange();
        // Children 1 and 2 take no slot, so child 3 directly follows child 0 on the circle.
        var placed = new[] { kids[0], kids[3], kids[4], kids[5] };
        for (int i = 0; i < 4; i++)
        {
            float a = degrees[i] * MathF.PI / 180f;
            // The radius of 50 is half the rectangle's height of 100, its smaller side here.
            UiTestKit.Near(new Vector2(50 * MathF.Cos(a), 50 * MathF.Sin(a)), new Vector2(placed[i].localPosition.X, placed[i].localPosition.Y), 1e-3f, $"child {i}");
            // With alignment on, a child's up vector points away from the centre, so its x part
            // equals the cosine of the child's angle.
            UiTestKit.Near(MathF.Cos(a), placed[i].up.X, 1e-3f);
        }
        Assert.Equal(Vector3.Zero, kids[1].localPosition);
    }

    /// <summary>
    /// The content is 1000 wide and high in a 100-unit view, which leaves 900 units to scroll.
    /// Clamping without inertia means that the view moves only when input moves it.
    /// </summary>
    private (TarvexScrollRect scroll, RectTransform content) ScrollView(bool horizontalScroll)
    {
        var view = UiTestKit.Add<RectMask2D>(canvas.transform, new Vector2(300, 300), new Vector2(100, 100)).rectTransform;
        var content = UiTestKit.Add<Image>(view, Vector2.Zero, new Vector2(1000, 1000)).rectTransform;
        var scroll = view.gameObject.AddComponent<TarvexScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = horizontalScroll;
        scroll.vertical = !horizontalScroll;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        return (scroll, content);
    }

    [Fact]
    public void D_pad_held_right_moves_a_horizontal_scroll_view_by_a_fixed_step_and_small_stick_values_are_ignored()
    {
        float pad = 1f, stick = 0f;
        // The lambda captures the two variables themselves, so assigning to them later changes
        // what the scroll view reads in the next frame.
        TarvexScrollRect.axisSource = a => a == Gamepad.Axis.D_PAD_X ? pad : a == Gamepad.Axis.L_JOYSTICK_X ? stick : 0f;
        var (scroll, _) = ScrollView(true);
        // One frame runs before the start position is read, so that only the four frames after it
        // are measured.
        Runtime.RunFrames(1);
        float start = scroll.horizontalNormalizedPosition;
        Runtime.RunFrames(4);
        UiTestKit.Near(start + 4 * 0.013125f, scroll.horizontalNormalizedPosition, 1e-4f);
        pad = 0f;
        // Half a stick would move the view by 0.00875 a frame, which does not pass the threshold
        // of 0.01, so the position has to stay put.
        stick = 0.5f; // 0.00875 ≤ 0.01
        float held = scroll.horizontalNormalizedPosition;
        Runtime.RunFrames(3);
        UiTestKit.Near(held, scroll.horizontalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void Move_events_accelerate_and_a_clamped_view_stays_in_range()
    {
        // Silences the pad and stick, so that the move events are the only thing driving the view.
        TarvexScrollRect.axisSource = _ => 0f;
        var (scroll, _) = ScrollView(false);
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        var e = new AxisEventData(es) { moveVector = new Vector2(0, 1) };
        scroll.OnMove(e);
        scroll.OnMove(e);
        scroll.OnMove(e);
        // Speeds 0.1, 0.3, 0.7: each move adds (|speed| + 0.1).
        Runtime.RunFrames(30);
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);
        // Thirty frames at the built-up speed are enough to reach the top, where clamping holds
        // the position at 1.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Ignore_layout_marks_the_element_and_removes_itself()
    {
        var go = UiTestKit.Add<LayoutElement>(canvas.transform, Vector2.Zero, new Vector2(10, 10)).gameObject;
        go.AddComponent<IgnoreLayout>();
        // The component does its work within a single frame: it sets the flag on the layout
        // element beside it and is gone afterwards, while the flag remains.
        Runtime.RunFrames(1);
        Assert.True(go.GetComponent<LayoutElement>()!.ignoreLayout);
        Assert.Null(go.GetComponent<IgnoreLayout>());
    }
}
