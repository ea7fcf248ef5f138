/*
 * Plays a run from the title into a barrier, then uses key taps alone to move from the restart
 * button to the prize button and open the prize screen. The saved coins start just short of a
 * prize, so the button is disabled at first and turns ready when the reward lands. The walk begins
 * only after that, because the test is about a button that becomes reachable on a screen already
 * open.
 */
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Screens;

/// <summary>The prize banner that comes ready on the game-over screen, once a coin reward has landed, is reached with the keys.</summary>
[Collection("Runtime")]
public sealed class PrizeBannerReachedByKeysTests : TitleRunFixture
{
    [Fact]
    public void A_prize_banner_made_ready_by_the_best_distance_coins_is_reached_from_drive_again_and_opens_the_prize_screen()
    {
        // 45 coins: five short of the first prize until the new best's ten coins land.
        var vehicle = DriveFromTitle(static () =>
        {
            GameData.SetPresentCollected();
            GameData.AddPresentCoins(45);
            // A best of 5 is low enough for this drive to beat, which brings the total to 45 + 10
            // = 55, past the 50 needed.
            GameData.current!.travelledDistanceMax = 5f;
        });
        CrashIntoBarrier(vehicle, 40f);
        WaitForScreen(HUDManager.Screen.GameOver, 60 * 30);
        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        var restart = screen.transform.Find(GameOverScreen.RestartButtonPath)!.GetComponent<Button>()!;
        var prize = screen.prizeClaimButton!;
        Assert.True(StepUntil(() => restart.IsInteractable(), 60 * 5), "the screen never took input");
        Assert.False(prize.IsInteractable(), "the prize was ready before the reward landed");
        Assert.True(StepUntil(() => prize.IsInteractable() && !CoinBlinger.instance!.blinging, 60 * 8), "the reward never made the prize ready");
        Runtime.RunFrames(10, Step);

        var system = EventSystem.current!;
        Assert.Same(restart.gameObject, system.currentSelectedGameObject);
        var walked = new List<string>();
        // Other controls may lie between the two buttons, so up to five taps are allowed, and the
        // names passed go into the failure message.
        for (int i = 0; i < 5 && system.currentSelectedGameObject != prize.gameObject; i++)
        {
            SelectionInput.Tap(KeyCode.UpArrow);
            Runtime.RunFrames(12, Step);
            walked.Add(system.currentSelectedGameObject?.name ?? "nothing");
        }
        Assert.True(system.currentSelectedGameObject == prize.gameObject, "up from drive again went " + string.Join(" > ", walked));

        SelectionInput.Tap(KeyCode.Return);
        Runtime.RunFrames(10, Step);
        Assert.Equal(HUDManager.Screen.Prize, hud.currentScreen);
    }
}
