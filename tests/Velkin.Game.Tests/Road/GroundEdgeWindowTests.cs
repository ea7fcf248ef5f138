using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Content.Road;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// The ground beside the road as a player meets it in the window: the open ground, the rocky rim and the plain far
/// below with the far hills, which hold a driver that slides on to them; a car driven beside the road meets a rock
/// ridge within a section, and the camera keeps its driver in view.
/// </summary>
[Collection("Window")]
public sealed class GroundEdgeWindowTests(WindowFixture window, ITestOutputHelper output) : RoadDriveWindowFixture(window)
{
    [WindowFact]
    public void In_the_desert_a_car_driving_beside_the_road_meets_the_rocks_within_a_section_and_the_camera_keeps_its_driver() => OverTheRim(0);

    [WindowFact]
    public void On_the_snow_road_a_car_driving_beside_the_road_meets_the_rocks_within_a_section_and_the_camera_keeps_its_driver() => OverTheRim(ThemeInfo.SNOW_INDEX);

    [WindowFact]
    public void A_driver_sliding_on_across_the_plain_below_the_rim_rides_up_the_far_hills_and_stays_in_the_picture()
    {
        using var pilot = StartRun(9, 0);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        // Off the left of the road and over the rim, down to the plain far below.
        for (int frame = 0; frame < 60 * 20 && !vehicle.crashed && !vehicle.cliffed; frame++)
        {
            SteerAlongRoad(body, -30f);
            pilot.Frame();
        }
        var driver = vehicle.myDriver!;
        Assert.True(pilot.Until(() => driver.ejected && driver.mainBody!.position.Y < SectionZones.FloorTop + 3f, 60 * 15), "the driver never came down on the plain");
        // Sent on outwards along the plain, as a throw or a bomb's blast sends a driver.
        driver.SetPhysicsState(false, new Vector3(-70f, 0f, 0f), true, true);
        float lowest = float.MaxValue, farthest = 0f;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            pilot.Frame();
            var p = driver.mainBody!.position;
            var (above, out_) = AboveFarGround(p);
            lowest = MathF.Min(lowest, above);
            farthest = MathF.Max(farthest, out_);
        }
        output.WriteLine($"reached {farthest:F0} m past the faces' foot; lowest {lowest:F1} m above the drawn ground");
        // The hills rise from 190 m past the foot.
        Assert.True(farthest > GroundEdge.FarRow(false)[1].p.X, $"the driver stopped {farthest:F0} m past the foot, short of the hills");
        Assert.True(lowest > -0.5f, $"the driver went {-lowest:F1} m under the far hills' slope");
        Save("rim-far-hills");
        var seen = Camera.main!.WorldToViewportPoint(driver.mainBody!.position);
        Assert.True(seen.Z > 0f && seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"the driver is out of the picture at {seen}");
    }

    /// <summary>
    /// How far <paramref name="p"/> stands above the far plain and hills as they are drawn beside the road, and how
    /// far out past the faces' foot it is.
    /// </summary>
    private static (float above, float out_) AboveFarGround(Vector3 p)
    {
        (float, float)? found = null;
        WorldBuilder.instance!.ForEachActiveSection(s =>
        {
            if (found is not null) return;
            var shape = RoadSections.Shapes.FirstOrDefault(x => x.name == s.name);
            var local = p - s.transform.position;
            if (shape is null || s.reversed || local.Z < 0f || local.Z > shape.length) return;
            float t = local.Z / shape.length;
            var (centre, right) = shape.Frame(t);
            float across = Vector3.Dot(local - centre, right);
            bool left = across < 0f;
            float u = MathF.Abs(across) - (GroundEdge.Distance(shape, t, left) + GroundEdge.FootDistance);
            var row = GroundEdge.FarRow(false);
            float h = row[^1].p.Y;
            for (int i = 0; i + 1 < row.Length; i++)
                if (u <= row[i + 1].p.X)
                {
                    float k = Math.Clamp((u - row[i].p.X) / (row[i + 1].p.X - row[i].p.X), 0f, 1f);
                    h = row[i].p.Y + (row[i + 1].p.Y - row[i].p.Y) * k;
                    break;
                }
            found = (local.Y - (centre.Y + GroundEdge.FloorHeight + h), u);
        });
        return found ?? (float.MaxValue, 0f);
    }

    private void OverTheRim(int theme)
    {
        using var pilot = StartRun(21, theme);
        var vehicle = GameManager.instance!.playerVehicle!;
        var body = vehicle.rBody!;
        string name = theme == ThemeInfo.SNOW_INDEX ? "snow" : "desert";
        // Out beside the road, short of the rim, for as long as the ground lets it.
        float widestOnGround = 0f;
        for (int frame = 0; frame < 60 * 20 && !vehicle.crashed && !vehicle.cliffed; frame++)
        {
            SteerAlongRoad(body, 26f);
            pilot.Frame();
            if (!vehicle.airborne) widestOnGround = MathF.Max(widestOnGround, MathF.Abs(body.position.X));
            if (frame == 100) Save($"rim-{name}-beside");
        }
        output.WriteLine($"ended at {body.position}, {widestOnGround:F1} m out at most on the ground, camera state {CameraManager.instance?.currentState}");
        Assert.True(vehicle.crashed || vehicle.cliffed, $"the car drove on beside the road; at {body.position}");
        // Never on the ground past the rim's farthest reach (a straight's house side, 46 m, and its 2.4 m wander).
        // Where a car thrown up off the ridge counts as over the drop depends on its flight, not on the rim.
        Assert.InRange(widestOnGround, 0f, 48.5f);
        pilot.Frames(40);
        Save($"rim-{name}-end");
        // The camera keeps the driver in the picture.
        var cam = Camera.main!;
        var seen = cam.WorldToViewportPoint(vehicle.myDriver!.mainBody!.position);
        Assert.True(seen.Z > 0f && seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"the driver is out of the picture at {seen}");
    }
}
