using Velkin.Game.Run;
using Velkin.Game.UI;

namespace Velkin.Game.Content;

/// <summary>
/// The game scene's screens until the real ones exist: a title that starts the run, the run display with
/// the distance, pause, and a crash screen that restarts. Action (Enter, Space, pad A, a tap) goes on,
/// back (Escape, pad B) pauses.
/// </summary>
public sealed class PlaceholderScreens : Behaviour
{
    public const string StartScreenName = "StartScreen";
    public const string GameScreenName = "GameScreen";
    public const string PauseScreenName = "PauseScreen";
    public const string CrashedScreenName = "CrashedScreen";
    public const string ScreenshotScreenName = "ScreenshotScreen";

    /// <summary>Real seconds the crash screen waits before it takes a restart, so the crash can be seen.</summary>
    public float restartDelay = 1f;

    public GameObject? startScreen;
    public GameObject? gameScreen;
    public GameObject? pauseScreen;
    public GameObject? crashedScreen;
    public Text? distanceLabel;

    private float crashedAt = -1f;
    private bool leaving;

    public static void Build(Transform canvas)
    {
        var screens = canvas.gameObject.AddComponent<PlaceholderScreens>();
        screens.startScreen = Screen(canvas, StartScreenName, "VELKIN", "Press Enter to drive", true);
        screens.gameScreen = Screen(canvas, GameScreenName, "", "Arrows steer - Escape pauses", false);
        screens.distanceLabel = SceneParts.Label(screens.gameScreen.transform, "Distance", new Vector2(0.5f, 0.92f), Vector2.Zero, new Vector2(500f, 60f), "0 m", 40, Color.white);
        screens.pauseScreen = Screen(canvas, PauseScreenName, "Paused", "Enter resumes", false);
        screens.crashedScreen = Screen(canvas, CrashedScreenName, "Crashed!", "Press Enter to drive again", false);
        TimeButton(screens.crashedScreen.transform, "SlowButton", "Slow", new Vector2(-220f, 90f), TimeControlButton.Direction.Slow);
        TimeButton(screens.crashedScreen.transform, "FastButton", "Fast", new Vector2(220f, 90f), TimeControlButton.Direction.Fast);
        var again = PanelButton(screens.crashedScreen.transform, "AgainButton", "Drive again", new Vector2(0f, 90f), UiPalette.Accept);
        again.gameObject.AddComponent<Button>().onClick.AddListener(screens.RestartFromCrash);
        Screen(canvas, ScreenshotScreenName, "", "", false);
    }

    /// <summary>A labelled panel near the bottom of a screen, offset from its middle.</summary>
    private static RectTransform PanelButton(Transform screen, string name, string label, Vector2 offset, Color color)
    {
        var rect = SceneParts.Rect(screen, name, new Vector2(0.5f, 0f), offset, new Vector2(180f, 64f));
        rect.gameObject.AddComponent<Image>().color = color;
        SceneParts.Label(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 64f), label, 28, UiPalette.Text);
        return rect;
    }

    private static void TimeButton(Transform screen, string name, string label, Vector2 offset, TimeControlButton.Direction direction) =>
        PanelButton(screen, name, label, offset, UiPalette.Button).gameObject.AddComponent<TimeControlButton>().direction = direction;

    private void RestartFromCrash()
    {
        if (leaving || GameManager.instance is not { } gm || !gm) return;
        leaving = true;
        gm.Restart(false, true, false);
    }

    private static GameObject Screen(Transform canvas, string name, string title, string hint, bool active)
    {
        var screen = SceneParts.Fill(canvas, name).gameObject;
        if (title.Length > 0) SceneParts.Label(screen.transform, "Title", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 100f), title, 72, Color.white);
        if (hint.Length > 0) SceneParts.Label(screen.transform, "Hint", new Vector2(0.5f, title.Length > 0 ? 0.45f : 0.06f), Vector2.Zero, new Vector2(900f, 50f), hint, 30, new Color(1f, 1f, 1f, 0.85f));
        screen.SetActive(active);
        return screen;
    }

    protected override void Update()
    {
        if (leaving || GameManager.instance is not { } gm || !gm) return;
        // The keys are read directly as well: the controller layer maps the keyboard only once it is the device in use.
        bool keyAction = Gamepad.GetButtonDown(Gamepad.Button.ACTION)
            || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space);
        bool action = keyAction || Input.GetMouseButtonDown(0);
        bool back = Gamepad.GetButtonDown(Gamepad.Button.BACK) || Input.GetKeyDown(KeyCode.Escape);
        var vehicle = gm.playerVehicle;
        bool ended = vehicle is not null && vehicle && (vehicle.crashed || vehicle.cliffed);

        // The intro cutscene has the screen to itself, and a press there is its skip, not a second start.
        if (Cutscene.instance is { playing: true } cutscene && cutscene)
        {
            Show(null);
            return;
        }
        if (GameManager.introMode && !GameManager.gameStarted)
        {
            Show(startScreen);
            if (action) gm.StartGameIntro();
            return;
        }
        if (!GameManager.gameStarted) return;
        if (ended)
        {
            if (crashedAt < 0f) crashedAt = Time.unscaledTime;
            Show(crashedScreen);
            // The mouse has the screen's buttons here, so only the keys and the pad restart.
            if (keyAction && Time.unscaledTime - crashedAt >= restartDelay) RestartFromCrash();
            return;
        }
        if (gm.paused)
        {
            Show(pauseScreen);
            if (action || back) gm.Pause();
            return;
        }
        Show(gameScreen);
        if (distanceLabel is not null && vehicle is not null && vehicle)
            distanceLabel.text = $"{MathF.Max(0f, (vehicle.rBody?.position ?? vehicle.transform.position).Z - gm.startPos.Z):0} m";
        if (back) gm.Pause();
    }

    private void Show(GameObject? screen)
    {
        foreach (var s in new[] { startScreen, gameScreen, pauseScreen, crashedScreen })
            if (s is not null && s && s.activeSelf != (s == screen)) s.SetActive(s == screen);
    }
}
