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
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.RunFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
