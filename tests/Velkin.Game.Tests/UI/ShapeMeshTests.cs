/*
 * Checks the geometry of UICircle and UIRoundedRect, and the layout of UICappedBar's three parts,
 * against coordinates worked out by hand. The mesh tests rely on a fixed vertex order, with every
 * segment, corner piece or strip owning its own vertices, so they pick out shapes by index.
 * Positions are relative to the pivot, which is why some tests move it to a corner. The capped bar
 * is tested through the RectTransform values that Layout writes, not through a mesh.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class ShapeMeshTests
{
    private readonly Canvas canvas;

    /// <summary>
    /// The resets come before the canvas, so that it is created in the runtime the test goes on to
    /// use.
    /// </summary>
    public ShapeMeshTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        canvas = UiTestKit.MakeCanvas();
    }

    /// <summary>
    /// A quarter of 32 gives 8 segments over 90 degrees. Zero fill still yields one segment, whose
    /// two rim vertices coincide at a sweep of 0, so the mesh has vertices but no visible area.
    /// </summary>
    [Theory]
    [InlineData(1f, 32, 32, 360f)]
    [InlineData(0.25f, 32, 8, 90f)]
    [InlineData(0f, 32, 1, 0f)]
    public void Circle_draws_floor_of_fill_times_resolution_segments_counter_clockwise_from_x(float fill, int resolution, int segments, float sweep)
    {
        var circle = UiTestKit.Add<UICircle>(canvas.transform, new Vector2(100, 100), new Vector2(100, 60));
        circle.fillAmount = fill;
        circle.resolution = resolution;
        var (verts, tris) = UiTestKit.Mesh(circle);
        Assert.Equal(segments * 3, verts.Length);
        Assert.Equal(segments * 3, tris.Length);
        UiTestKit.Near(new Vector2(30, 0), new Vector2(verts[0].position.X, verts[0].position.Y), what: "first rim vertex on +x, radius from the smaller side");
        Assert.Equal(Vector3.Zero, verts[2].position);
        // Each triangle is stored as rim start, rim end, centre, so the second vertex from the end
        // is where the last segment stops.
        var last = verts[^2].position;
        float a = sweep * MathF.PI / 180f;
        UiTestKit.Near(new Vector2(30 * MathF.Cos(a), 30 * MathF.Sin(a)), new Vector2(last.X, last.Y), 1e-3f, "last rim vertex at the sweep");
        UiTestKit.Near(new Vector2(1f, 0.5f), new Vector2(verts[0].uv0.X, verts[0].uv0.Y), what: "fill UV spans the bounding square");
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(verts[2].uv0.X, verts[2].uv0.Y));
    }

    [Fact]
    public void Ring_segments_are_quads_with_the_inner_radius_from_the_border_fraction_and_segment_uvs()
    {
        var circle = UiTestKit.Add<UICircle>(canvas.transform, new Vector2(100, 100), new Vector2(40, 40), pivot: Vector2.Zero);
        circle.shapeFillMode = UICircle.ShapeFillMode.Border;
        circle.textureFillMode = UICircle.TextureFillMode.Segment;
        // Four segments of 90 degrees make 4 × 4 vertices and 4 × 6 indices. Each quad runs outer
        // start, outer end, inner end, inner start, so the first one goes from the +x axis to the
        // +y axis.
        circle.resolution = 4;
        var (verts, tris) = UiTestKit.Mesh(circle);
        Assert.Equal(16, verts.Length);
        Assert.Equal(24, tris.Length);
        // Centred on the pivot (here the rectangle's corner): rim radius 20, inner radius 10.
        UiTestKit.Near(new Vector2(20, 0), new Vector2(verts[0].position.X, verts[0].position.Y));
        UiTestKit.Near(new Vector2(0, 10), new Vector2(verts[2].position.X, verts[2].position.Y));
        UiTestKit.Near(new Vector2(10, 0), new Vector2(verts[3].position.X, verts[3].position.Y));
        // In Segment mode every quad spans the whole texture, with v = 1 on the outer edge and 0
        // on the inner.
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)],
            verts.Take(4).Select(v => new Vector2(v.uv0.X, v.uv0.Y)));
        // A border of 1 takes the whole radius: the inner radius falls to 0 and the inner vertices
        // meet at the centre.
        circle.borderSize = 1f;
        var full = UiTestKit.Mesh(circle).verts;
        Assert.Equal(Vector3.Zero, full[2].position);
    }

    [Fact]
    public void Rounded_rect_with_zero_radii_covers_itself_with_the_centre_strip_only()
    {
        var rr = UiTestKit.Add<UIRoundedRect>(canvas.transform, new Vector2(100, 100), new Vector2(80, 40));
        rr.cornerResolution = 2;
        var (verts, tris) = UiTestKit.Mesh(rr);
        // Thirteen quads: two for each of the four corners, four edge strips and the centre, which
        // comes last. With zero radii the first twelve remain in the mesh but collapse, so the
        // counts depend on cornerResolution and not on the radii.
        Assert.Equal((4 * 2 + 5) * 4, verts.Length);
        Assert.Equal((4 * 2 + 5) * 6, tris.Length);
        var centre = verts[^4..];
        Assert.Equal(new Vector3(-40, -20, 0), centre[0].position);
        Assert.Equal(new Vector3(40, 20, 0), centre[2].position);
        Assert.Equal(new Vector4(0, 0, 0, 0), centre[0].uv0);
        Assert.Equal(new Vector4(1, 1, 0, 0), centre[2].uv0);
        Assert.Equal(0f, Area(verts[..^4]), 3);
    }

    [Fact]
    public void Rounded_rect_corner_arcs_and_border_strips_fall_where_the_radii_say()
    {
        var rr = UiTestKit.Add<UIRoundedRect>(canvas.transform, new Vector2(100, 100), new Vector2(100, 60));
        rr.SetRadiiUnclamped(10, 20, 0, 0);
        rr.cornerResolution = 1;
        rr.shapeFillMode = UIRoundedRect.ShapeFillMode.Border;
        rr.borderSize = 4;
        var (verts, _) = UiTestKit.Mesh(rr);
        // Border mode has no centre quad, leaving one quad per corner at this resolution and four
        // strips. The corners fill vertices 0 to 15, so the left strip starts at 16.
        Assert.Equal((4 + 4) * 4, verts.Length);
        // Bottom-left corner (-50, -30), arc centre (-40, -20): outer arc from (-50, -20) to (-40, -30), inner radius 6.
        UiTestKit.Near(new Vector2(-50, -20), new Vector2(verts[0].position.X, verts[0].position.Y));
        UiTestKit.Near(new Vector2(-40, -30), new Vector2(verts[1].position.X, verts[1].position.Y));
        UiTestKit.Near(new Vector2(-40, -26), new Vector2(verts[2].position.X, verts[2].position.Y));
        UiTestKit.Near(-1f, verts[0].uv0.X, what: "corner UVs sit one unit below the strips'");
        // Left strip from (0, r0) to (b, H - r1), less the pivot's (50, 30).
        var left = verts[16..20];
        Assert.Equal(new Vector3(-50, -20, 0), left[0].position);
        // The strip is 4 wide, so its right edge is at -50 + 4 = -46. It stops below the top-left
        // radius, at 60 - 20 - 30 = 10.
        Assert.Equal(new Vector3(-46, 10, 0), left[2].position);
        UiTestKit.Near(0f, left[0].uv0.X);
    }

    [Fact]
    public void Corners_round_inward_wherever_the_pivot_lies()
    {
        var rr = UiTestKit.Add<UIRoundedRect>(canvas.transform, new Vector2(100, 100), new Vector2(40, 40), pivot: Vector2.Zero);
        rr.SetRadiiUnclamped(10, 10, 10, 10);
        rr.cornerResolution = 1;
        var (verts, _) = UiTestKit.Mesh(rr);
        // The bottom-left corner is at (0, 0) and the top-right at (40, 40): their arc centres lie inside the rectangle.
        Assert.Equal(new Vector3(10, 10, 0), verts[2].position);
        Assert.Equal(new Vector3(30, 30, 0), verts[10].position);
        Assert.All(verts, v => Assert.InRange(v.position.X, 0f, 40f));
    }

    [Fact]
    public void Corner_radii_setter_clamps_to_half_the_smaller_side_and_ignores_a_missing_array()
    {
        var rr = UiTestKit.Add<UIRoundedRect>(canvas.transform, new Vector2(100, 100), new Vector2(80, 40));
        // Half the smaller side is 20, so 50 becomes 20, -3 becomes 0, 7 is kept and the absent
        // fourth radius reads as 0. Assigning null afterwards leaves these values standing.
        rr.cornerRadii = [50, -3, 7];
        Assert.Equal([20f, 0f, 7f, 0f], rr.cornerRadii);
        rr.cornerRadii = null!;
        Assert.Equal([20f, 0f, 7f, 0f], rr.cornerRadii);
    }

    /// <summary>
    /// Flexible follows the longer side, and a square counts as vertical. A fixed axis holds even
    /// against the shape: Horizontal at 40 by 200 has a thickness of 200, so the expected fill
    /// width is 40 - 200 = -160, with no clamping.
    /// </summary>
    [Theory]
    [InlineData(UICappedBar.Axis.Flexible, 200f, 40f, true)]
    [InlineData(UICappedBar.Axis.Flexible, 40f, 40f, false)]
    [InlineData(UICappedBar.Axis.Horizontal, 40f, 200f, true)]
    [InlineData(UICappedBar.Axis.Vertical, 200f, 40f, false)]
    public void Capped_bar_places_square_caps_at_the_ends_of_its_long_axis(UICappedBar.Axis axis, float w, float h, bool horizontal)
    {
        var bar = UiTestKit.Add<UICappedBar>(canvas.transform, new Vector2(300, 300), new Vector2(w, h));
        bar.axis = axis;
        var parts = new RectTransform[3];
        for (int i = 0; i < 3; i++) parts[i] = new GameObject($"Part{i}", bar.transform).AddComponent<RectTransform>();
        bar.cap1 = parts[0];
        bar.fill = parts[1];
        bar.cap2 = parts[2];
        bar.Layout();
        float t = horizontal ? h : w;
        var axisSize = horizontal ? new Vector2(t, 0) : new Vector2(0, t);
        Assert.Equal(axisSize, parts[0].sizeDelta);
        // The fill gives up one thickness in all, not one per cap: a 200 by 40 bar has 40 by 40
        // caps and a fill 160 long.
        Assert.Equal(-axisSize, parts[1].sizeDelta);
        Assert.Equal(horizontal ? new Vector2(1, 0) : new Vector2(0, 1), parts[2].anchorMin);
        Assert.Equal(horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0), parts[0].pivot);
        Assert.Equal(new Vector2(t, t), new Vector2(parts[0].rect.width, parts[0].rect.height));
        Assert.Equal(horizontal ? w - t : h - t, horizontal ? parts[1].rect.width : parts[1].rect.height);
    }

    /// <summary>
    /// Sums the quads' areas by the shoelace formula, taking the absolute value per quad so that
    /// opposite windings cannot cancel out. An 80 by 40 quad gives 6400 for twice the area, hence
    /// 3200. The index wraps with % 4 to close each outline, and fewer than four trailing vertices
    /// are skipped.
    /// </summary>
    private static float Area(UIVertex[] quads)
    {
        float sum = 0f;
        for (int q = 0; q + 3 < quads.Length; q += 4)
        {
            float twice = 0f;
            for (int i = 0; i < 4; i++)
            {
                var a = quads[q + i].position;
                var b = quads[q + (i + 1) % 4].position;
                twice += a.X * b.Y - b.X * a.Y;
            }
            sum += MathF.Abs(twice) * 0.5f;
        }
        return sum;
    }
}
