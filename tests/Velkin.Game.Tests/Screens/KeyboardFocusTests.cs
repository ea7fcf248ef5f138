using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// The keyboard and the pad in the game scene from the title's drive button: Enter, Space and the pad's A act only on
/// the focused button, a run pauses on Escape, Start or its button, and every screen opens with its first control
/// focused and wearing the focus frame.
/// </summary>
[Collection("Runtime")]
public sealed class KeyboardFocusTests : TitleRunFixture
{
    private const string PadName = "Xbox Wireless Controller";

    public static TheoryData<KeyCode> presses => new() { KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0 };

    [Theory]
    [MemberData(nameof(presses))]
    public void Enter_space_and_the_pads_a_during_a_run_neither_pause_nor_press_the_pause_button(KeyCode key)
    {
        if (key == KeyCode.JoystickButton0) VirtualInput.SetJoystickNames(PadName);
        DriveFromTitle();
        Runtime.RunFrames(60, Step);
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
        for (int i = 0; i < 4; i++)
        {
            SelectionInput.Tap(key);
            Runtime.RunFrames(5, Step);
            Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
            Assert.False(manager.paused);
        }
    }

    /// <summary>Escape, the pad's Start (the Menu key) and a click on the run display's pause button.</summary>
    public static TheoryData<string> pauses => new() { "Escape", "Start", "click" };

    [Theory]
    [MemberData(nameof(pauses))]
    public void A_run_pauses_on_escape_start_or_its_button_and_the_pause_menu_opens_on_a_ringed_resume_that_enter_presses(string how)
    {
        DriveFromTitle();
        Runtime.RunFrames(60, Step);
        switch (how)
        {
            case "Escape": SelectionInput.Tap(KeyCode.Escape); break;
            case "Start": SelectionInput.Tap(KeyCode.Menu); break;
            default:
                var button = hud.GetScreenObject(HUDManager.Screen.Game)!.transform.Find(GameScreen.PausePath)!;
                Assert.True(StepUntil(() => button.gameObject.activeInHierarchy, 60 * 10), "the run display never showed its pause button");
                SelectionInput.Click((RectTransform)button);
                break;
        }
        Runtime.RunFrames(3, Step);
        Assert.Equal(HUDManager.Screen.Pause, hud.currentScreen);
        Assert.True(manager.paused);
        var resume = hud.GetScreenObject(HUDManager.Screen.Pause)!.GetComponent<PauseScreen>()!.resumeButton!;
        Assert.Same(resume.gameObject, Gamepad.GetCurrentlySelected());
        AssertRinged($"pause after {how}");

        SelectionInput.Tap(KeyCode.Return);
        Runtime.RunFrames(20, Step);
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
        Assert.False(manager.paused);
        Assert.True(Time.timeScale > 0f);
    }

    /// <summary>
    /// A player steering into the crash holds the arrow as the crash screen opens: the held arrow leaves the focus on
    /// CONTINUE, so Enter continues; the next press of an arrow moves it.
    /// </summary>
    [Fact]
    public void An_arrow_held_from_the_run_into_the_crash_screen_leaves_continue_focused_until_pressed_again()
    {
        var vehicle = DriveFromTitle(static () => Velkin.Game.Core.GameData.SetPresentCollected());
        Runtime.RunFrames(60, Step);
        VirtualInput.PressKey(KeyCode.LeftArrow);
        CrashIntoBarrier(vehicle);
        WaitForScreen(HUDManager.Screen.Crashed, 60);
        var crash = hud.GetScreenObject(HUDManager.Screen.Crashed)!.transform;
        var end = crash.Find(CrashScreen.EndButtonPath)!.gameObject;
        Assert.True(StepUntil(() => Gamepad.GetCurrentlySelected() == end, 60), "the crash screen never focused CONTINUE");
        Runtime.RunFrames(40, Step);
        Assert.Same(end, Gamepad.GetCurrentlySelected());
        VirtualInput.ReleaseKey(KeyCode.LeftArrow);
        Runtime.RunFrames(2, Step);
        SelectionInput.Tap(KeyCode.LeftArrow);
        Assert.NotSame(end, Gamepad.GetCurrentlySelected());
    }

