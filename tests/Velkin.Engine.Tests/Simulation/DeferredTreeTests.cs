namespace Velkin.Engine.Tests.Simulation;

/// <summary>Static meshes switched on while their trees are deferred build them at a use, at the deferral's end, or never.</summary>
[Collection("Runtime")]
public sealed class DeferredTreeTests
{
    public DeferredTreeTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    // A copy woken up and switched off again (a pool's fresh copy) builds nothing; one left on builds its tree at the
    // end, joined to the section before it as at once, with the box the broad phase already had for it.
    [Fact]
    public void A_mesh_switched_off_before_the_end_builds_no_tree_and_one_left_on_is_built_at_the_end_as_at_once()
    {
        var first = PhysicsKit.MeshSection(0f, 20f, 100f, 10f, "First");
        var kept = PhysicsKit.MeshSection(100f, 20f, 100f, 10f, "Kept");
        kept.SetActive(false);
        var woken = PhysicsKit.MeshSection(500f, 20f, 100f, 10f, "Woken");
        woken.SetActive(false);
        // The same two sections further on, the second switched on outside a deferral.
        var firstAtOnce = PhysicsKit.MeshSection(1000f, 20f, 100f, 10f, "FirstAtOnce");
        var keptAtOnce = PhysicsKit.MeshSection(1100f, 20f, 100f, 10f, "KeptAtOnce");
        PhysicsKit.Steps(1);
        long before = Physics.meshTreesBuilt;

        Physics.BeginDeferringMeshTrees();
        woken.SetActive(true);
        woken.SetActive(false);
        kept.SetActive(true);
        var mesh = kept.GetComponent<MeshCollider>()!.meshShape!;
        var box = mesh.WorldBoundingBox;
        Assert.False(mesh.treeBuilt);
        Physics.EndDeferringMeshTrees();

        Assert.Equal(1, Physics.meshTreesBuilt - before);
        Assert.True(mesh.treeBuilt);
        Assert.Equal(mesh.tree.bounds, mesh.bounds);
        Assert.Equal(box, mesh.WorldBoundingBox);
        var atOnce = keptAtOnce.GetComponent<MeshCollider>()!.meshShape!;
        Assert.NotEmpty(atOnce.seams);
        Assert.Equal(atOnce.seams.Count, mesh.seams.Count);
        Assert.Equal(atOnce.tree.sharedEdges, mesh.tree.sharedEdges);
        Assert.Equal(firstAtOnce.GetComponent<MeshCollider>()!.meshShape!.tree.sharedEdges, first.GetComponent<MeshCollider>()!.meshShape!.tree.sharedEdges);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 150f), Vector3.down, out var hit));
        Assert.Same(kept.GetComponent<MeshCollider>(), hit.collider);
    }

    [Fact]
    public void A_mesh_used_while_deferring_builds_its_tree_at_that_use()
    {
        var section = PhysicsKit.MeshSection(0f, 20f, 100f, 10f);
        section.SetActive(false);
        PhysicsKit.Steps(1);
        long before = Physics.meshTreesBuilt;

        Physics.BeginDeferringMeshTrees();
        section.SetActive(true);
        Assert.Equal(0, Physics.meshTreesBuilt - before);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 50f), Vector3.down, out var hit));
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(1, Physics.meshTreesBuilt - before);
        Physics.EndDeferringMeshTrees();

        Assert.Equal(1, Physics.meshTreesBuilt - before);
    }
}
