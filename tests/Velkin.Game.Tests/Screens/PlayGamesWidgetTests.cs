/*
 * Loads the game scene and checks which of the widget's two buttons the title shows to a
 * signed-out player, to one whose sign-in goes unanswered and to a signed-in one. Each test takes
 * the live widget from Widget(), invokes the buttons' click events directly and, where the scene
 * needs time to react, steps frames. The sign-in state lives in static members of
 * GameCenter_GPGSManager, which the signed-in test sets by hand in place of a real sign-in.
 */
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Screens;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>The games-service corner of the title and the screen its player button opens.</summary>
[Collection("Runtime")]
public sealed class PlayGamesWidgetTests : RunFixture
{
    private static PlayGamesWidget Widget()
    {
        LoadGameScene();
        Runtime.RunFrames(2, Step);
        Assert.Equal(HUDManager.Screen.Start, HUDManager.instance!.currentScreen);
        return PlayGamesWidget.instance!;
    }

    [Fact]
    public void Signed_out_the_title_offers_sign_in_and_pressing_it_only_disables_it()
    {
        var widget = Widget();
        Assert.True(widget.signInButtonXform!.gameObject.activeInHierarchy);
        Assert.False(widget.userButtonXform!.gameObject.activeSelf);
        Assert.Equal("Not signed in", widget.signInButtonXform.Find("Status")!.GetComponent<Text>()!.text);
        Assert.True(GameCenter_GPGSManager.hasSignInListeners);

        widget.signInButton!.onClick.Invoke();
        Runtime.RunFrames(30, Step);
        Assert.False(widget.signInButton.IsInteractable());
        // Thirty frames after the press the manager is neither signed in nor pending, so those
        // flags can't tell that sign-in was pressed; the disabled button shows it.
        Assert.False(GameCenter_GPGSManager.UserSignedIn || GameCenter_GPGSManager.SignInPending);
        Assert.True(widget.signInButtonXform.gameObject.activeSelf);
        Assert.False(widget.userButtonXform.gameObject.activeSelf);
        Assert.False(PlayGamesPlatform.created);
        Assert.Equal(HUDManager.Screen.Start, HUDManager.instance!.currentScreen);

        PlayGamesWidget.EnableInteraction(true);
        Assert.True(widget.signInButton.IsInteractable());
    }

    /// <summary>
    /// The sign-in that never answers keeps its button greyed on the title that a restart makes again, as on the title
    /// it was pressed on: a widget made anew does not offer the dead button once more.
    /// </summary>
    [Fact]
    public void A_pressed_sign_in_stays_greyed_on_the_title_a_restart_brings_back()
    {
        var widget = Widget();
        Assert.True(widget.signInButton!.IsInteractable());
        widget.signInButton.onClick.Invoke();
        Runtime.RunFrames(5, Step);

        GameManager.instance!.Restart(noAd: true, changeTheme: false, noFade: true);
        // The old title is already on the Start screen, so waiting for that screen alone could
        // pass at once; a widget object other than the first proves the scene was made again.
        Assert.True(Runtime.RunUntil(() => PlayGamesWidget.instance is { } again && again && !ReferenceEquals(again, widget)
            && HUDManager.instance is { currentScreen: HUDManager.Screen.Start }, 60 * 20, Step), "the title did not come back");
        Runtime.RunFrames(5, Step);
        var renewed = PlayGamesWidget.instance!;
        Assert.True(renewed.signInButtonXform!.gameObject.activeInHierarchy);
        Assert.False(renewed.signInButton!.IsInteractable(), "the title made again offers the unanswered sign-in once more");
    }

    [Fact]
    public void A_signed_in_player_gets_the_player_button_which_opens_the_games_service_screen_and_back()
    {
        var widget = Widget();
        GameCenter_GPGSManager.UserSignInComplete = true;
        GameCenter_GPGSManager.UserSignedIn = true;
        var hud = HUDManager.instance!;
        // The flags were set without telling the widget, so the test leaves the title and returns
        // before it expects the buttons to have swapped.
        hud.GoToScreen(HUDManager.Screen.Settings);
        hud.GoToScreen(HUDManager.Screen.Start);
        Assert.True(widget.userButtonXform!.gameObject.activeSelf);
        Assert.False(widget.signInButtonXform!.gameObject.activeSelf);
        Assert.True(PlayGamesPlatform.created);

        // No frame is stepped between a click and its check here, so each screen change has to
        // finish inside the click's own call.
        widget.userButton!.onClick.Invoke();
        Assert.Equal(HUDManager.Screen.PlayGames, hud.currentScreen);
        Assert.NotNull(hud.GetScreenObject(HUDManager.Screen.PlayGames)!.GetComponent<PlayGamesScreen>());
        hud.GetScreenObject(HUDManager.Screen.PlayGames)!.transform.Find(PlayGamesBuilder.BackPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(HUDManager.Screen.Start, hud.currentScreen);
    }
}
