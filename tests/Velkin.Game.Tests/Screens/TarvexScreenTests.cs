/*
 * Drives the maker's page and its neighbours inside the loaded game scene, then checks which
 * screen is current and which address was opened last. Buttons are pressed by calling their click
 * event on the object found by path, so neither the pointer nor a button's visibility plays a
 * part; keys and pad buttons go in as simulated input. A screen must be reached through the HUD
 * manager before a way back is tried, since the route taken decides where that way leads. The last
 * opened address is shared state, which some tests first set to a neutral value.
 */
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.UI;
using Velkin.Game.Content.Screens;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.Screens;

/// <summary>The maker's page in the game scene: where its ways back lead and what its buttons open.</summary>
[Collection("Runtime")]
public sealed class TarvexScreenTests : RunFixture
{
    private static HUDManager hud => HUDManager.instance!;

    private static Transform Screen(HUDManager.Screen screen) => hud.GetScreenObject(screen)!.transform;

    private static void Click(HUDManager.Screen screen, string path) => Screen(screen).Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    private static void Tap(KeyCode key) => SelectionInput.Tap(key);

    /// <summary>
    /// The pad component is added by hand once the scene is loaded, and two frames run so that it
    /// has started before a test navigates.
    /// </summary>
    private static void LoadWithPad()
    {
        LoadGameScene();
        Gamepad.instance = new GameObject("Pad").AddComponent<Gamepad>();
        Runtime.RunFrames(2, Step);
    }

    /// <summary>Opens the maker's page from <paramref name="opener"/>: from the settings through its tile.</summary>
    private static void Open(HUDManager.Screen opener)
    {
        hud.GoToScreen(opener);
        Runtime.RunFrames(2, Step);
        // Only the settings are left through their own tile; from any other opener the HUD manager
        // is sent straight to the page. Either way the opener is the screen shown just before it,
        // which the expected results build on.
        if (opener == HUDManager.Screen.Settings) Click(opener, SettingsScreenBuilder.MoreGamesPath);
        else hud.GoToScreen(HUDManager.Screen.Tarvex);
        Runtime.RunFrames(2, Step);
        Assert.Equal(HUDManager.Screen.Tarvex, hud.currentScreen);
    }

    /// <summary>
    /// The two ways back differ when the opener is the game-over screen: the page's own button ends
    /// on the settings, while escape or the pad's button returns to the game-over screen. From the
    /// settings both rules would give the same answer, so those rows alone could not tell them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(HUDManager.Screen.GameOver, false, "button", HUDManager.Screen.Settings)]
    [InlineData(HUDManager.Screen.GameOver, false, "escape", HUDManager.Screen.GameOver)]
    [InlineData(HUDManager.Screen.GameOver, false, "pad action", HUDManager.Screen.GameOver)]
    [InlineData(HUDManager.Screen.Settings, false, "escape", HUDManager.Screen.Settings)]
    [InlineData(HUDManager.Screen.Settings, true, "escape", HUDManager.Screen.Settings)]
    [InlineData(HUDManager.Screen.GameOver, true, "pad action", HUDManager.Screen.GameOver)]
    public void On_screen_back_leads_to_the_settings_and_the_controller_back_to_the_screen_before(HUDManager.Screen opener, bool viaCredits, string press, HUDManager.Screen expected)
    {
        LoadWithPad();
        Open(opener);
        if (viaCredits)
        {
            // The detour makes the credits the screen shown last before the page, yet the expected
            // screen stays the opener. A way back that merely returned to the previous screen
            // would end on the credits and fail here.
            hud.GoToScreen(HUDManager.Screen.Credits);
            Runtime.RunFrames(2, Step);
            hud.GoToScreen(HUDManager.Screen.Tarvex);
            Runtime.RunFrames(2, Step);
        }
        switch (press)
        {
            case "button":
                Click(HUDManager.Screen.Tarvex, TarvexScreen.BackPath);
                break;
            case "escape":
                Tap(KeyCode.Escape);
                break;
            default:
                // A game controller's action button, the one that presses buttons elsewhere, also leaves this page.
                VirtualInput.SetJoystickNames("Xbox Wireless Controller");
                // One frame passes with the controller's name set before its button goes down, so
                // the press comes from a pad that is already listed.
                Runtime.Frame(Step);
                Tap(KeyCode.JoystickButton0);
                break;
        }
        Assert.Equal(expected, hud.currentScreen);
    }

