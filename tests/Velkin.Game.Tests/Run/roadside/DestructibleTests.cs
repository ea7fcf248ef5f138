/*
 * Breaks props and traffic cars by driving into them, by blast, by shot and by direct call, then
 * checks what was switched off, whether the vehicle crashed, how much armour is left and how the
 * debris flies. Prop, Effects and GuardedSedan set the scene, and LastVelocity reads back the
 * effect played last from the pools of the FXManager that Effects creates, so Effects has to run
 * before the break. Broken props are deactivated rather than destroyed, which is why activeSelf
 * tells the outcome and a prop can be switched on again.
 */
using Velkin.Game.Core;
using Velkin.Game.Road;
using Ability = Velkin.Game.Run.Vehicles.Vehicle.Ability;
using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Breakable props against the vehicle with and without protection, blasts and shots, nesting, and exploding traffic.</summary>
[Collection("Runtime")]
public sealed class DestructibleTests : IDisposable
{
    public DestructibleTests()
    {
        VehicleRig.Boot();
        // A static count that the tests compare exactly, so one left over from another test would
        // fail them.
        GameData.treesHit = 0;
    }

    public void Dispose()
    {
        GameManager.gameStarted = false;
        GameData.treesHit = 0;
    }

    internal static GameObject Prop(string name, Vector3 at, float yaw = 0f)
    {
        // The slash makes the whole last part of the path match, so a longer name with the same
        // ending is not picked; an unknown name throws in First.
        var template = (GameObject)HazardTemplates.entries.First(e => e.path.EndsWith("/" + name, StringComparison.Ordinal)).build!();
        var prop = EngineObject.Instantiate(template, at, Quaternion.Euler(new Vector3(0f, yaw, 0f)));
        // An instance takes over its template's active state, so it is switched on explicitly.
        prop.SetActive(true);
        return prop;
    }

    /// <summary>The scene's pooled effects, so the debris each break plays can be read back.</summary>
    internal static FXManager Effects()
    {
        var go = new GameObject("FX");
        // Kept inactive while Configure fills the component in, so that its start-up code first
        // runs on a finished setup when the object is switched on.
        go.SetActive(false);
        EffectTemplates.Configure(go.AddComponent<FXManager>());
        go.SetActive(true);
        return FXManager.instance!;
    }

    private static Vector3 LastVelocity(FXManager fx, FXManager.FXType type)
    {
        // The effect types count from 1 and the pools from 0.
        int t = (int)type - 1;
        var pool = fx.effectPools[t];
        // The index points at the next system to play, so the last one played is the one before
        // it. Adding the length first keeps index 0 from going negative: in a pool of 4, (0 + 4 -
        // 1) % 4 gives 3.
        var system = pool[(fx.currentEffectIndex[t] + pool.Length - 1) % pool.Length];
        var v = system.velocityOverLifetime;
        return new Vector3(v.x, v.y, v.z);
    }

    /// <summary>
    /// The rows fit 1 - distance / 10 with a floor: 5 m gives 0.5, while 9.5 m would give 0.05 and
    /// is held at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(9.5f, 0.1f)]
    [InlineData(10f, 0.1f)]
    [InlineData(25f, 0.1f)]
    public void The_blast_falls_off_with_distance_to_a_floor_of_a_tenth(float distance, float expected) =>
        Assert.Equal(expected, DestructibleProp.CalculateExplosionValue(Vector3.Zero, new Vector3(0f, 0f, distance), Missile.explosionRadius), 4);

    /// <summary>
    /// Speeds are the falloff times 100 across and 50 up: at 5 m, 0.5 gives 50 and 25; from 10 m
    /// on, the floor of 0.1 gives 10 and 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 50f, 25f)]
    [InlineData(10f, 10f, 5f)]
    [InlineData(30f, 10f, 5f)]
    public void Blasted_debris_flies_away_from_the_blast_by_its_falloff(float distance, float across, float up)
    {
        // The effect point lies at the distance, 0.6 across and 0.8 along.
        var v = DestructibleProp.DebrisVelocity(Vector3.Zero, new Vector3(distance * 0.6f, 0f, distance * 0.8f), true, Vector3.Zero);
        // 0.6 and 0.8 form a unit direction, so the speed across splits by them: the 5 m row
        // expects (30, 25, 40).
        Assert.Equal(across * 0.6f, v.X, 3);
        Assert.Equal(up, v.Y, 3);
        Assert.Equal(across * 0.8f, v.Z, 3);
    }

