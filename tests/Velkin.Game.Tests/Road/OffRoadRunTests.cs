using Velkin.Autopilot;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Xunit.Abstractions;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// The ground beside the road ends at its rim in every theme: a run that leaves the road, whether it turns hard off
/// it or keeps to the open ground beside it, ends within the world's edge (over the drop or in a crash), and it
/// scores no more than a run that keeps to the same road.
/// </summary>
[Collection("Runtime")]
public sealed class OffRoadRunTests(ITestOutputHelper output) : AppFixture
{
    // The road's seed hook is process-wide: the tests after this one must draw their own roads again.
    private readonly Action seedHook = WorldBuilder.applySeed;

    public override void Dispose()
    {
        WorldBuilder.applySeed = seedHook;
        base.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_that_leaves_the_road_ends_at_the_ground_s_edge_and_scores_no_more_than_the_road(int theme)
    {
        // A road the pilot can drive far in every theme, so the comparison is with the road and not with a miss of its own.
        const int seed = 5;
        WorldBuilder.applySeed = () => WorldBuilder.rngSeed = seed;
        ThemeInfo.SetThemePreference(theme);
        using var pilot = new Pilot(seed) { crashAfter = (150f, 150f), themeOf = _ => theme };
        Assert.True(pilot.Boot(), "the title screen never came");

        var across = pilot.PlayRun(RunKind.Drive);
        var beside = pilot.PlayRun(RunKind.OffRoad);
        var road = pilot.PlayRun(RunKind.Road);
        output.WriteLine(pilot.summary.ToString());

        Assert.Empty(pilot.summary.exceptions);
        Assert.All(pilot.summary.runs, r => Assert.Equal(theme, r.theme));
        foreach (var off in new[] { across, beside })
        {
            Assert.True(off.reachedGameOver, $"run {off.index} never ended: {off}");
            Assert.True(off.widest <= SessionSummary.WorldEdgeReach, $"run {off.index} got {off.widest} m from the road");
            Assert.True(off.travelled <= road.travelled, $"off the road {off.travelled} m against {road.travelled} m on it");
        }
        // Turned hard off the road, the car leaves the verge for the open ground: there the roadside's rocks and trees
        // are solid, and beyond them the rocks of the edge's lip or the drop stop it.
        Assert.True(across.cliffed || across.widest > RoadsideProps.FieldNear, $"the hard turn off the road ended on the verge: {across}");
        Assert.Empty(pilot.summary.errors);
    }
}
