/*
 * Follows loose rigid bodies from the moment they are let go until they lie still: cargo that a
 * PropEjector holds on a vehicle, and the pieces a DestructibleProp takes from the debris pool.
 * The tests build a road with VehicleRig, step time with VehicleRig.Run, and read positions and
 * velocities straight from the bodies. AtRestOnTheRoad is the shared test for having settled. The
 * engine and GameManager hold static state, so the rig is booted before and after every test case.
 */
using Velkin.Game.Road;
using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Cargo thrown off a crashing vehicle, and the solid pieces a broken prop falls into.</summary>
[Collection("Runtime")]
public sealed class CargoAndDebrisTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every theory row, so each prefab or prop name starts from a
    /// booted rig.
    /// </summary>
    public CargoAndDebrisTests() => VehicleRig.Boot();

    public void Dispose()
    {
        GameManager.gameStarted = false;
        VehicleRig.Boot();
    }

    public static TheoryData<string> carriers => ["Vehicle_Pickup", "Vehicle_Wagon", "Vehicle_Shoppingcart"];

    /// <summary>
    /// Speed alone would accept a piece lying sunk in the road or perched on something, so the
    /// height of the body's origin must also lie between -0.05 and 1.2.
    /// </summary>
    private static bool AtRestOnTheRoad(Rigidbody body) =>
        body.velocity.Length() < 0.3f && body.position.Y > -0.05f && body.position.Y < 1.2f;

    [Theory]
    [MemberData(nameof(carriers))]
    public void A_crash_throws_the_cargo_free_at_the_vehicles_speed_and_it_comes_to_rest_on_the_road(string prefab)
    {
        VehicleRig.Road();
        VehicleRig.Wall(40f);
        var vehicle = VehicleRig.Spawn(prefab);
        // Collected while still aboard: the crash unparents the bodies, and the array keeps hold
        // of them afterwards.
        var bodies = vehicle.GetComponentInChildren<PropEjector>(true)!.propRBs.Select(static b => b!).ToArray();
        // Assert.All passes on an empty array, so the count is checked against the load first.
        Assert.Equal(CargoLoads.For(prefab).Count, bodies.Length);
        VehicleRig.Launch(vehicle);
        VehicleRig.Run(0.5f);
        // Carried: riding along, held by the vehicle.
        Assert.All(bodies, b => Assert.True(b.isKinematic && b.transform.IsChildOf(vehicle.transform)));
        Assert.All(bodies, b => Assert.InRange(b.position.Z - vehicle.rBody!.position.Z, -3f, 3f));

        Vector3[]? thrown = null;
        var before = Vector3.Zero;
        // Only the first callback that sees the crash records anything; later ones would read
        // speeds already changed by gravity and the road.
        VehicleRig.Run(3f, () =>
        {
            if (!vehicle.crashed || thrown is not null) return;
            thrown = bodies.Select(static b => b.velocity).ToArray();
            before = vehicle.lastvelocity;
        });
        Assert.True(vehicle.crashed);
        Assert.NotNull(thrown);
        Assert.InRange(before.Z, 15f, 26f);
        foreach (var (body, v) in bodies.Zip(thrown))
        {
            Assert.Null(body.transform.parent);
            Assert.False(body.isKinematic);
            // The vehicle's velocity, lifted 2 m/s and scattered up to 5 m/s sideways and up.
            var d = v - before;
            // Each bound leaves half a metre per second of slack: upwards, 2 to 2 + 5 = 7 is
            // tested as 1.5 to 7.5.
            Assert.InRange(d.X, -5.5f, 5.5f);
            Assert.InRange(d.Y, 1.5f, 7.5f);
            Assert.InRange(d.Z, -1f, 1f);
        }

        VehicleRig.Run(8f);
        Assert.All(bodies, b => Assert.True(AtRestOnTheRoad(b), $"{b.name} at {b.position} moving {b.velocity}"));
        Assert.All(bodies, b => Assert.True(b.position.Z < 40f, $"{b.name} passed the wall"));
    }

    [Fact]
    public void A_ghosts_crash_leaves_its_cargo_aboard()
    {
        VehicleRig.Road();
        var player = VehicleRig.Spawn("Vehicle_Sedan");
        var ghost = EngineObject.Instantiate(VehicleRig.Template("Vehicle_Pickup"), new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<Vehicle>()!;
        VehicleRig.Run(0.2f);
        // Crashed by a direct call, with no wall, while the player's vehicle stands 5 m to the
        // side.
        ghost.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.True(ghost.crashed);
        Assert.All(ghost.GetComponentInChildren<PropEjector>(true)!.propRBs, b => Assert.True(b!.isKinematic && b.transform.IsChildOf(ghost.transform)));
        _ = player;
    }

    /// <summary>
    /// The last two numbers multiply to the piece count: the crate stack throws 3 sets of 6 planks,
    /// 18 in all.
    /// </summary>
    [Theory]
    [InlineData(HazardTemplates.CrateStackName, DebrisKind.Planks, 3, 6)]
    [InlineData("Barrel_Red", DebrisKind.Staves, 1, 8)]
    [InlineData("Fence_Break", DebrisKind.Rails, 1, 6)]
    [InlineData("Cone_Row", DebrisKind.Cones, 1, 3)]
    [InlineData("Tree_Break", DebrisKind.Logs, 1, 5)]
    public void Breaking_a_prop_throws_its_pieces_from_where_it_stood_to_rest_on_the_ground(string name, DebrisKind kind, int sets, int perSet)
    {
        VehicleRig.Road();
        var pool = DebrisTemplates.AddPool(null);
        var at = new Vector3(0f, 0f, 10f);
        var prop = DestructibleTests.Prop(name, at);
        // What runs through it: a body at 20 m/s down the road.
        var runner = new GameObject("Runner");
        // Subtracting the negative height raises it: the runner starts at (0, 0.5, 9), a metre
        // short of the prop.
        runner.transform.position = at - new Vector3(0f, -0.5f, 1f);
        var rb = runner.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.velocity = new Vector3(0f, 0f, 20f);
        var collider = runner.AddComponent<BoxCollider>();
        VehicleRig.Run(VehicleRig.Frame);

        prop.GetComponentInChildren<DestructibleProp>()!.Destruct(collider, false);
        Assert.False(prop.activeSelf);
        Assert.Equal(sets, pool.Out(kind));
        // Copied to an array so that the later checks follow these same pieces, even once the pool
        // switches them off.
        var pieces = pool.Pieces(kind).Where(static p => p.gameObject.activeInHierarchy).ToArray();
        Assert.Equal(sets * perSet, pieces.Length);
        foreach (var p in pieces)
        {
            Assert.InRange(Vector3.Distance(p.position with { Y = 0f }, at), 0f, 2f);
            Assert.InRange(p.position.Y, 0f, 4.5f);
        }
        // Heavier than splinters, they take part of the speed of what ran through, and rise.
        float ahead = pieces.Average(static p => p.velocity.Z), up = pieces.Average(static p => p.velocity.Y);
        // Averaged because single pieces scatter; the range is 40% to 100% of the runner's 20 m/s.
        Assert.InRange(ahead, 8f, 20f);
        Assert.True(up > 1f, $"rising at {up}");

        VehicleRig.Run(5f);
        Assert.All(pieces, p => Assert.True(AtRestOnTheRoad(p), $"{p.name} at {p.position} moving {p.velocity}"));
        Assert.All(pieces, p => Assert.InRange(p.position.Z, at.Z - 3f, at.Z + 40f));

        // Lain long enough with no camera near: put away, ready to be thrown again.
        VehicleRig.Run(pool.restSeconds);
        Assert.Equal(0, pool.Out(kind));
    }
}
