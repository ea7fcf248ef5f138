using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// The ground beside the road as a player meets it in the window: the open ground, the rocky rim and the plain far
/// below; a car driven beside the road meets a rock ridge within a section, and the camera keeps its driver in view.
/// </summary>
[Collection("Window")]
public sealed class GroundEdgeWindowTests(WindowFixture window, ITestOutputHelper output) : RoadDriveWindowFixture(window)
{
    [WindowFact]
    public void In_the_desert_a_car_driving_beside_the_road_meets_the_rocks_within_a_section_and_the_camera_keeps_its_driver() => OverTheRim(0);

    [WindowFact]
    public void On_the_snow_road_a_car_driving_beside_the_road_meets_the_rocks_within_a_section_and_the_camera_keeps_its_driver() => OverTheRim(ThemeInfo.SNOW_INDEX);

    private void OverTheRim(int theme)
    {
        using var pilot = StartRun(21, theme);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        string name = theme == ThemeInfo.SNOW_INDEX ? "snow" : "desert";
        // Out beside the road, short of the rim, for as long as the ground lets it.
        for (int frame = 0; frame < 60 * 20 && !vehicle.crashed && !vehicle.cliffed; frame++)
        {
            SteerAlongRoad(body, 26f);
            pilot.Frame();
            if (frame == 100) Save($"rim-{name}-beside");
        }
        output.WriteLine($"ended at {body.position}, camera state {CameraManager.instance?.currentState}");
        Assert.True(vehicle.crashed || vehicle.cliffed, $"the car drove on beside the road; at {body.position}");
        Assert.InRange(MathF.Abs(body.position.X), 0f, 52f);
        pilot.Frames(40);
        Save($"rim-{name}-end");
        // The camera keeps the driver in the picture.
        var cam = Camera.main!;
        var seen = cam.WorldToViewportPoint(vehicle.myDriver!.mainBody!.position);
        Assert.True(seen.Z > 0f && seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"the driver is out of the picture at {seen}");
    }
}
