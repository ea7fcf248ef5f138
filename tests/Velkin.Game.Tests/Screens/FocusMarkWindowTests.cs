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
}
