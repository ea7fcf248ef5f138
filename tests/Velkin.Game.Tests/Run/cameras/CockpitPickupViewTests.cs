using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The cockpit view of a run begun from the title with every pickup running.</summary>
[Collection("Runtime")]
public sealed class CockpitPickupViewTests : TitleRunFixture
{
    [Theory]
    // With every ability running: straight down the road nothing of the vehicle's own stands in the way (a forklift's
    // mast), and over the view's middle, down to the road about 4 m out, nothing a pickup shows (guns, a launcher, the
    // armour bands, the shield's bubble) hides road that the vehicle's own bonnet or dashboard leaves in sight.
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void With_every_pickup_running_the_cockpit_view_keeps_the_road_ahead_in_sight(int index)
    {
        var vehicle = CockpitViewTests.DriveInCockpit(index);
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
        Assert.Contains(bubble, r => r is MeshRenderer && r.gameObject.activeInHierarchy && CockpitViewTests.Draws(rig.drivingCamera!, r.gameObject.layer));
        var seated = vehicle.myDriver!.transform;
        var faces = new List<(Vector3 a, Vector3 b, Vector3 c, bool mounted, string name)>();
        float sign = CockpitViewTests.FrontSign(vehicle);
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || !CockpitViewTests.Draws(cam, r.gameObject.layer)) continue;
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
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a) * sign, dir) >= 0f || CockpitViewTests.Hit(eye, dir, a, b, c) is not { } d) continue;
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
}
