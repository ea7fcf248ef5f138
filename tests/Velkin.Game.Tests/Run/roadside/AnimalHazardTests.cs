/*
 * Tests the roadside animal from its patrol to the ram, at three levels. The first class builds a
 * small animal by hand with known distances and sets its state flags directly where one step is to
 * be tested alone. The second drives a vehicle past the bull template and lets the whole chain
 * run: notice, pivot, charge, crash. The last checks that a spawner makes and destroys the bull
 * with its road section. Each scene starts with VehicleRig.Boot, before any object is made.
 */
using Ability = Velkin.Game.Run.Vehicles.Vehicle.Ability;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The roadside animal: flee when the vehicle is protected, the pivot and charge gates, the ram.</summary>
[Collection("Runtime")]
public sealed class AnimalHazardTests
{
    private const float Frame = VehicleRig.Frame;

    /// <summary>A still player vehicle at <paramref name="at"/> and an animal beside the road at the origin facing +x.</summary>
    private static (Vehicle vehicle, AnimalHazard animal) Scene(Vector3 at, bool ghost = false)
    {
        VehicleRig.Boot();
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan", at);
        // Kinematic, so that no force moves the vehicle and the distances chosen by each test
        // hold.
        vehicle.rBody!.isKinematic = true;
        vehicle.bGhost = ghost;
        // A run in progress (before it an animal leaves the vehicle alone), with the held car's stall check off.
        GameManager.gameStarted = true;
        vehicle.testSteering = true;
        var root = new GameObject("Animal_Test");
        // Nothing hands these points or the effects below to the animal; it finds them in the
        // hierarchy, so the names matter and the tree is built before the component is added.
        new GameObject("FleePoint", root.transform).transform.position = new Vector3(-30f, 0f, 0f);
        var points = new GameObject("PatrolPoints", root.transform);
        new GameObject("0", points.transform).transform.position = Vector3.Zero;
        new GameObject("1", points.transform).transform.position = new Vector3(0f, 0f, -10f);
        var body = new GameObject("Animal", root.transform);
        body.transform.rotation = Quaternion.LookRotation(Vector3.UnitX, Vector3.UnitY);
        foreach (var fx in new[] { "Rearing", "Notice", "Charge" })
        {
            // The first pass creates the FX node and the later ones find it. The effects start
            // inactive, so an active one was switched on by the animal.
            var go = new GameObject(fx, (body.transform.Find("FX") ?? new GameObject("FX", body.transform).transform));
            go.SetActive(false);
        }
        var animal = body.AddComponent<AnimalHazard>();
        // The charge distance lies inside the notice distance, which leaves a band from 45 to 60 m
        // where the animal notices but may not charge.
        animal.noticePlayerDistance = 60f;
        animal.beginChargeDistance = 45f;
        animal.chargeCountdownTime = 1f;
        animal.facingRate = 60f;
        return (vehicle, animal);
    }

    private static void Frames(int n, Action? each = null)
    {
        for (int i = 0; i < n; i++) { Runtime.Frame(Frame); each?.Invoke(); }
    }

    /// <summary>Where the animal stands every 0.1 s of game time over 12 s, stepped in frames of the given pattern (0.1 s each round).</summary>
    private static List<(Vector3 at, Quaternion facing)> Patrol(float[] pattern)
    {
        // At 400 m the vehicle is far beyond the 60 m notice distance, so nothing interrupts the
        // patrol.
        var (_, animal) = Scene(new Vector3(0f, 1f, 400f));
        var seen = new List<(Vector3, Quaternion)>();
        for (int k = 0; k < 120; k++)
        {
            foreach (float dt in pattern) Runtime.Frame(dt);
            Assert.True(animal.isPatrolling);
            seen.Add((animal.transform.position, animal.transform.rotation));
        }
        return seen;
    }

