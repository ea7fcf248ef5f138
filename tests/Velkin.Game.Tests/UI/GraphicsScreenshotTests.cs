/*
 * Draws one scene holding each kind of custom graphic, captures it and compares single pixels with
 * the expected colours. Shapes are placed by their centre in the same coordinates that the pixels
 * are read in, with y pointing up, so a sample's distance from a centre tells whether it lies
 * inside the shape. Place and Sdf build the graphics, Part builds the pieces of the bar, and
 * Expect does the comparison. Moving or resizing a shape means working out its sample points
 * again.
 */
using Velkin.Game.UI;
using Velkin.TestKit;

namespace Velkin.Game.Tests.UI;

[Collection("Window")]
public sealed class GraphicsScreenshotTests
{
    /// <summary>
    /// The colour of the empty background, expected wherever a shape must not have drawn.
    /// </summary>
    private static readonly Color32 Black = new(0, 0, 0, 255);

    public GraphicsScreenshotTests(WindowFixture window) => window.Reset(drawsEveryFrame: false);

    private static T Place<T>(Canvas canvas, float x, float y, float w, float h, Color color) where T : Graphic, new()
    {
        var g = UiTestKit.Add<T>(canvas.transform, new Vector2(x, y), new Vector2(w, h));
        g.color = color;
        return g;
    }

    /// <summary>
    /// The sprite carries the distance field and the material's shader turns it into an edge, so
    /// both are set. The disc's edge then lies 37.5 from the centre, well inside the 100-unit
    /// square.
    /// </summary>
    private static SdfImage Sdf(Canvas canvas, float x, float y, DistanceFieldShape shape, Color color)
    {
        var img = Place<SdfImage>(canvas, x, y, 100, 100, color);
        img.sprite = DistanceFieldSprites.Get(shape);
        img.material = new Material(Shader.Find(SdfImage.ShaderName)!);
        return img;
    }

    [WindowFact]
    public void Each_graphic_kind_draws_its_shape_with_clean_edges()
    {
        var canvas = UiTestKit.MakeCanvas();
        Sdf(canvas, 80, 260, DistanceFieldShape.Circle, Color.red);
        var outlined = Sdf(canvas, 220, 260, DistanceFieldShape.RoundedSquare, Color.green);
        outlined.outlineScale = 10f;
        outlined.outlineColor = Color.blue;
        var shadowed = Sdf(canvas, 360, 260, DistanceFieldShape.Circle, Color.red);
        shadowed.shadowOffset = new Vector2(10, -10);
        shadowed.shadowColor = Color.white;

        Place<UICircle>(canvas, 500, 260, 100, 100, Color.yellow);
        var ring = Place<UICircle>(canvas, 80, 100, 100, 100, Color.white);
        ring.shapeFillMode = UICircle.ShapeFillMode.Border;
        ring.borderSize = 0.4f;

        var rounded = Place<UIRoundedRect>(canvas, 220, 100, 120, 80, Color.magenta);
        rounded.cornerRadii = [30, 30, 30, 30];
        var border = Place<UIRoundedRect>(canvas, 380, 100, 120, 80, Color.cyan);
        border.cornerRadii = [20, 20, 20, 20];
        border.shapeFillMode = UIRoundedRect.ShapeFillMode.Border;
        border.borderSize = 6;

        var bar = UiTestKit.Add<UICappedBar>(canvas.transform, new Vector2(540, 100), new Vector2(160, 40));
        bar.cap1 = Part(bar, Color.red);
        bar.fill = Part(bar, Color.green);
        bar.cap2 = Part(bar, Color.blue);
        // Runs only after both caps and the fill are assigned, since it is what places and sizes
        // the three parts within the bar.
        bar.Layout();

        UIBlinger.AddBlingType("Spark", Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, Texture2D.whiteTexture.width, Texture2D.whiteTexture.height), new Vector2(0.5f, 0.5f)), 8,
            new UIBlinger.BlingParams(20, 0, 0, 1, 0));
        UIBlinger.Bling(1, "Spark", new Vector2(320, 330), new Vector2(320, 0));

        Runtime.RunFrames(2);
        var shot = Screenshots.Capture();

        Expect(shot, 80, 260, Color.red, "distance-field disc centre");
        Expect(shot, 110, 260, Color.red, "inside its edge (radius 37.5)");
        Expect(shot, 125, 260, Black, "outside the edge band: the shader cuts the field, not the plain fade");
        Expect(shot, 220, 260, Color.green, "outlined square centre");
        // The sample is 42 from the centre, and the next one, at 50, must be past the outline.
        Expect(shot, 262, 260, Color.blue, "outline 10 units beyond the edge");
        Expect(shot, 270, 260, Black, "beyond the outline");
        // This point is 41 from the disc's centre, so outside it, but only 30 from the shadow's
        // centre at (370, 250).
        Expect(shot, 400, 250, Color.white, "drop shadow offset down-right");
        Expect(shot, 320, 260, Black, "no shadow up-left");
        Expect(shot, 360, 260, Color.red, "shadowed disc centre");

        Expect(shot, 500, 260, Color.yellow, "disc centre");
        Expect(shot, 545, 260, Color.yellow, "disc near its rim");
        // Offsets of 45 on both axes make a distance of about 64, beyond the radius of 50, though
        // the point is inside the square bounds.
        Expect(shot, 545, 305, Black, "outside the disc in its corner");
        Expect(shot, 80, 100, Black, "ring hole");
        Expect(shot, 120, 100, Color.white, "ring band");
        Expect(shot, 135, 100, Black, "outside the ring");

        Expect(shot, 220, 100, Color.magenta, "rounded rectangle centre");
        Expect(shot, 162, 100, Color.magenta, "rounded rectangle side");
        // The rectangle's corner is at (160, 60) and its rounding is centred on (190, 90). The
        // sample is about 40 from there, more than the radius of 30.
        Expect(shot, 162, 62, Black, "rounded-off corner");
        Expect(shot, 380, 100, Black, "border rectangle is hollow");
        Expect(shot, 323, 100, Color.cyan, "border left side");
        Expect(shot, 380, 138, Color.cyan, "border top side");

        Expect(shot, 470, 100, Color.red, "bar's first cap");
        Expect(shot, 540, 100, Color.green, "bar's fill");
        Expect(shot, 610, 100, Color.blue, "bar's second cap");

        Expect(shot, 320, 330, Color.white, "bling particle");
        Expect(shot, 340, 330, Black, "beside the particle");
    }

    /// <summary>
    /// Gives a part no size or position of its own; the bar's layout supplies both.
    /// </summary>
    private static RectTransform Part(UICappedBar bar, Color color)
    {
        var go = new GameObject("Part", bar.transform);
        var rt = go.AddComponent<RectTransform>();
        go.AddComponent<Image>().color = color;
        return rt;
    }

    private static void Expect(Texture2D shot, int x, int y, Color32 expected, string what)
    {
        Color32 got = shot.GetPixel(x, y);
        // The largest difference in red, green or blue decides, and alpha is ignored. With 255
        // expected, 243 still passes and 242 fails, which leaves room for small rounding
        // differences in drawing.
        int diff = Math.Max(Math.Max(Math.Abs(got.r - expected.r), Math.Abs(got.g - expected.g)), Math.Abs(got.b - expected.b));
        Assert.True(diff <= 12, $"{what} at ({x}, {y}): expected {expected}, got {got}");
    }

}
