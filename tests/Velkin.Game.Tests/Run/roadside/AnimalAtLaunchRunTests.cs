using Velkin.Game.Run;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The bull of the first straight past the start, met as a run starts from the title's drive button: near the
/// launch it runs off rather than charging a car the player has only just been given; farther on it charges.
/// </summary>
[Collection("Runtime")]
public sealed class AnimalAtLaunchRunTests : SeededRunFixture
{
    [Theory]
    // Seeds whose first straight has its bull 66 and 111 m from the launch, and one whose bull stands 166 m out.
    [InlineData(9, true)]
    [InlineData(4, true)]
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
}
