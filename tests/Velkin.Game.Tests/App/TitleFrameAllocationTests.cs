using Velkin.Game.Run.Intro;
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

    [Fact]
    public void No_frame_of_a_whole_lap_of_the_settled_titles_road_loop_allocates()
    {
        SettledTitle.Boot();
        var loop = EngineObject.FindObjectsOfType<IntroController>().Single();
        Assert.NotEmpty(loop.sections);
        // Each copy of the section wraps to the front once a lap: a moment of its own that the stretches above may miss.
        int lap = (int)MathF.Ceiling(loop.roadLength / loop.roadTranslateSpeed / Step) + 60;
        var allocating = new List<(int frame, long bytes)>(lap);
        for (int i = 0; i < lap; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Frame(Step);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((i, bytes));
        }
        Assert.Empty(allocating);
    }
}
