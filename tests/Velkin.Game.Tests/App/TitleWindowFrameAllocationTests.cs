using Velkin.TestKit;

namespace Velkin.Game.Tests.App;

/// <summary>
/// The title screen drawn in the window allocates nothing once settled either: the render pipeline's material and
/// light switches, the canvas's drawing and the present reuse what they hold.
/// </summary>
[Collection("Window")]
public sealed class TitleWindowFrameAllocationTests : AppFixture
{
    public TitleWindowFrameAllocationTests(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: true);
    }

    [WindowFact]
    public void A_settled_title_frame_in_the_window_allocates_nothing()
    {
        SettledTitle.Boot();
        Assert.Equal(0, SettledTitle.LeastAllocatedOver(120));
    }
}
