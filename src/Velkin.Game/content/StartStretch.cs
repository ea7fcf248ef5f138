/*
 * Lays out a fixed stretch of road under the given transform, with a row of hills beside the
 * section. Build walks along z in chunks and gathers shapes into lists, which Combined merges into
 * single meshes, while Solid makes a separate box collider for each rock, cactus and crate. Both
 * use the same section-local coordinates, so a prop's shape and collider must be moved together.
 */
using Velkin.Game.Run;

namespace Velkin.Game.Content;

/// <summary>
/// The road the run starts on until the endless road builder lays sections: a long desert road with
/// cacti and rocks beside it and crates across it, drawn as a few combined meshes with plain colliders.
/// </summary>
internal static class StartStretch
{
    public const float Length = 3000f;
    public const float RoadWidth = 9f;
    private const float GroundWidth = 400f;
    private const float ChunkLength = 250f;

    private static readonly Color Sand = new(0.86f, 0.71f, 0.48f);
    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.25f);
    private static readonly Color Paint = new(0.97f, 0.92f, 0.70f);
    private static readonly Color Cactus = new(0.30f, 0.55f, 0.28f);
    private static readonly Color Rock = new(0.62f, 0.45f, 0.36f);
    private static readonly Color Crate = new(0.70f, 0.50f, 0.28f);
    private static readonly Color Mountain = new(0.55f, 0.42f, 0.52f);

    public static void Build(Transform world)
    {
        var section = new GameObject(GameSceneBuilder.StartSectionName, world).transform;
        var lit = Looks.Lit;
        var unlit = Looks.Unlit;

        var ground = Draw("Ground", Meshes.Flat(GroundWidth, Length + 200f, Sand, 25f), section, lit);
        // The ground lies 0.02 under the road, since two surfaces at the same height would flicker
        // through each other.
        ground.transform.localPosition = new Vector3(0f, -0.02f, Length / 2f - 50f);
        var road = Draw("Road", Meshes.Flat(RoadWidth, Length + 200f, Asphalt, 10f), section, lit);
        road.transform.localPosition = new Vector3(0f, 0f, Length / 2f - 50f);
        var floor = new GameObject("GroundCollider", section) { layer = GameLayers.Ground };
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.size = new Vector3(GroundWidth, 1f, Length + 200f);
        // Half of the box's height of 1 goes below zero, which puts its top face at y = 0, level
        // with the road.
        floorBox.center = new Vector3(0f, -0.5f, Length / 2f - 50f);

        // The fixed seed gives the same layout on each build. Adding, removing or reordering a
        // NextDouble call shifts the values drawn after it, so a change to the first chunk's props
        // also moves the crates and hills.
        var rng = new System.Random(1102);
        // Chunks begin at -50, 200, 450 and so on up to 2950, 13 in all, and each gets its own
        // meshes with their own bounds.
        for (float z0 = -50f; z0 < Length + 150f; z0 += ChunkLength)
        {
            var lines = new List<CombineInstance>();
            var props = new List<CombineInstance>();
            for (float z = z0; z < z0 + ChunkLength; z += 8f)
                lines.Add(Place(MeshBuilder.Box(new Vector3(0.22f, 0.04f, 3f), Paint), new Vector3(0f, 0.02f, z)));
            foreach (float x in new[] { -RoadWidth / 2f + 0.4f, RoadWidth / 2f - 0.4f })
                lines.Add(Place(MeshBuilder.Box(new Vector3(0.2f, 0.04f, ChunkLength), Paint), new Vector3(x, 0.02f, z0 + ChunkLength / 2f)));
            for (int i = 0; i < 24; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                // Half the road is 4.5 wide, so props stand 7 to 37 from the centre line. Of the
                // 24, every third is a rock, which gives 8 rocks and 16 cacti.
                var at = new Vector3(side * (RoadWidth / 2f + 2.5f + (float)rng.NextDouble() * 30f), 0f, z0 + (float)rng.NextDouble() * ChunkLength);
                if (i % 3 == 0) AddRock(section, props, at, 0.7f + (float)rng.NextDouble());
                else AddCactus(section, props, at, 2f + (float)rng.NextDouble() * 2.5f);
            }
            // The chunk at -50 fails this test, which keeps the road free of crates up to z = 200.
            // Later chunks open with a crate at z0 and draw a new gap of 60 to 100 after each one.
            // Centres stay within 3.3 of the middle, so a crate's side reaches 3.9 at most.
            if (z0 > 60f)
                for (float z = z0; z < z0 + ChunkLength; z += 60f + (float)rng.NextDouble() * 40f)
                    AddCrate(section, props, new Vector3(((float)rng.NextDouble() * 2f - 1f) * (RoadWidth / 2f - 1.2f), 0f, z));
            Combined("Lines", lines, section, unlit);
            Combined("Props", props, section, lit);
        }
        var hills = new List<CombineInstance>();
        for (int i = 0; i < 9; i++)
        {
            float x = -320f + i * 80f + (float)rng.NextDouble() * 30f;
            hills.Add(Place(MeshBuilder.Cone(55f + (float)rng.NextDouble() * 30f, 50f + (float)rng.NextDouble() * 60f, Mountain, 12), new Vector3(x, -2f, 420f)));
        }
        var far = Combined("Mountains", hills, world, lit);
        far.AddComponent<OffsetFromOtherTransform>().otherName = "CamTarget";
    }

    private static void AddCactus(Transform section, List<CombineInstance> props, Vector3 at, float height)
    {
        props.Add(Place(MeshBuilder.Capsule(0.35f, height, Cactus, 10, 6), at + new Vector3(0f, height / 2f, 0f)));
        props.Add(Place(MeshBuilder.Capsule(0.22f, height * 0.45f, Cactus, 8, 4), at + new Vector3(0.55f, height * 0.6f, 0f)));
        Solid(section, "Cactus", at + new Vector3(0f, height / 2f, 0f), new Vector3(0.7f, height, 0.7f));
    }

    private static void AddRock(Transform section, List<CombineInstance> props, Vector3 at, float radius)
    {
        // The sphere's centre is at ground height, so its lower half is buried. The box shares
        // that centre and its top meets the rock's, one radius up.
        props.Add(Place(MeshBuilder.Sphere(radius, Rock, 10, 6), at));
        Solid(section, "Rock", at, new Vector3(radius * 1.6f, radius * 2f, radius * 1.6f));
    }

    private static void AddCrate(Transform section, List<CombineInstance> props, Vector3 at)
    {
        props.Add(Place(MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Crate), at + new Vector3(0f, 0.6f, 0f)));
        Solid(section, "Crate", at + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
    }

    private static void Solid(Transform section, string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, section);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    private static CombineInstance Place(Mesh mesh, Vector3 at) => new() { mesh = mesh, transform = Matrix4x4.CreateTranslation(at) };

    private static GameObject Combined(string name, List<CombineInstance> parts, Transform parent, Material material)
    {
        var mesh = new Mesh { name = name };
        // One material can serve the merged mesh because the colours went into the mesh builders,
        // not into the material.
        mesh.CombineMeshes(parts.ToArray());
        mesh.RecalculateBounds();
        return Draw(name, mesh, parent, material);
    }

    private static GameObject Draw(string name, Mesh mesh, Transform parent, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
