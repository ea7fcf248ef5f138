/*
 * Checks where the crash camera places itself, when it re-places, how wide it opens its view and
 * when a crash zone takes hold, in small scenes of boxes and meshes instead of a laid road. The
 * camera tests begin with MakeCamera, which returns an inactive camera over flat ground; each then
 * wakes it or calls one of its updates directly, and most go on to run frames and compare
 * positions with worked numbers. The replay state and the zone's values are static, so tests set
 * them on their classes, not on the camera.
 */
using Velkin.Game.Content;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

public sealed class CrashCamTests : RunFixture
{
    /// <summary>
    /// Null until MakeCamera fills it. Tests move it afterwards to throw the driver, and the camera
    /// follows because it holds this same transform.
    /// </summary>
    private Transform target = null!;

    /// <summary>A crash camera over flat ground whose top is at y = 0, filming <see cref="target"/>.</summary>
    private CrashCam MakeCamera(Vector3 targetAt)
    {
        // Centred at y = -1 and 2 thick, so its top is at 0; it runs from z = -100 to 500, under
        // every spot these tests reach.
        var ground = new GameObject("Ground") { layer = GameLayers.Ground }.AddComponent<BoxCollider>();
        ground.size = new Vector3(200f, 2f, 600f);
        ground.transform.position = new Vector3(0f, -1f, 200f);
        target = new GameObject("Head").transform;
        target.position = targetAt;
        var go = new GameObject("CrashCamera");
        go.AddComponent<Camera>();
        var cam = go.AddComponent<CrashCam>();
        // The object is already inactive once the component is on it, so the fields below are set
        // before the camera first places itself, which it does on activation.
        Assert.False(go.activeSelf);
        cam.target = target;
        cam.groundMask = 1 << GameLayers.Ground;
        cam.lineOfSightmask = 1 << GameLayers.Ground | 1 << GameLayers.Destructible;
        Runtime.Frame(Step);
        return cam;
    }

    /// <summary>
    /// Reaches from y = -50 to 50 and 100 to each side, so no sight line passes over or round it.
    /// Its layer is one of the two in the camera's lineOfSightmask.
    /// </summary>
    private static BoxCollider Wall(float z)
    {
        var wall = new GameObject("Wall") { layer = GameLayers.Destructible }.AddComponent<BoxCollider>();
        wall.size = new Vector3(200f, 100f, 1f);
        wall.transform.position = new Vector3(0f, 0f, z);
        return wall;
    }

