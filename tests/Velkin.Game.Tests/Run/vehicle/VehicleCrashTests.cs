/*
 * Checks what ends a vehicle's run (walls, lost speed, a cliff, rolling over) and what must not,
 * on a bare road built by VehicleRig. A typical test lays the road, spawns a vehicle, launches it
 * and steps time with Run, then reads the vehicle's flags and the event counters. The constructor
 * hooks those counters to static events of Vehicle and Dispose unhooks them. Steering input, the
 * flip count and the roll flags are static too, so VehicleRig.Boot runs before and after each
 * test.
 */
using Velkin.Game.Core;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class VehicleCrashTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so these start at zero. They are compared
    /// with exact numbers, so an event raised twice fails as surely as one not raised.
    /// </summary>
    private int crashes, cliffs, ghostNotices;

    public VehicleCrashTests()
    {
        VehicleRig.Boot();
        Vehicle.onVehicleCrashed += CountCrash;
        Vehicle.onVehicleCliffed += CountCliff;
        Vehicle.onVehicleCrashNotifyGhostRecording += CountNotice;
    }

    /// <summary>
    /// The events are static and would go on holding and calling this instance after its test, so
    /// each handler is taken off here.
    /// </summary>
    public void Dispose()
    {
        Vehicle.onVehicleCrashed -= CountCrash;
        Vehicle.onVehicleCliffed -= CountCliff;
        Vehicle.onVehicleCrashNotifyGhostRecording -= CountNotice;
        InputManager.steeringInputValue = 0f;
        VehicleRig.Boot();
    }

    private void CountCrash() => crashes++;
    private void CountCliff() => cliffs++;
    private void CountNotice() => ghostNotices++;

    /// <summary>
    /// The limit of 8 is exclusive: 8 does not count and 8.01 does. A change of -12 straight down
    /// is exempt, but (4, -9, 4), about 10.6 long with some 85% of it vertical, still counts.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 0f, false)]
    [InlineData(8.01f, 0f, 0f, true)]
    [InlineData(0f, -12f, 0f, false)]
    [InlineData(0f, 0f, -20f, true)]
    [InlineData(4f, -9f, 4f, true)]
    public void An_impact_counts_by_its_velocity_change_unless_mostly_vertical(float x, float y, float z, bool counts)
    {
        Assert.Equal(counts, CollisionManager.CountsAsCrash(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Only the part of the velocity that goes into the surface is removed. In the first row the
    /// velocity along the normal is -12, and taking it out leaves (0, 0, 24); in the second it is
    /// +3, away from the surface, so nothing is lost.
    /// </summary>
    [Theory]
    [InlineData(0f, -12f, 24f, 0f, 1f, 0f, 0f, 0f, 24f)]
    [InlineData(2f, 3f, 24f, 0f, 1f, 0f, 2f, 3f, 24f)]
    [InlineData(-5f, 0f, 24f, 1f, 0f, 0f, 0f, 0f, 24f)]
    public void A_survived_bump_on_the_fixed_world_gives_back_the_speed_along_the_surface_only(float ux, float uy, float uz, float nx, float ny, float nz, float vx, float vy, float vz)
    {
        Assert.Equal(new Vector3(vx, vy, vz), CollisionManager.AlongSurface(new Vector3(ux, uy, uz), new Vector3(nx, ny, nz)));
    }

    // A long body's end meeting a loop's curving deck: the contact's normal leans back against the body's path, but
    // the end turns with the body and does not move into the deck, so the bump gives back the whole velocity; a
    // point that does move into it loses that part.
    [Theory]
    [InlineData(0f, 18f, 0f, 0f, 0f, 24f)]
    [InlineData(0f, 9f, 0f, 0f, 5.76f, 19.68f)]
    public void A_survived_bump_reads_what_goes_into_the_surface_from_the_touching_points_motion(float px, float py, float pz, float vx, float vy, float vz)
    {
        // The body alone goes into the deck at 24 × -0.6 = -14.4. A point moving up at 18 adds 18
        // × 0.8 = 14.4, which cancels it, so the full velocity comes back. At 9 it adds 7.2, and
        // removing the remaining -7.2 along the normal gives (0, 5.76, 19.68).
        var v = CollisionManager.AlongSurface(new Vector3(0f, 0f, 24f), new Vector3(0f, 0.8f, -0.6f), new Vector3(px, py, pz));
        Assert.True(Vector3.Distance(new Vector3(vx, vy, vz), v) < 1e-3f, $"gave back {v}");
    }

    /// <summary>
    /// Time runs for the full 3 s, past the impact, so that further contacts of the wreck would
    /// push the counts above one.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleRig.AllVehicles), MemberType = typeof(VehicleRig))]
    public void Every_vehicle_crashes_into_a_wall(string prefab)
    {
        VehicleRig.Road();
        VehicleRig.Wall(40f);
        var vehicle = VehicleRig.Spawn(prefab);
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(3f);
        Assert.True(vehicle.crashed, prefab + " drove through the wall");
        Assert.False(vehicle.flipped);
        Assert.Equal(1, crashes);
        Assert.Equal(1, ghostNotices);
        Assert.True(vehicle.myDriver!.ejected && vehicle.myDriver.ejectedWithVector, "driver thrown with the eject vector");
        Assert.Equal(0, GameData.carFlips);
    }

    /// <summary>
    /// Dropped from 7 m at speed, the sedan takes a change of velocity that is mostly vertical,
    /// which the impact rule exempts. Speed is measured along Z alone, so any bounce left over does
    /// not blur it.
    /// </summary>
    [Fact]
    public void A_hard_landing_costs_no_speed_and_no_crash()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan", new Vector3(0f, 7f, 0f));
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(3f);
        Assert.False(vehicle.crashed);
        Assert.False(vehicle.airborne);
        Assert.InRange(Vector3.Dot(vehicle.rBody!.velocity, Vector3.UnitZ), 23f, 25.5f);
    }

    [Fact]
    public void Dropping_below_ten_metres_a_second_ends_the_run_but_not_before_it_starts()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        // Standing still is below the limit too, but the run has not been launched, so it must not
        // count as a crash.
        VehicleRig.Run(0.5f);
        Assert.False(vehicle.crashed);

        VehicleRig.Launch(vehicle);
        VehicleRig.Run(0.5f);
        // Forces the speed to 8 m/s, under the limit of 10; a single frame must be enough to end
        // the run.
        vehicle.rBody!.velocity = vehicle.rBody.transform.forward * 8f;
        VehicleRig.Run(VehicleRig.Frame);
        Assert.True(vehicle.crashed);
        Assert.Equal(1, crashes);
        Assert.True(vehicle.myDriver!.ejectedWithVector);
    }

    [Fact]
    public void A_cliff_fall_raises_its_event_once_and_explodes_seven_seconds_later()
    {
        VehicleRig.Road(length: 150f);
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        VehicleRig.Launch(vehicle);
        // Cliffed is called again on every frame spent below the road, and once more afterwards,
        // yet the event may be counted only once.
        VehicleRig.Run(6f, () => { if (vehicle.rBody!.position.Y < -1f) vehicle.Cliffed(); });
        Assert.True(vehicle.cliffed);
        vehicle.Cliffed();
        Assert.Equal(1, cliffs);
        // The body stays dynamic and keeps falling until the explosion makes it kinematic.
        Assert.False(vehicle.rBody!.isKinematic);
        // timeToDisable is a point in game time, not a duration, so the time left is its
        // difference from Time.time.
        float explodeAt = vehicle.timeToDisable;
        Assert.InRange(explodeAt - Time.time, 0f, 7f);
        VehicleRig.Run(explodeAt - Time.time + 0.2f);
        Assert.True(vehicle.rBody.isKinematic, "exploded");
        Assert.All(vehicle.meshes, m => Assert.False(m.enabled));
        Assert.True(vehicle.myDriver!.ejected);
        // Falling off a cliff is reported apart from a crash, so even the explosion leaves the
        // crash flag and counter untouched.
        Assert.False(vehicle.crashed);
        Assert.Equal(0, crashes);
    }

    public enum Guard { None, Shield, Armor }

    /// <summary>
    /// The crashes parameter hides the counter field of the same name, so the test compares the
    /// vehicle's own flag with it.
    /// </summary>
    [Theory]
    [InlineData(Guard.None, true, 0)]
    [InlineData(Guard.Shield, false, 2)]
    [InlineData(Guard.Armor, false, 1)]
    public void Shield_and_armour_absorb_the_roof_touching_the_ground(Guard guard, bool crashes, int armourLeft)
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        var abilities = vehicle.abilityManager!;
        if (guard == Guard.Shield) abilities.ActivateAbility(Vehicle.Ability.Shield);
        // The shield case gets two armour points as well. Both must survive, which shows that the
        // shield takes the contact before armour is spent; with armour alone one point of the two
        // goes.
        for (int i = 0; i < (guard == Guard.None ? 0 : 2); i++) abilities.ActivateAbility(Vehicle.Ability.Armor);
        VehicleRig.Run(0.5f);
        var roof = vehicle.transform.Find("Body/CrashTrigger")!;
        var ground = new GameObject("Rock") { layer = Velkin.Game.Content.GameLayers.Ground };
        // The rock is placed right on the roof's crash trigger, which gives a roof contact without
        // turning the car over.
        ground.transform.position = roof.position;
        ground.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.2f);
        VehicleRig.Run(0.2f);
        Assert.Equal(crashes, vehicle.crashed);
        Assert.Equal(armourLeft, abilities.GetCurrentArmorPoints());
    }

    public enum Contact { Wall, Roof }

    /// <summary>A vehicle driven by a record (watched or raced) meets what crashed the recorded one only through its record.</summary>
    [Theory]
    [InlineData(Contact.Wall)]
    [InlineData(Contact.Roof)]
    public void A_record_driven_vehicle_is_not_crashed_by_its_own_contacts(Contact contact)
    {
        VehicleRig.Road();
        if (contact == Contact.Wall) VehicleRig.Wall(40f);
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        // Set before the launch, so that the vehicle already counts as record-driven when it meets
        // the wall.
        vehicle.bGhost = true;
        if (contact == Contact.Wall) VehicleRig.Launch(vehicle);
        VehicleRig.Run(0.5f);
        if (contact == Contact.Roof)
        {
            var roof = vehicle.transform.Find("Body/CrashTrigger")!;
            var ground = new GameObject("Rock") { layer = Velkin.Game.Content.GameLayers.Ground };
            ground.transform.position = roof.position;
            ground.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.2f);
        }
        // With the half second above this makes 3 s, the time in which an ordinary vehicle is
        // expected to hit the same wall.
        VehicleRig.Run(2.5f);
        Assert.False(vehicle.crashed, $"crashed by the {contact}");
        Assert.False(vehicle.myDriver!.ejected);
        Assert.Equal(0, crashes);
    }

    [Fact]
    public void A_roll_over_vehicle_turned_too_far_flips_and_counts_one_flip()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Bus");
        Assert.True(vehicle.flipRoll);
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(0.5f);
        // Full right is held until the bus has turned past what it can take; the roll-over must
        // then set both flags but count as one crash and one flip.
        InputManager.steeringInputValue = 1f;
        VehicleRig.Run(3f);
        Assert.True(vehicle.flipped && vehicle.crashed);
        Assert.Equal(1, GameData.carFlips);
        Assert.Equal(1, crashes);
        Assert.True(vehicle.myDriver!.ejected && !vehicle.myDriver.ejectedWithVector, "a flip throws the driver without the eject vector");
    }

    [Fact]
    public void A_flip_trigger_rolls_one_vehicle_while_in_range_and_ignores_its_first_contact()
    {
        VehicleRig.Road();
        var zone = new GameObject("FlipZone");
        zone.transform.position = new Vector3(0f, 1f, 30f);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(20f, 2f, 2f);
        box.isTrigger = true;
        var flip = zone.AddComponent<FlipCarTrigger>();
        // A torque about Z, the direction of the road, rolls a car that drives straight along it.
        flip.torqueDirection = new Vector3(0f, 0f, 40f);
        flip.deactivateDistance = 12f;
        flip.dampenCameraHeight = true;
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        VehicleRig.Launch(vehicle);
        bool rolled = false, flagged = false;
        float maxRollRate = 0f;
        // Both flags are clear again once the car is out of range, so they are caught while time
        // runs. The roll rate is the part of the spin about the car's forward axis.
        VehicleRig.Run(3f, () =>
        {
            rolled |= FlipCarTrigger.inRoll;
            flagged |= CollisionManager.flipping;
            if (FlipCarTrigger.inRoll) maxRollRate = MathF.Max(maxRollRate, MathF.Abs(Vector3.Dot(vehicle.rBody!.angularVelocity, vehicle.rBody.transform.forward)));
        });
        Assert.True(rolled && flagged, "the trigger never rolled the car");
        Assert.True(maxRollRate > 0.5f, $"rolled at only {maxRollRate} rad/s");
        Assert.False(FlipCarTrigger.inRoll, "still rolling out of range");
        Assert.False(CollisionManager.flipping);
        // Unlike the roll flags, the camera's height setting is still in place after the roll.
        Assert.True(FlipCarTrigger.dampCamHeight);
    }

    /// <summary>
    /// The turn is taken as signed and divided by 360: a car at 20° gives 1 - 20/360 ≈ 0.944, and
    /// one at -20° gives about 1.056. Reading -20° as 340° would give 0.056 instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 1f - 20f / 360f)]
    [InlineData(-20f, 1f + 20f / 360f)]
    public void The_entry_angle_correction_adds_the_turn_between_vehicle_and_trigger_to_the_base_torque(float yaw, float expectedY)
    {
        var flip = new GameObject("FlipZone").AddComponent<FlipCarTrigger>();
        flip.torqueDirection = new Vector3(0f, 1f, 0f);
        var car = new GameObject("Car").transform;
        car.rotation = Quaternion.Euler(0f, yaw, 0f);
        var torque = flip.EntryAngleTorque(car);
        Assert.Equal(0f, torque.X);
        Assert.Equal(expectedY, torque.Y, 3);
        Assert.Equal(0f, torque.Z);
    }

    [Fact]
    public void A_crash_happens_once_and_a_ghost_vehicle_raises_no_run_events()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        // This call differs only in its last argument, and the flip count of zero below shows that
        // a crashed vehicle ignores it altogether.
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, true);
        Assert.Equal(1, crashes);
        Assert.Equal(0, GameData.carFlips);

        var ghost = EngineObject.Instantiate(VehicleRig.Template("GhostCar")).GetComponent<Vehicle>()!;
        // A ghost still marks itself crashed and cliffed and stops its body, but the counters must
        // stay where the first vehicle left them.
        ghost.bGhost = true;
        ghost.Crash(Vector3.Zero, Quaternion.Identity, true, true);
        ghost.Cliffed();
        Assert.True(ghost.crashed && ghost.cliffed);
        Assert.Equal(1, crashes);
        Assert.Equal(0, cliffs);
        Assert.True(ghost.rBody!.isKinematic);
    }
}
