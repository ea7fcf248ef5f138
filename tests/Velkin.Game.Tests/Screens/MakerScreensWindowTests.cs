/*
 * Walks one window through the title, settings, maker's page, games service, leaderboards and
 * sign-up dialog in a single test. Each stop runs some frames so the screen can settle, then is
 * photographed. Wording is checked on the live Text components, while a few colours are sampled
 * from the photograph itself. The steps share one HUD and build on each other, so their order
 * matters.
 */
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Content.Screens;

namespace Velkin.Game.Tests.Screens;

/// <summary>The maker's page, the games-service corner and screen, and the leaderboards shell, photographed at 1280×720.</summary>
[Collection("Window")]
public sealed class MakerScreensWindowTests : GameWindowFixture
{
    public MakerScreensWindowTests(WindowFixture window) : base(window) { }

    /// <summary>
    /// Looked up at each use, so it cannot hold on to a HUD from before the scene was booted.
    /// </summary>
    private static HUDManager hud => HUDManager.instance!;

    /// <summary>
    /// Inactive objects, disabled components and blank strings are left out. Transparency is not
    /// looked at, so a text faded to nothing still counts as shown.
    /// </summary>
    private static string[] Texts(GameObject root) =>
        root.GetComponentsInChildren<Text>(false).Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text).ToArray();

    /// <summary>
    /// Each expected text must equal a whole Text component: "1." is not found inside "1. Ada". On
    /// failure the message lists everything that was shown.
    /// </summary>
    private static void AssertShows(GameObject root, params string[] texts)
    {
        var shown = Texts(root);
        foreach (string text in texts) Assert.True(shown.Contains(text), $"{root.name} does not show \"{text}\" (shows: {string.Join(" | ", shown)})");
    }

    /// <summary>
    /// Blue must be strong and clearly above red: (40, 90, 200) passes, while the pale (180, 200,
    /// 230) fails because 230 is not above 240. Green is not considered.
    /// </summary>
    private static bool Blue(Color32 c) => c.b > 150 && c.b > c.r + 60;

    [WindowFact]
    public void Makers_page_games_service_screen_and_leaderboards_in_a_1280x720_window()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);
        var title = Photograph("maker-title-corner");
        AssertShows(hud.GetScreenObject(HUDManager.Screen.Start)!, "SIGN IN", "Not signed in");
        // Heights count up from the bottom edge, so 30 to 80 is a strip low in the window. Only
        // red and green must be dark, which lets a dark blue pass as well.
        Assert.True(Share(title, 1000, 30, 1240, 80, c => c.r < 60 && c.g < 60) > 0.3f, "the sign-in pill is not at the bottom right");

        hud.GoToScreen(HUDManager.Screen.Settings);
        Runtime.RunFrames(5, Step);
        var settings = hud.GetScreenObject(HUDManager.Screen.Settings)!;
        AssertShows(settings, "More games");
        Photograph("maker-settings");
        // Pressing the button instead of calling GoToScreen tests its wiring too; the HUD's
        // current screen then proves where it led.
        settings.transform.Find(SettingsScreenBuilder.MoreGamesPath)!.GetComponent<Button>()!.onClick.Invoke();
        Runtime.RunFrames(10, Step);
        Assert.Equal(HUDManager.Screen.Tarvex, hud.currentScreen);
        var maker = Photograph("maker-page");
        AssertShows(hud.GetScreenObject(HUDManager.Screen.Tarvex)!, "MORE GAMES", "Sky Hop", "Tide Pool", "Brick Fall", "Moon Rally", "Twitter", "Facebook", "BACK");
        Assert.True(Share(maker, 180, 330, 420, 520, Blue) > 0.3f, "the first game's card is not blue at the left");

        hud.GoToScreen(HUDManager.Screen.PlayGames);
        Runtime.RunFrames(10, Step);
        Photograph("maker-games-service");
        AssertShows(hud.GetScreenObject(HUDManager.Screen.PlayGames)!, "GAMES SERVICES", "BACK");

        // Nothing in the game shows the leaderboards; the test opens it over the title with three published runs.
        hud.GoToScreen(HUDManager.Screen.Start);
        var board = hud.transform.Find(LeaderboardsScreenBuilder.ScreenName)!.gameObject;
        board.SetActive(true);
        var screen = LeaderboardsScreen.instance!;
        screen.leaderboardsDialog!.Show();
        // The spinner is switched on by hand so that it stands in the photograph.
        screen.spinnerTransform!.gameObject.SetActive(true);
        var item = new LeaderboardsScreen.LeaderboardItem(board.transform.Find(LeaderboardsScreenBuilder.PanelPath)!, () => { });
        // Zero-based ranks 0 to 2 must appear as "1." to "3.", and the distances as whole metres.
        item.Fill([new() { name = "Ada", distance = 2412f, rank = 0 }, new() { name = "Bo", distance = 1876f, rank = 1 }, new() { name = "Cy", distance = 903f, rank = 2 }]);
        LeaderboardsScreen.DisplayFeedbackText("Scores updated");
        Runtime.RunFrames(30, Step);
        Photograph("maker-leaderboards");
        AssertShows(board, "LEADERBOARDS", "Longest throws", "1.", "Ada", "2412m", "3.", "Cy", "903m", "Scores updated", "CONNECT ACCOUNT");

        // The sign-up dialog: a click on the field, a name typed with a mark it may not hold, its caret after it.
        screen.leaderboardsDialog.Dismiss();
        screen.signUpDialog!.Show();
        // These frames cover both the leaderboards dialog closing and the sign-up dialog opening.
        Runtime.RunFrames(20, Step);
        var field = screen.nameInputField!;
        AssertShows(screen.signUpDialog.gameObject, Translation.Get("leaderboards.name"));
        VirtualInput.drivesWindow = true;
        try
        {
            SelectionInput.Click(field.GetComponent<RectTransform>()!);
            Assert.True(field.isFocused, "a click on the name field did not give it the keyboard");
            VirtualInput.Type("Ada Love/lace");
            Runtime.RunFrames(12, Step);
        }
        finally
        {
            // The input state is static and outlives the test, so it is reset even when an
            // assertion fails; otherwise held keys could reach the next window test.
            VirtualInput.ReleaseAll();
            VirtualInput.drivesWindow = false;
        }
        Photograph("leaderboards-sign-up");
        // The slash is dropped during typing and the letters after it still arrive, so 13 typed
        // characters leave 12.
        Assert.Equal("Ada Lovelace", field.text);
        Assert.True(field.caret!.enabled, "no caret in the focused field");
        AssertShows(screen.signUpDialog.gameObject, "Ada Lovelace", "SUBMIT");
    }
}
