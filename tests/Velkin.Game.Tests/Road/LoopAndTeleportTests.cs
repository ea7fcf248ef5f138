/*
 * Drives vehicles through the loop and teleport sections in simulation, without a picture. Each
 * run lays a section, spawns and launches a vehicle, and then lets VehicleRig.Run call back as it
 * steps; the callback steers and gathers extremes or a jump, and the assertions read those after
 * the run. Steering passes through the static InputManager value, which Follow rewrites on each
 * callback from the path frame nearest the vehicle. The teleport test ends with a second vehicle
 * that passes beside the gate.
 */
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Road;

/// <summary>The loop-the-loop and teleport sections driven by the real vehicles at cruising speed.</summary>
[Collection("Runtime")]
public sealed class LoopAndTeleportTests(ITestOutputHelper log) : LoopRigFixture(log)
{
    private static GameObject Lay(string name) => LoopDrive.Lay(name);

    // Steers as a player would, towards the road a little ahead, from the frames along it.
    private static void Follow(Vehicle vehicle, IReadOnlyList<RoadFrame> path) => InputManager.steeringInputValue = LoopDrive.Steer(vehicle, path, keys: false);

    // Cars light and heavy, long and tall on springs; two-wheelers, the tall vehicles that roll over when turned
    // from the road's direction and the smallest special shapes do not make it round (see the notes).
    [Theory]
    [InlineData("Vehicle_Sedan")]
    [InlineData("Vehicle_Hatchback")]
    [InlineData("Vehicle_Police")]
    [InlineData("Vehicle_Limo")]
    [InlineData("Vehicle_Tank")]
    [InlineData("Vehicle_Monster")]
    public void A_vehicle_at_cruising_speed_rides_the_loop_upside_down_and_drives_on_beside_where_it_went_up(string prefab)
    {
        VehicleRig.Road();
        Lay("Loop");
        // Each row is followed by a point half a unit further on, giving the steering a denser set
        // of frames to pick the nearest from.
        var path = LoopTrack.Frames(LoopTrack.Rows(150f).SelectMany(u => new[] { u, u + 0.5f }).ToArray());
        var vehicle = VehicleRig.Spawn(prefab, new Vector3(0f, 0.05f, -60f));
        VehicleRig.Launch(vehicle, Vehicle.maxVelocityCutoff);
        var body = vehicle.rBody!;
        // Starting values that any real sample replaces: if the vehicle never climbs high enough,
        // minUp stays at 1 and the upside-down check fails.
        float top = 0f, minUp = 1f, minSpeed = float.MaxValue;
        bool pushed = false;
        VehicleRig.Run(LoopDrive.RunSeconds, () =>
        {
            // Without keys the steering is proportional and clamped to -1 to 1: one unit to the
            // right of the nearest frame's centre, heading straight along it, gives -0.25.
            Follow(vehicle, path);
            top = MathF.Max(top, body.position.Y);
            // Only the top fifth of the loop's height counts, so a vehicle that rolls over on the
            // flat cannot pass for one riding upside down.
            if (body.position.Y > LoopTrack.height * 0.8f) minUp = MathF.Min(minUp, body.transform.up.Y);
            minSpeed = MathF.Min(minSpeed, body.velocity.Length());
            // The index is only tested at the moment of each callback, so one hit is remembered
            // for the rest of the run.
            pushed |= LoopStickingVolume.currentForceMeshIndex >= 0;
            // Comes after Follow so that it overrides the steering once the vehicle is well past
            // the loop.
            if (body.position.Z > 150f) InputManager.steeringInputValue = 0f;
        });
        output.WriteLine($"{prefab}: top {top:F1} up {minUp:F2} speed {minSpeed:F1} at {body.position} crashed {vehicle.crashed}");
        Assert.False(vehicle.crashed, prefab + " crashed");
        Assert.True(top > LoopTrack.height - 1f, $"{prefab} topped out at {top}");
        // An up vector with Y below -0.9 is within about 26 degrees of fully upside down.
        Assert.True(minUp < -0.9f, $"{prefab} was never upside down over the top");
        Assert.True(pushed, "no sticking volume was entered");
        Assert.True(body.position.Z > 150f, $"{prefab} stopped at {body.position}");
        Assert.True(body.velocity.Length() > Vehicle.crashVelocityMin, $"{prefab} came out at {body.velocity.Length()} m/s");
        Assert.InRange(body.position.X, LoopTrack.shift - 4f, LoopTrack.shift + 4f);
    }

