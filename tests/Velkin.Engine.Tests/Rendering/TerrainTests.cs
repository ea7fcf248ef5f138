/*
 * Checks the objects a terrain builds from its data: a ground mesh with its material, and tree
 * meshes merged by material. Each test fills a TerrainData, assigns it to a Terrain component,
 * then finds the built children by name and reads their meshes and materials without capturing a
 * picture. Assigning data builds at once; the rebuilds in the last test are checked after a frame
 * has run. The expected numbers follow from the sizes in Tree and in each test's data, so change
 * them together.
 */
namespace Velkin.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class TerrainTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts from a reset runtime.
    /// </summary>
    public TerrainTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(2, 2);
        t.SetPixels32([c, c, c, c]);
        t.Apply();
        return t;
    }

    // A tree template: a trunk and a crown of one look, and a lantern of another under a child.
    private static GameObject Tree(Material wood, Material glow)
    {
        // The trunk is centred on the root, from -1 to 1 m, and the lamp's top is at 3 + 0.1 m.
        // The tree heights expected below rest on these numbers.
        var root = GameObject.CreateTemplate("Tree");
        root.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(0.4f, 2f, 0.4f), Color.white);
        root.AddComponent<MeshRenderer>().sharedMaterial = wood;
        var lamp = new GameObject("Lamp", root.transform);
        lamp.transform.localPosition = new Vector3(0f, 3f, 0f);
        lamp.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(0.2f, 0.2f, 0.2f), Color.white);
        lamp.AddComponent<MeshRenderer>().sharedMaterial = glow;
        return root;
    }

    [Fact]
    public void The_ground_follows_the_heights_blends_the_layers_by_weight_and_tiles_each_layer_by_its_size()
    {
        // Three by three heights over 20 m put the grid points 10 m apart, and a height of 0.5
        // stands for 5 m.
        var data = new TerrainData { size = new Vector3(20f, 10f, 20f) };
        // A slope rising along x, 0 to 0.5 of the height range.
        data.SetHeights(new float[,] { { 0f, 0.25f, 0.5f }, { 0f, 0.25f, 0.5f }, { 0f, 0.25f, 0.5f } });
        // Indexed by z, x and layer; this grid is coarser than the heights' one, so the weights
        // are spread over the ground's vertices.
        var weights = new float[2, 2, 2];
        // The left edge all sand, the right edge half sand and half grass.
        weights[0, 0, 0] = weights[1, 0, 0] = 1f;
        // Both layers get 1 here, yet each comes out as a half (128 of 255 in the last vertex): a
        // weight counts as a share of the point's sum.
        weights[0, 1, 0] = weights[1, 1, 0] = 1f;
        weights[0, 1, 1] = weights[1, 1, 1] = 1f;
        data.SetAlphamaps(weights);
        var (sand, grass) = (Solid(new Color32(220, 200, 120, 255)), Solid(new Color32(40, 160, 40, 255)));
        data.terrainLayers = [new TerrainLayer { diffuseTexture = sand, tileSize = new Vector2(4f, 8f), tileOffset = new Vector2(1f, 2f) }, new TerrainLayer { diffuseTexture = grass }];

        var go = new GameObject("Terrain");
        // Off the origin and raised by 1 m, so that mesh positions, which are local, differ from
        // the world heights SampleHeight takes and returns: world x = -5 is 5 m into the terrain.
        go.transform.position = new Vector3(-10f, 1f, -10f);
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;
        Assert.Same(terrain, Terrain.activeTerrain);

        var mesh = go.transform.Find(Terrain.GroundName)!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(9, mesh.vertexCount);
        // Vertices run along x first, so index 2 ends the first row: x = 20, 0.5 * 10 = 5 m up, z
        // = 0.
        Assert.Equal(new Vector3(20f, 5f, 0f), mesh.vertices[2]);
        // A rise of 5 m over 20 m tilts the normal only to about y = 0.97; a flipped triangle
        // would give a negative y.
        Assert.All(mesh.normals, n => Assert.True(n.Y > 0.9f, $"a normal {n} does not face up"));
        // Each layer's weight has its own colour channel, the first layer's in red.
        Assert.Equal(new Color(1f, 0f, 0f, 0f), mesh.colors[0]);
        // Weights are kept to 8 bits, as vertex colours are.
        Assert.Equal(new Color32(128, 128, 0, 0), mesh.colors32[8]);
        // Between grid points by their plane: a quarter of the way up the slope at x = 5 world, 10 m above the corner's.
        Assert.Equal(1f + 1.25f, terrain.SampleHeight(new Vector3(-5f, 0f, 3f)), 3);

        var material = go.transform.Find(Terrain.GroundName)!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(Shader.TerrainName, material.shader.name);
        Assert.Same(sand, material.GetTexture("_Splat0"));
        Assert.Same(grass, material.GetTexture("_Splat1"));
        Assert.Null(material.GetTexture("_Splat2"));
        // Scale is one over the tile size (1/4, 1/8), and offset is divided by that size too (1/4,
        // 2/8).
        Assert.Equal(new Vector4(0.25f, 0.125f, 0.25f, 0.25f), material.GetVector("_Splat0_ST"));
    }

    [Fact]
    public void Trees_stand_on_the_ground_merged_into_one_mesh_per_material_in_runs_that_fit_16_bit_indices()
    {
        var (wood, glow) = (new Material(Shader.Find(Shader.LitName)!) { name = "wood" }, new Material(Shader.Find(Shader.UnlitName)!) { name = "glow" });
        // Two prototypes share both materials, so the run counts below also show that merging goes
        // by material and not by prototype.
        var (tree, other) = (Tree(wood, glow), Tree(wood, glow));
        var data = new TerrainData { size = new Vector3(200f, 20f, 200f), treePrototypes = [new TreePrototype { prefab = tree }, new TreePrototype { prefab = other }] };
        // Flat ground at 0.5 * 20 = 10 m gives every tree the same height wherever the random
        // position puts it.
        data.SetHeights(new float[,] { { 0.5f, 0.5f }, { 0.5f, 0.5f } });
        // Enough trees that a box's 24 vertices a tree overflow one run: 3,000 trees, 72,000 vertices of wood.
        var random = new System.Random(3);
        data.treeInstances = Enumerable.Range(0, 3000).Select(i => new TreeInstance
        {
            position = new Vector3((float)random.NextDouble(), 0f, (float)random.NextDouble()), prototypeIndex = i % 2,
            widthScale = 1f, heightScale = 1.5f, rotation = (float)random.NextDouble() * 6f,
        }).ToArray();
        var go = new GameObject("Terrain");
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;

        var runs = go.transform.Find(Terrain.TreesName)!.GetComponentsInChildren<MeshRenderer>();
        // 16-bit indices reach at most 65,536 vertices, so 72,000 need two runs; the lanterns,
        // also boxes, need as many.
        Assert.Equal(2, runs.Count(r => r.sharedMaterial == wood));
        Assert.Equal(2, runs.Count(r => r.sharedMaterial == glow));
        var meshes = runs.Select(r => (r.sharedMaterial, mesh: r.GetComponent<MeshFilter>()!.sharedMesh!)).ToList();
        Assert.All(meshes, m => Assert.InRange(m.mesh.vertexCount, 1, Mesh.MaxVertices));
        // The sum shows that the split neither drops nor repeats a tree.
        Assert.Equal(3000 * 24, meshes.Where(m => m.sharedMaterial == wood).Sum(m => m.mesh.vertexCount));
        // Trunks from the ground (10 m up) to 1.5 times their height above it; lanterns 1.5 times as high as placed.
        var trunks = meshes.Where(m => m.sharedMaterial == wood).SelectMany(m => m.mesh.vertices).ToList();
        // The height scale works about the trunk's centre, which stands at ground level, so its
        // lower end goes 1.5 m below the ground.
        Assert.Equal(10f - 1.5f, trunks.Min(v => v.Y), 3);
        Assert.Equal(10f + 1.5f, trunks.Max(v => v.Y), 3);
        // The lantern's centre rises to 3 * 1.5 = 4.5 m and its half height grows to 0.1 * 1.5 =
        // 0.15 m.
        Assert.Equal(10f + 4.5f + 0.15f, meshes.Where(m => m.sharedMaterial == glow).SelectMany(m => m.mesh.vertices).Max(v => v.Y), 3);
    }

    [Fact]
    public void Another_data_or_a_change_to_the_held_one_rebuilds_the_ground_and_the_trees_and_a_disabled_terrain_is_not_the_active_one()
    {
        var wood = new Material(Shader.Find(Shader.LitName)!);
        // Trunk and lantern get the same material here, so the one tree merges into a single
        // renderer.
        var first = new TerrainData { treePrototypes = [new TreePrototype { prefab = Tree(wood, wood) }], treeInstances = [new TreeInstance { position = new Vector3(0.5f, 0f, 0.5f), widthScale = 1f, heightScale = 1f }] };
        var go = new GameObject("Terrain");
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = first;
        Assert.Single(go.transform.Find(Terrain.TreesName)!.GetComponentsInChildren<MeshRenderer>());

        var copy = first.Copy();
        copy.treeInstances = [];
        // The copy has its own tree list: emptying it leaves the first data's tree in place.
        Assert.Single(first.treeInstances);
        terrain.terrainData = copy;
        Runtime.Frame(1f / 60f);
        // A rebuild must replace the old trees object; one left beside the new would make two of
        // that name.
        Assert.Single(go.transform.GetComponentsInChildren<Transform>(), t => t.name == Terrain.TreesName);
        Assert.Empty(go.transform.Find(Terrain.TreesName)!.GetComponentsInChildren<MeshRenderer>());

        // Changed in place and not assigned again: the terrain has to notice by the next frame.
        // Full height is then 1 * 8 = 8 m.
        copy.size = new Vector3(50f, 8f, 50f);
        copy.SetHeights(new float[,] { { 1f, 1f }, { 1f, 1f } });
        Runtime.Frame(1f / 60f);
        Assert.Equal(8f, go.transform.Find(Terrain.GroundName)!.GetComponent<MeshFilter>()!.sharedMesh!.bounds.max.Y, 3);

        // The terrain enabled last is the active one, and disabling it hands the place back to the
        // one still enabled.
        var second = new GameObject("Second").AddComponent<Terrain>();
        Assert.Same(second, Terrain.activeTerrain);
        second.enabled = false;
        Assert.Same(terrain, Terrain.activeTerrain);
    }
}
