namespace Velkin.Engine.Tests.Simulation;

/// <summary>A step comes out the same whatever the world held before it, so a session played again plays alike.</summary>
[Collection("Runtime")]
public sealed class StepOrderTests
{
    public StepOrderTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    [Fact]
    public void The_physics_library_still_has_the_detection_the_tree_generator_the_pair_set_and_the_tree_filter_the_ordered_step_reaches_for()
    {
        Assert.True(OrderedDetection.available);
        Assert.True(OrderedDetection.canHoldPairs);
        Assert.True(OrderedDetection.canSkipTreeFilter);
    }

    // Colliders put in first take the places the pile's pairs would have had in the library's pair set, as the
    // scenes before a run do; the pile's contacts meet the solver in the same order all the same.
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_pile_of_boxes_comes_to_the_same_poses_whatever_was_put_in_the_world_before_it(int before)
    {
        var alone = Pile(0);
        Runtime.Reset();
        var after = Pile(before);
        Assert.Equal(alone, after);
    }

    private static float[] Pile(int before)
    {
        for (int i = 0; i < before; i++)
        {
            var earlier = new GameObject("Earlier");
            earlier.transform.position = new Vector3(400f + 3f * i, 0f, 400f);
            earlier.AddComponent<BoxCollider>().size = Vector3.One;
        }
        PhysicsKit.MeshRoad();
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var box = PhysicsKit.Box(new Vector3((i % 3) * 0.9f - 0.9f, 0.6f + (i / 3) * 1.05f, (i % 2) * 0.3f), new Vector3(1f, 1f, 1.4f));
            box.angularVelocity = new Vector3(0.5f * (i % 4), 0.3f * i, -0.2f * i);
            boxes.Add(box);
        }
        PhysicsKit.Steps(90);
        return boxes.SelectMany(b => new[] { b.position.X, b.position.Y, b.position.Z, b.rotation.X, b.rotation.Y, b.rotation.Z, b.rotation.W }).ToArray();
    }
}