    [Fact]
    public void Settings_opened_from_the_title_still_return_there_after_the_makers_page()
    {
        LoadWithPad();
        hud.GoToScreen(HUDManager.Screen.Settings);
        Runtime.RunFrames(2, Step);
        Click(HUDManager.Screen.Settings, SettingsScreenBuilder.MoreGamesPath);
        Click(HUDManager.Screen.Tarvex, TarvexScreen.BackPath);
        // No frame runs between the click and this check, so the screen has to change within the
        // click itself.
        Assert.Equal(HUDManager.Screen.Settings, hud.currentScreen);
        // The visit to the maker's page must not replace what the settings remember: their own
        // back button still leads to the title, not to the page just left.
        Click(HUDManager.Screen.Settings, SettingsScreen.BackPath);
        Assert.Equal(HUDManager.Screen.Start, hud.currentScreen);
    }

    [Fact]
    public void Each_layout_opens_the_games_and_social_pages_and_an_unknown_game_opens_nothing()
    {
        LoadGameScene();
        string landscapeList = TarvexScreen.LandscapePath + "/" + TarvexScreen.ListPath;
        // A game the screen does not know, with its button below a switched-off twin.
        var unknown = new GameObject("oldgame", Screen(HUDManager.Screen.Tarvex).Find(landscapeList)!);
        var hidden = new GameObject("Hidden", unknown.transform);
        hidden.AddComponent<Button>();
        hidden.SetActive(false);
        // The working button comes second, so a search that took the first child without looking
        // at its active state would bind the hidden twin. Both are in place before the page opens.
        new GameObject("Shown", unknown.transform).AddComponent<Button>();
        hud.GoToScreen(HUDManager.Screen.Tarvex);
        Runtime.RunFrames(2, Step);

        // Both layouts are walked in one screen size. A lookup by path also finds inactive
        // children, and the click event is raised directly, so the layout not on show is tested as
        // well.
        foreach (string layout in new[] { TarvexScreen.LandscapePath, TarvexScreen.PortraitPath })
        {
            string list = layout + "/" + TarvexScreen.ListPath;
            foreach (string code in TarvexScreen.GameCodes)
            {
                Click(HUDManager.Screen.Tarvex, list + "/" + code + "/Button");
                Assert.Equal(TarvexScreen.GamePage(code), Application.lastOpenedUrl);
            }
            Click(HUDManager.Screen.Tarvex, layout + "/" + TarvexScreen.TwitterPath);
            Assert.Equal(TarvexScreen.twitterURL, Application.lastOpenedUrl);
            Click(HUDManager.Screen.Tarvex, layout + "/" + TarvexScreen.FacebookPath);
            Assert.Equal(TarvexScreen.facebookURL, Application.lastOpenedUrl);
        }

        // The loop ended on a social page's address. Replacing it with a neutral one lets the
        // check after the click tell that nothing was opened.
        Application.OpenURL("about:blank");
        Click(HUDManager.Screen.Tarvex, landscapeList + "/oldgame/Shown");
        Assert.Equal("about:blank", Application.lastOpenedUrl);
        // One listener shows that the button was bound and that its handler ran without opening a
        // page; without this check, an unbound button would pass too.
        Assert.Equal(1, unknown.transform.Find("Shown")!.GetComponent<Button>()!.onClick.listenerCount);
        Assert.Equal(0, hidden.GetComponent<Button>()!.onClick.listenerCount);
        Assert.Equal(HUDManager.Screen.Tarvex, hud.currentScreen);
    }

    /// <summary>
    /// Values 0 to 2 each have a page, while 3 and -1 lie just past either end of the table and
    /// must return false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, true, "/facebook")]
    [InlineData(1, true, "/twitter")]
    [InlineData(2, true, "/instagram")]
    [InlineData(3, false, null)]
    [InlineData(-1, false, null)]
    public void Social_pages_open_by_network_and_values_outside_the_table_open_nothing(int network, bool opened, string? page)
    {
        Application.OpenURL("about:blank");
        Assert.Equal(opened, TarvexSocialMedia.Open((TarvexSocialMedia.Network)network));
        // For network 1 the address is the project page followed by "/twitter"; for 3 the neutral
        // address set above must still stand.
        Assert.Equal(page is null ? "about:blank" : TarvexSocialMedia.PROJECT_PAGE + page, Application.lastOpenedUrl);
        Assert.True(TarvexSocialMedia.PrivacyPage());
        Assert.Equal(TarvexSocialMedia.PRIVACY_URL, Application.lastOpenedUrl);
        Assert.False(RatingDialog.available);
    }
}
