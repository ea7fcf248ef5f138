/*
 * Drives the title menu from the binding of its controls to the start of a run. Awake finds the
 * child objects and BindMain hooks up the buttons; Start then either fades the menu in through
 * Begin or hands over to vehicle selection. Buttons that leave for a run, a selection scene or a
 * theme restart first turn the controls off through EnableInteraction, so a second press cannot
 * start another change. Update handles taps, the back key, controller focus and deep links, and
 * LateUpdate closes the theme menu on a release. Static flags carry the splash and theme state
 * over to the next instance.
 */
using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Screens;

/// <summary>
/// The title screen: starts a run, opens vehicle or costume selection, the settings and the road-theme menu,
/// asks before quitting, registers the deep links and hides the big-head tap sequence. Holds the quick-restart
/// flag with which the game-over screen starts the next run without the menu.
/// </summary>
public partial class StartScreen : Behaviour
{
    public const string MainPath = "Main";
    public const string SplashPath = "Splash";
    public const string QuitDialogPath = "ReallyQuitDialog";
    public const string ConfirmQuitPath = "Dialog/ConfirmQuit";
    public const string DismissQuitPath = "Dialog/DismissQuit";
    public const string CloseQuitPath = "Dialog/CloseQuit";
    public const string EnterMainButtonPath = "Splash/TapIcon/ControllerButton";
    public const string SplashPresentTextPath = "Present/Text";
    public const string SettingsButtonPath = "SettingsButton";
    public const string AutoRecordButtonPath = "AutoRecordButton";
    public const string ThemeNamePath = "ThemeName";
    public const string ThemeMenuPath = "ThemeMenu";
    public const string ThemeMenuBackgroundPath = "ThemeMenu/Background";
    public const string ThemeButtonPath = "ThemeButton";
    /// <summary>The picture under the theme button and under each theme menu button.</summary>
    public const string ThemeIconPath = "Icon";
    public const string VehicleButtonPath = "VehicleButton";
    public const string StartButtonPath = "StartButton";
    public const string CostumeButtonPath = "CostumeButton";
    public const string PackContentsScreenName = "PackContentsScreen";
    public const string AllPacksScreenName = "AllPacksScreen";
    public const string EasterEggTriggerName = "EasterEggTrigger";
    public const string NotificationAreaPath = "NotificationArea";
    public const string NotificationPopupPath = "NotificationPopup";
    public const string DeeplinkScheme = "drovla";
    /// <summary>
    /// Seconds allowed from one tap to the next, in unscaled time.
    /// </summary>
    public const float TAP_TIME_WINDOW = 0.25f;
    public const int TAP_COUNT_REQUIRED = 7;
    public const float EGG_RAY_DISTANCE = 50f;
    public const float StartFadeTime = 0.25f;
    public const float BeginFadeTime = 0.15f;
    public const float ThemeButtonWidth = 120f;
    public const float ThemeMenuHeight = 128f;

    /// <summary>Set by the game-over screen's quick restart; cleared by the title screen after it starts the run.</summary>
    public static bool quickRestart
    {
        get => GameManager.quickRestart;
        set => GameManager.quickRestart = value;
    }

    /// <summary>The player has just picked a theme; the next main menu plays the theme name.</summary>
    public static bool manualThemeChange;

    /// <summary>
    /// Cleared by the first EnterMain; a title screen made later then goes to the main menu from
    /// its Awake.
    /// </summary>
    public static bool showSplash = true;
    public static bool bDeeplinksRegistered;

    public static event Action? onEasterEggHatched;

    public GameObject? mainUI;
    public GameObject? splashUI;
    public PopupDialog? reallyQuitDialog;
    public NotificationPopup? notificationPopup;
    public NotificationArea? notificationArea;
    public Button? enterMainButton;
    public Button? settingsButton;
    public Animator? themeNameAnimator;
    public Text? themeNameDisplay;
    public GameObject? themeMenu;
    /// <summary>
    /// The position is the theme index, and the last entry stands for -1, no fixed theme; buttons
    /// that BindThemeMenu hides stay listed so that the positions hold.
    /// </summary>
    public readonly List<Button> themeMenuButtons = new();
    public Button? themeButton;
    public Image? themeImage;
    public Sprite? randomThemeIcon;
    public Button? vehicleButton;
    public Button? startButton;
    public Button? costumeButton;
    public GameObject? packContentsScreen;
    public GameObject? allPacksScreen;
    public GameObject? easterEggTrigger;
    public int easterEggMask = Physics.DefaultRaycastLayers;

