using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// Leaving the ground over its far ridge, or past either end of the laid road behind the car, ends the run like
/// a cliff fall, in the real game scene.
/// </summary>
[Collection("Runtime")]
public sealed class WorldEdgeTests : AppFixture
{
    private static Vehicle StartRun(Pilot pilot)
    {
        Assert.True(pilot.Boot(), "the title screen never came");
        pilot.Tap(KeyCode.Return);
        Assert.True(pilot.Until(() => GameManager.gameStarted, 60 * 30), "the run never started");
        pilot.Frames(60);
        return GameManager.instance!.playerVehicle!;
    }

    private static bool EndScreenShown() =>
        HUDManager.instance!.currentScreen == HUDManager.Screen.GameOver || HUDManager.instance.currentScreen == HUDManager.Screen.PresentCollect;

    [Theory]
    [InlineData(-160f)]
    [InlineData(170f)]
    public void A_vehicle_past_the_ridge_falls_into_the_drop_and_the_run_ends(float side)
    {
        using var pilot = new Pilot(seed: 5);
        var vehicle = StartRun(pilot);
        var body = vehicle.rBody!;
        // Out beyond the ground's outer ridge, still moving along the road.
        body.position = new Vector3(side, 40f, body.position.Z);
        body.velocity = new Vector3(0f, 0f, 20f);

        Assert.True(pilot.Until(() => vehicle.cliffed, 60 * 10), $"never cliffed; at {body.position}");
        Assert.True(pilot.Until(EndScreenShown, 60 * 60),
            $"no end screen; on {HUDManager.instance!.currentScreen}, driver at {vehicle.myDriver?.transform.position}");
        Assert.True(vehicle.myDriver!.transform.position.Y > -120f, "the driver fell through the floor");
        Assert.Empty(pilot.summary.exceptions);
    }

    public static TheoryData<bool, float, float, float> offTheLaidRoad => new()
    {
        // Before the start section, reversing straight back along the road.
        { false, 0f, 0f, -20f },
        // Before the start section, off to the side of the road's line.
        { false, 31f, 0f, -14f },
        // Behind the oldest section still laid, once one behind it has gone back to the pool.
        { true, 0f, 0f, -20f },
        { true, -31f, -15f, -5f },
    };

    [Theory]
    [MemberData(nameof(offTheLaidRoad))]
    public void A_vehicle_off_the_laid_road_behind_it_falls_into_the_drop_and_the_run_ends(bool afterReturn, float side, float vx, float vz)
    {
        using var pilot = new Pilot(seed: 5);
        var vehicle = StartRun(pilot);
        var body = vehicle.rBody!;
        var road = WorldBuilder.instance!;
        var oldest = road.firstSection!.previous!;
        if (afterReturn)
        {
            // Carried along above the road until the builder returns a section behind the car to the pool.
            var first = road.firstSection;
            Assert.True(pilot.Until(() =>
            {
                var p = body.position + new Vector3(0f, 0f, 40f * Pilot.Step);
                float ground = Physics.Raycast(new Vector3(p.X, 500f, p.Z), -Vector3.UnitY, out var hit, 1000f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore) ? hit.point.Y : p.Y;
                body.position = new Vector3(0f, ground + 15f, p.Z);
                body.rotation = Quaternion.Identity;
                body.velocity = new Vector3(0f, 0f, 40f);
                body.angularVelocity = Vector3.Zero;
                return !ReferenceEquals(road.firstSection, first);
            }, 60 * 60), "no section went back to the pool");
            oldest = road.firstSection!;
        }
        var start = oldest.GetStartPoint().position;
        body.position = new Vector3(start.X + side, start.Y + 3f, start.Z - 40f);
        body.rotation = Quaternion.Identity;
        body.velocity = new Vector3(vx, 0f, vz);
        body.angularVelocity = Vector3.Zero;

        Assert.True(pilot.Until(() => vehicle.cliffed, 60 * 10), $"never cliffed; at {body.position}");
        Assert.True(pilot.Until(EndScreenShown, 60 * 60),
            $"no end screen; on {HUDManager.instance!.currentScreen}, car at {body.position}, driver at {vehicle.myDriver?.transform.position}");
        Assert.True(body.position.Y > start.Y - 120f, $"the car fell through the floor; at {body.position}");
        Assert.True(vehicle.myDriver!.transform.position.Y > start.Y - 120f, "the driver fell through the floor");
        Assert.Empty(pilot.summary.exceptions);
    }
    /// <summary>The height of the highest drawn triangle of <paramref name="section"/> over the point (x, z), or NaN.</summary>
    private static float DrawnHeight(WorldSection section, float x, float z)
    {
        float top = float.NaN;
        foreach (var filter in section.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.sharedMesh is not { } mesh || filter.GetComponent<MeshRenderer>() is not { enabled: true }) continue;
            var v = mesh.vertices;
            var t = mesh.triangles;
            var at = filter.transform;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = at.TransformPoint(v[t[i]]), b = at.TransformPoint(v[t[i + 1]]), c = at.TransformPoint(v[t[i + 2]]);
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                if (MathF.Abs(d) < 1e-6f) continue;
                float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d, l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                if (l1 < 0f || l2 < 0f || l1 + l2 > 1f) continue;
                float y = l1 * a.Y + l2 * b.Y + (1f - l1 - l2) * c.Y;
                if (float.IsNaN(top) || y > top) top = y;
            }
        }
        return top;
    }

    [Fact]
    public void A_driver_thrown_onto_the_plain_under_a_climbing_road_lands_where_the_plain_is_drawn()
    {
        // A seed whose road starts with a hill: the plain past its rims climbs with the road.
        using var pilot = new Pilot(seed: 7);
        StartRun(pilot);
        WorldSection? hill = null;
        WorldBuilder.instance!.ForEachActiveSection(s => hill ??= s.name.StartsWith("Hill", StringComparison.Ordinal) ? s : null);
        Assert.NotNull(hill);
        var start = hill.GetStartPoint().position;
        var end = hill.GetEndPoint().position;
        Assert.True(end.Y - start.Y > 5f, $"the hill climbs only {end.Y - start.Y:F1} m");
        foreach (float along in new[] { 0.2f, 0.5f, 0.8f })
            foreach (float side in new[] { -90f, 90f })
            {
                float z = start.Z + (end.Z - start.Z) * along;
                float drawn = DrawnHeight(hill, side, z);
                Assert.True(Physics.Raycast(new Vector3(side, 200f, z), -Vector3.UnitY, out var hit, 400f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore), $"nothing holds a fall at ({side}, {z:F0})");
                Assert.True(MathF.Abs(hit.point.Y - drawn) < 0.5f, $"at ({side}, {z:F0}) the plain is drawn at {drawn:F2} but a fall stops at {hit.point.Y:F2}");
            }
    }
}
