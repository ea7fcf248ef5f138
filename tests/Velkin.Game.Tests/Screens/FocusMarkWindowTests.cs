/*
 * Drives the menus with simulated keys and reads the focus ring back from photographs of the
 * window. Each test turns on key input for the window, boots the game scene and waits for the
 * controller layer before it presses or checks anything. It then compares the share of gold round
 * the focused control with that round one that should have none: above a half counts as ringed,
 * below a tenth as bare. Some checks also ask the input layer or the mark itself which object is
 * focused, so that a wrong focus can be told from a ring drawn wrongly.
 */
using Velkin.Game.Content;
using Velkin.Game.Screens.Selection;
using Velkin.Game.Content.Screens;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>The focus frame as the window shows it: a gold ring round the focused button from the moment the title opens, following the arrow keys.</summary>
[Collection("Window")]
public sealed class FocusMarkWindowTests : GameWindowFixture
{
    public FocusMarkWindowTests(WindowFixture window) : base(window) { }

    /// <summary>
    /// The flag is static and every test here sets it, so it is cleared before the base class tears
    /// down; left on, it would carry over into later tests.
    /// </summary>
    public override void Dispose()
    {
        VirtualInput.drivesWindow = false;
        base.Dispose();
    }

    [WindowFact]
    public void The_title_opens_with_a_gold_ring_round_drive_that_the_arrow_keys_move_and_the_pause_menu_opens_ringed_on_resume()
    {
        // The keys come from the test, as a player's would from the keyboard.
        VirtualInput.drivesWindow = true;
        BootToGameScene();
        // The controller layer looks for the new scene's input module once a second.
        Runtime.RunFrames(200, Step);
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath)!;
        var costumes = (RectTransform)title.Find(StartScreen.CostumeButtonPath)!;
        var drive = (RectTransform)title.Find(StartScreen.StartButtonPath)!;
        // The title opens with DRIVE focused and ringed, before any key.
        var before = Photograph("focus-title-drive");
        Assert.True(Ring(before, OnScreen(drive)) > 0.5f, "DRIVE wears no ring as the title opens");
        Assert.True(Ring(before, OnScreen(costumes)) < 0.1f, "a ring shows round a button that is not focused");

        TapKey(KeyCode.RightArrow);
        Assert.Same(costumes.gameObject, Gamepad.GetCurrentlySelected());
        var after = Photograph("focus-title-costumes");
        float ring = Ring(after, OnScreen(costumes));
        Assert.True(ring > 0.5f, $"the chosen button's ring is {ring:P0} gold");

        // Focus is on the costume button after the first key, so it has to go back to DRIVE before
        // Return can start the run.
        TapKey(KeyCode.LeftArrow);
        TapKey(KeyCode.Return);
        Assert.True(StepUntil(() => GameManager.gameStarted, 60 * 20), "Enter on DRIVE did not start the run");
        Runtime.RunFrames(60, Step);
        TapKey(KeyCode.Escape);
        Assert.Equal(HUDManager.Screen.Pause, HUDManager.instance!.currentScreen);
        var resume = (RectTransform)HUDManager.instance.GetScreenObject(HUDManager.Screen.Pause)!.GetComponent<PauseScreen>()!.resumeButton!.transform;
        var pause = Photograph("focus-pause-resume");
        Assert.True(Ring(pause, OnScreen(resume)) > 0.5f, "the pause menu's resume wears no ring");
    }
    [WindowFact]
    public void The_leaderboards_dialog_opens_ringing_its_own_header_and_nothing_it_hides()
    {
        VirtualInput.drivesWindow = true;
        BootToGameScene();
        Runtime.RunFrames(200, Step);
        var drive = (RectTransform)HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!;
        // Establishes that DRIVE holds the focus first; without that, finding no ring on it at the
        // end would prove nothing about the dialog.
        Assert.Same(drive.gameObject, Gamepad.GetCurrentlySelected());

        // Nothing in the game opens the board on the desktop: it is shown over the title as a caller would.
        var board = HUDManager.instance.transform.Find(LeaderboardsScreenBuilder.ScreenName)!.gameObject;
        // The board is activated and given two frames before its static instance is used to show
        // the dialog.
        board.SetActive(true);
        Runtime.RunFrames(2, Step);
        LeaderboardsScreen.instance!.leaderboardsDialog!.Show();
        new LeaderboardsScreen.LeaderboardItem(board.transform.Find(LeaderboardsScreenBuilder.PanelPath)!, () => { })
            .Fill([new() { name = "Ada", distance = 2412f, rank = 0 }, new() { name = "Bo", distance = 1876f, rank = 1 }, new() { name = "Cy", distance = 903f, rank = 2 }]);
        Runtime.RunFrames(30, Step);
        var header = (RectTransform)board.transform.Find(LeaderboardsScreenBuilder.PanelPath + "/" + LeaderboardsScreen.LeaderboardItem.HeaderPath)!;
        var shot = Photograph("focus-leaderboards");
        // Checks the mark's own target as well as the pixels, since gold near the header alone
        // would not show which object it was meant for.
        Assert.Same(header.gameObject, FocusMark.instance!.marked);
        Assert.True(Ring(shot, OnScreen(header)) > 0.5f, "the board's header wears no ring");
        Assert.True(Ring(shot, OnScreen(drive)) < 0.1f, "DRIVE, hidden by the dialog, still wears the ring");
    }
    [WindowFact]
    public void The_chosen_costume_tab_wears_a_light_rim_apart_from_the_gold_focus_ring()
    {
        VirtualInput.drivesWindow = true;
        BootToGameScene();
        Runtime.RunFrames(200, Step);
        // From DRIVE, the right arrow reaches the costume button and Return presses it.
        TapKey(KeyCode.RightArrow);
        TapKey(KeyCode.Return);
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.CostumeSelect, 600), "COSTUMES did not open the costume scene");
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        // Both the screen's own transition and the fade must be over, as either would alter the
        // colours sampled below; a missing fader counts as not fading.
        Assert.True(StepUntil(() => !screen.inTransition && Fader.instance is not { isFading: true }, 300));
        Runtime.RunFrames(30, Step);
        var focused = Gamepad.GetCurrentlySelected();
        var male = (RectTransform)screen.transform.Find(CostumeScreen.ToMalePath)!;
        // The chosen tab must not be the focused control, or its rim and the focus ring would be
        // on the same button and could not be told apart.
        Assert.NotSame(male.gameObject, focused);

        var shot = Photograph("focus-costume-tabs");
        var r = OnScreen(male);
        // A third of the tab's height, used to sample only the middle of its edge and keep clear
        // of the corners: a tab from y 100 to 160 is sampled from 120 to 140.
        int x0 = (int)r.xMin, x1 = (int)r.xMax, y0 = (int)r.yMin, y1 = (int)r.yMax, h = (y1 - y0) / 3;
        // The chosen tab's rim, just outside its left edge, is light; only the focused control wears gold.
        float rim = Share(shot, x0 - 6, y0 + h, x0 - 1, y1 - h, static c => c.r > 200 && c.g > 200 && c.b > 180);
        Assert.True(rim > 0.5f, $"the chosen tab's rim is {rim:P0} light");
        Assert.True(Ring(shot, r) < 0.1f, "the chosen tab wears the gold of the focus ring");
        // The gold has to be somewhere: this shows that the tab lacks it because focus is
        // elsewhere, not because no ring was drawn.
        Assert.True(Ring(shot, OnScreen((RectTransform)focused!.transform)) > 0.5f, $"{focused.name}, focused, wears no ring");
    }
}
