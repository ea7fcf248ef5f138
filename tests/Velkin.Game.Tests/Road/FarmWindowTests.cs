/*
 * Lays a road under hand-set fog and ambient light, finds a traffic straight that has a bull, runs
 * frames so that cars fill it, then photographs it. The constructor and Dispose bracket the test
 * with theme 1 and a traffic run, both of them static state. The picture is written before its
 * contents are checked, so a failed check on them still leaves an image to look at.
 */
using Velkin.TestKit;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Road;

/// <summary>The farm beside a traffic straight in the window: its house and yard, its bull and the cars in both lanes.</summary>
[Collection("Window")]
public sealed class FarmWindowTests : RoadWindowFixture
{
    public FarmWindowTests(WindowFixture window) : base(window)
    {
        ThemeInfo.SetTheme(1);
        TrafficRun.Begin(48);
    }

    public override void Dispose()
    {
        // The traffic run and the theme outlive this object, so both are put back before the base
        // fixture is torn down.
        TrafficRun.End();
        ThemeInfo.SetTheme(0);
        base.Dispose();
    }

    [WindowFact]
    public void A_traffic_straight_shows_its_house_its_bull_and_cars_in_both_lanes()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Sky;
        RenderSettings.fogStartDistance = 90f;
        RenderSettings.fogEndDistance = 400f;
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.58f, 0.65f);
        RenderSettings.ambientEquatorColor = new Color(0.5f, 0.48f, 0.45f);
        RenderSettings.ambientGroundColor = new Color(0.35f, 0.3f, 0.25f);
        var (builder, body, cam) = LayRoad(48, new Vector3(16f, -30f, 0f));

        // The first such straight whose laying has its bull (about one in three).
        var shown = TrafficRun.Find(builder, body, 2f, s => s.name == "StraightTraffic"
            && s.GetStartPoint().position.Z - body.position.Z is > 30f and < 32.5f && s.GetComponentInChildren<AnimalHazard>() is not null);
        // Null means no laying matched; besides the name and the bull, the start point must lie 30
        // to 32.5 m ahead of the body.
        Assert.NotNull(shown);
        // The spawner fills its lanes and the cars settle on their wheels.
        Runtime.RunFrames(90, Step);

        var start = shown.GetStartPoint().position;
        cam.transform.position = start + new Vector3(5f, 11f, 36f);
        var shot = Screenshots.Capture();
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "road-farm-traffic.png"), shot.EncodeToPNG());

        var animal = shown.GetComponentInChildren<AnimalHazard>();
        // Single throws unless exactly one RuleProp has the axiom Building, so a second house
        // fails the test too.
        var house = shown.GetComponentsInChildren<RuleProp>().Single(r => r.axiom == "Building").prop;
        var cars = shown.GetComponentsInChildren<VehicleTraffic>().Where(c => c.usingPath).ToArray();
        Assert.NotNull(animal);
        Assert.NotNull(house);
        // A car's lane is told by which side of the start point's X its Body lies on.
        Assert.Contains(cars, c => c.transform.Find("Body")!.position.X < start.X);
        Assert.Contains(cars, c => c.transform.Find("Body")!.position.X > start.X);
        Assert.True(OnScreen(cam, animal.transform.position + Vector3.UnitY), "the bull is out of the picture");
        Assert.True(OnScreen(cam, house!.transform.position + Vector3.UnitY * 2f), "the house is out of the picture");
        Assert.True(cars.Count(c => OnScreen(cam, c.transform.Find("Body")!.position)) >= 2, "the cars are out of the picture");
    }

    private static bool OnScreen(Camera cam, Vector3 p)
    {
        var v = cam.WorldToViewportPoint(p);
        // Z is the depth in front of the camera; a point behind it can still project to X and Y
        // between 0 and 1.
        return v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
    }
}
