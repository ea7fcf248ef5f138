/*
 * Runs the pause menu: Awake wires the buttons, Start draws the camera and sound icons, and each
 * showing makes the buttons usable again. Resume and Restart act through GameManager and don't
 * switch screens here; HUDManager listens to the pause events and swaps the pause and run screens.
 * The camera and sound icons mirror state that the camera and audio managers report.
 */
using Velkin.Game.Replay;
using Velkin.Game.UI;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Screens;

/// <summary>Shown while the run is paused: resume, restart, camera view and sound.</summary>
public class PauseScreen : Behaviour
{
    public const string SoundImagePath = "Sound/Image";
    public const string CameraImagePath = "Camera/Image";
    public const string ResumePath = "Resume";
    public const string RestartPath = "Restart";
    public const string CameraPath = "Camera";
    public const string SoundPath = "Sound";
    public static readonly IReadOnlyList<string> HiddenButtons = Array.AsReadOnly(new[] { "Button_Coin", "Button_Debug", "Button_God" });

    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite?[] cameraPerspectiveVelkin = [];
    public Sprite?[] cameraPerspectiveMorvo = [];
    public Sprite?[] thisProjectPerspectiveIcons = [];

    public Button[] buttons = [];
    public Image? soundImage;
    public Image? cameraImage;
    public Button? resumeButton;

    protected override void Awake()
    {
        var t = transform;
        soundImage = ScreenChild.Get<Image>(t, SoundImagePath);
        cameraImage = ScreenChild.Get<Image>(t, CameraImagePath);
        resumeButton = ScreenChild.Button(t, ResumePath, Resume);
        ScreenChild.Button(t, RestartPath, Restart);
        ScreenChild.Button(t, CameraPath, ChangeCamera);
        ScreenChild.Button(t, SoundPath, ToggleSound);
        foreach (string name in HiddenButtons) ScreenChild.SetActive(t.Find(name)?.gameObject, false);
        // Inactive buttons are included, so EnableInteraction also reaches the ones just hidden.
        buttons = GetComponentsInChildren<Button>(true);
    }

    protected override void Start()
    {
        thisProjectPerspectiveIcons = cameraPerspectiveMorvo;
        CameraViewPref.Show(cameraImage, thisProjectPerspectiveIcons, CameraViewPref.cockpit);
        // With no audio manager the icon shows sound as on.
        ShowSound(AudioManager.instance is not { } audio || !audio || audio.soundEnabled);
    }

    /// <summary>
    /// Restart leaves the buttons disabled, so they are enabled again on each showing. While
    /// GameManager.muted is true the menu resumes at once.
    /// </summary>
    protected override void OnEnable()
    {
        Gamepad.SetFirstButtonForNavigation(resumeButton);
        EnableInteraction(true);
        if (GameManager.muted) Resume();
    }

    protected override void Update()
    {
        // The press that opened this screen still counts as down in the same frame and would
        // otherwise close it immediately.
        if (HUDManager.switchedThisFrame) return;
        if (Gamepad.GetButtonDown(Gamepad.Button.BACK) || Gamepad.GetButtonDown(Gamepad.Button.MENU)) Resume();
    }

    /// <summary>
    /// Calls Pause only while the run is paused; leaving this screen is up to HUDManager.Paused,
    /// which goes to the Game screen when it finds paused false.
    /// </summary>
    public void Resume()
    {
        if (GameManager.instance is { } gm && gm && gm.paused) gm.Pause();
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    /// <summary>
    /// The buttons go dead first, so a second click can't restart again; leaving a replay being
    /// watched is not reported as a quit.
    /// </summary>
    public void Restart()
    {
        EnableInteraction(false);
        GameManager.instance?.Restart(false, true, false);
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        if (!VelkinReplayManager.PlayingReplay()) Analytics.GameQuit(VelkinReplayManager.ChallengingReplay());
    }

    public void ChangeCamera()
    {
        if (CameraManager.instance is { } cameras && cameras)
            CameraViewPref.Show(cameraImage, thisProjectPerspectiveIcons, cameras.ToggleView());
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    public void ToggleSound()
    {
        if (AudioManager.instance is { } audio && audio)
        {
            audio.EnableSound(!audio.soundEnabled);
            ShowSound(audio.soundEnabled);
        }
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    /// <summary>
    /// A missing sprite leaves the previous icon in place.
    /// </summary>
    private void ShowSound(bool on)
    {
        if (soundImage is not null && (on ? soundOn : soundOff) is { } sprite) soundImage.sprite = sprite;
    }

    public void EnableInteraction(bool enable)
    {
        foreach (var b in buttons) ScreenChild.SetInteractable(b, enable);
    }
}
