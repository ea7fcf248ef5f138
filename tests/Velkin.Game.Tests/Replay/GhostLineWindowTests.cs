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

    private static float Alpha(Transform t)
    {
        float a = 1f;
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled) a *= g.alpha;
        return a;
    }

    /// <summary>What the window shows under the line: every visible graphic of the screen and the overlay but backdrops.</summary>
    private static List<(string name, Graphic graphic)> Drawn(HUDManager.Screen screen)
    {
        var line = overlay.feedbackText!;
        var roots = new[] { hud.GetScreenObject(screen)!.transform, overlay.transform };
        if (screen == HUDManager.Screen.Game && GameScreen.instance is { } display && display) roots = [.. roots, display.transform];
        var drawn = new List<(string, Graphic)>();
        foreach (var root in roots.Distinct())
            foreach (var g in root.GetComponentsInChildren<Graphic>(false))
            {
                if (ReferenceEquals(g, line) || !g.isActiveAndEnabled || g.color.a < 0.05f || Alpha(g.transform) < 0.05f) continue;
                if (g is Text { text.Length: 0 }) continue;
                drawn.Add((g.transform.parent is { } p ? $"{p.name}/{g.name}" : g.name, g));
            }
        return drawn;
    }

    private void AssertLineCoversNothing(string shot, HUDManager.Screen screen, string text)
    {
        var line = overlay.feedbackText!;
        Assert.Equal(text, line.text);
        Assert.True(line.isActiveAndEnabled && Alpha(line.transform) > 0.5f, $"the line \"{line.text}\" is not showing over {screen}");
        AtBothSizes(shot, (width, height, _) =>
        {
            var at = Extent(line);
            Assert.True(at.xMin >= 0f && at.yMin >= 0f && at.xMax <= width && at.yMax <= height, $"{width}x{height}: the line at {at} leaves the window");
            float screenArea = width * height;
            var covered = Drawn(screen)
                .Select(d => (d.name, box: Extent(d.graphic)))
                // Backdrops behind everything are not what the line covers.
                .Where(d => d.box.width * d.box.height < screenArea * 0.3f && Overlap(at, d.box))
                .Select(d => $"{d.name} {d.box}").ToArray();
            Assert.True(covered.Length == 0, $"{width}x{height}: the line at {at} covers {string.Join(", ", covered)}");
        });
    }

    [WindowFact]
    public void The_ghost_line_covers_nothing_over_the_run_and_the_crash_screen_and_is_gone_from_the_game_over_screen()
    {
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
        Assert.True(GameData.travelledDistance < ghost.distance);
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
