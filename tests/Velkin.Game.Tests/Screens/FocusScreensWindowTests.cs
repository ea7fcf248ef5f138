/*
 * Plays the menus with simulated keys and mouse and judges what is drawn: pixel colours in
 * photographs, and the boxes that controls and texts fill. Each test boots its own game scene with
 * VirtualInput.drivesWindow on, through BootToFocusedTitle or by hand, then steps frames until the
 * screen it wants is up before it measures. Box and Extent feed Overlap for the layout checks,
 * while OnScreen gives the rectangle in which Ring and Share look at a photograph. The input flag
 * is shared by the whole process, so Dispose clears it after each test.
 */
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.TestKit;
using Velkin.Game.Content.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Screens.Photo;
using Velkin.Game.Online.android.widget;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// The screens a new player meets, photographed in the window as the keys reach them: the title's corner and road menu,
/// the pause menu as it opens, photo mode with its shutter focused, and the coin present after the first run.
/// </summary>
[Collection("Window")]
public sealed class FocusScreensWindowTests(WindowFixture window) : GameOverWindowFixture(window)
{
    public override void Dispose()
    {
        // The flag is static and outlives the test object: left on, it would carry over into
        // whichever test runs next.
        VirtualInput.drivesWindow = false;
        base.Dispose();
    }

