using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>Every vehicle of the catalogue chosen from the title and steered with a held key, as a player steers it.</summary>
[Collection("Runtime")]
public sealed class CatalogueTurnTests : TitleRunFixture
{
    private readonly ITestOutputHelper output;

    public CatalogueTurnTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A steer key held at cruising speed: every vehicle turns at a like rate, fast enough to follow the road's
    /// bends and slow enough to hold. A vehicle that rolls over when turned too far from the road turns like the
    /// others until it has passed that range.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatalogueDriveTests.Catalogue), MemberType = typeof(CatalogueDriveTests))]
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