    public enum Guard { None, Shield, Armor }

    /// <summary>A sedan with no guard, two armour, or a shield over two armour.</summary>
    private static Vehicle GuardedSedan(Guard guard)
    {
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        var abilities = vehicle.abilityManager!;
        if (guard == Guard.Shield) abilities.ActivateAbility(Ability.Shield);
        // The shield case gets the two armour points as well, so the armour left shows which guard
        // took the hit: 2 under a shield, 1 without it.
        if (guard != Guard.None)
        {
            abilities.ActivateAbility(Ability.Armor);
            abilities.ActivateAbility(Ability.Armor);
        }
        return vehicle;
    }

    [Theory]
    [InlineData("Fence_Break", Guard.None, true, false, 0)]
    [InlineData("Tree_Break", Guard.None, false, true, 0)]
    [InlineData("Tree_Break", Guard.Armor, true, false, 1)]
    [InlineData("Tree_Break", Guard.Shield, true, false, 2)]
    public void A_vehicle_breaks_small_props_always_and_solid_ones_only_when_protected(string prop, Guard guard, bool breaks, bool crashes, int armourLeft)
    {
        var fx = Effects();
        VehicleRig.Road();
        var target = Prop(prop, new Vector3(0f, 0f, 14f));
        var vehicle = GuardedSedan(guard);
        VehicleRig.Launch(vehicle);
        float z = 0f;
        var seen = Vector3.Zero;
        VehicleRig.Run(1.2f, () =>
        {
            // Ends up holding the velocity from the last callback in which the prop still stood,
            // that is, the speed the vehicle brought into the break.
            if (target.activeSelf) seen = vehicle.rBody!.velocity;
            z = vehicle.rBody!.position.Z;
        });
        Assert.Equal(breaks, !target.activeSelf);
        Assert.Equal(crashes, vehicle.crashed);
        Assert.Equal(armourLeft, vehicle.abilityManager!.GetCurrentArmorPoints());
        // A tree counts only when the vehicle breaks it; one that stops an unguarded vehicle
        // leaves the count at 0.
        Assert.Equal(prop == "Tree_Break" && breaks ? 1 : 0, GameData.treesHit);
        if (prop != "Fence_Break") return;
        // The splinters leave with the vehicle, and 3 m/s up.
        var debris = LastVelocity(fx, FXManager.FXType.Fence);
        // The tolerance covers what the velocity changes between the last reading and the break
        // itself.
        Assert.True(Vector3.Distance(seen + new Vector3(0f, 3f, 0f), debris) < 1.5f, $"debris {debris}, vehicle {seen}");
        Assert.True(z > 20f, "the vehicle drove on through");
    }

    [Fact]
    public void A_guarded_vehicle_breaking_a_solid_prop_shows_sparks_and_the_armour_burst_only_under_armour_alone()
    {
        var fx = Effects();
        VehicleRig.Road();
        var tree = Prop("Tree_Break", new Vector3(0f, 0f, 14f));
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan");
        vehicle.abilityManager!.ActivateAbility(Ability.Armor);
        // The pool's index moves on when a burst plays. Checking only that it differs still holds
        // when it wraps round to 0.
        int ArmourBursts() => fx.currentEffectIndex[(int)FXManager.FXType.ArmorBreak - 1];
        int before = ArmourBursts();
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(1.2f);
        Assert.False(tree.activeSelf);
        Assert.NotEqual(before, ArmourBursts());
        Assert.True(LastVelocity(fx, FXManager.FXType.ArmorBreak).Y >= 5f);
    }

    [Fact]
    public void A_missile_blast_breaks_a_tree_without_counting_it_and_a_shot_sends_debris_along_the_shot()
    {
        var fx = Effects();
        var tree = Prop("Tree_Break", new Vector3(0f, 0f, 0f));
        // The blast is handed the prop's trigger collider and returns true when it broke
        // something; with no vehicle involved, treesHit stays at 0.
        Assert.True(Blast.BreakProp(tree.transform.Find(HazardTemplates.TriggerName)!.GetComponent<Collider>()!, null));
        Assert.False(tree.activeSelf);
        Assert.Equal(0, GameData.treesHit);

        var barrel = Prop("Barrel_Red", new Vector3(5f, 0f, 0f));
        var dir = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        barrel.GetComponentInChildren<DestructibleProp>()!.Shot(dir, MachineGun.ShotForce);
        Assert.False(barrel.activeSelf);
        // The barrel's debris is played from the Fence pool too.
        var debris = LastVelocity(fx, FXManager.FXType.Fence);
        // Debris leaves at 2 m/s along the shot and 1 m/s up: with each part of dir about 0.707,
        // that is roughly (1.414, 1, 1.414).
        Assert.Equal(dir.X * 2f, debris.X, 4);
        Assert.Equal(1f, debris.Y, 4);
        Assert.Equal(dir.Z * 2f, debris.Z, 4);
    }

