/*
 * Drives a point along five kilometres of generated road and watches the traffic cars that the
 * crossing sections keep in their pools. The constructor opens a traffic run that Dispose must
 * close before the base fixture is torn down. Cars and spawners are searched for afresh through
 * the scene roots and the section pool, idle ones included.
 */
using Velkin.Game.Road;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Road;

public sealed class TrafficDriveTests : RoadFixture
{
    public TrafficDriveTests() => TrafficRun.Begin(31);

    public override void Dispose()
    {
        TrafficRun.End();
        base.Dispose();
    }

    /// <summary>
    /// Distinct keeps the pool from being counted twice when it is itself a scene root.
    /// </summary>
    private static IEnumerable<GameObject> Roots() =>
        SceneManager.GetActiveScene().GetRootGameObjects().Append(WorldBuilder.sectionsPool!.gameObject).Distinct();

    private static VehicleTraffic[] AllCars() => Roots().SelectMany(r => r.GetComponentsInChildren<VehicleTraffic>(true)).ToArray();

    [Fact]
    public void Five_kilometres_through_crossings_run_traffic_without_fault_and_pooled_cars_never_leak()
    {
        var (builder, body) = StartRoad(seed: 31);
        // 45 m/s at 30 frames a second is 1.5 m a frame, so 5000 m takes about 3334 frames.
        const float speed = 45f, step = 1f / 30f;
        float start = body.position.Z;
        int maxDriving = 0, spawns = 0;
        var driving = new HashSet<VehicleTraffic>();
        while (body.position.Z - start < 5000f)
        {
            body.position += new Vector3(0f, 0f, speed * step);
            Runtime.Frame(step);
            var cars = AllCars();
            var now = cars.Where(c => c.gameObject.activeInHierarchy).ToHashSet();
            maxDriving = Math.Max(maxDriving, now.Count);
            // Counts cars that were not driving in the frame before, so a pooled car that drives
            // again counts again.
            spawns += now.Count(c => !driving.Contains(c));
            driving = now;
        }
        Assert.True(spawns >= 2, $"{spawns} traffic cars drove");
        // The upper bound is two crossings' worth of cars at once.
        Assert.InRange(maxDriving, 1, 2 * TrafficCars.Count);

        // Cars exist only as the pools of the crossing sections made so far: the count follows the section pool.
        var pool = WorldBuilder.sectionsPool!;
        int crossings = AllSpawners().Length;
        Assert.Equal(crossings * TrafficCars.Count, AllCars().Length);
        foreach (Transform idle in pool.transform)
            foreach (var spawner in idle.GetComponentsInChildren<TrafficSpawner>(true))
            {
                // A section back in the pool must have stopped spawning and hold its cars under
                // their own parent again.
                Assert.False(spawner.spawning);
                Assert.All(spawner.vehicles, v => Assert.Same(spawner.vehiclesParent, v.transform.parent));
            }
    }

    private static TrafficSpawner[] AllSpawners() => Roots().SelectMany(r => r.GetComponentsInChildren<TrafficSpawner>(true)).ToArray();
}
