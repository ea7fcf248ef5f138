using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Tests.Run;

/// <summary>Where the cockpit view's eye sits in each vehicle of a run begun from the title.</summary>
[Collection("Runtime")]
public sealed class CockpitEyeTests : TitleRunFixture
{
    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void The_cockpit_eye_sits_over_the_hull_of_every_vehicle_that_seats_its_driver_over_it(int index)
    {
        var vehicle = CockpitViewTests.DriveInCockpit(index);
        var eye = CameraManager.instance!.cockpitCamera!.transform.position;
        var hull = ShotFraming.HullBounds(vehicle)!.Value;
        var head = CameraManager.DriverHead(vehicle.myDriver)!.position;
        // A driver sitting inside the hull (the bus's) looks out through its windows.
        if (hull.Contains(head)) return;
        Assert.False(hull.Contains(eye), $"{vehicle.vehicleInfo!.id}: the cockpit eye {eye} is inside the hull {hull.min}..{hull.max}");
    }
}
