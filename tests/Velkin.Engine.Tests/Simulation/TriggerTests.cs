/*
 * Passes triggers and colliders through each other and compares the enter and exit entries that
 * PhysicsProbe components write to their logs. A probe's entries name the other object, so one
 * overlap can be checked from both sides. Most checks compare a full list, which fixes the order
 * and also catches repeated events. Objects without a Rigidbody count as static here, and the
 * tests move some of them by their transform, also next to sleeping bodies.
 */
namespace Velkin.Engine.Tests.Simulation;

[Collection("Runtime")]
public sealed class TriggerTests
{
    public TriggerTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// The first half names the trigger's kind, the second what it meets; the switch in the test
    /// gives a Rigidbody to one of the two only.
    /// </summary>
    public enum Pairing { StaticTriggerDynamicBody, DynamicTriggerStaticCollider, KinematicTriggerStaticCollider, StaticTriggerKinematicBody }

    /// <summary>A trigger moved (or a body moved) through the other; both sides see one enter and one exit.</summary>
    [Theory]
    [InlineData(Pairing.StaticTriggerDynamicBody)]
    [InlineData(Pairing.DynamicTriggerStaticCollider)]
    [InlineData(Pairing.KinematicTriggerStaticCollider)]
    [InlineData(Pairing.StaticTriggerKinematicBody)]
    public void Enter_and_exit_on_both_sides(Pairing pairing)
    {
        // Without gravity the dynamic movers keep to the z axis and cross the other object in a
        // straight line.
        Physics.gravity = Vector3.Zero;
        var zone = PhysicsKit.TriggerBox(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f), "Zone");
        var thing = new GameObject("Thing");
        thing.AddComponent<SphereCollider>().radius = 0.5f;
        GameObject mover;
        switch (pairing)
        {
            case Pairing.StaticTriggerDynamicBody:
                mover = thing;
                // The zone spans z 4 to 6 and the sphere has radius 0.5, so they overlap while its
                // centre is between 3.5 and 6.5. At 10 m/s that is from 0.35 s to 0.65 s, well
                // inside the 100 frames.
                thing.AddComponent<Rigidbody>().velocity = new Vector3(0f, 0f, 10f);
                break;
            case Pairing.DynamicTriggerStaticCollider:
                mover = zone;
                zone.AddComponent<Rigidbody>().velocity = new Vector3(0f, 0f, -10f);
                break;
            case Pairing.KinematicTriggerStaticCollider:
                mover = zone;
                zone.AddComponent<Rigidbody>().isKinematic = true;
                break;
            default:
                mover = thing;
                thing.AddComponent<Rigidbody>().isKinematic = true;
                break;
        }
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        var thingProbe = thing.AddComponent<PhysicsProbe>();
        bool kinematic = pairing is Pairing.KinematicTriggerStaticCollider or Pairing.StaticTriggerKinematicBody;

        for (int i = 0; i < 100; i++)
        {
            if (kinematic)
            {
                // Either mover overlaps the other object in frames 18 to 32: the zone comes from 5
                // down to 1.4 at i = 18, and the sphere reaches 3.6. Steps of 0.2 cannot jump over
                // an overlap 3 m long.
                float z = (mover == zone ? 5f - 0.2f * i : 0.2f * i);
                // Set before the frame, so the step inside it already sees the new place.
                mover.transform.position = new Vector3(0f, 0f, z);
            }
            Runtime.Frame(PhysicsKit.Step);
        }

