/*
 * Drives one long scenario through a seeded run: it sets the vehicle on a spawned pickup of each
 * kind, checks that the abilities run side by side, then waits for gunfire and a missile to reach
 * a car placed ahead. The order matters, because the weapons, the shield and the crash effect
 * checked later come from the pickups collected first. Two local handlers on static events count
 * the blasts and the car hits. The closing crash wakes the effect that the driver got from its
 * pickup.
 */
using Velkin.Game.Base;
using Kind = Velkin.Game.Run.Pickups.PickupManager.PickupType;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>A run that collects every pickup kind, fires every ability at a car ahead and then crashes into its crash effect.</summary>
public sealed class AbilityRunTests : SeededRunFixture
{
    // One road for every run: on a random one, coins or a roadside prop between the gun and the car ahead could
    // take every bullet.
    public AbilityRunTests() => RandomStreams.Seed(3);

    /// <summary>
    /// The body is put back on the pickup before each frame until the touch is seen, so the result
    /// does not hang on speed or steering. Ten frames without a touch fail the test.
    /// </summary>
    private static void Collect(Vehicle vehicle, int kind)
    {
        var body = vehicle.rBody!;
        var at = body.position + new Vector3(0f, -0.5f, 6f);
        PickupManager.pickups![kind].Spawn(at);
        // The road may hold other pickups of the same kind, so the match also asks for the spot,
        // to within 1 cm; Single throws if none or more than one fits.
        var pickup = EngineObject.FindObjectsOfType<Pickup>().Single(p => p.gameObject.activeInHierarchy && p.index == kind && (p.transform.position - at).Length() < 0.01f);
        bool Gone() => !pickup.gameObject.activeSelf || pickup.transform.position != at;
        for (int f = 0; f < 10 && !Gone(); f++)
        {
            body.position = at + new Vector3(0f, 0.8f, -0.5f);
            Runtime.Frame(Step);
        }
        Assert.True(Gone(), $"{(Kind)kind} was not collected");
    }

    [Fact]
    public void Every_kind_collected_fires_its_ability_and_the_weapons_hit_a_car_ahead()
    {
        var vehicle = StartRun();
        var abilities = vehicle.abilityManager!;
        int blasts = 0, hits = 0;
        void Blasted(Vector3 _) => blasts++;
        // A shot that hits nothing passes a null collider, and one that hits scenery has no
        // traffic parent; both add 0.
        void Fired(MachineGun _, Collider? hit) => hits += hit?.GetComponentInParent<VehicleTraffic>() is not null ? 1 : 0;
        Missile.onExploded += Blasted;
        MachineGun.onFired += Fired;
        try
        {
            foreach (int kind in PickupManager.Kinds) Collect(vehicle, kind);
            foreach (var ability in new[] { Vehicle.Ability.Missiles, Vehicle.Ability.Shield, Vehicle.Ability.LMG, Vehicle.Ability.Hourglass, Vehicle.Ability.Armor })
                Assert.True(abilities.IsAbilityActive(ability), $"{ability} is not running");
            var shield = vehicle.transform.Find("Body/FX/ShieldFX")!.GetComponent<ShieldFXController>()!;
            Assert.True(shield.mesh!.activeSelf, $"shield on {shield.on}, crashed {vehicle.crashed}, left {abilities.GetNormalizedTimeRemaining(Vehicle.Ability.Shield)} of {shield.shieldDuration}");
            Assert.All(vehicle.GetComponentInChildren<ArmorEffectsController>(true)!.armorRings, r => Assert.True(r.activeSelf));
            Assert.True(StepUntil(() => Time.timeScale < 1f, 90), "the hourglass did not slow time");

            var gun = vehicle.GetComponentInChildren<LightMachineGuns>(true)!.gunList[0];
            // The guns get time to swing up first, because the car is placed 25 m along the
            // muzzle's line as it stands at that moment.
            Frames(0.4f);
            var car = TrafficCar(gun.firePoint!.position + gun.firePoint.forward * 25f);
            car.GetComponentInChildren<Rigidbody>()!.isKinematic = false;
            Assert.True(StepUntil(() => car.crashed && blasts > 0, 400), $"car crashed {car.crashed}, {blasts} missile blasts");
            Assert.True(hits > 0);

            var driver = vehicle.myDriver!;
            Assert.NotEqual(CrashEffect.Effect.None, driver.crashEffect);
            vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            Assert.True(CrashEffect.GetEffectData(driver.crashEffect)!.gameObject.activeSelf);
        }
        finally
        {
            // The events are static and outlive the test, so the handlers come off even when an
            // assertion throws.
            Missile.onExploded -= Blasted;
            MachineGun.onFired -= Fired;
        }
    }
}
