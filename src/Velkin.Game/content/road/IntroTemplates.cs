using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The title-screen road loop: the intro road section (a plain straight with its verges and roadside props,
/// laid a few centimetres above the start section it overlaps so the two never fight for the same pixels) and
/// the intro object (the loop, a ring of hills around it, theme-only mesas and peaks, and a theme's own house
/// on the hills ahead).
/// </summary>
internal static class IntroTemplates
{
    public const float SectionLength = 100f;
    public const float ScrollSpeed = 26f;
    public const float RoadLift = 0.03f;
    public const string LandmarkName = "Landmark";

    private const int RingSegments = 96;
    // Where the hills' foot meets the plain, a little inside their first row.
    private const float RingFootRadius = 178f;
    private static readonly (float radius, float height, float swell)[] RingRows =
        [(185f, 16f, 0f), (225f, 30f, 10f), (262f, 46f, 26f), (300f, 38f, 18f), (340f, 22f, 6f)];

    private static readonly string[] SectionChildren =
    [
        WorldSection.StartPointName, WorldSection.EndPointName, SectionBuilder.RoadGroup + "/Deck",
        SectionBuilder.MeshesGroup + "/Ground", SectionBuilder.PropsGroup, SectionBuilder.CollisionName,
    ];

    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        ContentEntry.RootTemplate(ContentPaths.IntroRoadSection, BuildRoadSection, SectionChildren),
        ContentEntry.RootTemplate(ContentPaths.Intro, BuildIntro, IntroController.BackgroundMountainsName,
            IntroController.BackgroundMountainsName + "/" + WorldSection.StartPointName,
            IntroController.BackgroundMountainsName + "/" + WorldSection.EndPointName,
            IntroController.BackgroundMountainsName + "/" + SectionBuilder.MeshesGroup + "/Range", LandmarkName),
        .. PropTemplates.buildingNames.Select(static name =>
            ContentEntry.RootTemplate(ContentPaths.LandmarksFolder + "/" + name, () => PropTemplates.Building(name))),
    ];

    public static GameObject BuildRoadSection()
    {
        var root = GameObject.CreateTemplate(ContentPaths.IntroRoadSection);
        SectionBuilder.Build(new SectionShape(ContentPaths.IntroRoadSection, SectionLength, 0f, 0f, SectionFeatures.None), root);
        // Only what is seen is lifted: the markers stay on the ground, or every wrap would climb.
        foreach (string group in new[] { SectionBuilder.RoadGroup, SectionBuilder.MeshesGroup, SectionBuilder.PropsGroup })
            if (root.transform.Find(group) is { } t) t.localPosition += new Vector3(0f, RoadLift, 0f);
        return root;
    }

    public static GameObject BuildIntro()
    {
        var root = GameObject.CreateTemplate(ContentPaths.Intro);
        root.AddComponent<IntroController>().roadTranslateSpeed = ScrollSpeed;

        var mountains = new GameObject(IntroController.BackgroundMountainsName, root.transform);
        new GameObject(WorldSection.StartPointName, mountains.transform).transform.localPosition = new Vector3(0f, 0f, -RingRows[0].radius);
        new GameObject(WorldSection.EndPointName, mountains.transform).transform.localPosition = new Vector3(0f, 0f, RingRows[0].radius);
        var meshes = new GameObject(SectionBuilder.MeshesGroup, mountains.transform).transform;
        Show(meshes, "Range", RingMesh());
        var mesas = Show(meshes, "Mesas", Scatter("Intro_Mesas", 7, 250f, (b, at, k) =>
            b.Add(Meshes.Frustum(MesaRadius(k) * 1.5f, MesaRadius(k), MesaHeight(k), RoadLooks.Dune, 9), at + new Vector3(0f, MesaHeight(k) / 2f - MesaSink, 0f))));
        mesas.AddComponent<ThemeEnableObject>().nevada = true;
        var peaks = Show(meshes, "Peaks", Scatter("Intro_Peaks", 9, 275f, (b, at, k) =>
            b.Add(Meshes.Cone(PeakRadius(k), PeakHeight(k), RoadLooks.Rock, 10), at)));
        var snowy = peaks.AddComponent<ThemeEnableObject>();
        snowy.frostySteeps = true;
        snowy.xmas = true;
        mountains.AddComponent<WorldSection>();

        // The theme's own house on the hills ahead, left of the road, baked with the snow cover where it has one.
        var landmark = new GameObject(LandmarkName, root.transform);
        float angle = -0.33f, r = 205f;
        landmark.transform.localPosition = new Vector3(MathF.Sin(angle) * r, RingHeight(angle, r) - 1f, MathF.Cos(angle) * r);
        landmark.transform.localEulerAngles = new Vector3(0f, 160f, 0f);
        landmark.transform.localScale = new Vector3(2.5f, 2.5f, 2.5f);
        var spawn = landmark.AddComponent<ThemeSpawnObject>();
        spawn.nevada = ContentPaths.LandmarksFolder + "/Adobe_House";
        spawn.zindyFields = ContentPaths.LandmarksFolder + "/Farm_House";
        spawn.frostySteeps = ContentPaths.LandmarksFolder + "/Log_Cabin";
        spawn.xmas = ContentPaths.LandmarksFolder + "/Xmas_Cabin";
        spawn.spawnOnEnable = true;
        spawn.spawnOnce = true;
        spawn.spawnParent = landmark.transform;
        var bake = landmark.AddComponent<BakeVertexFilters>();
        bake.bakeMaterial = RoadLooks.bake;
        bake.filterFlags = [VertexFilter.SnowLabel];
        return root;
    }

    // The mesas are broad and low with sloping sides, sunk into the hills they stand on, so they read as flat
    // hilltops along the skyline rather than as blocks standing up into the sky.
    private const float MesaSink = 6f;

    private static float MesaRadius(float k) => 22f + 7f * k;

    private static float MesaHeight(float k) => 14f + 6f * k;

    // The peaks rise over the hills as broad cones, their tops within the title's view and their sides sloping.
    private static float PeakRadius(float k) => 55f + 15f * k;

    private static float PeakHeight(float k) => 50f + 22f * k;

    private static GameObject Show(Transform parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Lit as it is drawn: the backdrop is never baked, and takes the theme's colours from the section's reskin.
        go.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        return go;
    }

    /// <summary>The height of the hills' ring at <paramref name="angle"/> (radians from +z) and distance <paramref name="r"/>.</summary>
    private static float RingHeight(float angle, float r)
    {
        for (int j = 0; j + 1 < RingRows.Length; j++)
        {
            var (r0, r1) = (RingRows[j].radius, RingRows[j + 1].radius);
            if (r > r1) continue;
            float u = Math.Clamp((r - r0) / (r1 - r0), 0f, 1f);
            return RowHeight(j, angle) * (1f - u) + RowHeight(j + 1, angle) * u;
        }
        return RowHeight(RingRows.Length - 1, angle);
    }

    private static float RowHeight(int row, float angle)
    {
        var (_, height, swell) = RingRows[row];
        float wave = 0.5f + 0.25f * MathF.Sin(angle * 5f + row) + 0.15f * MathF.Sin(angle * 11f + 2f * row) + 0.1f * MathF.Sin(angle * 23f);
        return height + swell * wave;
    }

    /// <summary>
    /// Rows of hills all round the loop, sandy below and rocky on top, facing inwards. Their foot reaches down to the
    /// plain under the road's rims, so no sky shows between the plain and the hills.
    /// </summary>
    internal static Mesh RingMesh()
    {
        int rows = RingRows.Length + 1, n = RingSegments;
        var vertices = new Vector3[rows * (n + 1)];
        var colors = new Color[vertices.Length];
        for (int j = 0; j < rows; j++)
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.Tau * i / n;
                float r = j == 0 ? RingFootRadius : RingRows[j - 1].radius;
                float h = j == 0 ? GroundEdge.FloorHeight - 2f : RowHeight(j - 1, a);
                vertices[j * (n + 1) + i] = new Vector3(MathF.Sin(a) * r, h, MathF.Cos(a) * r);
                colors[j * (n + 1) + i] = j switch { 0 or 1 => RoadLooks.Sand, 2 => RoadLooks.Dune, 3 => RoadLooks.Rock, _ => RoadLooks.Rock * 0.92f };
            }
        var triangles = new List<int>();
        for (int j = 0; j + 1 < rows; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new Mesh { name = "Intro_Range", vertices = vertices, colors = colors, triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        // The hills face the loop: up and in.
        if (mesh.normals[2 * (n + 1) + n / 2].Y < 0f)
        {
            var flipped = mesh.triangles;
            for (int k = 0; k < flipped.Length; k += 3) (flipped[k + 1], flipped[k + 2]) = (flipped[k + 2], flipped[k + 1]);
            mesh.triangles = flipped;
            mesh.RecalculateNormals();
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary><paramref name="count"/> pieces spread round the ring at <paramref name="radius"/>, merged into one mesh.</summary>
    private static Mesh Scatter(string name, int count, float radius, Action<MeshBatch, Vector3, float> piece)
    {
        var batch = new MeshBatch();
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + 0.35f) / count;
            float k = 0.5f + 0.5f * MathF.Sin(i * 2.3f);
            float r = radius + 25f * MathF.Sin(i * 1.7f);
            piece(batch, new Vector3(MathF.Sin(a) * r, RingHeight(a, r) - 4f, MathF.Cos(a) * r), k);
        }
        return batch.Merge(name);
    }
}
