using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Photo;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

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
        var hull = ShotFraming.HullBounds(vehicle)!.Value;
        var head = CameraManager.DriverHead(vehicle.myDriver)!.position;
        // A driver sitting inside the hull (the bus's) looks out through its windows.
        if (hull.Contains(head)) return;
        Assert.False(hull.Contains(eye), $"{vehicle.vehicleInfo!.id}: the cockpit eye {eye} is inside the hull {hull.min}..{hull.max}");
    }

    [Theory]
    // Closed vehicles (a driver seated inside the hull, the bus's, or in a cabin with glass all round) look out of their
    // windscreens, open ones over their fronts; what stands on a bonnet or a back (the hot rod's blower, the piggy
    // bank's ears) stays under or beside the line of sight.
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void The_cockpit_view_of_every_vehicle_looks_ahead_with_none_of_its_own_panels_in_the_way(int index)
    {
        var vehicle = DriveInCockpit(index);
        var cam = CameraManager.instance!.cockpitCamera!.transform;
        // What the renderer draws of the vehicle's own model: its faces turned towards the eye (glass is seen through).
        var faces = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        foreach (var r in vehicle.transform.Find("Body/Mesh")!.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.sharedMaterial == Velkin.Game.Content.Vehicles.VehicleKit.glass || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            var m = r.transform.localToWorldMatrix;
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (int k = 0; k < t.Length; k += 3)
                faces.Add((Vector3.Transform(v[t[k]], m), Vector3.Transform(v[t[k + 1]], m), Vector3.Transform(v[t[k + 2]], m)));
        }
        // Straight ahead along the road at the eye's height, and a little to either side: no face of its own stands
        // across the way, turned to the eye (the hood and dashboard below the line of sight are what a cockpit shows).
        var ahead = Vector3.Normalize(vehicle.transform.forward with { Y = 0f });
        foreach (float yaw in new[] { 0f, -4f, 4f })
        {
            var dir = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            foreach (var (a, b, c) in faces)
            {
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a)) * FrontSign(vehicle);
                if (MathF.Abs(n.Y) < 0.7f && Vector3.Dot(n, dir) < 0f && Hit(cam.position, dir, a, b, c) is { } d && d < 8f)
                    Assert.Fail($"{vehicle.vehicleInfo!.id}: the cockpit eye {cam.position} looks at its own panel {d:F2} m ahead ({yaw} degrees)");
            }
        }
    }

    [Theory]
    // With every ability running: straight down the road nothing of the vehicle's own stands in the way (a forklift's
    // mast), and over the view's middle, down to the road about 4 m out, nothing a pickup shows (guns, a launcher, the
    // armour bands, the shield's bubble) hides road that the vehicle's own bonnet or dashboard leaves in sight.
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void With_every_pickup_running_the_cockpit_view_keeps_the_road_ahead_in_sight(int index)
    {
        var vehicle = DriveInCockpit(index);
        foreach (var ability in new[] { Vehicle.Ability.LMG, Vehicle.Ability.Missiles, Vehicle.Ability.Armor, Vehicle.Ability.Shield, Vehicle.Ability.Hourglass })
            vehicle.abilityManager!.ActivateAbility(ability);
        // The guns swing out of their pods.
        Runtime.RunFrames(60, Step);
        var rig = CameraManager.instance!;
        Assert.True(rig.cockpit, "the cockpit view was left");
        var cam = rig.cockpitCamera!;
        var eye = cam.transform.position;
        var shown = new[]
        {
            vehicle.transform.Find("Body/Weapons")!,
            vehicle.transform.Find(Velkin.Game.Screens.Selection.CarSelection.ShieldMeshPath)!.parent!,
            vehicle.GetComponentInChildren<ArmorEffectsController>()!.transform,
        };
        // The shield is up and shows around the vehicle from the chase camera.
        var bubble = shown[1].GetComponentsInChildren<Renderer>().ToList();
        Assert.Contains(bubble, r => r is MeshRenderer && r.gameObject.activeInHierarchy && Draws(rig.drivingCamera!, r.gameObject.layer));
        var seated = vehicle.myDriver!.transform;
        var faces = new List<(Vector3 a, Vector3 b, Vector3 c, bool mounted, string name)>();
        float sign = FrontSign(vehicle);
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || !Draws(cam, r.gameObject.layer)) continue;
            if (r.sharedMaterial == Velkin.Game.Content.Vehicles.VehicleKit.glass || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            // The seated driver's head is hidden in the cockpit; the rest of the figure is not the vehicle's.
            if (r.transform.IsChildOf(seated)) continue;
            // A shot's muzzle flash shrinks away within a blink of each shot.
            if (r.name == "Flash") continue;
            bool mounted = shown.Any(r.transform.IsChildOf);
            var m = r.transform.localToWorldMatrix;
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (int k = 0; k < t.Length; k += 3)
                faces.Add((Vector3.Transform(v[t[k]], m), Vector3.Transform(v[t[k + 1]], m), Vector3.Transform(v[t[k + 2]], m), mounted, r.name));
        }
        Assert.Contains(faces, f => f.mounted);
        var ahead = Vector3.Normalize(vehicle.transform.forward with { Y = 0f });
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        var blocked = new List<string>();
        int rays = 0;
        for (float yaw = -30f; yaw <= 30f; yaw += 3f)
            for (float pitch = 0f; pitch >= -21f; pitch -= 3f)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(right, -pitch * MathF.PI / 180f);
                var dir = Vector3.Transform(ahead, turn);
                float own = 15f, mount = 15f;
                string? ownName = null, mountName = null;
                foreach (var (a, b, c, mounted, name) in faces)
                {
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a) * sign, dir) >= 0f || Hit(eye, dir, a, b, c) is not { } d) continue;
                    if (mounted && d < mount) (mount, mountName) = (d, name);
                    else if (!mounted && d < own) (own, ownName) = (d, name);
                }
                bool middle = MathF.Abs(yaw) <= 6f && pitch == 0f;
                rays++;
                if (middle && ownName is not null) blocked.Add($"its {ownName} at {own:F1} m ({yaw}, {pitch})");
                else if (mountName is not null && mount < own) blocked.Add($"the mounted {mountName} at {mount:F1} m ({yaw}, {pitch})");
            }
        Assert.True(blocked.Count == 0, $"{vehicle.vehicleInfo!.id} (eye {eye - vehicle.transform.position}): {blocked.Count} of {rays} lines of sight to the road meet {string.Join(", ", blocked.Take(8))}");
    }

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
        Assert.Same(CameraManager.instance!.cockpitCamera, CameraManager.instance.activeCamera);
        PhotoStartsOutside(vehicle);
    }

    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void Photo_mode_opened_from_any_cockpit_view_starts_outside_the_vehicle(int index) => PhotoStartsOutside(DriveInCockpit(index));

    // Which way round a drawn face winds, found on the hull's top face (seen from above).
    private static float FrontSign(Vehicle vehicle)
    {
        var box = Velkin.Game.Content.Vehicles.VehicleKit.Combine("Probe", [Velkin.Game.Content.Vehicles.VehiclePart.Box(1f, 1f, 1f, 0f, 0f, 0f, Color.white)]);
        var (v, t) = (box.vertices, box.triangles);
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            var centre = (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f;
            if (centre.Y > 0.49f) return MathF.Sign(n.Y);
        }
        return 1f;
    }

    // Distance along the ray to the triangle, or null; a hit at the eye itself does not count.
    private static float? Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c) =>
        MeshSight.Along(o, d, a, b, c) is { } dist && dist > 0.02f ? dist : null;
}
