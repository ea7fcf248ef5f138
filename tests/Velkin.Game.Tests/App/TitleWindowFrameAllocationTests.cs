using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Run;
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

    // The least of three stretches, as headless: a first call of the runtime's own may land in one of them.
    private static long AllocatedOver(int frames)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.RunFrames(frames, Step);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [WindowFact]
    public void A_settled_title_frame_in_the_window_allocates_nothing()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 1200), "the game scene never came");
        Assert.False(GameManager.gameStarted);
        Runtime.RunFrames(600, Step);
        Assert.Equal(0, AllocatedOver(120));
    }
}
