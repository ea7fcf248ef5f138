using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.UI;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Screens;

/// <summary>
/// The screen switcher on the game scene's canvas. Every screen is a direct child of the canvas; exactly one is
/// active. Follows the run's crash, cliff, pause and photo events and, once the driver rests, picks the
/// end-of-run screen that follows the crash screen.
/// </summary>
public partial class HUDManager : Behaviour
{
    public const float endScreenDelay = 3f;
    public const float EndScreenFadeTime = 0.2f;

    /// <summary>The screen switcher of the game scene, or null outside it.</summary>
    public static HUDManager? instance;

    private readonly GameObject?[] screens = new GameObject?[AllScreens.Length];

    /// <summary>The screen shown.</summary>
    public Screen currentScreen = Screen.None;

    /// <summary>The screen shown before <see cref="currentScreen"/>.</summary>
    public Screen lastScreen = Screen.None;

    /// <summary>The fade towards the gift or coin-present screen is running.</summary>
    public bool fadingToEndScreen;

    /// <summary>The frame of the last switch; -1 before the first.</summary>
    public int switchFrame = -1;

    /// <summary>
    /// A screen was switched to in this frame: the key or button press that switched it must not act again on the
    /// screen it opened (Enter on RESUME would open the pause menu again from the run display).
    /// </summary>
    public static bool switchedThisFrame => instance is { } hud && hud && hud.switchFrame == Time.frameCount;

    protected override void Awake()
    {
        instance = this;
        for (int i = 0; i < screens.Length; i++)
        {
            var child = transform.Find(screenNames[i]);
            screens[i] = child?.gameObject;
        }
    }

    protected override void Start() => GoToScreen(Screen.Start);

    private StaticSubscriptions? subscriptions;

    private StaticSubscriptions events => subscriptions ??= new StaticSubscriptions()
        .On(h => Vehicle.onVehicleCrashed += h, h => Vehicle.onVehicleCrashed -= h, ShowCrashedScreen)
        .On(h => Vehicle.onVehicleCliffed += h, h => Vehicle.onVehicleCliffed -= h, ShowCrashedScreen)
        .On(h => GameManager.onPaused += h, h => GameManager.onPaused -= h, Paused)
        .On(h => GameManager.onUnPaused += h, h => GameManager.onUnPaused -= h, Paused)
        .On(h => GameManager.onScreenShotToggled += h, h => GameManager.onScreenShotToggled -= h, Screenshot);

    protected override void OnEnable() => events.Subscribe();

    protected override void OnDisable() => events.Unsubscribe();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The object of a screen, or null when the canvas has none of that name.</summary>
    public GameObject? GetScreenObject(Screen screen) => screen >= 0 && (int)screen < screens.Length ? screens[(int)screen] : null;

    public Screen GetCurrentScreen() => currentScreen;

    public Screen GetLastScreen() => lastScreen;

    public void GoToScreen(Screen screen)
    {
        if (screen == currentScreen) return;
        // The hidden screen's own work runs while currentScreen still names it.
        if (GetScreenObject(currentScreen) is { } old && old) old.SetActive(false);
        lastScreen = currentScreen;
        currentScreen = screen;
        switchFrame = Time.frameCount;
        if (screen < 0) return;
        if (GetScreenObject(screen) is { } shown && shown) shown.SetActive(true);
        else Debug.LogWarning($"HUDManager: the canvas has no \"{screenNames[(int)screen]}\"; {screen} shows nothing");
    }

    public void ShowCrashedScreen()
    {
        if (GameManager.instance is { } gm && gm && gm.screenshotMode) return;
        if (currentScreen == Screen.Game) GoToScreen(Screen.Crashed);
    }

    public void Paused()
    {
        bool paused = GameManager.instance is { } gm && gm && gm.paused;
        GoToScreen(paused ? Screen.Pause : Screen.Game);
    }

    public void Screenshot()
    {
        var gm = GameManager.instance;
        if (gm is not null && gm && gm.screenshotMode)
        {
            GoToScreen(Screen.Screenshot);
            return;
        }
        // A fall from a cliff leaves the vehicle uncrashed until it explodes (and a cliffed vehicle never is):
        // it has ended the run all the same, and the run display would leave the player with no way on.
        bool ended = gm?.playerVehicle is { } vehicle && vehicle && (vehicle.crashed || vehicle.cliffed);
        GoToScreen(ended || VelkinReplayManager.PlayingReplay() ? Screen.Crashed : Screen.Game);
    }

    /// <summary>Waits <see cref="endScreenDelay"/> s of game time, leaves photo mode, then picks the end screen if the crash screen still shows.</summary>
    public void ShowDelayedGameOverScreen() => StartCoroutine(DelayedEndScreen());

    private IEnumerator DelayedEndScreen()
    {
        yield return new WaitForSeconds(endScreenDelay);
        if (GameManager.instance is { } gm && gm && gm.screenshotMode) gm.ScreenshotMode();
        if (instance is { } hud && hud && hud.currentScreen == Screen.Crashed) GoToEndScreen();
    }

    public void GoToEndScreen()
    {
        if (fadingToEndScreen) return;
        // The run is the record's before a present, a gift or a prize can pay or charge coins.
        GameManager.CloseRunBooks();
        if (CommonScreen.instance is { } overlay && overlay)
        {
            overlay.CloseEffectUI();
            // The run is over once its end screen is chosen, whichever screen that is.
            overlay.ClearRunCaptions();
        }
        Screen target;
        if (Seasons.usingPresents && GameData.EligibleForPresentForSeason()) target = Screen.GiftCollect;
        else if (GameData.TimeToNextPresent() > TimeSpan.Zero)
        {
            GoToScreen(Screen.GameOver);
            return;
        }
        else target = Screen.PresentCollect;

        // A fade towards a screen the scene lacks would leave the view dark for good.
        if (GetScreenObject(target) is null)
        {
            Debug.LogWarning($"HUDManager: no \"{screenNames[(int)target]}\"; the run ends on the game-over screen");
            GoToScreen(Screen.GameOver);
            return;
        }
        fadingToEndScreen = true;
        void Arrive()
        {
            fadingToEndScreen = false;
            // Photo mode opened from the crash screen during the fade closes first, so the end screen is not left under it.
            if (GameManager.instance is { } gm && gm && gm.screenshotMode) gm.ScreenshotMode();
            if (instance is { } hud && hud) hud.GoToScreen(target);
        }
        if (Fader.instance is { } fader && fader && fader.isActiveAndEnabled) fader.FadeOut(EndScreenFadeTime, false, Arrive);
        else Arrive();
    }

    static HUDManager() => ProcessState.Register(typeof(HUDManager), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
