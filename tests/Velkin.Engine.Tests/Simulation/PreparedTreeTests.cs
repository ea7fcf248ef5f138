/*
 * Checks that a MeshCollider's tree, built by PrepareTree while its object is inactive, is adopted
 * at activation if pose and geometry still match, and is built anew otherwise. The tests follow
 * one order: make a section, switch it off, place it, prepare, activate, run a step, then read
 * meshShape.tree and builtAhead. Template supplies a nested inactive hierarchy for a tree prepared
 * for a pose that a later copy takes up. The constructor resets the static Runtime, and the shared
 * collection keeps these tests from running beside others that use it.
 */
namespace Velkin.Engine.Tests.Simulation;

/// <summary>A static mesh's collision tree built before its collider is switched on, taken only where it still fits.</summary>
[Collection("Runtime")]
public sealed class PreparedTreeTests
{
    public PreparedTreeTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    // A section built switched off, placed, prepared, then (maybe) moved or given other geometry, then switched on.
    public static TheoryData<string, bool> changes => new()
    {
        { "none", true },
        { "moved", false },
        { "turned", false },
        { "scaled", false },
        { "new geometry", false },
    };

    [Theory]
    [MemberData(nameof(changes))]
    public void A_tree_built_ahead_is_taken_only_at_the_pose_and_geometry_it_was_built_for(string change, bool taken)
    {
        var section = PhysicsKit.MeshSection(0f, 20f, 100f, 10f);
        section.SetActive(false);
        section.transform.position = new Vector3(30f, 0f, 0f);
        var collider = section.GetComponent<MeshCollider>()!;
        collider.PrepareTree();
        Assert.True(collider.treePrepared);
        // Held from before activation so the check below can tell by reference whether this very
        // tree was adopted; an equal tree built again would not count.
        var prepared = collider.preparedTree;
        // The probing ray still meets ground after each change. A 0.1 rad turn or a doubled y
        // scale leaves flat ground under x = 35, z = 5, and the new triangle covers that point,
        // local (5, 5), because 5/20 + 5/100 = 0.3 is below 1.
        switch (change)
        {
            case "moved": section.transform.position = new Vector3(30f, 0.5f, 0f); break;
            case "turned": section.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f); break;
            case "scaled": section.transform.localScale = new Vector3(1f, 2f, 1f); break;
            case "new geometry": collider.SetTriangles([new(0f, 0f, 0f), new(0f, 0f, 100f), new(20f, 0f, 0f)], [0, 1, 2]); break;
        }

        section.SetActive(true);
        PhysicsKit.Steps(1);

        // Activation ends the prepared state in both outcomes, so a rejected tree does not stay
        // waiting.
        Assert.False(collider.treePrepared);
        Assert.Equal(taken, ReferenceEquals(prepared, collider.meshShape!.tree));
        Assert.Equal(taken, collider.builtAhead);
        // Either way the ground is where the collider stands now.
        float top = change == "moved" ? 0.5f : 0f;
        Assert.True(Physics.Raycast(new Vector3(35f, 5f, 5f), Vector3.down, out var hit));
        // From y = 5 the distance is 5, or 4.5 for the section raised by half a metre; a tree kept
        // from the old pose would still answer 5.
        Assert.Equal(5f - top, hit.distance, 3);
    }

    [Fact]
    public void A_tree_built_ahead_is_the_tree_the_activation_builds()
    {
        var ahead = PhysicsKit.MeshSection(0f, 20f, 100f, 10f, "Ahead");
        var atOnce = PhysicsKit.MeshSection(0f, 20f, 100f, 10f, "AtOnce");
        ahead.SetActive(false);
        atOnce.SetActive(false);
        // Uneven numbers make rounding visible: the exact comparisons below hold only if both
        // routes put the vertices through the same arithmetic.
        foreach (var s in new[] { ahead, atOnce }) s.transform.SetPositionAndRotation(new Vector3(3.3f, 1.7f, -41f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.37f));
        ahead.GetComponent<MeshCollider>()!.PrepareTree();
        ahead.SetActive(true);
        atOnce.SetActive(true);
        PhysicsKit.Steps(1);

        MeshTree a = ahead.GetComponent<MeshCollider>()!.meshShape!.tree, b = atOnce.GetComponent<MeshCollider>()!.meshShape!.tree;
        // Two separate trees are needed here, or the equalities below would compare an object with
        // itself.
        Assert.NotSame(a, b);
        Assert.Equal(b.v0, a.v0);
        Assert.Equal(b.v1, a.v1);
        Assert.Equal(b.v2, a.v2);
        Assert.Equal(b.source, a.source);
        Assert.Equal(b.sharedEdges, a.sharedEdges);
    }

    // A section's template, switched off, with its ground a nested child moved, turned and scaled within it.
    private static GameObject Template()
    {
        // The uneven y scale on the root sits above a turned child, which shears the ground. One
        // position, rotation and scale cannot express that, so a tree for a copy has to follow the
        // whole chain of transforms.
        var root = new GameObject("Template");
        root.transform.localScale = new Vector3(1f, 1.25f, 1f);
        var holder = new GameObject("Holder");
        holder.transform.SetParent(root.transform, false);
        holder.transform.SetLocalPositionAndRotation(new Vector3(1.3f, 0.2f, -7.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.03f));
        var ground = PhysicsKit.MeshSection(0f, 20f, 100f, 10f, "Ground");
        ground.transform.SetParent(holder.transform, false);
        ground.transform.SetLocalPositionAndRotation(new Vector3(-0.7f, 0.05f, 3.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.21f));
        ground.transform.localScale = new Vector3(1f, 1f, 0.8f);
        root.SetActive(false);
        return root;
    }

    [Fact]
    public void A_tree_built_from_a_template_for_a_pose_is_taken_once_by_a_copy_placed_there()
    {
        var template = Template();
        Vector3 at = new(4.1f, -0.3f, 212.9f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The template stays where it is; the tree is built as if its root stood at the given
        // position and rotation.
        template.GetComponentInChildren<MeshCollider>(includeInactive: true)!.PrepareTree(template.transform, at, turned);

        // Copies made after the tree: placed elsewhere, the first placed there, a second placed there.
        var copies = new[] { (at + new Vector3(0f, 0f, 0.5f), turned), (at, turned), (at, turned) }.Select(pose =>
        {
            var copy = EngineObject.Instantiate(template);
            copy.transform.SetPositionAndRotation(pose.Item1, pose.Item2);
            copy.SetActive(true);
            return copy.GetComponentInChildren<MeshCollider>()!;
        }).ToList();
        PhysicsKit.Steps(1);

        // The copy half a metre off neither takes the tree nor spends it, the next one takes it,
        // and the third builds its own at the same pose, which gives a reference to compare with.
        Assert.Equal([false, true, false], copies.Select(c => c.builtAhead));
        MeshTree ahead = copies[1].meshShape!.tree, atOnce = copies[2].meshShape!.tree;
        Assert.Equal(atOnce.v0, ahead.v0);
        Assert.Equal(atOnce.v1, ahead.v1);
        Assert.Equal(atOnce.v2, ahead.v2);
        Assert.Equal(atOnce.source, ahead.source);
    }
}
