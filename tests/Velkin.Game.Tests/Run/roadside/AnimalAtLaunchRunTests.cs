using Velkin.Game.Core;
using Velkin.Game.Run;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The bulls of the road met in a run started from the title's drive button: near the launch one runs off rather
/// than charging a car the player has only just been given, farther on it charges, and its ram scores no throw
/// backwards.
/// </summary>
[Collection("Runtime")]
public sealed class AnimalAtLaunchRunTests : SeededRunFixture
{
    [Theory]
    // Seeds whose first straight has its bull 66 m from the launch (noticed at once), and 111 and 166 m out.
    [InlineData(9, true)]
    [InlineData(4, false)]
    [InlineData(30, false)]
    public void A_bull_near_the_launch_flees_and_the_car_drives_past_while_one_farther_on_still_charges(int seed, bool flees)
    {
        using var pilot = new Velkin.Autopilot.Pilot(seed);
        var vehicle = StartFromTitle(seed);
        var start = vehicle.rBody!.position;
        var bull = EngineObject.FindObjectsOfType<AnimalHazard>().Where(a => a.transform.position.Z > start.Z).MinBy(a => a.transform.position.Z);
        Assert.NotNull(bull);
        float ahead = bull.transform.position.Z - start.Z;
        // Down the road, as the keys follow it, until well past the bull.
        bool noticed = false, fled = false;
        for (int i = 0; i < 48 && !vehicle.crashed; i++)
        {
            pilot.FollowRoadFor(vehicle, 10);
            noticed |= !bull.isPatrolling;
            fled |= bull.isFleeing;
        }

        Assert.True(noticed, $"the bull {ahead:F0} m ahead never noticed the car");
        Assert.Equal(flees, fled);
        if (flees)
        {
            Assert.False(vehicle.crashed, $"the car crashed at {vehicle.rBody.position} with the bull {ahead:F0} m from the launch");
            Assert.True(vehicle.rBody.position.Z > bull.transform.position.Z + 50f, $"the car at {vehicle.rBody.position} never got past the bull");
        }
    }

    [Fact]
    public void A_driver_rammed_back_down_the_road_scores_no_throw_and_takes_nothing_off_the_record()
    {
        var vehicle = StartFromTitle(30);
        Runtime.RunFrames(60, Step);
        var record = GameData.current!;
        float before = record.thrownDistanceTotal;
        // A bull met head on, running back down the road as it strikes.
        var bull = EngineObject.FindObjectsOfType<AnimalHazard>().Where(a => a.transform.position.Z > vehicle.rBody!.position.Z).MinBy(a => a.transform.position.Z)!;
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