    [Fact]
    public void A_patrol_walks_the_same_way_at_any_frame_rate()
    {
        var even = Patrol([1f / 30f, 1f / 30f, 1f / 30f]);
        // Both patterns add up to 0.1 s a round (0.05 + 0.0333 + 0.0167), so samples with the same
        // index are taken at the same game time.
        var uneven = Patrol([0.05f, 1f / 30f, 1f / 60f]);
        // It walked: turned from facing across the verge and went to the far point and back.
        Assert.Contains(even, p => p.at.Z < -7f);
        Assert.True(even[^1].at.Z > even.Min(p => p.at.Z) + 3f);
        float worstMove = 0f, worstTurn = 0f;
        for (int i = 0; i < even.Count; i++)
        {
            worstMove = MathF.Max(worstMove, Vector3.Distance(even[i].at, uneven[i].at));
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // used: 1 means the same facing and the measure becomes 0.
            worstTurn = MathF.Max(worstTurn, 1f - MathF.Abs(Quaternion.Dot(even[i].facing, uneven[i].facing)));
        }
        Assert.True(worstMove < 1e-3f, $"the walks parted by {worstMove} m");
        Assert.True(worstTurn < 1e-6f, $"the walks turned apart by {worstTurn}");
    }

    [Fact]
    public void A_shielded_vehicle_sends_the_animal_to_its_flee_point_where_it_stays()
    {
        var (vehicle, animal) = Scene(new Vector3(0f, 1f, 30f));
        // Protected before the first frame, so the animal flees as soon as it notices and never
        // starts to pivot.
        vehicle.abilityManager!.ActivateAbility(Ability.Shield);
        Frames(1);
        Assert.True(animal.isFleeing);
        Assert.False(animal.isPivoting);
        // The vehicle is still only 30 m from where the animal stood, yet losing the shield must
        // not turn the animal back from its flight.
        vehicle.abilityManager.DeactivateAbility(Ability.Shield);
        Frames(300);
        Assert.False(animal.isFleeing || animal.isPivoting || animal.isCharging || animal.isPatrolling);
        Assert.True(Vector3.Distance(animal.transform.position, new Vector3(-30f, 0f, 0f)) <= 0.25f + 0.5f);
        Assert.False(vehicle.crashed);
    }