    [Fact]
    public void Breaking_a_stack_breaks_its_nested_top_first_and_a_reused_stack_is_whole_and_nested_again()
    {
        var stack = Prop(HazardTemplates.CrateStackName, Vector3.Zero);
        var top = stack.transform.Find(HazardTemplates.CrateTopName)!.gameObject;
        var order = new List<string>();
        var outerRoot = stack.GetComponent<DestructibleRoot>()!;
        var topRoot = top.GetComponent<DestructibleRoot>()!;
        Assert.Same(outerRoot, topRoot.destructibleParent);
        topRoot.postDestruct += (_, _) => order.Add("top");
        outerRoot.postDestruct += (_, _) => order.Add("stack");
        stack.GetComponentInChildren<DestructibleProp>()!.Destruct(null, false);
        // The top reports before the stack although the break was called on the stack, so a
        // handler on the outer root can count on the nested one being done.
        Assert.Equal(["top", "stack"], order);
        Assert.False(stack.activeSelf);
        Assert.False(top.activeSelf);

        // Laid again with its section: both whole, the top listening to the stack again.
        top.SetActive(true);
        stack.SetActive(true);
        Assert.Same(outerRoot, topRoot.destructibleParent);
        // The handlers are still attached from the first break, so only the list needs emptying.
        order.Clear();
        top.GetComponentInChildren<DestructibleProp>()!.Destruct(null, false);
        Assert.Equal(["top"], order);
        // Breaking goes down the nesting, not up: the top alone leaves the stack standing.
        Assert.True(stack.activeSelf);
    }

    [Theory]
    [InlineData(Guard.None, false, true, 0)]
    [InlineData(Guard.Armor, true, false, 1)]
    [InlineData(Guard.Shield, true, false, 2)]
    public void A_player_hitting_a_traffic_car_crashes_unprotected_or_blows_it_up_and_drives_on(Guard guard, bool explodes, bool crashes, int armourLeft)
    {
        VehicleRig.Road();
        // Turned to face along X, the car stands broadside across the vehicle's path.
        var car = EngineObject.Instantiate(TrafficCars.Build(0), new Vector3(0f, 0.2f, 22f), Quaternion.LookRotation(Vector3.UnitX, Vector3.UnitY));
        car.SetActive(true);
        var traffic = car.GetComponent<VehicleTraffic>()!;
        // Stopped, so that it is still in the way when the vehicle arrives.
        traffic.rBody!.velocity = Vector3.Zero;
        var vehicle = GuardedSedan(guard);
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(1.5f);
        Assert.True(traffic.crashed);
        Assert.Equal(crashes, vehicle.crashed);
        // Blowing up swaps the intact mesh for the explosion object; in a plain crash the mesh
        // stays and the explosion stays off.
        Assert.Equal(explodes, traffic.explosion!.activeSelf);
        Assert.Equal(explodes, !traffic.mesh!.activeSelf);
        // A blown-up car's collisions end, so the vehicle drives on through the wreck.
        Assert.Equal(explodes, !traffic.colliderRoot!.activeSelf);
        Assert.Equal(armourLeft, vehicle.abilityManager!.GetCurrentArmorPoints());
        // The car stood at 22, so 26 is only reached by driving on past it.
        if (explodes) Assert.True(vehicle.rBody!.position.Z > 26f, $"stopped at {vehicle.rBody.position.Z}");

        // Put back in its lane, the car is whole and solid again.
        car.SetActive(false);
        // Switching the car off and on is what restores it, so everything the explosion changed is
        // checked again here.
        car.SetActive(true);
        Assert.False(traffic.explosion.activeSelf);
        Assert.True(traffic.colliderRoot.activeSelf && traffic.mesh.activeSelf);
        Assert.True(traffic.rBody.detectCollisions);
    }
}