    /// <summary>
    /// A player wiggling the steering into the crash: each frame one arrow goes down and the other comes up, up to the
    /// frame after the crash screen opened, whose arrow was pressed while the screen was not yet drawn. None of those
    /// presses was made on the screen, so CONTINUE keeps the focus; a tap once the screen is up moves it.
    /// </summary>
    [Fact]
    public void Steering_taps_as_the_crash_screen_opens_leave_continue_focused_and_a_later_tap_moves_it()
    {
        var vehicle = DriveFromTitle(static () => Velkin.Game.Core.GameData.SetPresentCollected());
        Runtime.RunFrames(60, Step);
        var at = vehicle.rBody!.position;
        Block(new Vector3(0f, at.Y + 1f, at.Z + 25f), new Vector3(30f, 3f, 1f));
        var end = hud.GetScreenObject(HUDManager.Screen.Crashed)!.transform.Find(CrashScreen.EndButtonPath)!.gameObject;
        int opened = -1;
        for (int frame = 0; opened < 0 || frame <= opened + 1; frame++)
        {
            Assert.True(frame < 600, "the car never crashed into the barrier");
            var (down, up) = frame % 2 == 0 ? (KeyCode.LeftArrow, KeyCode.RightArrow) : (KeyCode.RightArrow, KeyCode.LeftArrow);
            VirtualInput.ReleaseKey(up);
            VirtualInput.PressKey(down);
            Runtime.Frame(Step);
            if (opened < 0 && hud.currentScreen == HUDManager.Screen.Crashed) opened = frame;
        }
        VirtualInput.ReleaseKey(KeyCode.LeftArrow);
        VirtualInput.ReleaseKey(KeyCode.RightArrow);
        Runtime.RunFrames(30, Step);
        Assert.True(end == Gamepad.GetCurrentlySelected(), $"the crash screen's focus went to {Gamepad.GetCurrentlySelected()?.name}, not CONTINUE");
        SelectionInput.Tap(KeyCode.LeftArrow);
        Assert.NotSame(end, Gamepad.GetCurrentlySelected());
    }

