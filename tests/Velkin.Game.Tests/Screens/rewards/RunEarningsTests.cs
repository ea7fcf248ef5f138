using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Stage = Velkin.Game.Screens.Rewards.PrizeScreenCameraController;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// What a run begun from the title earns reaches the save record once, whichever way the player leaves it: through
/// the game-over screen, the present, the prize, the gift, or by quitting; and the coin counters a player reads agree
/// with the record, whatever the run's last frames took.
/// </summary>
[Collection("Runtime")]
public sealed class RunEarningsTests : TitleRunFixture
{
    private DateTime now = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    public RunEarningsTests() => TestClock.Use(() => now);

    private static T Screen<T>(HUDManager.Screen screen) where T : Component => hud.GetScreenObject(screen)!.GetComponent<T>()!;

    private static void Click(HUDManager.Screen screen, string path)
    {
        var button = hud.GetScreenObject(screen)!.transform.Find(path)!.GetComponent<Button>()!;
        // A screen's entrance holds its buttons for a moment, as it does for a player.
        Assert.True(StepUntil(() => button.isActiveAndEnabled && button.IsInteractable(), 120), $"{screen}/{path} cannot be pressed");
        button.onClick.Invoke();
    }

    private static IEnumerable<CoinPickup> CoinsAhead(float z) =>
        EngineObject.FindObjectsOfType<CoinPickup>().Where(c => c.gameObject.activeInHierarchy && c.transform.position.Z > z + 3f);

    /// <summary>
    /// Keeps to the road by the arrow keys as a player would, with the coins laid ahead put in the car's way, until
    /// the run holds <paramref name="count"/>.
    /// </summary>
    private static void CollectCoins(Vehicle vehicle, int count)
    {
        var body = vehicle.rBody!;
        using var pilot = new Pilot(4701);
        pilot.afterFrame = () =>
        {
            foreach (var coin in CoinsAhead(body.position.Z).Take(count - GameData.coinsCollected))
                coin.transform.position = body.position;
        };
        for (int i = 0; i < 150 && GameData.coinsCollected < count && !vehicle.crashed; i++) pilot.FollowRoadFor(vehicle, 20);
        Assert.True(count == GameData.coinsCollected, $"{GameData.coinsCollected} coins after {GameData.travelledDistance} m, crashed {vehicle.crashed}");
    }

    /// <summary>Frames until the end screen the crash leads to; the run's distance as it stood while the crash screen showed.</summary>
    private static float RunToEndScreen()
    {
        float travelled = float.NaN;
        for (int f = 0; f < 60 * 30 && hud.currentScreen is not (HUDManager.Screen.GameOver or HUDManager.Screen.PresentCollect or HUDManager.Screen.GiftCollect); f++)
        {
            travelled = GameData.travelledDistance;
            Runtime.Frame(Step);
        }
        Assert.True(hud.currentScreen is HUDManager.Screen.GameOver or HUDManager.Screen.PresentCollect or HUDManager.Screen.GiftCollect, $"no end screen (on {hud.currentScreen})");
        return travelled;
    }

    /// <summary>Frames until the crash screen shows, and a second on it; the run's distance then.</summary>
    private static float OnTheCrashScreen()
    {
        WaitForScreen(HUDManager.Screen.Crashed, 60);
        Runtime.RunFrames(60, Step);
        Assert.Equal(HUDManager.Screen.Crashed, hud.currentScreen);
        return GameData.travelledDistance;
    }

