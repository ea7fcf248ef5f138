/*
 * Drives each vehicle template down a flat road with VehicleRig and checks that it stays upright,
 * uncrashed and at cruising speed. The rig must be booted before anything is spawned, then the
 * road, the vehicle and the launch follow in that order. Extremes are gathered after every frame,
 * so a brief dip or wobble counts as much as a lasting one.
 */
using Velkin.Game.Run;
using Velkin.Game.UI;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class VehicleDrivingTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public VehicleDrivingTests(ITestOutputHelper output)
    {
        this.output = output;
        VehicleRig.Boot();
    }

    public void Dispose()
    {
        InputManager.steeringInputValue = 0f;
        VehicleRig.Boot();
    }

    [Theory]
    [MemberData(nameof(VehicleRig.AllVehicles), MemberType = typeof(VehicleRig))]
    public void Every_vehicle_launches_and_holds_its_cruising_speed_for_20_seconds(string prefab)
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn(prefab);
        VehicleRig.Launch(vehicle);
        var body = vehicle.rBody!;
        // Two seconds (60 frames) to go from the launch speed to cruising speed before measuring
        // starts; otherwise the launch itself would set min or max.
        VehicleRig.Run(2f);
        float min = float.MaxValue, max = 0f, minUp = 1f, maxX = 0f;
        VehicleRig.Run(20f, () =>
        {
            float speed = body.velocity.Length();
            min = MathF.Min(min, speed);
            max = MathF.Max(max, speed);
            minUp = MathF.Min(minUp, body.transform.up.Y);
            maxX = MathF.Max(maxX, MathF.Abs(body.position.X));
        });
        var e = body.transform.eulerAngles;
        output.WriteLine($"{prefab}: euler {e} crashed {vehicle.crashed} speed {min:F2}..{max:F2} up {minUp:F3} drift {maxX:F2} z {body.position.Z:F0}");
        Assert.False(vehicle.crashed, prefab + " crashed");
        // Both extremes must lie within 2% of the cutoff, so the speed may neither sag nor
        // overshoot at any sampled frame.
        Assert.InRange(min, Vehicle.maxVelocityCutoff * 0.98f, Vehicle.maxVelocityCutoff * 1.02f);
        Assert.InRange(max, Vehicle.maxVelocityCutoff * 0.98f, Vehicle.maxVelocityCutoff * 1.02f);
        // An up.y of 0.9 is a lean of about 26 degrees. The sideways drift is printed above but
        // not limited.
        Assert.True(minUp > 0.9f, $"{prefab} tipped to up.y {minUp}");
    }
}