        Assert.Equal(new[] { "trigger enter Thing", "trigger exit Thing" }, zoneProbe.log);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone" }, thingProbe.log);
    }

    [Fact]
    public void Two_static_colliders_never_report()
    {
        var zone = PhysicsKit.TriggerBox(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>();
        var probe = zone.AddComponent<PhysicsProbe>();
        // The zone and the wall overlap at the origin. The ball is a body, but 50 m away, so it
        // cannot cause an entry itself.
        PhysicsKit.Ball(new Vector3(50f, 0f, 0f));
        PhysicsKit.Steps(5);
        Assert.Empty(probe.log);
    }

    [Fact]
    public void A_layer_matrix_change_at_run_time_and_a_pair_ignore_end_and_stop_reports()
    {
        Physics.gravity = Vector3.Zero;
        var zone = PhysicsKit.TriggerBox(Vector3.Zero, new Vector3(4f, 4f, 4f), "Zone");
        zone.layer = 10;
        var probe = zone.AddComponent<PhysicsProbe>();
        var a = PhysicsKit.Ball(Vector3.Zero, name: "A");
        // Zone and ball need layers of their own, so that the matrix change below touches this
        // pair and leaves B, on another layer, alone.
        a.gameObject.layer = 11;
        PhysicsKit.Steps(2);
        Assert.Equal(new[] { "trigger enter A" }, probe.log);

        Physics.IgnoreLayerCollision(10, 11);
        PhysicsKit.Steps(2);
        // Nothing has moved: ignoring the layers ends a running overlap with an exit.
        Assert.Equal(new[] { "trigger enter A", "trigger exit A" }, probe.log);

        var b = PhysicsKit.Ball(new Vector3(0.5f, 0f, 0f), name: "B");
        // Set before B's first step, so the pair never gets to report although B starts inside the
        // zone.
        Physics.IgnoreCollision(zone.GetComponent<Collider>()!, b.GetComponent<Collider>()!);
        PhysicsKit.Steps(2);
        Assert.Equal(new[] { "trigger enter A", "trigger exit A" }, probe.log);

        Physics.IgnoreLayerCollision(10, 11, false);
        PhysicsKit.Steps(1);
        // A is still inside, so lifting the layer rule enters it anew, within one step.
        Assert.Equal("trigger enter A", probe.log[^1]);
    }

    [Fact]
    public void A_trigger_on_a_body_makes_no_contact()
    {
        PhysicsKit.Ground();
        var zone = PhysicsKit.TriggerBox(new Vector3(0f, 3f, 0f), Vector3.One, "Falling zone");
        var rb = zone.AddComponent<Rigidbody>();
        PhysicsKit.Steps(90);
        // 90 steps are 1.5 s, in which a free fall covers about 11 m, from 3 to about -8. A solid
        // box would have stopped with its centre at 0.5.
        Assert.True(rb.position.Y < -2f, $"a trigger falls through the ground, is at {rb.position.Y}");
    }

    [Fact]
    public void A_body_of_several_colliders_enters_once_as_a_body_and_once_per_collider_elsewhere()
    {
        Physics.gravity = Vector3.Zero;
        var zone = PhysicsKit.TriggerBox(new Vector3(0f, 0f, 10f), new Vector3(6f, 4f, 2f), "Coin");
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        var root = new GameObject("Car");
        root.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        var wheels = new List<PhysicsProbe>();
        // The wheels carry colliders and probes but no Rigidbody, so they belong to the body added
        // to the root below.
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            var w = new GameObject("Wheel", root.transform);
            w.transform.localPosition = new Vector3(x, -0.3f, 1.3f);
            w.AddComponent<SphereCollider>().radius = 0.3f;
            wheels.Add(w.AddComponent<PhysicsProbe>());
        }
        var rb = root.AddComponent<Rigidbody>();
        var carProbe = root.AddComponent<PhysicsProbe>();
        rb.velocity = new Vector3(0f, 0f, 10f);
        PhysicsKit.Steps(150);

        // Three of the body's colliders cross the zone, yet the probe beside the Rigidbody hears
        // one enter and one exit. Each wheel's probe hears its own collider's.
        Assert.Equal(new[] { "trigger enter Coin", "trigger exit Coin" }, carProbe.log);
        Assert.All(wheels, w => Assert.Equal(new[] { "trigger enter Coin", "trigger exit Coin" }, w.log));
        // The zone hears one enter per collider: the hull and two wheels make 3.
        Assert.Equal(3, zoneProbe.Count("trigger enter Car") + zoneProbe.Count("trigger enter Wheel"));
        Assert.Equal(3, zoneProbe.Count("trigger exit Car") + zoneProbe.Count("trigger exit Wheel"));
    }

    [Fact]
    public void Parked_pairs_keep_their_state_and_a_pooled_trigger_moved_onto_a_sleeper_enters()
    {
        PhysicsKit.Ground();
        var ball = PhysicsKit.Ball(new Vector3(0f, 0.5f, 0f), name: "Ball");
        var ballProbe = ball.gameObject.AddComponent<PhysicsProbe>();
        var coins = new List<GameObject>();
        // The coins stand from x = 100 to 247, far from the ball, as parked pool objects would.
        for (int i = 0; i < 50; i++) coins.Add(PhysicsKit.TriggerBox(new Vector3(100f + i * 3f, 0.5f, 0f), Vector3.One, "Coin" + i));
        var zone = PhysicsKit.TriggerBox(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f), "Zone");
        Assert.True(Runtime.RunUntil(() => ball.IsSleeping(), 600), "the ball never slept");
        PhysicsKit.Steps(10);
        // Reads the live log anew at each call and drops entries that are not about triggers.
        List<string> Triggers() => ballProbe.log.Where(e => e.StartsWith("trigger")).ToList();
        // Falling asleep and lying still inside the zone adds neither an exit nor a second enter.
        Assert.Equal(new[] { "trigger enter Zone" }, Triggers());

        // At x = 0.3 the unit box reaches from -0.2 to 0.8 and covers the sleeping ball's centre.
        coins[7].transform.position = new Vector3(0.3f, 0.5f, 0f);
        PhysicsKit.Steps(2);
        Assert.Equal(new[] { "trigger enter Zone", "trigger enter Coin7" }, Triggers());
        coins[7].transform.position = new Vector3(50f, 0.5f, 0f);
        PhysicsKit.Steps(2);
        Assert.Equal("trigger exit Coin7", Triggers()[^1]);
    }

    [Fact]
    public void A_static_mesh_trigger_placed_over_or_moved_off_a_sleeping_body_enters_and_exits()
    {
        PhysicsKit.Ground();
        var ball = PhysicsKit.Ball(new Vector3(0f, 0.5f, 0f), name: "Ball");
        var ballProbe = ball.gameObject.AddComponent<PhysicsProbe>();
        Assert.True(Runtime.RunUntil(() => ball.IsSleeping(), 600), "the ball never slept");
        List<string> Triggers() => ballProbe.log.Where(e => e.StartsWith("trigger")).ToList();

        // A sheet of triangles cutting through the ball, made while it sleeps.
        var zone = PhysicsKit.MeshSection(-5f, 10f, 10f, 2f, "Zone");
        zone.transform.position = new Vector3(0f, 0.4f, 0f);
        // Made a trigger before the next step, so the simulation never meets the sheet as a solid
        // surface that would push the ball.
        zone.GetComponent<MeshCollider>()!.isTrigger = true;
        PhysicsKit.Steps(2);
        Assert.Equal(new[] { "trigger enter Zone" }, Triggers());
        Assert.True(ball.IsSleeping(), "the trigger woke the ball");

        // The ball's top is at 1, so the sheet is now 2 m clear of it.
        zone.transform.position = new Vector3(0f, 3f, 0f);
        PhysicsKit.Steps(2);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone" }, Triggers());
    }
}
