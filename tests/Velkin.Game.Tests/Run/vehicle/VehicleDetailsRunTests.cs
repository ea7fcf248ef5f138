using Velkin.Game.Content;
using Velkin.Game.Core;
using FXType = Velkin.Game.Road.Themes.FXManager.FXType;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The vehicle's spinning parts and its wheels' splash on water, in the game scene.</summary>
[Collection("Runtime")]
public sealed class VehicleDetailsRunTests : TitleRunFixture
{
    private static Vehicle GameSceneWith(string vehicleId)
    {
        LoadGameScene();
        int index = VehicleInfoSet.GetIndex(vehicleId);
        GameData.SetVehicleUnlocked(index);
        GameData.SetVehicle(index);
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        Runtime.Frame(Step);
        var vehicle = GameManager.instance!.playerVehicle!;
        Assert.Same(VehicleInfoSet.Get(index), vehicle.vehicleInfo);
        return vehicle;
    }

    [Theory]
    [InlineData("v.cement", "Drum")]
    [InlineData("v.hovercraft", "Fan")]
    public void A_vehicle_collects_its_spinning_parts_which_turn_until_its_effects_are_off(string id, string part)
    {
        var vehicle = GameSceneWith(id);
        var spinner = Assert.Single(vehicle.rotators);
        Assert.Equal(part, spinner.name);
        var before = spinner.transform.localRotation;
        Runtime.RunFrames(10, Step);
        Assert.True(Quaternion.Dot(before, spinner.transform.localRotation) < 0.9999f, $"the {part} did not turn");

        vehicle.DisableEffects();
        Assert.False(spinner.enabled);
        before = spinner.transform.localRotation;
        Runtime.RunFrames(10, Step);
        Assert.Equal(before, spinner.transform.localRotation);
    }

    /// <summary>
    /// Every vehicle of the catalogue seats its driver where they are seen: their head is not shut inside the
    /// vehicle's solid model, with one of its faces met every way out of the head (up, down, to each side, ahead and
    /// behind); glass does not count. The bus and the camper, whose hulls close round their drivers behind dark windows,
    /// and the tank, whose driver rides inside under the turret, are the ones that hide them.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void Every_vehicle_seats_its_driver_with_the_head_outside_its_solid_model(int index)
    {
        var vehicle = GameSceneWith(VehicleInfoSet.Get(index)!.id);
        Runtime.RunFrames(5, Step);
        var head = vehicle.myDriver!.transform.Find(Driver.HeadPath)!.GetComponent<MeshRenderer>()!.bounds.center;
        var faces = SolidFaces(vehicle);
        var body = vehicle.rBody!.transform;
        var ways = new[] { body.up, -body.up, body.right, -body.right, body.forward, -body.forward };
        bool shut = ways.All(d => faces.Any(f => CockpitViewTests.Hit(head, d, f.a, f.b, f.c) is not null));
        Assert.True(shut == (vehicle.vehicleInfo!.id is "v.bus" or "v.camper" or "v.tank"), $"{vehicle.vehicleInfo.id}: the driver's head at {body.InverseTransformPoint(head)} is {(shut ? "" : "not ")}shut inside the model");
    }

    // The faces of the vehicle's solid model in the world; glass does not count.
    private static List<(Vector3 a, Vector3 b, Vector3 c)> SolidFaces(Vehicle vehicle)
    {
        var faces = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        foreach (var r in vehicle.transform.Find("Body/Mesh")!.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.sharedMaterial == Velkin.Game.Content.Vehicles.VehicleKit.glass || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            var m = r.transform.localToWorldMatrix;
            var (v, t) = (mesh.vertices, mesh.triangles);
            for (int k = 0; k < t.Length; k += 3)
                faces.Add((Vector3.Transform(v[t[k]], m), Vector3.Transform(v[t[k + 1]], m), Vector3.Transform(v[t[k + 2]], m)));
        }
        return faces;
    }

    /// <summary>
    /// In the run, every car's seated driver keeps their feet over the floor they sit on (the first face of the solid
    /// model straight down from the seat): no shoe hangs under the hull, as they did between a raised hull and the road
    /// (the monster truck's, seen from the side) and under every low car's floor. A two-wheeler's rider stands on its
    /// footrests instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
    public void Every_car_seats_its_driver_with_the_feet_over_its_floor(int index)
    {
        var vehicle = DriveFromTitle(index);
        if (vehicle.isBike) return;
        Runtime.RunFrames(3, Step);
        var faces = SolidFaces(vehicle);
        var body = vehicle.rBody!.transform;
        var seat = body.Find("DriverPosition")!.position;
        float? under = faces.Select(f => CockpitViewTests.Hit(seat, -body.up, f.a, f.b, f.c)).Where(d => d is not null).Min();
        Assert.True(under is not null, $"{vehicle.vehicleInfo!.id}: no floor under the seat");
        float floor = Vector3.Dot(seat, body.up) - under!.Value;
        foreach (string path in new[] { Driver.LegPaths[2], Driver.LegPaths[5] })
        {
            var foot = vehicle.myDriver!.transform.Find(path)!.GetComponent<MeshFilter>()!;
            var m = foot.transform.localToWorldMatrix;
            float sole = foot.sharedMesh!.vertices.Min(v => Vector3.Dot(Vector3.Transform(v, m), body.up));
            Assert.True(sole > floor - 0.01f, $"{vehicle.vehicleInfo.id}: the driver's {foot.name} is {(floor - sole) * 100f:0} cm under the floor, {under * 100f:0} cm below the seat");
        }
    }

    [Fact]
    public void A_driving_wheel_that_meets_water_splashes_there_and_takes_the_water_spray()
    {
        var vehicle = DriveFromTitle();
        var body = vehicle.rBody!;
        // A shallow ford across the road ahead: water over the road's surface, a splash zone like a river's.
        var ford = new GameObject("Ford") { layer = GameLayers.Water };
        ford.SetActive(false);
        float road = vehicle.wheels[0].wheelMeshxForm!.position.Y - vehicle.wheels[0].wheel!.radius;
        ford.transform.position = new Vector3(0f, road, body.position.Z + 30f);
        var box = ford.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(30f, 0.5f, 8f);
        var surface = new GameObject(WaterZone.SurfacePointName, ford.transform).transform;
        surface.localPosition = new Vector3(0f, 0.2f, 0f);
        ford.AddComponent<WaterZone>();
        ford.SetActive(true);

        var splashes = FXManager.instance!.effectPools[(int)FXType.WaterSplash - 1];
        var drive = vehicle.wheels.Where(w => w.driveWheel).ToArray();
        Assert.NotEmpty(drive);
        var seen = new List<Vector3>();
        bool sprayed = false;
        Assert.True(StepUntil(() =>
        {
            seen.AddRange(splashes.Where(s => s.isPlaying).Select(s => s.transform.position));
            sprayed |= drive.Any(w => w.activeFX == w.waterFX && w.waterFX is not null);
            return body.position.Z > ford.transform.position.Z + 8f;
        }, 300), "the car never crossed the ford");
        Assert.True(sprayed, "no driving wheel took the water spray");
        float surfaceY = surface.position.Y;
        Assert.Contains(seen, p => MathF.Abs(p.Y - surfaceY) < 0.01f && drive.Any(w => MathF.Abs(w.wheelMeshxForm!.position.X - p.X) < 0.3f));
        Runtime.RunFrames(30, Step);
        Assert.All(drive, w => Assert.Same(w.groundFX, w.activeFX));
    }
}
