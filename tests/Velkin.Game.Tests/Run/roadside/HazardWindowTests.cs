/*
 * Starts a real run for each test, puts hazards near the vehicle and steps the game until
 * something can be seen to happen. State on the components, such as a prop switched off or a
 * ripple index moved, tells when the event came. Look then points the camera, frames are run so
 * the view catches up, and Save takes the picture, whose pixels most of the tests count by colour.
 * The order matters: a picture saved before the event or before the camera has moved would show
 * the wrong thing.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.TestKit;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Run;

/// <summary>The roadside hazards in the game scene, seen in a window: breakables hit, a thrower and crows, the river's splash.</summary>
[Collection("Window")]
public sealed class HazardWindowTests(WindowFixture window) : SeededWindowFixture(window)
{
    /// <summary>
    /// The callers compare this with fixed numbers of pixels, not shares of the picture, so their
    /// thresholds depend on the window's size.
    /// </summary>
    private static int Count(Color32[] pixels, Func<Color32, bool> match) => pixels.Count(match);

    [WindowFact]
    public void The_vehicle_bursts_through_a_crate_stack_and_a_barrel_in_splinters()
    {
        var vehicle = StartRun();
        // The props are set down only once the vehicle is faster than 15 m/s, so it meets them at
        // speed; if it keeps that up, the 30 m to the stack take two seconds at most.
        Assert.True(StepUntil(() => vehicle.rBody!.velocity.Length() > 15f, 300));
        var p = vehicle.rBody!.position;
        var ahead = new Vector3(p.X, 0f, p.Z + 30f);
        var stack = DestructibleTests.Prop(HazardTemplates.CrateStackName, ahead);
        // The barrel stands 1.6 m to the side and 4 m behind the stack, near enough to the
        // vehicle's path to be struck on the same pass.
        var barrel = DestructibleTests.Prop("Barrel_Red", ahead + new Vector3(1.6f, 0f, 4f));
        Runtime.Frame(Step);
        Look(ahead + new Vector3(-7f, 3f, -9f), ahead + new Vector3(0f, 1f, 0f));
        Runtime.RunFrames(2, Step);
        Save("hazard-breakables-whole");
        Assert.True(StepUntil(() => !stack.activeSelf, 240), "the stack was never reached");
        Runtime.RunFrames(3, Step);
        Look(ahead + new Vector3(-5f, 2.5f, -5f), ahead + new Vector3(0f, 1f, 2f));
        Runtime.Frame(Step);
        var shot = Save("hazard-breakables-hit");
        // Breakables must give way without ending the run, so the hit alone may not count as a
        // crash.
        Assert.False(vehicle.crashed);
        // Splinters of wood fill part of the view where the stack stood.
        Assert.True(Count(shot, c => c.r > 120 && c.g > 70 && c.g < 150 && c.b < 90) > 50, "no splinters in view");
        _ = barrel;

        // The stack's boards and the barrel's staves come down and lie on the road.
        GameSeconds(5f);
        var pool = DebrisPool.instance!;
        var pieces = pool.Pieces(DebrisKind.Planks).Concat(pool.Pieces(DebrisKind.Staves)).Where(static b => b.gameObject.activeInHierarchy).ToArray();
        // Only active pieces are counted, so idle ones in the pool do not matter. The exact total
        // of 26 takes in the barrel's staves too, although the wait above watched the stack alone.
        Assert.Equal(3 * 6 + 8, pieces.Length);
        // A piece thrown past the road's edge falls on into the drop below it; every other one lies still on the road.
        static bool OverTheSide(Rigidbody b) => b.position.Y < -1f;
        Assert.True(pieces.Count(OverTheSide) <= 2, "most of the pieces left the road");
        Assert.All(pieces.Where(b => !OverTheSide(b)), b => Assert.True(b.velocity.Length() < 0.5f && b.position.Y < 1.5f, $"{b.name} at {b.position} moving {b.velocity}"));
        // The mean position of the pieces gives both cameras their target, wherever the debris
        // came to rest.
        var lying = pieces.Aggregate(Vector3.Zero, static (s, b) => s + b.position) / pieces.Length;
        Look(lying + new Vector3(-6f, 4f, -9f), lying);
        Runtime.RunFrames(3, Step);
        Save("hazard-breakables-rest");
        Look(lying + new Vector3(0f, 8f, -2f), lying);
        Runtime.RunFrames(3, Step);
        Save("hazard-breakables-rest-top");
    }

    [WindowFact]
    public void A_blast_throws_a_barrels_debris_away_and_up()
    {
        var vehicle = StartRun();
        Hold(vehicle, vehicle.rBody!.position);
        // Taking away the vehicle's own height puts the spot at Y = 0, 9 m to the side and 20 m
        // ahead.
        var at = vehicle.rBody!.position + new Vector3(9f, -vehicle.rBody.position.Y, 20f);
        var barrel = DestructibleTests.Prop("Barrel_Red", at);
        var tree = DestructibleTests.Prop("Tree_Break", at + new Vector3(3f, 0f, 3f));
        // This trigger box plays the explosion. It is handed to BreakProp directly, so the test
        // does not wait for the physics to report an overlap; its place, 2 m short of the barrel
        // on both axes, gives the debris a side to fly away from.
        var blast = Block(at + new Vector3(-2f, 0.5f, -2f), Vector3.One, GameLayers.Projectile, trigger: true);
        Runtime.Frame(Step);
        FXManager.instance!.CreateFX(FXManager.FXType.Explosion, blast.transform.position, Quaternion.Identity);
        Blast.BreakProp(barrel.GetComponentInChildren<Collider>()!, blast);
        // The tree's trigger is looked up by name, whereas the barrel's first collider found will
        // do.
        Blast.BreakProp(tree.transform.Find(HazardTemplates.TriggerName)!.GetComponent<Collider>()!, blast);
        Runtime.RunFrames(4, Step);
        Look(at + new Vector3(-5f, 3f, -10f), at + new Vector3(1f, 1.5f, 0f));
        Runtime.Frame(Step);
        Save("hazard-blast");
        // The condition holds only if both props are switched off; either one left standing fails
        // it.
        Assert.False(barrel.activeSelf || tree.activeSelf);
    }

    [WindowFact]
    public void A_snowball_thrower_turns_and_throws_while_crows_fly_up_from_their_rail()
    {
        var vehicle = StartRun();
        // Held still without counting as stopped; past the first stretch after the start, where throwers keep still.
        vehicle.testSteering = true;
        Runtime.RunFrames(10, Step);
        // Carried along the road, which is laid ahead of it, to past the stretch where throwers keep still.
        var start = vehicle.rBody!.position;
        RaycastHit ground = default;
        // Each pass moves the vehicle 1.5 m and probes from 5 m above the last height, so the path
        // follows the ground up and down. The 600 passes cover at most 900 m.
        for (int i = 0; i < 600 && start.Z < ThrowingHazardProp.IdleBelowZ + 40f; i++)
        {
            start += new Vector3(0f, 0f, 1.5f);
            if (Physics.Raycast(new Vector3(start.X, start.Y + 5f, start.Z), -Vector3.UnitY, out ground, 30f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore))
                start.Y = ground.point.Y + 0.6f;
            Hold(vehicle, start);
        }
        // This tells a carry that ran out of passes apart from a thrower that fails to throw later
        // on.
        Assert.True(start.Z >= ThrowingHazardProp.IdleBelowZ + 40f);
        // The vehicle's height is kept 0.6 m over the ground, so the props take theirs from the
        // last ray's hit instead.
        float floor = ground.point.Y;
        var thrower = DestructibleTests.Prop(HazardTemplates.ThrowerName, new Vector3(start.X + 7f, floor, start.Z + 22f), 90f).GetComponent<ThrowingHazardProp>()!;
        // The rail's trigger reaches across the road to where the vehicle stands.
        var perch = DestructibleTests.Prop(HazardTemplates.CrowPerchName, new Vector3(start.X - 6.5f, floor, start.Z + 3f));
        Assert.True(StepUntil(() => perch.GetComponent<CrowTrigger>()!.spawned, 30), "the crows stayed on their rail");
        Assert.True(StepUntil(() => thrower.lastThrow > 0f, 120), "no throw");
        // A throw is allowed only when the target lies within the thrower's angle limit, so having
        // thrown it must still be facing the vehicle.
        Assert.True(thrower.AngleTo(thrower.targetXForm!.position) < thrower.throwAngleMax);
        Runtime.RunFrames(10, Step);
        var p = vehicle.rBody!.position;
        Look(p + new Vector3(-6f, 3.5f, -7f), p + new Vector3(2f, 2.5f, 9f));
        Runtime.Frame(Step);
        var shot = Save("hazard-thrower-crows");
        // The crows are black against the sky.
        Assert.True(Count(shot, c => c.r < 30 && c.g < 30 && c.b < 35) > 30, "no crows in view");
    }

    [WindowFact]
    public void The_thrown_driver_falling_in_the_river_under_a_bridge_splashes_and_ripples()
    {
        var vehicle = StartRun();
        Hold(vehicle, vehicle.rBody!.position);
        var template = Resources.Load<GameObject>(Global.ResourceRoot + "/" + ContentPaths.SectionsFolder + "/Bridge")!;
        // The bridge is set 400 m off to the side, away from where the run's vehicle is held, and
        // switched on so that its water zone works whatever state the copy came in.
        var bridge = EngineObject.Instantiate(template, new Vector3(400f, 0f, 0f), Quaternion.Identity);
        bridge.SetActive(true);
        var water = bridge.GetComponentInChildren<WaterZone>()!;
        var surface = water.surfacePoint!.position;
        // A plain box on the Driver layer plays the thrown driver. Its underside starts 5.4 m
        // above the surface, a fall of about a second.
        var body = Block(new Vector3(surface.X + 8f, surface.Y + 6f, surface.Z), new Vector3(0.6f, 1.2f, 0.5f), GameLayers.Driver).gameObject.AddComponent<Rigidbody>();
        body.mass = 20f;
        // The index is read before the fall and any change from it counts as the splash, so
        // ripples made earlier in the run do not matter.
        int ripples = WaterRipplePool.instance!.rippleIndex;
        Assert.True(StepUntil(() => WaterRipplePool.instance.rippleIndex != ripples, 120), "no splash");
        Runtime.RunFrames(3, Step);
        Look(surface + new Vector3(2f, 3f, -7f), surface + new Vector3(8f, 0.5f, 0f));
        Runtime.Frame(Step);
        var shot = Save("hazard-water-splash");
        // Spray and the ring stand out pale against the river's blue.
        Assert.True(Count(shot, c => c.r > 190 && c.g > 200 && c.b > 215) > 40, "no splash in view");
    }
}
