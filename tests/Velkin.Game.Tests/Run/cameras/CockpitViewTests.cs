using Velkin.Game.Core;
using Velkin.Game.Run;

namespace Velkin.Game.Tests.Run;

/// <summary>The cockpit view of a run begun from the title with the cockpit view chosen.</summary>
[Collection("Runtime")]
public sealed class CockpitViewTests : TitleRunFixture
{
    private static Vehicle DriveInCockpit(int index)
    {
        var vehicle = DriveFromTitle(() =>
        {
            GameData.SetVehicleUnlocked(index);
            GameData.SetVehicle(index);
            PlayerPrefs.SetInt(CameraManager.CockpitViewPref, 1);
        });
        Runtime.RunFrames(10, Step);
        Assert.True(CameraManager.instance!.cockpit);
        return vehicle;
    }

    private static bool Draws(Camera cam, int layer) => ((cam.cullingMask >> layer) & 1) != 0;

    [Fact]
    public void The_armour_bands_around_an_armoured_vehicle_stay_out_of_the_cockpit_view_and_show_from_outside()
    {
        var vehicle = DriveInCockpit(VehicleInfoSet.GetIndex("v.pickup"));
        Assert.True(vehicle.abilityManager!.IsAbilityActive(Vehicle.Ability.Armor));
        var rings = vehicle.GetComponentInChildren<ArmorEffectsController>()!.armorRings;
        Assert.NotEmpty(rings);
        var rig = CameraManager.instance!;
        Assert.Same(rig.cockpitCamera, rig.activeCamera);
        foreach (var renderer in rings.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()))
        {
            Assert.True(renderer.gameObject.activeInHierarchy);
            Assert.False(Draws(rig.cockpitCamera!, renderer.gameObject.layer), renderer.name + " is drawn in the cockpit view");
            Assert.True(Draws(rig.drivingCamera!, renderer.gameObject.layer), renderer.name + " is not drawn in the chase view");
            Assert.True(Draws(rig.crashCamera!, renderer.gameObject.layer), renderer.name + " is not drawn in the crash view");
        }
        // The vehicle itself still shows around the driver.
        Assert.True(Draws(rig.cockpitCamera!, vehicle.transform.Find("Body/Mesh/Body")!.gameObject.layer));
    }

    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void The_cockpit_eye_sits_over_the_hull_of_every_vehicle_that_seats_its_driver_over_it(int index)
    {
        var vehicle = DriveInCockpit(index);
        var eye = CameraManager.instance!.cockpitCamera!.transform.position;
        var hull = vehicle.transform.Find(ShotFraming.HullColliderPath)!.GetComponent<BoxCollider>()!.bounds;
        var head = CameraManager.DriverHead(vehicle.myDriver)!.position;
        // A driver sitting inside the hull (the bus's) looks out through its windows.
        if (hull.Contains(head)) return;
        Assert.False(hull.Contains(eye), $"{vehicle.vehicleInfo!.id}: the cockpit eye {eye} is inside the hull {hull.min}..{hull.max}");
    }
}