    [Fact]
    public void A_driver_sixty_ahead_in_clear_sight_gets_the_camera_twenty_five_ahead_and_eight_above_the_ground()
    {
        var cam = MakeCamera(new Vector3(2f, 10f, 0f));
        cam.gameObject.SetActive(true);
        Assert.Equal(new Vector3(2f, 10f, 25f), cam.transform.position);
        Assert.Equal(20f, cam.ghostLookAtRate);

        // The camera stands at z = 25, so the driver is now 60 past it and a new spot is due at 85
        // + 25 = 110.
        target.position = new Vector3(2f, 10f, 85f);
        Runtime.Frame(Step);
        var p = cam.transform.position;
        Assert.Equal(2f, p.X, 3);
        // 25 ahead of the driver at 5 + 3 over the ground, then one small tracking step towards (2, 12, 80).
        Assert.InRange(p.Z, 110f - 0.6f, 110f - 0.4f);
        // The step covers about a sixtieth of the way: 30 back gives 0.5 in z, and 4 up from 8 to
        // 12 gives about 0.07 in y.
        Assert.InRange(p.Y, 8f, 8.1f);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(target.position - p)) > 0.5f);
    }

    [Fact]
    public void With_the_sight_line_blocked_it_re_places_at_most_once_a_second()
    {
        var cam = MakeCamera(new Vector3(0f, 3f, 0f));
        cam.gameObject.SetActive(true);
        // The driver shut in a box: no spot the operator could cut to sees it either.
        Wall(6f);
        Wall(-5f);
        // With the walls, these close the box round the driver at the origin: inner faces at x =
        // ±4.5, z = 5.5 and -4.5, and the roof's underside at y = 6. The camera at z = 25 is left
        // outside.
        foreach (float x in new[] { -5f, 5f })
        {
            var side = new GameObject("Side") { layer = GameLayers.Destructible }.AddComponent<BoxCollider>();
            side.size = new Vector3(1f, 100f, 200f);
            side.transform.position = new Vector3(x, 0f, 0f);
        }
        var roof = new GameObject("Roof") { layer = GameLayers.Destructible }.AddComponent<BoxCollider>();
        roof.size = new Vector3(200f, 1f, 200f);
        roof.transform.position = new Vector3(0f, 6.5f, 0f);
        // Held in place, so the wall stays in the way.
        cam.trackRate = 0f;
        int moves = 0;
        float last = cam.lastTransition;
        for (int i = 0; i < 150; i++)
        {
            Runtime.Frame(Step);
            // A changed lastTransition is taken as one re-placing. With a Step of a sixtieth of a
            // second the 150 frames last 2.5 s, which leaves room for two, a second apart.
            if (cam.lastTransition != last) moves++;
            last = cam.lastTransition;
        }
        Assert.Equal(2, moves);
    }

    /// <summary>A ground mesh (one-sided, as the road's sections are) rising from y = 0 at z = 55 to 20 at z = 75, flat past it.</summary>
    private static void RisingGround()
    {
        var go = new GameObject("Rise") { layer = GameLayers.Ground };
        (float z, float y)[] rows = [(-100f, 0f), (55f, 0f), (75f, 20f), (400f, 20f)];
        // Two vertices a row, left then right, so row i owns indices 2i and 2i + 1. The extra 0.01
        // keeps the flat part just above the ground box's top.
        var vertices = rows.SelectMany(r => new[] { new Vector3(-100f, r.y + 0.01f, r.z), new Vector3(100f, r.y + 0.01f, r.z) }).ToArray();
        // Two triangles for each strip between rows, for i = 0 (0, 2, 1) and (1, 2, 3). This
        // winding turns the faces up; the other order would show their backs to a camera above.
        var triangles = Enumerable.Range(0, rows.Length - 1).SelectMany(i => new[] { 2 * i, 2 * i + 2, 2 * i + 1, 2 * i + 1, 2 * i + 2, 2 * i + 3 }).ToArray();
        go.AddComponent<MeshCollider>().SetTriangles(vertices, triangles);
    }

    [Theory]
    // The spot 25 m ahead of the driver, at its height, lies inside a hill rising ahead, or inside a crate.
    [InlineData(true)]
    [InlineData(false)]
    public void A_spot_under_the_ground_or_inside_a_prop_is_never_taken(bool hill)
    {
        // The usual spot would be (0, 1, 65). The hill is 10 high there, halfway up its slope, and
        // the crate fills z 61 to 69 and y -2 to 6, so both cover it.
        var cam = MakeCamera(new Vector3(0f, 1f, 40f));
        cam.solidMask = 1 << GameLayers.Props;
        if (hill) RisingGround();
        else
        {
            var crate = new GameObject("Crate") { layer = GameLayers.Props }.AddComponent<BoxCollider>();
            crate.size = new Vector3(8f, 8f, 8f);
            crate.transform.position = new Vector3(0f, 2f, 65f);
        }
        // Activation picks a spot at once, so the new collider gets a frame to enter the physics
        // world first.
        Runtime.Frame(Step);
        cam.gameObject.SetActive(true);
        // The checks come before the frame, so the first pass judges the spot taken on activation
        // itself.
        for (int i = 0; i < 120; i++)
        {
            var p = cam.transform.position;
            Assert.False(cam.cameraMan.UnderGround(p, out _), $"under the ground at {p} on frame {i}");
            Assert.False(cam.cameraMan.InSolid(p), $"inside the crate at {p} on frame {i}");
            Assert.True(cam.cameraMan.Sees(p, target.position), $"the head hidden from {p} on frame {i}");
            Runtime.Frame(Step);
        }
    }

    [Theory]
    [InlineData(3f, -5f)]
    [InlineData(-3f, 5f)]
    public void A_watched_run_films_from_the_other_side_of_the_road(float driverX, float cameraX)
    {
        var cam = MakeCamera(new Vector3(driverX, 4f, 10f));
        VelkinReplayManager.state = VelkinReplayManager.State.Playing;
        // Called directly on the inactive camera, so no tracking step shifts the result and the
        // position can be compared exactly.
        cam.UpdatePosition(true);
        Assert.Equal(new Vector3(cameraX, 4f, 35f), cam.transform.position);
    }

    [Theory]
    [InlineData(false, false, 65f)]
    [InlineData(true, false, 75f)]
    [InlineData(false, true, 50f)]
    public void A_target_one_unit_ahead_is_fitted_within_the_limits(bool watching, bool inZone, float fov)
    {
        var cam = MakeCamera(new Vector3(0f, 1f, 1f));
        if (watching) VelkinReplayManager.state = VelkinReplayManager.State.Playing;
        CrashCamZone.inCrashCamZone = inZone;
        CrashCamZone.sMaxFOV = 50f;
        cam.gameObject.SetActive(true);
        // Activation has put the camera 25 ahead of the target, so it is set back to one unit
        // behind it, looking along +z, and the fit runs before a frame can move it.
        cam.transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        cam.UpdateFov();
        Assert.Equal(fov, cam.myCamera!.fieldOfView, 3);
        // The flag is static and would outlast this test's camera.
        CrashCamZone.inCrashCamZone = false;
    }

    /// <summary>A kinematic box placed away from the zone; <paramref name="root"/> gets the components the zone examines.</summary>
    private static GameObject Visitor(string name, Action<GameObject>? root = null)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 0f, 50f);
        root?.Invoke(go);
        // Kinematic, so gravity leaves it alone and it moves only when a test sets its transform.
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>();
        return go;
    }

    [Fact]
    public void The_first_exit_of_any_collider_clears_the_zone()
    {
        var zoneObject = new GameObject("Zone");
        // Kept inactive until the camera point, the trigger volume and maxFOV are in place, so the
        // zone wakes with them all there.
        zoneObject.SetActive(false);
        new GameObject(CrashCamZone.CamXFormName, zoneObject.transform).transform.position = new Vector3(4f, 6f, 30f);
        var volume = zoneObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(4f, 4f, 4f);
        var zone = zoneObject.AddComponent<CrashCamZone>();
        zone.maxFOV = 40f;
        zoneObject.SetActive(true);
        var ghost = Visitor("Ghost", go => go.AddComponent<Vehicle>().bGhost = true);
        var a = Visitor("A");
        var b = Visitor("B");
        Runtime.RunFrames(3, Step);

        // The ghost goes in alone first: had it entered with the others, the flag could not show
        // that a ghost is ignored.
        ghost.transform.position = Vector3.Zero;
        Runtime.RunFrames(3, Step);
        Assert.False(CrashCamZone.inCrashCamZone);
        a.transform.position = Vector3.Zero;
        b.transform.position = Vector3.Zero;
        Runtime.RunFrames(3, Step);
        Assert.True(CrashCamZone.inCrashCamZone && zone.iAmActive);
        Assert.Equal(new Vector3(4f, 6f, 30f), CrashCamZone.crashCamPos);
        Assert.Equal(40f, CrashCamZone.sMaxFOV);
        // Only A leaves. B is still inside, yet the zone clears, so it does not wait for its last
        // visitor.
        a.transform.position = new Vector3(0f, 0f, 50f);
        Runtime.RunFrames(3, Step);
        Assert.False(CrashCamZone.inCrashCamZone || zone.iAmActive);
    }
    [Fact]
    public void A_coin_in_the_way_neither_hides_the_driver_nor_holds_the_camera_up()
    {
        var cam = MakeCamera(new Vector3(0f, 3f, 0f));
        cam.gameObject.SetActive(true);
        var coin = new GameObject("Coin").AddComponent<BoxCollider>();
        coin.isTrigger = true;
        coin.size = new Vector3(200f, 2f, 200f);
        coin.transform.position = new Vector3(0f, 2f, 30f);
        Runtime.RunFrames(90, Step);
        // Still 0 after 90 frames, so the coin caused no re-placing; the placing on activation
        // does not count as one.
        Assert.Equal(0f, cam.lastTransition);

        target.position = new Vector3(0f, 3f, 85f);
        Runtime.Frame(Step);
        // Re-placed 25 ahead, 8 over the ground under the coin's volume rather than over the volume, less a
        // small tracking step down towards the driver.
        Assert.InRange(cam.transform.position.Z, 110f - 0.6f, 110f);
        // The coin's volume tops out at y = 3 and reaches z = 130, so a height measured from it
        // would have been 11.
        Assert.InRange(cam.transform.position.Y, 7.9f, 8f);
    }

    [Fact]
    public void A_road_climbing_ahead_of_the_driver_gets_the_camera_over_it_not_under_it()
    {
        var cam = MakeCamera(new Vector3(0f, 2f, 0f));
        cam.gameObject.SetActive(true);
        // The ground ahead rises above the driver's head, past the 20 m the sight line reaches.
        var rise = new GameObject("Rise") { layer = GameLayers.Ground }.AddComponent<BoxCollider>();
        // Covers z 106 to 146 with its top at y = 4. The sight line ends at 85 + 20 = 105, just
        // short of it, while the spot at 110 lies over it.
        rise.size = new Vector3(200f, 4f, 40f);
        rise.transform.position = new Vector3(0f, 2f, 126f);
        target.position = new Vector3(0f, 2f, 85f);
        Runtime.Frame(Step);
        var p = cam.transform.position;
        Assert.InRange(p.Z, 110f - 0.6f, 110f);
        // The rise's top at 4 plus 8 gives 12, less a small step down towards the driver. Measured
        // from the flat ground it would have been 8.
        Assert.InRange(p.Y, 11.8f, 12f);
    }
}