    /// <summary>Taps every key in order between two frames, as keys typed faster than a slow frame do.</summary>
    private static void TypeWithinOneFrame(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            VirtualInput.PressKey(key);
            VirtualInput.ReleaseKey(key);
        }
    }

    /// <summary>
    /// Keys typed faster than the frames each count, in their order: Right, Left and Enter within one frame on the
    /// title come back to DRIVE and start the run; after the run, Left then Enter within one frame on the game-over
    /// screen press the control left of the one it opened on. Landing in one frame, the move took the frame and the
    /// press was lost.
    /// </summary>
    [Fact]
    public void Keys_typed_within_one_frame_each_count_in_their_order_on_the_title_and_the_game_over_screen()
    {
        LoadGameScene();
        Velkin.Game.Core.GameData.SetPresentCollected();
        var drive = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.gameObject;
        Assert.True(StepUntil(() => Gamepad.GetCurrentlySelected() == drive && drive.GetComponent<Selectable>()!.IsInteractable(), 60 * 10), "the title never focused DRIVE");
        Runtime.RunFrames(10, Step);
        TypeWithinOneFrame(KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.Return);
        Assert.True(StepUntil(() => GameManager.gameStarted, 60 * 20), $"Right, Left and Enter typed at once left the focus on {Gamepad.GetCurrentlySelected()?.name} and started no run");
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        Runtime.RunFrames(30, Step);

        CrashIntoBarrier(manager.playerVehicle!);
        WaitForScreen(HUDManager.Screen.Crashed, 10);
        Runtime.RunFrames(30, Step);
        SelectionInput.Tap(KeyCode.Return);
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 60 * 40), $"no game-over screen; on {hud.currentScreen}");
        Runtime.RunFrames(60, Step);
        var opened = Gamepad.GetCurrentlySelected()!.GetComponent<Selectable>()!;
        var left = opened.FindSelectableOnLeft() is { } linked && linked.IsInteractable() ? linked : NearestControl.Find(opened, MoveDirection.Left);
        Assert.NotNull(left);
        GameObject? pressed = null;
        foreach (var button in hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponentsInChildren<Button>(false))
        {
            var b = button;
            b.onClick.AddListener(() => pressed ??= b.gameObject);
        }
        TypeWithinOneFrame(KeyCode.LeftArrow, KeyCode.Return);
        Runtime.RunFrames(4, Step);
        Assert.True(ReferenceEquals(pressed, left!.gameObject), $"Left then Enter from {opened.name} pressed {pressed?.name ?? "nothing"}, not {left.name}");
    }

    /// <summary>A click whose press and release both fall between two frames, as a fast click does in a slow frame.</summary>
    private static void ClickWithinOneFrame(Transform control)
    {
        var corners = new Vector3[4];
        ((RectTransform)control).GetWorldCorners(corners);
        VirtualInput.MoveMouse((RectTransformUtility.WorldToScreenPoint(null, corners[0]) + RectTransformUtility.WorldToScreenPoint(null, corners[2])) / 2f);
        Runtime.Frame(Step);
        VirtualInput.PressMouseButton(0);
        VirtualInput.ReleaseMouseButton(0);
        Runtime.RunFrames(3, Step);
    }

    [Fact]
    public void A_click_within_one_frame_counts_and_after_a_click_the_first_arrow_moves_the_ringed_focus()
    {
        LoadGameScene(static () => Velkin.Game.Core.GameData.SetPresentCollected());
        var title = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath)!;
        var drive = title.Find(StartScreen.StartButtonPath)!.GetComponent<Selectable>()!;
        Assert.True(StepUntil(() => drive.IsInteractable() && Gamepad.GetCurrentlySelected() == drive.gameObject, 60 * 5), "the title never focused DRIVE");
        // The controller layer finds the scene's input module a second or two after the load.
        Assert.True(StepUntil(() => Gamepad.currentInputModule is not null, 60 * 4), "the controller layer never found the input module");
        Runtime.RunFrames(10, Step);

        ClickWithinOneFrame(title.Find(StartScreen.SettingsButtonPath)!);
        WaitForScreen(HUDManager.Screen.Settings, 30);
        var settings = hud.GetScreenObject(HUDManager.Screen.Settings)!.transform;
        var sound = settings.Find(SettingsScreen.SoundPath)!;
        bool soundOn = AudioManager.instance!.soundEnabled;
        ClickWithinOneFrame(sound);
        Assert.NotEqual(soundOn, AudioManager.instance.soundEnabled);

        // The focus is back on a ringed control at once, and the first arrow moves it.
        var before = Gamepad.GetCurrentlySelected();
        AssertRinged("settings after a click");
        Assert.NotSame(before, TapRinged(KeyCode.RightArrow, "settings after the first arrow"));
    }

    /// <summary>
    /// The title's road button opened by the mouse, with a click held over a few frames and with one within a frame,
    /// shows its menu, and a click outside it then closes it.
    /// </summary>
    [Fact]
    public void A_mouse_click_on_the_road_button_opens_its_menu()
    {
        LoadGameScene(static () => Velkin.Game.Core.GameData.SetPresentCollected());
        var screen = hud.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;
        var title = screen.transform.Find(StartScreen.MainPath)!;
        var road = title.Find(StartScreen.ThemeButtonPath)!;
        Assert.True(StepUntil(() => road.GetComponent<Selectable>()!.IsInteractable() && Gamepad.currentInputModule is not null, 60 * 5), "the road button never took a press");
        Runtime.RunFrames(10, Step);
        var corners = new Vector3[4];
        ((RectTransform)road).GetWorldCorners(corners);
        var middle = (RectTransformUtility.WorldToScreenPoint(null, corners[0]) + RectTransformUtility.WorldToScreenPoint(null, corners[2])) / 2f;
        foreach (int held in new[] { 6, 0 })
        {
            VirtualInput.MoveMouse(middle);
            Runtime.Frame(Step);
            VirtualInput.PressMouseButton(0);
            if (held > 0) Runtime.RunFrames(held, Step);
            VirtualInput.ReleaseMouseButton(0);
            Runtime.RunFrames(10, Step);
            Assert.True(screen.themeMenu!.activeSelf, $"a click held {held} frames left the road menu closed; using {Gamepad.UsingGamepad()} {Gamepad.currentDevice} selected {Gamepad.GetCurrentlySelected()?.name}");
            // A click on the road outside the menu closes it again.
            VirtualInput.MoveMouse(new Vector2(Screen.width / 2f, Screen.height * 0.6f));
            Runtime.Frame(Step);
            VirtualInput.PressMouseButton(0);
            Runtime.RunFrames(3, Step);
            VirtualInput.ReleaseMouseButton(0);
            Runtime.RunFrames(5, Step);
            Assert.False(screen.themeMenu.activeSelf, "a click outside left the road menu open");
        }
    }

    /// <summary>
    /// Escape over the road menu, opened by a click or by the keys, closes it and leaves the focus on the road button;
    /// only an Escape with the menu closed asks to quit.
    /// </summary>
    [Fact]
    public void Escape_closes_an_open_road_menu_before_it_asks_to_quit()
    {
        LoadGameScene(static () => Velkin.Game.Core.GameData.SetPresentCollected());
        var screen = hud.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;
        var road = screen.transform.Find(StartScreen.MainPath)!.Find(StartScreen.ThemeButtonPath)!;
        Assert.True(StepUntil(() => road.GetComponent<Selectable>()!.IsInteractable() && Gamepad.currentInputModule is not null, 60 * 5), "the road button never took a press");
        Runtime.RunFrames(10, Step);
        var quit = screen.reallyQuitDialog!.gameObject;

        SelectionInput.Click((RectTransform)road);
        Runtime.RunFrames(5, Step);
        Assert.True(screen.themeMenu!.activeSelf, "the click left the road menu closed");
        SelectionInput.Tap(KeyCode.Escape);
        Runtime.RunFrames(5, Step);
        Assert.False(quit.activeSelf, "Escape over the clicked road menu asked to quit");
        Assert.False(screen.themeMenu.activeSelf, "Escape left the clicked road menu open");
        Assert.Same(road.gameObject, Gamepad.GetCurrentlySelected());

        SelectionInput.Tap(KeyCode.Return);
        Runtime.RunFrames(5, Step);
        Assert.True(screen.themeMenu.activeSelf, "Enter on the road button left its menu closed");
        SelectionInput.Tap(KeyCode.Escape);
        Runtime.RunFrames(5, Step);
        Assert.False(quit.activeSelf, "Escape over the road menu opened by the keys asked to quit");
        Assert.False(screen.themeMenu.activeSelf, "Escape left the road menu opened by the keys open");

        SelectionInput.Tap(KeyCode.Escape);
        Runtime.RunFrames(5, Step);
        Assert.True(quit.activeSelf, "Escape on the title without the menu did not ask to quit");
    }

    /// <summary>The frame rings the selected control: it is shown, drawn in the control's canvas and encloses it.</summary>
    private static void AssertRinged(string where)
    {
        Runtime.RunFrames(2, Step);
        var selected = Gamepad.GetCurrentlySelected();
        Assert.True(selected is not null && selected.activeInHierarchy, $"{where}: nothing is selected");
        var focus = FocusMark.instance!;
        Assert.Same(selected, focus.marked);
        var mark = FindMark();
        Assert.True(mark.gameObject.activeInHierarchy, $"{where}: the frame is hidden");
        var outer = Corners(mark);
        var inner = Corners((RectTransform)selected!.transform);
        Assert.True(outer.min.X < inner.min.X - 4f && outer.min.Y < inner.min.Y - 4f && outer.max.X > inner.max.X + 4f && outer.max.Y > inner.max.Y + 4f,
            $"{where}: the frame {outer} does not enclose {selected.name} {inner}");
        var gold = mark.GetComponentsInChildren<UIRoundedRect>(true);
        Assert.Contains(gold, g => g.color == FocusMark.Gold && g.isActiveAndEnabled);
    }

    /// <summary>Taps a key and checks that the frame rings what is selected then, which it gives back.</summary>
    private static GameObject? TapRinged(KeyCode key, string where)
    {
        SelectionInput.Tap(key);
        AssertRinged(where);
        return Gamepad.GetCurrentlySelected();
    }

    private static RectTransform FindMark() =>
        (RectTransform)EngineObject.FindObjectsOfType<RectTransform>(true).First(t => t.name == FocusMark.MarkName);

    private static (Vector2 min, Vector2 max) Corners(RectTransform t)
    {
        var c = new Vector3[4];
        t.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Fact]
    public void The_focus_frame_follows_the_keys_over_the_title_the_pause_menu_the_crash_and_the_game_over_screen()
    {
        LoadGameScene();
        Velkin.Game.Core.GameData.SetPresentCollected();
        // The controller layer looks for the scene's input module once a second.
        Runtime.RunFrames(150, Step);
        // The title opens on a ringed DRIVE, and the first key moves.
        var drive = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.gameObject;
        AssertRinged("title before any key");
        Assert.Same(drive, Gamepad.GetCurrentlySelected());
        Assert.NotSame(drive, TapRinged(KeyCode.RightArrow, "title after Right"));
        TapRinged(KeyCode.LeftArrow, "title after Left");
        // Back to DRIVE, whose Enter starts the run.
        Assert.Same(drive, Gamepad.GetCurrentlySelected());
        SelectionInput.Tap(KeyCode.Return);
        Assert.True(StepUntil(() => GameManager.gameStarted, 60 * 20), "Enter on DRIVE did not start the run");
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        Runtime.RunFrames(30, Step);
        Assert.False(FindMark().gameObject.activeInHierarchy, "the frame rings something on the run display");

        SelectionInput.Tap(KeyCode.Escape);
        WaitForScreen(HUDManager.Screen.Pause, 10);
        AssertRinged("pause");
        TapRinged(KeyCode.DownArrow, "pause after Down");
        SelectionInput.Tap(KeyCode.Escape);
        WaitForScreen(HUDManager.Screen.Game, 10);

        CrashIntoBarrier(manager.playerVehicle!);
        WaitForScreen(HUDManager.Screen.Crashed, 10);
        TapRinged(KeyCode.DownArrow, "crash screen");
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.GameOver, 60 * 40), $"no game-over screen; on {hud.currentScreen}");
        Runtime.RunFrames(60, Step);
        var before = TapRinged(KeyCode.RightArrow, "game over");
        Assert.NotSame(before, TapRinged(KeyCode.LeftArrow, "game over after Left"));

        // Escape goes back from the game-over screen to the title, which opens on a ringed DRIVE.
        SelectionInput.Tap(KeyCode.Escape);
        WaitForScreen(HUDManager.Screen.Start, 60 * 5);
        AssertRinged("title after the game-over screen's Escape");
    }
}
