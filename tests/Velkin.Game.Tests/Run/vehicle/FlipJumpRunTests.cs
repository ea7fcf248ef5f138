/*
 * Drives a chosen vehicle over a jump in a seeded run and checks the roll through the air, the
 * speed kept at the lip and the lamps before the ramp. Each test calls DriveFromTitle to start the
 * run, then DriveUpToJump to set the vehicle down 30 m before the jump, and then steps frames
 * while it samples state. The order matters, because DriveUpTo searches the sections that the
 * run's WorldBuilder has laid. The roll shows in static flags of FlipCarTrigger and
 * CollisionManager and in the InputManager's own flag, so the tests read them frame by frame.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The jump section's flip trigger, met in a run begun from the title: a roll through the air that lands.</summary>
[Collection("Runtime")]
public sealed class FlipJumpRunTests : SeededRunFixture
{
    /// <summary>
    /// The builder hands its sections to a callback one at a time, so they are gathered in a new
    /// list that LINQ can search.
    /// </summary>
    private static List<WorldSection> Laid()
    {
        var laid = new List<WorldSection>();
        WorldBuilder.instance!.ForEachActiveSection(laid.Add);
        return laid;
    }

    /// <summary>
    /// Carries the vehicle high over the road until a jump is laid ahead, then sets it down on the road before it,
    /// at cruising speed, with the pickups on the way taken off (an hourglass would slow the clock).
    /// </summary>
    internal static WorldSection DriveUpToJump(Vehicle vehicle) => DriveUpTo(vehicle, "Jump");

    /// <summary>As <see cref="DriveUpToJump"/>, up to the first section named <paramref name="name"/>.</summary>
    internal static WorldSection DriveUpTo(Vehicle vehicle, string name)
    {
        var body = vehicle.rBody!;
        // Kinematic while it is carried, so that gravity and contacts do not move the body between
        // the positions written below.
        body.isKinematic = true;
        WorldSection? jump = null;
        // The search covers at most 3000 steps of 8 m, or 24 km; if no such section turns up, jump
        // stays null and the assertion after the loop fails.
        for (int i = 0; i < 3000 && jump is null; i++)
        {
            // The start must lie over 60 m ahead, so the set-down point 30 m before it is still at
            // least 30 m in front of the vehicle.
            jump = Laid().FirstOrDefault(s => s.name == name && s.GetStartPoint().position.Z > body.position.Z + 60f);
            if (jump is not null) break;
            body.position = body.position with { Y = 40f, Z = body.position.Z + 8f };
            Runtime.Frame(Step);
        }
        Assert.NotNull(jump);
        // The section just laid is dressed over the next frames: its pickups stand once that ends.
        for (int i = 0; i < 300 && WorldBuilder.instance?.sectionGenerating is not null; i++) Runtime.Frame(Step);
        foreach (var pickup in EngineObject.FindObjectsOfType<Pickup>()) pickup.gameObject.SetActive(false);
        // Back on the road 0.6 m above the section's start height. The body is made dynamic again
        // before its velocities are written, so the cruising speed goes to a body that physics
        // moves.
        body.position = jump.GetStartPoint().position + new Vector3(0f, 0.6f, -30f);
        body.rotation = Quaternion.Identity;
        body.isKinematic = false;
        body.velocity = new Vector3(0f, 0f, Vehicle.maxVelocityCutoff);
        body.angularVelocity = Vector3.Zero;
        return jump;
    }

    /// <summary>
    /// The roll flag is static and names no vehicle, so the vehicle's own airborne state is needed
    /// as well.
    /// </summary>
    internal static bool Rolling(Vehicle vehicle) => FlipCarTrigger.inRoll && vehicle.airborne;

    /// <summary>
    /// Seeds the random streams before the scene loads, so that a seed covers the whole run, and
    /// unlocks the vehicle before choosing it. Animals standing once the drive begins are destroyed
    /// so that they cannot get in the way.
    /// </summary>
    internal static Vehicle DriveFromTitle(string vehicleId, int seed)
    {
        RandomStreams.Seed(seed);
        int index = VehicleInfoSet.GetIndex(vehicleId);
        LoadGameScene(() =>
        {
            GameData.SetVehicleUnlocked(index);
            GameData.SetVehicle(index);
            GameData.SetPresentCollected();
        });
        PressDrive(60 * 20);
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        return GameManager.instance!.playerVehicle!;
    }

    [Theory]
    [InlineData("v.rustbucket")]
    [InlineData("v.sedan")]
    [InlineData("v.jeep")]
    [InlineData("v.dirtbike")]
    public void A_vehicle_rolls_once_through_the_air_off_the_jump_and_drives_on(string vehicleId)
    {
        var vehicle = DriveFromTitle(vehicleId, 2031);
        var jump = DriveUpToJump(vehicle);
        var body = vehicle.rBody!;
        var cam = CameraManager.instance!;
        // NaN marks a roll that has not landed yet; it sorts below every number, so the range
        // check at the end also fails a vehicle that never came down.
        float roll = 0f, landedRoll = float.NaN, airborne = 0f, worstCamYaw = 0f;
        bool rolled = false, inFlip = false, flipping = false, camOnCom = false;
        for (int i = 0; i < 60 * 7 && !vehicle.crashed; i++)
        {
            float yawBefore = cam.transform.eulerAngles.Y;
            Runtime.Frame(Step);
            // Adds up the spin about the body's own forward axis in degrees: 2π rad/s held for one
            // second adds 360.
            roll += Vector3.Dot(body.angularVelocity, body.transform.forward) * Step * 180f / MathF.PI;
            // Air time is a running total that is not reset by touching down. The first grounded
            // frame after more than 0.5 s of it fixes the landing roll, and later frames leave
            // that value alone.
            if (vehicle.airborne) airborne += Step;
            else if (airborne > 0.5f && float.IsNaN(landedRoll)) landedRoll = roll;
            if (!FlipCarTrigger.inRoll) continue;
            rolled = true;
            inFlip |= InputManager.instance!.inFlip;
            flipping |= CollisionManager.flipping;
            camOnCom |= cam.targetIsCOM;
            // The damping values are checked only once the camera's move to the centre of mass has
            // ended.
            if (cam.targetIsCOM && !cam.transitioning)
            {
                Assert.Equal(0f, cam.rotationDamping);
                Assert.True(cam.heightDamping > 0f);
            }
            // DeltaAngle takes the short way round, so a step from 359° to 1° counts as 2° and not
            // 358°.
            worstCamYaw = MathF.Max(worstCamYaw, MathF.Abs(Mathf.DeltaAngle(yawBefore, cam.transform.eulerAngles.Y)));
        }
        Assert.True(rolled && inFlip && flipping, $"roll {rolled}, the input's flip flag {inFlip}, the contact flag {flipping}");
        Assert.True(camOnCom, "the chase camera never followed the centre of mass");
        Assert.True(FlipCarTrigger.dampCamHeight && !FlipCarTrigger.dampCamRotation);
        Assert.True(worstCamYaw < 2f, $"the chase camera swung {worstCamYaw}° in a frame of the roll");
        Assert.False(vehicle.crashed, $"{vehicleId} crashed after rolling {roll:F0}°");
        // The range lies around one full turn of 360°: no roll and a double roll both fall outside
        // it.
        Assert.InRange(landedRoll, 280f, 400f);
        Assert.True(body.transform.up.Y > 0.9f, $"{vehicleId} drives on tilted, up {body.transform.up}");
        Assert.True(body.velocity.Length() > 20f, $"{vehicleId} lost its speed: {body.velocity.Length()}");
        Assert.True(body.position.Z > jump.GetStartPoint().position.Z + JumpRamp.LipZ + 60f, "the vehicle never got well past the jump");
        Assert.False(FlipCarTrigger.inRoll || CollisionManager.flipping || InputManager.instance!.inFlip, "the roll's flags outlive it");
    }

    // The unicycle's hull box met the lip's edge as a wall at these seeds and stopped dead in one step.
    [Theory]
    [InlineData(2031)]
    [InlineData(9)]
    public void The_unicycle_held_on_the_road_by_keys_keeps_its_speed_over_the_jumps_lip(int seed)
    {
        var vehicle = DriveFromTitle("v.unicycle", seed);
        EngineObject.FindObjectOfType<InputManager>()!.enabled = false;
        var jump = DriveUpToJump(vehicle);
        var body = vehicle.rBody!;
        float line = jump.GetStartPoint().position.X, lip = jump.GetStartPoint().position.Z + JumpRamp.LipZ;
        float slowest = float.MaxValue;
        try
        {
            bool past = StepUntil(() =>
            {
                // Steers back to the section's line by offset and heading. At 2 m to the right and
                // pointing straight ahead, demand is -0.5, which presses full left; within 0.3 of
                // zero the key is let go.
                float demand = -(0.25f * (body.position.X - line) + 2.5f * body.transform.forward.X);
                InputManager.steeringInputValue = demand > 0.3f ? 1f : demand < -0.3f ? -1f : 0f;
                if (body.position.Z > lip - 12f) slowest = MathF.Min(slowest, body.velocity.Length());
                // A crash ends the wait as well, so the assertion below checks for it separately.
                return vehicle.crashed || body.position.Z > lip + 3f;
            }, 60 * 5);
            Assert.True(past && !vehicle.crashed, $"the unicycle did not clear the lip: at {body.position}, crashed {vehicle.crashed}, slowest {slowest:F1} m/s");
            Assert.True(slowest > 15f, $"the unicycle slowed to {slowest:F1} m/s at the lip");
        }
        finally
        {
            InputManager.steeringInputValue = 0f;
        }
    }

    [Fact]
    public void The_lamps_before_the_jump_stay_dark_until_the_vehicle_reaches_their_approach_then_flash()
    {
        var vehicle = DriveFromTitle("v.rustbucket", 2031);
        var jump = DriveUpToJump(vehicle);
        var lamps = jump.transform.Find(JumpRamp.LampsName)!.gameObject;
        var glow = lamps.transform.Find(JumpRamp.GlowName)!.gameObject;
        // The approach begins ApproachBefore metres ahead of the ramp's start, which is itself
        // measured from the section's start.
        float approach = jump.GetStartPoint().position.Z + JumpRamp.StartZ - JumpRamp.ApproachBefore;
        Assert.False(lamps.activeSelf, "the lamps were lit before the vehicle came near");
        Assert.True(StepUntil(() => lamps.activeSelf, 120), "the lamps never came on");
        // The approach trigger is 4 m deep; the vehicle's front meets it first.
        Assert.InRange(vehicle.rBody!.position.Z, approach - 6f, approach + 3f);
        // At one change per 0.4 s, two seconds give five; the range allows one more or less,
        // depending on where in the cycle the count begins.
        int changes = 0;
        bool was = glow.activeSelf;
        GameSeconds(2f, () =>
        {
            if (glow.activeSelf != was) changes++;
            was = glow.activeSelf;
        });
        // About a change every 0.4 s.
        Assert.InRange(changes, 4, 6);
        Assert.True(glow.GetComponent<MeshRenderer>()!.bounds.center.Z < jump.GetStartPoint().position.Z + JumpRamp.StartZ, "the lamps stand past the ramp's start");
    }
}