    [Theory]
    [InlineData(30f, true)]   // within the charge distance: charges once aligned and the countdown is over
    [InlineData(50f, false)]  // noticed (under 60 m) but beyond the 45 m charge distance: keeps pivoting
    public void The_charge_waits_for_alignment_the_countdown_and_the_charge_distance(float z, bool charges)
    {
        // The animal faces +x and the vehicle stands along +z, so it starts 90 degrees off and has
        // to turn before it can charge.
        var (vehicle, animal) = Scene(new Vector3(0f, 1f, z));
        Frames(1);
        Assert.True(animal.isPivoting);
        Assert.True(animal.rearingFX!.activeSelf);
        float t = 0f, noticeAt = -1f, chargeAt = -1f;
        Frames(120, () =>
        {
            t += Frame;
            // The angle is measured to the centre of mass and with the heights removed, so only
            // the turn about the vertical counts.
            var com = vehicle.comXForm!.position;
            var fwd = animal.transform.forward; fwd.Y = 0f;
            var to = com - animal.transform.position; to.Y = 0f;
            // Rounding can push the dot product of two unit vectors just past 1, where Acos would
            // give NaN; the clamp prevents that.
            float a = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(to)), -1f, 1f)) * 180f / MathF.PI;
            // The notice effect comes on within 20 degrees of the target, with 2 degrees of slack;
            // the charge needs a closer aim, under 5 degrees.
            if (noticeAt < 0f && animal.noticeFX!.activeSelf) { noticeAt = t; Assert.True(a <= 20f + 2f, $"notice at {a}"); }
            if (chargeAt < 0f && animal.isCharging) { chargeAt = t; Assert.True(a < 5f, $"charge at {a}"); }
        });
        Assert.True(noticeAt > 0f);
        if (charges)
        {
            Assert.True(chargeAt >= 1f, $"charged at {chargeAt}");
            Assert.True(chargeAt >= noticeAt);
        }
        else
        {
            // At 50 m the animal is aligned and its countdown has run out, so distance alone holds
            // it in the pivot.
            Assert.True(chargeAt < 0f);
            Assert.True(animal.isPivoting);
        }
    }

    [Fact]
    public void A_vehicle_further_along_the_road_ends_the_charge_without_a_hit()
    {
        var (vehicle, animal) = Scene(new Vector3(0f, 1f, 30f));
        // Until the charge starts: left longer, the charge now reaches the still vehicle and rams it.
        for (int i = 0; i < 90 && !animal.isCharging; i++) Frames(1);
        Assert.True(animal.isCharging);
        Assert.False(vehicle.crashed);
        // Past the animal along the road (the body rides with the root: moving both would carry it twice as far).
        vehicle.transform.position = new Vector3(0f, 1f, 60f);
        animal.transform.position = new Vector3(0f, 0f, 50f);
        // The flags are set by hand so that the next frames start in a charge, whatever state the
        // animal was left in.
        animal.isPivoting = false;
        animal.isCharging = true;
        Frames(2);
        Assert.False(animal.isCharging);
        Assert.False(vehicle.crashed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ram_is_a_flip_crash_throwing_vehicle_and_driver_along_the_animal_but_never_a_ghost(bool ghost)
    {
        var (vehicle, animal) = Scene(new Vector3(0f, 1f, 30f), ghost);
        // Lets the animal meet the vehicle in a normal frame before its state is forced below.
        Frames(1);
        // Stands for a part of the driver's body: held kinematic until the ram has to release it
        // and throw it.
        var limb = new GameObject("Pelvis", vehicle.myDriver!.transform).AddComponent<Rigidbody>();
        limb.isKinematic = true;
        vehicle.rBody!.isKinematic = false;
        // Facing +z makes the expected throw simple: no sideways part, only up and forward.
        animal.transform.rotation = Quaternion.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        animal.ramForce = 20f;
        animal.isPivoting = false;
        animal.isCharging = true;
        animal.hitStarted = true;
        animal.CrashTarget();
        // The charge is over after the ram even when the vehicle is a ghost and nothing was hit.
        Assert.False(animal.isCharging || animal.hitStarted);
        Assert.Equal(!ghost, vehicle.crashed);
        Assert.Equal(!ghost, vehicle.myDriver.wasRammed);
        if (ghost) return;
        // The vehicle gets half the ram force both up and forward, 20 / 2 = 10, while the driver's
        // limb below gets the full 20 in each.
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, 10f), vehicle.rBody.velocity) < 1e-3f, vehicle.rBody.velocity.ToString());
        Assert.False(limb.isKinematic);
        Assert.True(Vector3.Distance(new Vector3(0f, 20f, 20f), limb.velocity) < 1e-3f);
        // The animal takes note of the crash in its next update, which also puts out its effects.
        Frames(1);
        Assert.True(animal.playerCrashed);
        Assert.False(animal.chargeFX!.activeSelf || animal.rearingFX!.activeSelf || animal.noticeFX!.activeSelf);
    }
}

/// <summary>The bull met in a drive: no animator plays its hit, yet its charge ends in the ram.</summary>
[Collection("Runtime")]
public sealed class AnimalChargeInPlayTests
{
    [Theory]
    [InlineData(24f)]
    [InlineData(34f)]
    public void A_bull_beside_the_road_charges_a_passing_vehicle_and_rams_it(float speed)
    {
        VehicleRig.Boot();
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        // The bull stands 16 m to the side and 110 m ahead; a vehicle keeping 24 m/s is level with
        // it after about 4.6 s, well within the 8 s run.
        var bull = EngineObject.Instantiate(Velkin.Game.Content.Road.AnimalTemplates.bull, new Vector3(-16f, 0f, 110f), Quaternion.Identity);
        bull.SetActive(true);
        var animal = bull.GetComponentInChildren<AnimalHazard>()!;
        Assert.Null(animal.animator);
        VehicleRig.Launch(vehicle, speed);
        bool charged = false;
        // Collected over all frames, because the ram clears isCharging and a check at the end
        // would miss the charge.
        VehicleRig.Run(8f, () => charged |= animal.isCharging);
        Assert.True(charged);
        Assert.True(vehicle.crashed);
        Assert.True(vehicle.myDriver!.wasRammed);
        Assert.True(animal.playerCrashed);
    }

