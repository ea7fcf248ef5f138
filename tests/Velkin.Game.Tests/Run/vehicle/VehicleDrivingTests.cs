/*
 * Checks how vehicles drive on a bare road: holding speed, steering, leaning, braking, laying tyre
 * marks and creeping about in attract mode. Each test lays the road and spawns a vehicle through
 * VehicleRig, launches it where the run must have begun, and steps time with Run, whose callback
 * samples the body or sets the steering as frames pass. Steering goes through the static
 * InputManager.steeringInputValue, so Dispose sets it back to zero and boots the rig again.
 * Measured values are often written to the test output before the assertions, so a failing case
 * still shows its numbers.
 */
using Xunit.Abstractions;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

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
        // Two seconds to settle after the launch, so that getting up to speed is not measured.
        VehicleRig.Run(2f);
        // Each extreme starts where the first sample can replace it; minUp starts at 1, the value
        // for an upright body.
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
        // The least and the greatest speed must both lie within 2% of cruising speed, so even a
        // brief dip or surge fails.
        Assert.InRange(min, Vehicle.maxVelocityCutoff * 0.98f, Vehicle.maxVelocityCutoff * 1.02f);
        Assert.InRange(max, Vehicle.maxVelocityCutoff * 0.98f, Vehicle.maxVelocityCutoff * 1.02f);
        Assert.True(minUp > 0.9f, $"{prefab} tipped to up.y {minUp}");
        Assert.True(maxX < 5f, $"{prefab} drifted {maxX} m across the road");
    }

    /// <summary>
    /// One case per entry in the look table's list of bikes, so a bike added there is tested
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> TwoWheelers() => Velkin.Game.Content.Vehicles.VehicleLookTable.Bikes.Select(l => new object[] { l.prefab });

    /// <summary>
    /// A two-wheeler launched 3 m off a line and held to it by the steering keys, tapped full left, full right or
    /// let go as a player taps them: it weaves onto the line and keeps its cruising speed, its heading with its
    /// path (a body that yaws well past the way it goes scrubs its wheels sideways and its speed with them).
    /// </summary>
    [Theory]
    [MemberData(nameof(TwoWheelers))]
    public void A_two_wheeler_held_to_a_line_by_the_keys_keeps_its_cruising_speed(string prefab)
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn(prefab, new Vector3(3f, 0.05f, -40f));
        VehicleRig.Launch(vehicle, Vehicle.maxVelocityCutoff);
        var body = vehicle.rBody!;
        float sum = 0f, min = float.MaxValue, slip = 0f, late = 0f;
        int frames = 0;
        VehicleRig.Run(10f, () =>
        {
            // Offset and heading together decide the key. At the start, 3 m to the right and
            // pointing straight ahead, demand is -0.75, so full left is pressed; within 0.3 of
            // zero the key is let go.
            float demand = -(0.25f * body.position.X + 2.5f * body.transform.forward.X);
            InputManager.steeringInputValue = demand > 0.3f ? 1f : demand < -0.3f ? -1f : 0f;
            // Steering above works from the first frame, but the first 60 are left out of the
            // figures, which is why the mean divides by frames - 60.
            if (++frames <= 60) return;
            float speed = body.velocity.Length();
            sum += speed;
            min = MathF.Min(min, speed);
            // Compares the sideways part of the heading with that of the direction of travel, both
            // for unit length; near straight ahead, a difference of 0.2 is about 11.5°.
            slip = MathF.Max(slip, MathF.Abs(body.transform.forward.X - body.velocity.X / speed));
            // The first 180 frames are allowed for weaving in from the 3 m offset; only what comes
            // after counts as wandering.
            if (frames > 180) late = MathF.Max(late, MathF.Abs(body.position.X));
        });
        float mean = sum / (frames - 60);
        output.WriteLine($"{prefab}: speed {mean:F2} (least {min:F2}), heading off the path up to {slip:F2}, off the line up to {late:F2} m, crashed {vehicle.crashed}");
        Assert.False(vehicle.crashed, prefab + " crashed");
        Assert.True(mean > Vehicle.maxVelocityCutoff - 0.5f && min > Vehicle.maxVelocityCutoff - 1.5f, $"{prefab} slowed to {mean:F2} m/s (least {min:F2})");
        Assert.True(slip < 0.2f, $"{prefab} turned {slip:F2} off the way it went");
        Assert.True(late < 2f, $"{prefab} still wandered {late:F2} m off the line");
    }

    [Theory]
    [MemberData(nameof(VehicleRig.AllVehicles), MemberType = typeof(VehicleRig))]
    public void Every_vehicle_steers_left_and_right(string prefab)
    {
        foreach (float input in (float[])[-1f, 1f])
        {
            // Each direction needs a fresh world; the constructor's boot would serve only the
            // first of the two.
            VehicleRig.Boot();
            VehicleRig.Road();
            var vehicle = VehicleRig.Spawn(prefab);
            VehicleRig.Launch(vehicle);
            // Drives straight for half a second first, so that the turn begins from a moving
            // vehicle.
            VehicleRig.Run(0.5f);
            InputManager.steeringInputValue = input;
            VehicleRig.Run(2f);
            InputManager.steeringInputValue = 0f;
            float x = vehicle.rBody!.position.X;
            output.WriteLine($"{prefab} input {input}: x {x:F2} yaw {vehicle.rBody.transform.eulerAngles.Y:F1} crashed {vehicle.crashed}");
            Assert.True(MathF.Sign(x) == MathF.Sign(input) && MathF.Abs(x) > 1f, $"{prefab} steered {input} but moved to x {x}");
            // A vehicle that rolls over when turned too far may do so within these two seconds, so
            // it only has to have moved the right way.
            if (!vehicle.flipRoll) Assert.False(vehicle.crashed, prefab + " crashed while steering");
        }
    }

    [Fact]
    public void Full_left_input_turns_a_car_and_its_steering_wheel()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        InputManager.steeringInputValue = -1f;
        // One frame is enough: a car takes its full angle at once, without easing in and without
        // having been launched. The steering wheel turns by twice that angle with the opposite
        // sign, so -15 gives 30.
        VehicleRig.Run(VehicleRig.Frame);
        Assert.Equal(-15f, vehicle.steeringAngle);
        Assert.Equal(Vehicle.SteeringDirection.Left, vehicle.steerDirection);
        Assert.Equal(30f, vehicle.steeringWheelRoot!.localEulerAngles.Z, 2);
        Assert.All(vehicle.wheels.Where(w => w.steeringWheel), w => Assert.Equal(-15f, w.wheel!.steerAngle));
    }

    [Fact]
    public void A_jump_breaks_every_wheels_tyre_mark_and_the_marks_lie_on_the_road()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(1f);
        var body = vehicle.rBody!;
        float takeOff = body.position.Z;
        // Lifting the body by 1.5 m stands in for a ramp: it keeps its speed and comes down
        // further along the road.
        body.position += new Vector3(0f, 1.5f, 0f);
        bool airborne = false;
        // All the wheels must be off the road in the same frame; wheels leaving it one after
        // another would not do.
        VehicleRig.Run(1.5f, () => airborne |= vehicle.wheels.All(w => !w.wheel!.isGrounded));
        Assert.True(airborne, "the lifted car never had all wheels off the road");
        Assert.False(vehicle.crashed);

        foreach (var wheel in vehicle.wheels)
        {
            var mark = wheel.trailEmitter!;
            Assert.True(mark.isTrailActive, wheel.name + " lays no mark after landing");
            Assert.Equal(2, mark.trailCount);
            // The search starts at 1, which skips the mark's first point and gives the index found
            // a point before it. Single throws unless exactly one later point starts a trail.
            int second = Enumerable.Range(1, mark.pointCount - 1).Single(mark.StartsTrail);
            float gap = mark.GetPosition(second).Z - mark.GetPosition(second - 1).Z;
            output.WriteLine($"{wheel.name}: gap {gap:F1} m from z {mark.GetPosition(second - 1).Z:F1}, take-off {takeOff:F1}");
            // The gap runs from the last point before the lift to the first after landing; at
            // about 24 m/s, 5 m is some 0.2 s in the air.
            Assert.True(gap > 5f, $"{wheel.name}: the mark breaks for only {gap} m");
            for (int i = 0; i < mark.pointCount; i++)
                Assert.InRange(mark.GetPosition(i).Y, 0f, 0.1f);
        }
    }

    /// <summary>
    /// Before the launch every wheel carries the vehicle's current brake torque; 0.2 s after it,
    /// none of them brakes.
    /// </summary>
    [Fact]
    public void Wheels_brake_before_the_run_and_run_free_after_it()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        VehicleRig.Run(0.2f);
        Assert.All(vehicle.wheels, w => Assert.Equal(vehicle.currentBreakTorque, w.wheel!.brakeTorque));
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(0.2f);
        Assert.All(vehicle.wheels, w => Assert.Equal(0f, w.wheel!.brakeTorque));
    }

    /// <summary>
    /// The sign of the divider gives the direction. An offset of -0.5 puts the spawn point at Z
    /// 0.5, so the torque is positive and drives forward; 0.5 puts it behind and the torque is
    /// negative. The dirtbike gets a sixteenth of its motor torque where the sedan gets an eighth.
    /// </summary>
    [Theory]
    [InlineData("Vehicle_Sedan", -0.5f, 8f)]
    [InlineData("Vehicle_Sedan", 0.5f, -8f)]
    [InlineData("Vehicle_Dirtbike", -0.5f, 16f)]
    public void Attract_mode_creeps_back_to_the_spawn_point(string prefab, float offset, float divider)
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn(prefab);
        GameManager.introMode = true;
        GameManager.instance!.spawnPos = new Vector3(0f, 0f, -offset);
        VehicleRig.Run(VehicleRig.Frame);
        Assert.Equal(vehicle.motorTorque / divider, vehicle.currentTorque, 3);
        Assert.Equal(0f, vehicle.currentBreakTorque);
        VehicleRig.Run(4f);
        // The bound is only 0.1 m wider than the 0.5 m offset, so the vehicle must stay around the
        // point and not run past it.
        Assert.InRange(vehicle.rBody!.position.Z - GameManager.instance.spawnPos.Z, -0.6f, 0.6f);
    }

    [Fact]
    public void A_two_wheeler_keeps_its_front_wheel_straight_until_it_leans_into_the_turn()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Dirtbike");
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(0.5f);
        InputManager.steeringInputValue = 1f;
        VehicleRig.Run(VehicleRig.Frame);
        // With the key already held for a frame, the front wheel must still be straight, where a
        // car would be at its full 15°.
        Assert.Equal(0f, vehicle.steeringAngle);
        bool leaned = false;
        // The lean and the full angle must be seen in the same frame, which ties the steering to
        // the lean.
        VehicleRig.Run(1.5f, () => leaned |= vehicle.leanedRight && vehicle.steeringAngle == 15f);
        Assert.True(leaned, "never leaned into the turn and steered");
    }
}
