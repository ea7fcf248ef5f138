/*
 * Fires the vehicle's pair of guns through the LMG ability and judges them by the shots they
 * report. The fixture listens to the static MachineGun.onFired for its whole life and logs gun,
 * hit, time and muzzle position in one list, which the tests read or clear. Armed starts a run and
 * holds the vehicle 40 m up, away from the road's objects. Dispose must take the handler off, or
 * shots from later tests would land in an old list.
 */
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The vehicle's gun set in the game scene, headless: slots, alternation, range, reset and cases.</summary>
public sealed class MachineGunTests : WeaponFixture
{
    /// <summary>
    /// Shots in firing order; neighbouring entries are compared for spacing and alternation, and
    /// tests clear the list to forget the shots of the warm-up.
    /// </summary>
    private readonly List<(MachineGun gun, Collider? hit, float t, Vector3 from)> shots = [];

    public MachineGunTests() => MachineGun.onFired += Fired;

    public override void Dispose()
    {
        MachineGun.onFired -= Fired;
        base.Dispose();
    }

    /// <summary>
    /// The muzzle position is stored at the moment of the shot, because the gun may have moved by
    /// the time a tracer is measured.
    /// </summary>
    private void Fired(MachineGun gun, Collider? hit) => shots.Add((gun, hit, Time.time, gun.firePoint!.position));

    private static (Vehicle vehicle, LightMachineGuns set) Armed(Vector3 at)
    {
        var vehicle = StartRun();
        Hold(vehicle, at);
        var set = vehicle.GetComponentInChildren<LightMachineGuns>(true)!;
        Assert.Equal(2, set.gunList.Count);
        Assert.False(set.baseObject!.activeSelf);
        return (vehicle, set);
    }

    private static readonly Vector3 High = new(0f, 40f, 0f);

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Each_slot_starts_with_one_shot_and_two_guns_take_turns(int guns)
    {
        // The second case removes a gun from the set before the ability starts; the pace must stay
        // the same, only the taking of turns ends.
        var (vehicle, set) = Armed(High);
        if (guns == 1) set.gunList.RemoveAt(1);
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.LMG);
        Frames(1.5f);
        Assert.True(set.baseObject!.activeSelf);
        // A slot lasts 0.125 s, so 1.5 s covers 1.5 / 0.125 = 12 of them; slots end on whole
        // frames and so run slightly long, hence the room down to 10.
        Assert.InRange(shots.Count, 10, 12);
        for (int i = 1; i < shots.Count; i++)
        {
            Assert.InRange(shots[i].t - shots[i - 1].t, 0.125f, 0.125f + 2 * Step);
            if (guns == 2) Assert.NotSame(shots[i - 1].gun, shots[i].gun);
            else Assert.Same(set.gunList[0], shots[i].gun);
        }
        Assert.Same(set.gunList[0], shots[0].gun);
    }

    [Theory]
    [InlineData(99f, true)]
    [InlineData(101f, false)]
    public void A_shot_reaches_a_car_99_metres_ahead_but_not_101_and_its_tracer_is_at_most_100_metres(float distance, bool hits)
    {
        var (vehicle, set) = Armed(High);
        var gun = set.gunList[0];
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.LMG);
        // Once the guns have swung up, every shot of a gun leaves from the same muzzle.
        Frames(0.6f);
        var from = gun.firePoint!.position;
        // The car's centre goes 2 m beyond the tested distance, because the bullet meets its near
        // end first: for 99 the centre is at 101 m, and the tracer then measures about 99.
        var car = TrafficCar(from + gun.firePoint.forward * (distance + 2f));
        shots.Clear();
        // The two guns alternate and only this one is aimed at the car, so the wait and the lookup
        // both filter by gun.
        Assert.True(StepUntil(() => shots.Any(s => s.gun == gun), 30));
        Runtime.Frame(Step);
        Assert.Equal(hits, car.crashed);
        var shot = shots.First(s => s.gun == gun);
        Assert.Equal(hits, shot.hit is not null);
        float tracer = Vector3.Distance(shot.from, gun.bulletEndPoint);
        // A miss leaves the end point at full range, so the tracer is 100 m exactly, to two
        // decimals.
        if (hits) Assert.InRange(tracer, 98.5f, 99.5f);
        else Assert.Equal(100f, tracer, 2);
    }

    [Fact]
    public void Turning_the_guns_off_mid_slot_stops_them_at_once_and_a_new_start_begins_with_the_first_gun()
    {
        var (vehicle, set) = Armed(High);
        var abilities = vehicle.abilityManager!;
        abilities.ActivateAbility(Vehicle.Ability.LMG);
        // 0.2 s falls inside the second slot, which runs from 0.125 to 0.25 s, so the set stands
        // at gun 1 when it is switched off.
        Frames(0.2f);
        Assert.Equal(1, set.gunIndex);
        abilities.DeactivateAbility(Vehicle.Ability.LMG);
        Assert.False(set.firing);
        // The index, the last gun and the timer must all return to their starting values; a
        // leftover index would let the next start begin with the second gun.
        Assert.Equal((0, -1, 0f), (set.gunIndex, set.lastGunIndex, set.fireTimer));
        Assert.All(set.gunList, g => Assert.False(g.firePoint!.gameObject.activeSelf));
        // Firing stops at once, but the mount needs time to close before its base object is
        // switched off.
        Frames(0.6f);
        Assert.False(set.baseObject!.activeSelf);
        shots.Clear();
        abilities.ActivateAbility(Vehicle.Ability.LMG);
        Runtime.Frame(Step);
        Assert.Same(set.gunList[0], Assert.Single(shots).gun);
    }

    [Fact]
    public void A_case_from_the_right_gun_flies_right_and_up_with_half_the_vehicles_speed()
    {
        var vehicle = StartRun();
        var set = vehicle.GetComponentInChildren<LightMachineGuns>(true)!;
        // The right gun is found by its side in the set's own space and moved to the front, since
        // the first slot uses gunList[0].
        var right = set.gunList.Single(g => set.transform.InverseTransformPoint(g.transform.position).X > 0f);
        set.gunList.Remove(right);
        set.gunList.Insert(0, right);
        float speed = vehicle.rBody!.velocity.Z;
        Assert.True(speed > 20f);
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.LMG);
        Assert.True(StepUntil(() => shots.Count > 0, 30));
        var casing = set.casingPool!;
        // The pool tells gun cases from other timed objects, and Single holds because the wait
        // stopped at the first shot.
        var body = EngineObject.FindObjectsOfType<TimedDisableOnEnable>().Single(c => c.gameObject.activeInHierarchy && c.pool == casing).GetComponent<Rigidbody>()!;
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        var v = body.velocity;
        Assert.True(v.X > 0.5f, $"case velocity {v}");
        Assert.True(v.Y > 0f, $"case velocity {v}");
        Assert.InRange(v.Z, speed * 0.4f, speed * 0.6f);
    }
}
