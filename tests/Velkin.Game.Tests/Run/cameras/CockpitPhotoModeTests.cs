/*
 * Drives a vehicle in the cockpit view, opens photo mode with a virtual key press and checks where
 * the photo camera starts. One test reaches the cockpit through the pause screen with the bus; the
 * other takes each catalogue vehicle with the view already chosen by DriveInCockpit. Both end in
 * PhotoStartsOutside.
 */
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Photo;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Photo mode opened from the cockpit view of a run begun from the title.</summary>
[Collection("Runtime")]
public sealed class CockpitPhotoModeTests : TitleRunFixture
{
    /// <summary>
    /// Frames run both while the key is down and after its release, so the game steps through each
    /// state before the next check.
    /// </summary>
    private static void Press(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.RunFrames(3, Step);
        VirtualInput.ReleaseKey(key);
        Runtime.RunFrames(3, Step);
    }

    /// <summary>P opens photo mode; the photo camera then stands outside every panel of the vehicle.</summary>
    private static void PhotoStartsOutside(Vehicle vehicle)
    {
        Press(KeyCode.P);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        Runtime.RunFrames(5, Step);
        var eye = ScreenShotCameraController.camXForm!.position;
        foreach (var r in vehicle.meshes)
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            // The eye is taken into the mesh's own space, so a turned part is tested against its
            // own box and not a looser world-aligned one.
            Assert.False(mesh.bounds.Contains(r.transform.InverseTransformPoint(eye)),
                $"{vehicle.vehicleInfo!.id}: photo mode opens inside its {r.name} (eye {eye - vehicle.transform.position})");
        }
    }

    [Fact]
    public void Photo_mode_opened_from_the_cockpit_view_of_the_bus_starts_outside_it()
    {
        var vehicle = DriveFromTitle(() =>
        {
            int bus = VehicleInfoSet.GetIndex("v.bus");
            // Unlocked first, then chosen.
            GameData.SetVehicleUnlocked(bus);
            GameData.SetVehicle(bus);
        });
        Runtime.RunFrames(10, Step);
        // The player's way into the cockpit: pause, the camera view button, resume.
        Press(KeyCode.Escape);
        Assert.Equal(HUDManager.Screen.Pause, hud.currentScreen);
        var pause = hud.GetScreenObject(HUDManager.Screen.Pause)!.transform;
        pause.Find(PauseScreen.CameraPath)!.GetComponent<Button>()!.onClick.Invoke();
        pause.Find(PauseScreen.ResumePath)!.GetComponent<Button>()!.onClick.Invoke();
        Runtime.RunFrames(10, Step);
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
        // Proves that the pause button switched the view; otherwise the check below would pass or
        // fail from another camera.
        Assert.Same(CameraManager.instance!.cockpitCamera, CameraManager.instance.activeCamera);
        PhotoStartsOutside(vehicle);
    }

    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void Photo_mode_opened_from_any_cockpit_view_starts_outside_the_vehicle(int index) => PhotoStartsOutside(CockpitViewTests.DriveInCockpit(index));
}
