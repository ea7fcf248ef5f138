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
        switch (change)
        {
            case "moved": section.transform.position = new Vector3(30f, 0.5f, 0f); break;
            case "turned": section.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f); break;
            case "scaled": section.transform.localScale = new Vector3(1f, 2f, 1f); break;
            case "new geometry": collider.SetTriangles([new(0f, 0f, 0f), new(0f, 0f, 100f), new(20f, 0f, 0f)], [0, 1, 2]); break;
        }
        var prepared = collider.preparedTree;

        section.SetActive(true);
        PhysicsKit.Steps(1);

        Assert.False(collider.treePrepared);
        Assert.Equal(taken, ReferenceEquals(prepared, collider.meshShape!.tree));
        Assert.Equal(taken, collider.builtAhead);
        // Either way the ground is where the collider stands now.
        float top = change == "moved" ? 0.5f : 0f;
        Assert.True(Physics.Raycast(new Vector3(35f, 5f, 5f), Vector3.down, out var hit));
        Assert.Equal(5f - top, hit.distance, 3);
    }

    [Fact]
    public void A_tree_built_ahead_is_the_tree_the_activation_builds()
    {
        var ahead = PhysicsKit.MeshSection(0f, 20f, 100f, 10f, "Ahead");
        var atOnce = PhysicsKit.MeshSection(0f, 20f, 100f, 10f, "AtOnce");
        ahead.SetActive(false);
        atOnce.SetActive(false);
        foreach (var s in new[] { ahead, atOnce }) s.transform.SetPositionAndRotation(new Vector3(3.3f, 1.7f, -41f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.37f));
        ahead.GetComponent<MeshCollider>()!.PrepareTree();
        ahead.SetActive(true);
        atOnce.SetActive(true);
        PhysicsKit.Steps(1);

        MeshTree a = ahead.GetComponent<MeshCollider>()!.meshShape!.tree, b = atOnce.GetComponent<MeshCollider>()!.meshShape!.tree;
        Assert.NotSame(a, b);
        Assert.Equal(b.v0, a.v0);
        Assert.Equal(b.v1, a.v1);
        Assert.Equal(b.v2, a.v2);
        Assert.Equal(b.source, a.source);
        Assert.Equal(b.sharedEdges, a.sharedEdges);
    }
}
