/*
 * Checks the trial offer's rules without a photograph: when an offer is made, which vehicle is
 * drawn, and what an answer writes to the saved game. SetupTrialOffer puts its choice in the
 * static trialVehicle, the HUD then opens the screen that shows it, and TrialResponse clears it
 * back to -1. The draw goes through the replaceable randomIndex, which the tests pin to make the
 * choice predictable. One test builds a small catalogue of its own; the others load the game
 * scene.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>The trial offer: who is offered what, and the one answer it takes.</summary>
[Collection("Runtime")]
public sealed class VehicleTrialScreenTests : RunFixture
{
    /// <summary>A catalogue of 100: the first <paramref name="specials"/> special, the rest plain; all but <paramref name="locked"/> plain ones unlocked.</summary>
    private static void Catalogue(int locked, int specials)
    {
        // The order counts: the catalogue must be enabled and installed before the game data
        // loads, and the data must exist before vehicles are unlocked in it. With 21 locked and 10
        // specials, 0 to 9 are locked specials, 10 to 30 locked plain ones and 31 to 99 unlocked.
        var set = new VehicleInfoSet
        {
            data = Enumerable.Range(0, 100).Select(i => new VehicleInfo { id = "v.test" + i, label = "Test" + i, special = i < specials, prefabName = "Vehicle_Sedan" }).ToArray(),
        };
        set.OnEnable();
        VehicleInfoSet.instance = set;
        SceneCatalog.RegisterAll();
        GameData.Load();
        for (int i = specials + locked; i < 100; i++) GameData.SetVehicleUnlocked(i);
    }

    /// <summary>
    /// The limit is strict: 20 of 100 is exactly a fifth and brings no offer, 21 does.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(60, true)]
    public void An_offer_needs_more_than_a_fifth_of_the_catalogue_locked_and_not_special(int locked, bool offered)
    {
        // Ten locked specials never count towards the fifth.
        Catalogue(locked, specials: 10);
        var drawn = new List<int>();
        // Records the size of each draw and picks the last candidate, which shows both how many
        // were eligible and where their range ends.
        VehicleTrialScreen.randomIndex = n =>
        {
            drawn.Add(n);
            return n - 1;
        };
        Assert.Equal(offered, VehicleTrialScreen.SetupTrialOffer());
        if (!offered)
        {
            Assert.Equal(-1, VehicleTrialScreen.trialVehicle);
            return;
        }
        // One draw, among the locked plain vehicles only; the ten specials would have made it
        // larger.
        Assert.Equal([locked], drawn);
        // The last candidate follows the specials: with 21 locked, 10 + 21 - 1 is vehicle 30.
        Assert.Equal(10 + locked - 1, VehicleTrialScreen.trialVehicle);
        // The first candidate tests the other end: vehicle 10, just past the specials.
        VehicleTrialScreen.randomIndex = _ => 0;
        VehicleTrialScreen.SetupTrialOffer();
        Assert.Equal(10, VehicleTrialScreen.trialVehicle);
        Assert.False(VehicleInfoSet.Get(VehicleTrialScreen.trialVehicle)!.special);
    }

    /// <summary>
    /// Opens the offer on the first eligible vehicle. The offer is set up before the HUD switches
    /// screens, since a screen opened without one names no vehicle.
    /// </summary>
    private static VehicleTrialScreen ShowOffer()
    {
        LoadGameScene();
        VehicleTrialScreen.randomIndex = _ => 0;
        Assert.True(VehicleTrialScreen.SetupTrialOffer());
        var hud = HUDManager.instance!;
        hud.GoToScreen(HUDManager.Screen.VehicleTrial);
        Runtime.Frame(Step);
        return hud.GetScreenObject(HUDManager.Screen.VehicleTrial)!.GetComponent<VehicleTrialScreen>()!;
    }

    [Fact]
    public void The_offer_shows_the_vehicle_by_name_on_its_display_and_hides_the_run_interface()
    {
        int shown = 0;
        // A named function, so that the same handler can be removed from the static event
        // afterwards.
        void Opened() => shown++;
        VehicleTrialScreen.onTrialOpened += Opened;
        try
        {
            var screen = ShowOffer();
            int offered = VehicleTrialScreen.trialVehicle;
            Assert.Equal(Translation.Get(VehicleTrialScreen.HeaderKey), screen.header!.text);
            Assert.Equal(VehicleInfoSet.Get(offered)!.label.ToUpperInvariant(), screen.footer!.text);
            Assert.Equal(1, shown);
            var gm = manager;
            Assert.NotNull(gm.currentUICar);
            // Instantiated objects carry a "(Clone)" suffix, which is cut off to compare with the
            // prefab's name.
            Assert.Equal(VehicleInfoSet.Get(offered)!.prefabName, gm.currentUICar!.name.Replace("(Clone)", "", StringComparison.Ordinal));
            Assert.False(gm.playerVehicle!.gameObject.activeSelf);
        }
        finally
        {
            VehicleTrialScreen.onTrialOpened -= Opened;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_answer_counts_and_restarts_through_the_bridge_scene(bool accept)
    {
        var screen = ShowOffer();
        // Read before answering, because the answer resets the field to -1.
        int offered = VehicleTrialScreen.trialVehicle;
        // Set beforehand so that both outcomes show: accepting clears it, declining leaves it
        // true.
        StartScreen.quickRestart = true;
        int used = GameData.current!.trialsUsed;
        var button = screen.transform.Find(accept ? VehicleTrialScreen.AcceptPath : VehicleTrialScreen.DeclinePath)!.GetComponent<Button>()!;
        button.onClick.Invoke();
        Assert.Equal(-1, VehicleTrialScreen.trialVehicle);
        // A second answer, either way, changes nothing.
        screen.TrialResponse(!accept);
        screen.TrialResponse(accept);
        Runtime.RunFrames(4, Step);
        Assert.True(screen.GetComponent<CanvasGroup>()!.alpha < 0.95f, "the offer did not start fading out");

        // Drops the data in memory and loads it again, so the checks below see what the answer
        // saved and not merely what it changed in memory.
        GameData.current = null;
        Assert.True(GameData.Load());
        Assert.Equal(GameData.TRIAL_OFFER_INTERVAL, GameData.current!.trialOfferRunsTilNext);
        Assert.Equal(accept ? used + 1 : used, GameData.current.trialsUsed);
        Assert.Equal(accept ? offered : GameData.GetPrimaryVehicle(), GameData.GetVehicle());
        Assert.Equal(accept ? GameData.TRIAL_RUNS : 0, GameData.current.trialRunsRemaining);
        Assert.Equal(!accept, StartScreen.quickRestart);
        // The bridge scene may already have passed when the check looks, so the game scene with
        // the offer closed counts too.
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Bridge || (activeIndex == SceneCatalog.Game && HUDManager.instance is { } h && h && !h.GetScreenObject(HUDManager.Screen.VehicleTrial)!.activeSelf), 200), "the game did not restart");
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Back_on_the_keyboard_or_a_controller_declines(KeyCode back)
    {
        ShowOffer();
        // The controller is named, and two frames run, before its button is pressed.
        if (back != KeyCode.Escape) VirtualInput.SetJoystickNames("Xbox Wireless Controller");
        Runtime.RunFrames(2, Step);
        int used = GameData.current!.trialsUsed;
        VirtualInput.PressKey(back);
        Runtime.Frame(Step);
        VirtualInput.ReleaseKey(back);
        Runtime.Frame(Step);
        Assert.Equal(-1, VehicleTrialScreen.trialVehicle);
        // Declining uses up no trial and grants no runs, but still starts the full wait until the
        // next offer.
        Assert.Equal((used, 0, GameData.TRIAL_OFFER_INTERVAL), (GameData.current!.trialsUsed, GameData.current.trialRunsRemaining, GameData.current.trialOfferRunsTilNext));
    }

    [Fact]
    public void Shown_without_an_offer_it_names_nothing_and_cannot_be_accepted()
    {
        LoadGameScene();
        // The field is static, so an offer left by an earlier test is cleared first.
        VehicleTrialScreen.trialVehicle = -1;
        var hud = HUDManager.instance!;
        hud.GoToScreen(HUDManager.Screen.VehicleTrial);
        Runtime.Frame(Step);
        var screen = hud.GetScreenObject(HUDManager.Screen.VehicleTrial)!.GetComponent<VehicleTrialScreen>()!;
        Assert.False(screen.transform.Find(VehicleTrialScreen.FooterPath)!.gameObject.activeSelf);
        Assert.False(screen.accept!.interactable);
        int due = GameData.current!.trialOfferRunsTilNext;
        // Calls the answer directly, past the disabled button: without an offer it must leave the
        // wait and the trial count alone.
        screen.TrialResponse(true);
        Assert.Equal((due, 0), (GameData.current.trialOfferRunsTilNext, GameData.current.trialsUsed));
    }
}