    /// <summary>Boots with the keys driving the window and the present collected, and waits for the title to focus DRIVE.</summary>
    private static (Transform title, Selectable drive) BootToFocusedTitle()
    {
        VirtualInput.drivesWindow = true;
        BootToGameScene();
        // The last test leaves this step out, because it needs a present still waiting when its
        // run ends.
        GameData.SetPresentCollected();
        var title = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath)!;
        var drive = title.Find(StartScreen.StartButtonPath)!.GetComponent<Selectable>()!;
        // Both halves matter: DRIVE must take input and also hold the selection, or a key pressed
        // next would go elsewhere. The wait gives up after 600 steps.
        Assert.True(StepUntil(() => drive.IsInteractable() && Gamepad.GetCurrentlySelected() == drive.gameObject, 60 * 10), "the title never focused DRIVE");
        Runtime.RunFrames(30, Step);
        return (title, drive);
    }

    [WindowFact]
    public void The_title_corner_and_road_menu_leave_their_buttons_clear()
    {
        var (title, drive) = BootToFocusedTitle();
        var shot = Photograph("title-opening");
        // The selection was already waited for; this checks in the photograph that the focus can
        // be seen as well.
        Assert.True(Ring(shot, OnScreen((RectTransform)drive.transform)) > 0.5f, "DRIVE wears no ring as the title opens");

        var signIn = (RectTransform)title.Find("PlayGamesWidget/" + PlayGamesWidget.SignInButtonPath)!;
        var status = signIn.Find("Status")!.GetComponent<Text>()!;
        // The status text is a child of the pill but must be drawn outside it, so the extent of
        // its letters is held against the pill's box.
        Assert.False(Overlap(Extent(status), Box(signIn)), $"\"{status.text}\" {Extent(status)} sits on the sign-in pill {Box(signIn)}");

        // Only the selection is set by hand. The menu itself is opened by the Return key, so the
        // key's path to the focused button is tested too.
        EventSystem.current!.SetSelectedGameObject(title.Find(StartScreen.ThemeButtonPath)!.gameObject);
        TapKey(KeyCode.Return);
        Runtime.RunFrames(30, Step);
        Photograph("title-road-menu");
        var menu = (RectTransform)title.Find(StartScreen.ThemeMenuBackgroundPath)!;
        var vehicles = (RectTransform)title.Find(StartScreen.VehicleButtonPath)!;
        Assert.False(Overlap(Box(menu), Box(vehicles)), $"the road menu {Box(menu)} covers VEHICLES {Box(vehicles)}");
        var driveBox = Box((RectTransform)drive.transform);
        Assert.False(Overlap(Box(menu), driveBox), $"the road menu {Box(menu)} cuts into DRIVE {driveBox}");
    }

    /// <summary>
    /// The three channels must add up to more than 540, an average above 180: (200, 180, 161) makes
    /// 541 and counts, (200, 180, 160) does not. The bytes are added as ints, so the sum cannot
    /// wrap.
    /// </summary>
    private static bool Bright(Color32 c) => c.r + c.g + c.b > 3 * 180;

    [WindowFact]
    public void Sign_in_greys_its_pill_and_a_makers_game_without_a_browser_says_so()
    {
        var (title, drive) = BootToFocusedTitle();
        var signIn = (RectTransform)title.Find("PlayGamesWidget/" + PlayGamesWidget.SignInButtonPath)!;
        // Measured once and used for both photographs, so that the two shares are taken over the
        // same pixels.
        var pill = OnScreen(signIn);
        float before = Share(Photograph("title-sign-in"), (int)pill.xMin, (int)pill.yMin, (int)pill.xMax, (int)pill.yMax, Bright);
        signIn.GetComponent<Button>()!.onClick.Invoke();
        Runtime.RunFrames(20, Step);
        // The check below is relative: with 10% of the pill bright before the press, less than 3%
        // may remain. Its 1% floor keeps a pill that was hardly bright to begin with from passing.
        float after = Share(Photograph("title-sign-in-greyed"), (int)pill.xMin, (int)pill.yMin, (int)pill.xMax, (int)pill.yMax, Bright);
        // Its caption and star go dim: the share of bright pixels in the pill falls.
        Assert.True(before > 0.01f && after < before * 0.3f, $"the pressed sign-in pill is not greyed ({before:P1} bright before, {after:P1} after)");

        EventSystem.current!.SetSelectedGameObject(title.Find(StartScreen.SettingsButtonPath)!.gameObject);
        TapKey(KeyCode.Return);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Settings, 60), "SETTINGS did not open the settings");
        var settings = hud.GetScreenObject(HUDManager.Screen.Settings)!.transform;
        Runtime.RunFrames(10, Step);
        EventSystem.current.SetSelectedGameObject(settings.Find(SettingsScreenBuilder.MoreGamesPath)!.gameObject);
        TapKey(KeyCode.Return);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Tarvex, 60), "More games did not open the maker's screen");
        var maker = hud.GetScreenObject(HUDManager.Screen.Tarvex)!.transform;
        Runtime.RunFrames(10, Step);
        var game = maker.Find(TarvexScreen.LandscapePath + "/" + TarvexScreen.ListPath + "/" + TarvexScreen.GameCodes[0])!.GetComponentInChildren<Button>()!;
        var box = OnScreen((RectTransform)game.transform);
        // Move, press and release each get a frame of their own, so the event system meets them as
        // separate changes; a press and release inside one frame could go unnoticed.
        VirtualInput.MoveMouse(box.center);
        Runtime.Frame(Step);
        VirtualInput.PressMouseButton(0);
        Runtime.Frame(Step);
        VirtualInput.ReleaseMouseButton(0);
        Runtime.RunFrames(10, Step);
        Photograph("more-games-link");
        // This machine has no browser to hand the page to: the player reads why nothing opened.
        if (ToastBoard.current is not { } said) { Assert.Fail("opening a game's page said nothing"); return; }

        // The message covers no control of the page it was opened on, nor of the settings that its back leads to
        // while it still shows; the page's back stands inside its panel.
        var makersBack = (RectTransform)maker.Find(TarvexScreen.BackPath)!;
        // The boxes are read inside the callback, which runs once at each window size, because a
        // box measured before the resize would no longer hold.
        AssertToastClear("more-games-toast", said, maker, () =>
        {
            var panel = Box((RectTransform)maker.Find(TarvexScreen.LandscapePath + "/Panel")!);
            var back = Box(makersBack);
            Assert.True(back.xMin >= panel.xMin && back.xMax <= panel.xMax && back.yMin >= panel.yMin && back.yMax <= panel.yMax, $"BACK {back} leaves the panel {panel}");
        });
        TapKey(KeyCode.Escape);
        // No frames are stepped first: the key tap alone must bring the settings back. The way
        // back to the title below is given up to 60 steps.
        Assert.Equal(HUDManager.Screen.Settings, hud.currentScreen);
        AssertToastClear("settings-toast", said, settings, null);
        // Back on the title while it still shows, it leaves the road and sign-in buttons in the corners clear.
        TapKey(KeyCode.Escape);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 60), "BACK did not return to the title");
        Runtime.RunFrames(10, Step);
        AssertToastClear("title-toast", said, title, null);
    }

    /// <summary>
    /// At 1280×720 and 1024×768, the toast saying <paramref name="said"/> stands in the window and clear of every
    /// control of <paramref name="screen"/> and of their texts.
    /// </summary>
    private void AssertToastClear(string shot, string said, Transform screen, Action? also)
    {
        var toast = EngineObject.FindObjectOfType<ToastOverlay>()!.transform;
        var panel = (RectTransform)toast.Find(ToastOverlay.PanelPath)!;
        AtBothSizes(shot, (width, height, _) =>
        {
            // Its time runs on the wall clock, which a loaded machine's slow frames could use up before the photograph.
            ToastBoard.Show(said, 30f);
            // The window has just changed size and the message was just shown again, so the toast
            // gets two frames before its box is read.
            Runtime.RunFrames(2, Step);
            Assert.True(panel.gameObject.activeInHierarchy, "the toast is not showing");
            var at = Box(panel);
            Assert.True(at.xMin >= 0f && at.yMin >= 0f && at.xMax <= width && at.yMax <= height, $"{width}x{height}: the toast {at} leaves the window");
            // Each enabled control gives its own box plus the extent of every non-empty text under
            // it, since letters can spill past the control. Greyed controls count too, because
            // only active and enabled are asked for, not interactable. A covered caption is
            // reported as control/text, which tells it from a covered button.
            var covered = screen.GetComponentsInChildren<Selectable>(false).Where(c => c.isActiveAndEnabled)
                .SelectMany(c => new[] { (c.name, Box((RectTransform)c.transform)) }.Concat(c.GetComponentsInChildren<Text>(false).Where(t => t.text.Length > 0).Select(t => (c.name + "/" + t.name, Extent(t)))))
                .Where(c => Overlap(at, c.Item2)).Select(c => $"{c.Item1} {c.Item2}").ToArray();
            Assert.True(covered.Length == 0, $"{width}x{height}: the toast {at} covers {string.Join(", ", covered)}");
            also?.Invoke();
        });
        // Starts the message's time afresh after the last size, so that it is still up when the
        // caller goes back to the next screen.
        ToastBoard.Show(said, 30f);
    }

    [WindowFact]
    public void The_credits_back_button_stands_clear_of_the_panel()
    {
        VirtualInput.drivesWindow = true;
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(60, Step);
        hud.GoToScreen(HUDManager.Screen.Settings);
        Runtime.RunFrames(10, Step);
        hud.GoToScreen(HUDManager.Screen.Credits);
        Runtime.RunFrames(60, Step);
        Photograph("credits");
        var credits = hud.GetScreenObject(HUDManager.Screen.Credits)!.transform;
        var back = (RectTransform)credits.Find(CreditsScreen.BackPath)!;
        var panel = (RectTransform)credits.Find("Panel")!;
        // BACK must stand outside the panel here, the reverse of the maker's page, where it must
        // lie wholly within.
        Assert.False(Overlap(Box(back), Box(panel)), $"BACK {Box(back)} sits over the panel {Box(panel)}");
    }

    /// <summary>
    /// The three parts share one run and depend on their order: pause and photo mode need a car
    /// still driving, and the crash that brings the present ends the run. The present is not marked
    /// collected at boot, which is what sends the first run there.
    /// </summary>
    [WindowFact]
    public void The_pause_menu_opens_ringed_photo_mode_reaches_its_shutter_and_the_present_follows_the_first_run()
    {
        VirtualInput.drivesWindow = true;
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        // An animal on the road could end the run before the pause and photo steps are done.
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        Runtime.RunFrames(90, Step);

        TapKey(KeyCode.Escape);
        // Checked and photographed straight after the tap, so the ring has to be there as the menu
        // opens, not some frames later.
        Assert.Equal(HUDManager.Screen.Pause, hud.currentScreen);
        var resume = (RectTransform)hud.GetScreenObject(HUDManager.Screen.Pause)!.GetComponent<PauseScreen>()!.resumeButton!.transform;
        var pause = Photograph("pause-opening");
        Assert.True(Ring(pause, OnScreen(resume)) > 0.5f, "the pause menu opens with no ring on RESUME");
        TapKey(KeyCode.Escape);

        TapKey(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        var photo = hud.GetScreenObject(HUDManager.Screen.Screenshot)!.transform;
        var shutter = photo.Find(ScreenshotScreen.LandscapePath + "/" + ScreenshotScreen.CameraButton)!.gameObject;
        // Walks towards the shutter in at most four taps and stops tapping once it is focused, so
        // the exact number of steps is not fixed. If four do not reach it, the assertion below
        // fails.
        foreach (var key in new[] { KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.RightArrow })
            if (Gamepad.GetCurrentlySelected() != shutter) TapKey(key);
        Assert.Same(shutter, Gamepad.GetCurrentlySelected());
        Runtime.RunFrames(10, Step);
        var shot = Photograph("photo-shutter-focused");
        // The round shutter's ring follows its circle: gold shows round it, where the green button has none.
        var r = OnScreen((RectTransform)shutter.transform);
        int g = (int)(FocusMark.Gap + FocusMark.EdgeWidth);
        // The sampled rectangle is widened by g on each side, since the ring lies outside the
        // button: with a g of 6, a button from 100 to 200 is sampled from 94 to 206.
        float gold = Share(shot, (int)r.xMin - g, (int)r.yMin - g, (int)r.xMax + g, (int)r.yMax + g, Gold);
        Assert.True(gold > 0.03f, $"the shutter wears no ring ({gold:P1} gold round it)");
        TapKey(KeyCode.Escape);

        var vehicle = GameManager.instance!.playerVehicle!;
        var at = vehicle.rBody!.position;
        var wall = new GameObject("Barrier");
        // The wall stands 25 units ahead of the car. Centred on x = 0 and 30 wide, it reaches from
        // -15 to 15, so the car meets it even when off the middle; 3 high and raised by 1, it
        // spans from 0.5 below the car's position to 2.5 above.
        wall.transform.position = new Vector3(0f, at.Y + 1f, at.Z + 25f);
        wall.AddComponent<BoxCollider>().size = new Vector3(30f, 3f, 1f);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.PresentCollect, 60 * 60), $"no coin present after the first run; on {hud.currentScreen}");
        Runtime.RunFrames(120, Step);
        Photograph("present-screen");
    }
}
