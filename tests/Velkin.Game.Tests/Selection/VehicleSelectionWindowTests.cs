/*
 * Opens the vehicle selection through the game manager, photographs three kinds of vehicle and
 * checks that each one's label is among the visible texts.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.GameScreens;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Selection;

/// <summary>Vehicle selection photographed in a 1280×720 window on a car, a bike and a special vehicle.</summary>
[Collection("Window")]
public sealed class VehicleSelectionWindowTests : GameWindowFixture
{
    public VehicleSelectionWindowTests(WindowFixture window) : base(window) { }

    /// <summary>
    /// Looked up at each use, so it is valid only once the scene has loaded.
    /// </summary>
    private static VehicleScreen Selection => EngineObject.FindObjectOfType<VehicleScreen>()!;

    private static string[] Texts() =>
        Selection.GetComponentsInChildren<Text>(false).Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text).ToArray();

    [WindowFact]
    public void Scene_shows_a_car_a_bike_and_a_special_vehicle_on_the_turning_stage()
    {
        BootToGameScene();
        GameManager.instance!.LoadVehicleSelectionScene(false, false);
        // Waits for the scene and for the end of the screen's transition, up to 600 steps, so the
        // first picture is not taken midway.
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 600));
        Runtime.RunFrames(30, Step);
        var car = Photograph("vehicle-selection-car");
        Assert.Contains(Texts(), t => t == "Rustbucket");

        foreach (var (index, name) in new[] { (VehicleInfoSet.GetIndex("v.dirtbike"), "bike"), (VehicleInfoSet.GetIndex("v.tank"), "special") })
        {
            Selection.GoToVehicle(index);
            // Lets the newly chosen vehicle's change play out before the picture and the label
            // check.
            Runtime.RunFrames(40, Step);
            Photograph("vehicle-selection-" + name);
            Assert.Contains(Texts(), t => t == VehicleInfoSet.Get(index)!.label);
        }
    }
}
