/*
 * Runs the settings page: it binds the buttons in Awake, brings the icons in line with the stored
 * state on each OnEnable, and changes that state on a press. Sound and music are held by
 * AudioManager, and the camera view by PlayerPrefs under CameraViewPref.Key; this class keeps the
 * icons that show them. OnEnable also records in lastScreen where the back button, or a
 * controller's back press in Update, leads.
 */
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Screens;

/// <summary>Sound, music and the saved camera view, and the way to the credits; returns to the screen that opened it.</summary>
public class SettingsScreen : Behaviour
{
    public const string CameraImagePath = "Grid/Camera/Image";
    public const string CameraPath = "Grid/Camera";
    public const string SoundPath = "Grid/Sound";
    public const string MusicPath = "Grid/Music";
    public const string CreditsPath = "Grid/Credits";
    public const string BackPath = "Back";
    public const string PurchasesNotePath = "PurchasesRestoredNote";

    public Sprite?[] cameraPerspectiveVelkin = [];
    public Sprite?[] cameraPerspectiveMorvo = [];
    public Sprite?[] thisProjectPerspectiveIcons = [];

    public Image? cameraImage;
    public GameObject? soundOffImage;
    public GameObject? soundOnImage;
    public GameObject? musicOffImage;
    public GameObject? musicOnImage;
    public Button? backButton;
    public GameObject? restorePurchasesNotification;
    public HUDManager.Screen lastScreen = HUDManager.Screen.None;

    protected override void Awake()
    {
        var t = transform;
        cameraImage = ScreenChild.Get<Image>(t, CameraImagePath);
        ScreenChild.Button(t, CameraPath, ChangeCamera);
        var sound = ScreenChild.Button(t, SoundPath, ToggleSound);
        (soundOffImage, soundOnImage) = Pair(sound);
        var music = ScreenChild.Button(t, MusicPath, ToggleMusic);
        (musicOffImage, musicOnImage) = Pair(music);
        ScreenChild.Button(t, CreditsPath, () =>
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Credits);
        });
        backButton = ScreenChild.Button(t, BackPath, OnBackPressed);
        restorePurchasesNotification = ScreenChild.Object(t, PurchasesNotePath);
    }

    /// <summary>
    /// Child 0 is taken as the off picture and child 1 as the on picture, so their order under the
    /// button matters. With no button or fewer than two children both are null, and ShowPair then
    /// does nothing.
    /// </summary>
    private static (GameObject?, GameObject?) Pair(Button? button) =>
        button is null || button.transform.childCount < 2 ? (null, null) : (button.transform.GetChild(0).gameObject, button.transform.GetChild(1).gameObject);

    /// <summary>
    /// Coming back from a screen that BacksTo links to Settings keeps the old lastScreen; taking
    /// that screen instead would send the player back and forth between the two.
    /// </summary>
    protected override void OnEnable()
    {
        // Set before the icon is shown, and kept for ChangeCamera, which picks from the same
        // icons.
        thisProjectPerspectiveIcons = cameraPerspectiveMorvo;
        CameraViewPref.Show(cameraImage, thisProjectPerspectiveIcons, CameraViewPref.cockpit);
        // A screen opened from here comes back here: the way back stays the one to the screen that first opened this one.
        if (HUDManager.instance is { } hud && hud && !HUDManager.BacksTo(hud.lastScreen, HUDManager.Screen.Settings))
            lastScreen = hud.lastScreen;
        ScreenChild.SetActive(restorePurchasesNotification, false);
        var audio = AudioManager.instance;
        // Without a live audio manager both pairs show as on.
        bool hasAudio = audio is not null && audio;
        ShowPair(soundOffImage, soundOnImage, !hasAudio || audio!.soundEnabled);
        ShowPair(musicOffImage, musicOnImage, !hasAudio || audio!.musicEnabled);
        Gamepad.SetFirstButtonForNavigation(backButton);
    }

    private static void ShowPair(GameObject? off, GameObject? on, bool enabled)
    {
        ScreenChild.SetActive(off, !enabled);
        ScreenChild.SetActive(on, enabled);
    }

    protected override void Update()
    {
        // A back press that already switched screens in this frame is not handled a second time
        // here.
        if (!HUDManager.switchedThisFrame && Gamepad.GetButtonDown(Gamepad.Button.BACK)) OnBackPressed();
    }

    public void OnBackPressed()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
        HUDManager.instance?.GoToScreen(lastScreen);
    }

    /// <summary>
    /// Flips the saved view (1 becomes 0, anything else 1). The icon shows the view now stored, so the
    /// cockpit icon stands exactly for a stored 1.
    /// </summary>
    public void ChangeCamera()
    {
        // A key that was never written reads as 0, so the first press stores 1.
        int v = PlayerPrefs.GetInt(CameraViewPref.Key, 0);
        int stored = v != 1 ? 1 : 0;
        PlayerPrefs.SetInt(CameraViewPref.Key, stored);
        // Written at once: a process that is killed rather than closed keeps the setting.
        PlayerPrefs.Save();
        CameraViewPref.Show(cameraImage, thisProjectPerspectiveIcons, stored == 1);
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    public void ToggleSound()
    {
        bool enable = true;
        if (AudioManager.instance is { } audio && audio)
        {
            // The manager's own state is flipped, not what the icon shows.
            enable = !audio.soundEnabled;
            audio.EnableSound(enable);
        }
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        ShowPair(soundOffImage, soundOnImage, enable);
    }

    public void ToggleMusic()
    {
        // The return value of ToggleMusic is taken as the new state to show, unlike EnableSound,
        // which is told the state.
        bool music = AudioManager.instance is { } audio && audio && audio.ToggleMusic();
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        ShowPair(musicOffImage, musicOnImage, music);
    }
}
