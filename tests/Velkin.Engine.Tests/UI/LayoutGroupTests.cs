/*
 * Checks the sizes and positions that layout groups, fitters and text produce, comparing them with
 * hand-worked numbers. The constructor resets the static runtime to a headless 1280×720 host and
 * builds a canvas, and xUnit makes a new instance for each test case, so each starts from an empty
 * scene. A group test makes its container with Panel, fills it with Item, runs
 * Canvas.ForceUpdateCanvases, and only then reads rectangles through InPanel. The aspect and text
 * tests read sizes and glyphs straight from the component under test.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class LayoutGroupTests
{
    private readonly Canvas canvas;

    public LayoutGroupTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
        canvas = UiFixture.MakeCanvas();
    }

    /// <summary>
    /// Both anchors are at the canvas origin and the pivot is centred, so an anchored position of
    /// half the size puts the panel's lower-left corner on the origin.
    /// </summary>
    private RectTransform Panel(Vector2 size) => UiFixture.Rect(canvas.transform, "Panel", Vector2.Zero, Vector2.Zero, size / 2f, size);

    /// <summary>
    /// An argument left at -1 asks for nothing on that axis. The 10×10 size delta then shows
    /// through wherever the group does not control the axis, as with the width of B in the vertical
    /// test.
    /// </summary>
    private static RectTransform Item(RectTransform parent, string name, float preferredW = -1, float preferredH = -1, float flexW = -1)
    {
        var rt = UiFixture.Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = preferredW;
        e.preferredHeight = preferredH;
        e.flexibleWidth = flexW;
        return rt;
    }

    // Local rectangles relative to the panel's lower-left corner.
    private static Rect InPanel(RectTransform panel, RectTransform child)
    {
        // Only the offset is removed, not the scale, so the results equal layout units as long as
        // the canvas scale is 1.
        var p = UiFixture.WorldRect(panel);
        var c = UiFixture.WorldRect(child);
        return new Rect(c.x - p.x, c.y - p.y, c.width, c.height);
    }

    [Fact]
    public void A_horizontal_group_gives_preferred_widths_then_shares_the_surplus_by_flexibility()
    {
        var panel = Panel(new Vector2(500, 100));
        var h = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(10, 10, 5, 5);
        h.spacing = 20;
        h.childForceExpandWidth = false;
        var a = Item(panel, "A", 100);
        var b = Item(panel, "B", 50, flexW: 1);
        var c = Item(panel, "C", 50, flexW: 3);
        // An ignored child must take neither width nor a gap. Were it counted, a third gap of 20
        // would cut the surplus from 240 to 220 and shift B and C.
        Item(panel, "Ignored").GetComponent<LayoutElement>()!.ignoreLayout = true;
        Canvas.ForceUpdateCanvases();

        // 500 - 20 padding - 40 spacing - 200 preferred = 240 surplus: B gets 60, C 180.
        UiFixture.AssertRect(new Rect(10, 5, 100, 90), InPanel(panel, a));
        // B starts at 10 + 100 + 20 = 130 and is 50 + 60 = 110 wide. C starts at 130 + 110 + 20 =
        // 260, is 50 + 180 = 230 wide and ends at 490, which leaves the right padding of 10.
        UiFixture.AssertRect(new Rect(130, 5, 110, 90), InPanel(panel, b));
        UiFixture.AssertRect(new Rect(260, 5, 230, 90), InPanel(panel, c));
    }

    [Fact]
    public void A_vertical_group_with_a_fitter_grows_to_its_children_and_aligns_them()
    {
        var panel = Panel(new Vector2(300, 10));
        // With the pivot on the top edge the fitter's growth extends downwards. InPanel measures
        // from the bottom edge after that growth, so the expected values do not depend on where
        // the panel ends up.
        panel.pivot = new Vector2(0.5f, 1f);
        var v = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.childControlWidth = false;
        v.childForceExpandHeight = false;
        v.childAlignment = TextAnchor.UpperCenter;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Item(panel, "A", preferredH: 40);
        var b = Item(panel, "B", preferredH: 60);
        // The group leaves widths alone here, so A keeps this 100 and B its default 10, while A's
        // zero height is replaced by the preferred 40.
        a.sizeDelta = new Vector2(100, 0);
        Canvas.ForceUpdateCanvases();

        // 40 + 10 spacing + 60 = 110. A, the first child, is on top at 110 - 40 = 70, and centring
        // gives x = (300 - 100) / 2 = 100 for A and (300 - 10) / 2 = 145 for B.
        Assert.Equal(110f, panel.rect.height, 3);
        UiFixture.AssertRect(new Rect(100, 70, 100, 40), InPanel(panel, a));
        UiFixture.AssertRect(new Rect(145, 0, 10, 60), InPanel(panel, b));
    }

    /// <summary>
    /// With three columns, index 4 is column 1, row 1: x = 110, y = 160 - 60 - 50 = 50. Seven items
    /// need three rows, 170 high, so from the lower right index 0 lands in the third row at 160 -
    /// 120 - 50 = -10, below the panel. Two fixed rows give four columns, which puts index 6 in
    /// column 2, row 1. Flexible fits three columns into 330 whatever the count says.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperLeft, 4, 110f, 50f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.LowerRight, 0, 220f, -10f)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, 6, 220f, 50f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 1, GridLayoutGroup.Corner.UpperLeft, 5, 220f, 50f)]
    public void A_grid_fills_cells_from_the_start_corner(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, int index, float x, float y)
    {
        var panel = Panel(new Vector2(330, 160));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.startCorner = corner;
        var items = Enumerable.Range(0, 7).Select(i => Item(panel, $"I{i}")).ToArray();
        Canvas.ForceUpdateCanvases();

        // Columns of 100 with 10 between; rows of 50 from the top of a 160-high panel.
        UiFixture.AssertRect(new Rect(x, y, 100, 50), InPanel(panel, items[index]));
    }

    /// <summary>
    /// In a 400×300 parent at ratio 2, fitting is limited by width (400×200) and enveloping by
    /// height (600×300). In the last case the child keeps its own width of 100, and 100 / 4 gives
    /// 25.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 2f, 400f, 200f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 2f, 600f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 4f, 100f, 25f)]
    public void An_aspect_fitter_keeps_the_ratio(AspectRatioFitter.AspectMode mode, float ratio, float w, float h)
    {
        var panel = Panel(new Vector2(400, 300));
        var child = UiFixture.Rect(panel, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var fitter = child.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectRatio = ratio;
        fitter.aspectMode = mode;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(w, h), child.rect.size);
    }

    [Fact]
    public void Text_measures_and_wraps_headless_and_shows_a_box_for_a_missing_glyph()
    {
        var text = UiFixture.Add<Text>(canvas.transform, "Label", new Vector2(200, 200), new Vector2(200, 200));
        text.fontSize = 20;
        text.text = "Hello";
        float one = text.preferredWidth;
        text.text = "Hello Hello Hello Hello Hello Hello";
        // Comparing with a multiple of one word's width checks that the measure grows with the
        // text without tying the test to exact font metrics.
        Assert.True(text.preferredWidth > 3 * one);
        Assert.Equal(2, text.lineCount);

        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.lineCount);

        text.text = "Привет Γειά 你好 \U000F0000";
        var layout = text.Generate();
        // The first eleven glyphs are the six Cyrillic letters, a space and the four Greek
        // letters, so a font face is demanded for those two words and not for the Chinese pair.
        Assert.All(layout.glyphs.Take(11).Where(static g => g.codepoint != ' '), static g => Assert.NotNull(g.face));
        // The last character is a private-use code point, and a null face is how the layout marks
        // a glyph that no font supplied. Rebuild then has to build a mesh with that glyph still in
        // the text.
        Assert.Null(layout.glyphs[^1].face);
        text.Rebuild();
        Assert.True(text.BuiltMesh().currentVertCount > 0);
    }
}
