using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>Vehicle selection photographed in a 1280×720 window on a car, a bike and a special vehicle.</summary>
[Collection("Window")]
public sealed class VehicleSelectionWindowTests : GameWindowFixture
{
    public VehicleSelectionWindowTests(WindowFixture window) : base(window) { }

    private static VehicleScreen selection => EngineObject.FindObjectOfType<VehicleScreen>()!;

    private static string[] Texts() =>
        selection.GetComponentsInChildren<Text>(false).Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text).ToArray();

    [WindowFact]
    public void Scene_shows_a_car_a_bike_and_a_special_vehicle_on_the_turning_stage()
    {
        BootToGameScene();
        GameManager.instance!.LoadVehicleSelectionScene(false, false);
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 600));
        Runtime.RunFrames(30, Step);
        var car = Photograph("vehicle-selection-car");
        Assert.Contains(Texts(), t => t == "Rustbucket");

        foreach (var (index, name) in new[] { (VehicleInfoSet.GetIndex("v.dirtbike"), "bike"), (VehicleInfoSet.GetIndex("v.tank"), "special") })
        {
            selection.GoToVehicle(index);
            Runtime.RunFrames(40, Step);
            Photograph("vehicle-selection-" + name);
            Assert.Contains(Texts(), t => t == VehicleInfoSet.Get(index)!.label);
        }
    }

    [WindowFact]
    public void Trial_offer_shows_the_vehicle_turning_under_the_header_with_both_answers()
    {
        BootToGameScene();
        VehicleTrialScreen.randomIndex = static n => n / 2;
        try
        {
            Assert.True(VehicleTrialScreen.SetupTrialOffer());
            var hud = HUDManager.instance!;
            Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 120));
            Runtime.RunFrames(10, Step);
            hud.GoToScreen(HUDManager.Screen.VehicleTrial);
            Runtime.RunFrames(40, Step);
            var shot = Photograph("trial-offer");
            var texts = hud.GetScreenObject(HUDManager.Screen.VehicleTrial)!.GetComponentsInChildren<Text>(false).Select(t => t.text).ToArray();
            Assert.Contains(Translation.Get(VehicleTrialScreen.HeaderKey), texts);
            Assert.Contains(VehicleInfoSet.Get(VehicleTrialScreen.trialVehicle)!.label.ToUpperInvariant(), texts);
            Assert.Contains(Translation.Get("trialscreen.accept"), texts);
            Assert.Contains(Translation.Get("trialscreen.decline"), texts);
            // The display's backdrop fills the picture behind the interface.
            Assert.True(Share(shot, 40, 300, 300, 420, c => c.b > c.r + 40) > 0.6f, "the display's backdrop is not behind the offer");
        }
        finally
        {
            VehicleTrialScreen.randomIndex = static n => Velkin.Engine.Maths.Random.Range(0, n);
            VehicleTrialScreen.trialVehicle = -1;
        }
    }
}
