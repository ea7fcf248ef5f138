using Velkin.Autopilot;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Xunit.Abstractions;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>A short session of the whole game played through its keys, headless.</summary>
[Collection("Runtime")]
public sealed class AutopilotSessionTests : AppFixture
{
    private readonly ITestOutputHelper output;

    public AutopilotSessionTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_drive_a_ghost_race_and_a_watched_run_end_on_the_game_over_screen_and_add_up_in_the_save_record()
    {
        using var pilot = new Pilot(seed: 7) { crashAfter = (80f, 220f) };
        Assert.True(pilot.Boot(), "the title screen never came");
        var record = GameData.current!;
        (int coins, float travelled, float thrown) start = (record.coinsCollectedTotal, record.travelledDistanceTotal, record.thrownDistanceTotal);

        pilot.PlayRun(RunKind.Drive);
        pilot.PlayRun(RunKind.GhostRace);
        pilot.PlayRun(RunKind.Watch);
        output.WriteLine(pilot.summary.ToString());

        Assert.Empty(pilot.summary.exceptions);
        Assert.Empty(pilot.summary.errors);
        // A watched run measures nothing: its distance is the record's, not the statistics'.
        Assert.All(pilot.summary.runs, r => Assert.True(r.reachedGameOver && (r.kind == RunKind.Watch ? r.travelled == 0f : r.travelled > 40f), $"run {r.index}: {r}"));
        // The thrown driver ends the runs it is thrown in; the pilot's key is only its last resort.
        Assert.All(pilot.summary.runs.Where(r => r.kind != RunKind.Watch), r => Assert.True(r.endedBy is RunEnd.Rest or RunEnd.GiveUp, $"run {r.index}: {r}"));
        Assert.Equal(HUDManager.Screen.GameOver, Pilot.shown);
        Assert.True(pilot.summary.runs[1].ghostSeen, "no ghost on the road in the ghost race");
        // Watching the ghost race again crashes the car where it crashed then.
        Assert.InRange(pilot.summary.runs[2].crashedAt - pilot.summary.runs[1].crashedAt, -1f, 1f);

        // What the runs earned is what the record holds, in memory and once read back from its files; watching a
        // run again earns nothing.
        var runs = pilot.summary.runs.Where(r => r.kind != RunKind.Watch).ToList();
        var now = GameData.current!;
        Assert.Equal(start.coins + runs.Sum(r => r.coins), now.coinsCollectedTotal);
        Assert.InRange(now.travelledDistanceTotal - start.travelled - runs.Sum(r => r.travelled), -1f, 1f);
        Assert.InRange(now.thrownDistanceTotal - start.thrown - runs.Sum(r => r.thrown), -1f, 1f);
        GameData.Load();
        Assert.Equal(now.coinsCollectedTotal, GameData.current!.coinsCollectedTotal);
        Assert.Equal(now.travelledDistanceTotal, GameData.current.travelledDistanceTotal);

        // The second and third runs leave the same scene behind: nothing piles up from run to run.
        // Out to the selection scenes and back, then a drive from the title screen again.
        Assert.True(pilot.VisitSelection(vehicles: true), string.Join("; ", pilot.summary.errors));
        Assert.True(pilot.VisitSelection(vehicles: false), string.Join("; ", pilot.summary.errors));
        Assert.True(pilot.PlayRun().reachedGameOver, "no game over after the selection scenes");
        Assert.Empty(pilot.summary.errors);

        Assert.InRange(pilot.summary.runs[2].liveObjects - runs[1].liveObjects, -200, 20);
        Assert.True(pilot.summary.runs[2].managedBytes - runs[1].managedBytes < 16 << 20, $"managed memory grew by {(pilot.summary.runs[2].managedBytes - runs[1].managedBytes) >> 20} MB");
    }

    [Fact]
    public void The_pilot_checks_the_record_against_runs_it_left_in_photo_mode_and_a_record_that_took_a_run_wrongly_fails_the_session()
    {
        // Photo mode after every crash: the figures are read there too, up to the run's end.
        using var pilot = new Pilot(seed: 7) { crashAfter = (80f, 220f), photoAfter = static (_, _) => true };
        Assert.True(pilot.Boot(), "the title screen never came");
        pilot.PlayRun(RunKind.Drive);
        pilot.PlayRun(RunKind.Drive);
        Assert.All(pilot.summary.runs, r => Assert.True(r.reachedGameOver && r.photoVisit is not null, $"run {r.index}: {r}"));
        Assert.Empty(pilot.summary.errors);
        Assert.False(pilot.summary.failed);

        // A record that counts a run twice: the game-over screen's books plus what a second merge of the run would add.
        bool counted = false;
        pilot.afterFrame = () =>
        {
            if (counted || Pilot.shown != HUDManager.Screen.GameOver) return;
            GameData.current!.travelledDistanceTotal += 60f;
            counted = true;
        };
        pilot.PlayRun(RunKind.Drive);
        Assert.True(counted);
        Assert.Single(pilot.summary.recordMismatches);
        Assert.Contains(pilot.summary.recordMismatches[0], pilot.summary.errors);
        Assert.True(pilot.summary.failed);
    }

    [Fact]
    public void Enter_on_the_game_over_screen_after_watching_a_run_by_the_mouse_starts_the_next_drive()
    {
        using var pilot = new Pilot(seed: 7) { crashAfter = (80f, 220f) };
        Assert.True(pilot.Boot(), "the title screen never came");
        pilot.PlayRun(RunKind.Drive);
        // Watching is started by a click, so the pointer has the interface when the game-over screen comes back.
        pilot.PlayRun(RunKind.Watch);
        var next = pilot.PlayRun(RunKind.Drive);
        Assert.Empty(pilot.summary.errors);
        Assert.True(next.reachedGameOver && next.travelled > 40f, $"the drive after watching: {next}");
    }

    [Fact]
    public void A_session_started_again_with_the_same_seed_lays_the_same_road_and_the_pilot_leaves_the_random_sources_as_it_found_them()
    {
        var (shared, streams) = (Velkin.Engine.Maths.Random.state, Velkin.Game.Base.RandomStreams.seed);
        var first = SeededStart(11, "first");
        var again = SeededStart(11, "again");
        var other = SeededStart(12, "other");
        output.WriteLine($"{first}; {other}");
        Assert.Equal(first, again);
        Assert.NotEqual(first.roadSeed, other.roadSeed);
        // What the boot draws from the shared source hangs on how many frames its loading takes, so only the
        // seeded road is compared; after the pilot the sources are where they were.
        Assert.Equal(shared, Velkin.Engine.Maths.Random.state);
        Assert.Equal(streams, Velkin.Game.Base.RandomStreams.seed);
    }

    // Boots a fresh game with empty saves, starts a run and reads the road it laid.
    private (int roadSeed, string road) SeededStart(int seed, string name)
    {
        StartAfresh(Directory.CreateDirectory(Path.Combine(folder, name)).FullName);
        using var pilot = new Pilot(seed);
        Assert.True(pilot.Boot(), "the title screen never came");
        pilot.Tap(KeyCode.Return);
        Assert.True(pilot.Until(() => GameManager.gameStarted, 60 * 30), "the run never started");
        pilot.Frames(30);
        var laid = new List<string>();
        WorldBuilder.instance!.ForEachActiveSection(s => laid.Add((s.reversed ? "-" : "") + s.name));
        return (WorldBuilder.rngSeed, string.Join(" ", laid));
    }
}
