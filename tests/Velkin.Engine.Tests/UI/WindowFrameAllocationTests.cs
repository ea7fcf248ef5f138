using Velkin.TestKit;

namespace Velkin.Engine.Tests.UI;

/// <summary>A settled frame in the window (a camera, a canvas with an image and a text) allocates nothing.</summary>
[Collection("Window")]
public sealed class WindowFrameAllocationTests
{
    public WindowFrameAllocationTests(WindowFixture window) => window.Reset();

    [WindowFact]
    public void A_settled_window_frame_allocates_nothing()
    {
        var canvas = UiFixture.MakeCanvas();
        UiFixture.MakeEventSystem();
        UiFixture.Add<Image>(canvas.transform, "Button", new Vector2(80, 300), new Vector2(120, 50));
        UiFixture.Add<Text>(canvas.transform, "Label", new Vector2(300, 300), new Vector2(200, 50)).text = "Score 123";
        new GameObject("Camera").AddComponent<Camera>();
        Runtime.RunFrames(120);
        Assert.Equal(0, Loop.SteadyFrameAllocationTests.AllocatedOver(60));
    }
}

/// <summary>Glyphs asked for ahead (as a splash does for the next screen) are in the atlas before any text draws them.</summary>
[Collection("Window")]
public sealed class GlyphRequestTests
{
    public GlyphRequestTests(WindowFixture window) => window.Reset();

    [WindowFact]
    public void Requested_glyphs_are_in_the_atlas_before_a_text_draws_them()
    {
        var font = Font.defaultFont;
        var face = font.face!;
        int bucket = GlyphAtlas.BucketFor(40);
        font.RequestCharactersInTexture("Qz 7", 40);
        Assert.True(GlyphAtlas.Contains(face, 'Q', bucket));
        Assert.True(GlyphAtlas.Contains(face, '7', bucket));
        Assert.False(GlyphAtlas.Contains(face, 'W', bucket));

        var canvas = UiFixture.MakeCanvas();
        var text = UiFixture.Add<Text>(canvas.transform, "Label", new Vector2(300, 300), new Vector2(300, 60));
        text.fontSize = 40;
        text.text = "Qz 7";
        int generation = GlyphAtlas.generation;
        Runtime.RunFrames(2);
        Assert.Equal(generation, GlyphAtlas.generation);
        Assert.True(text.BuiltMesh().currentIndexCount >= 3 * 6);
    }
}
