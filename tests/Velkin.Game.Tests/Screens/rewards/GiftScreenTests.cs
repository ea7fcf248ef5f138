/*
 * Checks the seasonal gift: when it is due, which kind is drawn, what opening it unlocks, and
 * where the player goes afterwards. Each test fixes the clock inside the season and replaces the
 * static random source, then ends a run or sets up the gift screen directly. Opening unlocks the
 * gift at once for good, while putting it into use is a separate choice that restarts the game.
 * When the player goes back or nothing is left to give, the usual end-of-run screens follow.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Tests.Screens;

/// <summary>The seasonal gift at the end of a run during the gift days, headless, on a test clock.</summary>
[Collection("Runtime")]
public sealed class GiftScreenTests : RewardScreenFixture
{
    /// <summary>
    /// Taken when the test object is created, before any test puts its own source in place, so
    /// Dispose can put the static one back for later tests.
    /// </summary>
    private readonly Func<double> keptRandom = GiftScreen.randomValue;

    /// <summary>
    /// Runs after the base constructor, so this date replaces whatever clock the fixture began
    /// with.
    /// </summary>
    public GiftScreenTests() => now = new DateTime(2016, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public override void Dispose()
    {
        GiftScreen.randomValue = keptRandom;
        ProcessState.Reset();
        base.Dispose();
    }

    private static void UnlockAll(bool vehicles, bool costumes)
    {
        if (vehicles)
            for (int i = 0; i < VehicleInfoSet.instance!.data.Length; i++) GameData.SetVehicleUnlocked(i);
        // Starts at 2 because costumes 0 and 1 are the defaults and aren't given as gifts; the
        // pool is empty without touching them.
        if (costumes)
            for (int i = 2; i < CostumeInfoSet.instance!.data.Length; i++) GameData.SetCostumeUnlocked(i);
    }

    [Fact]
    public void A_gift_comes_once_a_day_inside_the_season_and_back_keeps_it_without_using_it()
    {
        // A draw of 0.2 gives a vehicle while both kinds are left; 0.99, used further down, gives
        // a costume.
        GiftScreen.randomValue = static () => 0.2;
        LoadGameScene();
        Assert.True(Seasons.usingPresents);
        int vehicle = GameData.GetVehicle();
        EndRun();
        Assert.Equal(HUDManager.Screen.GiftCollect, hud.currentScreen);
        var screen = Screen<GiftScreen>(HUDManager.Screen.GiftCollect);
        Assert.True(screen.giftIsCar);
        Assert.NotNull(screen.gift);
        // The gift already exists but stays hidden until the box opens.
        Assert.False(screen.gift!.activeSelf);
        Assert.False(CommonScreen.instance!.coinsObject!.activeSelf);
        int gift = screen.selection;
        Assert.False(GameData.GetVehicleAvailable(gift));

        Click(HUDManager.Screen.GiftCollect, GiftScreen.OpenGiftPath);
        Assert.True(screen.collecting);
        // A second opening, by the button or the controller, changes nothing.
        screen.CollectGift();
        Assert.True(screen.collecting && !screen.collected);
        Assert.True(StepUntil(() => screen.collected, 120), "the box never opened");
        Assert.True(screen.gift.activeSelf);
        Assert.True(GameData.GetVehicleUnlocked(gift));
        Assert.Equal(VehicleInfoSet.Get(gift)!.label.ToUpperInvariant(), Shown(HUDManager.Screen.GiftCollect, GiftScreen.ResultBannerPath + "/" + GiftScreen.GiftLabelPath));
        Assert.False(GameData.EligibleForPresentForSeason());
        Assert.True(Saved(() => GameData.GetVehicleUnlocked(gift) && GameData.GetPresentsForSeasonCollected() == 1));
        Assert.True(StepUntil(() => screen.zoomed, 120), "the zoom never ended");
        Assert.Equal(GiftScreen.ZoomTarget(true, true).size, screen.cam!.orthographicSize);

        // Back goes on to the end-of-run choice: the coin present is due. The gift stays, unused.
        Click(HUDManager.Screen.GiftCollect, GiftScreen.BackPath);
        // The wait's result isn't asserted; the check of the current screen on the next line
        // decides.
        StepUntil(() => !hud.fadingToEndScreen, 60);
        Assert.Equal(HUDManager.Screen.PresentCollect, hud.currentScreen);
        Assert.Null(screen.giftUI);
        Assert.True(GameData.GetVehicleUnlocked(gift));
        Assert.Equal(vehicle, GameData.GetVehicle());
        GameData.SetPresentCollected();

        // The same day ends on the game-over screen; the next local day brings the next gift, until the season ends.
        now = new DateTime(2016, 12, 24, 23, 59, 59, DateTimeKind.Utc);
        // Days are counted by date, not by 24 hours: 23:59:59 is still the day of the gift, and
        // two seconds later the next one is due.
        Assert.False(GameData.EligibleForPresentForSeason());
        now = new DateTime(2016, 12, 25, 0, 0, 1, DateTimeKind.Utc);
        Assert.True(GameData.EligibleForPresentForSeason());
        now = new DateTime(2016, 12, 27, 0, 0, 1, DateTimeKind.Utc);
        // The season flag is read only after this update has taken in the new date.
        Seasons.Update();
        Assert.False(Seasons.usingPresents);
        // The coin present would be due again after the days skipped, so it is stamped to leave
        // game-over as the only screen to reach.
        GameData.SetPresentCollected();
        hud.GoToScreen(HUDManager.Screen.Crashed);
        EndRun();
        Assert.Equal(HUDManager.Screen.GameOver, hud.currentScreen);
    }

    [Fact]
    public void Turning_the_screen_after_the_zoom_frames_the_gift_at_once_for_the_new_shape()
    {
        var host = new HeadlessHost(1280, 720);
        // The reset has to come before the scene loads. It puts in a host whose size the test can
        // change later.
        Runtime.Reset(host);
        Runtime.rethrowExceptions = true;
        GiftScreen.randomValue = static () => 0.2;
        LoadGameScene();
        EndRun();
        var screen = Screen<GiftScreen>(HUDManager.Screen.GiftCollect);
        screen.CollectGift();
        Assert.True(StepUntil(() => screen.zoomed, 240));
        // The wide shape is framed at size 6 and height 2.5, the tall one at 7 and 2. Two frames
        // after the turn must be enough, so the new framing can't be a second slow zoom.
        Assert.Equal((6f, 2.5f), (screen.cam!.orthographicSize, screen.camXForm!.position.Y));
        (host.screenWidth, host.screenHeight) = (720, 1280);
        Runtime.RunFrames(2, Step);
        Assert.Equal((7f, 2f), (screen.cam.orthographicSize, screen.camXForm.position.Y));
    }

    [Fact]
    public void A_costume_gift_taken_into_use_selects_its_driver_and_restarts()
    {
        GiftScreen.randomValue = static () => 0.99;
        LoadGameScene();
        EndRun();
        var screen = Screen<GiftScreen>(HUDManager.Screen.GiftCollect);
        Assert.False(screen.giftIsCar);
        var costume = CostumeInfoSet.Get(screen.selection)!;
        Assert.Equal(PrizeScreenCameraController.DollName, screen.gift!.name);
        screen.CollectGift();
        Assert.True(StepUntil(() => screen.collected, 120));
        Assert.True(GameData.GetCostumeUnlocked(costume.index));
        Click(HUDManager.Screen.GiftCollect, GiftScreen.AcceptPath);
        // A costume belongs to one driver, so using it must set both the driver and that driver's
        // costume.
        Assert.Equal(costume.driver, GameData.GetDriver());
        Assert.Equal(costume.index, GameData.GetCostume(costume.driver));
        // The restart is recognised by a live manager that differs from this one, so it is kept
        // before stepping on.
        var first = manager;
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != first, 120), "the game was not restarted");
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void A_pool_of_one_kind_always_gives_that_kind(bool vehiclesDone, bool costumesDone, bool expectCar)
    {
        LoadGameScene();
        UnlockAll(vehiclesDone, costumesDone);
        // One low and one high draw would pick different kinds from a full pool. With one kind
        // used up, both must give the other.
        foreach (double draw in new[] { 0.01, 0.99 })
        {
            GiftScreen.randomValue = () => draw;
            var (vehicles, costumes) = GiftScreen.Pool();
            Assert.Equal(vehiclesDone, vehicles.Count == 0);
            Assert.Equal(costumesDone, costumes.Count == 0);
            var screen = hud.GetScreenObject(HUDManager.Screen.GiftCollect)!.GetComponent<GiftScreen>()!;
            Assert.True(screen.Init());
            Assert.Equal(expectCar, screen.giftIsCar);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_nothing_left_to_give_the_gift_is_stamped_and_the_end_screens_go_on_as_usual(bool presentDue)
    {
        LoadGameScene();
        UnlockAll(true, true);
        // Without this stamp the coin present is due and comes before the game-over screen.
        if (!presentDue) GameData.SetPresentCollected();
        EndRun();
        Assert.Equal(presentDue ? HUDManager.Screen.PresentCollect : HUDManager.Screen.GameOver, hud.currentScreen);
        // The day is counted although nothing was given.
        Assert.Equal(1, Saved(GameData.GetPresentsForSeasonCollected));
        Assert.False(hud.GetScreenObject(HUDManager.Screen.GiftCollect)!.activeSelf);
        Assert.Null(Screen<GiftScreen>(HUDManager.Screen.GiftCollect).giftUI);
        // The gift screen leaves the overlay as the next screen expects it.
        Assert.Equal(!presentDue, CommonScreen.instance!.endScreenfade!.activeSelf);
        Assert.True(CommonScreen.instance.coinsObject!.activeSelf);
    }
}
