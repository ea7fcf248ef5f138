/*
 * Drives photo mode in a loaded game scene with no window and checks what it leaves behind in the
 * music, the current screen, the picture file and the focus. Each test calls StartRun first, then
 * enters and leaves photo mode either straight through the manager with Toggle or by key with
 * Press. Input and screen changes need frames to take effect, so both helpers run some before
 * returning. The capture flags takingShot and shareState are static and outlive a screen, and the
 * shared xUnit collection keeps these tests from running in parallel with others that use the same
 * runtime.
 */
using Velkin.Game.UI;
using Velkin.Game.Core;
using Velkin.Game.Online.android.widget;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens.Photo;

namespace Velkin.Game.Tests.Screens;

/// <summary>Photo mode in the game scene, headless: the music around it, the picture's file and a capture cut short.</summary>
[Collection("Runtime")]
public sealed class PhotoModeTests : RunFixture
{
    private static HUDManager hud => HUDManager.instance!;

    private static ScreenshotScreen photoScreen => hud.GetScreenObject(HUDManager.Screen.Screenshot)!.GetComponent<ScreenshotScreen>()!;

    /// <summary>
    /// Starts the run by invoking the start button's own click handler, then waits up to 900 frames
    /// for both the started flag and the Game screen. The 20 further frames let the run get going
    /// before a test acts on it.
    /// </summary>
    private static void StartRun()
    {
        LoadGameScene();
        RemoveIntroCutscene();
        GameData.SetPresentCollected();
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted && hud.currentScreen == HUDManager.Screen.Game, 900), "the run never started");
        Runtime.RunFrames(20, Step);
    }

    /// <summary>
    /// The same call enters and leaves photo mode, so a test has to keep track of which side it is
    /// on. The two frames let the screen change settle before anything is asserted.
    /// </summary>
    private static void Toggle()
    {
        manager.ScreenshotMode();
        Runtime.RunFrames(2, Step);
    }

    [Fact]
    public void Leaving_photo_mode_during_a_run_restarts_the_music_and_after_a_crash_does_not()
    {
        StartRun();
        var audio = AudioManager.instance!;
        // Without music playing here, the silence asserted inside photo mode would prove nothing.
        Assert.True(audio.musicPlaying);

        Toggle();
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        Assert.False(audio.musicPlaying);
        Assert.True(photoScreen.renderCameraRoot!.activeSelf);
        Toggle();
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
        Assert.True(audio.musicPlaying);
        Assert.False(photoScreen.renderCameraRoot!.activeSelf);

        // The run is now over, so leaving photo mode has to lead back to Crashed instead of Game,
        // and the music must stay off.
        manager.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(5, Step);
        Toggle();
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        Toggle();
        Assert.Equal(HUDManager.Screen.Crashed, hud.currentScreen);
        Assert.False(audio.musicPlaying);
    }

    /// <summary>
    /// Holds the key for three frames so that the game sees it go down, then runs three more with
    /// it up, so that a second press of the same key counts as a new one.
    /// </summary>
    private static void Press(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.RunFrames(3, Step);
        VirtualInput.ReleaseKey(key);
        Runtime.RunFrames(3, Step);
    }

    [Fact]
    public void P_opens_photo_mode_in_the_run_and_after_the_crash_and_p_or_escape_leaves_it()
    {
        StartRun();
        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);

        manager.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(5, Step);
        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        // Escape drops the keyboard back to touch mode, where it still reads as back; P then works again.
        Press(KeyCode.Escape);
        Assert.Equal(HUDManager.Screen.Crashed, hud.currentScreen);
        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
    }

    [Fact]
    public void A_picture_is_written_shared_as_a_toast_and_deleted_on_leaving_and_a_capture_cut_short_blocks_nothing()
    {
        StartRun();
        Toggle();
        var photo = photoScreen;
        string path = photo.GetFilePath();
        Assert.EndsWith("/ZindyVelkin.jpg", path, StringComparison.Ordinal);

        // The flag goes up within the call, before any frame runs. The second call lands while the
        // first capture is still pending and must not disturb it: two frames later one finished
        // picture is there.
        photo.TakeShot();
        Assert.True(ScreenshotScreen.takingShot);
        photo.TakeShot();
        Runtime.RunFrames(2, Step);
        Assert.False(ScreenshotScreen.takingShot);
        Assert.True(ScreenshotScreen.shareState);
        Assert.True(File.Exists(path));
        // With a picture taken, the share button replaces the shutter and the photo camera is off;
        // Discard below has to reverse both.
        Assert.True(photo.flash!.activeSelf);
        Assert.True(photo.shareButton_LS!.gameObject.activeSelf);
        Assert.False(photo.cameraButton_LS!.gameObject.activeSelf);
        Assert.False(photo.mainCamera!.enabled);
        Assert.Equal(1024, ((Texture2D)photo.capturedImagePreview!.texture!).width);

        photo.OnShareClicked();
        Runtime.RunFrames(1, Step);
        Assert.Contains(path, ToastBoard.current, StringComparison.Ordinal);

        photo.Discard();
        Assert.False(ScreenshotScreen.shareState);
        Assert.True(photo.mainCamera.enabled);
        Assert.True(photo.cameraButton_LS.gameObject.activeSelf);

        // Leaving in the middle of a capture: the file goes, the target goes, and the next capture still runs.
        photo.TakeShot();
        Toggle();
        Assert.False(File.Exists(path));
        Assert.Null(photo.renderTarget);
        Assert.False(ScreenshotScreen.takingShot);
        // Opens photo mode again after the interrupted capture. A takingShot left true would carry
        // over, being static, so a whole capture is run to show that the file is written and then
        // removed on leaving.
        Toggle();
        photo.TakeShot();
        Runtime.RunFrames(2, Step);
        Assert.True(File.Exists(path));
        Toggle();
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// By keys: the shutter pressed, the picture's share button takes the focus it leaves; discarded, the shutter has
    /// it back, so the keys never fall back to BACK across the screen.
    /// </summary>
    [Fact]
    public void By_keys_the_focus_follows_the_shutter_to_share_and_back_after_a_discard()
    {
        StartRun();
        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        var photo = photoScreen;
        Assert.True(StepUntil(() => Gamepad.GetCurrentlySelected() is not null, 60), "photo mode opened with nothing focused");
        // Which control gets the focus first is left open: up to three presses to the right may
        // reach the shutter, and the assertion after the loop fails if they do not.
        for (int i = 0; i < 3 && Gamepad.GetCurrentlySelected() != photo.cameraButton_LS!.gameObject; i++) Press(KeyCode.RightArrow);
        Assert.Same(photo.cameraButton_LS!.gameObject, Gamepad.GetCurrentlySelected());
        Press(KeyCode.Return);
        // Waits for both flags, since the picture must be ready to share and the capture finished
        // before the focus is checked.
        Assert.True(StepUntil(() => ScreenshotScreen.shareState && !ScreenshotScreen.takingShot, 30), "the shutter took no picture");
        Runtime.RunFrames(2, Step);
        Assert.Same(photo.shareButton_LS!.gameObject, Gamepad.GetCurrentlySelected());
        Press(KeyCode.DownArrow);
        Assert.Same(photo.discardButton_LS!.gameObject, Gamepad.GetCurrentlySelected());
        Press(KeyCode.Return);
        Assert.False(ScreenshotScreen.shareState);
        Runtime.RunFrames(2, Step);
        Assert.Same(photo.cameraButton_LS.gameObject, Gamepad.GetCurrentlySelected());
    }
}
