using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Velkin.Engine.Tests.Simulation;

/// <summary>
/// The library's pair set keeps a pair of shapes that drifted apart for up to a hundred steps before it prunes it, by
/// the places the two shapes have in its tree. A shape taken out meanwhile leaves its place to the next one put in:
/// the old pair then names the new shape, which nothing ever asked the tree's filter about.
/// </summary>
[Collection("Runtime")]
public sealed class PairSetTests
{
    public PairSetTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    // A pair that named two shapes of one body reached the solver, which waits for a body to be free of itself
    // and never returns: the step stood still for minutes in a scene's load.
    [Fact]
    public void A_shape_put_in_where_a_removed_one_was_never_pairs_with_a_shape_of_its_own_body()
    {
        // The set prunes the pairs of a few of its places each step, which place first is not fixed: a pruned pair
        // leaves nothing to inherit, so the setting is made again, away from the last, until the set shows one.
        bool shown = false;
        for (int attempt = 0; attempt < 8 && !shown; attempt++)
            shown = ShapeInRemovedOnesPlace(new Vector3(0f, 0f, 20f * attempt));
        Assert.True(shown, "the set no longer names a new shape in a removed one's place: the fixture shows nothing");
        Exception? failed = null;
        var stepping = new Thread(() =>
        {
            try
            {
                PhysicsKit.Steps(5);
            }
            catch (Exception e)
            {
                failed = e;
            }
        }) { IsBackground = true };
        stepping.Start();
        Assert.True(stepping.Join(TimeSpan.FromSeconds(15)), "the step never returned");
        Assert.Null(failed);
    }

    // A ball paired with a body's box, sent away and taken out, then parts of the body put in; whether the set then
    // holds a pair of two shapes of that body.
    private static bool ShapeInRemovedOnesPlace(Vector3 at)
    {
        var body = PhysicsKit.Box(at, Vector3.One, name: "Body");
        body.useGravity = false;
        // Near enough for the tree to pair it with the box, not touching it.
        var ball = PhysicsKit.Ball(at + new Vector3(1.0f, 0f, 0f), radius: 0.5f);
        ball.useGravity = false;
        PhysicsKit.Steps(1);
        ball.velocity = new Vector3(30f, 0f, 0f);
        PhysicsKit.Steps(10);
        EngineObject.DestroyImmediate(ball.gameObject);
        // Parts of the body inside its box, as a vehicle's or a driver's colliders come in a scene's load.
        for (int i = 0; i < 4; i++)
        {
            var part = new GameObject("Part", body.transform);
            part.transform.localPosition = new Vector3(0.1f * i - 0.15f, 0f, 0f);
            part.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        }
        return PairsOfOneBody() > 0;
    }

    // Pairs in the library's set (a private member, as the ordered pass reads it) whose two shapes are on one body.
    private static int PairsOfOneBody()
    {
        var tree = PhysicsWorld.Instance.currentWorld!.DynamicTree;
        var set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(tree)!;
        var nodes = tree.Nodes;
        int found = 0;
        foreach (var slot in (Array)set.GetType().GetField("Slots")!.GetValue(set)!)
        {
            var pair = slot.GetType();
            if (Convert.ToUInt64(pair.GetField("ID")!.GetValue(slot)) == 0) continue;
            var a = nodes[Convert.ToInt32(pair.GetField("ID1")!.GetValue(slot))].Proxy as RigidBodyShape;
            var b = nodes[Convert.ToInt32(pair.GetField("ID2")!.GetValue(slot))].Proxy as RigidBodyShape;
            if (a?.RigidBody is { } body && ReferenceEquals(body, b?.RigidBody)) found++;
        }
        return found;
    }
}
