using Velkin.Autopilot;
using Velkin.Game.Content.Road;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// Crashes from the title's drive button with the bomb boost picked up, where the crash camera once lost the driver
/// for seconds: a dirt bike's rider thrown the length of a cliff road to lie on the bridge beyond, filmed from the
/// bridge's bank point, which stood below the deck's top so the deck's side hid the rider (2.2 s hidden, 81% seen);
/// and a minivan stopped by a wall inside a tunnel, its driver pinned between the van's nose and the wall, where the
/// tunnel's roof and walls stood on every spot the camera looked for and the van hid the head from the rest (3.8 s
/// hidden, 43% seen; 1.1 s, 79%).
/// </summary>
[Collection("Runtime")]
public sealed class CrashCamSightRunTests(ITestOutputHelper output) : SeededRunFixture
{
    private const int Desert = 0, Fields = 1, Snow = ThemeInfo.SNOW_INDEX;

    [Theory]
    [InlineData(519, "v.dirtbike", Desert, CrashPlan.CliffSection)]
    [InlineData(53, "v.minivan", Snow, CrashPlan.TunnelWall)]
    [InlineData(62, "v.minivan", Fields, CrashPlan.TunnelWall)]
    public void The_driver_thrown_with_the_bomb_boost_stays_in_the_crash_cameras_picture(int seed, string vehicleId, int theme, CrashPlan plan)
    {
        UseTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed, VehicleInfoSet.GetIndex(vehicleId));
        vehicle.myDriver!.AddCrashEffect(CrashEffect.Effect.BombBoost.ToString(), false);
        var film = CrashFilming.Film($"{vehicleId} {seed}", theme, plan, pilot, vehicle);
        output.WriteLine(film.ToString());
        Assert.True(film.longestHidden <= 1f, $"the head hidden {film.longestHidden:F2} s in a row");
        Assert.True(film.seen >= film.frames * 0.9f, $"the head seen on {film.seen} of {film.frames} frames");
        Assert.True(film.badSpots == 0, $"the camera stood under the ground or in a prop on {film.badSpots} frames");
    }

    /// <summary>
    /// A tree the road laid, its crown moved onto the crash camera's line to the driver lying at rest after a wall
    /// crash: the camera's sight cast meets the crown's collider, and the camera cuts to a spot from which neither the
    /// cast nor the crown as drawn hides the head. With the crown only drawn, the cast passes it and the camera stays.
    /// </summary>
    [Theory]
    [InlineData(Fields, "Tree_Oak")]
    [InlineData(Snow, "Tree_PineSnow")]
    public void A_crown_between_the_crash_camera_and_the_driver_is_met_by_the_sight_cast_and_cut_past(int theme, string treeName)
    {
        UseTheme(theme);
        using var pilot = new Pilot(21);
        var vehicle = StartFromTitle(21);
        var body = vehicle.rBody!;
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed, 60 * 3);
        CrashFilming.Wall(body, 30f);
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed, 60 * 10);
        var driver = vehicle.myDriver!;
        for (int i = 0; i < 60 * 30 && !driver.starsCreated; i++) pilot.Frame();
        Assert.True(driver.starsCreated, "the driver never came to rest");
        pilot.Frames(30);

        var cam = CrashCam.instance!;
        var head = CameraManager.DriverHead(driver)!.position;
        var from = cam.transform.position;
        Assert.True(Vector3.Distance(from, head) > 5f, $"the camera {Vector3.Distance(from, head):F1} m from the head");
        var tree = LaidCopies(treeName).Last();
        // Its trunk out of the way: only the crown stands on the line, halfway along it.
        tree.Find(PropTemplates.SolidName)!.gameObject.SetActive(false);
        var crown = tree.Find(PropTemplates.SightName)!.GetComponent<Collider>()!;
        tree.position += Vector3.Lerp(from, head, 0.5f) - crown.bounds.center;
        // Drawn on its own where it now stands, not in its stretch's merged mesh.
        var drawn = tree.GetComponent<MeshRenderer>()!;
        drawn.enabled = true;
        Assert.True(CrashFilming.HiddenByDrawn([drawn], from, head), "the crown as drawn does not stand on the line");
        // The physics world takes the moved tree at its next step, where the camera judges its spot.
        pilot.Frame();
        Assert.True(Physics.Linecast(from, head, out var hit, cam.lineOfSightmask, QueryTriggerInteraction.Ignore) && hit.collider == crown,
            $"the sight cast meets {(hit.collider is { } c ? c.name : "nothing")}");

        bool cut = false, seen = false;
        var last = from;
        for (int frame = 0; frame < 60 && !(cut && seen); frame++)
        {
            if (frame > 0) pilot.Frame();
            var now = cam.transform.position;
            cut |= Vector3.Distance(now, last) > 2f;
            last = now;
            head = CameraManager.DriverHead(driver)!.position;
            seen = !Physics.Linecast(now, head, cam.lineOfSightmask, QueryTriggerInteraction.Ignore) && !CrashFilming.HiddenByDrawn([drawn], now, head);
        }
        Assert.True(cut && seen, $"cut {cut}, the head seen {seen} from {last}");
    }

    private static List<Transform> LaidCopies(string name)
    {
        var found = new List<Transform>();
        WorldBuilder.instance!.ForEachActiveSection(s =>
            found.AddRange(s.GetComponentsInChildren<Transform>().Where(t => IsCopyOf(t.gameObject, name))));
        Assert.True(found.Count > 0, $"no {name} laid");
        return found;
    }
}
