using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Tests.Replay;

/// <summary>
/// The ghost race's line in the window, the race started from the game-over screen after a run begun on the title's
/// drive button: at 1280×720 and 1024×768 the start line over the run display and the wins line over the crash screen
/// cover nothing drawn there (the crash screen's title included), and the game-over screen after the race shows no line.
/// </summary>
[Collection("Window")]
public sealed class GhostLineWindowTests(WindowFixture window) : GameOverWindowFixture(window)
{
    private static CommonScreen overlay => CommonScreen.instance!;

    private void AssertLineCoversNothing(string shot, HUDManager.Screen screen, string text)
    {
        var line = overlay.feedbackText!;
        Assert.Equal(text, line.text);
        AssertCoversNothing(shot, screen, line);
    }

    [WindowFact]
    public void The_ghost_line_covers_nothing_over_the_run_and_the_crash_screen_and_is_gone_from_the_game_over_screen()
    {
        // Seeded: the ghost's lead comes from the road its run met, which an unseeded run draws afresh (some roads stop
        // a first run short of where the race's slow crash throws the driver).
        RandomStreams.Seed(1);
        DriveFromTitle();
        Runtime.RunFrames(150, Step);
        GameManager.instance!.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 60 * 40), $"no game-over screen; on {hud.currentScreen}");
        var ghost = VelkinReplayManager.currentReplay!;

        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        Assert.True(StepUntil(() => screen.raceGhostButton!.IsInteractable(), 120), "the ghost race control never took input");
        var before = GameManager.instance;
        screen.raceGhostButton!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != before && GameManager.gameStarted, 60 * 30), "the race never started");
        Runtime.RunFrames(20, Step);
        AssertLineCoversNothing("ghost-line-start", HUDManager.Screen.Game, Translation.Get(VelkinReplayManager.YourGhostStartKey));

        // A slow crash soon after: the ghost went farther, and wins once the driver's stars are out.
        var vehicle = GameManager.instance!.playerVehicle!;
        vehicle.rBody!.velocity = new Vector3(0f, vehicle.rBody.velocity.Y, 1f);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var driver = vehicle.myDriver!;
        Assert.True(StepUntil(() => driver.starsCreated, 60 * 40), "no stars");
        Runtime.RunFrames(20, Step);
        Assert.True(GameData.travelledDistance < ghost.distance, $"the race went {GameData.travelledDistance:0.0} m, its ghost {ghost.distance:0.0} m");
        AssertLineCoversNothing("ghost-line-wins", HUDManager.Screen.Crashed, Translation.Get(VelkinReplayManager.YourGhostWinsKey));

        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 60 * 10), $"no game-over screen after the race; on {hud.currentScreen}");
        Runtime.RunFrames(60, Step);
        var line = overlay.feedbackText!;
        Assert.False(line.isActiveAndEnabled && Alpha(line.transform) > 0.01f, $"the line \"{line.text}\" shows over the game-over screen");
        Resize(1280, 720);
        Runtime.RunFrames(5, Step);
        Photograph("ghost-race-game-over");
    }
}
