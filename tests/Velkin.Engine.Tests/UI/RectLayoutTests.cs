/*
 * Checks the arithmetic that turns anchors, offsets, pivots and canvas scale into rectangles. The
 * constructor resets the runtime to a 1280×720 host, and Screen resets it again for cases that
 * need another size. Tests build small trees with UiFixture, then compare world rectangles, which
 * are in screen pixels, or the local values of the RectTransform. Some update the canvases or run
 * a frame first, while others read directly after a write to show that no update is needed.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class RectLayoutTests
{
    public RectLayoutTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// This replaces the whole runtime and not just the size, so it has to run before a test
    /// creates its canvas.
    /// </summary>
    private static void Screen(int w, int h) => Runtime.Reset(new HeadlessHost(w, h));

    // A 200×100 panel anchored to the top-right corner, 20 units in from both edges, and a panel
    // stretched over the bottom half with 10-unit margins; rectangles in screen pixels.
    [Theory]
    [InlineData(1280, 720, CanvasScaler.ScaleMode.ConstantPixelSize, 0f, 1f)]
    [InlineData(1280, 720, CanvasScaler.ScaleMode.ScaleWithScreenSize, 0f, 1f)]
    [InlineData(2560, 1440, CanvasScaler.ScaleMode.ScaleWithScreenSize, 0f, 2f)]
    [InlineData(1920, 720, CanvasScaler.ScaleMode.ScaleWithScreenSize, 0f, 1.5f)]
    [InlineData(1920, 720, CanvasScaler.ScaleMode.ScaleWithScreenSize, 1f, 1f)]
    [InlineData(2560, 720, CanvasScaler.ScaleMode.ScaleWithScreenSize, 0.5f, 1.41421356f)]
    [InlineData(800, 600, CanvasScaler.ScaleMode.ConstantPhysicalSize, 0f, 96f / 72f)]
    public void Anchored_panels_land_on_hand_computed_screen_rectangles(int w, int h, CanvasScaler.ScaleMode mode, float match, float scale)
    {
        Screen(w, h);
        var canvas = UiFixture.MakeCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = mode;
        scaler.referenceResolution = new Vector2(1280, 720);
        // Match 0 takes the width ratio (1920 / 1280 = 1.5) and match 1 the height ratio (720 /
        // 720 = 1). At 0.5 the ratios 2 and 1 blend as a geometric mean, √2 ≈ 1.414, not as the
        // average 1.5. The constant modes ignore both this and the reference resolution.
        scaler.matchWidthOrHeight = match;
        // With the pivot at the top-right corner, the anchored position is the margin itself.
        var corner = UiFixture.Rect(canvas.transform, "Corner", Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100), pivot: Vector2.One);
        var bottom = UiFixture.Rect(canvas.transform, "Bottom", Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        bottom.offsetMin = new Vector2(10, 10);
        bottom.offsetMax = new Vector2(-10, -10);

        Canvas.ForceUpdateCanvases();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The left edge lies 20 + 200 units in and the bottom edge 20 + 100 down, all scaled. At
        // 1920×720 with scale 1.5 that is x = 1920 - 330 = 1590 and y = 720 - 180 = 540, sized
        // 300×150.
        UiFixture.AssertRect(new Rect(w - 220 * scale, h - 120 * scale, 200 * scale, 100 * scale), UiFixture.WorldRect(corner), 0.01f);
        // Anchors are fractions of the screen, so h / 2 is not scaled, but the margins are: at
        // scale 1.5 the height is 360 - 30 = 330.
        UiFixture.AssertRect(new Rect(10 * scale, 10 * scale, w - 20 * scale, h / 2f - 20 * scale), UiFixture.WorldRect(bottom), 0.01f);
    }

    [Fact]
    public void Resizing_the_screen_moves_anchored_children_and_keeps_their_anchored_values()
    {
        var canvas = UiFixture.MakeCanvas();
        // The pivot is centred, so half the size as a negative offset sets the panel flush with
        // the corner: 1280 - 100 = 1180 and 720 - 50 = 670.
        var corner = UiFixture.Rect(canvas.transform, "Corner", Vector2.One, Vector2.One, new Vector2(-50, -25), new Vector2(100, 50));
        // A size delta of -10 on stretched anchors takes 5 units off each side, which gives 90×40
        // inside the 100×50 parent.
        var inner = UiFixture.Rect(corner, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        Canvas.ForceUpdateCanvases();
        UiFixture.AssertRect(new Rect(1180, 670, 100, 50), UiFixture.WorldRect(corner));

        ((HeadlessHost)Runtime.host).screenWidth = 1000;
        ((HeadlessHost)Runtime.host).screenHeight = 500;
        // The new screen size is picked up by running a frame, with no explicit canvas update.
        Runtime.Frame(1f / 60f);

        UiFixture.AssertRect(new Rect(900, 450, 100, 50), UiFixture.WorldRect(corner));
        UiFixture.AssertRect(new Rect(905, 455, 90, 40), UiFixture.WorldRect(inner));
        Assert.Equal(new Vector2(-50, -25), corner.anchoredPosition);
    }

    [Fact]
    public void Offsets_sizes_and_pivot_stay_consistent()
    {
        var canvas = UiFixture.MakeCanvas();
        // The anchors span half of 1280, so the width is 640 - 40 = 600. Vertically they coincide,
        // so the height is the size delta, 60. The pivot is the top-left corner, so the rectangle
        // runs from y = -60 up to 0. The offsets follow as minimum (10, 20 - 60) and maximum (10 -
        // 40, 20).
        var rt = UiFixture.Rect(canvas.transform, "Box", new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(10, 20), new Vector2(-40, 60), pivot: new Vector2(0f, 1f));
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Rect(0, -60, 600, 60), rt.rect);
        Assert.Equal(new Vector2(10, -40), rt.offsetMin);
        Assert.Equal(new Vector2(-30, 20), rt.offsetMax);

        // The size delta must become 300 - 640 = -340. The pivot is on the left edge, so the
        // anchored position does not move.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300f, rt.rect.width);
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);

        // Writing one offset must leave the other in place. The size delta becomes (0 - 10, 0 +
        // 40), so the rectangle is 640 - 10 = 630 wide and 40 high.
        rt.offsetMax = new Vector2(0, 0);
        Assert.Equal(new Vector2(10, -40), rt.offsetMin);
        Assert.Equal(new Rect(0, -40, 630, 40), rt.rect);
    }

    [Fact]
    public void A_written_local_position_reads_back_as_the_anchored_position()
    {
        var canvas = UiFixture.MakeCanvas();
        var rt = UiFixture.Rect(canvas.transform, "Box", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));
        Canvas.ForceUpdateCanvases();
        var start = rt.localPosition;
        // The anchored position started at zero, so the amount moved reads back unchanged, without
        // an update in between.
        rt.localPosition = start + new Vector3(-5, 7, 0);
        Assert.Equal(new Vector2(-5, 7), rt.anchoredPosition);
    }

    [Fact]
    public void A_reparented_panel_keeps_its_anchored_layout_in_the_new_parent()
    {
        var canvas = UiFixture.MakeCanvas();
        var a = UiFixture.Rect(canvas.transform, "A", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var b = UiFixture.Rect(canvas.transform, "B", Vector2.Zero, Vector2.Zero, new Vector2(600, 300), new Vector2(400, 400));
        var child = UiFixture.Rect(a, "Child", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Canvas.ForceUpdateCanvases();

        // Passing false keeps the anchored values and not the world position, so the stretched
        // child fills B: centred on (600, 300) and 400 wide, it starts at (400, 100).
        child.SetParent(b, false);

        UiFixture.AssertRect(new Rect(400, 100, 400, 400), UiFixture.WorldRect(child));
    }

    [Fact]
    public void A_cloned_tree_keeps_rect_transforms_and_their_layout()
    {
        var canvas = UiFixture.MakeCanvas();
        var template = GameObject.CreateTemplate("Row");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(300, 40);
        var label = UiFixture.Rect(rt, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, 0));

        var copy = EngineObject.Instantiate(template, canvas.transform);
        var copyLabel = (RectTransform)copy.transform.Find("Label")!;

        Assert.IsType<RectTransform>(copy.transform);
        // The label stretches over the 300×40 row less 20 in width, and this size must be right on
        // the clone without a canvas update.
        Assert.Equal(new Vector2(280, 40), copyLabel.rect.size);
        Assert.NotSame(label, copyLabel);
    }

    [Fact]
    public void Misuse_names_the_member()
    {
        var canvas = UiFixture.MakeCanvas();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.scaleFactor = 0f);
        Assert.Contains("Canvas.scaleFactor", e.Message);
        var rt = canvas.rectTransform;
        // A rectangle has four corners, so an array of three is too short and must be rejected by
        // name.
        Assert.Contains("GetWorldCorners", Assert.Throws<ArgumentException>(() => rt.GetWorldCorners(new Vector3[2])).Message);
    }
}
