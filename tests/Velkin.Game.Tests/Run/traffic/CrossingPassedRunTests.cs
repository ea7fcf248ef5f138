using Velkin.Autopilot;
using Velkin.Game.Content.Road;
using Velkin.Game.Road;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A crossing on the road a run from the title's drive button lays: it sends cars across until the player's vehicle
/// is past it, then sends no more, and the car on the road drives on to its end.
/// </summary>
[Collection("Runtime")]
public sealed class CrossingPassedRunTests : SeededRunFixture
{
    private const int Seed = 41;

    [Fact]
    public void A_crossing_stops_sending_cars_once_the_player_is_past_it()
    {
        using var pilot = new Pilot(Seed);
        var vehicle = StartFromTitle(Seed);
        var body = vehicle.rBody!;

        // The first crossing laid ahead of the car, and the line a car's length past its cars' way across.
        TrafficSpawner? Ahead()
        {
            TrafficSpawner? found = null;
            WorldBuilder.instance!.ForEachActiveSection(s =>
            {
                if (found is null && s.transform.Find(TrafficCrossing.Name)?.GetComponent<TrafficSpawner>() is { paths.Length: 0 } spawner
                    && spawner.transform.position.Z > body.position.Z + 20f)
                    found = spawner;
            });
            return found;
        }
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed && Ahead() is null, 60 * 20);
        var crossing = Ahead() ?? throw new InvalidOperationException("no crossing ahead");
        float line = crossing.transform.position.Z + TrafficCrossing.PassedAfter;
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed && body.position.Z < line - 6f, 60 * 20);
        Assert.False(vehicle.crashed, "the car crashed before the crossing");
        Assert.True(crossing.spawning, "the crossing stopped before the car passed it");

        // Past the line: no car comes after the one that may still be crossing.
        var seen = new HashSet<GameObject>(crossing.vehicles.Where(static c => c.activeSelf));
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed && body.position.Z < line + 4f, 60 * 5);
        Assert.False(crossing.spawning, "the crossing still sends cars after the car passed it");
        // A car already waited for comes once more at most; after that the road stays clear.
        for (int f = 0; f < 60 * 4; f++)
        {
            Runtime.Frame(Step);
            foreach (var car in crossing.vehicles.Where(static c => c.activeSelf)) seen.Add(car);
        }
        Assert.True(seen.Count <= 2, $"{seen.Count} cars came onto the crossing after the car passed it");
        Assert.True(StepUntil(() => crossing.activeVehicles == 0, 60 * 6), "the cars on the crossing never reached their end");
        int after = 0;
        for (int f = 0; f < 60 * 3; f++)
        {
            Runtime.Frame(Step);
            after = Math.Max(after, crossing.activeVehicles);
        }
        Assert.Equal(0, after);
    }
}
