using Velkin.Game.Screens;

namespace Velkin.Game.Tests.App;

/// <summary>
/// The title screen over its road loop allocates nothing once settled, so a player idling on it never wakes
/// the collector: the loop's animators, the input devices' poll and the online layer's poll reuse what they hold.
/// </summary>
[Collection("Runtime")]
public sealed class TitleFrameAllocationTests : AppFixture
{
    [Fact]
    public void A_settled_title_frame_allocates_nothing()
    {
        SettledTitle.Boot();
        Assert.NotNull(HUDManager.instance);
        Assert.Equal(0, SettledTitle.LeastAllocatedOver(120));
    }
}
