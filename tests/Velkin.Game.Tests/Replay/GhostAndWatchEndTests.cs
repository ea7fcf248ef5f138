using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Tests.Screens;
using Xunit.Abstractions;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Replay;

/// <summary>
/// Ghost races and watched runs as a player starts them, from the game-over screen's controls after a run started on
/// the title's drive button, headless: each ends on the driver, the ghost keeps its distance, the messages and the
/// next ghost follow the distances, and a watched run ends with its stars.
/// </summary>
[Collection("Runtime")]
public sealed class GhostAndWatchEndTests : GhostRaceFixture
{
    public GhostAndWatchEndTests(ITestOutputHelper output) : base(output)
    {
    }

    [Fact]
    public void A_ghost_race_from_the_game_over_screen_ends_on_the_driver_its_ghost_keeps_its_distance_and_the_farther_run_is_raced_next()
    {
        StartFromTitle(5);
        // The ghost crashes slowly: a short race slower still loses to it, a plain crash beats it.
        var first = CrashAfter(150, speed: 4f);
        first.AssertEndedByTheDriver();
        var record = VelkinReplayManager.currentReplay!;
        // The record stopped at the stars, before the screen cleared the run's statistics; it keeps the torso's distance.
        Runtime.RunFrames(120, Step);
        Assert.Equal(0f, GameData.travelledDistance);
        Assert.InRange(record.distance, first.restDistance - 1f, first.restDistance + 1f);
        Assert.Equal(VehicleInfoSet.Get(GameData.GetVehicle())!.label, record.GetVehicleName());
        Assert.Equal(CostumeInfoSet.Get(GameData.GetCostume(GameData.GetDriver()))!.label, record.GetCostumeName());
        Assert.Equal(Translation.Get(ThemeInfo.current!.themeUIname), record.GetThemeName());

        // A short race: the ghost flies farther and wins once the player's stars are out.
        PressAndStartNext(() => over.raceGhostButton);
        Assert.Equal(VelkinReplayManager.State.Challenging, VelkinReplayManager.state);
        Assert.Same(record, VelkinReplayManager.ghostReplay);
        var lost = new Feedback();
        var shortRun = CrashAfter(12, lost, speed: 1f);
        shortRun.AssertEndedByTheDriver();
        Assert.InRange(record.distance, first.restDistance - 1f, first.restDistance + 1f);
        Assert.True(shortRun.restDistance < record.distance, $"the short run went {shortRun.restDistance} m past a ghost of {record.distance} m");
        Assert.Equal([Translation.Get("ghosts.yourghost.start"), Translation.Get("ghosts.yourghost.wins")], lost.shown);

        // A lost race keeps the old ghost; a long race beats it, and then the new run is the ghost.
        PressAndStartNext(() => over.raceGhostButton);
        Assert.Same(record, VelkinReplayManager.ghostReplay);
        var won = new Feedback();
        var longRun = CrashAfter(150, won);
        longRun.AssertEndedByTheDriver();
        var winner = VelkinReplayManager.currentReplay!;
        Assert.True(winner.distance > record.distance, $"the long run went {winner.distance} m against a ghost of {record.distance} m");
        Assert.InRange(winner.distance, longRun.restDistance - 1f, longRun.restDistance + 1f);
        Assert.Equal([Translation.Get("ghosts.yourghost.start"), Translation.Get("ghosts.yourghost.defeated")], won.shown);
        PressAndStartNext(() => over.raceGhostButton);
        Assert.Same(winner, VelkinReplayManager.ghostReplay);
    }

