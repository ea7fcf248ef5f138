using Velkin.Game.Core;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The cockpit view of a run begun from the title with the cockpit view chosen.</summary>
[Collection("Runtime")]
public sealed class CockpitViewTests : TitleRunFixture
{
    internal static Vehicle DriveInCockpit(int index)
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

    internal static bool Draws(Camera cam, int layer) => ((cam.cullingMask >> layer) & 1) != 0;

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

    // Which way round a drawn face winds, found on the hull's top face (seen from above).
    internal static float FrontSign(Vehicle vehicle)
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
    internal static float? Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c) =>
        new Ray(o, d).IntersectTriangle(a, b, c) is { } dist && dist > 0.02f ? dist : null;
}
