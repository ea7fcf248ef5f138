using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Run;
using Velkin.Game.Screens;

namespace Velkin.Game.Tests.App;

/// <summary>
/// The title screen over its road loop allocates nothing once settled, so a player idling on it never wakes
/// the collector: the loop's animators, the input devices' poll and the online layer's poll reuse what they hold.
/// </summary>
[Collection("Runtime")]
public sealed class TitleFrameAllocationTests : AppFixture
{
    // The least of three stretches: the runtime's own first calls (a method compiled again, a cache filled) may
    // land in one of them, a frame's own allocation lands in all.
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

    [Fact]
    public void A_settled_title_frame_allocates_nothing()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 1200), "the game scene never came");
        Assert.NotNull(HUDManager.instance);
        Assert.False(GameManager.gameStarted);
        // The loop's sections wrap and its animators pass their transitions within these seconds.
        Runtime.RunFrames(600, Step);
        Assert.Equal(0, AllocatedOver(120));
    }
}