    /// <summary>
    /// True from creation until the fade-in ends, and again once the start button is pressed.
    /// </summary>
    public bool screenTransitioning = true;
    /// <summary>
    /// Set when a theme override is in force; EnableInteraction then keeps the theme button off.
    /// </summary>
    public bool themeSelectDisabled;
    /// <summary>
    /// True from the opening of the menu to the end of the next LateUpdate, so the click that
    /// opened it does not also close it.
    /// </summary>
    public bool themeMenuOpening;
    private bool themeMenuByPointer;
    public float nextTouchTime;
    public int bigHeadTapCount;
    public bool eggHatched;

    private Text? presentText;

    protected override void Awake()
    {
        var t = transform;
        mainUI = ScreenChild.Object(t, MainPath);
        splashUI = ScreenChild.Object(t, SplashPath);
        reallyQuitDialog = ScreenChild.Get<PopupDialog>(t, QuitDialogPath);
        if (reallyQuitDialog is { } dialog)
        {
            ScreenChild.Button(dialog.transform, ConfirmQuitPath, Application.Quit);
            ScreenChild.Button(dialog.transform, DismissQuitPath, dialog.Dismiss);
            ScreenChild.Button(dialog.transform, CloseQuitPath, dialog.Dismiss);
        }
        notificationPopup = ScreenChild.Get<NotificationPopup>(t, NotificationPopupPath);
        enterMainButton = ScreenChild.Get<Button>(t, EnterMainButtonPath);
        enterMainButton?.onClick.AddListener(EnterMain);
        if (splashUI is not null) presentText = ScreenChild.Get<Text>(splashUI.transform, SplashPresentTextPath);
        if (mainUI is not null) BindMain(mainUI.transform);
        ScreenChild.SetActive(mainUI, true);
        ScreenChild.SetActive(splashUI, false);

        // The countdown needs loaded game data; without it the label keeps its own text.
        if (presentText is not null && GameData.IsLoaded()) presentText.text = PresentCountdown(GameData.TimeToNextPresent(), Translation.Get("common.ready"));
        packContentsScreen = t.parent?.Find(PackContentsScreenName)?.gameObject;
        allPacksScreen = t.parent?.Find(AllPacksScreenName)?.gameObject;
        easterEggTrigger = GameObject.Find(EasterEggTriggerName);
        Gamepad.bListenForTarvexSecretCode = true;
        if (!showSplash) EnterMain();
    }

