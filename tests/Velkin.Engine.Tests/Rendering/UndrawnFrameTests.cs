using Velkin.TestKit;

namespace Velkin.Engine.Tests.Rendering;

/// <summary>A window that draws only the frames a screenshot asks for, as the game's window tests run it.</summary>
[Collection("Window")]
public sealed class UndrawnFrameTests : IDisposable
{
    private readonly WindowFixture window;

    public UndrawnFrameTests(WindowFixture window)
    {
        this.window = window;
        window.Reset(drawsEveryFrame: false);
    }

    public void Dispose()
    {
        window.Resize(640, 360);
        window.Reset();
    }

    [WindowFact]
    public void Frames_step_without_drawing_and_a_screenshot_after_a_resize_draws_the_whole_window()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        cam.backgroundColor = new Color(0f, 0f, 1f);
        var box = RenderScene.Box(new Vector3(0f, 0f, 10f), new Color(1f, 0f, 0f));
        var mover = box.gameObject.AddComponent<Mover>();
        Runtime.RunFrames(10);
        Assert.Equal(10, mover.updates);
        Assert.Equal(0, Graphics.lastFrameStats.cameras);

        window.Resize(800, 450);
        Runtime.RunFrames(10);
        Assert.Equal(0, Graphics.lastFrameStats.cameras);
        var shot = Screenshots.Capture();

        Assert.Equal((800, 450), (shot.width, shot.height));
        Assert.True(Graphics.lastFrameStats.drawCalls >= 1, "the screenshot's frame drew nothing");
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), shot.GetPixel(400, 225), 6, "the box in the middle of the new size");
        // Outside the old 640×360 corner: a back buffer left at the old size would leave it black.
        RenderScene.AssertColor(new Color32(0, 0, 255, 255), shot.GetPixel(790, 440), 6, "the background at the far corner");
    }

    private sealed class Mover : Behaviour
    {
        public int updates;

        protected internal override void Update() => updates++;
    }
}