    [Fact]
    public void A_bull_laid_before_the_run_leaves_the_parked_vehicle_alone_and_takes_it_when_the_run_starts()
    {
        VehicleRig.Boot();
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        var bull = EngineObject.Instantiate(Velkin.Game.Content.Road.AnimalTemplates.bull, new Vector3(-16f, 0f, 60f), Quaternion.Identity);
        bull.SetActive(true);
        var animal = bull.GetComponentInChildren<AnimalHazard>()!;
        VehicleRig.Run(20f);
        // Shows the vehicle is near enough to be noticed, so it is the run not having started that
        // keeps the animal patrolling.
        Assert.True(Vector3.Distance(animal.transform.position, vehicle.comXForm!.position) < animal.noticePlayerDistance);
        Assert.Null(animal.vehicle);
        Assert.True(animal.isPatrolling);
        Assert.False(vehicle.crashed);
        // With no vehicle taken up yet, even a direct ram call must do nothing.
        animal.CrashTarget();
        Assert.False(vehicle.crashed);

        // The run starts the car from further back, as the run start moves it to its start pose.
        vehicle.MoveVehicle(new Vector3(0f, 0f, -40f), Quaternion.Identity);
        VehicleRig.Launch(vehicle);
        bool charged = false;
        VehicleRig.Run(8f, () => charged |= animal.isCharging);
        Assert.Same(vehicle, animal.vehicle);
        Assert.True(charged);
        Assert.True(vehicle.crashed);
    }
}

/// <summary>The bull template and its spawner: a fresh animal each time its section is laid, none kept when returned.</summary>
[Collection("Runtime")]
public sealed class AnimalSpawnTests
{
    [Fact]
    public void The_bull_is_spawned_per_enable_finds_its_points_and_is_destroyed_when_its_section_goes()
    {
        VehicleRig.Boot();
        var section = new GameObject("Section");
        // Inactive while it is put together, so the spawner is first enabled after its template
        // has been set.
        section.SetActive(false);
        var spawn = new GameObject("AnimalSpawn", section.transform).AddComponent<Velkin.Game.Road.SpawnOnEnable>();
        spawn.template = Velkin.Game.Content.Road.AnimalTemplates.bull;
        section.SetActive(true);
        Runtime.Frame(VehicleRig.Frame);
        var first = section.GetComponentsInChildren<AnimalHazard>(true);
        Assert.Single(first);
        // The spawned copy has to find its own anchors, points, effects and sound, since the
        // spawner is given nothing but the template.
        Assert.Equal(2, first[0].patrolAnchors.Count);
        Assert.NotNull(first[0].fleePoint);
        Assert.NotNull(first[0].impactPoint);
        Assert.NotNull(first[0].chargeFX);
        Assert.NotNull(first[0].movementSound);
        section.SetActive(false);
        Runtime.Frame(VehicleRig.Frame);
        // A destroyed engine object converts to false while the C# reference stays non-null, so a
        // null check would not show the destruction.
        Assert.False(first[0]);
        section.SetActive(true);
        Runtime.Frame(VehicleRig.Frame);
        var second = section.GetComponentsInChildren<AnimalHazard>(true);
        Assert.Single(second);
        // Enabling the section again must make a new animal, so no state from the first one, such
        // as a finished flight, comes back with it.
        Assert.NotSame(first[0], second[0]);
    }
}
