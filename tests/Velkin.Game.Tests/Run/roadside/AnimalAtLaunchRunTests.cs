using Velkin.Game.Core;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The bulls of the road met in a run started from the title's drive button: the road's opening carries none, the
/// first one past it charges a car without a guard and runs off from a guarded one, and its ram scores no throw backwards.
/// </summary>
[Collection("Runtime")]
public sealed class AnimalAtLaunchRunTests : SeededRunFixture
{
    private static float openingEnd => RoadSections.DriverStartZ + AnimalTemplates.OpeningWithoutBulls;

    [Theory]
    // Seeds whose first straight had its bull 66, 111 and 166 m from the launch.
    [InlineData(9)]
    [InlineData(4)]
    [InlineData(30)]
    public void The_opening_carries_no_bull_and_the_first_one_past_it_runs_off_only_from_a_guarded_car(int seed)
    {
        using var pilot = new Velkin.Autopilot.Pilot(seed);
        var vehicle = StartFromTitle(seed);
        var body = vehicle.rBody!;
        // Down the road, as the keys follow it, until a bull has noticed the car or the car has crashed.
        AnimalHazard? bull = null;
        bool protectedCar = false;
        for (int i = 0; i < 360 && !vehicle.crashed && (bull is null || bull.isPatrolling); i++)
        {
            var bulls = EngineObject.FindObjectsOfType<AnimalHazard>();
            Assert.All(bulls, a => Assert.True(a.transform.position.Z > openingEnd - a.noticePlayerDistance,
                $"a bull stands {a.transform.position.Z - RoadSections.DriverStartZ:F0} m past the driver's start"));
            bull ??= bulls.Where(a => a.transform.position.Z > body.position.Z).MinBy(a => a.transform.position.Z);
            // The car may have picked up a guard on the way: what the bull meets is read as it notices.
            protectedCar = bull is not null && bull.IsPlayerDangerous();
            pilot.FollowRoadFor(vehicle, 10);
        }

        Assert.NotNull(bull);
        float from = bull.transform.position.Z - RoadSections.DriverStartZ;
        Assert.True(from > AnimalTemplates.OpeningWithoutBulls - bull.noticePlayerDistance, $"the first bull stands {from:F0} m past the start");
        Assert.False(bull.isPatrolling, $"the bull {from:F0} m past the start never noticed the car (at {body.position}, crashed {vehicle.crashed})");
        Assert.True(bull.isFleeing == protectedCar, $"the bull {from:F0} m past the start {(bull.isFleeing ? "ran off from" : "charged")} a car {(protectedCar ? "with" : "without")} a guard");
    }

    [Fact]
    public void A_driver_rammed_back_down_the_road_scores_no_throw_and_takes_nothing_off_the_record()
    {
        using var pilot = new Velkin.Autopilot.Pilot(30);
        var vehicle = StartFromTitle(30);
        var body = vehicle.rBody!;
        AnimalHazard? Ahead() => EngineObject.FindObjectsOfType<AnimalHazard>().Where(a => a.transform.position.Z > body.position.Z).MinBy(a => a.transform.position.Z);
        pilot.FollowRoadWhile(vehicle, () => Ahead() is not { } a || a.transform.position.Z - body.position.Z > 150f, 60 * 60);
        var record = GameData.current!;
        float before = record.thrownDistanceTotal;
        // A bull met head on, running back down the road as it strikes.
        var bull = Ahead()!;
        bull.transform.rotation = Quaternion.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        bull.CrashTarget();
        var probe = new RunEndProbe();
        float least = 0f;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            least = MathF.Min(least, GameData.thrownDistance);
        }, 60 * 60), probe.ToString());

        Assert.True(probe.driver.wasRammed);
        Assert.True(least >= 0f, $"the throw scored {least:F1} m");
        Assert.True(GameData.current!.thrownDistanceTotal >= before, $"the record's throws went from {before:F1} to {GameData.current.thrownDistanceTotal:F1} m");
    }
}
