/*
 * Plays the intro once for each catalogue vehicle and checks the camera of each new shot against
 * that vehicle's model. The vehicle is chosen while the scene loads, then the title's drive button
 * starts the intro and frames are stepped until the run begins. A shot is judged on the first
 * frame it is seen, with bounds measured on that frame because the vehicle can move between shots.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The intro's shots, played from the title's drive button, fitted to each vehicle of the catalogue (all but the insert of the foot on the pedal).</summary>
[Collection("Runtime")]
public sealed class IntroFramingTests : TitleRunFixture
{
    /// <summary>The world bounds of the vehicle's model (its driver and effects left out).</summary>
    private static Bounds ModelBounds(Vehicle vehicle)
    {
        // Needs at least one mesh renderer under the mesh path. The box starts from the first
        // renderer's bounds, since an empty one would stretch the result to the world's origin.
        var renderers = vehicle.transform.Find(ShotFraming.VehicleMeshPath)!.GetComponentsInChildren<MeshRenderer>();
        var bounds = renderers[0].bounds;
        foreach (var r in renderers) bounds.Encapsulate(r.bounds);
        return bounds;
    }

    private static bool InView(Camera cam, Vector3 point)
    {
        // Depth must be positive as well, because a point behind the camera can still project to
        // coordinates between 0 and 1.
        var v = cam.WorldToViewportPoint(point);
        return v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
    }

    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void Every_intro_shot_sees_the_vehicle_from_outside_it(int index)
    {
        LoadGameScene(() =>
        {
            GameData.SetVehicleUnlocked(index);
            GameData.SetVehicle(index);
        });
        var vehicle = manager.playerVehicle!;
        var cutscene = Cutscene.instance!;
        var drive = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!;
        drive.onClick.Invoke();
        // No shot has index -1, so shot 0 counts as new.
        int seen = -1;
        for (int guard = 0; guard < 60 * 10 && !GameManager.gameStarted; guard++)
        {
            Runtime.Frame(Step);
            if (cutscene.currentShotIndex == seen || Cutscene.activeCameraXForm is not { } shot) continue;
            // Recorded before the pedal insert is passed over, so that shot is not looked at again
            // on its later frames.
            seen = cutscene.currentShotIndex;
            // The insert of the foot on the pedal films a footwell of its own, not the vehicle.
            if (cutscene.shots[seen].set!.name == IntroPedalShot.SetName) continue;
            var cam = shot.GetComponent<Camera>()!;
            var bounds = ModelBounds(vehicle);
            string what = $"{vehicle.vehicleInfo!.id} shot {seen}: camera at {shot.position}, vehicle {bounds.min}..{bounds.max}";
            Assert.False(bounds.Contains(shot.position), what + " is inside the vehicle");
            Assert.True(shot.position.Y > bounds.min.Y + 0.3f, what + " is at the road");
            bool driverShows = CameraManager.DriverHead(vehicle.myDriver) is { } head && InView(cam, head.position);
            Assert.True(driverShows || InView(cam, bounds.center), what + " shows neither the driver nor the vehicle");
            // A head outside the hull's box is not enclosed by the vehicle, so the close-up must
            // show it; for an enclosed driver, seeing the middle of the vehicle is enough.
            if (seen == 0 && ShotFraming.HullBounds(vehicle)!.Value.Contains(CameraManager.DriverHead(vehicle.myDriver)!.position) is false)
                Assert.True(driverShows, what + " leaves the driver out of the close-up");
        }
        Assert.Equal(cutscene.shots.Length - 1, seen);
        Assert.True(GameManager.gameStarted);
    }
}
