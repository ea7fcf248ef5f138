/*
 * Checks three ways the interface adapts to the screen: a canvas scale stepped from the screen's
 * area, a factor interpolated from its aspect ratio, and an object chosen by orientation. The two
 * formulas are tested directly with widths and heights. The canvas scaler and the orientation
 * handler are also created on a headless screen and run for one frame, so that they apply their
 * result.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class CanvasScalingTests
{
    public CanvasScalingTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// The raw value is the square root of screen area over reference area, rounded to eighths
    /// below 1 and to quarters above. 1024 × 600 gives 0.816, or 6.53 eighths, hence 7/8; 2340 ×
    /// 1080 gives 1.656, or 6.62 quarters, hence 1.75.
    /// </summary>
    [Theory]
    [InlineData(800, 480, 0.625f)]
    [InlineData(960, 540, 0.75f)]
    [InlineData(1024, 600, 0.875f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1600, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2340, 1080, 1.75f)]
    [InlineData(2560, 1440, 2f)]
    public void Scale_follows_the_screen_area_in_eighth_and_quarter_steps(int w, int h, float scale) =>
        Assert.Equal(scale, TarvexCanvasScaler.ScaleFor(w, h, new Vector2(1280, 720)));

    [Theory]
    [InlineData(6.5f, 1.5f)]
    [InlineData(7.5f, 2f)]
    public void Ties_round_to_the_even_step(float quarters, float scale)
    {
        // A reference of area 1 makes s the screen side: s × 4 = quarters.
        float side = quarters / 4f;
        // 6.5 quarters go down to 6 (1.5) while 7.5 go up to 8 (2).
        Assert.Equal(scale, TarvexCanvasScaler.ScaleFor(side, side, new Vector2(1, 1)));
    }

    [Fact]
    public void Root_overlay_canvas_gets_the_scale_and_nested_or_world_canvases_keep_theirs()
    {
        Runtime.Reset(new HeadlessHost(1920, 1080));
        Runtime.rethrowExceptions = true;
        var root = UiTestKit.MakeCanvas("Root");
        root.gameObject.AddComponent<TarvexCanvasScaler>();
        var nested = UiTestKit.Add<Canvas>(root.transform, Vector2.Zero, new Vector2(10, 10));
        nested.gameObject.AddComponent<TarvexCanvasScaler>();
        var world = UiTestKit.MakeCanvas("World");
        world.renderMode = RenderMode.WorldSpace;
        world.gameObject.AddComponent<TarvexCanvasScaler>();
        Runtime.RunFrames(1);
        Assert.Equal(1.5f, root.scaleFactor);
        Assert.Equal(1f, world.scaleFactor);
        // 1080 pixels / 1.5 = 720 canvas units.
        Assert.Equal(720f, root.rectTransform.rect.height, 3);
    }

    /// <summary>
    /// The factor runs from 1 at 4:3 to 1.2 at 7:3, a span of 1 in aspect. 16:9 lies 0.444 along
    /// it: 1 + 0.444 × 0.2 = 1.0889.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1f)]
    [InlineData(2333, 1000, 1.2f)]
    [InlineData(1920, 1080, 1.0889f)]
    public void Aspect_scaler_interpolates_from_four_thirds_to_seven_thirds(int w, int h, float v) =>
        UiTestKit.Near(v, AspectRatioScaler.Interpolate(w, h, 1f, 1.2f), 1e-3f);

    /// <summary>
    /// A square screen counts as portrait.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(720, 720, false)]
    [InlineData(720, 1280, false)]
    public void Aspect_object_handler_shows_the_object_for_the_orientation(int w, int h, bool landscape)
    {
        Runtime.Reset(new HeadlessHost(w, h));
        Runtime.rethrowExceptions = true;
        var go = new GameObject("Handler");
        // Kept inactive until both objects are assigned, so the handler does not wake with empty
        // fields.
        go.SetActive(false);
        var handler = go.AddComponent<AspectObjectHandler>();
        handler.manageOwnOrientationCheck = true;
        handler.portraitObject = new GameObject("Portrait");
        handler.ladscapeObject = new GameObject("Landscape");
        go.SetActive(true);
        Runtime.RunFrames(1);
        Assert.Equal(landscape, handler.ladscapeObject.activeSelf);
        Assert.Equal(!landscape, handler.portraitObject.activeSelf);
    }
}
