using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.App;

/// <summary>The game booted to its title and left there until the loop has settled, and what its frames then allocate.</summary>
internal static class SettledTitle
{
    public static void Boot()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(Runtime.RunUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 1200, AppFixture.Step), "the game scene never came");
        Assert.False(GameManager.gameStarted);
        // The loop's sections wrap and its animators pass their transitions within these seconds.
        Runtime.RunFrames(600, AppFixture.Step);
    }

    // The least of six stretches: the runtime's own first calls (a method compiled again, a cache filled) may land in
    // one of them, a frame's own allocation lands in all. A one-off moment of the loop lands in one stretch only: the
    // lap test measures each frame on its own for those.
    public static long LeastAllocatedOver(int frames)
    {
        long least = long.MaxValue;
        int stretch = Math.Max(1, frames / 2);
        for (int attempt = 0; attempt < 6; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.RunFrames(stretch, AppFixture.Step);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
