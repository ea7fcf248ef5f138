/*
 * Plays the game scene headless in the order a player meets its screens, invoking button click
 * events and stepping frames until the expected screen is current. DriveToGameOver covers the
 * stretch from a started run to the game-over screen. The long test calls it twice, first from the
 * title and then after a quick restart that skips the title. Scene loads replace the managers, so
 * the tests keep the old GameManager only to recognise the new one. A shorter test checks the
 * hierarchy and names of the screens.
 */
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;

namespace Velkin.Game.Tests.Screens;

/// <summary>The whole loop of the game scene's screens, driven through their buttons, headless.</summary>
[Collection("Runtime")]
public sealed class ScreenLoopTests : RunFixture
{
    private static HUDManager hudManager => HUDManager.instance!;

    private static void Click(string screen, string path)
    {
        // An unknown screen name throws in Enum.Parse, and a wrong path fails on the null result
        // of Find, so a renamed control breaks the test at this line.
        var button = hudManager.GetScreenObject(Enum.Parse<HUDManager.Screen>(screen))!.transform.Find(path)!.GetComponent<Button>()!;
        // Invoking onClick runs the listeners whatever state the button is in, so a button the
        // player could not press has to be caught first.
        Assert.True(button.IsInteractable(), $"{screen}/{path} is not interactable");
        button.onClick.Invoke();
    }

    /// <summary>
    /// The pattern rejects a null instance and the bare h rejects a destroyed one, both of which
    /// can occur while the scene is being loaded again.
    /// </summary>
    private static void WaitForScreen(HUDManager.Screen screen, int frames) =>
        Assert.True(StepUntil(() => HUDManager.instance is { } h && h && h.currentScreen == screen, frames), $"{screen} never showed (on {HUDManager.instance?.currentScreen})");

    /// <summary>From the title to a crash, through the driver's rest and the 3 s wait, to the game-over screen.</summary>
    private static float DriveToGameOver(bool fromTitle)
    {
        // Pass false only when a run is already under way, as after a quick restart; nothing is
        // clicked then, and the waits below are met at once.
        if (fromTitle)
        {
            WaitForScreen(HUDManager.Screen.Start, 5);
            Click("Start", StartScreen.MainPath + "/" + StartScreen.StartButtonPath);
        }
        WaitForScreen(HUDManager.Screen.Game, 30);
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(40, Step);
        var overlay = CommonScreen.instance!;
        Assert.True(float.Parse(overlay.distanceLabel!.text, System.Globalization.CultureInfo.InvariantCulture) > 10f, "the run's distance is not shown");

        var vehicle = GameManager.instance!.playerVehicle!;
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        // No frame is stepped after Crash, so the switch to the crash screen has to happen inside
        // that call.
        Assert.Equal(HUDManager.Screen.Crashed, hudManager.currentScreen);
        // Measured in game time, so the result can be compared with the game's own delay in
        // seconds.
        float crashedAt = Time.time;
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 45);
        return Time.time - crashedAt;
    }

    [Fact]
    public void Every_screen_of_the_switcher_is_a_child_of_the_canvas()
    {
        LoadGameScene();
        var hud = hudManager;
        // A screen's number is also its index into screenNames, so the order of the names has to
        // follow the enum.
        var missing = HUDManager.AllScreens
            .Where(s => hud.GetScreenObject(s) is not { } go || go.transform.parent != hud.transform || go.name != HUDManager.screenNames[(int)s])
            .ToArray();
        Assert.True(missing.Length == 0, "the game scene's canvas does not carry these screens: " + string.Join(", ", missing));
    }

    [Fact]
    public void Title_run_crash_rest_game_over_quick_restart_run_and_home()
    {
        var first = LoadGameScene();
        GameData.SetPresentCollected();
        var hud = hudManager;
        Assert.Equal(HUDManager.Screen.Start, hud.currentScreen);
        Assert.Equal(HUDManager.Screen.None, hud.lastScreen);

        float crashToEnd = DriveToGameOver(fromTitle: true);
        // The thrown driver rests, then the wait of 3 s of game time.
        Assert.InRange(crashToEnd, HUDManager.endScreenDelay, HUDManager.endScreenDelay + Driver.RestGiveUpSeconds + 2f);
        Assert.Equal(HUDManager.Screen.Crashed, hud.lastScreen);
        Assert.True(GameManager.gameOver);
        // Only one run has been driven, so the best distance and the total must be exactly equal,
        // while the current distance is already back at zero.
        float run = GameData.GetTravelledDistanceMax();
        Assert.True(run > 10f);
        Assert.Equal(run, GameData.GetTravelledDistanceTotal());
        Assert.Equal(0f, GameData.travelledDistance);
        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        // The label shows whole units: a run of 123.6 has to read "124", in the same format
        // whatever the machine's culture.
        Assert.Equal(run.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), screen.distanceLabel!.text);
        Assert.False(CommonScreen.instance!.distanceObject!.activeSelf);
        Assert.True(CommonScreen.instance.endScreenfade!.activeSelf);

        // Settings and back: the books are not closed a second time.
        Runtime.RunFrames(30, Step);
        Click("GameOver", GameOverScreen.SettingsPath);
        Assert.Equal(HUDManager.Screen.Settings, hud.currentScreen);
        Click("Settings", SettingsScreen.BackPath);
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
        Assert.Equal(run, GameData.GetTravelledDistanceTotal());

        Runtime.RunFrames(30, Step);
        Click("GameOver", GameOverScreen.RestartButtonPath);
        // The flag is static, so it outlives the scene load that the click asks for and can be
        // read by the next title screen.
        Assert.True(StartScreen.quickRestart);
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != first, 60), "the game scene was not loaded again");
        // The quick restart skips the title's menu: the first frame shows the run display and starts the run.
        Runtime.RunFrames(2, Step);
        Assert.Equal(HUDManager.Screen.Game, hudManager.currentScreen);
        Assert.True(GameManager.gameStarted);
        // The flag must be used up by the restart, or the later return home would skip the title
        // as well.
        Assert.False(StartScreen.quickRestart);

        DriveToGameOver(fromTitle: false);
        // Strictly greater is certain to hold if the second run is booked, since DriveToGameOver
        // has already required more than 10 units of it.
        Assert.True(GameData.GetTravelledDistanceTotal() > run);
        var second = GameManager.instance!;
        Runtime.RunFrames(30, Step);
        Click("GameOver", GameOverScreen.HomePath);
        Assert.False(StartScreen.quickRestart);
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != second, 60));
        Runtime.RunFrames(2, Step);
        Assert.Equal(HUDManager.Screen.Start, hudManager.currentScreen);
        Assert.True(GameManager.introMode);
        Assert.False(GameManager.gameStarted);
    }
}
