/*
 * Follows the coin present from the end of a run to the next screen, and checks its timing, its
 * worth and the coins it adds. The tests end a run through the fixture, open the present, and step
 * frames until the box reports itself collected. Time between presents passes only by moving the
 * fixture's clock, so six hours cost no frames. The total decides what comes next: the prize
 * screen if it covers a prize, otherwise the game-over screen.
 */
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Tests.Screens;

/// <summary>The coin present at the end of a run, headless, on a test clock.</summary>
[Collection("Runtime")]
public sealed class CoinPresentScreenTests : RewardScreenFixture
{
    [Fact]
    public void The_first_present_comes_at_once_then_every_six_hours_and_its_burst_ends_once()
    {
        LoadGameScene();
        int finished = 0;
        void Count() => finished++;
        // The event is static and would hold this handler after the test, so the finally block
        // takes it off even when an assertion fails.
        CoinBlinger.onFinishedBling += Count;
        try
        {
            EndRun();
            Assert.Equal(HUDManager.Screen.PresentCollect, hud.currentScreen);
            var screen = Screen<CoinPresentScreen>(HUDManager.Screen.PresentCollect);
            Assert.NotNull(screen.present);

            Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
            Assert.True(screen.collecting);
            // A second press while the box opens does nothing.
            screen.CollectPresent();
            Assert.True(screen.collecting && !screen.collected);
            Assert.True(StepUntil(() => screen.collected, 120), "the box never opened");
            Assert.Equal(25, GameData.GetTotalCoinCount());
            Assert.Equal("You got 25 coins!", Shown(HUDManager.Screen.PresentCollect, "RewardBanner/Root/Text"));
            Assert.True(screen.rewardBanner!.gameObject.activeSelf);
            Assert.False(screen.prizeBanner!.gameObject.activeSelf);

            Assert.True(StepUntil(() => finished > 0, 300), "the coins never landed");
            // Another 60 frames give a second ending the chance to show up; without them the count
            // of one would prove little.
            Runtime.RunFrames(60, Step);
            Assert.Equal(1, finished);
            Assert.Equal(25, CommonScreen.instance!.coinCount);
            Assert.Equal(Vector3.One, screen.coinIcon!.localScale);

            // The same button that opened the box now leaves the screen, because the present has
            // been collected.
            Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
            Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
            Assert.Null(screen.present);
            Assert.Equal((25, 1), Saved(() => (GameData.GetTotalCoinCount(), GameData.GetPresentsCollected())));
        }
        finally
        {
            CoinBlinger.onFinishedBling -= Count;
        }

        // The next run's end: no present a second before six hours have passed, the present at six hours.
        now = now.AddHours(6).AddSeconds(-1);
        EndRun();
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
        now = now.AddSeconds(1);
        EndRun();
        Assert.Equal(HUDManager.Screen.PresentCollect, hud.currentScreen);
        Assert.NotNull(Screen<CoinPresentScreen>(HUDManager.Screen.PresentCollect).present);
    }

    /// <summary>
    /// The rows lie around the price. Before any prize it is 50, so 0 + 25 coins fall short and 25
    /// + 25 just reach it; after a first prize it is 25, which 10 + 15 just reach.
    /// </summary>
    [Theory]
    [InlineData(false, 25, 0, HUDManager.Screen.GameOver)]
    [InlineData(false, 25, 25, HUDManager.Screen.Prize)]
    [InlineData(true, 15, 10, HUDManager.Screen.Prize)]
    public void A_present_worth_its_value_offers_the_prize_when_the_coins_cover_one(bool hadPrize, int worth, int coinsBefore, HUDManager.Screen next)
    {
        LoadGameScene();
        GameData.SetUnlockedFirstCostumeOrVehicle(hadPrize);
        GameData.AddPresentCoins(coinsBefore);
        // Stamps a first present, so the one opened below is the second and the count ends at 2.
        // The seven hours added next make it due.
        GameData.SetPresentCollected();
        now = now.AddHours(7);
        EndRun();
        var screen = Screen<CoinPresentScreen>(HUDManager.Screen.PresentCollect);
        screen.CollectPresent();
        Assert.True(StepUntil(() => screen.collected, 120));
        Assert.Equal(coinsBefore + worth, GameData.GetTotalCoinCount());
        Assert.Equal(2, GameData.GetPresentsCollected());
        bool offered = next == HUDManager.Screen.Prize;
        Assert.Equal(offered, screen.prizeBanner!.gameObject.activeSelf);
        Assert.Equal(!offered, screen.rewardBanner!.gameObject.activeSelf);
        if (!offered)
        {
            Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
            Assert.Equal(next, hud.currentScreen);
            return;
        }
        // With the prize on offer, controller navigation has to start on the prize button.
        Assert.Same(screen.prizeBanner.Find(CoinPresentScreen.PrizeButtonPath)!.GetComponent<Button>(), Velkin.Game.UI.Gamepad.GetFirstButtonForNavigation());
        Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.PrizeBannerPath + "/" + CoinPresentScreen.PrizeButtonPath);
        Assert.Equal(next, hud.currentScreen);
        string price = (hadPrize ? 25 : 50).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(price, Shown(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/RewardCar/Button/" + PrizeScreen.CarPricePath));
        Assert.Equal(price, Shown(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/RewardCostume/Button/" + PrizeScreen.CostumePricePath));
    }
}