    /// <summary>The next game scene's title after a way out through the bridge.</summary>
    private static void WaitForNextTitle(GameManager left) =>
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != left && GameManager.introMode, 60 * 20), "the game never came back to its title");

    private static (int coins, float travelled, float best, int runsCounted) Record()
    {
        var r = GameData.current!;
        return (r.coinsCollectedTotal, r.travelledDistanceTotal, r.travelledDistanceMax, -(r.trialOfferRunsTilNext + r.trialRunsRemaining));
    }

    private static (int coins, float travelled, float best, int runsCounted) SavedRecord()
    {
        var kept = GameData.current;
        GameData.current = null;
        Assert.True(GameData.Load());
        var saved = Record();
        GameData.current = kept;
        return saved;
    }

    /// <summary>A coin of the road laid where <paramref name="body"/> is: the wreck or the thrown driver takes it within a frame or two.</summary>
    private static void CoinOnto(Rigidbody body)
    {
        int before = GameData.GetTotalCoinCount();
        var coin = CoinsAhead(body.position.Z - 60f).First();
        Assert.True(StepUntil(() =>
        {
            if (coin.gameObject.activeInHierarchy) coin.transform.position = body.position;
            return !coin.gameObject.activeInHierarchy;
        }, 10), "the coin was never taken");
        Assert.True(GameData.GetTotalCoinCount() > before, "the coin added nothing");
    }

    private static int Counter() => int.Parse(CommonScreen.instance!.coinsLabel!.text, CultureInfo.InvariantCulture);

    /// <summary>The coin balance the save file holds, without the run's own figures (which the total counts until they are merged).</summary>
    private static int SavedCoins()
    {
        var kept = GameData.current;
        GameData.current = null;
        Assert.True(GameData.Load());
        int saved = GameData.GetTotalCoinCount() - GameData.coinsCollected;
        GameData.current = kept;
        return saved;
    }

    /// <summary>Frames until no coin flies to the counter any more and the best reward, if shown, has been paid and has landed.</summary>
    private static void UntilTheCoinsHaveLanded()
    {
        Runtime.RunFrames(90, Step);
        Assert.True(StepUntil(() => CoinBlinger.instance is not { } b || !b || (b.activeCoins == 0 && !b.blinging), 600), "coins still fly");
        Runtime.RunFrames(30, Step);
    }

    [Fact]
    public void A_new_players_first_run_through_the_present_and_a_prize_taken_into_use_keeps_its_coins_and_best()
    {
        var vehicle = DriveFromTitle();
        Assert.True(GameData.IsNewSaveGame());
        CollectCoins(vehicle, 27);
        CrashIntoBarrier(vehicle, 40f);
        float travelled = RunToEndScreen();
        Assert.Equal(HUDManager.Screen.PresentCollect, hud.currentScreen);
        Assert.True(travelled > 20f, $"{travelled} m");

        var present = Screen<CoinPresentScreen>(HUDManager.Screen.PresentCollect);
        Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
        Assert.True(StepUntil(() => present.collected, 120), "the present never opened");
        Assert.Equal(52, GameData.GetTotalCoinCount());
        Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.PrizeBannerPath + "/" + CoinPresentScreen.PrizeButtonPath);
        Assert.Equal(HUDManager.Screen.Prize, hud.currentScreen);

        var prize = Screen<PrizeScreen>(HUDManager.Screen.Prize);
        Click(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath);
        prize.prizeScreenSystem!.GetComponent<Stage>()!.Pick(0);
        Assert.Equal(2, GameData.GetTotalCoinCount());
        Assert.True(StepUntil(() => prize.useButton!.gameObject.activeSelf, 300), "the prize was never revealed");
        var left = GameManager.instance!;
        Click(HUDManager.Screen.Prize, PrizeScreen.UsePath);
        WaitForNextTitle(left);

        Assert.Equal(2, GameData.GetTotalCoinCount());
        var record = Record();
        Assert.Equal(27, record.coins);
        Assert.InRange(record.best - travelled, -0.01f, 0.01f);
        Assert.Equal(record, SavedRecord());
        GameData.current = null;
        Assert.True(GameData.Load());
        Assert.Equal(2, GameData.GetTotalCoinCount());
        Assert.Equal(prize.selection, GameData.GetVehicle());
    }

    public enum Way
    {
        GameOverRestart,
        GameOverHome,
        // Into the race, which is then quit as it is driven.
        GameOverRaceGhost,
        PresentThenGameOverToVehicles,
        CostumePrizeWhileATrialWaits,
        GiftTakenIntoUse,
        QuitOnTheCrashScreen,
        QuitOnThePresent,
        AbandonedWhileDriving,
    }

    [Theory]
    [InlineData(Way.GameOverRestart)]
    [InlineData(Way.GameOverHome)]
    [InlineData(Way.GameOverRaceGhost)]
    [InlineData(Way.PresentThenGameOverToVehicles)]
    [InlineData(Way.CostumePrizeWhileATrialWaits)]
    [InlineData(Way.GiftTakenIntoUse)]
    [InlineData(Way.QuitOnTheCrashScreen)]
    [InlineData(Way.QuitOnThePresent)]
    [InlineData(Way.AbandonedWhileDriving)]
    public void Each_way_out_of_a_run_takes_it_into_the_record_once(Way way)
    {
        // The gift days hold a gift back for the first run of each day.
        if (way == Way.GiftTakenIntoUse) now = new DateTime(2016, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        (int coins, float travelled, float best, int runsCounted) before = default;
        var vehicle = DriveFromTitle(() =>
        {
            if (way is Way.GameOverRestart or Way.GameOverHome or Way.GameOverRaceGhost) GameData.SetPresentCollected();
            if (way == Way.CostumePrizeWhileATrialWaits)
            {
                GameData.AddCoinsByAd(30);
                GameData.ActivateTrial(3);
                GameData.current!.trialRunsRemaining = 1;
            }
            before = Record();
        });
        var left = GameManager.instance!;
        CollectCoins(vehicle, 3);
        if (way == Way.AbandonedWhileDriving)
        {
            Runtime.RunFrames(60, Step);
            float driven = GameData.travelledDistance;
            left.Pause();
            Click(HUDManager.Screen.Pause, PauseScreen.RestartPath);
            WaitForNextTitle(left);
            Runtime.Shutdown();
            Assert.True(driven > 5f, $"{driven} m");
            Assert.Equal(before, Record());
            Assert.Equal(before, SavedRecord());
            return;
        }
        CrashIntoBarrier(vehicle, 40f);
        float travelled = way == Way.QuitOnTheCrashScreen ? OnTheCrashScreen() : RunToEndScreen();

        switch (way)
        {
            case Way.GameOverRestart:
                Click(HUDManager.Screen.GameOver, GameOverScreen.RestartButtonPath);
                WaitForNextTitle(left);
                break;
            case Way.GameOverHome:
                Click(HUDManager.Screen.GameOver, GameOverScreen.HomePath);
                WaitForNextTitle(left);
                break;
            case Way.GameOverRaceGhost:
                Click(HUDManager.Screen.GameOver, GameOverScreen.GhostChallengeButtonPath);
                Assert.True(StepUntil(() => GameManager.instance is { } race && race && race != left && GameManager.gameStarted, 60 * 20), "the race never started");
                Assert.True(VelkinReplayManager.ChallengingReplay());
                Runtime.RunFrames(60, Step);
                break;
            case Way.PresentThenGameOverToVehicles:
                Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
                Assert.True(StepUntil(() => Screen<CoinPresentScreen>(HUDManager.Screen.PresentCollect).collected, 120), "the present never opened");
                Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
                Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
                Click(HUDManager.Screen.GameOver, GameOverScreen.VehicleButtonPath);
                Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == GameManager.VEHICLE_SCENE, 60 * 10), "no vehicle selection");
                break;
            case Way.CostumePrizeWhileATrialWaits:
                var present = Screen<CoinPresentScreen>(HUDManager.Screen.PresentCollect);
                Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.OpenPresentPath);
                Assert.True(StepUntil(() => present.collected, 120), "the present never opened");
                Click(HUDManager.Screen.PresentCollect, CoinPresentScreen.PrizeBannerPath + "/" + CoinPresentScreen.PrizeButtonPath);
                var prize = Screen<PrizeScreen>(HUDManager.Screen.Prize);
                Click(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CostumeButtonPath);
                prize.prizeScreenSystem!.GetComponent<Stage>()!.Pick(2);
                Assert.True(StepUntil(() => prize.useButton!.gameObject.activeSelf, 300), "the prize was never revealed");
                Assert.True(GameData.IsTrialComplete());
                Click(HUDManager.Screen.Prize, PrizeScreen.UsePath);
                Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == GameManager.VEHICLE_SCENE, 60 * 10), "no vehicle selection");
                // Paid for out of the run's coins with the rest: 30 + 3 + the present's 25, less 50.
                Assert.Equal(8, GameData.GetTotalCoinCount());
                break;
            case Way.GiftTakenIntoUse:
                Assert.Equal(HUDManager.Screen.GiftCollect, hud.currentScreen);
                var gift = Screen<GiftScreen>(HUDManager.Screen.GiftCollect);
                Click(HUDManager.Screen.GiftCollect, GiftScreen.OpenGiftPath);
                Assert.True(StepUntil(() => gift.collected && gift.accept!.gameObject.activeInHierarchy, 600), "the gift never opened");
                Click(HUDManager.Screen.GiftCollect, GiftScreen.AcceptPath);
                Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != left, 60 * 20), "the gift was not taken into use");
                break;
            case Way.QuitOnThePresent:
                Assert.Equal(HUDManager.Screen.PresentCollect, hud.currentScreen);
                break;
        }
        // Quitting last, after whichever way out, asks once more.
        Runtime.Shutdown();

        var record = Record();
        Assert.Equal(before.coins + 3, record.coins);
        Assert.InRange(record.travelled - before.travelled - travelled, -0.01f, 0.01f);
        Assert.InRange(record.best - travelled, -0.01f, 0.01f);
        Assert.Equal(before.runsCounted + 1, record.runsCounted);
        Assert.Equal(record, SavedRecord());
    }

    public enum Session
    {
        // A first run ended by CONTINUE; in the next, begun by the game-over screen's drive button, the wreck takes a
        // coin as CONTINUE is pressed and the thrown driver one after it; Escape goes home.
        ContinueThenASecondRun,
        // One run: the resting driver takes a coin a moment before the end screen comes by itself; HOME goes home.
        OneRunToItsEnd,
    }

    /// <summary>
    /// A new best with coins taken in the crash's last frames, their flight to the counter not over when the
    /// game-over screen shows, or taken after it: that screen's counter, the title's after it and the save agree.
    /// </summary>
    [Theory]
    [InlineData(Session.ContinueThenASecondRun)]
    [InlineData(Session.OneRunToItsEnd)]
    public void The_game_over_counter_the_title_after_it_and_the_saved_record_hold_the_same_coins(Session session)
    {
        bool continued = session == Session.ContinueThenASecondRun;
        var vehicle = DriveFromTitle(() =>
        {
            GameData.SetPresentCollected();
            // The reward for a new best is paid only over a best that stood before the run.
            if (!continued) GameData.current!.travelledDistanceMax = 5f;
        });
        if (continued)
        {
            CollectCoins(vehicle, 2);
            CrashIntoBarrier(vehicle, 20f);
            WaitForScreen(HUDManager.Screen.Crashed, 60);
            Click(HUDManager.Screen.Crashed, CrashScreen.EndButtonPath);
            Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
            UntilTheCoinsHaveLanded();
            Assert.Equal(GameData.GetTotalCoinCount(), Counter());
            var left = GameManager.instance!;
            Click(HUDManager.Screen.GameOver, GameOverScreen.RestartButtonPath);
            Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != left && GameManager.gameStarted, 60 * 20), "the next run never started");
            vehicle = GameManager.instance!.playerVehicle!;
        }
        float best = GameData.GetTravelledDistanceMax();
        CollectCoins(vehicle, 4);
        using (var pilot = new Pilot(4701))
            pilot.FollowRoadWhile(vehicle, () => GameData.travelledDistance < best + 20f, 60 * 30);
        CrashIntoBarrier(vehicle, 20f);
        WaitForScreen(HUDManager.Screen.Crashed, 60);
        var driver = vehicle.myDriver!;
        if (continued)
        {
            CoinOnto(vehicle.rBody!);
            Click(HUDManager.Screen.Crashed, CrashScreen.EndButtonPath);
            Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
            Assert.True(CoinBlinger.instance!.activeCoins > 0, "the coin had landed before the game-over screen showed");
            CoinOnto(driver.mainBody!);
        }
        else
        {
            Assert.True(StepUntil(() => driver.starsCreated, 60 * 20), "the driver never came to rest");
            GameSeconds(HUDManager.endScreenDelay - 0.3f);
            CoinOnto(driver.mainBody!);
            WaitForScreen(HUDManager.Screen.GameOver, 30);
            Assert.True(CoinBlinger.instance!.activeCoins > 0, "the coin had landed before the game-over screen showed");
        }
        var screen = hud.GetScreenObject(HUDManager.Screen.GameOver)!.GetComponent<GameOverScreen>()!;
        UntilTheCoinsHaveLanded();
        Assert.True(screen.bestDistanceAwarded, $"no new best: {GameData.GetTravelledDistanceMax()} m over {best} m");
        int shown = Counter();
        Assert.Equal(GameData.GetTotalCoinCount(), shown);
        Assert.Equal(shown, SavedCoins());

        var gameScene = GameManager.instance!;
        if (continued)
        {
            using var pilot = new Pilot(4701);
            pilot.Tap(KeyCode.Escape);
        }
        else Click(HUDManager.Screen.GameOver, GameOverScreen.HomePath);
        WaitForNextTitle(gameScene);
        WaitForScreen(HUDManager.Screen.Start, 10);
        Assert.Equal(shown, Counter());
        Assert.Equal(shown, SavedCoins());
    }

    /// <summary>
    /// A run abandoned from the pause screen drives on while the game fades out of it; the coins it meets then belong
    /// to no run: the next title's counter shows what the record holds, and so does the title after a trip to the
    /// garage (where the balance changes screen by screen otherwise).
    /// </summary>
    [Fact]
    public void Coins_the_car_meets_while_an_abandoned_run_fades_out_count_nowhere()
    {
        var vehicle = DriveFromTitle(GameData.SetPresentCollected);
        var left = GameManager.instance!;
        CollectCoins(vehicle, 2);
        int held = GameData.GetTotalCoinCount() - GameData.coinsCollected;
        left.Pause();
        Click(HUDManager.Screen.Pause, PauseScreen.RestartPath);
        var body = vehicle.rBody!;
        int met = 0;
        Assert.True(StepUntil(() =>
        {
            if (GameManager.instance is { } next && next && next != left && GameManager.introMode) return true;
            if (!body) return false;
            var coin = CoinsAhead(body.position.Z - 60f).FirstOrDefault();
            if (coin is not null)
            {
                coin.transform.position = body.position;
                met++;
            }
            return false;
        }, 60 * 20), "the game never came back to its title");
        Assert.True(met > 0, "no coin was put in the car's way as it faded out");
        WaitForScreen(HUDManager.Screen.Start, 10);
        Runtime.RunFrames(30, Step);
        Assert.Equal(held, GameData.GetTotalCoinCount());
        Assert.Equal(held, Counter());
    }
}
