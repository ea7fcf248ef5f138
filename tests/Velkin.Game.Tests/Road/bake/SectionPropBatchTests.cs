/*
 * Checks that a section's props are merged into few meshes and come back when the merge is undone.
 * Thirty boxes in two materials are set along 300 m of a turned root, merged, counted and
 * measured, then split again. Merging hides the source renderers rather than removing them, which
 * is what lets Split restore them.
 */
using Velkin.Game.Road.Bake;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class SectionPropBatchTests : RoadFixture
{
    [Fact]
    public void A_long_section_merges_its_props_per_material_and_stretch_of_its_length_and_gives_them_back_on_split()
    {
        var root = new GameObject("Section");
        // Turned and moved: the stretches are along the section's own length, wherever it stands.
        root.transform.SetPositionAndRotation(new Vector3(500f, 0f, -40f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var batch = root.AddComponent<SectionPropBatch>();
        var box = MeshBuilder.Box(Vector3.One, Color.white);
        // Both use the same shader, so only the material instance tells the groups apart.
        Material rock = new(Shader.Find(Shader.UnlitName)!), bush = new(Shader.Find(Shader.UnlitName)!);
        var props = new List<MeshRenderer>();
        for (int z = 0; z < 300; z += 10)
        {
            var prop = new GameObject("Prop", root.transform);
            prop.transform.localPosition = new Vector3(z % 20 == 0 ? -6f : 6f, 0f, z);
            prop.AddComponent<MeshFilter>().sharedMesh = box;
            var renderer = prop.AddComponent<MeshRenderer>();
            // Every third prop is rock: 10 rocks and 20 bushes, with both kinds in each stretch.
            renderer.sharedMaterial = z % 30 == 0 ? rock : bush;
            props.Add(renderer);
        }

        batch.Merge();

        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.name.StartsWith(SectionPropBatch.BatchPrefix, StringComparison.Ordinal)).ToList();
        Assert.All(props, p => Assert.False(p.enabled));
        // 0-300 m: four stretches of 80 m, both materials in each, props on both sides of the road together.
        Assert.Equal(8, batches.Count);
        // Equal vertex sums show that no prop was dropped or merged twice.
        Assert.Equal(props.Count * box.vertexCount, batches.Sum(b => b.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount));
        // The extra metre is for the boxes, which reach half a metre past their centres at both
        // ends.
        Assert.All(batches, b => Assert.InRange(b.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.Z, 0f, SectionPropBatch.ChunkMetres + 1f));
        Assert.Equal(props.Count(p => p.sharedMaterial == rock) * box.vertexCount,
            batches.Where(b => b.sharedMaterial == rock).Sum(b => b.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount));

        batch.Split();
        // A frame runs before the check, so batch objects whose removal waits for the frame's end
        // are gone too.
        Runtime.Frame(Step);

        Assert.All(props, p => Assert.True(p.enabled));
        Assert.DoesNotContain(root.GetComponentsInChildren<MeshRenderer>(), r => r.name.StartsWith(SectionPropBatch.BatchPrefix, StringComparison.Ordinal));
    }
}
