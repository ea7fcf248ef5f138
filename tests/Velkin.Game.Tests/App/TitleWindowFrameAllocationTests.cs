using Velkin.TestKit;

namespace Velkin.Game.Tests.App;

/// <summary>
/// The title screen drawn in the window allocates nothing once settled either: the render pipeline's material and
/// light switches, the canvas's drawing and the present reuse what they hold.
/// </summary>
[Collection("Window")]
public sealed class TitleWindowFrameAllocationTests : AppFixture
{
    private readonly WindowFixture window;

    public TitleWindowFrameAllocationTests(WindowFixture window)
    {
        this.window = window;
        // The boot and the settling are not what is measured: drawing them would only cost the run minutes.
        window.Reset(drawsEveryFrame: false);
        // What a frame allocates does not hang on its pixels; a small window fills them in half the time.
        window.Resize(320, 180);
    }

    public override void Dispose()
    {
        // The window server applies a size a few frames late; the next window test must find its own size.
        window.Resize(640, 360);
        base.Dispose();
    }

    [WindowFact]
    public void A_settled_title_frame_in_the_window_allocates_nothing()
    {
        SettledTitle.Boot();
        // Nor on the shadow map's size: the level for slower machines draws the same passes into a quarter of the side,
        // and a 2048-texel map alone is a third of a software frame. Set before the first drawn frame makes the map.
        QualitySettings.shadowResolution = ShadowResolution.Low;
        window.host.drawsEveryFrame = true;
        // The first drawn frames upload the title's meshes and textures and fill the pipeline's caches.
        Runtime.RunFrames(60, AppFixture.Step);
        Assert.Equal(0, SettledTitle.LeastAllocatedOver(120));
    }
}
