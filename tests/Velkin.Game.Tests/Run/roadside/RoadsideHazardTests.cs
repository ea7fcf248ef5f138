/*
 * Checks roadside hazards one at a time in small scenes built by hand, without laying a full run.
 * The constructor boots the vehicle rig, and helpers build the boxes, throwers and perches a test
 * needs. Most tests run a frame with a body outside a trigger, move its transform inside and run
 * further frames, so that the entry is noticed. Results are read from component state: pool
 * counts, effect indices, flags and velocities. Some of that state is static and outlives a test,
 * so it is reset before use or in Dispose.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Ability = Velkin.Game.Run.Vehicles.Vehicle.Ability;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Water splashes, cliff edges, loop volumes, the snowball thrower and its snowballs, and the crows.</summary>
[Collection("Runtime")]
public sealed class RoadsideHazardTests : IDisposable
{
    private const float Frame = VehicleRig.Frame;

    public RoadsideHazardTests() => VehicleRig.Boot();

    /// <summary>
    /// The flag is static and the thrower tests raise it, so without this a later test would begin
    /// with the run already started.
    /// </summary>
    public void Dispose() => GameManager.gameStarted = false;

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Being kinematic, the body ignores gravity and pushes and goes only where a test puts it.
    /// </summary>
    private static Rigidbody Mover(string name, Vector3 at, int layer)
    {
        var box = Box(name, at, Vector3.One, false, layer);
        var body = box.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return body;
    }

    [Fact]
    public void Water_splashes_once_for_bodies_within_a_tenth_of_a_second_and_again_after()
    {
        var pool = new GameObject("Ripples");
        // The pool stays inactive until its prefab and size are set, so that it finds both when it
        // wakes.
        pool.SetActive(false);
        var ripples = pool.AddComponent<WaterRipplePool>();
        ripples.ripplePrefab = (GameObject)HazardTemplates.entries.First(e => e.path == HazardTemplates.RipplePath).build!();
        ripples.numRipples = 3;
        pool.SetActive(true);
        var water = Box("Water", new Vector3(0f, -2f, 0f), new Vector3(40f, 4f, 40f), true, GameLayers.Water);
        // The surface point has to exist before the zone is added. It starts at height -2 + 2 = 0,
        // and the check below finds it raised to 0.05 as soon as the zone is there.
        var surface = new GameObject(WaterZone.SurfacePointName, water.transform).transform;
        surface.localPosition = new Vector3(0f, 2f, 0f);
        var zone = water.gameObject.AddComponent<WaterZone>();
        Assert.Equal(0.05f, surface.position.Y, 4);

        var a = Mover("Limb", new Vector3(3f, 5f, 0f), GameLayers.Driver);
        var b = Mover("Wheel", new Vector3(-3f, 5f, 0f), GameLayers.Vehicle);
        var other = Mover("Rock", new Vector3(0f, 5f, 6f), GameLayers.Ground);
        // This frame lets the physics see the bodies above the water. Lowered by 5, their centres
        // sit at 0 and their lower halves reach into the box, whose top is at 0.
        Runtime.Frame(Frame);
        foreach (var body in new[] { a, b, other }) body.transform.position -= new Vector3(0f, 5f, 0f);
        Runtime.Frame(Frame);
        // Two bodies on the splashing layers went in together, yet only slot 0 of the ripple pool
        // was used.
        Assert.Equal(1, ripples.rippleIndex);
        var ripple = ripples.ripplePool[0];
        Assert.True(ripple.activeSelf);
        Assert.Equal(0.05f, ripple.transform.position.Y, 3);

        // Waiting 0.2 s passes the tenth of a second in which splashes are merged, so the next
        // body gets its own.
        VehicleRig.Run(0.2f);
        var c = Mover("Arm", new Vector3(8f, 5f, 8f), GameLayers.Driver);
        Runtime.Frame(Frame);
        c.transform.position -= new Vector3(0f, 5f, 0f);
        Runtime.Frame(Frame);
        Assert.Equal(2, ripples.rippleIndex);
        // The second ripple takes the next slot and appears where the arm went in, at X = 8, not
        // at the water's centre.
        Assert.Equal(8f, ripples.ripplePool[1].transform.position.X, 3);
        _ = zone;
    }

    [Fact]
    public void The_cliff_edge_marks_the_vehicle_and_the_driver_that_go_over()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan", new Vector3(0f, 0.5f, 0f));
        vehicle.rBody!.isKinematic = true;
        Box("Edge", new Vector3(0f, 1f, 30f), new Vector3(20f, 4f, 4f), true).gameObject.AddComponent<CliffCamZone>();
        var driver = new GameObject("Thrown");
        // The driver is put together while inactive so that its limb is in place when the Driver
        // component wakes. The collider is on the limb, so the zone has to find its way from there
        // to the driver.
        driver.SetActive(false);
        var limb = new GameObject("Limb", driver.transform) { layer = GameLayers.Driver };
        limb.AddComponent<BoxCollider>().size = Vector3.One;
        limb.AddComponent<Rigidbody>().isKinematic = true;
        var thrown = driver.AddComponent<Driver>();
        driver.transform.position = new Vector3(0f, 1f, 10f);
        driver.SetActive(true);
        Runtime.Frame(Frame);
        // The zone spans Z from 28 to 32, with the vehicle at 0 and the driver at 10, so neither
        // may be marked yet.
        Assert.False(vehicle.cliffed || thrown.cliffed);
        vehicle.transform.position = new Vector3(0f, 0.5f, 30f);
        driver.transform.position = new Vector3(2f, 1f, 30f);
        Runtime.Frame(Frame);
        Runtime.Frame(Frame);
        Assert.True(vehicle.cliffed);
        Assert.True(thrown.cliffed);
    }

    [Fact]
    public void Of_two_loop_volumes_only_the_one_entered_last_pushes()
    {
        // The index is shared by the whole class of volumes, so a value left by an earlier test
        // has to be cleared.
        LoopStickingVolume.currentForceMeshIndex = -1;
        var loop = new GameObject("Loop");
        // The mesh and the trigger are added before the sticking volume, which takes its push
        // direction from the mesh: the flat mesh faces up and the average comes out pointing down.
        LoopStickingVolume Volume(float z)
        {
            var go = new GameObject("Volume", loop.transform);
            go.transform.position = new Vector3(0f, 1f, z);
            go.AddComponent<MeshFilter>().sharedMesh = Meshes.Flat(4f, 4f, Color.white, 4f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(6f, 4f, 4f);
            box.isTrigger = true;
            return go.AddComponent<LoopStickingVolume>();
        }
        var first = Volume(0f);
        // Each box is 4 m long, so the first covers Z from -2 to 2 and the second from 1 to 5;
        // they overlap between 1 and 2.
        var second = Volume(3f);
        Assert.Equal(-Vector3.UnitY, first.normalAverage);
        var car = new GameObject("Car") { layer = GameLayers.Vehicle };
        car.transform.position = new Vector3(0f, 1f, -6f);
        car.AddComponent<BoxCollider>().size = Vector3.One;
        var body = car.AddComponent<Rigidbody>();
        // Without gravity, any downward speed comes from the volumes.
        body.useGravity = false;
        Runtime.Frame(Frame);
        car.transform.position = new Vector3(0f, 1f, 0f);
        Runtime.Frame(Frame);
        Assert.Equal(first.siblingIndex, LoopStickingVolume.currentForceMeshIndex);
        // The car's box now spans Z from 1.5 to 2.5, which enters the second volume while still
        // touching the first.
        car.transform.position = new Vector3(0f, 1f, 2f);
        body.velocity = Vector3.Zero;
        Runtime.Frame(Frame);
        Assert.Equal(second.siblingIndex, LoopStickingVolume.currentForceMeshIndex);
        Assert.Same(body, second.carRB);
        // Inside both: one push a step, down into the track, by the last one entered.
        body.velocity = Vector3.Zero;
        Runtime.Frame(Frame);
        Assert.True(body.velocity.Y < 0f);
        // One push in one physics step gives PushForce / mass × fixedDeltaTime. The range of half
        // to one and a half times that rejects both no push and a double push, which would give
        // twice as much.
        Assert.InRange(-body.velocity.Y, 0.5f * LoopStickingVolume.PushForce / body.mass * Time.fixedDeltaTime, 1.5f * LoopStickingVolume.PushForce / body.mass * Time.fixedDeltaTime);
    }

    /// <summary>
    /// Puts a thrower at the origin and a fixed vehicle at an angle in degrees from the Z axis. For
    /// 60 and 30 m the vehicle stands at about X = 26, Z = 15. The run is flagged as started
    /// because a thrower does nothing before that.
    /// </summary>
    private static (ThrowingHazardProp thrower, ObjectPool pool, Vehicle vehicle) Thrower(float angle, float distance)
    {
        VehicleRig.Road();
        float a = angle * MathF.PI / 180f;
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan", new Vector3(MathF.Sin(a) * distance, 0.5f, MathF.Cos(a) * distance));
        vehicle.rBody!.isKinematic = true;
        GameManager.gameStarted = true;
        var template = (GameObject)HazardTemplates.entries.First(e => e.path.EndsWith("/" + HazardTemplates.ThrowerName, StringComparison.Ordinal)).build!();
        var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        go.SetActive(true);
        return (go.GetComponent<ThrowingHazardProp>()!, go.GetComponent<ObjectPool>()!, vehicle);
    }

    [Fact]
    public void A_thrower_far_off_target_only_turns_then_throws_at_most_once_per_throw_rate()
    {
        var (thrower, pool, vehicle) = Thrower(60f, 30f);
        thrower.facingSpeed = 30f;
        Runtime.Frame(Frame);
        Assert.Equal(0, pool.CheckedOut(0));
        // One frame of turning leaves the thrower between 50 and 60 degrees off, too far round to
        // throw, which is why the pool is still untouched.
        Assert.InRange(thrower.AngleTo(vehicle.comXForm!.position), 50f, 60f);
        int throws = 0;
        float last = thrower.lastThrow, shortest = float.MaxValue;
        VehicleRig.Run(4f, () =>
        {
            if (thrower.lastThrow == last) return;
            // The first change of lastThrow is measured from its starting value and not from a
            // throw, so gaps count only from the second throw on.
            if (throws > 0) shortest = MathF.Min(shortest, thrower.lastThrow - last);
            throws++;
            last = thrower.lastThrow;
        });
        Assert.True(thrower.AngleTo(vehicle.comXForm!.position) < 1f);
        // The upper limit is the number of whole intervals in 4 s plus one for the opening throw:
        // a rate of 1.5 s would allow 2 + 1 = 3.
        Assert.InRange(throws, 2, (int)(4f / thrower.throwRate) + 1);
        Assert.True(shortest > thrower.throwRate, $"two throws {shortest} s apart");
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_aim_leads_the_target_and_rises_with_the_range_fraction(float r)
    {
        // The lead is velocity × 0.5 × fraction and the lift is 3 × fraction. At a fraction of 0.5
        // the aim is at Z = 50 + 5 = 55 and Y = 1 + 1.5 = 2.5.
        var aim = ThrowingHazardProp.AimPoint(new Vector3(0f, 1f, 50f), new Vector3(0f, 0f, 20f), r, 0.5f);
        Assert.Equal(50f + 20f * 0.5f * r, aim.Z, 4);
        Assert.Equal(1f + 3f * r, aim.Y, 4);
    }

    [Fact]
    public void A_thrower_out_of_range_or_before_the_run_does_nothing()
    {
        var (thrower, pool, _) = Thrower(0f, 80f);
        VehicleRig.Run(2f);
        Assert.Equal(0, pool.CheckedOut(0));
        GameManager.gameStarted = false;
        // The range now takes in the vehicle at 80 m, so the only thing left to hold the thrower
        // back is the run not having started.
        thrower.throwRange = 200f;
        VehicleRig.Run(2f);
        Assert.Equal(0, pool.CheckedOut(0));
        Assert.False(thrower.fxRoot!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_snowball_knocks_only_an_unprotected_vehicle_bursts_and_goes_back_to_its_pool(bool shielded, bool pushed)
    {
        var fx = DestructibleTests.Effects();
        var (thrower, pool, vehicle) = Thrower(0f, 6f);
        // The thrower is switched off so that the ball launched by hand is the only one out of the
        // pool.
        thrower.enabled = false;
        // A kinematic body would not take the knock, so the vehicle is set free and given a second
        // to settle before its resting velocity is read.
        vehicle.rBody!.isKinematic = false;
        if (shielded) vehicle.abilityManager!.ActivateAbility(Ability.Shield);
        VehicleRig.Run(1f);
        var rest = vehicle.rBody.velocity;
        var ball = pool.GetObject(0);
        // The ball needs to know its pool before it is switched on, as it returns itself there.
        // From 5 m away at 30 m/s it arrives in under 0.2 s, well within the half second run
        // below.
        ball.GetComponent<ThrowingHazardPropProjectile>()!.pool = pool;
        ball.transform.position = vehicle.comXForm!.position + new Vector3(-5f, 0.6f, 0f);
        ball.SetActive(true);
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(30f, 0f, 0f);
        // Effect types are numbered one above their place in the pool arrays, hence the minus one.
        // The index is later checked only for having changed.
        int bursts = fx.currentEffectIndex[(int)FXManager.FXType.SnowballBurst - 1];
        // The tyres soon take a sideways knock out again: the largest sideways speed tells it.
        float kick = 0f;
        VehicleRig.Run(0.5f, () => kick = MathF.Max(kick, MathF.Abs(vehicle.rBody.velocity.X - rest.X)));
        Assert.Equal(0, pool.CheckedOut(0));
        Assert.NotEqual(bursts, fx.currentEffectIndex[(int)FXManager.FXType.SnowballBurst - 1]);
        // 3500 divided by the mass is the speed the knock should give, and half of it is enough to
        // pass, since the tyres are already working against it. For a mass of 1000 the bar would
        // be 1.75 m/s.
        if (pushed) Assert.True(kick > 0.5f * 3500f / vehicle.rBody.mass, $"kick {kick}");
        else Assert.True(MathF.Abs(kick) < 0.2f, $"kick {kick}");
    }

    [Fact]
    public void A_snowball_meeting_nothing_returns_after_five_seconds()
    {
        var (thrower, pool, _) = Thrower(0f, 6f);
        thrower.enabled = false;
        var ball = pool.GetObject(0);
        ball.GetComponent<ThrowingHazardPropProjectile>()!.pool = pool;
        // With no gravity and at 50 m up, the ball has nothing to hit, so only its lifetime can
        // send it back. Checks at 4.8 s and 5.2 s close in on the five seconds from both sides.
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        ball.transform.position = new Vector3(0f, 50f, 0f);
        ball.SetActive(true);
        VehicleRig.Run(4.8f);
        Assert.Equal(1, pool.CheckedOut(0));
        VehicleRig.Run(0.4f);
        Assert.Equal(0, pool.CheckedOut(0));
    }

    private static (CrowSpawner spawner, ObjectPool pool) Crows()
    {
        var go = new GameObject("Crows");
        // The pool's objects are set before anything wakes, and the frame after activation lets
        // the spawner start before a test uses it.
        go.SetActive(false);
        go.AddComponent<ObjectPool>().objects = [(GameObject)HazardTemplates.entries.First(e => e.path == HazardTemplates.CrowPath).build!()];
        var spawner = go.AddComponent<CrowSpawner>();
        go.SetActive(true);
        Runtime.Frame(Frame);
        return (spawner, go.GetComponent<ObjectPool>()!);
    }

    private static CrowTrigger Perch(int points, float z)
    {
        var template = (GameObject)HazardTemplates.entries.First(e => e.path.EndsWith("/" + HazardTemplates.CrowPerchName, StringComparison.Ordinal)).build!();
        var go = EngineObject.Instantiate(template, new Vector3(0f, 0f, z), Quaternion.Identity);
        var trigger = go.GetComponent<CrowTrigger>()!;
        // The number of spawn points decides whether a perch releases a flock or a lone crow, so
        // it is cut down before the perch is switched on. Asking for more points than the template
        // has simply keeps them all.
        trigger.spawnPoints = trigger.spawnPoints.Take(points).ToArray();
        go.SetActive(true);
        return trigger;
    }

    [Fact]
    public void Perched_crows_fly_up_as_the_player_passes_three_at_once_or_one_at_most_every_one_to_five_seconds()
    {
        var (spawner, pool) = Crows();
        VehicleRig.Road();
        // The vehicle starts 10 m short of the flock, and the perches stand 40 m apart so that
        // each move meets just one of them.
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan", new Vector3(0f, 0.5f, -10f));
        vehicle.rBody!.isKinematic = true;
        var flock = Perch(3, 0f);
        var single = Perch(1, 40f);
        var second = Perch(1, 80f);
        Runtime.Frame(Frame);
        // The index is static, so it is set to a known value for the check at the end.
        Crow.cawIndex = 0;
        vehicle.transform.position = new Vector3(0f, 0.5f, 0f);
        Runtime.Frame(Frame);
        Runtime.Frame(Frame);
        Assert.Equal(3, pool.CheckedOut(0));
        Assert.False(flock.crowMesh!.activeSelf);
        Assert.True(flock.spawned);
        // The flock set the delay: a lone crow met straight after stays on its rail (its mesh goes, no crow flies).
        vehicle.transform.position = new Vector3(0f, 0.5f, 40f);
        Runtime.Frame(Frame);
        Runtime.Frame(Frame);
        Assert.True(single.spawned);
        Assert.Equal(3, pool.CheckedOut(0));
        // nextCrowTime is a moment on the game clock, so the time left is the difference. It can
        // be at most five seconds, and running 5.2 s therefore outlasts both the delay and the
        // flock's flight.
        float wait = spawner.nextCrowTime - Time.time;
        Assert.InRange(wait, 0f, 5f);
        VehicleRig.Run(5.2f);
        // The flock has flown its five seconds and gone back; the next lone crow flies.
        Assert.Equal(0, pool.CheckedOut(0));
        vehicle.transform.position = new Vector3(0f, 0.5f, 80f);
        Runtime.Frame(Frame);
        Runtime.Frame(Frame);
        Assert.Equal(1, pool.CheckedOut(0));
        Assert.True(second.spawned);
        // Four crows have flown since the index was set to 0, and it has to read 0 again here.
        Assert.Equal(0, Crow.cawIndex);
    }
}