    private void BindMain(Transform main)
    {
        settingsButton = ScreenChild.Button(main, SettingsButtonPath, () =>
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Settings);
        });
        ScreenChild.SetActive(ScreenChild.Object(main, AutoRecordButtonPath), false);
        if (ScreenChild.Find(main, ThemeNamePath) is { } themeName)
        {
            themeNameAnimator = themeName.GetComponent<Animator>();
            themeNameDisplay = themeName.GetComponentInChildren<Text>(true);
        }
        notificationArea = ScreenChild.Get<NotificationArea>(main, NotificationAreaPath);
        themeMenu = ScreenChild.Object(main, ThemeMenuPath);
        if (themeMenu is not null) BindThemeMenu(themeMenu.transform, ScreenChild.Get<RectTransform>(main, ThemeMenuBackgroundPath));
        themeButton = ScreenChild.Button(main, ThemeButtonPath, ToggleThemeMenu);
        themeImage = IconOf(themeButton);
        // Taken before UpdateThemeInfo first replaces the sprite, because this picture is shown
        // again when no theme is fixed.
        randomThemeIcon = themeImage?.sprite;
        // The snow button gets the Christmas look while its click still passes the snow index;
        // SelectTheme turns that index into the Christmas one.
        if (Seasons.Christmas.active) ReplaceThemeButtonIndex(ThemeInfo.CHRISTMAS_INDEX, ThemeInfo.SNOW_INDEX);
        vehicleButton = ScreenChild.Button(main, VehicleButtonPath, () =>
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
            EnableInteraction(false);
            GameManager.instance?.LoadVehicleSelectionScene(false, false);
        });
        costumeButton = ScreenChild.Button(main, CostumeButtonPath, () =>
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
            EnableInteraction(false);
            GameManager.instance?.LoadCostumeSelectionScene(false);
        });
        startButton = ScreenChild.Button(main, StartButtonPath, OnStartClicked);
    }

    /// <summary>
    /// With six buttons and four themes, buttons 0 to 3 pick themes 0 to 3, the holder of button 4
    /// is hidden, and button 5 passes -1. The background is then 120 * (1 + 4) = 600 wide.
    /// </summary>
    private void BindThemeMenu(Transform menu, RectTransform? background)
    {
        // The menu waits closed, so its own state is not asked: a button counts when it and its holders under the menu are active.
        foreach (var b in menu.GetComponentsInChildren<Button>(true))
            if (SwitchedOn.Below(b.transform, menu)) themeMenuButtons.Add(b);
        // No more buttons are used than there are theme records; with no ThemeInfoSet the count is
        // zero and just the last button is bound.
        int themes = Math.Min(ThemeInfo.MAX_THEMES, ThemeInfoSet.instance?.data.Length ?? 0);
        int used = 0;
        for (int j = 0; j + 1 < themeMenuButtons.Count; j++)
        {
            var button = themeMenuButtons[j];
            if (j < themes)
            {
                ApplyThemeLook(button, j);
                // A copy for each pass: the loop variable is shared by the lambdas, and each click
                // would otherwise pass its final value.
                int theme = j;
                button.onClick.AddListener(() => SelectTheme(theme));
                used++;
            }
            else if (button.transform.parent is { } holder) holder.gameObject.SetActive(false);
        }
        if (themeMenuButtons.Count > 0) themeMenuButtons[^1].onClick.AddListener(() => SelectTheme(-1));
        if (background is not null) background.sizeDelta = new Vector2(ThemeButtonWidth * (1 + used), ThemeMenuHeight);
    }

    private static void ApplyThemeLook(Button button, int theme)
    {
        if (ThemeInfoSet.instance?.data is not { } data || theme < 0 || theme >= data.Length) return;
        if (button.transform.parent?.GetComponent<Image>() is { } bg) bg.color = data[theme].themeIconBGColor;
        if (IconOf(button) is { } icon && data[theme].themeIcon is { } sprite) icon.sprite = sprite;
    }

    private static Image? IconOf(Button? button) => button?.transform.Find(ThemeIconPath)?.GetComponent<Image>();

    /// <summary>
    /// The look comes from new_index, and old_index is the button that gets it; the click handler
    /// is untouched.
    /// </summary>
    public void ReplaceThemeButtonIndex(int new_index, int old_index)
    {
        if (old_index >= 0 && old_index < themeMenuButtons.Count) ApplyThemeLook(themeMenuButtons[old_index], new_index);
    }

    protected override void Start()
    {
        if (!GameData.IsLoaded()) return;
        // Covers the picture first, for the fade-in of Begin to uncover.
        if (Fader.instance is { } fader && fader) fader.SetFadeLevel(1f);
        // The menu is shown while the trial is not complete or a replay is due next; otherwise
        // vehicle selection is loaded.
        if (!GameData.IsTrialComplete() || VelkinReplayManager.bReplayNext) Begin();
        else GameManager.instance?.LoadVehicleSelectionScene(false, true);
        if (ThemeInfo.themeOverride >= 0)
        {
            themeSelectDisabled = true;
            ScreenChild.SetInteractable(themeButton, false);
        }
        UpdateThemeInfo(ThemeInfo.GetThemePreference());
        Resources.UnloadUnusedAssets();
        HeapCollection.Run();
    }

    protected override void OnEnable()
    {
        SetFirstButtonForNavigation();
        if (CommonScreen.instance is { distanceLabel: { } label } overlay && overlay) label.text = "";
        // Static events hold on to their listeners, so OnDisable removes both handlers; without
        // that a closed title screen would still answer.
        AllPacksScreen.onPackDeeplink += GoToPack;
        TarvexMessages.showPopup += ShowMessagePopup;
    }

    protected override void OnDisable()
    {
        Gamepad.bListenForTarvexSecretCode = false;
        AllPacksScreen.onPackDeeplink -= GoToPack;
        TarvexMessages.showPopup -= ShowMessagePopup;
    }

    /// <summary>A tapped notification's popup is shown here, over the title screen.</summary>
    private void ShowMessagePopup(TarvexMessages.Popup popup)
    {
        if (notificationPopup is { } view && view) view.Show(popup);
    }

    /// <summary>The present line: the ready text when due, else hours and minutes to go.</summary>
    public static string PresentCountdown(TimeSpan left, string readyText)
    {
        if (left <= TimeSpan.Zero) return readyText;
        // Hours are the total, so 1 day, 2 hours and 5 minutes gives 26 and 5. Seconds are
        // dropped: 40 seconds gives 0 and 0, and the ready text comes at zero.
        return string.Format(Translation.CultureInfo, Translation.Get("gameoverscreen.tillnextpresent"), (int)left.TotalHours, left.Minutes);
    }

    public void Begin()
    {
        if (quickRestart)
        {
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Game);
            GameManager.instance?.StartGameIntro();
            ScreenChild.SetActive(easterEggTrigger, false);
            // Cleared last, because the flag must still be set while StartGameIntro runs.
            quickRestart = false;
        }
        // Runs after a quick restart as well as for the menu; with no fader the callback is called
        // directly, so that screenTransitioning still ends.
        if (Fader.instance is { } fader && fader) fader.FadeIn(BeginFadeTime, true, onFadeInOver);
        else onFadeInOver();
    }

    /// <summary>
    /// Leaves in order: controls off, fade out, then Go switches to the game screen and starts the
    /// intro once the picture is covered. With no fader Go runs at once.
    /// </summary>
    private void OnStartClicked()
    {
        ScreenChild.SetActive(easterEggTrigger, false);
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        EnableInteraction(false);
        screenTransitioning = true;
        static void Go()
        {
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Game);
            GameManager.instance?.StartGameIntro();
            // The intro cutscene fades the picture back in; a run that started without one would stay dark.
            if (GameManager.gameStarted && Fader.instance is { } fader && fader) fader.FadeIn(StartFadeTime, true, null);
            // Still black: the title's run keeps its scene, so no load has collected since the title's build, and
            // what the start's workers left would otherwise be collected in this run's driving frames.
            HeapCollection.Young();
        }
        if (Fader.instance is { } fader && fader) fader.FadeOut(StartFadeTime, true, Go);
        else Go();
    }

    public void EnterMain()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_WooshIn);
        ScreenChild.SetActive(mainUI, true);
        ScreenChild.SetActive(splashUI, false);
        showSplash = false;
        // The flag set by SelectTheme is used up here, so the theme name plays once for a pick.
        if (manualThemeChange)
        {
            if (themeNameAnimator is null && mainUI is not null && mainUI.transform.Find(ThemeNamePath) is { } themeName)
                themeNameAnimator = themeName.GetComponent<Animator>();
            ScreenChild.SetActive(themeNameAnimator?.gameObject, true);
            ScreenChild.Trigger(themeNameAnimator, "Reset");
            manualThemeChange = false;
        }
        ScreenChild.Trigger(GetComponent<Animator>(), "OpenMain");
        SetFirstButtonForNavigation();
    }

    public void EnableInteraction(bool enable)
    {
        ScreenChild.SetInteractable(settingsButton, enable);
        ScreenChild.SetInteractable(vehicleButton, enable);
        ScreenChild.SetInteractable(costumeButton, enable);
        ScreenChild.SetInteractable(startButton, enable);
        // A theme override outranks a request to enable.
        ScreenChild.SetInteractable(themeButton, enable && !themeSelectDisabled);
        // Listening for the secret code follows the buttons, so it is off while the screen is
        // leaving.
        Gamepad.bListenForTarvexSecretCode = enable;
    }

    public void onFadeInOver() => screenTransitioning = false;

    public void onAnimationInOver() => EnableInteraction(true);

    /// <summary>
    /// Sets the controller's first button when exactly one of the two panels shows; with both or
    /// neither, the earlier choice stays.
    /// </summary>
    public void SetFirstButtonForNavigation()
    {
        bool main = mainUI is not null && mainUI.activeSelf;
        bool splash = splashUI is not null && splashUI.activeSelf;
        if (main && !splash) Gamepad.SetFirstButtonForNavigation(startButton);
        else if (splash && !main) Gamepad.SetFirstButtonForNavigation(enterMainButton);
    }

    /// <summary>
    /// The argument decides just between the random picture and a theme's; the icon and the name
    /// themselves come from ThemeInfo.current, not from the theme passed.
    /// </summary>
    public void UpdateThemeInfo(int theme)
    {
        var current = ThemeInfo.current;
        if (themeImage is not null) themeImage.sprite = theme < 0 || current?.themeIcon is null ? randomThemeIcon : current.themeIcon;
        if (themeNameDisplay is not null && current is not null && current.themeUIname.Length > 0) themeNameDisplay.text = Translation.Get(current.themeUIname);
    }

    private void ToggleThemeMenu()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        if (themeMenu is null) return;
        themeMenu.SetActive(!themeMenu.activeSelf);
        themeMenuOpening = themeMenu.activeSelf;
        // Opened by a click, the menu is the pointer's: the release deselects what the click chose, and a release
        // outside closes it, so the keys' check below must not close it for holding no focus.
        themeMenuByPointer = themeMenu.activeSelf && (Input.GetMouseButtonUp(0) || Input.touchCount > 0);
        if (!themeMenu.activeSelf || !Gamepad.UsingGamepad() || themeMenuButtons.Count == 0) return;
        int preference = ThemeInfo.GetThemePreference();
        // The focus starts on the saved choice. With six buttons, -1 gives button 5, 3 gives
        // button 3, and 5 or more falls back to button 0.
        int index = preference < 0 ? themeMenuButtons.Count - 1 : preference >= themeMenuButtons.Count - 1 ? 0 : preference;
        Gamepad.SetCurrentlySelected(themeMenuButtons[index]);
    }

    /// <summary>
    /// Stores the choice first and restarts when the road may have to change. Picking the theme
    /// already saved or already current just updates the icon and returns the focus; picking -1
    /// while 3 is saved and current skips SetTheme but still restarts.
    /// </summary>
    public void SelectTheme(int theme)
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        ScreenChild.SetActive(themeMenu, false);
        // Done before the comparison below, so that the saved and the current theme are compared
        // with the Christmas index.
        if (Seasons.Christmas.active && theme == ThemeInfo.SNOW_INDEX) theme = ThemeInfo.CHRISTMAS_INDEX;
        // Read before it is overwritten, or each pick would look unchanged.
        int old = ThemeInfo.GetThemePreference();
        ThemeInfo.SetThemePreference(theme);
        if (theme == old || theme == ThemeInfo.currentIndex)
        {
            UpdateThemeInfo(theme);
            Gamepad.SetCurrentlySelected(themeButton);
            return;
        }
        if (theme != -1) ThemeInfo.SetTheme(theme);
        manualThemeChange = true;
        EnableInteraction(false);
        GameManager.instance?.Restart(false, true, false);
    }

    public void GoToPack(string packID)
    {
        if (allPacksScreen?.GetComponent<AllPacksScreen>() is { } packs) packs.GoToPack(packID);
    }

    public void RegisterDeeplinkHandlers()
    {
        // Update calls this each frame; the static flag lets the handlers be registered once, also
        // across later title screens.
        if (bDeeplinksRegistered) return;
        DeepLinks.deeplinkProtocol = DeeplinkScheme;
        LeaderboardsScreen.RegisterDeeplinkHandlers();
        CostumeScreen.RegisterDeeplinkHandlers();
        VehicleScreen.RegisterDeeplinkHandlers();
        Facebook.RegisterDeeplinkHandlers();
        bDeeplinksRegistered = true;
    }

    /// <summary>One step of the tap sequence; true when this tap hatched the egg.</summary>
    public bool RegisterEggTap(float unscaledTime)
    {
        if (eggHatched) return false;
        // Taps at 1.0, 1.2 and 1.4 seconds count 1, 2 and 3, as the window runs from the latest
        // tap; a next one at 1.7 is past 1.65 and counts as 1.
        bigHeadTapCount = unscaledTime > nextTouchTime ? 1 : bigHeadTapCount + 1;
        nextTouchTime = unscaledTime + TAP_TIME_WINDOW;
        if (bigHeadTapCount < TAP_COUNT_REQUIRED) return false;
        // Set before the event is raised, and it stops later taps, so an instance hatches once.
        eggHatched = true;
        onEasterEggHatched?.Invoke();
        return true;
    }

    public void UpdateBigHeadEasterEgg()
    {
        Vector3? tap = null;
        // A click also reaches the game as a touch that ends when the button comes up: that end is the same tap.
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended && !Input.GetMouseButtonUp(0)) tap = new Vector3(Input.GetTouch(0).position, 0f);
        // A press counts at once and replaces a touch seen in the same frame, so a frame gives one
        // tap at most.
        if (Input.GetMouseButtonDown(0)) tap = Input.mousePosition;
        if (tap is not { } point || Camera.main is not { } cam) return;
        // A tap counts when its ray hits something within 50 units on the chosen layers; a miss
        // leaves the count alone, though the time window still runs.
        if (Physics.Raycast(cam.ScreenPointToRay(point), EGG_RAY_DISTANCE, easterEggMask)) RegisterEggTap(Time.unscaledTime);
    }

    protected override void Update()
    {
        if (!eggHatched) UpdateBigHeadEasterEgg();
        // The menu counts as showing only without the splash on top.
        bool main = mainUI is not null && mainUI.activeSelf && !(splashUI is not null && splashUI.activeSelf);
        // The back key closes an open popup (the message popup) rather than asking to quit behind it.
        if (main) UpdateRewardButtons();
        // Back from an open road menu closes it, as a click outside does, instead of asking to quit over it.
        if (main && Input.GetKeyDown(KeyCode.Escape) && themeMenu is not null && themeMenu.activeSelf && !PopupDialog.anInstanceIsActive)
        {
            themeMenu.SetActive(false);
            Gamepad.SetCurrentlySelected(themeButton);
        }
        else if (main && Input.GetKeyDown(KeyCode.Escape) && reallyQuitDialog is { } dialog && !dialog.gameObject.activeSelf && !PopupDialog.anInstanceIsActive) dialog.Show();
        // For a menu not opened by the pointer: once the controller's focus is on none of its
        // buttons, it closes.
        if (Gamepad.UsingGamepad() && themeMenu is not null && themeMenu.activeSelf && !themeMenuByPointer)
        {
            var selected = Gamepad.GetCurrentlySelected();
            if (selected is null || !themeMenuButtons.Exists(b => b.gameObject == selected)) themeMenu.SetActive(false);
        }
        // Handlers come first, so that a pending link finds them registered.
        RegisterDeeplinkHandlers();
        DeepLinks.DoDeepPendingDeeplinks();
        // The title gives way to an open pack contents screen by switching itself off; OnDisable
        // then drops its handlers.
        if (packContentsScreen is not null && packContentsScreen.activeSelf) gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // A release anywhere closes an open menu; the frame that opened it is left out through
        // themeMenuOpening.
        if (themeMenu is not null && themeMenu.activeSelf && !themeMenuOpening)
        {
            bool touchEnded = Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended;
            if (touchEnded || Input.GetMouseButtonUp(0)) themeMenu.SetActive(false);
        }
        themeMenuOpening = false;
    }

    /// <summary>
    /// The static constructor runs before the first use of a static field, so the reset is
    /// registered before there is anything to reset.
    /// </summary>
    static StartScreen() => ProcessState.Register(typeof(StartScreen), ResetStatics);

    private static void ResetStatics()
    {
        bDeeplinksRegistered = false;
        manualThemeChange = false;
        onEasterEggHatched = null;
        showSplash = true;
    }
}