    [Fact]
    public void A_run_watched_from_the_game_over_screens_watch_control_ends_with_its_stars_and_stores_nothing()
    {
        StartFromTitle(7);
        var recorded = CrashAfter(90);
        recorded.AssertEndedByTheDriver();
        var record = VelkinReplayManager.currentReplay!;
        float bestBefore = GameData.GetTravelledDistanceMax();

        PressAndStartNext(() => over.replayButton);
        Assert.Equal(VelkinReplayManager.State.Playing, VelkinReplayManager.state);
        Assert.Same(record, VelkinReplayManager.currentReplay);
        Assert.Equal(HUDManager.Screen.Crashed, hud.currentScreen);
        var driver = GameManager.instance!.playerVehicle!.myDriver!;
        Assert.True(driver.bGhost);
        var feedback = new Feedback();
        var probe = new RunEndProbe();
        float restedAt = -1f;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            feedback.Look();
            if (restedAt < 0f && record.bTorsoRested) restedAt = Time.time;
        }, 60 * 60), $"the watched run never ended; {probe}");
        output.WriteLine($"watched: {probe}; recorded rest reached {restedAt:F2}");
        Assert.True(driver.starsCreated);
        // The record drives the torso to its last recorded frame, up to a frame interval before the recorded stars:
        // the rest it shows is the record's, reached before the stars.
        Assert.True(restedAt >= 0f && restedAt <= probe.starsAt, $"the recorded rest came after the stars; {probe}");
        Assert.InRange(probe.endScreenAt - probe.starsAt, HUDManager.endScreenDelay - 1e-3f, HUDManager.endScreenDelay + 0.1f);
        Assert.Equal(probe.restDistance.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), probe.shownDistance);
        Assert.Equal(0f, probe.storedDistance);
        // The watched torso comes to rest where the recorded one did; the best distance is the recorded run's.
        Assert.InRange(probe.restDistance, record.distance - 1f, record.distance + 1f);
        Assert.Equal(bestBefore, GameData.GetTravelledDistanceMax());
        Assert.Equal([Translation.Get("ghosts.replay")], feedback.shown);
    }

    public static TheoryData<string> devices => new() { "mouse", "keys", "pad" };

    [Theory]
    [MemberData(nameof(devices))]
    public void The_mouse_the_keys_and_a_controller_reach_the_watch_control(string device)
    {
        StartFromTitle(5);
        CrashAfter(40);
        var screen = over;
        var watch = screen.replayButton!;
        Assert.True(StepUntil(() => watch.IsInteractable(), 120), "the watch control never took input");
        var events = EventSystem.current!;
        var before = GameManager.instance;
        switch (device)
        {
            case "mouse":
                SelectionInput.Click((RectTransform)watch.transform);
                break;
            case "keys":
                // The first key takes drive again, the first button; up from there through the banners to home, down once.
                for (int i = 0; i < 8 && events.currentSelectedGameObject != screen.homeButton!.gameObject; i++)
                {
                    SelectionInput.Tap(KeyCode.UpArrow);
                    Runtime.RunFrames(20, Step);
                }
                SelectionInput.Tap(KeyCode.DownArrow);
                Runtime.RunFrames(20, Step);
                Assert.Same(watch.gameObject, events.currentSelectedGameObject);
                SelectionInput.Tap(KeyCode.Return);
                break;
            default:
                VirtualInput.SetJoystickNames("Xbox Wireless Controller");
                Runtime.RunFrames(2, Step);
                for (int i = 0; i < 8 && events.currentSelectedGameObject != screen.homeButton!.gameObject; i++) SelectionInput.Push(5, -1f);
                SelectionInput.Push(5, 1f);
                Assert.Same(watch.gameObject, events.currentSelectedGameObject);
                SelectionInput.Tap(KeyCode.JoystickButton0);
                break;
        }
        Assert.True(VelkinReplayManager.bReplayNext || VelkinReplayManager.PlayingReplay(), $"{device}: the watch control was not pressed");
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != before && VelkinReplayManager.PlayingReplay(), 60 * 30), $"{device}: no watched run");
    }

    [Fact]
    public void With_a_platform_button_shown_the_watch_control_opens_the_popup_which_watches_or_goes_back()
    {
        StartFromTitle(5);
        CrashAfter(40);
        var screen = over;
        Assert.True(StepUntil(() => screen.replayButton!.IsInteractable(), 120));
        // This platform hides all three; a platform that shows one gets the popup.
        Assert.All(new[] { screen.replayKitButton, screen.leaderboardsButton, screen.shareReplayButton }, b => Assert.False(b!.gameObject.activeSelf));
        screen.leaderboardsButton!.gameObject.SetActive(true);
        screen.replayButton!.onClick.Invoke();
        Assert.True(screen.replayPopup!.activeSelf);
        Assert.False(VelkinReplayManager.bReplayNext);
        Assert.False(screen.restartButton!.interactable || screen.replayButton.interactable);
        Assert.All(screen.bannerSlot, s => Assert.False(s!.activeSelf));

        screen.transform.Find(GameOverScreen.ReplayBackPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(screen.replayPopup.activeSelf);
        Assert.True(screen.restartButton.interactable && screen.replayButton.interactable);
        Assert.All(screen.bannerSlot, s => Assert.True(s!.activeSelf));

        screen.replayButton.onClick.Invoke();
        var before = GameManager.instance;
        screen.transform.Find(GameOverScreen.ReplayWatchPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(VelkinReplayManager.bReplayNext);
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != before && VelkinReplayManager.PlayingReplay(), 60 * 30), "no watched run");
    }
}
