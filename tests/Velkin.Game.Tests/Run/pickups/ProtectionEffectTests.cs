/*
 * Runs a started vehicle through shield and armour and checks that the visible effect, the ability
 * state and the prop colliders agree. Each test calls StartRun, activates abilities through the
 * vehicle's abilityManager, then steps frames, crashes the vehicle or switches a prop on and off.
 * The shield tests read the game-wide switch GameManager.GetPropCollisionsEnabled, while the last
 * test reads the colliders of one prop. Abilities must be activated after StartRun, because the
 * manager belongs to the vehicle it returns.
 */
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The shield bubble, the armour rings and props that lose their colliders while the vehicle is protected.</summary>
public sealed class ProtectionEffectTests : WeaponFixture
{
    /// <summary>
    /// Found by hierarchy path, so renaming or moving a node on the way to ShieldFX makes the
    /// shield tests fail on a null reference, not on an assertion.
    /// </summary>
    private static ShieldFXController Shield(Vehicle vehicle) => vehicle.transform.Find("Body/FX/ShieldFX")!.GetComponent<ShieldFXController>()!;

    [Fact]
    public void A_fifteen_second_shield_grows_in_0_3_s_shrinks_in_its_last_second_and_holds_prop_collisions_off_throughout()
    {
        var vehicle = StartRun();
        Hold(vehicle, vehicle.rBody!.position);
        var shield = Shield(vehicle);
        var mesh = shield.mesh!.transform;
        // The full size to compare with: each sampled scale is divided by it, so 1 means fully
        // grown.
        var full = shield.initScale;
        Assert.False(mesh.gameObject.activeSelf);
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Shield);
        float start = Time.time;
        var samples = new List<(float t, float scale, bool shown, bool props)>();
        Frames(15.6f, () => samples.Add((Time.time - start, mesh.localScale.X / full.X, mesh.gameObject.activeSelf, GameManager.GetPropCollisionsEnabled())));
        // The time windows stop just short of each change, because a frame need not land exactly
        // on 0.3 s or 14 s.
        Assert.All(samples.Where(s => s.t < 0.3f - Step), s => Assert.InRange(s.scale, 0f, 0.999f));
        Assert.All(samples.Where(s => s.t is > 0.31f and < 13.98f), s => Assert.True(s.shown && s.scale == 1f, $"at {s.t}: {s.scale}"));
        // One sample in mid-shrink is enough; it shows the bubble passes through partial sizes
        // instead of vanishing in one frame.
        Assert.Contains(samples, s => s.t is > 14.2f and < 14.8f && s.scale is > 0.05f and < 0.95f);
        Assert.All(samples.Where(s => s.t < 14.95f), s => Assert.False(s.props, $"props collide at {s.t}"));
        Assert.All(samples.Where(s => s.t > 15.1f), s => Assert.True(s.props && !s.shown));
        // The hidden mesh has its full scale back, although it was last shown shrinking.
        Assert.Equal(full, mesh.localScale);
    }

    [Fact]
    public void A_crash_five_seconds_into_the_shield_shrinks_it_at_once_and_props_collide_again_a_second_later()
    {
        var vehicle = StartRun();
        // Held still, so nothing on the road crashes it before the test does.
        Hold(vehicle, vehicle.rBody!.position);
        var shield = Shield(vehicle);
        var abilities = vehicle.abilityManager!;
        abilities.ActivateAbility(Vehicle.Ability.Shield);
        Frames(5f);
        Assert.True(shield.on);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.False(shield.on);
        float crashed = Time.time;
        Assert.True(StepUntil(() => GameManager.GetPropCollisionsEnabled(), 400));
        // Props collide again one second after the crash, not when the effect goes off, with a few
        // steps of slack for frame boundaries.
        Assert.InRange(Time.time - crashed, 1f - Step, 1f + 2 * Step);
        Assert.False(shield.mesh!.activeSelf);
        // The crash ends the bubble and the prop protection but not the ability, which has run
        // about 6 of its 15 seconds here.
        Assert.True(abilities.IsAbilityActive(Vehicle.Ability.Shield));
    }

    [Fact]
    public void A_crash_with_three_armour_points_takes_all_three_and_hides_the_rings()
    {
        var vehicle = StartRun();
        var armour = vehicle.GetComponentInChildren<ArmorEffectsController>(true)!;
        var abilities = vehicle.abilityManager!;
        for (int i = 0; i < 3; i++) abilities.ActivateAbility(Vehicle.Ability.Armor);
        Assert.Equal(3, abilities.GetCurrentArmorPoints());
        Assert.All(armour.armorRings, r => Assert.True(r.activeSelf));
        var body = vehicle.transform.Find("Body/Mesh/Body")!.GetComponent<MeshRenderer>()!.bounds;
        // The rings are fitted to the body mesh: centred on its bounds and 5% larger, so a body 2
        // m wide gets a scale of 2.1.
        Assert.Equal(body.center, armour.transform.position, new Vector3Comparer(0.01f));
        Assert.Equal(body.size * 1.05f, armour.transform.lossyScale, new Vector3Comparer(0.02f));
        int offs = 0;
        VehicleAbilityManager.PickupStatusChanged count = (type, on) => { if (type == Vehicle.Ability.Armor && !on) offs++; };
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on counting after a failed crash.
        VehicleAbilityManager.onPickupStatusChanged += count;
        try
        {
            vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        }
        finally
        {
            VehicleAbilityManager.onPickupStatusChanged -= count;
        }
        Assert.Equal(3, offs);
        Assert.Equal(0, abilities.GetCurrentArmorPoints());
        Assert.All(armour.armorRings, r => Assert.False(r.activeSelf));
    }

    [Fact]
    public void A_prop_placed_while_armour_is_on_has_its_solid_colliders_off_until_it_returns_to_its_pool()
    {
        var vehicle = StartRun();
        var prop = new GameObject("Prop");
        // Kept inactive while it is built, so that its first activation comes after the armour is
        // on, as for a prop laid during protection.
        prop.SetActive(false);
        var solid = prop.AddComponent<BoxCollider>();
        var trigger = new GameObject("Trigger", prop.transform).AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        prop.AddComponent<DisableCollidersOnShieldActive>();
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Armor);
        prop.SetActive(true);
        Assert.False(solid.enabled);
        Assert.True(trigger.enabled);
        prop.SetActive(false);
        // Going inactive gives the collider back even though the armour is still on, so a pooled
        // prop does not carry the disabled state to its next use.
        Assert.True(solid.enabled);
        // Placed again once protection is over, it keeps its colliders.
        vehicle.abilityManager.DeactivateAbility(Vehicle.Ability.Armor);
        prop.SetActive(true);
        Assert.True(solid.enabled);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
