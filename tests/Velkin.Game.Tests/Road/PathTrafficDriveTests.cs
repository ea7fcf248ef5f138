/*
 * Lays a seeded road, finds a straight section with traffic on it and watches its spawner's cars
 * for 1200 frames. Each frame sorts a car into one of two cases: active cars are checked for lane
 * and speed and remembered with their position, inactive ones are checked once against the
 * remembered position to see where they ended. TrafficRun.Begin comes before the road is started,
 * and TrafficRun.End before the base fixture is disposed.
 */
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Road;

/// <summary>The path traffic of a laid two-lane straight: cars keep their lanes at their speeds and end at their paths' ends.</summary>
public sealed class PathTrafficDriveTests : RoadFixture
{
    public PathTrafficDriveTests() => TrafficRun.Begin(48);

    public override void Dispose()
    {
        TrafficRun.End();
        base.Dispose();
    }

    [Fact]
    public void Cars_drive_down_their_lanes_at_their_speeds_and_end_where_their_paths_end()
    {
        var (builder, body) = StartRoad(seed: 48);
        var section = TrafficRun.Find(builder, body, 4f,
            s => s.name == "StraightTraffic" && s.rng is not null && s.GetStartPoint().position.Z > body.position.Z + 20f);
        Assert.NotNull(section);
        var spawner = section.GetComponentInChildren<TrafficSpawner>()!;
        Assert.Equal(2, spawner.paths.Length);
        Assert.All(spawner.paths, p => Assert.True(p.path[0].disableSpawn && p.path.Length >= 3));
        var start = section.GetStartPoint().position;
        float length = section.GetEndPoint().position.Z - start.Z;

        var seen = new HashSet<VehicleTraffic>();
        var ended = new HashSet<VehicleTraffic>();
        var wasActive = new Dictionary<VehicleTraffic, (Vector3 at, bool oncoming)>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            Runtime.Frame(Step);
            foreach (var car in spawner.vehicles.Select(v => v.GetComponent<VehicleTraffic>()!))
            {
                var p = car.xForm!.position;
                if (!car.gameObject.activeSelf)
                {
                    // Remove succeeds only on the first inactive frame after an active one, so
                    // each ending is checked once and cars still waiting to spawn are passed over.
                    if (wasActive.Remove(car, out var last))
                    {
                        ended.Add(car);
                        // Ended at its path's far end, not on the way.
                        float along = last.at.Z - start.Z;
                        Assert.True(last.oncoming ? along < PathTraffic.EndInset + 8f : along > length - PathTraffic.EndInset - 8f, $"{car.name} ended at {along:F0} m of {length:F0}");
                    }
                    continue;
                }
                // Lanes lie either side of the section's start X. Cars on the lower side drive
                // towards lower Z, so they end near the start and their velocity is negated below.
                bool oncoming = p.X < start.X;
                seen.Add(car);
                Assert.InRange(MathF.Abs(p.X - start.X), PathTraffic.LaneOffset - 1f, PathTraffic.LaneOffset + 1f);
                // Speed is sampled every 30th frame, and only for a car that was active before and
                // is moving, which leaves out fresh spawns and standing cars.
                if (wasActive.TryGetValue(car, out var before) && frame % 30 == 0 && car.rBody!.velocity.Length() > 1f)
                {
                    float target = oncoming ? PathTraffic.OncomingSpeed : PathTraffic.AlongSpeed;
                    Assert.InRange(car.rBody.velocity.Z * (oncoming ? -1f : 1f), target * 0.6f, target * 1.3f);
                }
                wasActive[car] = (p, oncoming);
            }
        }
        Assert.Equal(spawner.vehicles.Length, seen.Count);
        Assert.NotEmpty(ended);
    }
}
