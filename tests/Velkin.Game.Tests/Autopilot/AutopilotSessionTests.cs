using Velkin.Autopilot;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>A short session of the whole game played through its keys, headless.</summary>
[Collection("Runtime")]
public sealed class AutopilotSessionTests : AppFixture
{
    private readonly ITestOutputHelper output;

    public AutopilotSessionTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Three_runs_from_the_title_screen_end_on_the_game_over_screen_and_add_up_in_the_save_record()
    {
        using var pilot = new Pilot(seed: 7) { crashAfter = (80f, 220f) };
        Assert.True(pilot.Boot(), "the title screen never came");
        var record = GameData.current!;
        (int coins, float travelled, float thrown) start = (record.coinsCollectedTotal, record.travelledDistanceTotal, record.thrownDistanceTotal);

        for (int i = 0; i < 3; i++) pilot.PlayRun();
        output.WriteLine(pilot.summary.ToString());

        Assert.Empty(pilot.summary.exceptions);
        Assert.Empty(pilot.summary.errors);
        Assert.All(pilot.summary.runs, r => Assert.True(r.reachedGameOver && r.travelled > 40f, $"run {r.index}: {r}"));
        Assert.Equal(HUDManager.Screen.GameOver, Pilot.shown);

        // What the runs earned is what the record holds, in memory and once read back from its files.
        var runs = pilot.summary.runs;
        var now = GameData.current!;
        Assert.Equal(start.coins + runs.Sum(r => r.coins), now.coinsCollectedTotal);
        Assert.InRange(now.travelledDistanceTotal - start.travelled - runs.Sum(r => r.travelled), -1f, 1f);
        Assert.InRange(now.thrownDistanceTotal - start.thrown - runs.Sum(r => r.thrown), -1f, 1f);
        GameData.Load();
        Assert.Equal(now.coinsCollectedTotal, GameData.current!.coinsCollectedTotal);
        Assert.Equal(now.travelledDistanceTotal, GameData.current.travelledDistanceTotal);

        // The second and third runs leave the same scene behind: nothing piles up from run to run.
        Assert.InRange(runs[2].liveObjects - runs[1].liveObjects, -200, 20);
        Assert.True(runs[2].managedBytes - runs[1].managedBytes < 16 << 20, $"managed memory grew by {(runs[2].managedBytes - runs[1].managedBytes) >> 20} MB");
    }
}