    [Theory]
    [InlineData("Vehicle_Sedan")]
    [InlineData("Vehicle_Dirtbike")]
    [InlineData("Vehicle_Bus")]
    public void The_entry_gate_moves_the_vehicle_past_the_exit_gate_at_speed_and_a_car_that_misses_it_falls_into_the_chasm(string prefab)
    {
        VehicleRig.Road(length: 100f);
        var section = Lay("Teleport");
        var target = section.transform.Find(TeleportGates.TargetName)!;
        // A straight centre line of 121 frames, 5 units apart, from Z -200 to 400, so there is a
        // frame to steer by on both sides of the jump.
        var path = Enumerable.Range(0, 121).Select(i => new RoadFrame(new Vector3(0f, 0f, -200f + i * 5f), Vector3.UnitX, Vector3.UnitY)).ToArray();
        var vehicle = VehicleRig.Spawn(prefab, new Vector3(0f, 0.05f, -60f));
        VehicleRig.Launch(vehicle, Vehicle.maxVelocityCutoff);
        var body = vehicle.rBody!;
        float lastZ = body.position.Z, jumpFrom = 0f, jumpTo = 0f, speedAfter = 0f;
        VehicleRig.Run(8f, () =>
        {
            Follow(vehicle, path);
            float z = body.position.Z;
            // Driving covers far less than 20 units between two callbacks, so a larger step is the
            // teleport. The test on jumpTo keeps the first one; with no jump, speedAfter stays 0
            // and its check fails.
            if (z - lastZ > 20f && jumpTo == 0f)
            {
                (jumpFrom, jumpTo) = (lastZ, z);
                speedAfter = body.velocity.Length();
            }
            lastZ = z;
        });
        output.WriteLine($"{prefab}: jumped {jumpFrom:F1} -> {jumpTo:F1} at {speedAfter:F1} m/s, now {body.position}, crashed {vehicle.crashed} cliffed {vehicle.cliffed}");
        // The body is the vehicle's middle: a long one is moved when its nose meets the gate.
        Assert.InRange(jumpFrom, TeleportGates.EntryGateZ - 8f, TeleportGates.BreakZ);
        // The landing may lie anywhere from the exit gate to 2 units beyond the target, which
        // leaves room for the distance driven before the callback sees it.
        Assert.InRange(jumpTo, TeleportGates.ExitGateZ, TeleportGates.ExitGateZ + TeleportGates.TargetPastGate + 2f);
        Assert.True(speedAfter > 20f, $"came out at {speedAfter} m/s");
        Assert.False(vehicle.crashed || vehicle.cliffed, "the vehicle did not drive on");
        Assert.True(body.position.Z > 180f, $"stopped at {body.position}");
        Assert.True(Vector3.Distance(target.position, new Vector3(0f, TeleportGates.TargetHeight, TeleportGates.ExitGateZ + TeleportGates.TargetPastGate)) < 1e-3f);
        // The collision group must still sit at its own origin under the body, which shows that
        // the jump moved the vehicle as a whole.
        Assert.True(vehicle.transform.Find("Body/Collision")!.localPosition == Vector3.Zero, "the collider group was torn from the body");

        // Round the gate, off the road: the chasm takes it.
        VehicleRig.Boot();
        Lay("Teleport");
        // Eight units to the side of the centre line and already close to the drop, with no
        // steering callback to bring it back to the gate.
        var stray = VehicleRig.Spawn(prefab, new Vector3(8f, 0.05f, 20f));
        VehicleRig.Launch(stray, Vehicle.maxVelocityCutoff);
        VehicleRig.Run(4f);
        Assert.True(stray.cliffed, $"{prefab} round the gate is at {stray.rBody!.position}, not over the drop");
    }
}
