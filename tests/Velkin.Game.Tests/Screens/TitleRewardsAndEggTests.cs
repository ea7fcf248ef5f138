/*
 * Plays the title screen in the game scene with simulated taps and keys, covering the hidden zone
 * over the car and the reward buttons. Taps go through the mouse and the camera, so the zone is
 * hit as a player would hit it, while reward results are handed straight to the title's handlers.
 * A granted reward waits in a static array of durations until the next run starts and the vehicle
 * takes it over.
 */
using Velkin.Game.Content;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.UI;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Screens;

/// <summary>The title screen's hidden tap zone over the car, and its reward buttons and handlers, in the game scene.</summary>
[Collection("Runtime")]
public sealed class TitleRewardsAndEggTests : TitleRunFixture
{
    public override void Dispose()
    {
        // The durations are static and outlive the scene, so a reward left by one test would
        // otherwise arm the run of the next.
        Array.Clear(VehicleAbilityManager.adDurationsRemaining);
        base.Dispose();
    }

    private static StartScreen titleScreen => hud.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the button down in one and up in
    /// the next, as one whole tap.
    /// </summary>
    private static void Tap(Vector2 at)
    {
        VirtualInput.MoveMouse(at);
        VirtualInput.PressMouseButton(0);
        Runtime.Frame(Step);
        VirtualInput.ReleaseMouseButton(0);
        Runtime.Frame(Step);
    }

    private static void Key(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.Frame(Step);
        VirtualInput.ReleaseKey(key);
        Runtime.Frame(Step);
    }

    [Fact]
    public void Seven_quick_taps_on_the_idling_car_give_the_driver_a_big_head_and_the_drive_button_hides_the_zone()
    {
        LoadGameScene();
        Runtime.RunFrames(30, Step);
        var trigger = GameObject.Find(StartScreen.EasterEggTriggerName)!;
        Assert.Same(trigger, titleScreen.easterEggTrigger);
        Assert.Equal(GameLayers.EasterEgg, trigger.layer);
        // The layer is a number but the mask is a set of bits, hence the shift.
        Assert.Equal(1 << GameLayers.EasterEgg, titleScreen.easterEggMask);
        // The zone is for the tap ray alone: the game's own rays pass it by.
        Assert.False(Physics.Raycast(trigger.transform.position + Vector3.UnitY * 5f, -Vector3.UnitY, out var down, 4f, Physics.DefaultRaycastLayers & ~(1 << GameLayers.EasterEgg)) && down.collider.gameObject == trigger);

        var driver = GameManager.instance!.playerVehicle!.myDriver!;
        // The driver's body is projected onto the screen to find where to tap, so the test does
        // not depend on the camera's position.
        var car = Camera.main!.WorldToScreenPoint(driver.mainBody!.position);
        var tapAt = new Vector2(car.X, car.Y);
        int hatched = 0;
        void Count() => hatched++;
        StartScreen.onEasterEggHatched += Count;
        try
        {
            for (int i = 0; i < 6; i++) Tap(tapAt);
            // The pause has to break the series. If the count carried over, the first tap after it
            // would be the seventh; instead six more hatch nothing, and only the seventh of the
            // second series does.
            Runtime.RunFrames(20, Step);
            for (int i = 0; i < 6; i++) Tap(tapAt);
            Assert.Equal(0, hatched);
            Assert.False(driver.bBigHead);
            Tap(tapAt);
            Assert.Equal(1, hatched);
            Assert.True(driver.bBigHead);
        }
        finally
        {
            // The event is static, so the handler must be taken off even when a check fails.
            StartScreen.onEasterEggHatched -= Count;
        }

        titleScreen.startButton!.onClick.Invoke();
        Assert.False(trigger.activeSelf);
    }

    [Fact]
    public void A_reward_button_grows_while_a_controller_selects_it_and_a_reward_arms_the_next_run()
    {
        LoadGameScene();
        Runtime.RunFrames(30, Step);
        var title = titleScreen;
        var costume = AdButtonPair.Create(title.costumeButton, title.costumeButton!.gameObject);
        var vehicle = AdButtonPair.Create(title.vehicleButton, title.vehicleButton!.gameObject);
        title.rewardVideoButtons.AddRange([costume, vehicle]);
        Assert.Equal(1f, costume.scaler);

        // A key press makes the keyboard the controller in use; then the costume button is selected.
        Key(KeyCode.RightArrow);
        Assert.True(Gamepad.UsingGamepad());
        EventSystem.current!.SetSelectedGameObject(title.costumeButton.gameObject);
        // The scale moves over several frames, so the test waits 20 and compares to three
        // decimals; the same wait lets it shrink again once the start button is selected.
        Runtime.RunFrames(20, Step);
        Assert.Equal(StartScreen.SelectedRewardScale, costume.scaler, 3);
        Assert.Equal(Vector3.One * costume.scaler, title.costumeButton.transform.localScale);
        Assert.Equal(1f, vehicle.scaler, 3);
        EventSystem.current.SetSelectedGameObject(title.startButton!.gameObject);
        Runtime.RunFrames(20, Step);
        Assert.Equal(1f, costume.scaler, 3);

        title.EnableInteraction(false);
        // A result of 0 grants nothing: the buttons locked just before are released, no duration
        // is stored and the interstitial is not delayed.
        title.OnMissileAdResult("Missiles", 0);
        Assert.True(title.startButton.interactable);
        Assert.All(VehicleAbilityManager.adDurationsRemaining, d => Assert.Equal(0f, d));
        Assert.False(GameManager.delayInterstitial);
        title.OnShieldAdShowResult("Shield", 12);
        Assert.True(GameManager.delayInterstitial);
        // The 12 passed in lands in the shield's own slot, indexed by the ability's value.
        Assert.Equal(12f, VehicleAbilityManager.adDurationsRemaining[(int)Vehicle.Ability.Shield]);

        title.startButton.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        var abilities = GameManager.instance!.playerVehicle!.abilityManager!;
        Assert.True(abilities.HasStoredAbility((int)Vehicle.Ability.Shield));
        // Starting the run moves the reward: the vehicle now holds the shield and the slot is back
        // at 0, so it is not granted a second time.
        Assert.Equal(0f, VehicleAbilityManager.adDurationsRemaining[(int)Vehicle.Ability.Shield]);
    }
}
