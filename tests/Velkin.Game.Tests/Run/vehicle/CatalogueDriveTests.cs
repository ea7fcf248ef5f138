using Velkin.Game.Core;
using Xunit.Abstractions;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Every vehicle of the catalogue chosen and driven from the title, as a player drives it.</summary>
[Collection("Runtime")]
public sealed class CatalogueDriveTests : TitleRunFixture
{
    private readonly ITestOutputHelper output;

    public CatalogueDriveTests(ITestOutputHelper output) => this.output = output;

    public static IEnumerable<object[]> Catalogue() => Enumerable.Range(0, VehicleInfoSet.instance!.data.Length).Select(i => new object[] { i });

    private static Vehicle DriveFromTitle(int index) => DriveFromTitle(() =>
    {
        GameData.SetVehicleUnlocked(index);
        GameData.SetVehicle(index);
    });

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_catalogue_vehicle_survives_the_intro_launch_and_drives_on(int index)
    {
        var vehicle = DriveFromTitle(index);
        Assert.Same(VehicleInfoSet.Get(index), vehicle.vehicleInfo);
        Assert.False(vehicle.crashed, $"{vehicle.vehicleInfo!.id} crashed in the intro");
        var body = vehicle.rBody!;
        float start = body.position.Z;
        StepUntil(() => vehicle.crashed || body.position.Z - start > 80f, 60 * 5);
        output.WriteLine($"{vehicle.vehicleInfo!.id}: {body.position.Z - start:F1} m, crashed {vehicle.crashed}");
        Assert.False(vehicle.crashed, $"{vehicle.vehicleInfo.id} crashed {body.position.Z - start:F1} m after the intro");
        Assert.True(body.position.Z - start > 80f, $"{vehicle.vehicleInfo.id} drove only {body.position.Z - start:F1} m");
    }

    /// <summary>
    /// A steer key held at cruising speed: every vehicle turns at a like rate, fast enough to follow the road's
    /// bends and slow enough to hold. A vehicle that rolls over when turned too far from the road turns like the
    /// others until it has passed that range.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_catalogue_vehicle_turns_at_a_like_rate_on_a_held_key(int index)
    {
        // How far from the road's line the turn is measured: on the verge, short of the rock ridges that cross the open ground.
        const float openGround = 7f;
        var vehicle = DriveFromTitle(index);
        var body = vehicle.rBody!;
        Runtime.RunFrames(60, Step);
        Assert.False(vehicle.crashed, vehicle.vehicleInfo!.id + " crashed before the turn");
        float heading = 0f, last = body.transform.eulerAngles.Y, time = 0f, quarter = -1f;
        VirtualInput.PressKey(KeyCode.RightArrow);
        try
        {
            // Measured on the road and its verge: past them the ground is crossed by rock ridges and ends at its rim.
            for (int f = 0; f < 60 && !vehicle.crashed && MathF.Abs(body.position.X) < openGround; f++)
            {
                Runtime.Frame(Step);
                time += Step;
                float yaw = body.transform.eulerAngles.Y;
                heading += ((yaw - last + 540f) % 360f) - 180f;
                last = yaw;
                if (quarter < 0f && heading >= 90f) quarter = time;
            }
        }
        finally
        {
            VirtualInput.ReleaseKey(KeyCode.RightArrow);
        }
        float rate = heading / time;
        output.WriteLine($"{vehicle.vehicleInfo.id}: {heading:F1} deg in {time:F2} s, {rate:F1} deg/s, 90 deg at {(quarter < 0f ? "-" : quarter.ToString("F2"))} s, {body.velocity.Length():F1} m/s, crashed {vehicle.crashed}");
        // Off the verge, a crash into the rock ridge that crosses the open ground is the ground's, not the turn's.
        bool intoTheRocks = vehicle.crashed && !vehicle.flipped && MathF.Abs(body.position.X) > 8f;
        if (intoTheRocks) Assert.True(time > 1f, $"{vehicle.vehicleInfo.id} met the rocks after {time:F2} s");
        else if (vehicle.flipRoll && vehicle.crashed)
        {
            Assert.True(vehicle.flipped, $"{vehicle.vehicleInfo.id} crashed in the turn without rolling over");
            Assert.True(heading > vehicle.maxYawRange - 1f, $"{vehicle.vehicleInfo.id} rolled over at {heading:F1} deg");
        }
        else Assert.False(vehicle.crashed, vehicle.vehicleInfo.id + " crashed in the turn");
        Assert.InRange(rate, 10f, 65f);
    }
}
