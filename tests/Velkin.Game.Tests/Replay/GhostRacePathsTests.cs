using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Replay;

/// <summary>
/// Ghost races reached the ways a player reaches them, from the title's drive button and the game-over screen's
/// controls: after watching a run, twice in a row, and across the teleport's gate. Each race shows its start line,
/// then the wins line when the player's run ends short of the ghost or the defeated line once it has gone farther,
/// never both, and the line stays with the run, not the screens after it.
/// </summary>
[Collection("Runtime")]
public sealed class GhostRacePathsTests : GhostRaceFixture
{
    public GhostRacePathsTests(ITestOutputHelper output) : base(output)
    {
    }

    private static string start => Translation.Get(VelkinReplayManager.YourGhostStartKey);
    private static string defeated => Translation.Get(VelkinReplayManager.YourGhostDefeatedKey);
    private static string wins => Translation.Get(VelkinReplayManager.YourGhostWinsKey);

    /// <summary>Some frames more on the game-over screen, looking at the line.</summary>
    private static void Linger(Feedback feedback, int frames = 180)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Step);
            feedback.Look();
        }
    }

    /// <summary>The race's lines against the ghost's distance, and every line came up over the run or its crash screen.</summary>
    private void AssertRaceLines(Feedback feedback, RunEndProbe race, VelkinReplay ghost)
    {
        output.WriteLine($"race to {race.restDistance:F1} m against {ghost.distance:F1} m: {string.Join(" | ", feedback.shown.Zip(feedback.over, (t, s) => $"{t} ({s})"))}");
        Assert.Equal([start, race.restDistance > ghost.distance ? defeated : wins], feedback.shown);
        Assert.All(feedback.over, s => Assert.True(s is HUDManager.Screen.Game or HUDManager.Screen.Crashed, $"a line came up over {s}"));
    }

    [Fact]
    public void A_race_after_watching_a_run_races_the_watched_run_and_a_second_race_races_the_same_ghost()
    {
        StartFromTitle(5);
        var first = CrashAfter(150, speed: 4f);
        var record = VelkinReplayManager.currentReplay!;

        PressAndStartNext(() => over.replayButton);
        Assert.Equal(VelkinReplayManager.State.Playing, VelkinReplayManager.state);
        var watch = new RunEndProbe();
        Assert.True(watch.RunToGameOver(() => Runtime.Frame(Step), 60 * 60), $"the watched run never ended; {watch}");
        Assert.InRange(record.distance, first.restDistance - 1f, first.restDistance + 1f);

        // After watching, the watched run is raced, at the distance it went.
        PressAndStartNext(() => over.raceGhostButton);
        Assert.Same(record, VelkinReplayManager.ghostReplay);
        Assert.InRange(record.distance, first.restDistance - 1f, first.restDistance + 1f);
        var lost = new Feedback();
        var shortRace = CrashAfter(12, lost, speed: 1f);
        Linger(lost);
        AssertRaceLines(lost, shortRace, record);
        Assert.Equal(wins, lost.shown[^1]);

        // The lost race keeps the ghost; racing it again and going farther beats it.
        PressAndStartNext(() => over.raceGhostButton);
        Assert.Same(record, VelkinReplayManager.ghostReplay);
        var won = new Feedback();
        var longRace = CrashAfter(150, won);
        Linger(won);
        AssertRaceLines(won, longRace, record);
        Assert.Equal(defeated, won.shown[^1]);
    }

    [Fact]
    public void A_race_ended_from_the_crash_screen_while_the_driver_flies_on_claims_nothing_over_the_game_over_screen()
    {
        StartFromTitle(5);
        // A short ghost: the race's driver, thrown at full speed, flies far past it.
        CrashAfter(150, speed: 4f);
        var record = VelkinReplayManager.currentReplay!;
        PressAndStartNext(() => over.raceGhostButton);
        var vehicle = GameManager.instance!.playerVehicle!;
        var driver = vehicle.myDriver!;
        var lines = new Feedback();
        for (int i = 0; i < 20; i++)
        {
            Runtime.Frame(Step);
            lines.Look();
        }
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(5, Step);
        float atContinue = GameData.travelledDistance;
        Assert.True(atContinue < record.distance, $"already {atContinue:F0} m against a ghost of {record.distance:F0} m");
        // The player goes on from the crash screen at once; the thrown driver flies on under the end screens.
        Assert.Equal(HUDManager.Screen.Crashed, hud.currentScreen);
        hud.GetScreenObject(HUDManager.Screen.Crashed)!.GetComponent<CrashScreen>()!.endButton!.onClick.Invoke();
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 60 * 10), $"no game-over screen; on {hud.currentScreen}");
        string shown = over.distanceLabel!.text;
        float farthest = 0f, measured = 0f;
        for (int i = 0; i < 60 * 12 && !driver.starsCreated; i++)
        {
            Runtime.Frame(Step);
            lines.Look();
            farthest = MathF.Max(farthest, driver.mainBody!.transform.position.Z - driver.startPos.Z);
            measured = MathF.Max(measured, GameData.travelledDistance);
        }
        output.WriteLine($"continued at {atContinue:F1} m, game over showed {shown}, the driver flew on to {farthest:F1} m against {record.distance:F1} m: {string.Join(" | ", lines.shown)}");
        Assert.True(farthest > record.distance, $"the driver flew only {farthest:F0} m, short of the ghost's {record.distance:F0} m");
        Assert.Equal([start], lines.shown);
        Assert.Equal(shown, over.distanceLabel.text);
        // The run's books were closed with the end screen: a driver still flying measures nothing more.
        Assert.Equal(0f, measured);
    }

    [Fact]
    public void A_race_across_the_teleport_gate_measures_the_jump_alike_for_the_player_and_the_ghost()
    {
        // A seed whose road starts with the teleport: its gate stands about 80 m on from the launch.
        var vehicle = StartFromTitle(6);
        float launch = vehicle.rBody!.position.Z;
        var first = CrashAfter(300);
        var record = VelkinReplayManager.currentReplay!;
        Assert.True(first.carDistance > 140f, $"the recorded run never crossed the gate; {first}");

        PressAndStartNext(() => over.raceGhostButton);
        Assert.Same(record, VelkinReplayManager.ghostReplay);
        var race = new Feedback();
        // Across the gate too, but slower into the crash: a shorter throw.
        var shorter = CrashAfter(260, race, speed: 6f);
        Linger(race);
        Assert.True(shorter.carDistance > 140f, $"the race never crossed the gate; {shorter}");
        AssertRaceLines(race, shorter, record);
        Assert.True(launch < 0f);
    }
    [Theory]
    [InlineData("coin")]
    [InlineData("barrel")]
    public void A_ghosts_driver_handed_back_to_physics_takes_nothing_from_the_players_road(string what)
    {
        StartFromTitle(5);
        // A long throw: the ghost's driver comes to rest far ahead of the racing player.
        CrashAfter(150);
        PressAndStartNext(() => over.raceGhostButton);
        var player = GameManager.instance!.playerVehicle!;
        var ghostDriver = VelkinReplayManager.ghostReplay!.ghostVehicle!.myDriver!;
        // The ghost's record ends before the race does: its driver lies on the road as a body of its own again.
        Assert.True(StepUntil(() => ghostDriver.mainBody!.GetComponent<Collider>() is { enabled: true }, 60 * 30), "the ghost's driver never came back to physics");
        Assert.False(player.crashed);
        Assert.True(player.rBody!.position.Z < ghostDriver.mainBody!.transform.position.Z, "the player has passed the ghost's driver");

        // A coin or a breakable prop of the road ahead where the ghost's driver lies stays there for the player.
        int coins = GameData.coinsCollected;
        Transform laid = what == "coin"
            ? EngineObject.FindObjectsOfType<CoinPickup>().First(c => c.gameObject.activeInHierarchy).transform
            : EngineObject.FindObjectsOfType<DestructibleProp>().First(p => !p.canStopCar && p.gameObject.activeInHierarchy).destructibleRoot!.transform;
        var trigger = what == "coin" ? laid : laid.GetComponentInChildren<DestructibleProp>()!.transform;
        for (int i = 0; i < 10; i++)
        {
            laid.position += ghostDriver.mainBody!.transform.position - trigger.position;
            Runtime.Frame(Step);
        }
        Assert.True(laid.gameObject.activeInHierarchy, $"the ghost's driver took the {what} off the road");
        Assert.Equal(coins, GameData.coinsCollected);
    }
}
