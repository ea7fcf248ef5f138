using Velkin.Game.Content;
using Velkin.Game.Road.Bake;
using Velkin.Game.Run.Cameras;

namespace Velkin.Game.Tests.Run;

/// <summary>The crash camera's sight through the roadside as drawn: a crown with no collider, on its own or merged into its stretch's mesh.</summary>
public sealed class PropSightTests : RunFixture
{
    private static readonly Vector3 Head = new(0f, 0.2f, 0f);

    /// <summary>A stretch of roadside with a tree crown (a drawn sphere, no collider) at <paramref name="crownAt"/>.</summary>
    private static (GameObject stretch, GameObject tree) Roadside(Vector3 crownAt)
    {
        var stretch = new GameObject("Stretch");
        var tree = new GameObject("Tree", stretch.transform) { layer = GameLayers.Props };
        tree.transform.position = crownAt;
        tree.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(1.6f, Color.green, 10, 7);
        tree.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.UnlitName)!);
        return (stretch, tree);
    }

    private static PropSight Sight(GameObject stretch)
    {
        var sight = new PropSight(1 << GameLayers.Props);
        sight.Gather(stretch.transform);
        sight.Index();
        return sight;
    }

    [Theory]
    // The crown on the line, beside it, and behind the head.
    [InlineData(0f, 3f, 5f, true)]
    [InlineData(6f, 3f, 5f, false)]
    [InlineData(0f, 1f, -4f, false)]
    public void A_crown_hides_the_head_only_from_the_spots_it_stands_in_front_of(float x, float y, float z, bool hides)
    {
        var (stretch, _) = Roadside(new Vector3(x, y, z));
        Assert.Equal(hides, Sight(stretch).Blocks(new Vector3(0f, 6f, 10f), Head));
    }

    [Fact]
    public void A_crown_merged_into_its_stretch_still_hides_and_a_broken_one_does_not()
    {
        var (stretch, tree) = Roadside(new Vector3(0f, 3f, 5f));
        var batch = stretch.AddComponent<SectionPropBatch>();
        batch.Merge();
        Assert.False(tree.GetComponent<MeshRenderer>()!.enabled);
        var sight = Sight(stretch);
        // The tree counted once, as its own mesh: the stretch's merged mesh is not taken again.
        Assert.Equal(1, sight.count);
        Assert.True(sight.Blocks(new Vector3(0f, 6f, 10f), Head));
        tree.SetActive(false);
        Assert.False(sight.Blocks(new Vector3(0f, 6f, 10f), Head));
    }

    [Fact]
    public void The_operator_cuts_to_a_spot_past_the_crown()
    {
        var (stretch, _) = Roadside(new Vector3(0f, 3f, 5f));
        var ground = new GameObject("Ground") { layer = GameLayers.Ground }.AddComponent<BoxCollider>();
        ground.size = new Vector3(200f, 2f, 200f);
        ground.transform.position = new Vector3(0f, -1f, 0f);
        Runtime.Frame(Step);
        var op = new CameraOperator(1 << GameLayers.Ground, 0, 0) { drawnProps = Sight(stretch) };
        var spot = new Vector3(0f, 6f, 10f);
        Assert.False(op.Sees(spot, Head));
        // Hidden longer than the grace, the operator looks round for a spot that sees the head.
        bool cut = false;
        for (int i = 0; i < 30 && !cut; i++) cut = op.Mend(ref spot, Head, Vector3.UnitZ, 1f / 60f);
        Assert.True(cut);
        Assert.True(op.Sees(spot, Head) && !op.drawnProps!.Blocks(spot, Head), $"cut to {spot}");
    }
}
